/*
 * Holds a table of menu situations, each made of three steps: arrange brings the app to a screen,
 * act presses the key or button, and holds tells whether the app ended up where it should. The
 * theory receives only a row's name, looks the row up, boots its own RoadRig with the home screen
 * up and runs the steps in that order. Arrange and act may assert on the way, and holds may itself
 * run frames while it waits. A second theory checks the coins paid for a match.
 */
using Engine;
using Engine.Input;
using VorlikUIFrame;

namespace Game.Tests.Shell;

/// <summary>Every key and button of the menus leads where it should, one booted app per row.</summary>
public class ScreensMapTests
{
    /// <summary>
    /// Goes from home into a running arena match, which is entry 0 of the mode choice. The panel,
    /// the scene and the end of loading are awaited together, and Settle then lets the quiet period
    /// of the key handling pass so that the row's next key counts.
    /// </summary>
    private static void InArena(RoadRig r)
    {
        r.ChooseMode(0);
        Assert.True(r.Until(() => r.Shown(WindowDataInfo.IngamePanel) && SceneManager.ActiveScene.Name == Scenes.Game && !r.Loading));
        r.Settle();
    }

    /// <summary>
    /// Plays a classic game, entry 3 of the mode choice, until its result shows.
    /// </summary>
    private static void AtClassicResult(RoadRig r)
    {
        r.ChooseMode(3);
        // The classic settings ignore START during their first second, so the wait has to be
        // longer than that.
        r.Settle(1.1);
        // Selects walls at the edges. Without them the snake would not die at the border and the
        // result would not come.
        r.Tap(KeyCode.LeftArrow);
        r.Start();
        Assert.True(r.Until(() => r.Shown(WindowDataInfo.ClassicIngamePanel) && SceneManager.ActiveScene.Name == Scenes.ClassicGame && !r.Loading));
        r.Settle();
        // The snake waits for a direction and then runs straight into the wall, which ends the
        // game well within the 30 s allowed.
        r.Tap(KeyCode.UpArrow);
        Assert.True(r.Until(() => r.Shown(WindowDataInfo.ClassicGameResultPanel), 30));
        r.Settle();
    }

    /// <summary>
    /// The key is both the test's name and its failure message, and it must be unique: an index
    /// initialiser lets a later row with the same key silently replace the earlier one. Opens and
    /// Until run frames, so their place in a condition matters: the wait comes first and the plain
    /// state checks after it see the settled result. A negated Opens spends its full second before
    /// it counts as "did not open".
    /// </summary>
    private static readonly Dictionary<string, (Action<RoadRig> Arrange, Action<RoadRig> Act, Func<RoadRig, bool> Holds)> Rows = new()
    {
        ["home START opens the mode choice over home"] = (_ => { }, r => r.Start(), r => r.Opens(WindowDataInfo.ModePanel) && r.Shown(WindowDataInfo.HomePanel)),
        ["home pad A opens the mode choice"] = (_ => { }, r => r.TapPad(0), r => r.Opens(WindowDataInfo.ModePanel)),
        ["home X opens the settings"] = (_ => { }, r => r.Tap(KeyCode.X), r => r.Opens(WindowDataInfo.SettingPanel)),
        ["home Y on an owned skin does nothing"] = (_ => { }, r => r.Tap(KeyCode.Y), r => !r.Opens(WindowDataInfo.ToastUI) && !r.Shown(WindowDataInfo.ShowPanel)),
        ["home Right then Left browses and Left stops at the first skin"] = (_ => { },
            r => { r.Tap(KeyCode.RightArrow); Assert.Equal(1, HomePanel.curSelectSkin); r.Tap(KeyCode.LeftArrow); r.Tap(KeyCode.LeftArrow); },
            _ => HomePanel.curSelectSkin == 0),
        ["home touch settings button only writes to the log"] = (_ => { },
            r => r.Panel<HomePanel>(WindowDataInfo.HomePanel).btnSetting!.Click(),
            r => r.Game.Logged("btnSetting") && !r.Opens(WindowDataInfo.SettingPanel)),
        ["home POWER opens the quit dialog"] = (_ => { }, r => r.Tap(KeyCode.Escape), r => r.Opens(WindowDataInfo.QuitPanel) && GameState.isPause),
        ["quit dialog B closes it and the game runs again"] = (r => { r.Tap(KeyCode.Escape); r.Settle(); }, r => r.Cancel(),
            r => r.Until(() => !r.Shown(WindowDataInfo.QuitPanel), 1) && !GameState.isPause),
        ["mode B goes back home"] = (r => { r.Start(); r.Settle(); }, r => r.Cancel(),
            r => r.Until(() => !r.Shown(WindowDataInfo.ModePanel), 1) && r.Shown(WindowDataInfo.HomePanel)),
        ["mode Left on the first entry stays there"] = (r => { r.Start(); r.Settle(); }, r => r.Tap(KeyCode.LeftArrow),
            r => r.Panel<ModePanel>(WindowDataInfo.ModePanel).mode == 0 && r.Data.selectMode == 0),
        ["mode START on the classic entry opens the classic settings over home"] = (_ => { }, r => r.ChooseMode(3),
            r => r.Opens(WindowDataInfo.ClassicSettingPanel) && r.Until(() => !r.Shown(WindowDataInfo.ModePanel), 1) && r.Shown(WindowDataInfo.HomePanel)),
        ["settings START closes them"] = (r => { r.Tap(KeyCode.X); r.Settle(); }, r => r.Start(), r => r.Until(() => !r.Shown(WindowDataInfo.SettingPanel), 1)),
        ["settings B closes them"] = (r => { r.Tap(KeyCode.X); r.Settle(); }, r => r.Cancel(), r => r.Until(() => !r.Shown(WindowDataInfo.SettingPanel), 1)),
        ["classic settings START within its first second does nothing"] = (r => r.ChooseMode(3), r => r.Start(),
            r => r.Shown(WindowDataInfo.ClassicSettingPanel) && !r.Loading),
        ["classic settings B goes back home"] = (r => { r.ChooseMode(3); r.Settle(); }, r => r.Cancel(),
            r => r.Until(() => !r.Shown(WindowDataInfo.ClassicSettingPanel), 1) && r.Shown(WindowDataInfo.HomePanel)),
        ["START in the arena pauses and START again goes on"] = (InArena,
            r => { r.Start(); Assert.True(r.Opens(WindowDataInfo.PausePanel)); Assert.True(GameState.isPause); r.Start(); },
            r => r.Until(() => !r.Shown(WindowDataInfo.PausePanel), 1) && !GameState.isPause),
        ["the touch pause button opens the pause dialog"] = (InArena, r => r.Panel<IngamePanel>(WindowDataInfo.IngamePanel).btnPause!.Click(),
            r => r.Opens(WindowDataInfo.PausePanel)),
        ["pause B goes home and closes the in-game panel"] = (r => { InArena(r); r.Start(); r.Settle(); }, r => r.Cancel(),
            r => r.Until(() => r.Shown(WindowDataInfo.HomePanel) && SceneManager.ActiveScene.Name == Scenes.Hall && !r.Loading)
                && !r.Shown(WindowDataInfo.IngamePanel) && !GameState.isPause),
        ["quit over pause: B on the quit dialog keeps the game paused, A on the pause dialog then goes on"] = (r => { InArena(r); r.Start(); r.Settle(); },
            r =>
            {
                // The quit dialog opens on top of the pause dialog, so two dialogs now want the
                // game paused.
                r.Tap(KeyCode.Escape);
                Assert.True(r.Opens(WindowDataInfo.QuitPanel));
                r.Cancel();
                Assert.True(r.Until(() => !r.Shown(WindowDataInfo.QuitPanel), 1));
                // Closing the upper dialog must not resume the game, because the pause dialog
                // below is still up. Only leaving that one, with pad button 0, ends the pause.
                Assert.True(GameState.isPause);
                Assert.True(r.Shown(WindowDataInfo.PausePanel));
                r.TapPad(0);
            },
            r => r.Until(() => !r.Shown(WindowDataInfo.PausePanel), 1) && !GameState.isPause),
        ["classic result START starts a new game, and a second START does not close it"] = (AtClassicResult,
            r =>
            {
                r.Start();
                // This press comes ten frames, about 0.16 s, after the first, while the new game
                // is being set up. It must neither close that game nor bring the result back.
                r.Start();
                // Waits for the result to go and for loading to end. The row's last step then
                // checks that the classic panel and scene are still there.
                Assert.True(r.Until(() => !r.Shown(WindowDataInfo.ClassicGameResultPanel) && !r.Loading, 3));
                r.Settle();
            },
            r => r.Shown(WindowDataInfo.ClassicIngamePanel) && SceneManager.ActiveScene.Name == Scenes.ClassicGame),
        ["classic result B goes home"] = (AtClassicResult, r => r.Cancel(),
            r => r.Until(() => r.Shown(WindowDataInfo.HomePanel) && SceneManager.ActiveScene.Name == Scenes.Hall && !r.Loading)
                && !r.Shown(WindowDataInfo.ClassicIngamePanel) && !r.Shown(WindowDataInfo.ClassicGameResultPanel)),
    };

    /// <summary>
    /// Passes names instead of the rows themselves, since the runner can show a string as a
    /// separate case but not a set of delegates.
    /// </summary>
    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void A_key_or_button_leads_where_it_should(string row)
    {
        var (arrange, act, holds) = Rows[row];
        // No store is passed, so the row does not build on a record left by another. The app is
        // disposed even when an assertion throws.
        using var road = new RoadRig();
        arrange(road);
        act(road);
        Assert.True(holds(road), row);
    }

    /// <summary>
    /// The fraction is cut off once, after the place factor: 37 * 1.7 = 62.9 gives 62 at rank 12,
    /// and doubled for rank 2 it is 125.8, giving 125. Cutting before doubling would give 124, and
    /// rounding 126. Rank 1 triples, 10 * 1.7 * 3 = 51, while ranks 3 and -1 both pay the plain 17.
    /// </summary>
    [Theory]
    [InlineData(37, 2, 125)]
    [InlineData(37, 12, 62)]
    [InlineData(0, 1, 0)]
    [InlineData(10, 1, 51)]
    [InlineData(10, 3, 17)]
    [InlineData(10, -1, 17)]
    public void Match_coins_are_the_score_times_1_7_times_the_place_factor_and_an_unranked_player_gets_the_plain_factor(int score, int rank, int coins) =>
        Assert.Equal(coins, GameOverPanel.Coins(score, rank));
}

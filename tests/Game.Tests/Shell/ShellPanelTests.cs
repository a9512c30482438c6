/*
 * Drives the menu panels through a RoadRig, which starts the game, sends key taps and waits in
 * game time for windows to appear or go. Each test builds its own rig, sets saved data through
 * road.Data where needed, opens a panel by key or through road.Manager, then checks both the
 * panel's fields and the saved data. Waiting comes before reading, because panels open and close
 * over time and not within the call that asks for them.
 */
using Engine;
using Engine.Input;
using VorlikUIFrame;

namespace Game.Tests.Shell;

/// <summary>The menus' own rules: timings, the language order, the mode entry, a purchase and the result records.</summary>
public class ShellPanelTests
{
    /// <summary>
    /// The gone time is the requested hold plus a fixed 0.83 s: 0.3 + 0.83 = 1.13 and 1.0 + 0.83 =
    /// 1.83.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.13)]
    [InlineData(1.0f, 1.83)]
    public void A_toast_fades_in_holds_and_is_gone_after_its_seconds_plus_0_83(float seconds, double gone)
    {
        using var road = new RoadRig();
        double start = road.Game.Clock.Now;
        road.Manager.OpenWindow(WindowDataInfo.ToastUI, null, ["hello", seconds]);
        Assert.True(road.Opens(WindowDataInfo.ToastUI));
        var toast = road.Panel<ToastUI>(WindowDataInfo.ToastUI);
        Assert.Equal("hello", toast.textToast!.Value);
        Assert.True(road.Until(() => !road.Shown(WindowDataInfo.ToastUI), 3));
        // The clock was read before the window was requested, so the 0.05 s margin also has to
        // absorb the opening and the frame on which Until notices the end.
        Assert.InRange(road.Game.Clock.Now - start, gone - 0.05, gone + 0.05);

        // Without seconds the toast keeps those of its last showing.
        road.Manager.OpenWindow(WindowDataInfo.ToastUI, null, ["again"]);
        Assert.True(road.Opens(WindowDataInfo.ToastUI));
        Assert.Equal(seconds, road.Panel<ToastUI>(WindowDataInfo.ToastUI).delayTime);
    }

    /// <summary>
    /// Steps stop at both ends instead of wrapping: SC with -1 stays SC and TC with 1 stays TC. The
    /// JP row covers a language outside the three, from which a step left lands on SC.
    /// </summary>
    [Theory]
    [InlineData("SC", -1, "SC")]
    [InlineData("SC", 1, "EN")]
    [InlineData("EN", 1, "TC")]
    [InlineData("TC", 1, "TC")]
    [InlineData("TC", -1, "EN")]
    [InlineData("JP", -1, "SC")]
    public void Language_steps_through_SC_EN_TC_and_relabels_the_home_screen_at_once(string from, int step, string to)
    {
        using var road = new RoadRig();
        LocalizitionManager.Language = from;
        road.Tap(KeyCode.X);
        Assert.True(road.Opens(WindowDataInfo.SettingPanel));
        road.Settle();
        // Five steps down bring the selection to the language row; adding or moving a row above it
        // changes this count.
        for (int i = 0; i < 5; i++) road.Tap(KeyCode.DownArrow);
        road.Tap(step < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow);
        Assert.Equal(to, LocalizitionManager.Language);
        var home = road.Panel<HomePanel>(WindowDataInfo.HomePanel);
        // The home panel is still open beneath the settings, so its labels must already hold the
        // new language without being reopened.
        Assert.Equal(LocalizitionManager.GetContext(GameLinks.GetSkinName(HomePanel.curSelectSkin)), home.currentSkinName!.Value);
        var expected = CsvData.LocalizitionDataList.GetData("HOME_PLAY")!;
        string play = to switch { "SC" => expected.SC!, "TC" => expected.TC!, _ => expected.EN! };
        Assert.Equal(play, home.btnPlay!.Object.Find("Caption")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    /// <summary>
    /// Saved values are brought into 0 to 3, so 9 gives 3 and -2 gives 0. The exception is 4, which
    /// maps to 2 and is not cut to 3.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(9, 3)]
    [InlineData(-2, 0)]
    public void The_mode_choice_opens_on_the_entry_of_the_saved_mode(int saved, int entry)
    {
        using var road = new RoadRig();
        road.Data.selectMode = saved;
        road.Start();
        Assert.True(road.Opens(WindowDataInfo.ModePanel));
        Assert.Equal(entry, road.Panel<ModePanel>(WindowDataInfo.ModePanel).mode);
        // Opening the panel also writes the corrected entry back, so a saved 9 becomes 3 before
        // the player chooses anything.
        Assert.Equal(entry, road.Data.selectMode);
    }

    [Fact]
    public void A_purchase_takes_the_coins_at_once_shows_the_skin_for_2_3_s_then_the_success_toast_and_the_new_numbers()
    {
        using var road = new RoadRig();
        var skin = GameLinks.GetSkinData(1)!;
        // Seven coins above the price make the remainder 7 whatever the skin costs.
        road.Data.playerCoin = skin.unlockCost + 7;
        road.Tap(KeyCode.RightArrow);
        var home = road.Panel<HomePanel>(WindowDataInfo.HomePanel);
        road.Tap(KeyCode.Y);
        Assert.Equal(7, road.Data.playerCoin);
        Assert.Equal(1, road.Data.selectSkin);
        Assert.Contains(skin.name, road.Data.unlockSkins);
        Assert.True(road.Opens(WindowDataInfo.ShowPanel));
        // The coins are already taken from the data here, but the label keeps the old amount until
        // the success toast appears.
        Assert.NotEqual("7", home.textCoin!.Value);
        // The two checks bracket the 2.3 s: no toast after 2.0 s, then one within the following
        // second.
        road.Settle(2.0);
        Assert.False(road.Shown(WindowDataInfo.ToastUI));
        Assert.True(road.Until(() => road.Shown(WindowDataInfo.ToastUI), 1));
        Assert.Equal(LocalizitionManager.GetContext("SKIN_UNLOCK_SUCCESS"), road.Panel<ToastUI>(WindowDataInfo.ToastUI).textToast!.Value);
        Assert.Equal("7", home.textCoin!.Value);

        // A second "Y" on the now owned skin does nothing.
        road.Settle(2.5);
        road.Tap(KeyCode.Y);
        Assert.Equal(7, road.Data.playerCoin);
        Assert.False(road.Opens(WindowDataInfo.ShowPanel));
    }

    [Fact]
    public void Playing_with_an_unowned_skin_keeps_the_saved_one()
    {
        using var road = new RoadRig();
        road.Tap(KeyCode.RightArrow);
        road.Start();
        Assert.True(road.Opens(WindowDataInfo.ModePanel));
        // Moving to skin 1 only changes what is displayed; starting play without owning it must
        // leave the saved selection at 0.
        Assert.Equal(0, road.Data.selectSkin);
    }

    /// <summary>
    /// The record changes only on a strictly greater length: 5 beats 3, while 3 against 3 leaves
    /// the record and hides the mark. An empty argument list counts as length 0.
    /// </summary>
    [Theory]
    [InlineData(new object[] { 5 }, 3, 5, true)]
    [InlineData(new object[] { 3 }, 3, 3, false)]
    [InlineData(new object[0], 0, 0, false)]
    public void The_classic_result_records_only_a_longer_snake_and_shows_the_mark_at_once(object[] data, int best, int recorded, bool mark)
    {
        using var road = new RoadRig();
        road.Data.classicScoreRecord = best;
        road.Manager.OpenWindow(WindowDataInfo.ClassicGameResultPanel, null, data);
        Assert.True(road.Opens(WindowDataInfo.ClassicGameResultPanel));
        var result = road.Panel<ClassicGameResultPanel>(WindowDataInfo.ClassicGameResultPanel);
        Assert.Equal(recorded, road.Data.classicScoreRecord);
        Assert.Equal(mark, result.objNewBest!.ActiveSelf);
        Assert.Equal((data.Length > 0 ? (int)data[0] : 0).ToString(), result.textScore!.Value);
    }

    [Fact]
    public void The_loading_screen_keeps_the_scene_of_its_last_showing()
    {
        using var road = new RoadRig();
        // No scene is passed, so the panel has to use the one it already holds, which is the hall
        // from the earlier load.
        road.Manager.OpenWindow(WindowDataInfo.LoadingPanel, null, []);
        Assert.True(road.Until(() => road.Shown(WindowDataInfo.LoadingPanel), 1));
        Assert.Equal(Scenes.Hall, road.Panel<LoadingPanel>(WindowDataInfo.LoadingPanel).scene);
        Assert.True(road.Until(() => !road.Loading, 3));
        Assert.Equal(Scenes.Hall, SceneManager.ActiveScene.Name);
    }
}

/*
 * Runs the arena's start, menu and shop scenes on the headless host and checks what the player
 * would see, what is stored and how long things take. Nearly all the scene tests go through the
 * nested Scenes helper, which boots the app on a fixed clock, loads a scene by name and finds its
 * live components. A test first writes Prefs or the GameData record, then loads the scene, calls
 * the controllers' own methods as a button press would, and steps the host so that animations and
 * delays can run. Prefs, LocalData and the controllers' instance fields are static, so a Scenes
 * must exist before they are touched.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using QuillmereZP;
using W = QuillmereZP.WofController.WheelItemTypes;

namespace Game.Tests.Arena;

/// <summary>The arena's own scenes on the headless host: the grant, the menu with its wheel and tutorial, and the shop.</summary>
public class ArenaScenesTests
{
    /// <summary>A wall-clock moment in UTC, well after the wheel's base time.</summary>
    private static readonly DateTime Now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole seconds from the wheel's base time to Now, the same unit in which the last spin is
    /// stored. The cast drops any fraction. It is the moment of boot, and the host's clock moves on
    /// from there as frames are stepped.
    /// </summary>
    private static int NowSeconds => (int)(Now - WofController.baseTime).TotalSeconds;

    /// <summary>
    /// One booted app for the length of a test. A test makes it first, since the static preferences
    /// and the record are used through the running app, and disposes it at the end.
    /// </summary>
    private sealed class Scenes : IDisposable
    {
        public readonly GameHost Game;
        public HeadlessHost Host => Game.Host;

        /// <summary>
        /// Passing a store lets preferences outlive this app: a second Scenes built on the same
        /// store starts from what the first one saved. Now is handed over as the clock, which makes
        /// the wheel's cooldown predictable.
        /// </summary>
        public Scenes(MemoryPreferenceStore? store = null)
        {
            Game = new GameHost(store, Now).Booted();
        }

        /// <summary>
        /// Gives the scene up to 50 frames to become the active one, then two more so that its
        /// components are set up before a test reads them. A test that must watch those first
        /// frames has to call SceneManager itself.
        /// </summary>
        public void Load(string scene)
        {
            SceneManager.LoadScene(scene);
            Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 50), scene + " did not load");
            Host.Step(2);
        }

        /// <summary>
        /// Single makes this a check as well as a lookup: it throws when no T is live, and also
        /// when there are two.
        /// </summary>
        public T One<T>() where T : class => EngineRuntime.Current.Live<T>().Single();

        public List<T> All<T>() where T : class => EngineRuntime.Current.Live<T>().ToList();

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Skins")]
    [InlineData("ArenaStart")]
    public void A_scene_asked_for_at_start_comes_up_through_the_loading_panel_without_the_home_screen(string scene)
    {
        using var host = new HeadlessHost(s => s.RequestedScene = scene);
        GameSetup.Configure(host.Runtime);
        host.Start(GameSetup.FirstScene);
        // The start scene only does its work and moves on to the menu, so asking for it must end
        // there. The other two scenes stay where they were asked for.
        string expected = scene == ArenaMenuScenes.Start ? ArenaMenuScenes.Menu : scene;
        Assert.True(host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == expected, 3000), "the scene did not open");
        // One more second shows that the scene is not replaced afterwards by the home screen and
        // that the loading panel has had time to go.
        host.RunSeconds(1);
        Assert.Equal(expected, SceneManager.ActiveScene.Name);
        var manager = VorlikUIFrame.UIManager.Instance!;
        Assert.False(manager.IsUIShowOrLoading(VorlikUIFrame.WindowDataInfo.HomePanel));
        Assert.False(manager.IsUIShowOrLoading(VorlikUIFrame.WindowDataInfo.LoadingPanel));
    }

    // ---- first-run grant --------------------------------------------------------------------------------

    [Fact]
    public void The_grant_sets_three_of_each_booster_once_then_opens_the_menu()
    {
        using var s = new Scenes();
        // A stock of 7 is written before the grant runs, so the 3 expected below proves that the
        // grant sets the amount and does not add to it, which would give 10.
        Prefs.SetInt("AvailableBoosterByID2", 7);
        s.Load(ArenaMenuScenes.Start);
        Assert.True(s.Host.StepUntil(() => SceneManager.ActiveScene.Name == ArenaMenuScenes.Menu, 20));
        for (int id = 0; id < 4; id++) Assert.Equal(3, s.Game.Store.GetInt("AvailableBoosterByID" + id));
        Assert.Equal(1, s.Game.Store.GetInt(InitManager.GrantKey));

        // The stocks are emptied and the start scene is run again. GrantKey is already 1 by now,
        // so the zeros must remain; a second grant would bring them back to 3.
        for (int id = 0; id < 4; id++) Prefs.SetInt("AvailableBoosterByID" + id, 0);
        s.Load(ArenaMenuScenes.Start);
        Assert.True(s.Host.StepUntil(() => SceneManager.ActiveScene.Name == ArenaMenuScenes.Menu, 20));
        for (int id = 0; id < 4; id++) Assert.Equal(0, Prefs.GetInt("AvailableBoosterByID" + id));
    }

    // ---- wheel --------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("item2", "item0002")]
    [InlineData("WheelItem-10", "WheelItem-0010")]
    [InlineData("a12345b7", "a12345b0007")]
    [InlineData("plain", "plain")]
    public void The_slot_sort_key_pads_every_digit_run_to_four(string name, string key) => Assert.Equal(key, WofController.SortKey(name));

    /// <summary>
    /// Item2 and Item02 both get the key Item0002, so only their order in the input can separate
    /// them, and Item2 comes first there. Plain text order would put Item10 before Item2.
    /// </summary>
    [Fact]
    public void The_slot_sort_is_natural_and_stable()
    {
        using var rig = new ArenaRig();
        var names = new[] { "Item10", "Item2", "Item02", "Item1" };
        var objects = names.Select(n => new SceneObject(n)).ToArray();
        var sorted = WofController.SortByName(objects).Select(o => o.Name).ToArray();
        Assert.Equal(new[] { "Item1", "Item2", "Item02", "Item10" }, sorted);
    }

    /// <summary>
    /// The time left is the stored time plus 3600 minus now. Stored 3599 s ago leaves 1 s, and 3600
    /// s ago leaves none, so the wheel opens exactly at the hour. Stored 100 s ahead leaves 3700 s,
    /// shown as 01:01:40.
    /// </summary>
    [Theory]
    // stored spin time (seconds from now; null: never spun), can spin, countdown
    [InlineData(null, true, "")]
    [InlineData(-3599, false, "00:00:01")]
    [InlineData(-3600, true, "")]
    [InlineData(-100000, true, "")]
    [InlineData(100, false, "01:01:40")]             // a stored time ahead of now (the clock was set back)
    [InlineData(2 * 86400, false, "01:00:00")]       // whole days are not shown
    public void The_cooldown_waits_an_hour_after_the_stored_spin_on_the_utc_clock(int? storedFromNow, bool canSpin, string countdown)
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Menu);
        var wheel = WofController.instance!;
        // Null writes 0, the value for a wheel that was never spun. Other rows are moved from an
        // offset to seconds since the base time, as the wheel stores them.
        Prefs.SetInt(WofController.LastSpinKey, storedFromNow is int d ? NowSeconds + d : 0);
        wheel.CheckFreeSpinCondition();
        Assert.Equal(canSpin, WofController.canSpinTheWheel);
        Assert.Equal(canSpin, wheel.spinButtonUI!.Interactable);
        Assert.Equal(!canSpin, wheel.spinButtonNotreadyLabel!.ActiveSelf);
        if (!canSpin) Assert.Equal(WofController.CountdownPrefix + countdown, wheel.spinButtonNotreadyLabel.GetComponentInChildren<Text>(true)!.Value);
    }

    /// <summary>
    /// The countdown is worked out against the clock reading of the last cooldown check, made when
    /// the menu came up, while the spin is stored with the present time. Five seconds lie between
    /// them, so 3600 + 5 s is shown as 01:00:05.
    /// </summary>
    [Fact]
    public void Right_after_a_spin_the_countdown_is_an_hour_plus_the_time_since_the_last_test()
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Menu);
        MenuManager.instance!.DisplayWheelOfFortunePanel();
        s.Host.RunSeconds(5);
        WofController.instance!.SpinTheWheel();
        Assert.InRange(Prefs.GetInt(WofController.LastSpinKey) - NowSeconds, 4, 6);
        Assert.Equal(WofController.CountdownPrefix + "01:00:05", WofController.instance.spinButtonNotreadyLabel!.GetComponentInChildren<Text>(true)!.Value);
    }

    /// <summary>
    /// Each of the 160 rounds reopens the wheel, notes the stocks and coins, spins, and compares
    /// the resting angle, the shown value and the payment with the slot that was drawn. That is ten
    /// rounds per slot on average, enough to reach the first and last slot and all eight reward
    /// types.
    /// </summary>
    [Fact]
    public void Spins_land_the_paid_slot_under_the_pointer_and_pay_each_reward_once()
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Menu);
        var menu = MenuManager.instance!;
        menu.DisplayWheelOfFortunePanel();
        s.Host.Step(30);
        var wheel = WofController.instance!;
        Assert.Equal(16, wheel.wheelItems.Length);
        Assert.Equal(ArenaMenuScenes.SlotTypes, wheel.wheelItems.Select(o => o.GetComponent<WofItemController>()!.itemType));
        var hit = new HashSet<W>();
        var slots = new HashSet<int>();
        for (int spin = 0; spin < 160; spin++)
        {
            // Clearing the stored spin and checking again lifts the cooldown that the previous
            // round started. Without it only the first spin would be allowed.
            Prefs.SetInt(WofController.LastSpinKey, 0);
            wheel.CheckFreeSpinCondition();
            // Stocks and coins are read before the spin, so the checks below compare differences
            // and earlier rounds do not matter.
            int[] stocks = Enumerable.Range(0, 4).Select(id => Prefs.GetInt("AvailableBoosterByID" + id)).ToArray();
            int coins = LocalData<GameData>.Instance.playerCoin;
            double start = Time.GameTime;
            wheel.SpinTheWheel();
            // The slot is already drawn when SpinTheWheel returns. The animation that follows only
            // has to bring the wheel to it.
            int slot = WofController.spinResult;
            Assert.InRange(slot, 0, 15);
            Assert.True(s.Host.StepUntil(() => wheel.ResultPanel!.ActiveSelf, 400));
            double took = Time.GameTime - start;
            // Slot 0 stops after about 2.1 s and the others after about 3 s, so the time is
            // checked separately for the two cases.
            if (slot == 0) Assert.InRange(took, 2.05, 2.15);
            else Assert.InRange(took, 2.95, 3.05);
            // Sixteen slots share the circle, 360 / 16 = 22.5 degrees each, and the wheel turns
            // the negative way. Slot 4, for example, must rest at -90 degrees. Comparing rotations
            // and not raw angles makes full turns irrelevant.
            Assert.InRange(Rotations.Angle(Rotations.FromZ(-22.5f * slot), wheel.wheelBody!.Transform.LocalRotation), 0f, 0.05f);

            var type = ArenaMenuScenes.SlotTypes[slot];
            int value = wheel.wheelItemDatas[(int)type].wheelItemValue;
            Assert.Equal("x" + value, wheel.resultValueUI!.Value);
            // The booster rewards have the enum values 0 to 3, equal to the booster ids, so the
            // type can be compared with the id directly. A coin prize matches no id and must leave
            // the four stocks as they were.
            for (int id = 0; id < 4; id++)
                Assert.Equal(stocks[id] + ((int)type == id ? value : 0), Prefs.GetInt("AvailableBoosterByID" + id));
            Assert.Equal(coins + (type is >= W.CoinPrize_100x and <= W.CoinPrize_1000x ? value : 0), LocalData<GameData>.Instance.playerCoin);
            hit.Add(type);
            slots.Add(slot);
            wheel.CloseWheelResultPanel();
            // The result panel closes with an animation. The round waits for it to finish, as the
            // next one uses this panel's active state to tell that the wheel has stopped.
            s.Host.RunSeconds(0.6);
            Assert.False(wheel.ResultPanel!.ActiveSelf);
        }
        Assert.Contains(0, slots);
        Assert.Contains(15, slots);
        Assert.Equal(8, hit.Count);
    }

    /// <summary>
    /// The store is made outside the app so that it can be read after the app is gone. It starts
    /// empty, so finding exactly the reward's value there means that it was paid, and paid once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spin_cut_short_by_hiding_the_panel_or_quitting_pays_once_on_disk(bool quit)
    {
        var store = new MemoryPreferenceStore();
        int slot;
        W type;
        int value;
        using (var s = new Scenes(store))
        {
            s.Load(ArenaMenuScenes.Menu);
            MenuManager.instance!.DisplayWheelOfFortunePanel();
            s.Host.Step(10);
            var wheel = WofController.instance!;
            wheel.SpinTheWheel();
            slot = WofController.spinResult;
            type = ArenaMenuScenes.SlotTypes[slot];
            value = wheel.wheelItemDatas[(int)type].wheelItemValue;
            // One second is less than the shortest spin, about 2.1 s, so the wheel is still
            // turning when it is interrupted.
            s.Host.RunSeconds(1);
            if (quit)
            {
                s.Host.Quit();
            }
            else
            {
                // The panel stays hidden for longer than a spin lasts and is then shown again. The
                // cut spin must not resume or open its result: the animator is off and the wheel
                // already rests on the paid slot.
                MenuManager.instance.wheelPanel!.SetActive(false);
                s.Host.RunSeconds(5);
                MenuManager.instance.wheelPanel.SetActive(true);
                s.Host.RunSeconds(5);
                Assert.False(wheel.ResultPanel!.ActiveSelf);
                Assert.False(wheel.wheelAnimator!.Enabled);
                Assert.InRange(Rotations.Angle(Rotations.FromZ(-22.5f * slot), wheel.wheelBody!.Transform.LocalRotation), 0f, 0.05f);
            }
        }
        for (int id = 0; id < 4; id++) Assert.Equal((int)type == id ? value : 0, store.GetInt("AvailableBoosterByID" + id));
        // The coins belong to the saved record and not to a plain key, so they are read by booting
        // a second app on the same store.
        using var again = new Scenes(store);
        Assert.Equal(type is >= W.CoinPrize_100x and <= W.CoinPrize_1000x ? value : 0, LocalData<GameData>.Instance.playerCoin);
    }

    // ---- menu ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "0", "00:00:00")]
    [InlineData(1234, "1,234", "00:20:34")]
    [InlineData(3725, "3,725", "01:02:05")]
    [InlineData(400000, "400,000", "111:06:40")]
    public void Profile_counts_are_grouped_and_the_play_time_reads_hours_minutes_seconds(int n, string grouped, string time)
    {
        // Hours are not wrapped into days: 400000 s is 111 hours (399600 s) and 400 s more, which
        // reads 111:06:40.
        Assert.Equal(grouped, MenuManager.Grouped(n));
        Assert.Equal(time, MenuManager.PlayTime(n));
    }

    /// <summary>
    /// The record and the counts are written before the menu is loaded, because the header is
    /// filled as the scene comes up. The header shows the best score plainly as 1500, while the
    /// profile panel groups it as 1,500.
    /// </summary>
    [Fact]
    public void The_header_and_profile_show_the_record_and_the_counts()
    {
        using var s = new Scenes();
        var record = LocalData<GameData>.Instance;
        record.playerCoin = 4321;
        record.mainScoreRecord = 1500;
        record.playerExp = 260;
        Prefs.SetInt("GamesPlayed", 12);
        Prefs.SetInt("TotalPlayTime", 3725);
        s.Load(ArenaMenuScenes.Menu);
        var menu = MenuManager.instance!;
        Assert.Equal("4321", menu.playerMoneyUI!.Value);
        Assert.Equal("1500", menu.playerBestScoreUI!.Value);
        Assert.Equal(ExpManager.GetLevelByXP(260).ToString(), menu.playerLevelUI!.Value);
        Assert.Equal($"260/{ExpManager.GetNextLevelXP(260)}", menu.playerXPUI!.Value);
        Assert.Equal(260f / ExpManager.GetNextLevelXP(260), menu.xpBarUI!.FillAmount, 4);
        menu.DisplayPlayerProfilePanel();
        Assert.Equal("12", menu.ppGamesPlayedUI!.Value);
        Assert.Equal("01:02:05", menu.ppTotalPlayTimeUI!.Value);
        Assert.Equal("0", menu.ppKillsUI!.Value);
        Assert.Equal("1,500", menu.ppBestScoreUI!.Value);
        menu.ClosePlayerProfilePanel();
        // Closing takes about half a second: the panel is still active after 0.45 s and gone after
        // 0.55 s.
        s.Host.RunSeconds(0.45);
        Assert.True(menu.profilePanel!.ActiveSelf);
        s.Host.RunSeconds(0.1);
        Assert.False(menu.profilePanel.ActiveSelf);
        menu.OnFinishedEditingUsernameUI("");
        Assert.Equal("", record.playerName);
    }

    [Fact]
    public void The_first_tutorial_hides_its_close_button_until_the_last_slide_and_a_slide_in_progress_refuses_more()
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Menu);
        var menu = MenuManager.instance!;
        menu.DisplayHelpPanel();
        var help = menu.helpPanel!.GetComponent<HelpPanel>()!;
        Assert.False(help.closeButton!.ActiveSelf);
        // The second call comes while the first slide is still moving and is dropped, so the
        // number is 2 and not 3. Each later call is therefore given 0.3 s to finish.
        help.NextSlide();
        help.NextSlide();
        Assert.Equal(2, help.currentSlideNumber);
        s.Host.RunSeconds(0.3);
        Assert.Equal(-2000f, help.masterSlideHolder!.AnchoredPosition.X, 2);
        help.NextSlide();
        s.Host.RunSeconds(0.3);
        Assert.False(help.closeButton.ActiveSelf);
        help.NextSlide();
        s.Host.RunSeconds(0.3);
        Assert.Equal(4, help.currentSlideNumber);
        Assert.Equal("4/4", help.pageNumberUI!.Value);
        Assert.True(help.closeButton.ActiveSelf);
        // There is no slide after the fourth, so this call leaves the number alone.
        help.NextSlide();
        Assert.Equal(4, help.currentSlideNumber);
        menu.HideHelpPanel();
        s.Host.RunSeconds(0.6);
        Assert.False(menu.isHelpPanelVisible);
        // The panel keeps its state between openings: it comes back on slide 4 with the close
        // button still shown.
        menu.DisplayHelpPanel();
        Assert.Equal(4, help.currentSlideNumber);
        Assert.True(help.closeButton.ActiveSelf);
    }

    /// <summary>
    /// A press switches between 0 and 1 starting from the state shown, not from the raw stored
    /// number. A stored 5 is shown as 1, so the press saves 0. Null leaves the key unwritten.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(5, 1, 0)]
    public void A_two_state_button_reads_its_key_missing_or_unknown_as_1_and_saves_each_press(int? stored, int shown, int afterPress)
    {
        using var s = new Scenes();
        if (stored is int v) Prefs.SetInt(ArenaMenuScenes.SoundStateKey, v);
        s.Load(ArenaMenuScenes.Menu);
        MenuManager.instance!.DisplayAudioButtons();
        s.Host.Step(2);
        var button = s.All<ButtonStateController>().Single(b => b.prefsCode == ArenaMenuScenes.SoundStateKey);
        Assert.Equal(shown, button.currentState);
        Assert.Same(button.availableStates[shown], button.r!.Sprite);
        button.ChangeButtonState();
        Assert.Equal(afterPress, s.Game.Store.GetInt(ArenaMenuScenes.SoundStateKey));
        Assert.Same(button.availableStates[afterPress], button.r.Sprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_mode_button_sets_the_mode_and_loads_the_match_after_0_3_s(int mode)
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Menu);
        MenuManager.instance!.LoadGame(mode);
        Assert.Equal(mode, LocalData<GameData>.Instance.selectMode);
        // The mode is set at once but the scene change waits 0.3 s, so the menu must still be
        // active at 0.25 s.
        s.Host.RunSeconds(0.25);
        Assert.Equal(ArenaMenuScenes.Menu, SceneManager.ActiveScene.Name);
        Assert.True(s.Host.StepUntil(() => SceneManager.ActiveScene.Name == GameScene.Name && GameController.isGameStarted, 30));
        Assert.Equal(mode, GameController.gameModeID);
    }

    // ---- shop ---------------------------------------------------------------------------------------------

    private static ShopItemController Entry(Scenes s, int id) => s.All<ShopItemController>().Single(e => e.itemID == id);

    /// <summary>
    /// The labels read 使用中 for in use, 使用 for use and 购买 for buy. PurchaseItem serves both cases:
    /// it buys an entry that is not owned and selects one that is, without charging again.
    /// </summary>
    [Fact]
    public void Purchases_spend_exactly_the_price_select_owned_entries_for_free_and_refuse_too_few_coins()
    {
        using var s = new Scenes();
        LocalData<GameData>.Instance.playerCoin = 300;
        s.Load(ArenaMenuScenes.Skins);
        var shop = ShopController.instance!;
        var free = Entry(s, 0);
        Assert.True(free.isPurchased && free.isSelected);
        Assert.Equal("使用中", free.itemButtonTextUI!.Value);
        Assert.Equal(ShopItemController.OwnedPriceText, free.itemPriceUI!.Value);

        var dear = Entry(s, 3);
        shop.PurchaseItem(dear);
        Assert.False(dear.isPurchased);
        Assert.Equal(300, LocalData<GameData>.Instance.playerCoin);
        Assert.Equal("购买", dear.itemButtonTextUI!.Value);

        // Price and coins are both 300, the boundary case: having exactly enough must be accepted
        // and leave 0.
        var exact = Entry(s, 1);
        Assert.Equal(300, exact.itemPrice);
        shop.PurchaseItem(exact);
        Assert.Equal(0, LocalData<GameData>.Instance.playerCoin);
        Assert.Equal("0", shop.playerCoinsUI!.Value);
        Assert.True(exact.isPurchased && exact.isSelected);
        Assert.False(free.isSelected);
        Assert.Equal("使用", free.itemButtonTextUI.Value);
        Assert.Equal(1, s.Game.Store.GetInt("Skin_1_IsPurchased"));

        shop.PurchaseItem(free);
        Assert.True(free.isSelected);
        Assert.False(exact.isSelected);
        Assert.Equal(0, LocalData<GameData>.Instance.playerCoin);
        Assert.Equal(0, s.Game.Store.GetInt("SelectedSkinID"));
    }

    [Fact]
    public void The_preview_grows_five_segments_one_at_each_frame_end_and_shows_ids_up_to_7_only()
    {
        using var s = new Scenes();
        // The scene is loaded directly because Load would step two extra frames and miss the start
        // of the growth counted below.
        SceneManager.LoadScene(ArenaMenuScenes.Skins);
        Assert.True(s.Host.StepUntil(() => SceneManager.ActiveScene.Name == ArenaMenuScenes.Skins, 50));
        var demo = s.One<DemoSnake>();
        Assert.True(s.Host.StepUntil(() => demo.totalBodyParts > 0, 5));
        var counts = new List<int> { demo.totalBodyParts };
        for (int f = 0; f < 5; f++)
        {
            s.Host.Step();
            counts.Add(demo.totalBodyParts);
        }
        // The first frame adds one and, at its end, the next; then one segment at the end of every frame.
        Assert.Equal(new[] { 2, 3, 4, 5, 5, 5 }, counts);
        Assert.Equal(5, demo.bodyParts.Count);
        for (int i = 0; i < 5; i++)
        {
            // The segments hang in a chain, each 37 units below the one before it, with the first
            // measured from the head.
            var above = i == 0 ? demo.Transform.Position : demo.bodyParts[i - 1].Transform.Position;
            Assert.Equal(above.Y - 37f, demo.bodyParts[i].Transform.Position.Y, 2);
            Assert.Equal("Body-" + i, demo.bodyParts[i].Name);
        }
        var skins = SkinManager.instance!;
        ShopController.instance!.PreviewSelectedSnake(5);
        Assert.Same(skins.GetHeadSkin(5), demo.headShape!.Sprite);
        Assert.Same(skins.GetBodySkin(5), demo.bodyParts[4].GetComponent<DemoBodypart>()!.bodyShape!.Sprite);
        LocalData<GameData>.Instance.playerCoin = 10000;
        ShopController.instance.UpdatePlayerCoinsUI();
        // Id 9 is above the last previewed id, so buying it works but the snake keeps look 5.
        var beyond = Entry(s, 9);
        ShopController.instance.PurchaseItem(beyond);
        Assert.Same(skins.GetHeadSkin(5), demo.headShape.Sprite);
        Assert.True(beyond.isPurchased);
    }

    /// <summary>
    /// The tap count lives with the shop scene. Five taps before leaving and five after returning
    /// make ten, yet no coins come until the sixth tap within one visit.
    /// </summary>
    [Fact]
    public void The_sixth_hidden_tap_gives_5000_coins_and_reloads_while_five_taps_then_leaving_give_nothing()
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Skins);
        for (int i = 0; i < 5; i++) ShopController.instance!.CheatClick();
        s.Load(ArenaMenuScenes.Menu);
        s.Load(ArenaMenuScenes.Skins);
        var first = ShopController.instance!;
        for (int i = 0; i < 5; i++) first.CheatClick();
        Assert.Equal(0, LocalData<GameData>.Instance.playerCoin);
        first.CheatClick();
        Assert.Equal(5000, LocalData<GameData>.Instance.playerCoin);
        s.Host.Step(3);
        // A different controller instance proves that the scene was really reloaded, since its
        // name stays the same.
        Assert.NotSame(first, ShopController.instance);
        Assert.Equal(ArenaMenuScenes.Skins, SceneManager.ActiveScene.Name);
        Assert.Equal("5000", ShopController.instance!.playerCoinsUI!.Value);
        // The reloaded scene's entries still hear purchases.
        var entry = Entry(s, 2);
        ShopController.instance.PurchaseItem(entry);
        Assert.True(entry.isPurchased && entry.isSelected);
    }

    /// <summary>
    /// Food and floor looks are separate groups. A fresh record has food look 2 selected, and
    /// pressing look 1 moves the frame within the food group, while the floor choice stays.
    /// </summary>
    [Fact]
    public void Food_and_floor_frames_follow_the_record_and_a_press_picks_the_look()
    {
        using var s = new Scenes();
        s.Load(ArenaMenuScenes.Skins);
        var buttons = s.All<SkinButtonController>();
        var food = buttons.Where(b => b.skinType == SkinButtonController.SkinTypes.Food).ToList();
        // The buttons are sorted by id first so that the expected pattern does not depend on the
        // order in which live components are listed.
        Assert.Equal(new[] { false, false, true }, food.OrderBy(b => b.skinButtonID).Select(b => b.buttonSelectFrame!.ActiveSelf));
        var floor0 = buttons.Single(b => b.skinType == SkinButtonController.SkinTypes.Pit && b.skinButtonID == 0);
        Assert.True(floor0.isSelected);
        var pick = food.Single(b => b.skinButtonID == 1);
        pick.SelectButton(pick);
        Assert.Equal(1, Prefs.GetInt("SelectedFoodSkinID"));
        Assert.Equal(1, LocalData<GameData>.Instance.selectFood);
        Assert.Equal(new[] { false, true, false }, food.OrderBy(b => b.skinButtonID).Select(b => b.buttonSelectFrame!.ActiveSelf));
        Assert.True(floor0.isSelected);
    }
}

/*
 * Covers the boot from the first scene to the home screen: the login record, the saved game data,
 * the minute counter, the verbose switch and the display settings. Most tests seed a preference
 * store, let GameHost boot on it and then compare the stored keys. Tests about a restart share one
 * store between hosts that run one after the other, and the earlier host must quit for its data to
 * be written. Two tests drive HeadlessHost directly, because they need to watch the boot while it
 * is running or to change the host's settings.
 */
using System.Text.Json;
using Engine;
using Game;

namespace Game.Tests.Boot;

public class BootTests
{
    [Fact]
    public void A_first_boot_runs_every_step_writes_the_record_and_counts_the_login()
    {
        using var game = new GameHost().Booted();
        Assert.Equal(1, game.Store.GetInt("LoginCount"));
        Assert.Equal(0, game.Store.GetInt("sseries_login_day"));
        // No clock is passed in, so this is the start time GameHost uses by default, written month
        // first. Both dates are equal because the first login is also the last one.
        Assert.Equal("12/18/2026 01:51:48", game.Store.GetString("firstLoginDate"));
        Assert.Equal(game.Store.GetString("firstLoginDate"), game.Store.GetString("lastLoginDate"));
        // The key is first written when a full minute has been counted, which the boot does not
        // reach.
        Assert.False(game.Store.HasKey("GameMinutes"));
        var envelope = game.Store.GetString("GameData");
        // The envelope opens with the record's own JSON, held as a string, and closes with the
        // validity flag.
        Assert.StartsWith("{\"decryptedData\":\"{", envelope);
        Assert.EndsWith("\"isValid\":true}", envelope);
        Assert.Equal(60, App.TargetFrameRate);
        Assert.Equal(0, App.VSyncCount);
        Assert.True(game.Logged("HandleRetentionEvent"));
        Assert.True(game.Logged("PreLoadingFiles"));
        Assert.NotNull(SceneObject.FindByName("[Dispatcher]"));
        Assert.NotNull(VibrateManager.instance);
        Assert.NotNull(SceneObject.FindByName("[SingletonMono]"));
        Assert.Equal(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture);
        // The home panel may open some frames after Booted returns, so the test steps until it
        // shows.
        Assert.True(game.Host.StepUntil(() => VorlikUIFrame.UIManager.Instance!.IsUIShow(VorlikUIFrame.WindowDataInfo.HomePanel), 20), "the home screen did not open");
    }

    [Fact]
    public void A_second_boot_reads_the_same_record_back_and_a_changed_payload_gives_defaults()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new GameHost(store).Booted())
        {
            var data = LocalData<GameData>.Instance;
            data.playerCoin = 250;
            data.playerName = "Ana";
            data.unlockSkins.Add("CHARACTER_NAME_OTHER");
            // The changes above live only in memory until Quit writes them to the store.
            first.Host.Quit();
        }
        string saved = store.GetString("GameData");
        using (new GameHost(store).Booted())
        {
            var data = LocalData<GameData>.Instance;
            Assert.Equal(250, data.playerCoin);
            Assert.Equal("Ana", data.playerName);
            Assert.Equal(new[] { "CHARACTER_NAME_VERDALIN", "CHARACTER_NAME_OTHER" }, data.unlockSkins);
            Assert.Equal(2, store.GetInt("LoginCount"));
        }
        // Loading and saving again without a change must give the same text, so the record is
        // stable from one boot to the next.
        Assert.Equal(saved, store.GetString("GameData"));

        using var doc = JsonDocument.Parse(saved);
        string payload = doc.RootElement.GetProperty("data").GetString()!;
        // Picks a character that surely differs from the present one: an 'A' becomes 'B' and
        // anything else becomes 'A'. The payload keeps its length and only index 10 changes.
        char flipped = payload[10] == 'A' ? 'B' : 'A';
        // Only the data field is altered; decryptedData still shows 250 coins. The defaults below
        // therefore prove that the boot does not take its values from the readable copy when the
        // payload is damaged.
        string tampered = saved.Replace(payload, payload[..10] + flipped + payload[11..]);
        store.SetString("GameData", tampered);
        using (new GameHost(store).Booted())
        {
            var data = LocalData<GameData>.Instance;
            Assert.Equal(0, data.playerCoin);
            // The skin added in the first run is gone, and the one skin of a fresh record is back.
            Assert.Equal(new[] { "CHARACTER_NAME_VERDALIN" }, data.unlockSkins);
        }
    }

    /// <summary>
    /// With a streak of 3, a gap of 30 h or 47 h 59 min raises it to 4, while exactly 48 h resets
    /// it to 0; in these cases the last login date moves to now. After 23 h, or with a date 5 h in
    /// the future, both streak and date stay as they were.
    /// </summary>
    [Theory]
    [InlineData(30 * 60, 3, 4, true)]
    [InlineData(47 * 60 + 59, 3, 4, true)]
    [InlineData(48 * 60, 3, 0, true)]
    [InlineData(23 * 60, 3, 3, false)]
    [InlineData(-5 * 60, 3, 3, false)]
    public void The_login_streak_follows_the_time_since_the_streak_day(int minutesSince, int streak, int expectedStreak, bool lastMoves)
    {
        var now = new DateTime(2026, 12, 18, 12, 0, 0);
        var store = new MemoryPreferenceStore();
        // FormatDate writes the date in the form the boot reads. A negative gap adds time: -300
        // minutes from 12:00 gives 17:00 on the same day.
        string last = Dispatcher.FormatDate(now.AddMinutes(-minutesSince));
        store.SetString("firstLoginDate", "01/01/2026 00:00:00");
        store.SetString("lastLoginDate", last);
        store.SetInt("sseries_login_day", streak);
        store.SetInt("LoginCount", 7);
        using var game = new GameHost(store, now).Booted();
        Assert.Equal(expectedStreak, store.GetInt("sseries_login_day"));
        // The login count goes from 7 to 8 in each case, whatever happens to the streak.
        Assert.Equal(8, store.GetInt("LoginCount"));
        // When the date does not move, the exact seeded text must still be there.
        Assert.Equal(lastMoves ? "12/18/2026 12:00:00" : last, store.GetString("lastLoginDate"));
        Assert.Equal("01/01/2026 00:00:00", store.GetString("firstLoginDate"));
    }

    [Fact]
    public void An_unreadable_last_login_date_is_replaced_by_now_and_an_unreadable_first_date_stays()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("firstLoginDate", "not a date");
        store.SetString("lastLoginDate", "garbage");
        using var game = new GameHost(store).Booted();
        Assert.Equal("not a date", store.GetString("firstLoginDate"));
        Assert.Equal("12/18/2026 01:51:48", store.GetString("lastLoginDate"));
        // A date that cannot be read gives no gap to measure, so the streak stays at 0 while the
        // last login is set to now.
        Assert.Equal(0, store.GetInt("sseries_login_day"));
    }

    [Fact]
    public void The_minute_counter_counts_minutes_with_focus_and_stands_still_while_paused()
    {
        using var game = new GameHost().Booted();
        var rt = game.Host.Runtime;
        // One second more than a minute, so that the minute's end is surely passed.
        game.Host.RunSeconds(61);
        Assert.Equal(1, game.Store.GetInt("GameMinutes"));
        Assert.True(game.Logged("GameTimeCount 1m"));

        // Focus lost and regained inside the minute: counted.
        game.Host.RunSeconds(20);
        rt.SetFocus(false);
        game.Host.RunSeconds(10);
        rt.SetFocus(true);
        // 20 + 10 + 31 s bring the total to 122 s, just past the second minute. Focus is back by
        // then, and the 10 s without it do not matter.
        game.Host.RunSeconds(31);
        Assert.Equal(2, game.Store.GetInt("GameMinutes"));

        // Focus lost when the minute ends: not counted, still logged.
        rt.SetFocus(false);
        game.Host.RunSeconds(60);
        Assert.Equal(2, game.Store.GetInt("GameMinutes"));
        // The line was logged once at the second minute and again at the third, at about 180 s,
        // when the lack of focus kept the number at 2.
        Assert.Equal(2, game.LoggedCount("GameTimeCount 2m"));
        rt.SetFocus(true);

        GameState.isPause = true;
        // Five minutes with focus but paused must add nothing.
        game.Host.RunSeconds(300);
        Assert.Equal(2, game.Store.GetInt("GameMinutes"));
        GameState.isPause = false;
    }

    /// <summary>
    /// A missing key counts as off, just like 0, so the first command stores 1. The 5 shows that a
    /// nonzero value other than 1 counts as on: the first command stores 0 and the second stores 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 0, 1)]
    public void The_verbose_command_flips_the_stored_switch(int? stored, int afterFirst, int afterSecond)
    {
        using var game = new GameHost().Booted();
        // Stored after the boot and right before the command, so nothing the boot does can change
        // the starting value.
        if (stored.HasValue) Prefs.SetInt("Verbose", stored.Value);
        else Prefs.DeleteKey("Verbose");
        Dispatcher.CommandVerbose();
        Assert.Equal(afterFirst, Prefs.GetInt("Verbose"));
        Dispatcher.CommandVerbose();
        Assert.Equal(afterSecond, Prefs.GetInt("Verbose"));
        // Two flips switch the mode on exactly once in each case, first or second, so the "on"
        // message must be in the terminal.
        Assert.Contains(Termivox.Terminal.Items(), i => i.message == "Log Verbose 模式 开" && i.type == Termivox.TerminalLogType.ShellMessage);
    }

    [Fact]
    public void Quitting_writes_every_saved_record()
    {
        var game = new GameHost().Booted();
        LocalData<GameData>.Instance.playerCoin = 99;
        game.Host.Quit();
        // Loaded between Quit and Dispose, so the record must have been written by Quit and not by
        // the disposal.
        var envelope = SavedData.Load("GameData");
        Assert.NotNull(envelope);
        Assert.Contains("\"playerCoin\":99", envelope!.decryptedData);
        game.Dispose();
    }

    [Fact]
    public void The_boot_waits_for_the_first_scene_before_steps_three_to_ten()
    {
        // Built by hand because Booted would run past the moment to be checked: right after Start
        // the boot scene is active and the dispatcher is not yet loaded.
        var host = new Engine.Hosting.HeadlessHost();
        GameSetup.Configure(host.Runtime);
        host.Start(GameSetup.FirstScene);
        Assert.False(Dispatcher.isLoaded);
        Assert.Equal(Scenes.Boot, SceneManager.ActiveScene.Name);
        Assert.True(host.StepUntil(() => Dispatcher.isLoaded, 20));
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == Scenes.Hall, 20), "the loading screen did not bring up the menus");
        host.Dispose();
    }

    /// <summary>
    /// One rate below the 60 frame target, one equal to it and one above it; the outcome must be
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_display_runs_at_60_frames_without_vertical_sync_whatever_its_rate(int hertz)
    {
        var host = new Engine.Hosting.HeadlessHost(s => s.RefreshRate = hertz);
        var lines = new List<string>();
        // Subscribed before Configure so that early lines are caught, and ended before the list is
        // read without the lock. The lock keeps the list whole if entries come from more than one
        // thread.
        using (Log.Subscribe(e => { lock (lines) lines.Add(e.Message); }))
        {
            GameSetup.Configure(host.Runtime);
            host.Start(GameSetup.FirstScene);
            Assert.True(host.StepUntil(() => Dispatcher.isLoaded, 200));
            host.RunSeconds(1);
        }
        Assert.Equal(60, App.TargetFrameRate);
        Assert.Equal(0, App.VSyncCount);
        Assert.Equal(1, App.RenderFrameInterval);
        Assert.Equal(1, lines.Count(l => l == "RefreshRateChecker 初始化中..."));
        Assert.NotNull(RefreshRateChecker.Instance);
        Assert.True(RefreshRateChecker.Instance!.Object.IsPersistent);
        Assert.Equal(-1, RefreshRateChecker.Instance.cacheRefreshRate);
        host.Dispose();
    }
}

/*
 * Tests the in-game console from its log store up to scripted play. The first class uses the
 * static log alone on a headless host; the later ones mostly boot the whole game and drive the
 * Terminal instance through its methods, buttons or simulated input. Log items, counts, shell and
 * history are reached statically, so tests call LogClear where lines from the boot would disturb
 * the result. Input and sliding panels need frames to take effect, which is why most steps are
 * followed by Host.Step, usually 80 frames for a slide.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Termivox;

namespace Game.Tests.Console;

public class TerminalLogTests
{
    private static LogItem Last() => Terminal.Items()[^1];

    /// <summary>
    /// A cut line is 100 characters plus three dots, 103 in all. A text of 103 is therefore left
    /// whole, and cutting starts at 104. Shell messages are exempt, as the 300 row shows.
    /// </summary>
    [Theory]
    [InlineData(TerminalLogType.Message, 103, 103)]
    [InlineData(TerminalLogType.Message, 104, 103)]
    [InlineData(TerminalLogType.Error, 150, 103)]
    [InlineData(TerminalLogType.ShellMessage, 300, 300)]
    public void Long_lines_are_cut_to_100_characters_except_shell_messages(TerminalLogType type, int length, int shown)
    {
        using var host = new HeadlessHost();
        Terminal.HandleLog(new string('x', length), type, null);
        var item = Last();
        // Only the display text is shortened; the stored message keeps its full length.
        Assert.Equal(length, item.message.Length);
        string display = item.displayMessage;
        // The display text is wrapped in a colour tag, so the visible part runs from the first '>'
        // to the closing tag.
        int open = display.IndexOf('>') + 1;
        string text = display[open..^"</color>".Length];
        Assert.Equal(shown, text.Length);
        if (shown < length) Assert.EndsWith("...", text);
    }

    [Theory]
    [InlineData(TerminalLogType.Warning, "FFEB04FF")]
    [InlineData(TerminalLogType.Message, "FFFFFFFF")]
    [InlineData(TerminalLogType.ShellMessage, "FFFFFFFF")]
    [InlineData(TerminalLogType.Input, "00FFFFFF")]
    [InlineData(TerminalLogType.Error, "FF0000FF")]
    [InlineData(TerminalLogType.Assert, "FF0000FF")]
    [InlineData(TerminalLogType.Exception, "FF0000FF")]
    public void Each_type_has_its_colour_and_lines_count_the_breaks(TerminalLogType type, string colour)
    {
        using var host = new HeadlessHost();
        Terminal.HandleLog("a\nb\n", type, null);
        Assert.Equal("<color=#" + colour + ">a\nb\n</color>", Last().displayMessage);
        // Two line breaks make three lines, the empty one after the last break included.
        Assert.Equal(3, Last().lines);
        int before = Terminal.Items().Length;
        // Max is not a real log type, so the call must add nothing.
        Terminal.HandleLog("ignored", TerminalLogType.Max, null);
        Assert.Equal(before, Terminal.Items().Length);
    }

    [Fact]
    public void The_513th_line_drops_the_oldest_and_keeps_the_counts()
    {
        using var host = new HeadlessHost();
        Terminal.LogClear();
        Terminal.HandleLog("first", TerminalLogType.Error, "trace");
        // One error and 511 messages fill the store to its 512 places, so the next line has to
        // push out "first".
        for (int i = 0; i < 511; i++) Terminal.HandleLog("m" + i, TerminalLogType.Message, null);
        Assert.Equal(512, Terminal.Items().Length);
        Terminal.HandleLog("last", TerminalLogType.Warning, null);
        var items = Terminal.Items();
        Assert.Equal(512, items.Length);
        Assert.Equal("m0", items[0].message);
        // The count of the dropped item's type goes down with it; otherwise the counters would
        // drift away from the list.
        Assert.Equal(0, Terminal.Count(TerminalLogType.Error));
        Assert.Equal(511, Terminal.Count(TerminalLogType.Message));
        Assert.Equal(1, Terminal.Count(TerminalLogType.Warning));
        Terminal.LogClear();
        Assert.Empty(Terminal.Items());
        Assert.Equal(0, Terminal.Count(TerminalLogType.Message));
    }

    [Fact]
    public void Every_engine_run_starts_with_an_empty_log()
    {
        // The using statement ends the first engine run right after this one line is logged, so
        // the second host starts a new run against the same static log.
        using (new HeadlessHost()) Terminal.HandleLog("old", TerminalLogType.Message, null);
        using var host = new HeadlessHost();
        Assert.DoesNotContain(Terminal.Items(), i => i.message == "old");
    }

    /// <summary>
    /// The console has no separate debug type, so Debug and Info both become Message.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, TerminalLogType.Message)]
    [InlineData(LogLevel.Info, TerminalLogType.Message)]
    [InlineData(LogLevel.Warning, TerminalLogType.Warning)]
    [InlineData(LogLevel.Error, TerminalLogType.Error)]
    [InlineData(LogLevel.Exception, TerminalLogType.Exception)]
    public void Engine_levels_map_to_console_types(LogLevel level, TerminalLogType type) => Assert.Equal(type, Terminal.TypeOf(level));
}

public class TerminalConsoleTests
{
    /// <summary>
    /// Turns a missing console into a clear test failure instead of a null reference later on.
    /// </summary>
    private static Terminal Console(GameHost game) => Terminal.Instance ?? throw new Xunit.Sdk.XunitException("no console");

    [Fact]
    public void The_boot_makes_the_console_with_its_commands_and_no_error_and_keeps_the_engines_lines()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        Assert.Equal("[Terminal]", t.Object.Name);
        Assert.NotNull(t.objUI);
        // The interface is created during the boot but stays inactive until the console is opened.
        Assert.False(t.objUI!.ActiveSelf);
        Assert.Equal(new[] { "clear", "show", "verbose" }, Terminal.Shell.Commands.Keys.Order());
        // This line was logged during the boot, so the log must already be collecting before the
        // console is used.
        Assert.Contains(Terminal.Items(), i => i.message == "HandleRetentionEvent" && i.type == TerminalLogType.Message);
        Assert.DoesNotContain(Terminal.Items(), i => i.message.StartsWith("Error: "));
        // Without a stored Verbose switch the boot makes no frame counter.
        Assert.Null(SceneObject.FindByName("[FPSCounter]"));
    }

    /// <summary>
    /// A missing value and 0 both count as off, so the first command turns the switch on. The
    /// stored 5 counts as on, so it goes to 0 first and then to 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 0, 1)]
    public void Verbose_flips_the_switch_and_says_so_in_the_console(int? stored, int first, int second)
    {
        var store = new MemoryPreferenceStore();
        if (stored is int s) store.SetInt("Verbose", s);
        using var game = new GameHost(store).Booted();
        var t = Console(game);
        t.EnterCommand("verbose");
        // The default of -1 tells a missing entry apart from a stored 0.
        Assert.Equal(first, game.Store.GetInt("Verbose", -1));
        Assert.Equal("Log Verbose 模式 " + (first > 0 ? "开" : "关"), Terminal.Items()[^1].message);
        Assert.Equal(TerminalLogType.ShellMessage, Terminal.Items()[^1].type);
        // The surplus word is ignored, so the command runs and flips the switch back.
        t.EnterCommand("verbose extra");
        Assert.Equal(second, game.Store.GetInt("Verbose", -1));
    }

    [Fact]
    public void Entered_lines_are_echoed_and_errors_logged_and_clear_empties_the_log()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        Terminal.LogClear();
        // An empty line is echoed but causes no error and does not enter the history.
        t.EnterCommand("");
        t.EnterCommand("nosuch 1");
        Assert.Equal(new[] { "> ", "> nosuch 1", "Error: Command nosuch could not be found" }, Terminal.Items().Select(i => i.message));
        Assert.Equal(new[] { TerminalLogType.Input, TerminalLogType.Input, TerminalLogType.Error }, Terminal.Items().Select(i => i.type));
        Assert.Equal("nosuch 1", Terminal.History.Previous());
        // The history holds one line, so going back again stays on it.
        Assert.Equal("nosuch 1", Terminal.History.Previous());
        // The log is emptied after the command's own echo was written, so that line disappears as
        // well.
        t.EnterCommand("clear");
        Assert.Empty(Terminal.Items());
    }

    [Fact]
    public void Show_opens_the_showcase()
    {
        using var game = new GameHost().Booted();
        // The home panel has to be up first, so that the showcase opens on top of a finished
        // start.
        Assert.True(game.Host.StepUntil(() => VorlikUIFrame.UIManager.Instance!.IsUIShow(VorlikUIFrame.WindowDataInfo.HomePanel), 60));
        Console(game).EnterCommand("show");
        Assert.Null(Terminal.Shell.IssuedErrorMessage);
        Assert.True(game.Host.StepUntil(() => VorlikUIFrame.UIManager.Instance!.IsUIShow(VorlikUIFrame.WindowDataInfo.ShowPanel), 60));
    }

    [Fact]
    public void Update_logs_draws_the_window_newest_at_the_bottom_filtered_by_type_and_search()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        Terminal.LogClear();
        Terminal.HandleLog("old warning", TerminalLogType.Warning, null);   // y 48..64
        Terminal.HandleLog("two\nlines", TerminalLogType.Error, null);      // y 16..48
        Terminal.HandleLog("info", TerminalLogType.Message, null);          // hidden: Info is off
        Terminal.HandleLog("> typed", TerminalLogType.Input, null);         // y 0..16

        // Wider than the whole content, so each item that passes the filter is drawn: one, two and
        // one lines of 16 make 64.
        t.logsDisplayBegin = -100f;
        t.logsDisplayEnd = 200f;
        t.UpdateLogs();
        Assert.Equal("<color=#FFEB04FF>old warning</color>\n<color=#FF0000FF>two\nlines</color>\n<color=#00FFFFFF>> typed</color>", t.ShownText);
        Assert.Equal(64f, t.ContentHeight);
        Assert.Equal(0f, t.LabelPosition);
        Assert.Equal("1", t.textWarning!.Value);
        // The counters include items the filter hides: the message is not drawn, yet Info reads 1.
        Assert.Equal("1", t.textInfo!.Value);
        Assert.Equal("1", t.textError!.Value);

        // The window (20, 47]: an item is drawn when its band reaches into it; the label sits at the lowest drawn item.
        t.logsDisplayBegin = 20f;
        t.logsDisplayEnd = 47f;
        Terminal.HandleLog("x", TerminalLogType.Assert, null); // y 0..16, below the window; marks the logs dirty
        // The new line lifts the others by 16: "> typed" now covers 16..32, the error 32..64 and
        // the warning 64..80. The last lies above 47 and is left out.
        t.UpdateLogs();
        Assert.Equal("<color=#FF0000FF>two\nlines</color>\n<color=#00FFFFFF>> typed</color>", t.ShownText);
        Assert.Equal(16f, t.LabelPosition);
        // The height covers the items that pass the filter, drawn or not: five lines of 16.
        Assert.Equal(80f, t.ContentHeight);

        // Not dirty: nothing is rebuilt even with another window.
        t.logsDisplayBegin = -100f;
        t.UpdateLogs();
        Assert.Equal(16f, t.LabelPosition);

        // The Info toggle shows messages; the search field keeps only lines that contain its text.
        t.toggleInfo!.IsOn = !t.toggleInfo.IsOn;
        t.inputSearch!.Value = "in";
        // "info" covers 0..16, the error 16..48 and "old warning" 48..64. The warning also
        // contains "in" and counts towards the height of 64, but it starts above the window's end
        // of 47.
        t.UpdateLogs();
        Assert.Equal("<color=#FF0000FF>two\nlines</color>\n<color=#FFFFFFFF>info</color>", t.ShownText);
        Assert.Equal(0f, t.LabelPosition);
        Assert.Equal(64f, t.ContentHeight);

        t.inputSearch.Value = "nothing matches";
        t.UpdateLogs();
        Assert.Equal("", t.ShownText);
        // With nothing drawn there is no lowest item, and -1 marks that.
        Assert.Equal(-1f, t.LabelPosition);
        Assert.Equal(0f, t.ContentHeight);
    }

    [Fact]
    public void A_double_click_band_picks_the_item_under_it_with_its_trace()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        Terminal.LogClear();
        Terminal.HandleLog("top", TerminalLogType.Error, "at Trace()");
        Terminal.HandleLog("a\nb", TerminalLogType.Warning, null);
        Terminal.HandleLog("bottom", TerminalLogType.Input, null);
        // Bands are counted from the bottom and include their lower edge but not their upper one:
        // "bottom" 0..16, "a\nb" 16..48, "top" 48..64. At 64 there is no item.
        Assert.Equal("bottom", t.ItemAt(0f)!.Value.message);
        Assert.Equal("bottom", t.ItemAt(15.9f)!.Value.message);
        Assert.Equal("a\nb", t.ItemAt(16f)!.Value.message);
        Assert.Equal("a\nb", t.ItemAt(47.9f)!.Value.message);
        Assert.Equal("at Trace()", t.ItemAt(48f)!.Value.stackTrace);
        Assert.Null(t.ItemAt(64f));
    }

    /// <summary>
    /// The cell is column plus three times row on a 3 by 3 grid. For (427, 286) both are 1, giving
    /// 1 + 3 = 4. At y 572 the row would be 3, so the result 9 lies outside 0..8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(853f, 0f, 2)]
    [InlineData(0f, 571f, 6)]
    [InlineData(427f, 286f, 4)]
    [InlineData(853f, 571f, 8)]
    [InlineData(0f, 572f, 9)]
    public void Taps_fall_in_cells_counted_from_the_bottom_and_the_top_edge_is_off_the_grid(float x, float y, int cell) =>
        Assert.Equal(cell, Terminal.CellOf(x, y, 854f, 572f));

    [Fact]
    public void The_tap_code_opens_the_console_and_a_pause_over_3_s_starts_over()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        const float W = 854, H = 572;
        (float x, float y)[] cells = [(10, 570), (850, 570), (10, 10), (850, 10), (427, 286), (10, 570), (850, 570)];
        // A wrong first tap, then exactly 3 s: the wrong digit stays and the code cannot match.
        Assert.False(t.Tap(427, 10, W, H, 10f));
        float time = 13f;
        foreach (var (x, y) in cells) Assert.False(t.Tap(x, y, W, H, time));
        // One step more than 3 s: a new code.
        time = 16.01f;
        bool opened = false;
        // Only the result of the last tap is kept, since the code is complete only with the
        // seventh.
        foreach (var (x, y) in cells) opened = t.Tap(x, y, W, H, time);
        Assert.True(opened);
        // 80 frames of 1/64 s are 1.25 s, enough for the panel to finish sliding.
        game.Host.Step(80);
        Assert.True(t.IsShown);
    }

    [Fact]
    public void Tab_shows_and_hides_and_a_hidden_console_leaves_return_and_arrows_to_the_game()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        var input = game.Host.Input;
        input.Hold(KeyCode.Tab, 1);
        game.Host.Step(80);
        Assert.True(t.IsShown);
        Assert.True(t.inputCmd!.IsFocused);
        input.Type("verbose");
        // The typed text needs a frame to reach the field before Return sends it.
        game.Host.Step(1);
        input.Hold(KeyCode.Return, 1);
        game.Host.Step(2);
        Assert.Equal(1, game.Store.GetInt("Verbose"));
        Assert.Equal("", t.inputCmd.Value);

        // While the command line types, the game's keys stay quiet; the pad still counts.
        input.Press(KeyCode.A);
        input.PressPad(7);
        game.Host.Step(1);
        Assert.False(Engine.Input.Input.GetKey(KeyCode.A));
        Assert.True(Engine.Input.Input.GetPadButton(7));
        input.Release(KeyCode.A);
        input.ReleasePad(7);

        // Shown, Up brings back the last line.
        input.Hold(KeyCode.UpArrow, 1);
        game.Host.Step(2);
        Assert.Equal("verbose", t.inputCmd.Value);
        // Emptied so that the check at the end can tell whether Up still fills the line once the
        // console is hidden.
        t.inputCmd.Value = "";

        input.Hold(KeyCode.Tab, 1);
        game.Host.Step(80);
        Assert.False(t.IsShown);
        Assert.True(t.btnOpen!.Object.ActiveSelf);
        // If the hidden console still listened, Up would bring back "verbose" and Return would run
        // it, turning the stored 1 into 0.
        input.Hold(KeyCode.UpArrow, 1);
        game.Host.Step(2);
        input.Hold(KeyCode.Return, 1);
        game.Host.Step(2);
        Assert.Equal(1, game.Store.GetInt("Verbose"));
        Assert.Equal("", t.inputCmd.Value);
    }

    [Fact]
    public void Full_cycles_the_panel_height()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        game.Host.Input.Hold(KeyCode.Tab, 1);
        game.Host.Step(80);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            t.btnFull!.Click();
            // Each slide has to end before its anchor is read, or a value from the middle of the
            // movement would be recorded.
            game.Host.Step(80);
            seen.Add(MathF.Round(t.rtRoot!.AnchorMin.Y, 3));
        }
        // The top edge stays at 1, so these lower anchors give panel heights of 0.2, 0.7 and 0.4
        // of the parent.
        Assert.Equal(new[] { 0.8f, 0.3f, 0.6f }, seen);
        Assert.Equal(1f, t.rtRoot!.AnchorMax.Y, 3);
    }

    [Fact]
    public void Four_threads_logging_while_the_console_draws_keep_the_counts()
    {
        using var game = new GameHost().Booted();
        var t = Console(game);
        game.Host.Input.Hold(KeyCode.Tab, 1);
        game.Host.Step(2);
        Terminal.LogClear();
        // Thread 1 logs type 1 and the other three log type 2, so two counters are raised from
        // several threads while old items are being dropped.
        var threads = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            for (int i = 0; i < 1000; i++) Terminal.HandleLog("w" + n + " " + i, (TerminalLogType)(n % 3 == 0 ? 2 : n), null);
        })).ToArray();
        foreach (var th in threads) th.Start();
        while (threads.Any(th => th.IsAlive)) game.Host.Step(1);
        int total = 0;
        for (int k = 0; k < 7; k++) total += Terminal.Count((TerminalLogType)k);
        var items = Terminal.Items();
        Assert.Equal(512, items.Length);
        Assert.Equal(512, total);
        // Recounting the items by type shows whether an update was lost; a correct total alone
        // could hide two errors that cancel out.
        for (int k = 0; k < 7; k++) Assert.Equal(items.Count(i => (int)i.type == k), Terminal.Count((TerminalLogType)k));
    }
}

public class FrameCounterTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_verbose_boot_counts_64_frames_a_second_at_1_64_s_frames(float timeScale)
    {
        var store = new MemoryPreferenceStore();
        // The switch must be stored before the boot, because the boot decides then whether to make
        // the counter.
        store.SetInt("Verbose", 1);
        using var game = new GameHost(store).Booted();
        Assert.True(game.Logged("FPSCounter Initialize..."));
        Assert.NotNull(SceneObject.FindByName("[FPSCounter]"));
        Time.TimeScale = timeScale;
        game.Host.RunSeconds(5);
        // At time scale 0.5 the rate still reads 64, so the counter measures unscaled time.
        Assert.Equal("64.0", FPSCounter.Instance!.fps);
    }
}

public class ConsoleDecisionTests
{
    [Fact]
    public void Until_the_first_scroll_the_window_is_half_a_view_below_to_one_and_a_half_above()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        float h = t.rtLogs!.Rect.Height;
        Assert.True(h > 0);
        // The drawn range is two views high, with half a view to spare on either side of the
        // visible part.
        Assert.Equal(-0.5f * h, t.logsDisplayBegin, 3);
        Assert.Equal(1.5f * h, t.logsDisplayEnd, 3);
    }

    [Fact]
    public void The_debug_panel_without_a_frame_counter_shows_nothing_after_fps()
    {
        using var game = new GameHost().Booted();
        VorlikUIFrame.UIManager.Instance!.OpenWindow(VorlikUIFrame.WindowDataInfo.DebugPanel, null, []);
        game.Host.RunSeconds(2.5);
        // The object may carry any of three names, depending on how the panel was created, so they
        // are tried in turn.
        var panel = (SceneObject.FindByName("DebugPanel") ?? SceneObject.FindByName("DebugPanel.prefab") ?? SceneObject.FindByName("DebugPanel(Clone)"))!.GetComponent<DebugPanel>()!;
        // Verbose is not set in this boot, so there is no counter and the text ends right after
        // "FPS = ".
        Assert.Equal("DEBUG VER" + App.Version + "_1082 FPS = ", panel.textDevVersion!.Value);
        Assert.Contains(game.Logs.ToArray(), e => e.Message.StartsWith("[DEBUG][LOG][") && e.Message.EndsWith("] " + panel.textDevVersion.Value));
    }

    [Fact]
    public void The_logged_fixed_texts_join_the_glyph_set()
    {
        var set = GameSetup.Codepoints();
        // The set holds code points as integers, hence the cast from char.
        foreach (char c in "模式开关初始化中失败错误") Assert.Contains((int)c, set);
    }

    [Fact]
    public void A_missing_template_is_logged_and_the_console_keeps_its_log_and_commands()
    {
        using var host = new HeadlessHost();
        // An empty scene offers no "Terminal" template, which forces the failure path of
        // Initialize.
        host.Runtime.RegisterScene("Empty", _ => { });
        host.Start("Empty");
        // The capture has to start before Initialize to catch the error it logs.
        using var logs = new LogCapture();
        Terminal.Initialize();
        host.Step(2);
        Assert.Contains(logs.Errors, e => e.Contains("\"Terminal\""));
        Assert.Null(Terminal.Instance!.objUI);
        // Commands and log must work although objUI is null.
        Terminal.Instance.EnterCommand("nosuch");
        Assert.Equal("Error: Command nosuch could not be found", Terminal.Items()[^1].message);
    }
}

public class ConsolePlayTests
{
    private static void Tick(GameHost game, int frames = 1) => game.Host.Step(frames);

    [Fact]
    public void Scripted_taps_on_the_grid_unlock_the_console()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        // Window pixels, y down: top-left, top-right, bottom-left, bottom-right, centre, top-left, top-right.
        (float x, float y)[] taps = [(20, 20), (1000, 20), (20, 580), (1000, 580), (512, 298), (20, 20), (1000, 20)];
        foreach (var (x, y) in taps)
        {
            game.Host.Input.Click(x, y);
            // Three frames are about 0.05 s, far below the 3 s pause that would start the code
            // over.
            Tick(game, 3);
        }
        Tick(game, 80);
        Assert.True(t.IsShown);
    }

    [Fact]
    public void A_double_click_on_a_line_copies_it_with_its_trace_into_the_command_line()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        game.Host.Input.Hold(KeyCode.Tab, 1);
        Tick(game, 80);
        Terminal.LogClear();
        Terminal.HandleLog("the failing line", TerminalLogType.Error, "at Somewhere()");
        Terminal.HandleLog("the newest line", TerminalLogType.Warning, null);
        Tick(game, 2);
        var logs = t.rtLogsContent!.WorldRect;          // y up, bottom edge at logs.Y
        float x = logs.X + 40f;
        // The newest line covers the lowest 16 units, so 16 + 8 is the middle of the error's band
        // above it.
        float yUp = logs.Y + 16f + 8f;                 // inside the second band from the bottom
        // Rectangles have y pointing up and clicks have it pointing down, so the value is flipped
        // at the screen height.
        float yDown = App.ScreenHeight - yUp;
        game.Host.Input.Click(x, yDown);
        Tick(game, 3);
        game.Host.Input.Click(x, yDown);
        Tick(game, 2);
        Assert.Equal("the failing line\nat Somewhere()", t.inputCmd!.Value);

        // A second press more than 0.5 s later only records the time.
        t.inputCmd.Value = "";
        // This press comes only two frames after the double click. The line must still be empty at
        // the end, so the finished pair may not count as the start of a new one.
        game.Host.Input.Click(x, yDown);
        // 40 frames are 0.625 s, just over the limit of 0.5 s for a double click.
        Tick(game, 40);
        game.Host.Input.Click(x, yDown);
        Tick(game, 2);
        Assert.Equal("", t.inputCmd.Value);
    }

    [Fact]
    public void The_buttons_and_left_alt_keys_enter_their_commands()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        game.Host.Input.Hold(KeyCode.Tab, 1);
        Tick(game, 80);
        Terminal.LogClear();
        t.btnHelp!.Click();
        // The help button enters "help" like a typed line. No such command is registered, so the
        // error shows that the click went through the shell.
        Assert.Equal("Error: Command help could not be found", Terminal.Items()[^1].message);
        // Alt is held longer than F1, so it is still down on the frame in which F1 is read.
        game.Host.Input.Hold(KeyCode.LeftAlt, 3);
        game.Host.Input.Hold(KeyCode.F1, 1);
        Tick(game, 2);
        Assert.Contains(Terminal.Items(), i => i.message == "> server 0");
        Assert.Equal("Error: Command server could not be found", Terminal.Items()[^1].message);
        t.inputCmd!.Value = "verbose";
        t.btnGo!.Click();
        Assert.Equal("", t.inputCmd.Value);
        Assert.Equal(1, game.Store.GetInt("Verbose"));
        t.btnClear!.Click();
        Assert.Empty(Terminal.Items());
    }

    [Fact]
    public void Slides_run_on_unscaled_time_so_the_console_opens_while_the_game_is_paused()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        // Set before Tab is pressed, so the whole slide runs while game time stands still.
        Time.TimeScale = 0f;
        game.Host.Input.Hold(KeyCode.Tab, 1);
        Tick(game, 80);
        Assert.Equal(1f, t.rtRoot!.AnchorMax.Y, 3);
        Assert.True(t.inputCmd!.IsFocused);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_drawn_window_moves_only_after_half_a_view_of_scrolling()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        game.Host.Input.Hold(KeyCode.Tab, 1);
        Tick(game, 80);
        float h = t.rtLogs!.Rect.Height;
        var content = t.rtLogsContent!;
        content.AnchoredPosition = new System.Numerics.Vector2(0f, -0.49f * h);
        // The event is raised by hand with a default value, so the handler has to take the scroll
        // position from the content itself.
        t.scrollLogs!.OnValueChanged.Invoke(default);
        Assert.Equal(-0.5f * h, t.logsDisplayBegin, 3);
        content.AnchoredPosition = new System.Numerics.Vector2(0f, -0.5f * h);
        t.scrollLogs.OnValueChanged.Invoke(default);
        // A scroll of 0.5 h shifts the range from -0.5 h..1.5 h to 0..2 h. At 0.49 h the old range
        // stays, which saves rebuilding the text on small movements.
        Assert.Equal(0f, t.logsDisplayBegin, 3);
        Assert.Equal(2f * h, t.logsDisplayEnd, 3);
    }

    [Fact]
    public void Show_without_data_keeps_the_showcases_previous_skin()
    {
        using var game = new GameHost().Booted();
        var ui = VorlikUIFrame.UIManager.Instance!;
        Assert.True(game.Host.StepUntil(() => ui.IsUIShow(VorlikUIFrame.WindowDataInfo.HomePanel), 60));
        ui.OpenWindow(VorlikUIFrame.WindowDataInfo.ShowPanel, null, [2]);
        // While loading the panel is not shown either, so both conditions are needed to know that
        // it has come and gone.
        Assert.True(game.Host.StepUntil(() => !ui.IsUIShow(VorlikUIFrame.WindowDataInfo.ShowPanel) && !ui.IsUILoading(VorlikUIFrame.WindowDataInfo.ShowPanel), 400));
        Terminal.Instance!.EnterCommand("show");
        Assert.True(game.Host.StepUntil(() => ui.IsUIShow(VorlikUIFrame.WindowDataInfo.ShowPanel), 60));
        var panel = ui.GetLayer(VorlikUIFrame.WindowDataInfo.ShowPanel.LayerType)!.GetUIInfo(VorlikUIFrame.WindowDataInfo.ShowPanel.Name)!;
        // The command passes no data, so the skin 2 from the earlier opening must still be set.
        Assert.Equal(2, ((ShowPanel)panel.panel!).skin);
    }

    [Fact]
    public void A_throwing_command_is_an_error_line_with_its_exception_and_a_locked_console_stays_put()
    {
        using var game = new GameHost().Booted();
        var t = Terminal.Instance!;
        // Adds the test commands to the running console's shell, which declares none that throws.
        Terminal.Shell.RegisterCommands(typeof(SampleCommands));
        Terminal.LogClear();
        t.EnterCommand("boom");
        var items = Terminal.Items();
        Assert.Contains(items, i => i.type == TerminalLogType.Exception && i.message.Contains("boom failed"));
        // A throwing command leaves two lines: one with the exception, and after it the shell's
        // error message.
        Assert.Equal("Error: boom failed", items[^1].message);

        // While locked, Tab must not open the console, even with ample time for the slide.
        t.isLocked = true;
        game.Host.Input.Hold(KeyCode.Tab, 1);
        Tick(game, 80);
        Assert.False(t.IsShown);
    }
}

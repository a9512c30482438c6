/*
 * Checks when the navigation manager runs registered callbacks, in what order, and what cuts a
 * frame's run short. Callbacks are filed under an owner object in static tables for confirm,
 * cancel, named keys and directions. A test registers callbacks that write to rig.Calls, feeds raw
 * input through the rig and steps the engine; the callbacks run inside a step, so the list shows
 * both which ones ran and their order. An input must be down for one step and up in the next
 * before its callback fires, and Tap wraps that pair.
 */
using Engine;
using Engine.Input;
using VorlikUIFrame;

namespace Game.Tests.Input;

public class KeyCallbackTests : IDisposable
{
    private readonly NavRig rig = new();
    /// <summary>
    /// A plain object serves as owner because an owner that is not a panel hears its keys whichever
    /// focus group is active.
    /// </summary>
    private readonly object windowManager = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Presses the pad buttons and keys in one frame and releases them all in the next.</summary>
    private void Tap(int[] pads, params KeyCode[] keys)
    {
        foreach (int b in pads) rig.Input.PressPad(b);
        foreach (var k in keys) rig.Input.Press(k);
        rig.Step();
        foreach (int b in pads) rig.Input.ReleasePad(b);
        foreach (var k in keys) rig.Input.Release(k);
        rig.Step();
    }

    private void Tap(params KeyCode[] keys) => Tap([], keys);

    /// <summary>
    /// Registration runs in the reverse of the expected order, so the result can only come from the
    /// fixed order of the passes. West is the named key X, South confirm, East cancel.
    /// </summary>
    [Fact]
    public void Released_keys_fire_named_then_confirm_then_cancel_then_directions()
    {
        var o = new object();
        NavigatorManager.RegisterKeyEvent(InputDirection.Left, o, rig.Record("left"));
        NavigatorManager.RegisterCancelEvent(o, rig.Record("cancel"));
        NavigatorManager.RegisterConfirmEvent(o, rig.Record("confirm"));
        NavigatorManager.RegisterKeyEvent("X", o, rig.Record("X"));

        Tap([PadButtons.South, PadButtons.East, PadButtons.West], KeyCode.LeftArrow);

        Assert.Equal(new[] { "X", "confirm", "cancel", "left" }, rig.Calls);
    }

    [Fact]
    public void Callbacks_fire_on_release_only()
    {
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("confirm"));
        rig.Input.PressPad(PadButtons.South);
        rig.Step(3);
        Assert.Empty(rig.Calls);
        rig.Input.ReleasePad(PadButtons.South);
        rig.Step();
        Assert.Equal(new[] { "confirm" }, rig.Calls);
    }

    public static TheoryData<int[], KeyCode[]> ConfirmReleases => new()
    {
        { [PadButtons.South], [] },
        { [PadButtons.Start], [] },
        { [], [KeyCode.C] },
    };

    /// <summary>
    /// East is both the named key B and cancel. Named keys run first, so named B is recorded; then
    /// the confirm release finds no callback and handling stops, leaving cancel and right silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConfirmReleases))]
    public void A_confirm_release_with_no_confirm_callback_ends_the_frames_key_handling(int[] pads, KeyCode[] keys)
    {
        var o = new object();
        NavigatorManager.RegisterKeyEvent("B", o, rig.Record("named B"));
        NavigatorManager.RegisterCancelEvent(o, rig.Record("cancel"));
        NavigatorManager.RegisterKeyEvent(InputDirection.Right, o, rig.Record("right"));

        Tap([.. pads, PadButtons.East], [.. keys, KeyCode.D]);

        Assert.Equal(new[] { "named B" }, rig.Calls);
    }

    [Fact]
    public void A_cancel_release_with_no_cancel_callback_stops_before_the_directions()
    {
        var o = new object();
        NavigatorManager.RegisterConfirmEvent(o, rig.Record("confirm"));
        NavigatorManager.RegisterKeyEvent(InputDirection.Up, o, rig.Record("up"));

        // Z is a cancel input, so with no cancel callback the release of W in the same frame does
        // not get as far as its direction callback.
        Tap(KeyCode.Z, KeyCode.W);
        Assert.Empty(rig.Calls);

        Tap(KeyCode.W);
        Assert.Equal(new[] { "up" }, rig.Calls);
    }

    [Fact]
    public void A_and_START_released_together_fire_every_confirm_callback_twice()
    {
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("one"));
        NavigatorManager.RegisterConfirmEvent(new object(), rig.Record("two"));

        Tap([PadButtons.South, PadButtons.Start]);

        // Each of the two inputs runs the whole confirm list once, so the list repeats as a block
        // and not as one, one, two, two.
        Assert.Equal(new[] { "one", "two", "one", "two" }, rig.Calls);
    }

    [Fact]
    public void Escape_released_fires_POWER_and_ESC()
    {
        NavigatorManager.RegisterKeyEvent("POWER", windowManager, rig.Record("power"));
        NavigatorManager.RegisterKeyEvent("ESC", windowManager, rig.Record("esc"));

        Tap(KeyCode.Escape);

        Assert.Equal(new[] { "power", "esc" }, rig.Calls);
    }

    /// <summary>
    /// Names that differ only in case are separate entries but match the same key, so one release
    /// of Start runs both, and the callback registered under Y and y runs twice for one release of
    /// Y.
    /// </summary>
    [Fact]
    public void Names_are_kept_as_registered_and_each_entry_fires()
    {
        NavigatorManager.RegisterKeyEvent("start", windowManager, rig.Record("lower"));
        NavigatorManager.RegisterKeyEvent("START", windowManager, rig.Record("upper"));
        NavigatorManager.RegisterKeyEvent(["Y", "y"], windowManager, rig.Record("y"));

        Assert.Equal(new[] { "start", "START", "Y", "y" }, NavigatorManager.keyEvents.Keys);
        Tap([PadButtons.Start], KeyCode.Y);

        Assert.Equal(new[] { "lower", "upper", "y", "y" }, rig.Calls);
    }

    [Fact]
    public void The_same_callback_added_twice_runs_twice_and_lists_keep_their_order()
    {
        var cb = rig.Record("twice");
        NavigatorManager.RegisterConfirmEvent(windowManager, cb);
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("after"));
        NavigatorManager.RegisterConfirmEvent(windowManager, cb);

        Tap([PadButtons.South]);

        Assert.Equal(new[] { "twice", "after", "twice" }, rig.Calls);
    }

    /// <summary>
    /// An owner that is removed and registered again goes to the end. Enumerating a plain .NET
    /// Dictionary would not give this: it reuses the slot freed by the removal, so first again
    /// would come out first.
    /// </summary>
    [Fact]
    public void Owners_keep_their_registration_order_after_a_removal_and_a_new_registration()
    {
        object first = new(), second = new(), third = new();
        NavigatorManager.RegisterConfirmEvent(first, rig.Record("first"));
        NavigatorManager.RegisterConfirmEvent(second, rig.Record("second"));
        NavigatorManager.RegisterConfirmEvent(third, rig.Record("third"));
        NavigatorManager.RemoveAllEvents(first);
        NavigatorManager.RegisterConfirmEvent(first, rig.Record("first again"));

        Tap([PadButtons.South]);

        Assert.Equal(new[] { "second", "third", "first again" }, rig.Calls);
    }

    [Fact]
    public void RemoveAllEvents_clears_the_owner_from_all_four_tables()
    {
        var panel = new object();
        NavigatorManager.RegisterConfirmEvent(panel, rig.Record("confirm"));
        NavigatorManager.RegisterCancelEvent(panel, rig.Record("cancel"));
        NavigatorManager.RegisterKeyEvent("X", panel, rig.Record("X"));
        NavigatorManager.RegisterKeyEvent(InputDirection.Down, panel, rig.Record("down"));
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("other"));

        NavigatorManager.RemoveAllEvents(panel);
        Tap([PadButtons.South, PadButtons.East, PadButtons.West], KeyCode.S);

        Assert.Equal(new[] { "other" }, rig.Calls);
        Assert.Empty(NavigatorManager.cancelEvents);
        // The tap alone would not show that the Down callback is gone: the cancel release, now
        // without a callback, already stops the frame before the directions. Hence the direct look
        // at the inner tables, which stay in place per key but must be empty.
        Assert.All(NavigatorManager.keyEvents.Values, t => Assert.Empty(t));
        Assert.All(NavigatorManager.dirKeyEvents.Values, t => Assert.Empty(t));
    }

    [Fact]
    public void Removing_one_callback_drops_the_owner_once_its_list_is_empty()
    {
        Action a = rig.Record("a"), b = rig.Record("b");
        NavigatorManager.RegisterKeyEvent("X", windowManager, a);
        NavigatorManager.RegisterKeyEvent("X", windowManager, b);

        NavigatorManager.RemoveKeyEvent("X", windowManager, a);
        Tap(KeyCode.X);
        Assert.Equal(new[] { "b" }, rig.Calls);

        NavigatorManager.RemoveKeyEvent("X", windowManager, b);
        Assert.Empty(NavigatorManager.keyEvents["X"]);
    }

    /// <summary>
    /// Showing top after below makes its group the active one; hiding it hands activity back to
    /// below. The plain object is heard both times.
    /// </summary>
    [Fact]
    public void Panels_hear_keys_only_while_their_group_is_active_and_other_owners_always()
    {
        var below = rig.AddPanel("Below", Navigation.Automatic, (0, 0)).Show();
        var top = rig.AddPanel("Top", Navigation.Automatic, (0, 0)).Show();
        NavigatorManager.RegisterConfirmEvent(below.Base, rig.Record("below"));
        NavigatorManager.RegisterConfirmEvent(top.Base, rig.Record("top"));
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("window"));

        Tap([PadButtons.South]);
        Assert.Equal(new[] { "top", "window" }, rig.Calls);

        rig.Calls.Clear();
        top.Hide();
        Tap([PadButtons.South]);
        Assert.Equal(new[] { "below", "window" }, rig.Calls);
    }

    /// <summary>
    /// A PanelBase with no NavigatorGroup beside it counts as inactive, unlike a plain object,
    /// whose callbacks run regardless.
    /// </summary>
    [Fact]
    public void A_panel_without_a_focus_group_hears_no_keys()
    {
        var bare = new SceneObject("Bare").AddComponent<PanelBase>();
        NavigatorManager.RegisterConfirmEvent(bare, rig.Record("bare"));
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("window"));

        Tap([PadButtons.South]);

        Assert.Equal(new[] { "window" }, rig.Calls);
    }

    /// <summary>
    /// The callback changes the tables while the manager is running them, adding a second owner
    /// under START and a new name, start. Neither may run for the release that caused them.
    /// </summary>
    [Fact]
    public void The_START_that_opens_the_pause_dialog_does_not_reach_it_in_the_same_frame()
    {
        NavRig.Panel? pause = null;
        NavigatorManager.RegisterKeyEvent("START", windowManager, () =>
        {
            rig.Calls.Add("window START");
            if (pause != null) return;
            // The window manager opens the pause dialog, which registers its keys when it is enabled.
            pause = rig.AddPanel("Pause", Navigation.Automatic, (0, 0));
            pause.Show();
            NavigatorManager.RegisterKeyEvent("START", pause.Base, rig.Record("pause START"));
            NavigatorManager.RegisterKeyEvent("start", pause.Base, rig.Record("pause start"));
        });

        Tap([PadButtons.Start]);
        Assert.Equal(new[] { "window START" }, rig.Calls);

        rig.Calls.Clear();
        Tap([PadButtons.Start]);
        Assert.Equal(new[] { "window START", "pause START", "pause start" }, rig.Calls);
    }

    /// <summary>
    /// The confirm pass in progress still calls b after a has removed it. The cancel pass comes
    /// later in the same frame and already sees the removal, so b cancel stays out.
    /// </summary>
    [Fact]
    public void A_removal_made_by_a_callback_takes_effect_from_the_next_table()
    {
        object a = new(), b = new();
        NavigatorManager.RegisterConfirmEvent(a, () =>
        {
            rig.Calls.Add("a");
            NavigatorManager.RemoveAllEvents(b);
        });
        NavigatorManager.RegisterConfirmEvent(b, rig.Record("b"));
        NavigatorManager.RegisterCancelEvent(b, rig.Record("b cancel"));

        Tap([PadButtons.South, PadButtons.East]);

        Assert.Equal(new[] { "a", "b" }, rig.Calls);
    }

    [Fact]
    public void A_failing_callback_ends_the_frames_key_handling_and_focus_movement()
    {
        var panel = rig.AddPanel("P", Navigation.Automatic, (0, 0), (100, 0)).Show();
        // Runs out the quiet period first, so that focus staying on P0 below can be put down to
        // the exception.
        rig.PassQuietPeriod();
        NavigatorManager.RegisterKeyEvent("X", windowManager, () => throw new InvalidOperationException("boom"));
        NavigatorManager.RegisterKeyEvent("X", new object(), rig.Record("later"));

        using var log = new Game.Tests.Core.LogCapture();
        rig.Input.PressPad(PadButtons.West);
        rig.Step();
        rig.Input.ReleasePad(PadButtons.West);
        // D goes down in the same frame as the release that throws, so the exception skips this
        // frame's focus move. D stays held, and the next step moves the focus to P1.
        rig.Input.Press(KeyCode.D);
        rig.Step();

        Assert.Empty(rig.Calls);
        Assert.Equal("P0", panel.Focused);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));

        rig.Step();
        Assert.Equal("P1", panel.Focused);
    }

    [Fact]
    public void Nothing_fires_without_an_enabled_manager_but_queries_still_answer()
    {
        rig.Manager.Enabled = false;
        NavigatorManager.RegisterConfirmEvent(windowManager, rig.Record("confirm"));
        rig.Input.PressPad(PadButtons.South);
        rig.Step();
        Assert.True(NavigatorManager.HasPressedButton("A"));
        rig.Input.ReleasePad(PadButtons.South);
        rig.Step();
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_POWER_press_notes_the_wall_clock_time_before_the_callbacks_run()
    {
        float pressedAt = 0f, heldFor = -1f;
        NavigatorManager.RegisterKeyEvent("POWER", windowManager, () => heldFor = Time.Realtime - NavigatorManager.powerPressedTime);

        rig.Step();
        rig.Input.PressPad(PadButtons.Guide);
        rig.Step();
        pressedAt = Time.Realtime;
        Assert.Equal(pressedAt, NavigatorManager.powerPressedTime);

        // 47 held frames plus the release frame make 48 frames of 1/16 s, which is 3 s.
        rig.Step(47);
        rig.Input.ReleasePad(PadButtons.Guide);
        rig.Step();
        Assert.Equal(3f, heldFor, 4);
    }

    /// <summary>
    /// The first call passes and the second, at the same instant, is dropped. One frame later only
    /// 0.0625 s have gone by, so the third is dropped too; after two frames it is 0.125 s and the
    /// fourth passes. Dropped calls do not restart the wait, or the fourth would be dropped as
    /// well.
    /// </summary>
    [Fact]
    public void TryInvokeEvent_lets_one_call_through_per_tenth_of_a_second_of_wall_clock()
    {
        var list = new List<Action> { rig.Record("call") };
        NavigatorManager.TryInvokeEvent(list);
        NavigatorManager.TryInvokeEvent(list);
        rig.Step();
        NavigatorManager.TryInvokeEvent(list);
        rig.Step();
        NavigatorManager.TryInvokeEvent(list);

        Assert.Equal(2, rig.Calls.Count);
    }

    /// <summary>
    /// The rig already has a manager, and Initialize still makes another, which becomes Instance.
    /// The capture has to be open before the call to see the log line.
    /// </summary>
    [Fact]
    public void Initialize_makes_a_persistent_manager_and_logs_it()
    {
        using var log = new Game.Tests.Core.LogCapture();
        var made = NavigatorManager.Initialize();
        Assert.Equal("[NavigatorManager]", made.Object.Name);
        Assert.True(made.Object.IsPersistent);
        Assert.Same(made, NavigatorManager.Instance);
        Assert.Contains(log.Entries, e => e.Message == "NavigatorManager Initialize...");
        // The rig adds its manager to an ordinary scene object and asks for no persistence, so
        // adding the component must be enough to bring it about.
        Assert.True(rig.Manager.Object.IsPersistent);
    }
}

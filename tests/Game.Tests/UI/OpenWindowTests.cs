/*
 * Follows OpenWindow from the request to the shown panel: loading, delivery on a later frame,
 * layer placement, callback timing and reuse of closed panels. A first open loads the template and
 * shows the panel some frames later, while a panel parked in the idle queue is shown within the
 * call itself. The tests register templates in a UiRig, open and close through its Manager or the
 * panel, and read the order of events from the Journal. Descriptors from WindowDataInfo carry the
 * layer and instance type that decide whether an open is refused or parks others.
 */
using Engine;
using VorlikUIFrame;

namespace Game.Tests.UI;

public class OpenWindowTests
{
    /// <summary>
    /// Must match the manager's warning word for word, as the tests search the log for it.
    /// </summary>
    private static string SingleWarning(string name) =>
        $"Instance already loading or showing for ui info name {name}, whose instance type is single.";

    [Fact]
    public void A_second_open_in_the_same_frame_is_refused_and_the_first_callback_runs_on_the_delivery_frame()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.HomePanel);
        var calls = new List<string>();

        // The callback stores the journal as it stands at that moment, so the later comparison
        // shows which steps came before it.
        rig.Manager.OpenWindow(WindowDataInfo.HomePanel, () => calls.Add($"first:{string.Join("|", rig.Journal)}"), ["a"]);
        rig.Manager.OpenWindow(WindowDataInfo.HomePanel, () => calls.Add("second"), ["b"]);

        // Nothing is delivered within the call, so the panel counts as loading and not as shown.
        Assert.Empty(calls);
        Assert.True(rig.Logged(LogLevel.Warning, SingleWarning("HomePanel")));
        Assert.True(rig.Manager.IsUILoading(WindowDataInfo.HomePanel));
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.HomePanel));

        Assert.True(rig.Host.StepUntil(() => calls.Count > 0, 10));

        // Shown and OnShow run when the callback runs, InitPanel not yet (it comes with the panel's first frame).
        Assert.Equal(["first:show:HomePanel:a"], calls);
        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.HomePanel));
        Assert.False(rig.Manager.IsUILoading(WindowDataInfo.HomePanel));
        // Further frames let InitPanel run and would expose a late second callback.
        rig.Step(3);
        Assert.Equal(["show:HomePanel:a", "init:HomePanel"], rig.Journal);
        Assert.Single(calls);
    }

    [Fact]
    public void A_delivered_panel_covers_its_layer()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.HomePanel);
        var panel = rig.OpenAndDeliver(WindowDataInfo.HomePanel);
        var rect = Assert.IsType<Engine.UI.RectTransform>(panel.Object.Transform);
        // Anchors from (0, 0) to (1, 1) stretch the panel over its parent, so its size has to
        // equal the screen's, to one decimal.
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, rect.AnchorMax);
        Assert.Equal(App.ScreenWidth, rect.Rect.Width, 1);
        Assert.Equal(App.ScreenHeight, rect.Rect.Height, 1);
    }

    [Fact]
    public void A_closed_panel_is_reused_from_the_idle_queue_within_the_open_call()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.HomePanel);
        var first = rig.OpenAndDeliver(WindowDataInfo.HomePanel, "a");
        // Gives the panel its first frame, in which InitPanel runs, before it is closed.
        rig.Step();
        // With no exit configured, Close parks the panel at once.
        first.Close(0f);
        Assert.False(first.Object.ActiveSelf);
        Assert.Equal(1, rig.Manager.IdleCount(WindowDataInfo.HomePanel));

        var calls = new List<string>();
        rig.Manager.OpenWindow(WindowDataInfo.HomePanel, () => calls.Add($"cb:{rig.Journal[^1]}"), ["b"]);

        // The callback has already run without a step, and it saw the new OnShow with argument
        // "b".
        Assert.Equal(["cb:show:HomePanel:b"], calls);
        Assert.Same(first, rig.Shown(WindowDataInfo.HomePanel).Single());
        Assert.True(first.Object.ActiveInHierarchy);
        Assert.Equal(0, rig.Manager.IdleCount(WindowDataInfo.HomePanel));
        rig.Step(3);
        // Reuse calls OnShow again but not InitPanel, which belongs to the instance's first frame.
        Assert.Equal(1, rig.Journal.Count(j => j.StartsWith("init:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_single_panel_is_refused_while_shown_and_while_its_exit_runs_and_its_callback_never_runs()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.PausePanel, p => p.exit = MoveType.DOWN);
        var panel = rig.OpenAndDeliver(WindowDataInfo.PausePanel);
        bool ran = false;

        rig.Manager.OpenWindow(WindowDataInfo.PausePanel, () => ran = true, []);
        panel.Close(0f);
        rig.Step(2);
        // Two frames into the exit the panel still occupies its single slot, so this open is
        // refused like the one before the close.
        rig.Manager.OpenWindow(WindowDataInfo.PausePanel, () => ran = true, []);
        rig.Step(2);

        Assert.False(ran);
        Assert.Equal(2, rig.LogLines(SingleWarning("PausePanel")).Count);
        // A refused open must not leave a loading mark behind.
        Assert.False(rig.Manager.IsUILoading(WindowDataInfo.PausePanel));
    }

    [Fact]
    public void The_template_layer_replaces_the_table_layer_from_its_first_delivery_on()
    {
        using var rig = new UiRig();
        var d = WindowDataInfo.SettingPanel;
        rig.Template(d, p => p.layer = LayerType.POPLayer);
        // Before the first delivery the descriptor still holds its table value; delivery
        // overwrites it with the template's layer.
        Assert.Equal(LayerType.BASELayer, d.LayerType);

        var panel = rig.OpenAndDeliver(d);

        Assert.Equal(LayerType.POPLayer, d.LayerType);
        Assert.Same(rig.Manager.GetLayer(LayerType.POPLayer)!.attachedParent, panel.Object.Parent);
        Assert.True(rig.Manager.IsUIShow(d));
        panel.Close(0f);
        Assert.False(rig.Manager.IsUIShow(d));
        // The reused instance must also go to the template's layer, as nothing is loaded this
        // time.
        rig.Manager.OpenWindow(d, null, []);
        Assert.Same(rig.Manager.GetLayer(LayerType.POPLayer)!.attachedParent, panel.Object.Parent);
    }

    [Fact]
    public void A_missing_template_shows_nothing_releases_the_load_and_still_runs_the_callback()
    {
        using var rig = new UiRig();
        bool ran = false;
        // No template was registered for this window, so the load ends without a panel. The
        // callback still runs, and the loading mark is cleared.
        rig.Manager.OpenWindow(WindowDataInfo.ShowPanel, () => ran = true, []);
        Assert.True(rig.Host.StepUntil(() => ran, 10));

        Assert.True(ran);
        Assert.False(rig.Manager.IsUIShowOrLoading(WindowDataInfo.ShowPanel));
        Assert.True(rig.Logged(LogLevel.Warning, $"Window ShowPanel (id {WindowDataInfo.ShowPanel.Id}) has no template at \"{WindowDataInfo.ShowPanel.Path}\"; nothing is shown."));
    }

    /// <summary>
    /// The view and pop group layers hold one window at a time; in the base and pop layers the
    /// panels stay side by side.
    /// </summary>
    [Theory]
    [InlineData(LayerType.VIEWLayer, true)]
    [InlineData(LayerType.POPGroupLayer, true)]
    [InlineData(LayerType.BASELayer, false)]
    [InlineData(LayerType.POPLayer, false)]
    public void Opening_into_a_mutex_layer_parks_the_other_panels_there_without_their_close_steps(LayerType layer, bool parks)
    {
        using var rig = new UiRig();
        // The exit would make a regular close visible in the journal and keep the panel active for
        // a while; parking skips both.
        rig.Template(WindowDataInfo.ModePanel, p => { p.layer = layer; p.exit = MoveType.LEFT; });
        rig.Template(WindowDataInfo.SkinPanel, p => p.layer = layer);
        var mode = rig.OpenAndDeliver(WindowDataInfo.ModePanel);
        rig.OpenAndDeliver(WindowDataInfo.SkinPanel);

        Assert.Equal(!parks, rig.Manager.IsUIShow(WindowDataInfo.ModePanel));
        Assert.Equal(!parks, mode.Object.ActiveSelf);
        // The prefix "clos" catches both "closing:" and "close:" entries.
        Assert.DoesNotContain(rig.Journal, j => j.StartsWith("clos", StringComparison.Ordinal));
        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.SkinPanel));
    }

    [Fact]
    public void Closing_a_multiply_panel_parks_every_instance_and_the_next_opens_reuse_them_oldest_first()
    {
        using var rig = new UiRig();
        // A descriptor of its own with type Multiply, so that several instances can be shown at
        // once.
        var d = new PanelModule { Id = 90, Name = "TestItem", Path = "UIPrefabs/TestItem.prefab", LayerType = LayerType.BASELayer, InstanceType = InstanceType.Multiply };
        rig.Template(d);
        var made = new List<TestPanel>();
        for (int i = 0; i < 3; i++) made.Add(rig.OpenAndDeliver(d, i));

        // One call parks all three instances, not just the newest.
        rig.Manager.CloseWindow(d);

        Assert.Empty(rig.Shown(d));
        Assert.All(made, p => Assert.False(p.Object.ActiveSelf));
        Assert.Equal(3, rig.Manager.IdleCount(d));
        for (int i = 0; i < 3; i++)
        {
            rig.Manager.OpenWindow(d, null, []);
            // The idle queue is first in, first out, so the opens bring back instances 0, 1 and 2
            // in the order they were made. Last is the one shown most recently.
            Assert.Same(made[i], rig.Shown(d).Last());
        }
    }

    [Fact]
    public void The_callback_of_an_open_comes_after_the_enter_transition_and_sound_have_started()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.ToastUI, p =>
        {
            p.fadeInOut = true;
            p.fadeInTime = 0.5f;
            p.enterSound = "Sound/Open";
        });
        string seen = "";
        rig.Manager.OpenWindow(WindowDataInfo.ToastUI, () =>
        {
            var panel = rig.Shown(WindowDataInfo.ToastUI).Single();
            // Captures alpha, sounds and tween count at the moment of the callback. Alpha 0 with
            // one tween means that the 0.5 s fade has started but not yet advanced.
            seen = $"{panel.canvasGroup!.Alpha}:{string.Join(",", rig.Sounds)}:{Engine.Tweens.Tween.Count(panel.Object)}";
        }, []);
        Assert.True(rig.Host.StepUntil(() => seen != "", 10));

        Assert.Equal("0:eIngameEffect:Sound/Open:1", seen);
    }
}

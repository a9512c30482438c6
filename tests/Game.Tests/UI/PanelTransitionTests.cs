/*
 * Runs panel transitions, closing and tweens frame by frame on a headless engine. Most tests
 * register a template through UiRig, open it, then step frames of 1/16 s and read position, alpha,
 * the journal and the sounds. The rig comes first, because its constructor starts the engine and
 * replaces the static journal, and a template must be registered before its window is opened.
 * Frame counts convert exactly to seconds, so 4 steps are 0.25 s and 8 are 0.5 s. The last test
 * drives Tween directly, with no panel.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using VorlikUIFrame;

namespace Game.Tests.UI;

public class PanelTransitionTests
{
    /// <summary>
    /// Passed as the build action, which Template runs after the panel has been set up. Both state
    /// names come from PanelBase, so the controller holds the names the panel asks for.
    /// </summary>
    private static void WithAnimator(SceneObject root)
    {
        var controller = new AnimatorController();
        controller.AddState(PanelBase.ShowState, 0.4f);
        controller.AddState(PanelBase.CloseState, 0.4f);
        root.AddComponent<Animator>().Controller = controller;
    }

    /// <summary>
    /// In row 1 the animator wins: LEFT would start at x = -1080, as in row 3, yet position and
    /// alpha are left alone. In row 2 an onShowTime of 0 starts no state despite useAnimator, and
    /// the slide applies instead. Alpha starts at 0 only where a fade time above 0 meets no
    /// animator state. The undefined value 7 starts at the same place as UP.
    /// </summary>
    [Theory]
    // useAnimator, onShowTime, fade-in time, enter -> animator state, alpha and x, y right after the open
    [InlineData(true, 0.4f, 0.5f, MoveType.LEFT, "OnShow", 1f, 0f, 0f)]
    [InlineData(true, 0f, 0f, MoveType.UP, "", 1f, 0f, 1920f)]
    [InlineData(false, 0f, 0.5f, MoveType.LEFT, "", 0f, -1080f, 0f)]
    [InlineData(false, 0f, 0f, MoveType.DOWN, "", 1f, 0f, -1920f)]
    [InlineData(false, 0f, 0f, MoveType.RIGHT, "", 1f, 1080f, 0f)]
    [InlineData(false, 0f, 0f, (MoveType)7, "", 1f, 0f, 1920f)]
    [InlineData(false, 0f, 0f, MoveType.NONE, "", 1f, 0f, 0f)]
    public void The_enter_transition_is_the_animator_state_alone_or_a_fade_and_slide(
        bool useAnimator, float onShowTime, float fadeInTime, MoveType enter, string state, float alpha, float x, float y)
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.HomePanel, p =>
        {
            p.useAnimator = useAnimator;
            p.onShowTime = onShowTime;
            p.fadeInOut = true;
            p.fadeInTime = fadeInTime;
            p.enter = enter;
        }, WithAnimator);

        // Seen from the opener's callback: the transition has started and not stepped yet.
        string seen = "";
        // The callback reads the panel at the moment of opening; reading it after StepUntil could
        // include tween progress.
        rig.Manager.OpenWindow(WindowDataInfo.HomePanel, () =>
        {
            var panel = rig.Shown(WindowDataInfo.HomePanel).Single();
            seen = $"{panel.animator!.GetCurrentState().Name}|{panel.canvasGroup!.Alpha}|{panel.Transform.LocalPosition}";
        }, []);
        Assert.True(rig.Host.StepUntil(() => seen != "", 10));

        // One string compares state, alpha and position together, so a failure shows all three
        // values at once.
        Assert.Equal($"{state}|{alpha}|{new Vector3(x, y, 0f)}", seen);
    }

    [Fact]
    public void A_fade_with_a_slide_from_the_left_is_in_place_after_the_slide_and_opaque_after_the_fade()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.HomePanel, p =>
        {
            p.fadeInOut = true;
            p.fadeInTime = 0.5f;
            p.enter = MoveType.LEFT;
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.HomePanel);

        // The slide's duration is not set here, so the panel's own default has to fit within these
        // 5 frames. The fade is then at about 0.3125 / 0.5 = 0.625 of its time, and the wide range
        // leaves room for easing.
        rig.Step(5); // 0.3125 s
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.InRange(panel.canvasGroup!.Alpha, 0.5f, 0.99f);
        rig.Step(3); // 0.5 s
        Assert.Equal(1f, panel.canvasGroup.Alpha);
    }

    [Fact]
    public void A_close_without_transition_runs_every_step_within_the_call_in_order()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.PausePanel, p => p.exitSound = "Sound/Close");
        var panel = rig.OpenAndDeliver(WindowDataInfo.PausePanel);
        // Drops the init and show entries, so the journal below holds the closing steps alone.
        rig.Journal.Clear();

        // The callback records the sound count and active flag as it runs. The expected 0 and True
        // prove that it comes after OnClose but before the exit sound and the deactivation. No
        // frame is stepped before the asserts, so the whole sequence must finish inside Close.
        panel.Close(p => rig.Journal.Add($"callback:{p.Name}:{rig.Sounds.Count}:{p.Object.ActiveSelf}"), 0f);

        Assert.Equal(["closing:PausePanel", "close:PausePanel", "callback:PausePanel:0:True"], rig.Journal);
        Assert.Equal(["eIngameEffect:Sound/Close"], rig.Sounds);
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));
    }

    /// <summary>
    /// Slide and fade run side by side: 0.25 s is 4 frames and 0.5 s is 8. The window counts as
    /// shown until the longer one ends, so it is still there after 4 + 3 frames and gone after the
    /// eighth.
    /// </summary>
    [Fact]
    public void A_close_with_a_slide_and_a_longer_fade_completes_when_the_fade_ends_in_game_time()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.PausePanel, p =>
        {
            p.exit = MoveType.DOWN;
            p.exitTime = 0.25f;
            p.fadeInOut = true;
            p.fadeOutTime = 0.5f;
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.PausePanel);
        panel.Close(0f);
        // OnClosing has run already, while OnClose waits for the transition. The show entry ends
        // in a bare colon because no user data was passed.
        Assert.Equal(["show:PausePanel:", "closing:PausePanel"], rig.Journal.Where(j => !j.StartsWith("init", StringComparison.Ordinal)));

        rig.Step(4); // 0.25 s: the slide is down, the fade half way
        Assert.Equal(new Vector3(0f, -1920f, 0f), panel.Transform.LocalPosition);
        Assert.InRange(panel.canvasGroup!.Alpha, 0.4f, 0.6f);
        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));

        rig.Step(3); // 0.4375 s
        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));
        rig.Step(); // 0.5 s
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));
        Assert.Equal("close:PausePanel", rig.Journal[^1]);
    }

    [Fact]
    public void A_close_stands_still_while_the_time_scale_is_zero()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.QuitPanel, p =>
        {
            p.fadeInOut = true;
            p.fadeOutTime = 0.25f;
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.QuitPanel);
        // Set after the panel has been delivered, so the stopped time affects the close and not
        // the opening.
        Time.TimeScale = 0f;
        panel.Close(0f);

        // 64 frames are 4 s of host time, sixteen times the fade, so a close driven by unscaled
        // time would have finished long before.
        rig.Step(64);
        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.QuitPanel));
        Assert.Equal(1f, panel.canvasGroup!.Alpha);

        Time.TimeScale = 1f;
        // 4 frames are exactly the 0.25 s fade, so none of the stopped frames counted towards it.
        rig.Step(4);
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.QuitPanel));
    }

    [Fact]
    public void Reopening_runs_OnShow_with_the_new_data_and_keeps_the_sized_main_content()
    {
        using var rig = new UiRig(1024, 596);
        rig.Template(WindowDataInfo.HomePanel, build: root =>
        {
            // The test never assigns mainContent; the panel has it after opening because the
            // template contains this Content/MainContent pair.
            var content = UIObject.Create("Content", null);
            content.SetParent(root, false);
            var main = UIObject.Create("MainContent", content);
            main.Rect()!.SizeDelta = new Vector2(10f, 10f);
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.HomePanel, "a");
        rig.Step();
        // The 10 by 10 size has been replaced by the screen size less 280 in width: 744 by 596.
        Assert.Equal(new Vector2(1024f - 280f, 596f), panel.mainContent!.Rect.Size);

        panel.Close(0f);
        // A marker size: if reopening sized the content again, it would return to 744 by 596 and
        // the last assert would fail.
        panel.mainContent.SizeDelta = new Vector2(10f, 10f);
        rig.Manager.OpenWindow(WindowDataInfo.HomePanel, null, ["b"]);
        rig.Step(2);

        Assert.Equal("show:HomePanel:b", rig.Journal.Last(j => j.StartsWith("show", StringComparison.Ordinal)));
        // A single init entry after two openings shows that the closed instance was used again
        // rather than a new one built.
        Assert.Single(rig.Journal, j => j.StartsWith("init", StringComparison.Ordinal));
        Assert.Equal(new Vector2(10f, 10f), panel.mainContent.Rect.Size);
    }

    [Fact]
    public void A_fade_tween_calls_urcb_after_every_step_then_once_at_the_end_value_right_before_crcb()
    {
        using var rig = new UiRig();
        var target = new SceneObject("Target");
        var calls = new List<string>();
        // Linear easing over 4 frames gives 0.25, 0.5, 0.75 and 1, all exact in binary, so the
        // strings can be compared literally.
        Tween.ValueTo(target, Tween.Hash("from", 0f, "to", 1f, "time", 0.25f, "easeType", EaseType.linear,
            "urcb", (Action<float>)(v => calls.Add($"u{v}")), "crcb", (Action<float>)(v => calls.Add($"c{v}"))));

        // Two frames more than the tween needs, so a repeated completion call would show up.
        // Distinct below folds the end value, which urcb may report twice: for the last step and
        // again just before crcb.
        rig.Step(6);

        // Rising values, the end value last, and the completion call right after it, once.
        Assert.Equal(["u0.25", "u0.5", "u0.75", "u1", "c1"], calls.Distinct());
        Assert.Equal(["u1", "c1"], calls.TakeLast(2));
        Assert.Single(calls, c => c.StartsWith('c'));

        var stopped = new List<string>();
        Tween.ValueTo(target, Tween.Hash("from", 1f, "to", 0f, "time", 0.25f,
            "urcb", (Action<float>)(v => stopped.Add("u")), "crcb", (Action<float>)(v => stopped.Add("c"))));
        // Lets the second tween get under way, so that Stop is tried on a running one. The list is
        // then cleared, and 6 more frames would have brought both updates and completion had it
        // survived.
        rig.Step();
        stopped.Clear();
        Tween.Stop(target);
        rig.Step(6);
        Assert.Empty(stopped);
    }
}

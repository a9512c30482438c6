/*
 * Exercises the reusable mini-game parts: timer and its label, pointer handles, popup, mesh flip,
 * scrolling background and the wait for a mini-game. Tests build small scene objects, let the host
 * advance by frames or seconds, and read back the component state, the log or the recorded draw
 * calls. At the default frame time 64 frames make one second, which is where the frame counts come
 * from. Components that read their fields on being enabled are put together on an inactive object,
 * which is activated once the fields are set.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Quillmere.MinigameBase;
using KitTimer = Quillmere.MinigameBase.Timer;
using KitTimerUI = Quillmere.MinigameBase.TimerUI;

namespace Game.Tests.Classic;

public class KitTests : ClassicRun
{
    private static SceneObject UI(string name, SceneObject? parent = null) => UIObject.Create(name, parent);

    /// <summary>
    /// Position and Delta are written through reflection, so both properties must keep a setter of
    /// some visibility; without one SetValue throws.
    /// </summary>
    private static PointerEventData Pointer(Vector2 position, Vector2 delta)
    {
        var e = new PointerEventData();
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(e, position);
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(e, delta);
        return e;
    }

    [Fact]
    public void The_timer_begins_from_zero_keeps_its_reading_when_paused_and_stops()
    {
        var timer = new SceneObject("T").AddComponent<KitTimer>();
        // Frames that pass before Begin must not count. A frame is 1/64 s, or 156250 ticks, a
        // whole number, so the sums below can be compared exactly.
        Host.Step(10);
        Assert.Equal(TimeSpan.Zero, timer.TimePassed);
        timer.Begin();
        Host.Step(64);
        Assert.Equal(TimeSpan.FromSeconds(1), timer.TimePassed);
        timer.Pause();
        Host.Step(64);
        Assert.Equal(TimeSpan.FromSeconds(1), timer.TimePassed);
        // On the real clock: the game's time scale does not stop it.
        timer.Resume();
        Time.TimeScale = 0f;
        Host.Step(32);
        Assert.Equal(TimeSpan.FromSeconds(1.5), timer.TimePassed);
        // Stop freezes the reading instead of clearing it, at 1.5 s here; it is the next Begin
        // that sets it back to zero.
        timer.Stop();
        Host.Step(32);
        Assert.Equal(TimeSpan.FromSeconds(1.5), timer.TimePassed);
        timer.Begin();
        Assert.Equal(TimeSpan.Zero, timer.TimePassed);
    }

    [Fact]
    public void The_timer_text_shows_one_second_after_a_second_and_starts_again_after_an_hour()
    {
        var o = UI("Clock");
        // The object stays inactive while it is assembled; otherwise the label component would be
        // enabled before it has its text and its start flag.
        o.SetActive(false);
        o.AddComponent<KitTimer>();
        var text = o.AddComponent<Text>();
        var ui = o.AddComponent<KitTimerUI>();
        ui._text = text;
        ui._startOnEnable = true;
        o.SetActive(true);
        Host.Step(63);
        // Nothing is written during the first second, so the text stays empty rather than showing
        // 00:00; it first changes on frame 64.
        Assert.Equal("", text.Value);
        Host.Step(1);
        Assert.Equal("00:01", text.Value);
        Host.Step(64 * 74);
        Assert.Equal("01:15", text.Value);
        // Longer frames keep the hour short to simulate. 75 s have passed, and 3600 - 75 - 2 =
        // 3523 more lead to about 3598 s, or 59:58; the loose prefix leaves room for accumulated
        // rounding.
        Host.FrameTime = 0.1;
        Host.RunSeconds(3600 - 75 - 2);
        Assert.StartsWith("59:5", text.Value);
        // Past the hour the text starts again from 00:00 (the hours are not shown).
        Assert.True(Host.StepUntil(() => text.Value == "00:00", 40));
        Assert.True(Host.StepUntil(() => text.Value == "00:01", 20));
    }

    [Fact]
    public void A_timer_text_without_its_label_or_its_timer_logs_an_error_and_does_nothing()
    {
        using var logs = new LogCapture();
        var o = UI("NoLabel");
        o.SetActive(false);
        var timer = o.AddComponent<KitTimer>();
        o.AddComponent<KitTimerUI>()._startOnEnable = true;
        o.SetActive(true);
        Assert.Contains("缺少用于UITimer的文本对象。", logs.Errors);
        Host.Step(64);
        // The start flag is set, yet without a label the timer is not started at all, so its
        // reading stays at zero after a second.
        Assert.Equal(TimeSpan.Zero, timer.TimePassed);

        var bare = UI("NoTimer");
        bare.SetActive(false);
        var ui = bare.AddComponent<KitTimerUI>();
        ui._text = bare.AddComponent<Text>();
        bare.SetActive(true);
        // The error names both the object and the missing field, so that the faulty scene object
        // can be found from the log.
        Assert.Contains(logs.Errors, e => e.Contains("'NoTimer'") && e.Contains("_timer"));
    }

    [Fact]
    public void A_handle_raises_each_pointer_event_and_is_quiet_without_listeners()
    {
        var handle = UI("H").AddComponent<Handle>();
        var e = Pointer(new Vector2(1, 2), Vector2.Zero);
        handle.OnPointerDown(e); // nobody listens: nothing happens
        var heard = new List<string>();
        // Comparing d with e inside the listener shows that the handle passes on the event data it
        // received.
        handle.PointerDown += d => heard.Add("down" + (d == e));
        handle.PointerUp += d => heard.Add("up" + (d == e));
        handle.Drag += d => heard.Add("drag" + (d == e));
        handle.Exit += d => heard.Add("exit" + (d == e));
        handle.Enter += d => heard.Add("enter" + (d == e));
        handle.Click += d => heard.Add("click" + (d == e));
        handle.OnPointerDown(e);
        handle.OnPointerUp(e);
        handle.OnDrag(e);
        handle.OnPointerExit(e);
        handle.OnPointerEnter(e);
        handle.OnPointerClick(e);
        Assert.Equal(new[] { "downTrue", "upTrue", "dragTrue", "exitTrue", "enterTrue", "clickTrue" }, heard);
    }

    [Fact]
    public void A_move_handle_on_an_overlay_canvas_follows_the_pointers_movement()
    {
        var canvas = UIObject.Create<Canvas>("Canvas");
        var box = UIObject.Create<Image>("Box", canvas.Object);
        var rt = box.Object.Rect()!;
        rt.SizeDelta = new Vector2(100, 100);
        box.Object.AddComponent<MoveHandle>();
        Host.Step(1);
        // Taken before the press, so that the final comparison covers the whole drag, including
        // its first movement.
        var start = rt.Position;
        // A real drag: press on the box (screen centre) and move 40 right, 25 down on the raw pointer.
        Host.Input.PointerPosition = new Vector2(512, 298);
        Host.Input.PressPointer();
        Host.Step(1);
        Host.Input.PointerPosition = new Vector2(552, 323);
        Host.Step(1);
        Host.Input.PointerPosition = new Vector2(562, 333);
        Host.Step(1);
        Host.Input.ReleasePointer();
        Host.Step(1);
        // The pointer went from (512, 298) to (562, 333): 50 right and 35 down. The raw pointer
        // counts y downwards and the position counts it upwards, hence -35. The first 40 by 25
        // pixels are included, so no movement is lost while the drag begins.
        Assert.Equal(start + new Vector3(50, -35, 0), rt.Position);
    }

    [Fact]
    public void A_move_handle_on_a_world_canvas_goes_to_the_point_under_the_pointer()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        var canvas = UIObject.Create<Canvas>("World");
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        var panel = UIObject.Create("Panel", canvas.Object);
        var handle = panel.AddComponent<MoveHandle>();
        Host.Step(1);
        Assert.Same(canvas, handle.CanvasHolder);
        // Depth 2 gives the drag something to preserve: it may change X and Y but must leave Z as
        // it is.
        panel.Rect()!.Position = new Vector3(0, 0, 2);
        // An orthographic size of 5 spans half the screen height, 298 pixels, so one unit is 59.6
        // pixels. The pointer is one unit right of the centre and two below it, with y counted
        // upwards here, which gives (1, -2). The delta of (3, 3) must have no effect, because this
        // mode uses the position.
        handle.OnDrag(Pointer(new Vector2(512 + 59.6f, 298 - 2 * 59.6f), new Vector2(3, 3)));
        var p = panel.Rect()!.Position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(-2f, p.Y, 3);
        Assert.Equal(2f, p.Z, 3);
    }

    [Fact]
    public void A_move_handle_outside_any_canvas_warns_once_and_ignores_drags()
    {
        using var logs = new LogCapture();
        var loose = UI("Loose");
        var handle = loose.AddComponent<MoveHandle>();
        Host.Step(3);
        Assert.Equal(1, logs.Messages.Count(m => m == "控件 'Loose' 不在 Canvas 中。输入可能会被忽略。"));
        var before = loose.Rect()!.Position;
        handle.OnDrag(Pointer(new Vector2(10, 10), new Vector2(30, 30)));
        Host.Step(3);
        Assert.Equal(before, loose.Rect()!.Position);
        // Counting by the start of the text also catches a second warning about this control with
        // a different ending, whether from the drag or from later frames.
        Assert.Equal(1, logs.Messages.Count(m => m.StartsWith("控件 'Loose'")));
    }

    private sealed class Popup
    {
        public GamePopupUI UI = null!;
        public Button Resume = null!, Restart = null!, Home = null!;
        public Text Title = null!, Backdrop = null!;
        public CanvasGroup Group = null!;
    }

    /// <summary>
    /// Builds a complete popup. The root is switched off before GamePopupUI is added, so that the
    /// component finds its buttons, texts and group when it is enabled, which is when it attaches
    /// its button handlers.
    /// </summary>
    private static Popup MakePopup()
    {
        var root = UIObject.Create<Canvas>("Popup").Object;
        var p = new Popup();
        p.Group = root.AddComponent<CanvasGroup>();
        p.Title = UIObject.Create<Text>("Title", root);
        p.Backdrop = UIObject.Create<Text>("Backdrop", root);
        p.Resume = UIObject.Create<Button>("Resume", root);
        p.Restart = UIObject.Create<Button>("Restart", root);
        p.Home = UIObject.Create<Button>("Home", root);
        root.SetActive(false);
        p.UI = root.AddComponent<GamePopupUI>();
        p.UI._titleText = p.Title;
        p.UI._titleBackdropText = p.Backdrop;
        p.UI._resumeButton = p.Resume;
        p.UI._restartButton = p.Restart;
        p.UI._homeButton = p.Home;
        p.UI._canvasGroup = p.Group;
        root.SetActive(true);
        return p;
    }

    [Fact]
    public void The_popups_buttons_are_wired_only_while_it_is_enabled_and_its_titles_are_set_by_name()
    {
        var p = MakePopup();
        var heard = new List<string>();
        p.UI.ResumeButtonPressed += () => heard.Add("resume");
        p.UI.RestartButtonPressed += () => heard.Add("restart");
        p.UI.HomeButtonPressed += () => heard.Add("home");
        p.Resume.Click();
        p.Restart.Click();
        p.Home.Click();
        Assert.Equal(new[] { "resume", "restart", "home" }, heard);
        // Disabling the component detaches it from the buttons although they stay clickable, so
        // the count remains three.
        p.UI.Enabled = false;
        p.Resume.Click();
        Assert.Equal(3, heard.Count);
        p.UI.Enabled = true;
        p.Home.Click();
        Assert.Equal("home", heard[^1]);

        p.UI.SetTitleToPaused();
        // Title and backdrop are separate texts and have to change together.
        Assert.Equal(("游戏已暂停", "游戏已暂停"), (p.Title.Value, p.Backdrop.Value));
        p.UI.SetTitleToFinished();
        Assert.Equal(("游戏结束", "游戏结束"), (p.Title.Value, p.Backdrop.Value));
        p.UI.EnableRestartButton(false);
        Assert.False(p.Restart.Object.ActiveSelf);
        p.UI.EnableRestartButton(true);
        Assert.True(p.Restart.Object.ActiveSelf);
    }

    [Fact]
    public void Show_then_hide_fades_from_the_alpha_of_that_moment()
    {
        var p = MakePopup();
        p.Group.Alpha = 0f;
        p.UI.Show(true);
        // Input is accepted from the moment Show is called and not when the fade ends; hiding
        // blocks it just as early.
        Assert.True(p.Group.Interactable && p.Group.BlocksRaycasts);
        var first = p.UI.ShowAnimation!;
        Host.RunSeconds(0.3);
        // Caught about half way through the fade, so the hide that follows starts from a value
        // that is neither 0 nor 1.
        float mid = p.Group.Alpha;
        Assert.InRange(mid, 0.4f, 0.6f);
        p.UI.Show(false);
        // The running fade is ended before the new one begins, otherwise two animations would
        // write the same alpha. Ending it must not jump to its target of 1, which the first value
        // in seen checks.
        Assert.True(first.IsDone);
        Assert.False(p.Group.Interactable || p.Group.BlocksRaycasts);
        var seen = new List<float>();
        // 45 frames are about 0.7 s, enough for the fade to finish. Its first frame still shows
        // the starting alpha; from there the values may only fall or stay equal, down to exactly
        // 0.
        for (int i = 0; i < 45; i++)
        {
            Host.Step(1);
            seen.Add(p.Group.Alpha);
        }
        Assert.Equal(mid, seen[0], 4);
        Assert.All(seen.Zip(seen.Skip(1)), s => Assert.True(s.Second <= s.First));
        Assert.Equal(0f, p.Group.Alpha);

        p.UI.Show(true);
        Host.RunSeconds(1);
        Assert.Equal(1f, p.Group.Alpha);
    }

    [Fact]
    public void A_popup_missing_its_group_logs_the_field_and_shows_nothing()
    {
        using var logs = new LogCapture();
        var p = MakePopup();
        // Removed after the popup was enabled, so it is Show itself that has to notice the gap,
        // log it and return without creating an animation.
        p.UI._canvasGroup = null;
        p.UI.Show(true);
        Assert.Null(p.UI.ShowAnimation);
        Assert.Contains(logs.Errors, e => e.Contains("'Popup'") && e.Contains("_canvasGroup"));
    }

    /// <summary>
    /// An entry is an index into the four corners. Under CLOCKWISE, for example, the bottom-left
    /// vertex moves to corner 1, the top-left one. Both flips combined equal a half turn, and 0
    /// leaves the vertices in place.
    /// </summary>
    public static TheoryData<FlipType, int[]> Flips() => new()
    {
        // Which original corner each vertex (bottom-left, top-left, top-right, bottom-right) stands on afterwards.
        { FlipType.FLIP_Y, [1, 0, 3, 2] },
        { FlipType.FLIP_X, [3, 2, 1, 0] },
        { FlipType.CLOCKWISE, [1, 2, 3, 0] },
        { FlipType.COUNTER_CLOCKWISE, [3, 0, 1, 2] },
        { FlipType.FLIP_X | FlipType.FLIP_Y, [2, 3, 0, 1] },
        { (FlipType)0, [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void A_flip_moves_the_vertex_positions_and_keeps_their_texture_points(FlipType flip, int[] corners)
    {
        var canvas = UIObject.Create<Canvas>("Canvas");
        var img = UIObject.Create<Image>("Pic", canvas.Object);
        img.Object.Rect()!.SizeDelta = new Vector2(100, 60);
        img.Sprite = new Sprite(new SpriteTexture(2, 2, new byte[16]), new RectF(0, 0, 2, 2), "pic");
        Host.Renderer.Recording = true;
        Host.Step(1);
        // The unflipped picture goes out as a plain texture call; its rectangle is the reference
        // for the corners.
        var plain = Host.Renderer.Calls.Single(c => c.Kind == DrawCallKind.Texture);
        // The plain quad's corners on screen (y down): bottom-left, top-left, top-right, bottom-right.
        var r = plain.Rect;
        var quad = new[] { new Vector2(r.X, r.Bottom), new Vector2(r.X, r.Y), new Vector2(r.Right, r.Y), new Vector2(r.Right, r.Bottom) };

        img.Object.AddComponent<UIFlip>()._flipType = flip;
        Host.Step(1);
        // With the component attached the picture is drawn as a polygon, even for the flip value
        // 0, so the kind of call differs from the first frame.
        var drawn = Host.Renderer.Calls.Single(c => c.Kind == DrawCallKind.TexturedPolygon);
        Assert.Equal(corners.Select(i => quad[i]), drawn.Points!);
        // The texture points stay with their vertices in the original order. Moving these along
        // with the positions would cancel the flip.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) }, drawn.Uvs!);
    }

    [Fact]
    public void A_flip_leaves_a_mesh_of_fewer_than_four_vertices_alone()
    {
        var flip = UI("F").AddComponent<UIFlip>();
        // Both flags would rearrange a quad; a mesh of three vertices has no fourth corner to swap
        // with and must come back as it was.
        flip._flipType = FlipType.FLIP_X | FlipType.CLOCKWISE;
        var three = new List<UIVertex> { new(Vector3.Zero, Color.White, Vector2.Zero), new(Vector3.UnitX, Color.White, Vector2.One), new(Vector3.UnitY, Color.White, Vector2.UnitX) };
        var copy = three.ToList();
        flip.ModifyMesh(three);
        Assert.Equal(copy, three);
    }

    /// <summary>
    /// The factors apply to the texture rectangle: EAST lowers its X and SOUTH raises its Y.
    /// Diagonals run at full speed on both axes rather than being normalised, and an undefined
    /// value such as 8 does not move it.
    /// </summary>
    public static TheoryData<PatternDirection, float, float> Directions() => new()
    {
        { PatternDirection.NORTH, 0f, -1f },
        { PatternDirection.EAST, -1f, 0f },
        { PatternDirection.SOUTH, 0f, 1f },
        { PatternDirection.WEST, 1f, 0f },
        { PatternDirection.NORTHEAST, -1f, -1f },
        { PatternDirection.NORTHWEST, 1f, -1f },
        { PatternDirection.SOUTHEAST, -1f, 1f },
        { PatternDirection.SOUTHWEST, 1f, 1f },
        { (PatternDirection)8, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_background_mover_scrolls_the_texture_rectangle_without_bound(PatternDirection direction, float dx, float dy)
    {
        var canvas = UIObject.Create<Canvas>("Canvas");
        var raw = UIObject.Create<RawImage>("Pattern", canvas.Object);
        raw.UvRect = new RectF(0.25f, 0.5f, 3f, 2f);
        var mover = raw.Object.AddComponent<BackgroundMover>();
        mover._pattern = raw;
        mover._speed = 2f;
        mover._patternDirection = direction;
        // At speed 2 this is 20 units per moving axis. For EAST, X goes from 0.25 to -19.75 and is
        // not folded back into 0 to 1.
        Host.RunSeconds(10);
        // 2 units a second for 10 s: far past the texture's edge, the size unchanged.
        Assert.Equal(0.25f + 20f * dx, raw.UvRect.X, 3);
        Assert.Equal(0.5f + 20f * dy, raw.UvRect.Y, 3);
        Assert.Equal((3f, 2f), (raw.UvRect.Width, raw.UvRect.Height));
    }

    /// <summary>
    /// The smallest mini-game that can be waited for: active from the start and ended by
    /// ForceFinish, with pausing left without effect.
    /// </summary>
    private sealed class Game : IMinigame
    {
        public bool IsPaused => false;
        public bool IsGameActive { get; set; } = true;
        public void Pause() { }
        public void Continue() { }
        public void ForceFinish() => IsGameActive = false;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 means the routine is still waiting; afterwards it holds the number of the frame in
        /// which the wait ended.
        /// </summary>
        public long EndedAt = -1;

        public IEnumerator WaitFor(IMinigame game)
        {
            yield return new WaitForMinigame(game);
            EndedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_waits_for_a_mini_game_until_it_is_finished()
    {
        var game = new Game();
        var waiter = new SceneObject("W").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitFor(game));
        Host.Step(30);
        Assert.Equal(-1, waiter.EndedAt);
        game.ForceFinish();
        Host.Step(1);
        // The routine goes on in the very next frame after the game ends, not one later.
        Assert.Equal(Time.FrameCount, waiter.EndedAt);

        // The classic game's manager is such a mini-game.
        var manager = new SceneObject("M").AddComponent<Quillmere.Snake.SnakeManager>();
        // The manager starts its game in this frame. The wait has to begin after it, because a
        // game that is not yet active would look finished.
        Host.Step(1);
        var second = new SceneObject("W2").AddComponent<Waiter>();
        second.StartRoutine(second.WaitFor(manager));
        Host.Step(10);
        Assert.Equal(-1, second.EndedAt);
        manager.ForceFinish();
        Host.Step(1);
        Assert.NotEqual(-1, second.EndedAt);

        // The null check runs in the constructor, so a mistake shows where the wait is created and
        // not later inside the routine.
        Assert.Throws<ArgumentNullException>(() => new WaitForMinigame(null!));
    }
}

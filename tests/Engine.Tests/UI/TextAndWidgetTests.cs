/*
 * Checks text layout, the interactive widgets, the animator and materials, mostly through a
 * UIFixture whose host is stepped by hand. Input is queued or clicked first and takes effect in
 * the frames stepped afterwards, so the order of input, step and assertion matters. Expected text
 * positions rest on the headless backend's fixed character widths. The last two classes look at
 * when a label is laid out: one requires repeated changes to allocate nothing, the other swaps in
 * its own backend to show that a changed glyph version forces a new layout.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextAndWidgetTests
{
    /// <summary>
    /// A dash marks a property the run leaves unset. Six-digit colours gain an alpha of FF, and a
    /// nested tag keeps what the outer one set, as with size 20 on the blue run. A closing tag
    /// without an opening one, an unreadable colour and loose angle brackets stay in the text as
    /// written.
    /// </summary>
    public static TheoryData<string, string[]> RichCases => new()
    {
        // text -> runs as "text|colour|size|bold"
        { "plain", new[] { "plain|-|-|False" } },
        { "a<color=#FF0000>b</color>c", new[] { "a|-|-|False", "b|FF0000FF|-|False", "c|-|-|False" } },
        { "<color=#FFEB04FF>warn</color>", new[] { "warn|FFEB04FF|-|False" } },
        { "<color=#00FF0080><b>x</b></color>", new[] { "x|00FF0080|-|True" } },
        { "<size=20>big<color=#0000FF>blue</color></size>", new[] { "big|-|20|False", "blue|0000FFFF|20|False" } },
        { "a</color>b", new[] { "a</color>b|-|-|False" } },
        { "<color=nope>x</color>", new[] { "<color=nope>x</color>|-|-|False" } },
        { "1 < 2 > 0", new[] { "1 < 2 > 0|-|-|False" } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_splits_into_runs_by_colour_size_and_weight_and_leaves_unknown_tags(string text, string[] expected)
    {
        // Runs are flattened to strings so that a failure shows the whole difference. The size is
        // written in the invariant culture so the result does not depend on the machine's
        // settings.
        var runs = RichText.Parse(text).Select(r =>
            $"{r.Text}|{(r.Color is { } c ? $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}" : "-")}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}|{r.Bold}");
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_label_wraps_within_its_width_aligns_its_lines_and_draws_coloured_runs()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        // The headless backend measures Latin characters at 0.55 × size: 11 pixels at size 20.
        var label = UIObject.Create<Text>("Label", ui.Root);
        UIFixture.Place(label.Object, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        label.FontSize = 20;
        label.Value = "abc def <color=#FF0000>ghi</color>";
        // The tags take no room: the visible text is 11 characters or 121 pixels, too wide for
        // 100, so it breaks at the last blank that fits. That blank stays at the end of the first
        // line.
        Assert.Equal(new[] { "abc def ", "ghi" }, label.Lines);
        // The preferred width is that of the unwrapped text, whereas the preferred height counts
        // the two wrapped lines of 20.
        Assert.Equal(11 * 11f, label.PreferredWidth, 3);
        Assert.Equal(40f, label.PreferredHeight);

        label.Alignment = TextAnchor.MiddleCenter;
        ui.Host.Step();
        var texts = ui.Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Text).ToList();
        // Words of one look on a line are drawn in one call, the blank between them included; the trailing
        // blank is not drawn.
        Assert.Equal(new[] { "abc def", "ghi" }, texts.Select(t => t.Text));
        // Line one is 7 characters wide (77 px) centred in 100 px; the block of 40 px is centred in 100 px.
        Assert.Equal(new RectF(462 + 11.5f, 248 + 30, 77, 20), texts[0].Rect);
        Assert.Equal(Color.Red, texts[1].Color);
        // The second line is centred on its own width, three characters or 33 pixels, and not on
        // the width of the block.
        Assert.Equal(462 + (100 - 33) / 2f, texts[1].Rect.X, 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits_and_the_font_can_be_switched()
    {
        using var ui = new UIFixture();
        var label = UIObject.Create<Text>("Label", ui.Root);
        UIFixture.Place(label.Object, new Vector2(0.5f, 0.5f), new Vector2(110, 30), Vector2.Zero);
        label.Value = "abcdefghij";
        label.ResizeTextForBestFit = true;
        label.MinFontSize = 5;
        // Height alone would allow size 30, so the width is the limit that decides, and the answer
        // lies inside the range of 5 to 40.
        label.MaxFontSize = 40;
        // 10 characters × 0.55 × size ≤ 110 and one line of size ≤ 30: size 20.
        Assert.Equal(20f, label.DrawnFontSize);

        Assert.Same(Font.Default, label.Font);
        var heavy = new Font("Fonts/GenJyuuGothic-Heavy");
        label.Font = heavy;
        Assert.Equal("Fonts/GenJyuuGothic-Heavy", label.Font.Name);
    }

    [Fact]
    public void Cjk_text_breaks_between_characters()
    {
        using var ui = new UIFixture();
        var label = UIObject.Create<Text>("Label", ui.Root);
        UIFixture.Place(label.Object, new Vector2(0.5f, 0.5f), new Vector2(45, 100), Vector2.Zero);
        label.FontSize = 20;
        label.Value = "使用中使用";
        // There is no blank to break at. Two characters fit into 45 pixels and a third does not,
        // so the five split into two, two and one.
        Assert.Equal(new[] { "使用", "中使", "用" }, label.Lines);
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_focused_and_submits_on_return()
    {
        using var ui = new UIFixture();
        var box = ui.Box("Cmd", ui.Root, 0, 0, 300, 30);
        var field = box.Object.AddComponent<InputField>();
        var label = UIObject.Create<Text>("Text", box.Object);
        field.TextComponent = label;
        var placeholder = UIObject.Create<Text>("Placeholder", box.Object);
        field.Placeholder = placeholder;
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        ui.Host.Step();

        // Text typed without focus is dropped, not kept for later: the value read after focusing
        // has no trace of it.
        ui.Host.Input.Type("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Value);
        Assert.True(placeholder.Enabled);

        // The box is centred on the screen, so this point hits it. Click also steps two frames, so
        // the focus is already set when it returns.
        ui.Click(new Vector2(512, 298));
        Assert.True(field.IsFocused);
        ui.Host.Input.Type("shox");
        ui.Host.Step();
        // One press must delete exactly one character, although two frames run: "shox" becomes
        // "sho", and the "w" typed next completes "show".
        ui.Host.Input.Hold(KeyCode.Backspace, 1);
        ui.Host.Step(2);
        ui.Host.Input.Type("w");
        ui.Host.Step();
        Assert.Equal("show", field.Value);
        Assert.Equal("show", label.Value);
        Assert.False(placeholder.Enabled);

        // The caret moves from the end to just before the "w", so the "X" goes in there and is not
        // appended.
        ui.Host.Input.Hold(KeyCode.LeftArrow, 1);
        ui.Host.Step(2);
        ui.Host.Input.Type("X");
        ui.Host.Step();
        Assert.Equal("shoXw", field.Value);

        ui.Host.Input.Hold(KeyCode.Return, 1);
        ui.Host.Step(2);
        // Return reports the value once, even over two frames, and gives up the focus.
        Assert.Equal(new[] { "shoXw" }, submitted);
        Assert.False(field.IsFocused);

        field.ActivateInputField();
        Assert.True(field.IsFocused);
        // The box covers x 362 to 662 and y 283 to 313, so this click falls outside it and takes
        // the focus away.
        ui.Click(new Vector2(5, 5));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UIFixture();
        var group = ui.Root.AddComponent<ToggleGroup>();
        var a = ui.Box("A", ui.Root, -100, 0, 50, 50).Object.AddComponent<Toggle>();
        var b = ui.Box("B", ui.Root, 100, 0, 50, 50).Object.AddComponent<Toggle>();
        var mark = UIObject.Create<Image>("Check", b.Object);
        b.Graphic = mark;
        a.Group = group;
        b.Group = group;
        // Switched on before the listeners are added, so this change stays out of the recorded
        // list.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a:" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b:" + v));
        // The graphic follows the toggle's state, so the mark is hidden while b is off.
        Assert.False(mark.Enabled);

        // Box b sits 100 units right of the screen's centre: 512 + 100 = 612.
        ui.Click(new Vector2(612, 298));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(mark.Enabled);
        // The others turn off before the new one reports.
        Assert.Equal(new[] { "a:False", "b:True" }, changes);

        // The last toggle on cannot be switched off unless the group allows it.
        ui.Click(new Vector2(612, 298));
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        ui.Click(new Vector2(612, 298));
        Assert.False(b.IsOn);
    }

    [Fact]
    public void The_animator_plays_states_by_name_on_game_time_and_holds_the_end_of_a_one_shot_state()
    {
        using var ui = new UIFixture();
        var panel = UIObject.Create("Panel", ui.Root);
        var content = UIObject.Create("Content", panel);
        var group = content.AddComponent<CanvasGroup>();
        var controller = new AnimatorController();
        // Both tracks run over the half second of the state. The first fades the child called
        // Content, the second scales the panel that carries the animator. Next names the state
        // that follows when the time is up.
        var show = controller.AddState("OnShow", 0.5f);
        show.Track("Content", AnimatedProperty.CanvasGroupAlpha).Key(0f, 0f).Key(0.5f, 1f);
        show.Track("", AnimatedProperty.LocalScale).Key(0f, new Vector3(0.5f)).Key(0.5f, Vector3.One);
        show.Next = "Idle";
        var steps = new List<float>();
        controller.AddState("Idle", 1f, loop: true, step: (_, n) => steps.Add(n));
        var animator = panel.AddComponent<Animator>();
        animator.Controller = controller;

        animator.Play("OnShow");
        // Play applies the first keys at once, without waiting for a frame.
        Assert.Equal(0f, group.Alpha);
        ui.Host.RunSeconds(0.25);
        Assert.Equal(0.5f, group.Alpha, 3);
        // Halfway between 0.5 and 1 the scale is 0.75.
        Assert.Equal(0.75f, panel.Transform.LocalScale.X, 3);
        Assert.True(animator.GetCurrentState().IsName("OnShow"));
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 3);

        // With the scale at 0 a second of host time adds no game time, so the animation must stand
        // still. The scale is static and not part of the animator, so it has to go back to 1
        // before the second half can play.
        Time.TimeScale = 0f;
        ui.Host.RunSeconds(1);
        Assert.Equal(0.5f, group.Alpha, 3);
        Time.TimeScale = 1f;

        ui.Host.RunSeconds(0.25);
        // The state has used up its 0.5 seconds and moved on to Idle. Idle has no track for the
        // alpha, so the last value, 1, remains.
        Assert.Equal(1f, group.Alpha);
        Assert.True(animator.GetCurrentState().IsName("Idle"));
        ui.Host.RunSeconds(0.5);
        Assert.NotEmpty(steps);

        // An unknown name leaves the current state playing.
        animator.Play("Missing");
        Assert.True(animator.GetCurrentState().IsName("Idle"));
    }

    [Fact]
    public void A_material_keeps_named_floats_and_texture_offsets_shift_the_picture()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var mat = new Material("UI/Default");
        Assert.Equal(0f, mat.GetFloat("_Distance"));
        mat.SetFloat("_Distance", 0.5f);
        // The copy constructor takes over the floats that were set; a float that was never set
        // reads as 0, as checked above.
        Assert.Equal(0.5f, new Material(mat).GetFloat("_Distance"));

        var img = ui.Box("Road", ui.Root, 0, 0, 100, 100);
        img.Sprite = SpriteGenerator.Gradient(64, 32, Color.White, Color.Black, vertical: false);
        img.Material = mat;
        // The offset is set after the material was assigned, and still shows up because the image
        // uses this same material. A quarter of the 64 pixel width moves the source by 16; its
        // size stays 64 x 32.
        mat.MainTextureOffset = new Vector2(0.25f, 0f);
        ui.Host.Step();
        Assert.Equal(new RectF(16, 0, 64, 32), Assert.Single(ui.Host.Renderer.Calls).Source);
    }
}

public class LabelCostTests
{
    [Fact]
    public void A_changed_plain_label_is_laid_out_again_without_garbage_and_drawn_in_one_call()
    {
        using var ui = new UIFixture();
        var label = UIObject.Create<Text>("Score", ui.Root);
        UIFixture.Place(label.Object, new Vector2(0.5f, 0.5f), new Vector2(300, 40), Vector2.Zero);
        var scores = new[] { "Score 10", "Score 20", "Score 30 of 40", "得分 50" };
        // The first rounds are a warm-up: one-time allocations for these strings must be over
        // before counting starts. Eight steps go through the four texts twice.
        for (int i = 0; i < 8; i++)
        {
            label.Value = scores[i % scores.Length];
            ui.Host.Step();
        }
        // The counter covers the current thread only, so it measures what happens in the setter
        // and the steps called here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The same ready-made strings are used again, so the loop itself builds no text that would
        // spoil the count.
        for (int i = 0; i < 8; i++)
        {
            label.Value = scores[i % scores.Length];
            ui.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Recording starts after the measurement so that storing the calls cannot add to it.
        ui.Host.Renderer.Recording = true;
        label.Value = "Score 30 of 40";
        ui.Host.Step();
        // The four words share one look and one line, so they arrive as a single call with their
        // blanks.
        Assert.Equal(new[] { "Score 30 of 40" }, ui.Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Text).Select(c => c.Text));
    }
}

public class LabelGlyphTests
{
    /// <summary>Measures like the null backend, but a character counts double once the atlas has "grown".</summary>
    private sealed class GrowingBackend : IRenderBackend
    {
        /// <summary>
        /// Supplies the screen size, texture handles and basic text measurements; the drawing
        /// methods below do nothing because the test only reads a measured width.
        /// </summary>
        private readonly NullRenderBackend inner = new();
        /// <summary>
        /// Raised by the test to signal that the glyphs have changed. Any value above 0 doubles the
        /// measured widths.
        /// </summary>
        public int GlyphVersion { get; set; }
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public void BeginFrame(Color clear) => inner.BeginFrame(clear);
        public void EndFrame() => inner.EndFrame();
        public void FillRect(RectF rect, Color color) { }
        public void DrawRectOutline(RectF rect, float thickness, Color color) { }
        public void FillCircle(Vector2 centre, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);
        public void DestroyTexture(TextureHandle texture) { }
        public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color) { }
        /// <summary>
        /// Goes through the span overload, so the doubling is applied in one place and only once.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => MeasureText(text.AsSpan(), fontSize);
        /// <summary>
        /// Only the width is doubled; the height stays as the inner backend measured it.
        /// </summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => inner.MeasureText(text, fontSize) * new Vector2(GlyphVersion > 0 ? 2 : 1, 1);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void Labels_lay_out_again_when_the_atlas_gains_glyphs()
    {
        var backend = new GrowingBackend();
        // UIFixture offers no way to pass a backend, so the host, scene and canvas are set up by
        // hand here.
        using var host = new Engine.Hosting.HeadlessHost(s => s.Renderer = backend);
        host.Runtime.RegisterScene("Empty", _ => { });
        host.Start("Empty");
        var canvas = UIObject.Create<Canvas>("Canvas");
        var label = UIObject.Create<Text>("Name", canvas.Object);
        label.Value = "名字";
        host.Step();
        float before = label.PreferredWidth;
        // The text, font and size stay the same, so the new version is the only reason for the
        // label to measure itself again. Had it kept its earlier layout, the width would not have
        // doubled.
        backend.GlyphVersion = 1;
        host.Step();
        Assert.Equal(before * 2, label.PreferredWidth, 3);
    }
}

/*
 * Checks which graphic the pointer finds, which pointer events follow, and what the renderer is
 * asked to draw. Tests build boxes on a UIFixture, mostly at the screen centre, then either
 * raycast at a point or step a frame and read the recorded draw calls. Hit order and draw order
 * mirror each other: what is drawn last is hit first. Expected rectangles are in screen pixels
 * with y down and follow from the centre (512, 298) and the box size. A recording holds the calls
 * of the latest frame, so each step can be checked by itself.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestAndDrawTests
{
    /// <summary>
    /// A box placed with offset 0, 0 is centred here, so a 100 x 100 box covers x 462 to 562 and y
    /// 248 to 348.
    /// </summary>
    private static readonly Vector2 Centre = new(512, 298);

    /// <summary>
    /// Gives null when nothing lies under the point, which tests use to assert a miss.
    /// </summary>
    private static string? Hit(UIFixture ui, Vector2 p) => InterfaceSystem.Current.RaycastNow(p)?.Object.Name;

    [Fact]
    public void The_topmost_graphic_is_hit_later_siblings_first_and_higher_canvases_before_lower()
    {
        using var ui = new UIFixture();
        ui.Box("Back", ui.Root, 0, 0, 300, 300);
        var front = ui.Box("Front", ui.Root, 0, 0, 100, 100);
        Assert.Equal("Front", Hit(ui, Centre));
        // 120 to the right is outside Front, which reaches 50 from the centre, but inside Back,
        // which reaches 150.
        Assert.Equal("Back", Hit(ui, Centre + new Vector2(120, 0)));

        // The first sibling is drawn first and so lies beneath the others; Back now covers Front.
        front.Object.SetAsFirstSibling();
        Assert.Equal("Back", Hit(ui, Centre));

        // A canvas created later but with a lower order stays below; raising its order puts it on top.
        var other = UIObject.Create<Canvas>("Popup");
        other.SortingOrder = -1;
        ui.Box("PopupBox", other.Object, 0, 0, 50, 50);
        Assert.Equal("Back", Hit(ui, Centre));
        other.SortingOrder = 30;
        Assert.Equal("PopupBox", Hit(ui, Centre));
        // The corner lies outside all the boxes, so no canvas may report a hit there.
        Assert.Null(Hit(ui, new Vector2(5, 5)));
    }

    [Fact]
    public void A_canvas_moved_under_another_of_the_same_order_is_hit_and_drawn_above_its_new_parent()
    {
        using var ui = new UIFixture();
        var first = UIObject.Create<Canvas>("First");
        ui.Box("FirstBox", first.Object, 0, 0, 50, 50);
        var second = UIObject.Create<Canvas>("Second");
        ui.Box("SecondBox", second.Object, 0, 0, 50, 50);
        Assert.Equal("SecondBox", Hit(ui, Centre));

        // Both canvases have the same order, so Second won by being created later. As a child of
        // Second, First must now come after it. Keeping the world pose leaves FirstBox under the
        // centre point.
        first.Object.SetParent(second.Object, keepWorldPose: true);

        Assert.Equal("FirstBox", Hit(ui, Centre));
    }

    [Fact]
    public void Non_blocking_groups_non_targets_inactive_objects_and_masks_let_the_pointer_through()
    {
        using var ui = new UIFixture();
        ui.Box("Back", ui.Root, 0, 0, 400, 400);
        var group = UIObject.Create("Group", ui.Root);
        UIFixture.Place(group, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        var cg = group.AddComponent<CanvasGroup>();
        var inGroup = ui.Box("InGroup", group, 0, 0, 100, 100);
        Assert.Equal("InGroup", Hit(ui, Centre));

        // Each obstacle is lifted again before the next is tried, so every "Back" result below has
        // a single cause.
        cg.BlocksRaycasts = false;
        Assert.Equal("Back", Hit(ui, Centre));
        cg.BlocksRaycasts = true;

        inGroup.RaycastTarget = false;
        Assert.Equal("Back", Hit(ui, Centre));
        inGroup.RaycastTarget = true;

        group.SetActive(false);
        Assert.Equal("Back", Hit(ui, Centre));
        group.SetActive(true);

        // A mask 100 x 100 cuts away the part of a wide child outside it.
        var masked = ui.Box("Masked", ui.Root, 0, 0, 100, 100);
        masked.Object.AddComponent<RectMask2D>();
        // With the mask's own graphic out of the way, a hit can come from Wide or from Back, which
        // tells whether the mask let the point through.
        masked.RaycastTarget = false;
        ui.Box("Wide", masked.Object, 0, 0, 300, 20);
        Assert.Equal("Wide", Hit(ui, Centre));
        // Wide reaches 150 from the centre but the mask 50, so at 120 the child is cut away and
        // the pointer falls to Back.
        Assert.Equal("Back", Hit(ui, Centre + new Vector2(120, 0)));
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_stops_clicks_but_still_blocks()
    {
        using var ui = new UIFixture();
        var group = UIObject.Create("Group", ui.Root);
        UIFixture.Place(group, new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        var cg = group.AddComponent<CanvasGroup>();
        var button = ui.Box("Button", group, 0, 0, 100, 100).Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button's own Interactable is left alone: the state comes down from the group, and
        // must show in IsInteractable, in the visual and in the ignored click.
        cg.Interactable = false;
        ui.Click(Centre);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionVisual.Disabled, button.CurrentVisual);
        cg.Interactable = true;
        ui.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_exit_down_up_and_click_arrive_in_order_and_a_release_elsewhere_is_no_click()
    {
        using var ui = new UIFixture();
        var img = ui.Box("Target", ui.Root, 0, 0, 100, 100);
        var rec = img.Object.AddComponent<PointerRecorder>();
        // Moving the pointer in a frame of its own puts "enter" ahead of the press.
        ui.Host.Input.PointerPosition = ui.Raw(Centre);
        ui.Host.Step();
        ui.Click(Centre);
        ui.Host.Input.PointerPosition = ui.Raw(new Vector2(5, 5));
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Events);

        rec.Events.Clear();
        ui.Host.Input.PointerPosition = ui.Raw(Centre);
        // Move and press fall in the same frame here, yet "enter" must still come before "down".
        ui.Host.Input.PressPointer();
        ui.Host.Step();
        ui.Host.Input.PointerPosition = ui.Raw(new Vector2(5, 5));
        // The pointer leaves and is released in one frame. The pressed object still gets its "up",
        // after "exit", but no "click", because the release was not over it.
        ui.Host.Input.ReleasePointer();
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, rec.Events);
    }

    /// <summary>
    /// Writes the events into one list as they arrive, so a single comparison checks both their
    /// order and that none is extra.
    /// </summary>
    private sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void Drawing_follows_canvas_order_and_hierarchy_and_group_alpha_multiplies_colour_alpha()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var top = UIObject.Create<Canvas>("Top");
        top.SortingOrder = 5;
        // Created before A and B but on a canvas of order 5, so its fill must come last.
        ui.Box("OnTop", top.Object, 0, 0, 10, 10).Color = Color.Red;
        var a = ui.Box("A", ui.Root, 0, 0, 20, 20);
        a.Color = new Color(0, 1, 0, 0.8f);
        // The group's 0.5 multiplies A's own alpha of 0.8 to 0.4. B is a child of A, so its alpha
        // of 1 becomes 0.5.
        a.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Box("B", a.Object, 0, 0, 30, 30).Color = Color.Blue;
        ui.Box("Hidden", ui.Root, 0, 0, 30, 30).Color = Color.Clear;
        ui.Host.Step();

        var fills = ui.Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.FillRect).ToList();
        // Four boxes exist, but the one coloured Clear must produce no call.
        Assert.Equal(3, fills.Count);
        // The 20 x 20 box around (512, 298) starts at 512 - 10 and 298 - 10.
        Assert.Equal(new RectF(502, 288, 20, 20), fills[0].Rect);
        Assert.Equal(0.4f, fills[0].Color.a, 5);
        Assert.Equal(new Color(0, 0, 1, 0.5f), fills[1].Color);
        Assert.Equal(Color.Red, fills[2].Color);
    }

    [Fact]
    public void Radial_fill_draws_nothing_at_zero_a_fan_part_way_and_the_whole_picture_when_full()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var img = ui.Box("Ring", ui.Root, 0, 0, 100, 100);
        img.Sprite = SpriteGenerator.Ring(64, 8, Color.White);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = (int)Origin360.Top;

        img.FillAmount = 0f;
        ui.Host.Step();
        Assert.Empty(ui.Host.Renderer.Calls);

        // A quarter turn from the top ends at the right middle, so the fan needs the centre, two
        // edge points and the corner between them.
        img.FillAmount = 0.25f;
        ui.Host.Step();
        var fan = Assert.Single(ui.Host.Renderer.Calls);
        Assert.Equal(DrawCallKind.TexturedPolygon, fan.Kind);
        // Centre, top middle, top-right corner, right middle (screen pixels, y down).
        Assert.Equal(new[] { new Vector2(512, 298), new Vector2(512, 248), new Vector2(562, 248), new Vector2(562, 298) }, fan.Points);

        img.FillAmount = 1f;
        ui.Host.Step();
        var full = Assert.Single(ui.Host.Renderer.Calls);
        // A full ring goes out as an ordinary texture call rather than as a polygon with all four
        // corners.
        Assert.Equal(DrawCallKind.Texture, full.Kind);
        Assert.Equal(new RectF(462, 248, 100, 100), full.Rect);
    }

    /// <summary>
    /// The outline starts at the centre, then goes to the origin's edge point, the corners swept
    /// over and the end point. An eighth turn anticlockwise from the right ends exactly on the
    /// top-right corner, which must appear once, so three points result. A full turn returns to its
    /// first edge point and has seven.
    /// </summary>
    [Theory]
    // amount, origin, clockwise -> expected points as fractions of a unit rectangle (x, y up)
    [InlineData(0.25f, Origin360.Top, true, new[] { 0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(0.25f, Origin360.Bottom, false, new[] { 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 1f, 0.5f })]
    [InlineData(0.125f, Origin360.Right, false, new[] { 0.5f, 0.5f, 1f, 0.5f, 1f, 1f })]
    [InlineData(0.5f, Origin360.Left, true, new[] { 0.5f, 0.5f, 0f, 0.5f, 0f, 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(1f, Origin360.Bottom, true, new[] { 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f, 0.5f, 0f })]
    public void Radial_fill_outline_passes_the_corners_in_sweep_order(float amount, Origin360 origin, bool clockwise, float[] expected)
    {
        // The longest outline here has seven points, so eight places are enough; the method fills
        // the span and returns how many it used.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = Image.BuildRadial360(new Rect(0, 0, 1, 1), amount, origin, clockwise, pts);
        var flat = new List<float>();
        // Rounding removes small float errors, so the flat list can be compared exactly.
        for (int i = 0; i < n; i++) { flat.Add(MathF.Round(pts[i].X, 4)); flat.Add(MathF.Round(pts[i].Y, 4)); }
        Assert.Equal(expected, flat);
        // An amount of zero gives no points at all, not even the centre.
        Assert.Equal(0, Image.BuildRadial360(new Rect(0, 0, 1, 1), 0f, origin, clockwise, pts));
    }

    [Fact]
    public void A_horizontal_fill_crops_the_rectangle_and_the_picture_from_its_origin()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var bar = ui.Box("Bar", ui.Root, 0, 0, 200, 20);
        bar.Sprite = SpriteGenerator.Solid(100, 10, Color.White);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        ui.Host.Step();
        var call = Assert.Single(ui.Host.Renderer.Calls);
        // The bar covers x 412 to 612, and a quarter of its 200 is 50. The picture is cropped by
        // the same share, 25 of its 100 pixels, so it is cut and not squeezed.
        Assert.Equal(new RectF(412, 288, 50, 20), call.Rect);
        Assert.Equal(new RectF(0, 0, 25, 10), call.Source);

        bar.FillOrigin = (int)OriginHorizontal.Right;
        ui.Host.Step();
        call = Assert.Single(ui.Host.Renderer.Calls);
        // From the right the strip starts at 612 - 50 = 562, and its source at 100 - 25 = 75.
        Assert.Equal(new RectF(562, 288, 50, 20), call.Rect);
        Assert.Equal(new RectF(75, 0, 25, 10), call.Source);
    }

    [Fact]
    public void A_grey_material_draws_from_a_greyscale_texture_and_greys_the_colour()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var img = ui.Box("Icon", ui.Root, 0, 0, 10, 10);
        img.Sprite = SpriteGenerator.Solid(4, 4, Color.Red);
        // Sprite and tint are both pure red, so the texture and the colour can each be seen to
        // turn grey.
        img.Color = new Color(1, 0, 0, 1);
        ui.Host.Step();
        var normal = Assert.Single(ui.Host.Renderer.Calls);

        img.Material = new Material(Shader.Find("UI/Gray"));
        ui.Host.Step();
        var grey = Assert.Single(ui.Host.Renderer.Calls);
        Assert.NotEqual(normal.Texture, grey.Texture);
        Assert.Equal(grey.Color.r, grey.Color.g);
        // With green and blue at 0, the grey level is the red weight alone, 0.299.
        Assert.Equal(0.299f, grey.Color.r, 3);

        img.Material = img.DefaultMaterial;
        ui.Host.Step();
        // Going back to the default material must select the very texture used before, not a new
        // copy.
        Assert.Equal(normal.Texture, Assert.Single(ui.Host.Renderer.Calls).Texture);
    }
}

/*
 * Checks the arithmetic that turns anchors, pivot, size and position into rectangles, by comparing
 * results with numbers worked out for a 1024 x 596 screen. The tests start their own UIFixture,
 * build a few objects under its root canvas, set layout values and read back rectangles that must
 * already follow from them, with no frame stepped in between. Screen coordinates have y pointing
 * up, so a rectangle's X and Y name its lower-left corner. The scaler tests add a CanvasScaler to
 * the root, which changes how many pixels one canvas unit covers.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutMathTests
{
    /// <summary>A 400 x 200 parent centred on the 1024 x 596 screen (centre 512, 298).</summary>
    private static RectTransform Parent(UIFixture ui) =>
        UIFixture.Place(UIObject.Create("Parent", ui.Root), new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);

    /// <summary>
    /// The parent spans x 312 to 712 and y 198 to 398. In the third case the anchor and pivot are
    /// both the top-left corner, (312, 398); moving by (10, -5) puts the child's top-left at (322,
    /// 393), and a height of 30 brings its lower edge to 363.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> screen rect (x, y, w, h), y up
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 462, 273, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, 322, 208, 380, 180)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 50, 30, 10, -5, 322, 363, 50, 30)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 60, 40, 0, 0, 652, 198, 60, 40)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 20, 0, 10, 312, 208, 400, 20)]
    public void Anchors_pivot_size_and_position_give_the_screen_rectangle(
        float minX, float minY, float maxX, float maxY, float px, float py, float w, float h, float x, float y,
        float ex, float ey, float ew, float eh)
    {
        using var ui = new UIFixture();
        var parent = Parent(ui);
        var child = UIObject.Create("Child", parent.Object).Rect()!;
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(px, py);
        // SizeDelta is added to the span between the anchors, so it is the size itself only when
        // the anchors meet. In the stretched case -20 gives 400 - 20 = 380 wide and 200 - 20 = 180
        // high.
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x, y);

        var r = child.WorldRect;
        Assert.Equal(new[] { ex, ey, ew, eh }, new[] { r.X, r.Y, r.Width, r.Height }.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_child_stays_on_its_anchors_when_the_parent_is_resized_and_local_position_follows()
    {
        using var ui = new UIFixture();
        var parent = Parent(ui);
        var child = UIFixture.Place(UIObject.Create("Corner", parent.Object), new Vector2(0, 1), new Vector2(20, 20), new Vector2(10, -10), new Vector2(0, 1));
        // Local position is measured from the parent's centre: the top-left anchor is at (-200,
        // 100), and the anchored position (10, -10) is added to it.
        Assert.Equal(new Vector3(-190, 90, 0), child.LocalPosition);

        parent.SizeDelta = new Vector2(600, 300);
        // The anchor has moved out to (-300, 150) while the anchored offset stays, which gives
        // (-290, 140).
        Assert.Equal(new Vector3(-290, 140, 0), child.LocalPosition);
        Assert.Equal(new Vector2(10, -10), child.AnchoredPosition);

        // Setting the local position moves the anchored position by the same amount.
        child.LocalPosition = new Vector3(-280, 140, 5);
        Assert.Equal(new Vector2(20, -10), child.AnchoredPosition);
        Assert.Equal(5f, child.LocalPosition.Z);
    }

    [Fact]
    public void Offsets_and_size_along_an_axis_follow_the_anchors()
    {
        using var ui = new UIFixture();
        var parent = Parent(ui);
        var child = UIObject.Create("Stretch", parent.Object).Rect()!;
        child.Stretch();
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // Offsets are the gaps from the lower-left and upper-right anchors: the width is 400 - 10
        // - 30 = 360 and the height 200 - 20 - 40 = 140. Rect is relative to the child's own
        // pivot, so a central pivot puts its corner at minus half the size.
        Assert.Equal(new Rect(-180, -70, 360, 140), child.Rect);

        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 50);
        Assert.Equal(50f, child.Rect.Height);
        // The anchors still span the parent's height of 200, so reaching a height of 50 takes a
        // SizeDelta of 50 - 200 = -150.
        Assert.Equal(-150f, child.SizeDelta.Y);
    }

    /// <summary>
    /// The width ratio is 1024 / 1080, about 0.948, and the height ratio 596 / 1920, about 0.310.
    /// Match 0 takes the first and match 1 the second; halfway in log space is their geometric
    /// mean, about 0.5425, where a plain average would give 0.629. Expand takes the smaller ratio
    /// and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1024f / 1080f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 596f / 1920f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.542524f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 596f / 1920f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 1024f / 1080f)]
    public void The_canvas_scaler_factor_blends_width_and_height_in_log_space(ScreenMatchMode mode, float match, float expected)
    {
        using var ui = new UIFixture();
        var scaler = ui.Root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var rt = ui.Canvas.RectTransform!;
        // The canvas measures itself in its own units, so its size is the screen divided by the
        // factor: with match 0 the width comes out as the reference width, 1080.
        Assert.Equal(1024f / ui.Canvas.ScaleFactor, rt.Rect.Width, 2);
        // The root canvas covers the screen whatever its scale.
        Assert.Equal(new Rect(0, 0, 1024, 596), Round(rt.WorldRect));
    }

    [Fact]
    public void Setting_the_reference_resolution_to_the_screen_gives_a_factor_of_one()
    {
        using var ui = new UIFixture();
        var scaler = ui.Root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // The second assignment must replace the factor left by the first. Both ratios are now 1,
        // so the result does not depend on how width and height are blended.
        scaler.ReferenceResolution = new Vector2(Platform.ScreenWidth, Platform.ScreenHeight);
        Assert.Equal(1f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1024, 596), ui.Canvas.RectTransform!.Rect.Size);
    }

    [Fact]
    public void A_screen_point_maps_to_the_local_point_of_a_scaled_rectangle()
    {
        using var ui = new UIFixture();
        var scaler = ui.Root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        var stick = UIFixture.Place(UIObject.Create("Stick", ui.Root), new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));

        // The stick's centre is 100 canvas units (200 pixels) from the lower-left corner.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(stick, new Vector2(200, 200), out var centre));
        Assert.Equal(Vector2.Zero, Round(centre));
        // From the centre (200, 200) this point is (60, -20) pixels away, which a scale of 2 turns
        // into (30, -10) canvas units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(stick, new Vector2(260, 180), out var p));
        Assert.Equal(new Vector2(30, -10), Round(p));
        Assert.True(stick.ContainsScreenPoint(new Vector2(250, 250)));
        // The stick's 100 units cover 200 pixels, from 100 to 300, so x = 301 is just past its
        // right edge.
        Assert.False(stick.ContainsScreenPoint(new Vector2(301, 200)));
    }

    [Fact]
    public void Copying_an_interface_object_keeps_its_rectangle()
    {
        using var ui = new UIFixture();
        var original = UIFixture.Place(UIObject.Create("Cell", ui.Root), new Vector2(0, 1), new Vector2(80, 40), new Vector2(5, -6), new Vector2(0, 1));
        // The copy goes under the same parent because WorldRect depends on the parent as well as
        // on the copied values.
        var copy = SceneObject.Instantiate(original.Object, ui.Root).Rect()!;
        Assert.Equal(original.AnchorMin, copy.AnchorMin);
        Assert.Equal(original.AnchorMax, copy.AnchorMax);
        Assert.Equal(original.Pivot, copy.Pivot);
        Assert.Equal(original.SizeDelta, copy.SizeDelta);
        Assert.Equal(original.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(original.WorldRect, copy.WorldRect);
    }

    /// <summary>
    /// Scaling leaves small float errors that exact equality would reject, so results are rounded
    /// to three decimals before they are compared.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}

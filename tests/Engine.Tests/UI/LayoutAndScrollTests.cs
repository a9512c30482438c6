/*
 * Checks where layout groups put their children, how a scroll view moves its content, and when a
 * layout pass runs at all. Layout tests set sizes, padding and spacing, then force a rebuild or
 * step a frame, and compare rectangles measured from the parent's top-left corner. Scroll tests
 * share a view whose content is wider by 800, so positions run from 0 to -800 as the normalised
 * value goes from 0 to 1. The last class counts layout passes to show that unchanged frames cost
 * none.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutAndScrollTests
{
    private static List<RectTransform> Children(SceneObject parent, int n, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < n; i++)
        {
            var c = UIObject.Create("c" + i, parent).Rect()!;
            c.SizeDelta = size;
            list.Add(c);
        }
        return list;
    }

    /// <summary>A child's rectangle relative to its parent's top-left corner: x right, y down.</summary>
    private static (float X, float Y, float W, float H) FromTopLeft(RectTransform child)
    {
        // The child needs a parent with a RectTransform, or the cast or the next line throws.
        var p = (RectTransform)child.Parent!;
        var pr = p.WorldRect;
        var r = child.WorldRect;
        // World y points up, so the distance down from the top is the parent's YMax minus the
        // child's. Rounding allows exact tuple comparison.
        return (MathF.Round(r.X - pr.X, 3), MathF.Round(pr.YMax - r.YMax, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
    }

    [Fact]
    public void A_grid_with_a_column_count_fills_rows_from_the_top_left_inside_the_padding()
    {
        using var ui = new UIFixture();
        var grid = UIFixture.Place(UIObject.Create("Grid", ui.Root), new Vector2(0.5f, 0.5f), new Vector2(400, 300), Vector2.Zero).Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        // The offsets are given as left, right, top, bottom: the first cell starts 5 from the left
        // and 7 from the top.
        grid.Padding = new RectOffset(5, 0, 7, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // The 1 x 1 size is a decoy: the grid must replace it with its cell size.
        var cells = Children(grid.Object, 3, new Vector2(1, 1));
        // Lays out at once, so the positions can be read without stepping a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);

        Assert.Equal((5f, 7f, 100f, 50f), FromTopLeft(cells[0]));
        // One cell and one gap further: 5 + 100 + 10 = 115. The third cell starts the second row
        // at 7 + 50 + 5 = 62.
        Assert.Equal((115f, 7f, 100f, 50f), FromTopLeft(cells[1]));
        Assert.Equal((5f, 62f, 100f, 50f), FromTopLeft(cells[2]));
        // Two columns and a gap take 210, two rows and a gap 105; the padding comes on top.
        Assert.Equal(5 + 210f, grid.PreferredWidth);
        Assert.Equal(7 + 105f, grid.PreferredHeight);

        // Centred alignment moves the block of used cells to the middle of the padded area.
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);
        // The padded area is 395 x 293 and the used block 210 x 105, so half of the space left
        // over is added to each padding: 97.5 across and 101 down.
        Assert.Equal((5 + (395 - 210) / 2f, 7 + (293 - 105) / 2f, 100f, 50f), FromTopLeft(cells[0]));
    }

    [Fact]
    public void A_flexible_grid_puts_as_many_cells_per_row_as_fit_and_inactive_children_take_no_cell()
    {
        using var ui = new UIFixture();
        var grid = UIFixture.Place(UIObject.Create("Grid", ui.Root), new Vector2(0.5f, 0.5f), new Vector2(250, 300), Vector2.Zero).Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 40);
        // Two cells and a gap need 220 of the 250 wide; three would need 340, so rows hold two.
        grid.Spacing = new Vector2(20, 0);
        var cells = Children(grid.Object, 4, Vector2.One);
        // With the second child inactive, the third moves up into its place in the first row and
        // the fourth starts the next row.
        cells[1].Object.SetActive(false);
        ui.Host.Step();
        Assert.Equal((0f, 0f, 100f, 40f), FromTopLeft(cells[0]));
        Assert.Equal((120f, 0f, 100f, 40f), FromTopLeft(cells[2]));
        Assert.Equal((0f, 40f, 100f, 40f), FromTopLeft(cells[3]));
    }

    [Fact]
    public void A_horizontal_group_places_children_by_their_widths_and_a_size_fitter_takes_its_preferred_width()
    {
        using var ui = new UIFixture();
        var row = UIFixture.Place(UIObject.Create("Row", ui.Root), new Vector2(0.5f, 0.5f), new Vector2(400, 60), Vector2.Zero).Object.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(4, 6, 2, 0);
        row.Spacing = 10;
        var a = UIObject.Create("a", row.Object).Rect()!; a.SizeDelta = new Vector2(50, 20);
        var b = UIObject.Create("b", row.Object).Rect()!; b.SizeDelta = new Vector2(80, 30);
        var c = UIObject.Create("c", row.Object).Rect()!; c.SizeDelta = new Vector2(30, 10);
        ui.Host.Step();
        Assert.Equal((4f, 2f, 50f, 20f), FromTopLeft(a));
        // Each child starts after the last one's width and the spacing: 4 + 50 + 10 = 64, then 64
        // + 80 + 10 = 154.
        Assert.Equal((64f, 2f, 80f, 30f), FromTopLeft(b));
        Assert.Equal((154f, 2f, 30f, 10f), FromTopLeft(c));

        row.ChildAlignment = TextAnchor.MiddleRight;
        ui.Host.Step();
        // Used width 180 in a padded width of 390: 210 to spare, all on the left; rows centred in a height of 58.
        Assert.Equal((214f, 2 + 19f, 50f, 20f), FromTopLeft(a));

        var fitter = row.Object.AddComponent<ContentSizeFitter>();
        // The fitter now sets the row's width from its content, replacing the 400 it was placed
        // with, so padding, widths and gaps add up to 190.
        fitter.HorizontalFit = FitMode.PreferredSize;
        ui.Host.Step();
        Assert.Equal(4 + 50 + 10 + 80 + 10 + 30 + 6f, row.RectTransform.Rect.Width);
    }

    [Fact]
    public void A_horizontal_group_controlling_widths_shares_the_free_space_with_force_expand()
    {
        using var ui = new UIFixture();
        var row = UIFixture.Place(UIObject.Create("Row", ui.Root), new Vector2(0.5f, 0.5f), new Vector2(300, 40), Vector2.Zero).Object.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        var a = UIObject.Create("a", row.Object);
        a.AddComponent<LayoutElement>().PreferredWidth = 40;
        var b = UIObject.Create("b", row.Object);
        b.AddComponent<LayoutElement>().PreferredWidth = 60;
        ui.Host.Step();
        // The preferred widths take 100 of 300. The 200 left are shared equally, not in
        // proportion, which gives 40 + 100 and 60 + 100. Force expand also stretches both to the
        // full height.
        Assert.Equal((0f, 0f, 140f, 40f), FromTopLeft(a.Rect()!));
        Assert.Equal((140f, 0f, 160f, 40f), FromTopLeft(b.Rect()!));
    }

    /// <summary>A 200 x 100 view at the screen centre with a 1000 x 100 content anchored to its left edge.</summary>
    private static (ScrollRect Scroll, RectTransform Content) HorizontalView(UIFixture ui, MovementType movement)
    {
        var view = ui.Box("View", ui.Root, 0, 0, 200, 100);
        view.Object.AddComponent<RectMask2D>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        // Anchor and pivot are both at the left edge, so an anchored X of 0 is the start and
        // scrolling on makes it negative.
        var content = UIFixture.Place(UIObject.Create("Content", view.Object), new Vector2(0, 0.5f), new Vector2(1000, 100), Vector2.Zero, new Vector2(0, 0.5f));
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = movement;
        // Without inertia the content does not glide on after a release, so what a test reads
        // comes from the drag or the spring alone.
        scroll.Inertia = false;
        return (scroll, content);
    }

    /// <summary>
    /// The content is 1000 wide in a view of 200, which leaves 800 to scroll: 0.5 gives -400 and 1
    /// gives -800.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -400f)]
    [InlineData(1f, -800f)]
    public void The_normalised_position_maps_to_the_content_position_and_back(float normalized, float contentX)
    {
        using var ui = new UIFixture();
        var (scroll, content) = HorizontalView(ui, MovementType.Clamped);
        scroll.HorizontalNormalizedPosition = normalized;
        Assert.Equal(contentX, content.AnchoredPosition.X, 3);
        Assert.Equal(normalized, scroll.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_smaller_than_the_view_reads_as_position_zero()
    {
        using var ui = new UIFixture();
        var (scroll, content) = HorizontalView(ui, MovementType.Clamped);
        // 150 in a view of 200 leaves nothing to scroll, so there is no range to divide by and the
        // position must read as 0.
        content.SizeDelta = new Vector2(150, 100);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Dragging_moves_the_content_clamped_at_the_ends_and_a_press_that_becomes_a_drag_is_no_click()
    {
        using var ui = new UIFixture();
        var (scroll, content) = HorizontalView(ui, MovementType.Clamped);
        var item = ui.Box("Item", content.Object, 0, 0, 100, 100);
        var button = item.Object.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var changes = new List<float>();
        scroll.OnValueChanged.AddListener(v => changes.Add(v.X));
        ui.Host.Step();

        // The pointer goes 100 to the left and the content follows one to one: 100 of 800 is
        // 0.125.
        ui.PressAndMove(new Vector2(512, 298), new Vector2(412, 298));
        Assert.True(scroll.IsDragging);
        Assert.Equal(-100f, content.AnchoredPosition.X, 3);
        Assert.Equal(0.125f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0.125f, changes[^1], 4);

        // Dragging right past the start is held at the left edge.
        ui.MoveTo(new Vector2(900, 298));
        Assert.Equal(0f, content.AnchoredPosition.X, 3);

        // Far more than the content can travel, so it is held at the end, 800 to the left.
        ui.MoveTo(new Vector2(-2000, 298));
        Assert.Equal(-800f, content.AnchoredPosition.X, 3);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);

        ui.Host.Input.ReleasePointer();
        ui.Host.Step();
        Assert.False(scroll.IsDragging);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_elastic_view_springs_back_inside_after_being_dragged_past_an_edge()
    {
        using var ui = new UIFixture();
        var (scroll, content) = HorizontalView(ui, MovementType.Elastic);
        ui.Host.Step();
        ui.PressAndMove(new Vector2(512, 298), new Vector2(700, 298));
        float over = content.AnchoredPosition.X;
        // The pointer moved 188, but past the edge an elastic view gives way less than the pointer
        // moves, so the content must lag behind while still leaving the edge.
        Assert.InRange(over, 1f, 187.9f);
        ui.Host.Input.ReleasePointer();
        // Time for the spring to settle; the check then allows a small remainder, to one decimal.
        ui.Host.RunSeconds(2);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }
}

public class LayoutSkipTests
{
    /// <summary>
    /// Counts the passes and leaves the layout itself to the base class, so children are placed as
    /// in a plain row.
    /// </summary>
    private sealed class CountingRow : HorizontalLayoutGroup
    {
        public int Passes;
        protected internal override void CalculateLayout()
        {
            Passes++;
            base.CalculateLayout();
        }
    }

    [Fact]
    public void The_layout_runs_only_after_a_change_and_a_text_changed_in_the_frame_step_is_drawn_laid_out_that_frame()
    {
        using var ui = new UIFixture();
        var row = UIFixture.Place(UIObject.Create("Row", ui.Root), new Vector2(0.5f, 0.5f), new Vector2(400, 40), Vector2.Zero).Object.AddComponent<CountingRow>();
        row.ChildControlWidth = true;
        var label = UIObject.Create<Text>("Label", row.Object);
        label.Value = "ab";
        var tail = UIObject.Create<Image>("Tail", row.Object);
        tail.Object.AddComponent<LayoutElement>().PreferredWidth = 10;
        // Building the row marks it as changed, so a few frames let the layout settle before the
        // count is taken.
        ui.Host.Step(3);
        int settled = row.Passes;
        ui.Host.Step(5);
        Assert.Equal(settled, row.Passes);

        float tailX = tail.RectTransform.AnchoredPosition.X;
        // A frame-step change: the draw of that same frame sees the longer label pushing the tail right.
        label.Object.AddComponent<Changer>().Apply = () => label.Value = "abcdef";
        ui.Host.Step();
        Assert.True(tail.RectTransform.AnchoredPosition.X > tailX);
        int afterChange = row.Passes;
        ui.Host.Step(3);
        // The change must not leave the row marked, or it would be laid out again in each frame.
        Assert.Equal(afterChange, row.Passes);

        // Nothing has changed, but a row marked by hand gets exactly one more pass.
        LayoutRebuilder.MarkLayoutForRebuild(row.RectTransform);
        ui.Host.Step();
        Assert.Equal(afterChange + 1, row.Passes);
    }

    private sealed class Changer : Component
    {
        public Action? Apply;
        protected internal override void OnFrame()
        {
            Apply?.Invoke();
            // Cleared after the run, so the text changes in a single frame and later passes cannot
            // come from here.
            Apply = null;
        }
    }
}

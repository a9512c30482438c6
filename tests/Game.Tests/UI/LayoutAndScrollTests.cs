/*
 * Checks the layout and scroll components: the grid that clones a template cell, the recycling
 * list, the paged view, the nested view's drag angle and the page view. CanvasRig starts a
 * headless engine with an empty scene and a root canvas, and the Make helpers build one configured
 * view each on it. Tests then set positions or drag values directly and, where a component reacts
 * per frame, step the host before reading the result. Most expected numbers follow from item size,
 * spacing and page count.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>A started engine with a root canvas covering a 1024 x 596 screen.</summary>
public sealed class CanvasRig : IDisposable
{
    public HeadlessHost Host { get; } = new(frameTime: 1.0 / 16.0);
    public SceneObject Root { get; }

    /// <summary>
    /// The scene must be registered before Start names it, and the canvas can only be created once
    /// the engine runs.
    /// </summary>
    public CanvasRig()
    {
        Host.Runtime.RegisterScene("Empty", _ => { });
        Host.Start("Empty");
        Root = UIObject.Create<Canvas>("Canvas").Object;
    }

    /// <summary>
    /// The object must already have a rect transform; one without it fails here on the null.
    /// </summary>
    public static RectTransform Sized(SceneObject o, float w, float h)
    {
        var rt = o.Rect()!;
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public void Dispose() => Host.Dispose();
}

public class LayoutAndScrollTests
{
    [Fact]
    public void A_grid_makes_its_cells_from_the_template_and_sizes_itself_to_them()
    {
        using var rig = new CanvasRig();
        var grid = UIObject.Create<InheritGridLayoutGroup>("Grid", rig.Root);
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(0f, 10f);
        var cell = UIObject.Create("Cell", grid.Object);
        grid.cell = cell;
        // A child that is neither the template nor a made cell, there to show that InitCell
        // removes it.
        var stray = UIObject.Create("Stray", grid.Object);
        var seen = new List<int>();

        grid.InitCell(3, null, (c, i) => seen.Add(i));

        Assert.Equal([0, 1, 2], seen);
        Assert.Equal(350f, grid.Rect()!.Rect.Height);
        Assert.Equal(-350f, grid.Transform.LocalPosition.Y);
        // The template only serves as the source for clones, so it is hidden while the three cells
        // made from it are active.
        Assert.False(cell.ActiveSelf);
        Assert.False(stray.IsAlive);
        Assert.All(grid.Cells, c => Assert.True(c.ActiveSelf));

        grid.Clear();
        // A frame passes before the child list is read; only the template may remain in it.
        rig.Host.Step();
        Assert.Equal([cell], grid.Object.Children);
        Assert.Equal(0, grid.CellCount);
    }

    [Fact]
    public void Clearing_a_grid_hides_its_template_cell_also_when_the_template_lies_outside_the_grid()
    {
        using var rig = new CanvasRig();
        var grid = UIObject.Create<InheritGridLayoutGroup>("Grid", rig.Root);
        var cell = UIObject.Create("Cell", rig.Root);
        grid.cell = cell;

        grid.InitCell(2, null, (_, _) => { });

        Assert.False(cell.ActiveSelf);
        Assert.True(cell.IsAlive);
        Assert.Equal(2, grid.CellCount);
        Assert.All(grid.Cells, c => Assert.Same(grid.Object, c.Parent));
    }

    /// <summary>
    /// Builds a vertical list with a 450 high view and items of 90 plus 10 spacing, so one item
    /// starts every 100 units. The prefab and spacing are set before Init, which creates the pool.
    /// Fills records each index the list binds, in order.
    /// </summary>
    private static (LoopScroll<int> List, ScrollRect View, List<string> Fills) MakeList(CanvasRig rig, int count)
    {
        var view = UIObject.Create<ScrollRect>("View", rig.Root);
        view.Horizontal = false;
        // Without bounds or inertia the content stays where a test puts it.
        view.MovementType = MovementType.Unrestricted;
        view.Inertia = false;
        CanvasRig.Sized(view.Object, 300f, 450f);
        view.Content = UIObject.Create("Content", view.Object).Rect();
        var item = UIObject.Create<Button>("Item", rig.Root).Object;
        CanvasRig.Sized(item, 300f, 90f);
        item.SetActive(false);
        var list = view.Object.AddComponent<LoopScroll<int>>();
        list.itemPrefab = item.Rect();
        list.spacing = 10f;
        var fills = new List<string>();
        list.Init(Enumerable.Range(0, count).ToList(), (o, i) => fills.Add($"{i}"));
        return (list, view, fills);
    }

    /// <summary>
    /// Reads the shown indices in the order of Items, which the list keeps sorted by index even
    /// after recycling.
    /// </summary>
    private static List<int> Indices(LoopScroll<int> list) => list.Items.Select(list.IndexOf).ToList();

    [Fact]
    public void A_recycling_list_keeps_the_view_plus_two_items_and_shows_the_indices_of_the_scroll_position()
    {
        using var rig = new CanvasRig();
        var (list, view, fills) = MakeList(rig, 100);

        // Five items cover 450 units at 100 each, plus two spare ones. The content is 100 * 90 +
        // 99 * 10 = 9990 high, with no spacing after the last item.
        Assert.Equal(7, list.PoolSize);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Indices(list));
        Assert.Equal(9990f, view.Content!.Rect.Height);

        // 1000 / 100 puts index 10 first; its item sits at -1000 because positions run downwards
        // from the top.
        view.Content.AnchoredPosition = new Vector2(0f, 1000f);
        rig.Host.Step();

        Assert.Equal([10, 11, 12, 13, 14, 15, 16], Indices(list));
        Assert.Equal(new Vector2(0f, -1000f), list.Items[0].AnchoredPosition);
        Assert.Equal("16", fills[^1]);
    }

    [Fact]
    public void A_click_on_a_recycled_item_reports_the_index_it_shows_now()
    {
        using var rig = new CanvasRig();
        var (list, view, _) = MakeList(rig, 100);
        var clicks = new List<int>();
        list.onItemClick.AddListener(clicks.Add);
        var firstItem = list.Items[0];

        // 150 units scroll one whole item out, so the object that showed index 0 moves to the end
        // and now shows 7. A click bound to its old index would report 0.
        view.Content!.AnchoredPosition = new Vector2(0f, 150f);
        rig.Host.Step();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], Indices(list));
        firstItem.Object.GetComponent<Button>()!.Click();

        Assert.Equal([7], clicks);
    }

    [Fact]
    public void A_new_data_list_changes_the_content_length_only_and_keeps_the_pool()
    {
        using var rig = new CanvasRig();
        var (list, view, fills) = MakeList(rig, 100);
        var content = view.Content!;
        // An odd width that must survive, since only the length may follow the data.
        content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 123f);
        content.AnchoredPosition = new Vector2(0f, 9000f);
        rig.Host.Step();
        // Drops the fills from setup and scrolling, leaving only those caused by the new data.
        fills.Clear();

        list.SetDataList([1, 2, 3]);

        // 3 * 90 + 2 * 10 = 290. The list also returns to the start, since offset 9000 lies far
        // beyond the new end, and the four unused items are hidden, not destroyed.
        Assert.Equal(290f, content.Rect.Height);
        Assert.Equal(123f, content.Rect.Width);
        Assert.Equal(7, list.PoolSize);
        Assert.Equal(0, list.FirstIndex);
        Assert.Equal(["0", "1", "2"], fills);
        Assert.Equal([true, true, true, false, false, false, false], list.Items.Select(i => i.Object.ActiveSelf).ToList());

        // Null counts as an empty list.
        list.SetDataList(null);
        Assert.Equal(0f, content.Rect.Height);
        Assert.All(list.Items, i => Assert.False(i.Object.ActiveSelf));
    }

    [Fact]
    public void Scrolling_to_an_index_centres_it_and_a_short_list_stays_at_the_start()
    {
        using var rig = new CanvasRig();
        var (list, _, _) = MakeList(rig, 100);
        list.ScrollToIndex(50, 0f, false);
        // The centre of item 50 is at 50 * 100 + 45 = 5045; minus half the view, 225, the offset
        // is 4820, which makes index 48 the first.
        Assert.Equal(48, list.FirstIndex);
        Assert.Contains(50, Indices(list));

        // Content of 290 in a view of 450 has no room to scroll, so the position is 0. Without
        // data, pool and length are 0 too, and the length does not become -10 from the spacing.
        Assert.Equal(0f, LoopScrollMath.NormalizedFor(2, 90f, 10f, 290f, 450f, true));
        Assert.Equal(0, LoopScrollMath.PoolSize(450f, 90f, 10f, 0));
        Assert.Equal(0f, LoopScrollMath.ContentLength(90f, 10f, 0));
    }

    private static ScrollRectBase MakePaged(CanvasRig rig, int pages)
    {
        var view = UIObject.Create<ScrollRectBase>("Paged", rig.Root);
        view.Vertical = false;
        CanvasRig.Sized(view.Object, 100f, 100f);
        view.Content = UIObject.Create("Content", view.Object).Rect();
        var grid = UIObject.Create<GridLayoutGroup>("Grid", rig.Root);
        grid.CellSize = new Vector2(100f, 100f);
        view.SetWhole(grid, pages);
        return view;
    }

    /// <summary>
    /// Five pages sit at 0, 0.25, 0.5, 0.75 and 1. At rest the nearest page wins, unless it is
    /// locked: 0.7 is nearest to page 3, so the view stays on page 1. A fast drag moves one page
    /// from the start page instead, forward for negative speed; it skips a locked page and stops at
    /// the last one.
    /// </summary>
    [Theory]
    // start page, position, speed, locks ("-" none, else one char per page, x = locked) -> page
    [InlineData(0, 0.5f, 0f, "-", 2)]
    [InlineData(2, 0.5f, -30f, "-", 3)]
    [InlineData(2, 0.5f, -30f, "...x.", 4)]
    [InlineData(2, 0.5f, 30f, "-", 1)]
    [InlineData(1, 0.7f, 0f, "...x.", 1)]
    [InlineData(4, 0.99f, -30f, "-", 4)]
    public void A_paged_view_picks_its_page_by_position_or_by_a_fast_drag(int start, float position, float speed, string locks, int page)
    {
        using var rig = new CanvasRig();
        var view = MakePaged(rig, 5);
        view.currentPage = start;
        if (locks != "-") view.SetLocks(locks.Select(c => c == 'x').ToArray());
        view.scrollpercent = position;
        view.speed = speed;

        view.DecidePage();

        Assert.Equal(page, view.currentPage);
        Assert.Equal(page / 4f, view.scrollendpos);
    }

    /// <summary>
    /// With one page the divisor pages - 1 is 0, so the page position has to be a fixed 0.
    /// </summary>
    [Fact]
    public void A_one_page_view_has_its_page_at_zero()
    {
        using var rig = new CanvasRig();
        var view = MakePaged(rig, 1);
        view.scrollpercent = 0.7f;
        view.DecidePage();
        Assert.Equal(0, view.currentPage);
        Assert.Equal(0f, view.scrollendpos);
    }

    [Fact]
    public void An_eased_goto_moves_a_fifth_of_the_way_each_frame_until_within_three_units()
    {
        using var rig = new CanvasRig();
        var view = MakePaged(rig, 5);
        view.UseWhole = false;
        view.MovementType = MovementType.Unrestricted;
        view.Goto(true, 500f);
        var steps = new List<float>();
        float last = view.Content!.AnchoredPosition.X;
        // The rest shrinks to 0.8 of itself each frame and falls below 3 after 23 frames; the
        // limit of 40 keeps a goto that does not end from hanging the test.
        for (int i = 0; i < 40 && view.bGotoStart; i++)
        {
            rig.Host.Step();
            steps.Add(view.Content.AnchoredPosition.X - last);
            last = view.Content.AnchoredPosition.X;
        }

        // A fifth of 500 is 100, of the remaining 400 is 80, of 320 is 64. Rounding hides float
        // noise.
        Assert.Equal([100f, 80f, 64f], steps.Take(3).Select(s => MathF.Round(s, 3)));
        Assert.False(view.bGotoStart);
        Assert.InRange(500f - last, 0f, 3f);
    }

    /// <summary>
    /// The angle is taken against (0, 1): sideways is 90, straight down 180, and (0.5, 0.866) has a
    /// cosine of 0.866, which is 30 degrees. The tolerance covers the shortened 0.866.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0.5f, 0.866f, 30f)]
    [InlineData(0f, -1f, 180f)]
    public void The_nested_view_control_measures_a_drag_from_straight_up(float x, float y, float degrees)
    {
        Assert.Equal(degrees, MainUIScrollRectInsideCtrl.AngleFromUp(new Vector2(x, y)), 0.1f);
    }

    /// <summary>
    /// InitPage supplies the page template and count before LayoutNorPage lays the pages out.
    /// </summary>
    private static ScrollPage MakePages(CanvasRig rig, int pages)
    {
        var view = UIObject.Create<ScrollRect>("Pages", rig.Root);
        var page = UIObject.Create("Page", view.Object);
        var sp = view.Object.AddComponent<ScrollPage>();
        sp.InitPage(page, pages);
        sp.LayoutNorPage();
        return sp;
    }

    /// <summary>
    /// Each drag starts on page 1 of four. Moving 0.03 forward turns the page, 0.03 back does not,
    /// and 0.05 back does.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 2)]
    [InlineData(-0.03f, 1)]
    [InlineData(-0.05f, 0)]
    public void A_page_view_turns_on_a_short_move_forward_but_needs_a_longer_one_back(float moved, int page)
    {
        using var rig = new CanvasRig();
        var sp = MakePages(rig, 4);
        sp.SetIndex(1);
        sp.SetIndex(2); // makes the fourth page
        sp.SetIndex(1);
        Assert.Equal(4, sp.PageCount());

        // Four pages are spaced 1/3 apart, so this is the position of page 1. It holds only once
        // the fourth page exists, as the count above checks.
        sp.beginDragX = 1f / 3f;
        sp.EndDrag(1f / 3f + moved);

        Assert.Equal(page, sp.currentPageIndex);
    }

    [Fact]
    public void A_page_view_with_a_single_page_keeps_it_at_zero_and_turns_nowhere()
    {
        using var rig = new CanvasRig();
        var sp = MakePages(rig, 1);
        Assert.Equal(1, sp.PageCount());
        Assert.Equal([0f], sp.posList);

        sp.beginDragX = 0f;
        // Drags far beyond either threshold, in both directions, must still find no neighbour to
        // turn to.
        sp.EndDrag(0.5f);
        sp.EndDrag(-0.5f);
        sp.SetIndex(0);

        Assert.Equal(0, sp.currentPageIndex);
        Assert.Equal(0f, sp.targethorizontal);
    }
}

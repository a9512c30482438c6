/*
 * Checks the rules of the board and the snake by driving them directly, without running frames of
 * the host. A test writes the shared Settings if it depends on them, builds a Grid and then a
 * Snake on it, calls Move or Extend by hand, and compares cells, events and messages with
 * coordinates worked out in advance. Settings therefore have to be set before the action that
 * depends on them, and listeners attached before the step whose events are counted. The later
 * tests leave the snake aside and look at food placement, the grid's own reports and the choice of
 * quiz numbers.
 */
using Engine;
using Quillmere.Snake;
using static Game.Tests.Classic.ClassicRun;

namespace Game.Tests.Classic;

public class GridRuleTests : ClassicRun
{
    /// <summary>
    /// Y grows upwards: a step U from (4, 4) leads to (4, 5). The expected coordinates below depend
    /// on this.
    /// </summary>
    private static readonly Vector2Int R = Vector2Int.Right, L = Vector2Int.Left, U = Vector2Int.Up, D = Vector2Int.Down;

    private static Vector2Int V(int x, int y) => new(x, y);

    [Theory]
    [InlineData(13, 6, 6)]
    [InlineData(9, 4, 4)]
    public void The_starting_snake_lies_left_of_the_centre_facing_right(int n, int hx, int hy)
    {
        var snake = new Snake(new Grid(n, n));
        // The head stands at n / 2 rounded down, so 13 gives 6 and 9 gives 4, with two more
        // segments to its left.
        Assert.Equal(new[] { V(hx, hy), V(hx - 1, hy), V(hx - 2, hy) }, Cells(snake));
        Assert.Equal(R, snake.Direction);
        Assert.All(snake.Nodes, s => Assert.Equal(R, s.Direction));
        Assert.True(snake.HeadNode.IsHead);
        Assert.Null(snake.Nodes.Last().Next);
    }

    /// <summary>
    /// Headings are limited to right and up because the test reaches them with at most one step
    /// from the starting heading; a row heading left would need a detour, as a reverse is refused.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Turns() => new()
    {
        // heading, input -> heading after one step
        { 1, 0, -1, 0, 1, 0 },   // reverse
        { 1, 0, 1, 0, 1, 0 },    // same
        { 1, 0, 0, 0, 1, 0 },    // none
        { 1, 0, 1, 1, 1, 0 },    // diagonal
        { 1, 0, -1, -1, 1, 0 },  // diagonal
        { 1, 0, 0, 1, 0, 1 },    // quarter turns
        { 1, 0, 0, -1, 0, -1 },
        { 0, 1, 0, -1, 0, 1 },   // heading up: reverse refused
        { 0, 1, -1, 0, -1, 0 },
        { 0, 1, 1, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Only_a_quarter_turn_is_taken(int hx, int hy, int ix, int iy, int ex, int ey)
    {
        var snake = new Snake(new Grid(13, 13));
        // The snake already faces right, so a step is needed only for a vertical heading. The head
        // position is read after it, so that the comparison covers the tested step alone.
        if (hy != 0) snake.Move(V(hx, hy));
        var headBefore = snake.HeadNode.Cell!.Position;
        snake.Move(V(ix, iy));
        Assert.Equal(V(ex, ey), snake.Direction);
        // A refused input does not cancel the step: the head still advances one cell along the old
        // heading.
        Assert.Equal(headBefore + V(ex, ey), snake.HeadNode.Cell!.Position);
    }

    public static TheoryData<string, bool> Edges() => new()
    {
        { "right", true }, { "left", true }, { "up", true }, { "down", true },
        { "right", false }, { "left", false }, { "up", false }, { "down", false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void At_an_edge_the_head_wraps_or_the_snake_dies(string edge, bool wrap)
    {
        Settings.classicCross = wrap ? 1 : 0;
        var snake = new Snake(new Grid(9, 9));
        int deaths = 0;
        snake.Death += () => deaths++;
        // Turn towards the edge first (left needs a detour: the snake faces right).
        var (dir, setup) = edge switch
        {
            "right" => (R, new Vector2Int[0]),
            "left" => (L, new[] { U }),
            "up" => (U, new[] { U }),
            _ => (D, new[] { D }),
        };
        // After the setup step the snake walks until the next cell lies outside. For "left" on the
        // 9x9 board that is up to (4, 5), then four steps to (0, 5). IsOutOfBounds must judge the
        // unwrapped cell even when wrapping is on, or this loop would not end.
        foreach (var s in setup) snake.Move(s);
        while (!snake.IsOutOfBounds(dir)) snake.Move(dir);
        var head = snake.HeadNode.Cell!.Position;
        var before = Cells(snake);

        snake.Move(dir);

        if (wrap)
        {
            // The head comes in on the opposite side and keeps its other coordinate: going right
            // from (8, 4) gives (0, 4), going left from (0, 5) gives (8, 5).
            var expected = dir.X != 0 ? V(dir.X > 0 ? 0 : 8, head.Y) : V(head.X, dir.Y > 0 ? 0 : 8);
            Assert.Equal(expected, snake.HeadNode.Cell!.Position);
            Assert.False(snake.dead);
            Assert.Equal(0, deaths);
        }
        else
        {
            Assert.True(snake.dead);
            Assert.Equal(1, deaths);
            // The fatal step moves no segment, and later moves are ignored, even a turn away from
            // the wall, so Death is not raised a second time.
            Assert.Equal(before, Cells(snake));
            snake.Move(dir);
            snake.Move(U);
            Assert.Equal(before, Cells(snake));
            Assert.Equal(1, deaths);
        }
    }

    [Fact]
    public void The_head_may_enter_the_cell_its_tail_leaves()
    {
        var grid = new Grid(9, 9);
        var snake = new Snake(grid);
        snake.Extend(1);
        snake.Move(R); // four segments: (5,4) (4,4) (3,4) (2,4)
        int deaths = 0;
        snake.Death += () => deaths++;
        snake.Move(U);
        snake.Move(L);
        // This step already relies on the rule: after the left turn the tail stands on (4, 4), and
        // the head enters that cell as the tail leaves it. The body then fills the block with its
        // tail on (5, 4), and the next step does the same once more.
        snake.Move(D); // into (4,4)... the 2x2 block (4,4) (5,4) (5,5) (4,5)
        var tailCell = snake.Nodes.Last().Cell!.Position;
        snake.Move(R); // the head enters the cell the tail leaves
        Assert.Equal(0, deaths);
        Assert.Equal(tailCell, snake.HeadNode.Cell!.Position);
        // Four different cells for four segments show that none overlap after the steps.
        Assert.Equal(4, Cells(snake).Distinct().Count());
    }

    [Fact]
    public void Running_into_itself_raises_death_without_marking_the_snake_dead()
    {
        var grid = new Grid(9, 9);
        var snake = new Snake(grid);
        snake.Extend(2);
        snake.Move(R);
        snake.Extend(1);
        snake.Move(R); // five segments in a row
        int deaths = 0;
        snake.Death += () => deaths++;
        // From (6, 4) the head goes to (6, 5), (5, 5) and down to (5, 4), which the body still
        // covers. With four segments the same loop would be harmless, because the tail would have
        // left that cell.
        snake.Move(U);
        snake.Move(L);
        snake.Move(D);
        Assert.Equal(1, deaths);
        // Unlike death at a wall, a collision leaves the dead flag false, so code that must notice
        // it has to listen to Death.
        Assert.False(snake.dead);
        // The step ran to its end: the head stands on the body, the rest was moved.
        Assert.Equal(2, grid[snake.HeadNode.Cell!.Position].Nodes.Count);
    }

    [Fact]
    public void Eating_grows_in_the_same_step_with_the_events_and_messages_in_order()
    {
        Settings.classicLayoutSet = 1;
        var grid = new Grid(13, 13);
        var snake = new Snake(grid);
        var order = new List<string>();
        snake.Extended += n => order.Add("Extended " + n);
        Messenger.AddListener("CLASSIC_EXTEND", new Recorder(order), nameof(Recorder.Heard));
        grid.Deleted += n => order.Add("Deleted " + n.GetType().Name);
        PutFood(grid, V(7, 6));
        // Drops whatever placing the food recorded, so that the list holds the events of the step
        // alone.
        order.Clear();

        snake.Move(R);

        Assert.Equal(4, snake.Length);
        Assert.Equal(0, snake.ToExtend);
        // The order is part of the contract: growth is announced before the eaten food is deleted.
        // Extended carries the new length, 3 + 1 = 4, while the message carries 1 after the first
        // meal and 2 after the second.
        Assert.Equal(new[] { "Extended 4", "CLASSIC_EXTEND 1", "Deleted NumberNode" }, order);
        // Layout set 1 asks for three foods, so the meal fills the board up to three although a
        // single food was eaten.
        Assert.Equal(3, FoodCount(grid));
        Assert.Equal(new[] { "CLASSIC_EXTEND 1" }, Messages.Lines);

        // The second meal: one of the three foods moved in front of the head; all three are replaced.
        var foods = grid.Cells.SelectMany(c => c.Nodes.OfType<NumberNode>()).ToList();
        grid.SetNode(foods[0], snake.HeadNode.Cell!.Position + R);
        order.Clear();
        snake.Move(R);
        Assert.Equal(5, snake.Length);
        Assert.Equal(new[] { "Extended 5", "CLASSIC_EXTEND 2", "Deleted NumberNode", "Deleted NumberNode", "Deleted NumberNode" }, order);
    }

    public sealed class Recorder(List<string> into)
    {
        public void Heard(int n) => into.Add("CLASSIC_EXTEND " + n);
    }

    [Fact]
    public void Every_meal_replaces_every_food()
    {
        Settings.classicLayoutSet = 2;
        var grid = new Grid(13, 13);
        var snake = new Snake(grid);
        GridExtensions.PlaceNumbers(grid, snake, 5, 1);
        var before = grid.Cells.SelectMany(c => c.Nodes.OfType<NumberNode>()).ToList();
        Assert.Equal(5, before.Count);
        var ahead = snake.HeadNode.Cell!.Position + R;
        // A food may already stand in front of the head; taking that one avoids putting two foods
        // into the same cell.
        var eaten = before.FirstOrDefault(f => f.Cell!.Position == ahead) ?? before[0];
        grid.SetNode(eaten, ahead);
        snake.Move(R);
        var after = grid.Cells.SelectMany(c => c.Nodes.OfType<NumberNode>()).ToList();
        Assert.Equal(5, after.Count);
        // The foods are new nodes, not old ones moved to other cells, and the old ones no longer
        // belong to a cell.
        Assert.Empty(after.Intersect(before));
        Assert.All(before, f => Assert.Null(f.Cell));
        Assert.All(after, f => Assert.Equal(-1, f.Number));
    }

    [Fact]
    public void Growth_after_a_turn_at_the_tail_fills_the_vacated_cell_and_no_food_lands_there()
    {
        Settings.classicLayoutSet = 2;
        // A single round could pass by luck, since a faulty placement need not pick the vacated
        // cell.
        for (int round = 0; round < 200; round++)
        {
            var grid = new Grid(9, 9);
            var snake = new Snake(grid);
            snake.Move(R);
            snake.Move(U); // (5,5) (5,4) (4,4): the segment in front of the tail turned
            var vacated = snake.Nodes.Last().Cell!.Position;
            Assert.Equal(V(4, 4), vacated);
            PutFood(grid, V(5, 6));
            snake.Move(U);
            var newTail = snake.Nodes.Last();
            Assert.Equal(vacated, newTail.Cell!.Position);
            // The new tail faces right, the way from (4, 4) to (5, 4), and not up like the head,
            // so it follows the bend of the body.
            Assert.Equal(R, newTail.Direction);
            Assert.DoesNotContain(grid[vacated].Nodes, n => n is NumberNode);
            Assert.Equal(4, Cells(snake).Distinct().Count());
            Assert.Equal(5, FoodCount(grid));
        }
    }

    public static TheoryData<int, int, int, int> TinyBoards() => new()
    {
        // width, height, foods asked for, foods placed
        { 4, 1, 5, 1 },
        { 3, 2, 5, 3 },
        { 3, 1, 5, 0 },
        { 5, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(TinyBoards))]
    public void Food_placement_is_capped_by_the_free_cells(int w, int h, int asked, int placed)
    {
        var grid = new Grid(w, h);
        var snake = new Snake(grid);
        GridExtensions.PlaceNumbers(grid, snake, asked, 1);
        Assert.Equal(placed, FoodCount(grid));
        Assert.All(grid.Cells, c => Assert.True(c.Nodes.Count <= 1));
        // Growth still to come counts as taken.
        snake.Extend(1);
        GridExtensions.PlaceNumbers(grid, snake, asked, 1);
        // The second call replaces the earlier foods. With one segment pending the snake counts as
        // four cells: 3x2 leaves 2, down from 3, and 3x1 would give -1, hence the lower bound of
        // zero.
        Assert.Equal(Math.Max(0, Math.Min(asked, w * h - 4)), FoodCount(grid));
    }

    [Fact]
    public void Set_node_appends_then_leaves_and_reports_only_the_target()
    {
        var grid = new Grid(3, 3);
        var reports = new List<Vector2Int[]>();
        grid.Updated += cells => reports.Add(cells.Select(c => c.Position).ToArray());
        var a = new NumberNode(-1, 1);
        var b = new NumberNode(-1, 1);
        grid.SetNode(a, 1, 1);
        grid.SetNode(b, 1, 1);
        grid.SetNode(a, V(4, -1)); // wraps to (1, 2)
        // One report per call, naming the target cell; the cell (1, 1) that a leaves is not
        // reported. The coordinates wrap on both sides of the 3x3 board: 4 becomes 1 and -1
        // becomes 2.
        Assert.Equal(new[] { new[] { V(1, 1) }, new[] { V(1, 1) }, new[] { V(1, 2) } }, reports);
        Assert.Same(grid[1, 2], a.Cell);
        Assert.Equal(new CellNode[] { b }, grid[1, 1].Nodes);
        grid.NotifyUpdate(V(-1, 0), V(0, 3));
        // Wrapping applies here too, and both cells arrive together in one report in the order
        // given.
        Assert.Equal(new[] { V(2, 0), V(0, 0) }, reports[^1]);

        CellNode? deleted = null;
        grid.Deleted += n => deleted = n;
        a.Delete();
        Assert.Same(a, deleted);
        Assert.Null(a.Cell);
        Assert.Empty(grid[1, 2].Nodes);
    }

    [Fact]
    public void A_step_reports_every_segment_behind_the_head_head_side_first()
    {
        var grid = new Grid(9, 9);
        var snake = new Snake(grid);
        var reports = new List<Vector2Int[]>();
        grid.Updated += cells => reports.Add(cells.Select(c => c.Position).ToArray());
        snake.Move(U);
        // The head's new cell comes in a report of its own; the two followers share the second
        // one, listed from the head towards the tail.
        Assert.Equal(new[] { new[] { V(4, 5) }, new[] { V(4, 4), V(3, 4) } }, reports);
    }

    [Fact]
    public void The_number_quiz_always_holds_the_correct_number()
    {
        var distinct = GridExtensions.CalculateNumbersToSpawn(4, 10, 3, false);
        Assert.Equal(4, distinct.Count);
        Assert.Equal(4, distinct.Distinct().Count());
        Assert.Contains(10, distinct);
        Assert.All(distinct, n => Assert.InRange(n, 7, 13));

        using var logs = new LogCapture();
        // A range of 1 around 10 offers just 9, 10 and 11, too few for five different answers. The
        // call still returns five numbers and logs a message instead of failing.
        var tight = GridExtensions.CalculateNumbersToSpawn(5, 10, 1, false);
        Assert.Equal(5, tight.Count);
        Assert.Contains(10, tight);
        Assert.Contains("禁用了重复数字，但选项的范围过小。\n将范围至少增加到 '11' 以确保有足够的选项。", logs.Messages);
        // Five numbers drawn from four permitted offsets must contain a repeat, although
        // duplicates were switched off. The offset 3 lies outside the requested range and is
        // accepted in this case.
        Assert.All(tight, n => Assert.Contains(n - 10, new[] { -1, 1, 3, 0 }));
    }
}

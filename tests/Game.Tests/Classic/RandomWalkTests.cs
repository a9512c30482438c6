/*
 * Plays seeded random games of classic snake, with and without wrapping edges, and checks the
 * board after each step the snake survives. The test steers with TowardFood about two times in
 * three and with a random entry of Directions otherwise, then hands grid and snake to Check. When
 * the snake dies, a fresh grid and snake carry on within the same budget of 6000 steps. Settings
 * is static, so each row sets it before the food count is read and the first grid is made.
 */
using Engine;
using Quillmere.Snake;
using static Game.Tests.Classic.ClassicRun;

namespace Game.Tests.Classic;

public class RandomWalkTests : ClassicRun
{
    public RandomWalkTests() : base(seed: 777) { }

    /// <summary>
    /// The diagonal and the zero vector are not single steps along an axis; feeding them to Move
    /// shows that such input leaves the invariants intact.
    /// </summary>
    private static readonly Vector2Int[] Directions = [Vector2Int.Right, Vector2Int.Left, Vector2Int.Up, Vector2Int.Down, new(1, 1), Vector2Int.Zero];

    [Theory]
    [InlineData(9, true, 2)]
    [InlineData(9, false, 2)]
    [InlineData(13, true, 0)]
    [InlineData(13, false, 1)]
    public void Thousands_of_random_steps_keep_one_segment_per_cell_a_joined_body_and_the_food_count(int n, bool wrap, int layout)
    {
        Settings.classicCross = wrap ? 1 : 0;
        Settings.classicLayoutSet = layout;
        int foods = SnakeManager.GetFoodsLayout();
        // A fixed seed makes a failing row repeatable: n 9 with layout 2 gives 9 * 31 + 2 = 281.
        var rng = new Random(n * 31 + layout);
        int steps = 0, games = 0, longest = 0;
        while (steps < 6000)
        {
            games++;
            var grid = new Grid(n, n);
            var snake = new Snake(grid);
            bool died = false;
            snake.Death += () => died = true;
            GridExtensions.PlaceNumbers(grid, snake, foods, 1);
            while (!died && steps < 6000)
            {
                // Mostly head for a food, so the snake grows long; sometimes anything, reversals included.
                var dir = rng.Next(3) == 0 ? Directions[rng.Next(Directions.Length)] : TowardFood(grid, snake, n);
                snake.Move(dir);
                steps++;
                if (died) break;
                Check(grid, snake, n, foods, wrap);
                longest = Math.Max(longest, snake.Length);
            }
        }
        Assert.True(longest >= 12, $"the walk never grew the snake past {longest}");
        Assert.True(games > 1);
    }

    private static Vector2Int TowardFood(Grid grid, Snake snake, int n)
    {
        var head = snake.HeadNode.Cell!.Position;
        var food = grid.Cells.FirstOrDefault(c => c.Nodes.Any(x => x is NumberNode));
        if (food == null) return snake.Direction;
        var d = food.Position - head;
        // Turns only onto the axis the snake is not travelling on, so it never asks for a
        // reversal: moving right with food at offset (-3, 2) gives (0, 1).
        return d.X != 0 && snake.Direction.X == 0 ? new Vector2Int(Math.Sign(d.X), 0)
            : d.Y != 0 && snake.Direction.Y == 0 ? new Vector2Int(0, Math.Sign(d.Y))
            : snake.Direction;
    }

    private static void Check(Grid grid, Snake snake, int n, int foods, bool wrap)
    {
        var cells = Cells(snake);
        Assert.Equal(cells.Length, cells.Distinct().Count());
        var segs = snake.Nodes.ToArray();
        for (int i = 1; i < segs.Length; i++)
        {
            var step = segs[i].Direction;
            var ahead = segs[i].Cell!.Position + step;
            // The second remainder brings negatives back onto the board: for n 9, -1 becomes (-1 +
            // 9) % 9 = 8.
            var wrapped = new Vector2Int(((ahead.X % n) + n) % n, ((ahead.Y % n) + n) % n);
            Assert.Equal(segs[i - 1].Cell!.Position, wrapped);
            if (!wrap) Assert.Equal(ahead, wrapped);
            Assert.Same(segs[i - 1], segs[i].Previous);
            Assert.Same(segs[i], segs[i - 1].Next);
        }
        Assert.Equal(0, snake.ToExtend);
        // A nearly full board has room for fewer foods than the layout asks for.
        Assert.Equal(Math.Min(foods, n * n - snake.Length), FoodCount(grid));
        Assert.All(grid.Cells, c => Assert.False(c.Nodes.Count(x => x is NumberNode) > 0 && c.Nodes.Any(x => x is SnakeBodyNode)));
    }
}

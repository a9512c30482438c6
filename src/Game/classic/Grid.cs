using Engine;
using Vorlik.Toolkits;

namespace Quillmere.Snake;

/// <summary>One square of the board: its fixed position and the nodes standing in it (normally none or one).</summary>
public sealed class Cell
{
    internal readonly List<CellNode> i_nodes = new();

    public Cell(Grid context, Vector2Int position)
    {
        this.context = context;
        this.position = position;
    }

    /// <summary>The grid that owns the cell.</summary>
    public readonly Grid context;

    public readonly Vector2Int position;

    public Vector2Int Position => position;

    public IReadOnlyList<CellNode> Nodes => i_nodes;

    public override string ToString() => $"Cell {position}";
}

/// <summary>
/// The board: w × h cells, cell (i, j) at position (i, j). Positions handed to it wrap around the edges, so
/// the column -1 is the last one and the column w the first (any distance wraps, not just one cell).
/// </summary>
public sealed class Grid
{
    private readonly Cell[,] _cells;
    private readonly Cell[] allCells;
    private readonly Cell[] single = new Cell[1];
    // Event arrays are the grid's own and are only valid while the event runs: a step of the snake reports
    // every segment, and reusing an array per length keeps steps free of garbage.
    private readonly Dictionary<int, Cell[]> updateBuffers = new();

    /// <summary>The cells whose contents changed (a listener must not keep the array).</summary>
    public event Action<Cell[]>? Updated;

    /// <summary>A node left the board.</summary>
    public event Action<CellNode>? Deleted;

    public Grid(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell.");
        _cells = new Cell[width, height];
        allCells = new Cell[width * height];
        int k = 0;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                var cell = new Cell(this, new Vector2Int(x, y));
                _cells[x, y] = cell;
                allCells[k++] = cell;
            }
        }
    }

    /// <summary>(w, h), read from the cell array.</summary>
    public Vector2Int Bounds => new(_cells.GetLength(0), _cells.GetLength(1));

    /// <summary>All cells, x-major: for each x, every y from the bottom up.</summary>
    public IReadOnlyList<Cell> Cells => allCells;

    public Cell this[int x, int y] => _cells[Wrap(x, _cells.GetLength(0)), Wrap(y, _cells.GetLength(1))];

    public Cell this[Vector2Int position] => this[position.X, position.Y];

    private static int Wrap(int v, int n)
    {
        int m = v % n;
        return m < 0 ? m + n : m;
    }

    public void SetNode(CellNode node, int x, int y) => SetNode(node, new Vector2Int(x, y));

    /// <summary>
    /// Puts the node into the target cell (appended), then takes it out of the cell it was in, and reports the
    /// target cell alone: the cell it left is not reported.
    /// </summary>
    public void SetNode(CellNode node, Vector2Int position)
    {
        var target = this[position];
        target.i_nodes.Add(node);
        node.i_cell?.i_nodes.Remove(node);
        node.i_cell = target;
        if (Updated == null) return;
        single[0] = target;
        Updated(single);
    }

    /// <summary>Takes the node out of its cell and reports it; the node still names the cell it was in.</summary>
    public void DeleteNode(CellNode node)
    {
        node.i_cell?.i_nodes.Remove(node);
        Deleted?.Invoke(node);
    }

    /// <summary>Reports the cells at these positions (wrapped), in this order.</summary>
    public void NotifyUpdate(IReadOnlyList<Vector2Int> positions)
    {
        if (Updated == null) return;
        var cells = BufferOf(positions.Count);
        for (int i = 0; i < cells.Length; i++) cells[i] = this[positions[i]];
        Updated(cells);
    }

    public void NotifyUpdate(params Vector2Int[] positions) => NotifyUpdate((IReadOnlyList<Vector2Int>)positions);

    /// <summary>Reports the one cell at this position.</summary>
    public void NotifyUpdate(Vector2Int position)
    {
        if (Updated == null) return;
        single[0] = this[position];
        Updated(single);
    }

    /// <summary>Reports the cells of the segments behind the head, head side first (a snake's step).</summary>
    internal void NotifyUpdateBehindHead(LinkedList<SnakeBodyNode> segments)
    {
        if (Updated == null || segments.Count < 2) return;
        var cells = BufferOf(segments.Count - 1);
        int i = 0;
        for (var n = segments.First!.Next; n != null; n = n.Next) cells[i++] = this[n.Value.Cell!.position];
        Updated(cells);
    }

    private Cell[] BufferOf(int length)
    {
        if (length == 1) return single;
        if (!updateBuffers.TryGetValue(length, out var buffer)) updateBuffers[length] = buffer = new Cell[length];
        return buffer;
    }
}

/// <summary>What can stand in a cell.</summary>
public abstract class CellNode
{
    internal Cell? i_cell;

    /// <summary>The cell the node is in, or none.</summary>
    public Cell? Cell => i_cell;

    /// <summary>What happens when a snake's head enters the node's cell.</summary>
    public abstract void Interact(Snake snake);

    /// <summary>Takes the node off the board (reported by the grid) and forgets its cell.</summary>
    public void Delete()
    {
        i_cell?.context.DeleteNode(this);
        i_cell = null;
    }
}

/// <summary>A food. The number it may show is -1 (none) for every food of this game.</summary>
public sealed class NumberNode : CellNode
{
    private readonly int _number;
    private readonly int _extendWith;

    public NumberNode(int number, int extendWith)
    {
        _number = number;
        _extendWith = extendWith;
    }

    public int Number => _number;

    public int ExtendWith => _extendWith;

    /// <summary>Eaten: a click and a short vibration, the snake grows, and every food is placed anew.</summary>
    public override void Interact(Snake snake)
    {
        AudioManager.PlayClick();
        VibrateManager.instance?.PlayVibrate(VibrateManager.selectVibrate);
        snake.Extend(_extendWith);
        GridExtensions.PlaceNumbers(snake.Grid, snake, SnakeManager.GetFoodsLayout(), 1);
    }
}

/// <summary>One segment of a snake.</summary>
public sealed class SnakeBodyNode : CellNode
{
    public readonly Snake snake;

    public SnakeBodyNode(Snake snake, Vector2Int direction)
    {
        this.snake = snake;
        Direction = direction;
    }

    /// <summary>
    /// For the head, the travel direction of the last step; for any other segment, the direction from its
    /// cell to the cell of the segment in front of it.
    /// </summary>
    public Vector2Int Direction { get; set; }

    /// <summary>The segment behind (toward the tail), or none for the tail.</summary>
    public SnakeBodyNode? Next { get; set; }

    /// <summary>The segment in front (toward the head), or none for the head.</summary>
    public SnakeBodyNode? Previous { get; set; }

    public bool IsHead => snake.HeadNode == this;

    /// <summary>The head entered one of its own snake's segments.</summary>
    public override void Interact(Snake snake)
    {
        if (snake == this.snake) snake.Die();
    }
}

/// <summary>Food placement on the board.</summary>
public static class GridExtensions
{
    /// <summary>
    /// Removes every food and places <paramref name="amount"/> new ones (fewer when fewer cells are free of the
    /// snake, counting the growth it still has to make; none on a full board).
    /// </summary>
    public static void PlaceNumbers(Grid grid, Snake snake, int amount, int extend)
    {
        var bounds = grid.Bounds;
        int free = bounds.X * bounds.Y - snake.Length - snake.ToExtend;
        int count = free <= 0 ? 0 : Math.Min(amount, free);
        RemovePresentNumberNodes(grid);
        var positions = CalculateAvailablePositions(grid, count, snake.ReservedCell);
        var numbers = new int[count];
        Array.Fill(numbers, -1);
        SpawnNumberNodes(grid, numbers, positions, extend);
    }

    /// <summary>Deletes every food, cells in board order, nodes in cell order (one event each).</summary>
    public static void RemovePresentNumberNodes(Grid grid)
    {
        var cells = grid.Cells;
        for (int c = 0; c < cells.Count; c++)
        {
            var nodes = cells[c].i_nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (nodes[i] is not NumberNode food) continue;
                food.Delete();
                i--;
            }
        }
    }

    /// <summary><paramref name="amount"/> distinct random positions whose cells hold no snake segment, in the order drawn.</summary>
    public static List<Vector2Int> CalculateAvailablePositions(Grid grid, int amount) => CalculateAvailablePositions(grid, amount, null);

    /// <summary>
    /// As above, also leaving out a reserved cell (the cell a growing snake is about to fill). The caller
    /// guarantees enough free cells; x is drawn before y, each with an exclusive upper bound.
    /// </summary>
    internal static List<Vector2Int> CalculateAvailablePositions(Grid grid, int amount, Vector2Int? reserved)
    {
        var bounds = grid.Bounds;
        var list = new List<Vector2Int>(Math.Max(0, amount));
        while (list.Count < amount)
        {
            int x = GameRandom.Range(0, bounds.X);
            int y = GameRandom.Range(0, bounds.Y);
            var p = new Vector2Int(x, y);
            if (list.Contains(p) || p == reserved || HoldsSnake(grid[p])) continue;
            list.Add(p);
        }
        return list;
    }

    private static bool HoldsSnake(Cell cell)
    {
        foreach (var n in cell.i_nodes) if (n is SnakeBodyNode) return true;
        return false;
    }

    /// <summary>A food per number, with the given growth, at the position of the same index.</summary>
    public static void SpawnNumberNodes(Grid grid, IReadOnlyList<int> numbers, IReadOnlyList<Vector2Int> positions, int extendWith)
    {
        for (int i = 0; i < numbers.Count; i++) grid.SetNode(new NumberNode(numbers[i], extendWith), positions[i]);
    }

    /// <summary>
    /// The numbers of a number quiz: <paramref name="amount"/> numbers around <paramref name="correctNumber"/>,
    /// the correct one always among them. Distinct numbers need a range of at least half the amount; otherwise
    /// (or with duplicates allowed) each number is the correct one moved by a random step.
    /// </summary>
    public static List<int> CalculateNumbersToSpawn(int amount, int correctNumber, int numberValueRange, bool allowNumberDuplicates)
    {
        List<int> numbers;
        if (!allowNumberDuplicates && 2 * numberValueRange >= amount)
        {
            var candidates = new List<(float Key, int Value)>();
            for (int v = correctNumber - numberValueRange; v <= correctNumber + numberValueRange; v++) candidates.Add((GameRandom.Value, v));
            candidates.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Value.CompareTo(b.Value));
            numbers = new List<int>(amount);
            for (int i = 0; i < amount && i < candidates.Count; i++) numbers.Add(candidates[i].Value);
        }
        else
        {
            if (!allowNumberDuplicates)
            {
                Log.Warning("禁用了重复数字，但选项的范围过小。" + string.Format("\n将范围至少增加到 '{0}' 以确保有足够的选项。", 2 * amount + 1));
            }
            int[] factors = [-1, 1, 3];
            numbers = new List<int>(amount);
            for (int i = 0; i < amount; i++)
            {
                int steps = GameRandom.Range(1, numberValueRange + 1);
                numbers.Add(correctNumber + steps * factors[GameRandom.Range(0, factors.Length)]);
            }
        }
        if (numbers.Count > 0 && !numbers.Contains(correctNumber)) numbers[0] = correctNumber;
        return numbers;
    }
}

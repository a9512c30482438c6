using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using QuillmereZP;

namespace Quillmere.Snake.Demo;

/// <summary>
/// Draws the classic game: one cell object per board cell in a checkerboard, one object per snake segment and
/// one per food, kept in step with the grid's reports. The board spans 8 × 8 world units around the board
/// object's position; a cell is 8 / n units across.
/// </summary>
public class ClassicGridRenderer : Component
{
    public SnakeManager? _manager;
    /// <summary>Copied once per cell; its root carries a <see cref="CellRenderer"/> and a sprite renderer.</summary>
    public ObjectTemplate? _cellTemplate;
    public Color _evenCellColor = Color.White;
    public Color _unevenCellColor = Color.White;
    public Color _waterColor = Color.White;
    /// <summary>Copied once per segment; its root carries a <see cref="SnakeController"/>.</summary>
    public ObjectTemplate? _snakeBodyTemplate;
    /// <summary>Copied once per food; its root carries a <see cref="NumberController"/>.</summary>
    public ObjectTemplate? _numberTemplate;

    [NotCopied] private Dictionary<Type, NodeRenderer> _nodeRenderers = new();
    [NotCopied] private Grid? hookedGrid;

    public SnakeManager Manager => _manager!;

    public SnakeBodyNodeRenderer SnakeBodies => (SnakeBodyNodeRenderer)_nodeRenderers[typeof(SnakeBodyNode)];

    public NumberNodeRenderer Numbers => (NumberNodeRenderer)_nodeRenderers[typeof(NumberNode)];

    protected override void OnCreated()
    {
        _nodeRenderers = new Dictionary<Type, NodeRenderer>
        {
            [typeof(SnakeBodyNode)] = new SnakeBodyNodeRenderer(this, _snakeBodyTemplate),
            [typeof(NumberNode)] = new NumberNodeRenderer(this, _numberTemplate),
        };
    }

    protected override void OnEnabled()
    {
        if (_manager != null) _manager.GameInitialized += InitializeGrid;
    }

    protected override void OnDisabled()
    {
        if (_manager != null) _manager.GameInitialized -= InitializeGrid;
    }

    /// <summary>A new game: listen to its grid and build the board with the nodes already on it.</summary>
    public void InitializeGrid()
    {
        if (hookedGrid != null)
        {
            hookedGrid.Updated -= Render;
            hookedGrid.Deleted -= ProcessDeleted;
        }
        hookedGrid = Manager.Grid;
        hookedGrid.Updated += Render;
        hookedGrid.Deleted += ProcessDeleted;
        DestroyGrid();
        GenerateGrid();
    }

    public void Generate()
    {
        DestroyGrid();
        GenerateGrid();
    }

    /// <summary>Destroys every child of the board object: cells, segments and foods.</summary>
    public void DestroyGrid()
    {
        foreach (var child in Object.Children) SceneObject.Destroy(child);
        foreach (var r in _nodeRenderers.Values) r.Forget();
    }

    private float CellSize => 8f / Manager.GetGridSize().X;

    /// <summary>
    /// World position of a cell's centre. The offset inside a cell is d²/2 (d the cell size), so the drawn
    /// board's centre lies d/2 − d²/2 from the board object on each axis; the scene places the board object to
    /// make up for it. z is twice the board object's.
    /// </summary>
    public Vector3 GetCellPositionToWorldPosition(Vector2Int position)
    {
        float d = CellSize;
        var bounds = Manager.Grid.Bounds;
        var b = Transform.Position;
        return new Vector3(
            b.X + d * position.X + d * d / 2f - bounds.X / 2f * d,
            b.Y + d * position.Y + d * d / 2f - bounds.Y / 2f * d,
            2f * b.Z);
    }

    public void GenerateGrid()
    {
        var grid = Manager.Grid;
        var bounds = grid.Bounds;
        float d = CellSize;
        for (int x = 0; x < bounds.X; x++)
        {
            for (int y = 0; y < bounds.Y; y++)
            {
                var cellObject = _cellTemplate!.Instantiate(GetCellPositionToWorldPosition(new Vector2Int(x, y)), Quaternion.Identity, Object);
                cellObject.Name = string.Format("{0},{1}", x + 1, y + 1);
                var marker = GetDirectionFromCenter(x, y, bounds);
                var colour = (x + y) % 2 == 0 ? _evenCellColor : _unevenCellColor;
                cellObject.GetComponent<CellRenderer>()!.Initialize(marker, d, colour);
                var cell = grid[x, y];
                foreach (var node in cell.Nodes) RendererOf(node).Init(cell, node, d);
            }
        }
    }

    /// <summary>The corner a cell lies in: (±1, ±1) for the four corners of the board, (0, 0) anywhere else.</summary>
    public static Vector2Int GetDirectionFromCenter(int x, int y, Vector2Int bounds)
    {
        int w = bounds.X, h = bounds.Y;
        if (x == 0 && y == 0) return new Vector2Int(-1, -1);
        if (x == 0 && y == h - 1) return new Vector2Int(-1, 1);
        if (x == w - 1 && y == 0) return new Vector2Int(1, -1);
        if (x == w - 1 && y == h - 1) return new Vector2Int(1, 1);
        return Vector2Int.Zero;
    }

    /// <summary>The grid's report: every node of every reported cell is drawn again.</summary>
    public void Render(Cell[] cells)
    {
        float d = CellSize;
        foreach (var cell in cells)
        {
            var nodes = cell.Nodes;
            for (int i = 0; i < nodes.Count; i++) RendererOf(nodes[i]).Render(cell, nodes[i], d);
        }
    }

    public void ProcessDeleted(CellNode node) => RendererOf(node).Delete(node);

    private NodeRenderer RendererOf(CellNode node) => _nodeRenderers[node.GetType()];

    public Color GetColorInCheckboardPattern(int x, int y) => x % 2 == y % 2 ? _evenCellColor : _unevenCellColor;

    /// <summary>A ring of water cells one cell wide around the board, one sorting step below the cells.</summary>
    public void GenerateWater()
    {
        var bounds = Manager.Grid.Bounds;
        var waterBounds = new Vector2Int(bounds.X + 2, bounds.Y + 2);
        float d = CellSize;
        int order = _cellTemplate!.GetRootComponent<SpriteRenderer>()?.SortingOrder ?? 0;
        for (int i = 0; i <= bounds.X + 1; i++)
        {
            for (int j = 0; j <= bounds.Y + 1; j++)
            {
                var water = _cellTemplate.Instantiate(GetCellPositionToWorldPosition(new Vector2Int(i - 1, j - 1)), Quaternion.Identity, Object);
                water.Name = "Water";
                var cell = water.GetComponent<CellRenderer>()!;
                cell.Initialize(GetDirectionFromCenter(i, j, waterBounds), d, _waterColor);
                cell.SpriteRenderer.SortingOrder = order - 1;
            }
        }
    }

    /// <summary>A copy of a depth picture half a cell picture's height below the cell.</summary>
    public SceneObject CreateDepthSprites(Vector2Int cellPosition, SpriteRenderer renderer, ObjectTemplate depthTemplate, Sprite sprite, Color? depthColor)
    {
        var world = GetCellPositionToWorldPosition(cellPosition);
        float half = renderer.Sprite == null ? 0f : renderer.LocalSize.Y * renderer.Transform.LossyScale.Y / 2f;
        var depth = depthTemplate.Instantiate(world - new Vector3(0f, half, 0f), Quaternion.Identity, Object);
        var sr = depth.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.Sprite = sprite;
            if (depthColor.HasValue) sr.Color = depthColor.Value;
        }
        return depth;
    }
}

/// <summary>A corner marker and the picture a cell with that marker shows.</summary>
[Serializable]
public struct CornerSpritePair
{
    public Vector2Int _direction;
    public Sprite? _sprite;

    public CornerSpritePair(Vector2Int direction, Sprite? sprite)
    {
        _direction = direction;
        _sprite = sprite;
    }

    public readonly Vector2Int Direction => _direction;
    public readonly Sprite? Sprite => _sprite;
}

/// <summary>One board cell: its picture follows its corner marker, its colour the checkerboard.</summary>
public class CellRenderer : Component
{
    public CornerSpritePair[] _cornerSprites = [];
    private Vector2Int _corner;
    [NotCopied] private SpriteRenderer? spriteRenderer;

    public SpriteRenderer SpriteRenderer
    {
        get => spriteRenderer ??= GetComponent<SpriteRenderer>()!;
        set => spriteRenderer = value;
    }

    protected override void OnCreated() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>The corner marker; the picture is that of the first pair with this marker, or none.</summary>
    public Vector2Int Corner
    {
        get => _corner;
        set
        {
            _corner = value;
            Sprite? picture = null;
            foreach (var pair in _cornerSprites)
            {
                if (pair.Direction == value) { picture = pair.Sprite; break; }
            }
            SpriteRenderer.Sprite = picture;
        }
    }

    public void Initialize(Vector2Int corner, float cellScale, Color? colour)
    {
        Corner = corner;
        Transform.LocalScale = new Vector3(cellScale, cellScale, cellScale);
        if (colour.HasValue) SpriteRenderer.Color = colour.Value;
    }
}

/// <summary>Draws the nodes of one kind.</summary>
public abstract class NodeRenderer
{
    protected readonly ClassicGridRenderer p_Renderer;

    protected NodeRenderer(ClassicGridRenderer renderer) => p_Renderer = renderer;

    public abstract void Init(Cell cell, CellNode node, float scale);
    public abstract void Render(Cell cell, CellNode node, float scale);
    public abstract void Delete(CellNode node);

    /// <summary>The board's objects were destroyed: forget the controllers kept for them.</summary>
    internal abstract void Forget();
}

/// <summary>A node renderer that keeps one controller object per node of its kind, found by the node it shows.</summary>
public abstract class ControllerNodeRenderer<TNode, TController> : NodeRenderer
    where TNode : CellNode
    where TController : Component, INodeView<TNode>
{
    protected readonly List<TController> _controllers = new();

    protected ControllerNodeRenderer(ClassicGridRenderer renderer) : base(renderer) { }

    public IReadOnlyList<TController> Controllers => _controllers;

    /// <summary>Removes the node's controller and destroys its object.</summary>
    public override void Delete(CellNode node)
    {
        var controller = Find((TNode)node);
        if (controller == null) return;
        _controllers.Remove(controller);
        SceneObject.Destroy(controller.Object);
    }

    protected TController? Find(TNode node)
    {
        foreach (var c in _controllers) if (c.Node == node) return c;
        return null;
    }

    internal override void Forget() => _controllers.Clear();
}

/// <summary>A component that shows one node.</summary>
public interface INodeView<TNode> where TNode : CellNode
{
    TNode? Node { get; }
}

/// <summary>One object per snake segment, showing the segment's picture pointing along its direction.</summary>
public sealed class SnakeBodyNodeRenderer : ControllerNodeRenderer<SnakeBodyNode, SnakeController>
{
    private readonly ObjectTemplate? _snakeBodyTemplate;
    private float cellScale = 1f;

    public SnakeBodyNodeRenderer(ClassicGridRenderer renderer, ObjectTemplate? template) : base(renderer) => _snakeBodyTemplate = template;

    public override void Init(Cell cell, CellNode node, float scale)
    {
        cellScale = scale;
        AddSnakeBody((SnakeBodyNode)node, cell.Position);
    }

    private SnakeController AddSnakeBody(SnakeBodyNode node, Vector2Int position)
    {
        var segment = _snakeBodyTemplate!.Instantiate(p_Renderer.GetCellPositionToWorldPosition(position), Quaternion.Identity, p_Renderer.Object);
        segment.Name = "Snake";
        var controller = segment.GetComponent<SnakeController>()!;
        controller.Initialize(node, cellScale);
        UpdateTransform(controller, node);
        _controllers.Add(controller);
        return controller;
    }

    /// <summary>New segments get the cell scale kept by <see cref="Init"/>; the scale given here is not used.</summary>
    public override void Render(Cell cell, CellNode node, float scale)
    {
        var segment = (SnakeBodyNode)node;
        var controller = Find(segment) ?? AddSnakeBody(segment, cell.Position);
        controller.UpdateSprite();
        UpdateTransform(controller, segment);
    }

    /// <summary>At the segment's cell, its picture's up axis along the segment's direction.</summary>
    private void UpdateTransform(SnakeController controller, SnakeBodyNode node)
    {
        controller.Transform.Position = p_Renderer.GetCellPositionToWorldPosition(node.Cell!.Position);
        controller.Transform.Up = new Vector3(node.Direction.X, node.Direction.Y, 0f);
    }

}

/// <summary>One object per food, scaled by the cell and the classic skin.</summary>
public sealed class NumberNodeRenderer : ControllerNodeRenderer<NumberNode, NumberController>
{
    private readonly ObjectTemplate? _numberTemplate;
    private float cellScale = 1f;

    public NumberNodeRenderer(ClassicGridRenderer renderer, ObjectTemplate? template) : base(renderer) => _numberTemplate = template;

    public float CellScale => cellScale;

    /// <summary>Foods are drawn by <see cref="Render"/>; this only keeps the cell scale.</summary>
    public override void Init(Cell cell, CellNode node, float scale) => cellScale = scale;

    public override void Render(Cell cell, CellNode node, float scale)
    {
        var food = (NumberNode)node;
        var controller = Find(food);
        var world = p_Renderer.GetCellPositionToWorldPosition(cell.Position);
        if (controller == null)
        {
            var obj = _numberTemplate!.Instantiate(world, Quaternion.Identity, p_Renderer.Object);
            controller = obj.GetComponent<NumberController>()!;
            controller.Node = food;
            obj.Name = string.Format("Number ({0})", food.Number);
            _controllers.Add(controller);
        }
        float s = scale * ClassicSkins.Scale;
        controller.Transform.LocalScale = new Vector3(s, s, s);
        controller.Transform.Position = world;
    }

}

/// <summary>The classic pictures of the saved classic skin, from the one skin catalogue.</summary>
internal static class ClassicSkins
{
    private static SkinManager? Catalogue => Component.Alive(SkinManager.instance) ? SkinManager.instance : null;

    public static float Scale => Catalogue?.GetClassicScale(-1) ?? 1f;
    public static Sprite? Head => Catalogue?.GetClassicHeadSkin(-1);
    public static Sprite? Straight => Catalogue?.GetClassicStraightSkin(-1);
    public static Sprite? Corner => Catalogue?.GetClassicCornerSkin(-1);
    public static Sprite? Tail => Catalogue?.GetClassicTailSkin(-1);
    public static Sprite? Food => Catalogue?.GetClassicFoodSkin(-1);
}

/// <summary>
/// One segment's object: the head, straight, corner or tail picture of the classic skin, drawn pointing
/// toward the segment in front (the head: the travel direction).
/// </summary>
public class SnakeController : Component, INodeView<SnakeBodyNode>
{
    [NotCopied] private SpriteRenderer? _spriteRenderer;
    [NotCopied] private SnakeBodyNode? _node;

    public SpriteRenderer SpriteRenderer => _spriteRenderer ??= GetComponent<SpriteRenderer>()!;

    public SnakeBodyNode? Node
    {
        get => _node;
        set
        {
            _node = value;
            UpdateSprite();
        }
    }

    protected override void OnCreated() => _spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void Initialize(SnakeBodyNode node, float cellScale)
    {
        _node = node;
        UpdateSprite();
        float s = cellScale * ClassicSkins.Scale;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public void UpdateSprite()
    {
        var node = _node;
        if (node == null) return;
        var picture = ClassicSkins.Straight;
        bool flip = ShouldFlipSprite();
        if (node.IsHead) picture = ClassicSkins.Head;
        else if (node.Next != null && IsTurningNode()) picture = ClassicSkins.Corner;
        else if (node.Next == null) picture = ClassicSkins.Tail;
        SpriteRenderer.Sprite = picture;
        // The object turns about z to point its picture along the direction; pointing down, that turn would also
        // swap the picture's left and right, which the corner rule does not mean, so the mirror undoes it.
        SpriteRenderer.FlipX = flip ^ (node.Direction == Vector2Int.Down);
    }

    /// <summary>The snake turns in this cell: its direction and that of the segment behind differ.</summary>
    public bool IsTurningNode()
    {
        var node = _node;
        if (node?.Next == null) return false;
        var next = node.Next.Direction;
        return Math.Abs(node.Direction.X) != Math.Abs(next.X) || Math.Abs(node.Direction.Y) != Math.Abs(next.Y);
    }

    /// <summary>
    /// A corner picture joins the cell in front (its top) and, unflipped, the cell behind on its left; it is
    /// mirrored when the cell behind lies on its right-hand side: below for out = right, above for out = left,
    /// toward the world's right for out = up and out = down.
    /// </summary>
    public bool ShouldFlipSprite()
    {
        if (!IsTurningNode()) return false;
        var o = _node!.Direction;
        var i = _node.Next!.Direction;
        if (o == Vector2Int.Right) return i == Vector2Int.Up;
        if (o == Vector2Int.Left) return i == Vector2Int.Down;
        return i == Vector2Int.Left;
    }
}

/// <summary>One food's object: the classic skin's food picture and, for a number other than -1, its number.</summary>
public class NumberController : Component, INodeView<NumberNode>
{
    /// <summary>The label of the number, when the template has one.</summary>
    public WorldText? _text;
    public SpriteRenderer? _sp;
    [NotCopied] private NumberNode? _node;

    public NumberNode? Node
    {
        get => _node;
        set
        {
            _node = value;
            ShownText = value == null || value.Number == -1 ? "" : value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_text != null) _text.Text = ShownText;
        }
    }

    /// <summary>What the number label shows ("" for -1).</summary>
    public string ShownText { get; private set; } = "";

    protected override void OnEnabled()
    {
        _sp ??= GetComponent<SpriteRenderer>();
        if (_sp != null) _sp.Sprite = ClassicSkins.Food;
        float s = ClassicSkins.Scale * 0.8f;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Shows the snake's length: 3 when the game starts, then every new length.</summary>
public class SnakeLengthUI : Component
{
    public SnakeManager? _manager;
    [NotCopied] private Text? _text;
    [NotCopied] private Snake? hooked;

    public Text? Label => _text;

    protected override void OnCreated() => _text = GetComponent<Text>();

    protected override void OnEnabled()
    {
        if (_manager != null) _manager.Started += OnStarted;
    }

    protected override void OnDisabled()
    {
        if (_manager != null) _manager.Started -= OnStarted;
    }

    private void OnStarted()
    {
        var snake = _manager!.Snake;
        UpdateUI(snake.Length + snake.ToExtend);
        if (hooked != null) hooked.Extended -= UpdateUI;
        hooked = snake;
        snake.Extended += UpdateUI;
    }

    public void UpdateUI(int length)
    {
        if (_text != null) _text.Value = length.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows the manager's stopwatch as minutes and seconds ("01:15" at 75.4 s), every frame.</summary>
public class TimerUI : Component
{
    public SnakeManager? _manager;
    [NotCopied] private Text? _text;
    [NotCopied] private int shownSeconds = -1;

    protected override void OnCreated() => _text = GetComponent<Text>();

    protected override void OnFrame()
    {
        if (_manager == null || _text == null) return;
        int seconds = (int)_manager.TimeElapsed;
        // The text changes once a second; the frames between keep the string they have.
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        _text.Value = Format(_manager.TimeElapsed);
    }

    /// <summary>Whole minutes (two digits at least) and the seconds part.</summary>
    public static string Format(float seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)t.TotalMinutes, t.Seconds);
    }
}

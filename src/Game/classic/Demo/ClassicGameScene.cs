using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using Engine.UI;

namespace Quillmere.Snake.Demo;

/// <summary>
/// The scene "ClassicGame", built in code: a camera framing the 8 × 8 board, the board with its renderer and
/// templates, and the manager's object with the step timer and the movement controller. The skins come from
/// the app's one skin catalogue (made by the boot scene). The scene places neither <see cref="SnakeLengthUI"/>
/// nor <see cref="TimerUI"/>: the app's classic in-game panel shows the score over it.
/// </summary>
public static class ClassicGameScene
{
    public const string Name = "ClassicGame";

    /// <summary>The camera shows the 8-unit board with a margin of 0.6 units above and below.</summary>
    public const float CameraSize = 4.6f;

    public static readonly Color Backdrop = new(0.11f, 0.14f, 0.19f);
    // A warm sand checkerboard: every classic skin (green, blue, orange, purple, red, slate) stands out on it.
    public static readonly Color EvenCell = new(0.94f, 0.91f, 0.84f);
    public static readonly Color UnevenCell = new(0.88f, 0.84f, 0.75f);
    public static readonly Color Water = new(0.35f, 0.62f, 0.85f);

    public const int CellOrder = 0;
    public const int FoodOrder = 1;
    public const int SnakeOrder = 2;

    public static void Build(Scene scene)
    {
        var art = ClassicBoardArt.Of(EngineRuntime.Current);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Background = Backdrop;

        // A soft frame under the board, a little larger than it.
        var frame = new SceneObject("BoardFrame");
        var frameRenderer = frame.AddComponent<SpriteRenderer>();
        frameRenderer.Sprite = art.Frame;
        frameRenderer.SortingOrder = CellOrder - 1;
        frame.Transform.LocalScale = new Vector3(8f + 2f * ClassicBoardArt.FrameMargin, 8f + 2f * ClassicBoardArt.FrameMargin, 1f);

        var managerObject = new SceneObject("SnakeManager");
        var manager = managerObject.AddComponent<SnakeManager>();
        managerObject.AddComponent<SnakeMovement>();
        managerObject.AddComponent<MovementController>()._camera = camera;

        var board = new SceneObject("Board");
        // The cells' offset inside a cell is d²/2, so the drawn board's centre lies d/2 − d²/2 from the board
        // object; placing the object the other way round centres the drawn board in the camera's view.
        float d = 8f / manager.GetGridSize().X;
        float offset = d / 2f - d * d / 2f;
        board.Transform.Position = new Vector3(offset, offset, 0f);
        var renderer = board.AddComponent<ClassicGridRenderer>();
        renderer._manager = manager;
        renderer._evenCellColor = EvenCell;
        renderer._unevenCellColor = UnevenCell;
        renderer._waterColor = Water;
        renderer._cellTemplate = CellTemplate(art);
        renderer._snakeBodyTemplate = SnakeBodyTemplate();
        renderer._numberTemplate = NumberTemplate();
    }

    private static ObjectTemplate CellTemplate(ClassicBoardArt art) => new("ClassicCell", o =>
    {
        o.AddComponent<SpriteRenderer>().SortingOrder = CellOrder;
        o.AddComponent<CellRenderer>()._cornerSprites =
        [
            new CornerSpritePair(Vector2Int.Zero, art.Cell),
            new CornerSpritePair(new Vector2Int(-1, -1), art.Corners[0]),
            new CornerSpritePair(new Vector2Int(-1, 1), art.Corners[1]),
            new CornerSpritePair(new Vector2Int(1, -1), art.Corners[2]),
            new CornerSpritePair(new Vector2Int(1, 1), art.Corners[3]),
        ];
    });

    private static ObjectTemplate SnakeBodyTemplate() => new("ClassicSnakeBody", o =>
    {
        o.AddComponent<SpriteRenderer>().SortingOrder = SnakeOrder;
        o.AddComponent<SnakeController>();
    });

    /// <summary>A food: its picture and a label for its number (empty for the foods of this game, which carry none).</summary>
    private static ObjectTemplate NumberTemplate() => new("ClassicFood", o =>
    {
        o.AddComponent<SpriteRenderer>().SortingOrder = FoodOrder;
        var label = new SceneObject("Number");
        label.SetParent(o, keepWorldPose: false);
        var text = label.AddComponent<WorldText>();
        text.SortingOrder = FoodOrder + 1;
        text.CharacterSize = 0.5f;
        text.Color = Color.White;
        o.AddComponent<NumberController>()._text = text;
    });
}

/// <summary>
/// The board's pictures, generated once per run into the engine's sprite library: the plain cell (white, the
/// cell colours tint it) with a faint seam at its edges, the four board corners with their outer corner
/// rounded, and the frame under the board.
/// </summary>
public sealed class ClassicBoardArt
{
    private const int Size = 64;
    private const float Round = 22f;

    /// <summary>The frame reaches this far past the board on each side (world units).</summary>
    public const float FrameMargin = 0.18f;

    public Sprite Cell { get; }

    /// <summary>Corner pictures for the markers (-1, -1), (-1, 1), (1, -1), (1, 1), in that order.</summary>
    public Sprite[] Corners { get; }

    public Sprite Frame { get; }

    private ClassicBoardArt(SpriteLibrary lib)
    {
        Cell = lib.Get("classic-cell");
        Corners = [lib.Get("classic-cell-bl"), lib.Get("classic-cell-tl"), lib.Get("classic-cell-br"), lib.Get("classic-cell-tr")];
        Frame = lib.Get("classic-frame");
    }

    public static ClassicBoardArt Of(EngineRuntime runtime)
    {
        var lib = SpriteLibrary.Of(runtime);
        if (!lib.Contains("classic-cell"))
        {
            lib.Add("classic-cell", Size, Size, c => PaintCell(c, null));
            // Canvas y runs down: the board's bottom edge is the canvas's last row.
            lib.Add("classic-cell-bl", Size, Size, c => PaintCell(c, new Vector2(0, Size)));
            lib.Add("classic-cell-tl", Size, Size, c => PaintCell(c, new Vector2(0, 0)));
            lib.Add("classic-cell-br", Size, Size, c => PaintCell(c, new Vector2(Size, Size)));
            lib.Add("classic-cell-tr", Size, Size, c => PaintCell(c, new Vector2(Size, 0)));
            // 8 units plus the margins on a 128-pixel picture, its rounding matching the corner cells'.
            float px = 128f / (8f + 2f * FrameMargin);
            lib.Add("classic-frame", 128, 128, c =>
            {
                float r = (Round / Size + FrameMargin) * px;
                c.RoundedBox(0, 0, 128, 128, r, new Color(0.06f, 0.08f, 0.11f, 0.9f));
                c.RoundedBox(2, 2, 124, 124, r - 2f, new Color(0.45f, 0.39f, 0.30f, 1f));
            }, pixelsPerUnit: 128f);
        }
        return new ClassicBoardArt(lib);
    }

    /// <summary>
    /// A full square, white in the middle shading to a faint seam at its edges so neighbouring cells read as
    /// tiles; a board corner (the canvas corner given) is rounded off.
    /// </summary>
    private static void PaintCell(PixelCanvas c, Vector2? roundCorner)
    {
        var centre = c.Centre;
        var half = new Vector2(Size / 2f, Size / 2f);
        Func<Vector2, float> shape = p => PixelCanvas.BoxDistance(p - centre, half, 0f);
        if (roundCorner is Vector2 corner)
        {
            // A box twice the cell's size whose one rounded corner lies on the cell's corner.
            var bigCentre = new Vector2(corner.X == 0 ? Size : 0, corner.Y == 0 ? Size : 0);
            shape = p => PixelCanvas.BoxDistance(p - bigCentre, new Vector2(Size, Size), Round);
        }
        c.Shape(shape, p =>
        {
            float edge = -shape(p);
            float k = Math.Clamp(edge / 5f, 0f, 1f);
            float v = 0.9f + 0.1f * k;
            return new Color(v, v, v, 1f);
        });
    }
}

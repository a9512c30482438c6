/*
 * Checks what the classic scene puts on screen: cell positions and colours, snake and food
 * pictures, draw order, and the length and timer texts. SceneRun builds the skin catalogue and
 * then the scene, and steps one frame so that the live components can be looked up. The tests then
 * move the snake through the manager's model and compare the sprites, transforms and objects of
 * the matching controllers. Most expected sizes come from a board 8 units wide divided by the
 * number of cells in a row.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Quillmere.Snake;
using Quillmere.Snake.Demo;
using QuillmereZP;
using static Game.Tests.Classic.ClassicRun;

namespace Game.Tests.Classic;

/// <summary>The "ClassicGame" scene as the app builds it, with the one skin catalogue, on the headless host.</summary>
public class SceneRun : ClassicRun
{
    /// <summary>
    /// The settings callback goes to the base run to be applied before the start, because the board
    /// size and skin are chosen from those settings.
    /// </summary>
    public SceneRun(Action<GameData>? settings = null) : base(scene: s =>
    {
        SkinCatalogue.Build();
        ClassicGameScene.Build(s);
    }, settingsBeforeStart: settings)
    {
        Host.Step(1);
    }

    public SnakeManager Manager => Host.Runtime.Live<SnakeManager>()[0];
    public ClassicGridRenderer Board => Host.Runtime.Live<ClassicGridRenderer>()[0];
    public SkinManager Skins => SkinManager.instance!;

    public SceneObject[] Children(string name) => Board.Object.Children.Where(c => c.IsAlive && c.Name == name).ToArray();

    /// <summary>
    /// Single throws when a node has no controller or more than one, so each lookup also checks the
    /// one-to-one pairing.
    /// </summary>
    public SnakeController ControllerOf(SnakeBodyNode node) => Board.SnakeBodies.Controllers.Single(c => c.Node == node);
}

public class BoardGeometryTests
{
    /// <summary>
    /// On the 13-cell board neighbouring centres lie 8 / 13 = 0.6154 apart: -3.811 + 12 * 0.6154 =
    /// 3.574.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -3.811f)]
    [InlineData(0, 12, 12, 3.574f)]
    [InlineData(1, 4, 4, -0.049f)]
    public void Cell_centres_follow_the_board_formula(int scaleSet, int x, int y, float expected)
    {
        using var run = new SceneRun(s => s.classicScaleSet = scaleSet);
        // With the board at the origin, the world position equals the offset that the formula
        // yields.
        run.Board.Transform.Position = Vector3.Zero;
        var p = run.Board.GetCellPositionToWorldPosition(new Vector2Int(x, y));
        Assert.Equal(expected, p.X, 3);
        Assert.Equal(expected, p.Y, 3);
        Assert.Equal(0f, p.Z);
    }

    [Theory]
    [InlineData(0, 13)]
    [InlineData(1, 9)]
    public void The_drawn_board_is_centred_in_the_camera_view_with_its_corner_cells_marked(int scaleSet, int n)
    {
        using var run = new SceneRun(s => s.classicScaleSet = scaleSet);
        var cells = run.Board.Object.Children.Where(c => c.GetComponent<CellRenderer>() != null).ToArray();
        Assert.Equal(n * n, cells.Length);
        // The cells form a full square, so the mean of their centres is the centre of the board.
        var mean = cells.Aggregate(Vector3.Zero, (a, c) => a + c.Transform.Position) / cells.Length;
        var camera = Camera.Main!;
        Assert.Equal(camera.Transform.Position.X, mean.X, 4);
        Assert.Equal(camera.Transform.Position.Y, mean.Y, 4);
        // Cells tile the board without gaps: 8 / 13 is about 0.615 and 8 / 9 about 0.889.
        Assert.All(cells, c => Assert.Equal(8f / n, c.Transform.LocalScale.X, 5));
        // Named from 1, x first; the four corners get their markers and their own pictures, an edge cell none.
        var byName = cells.ToDictionary(c => c.Name, c => c.GetComponent<CellRenderer>()!);
        Assert.Equal(new Vector2Int(-1, -1), byName["1,1"].Corner);
        Assert.Equal(new Vector2Int(-1, 1), byName[$"1,{n}"].Corner);
        Assert.Equal(new Vector2Int(1, -1), byName[$"{n},1"].Corner);
        Assert.Equal(new Vector2Int(1, 1), byName[$"{n},{n}"].Corner);
        Assert.Equal(Vector2Int.Zero, byName["1,5"].Corner);
        // Four corners and one plain edge cell must give five different sprites, so a corner
        // falling back to the plain picture fails the count.
        var pictures = new[] { "1,1", $"1,{n}", $"{n},1", $"{n},{n}", "1,5" }.Select(k => byName[k].SpriteRenderer.Sprite).ToArray();
        Assert.Equal(5, pictures.Distinct().Count());
        Assert.DoesNotContain(null, pictures);
        // Checkerboard colours.
        Assert.Equal(ClassicGameScene.EvenCell, byName["1,1"].SpriteRenderer.Color);
        Assert.Equal(ClassicGameScene.UnevenCell, byName["1,2"].SpriteRenderer.Color);

        // The whole board lies in the camera's view.
        var view = camera.ViewRect;
        Assert.All(cells, c => Assert.True(view.Contains(new Vector2(c.Transform.Position.X, c.Transform.Position.Y))));
    }

    [Fact]
    public void A_cell_without_a_matching_pair_shows_no_picture()
    {
        using var run = new SceneRun();
        var cell = run.Board.Object.Children.First(c => c.Name == "2,2").GetComponent<CellRenderer>()!;
        // No picture belongs to the pair (5, 5). The sprite is read without stepping a frame, so
        // assigning Corner has to update it at once.
        cell.Corner = new Vector2Int(5, 5);
        Assert.Null(cell.SpriteRenderer.Sprite);
    }
}

public class SnakePictureTests
{
    private static readonly Vector2Int R = Vector2Int.Right, L = Vector2Int.Left, U = Vector2Int.Up, D = Vector2Int.Down;

    /// <summary>
    /// Each row pairs the direction the snake leaves a corner with the one it came in by. All eight
    /// quarter turns are covered; straight runs and reversals are left out because they form no
    /// corner.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Corners() => new()
    {
        // out, in, flipped by the table
        { 1, 0, 0, 1, true },
        { 1, 0, 0, -1, false },
        { -1, 0, 0, 1, false },
        { -1, 0, 0, -1, true },
        { 0, 1, 1, 0, false },
        { 0, 1, -1, 0, true },
        { 0, -1, 1, 0, false },
        { 0, -1, -1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_corner_shows_the_corner_picture_joining_the_cells_in_front_and_behind(int ox, int oy, int ix, int iy, bool tableFlip)
    {
        using var run = new SceneRun();
        var snake = run.Manager.Snake;
        var o = new Vector2Int(ox, oy);
        var i = new Vector2Int(ix, iy);
        // Travel along "in" (the snake faces right: reach it with a quarter turn when needed), then turn to "out".
        if (i == L) snake.Move(U);
        snake.Move(i);
        snake.Move(i);
        snake.Move(o);
        // After the moves i, i, o from a cell p, the three segments lie at p + 2i + o, p + 2i and
        // p + i. The middle one is the corner, and the one behind it is the tail.
        var corner = snake.HeadNode.Next!;
        Assert.Equal(o, corner.Direction);
        Assert.Equal(i, corner.Next!.Direction);

        var c = run.ControllerOf(corner);
        Assert.True(c.IsTurningNode());
        Assert.Equal(tableFlip, c.ShouldFlipSprite());
        Assert.Same(run.Skins.GetClassicCornerSkin(-1), c.SpriteRenderer.Sprite);
        // As drawn: the picture's top points to the segment in front, and its joined side (left unless
        // mirrored) to the cell the snake came from.
        var rotation = c.Transform.Rotation;
        // Worked case, coming in up and leaving right: the picture turns a quarter clockwise, so
        // its top points right. Its left side would then point up, but mirrored, its right side
        // points down, to the cell the snake came from.
        var top = Vector3.Transform(Vector3.UnitY, rotation);
        var joined = Vector3.Transform(c.SpriteRenderer.FlipX ? Vector3.UnitX : -Vector3.UnitX, rotation);
        AssertDirection(o, top);
        AssertDirection(-i, joined);

        Assert.Same(run.Skins.GetClassicHeadSkin(-1), run.ControllerOf(snake.HeadNode).SpriteRenderer.Sprite);
        // The movement component must hand out the transform of the head's own object, not that of
        // the board or another segment.
        Assert.Same(run.ControllerOf(snake.HeadNode).Transform, run.Host.Runtime.Live<SnakeMovement>()[0].GetTransform());
        Assert.Same(run.Skins.GetClassicTailSkin(-1), run.ControllerOf(corner.Next).SpriteRenderer.Sprite);
    }

    /// <summary>
    /// Rotations leave small rounding errors, hence the comparison to four decimals. Z is not
    /// compared.
    /// </summary>
    private static void AssertDirection(Vector2Int expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void Straight_segments_point_to_the_one_in_front_and_each_segment_has_one_object()
    {
        using var run = new SceneRun(s => s.classicSkin = 3);
        var snake = run.Manager.Snake;
        // Eating on the first step grows the snake from three segments to four; the two further
        // steps down put a straight segment right behind the head.
        PutFood(run.Manager.Grid, snake.HeadNode.Cell!.Position + D);
        snake.Move(D);
        snake.Move(D);
        snake.Move(D);
        run.Host.Step(1);
        var segments = run.Children("Snake");
        Assert.Equal(4, segments.Length);
        Assert.Equal(4, run.Board.SnakeBodies.Controllers.Count);
        var middle = run.ControllerOf(snake.HeadNode.Next!);
        Assert.Same(run.Skins.GetClassicStraightSkin(3), middle.SpriteRenderer.Sprite);
        AssertDirection(D, middle.Transform.Up);
        Assert.Equal(run.Board.GetCellPositionToWorldPosition(snake.HeadNode.Next!.Cell!.Position), middle.Transform.Position);
        // A picture pointing down is turned upside down without swapping its sides.
        Assert.True(middle.SpriteRenderer.FlipX);
        // A segment's size is the cell width, 8 / 13 here, times the scale of the chosen skin.
        var s = 8f / 13f * run.Skins.GetClassicScale(3);
        Assert.Equal(s, middle.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Each_meal_destroys_every_food_object_and_makes_new_ones()
    {
        using var run = new SceneRun(s => s.classicLayoutSet = 2);
        // Objects are found by name, and food carries the number -1. Such a food shows no text,
        // which the assertions on both the controller and its text component confirm.
        var foods = run.Children("Number (-1)");
        Assert.Equal(5, foods.Length);
        Assert.All(foods, f => Assert.Same(run.Skins.GetClassicFoodSkin(-1), f.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.All(foods, f => Assert.Equal(8f / 13f * run.Skins.GetClassicScale(-1), f.Transform.LocalScale.X, 5));
        Assert.All(foods, f => Assert.Equal("", f.GetComponent<NumberController>()!.ShownText));
        Assert.All(foods, f => Assert.Equal("", f.GetComponent<NumberController>()!._text!.Text));
        Assert.All(foods, f => Assert.Same(f, f.GetComponent<NumberController>()!._text!.Object.Parent));

        var snake = run.Manager.Snake;
        var food = run.Manager.Grid.Cells.SelectMany(c => c.Nodes.OfType<NumberNode>()).First();
        // Moving an existing food in front of the head triggers a meal on the next step and keeps
        // the number of foods at five.
        run.Manager.Grid.SetNode(food, snake.HeadNode.Cell!.Position + R);
        snake.Move(R);
        run.Host.Step(1);
        var after = run.Children("Number (-1)");
        Assert.Equal(5, after.Length);
        // Equal counts alone would also pass if the old objects were reused, so the two sets must
        // share no object and the old ones must be dead.
        Assert.Empty(after.Intersect(foods));
        Assert.All(foods, f => Assert.False(f.IsAlive));
        // Controllers of destroyed foods have to leave the list as well, or it would hold more
        // than five.
        Assert.Equal(5, run.Board.Numbers.Controllers.Count);
    }

    [Fact]
    public void The_drawn_frame_shows_the_board_the_snake_and_the_food_in_order()
    {
        using var run = new SceneRun();
        // Recording has to be on before the step, since the draws are collected while the frame
        // renders.
        run.Host.Renderer.Recording = true;
        run.Host.Step(1);
        var draws = run.Host.Renderer.WorldDraws;
        Assert.Equal(13 * 13, draws.Count(d => d.Object.GetComponent<CellRenderer>() != null));
        Assert.Equal(3, draws.Count(d => d.Object.Name == "Snake"));
        Assert.Equal(1, draws.Count(d => d.Object.Name == "Number (-1)"));
        int lastCell = draws.ToList().FindLastIndex(d => d.Object.GetComponent<CellRenderer>() != null);
        int firstSnake = draws.ToList().FindIndex(d => d.Object.Name == "Snake");
        // The last cell drawn comes before the first segment, so no cell can cover the snake.
        Assert.True(lastCell < firstSnake);
    }
}

public class ClassicTextTests
{
    [Fact]
    public void The_length_text_reads_three_then_four_with_the_score_message_at_one()
    {
        Text? label = null;
        // The callback runs while the scene is being built inside the constructor, so label is set
        // by the time this line is done.
        using var run = new SceneRunWithTexts(l => label = l);
        Assert.Equal("3", label!.Value);
        var snake = run.Manager.Snake;
        PutFood(run.Manager.Grid, snake.HeadNode.Cell!.Position + Vector2Int.Right);
        snake.Move(Vector2Int.Right);
        Assert.Equal("4", label.Value);
        Assert.Contains("CLASSIC_EXTEND 1", run.Messages.Lines);
    }

    /// <summary>
    /// Parts of a second are cut off, not rounded, or 3599.9 would read 60:00. Minutes go past 59
    /// without turning into hours: 6000 / 60 = 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(75.4f, "01:15")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void The_timer_text_shows_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, Quillmere.Snake.Demo.TimerUI.Format(seconds));

    private sealed class SceneRunWithTexts(Action<Text> label) : SceneRunBase(label);

    private class SceneRunBase : ClassicRun
    {
        protected SceneRunBase(Action<Text> label) : base(scene: s =>
        {
            SkinCatalogue.Build();
            ClassicGameScene.Build(s);
            // The manager is searched among the root objects, so the scene must be built first;
            // First throws if no root carries one.
            var manager = s.RootObjects.Select(r => r.GetComponent<SnakeManager>()).First(m => m != null)!;
            var o = new SceneObject("Length", t => new RectTransform(t));
            var text = o.AddComponent<Text>();
            // The manager is assigned during the build, before the frame stepped in the
            // constructor body lets the length text read from it.
            o.AddComponent<SnakeLengthUI>()._manager = manager;
            label(text);
        })
        {
            Host.Step(1);
        }

        public SnakeManager Manager => Host.Runtime.Live<SnakeManager>()[0];
    }
}

using System.Numerics;
using Engine;
using Engine.Drawing;

namespace QuillmereZP;

/// <summary>
/// The pieces every arena snake is made of, shared by the player's snake and the bot templates: the head
/// object (the moving object, also the scaled <see cref="Snake.headPart"/>, so its trigger grows with the
/// snake) and the segment template.
/// </summary>
public static class SnakeParts
{
    /// <summary>Layer of every head, segment and the border: the bots' ray, threat query and spawn check see it.</summary>
    public const int SnakeLayer = 8;
    public const int FoodLayer = 9;
    /// <summary>The magnet circle's own layer: it meets food only, and no bot query sees it.</summary>
    public const int MagnetLayer = 10;

    // Trigger radii in world units at scale 1: a little inside the pictures (head about 0.69 across the
    // half, segment 0.62), so touching reads as touching on screen. Food's template radius is multiplied
    // to 2.25 times (0.79) when spawned, which makes eating forgiving without reaching through bodies.
    public const float HeadRadius = 0.5f;
    public const float SegmentRadius = 0.45f;
    public const float FoodRadius = 0.35f;
    /// <summary>The magnet booster's reach around the head.</summary>
    public const float MagnetRadius = 6f;

    // Drawing order: floor, border, food, bodies, heads, effects, labels.
    public const int FloorOrder = -100;
    public const int BorderOrder = -50;
    public const int FoodOrder = 0;
    public const int BodyOrder = 10;
    public const int GlowOrder = 19;
    public const int HeadOrder = 20;
    public const int EffectOrder = 30;

    /// <summary>Names the layers and sets which of them meet.</summary>
    public static void SetUpLayers()
    {
        Layers.SetName(SnakeLayer, "Snake");
        Layers.SetName(FoodLayer, "Food");
        Layers.SetName(MagnetLayer, "Magnet");
        Layers.SetContact(FoodLayer, FoodLayer, false);
        Layers.SetContact(MagnetLayer, SnakeLayer, false);
        Layers.SetContact(MagnetLayer, MagnetLayer, false);
    }

    /// <summary>A segment template: tag, trigger on the snake layer, the follower and its picture child.</summary>
    public static ObjectTemplate SegmentTemplate(string name, string tag) => new(name, root =>
    {
        root.Tag = tag;
        root.Layer = SnakeLayer;
        root.AddComponent<CircleCollider>().Radius = SegmentRadius;
        var shape = new SceneObject("BodyShape");
        shape.SetParent(root, false);
        var picture = shape.AddComponent<SpriteRenderer>();
        picture.SortingOrder = BodyOrder;
        root.AddComponent<BodypartController>().bodyShape = picture;
    });

    /// <summary>
    /// Fills a snake's head object: tag and trigger, the head picture, the boost glow and the segment
    /// template. The head object is its own <see cref="Snake.headPart"/>.
    /// </summary>
    public static void BuildHead(Snake snake, string tag, ObjectTemplate segment)
    {
        var head = snake.Object;
        head.Tag = tag;
        head.Layer = SnakeLayer;
        head.AddComponent<CircleCollider>().Radius = HeadRadius;
        var glow = new SceneObject("HeadGlow");
        glow.SetParent(head, false);
        glow.Transform.LocalScale = new Vector3(3.2f, 3.2f, 1f);
        var glowPicture = glow.AddComponent<SpriteRenderer>();
        glowPicture.Sprite = ArenaArt.Get("Glow");
        glowPicture.SortingOrder = GlowOrder;
        var shape = new SceneObject("HeadShape");
        shape.SetParent(head, false);
        var picture = shape.AddComponent<SpriteRenderer>();
        picture.SortingOrder = HeadOrder;
        snake.headShape = picture;
        snake.headPart = head;
        snake.headGlow = glow;
        snake.bodyPart = segment;
    }
}

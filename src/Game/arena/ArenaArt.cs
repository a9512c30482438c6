/*
 * Draws small pictures from formulas and hands them out as named sprites. The first Get runs
 * PaintAll, which feeds a table of names and painter functions to one ArtAtlas and indexes the
 * built sprites by name; later calls read that same dictionary. A painter turns one point into one
 * colour, with (0, 0) at the middle of the picture and the soft halos fading out at distance 1,
 * and it layers shapes from back to front with Paint.Over. FoodSkins fetches its icons through
 * Get, so calling it also triggers the painting.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The arena's other generated pictures: the food looks (food skins 0 orbs, 1 candy, 2 fruit), the boost glow,
/// the magnet ring and the particle pieces. Painted once per process into one atlas.
/// </summary>
public static class ArenaArt
{
    /// <summary>
    /// Goes to the atlas and to each Paint call, so the two sizes stay equal.
    /// </summary>
    public const int Cell = 64;

    /// <summary>
    /// Lazy runs PaintAll on one thread at a time and keeps its result. If PaintAll throws, the
    /// exception is kept too, and later Get calls throw it again.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> sprites = new(PaintAll);

    /// <summary>A picture by name ("Orb", "Candy0".."Candy2", "Apple", "Cherry", "Orange", "Grape", "Glow", "Magnet", "Dot", "Spark", "Ring").</summary>
    public static Sprite Get(string name) => sprites.Value[name];

    /// <summary>Colours a random-coloured food look draws from.</summary>
    public static readonly Color[] FoodColours =
    {
        Paint.Hex("#FF5252"), Paint.Hex("#FFB300"), Paint.Hex("#FFEB3B"), Paint.Hex("#69F0AE"),
        Paint.Hex("#40C4FF"), Paint.Hex("#7C4DFF"), Paint.Hex("#FF4081"), Paint.Hex("#FFFFFF"),
    };

    private static Dictionary<string, Sprite> PaintAll()
    {
        // These names are the keys Get accepts, compared case-sensitively; another name throws
        // KeyNotFoundException. FoodSkins uses them as literals, so a rename has to be made there
        // as well.
        var painters = new (string Name, Func<float, float, Color> Paint)[]
        {
            ("Orb", Orb),
            ("Candy0", (x, y) => Candy(x, y, 0)),
            ("Candy1", (x, y) => Candy(x, y, 1)),
            ("Candy2", (x, y) => Candy(x, y, 2)),
            ("Apple", (x, y) => SkinArt.Apple(x, y, Paint.Hex("#E53935"))),
            ("Cherry", Cherry),
            ("Orange", Orange),
            ("Grape", Grape),
            ("Glow", Glow),
            ("Magnet", MagnetRing),
            ("Dot", SoftDot),
            ("Spark", Spark),
            ("Ring", ThinRing),
        };
        var atlas = new ArtAtlas("ArenaArt", Cell);
        foreach (var (name, paint) in painters) atlas.Paint(name, paint, Cell);
        var built = atlas.Build();
        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // Pairs by index, so it relies on Build returning the sprites in the order of the Paint
        // calls above.
        for (int i = 0; i < painters.Length; i++) result[painters[i].Name] = built[i];
        return result;
    }

    /// <summary>A glowing white orb (tinted by its food colour): bright core, soft halo.</summary>
    private static Color Orb(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        // Squaring the falloff keeps the halo faint near its rim: at d = 0.5 the alpha is 0.5 *
        // 0.5 * 0.55, about 0.14.
        float halo = MathF.Max(0f, 1f - d);
        var c = new Color(1f, 1f, 1f, halo * halo * 0.55f);
        var core = Paint.Ball(x, y, 0.5f, new Color(0.95f, 0.95f, 0.95f), new Color(0.75f, 0.75f, 0.75f), 0.04f);
        return Paint.Over(c, core, core.a);
    }

    /// <summary>Wrapped sweets in three shapes, white so the food colour tints them.</summary>
    private static Color Candy(float x, float y, int kind)
    {
        var white = new Color(0.97f, 0.97f, 0.97f);
        var edge = new Color(0.6f, 0.6f, 0.6f);
        switch (kind)
        {
            case 0:
            {
                // A round sweet with two twisted wrapper ends.
                var c = Color.Clear;
                foreach (float side in new[] { -1f, 1f })
                {
                    // Multiplying x by the side mirrors the point, so one wedge test draws both
                    // ends. The wedge runs from 0.57 to 0.94 either side of the middle, and its
                    // half-height grows outwards from 0.12.
                    var p = new Vector2(x * side - 0.62f, y);
                    float wing = MathF.Abs(p.Y) - (0.12f + MathF.Max(0f, p.X) * 0.9f);
                    if (p.X > -0.05f && p.X < 0.32f && wing < 0f) c = Paint.Over(c, Paint.Shade(white, 0.85f), 1f);
                }
                var ball = Paint.Ball(x, y, 0.48f, white, edge, 0.05f);
                c = Paint.Over(c, ball, ball.a);
                // Three arms, twisted by the radius. The angle's factor must be a whole number, or
                // a seam would show where Atan2 jumps from pi to -pi.
                float swirl = MathF.Sin(MathF.Atan2(y, x) * 3f + MathF.Sqrt(x * x + y * y) * 10f);
                if (x * x + y * y < 0.4f * 0.4f) c = Paint.Over(c, Color.White, Math.Clamp(swirl, 0f, 1f) * 0.6f);
                return c;
            }
            case 1:
            {
                // A striped lollipop disc on a stick.
                var c = Color.Clear;
                // The stick goes down first: the disc's lower edge is at 0.22 - 0.62 = -0.4, so it
                // covers the stick's top at -0.2.
                float sd = Paint.SegmentDistance(new Vector2(x, y), new Vector2(0f, -0.2f), new Vector2(0f, -0.95f));
                c = Paint.Over(c, new Color(0.95f, 0.9f, 0.8f), Paint.Disc(sd, 0.07f));
                float dx = x, dy = y - 0.22f;
                var disc = Paint.Ball(dx, dy, 0.62f, white, edge, 0.05f);
                float spiral = MathF.Sin(MathF.Atan2(dy, dx) + MathF.Sqrt(dx * dx + dy * dy) * 14f);
                disc = Paint.Mix(disc, Paint.Shade(disc, 0.7f), Math.Clamp(spiral * 2f, 0f, 1f) * 0.5f);
                return Paint.Over(c, disc, disc.a);
            }
            default:
            {
                // A jelly bean.
                var p = Paint.Rotate(new Vector2(x, y), 30f);
                // Bends the bean's axis: the shift is 0.18 at the middle and falls to 0 at p.X = 1
                // or -1. Both the outline test and the shading use the shifted height, so they
                // curve together.
                float bend = 0.18f * (1f - p.X * p.X);
                float d = MathF.Sqrt(p.X * p.X / 0.5f + (p.Y + bend) * (p.Y + bend) / 0.16f);
                var bean = Paint.Ball(p.X * 0.7f, (p.Y + bend) * 1.2f, 0.55f, white, edge, 0.05f);
                return d > 1.05f ? Color.Clear : bean;
            }
        }
    }

    private static Color Cherry(float x, float y)
    {
        var red = Paint.Hex("#C62828");
        var c = Color.Clear;
        // Both stems meet at (0.1, 0.8). They are painted before the cherries, which then hide the
        // lower ends.
        c = Paint.Over(c, Paint.Hex("#5D4037"), Paint.Disc(Paint.SegmentDistance(new Vector2(x, y), new Vector2(-0.32f, -0.1f), new Vector2(0.1f, 0.8f)), 0.05f));
        c = Paint.Over(c, Paint.Hex("#5D4037"), Paint.Disc(Paint.SegmentDistance(new Vector2(x, y), new Vector2(0.38f, -0.2f), new Vector2(0.1f, 0.8f)), 0.05f));
        var a = Paint.Ball(x + 0.32f, y + 0.35f, 0.42f, red, Paint.Shade(red, 0.5f), 0.05f);
        c = Paint.Over(c, a, a.a);
        var b = Paint.Ball(x - 0.38f, y + 0.45f, 0.42f, red, Paint.Shade(red, 0.5f), 0.05f);
        return Paint.Over(c, b, b.a);
    }

    private static Color Orange(float x, float y)
    {
        var o = Paint.Hex("#FB8C00");
        var c = Paint.Ball(x, y + 0.05f, 0.78f, o, Paint.Shade(o, 0.55f), 0.06f);
        // Gives each square of side 0.05 one pore value. Adding 1 keeps the numbers from going
        // negative for coordinates down to -1; otherwise the cast, which rounds towards zero,
        // would merge the squares on both sides of the axis.
        float pores = Paint.Hash((int)((x + 1) * 20), (int)((y + 1) * 20), 3);
        if (c.a > 0f) c = Paint.Mix(c, Paint.Shade(c, 0.9f), pores * 0.3f);
        // The leaf is an ellipse with half-axes of about 0.24 and 0.11. Dividing by their squares
        // puts its edge at distance 1, hence the radius of 1 passed to Disc.
        var leaf = Paint.Rotate(new Vector2(x - 0.18f, y - 0.78f), -25f);
        return Paint.Over(c, Paint.Hex("#43A047"), Paint.Disc(MathF.Sqrt(leaf.X * leaf.X / 0.06f + leaf.Y * leaf.Y / 0.012f), 1f, 0.2f));
    }

    private static Color Grape(float x, float y)
    {
        var g = Paint.Hex("#8E24AA");
        var c = Color.Clear;
        // Listed from the bottom tip upwards; neighbours overlap, so the order decides which berry
        // lies in front.
        var berries = new Vector2[] { new(0f, -0.62f), new(-0.25f, -0.3f), new(0.25f, -0.3f), new(-0.48f, 0.05f), new(0f, 0.02f), new(0.48f, 0.05f), new(-0.25f, 0.38f), new(0.25f, 0.38f) };
        foreach (var b in berries)
        {
            var ball = Paint.Ball(x - b.X, y - b.Y, 0.27f, g, Paint.Shade(g, 0.5f), 0.04f);
            c = Paint.Over(c, ball, ball.a);
        }
        return Paint.Over(c, Paint.Hex("#6D4C41"), Paint.Disc(Paint.SegmentDistance(new Vector2(x, y), new Vector2(0f, 0.6f), new Vector2(0.05f, 0.92f)), 0.05f));
    }

    /// <summary>The boost glow behind the head: a soft warm halo.</summary>
    private static Color Glow(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = MathF.Max(0f, 1f - d);
        // Near the middle, where a is at least 0.625, the alpha equals a; further out it is 1.6 *
        // a * a and drops faster. At d = 0.5 it is 0.4.
        return new Color(1f, 0.9f, 0.55f, MathF.Min(1f, a * 1.6f) * a);
    }

    /// <summary>The magnet's reach: a thin dashed ring.</summary>
    private static Color MagnetRing(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        // The sine changes sign 48 times around the circle, giving 24 bright and 24 faint arcs of
        // 7.5 degrees each.
        float dash = MathF.Sin(MathF.Atan2(y, x) * 24f) > 0f ? 1f : 0.35f;
        // The distance from the circle of radius 0.94 turns Disc into a band, whose outer edge at
        // 0.975 stays just under 1.
        float ring = Paint.Disc(MathF.Abs(d - 0.94f), 0.035f, 0.02f);
        var c = new Color(0.55f, 0.85f, 1f, ring * dash);
        return Paint.Over(c, new Color(0.55f, 0.85f, 1f, 0.08f), d < 0.94f ? 1f : 0f);
    }

    private static Color SoftDot(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        // Clamped before squaring, since a negative value squared would make the corners beyond
        // distance 1 visible again.
        float a = MathF.Max(0f, 1f - d);
        return new Color(1f, 1f, 1f, a * a);
    }

    private static Color Spark(float x, float y)
    {
        float sd = Paint.Star(x, y, 0.95f, 0.3f);
        float glow = MathF.Max(0f, 1f - MathF.Sqrt(x * x + y * y)) * 0.4f;
        var c = new Color(1f, 1f, 1f, glow);
        // The star's distance is negative inside. Coverage is 0.5 on the outline and goes from 0
        // to 1 between 0.025 outside and 0.025 inside, which smooths the edge over the glow.
        return Paint.Over(c, Color.White, Math.Clamp(-sd / 0.05f + 0.5f, 0f, 1f));
    }

    private static Color ThinRing(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        // A band reaching 0.1 to each side of radius 0.85, so from 0.75 to 0.95 before the soft
        // edge.
        return new Color(1f, 1f, 1f, Paint.Disc(MathF.Abs(d - 0.85f), 0.1f, 0.05f));
    }

    /// <summary>The three food skins, by food skin id (0 orbs, 1 candy, 2 fruit).</summary>
    /// <remarks>The pictures span one unit; sizes of 1.5 (normal) and 4.5 (ghost, three times as large) make a
    /// food between half a unit and a unit and a quarter across, easy to see at the arena camera's zoom.</remarks>
    public static List<FoodSkin> FoodSkins() => new()
    {
        new FoodSkin { normalSize = 1.5f, bigSize = 4.5f, canUseRandomizedColors = true, availableColors = FoodColours, availableIcons = new[] { Get("Orb") } },
        new FoodSkin { normalSize = 1.5f, bigSize = 4.5f, canUseRandomizedColors = true, availableColors = FoodColours, availableIcons = new[] { Get("Candy0"), Get("Candy1"), Get("Candy2") } },
        new FoodSkin { normalSize = 1.5f, bigSize = 4.5f, canUseRandomizedColors = false, availableIcons = new[] { Get("Apple"), Get("Cherry"), Get("Orange"), Get("Grape") } },
    };
}

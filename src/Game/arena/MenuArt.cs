/*
 * Paints the menu's and shop's pictures pixel by pixel, from formulas instead of image files. The
 * properties read one of three lazily built results: a set of named icons, the wheel's disc and
 * the backdrop tile, each painted when first asked for and then kept. Painter turns an icon name
 * into a function from a point to a colour, which the atlas runs over a cell. The small shape
 * helpers return coverage from 0 to 1, and Layer lays a colour over another with that coverage.
 * Points run from -1 to 1 with y upwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The pictures of the arena's own menu and shop, painted in code at first use: icons, coins, the wheel's
/// disc and pointer, and the menu's repeating backdrop (a texture of its own, so any offset repeats it).
/// </summary>
internal static class MenuArt
{
    private const int Cell = 96;
    private static readonly Color White = Color.White;
    private static readonly Color GoldC = Paint.Hex("#FFC83D");
    private static readonly Color GoldDark = Paint.Hex("#B7791F");

    /// <summary>
    /// The position in this list ties a painted cell to its name, because PaintIcons pairs names
    /// and built sprites by index. A new icon needs an entry here, an arm in Painter and a
    /// property; a name missing here makes Get throw.
    /// </summary>
    private static readonly string[] Order =
    [
        "Close", "Coin", "Coins", "CoinPile", "NoPrize", "Pointer", "Glow", "Wheel", "Shop", "Profile", "Help", "Gear",
        "SpeakerOn", "SpeakerOff", "MusicOn", "MusicOff", "ArrowLeft", "ArrowRight", "Steer", "Food", "Boost", "Crown", "Bar",
    ];

    /// <summary>
    /// Lazy runs each painter once and hands the same sprites to later callers. An exception thrown
    /// while painting is kept too and thrown again at every later read.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> icons = new(PaintIcons);
    private static readonly Lazy<Sprite> disc = new(PaintDisc);
    private static readonly Lazy<Sprite> backdrop = new(PaintBackdrop);

    private static Sprite Get(string name) => icons.Value[name];

    public static Sprite Close => Get("Close");
    public static Sprite Coin => Get("Coin");
    public static Sprite Coins => Get("Coins");
    public static Sprite CoinPile => Get("CoinPile");
    public static Sprite NoPrize => Get("NoPrize");
    public static Sprite Pointer => Get("Pointer");
    public static Sprite Glow => Get("Glow");
    public static Sprite WheelIcon => Get("Wheel");
    public static Sprite ShopIcon => Get("Shop");
    public static Sprite ProfileIcon => Get("Profile");
    public static Sprite HelpIcon => Get("Help");
    public static Sprite GearIcon => Get("Gear");
    public static Sprite SpeakerOn => Get("SpeakerOn");
    public static Sprite SpeakerOff => Get("SpeakerOff");
    public static Sprite MusicOn => Get("MusicOn");
    public static Sprite MusicOff => Get("MusicOff");
    public static Sprite ArrowLeft => Get("ArrowLeft");
    public static Sprite ArrowRight => Get("ArrowRight");
    public static Sprite SteerIcon => Get("Steer");
    public static Sprite FoodIcon => Get("Food");
    public static Sprite BoostIcon => Get("Boost");
    public static Sprite CrownIcon => Get("Crown");
    public static Sprite Bar => Get("Bar");
    /// <summary>
    /// The large 384-cell picture from PaintDisc, separate from WheelIcon, which is a small white
    /// icon in the shared atlas.
    /// </summary>
    public static Sprite WheelDisc => disc.Value;
    public static Sprite Backdrop => backdrop.Value;

    /// <summary>The picture of food look 0 to 2 (the arena's food skins).</summary>
    public static Sprite FoodLook(int id) => id switch
    {
        0 => ArenaArt.Get("Orb"),
        1 => ArenaArt.Get("Candy0"),
        _ => ArenaArt.Get("Apple"),
    };

    private static Dictionary<string, Sprite> PaintIcons()
    {
        var atlas = new ArtAtlas("MenuArt", Cell);
        // Cells are painted in the order of the list, which the index pairing below depends on.
        foreach (string name in Order) atlas.Paint(name, Painter(name), Cell);
        var sprites = atlas.Build();
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < Order.Length; i++) map[Order[i]] = sprites[i];
        var bar = map["Bar"];
        // Set on the sprite before the map is published, so every reader of Bar gets it with its
        // border. With 30 on each side of a 96-wide cell, 36 remain in the middle.
        bar.Border = new Vector4(30, 30, 30, 30);
        return map;
    }

    /// <summary>
    /// Gives the colour function for a name; a name without an arm yields a fully clear cell, not
    /// an error. Shapes are moved by subtracting their centre from the point, and mirrored or
    /// turned by negating or swapping x and y, as the arrows and Steer do with the one Chevron.
    /// </summary>
    private static Func<float, float, Color> Painter(string name) => name switch
    {
        "Close" => (x, y) => Layer(Paint.Ball(x, y, 0.9f, Paint.Hex("#E5484D"), Paint.Hex("#7A1116")), White, Cross(x, y, 0.45f, 0.12f)),
        "Coin" => CoinAt(0f, 0f, 0.9f),
        "Coins" => (x, y) => Stack(x, y, [(-0.3f, -0.2f), (0.3f, -0.2f), (0f, 0.25f)], 0.55f),
        "CoinPile" => (x, y) => Stack(x, y, [(-0.45f, -0.4f), (0f, -0.4f), (0.45f, -0.4f), (-0.22f, 0.05f), (0.22f, 0.05f), (0f, 0.48f)], 0.42f),
        "NoPrize" => (x, y) => Layer(Paint.Ball(x, y, 0.85f, Paint.Hex("#5C6378"), Paint.Hex("#2A2F3D")), Paint.Hex("#C9CED8"), Ring(x, y, 0.5f, 0.1f) + Line(x, y, 0.1f, 45f, 0.5f)),
        "Pointer" => (x, y) => Layer(Color.Clear, GoldC, Triangle(x, -y, 0.75f)) is var c && c.a > 0 ? Paint.Over(c, Paint.Hex("#FFF3B0"), Triangle(x * 1.6f, -y * 1.6f - 0.25f, 0.75f) * 0.6f) : c,
        "Glow" => (x, y) => new Color(1f, 0.85f, 0.4f, MathF.Max(0f, 1f - MathF.Sqrt(x * x + y * y)) * 0.8f),
        "Wheel" => (x, y) => Layer(Color.Clear, White, Ring(x, y, 0.75f, 0.12f) + Spokes(x, y, 8, 0.75f) + Paint.Disc(MathF.Sqrt(x * x + y * y), 0.2f)),
        "Shop" => (x, y) => Layer(Color.Clear, White, Box(x, y + 0.15f, 0.6f, 0.45f) + Ring(x, y - 0.45f, 0.32f, 0.1f) * (y > -0.5f && y < -0.25f ? 1f : 0f) * 0f + Handle(x, y)),
        "Profile" => (x, y) => Layer(Color.Clear, White, Paint.Disc(MathF.Sqrt(x * x + (y - 0.35f) * (y - 0.35f)), 0.32f) + Shoulders(x, y)),
        "Help" => (x, y) => Layer(Color.Clear, White, QuestionMark(x, y)),
        "Gear" => (x, y) => Layer(Color.Clear, White, Gear(x, y)),
        "SpeakerOn" => (x, y) => Layer(Color.Clear, White, Speaker(x, y) + Waves(x, y)),
        "SpeakerOff" => (x, y) => Layer(Color.Clear, Paint.Hex("#9AA3B5"), Speaker(x, y) + Cross(x - 0.55f, y, 0.22f, 0.08f)),
        "MusicOn" => (x, y) => Layer(Color.Clear, White, Note(x, y)),
        "MusicOff" => (x, y) => Layer(Color.Clear, Paint.Hex("#9AA3B5"), Note(x, y) + Line(x, y, 0.08f, -45f, 0.85f)),
        "ArrowLeft" => (x, y) => Layer(Paint.Ball(x, y, 0.9f, Paint.Hex("#3A6FE0"), Paint.Hex("#1B3B85")), White, Chevron(-x, y)),
        "ArrowRight" => (x, y) => Layer(Paint.Ball(x, y, 0.9f, Paint.Hex("#3A6FE0"), Paint.Hex("#1B3B85")), White, Chevron(x, y)),
        "Steer" => (x, y) => Layer(Paint.Ball(x, y, 0.9f, Paint.Hex("#2B7A4B"), Paint.Hex("#134026")), White, MathF.Max(MathF.Max(Chevron(x - 0.38f, y), Chevron(-x - 0.38f, y)), MathF.Max(MathF.Max(Chevron(y - 0.38f, x), Chevron(-y - 0.38f, x)), Paint.Disc(MathF.Sqrt(x * x + y * y), 0.14f)))),
        "Food" => (x, y) => SkinArt.Apple(x, y, Paint.Hex("#E53935")),
        "Boost" => (x, y) => Layer(Paint.Ball(x, y, 0.9f, Paint.Hex("#FF8A1F"), Paint.Hex("#8A3A00")), White, Bolt(x, y)),
        "Crown" => (x, y) => Layer(Color.Clear, GoldC, CrownShape(x, y)),
        "Bar" => (x, y) => new Color(1f, 1f, 1f, Paint.Disc(MathF.Max(MathF.Abs(x) - 0.3f, 0f) + MathF.Abs(y) * 0f, 0.7f) * Paint.Disc(MathF.Abs(y), 0.7f)),
        _ => (_, _) => Color.Clear,
    };

    /// <summary>
    /// Callers add coverages together, so the sum can pass 1 where shapes overlap: the wheel's hub
    /// and spokes give 2 in the middle. The clamp turns such a sum into a plain union.
    /// </summary>
    private static Color Layer(Color under, Color top, float cover) => Paint.Over(under, top, Math.Clamp(cover, 0f, 1f));

    private static Func<float, float, Color> CoinAt(float cx, float cy, float r) => (x, y) => CoinPixel(x - cx, y - cy, r);

    private static Color CoinPixel(float x, float y, float r)
    {
        // All radii below scale with r, so the same coin serves at 0.9 alone and at 0.42 in the
        // pile.
        var c = Paint.Ball(x, y, r, GoldC, GoldDark, 0.1f);
        // Outside the ball the pixel stays clear, which lets Stack skip it.
        if (c.a <= 0f) return c;
        float d = MathF.Sqrt(x * x + y * y);
        // An inner rim and a star struck in the middle.
        c = Paint.Over(c, GoldDark, Ring(x, y, r * 0.7f, r * 0.06f));
        // Dividing by r scales the star with the coin. The cut at 0.6r keeps it inside the rim,
        // whose inner edge lies at 0.64r.
        return Paint.Over(c, Paint.Hex("#FFF0A8"), Paint.Star(x / r, y / r, 0.38f) * (d < r * 0.6f ? 1f : 0f));
    }

    /// <summary>
    /// Paints the coins in the order of their centres, so later ones cover earlier ones; the
    /// callers list the lower row first and the top coin last.
    /// </summary>
    private static Color Stack(float x, float y, (float X, float Y)[] at, float r)
    {
        var c = Color.Clear;
        foreach (var (cx, cy) in at)
        {
            var top = CoinPixel(x - cx, y - cy, r);
            // The coin's own alpha is its coverage, so soft edges blend into the coins beneath.
            if (top.a > 0f) c = Paint.Over(c, top, top.a);
        }
        return c;
    }

    /// <summary>
    /// The parameter half is half the band's width: radius 0.5 with half 0.1 covers distances from
    /// 0.4 to 0.6.
    /// </summary>
    private static float Ring(float x, float y, float r, float half) => Paint.Disc(MathF.Abs(MathF.Sqrt(x * x + y * y) - r), half);

    private static float Line(float x, float y, float half, float degrees, float length)
    {
        var p = Paint.Rotate(new Vector2(x, y), -degrees);
        return Paint.Disc(MathF.Abs(p.Y), half) * Paint.Disc(MathF.Abs(p.X), length);
    }

    private static float Cross(float x, float y, float length, float half) => MathF.Max(Line(x, y, half, 45f, length), Line(x, y, half, -45f, length));

    private static float Box(float x, float y, float hw, float hh) => Paint.Disc(MathF.Abs(x), hw) * Paint.Disc(MathF.Abs(y), hh);

    /// <summary>
    /// The tip is at 0.6 of size and the base at minus size. For size 0.75 that is y from -0.75 to
    /// 0.45, with a half-width of 0.66 at the base. Pointer passes -y, which turns the tip
    /// downwards.
    /// </summary>
    private static float Triangle(float x, float y, float size) => y > -size && y < size * 0.6f && MathF.Abs(x) < (size * 0.6f - y) * 0.55f ? 1f : 0f;

    private static float Spokes(float x, float y, int count, float r)
    {
        float best = 0f;
        // Each line crosses the centre and so makes two arms: a count of 8 steps by 22.5 degrees
        // and shows 16 arms.
        for (int i = 0; i < count; i++) best = MathF.Max(best, Line(x, y, 0.05f, 180f / count * i, r));
        return best;
    }

    /// <summary>
    /// Keeps just the arch of the ring above y 0.35, which rises to 0.68.
    /// </summary>
    private static float Handle(float x, float y) => Ring(x, y - 0.3f, 0.3f, 0.08f) * (y > 0.35f ? 1f : 0f);

    /// <summary>
    /// The upper part of a disc centred at y -0.8, so its flat side is at the bottom and its top
    /// reaches -0.18, below the head.
    /// </summary>
    private static float Shoulders(float x, float y) => y < -0.1f && y > -0.8f ? Paint.Disc(MathF.Sqrt(x * x + (y + 0.8f) * (y + 0.8f)), 0.62f) : 0f;

    /// <summary>A question mark: a hook open at its lower left, a short stem and a dot.</summary>
    private static float QuestionMark(float x, float y)
    {
        // The ring's lower left quarter is dropped, so the hook ends at the bottom of the ring, at
        // y 0, where the stem begins.
        float hook = Ring(x, y - 0.3f, 0.3f, 0.1f) * (x < 0f && y < 0.3f ? 0f : 1f);
        float stem = Box(x, y + 0.15f, 0.1f, 0.15f);
        float dot = Paint.Disc(MathF.Sqrt(x * x + (y + 0.55f) * (y + 0.55f)), 0.12f);
        return MathF.Max(hook, MathF.Max(stem, dot));
    }

    private static float Gear(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        // The cosine peaks eight times a turn, giving eight teeth. The radius is 0.82 on a tooth
        // and 0.62 between; above 0.2 the cosine spans about 20 of every 45 degrees.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 0.82f : 0.62f;
        return Paint.Disc(d, teeth) * (1f - Paint.Disc(d, 0.28f));
    }

    private static float Speaker(float x, float y)
    {
        float body = Box(x + 0.45f, y, 0.15f, 0.2f);
        // The half-height grows from 0.2 to 0.64 towards the right. The cone starts at -0.35,
        // inside the body that ends at -0.3, so no seam shows.
        float cone = x > -0.35f && x < 0.05f && MathF.Abs(y) < 0.2f + (x + 0.35f) * 1.1f ? 1f : 0f;
        return MathF.Max(body, cone);
    }

    private static float Waves(float x, float y)
    {
        if (x < 0.1f) return 0f;
        // Both arcs are centred at x -0.1 and cross the axis at 0.25 and 0.55; the last factor
        // keeps a fan of about 48 degrees to either side.
        return MathF.Max(Ring(x + 0.1f, y, 0.35f, 0.06f), Ring(x + 0.1f, y, 0.65f, 0.06f)) * (MathF.Abs(y) < x * 1.1f ? 1f : 0f);
    }

    private static float Note(float x, float y)
    {
        // The unequal weights flatten the circle into an ellipse about 0.25 by 0.2 in half-size.
        float head = Paint.Disc(MathF.Sqrt((x + 0.2f) * (x + 0.2f) * 1.4f + (y + 0.45f) * (y + 0.45f) * 2.2f), 0.3f);
        float stem = Box(x - 0.07f, y - 0.1f, 0.06f, 0.55f);
        float flag = Line(x - 0.25f, y - 0.55f, 0.07f, -35f, 0.25f);
        return MathF.Max(head, MathF.Max(stem, flag));
    }

    /// <summary>
    /// Two strokes that meet near x 0.23 on the axis, so the chevron points right.
    /// </summary>
    private static float Chevron(float x, float y) => MathF.Max(Line(x - 0.05f, y - 0.18f, 0.09f, -45f, 0.26f), Line(x - 0.05f, y + 0.18f, 0.09f, 45f, 0.26f));

    private static float Bolt(float x, float y)
    {
        // Both halves share one slant and are 0.35 wide; the lower is shifted 0.15 to the left,
        // which makes the kink. They overlap for y between 0 and 0.05.
        float upper = y > 0f && y < 0.6f && x > -0.1f - y * 0.4f && x < 0.25f - y * 0.4f ? 1f : 0f;
        float lower = y <= 0.05f && y > -0.6f && x > -0.25f - y * 0.4f && x < 0.1f - y * 0.4f ? 1f : 0f;
        return MathF.Max(upper, lower);
    }

    private static float CrownShape(float x, float y)
    {
        float band = Box(x, y + 0.45f, 0.7f, 0.15f);
        // The sine is zero at x 0 and at about 0.67 to either side, giving three points 0.55 high;
        // between them the edge dips to -0.15. The lower limit of -0.35 reaches into the band.
        float top = y > -0.35f && y < 0.55f && MathF.Abs(x) < 0.7f && y < 0.55f - MathF.Abs(MathF.Sin(x * MathF.PI * 1.5f)) * 0.7f ? 1f : 0f;
        return MathF.Max(band, top);
    }

    /// <summary>The wheel's disc: sixteen wedges in two alternating colours, a golden rim with studs.</summary>
    private static Sprite PaintDisc()
    {
        var atlas = new ArtAtlas("WheelDisc", 384);
        // Used in turn, these four colours go round the sixteen wedges four times, so the last
        // wedge also differs from the first.
        var colours = new[] { Paint.Hex("#2F6FE4"), Paint.Hex("#7A3FD1"), Paint.Hex("#E0457B"), Paint.Hex("#F08A24"), };
        atlas.Paint("WheelDisc", (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            if (d > 1f) return Color.Clear;
            // Wedge i is centred 22.5°·i counter-clockwise from the top.
            float fromTop = MathF.Atan2(-x, y) * 180f / MathF.PI;
            // Adding half a wedge puts the borders between the centres. The double remainder is
            // needed because % keeps the sign in C#: the right-hand side has fromTop -90, which
            // becomes -78.75, then 281.25, and so wedge 12.
            int wedge = (int)MathF.Floor(((fromTop + 11.25f) % 360f + 360f) % 360f / 22.5f);
            var c = colours[wedge % colours.Length];
            c = Paint.Shade(c, 0.8f + 0.3f * (1f - d));
            // Degrees past the wedge's border, from 0 to 22.5; values near either end belong to
            // the same border, so both are tested.
            float line = MathF.Abs(((fromTop + 11.25f) % 22.5f + 22.5f) % 22.5f);
            if (line < 0.6f || line > 21.9f) c = Paint.Over(c, White, 0.5f);
            // Replaces wedge and border line alike, so it has to come after them; the studs then
            // go on top of the rim.
            if (d > 0.9f) c = Paint.Mix(GoldC, GoldDark, (d - 0.9f) * 10f);
            float stud = (fromTop % 22.5f + 22.5f) % 22.5f;
            // Wedge centres lie at multiples of 22.5 degrees, so an offset of 11.25 puts a stud at
            // each border.
            if (d > 0.925f && d < 0.975f && MathF.Abs(stud - 11.25f) < 2.2f) c = Paint.Hex("#FFF6C8");
            return new Color(c.r, c.g, c.b, Paint.Disc(d, 1f, 0.01f));
        }, 384);
        return atlas.Build()[0];
    }

    /// <summary>The menu's backdrop tile: dark scales with a faint diagonal sheen; it repeats.</summary>
    private static Sprite PaintBackdrop()
    {
        var atlas = new ArtAtlas("MenuBackdrop", 128);
        var deep = Paint.Hex("#0E1730");
        var scale = Paint.Hex("#16254A");
        var light = Paint.Hex("#22396B");
        atlas.Paint("MenuBackdrop", (x, y) =>
        {
            // Two rows of scales per tile, offset by half a scale, so the pattern joins at every edge.
            float u = (x + 1f) * 2f, v = (y + 1f) * 2f;
            // Larger than any distance within the tile, so the first centre tested replaces it.
            float best = 9f;
            // Points run from 0 to 4 and rows are 0.5 apart, so row 8 repeats row 0 with the same
            // offset. The extra rows and columns outside the tile supply the centres a
            // neighbouring tile would have, without which a seam would show.
            for (int row = -1; row <= 9; row++)
            {
                for (int col = -1; col <= 4; col++)
                {
                    // For row -1 the remainder is -1, so comparing with 0 still treats it as an
                    // odd, shifted row.
                    float cx = col + (row % 2 == 0 ? 0f : 0.5f), cy = row * 0.5f;
                    float dx = u - cx, dy = v - cy;
                    float dd = MathF.Sqrt(dx * dx + dy * dy);
                    if (dd < best) best = dd;
                }
            }
            var c = Paint.Mix(light, scale, Math.Clamp(best * 2.2f, 0f, 1f));
            // Darkening starts 0.3 from a centre. The farthest a point can be is 0.5, which gives
            // a weight of 0.8.
            return Paint.Mix(c, deep, Math.Clamp((best - 0.3f) * 4f, 0f, 1f));
        }, 128);
        return atlas.Build(repeat: true)[0];
    }
}

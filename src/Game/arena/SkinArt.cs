using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The generated pictures of the skin catalogue: for every arena skin a head (facing +x, the way a snake's
/// head moves, with two eyes at the front) and a body segment in the skin's own colours and pattern; for every
/// classic skin the five grid pictures. Painted once per process and shared by every catalogue.
/// </summary>
public static class SkinArt
{
    /// <summary>Pixels of one arena picture; it spans one world unit (its scale comes from the skin's sizes).</summary>
    public const int ArenaCell = 96;

    /// <summary>Pixels of one classic picture; it spans one world unit.</summary>
    public const int ClassicCell = 64;

    internal enum SkinPattern { Spots, Flame, Frost, Sun, NightDots, HalfStripe, Zigzag, Swirl, Scales, Star, Petals, Rings }

    /// <summary>One arena look: its text key, colours, pattern and price.</summary>
    internal sealed record ArenaLook(string Name, string Base, string Accent, string Outline, SkinPattern SkinPattern, int Cost);

    /// <summary>The arena skins in catalogue order (skin id = index). Row 0 is the one every new player owns.</summary>
    internal static readonly ArenaLook[] ArenaLooks =
    {
        new("CHARACTER_NAME_VERDALIN", "#4CC552", "#B6F26B", "#1E5E25", SkinPattern.Spots, 0),
        new("CHARACTER_NAME_EMBERFANG", "#F26A1B", "#FFD23F", "#7A1E08", SkinPattern.Flame, 300),
        new("CHARACTER_NAME_FROSTVEIL", "#8FD3FF", "#FFFFFF", "#2C6E9E", SkinPattern.Frost, 300),
        new("CHARACTER_NAME_SUNDRIFT", "#FFC233", "#FF7A1A", "#8A5200", SkinPattern.Sun, 500),
        new("CHARACTER_NAME_NIGHTSHADE", "#3B2466", "#C59BFF", "#140A26", SkinPattern.NightDots, 500),
        new("CHARACTER_NAME_CORALSTRIPE", "#FF6F61", "#FFF1E6", "#8C2A22", SkinPattern.HalfStripe, 800),
        new("CHARACTER_NAME_THUNDERSCALE", "#2F5DD8", "#FFE14D", "#0E2266", SkinPattern.Zigzag, 800),
        new("CHARACTER_NAME_CANDYTWIST", "#FF8FC7", "#FFFFFF", "#A3316B", SkinPattern.Swirl, 1200),
        new("CHARACTER_NAME_MOSSBACK", "#6E8B3D", "#8B5A2B", "#2F3D14", SkinPattern.Scales, 1200),
        new("CHARACTER_NAME_STARWEAVE", "#1B2A5E", "#FFF4B0", "#070D24", SkinPattern.Star, 1800),
        new("CHARACTER_NAME_ROSEQUILL", "#E0457B", "#FFC2D6", "#6B1534", SkinPattern.Petals, 1800),
        new("CHARACTER_NAME_GOLDCREST", "#E8B923", "#FFF3A3", "#7A5A00", SkinPattern.Rings, 2500),
    };

    /// <summary>One classic look: body, belly stripe, outline and food colours.</summary>
    internal sealed record ClassicLook(string Body, string Stripe, string Outline, string Food);

    /// <summary>The six classic skins (classic skin id = index).</summary>
    internal static readonly ClassicLook[] ClassicLooks =
    {
        new("#4CC552", "#B6F26B", "#1E5E25", "#FF4D4D"),
        new("#2F7BEF", "#9CC8FF", "#123A7A", "#FFC233"),
        new("#F2A23A", "#FFE0A3", "#7A4A08", "#6BD35C"),
        new("#9B59D0", "#E2C2FF", "#44206B", "#FF8FC7"),
        new("#E04848", "#FFB3A8", "#6B1616", "#5EC8FF"),
        new("#3A3F4A", "#C9D1DD", "#111318", "#FFE14D"),
    };

    private static readonly Lazy<(Sprite[] heads, Sprite[] bodies)> arena = new(PaintArena);
    private static readonly Lazy<Sprite[][]> classic = new(PaintClassic);

    /// <summary>Head pictures of the arena skins, by skin id.</summary>
    public static IReadOnlyList<Sprite> ArenaHeads => arena.Value.heads;

    /// <summary>Body segment pictures of the arena skins, by skin id.</summary>
    public static IReadOnlyList<Sprite> ArenaBodies => arena.Value.bodies;

    /// <summary>Classic pictures by classic skin id: head, straight, corner, tail, food.</summary>
    internal static Sprite[] Classic(int id) => classic.Value[id];

    private static (Sprite[], Sprite[]) PaintArena()
    {
        int n = ArenaLooks.Length;
        var atlas = new ArtAtlas("ArenaSkins", ArenaCell);
        foreach (var look in ArenaLooks)
        {
            var body = Colours(look);
            atlas.Paint(look.Name + "-Head", (x, y) => Head(x, y, look, body), ArenaCell);
            atlas.Paint(look.Name + "-Body", (x, y) => Body(x, y, look, body), ArenaCell);
        }
        var all = atlas.Build();
        var heads = new Sprite[n];
        var bodies = new Sprite[n];
        for (int i = 0; i < n; i++)
        {
            heads[i] = all[i * 2];
            bodies[i] = all[i * 2 + 1];
        }
        return (heads, bodies);
    }

    private readonly record struct Palette(Color Base, Color Accent, Color Outline);

    private static Palette Colours(ArenaLook look) => new(Paint.Hex(look.Base), Paint.Hex(look.Accent), Paint.Hex(look.Outline));

    private const float BodyRadius = 0.92f;

    private static Color Body(float x, float y, ArenaLook look, Palette p)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > BodyRadius + 0.03f) return Color.Clear;
        var surface = Surface(x / BodyRadius, y / BodyRadius, look.SkinPattern, p);
        return Paint.Ball(x, y, BodyRadius, surface, p.Outline);
    }

    /// <summary>The head: a slightly wider ball with the body's pattern, two eyes at the front (+x).</summary>
    private static Color Head(float x, float y, ArenaLook look, Palette p)
    {
        // Stretched along x so the head reads as pointing forward.
        float hx = x / 1.0f, hy = y / 0.9f;
        float d = MathF.Sqrt(hx * hx + hy * hy);
        if (d > 0.98f) return Color.Clear;
        var surface = Surface(x / 0.95f, y / 0.95f, look.SkinPattern, p);
        var c = Paint.Ball(hx, hy, 0.95f, surface, p.Outline);
        foreach (float side in new[] { 1f, -1f })
        {
            float ex = x - 0.36f, ey = y - side * 0.40f;
            float ed = MathF.Sqrt(ex * ex + ey * ey);
            c = Paint.Over(c, p.Outline, Paint.Disc(ed, 0.27f));
            c = Paint.Over(c, Color.White, Paint.Disc(ed, 0.23f));
            float px = ex - 0.08f, py = ey + side * 0.02f;
            c = Paint.Over(c, Paint.Hex("#111111"), Paint.Disc(MathF.Sqrt(px * px + py * py), 0.12f));
            float gx = px + 0.04f, gy = py - 0.05f;
            c = Paint.Over(c, Color.White, Paint.Disc(MathF.Sqrt(gx * gx + gy * gy), 0.04f));
        }
        return c;
    }

    /// <summary>The skin's pattern at a point of the unit disc (x forward along the snake).</summary>
    private static Color Surface(float x, float y, SkinPattern pattern, Palette p)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float ang = MathF.Atan2(y, x);
        switch (pattern)
        {
            case SkinPattern.Spots:
            {
                var c = p.Base;
                foreach (var s in Spots)
                {
                    float sd = Vector2.Distance(new Vector2(x, y), new Vector2(s.X, s.Y));
                    c = Paint.Over(c, p.Accent, Paint.Disc(sd, s.Z, 0.05f));
                }
                return c;
            }
            case SkinPattern.Flame:
            {
                // A transverse band that flickers: the segments line up into a striped, burning body.
                float wave = 0.18f * MathF.Sin(y * 7f);
                float band = MathF.Abs(x - wave);
                var c = Paint.Over(p.Base, Paint.Hex("#C9260F"), Paint.Disc(band, 0.55f, 0.08f));
                return Paint.Over(c, p.Accent, Paint.Disc(band, 0.22f, 0.08f));
            }
            case SkinPattern.Frost:
            {
                var c = Paint.Mix(p.Base, Paint.Hex("#D8F0FF"), 0.3f * (1f - d));
                for (int i = 0; i < 6; i++)
                {
                    var dir = Paint.Rotate(Vector2.UnitX, i * 60f);
                    float ld = Paint.SegmentDistance(new Vector2(x, y), Vector2.Zero, dir * 0.7f);
                    c = Paint.Over(c, p.Accent, Paint.Disc(ld, 0.07f, 0.04f));
                    float bd = Paint.SegmentDistance(new Vector2(x, y), dir * 0.42f, dir * 0.42f + Paint.Rotate(dir, 45f) * 0.2f);
                    float bd2 = Paint.SegmentDistance(new Vector2(x, y), dir * 0.42f, dir * 0.42f + Paint.Rotate(dir, -45f) * 0.2f);
                    c = Paint.Over(c, p.Accent, Paint.Disc(MathF.Min(bd, bd2), 0.05f, 0.04f));
                }
                return c;
            }
            case SkinPattern.Sun:
            {
                var c = Paint.Mix(p.Accent, p.Base, Math.Clamp(d * 1.6f, 0, 1));
                float rays = 0.5f + 0.5f * MathF.Cos(ang * 8f);
                c = Paint.Over(c, Paint.Hex("#FFE680"), Paint.Disc(d, 0.3f + rays * 0.12f, 0.05f));
                return c;
            }
            case SkinPattern.NightDots:
            {
                var c = Paint.Mix(p.Base, Paint.Hex("#5A3A99"), 0.5f * (1f - d));
                foreach (var s in Stars)
                {
                    float sd = Vector2.Distance(new Vector2(x, y), new Vector2(s.X, s.Y));
                    float glow = MathF.Max(0f, 1f - sd / (s.Z * 3f));
                    c = Paint.Mix(c, p.Accent, glow * glow * 0.6f);
                    c = Paint.Over(c, Color.White, Paint.Disc(sd, s.Z * 0.6f, 0.04f));
                }
                return c;
            }
            case SkinPattern.HalfStripe:
            {
                // Two bold transverse stripes per segment: coral, cream, coral.
                float band = MathF.Abs(x);
                return Paint.Over(p.Base, p.Accent, Paint.Disc(band, 0.3f, 0.06f));
            }
            case SkinPattern.Zigzag:
            {
                float zig = MathF.Abs(((y * 2.2f + 10f) % 1f) - 0.5f) * 0.9f - 0.22f;
                float dist = MathF.Abs(x - zig);
                var c = Paint.Over(p.Base, Paint.Hex("#0E2266"), Paint.Disc(dist, 0.26f, 0.06f));
                return Paint.Over(c, p.Accent, Paint.Disc(dist, 0.16f, 0.06f));
            }
            case SkinPattern.Swirl:
            {
                float s = MathF.Sin(ang * 2f + d * 7f);
                return Paint.Mix(p.Base, p.Accent, Math.Clamp(s * 3f + 0.5f, 0f, 1f));
            }
            case SkinPattern.Scales:
            {
                var c = p.Base;
                // Rows of overlapping round scales, darker at their lower edge.
                float sx = x * 2.6f, sy = y * 2.6f;
                float row = MathF.Floor(sy);
                float off = (row % 2 == 0) ? 0f : 0.5f;
                float cx = MathF.Floor(sx + off) + 0.5f - off;
                float cy = row + 0.5f;
                float sd = MathF.Sqrt((sx - cx) * (sx - cx) + (sy - cy) * (sy - cy));
                c = Paint.Mix(c, p.Accent, Math.Clamp((sd - 0.3f) * 2.2f, 0f, 1f) * 0.8f);
                return c;
            }
            case SkinPattern.Star:
            {
                var c = Paint.Mix(p.Base, Paint.Hex("#2E4796"), 0.6f * (1f - d));
                float sd = Paint.Star(y, x, 0.62f);
                c = Paint.Over(c, p.Accent, Math.Clamp(-sd / 0.04f + 0.5f, 0f, 1f));
                return c;
            }
            case SkinPattern.Petals:
            {
                float petals = MathF.Abs(MathF.Cos(ang * 2.5f));
                var c = Paint.Over(p.Base, p.Accent, Paint.Disc(d, 0.35f + petals * 0.4f, 0.06f) * 0.85f);
                return Paint.Over(c, Paint.Hex("#FFE14D"), Paint.Disc(d, 0.16f, 0.05f));
            }
            case SkinPattern.Rings:
            default:
            {
                float ring = 0.5f + 0.5f * MathF.Cos(d * 18f);
                var c = Paint.Mix(p.Base, p.Accent, ring * 0.55f);
                return Paint.Over(c, Paint.Hex("#FFFFFF"), Paint.Disc(d, 0.12f, 0.06f) * 0.7f);
            }
        }
    }

    // Spot positions (x, y, radius) for the spotted skin and the night sky.
    private static readonly Vector3[] Spots =
    {
        new(-0.35f, 0.35f, 0.22f), new(0.38f, -0.3f, 0.18f), new(0.3f, 0.5f, 0.13f), new(-0.4f, -0.45f, 0.14f), new(0.0f, 0.0f, 0.1f),
    };

    private static readonly Vector3[] Stars =
    {
        new(-0.4f, 0.3f, 0.07f), new(0.35f, -0.35f, 0.06f), new(0.25f, 0.45f, 0.05f), new(-0.2f, -0.5f, 0.05f), new(0.05f, 0.05f, 0.08f), new(0.55f, 0.1f, 0.04f),
    };

    // ---- classic -------------------------------------------------------------------------------------

    private static Sprite[][] PaintClassic()
    {
        int n = ClassicLooks.Length;
        var atlas = new ArtAtlas("ClassicSkins", ClassicCell);
        foreach (var look in ClassicLooks)
        {
            var body = Paint.Hex(look.Body);
            var stripe = Paint.Hex(look.Stripe);
            var outline = Paint.Hex(look.Outline);
            var food = Paint.Hex(look.Food);
            atlas.Paint("ClassicHead", (x, y) => ClassicHead(x, y, body, stripe, outline), ClassicCell);
            atlas.Paint("ClassicStraight", (x, y) => Tube(Straight(x, y), x, body, stripe, outline), ClassicCell);
            atlas.Paint("ClassicCorner", (x, y) => Corner(x, y, body, stripe, outline), ClassicCell);
            atlas.Paint("ClassicTail", (x, y) => ClassicTail(x, y, body, stripe, outline), ClassicCell);
            atlas.Paint("ClassicFood", (x, y) => Apple(x, y, food), ClassicCell);
        }
        var all = atlas.Build();
        var result = new Sprite[n][];
        for (int i = 0; i < n; i++) result[i] = all[(i * 5)..(i * 5 + 5)];
        return result;
    }

    private const float TubeHalf = 0.78f;

    /// <summary>Signed distance across the vertical tube of a straight cell (its centre line is x = 0).</summary>
    private static float Straight(float x, float y) => MathF.Abs(x);

    /// <summary>A tube cross-section: outline at the edge, a lighter stripe along the middle.</summary>
    private static Color Tube(float across, float lateral, Color body, Color stripe, Color outline)
    {
        if (across > TubeHalf + 0.03f) return Color.Clear;
        float t = across / TubeHalf;
        var c = Paint.Shade(body, 1.08f - 0.3f * t * t);
        c = Paint.Over(c, stripe, Paint.Disc(across, 0.22f, 0.06f) * 0.8f);
        c = Paint.Over(c, outline, Math.Clamp((across - (TubeHalf - 0.1f)) / 0.04f, 0f, 1f));
        return c.WithAlpha(Paint.Disc(across, TubeHalf, 0.03f));
    }

    /// <summary>The corner cell: a quarter ring joining the left edge and the top edge (flipped for the other turn).</summary>
    private static Color Corner(float x, float y, Color body, Color stripe, Color outline)
    {
        // Centre of the bend at the top-left corner; the tube's centre line is the arc of radius 1.
        float dx = x + 1f, dy = y - 1f;
        float across = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 1f);
        return Tube(across, 0f, body, stripe, outline);
    }

    /// <summary>The head: the tube from the bottom edge ending in a round snout at the top, eyes looking up.</summary>
    private static Color ClassicHead(float x, float y, Color body, Color stripe, Color outline)
    {
        float across = y < 0.05f ? MathF.Abs(x) : MathF.Sqrt(x * x + (y - 0.05f) * (y - 0.05f)) * 1.0f;
        var c = Tube(across, x, body, stripe, outline);
        if (y > 0.05f + TubeHalf + 0.03f) return Color.Clear;
        foreach (float side in new[] { -1f, 1f })
        {
            float ex = x - side * 0.38f, ey = y - 0.22f;
            float ed = MathF.Sqrt(ex * ex + ey * ey);
            c = Paint.Over(c, Color.White, Paint.Disc(ed, 0.2f, 0.05f));
            c = Paint.Over(c, Paint.Hex("#111111"), Paint.Disc(MathF.Sqrt(ex * ex + (ey - 0.06f) * (ey - 0.06f)), 0.1f, 0.05f));
        }
        return c;
    }

    /// <summary>The tail: the tube from the top edge tapering to a tip near the bottom.</summary>
    private static Color ClassicTail(float x, float y, Color body, Color stripe, Color outline)
    {
        // Width shrinks linearly from the full tube at the top to a rounded tip at y = -0.75.
        float w = Math.Clamp((y + 0.75f) / 1.75f, 0f, 1f);
        float half = 0.2f + (TubeHalf - 0.2f) * w;
        if (y < -0.95f) return Color.Clear;
        float across = MathF.Abs(x) / half * TubeHalf;
        if (y < -0.75f) across = MathF.Sqrt(x * x + (y + 0.75f) * (y + 0.75f)) / 0.2f * TubeHalf;
        return Tube(across, x, body, stripe, outline);
    }

    /// <summary>An apple with a leaf: the classic food.</summary>
    internal static Color Apple(float x, float y, Color skin)
    {
        float ax = x, ay = (y + 0.08f) * 1.08f;
        float lobes = 0.12f * MathF.Max(0f, ay) * (1f - MathF.Abs(MathF.Cos(MathF.Atan2(ay, ax))));
        float d = MathF.Sqrt(ax * ax + ay * ay) + lobes;
        var c = Paint.Ball(ax, ay, 0.72f, skin, Paint.Shade(skin, 0.45f), 0.07f);
        float sd = Paint.SegmentDistance(new Vector2(x, y), new Vector2(0f, 0.5f), new Vector2(0.08f, 0.9f));
        c = Paint.Over(c, Paint.Hex("#6B4423"), Paint.Disc(sd, 0.06f, 0.04f));
        var leaf = Paint.Rotate(new Vector2(x - 0.28f, y - 0.75f), 35f);
        float ld = MathF.Sqrt(leaf.X * leaf.X / 0.05f + leaf.Y * leaf.Y / 0.012f);
        c = Paint.Over(c, Paint.Hex("#4CAF50"), Paint.Disc(ld, 1f, 0.2f));
        return d > 0.8f && c.a <= 0f ? Color.Clear : c;
    }
}

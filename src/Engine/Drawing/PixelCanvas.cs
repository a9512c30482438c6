using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A small picture painted in code: float RGBA pixels (straight alpha), x right and y down from the top-left
/// corner, in pixel units (a pixel's centre is at x + 0.5). Every shape is painted from its signed distance,
/// so edges are anti-aliased over one pixel, and lies over what is there ("over" blending). A shape painted
/// with <c>clip</c> set only recolours pixels already painted and keeps their alpha (stripes and spots on a
/// skin stay inside its outline).
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] px;

    public int Width { get; }
    public int Height { get; }

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    /// <summary>The picture's centre.</summary>
    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Half the shorter side.</summary>
    public float Radius => MathF.Min(Width, Height) * 0.5f;

    public Color this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
    }

    /// <summary>Paints a shape given by its signed distance (negative inside, pixels) with a colour per point.</summary>
    public PixelCanvas Shape(Func<Vector2, float> distance, Func<Vector2, Color> colour, bool clip = false)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover > 0f) Blend(x, y, colour(p), cover, clip);
            }
        }
        return this;
    }

    public PixelCanvas Shape(Func<Vector2, float> distance, Color colour, bool clip = false) => Shape(distance, _ => colour, clip);

    /// <summary>Fills the whole canvas (over what is there).</summary>
    public PixelCanvas Fill(Color colour, bool clip = false) => Shape(static _ => -1f, colour, clip);

    public PixelCanvas Disc(Vector2 centre, float radius, Color colour, bool clip = false) =>
        Shape(p => Vector2.Distance(p, centre) - radius, colour, clip);

    /// <summary>A ring whose outer edge has the radius.</summary>
    public PixelCanvas Ring(Vector2 centre, float radius, float thickness, Color colour, bool clip = false) =>
        Shape(p => MathF.Abs(Vector2.Distance(p, centre) - (radius - thickness * 0.5f)) - thickness * 0.5f, colour, clip);

    /// <summary>A box with rounded corners, given by its top-left corner and size.</summary>
    public PixelCanvas RoundedBox(float x, float y, float width, float height, float cornerRadius, Color colour, bool clip = false)
    {
        var c = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        return Shape(p => BoxDistance(p - c, half, r), colour, clip);
    }

    /// <summary>The outline of a rounded box: a band of a thickness inside its edge.</summary>
    public PixelCanvas RoundedBox(float x, float y, float width, float height, float cornerRadius, Color colour, float outlineThickness)
    {
        var c = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        return Shape(p =>
        {
            float d = BoxDistance(p - c, half, r);
            return MathF.Max(d, -d - outlineThickness);
        }, colour);
    }

    /// <summary>A line segment with round ends.</summary>
    public PixelCanvas Capsule(Vector2 a, Vector2 b, float thickness, Color colour, bool clip = false) =>
        Shape(p => SegmentDistance(p, a, b) - thickness * 0.5f, colour, clip);

    /// <summary>A polygon (any simple outline, points in order).</summary>
    public PixelCanvas Polygon(ReadOnlySpan<Vector2> points, Color colour, bool clip = false)
    {
        var pts = points.ToArray();
        return Shape(p => PolygonDistance(p, pts), colour, clip);
    }

    /// <summary>A star of n points about a centre; the first point is straight up.</summary>
    public PixelCanvas Star(Vector2 centre, float outer, float inner, int points, Color colour, bool clip = false)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * i / points - MathF.PI / 2f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts, colour, clip);
    }

    /// <summary>A gradient over the whole canvas from one colour to another, top to bottom or left to right.</summary>
    public PixelCanvas LinearGradient(Color from, Color to, bool vertical = true, bool clip = false)
    {
        float w = Width, h = Height;
        return Shape(static _ => -1f, p => Color.Lerp(from, to, vertical ? (p.Y - 0.5f) / MathF.Max(1f, h - 1f) : (p.X - 0.5f) / MathF.Max(1f, w - 1f)), clip);
    }

    /// <summary>A radial gradient from the centre colour to the edge colour at the radius (and beyond it).</summary>
    public PixelCanvas RadialGradient(Vector2 centre, float radius, Color inner, Color outer, bool clip = false) =>
        Shape(static _ => -1f, p => Color.Lerp(inner, outer, Vector2.Distance(p, centre) / MathF.Max(radius, 1e-3f)), clip);

    /// <summary>Parallel stripes: bands of a width every period pixels, turned by an angle in degrees (0: vertical bands).</summary>
    public PixelCanvas Stripes(float period, float width, float angleDegrees, Color colour, bool clip = true)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return Shape(p =>
        {
            float t = Vector2.Dot(p, n);
            float m = t - period * MathF.Floor(t / period);
            return MathF.Abs(m - period * 0.5f) - width * 0.5f;
        }, colour, clip);
    }

    /// <summary>Round spots of a radius range at places drawn from a seed (the same seed paints the same spots).</summary>
    public PixelCanvas Spots(int count, float minRadius, float maxRadius, Color colour, int seed, bool clip = true)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * Width, (float)rng.NextDouble() * Height);
            float r = minRadius + (float)rng.NextDouble() * (maxRadius - minRadius);
            Disc(c, r, colour, clip);
        }
        return this;
    }

    /// <summary>An eye: a white with a dark outline, a pupil looking along a direction, and a highlight.</summary>
    public PixelCanvas Eye(Vector2 centre, float radius, Vector2 look, Color white, Color pupil)
    {
        Disc(centre, radius, new Color(0.1f, 0.1f, 0.12f, 1f));
        Disc(centre, radius * 0.86f, white);
        var dir = look.LengthSquared() > 1e-6f ? Vector2.Normalize(look) : Vector2.Zero;
        var pc = centre + dir * radius * 0.3f;
        Disc(pc, radius * 0.45f, pupil);
        Disc(pc + new Vector2(-0.18f, -0.18f) * radius, radius * 0.14f, new Color(1f, 1f, 1f, 0.9f));
        return this;
    }

    /// <summary>A soft glow: a disc whose alpha falls from the centre to nothing at the radius (particles).</summary>
    public PixelCanvas Glow(Vector2 centre, float radius, Color colour) =>
        Shape(p => Vector2.Distance(p, centre) - radius, p =>
        {
            float t = Math.Clamp(1f - Vector2.Distance(p, centre) / radius, 0f, 1f);
            return colour.WithAlpha(colour.a * t * t);
        });

    /// <summary>The picture as RGBA8, top row first.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[px.Length];
        for (int i = 0; i < px.Length; i++) b[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255f), 0, 255);
        return b;
    }

    private void Blend(int x, int y, Color c, float cover, bool clip)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.a * cover, 0f, 1f);
        if (a <= 0f) return;
        if (clip)
        {
            // Inside what is painted: the colour changes, the outline (alpha) does not.
            if (px[i + 3] <= 0f) return;
            px[i] += (c.r - px[i]) * a;
            px[i + 1] += (c.g - px[i + 1]) * a;
            px[i + 2] += (c.b - px[i + 2]) * a;
            return;
        }
        float da = px[i + 3];
        float oa = a + da * (1f - a);
        px[i] = (c.r * a + px[i] * da * (1f - a)) / oa;
        px[i + 1] = (c.g * a + px[i + 1] * da * (1f - a)) / oa;
        px[i + 2] = (c.b * a + px[i + 2] * da * (1f - a)) / oa;
        px[i + 3] = oa;
    }

    /// <summary>Signed distance to a box of half size centred at the origin, corners rounded by r.</summary>
    public static float BoxDistance(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r, r);
        var o = Vector2.Max(q, Vector2.Zero);
        return o.Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a polygon's outline (negative inside, by the even-odd rule).</summary>
    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}

using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The small painter behind the arena's generated pictures: each picture is a function from a point of the
/// unit square (x right, y up, both -1..1 around the centre) to a colour, sampled 3 × 3 times per pixel so
/// edges are smooth. Pictures of one kind go into the padded atlas pages of one engine sprite library, so that
/// a frame full of snakes and food draws from few textures and filtering at a picture's edge never picks up
/// its neighbour (a seam between segments).
/// <para>
/// The pictures are only recorded by <see cref="Paint"/>; <see cref="Build"/> paints them all at once, in bands
/// of rows spread over every core. A pixel depends on nothing but its own samples, so the picture is the same
/// whatever the order; this is most of the app's start-up work, and one core alone took over a second.
/// </para>
/// </summary>
internal sealed class ArtAtlas
{
    private readonly int cell;
    private readonly List<(string name, Func<float, float, Color> paint, float ppu)> cells = new();
    private readonly string name;

    /// <summary>Rows of one picture painted as one piece of work: small enough to share a single large floor among cores.</summary>
    private const int BandRows = 16;

    public ArtAtlas(string name, int cellSize)
    {
        this.name = name;
        cell = cellSize;
    }

    /// <summary>Records the next picture (painted by <see cref="Build"/>); returns its index. <paramref name="paint"/> answers colour with alpha.</summary>
    public int Paint(string spriteName, Func<float, float, Color> paint, float pixelsPerUnit)
    {
        cells.Add((spriteName, paint, pixelsPerUnit));
        return cells.Count - 1;
    }

    /// <summary>Paints rows [<paramref name="from"/>, <paramref name="to"/>) of one picture.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void PaintRows(byte[] pixels, Func<float, float, Color> paint, int from, int to)
    {
        const int ss = 3;
        for (int py = from; py < to; py++)
        {
            for (int px = 0; px < cell; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                {
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float x = ((px + (sx + 0.5f) / ss) / cell) * 2f - 1f;
                        float y = 1f - ((py + (sy + 0.5f) / ss) / cell) * 2f;
                        var c = paint(x, y);
                        // Premultiplied accumulation, so transparent samples do not darken the edge.
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                }
                int i = (py * cell + px) * 4;
                if (a > 0f)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
                pixels[i + 3] = ToByte(a / (ss * ss));
            }
        }
    }

    /// <summary>Paints every recorded picture and makes one sprite of each, in recording order.</summary>
    /// <param name="repeat">The one picture's texture repeats (tiled across a floor or a wall).</param>
    public Sprite[] Build(bool repeat = false)
    {
        if (repeat && cells.Count != 1) throw new InvalidOperationException("a repeating texture holds one picture");
        var painted = new byte[cells.Count][];
        for (int i = 0; i < painted.Length; i++) painted[i] = new byte[cell * cell * 4];
        int bands = (cell + BandRows - 1) / BandRows;
        Parallel.For(0, cells.Count * bands, work =>
        {
            int index = work / bands, from = work % bands * BandRows;
            PaintRows(painted[index], cells[index].paint, from, Math.Min(cell, from + BandRows));
        });

        // A lone picture needs no packing: a texture of its own, edge to edge (a floor repeats it across the field).
        if (cells.Count == 1)
            return [new Sprite(new SpriteTexture(cell, cell, painted[0], name, repeat), new RectF(0, 0, cell, cell), cells[0].name) { PixelsPerUnit = cells[0].ppu }];
        var library = new SpriteLibrary(standard: false, pageName: name);
        // Several pictures share a name (one per classic skin); the library's keys are the indices.
        for (int i = 0; i < cells.Count; i++) library.Add(Key(i), cell, cell, painted[i], pixelsPerUnit: cells[i].ppu);
        var result = new Sprite[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            result[i] = library.Get(Key(i));
            result[i].Name = cells[i].name;
        }
        return result;
    }

    private static string Key(int index) => index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Shape and shading helpers for the painters.</summary>
internal static class Paint
{
    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Shade(Color c, float f) => new(Math.Clamp(c.r * f, 0, 1), Math.Clamp(c.g * f, 0, 1), Math.Clamp(c.b * f, 0, 1), c.a);

    /// <summary>Coverage of a disc of radius r at distance d, soft over one sample.</summary>
    public static float Disc(float d, float r, float soft = 0.02f) => Math.Clamp((r - d) / soft + 0.5f, 0f, 1f);

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> with the coverage given.</summary>
    public static Color Over(Color under, Color top, float cover)
    {
        cover *= top.a;
        if (cover <= 0f) return under;
        float a = cover + under.a * (1f - cover);
        if (a <= 0f) return Color.Clear;
        float k = cover / a;
        return new Color(under.r + (top.r - under.r) * k, under.g + (top.g - under.g) * k, under.b + (top.b - under.b) * k, a);
    }

    /// <summary>A ball lit from the upper left: darker towards the rim, a soft highlight, a dark outline.</summary>
    public static Color Ball(float x, float y, float radius, Color surface, Color outline, float rim = 0.08f)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float cover = Disc(d, radius);
        if (cover <= 0f) return Color.Clear;
        float t = d / radius;
        var c = Shade(surface, 1.08f - 0.35f * t * t);
        float hx = x + radius * 0.35f, hy = y - radius * 0.38f;
        float h = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / (radius * 0.55f));
        c = Mix(c, Color.White, h * h * 0.45f);
        c = Over(c, outline, Math.Clamp((d - (radius - rim)) / 0.03f, 0f, 1f));
        return c.WithAlpha(cover);
    }

    /// <summary>Deterministic noise in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise in 0..1, repeating every <paramref name="period"/> lattice cells.</summary>
    public static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>Distance from p to the segment a-b.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a five-pointed star of outer radius r (negative inside).</summary>
    public static float Star(float x, float y, float r, float inner = 0.45f)
    {
        float ang = MathF.Atan2(x, y);
        float seg = MathF.PI * 2f / 5f;
        float a = ((ang % seg) + seg) % seg - seg / 2f;
        float d = MathF.Sqrt(x * x + y * y);
        // Radius of the star's outline at this angle: straight edges between the tips and the inner corners.
        float t = MathF.Abs(a) / (seg / 2f);
        float edge = r * inner + (r - r * inner) * (1f - t) * (1f - t * 0.35f);
        return d - edge;
    }
}

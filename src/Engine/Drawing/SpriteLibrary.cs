using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Drawing;

/// <summary>
/// The run's sprites, generated in code and looked up by name. Sprites added with <see cref="Add"/> are
/// painted at once and packed into shared atlas pages (at most <see cref="MaxAtlasSize"/> pixels square) when a
/// sprite is first looked up, all those added so far together, so a game that adds its sprites at start gets
/// a few atlases; sprites added after a lookup go into the next pages. <see cref="AddRepeating"/> makes a
/// sprite on a texture of its own that repeats (floors, scrolled backgrounds).
/// <para>
/// Every engine run has one library (<see cref="Of"/>), which starts with the engine's standard sprites
/// (<see cref="StandardSprites"/>); the games add their own through it. Names are case-sensitive and unique.
/// Unless given, a sprite is one world unit across its longer side (pixels per unit = that side) with its pivot
/// at the centre.
/// </para>
/// </summary>
public sealed class SpriteLibrary
{
    private static readonly ConditionalWeakTable<EngineRuntime, SpriteLibrary> Libraries = new();

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<Pending> pending = new();
    private readonly HashSet<string> pendingNames = new(StringComparer.Ordinal);
    private readonly List<SpriteTexture> atlases = new();

    /// <summary>Gap between sprites in an atlas; edge pixels are repeated into it so filtering never picks up a neighbour.</summary>
    public const int Padding = 4;

    private sealed record Pending(string Name, int Width, int Height, byte[] Pixels, Vector2 Pivot, float PixelsPerUnit, Vector4 Border);

    private readonly string pageName;

    /// <param name="standard">Start with the engine's standard sprites.</param>
    /// <param name="maxAtlasSize">Largest atlas side in pixels.</param>
    /// <param name="pageName">Name of the atlas pages' textures, numbered ("atlas-0", "atlas-1"...).</param>
    public SpriteLibrary(bool standard = true, int maxAtlasSize = 2048, string pageName = "atlas")
    {
        MaxAtlasSize = maxAtlasSize;
        this.pageName = pageName;
        if (standard) StandardSprites.AddTo(this);
    }

    /// <summary>The library of a running engine (made with the standard sprites on first use).</summary>
    public static SpriteLibrary Of(EngineRuntime runtime) => Libraries.GetValue(runtime, static _ => new SpriteLibrary());

    public int MaxAtlasSize { get; }

    /// <summary>The atlas pages packed so far.</summary>
    public IReadOnlyList<SpriteTexture> Atlases => atlases;

    /// <summary>The names of every sprite, packed or waiting.</summary>
    public IEnumerable<string> Names => sprites.Keys.Concat(pending.Select(p => p.Name));

    public bool Contains(string name) => sprites.ContainsKey(name) || pendingNames.Contains(name);

    /// <summary>Paints a sprite and puts it in the next atlas page.</summary>
    /// <exception cref="ArgumentException">The name is taken, or the sprite is larger than an atlas page.</exception>
    public void Add(string name, int width, int height, Action<PixelCanvas> paint, Vector2? pivot = null, float? pixelsPerUnit = null, Vector4 border = default)
    {
        CheckNew(name);
        CheckFits(name, width, height);
        var canvas = new PixelCanvas(width, height);
        paint(canvas);
        Add(name, width, height, canvas.ToRgba(), pivot, pixelsPerUnit, border);
    }

    /// <summary>Puts a sprite painted elsewhere (RGBA bytes, straight alpha, rows from the top) in the next atlas page.</summary>
    /// <exception cref="ArgumentException">The name is taken, the sprite is larger than an atlas page, or the pixels are not width × height × 4 bytes.</exception>
    public void Add(string name, int width, int height, byte[] rgba, Vector2? pivot = null, float? pixelsPerUnit = null, Vector4 border = default)
    {
        CheckNew(name);
        CheckFits(name, width, height);
        CheckPixels(width, height, rgba);
        pending.Add(new Pending(name, width, height, rgba, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit ?? Math.Max(width, height), border));
        pendingNames.Add(name);
    }

    /// <summary>Paints a sprite on a repeating texture of its own; it is ready at once.</summary>
    public Sprite AddRepeating(string name, int width, int height, Action<PixelCanvas> paint, float? pixelsPerUnit = null)
    {
        CheckNew(name);
        var canvas = new PixelCanvas(width, height);
        paint(canvas);
        var texture = new SpriteTexture(width, height, canvas.ToRgba(), name, repeat: true);
        var sprite = new Sprite(texture, new RectF(0, 0, width, height), name) { PixelsPerUnit = pixelsPerUnit ?? Math.Max(width, height) };
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>The sprite of that name (packing waiting sprites first).</summary>
    /// <exception cref="KeyNotFoundException">No sprite has that name; the message lists the names there are.</exception>
    public Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        throw new KeyNotFoundException($"No sprite named '{name}'. Sprites: {string.Join(", ", Names.Order(StringComparer.Ordinal))}");
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        if (pendingNames.Contains(name)) Pack();
        return sprites.TryGetValue(name, out sprite!);
    }

    /// <summary>Packs the waiting sprites into as few new atlas pages as they need.</summary>
    public void Pack()
    {
        int start = 0;
        while (start < pending.Count)
        {
            // The longest run from start that fits one page (pages are filled in the order sprites were added).
            int end = pending.Count;
            (int W, int H, (int X, int Y)[] P)? layout = TryPack(start, end);
            if (layout == null)
            {
                int lo = start + 1, hi = end - 1;
                end = start + 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2;
                    if (TryPack(start, mid) != null) { end = mid; lo = mid + 1; }
                    else hi = mid - 1;
                }
                layout = TryPack(start, end) ?? throw new InvalidOperationException("a single sprite did not fit an atlas");
            }
            MakePage(start, end, layout.Value);
            start = end;
        }
        pending.Clear();
        pendingNames.Clear();
    }

    private (int W, int H, (int X, int Y)[] P)? TryPack(int start, int end)
    {
        var sizes = new (int, int)[end - start];
        for (int i = start; i < end; i++) sizes[i - start] = (pending[i].Width, pending[i].Height);
        try { return ShelfPacker.Pack(sizes, Padding, MaxAtlasSize); }
        catch (InvalidOperationException) { return null; }
    }

    private void MakePage(int start, int end, (int W, int H, (int X, int Y)[] P) layout)
    {
        var (w, h, positions) = layout;
        var page = new byte[w * h * 4];
        for (int i = start; i < end; i++)
        {
            var p = pending[i];
            var (x, y) = positions[i - start];
            Blit(page, w, h, p, x, y);
        }
        var texture = new SpriteTexture(w, h, page, pageName + "-" + atlases.Count);
        atlases.Add(texture);
        for (int i = start; i < end; i++)
        {
            var p = pending[i];
            var (x, y) = positions[i - start];
            sprites[p.Name] = new Sprite(texture, new RectF(x, y, p.Width, p.Height), p.Name)
            {
                Pivot = p.Pivot, PixelsPerUnit = p.PixelsPerUnit, Border = p.Border,
            };
        }
    }

    /// <summary>Copies a sprite into the page and repeats its edge pixels half the padding outwards.</summary>
    private static void Blit(byte[] page, int pw, int ph, Pending p, int x0, int y0)
    {
        const int extrude = Padding / 2;
        for (int y = -extrude; y < p.Height + extrude; y++)
        {
            int ty = y0 + y;
            if (ty < 0 || ty >= ph) continue;
            int sy = Math.Clamp(y, 0, p.Height - 1);
            for (int x = -extrude; x < p.Width + extrude; x++)
            {
                int tx = x0 + x;
                if (tx < 0 || tx >= pw) continue;
                int sx = Math.Clamp(x, 0, p.Width - 1);
                int s = (sy * p.Width + sx) * 4, t = (ty * pw + tx) * 4;
                page[t] = p.Pixels[s];
                page[t + 1] = p.Pixels[s + 1];
                page[t + 2] = p.Pixels[s + 2];
                page[t + 3] = p.Pixels[s + 3];
            }
        }
    }

    private void CheckFits(string name, int width, int height)
    {
        if (width + 2 * Padding > MaxAtlasSize || height + 2 * Padding > MaxAtlasSize)
            throw new ArgumentException($"Sprite '{name}' ({width}x{height}) does not fit an atlas of {MaxAtlasSize} pixels.", nameof(width));
    }

    private static void CheckPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}.", nameof(rgba));
    }

    private void CheckNew(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Contains(name)) throw new ArgumentException($"A sprite named '{name}' exists already.", nameof(name));
    }
}

/// <summary>
/// The engine's standard sprites, white (tinted by the renderers' colours) unless named otherwise:
/// "square", "disc", "ring", "glow" (soft disc for particles), "rounded-box" (nine-slice border 16),
/// "gradient" (white to clear, top to bottom), "cell" (a board cell with a bevel), "stripes" and "spots"
/// (skin patterns on a disc), "eye" (white and black), and the icons "star", "heart", "crown", "arrow"
/// (pointing up), "plus", "cross", "check", "bolt", "magnet"; plus the repeating "checker" (two greys).
/// </summary>
public static class StandardSprites
{
    public static void AddTo(SpriteLibrary lib)
    {
        var white = Color.White;
        lib.Add("square", 16, 16, c => c.Fill(white));
        lib.Add("disc", 64, 64, c => c.Disc(c.Centre, 31.5f, white));
        lib.Add("ring", 64, 64, c => c.Ring(c.Centre, 31.5f, 6f, white));
        lib.Add("glow", 64, 64, c => c.Glow(c.Centre, 32f, white));
        lib.Add("rounded-box", 64, 64, c => c.RoundedBox(0, 0, 64, 64, 16, white), border: new Vector4(16, 16, 16, 16));
        lib.Add("gradient", 16, 64, c => c.LinearGradient(white, white.WithAlpha(0f)));
        lib.Add("cell", 64, 64, c =>
        {
            c.RoundedBox(1, 1, 62, 62, 10, new Color(0.82f, 0.82f, 0.82f, 1f));
            c.RoundedBox(4, 3, 56, 55, 8, white);
        });
        lib.Add("stripes", 64, 64, c =>
        {
            c.Disc(c.Centre, 31.5f, white);
            c.Stripes(16f, 6f, 45f, new Color(0.55f, 0.55f, 0.55f, 1f));
        });
        lib.Add("spots", 64, 64, c =>
        {
            c.Disc(c.Centre, 31.5f, white);
            c.Spots(9, 3f, 7f, new Color(0.55f, 0.55f, 0.55f, 1f), seed: 7);
        });
        lib.Add("eye", 32, 32, c => c.Eye(c.Centre, 15.5f, new Vector2(0f, -1f), white, new Color(0.05f, 0.05f, 0.08f, 1f)));
        lib.Add("star", 64, 64, c => c.Star(c.Centre, 31f, 13f, 5, white));
        lib.Add("heart", 64, 64, c =>
        {
            c.Disc(new Vector2(20, 22), 15, white);
            c.Disc(new Vector2(44, 22), 15, white);
            c.Polygon([new(6.5f, 28), new(57.5f, 28), new(32, 58)], white);
        });
        lib.Add("crown", 64, 64, c =>
        {
            c.Polygon([new(6, 50), new(6, 18), new(20, 32), new(32, 10), new(44, 32), new(58, 18), new(58, 50)], white);
            c.RoundedBox(6, 50, 52, 8, 2, white);
        });
        lib.Add("arrow", 64, 64, c => c.Polygon([new(32, 4), new(60, 34), new(42, 34), new(42, 60), new(22, 60), new(22, 34), new(4, 34)], white));
        lib.Add("plus", 64, 64, c =>
        {
            c.RoundedBox(24, 6, 16, 52, 4, white);
            c.RoundedBox(6, 24, 52, 16, 4, white);
        });
        lib.Add("cross", 64, 64, c =>
        {
            c.Capsule(new(12, 12), new(52, 52), 14, white);
            c.Capsule(new(52, 12), new(12, 52), 14, white);
        });
        lib.Add("check", 64, 64, c =>
        {
            c.Capsule(new(10, 34), new(26, 50), 12, white);
            c.Capsule(new(26, 50), new(54, 14), 12, white);
        });
        lib.Add("bolt", 64, 64, c => c.Polygon([new(38, 2), new(10, 36), new(30, 36), new(24, 62), new(54, 26), new(34, 26)], white));
        lib.Add("magnet", 64, 64, c =>
        {
            c.Shape(p =>
            {
                // A thick upper half ring with two legs.
                var d = p - new Vector2(32, 30);
                float ring = MathF.Abs(d.Length() - 18f) - 8f;
                return p.Y > 30f ? MathF.Max(MathF.Abs(MathF.Abs(p.X - 32f) - 18f) - 8f, p.Y - 56f) : ring;
            }, white);
            c.RoundedBox(6, 46, 16, 10, 2, new Color(0.7f, 0.7f, 0.7f, 1f), clip: true);
            c.RoundedBox(42, 46, 16, 10, 2, new Color(0.7f, 0.7f, 0.7f, 1f), clip: true);
        });
        lib.AddRepeating("checker", 64, 64, c =>
        {
            c.Fill(new Color(0.62f, 0.62f, 0.62f, 1f));
            c.RoundedBox(0, 0, 32, 32, 0, new Color(0.7f, 0.7f, 0.7f, 1f));
            c.RoundedBox(32, 32, 32, 32, 0, new Color(0.7f, 0.7f, 0.7f, 1f));
        });
    }
}

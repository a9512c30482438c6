using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// Pixels generated in code (RGBA8, top row first) and their texture, uploaded to the running backend on
/// first use and again when a different backend (a new run) asks. A greyscale twin is derived from the same
/// pixels on demand, for graphics drawn with a greyscale material. A repeating texture wraps texture
/// coordinates outside 0..1 (tiled and scrolled materials); an atlas page does not.
/// </summary>
public sealed class SpriteTexture : ISharedAsset
{
    private static int lastKey;
    private readonly byte[] pixels;
    private TextureHandle handle, greyHandle;
    private IRenderBackend? uploadedTo, greyUploadedTo;

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>Whether texture coordinates outside 0..1 repeat the texture.</summary>
    public bool Repeat { get; }

    /// <summary>A number of its own for the texture's whole life (the world draw pass sorts and batches by it).</summary>
    public int Key { get; } = Interlocked.Increment(ref lastKey);

    public SpriteTexture(int width, int height, byte[] rgba, string name = "texture", bool repeat = false)
    {
        Repeat = repeat;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Name = name;
    }

    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>The texture on the running engine's backend (uploaded now when needed).</summary>
    public TextureHandle GetHandle(IRenderBackend renderer, bool greyscale = false)
    {
        if (!greyscale)
        {
            if (!ReferenceEquals(uploadedTo, renderer) || !handle.IsValid)
            {
                handle = Repeat ? renderer.CreateRepeatingTexture(Width, Height, pixels) : renderer.CreateTexture(Width, Height, pixels);
                uploadedTo = renderer;
            }
            return handle;
        }
        if (!ReferenceEquals(greyUploadedTo, renderer) || !greyHandle.IsValid)
        {
            var grey = new byte[pixels.Length];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                byte l = (byte)Math.Clamp((int)MathF.Round(pixels[i] * 0.299f + pixels[i + 1] * 0.587f + pixels[i + 2] * 0.114f), 0, 255);
                grey[i] = grey[i + 1] = grey[i + 2] = l;
                grey[i + 3] = pixels[i + 3];
            }
            greyHandle = Repeat ? renderer.CreateRepeatingTexture(Width, Height, grey) : renderer.CreateTexture(Width, Height, grey);
            greyUploadedTo = renderer;
        }
        return greyHandle;
    }

    /// <summary>The pixel at (x, y), y counted from the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}

/// <summary>
/// A picture: a rectangle of a <see cref="SpriteTexture"/> (texture pixels, y down), an optional nine-slice
/// border (left, bottom, right, top in pixels) for sliced images, a pivot and pixels per world unit for
/// world-space sprites. Copies of objects share sprites.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    public string Name { get; set; }
    public SpriteTexture Texture { get; }

    /// <summary>The sprite's rectangle inside its texture, in texture pixels from the top-left corner.</summary>
    public RectF TextureRect { get; }

    /// <summary>Nine-slice border in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Pivot as a fraction of the sprite's size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; set; } = 100f;

    public Sprite(SpriteTexture texture, RectF textureRect, string? name = null)
    {
        Texture = texture;
        TextureRect = textureRect;
        Name = name ?? texture.Name;
    }

    /// <summary>The sprite's size in pixels.</summary>
    public Vector2 Size => new(TextureRect.Width, TextureRect.Height);

    /// <summary>A sprite covering a whole new texture made of these pixels (RGBA8, top row first).</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, string name = "sprite") =>
        new(new SpriteTexture(width, height, rgba, name), new RectF(0, 0, width, height), name);

    /// <summary>A sprite for a rectangle of this sprite's texture (atlas cells).</summary>
    public Sprite Sub(RectF textureRect, string? name = null) => new(Texture, textureRect, name ?? Name);

    /// <summary>Texture coordinates (0..1, v down) of a point given as fractions of the sprite (u right, v up).</summary>
    public Vector2 UvOf(float fx, float fy)
    {
        float x = TextureRect.X + fx * TextureRect.Width;
        float y = TextureRect.Y + (1f - fy) * TextureRect.Height;
        return new Vector2(x / Texture.Width, y / Texture.Height);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Pictures generated in code: solid blocks, circles, rings, rounded rectangles (with a nine-slice border so
/// they stretch without bending their corners) and gradients. Edges are anti-aliased over one pixel.
/// </summary>
public static class SpriteGenerator
{
    public static Sprite Solid(int width, int height, Color color, string name = "solid")
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) Put(px, i, color, 1f);
        return Sprite.FromPixels(width, height, px, name);
    }

    /// <summary>A filled circle of the given diameter.</summary>
    public static Sprite Circle(int diameter, Color color, string name = "circle") => Ring(diameter, diameter * 0.5f, color, name);

    /// <summary>A ring (a circle when the thickness reaches the radius).</summary>
    public static Sprite Ring(int diameter, float thickness, Color color, string name = "ring")
    {
        var px = new byte[diameter * diameter * 4];
        float r = diameter * 0.5f, inner = r - thickness;
        for (int y = 0; y < diameter; y++)
        {
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (thickness < r) cover *= Math.Clamp(d - inner + 0.5f, 0f, 1f);
                Put(px, (y * diameter + x) * 4, color, cover);
            }
        }
        return Sprite.FromPixels(diameter, diameter, px, name);
    }

    /// <summary>A rounded rectangle with an optional outline; its nine-slice border is the corner radius.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, Color? outline = null, float outlineWidth = 0f, string name = "rounded")
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, width, height, radius);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                var c = fill;
                if (outline is { } o && outlineWidth > 0f)
                {
                    float edge = Math.Clamp(d + outlineWidth + 0.5f, 0f, 1f);
                    c = Color.Lerp(fill, o, edge);
                }
                Put(px, (y * width + x) * 4, c, cover);
            }
        }
        var s = Sprite.FromPixels(width, height, px, name);
        float b = MathF.Ceiling(radius);
        s.Border = new Vector4(b, b, b, b);
        return s;
    }

    /// <summary>A gradient from one colour to another, top to bottom (vertical) or left to right.</summary>
    public static Sprite Gradient(int width, int height, Color from, Color to, bool vertical = true, string name = "gradient")
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = vertical ? (height <= 1 ? 0f : y / (float)(height - 1)) : (width <= 1 ? 0f : x / (float)(width - 1));
                Put(px, (y * width + x) * 4, Color.Lerp(from, to, t), 1f);
            }
        }
        return Sprite.FromPixels(width, height, px, name);
    }

    /// <summary>Signed distance from a point to the outline of a rounded rectangle (negative inside).</summary>
    private static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r);
        float qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static void Put(byte[] px, int i, Color c, float cover)
    {
        px[i] = c.R8;
        px[i + 1] = c.G8;
        px[i + 2] = c.B8;
        px[i + 3] = (byte)Math.Clamp((int)MathF.Round(c.a * cover * 255f), 0, 255);
    }
}

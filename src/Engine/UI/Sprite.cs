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
/// Pictures generated in code, each on a texture of its own: solid blocks, circles, rings, rounded rectangles
/// (with a nine-slice border so they stretch without bending their corners) and gradients. They are painted
/// with <see cref="Drawing.PixelCanvas"/>, so edges are anti-aliased over one pixel. Sprites meant to share an
/// atlas are added to the run's <see cref="Drawing.SpriteLibrary"/> instead.
/// </summary>
public static class SpriteGenerator
{
    private static Sprite Paint(int width, int height, string name, Action<Drawing.PixelCanvas> paint)
    {
        var canvas = new Drawing.PixelCanvas(width, height);
        paint(canvas);
        return Sprite.FromPixels(width, height, canvas.ToRgba(), name);
    }

    public static Sprite Solid(int width, int height, Color color, string name = "solid") =>
        Paint(width, height, name, c => c.Fill(color));

    /// <summary>A filled circle of the given diameter.</summary>
    public static Sprite Circle(int diameter, Color color, string name = "circle") =>
        Paint(diameter, diameter, name, c => c.Disc(c.Centre, diameter * 0.5f, color));

    /// <summary>A ring (a circle when the thickness reaches the radius).</summary>
    public static Sprite Ring(int diameter, float thickness, Color color, string name = "ring")
    {
        float r = diameter * 0.5f;
        return Paint(diameter, diameter, name, c =>
        {
            if (thickness >= r) c.Disc(c.Centre, r, color);
            else c.Ring(c.Centre, r, thickness, color);
        });
    }

    /// <summary>A rounded rectangle with an optional outline; its nine-slice border is the corner radius.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, Color? outline = null, float outlineWidth = 0f, string name = "rounded")
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var s = Paint(width, height, name, c =>
        {
            c.RoundedBox(0, 0, width, height, radius, fill);
            if (outline is { } o && outlineWidth > 0f) c.RoundedBox(0, 0, width, height, radius, o, outlineWidth);
        });
        float b = MathF.Ceiling(radius);
        s.Border = new Vector4(b, b, b, b);
        return s;
    }

    /// <summary>A gradient from one colour to another, top to bottom (vertical) or left to right.</summary>
    public static Sprite Gradient(int width, int height, Color from, Color to, bool vertical = true, string name = "gradient") =>
        Paint(width, height, name, c => c.LinearGradient(from, to, vertical));
}

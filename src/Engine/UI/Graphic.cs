using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// Something an interface canvas draws: a colour, a material and whether the pointer can hit it.
/// Graphics draw in hierarchy order inside their canvas (later siblings on top); a graphic is hit when the
/// pointer is inside its rectangle, it is a <see cref="RaycastTarget"/>, no canvas group above it stops
/// pointer blocking and no mask above it cuts the point away. A selectable's colour tint multiplies the colour.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private Material? material;
    [NotCopied] private Color tintFrom = Color.White, tintTo = Color.White;
    [NotCopied] private float tintStart, tintDuration;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material used to draw; the default interface material when none was set.</summary>
    public Material Material
    {
        get => material ?? DefaultMaterial;
        set => material = value;
    }

    /// <summary>The material set on this graphic (null: the default).</summary>
    public Material? CustomMaterial => material;

    public Material DefaultMaterial => Material.DefaultUI;

    public RectTransform RectTransform => Object.Transform as RectTransform
        ?? throw new InvalidOperationException($"The graphic on '{Object.Name}' needs an interface object (a rect transform); make it with UIObject.Create.");

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Fades the tint that selectables apply over the colour (unscaled time; 0 s sets it at once).</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        tintFrom = CurrentTint;
        tintTo = target;
        tintStart = Time.UnscaledTime;
        tintDuration = MathF.Max(0f, duration);
    }

    /// <summary>The tint now, part way through a fade.</summary>
    public Color CurrentTint
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            float t = (Time.UnscaledTime - tintStart) / tintDuration;
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>The colour to draw with: colour × tint, alpha × canvas-group alpha, greyed by a greyscale material.</summary>
    protected Color DrawColor(UIDrawContext ctx)
    {
        var c = color * CurrentTint;
        c.a *= ctx.Alpha;
        if (Material.IsGreyscale)
        {
            float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
            c = new Color(l, l, l, c.a);
        }
        return c;
    }

    /// <summary>Draws the graphic; called by the interface system in drawing order.</summary>
    protected internal abstract void Draw(UIDrawContext ctx);

    /// <summary>Whether a screen point (pixels, y up) hits this graphic; masks and groups are checked by the system.</summary>
    public virtual bool IsHit(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Size this graphic would like (layout groups and size fitters ask); 0 when it has no opinion.</summary>
    public virtual float PreferredWidth => 0f;
    public virtual float PreferredHeight => 0f;
}

public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

/// <summary>Where a horizontal fill starts.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }

/// <summary>Where a 360° radial fill starts.</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A picture (or, without a sprite, a plain block of colour) filling the element's rectangle. Sliced
/// images keep their sprite's border unstretched. Filled images show a part of the picture: horizontally or
/// vertically from <see cref="FillOrigin"/>, or as a 360° sweep about the centre starting at the origin's
/// side (bottom, right, top, left) and turning clockwise or not; radial-90 and -180 are drawn as 360.
/// A simple image hands its quad to the <see cref="IMeshModifier"/>s on its object before drawing it.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    private Sprite? spriteValue;
    public Sprite? Sprite { get => spriteValue; set => SetLayoutField(ref spriteValue, value); }
    private ImageType type = ImageType.Simple;
    public ImageType Type { get => type; set => SetLayoutField(ref type, value); }
    private bool preserveAspect;
    public bool PreserveAspect { get => preserveAspect; set => SetLayoutField(ref preserveAspect, value); }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Fraction shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The start of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public override float PreferredWidth => Sprite?.Size.X ?? 0f;
    public override float PreferredHeight => Sprite?.Size.Y ?? 0f;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SizeDelta = Sprite.Size;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var color = DrawColor(ctx);
        if (color.a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var m = rt.LocalToWorld;
        var sprite = Sprite;
        var tex = sprite == null ? default : sprite.Texture.GetHandle(ctx.Renderer, Material.IsGreyscale);
        if (sprite != null && PreserveAspect && Type != ImageType.Sliced) rect = FitAspect(rect, sprite.Size);

        if (Type == ImageType.Filled)
        {
            DrawFilled(ctx, m, rect, sprite, tex, color);
            return;
        }
        if (Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(ctx, m, rect, sprite, tex, color);
            return;
        }
        var source = SourceOf(sprite);
        if (MeshHook.TryDraw(this, ctx, m, rect, tex, source, sprite?.Texture.Width ?? 0, sprite?.Texture.Height ?? 0, color)) return;
        ctx.DrawQuad(m, rect, tex, source, color);
    }

    /// <summary>The sprite's texture rectangle shifted and tiled by the material's texture offset and scale.</summary>
    private RectF SourceOf(Sprite? sprite)
    {
        if (sprite == null) return default;
        var r = sprite.TextureRect;
        var mat = Material;
        if (mat.MainTextureOffset == Vector2.Zero && mat.MainTextureScale == Vector2.One) return r;
        var o = mat.MainTextureOffset;
        var s = mat.MainTextureScale;
        return new RectF(r.X + o.X * r.Width, r.Y - o.Y * r.Height, r.Width * s.X, r.Height * s.Y);
    }

    /// <summary>The largest rectangle of the sprite's aspect inside the given one, centred.</summary>
    public static Rect FitAspect(Rect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void DrawSliced(UIDrawContext ctx, in Matrix4x4 m, Rect r, Sprite sprite, TextureHandle tex, Color color)
    {
        var b = sprite.Border;
        var src = sprite.TextureRect;
        // Border sizes shrink together when the rectangle is smaller than both borders.
        float sx = MathF.Min(1f, r.Width / MathF.Max(b.X + b.Z, 0.0001f));
        float sy = MathF.Min(1f, r.Height / MathF.Max(b.Y + b.W, 0.0001f));
        float l = b.X * sx, rr = b.Z * sx, bo = b.Y * sy, t = b.W * sy;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        // Texture rows run downwards: the bottom slice of the picture is at the end of the source rectangle.
        Span<float> us = stackalloc float[] { src.X, src.X + b.X, src.Right - b.Z, src.Right };
        Span<float> vs = stackalloc float[] { src.Bottom, src.Bottom - b.Y, src.Y + b.W, src.Y };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var local = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var source = new RectF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                if (local.Width <= 0f || local.Height <= 0f || source.Width <= 0f || source.Height <= 0f) continue;
                ctx.DrawQuad(m, local, tex, source, color);
            }
        }
    }

    private void DrawFilled(UIDrawContext ctx, in Matrix4x4 m, Rect r, Sprite? sprite, TextureHandle tex, Color color)
    {
        float amount = fillAmount;
        if (amount <= 0f) return;
        var src = SourceOf(sprite);
        if (FillMethod == FillMethod.Horizontal || FillMethod == FillMethod.Vertical)
        {
            bool horizontal = FillMethod == FillMethod.Horizontal;
            bool fromEnd = FillOrigin == 1;
            var local = CropLinear(r, amount, horizontal, fromEnd);
            RectF source = src;
            if (sprite != null)
            {
                if (horizontal)
                {
                    float w = src.Width * amount;
                    source = new RectF(fromEnd ? src.Right - w : src.X, src.Y, w, src.Height);
                }
                else
                {
                    float h = src.Height * amount;
                    source = new RectF(src.X, fromEnd ? src.Y : src.Bottom - h, src.Width, h);
                }
            }
            ctx.DrawQuad(m, local, tex, source, color);
            return;
        }
        if (amount >= 1f)
        {
            ctx.DrawQuad(m, r, tex, src, color);
            return;
        }
        var pts = ctx.Points(8);
        int n = BuildRadial360(r, amount, (Origin360)(FillOrigin & 3), FillClockwise, pts);
        if (n < 3) return;
        var uv = ctx.Uvs(n);
        if (sprite != null)
        {
            for (int i = 0; i < n; i++) uv[i] = sprite.UvOf((pts[i].X - r.X) / r.Width, (pts[i].Y - r.Y) / r.Height);
        }
        ctx.DrawFan(m, pts[..n], sprite != null ? uv : default, tex, color);
    }

    /// <summary>The part of a rectangle a linear fill shows.</summary>
    public static Rect CropLinear(Rect r, float amount, bool horizontal, bool fromEnd)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (horizontal)
        {
            float w = r.Width * amount;
            return new Rect(fromEnd ? r.XMax - w : r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return new Rect(r.X, fromEnd ? r.YMax - h : r.Y, r.Width, h);
    }

    /// <summary>
    /// The outline of a 360° radial fill as a triangle fan: the rectangle's centre, the point where the sweep
    /// starts (the middle of the origin's side), the corners passed and the point where it ends. Angles are
    /// measured in the rectangle's own proportions, so a quarter of the fill is a quarter of the rectangle.
    /// Returns the number of points written (0 when nothing shows; a full fill gives the whole outline).
    /// </summary>
    public static int BuildRadial360(Rect r, float amount, Origin360 origin, bool clockwise, Span<Vector2> into)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        if (into.Length < 8) throw new ArgumentException("Eight points are needed.", nameof(into));
        float start = origin switch
        {
            Origin360.Bottom => -90f,
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var c = r.Center;
        int n = 0;
        into[n++] = c;
        into[n++] = BoxPoint(r, start);
        // Corners lie at 45° + k·90° in the rectangle's own proportions; add those the sweep passes.
        if (clockwise)
        {
            float k = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (k >= start) k -= 90f;
            for (; k > end && n < 7; k -= 90f) into[n++] = BoxPoint(r, k);
        }
        else
        {
            float k = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (k <= start) k += 90f;
            for (; k < end && n < 7; k += 90f) into[n++] = BoxPoint(r, k);
        }
        into[n++] = BoxPoint(r, end);
        return n;
    }

    /// <summary>Where a ray from the centre at an angle (degrees, in the rectangle's proportions) leaves the rectangle.</summary>
    private static Vector2 BoxPoint(Rect r, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float x = MathF.Cos(a), y = MathF.Sin(a);
        float s = 1f / MathF.Max(MathF.Abs(x), MathF.Abs(y));
        x = Math.Clamp(x * s, -1f, 1f);
        y = Math.Clamp(y * s, -1f, 1f);
        // Snap values that are one by rounding error, so corners and side middles are exact.
        x = Snap(x);
        y = Snap(y);
        var c = r.Center;
        return new Vector2(c.X + x * r.Width * 0.5f, c.Y + y * r.Height * 0.5f);
    }

    private static float Snap(float v)
    {
        float rounded = MathF.Round(v);
        return MathF.Abs(v - rounded) < 1e-5f ? rounded : v;
    }
}

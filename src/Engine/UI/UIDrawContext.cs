using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// What a graphic draws with: the backend, the combined canvas-group alpha and helpers that turn
/// rectangles and points of an element's own space into screen pixels (y down) through its world matrix.
/// Scratch buffers are reused, so drawing allocates nothing.
/// </summary>
public sealed class UIDrawContext
{
    private readonly Vector2[] points = new Vector2[16];
    private readonly Vector2[] uvs = new Vector2[16];

    public IRenderBackend Renderer { get; internal set; } = null!;

    /// <summary>Alpha of the canvas groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    public float ScreenHeight { get; internal set; }

    /// <summary>A point of an element's own space in screen pixels (y down).</summary>
    public Vector2 ToScreen(in Matrix4x4 m, Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>Scale of an element's x and y axes on screen, and its rotation (degrees, counter-clockwise, y up).</summary>
    public static void Decompose(in Matrix4x4 m, out float sx, out float sy, out float angle)
    {
        sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f) sx = -sx;
        angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        if (sx < 0f) angle = MathF.Atan2(-m.M12, -m.M11) * (180f / MathF.PI);
    }

    /// <summary>
    /// Draws a rectangle of the element's own space, textured with a source rectangle (texture pixels) or,
    /// without a texture, filled with the colour. Rotation is about the element's pivot.
    /// </summary>
    public void DrawQuad(in Matrix4x4 m, Rect local, TextureHandle texture, RectF source, Color color)
    {
        if (local.Width <= 0f || local.Height <= 0f || color.a <= 0f) return;
        Decompose(m, out float sx, out float sy, out float angle);
        float ax = MathF.Abs(sx), ay = MathF.Abs(sy);
        if (ax <= 0f || ay <= 0f) return;
        var pivot = ToScreen(m, Vector2.Zero);
        float left = sx >= 0f ? local.XMin * ax : -local.XMax * ax;
        float top = sy >= 0f ? -local.YMax * ay : local.YMin * ay;
        var dest = new RectF(pivot.X + left, pivot.Y + top, local.Width * ax, local.Height * ay);
        if (MathF.Abs(angle) < 0.001f)
        {
            if (!texture.IsValid) Renderer.FillRect(dest, color);
            else Renderer.DrawTexture(texture, Flip(source, sx, sy), dest, Vector2.Zero, 0f, color);
            return;
        }
        var origin = new Vector2(-left, -top);
        if (!texture.IsValid)
        {
            // A turned plain rectangle: two triangles through the corners.
            Span<Vector2> c = points.AsSpan(0, 4);
            c[0] = ToScreen(m, new Vector2(local.XMin, local.YMin));
            c[1] = ToScreen(m, new Vector2(local.XMin, local.YMax));
            c[2] = ToScreen(m, new Vector2(local.XMax, local.YMax));
            c[3] = ToScreen(m, new Vector2(local.XMax, local.YMin));
            Renderer.FillPolygon(c, color);
            return;
        }
        Renderer.DrawTexture(texture, Flip(source, sx, sy), dest, origin, -angle, color);
    }

    private static RectF Flip(RectF s, float sx, float sy) =>
        new(s.X, s.Y, sx < 0f ? -s.Width : s.Width, sy < 0f ? -s.Height : s.Height);

    /// <summary>Scratch arrays for a fan of up to 16 points (local points to be transformed by the caller).</summary>
    internal Span<Vector2> Points(int n) => points.AsSpan(0, n);
    internal Span<Vector2> Uvs(int n) => uvs.AsSpan(0, n);

    /// <summary>Draws a triangle fan of local points (around the first one), textured when uvs are given.</summary>
    public void DrawFan(in Matrix4x4 m, ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> uv, TextureHandle texture, Color color)
    {
        if (local.Length < 3 || color.a <= 0f) return;
        int n = Math.Min(local.Length, points.Length);
        var screen = points.AsSpan(0, n);
        for (int i = 0; i < n; i++) screen[i] = ToScreen(m, local[i]);
        if (texture.IsValid && uv.Length >= n) Renderer.DrawTexturedPolygon(texture, screen, uv[..n], color);
        else Renderer.FillPolygon(screen, color);
    }

    /// <summary>The screen-pixel bounds (y down) of a rectangle of an element's own space.</summary>
    public RectF ScreenBounds(in Matrix4x4 m, Rect local)
    {
        var a = ToScreen(m, local.Min);
        var b = ToScreen(m, new Vector2(local.XMin, local.YMax));
        var c = ToScreen(m, local.Max);
        var d = ToScreen(m, new Vector2(local.XMax, local.YMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

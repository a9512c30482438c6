using System.Numerics;

namespace Engine.Drawing;

/// <summary>A texture made by the backend from pixels the game generated.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}

/// <summary>An axis-aligned rectangle in screen pixels (y down) or texture pixels.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>
/// One textured quad in screen pixels (y down): corners in order (any winding; backends turn it as they need),
/// texture coordinates 0..1 (v down; outside 0..1 on a repeating texture repeats it) and a colour per corner.
/// The world draw pass hands runs of quads that share a texture to <see cref="IRenderBackend.DrawQuads"/>.
/// </summary>
public struct TexturedQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color C0, C1, C2, C3;

    /// <summary>The same colour on all four corners.</summary>
    public void SetColor(Color c) => C0 = C1 = C2 = C3 = c;
}

/// <summary>
/// What the engine's drawing asks of a screen. Coordinates are screen pixels, origin top left, y down.
/// The desktop backend draws through the window; headless runs use <see cref="NullRenderBackend"/>.
/// </summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts a frame and clears it.</summary>
    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(RectF rect, Color color);
    void DrawRectOutline(RectF rect, float thickness, Color color);
    void FillCircle(Vector2 centre, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Uploads RGBA8 pixels (row-major, top row first).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle texture);

    /// <summary>
    /// Uploads RGBA8 pixels as a texture that repeats: texture coordinates outside 0..1 wrap around, so a
    /// tiled or scrolled material shows the same pattern at any offset. The default makes a plain texture.
    /// </summary>
    TextureHandle CreateRepeatingTexture(int width, int height, ReadOnlySpan<byte> rgba) => CreateTexture(width, height, rgba);

    /// <summary>
    /// Draws quads that share one texture, in order, as one batch (the world's sprites, particles and trails).
    /// The default draws each quad as a textured fan; an invalid texture fills the quads with their first colour.
    /// </summary>
    void DrawQuads(TextureHandle texture, ReadOnlySpan<TexturedQuad> quads)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        foreach (ref readonly var q in quads)
        {
            p[0] = q.P0; p[1] = q.P1; p[2] = q.P2; p[3] = q.P3;
            uv[0] = q.Uv0; uv[1] = q.Uv1; uv[2] = q.Uv2; uv[3] = q.Uv3;
            if (texture.IsValid) DrawTexturedPolygon(texture, p, uv, q.C0);
            else FillPolygon(p, q.C0);
        }
    }

    /// <summary>
    /// Draws the source rectangle of a texture into dest, rotated (degrees, clockwise on screen) about origin.
    /// dest is the rectangle before rotation (its top-left corner is dest.X, dest.Y); origin is the turning
    /// point relative to that corner, so with rotation 0 the origin does not move the picture. A negative
    /// source width or height mirrors the picture.
    /// </summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    /// <summary>Draws a line of text with the shared font atlas; position is the top-left of the line.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Changes whenever measured text widths may have changed (glyphs added to the atlas); labels lay out again then.</summary>
    int GlyphVersion => 0;

    /// <summary>Measures part of a string; labels lay out words with it, so a backend should measure without a copy.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => MeasureText(text.ToString(), fontSize);

    /// <summary>Restricts drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>
    /// Fills a polygon given as a triangle fan around its first point (points[0], points[i], points[i+1]),
    /// in screen pixels. Radial fills use it; star-shaped outlines seen from point 0 are drawn correctly.
    /// The default draws the fan's triangles as lines, so a backend without triangles still shows something.
    /// </summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        for (int i = 1; i + 1 < points.Length; i++)
        {
            DrawLine(points[0], points[i], 1f, color);
            DrawLine(points[i], points[i + 1], 1f, color);
        }
    }

    /// <summary>
    /// Draws a textured triangle fan around points[0] (screen pixels); uvs are texture coordinates 0..1
    /// (u right, v down, as texture rows are stored top first), one per point. The default fills the fan
    /// with the tint only.
    /// </summary>
    void DrawTexturedPolygon(TextureHandle texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint) =>
        FillPolygon(points, tint);

    /// <summary>
    /// The last drawn frame as RGBA8 pixels at the logical screen size (row-major, top row first), the read behind
    /// screenshots; null when the backend keeps no frame.
    /// </summary>
    byte[]? ReadLastFrame() => null;
}

/// <summary>What a recorded draw call was.</summary>
public enum DrawCallKind { FillRect, RectOutline, Circle, Line, Texture, Text, Polygon, TexturedPolygon, PushClip, PopClip, Quads }

/// <summary>
/// One draw call kept by <see cref="NullRenderBackend"/> when recording (tests inspect frames with it). A
/// <see cref="DrawCallKind.Quads"/> call is one batch: <see cref="Size"/> holds its number of quads,
/// <see cref="Rect"/> their screen bounds and <see cref="Quads"/> a copy of them; a textured polygon keeps its
/// points and texture coordinates.
/// </summary>
public sealed record DrawCall(DrawCallKind Kind, RectF Rect, Color Color, string? Text = null, float Size = 0f,
    TextureHandle Texture = default, RectF Source = default, Vector2 Origin = default, float Rotation = 0f, Vector2[]? Points = null,
    TexturedQuad[]? Quads = null, Vector2[]? Uvs = null);

/// <summary>
/// Draws nothing; measures text with a fixed advance so layouts stay deterministic headless. With
/// <see cref="Recording"/> on it keeps the calls of the last frame in <see cref="Calls"/>, and what the world
/// draw pass drew (sprite, world rectangle, order, camera) in <see cref="WorldDraws"/>.
/// </summary>
public sealed class NullRenderBackend(int width = 1024, int height = 596) : IRenderBackend, IWorldDrawRecorder
{
    private int nextTexture = 1;
    private readonly List<DrawCall> calls = new();
    private readonly List<WorldDraw> worldDraws = new();
    private readonly HashSet<int> repeating = new();

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public int FramesDrawn { get; private set; }

    /// <summary>Keep the draw calls of each frame (cleared when the next frame begins). Off by default.</summary>
    public bool Recording { get; set; }

    /// <summary>The draw calls since the current or last frame began, when recording.</summary>
    public IReadOnlyList<DrawCall> Calls => calls;

    /// <summary>Textures created so far (headless textures are only numbers).</summary>
    public int TexturesCreated => nextTexture - 1;

    // Callers test Recording first, so a frame that is not recorded makes no records at all.
    private void Add(DrawCall call) => calls.Add(call);

    private Color lastClear = Color.Black;

    /// <summary>The world items drawn since the current or last frame began, in drawing order, when recording.</summary>
    public IReadOnlyList<WorldDraw> WorldDraws => worldDraws;

    bool IWorldDrawRecorder.IsRecording => Recording;
    void IWorldDrawRecorder.Record(in WorldDraw draw) => worldDraws.Add(draw);

    /// <summary>Whether a texture was made as a repeating one.</summary>
    public bool IsRepeating(TextureHandle texture) => repeating.Contains(texture.Id);

    public void BeginFrame(Color clear)
    {
        calls.Clear();
        worldDraws.Clear();
        lastClear = clear;
    }

    public void EndFrame() => FramesDrawn++;

    /// <summary>Nothing is drawn headless: the frame is the screen filled with the colour it was cleared to.</summary>
    public byte[]? ReadLastFrame()
    {
        var frame = new byte[ScreenWidth * ScreenHeight * 4];
        byte r = ToByte(lastClear.r), g = ToByte(lastClear.g), b = ToByte(lastClear.b), a = ToByte(lastClear.a);
        for (int i = 0; i < frame.Length; i += 4)
        {
            frame[i] = r;
            frame[i + 1] = g;
            frame[i + 2] = b;
            frame[i + 3] = a;
        }
        return frame;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public void FillRect(RectF rect, Color color)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.FillRect, rect, color));
    }
    public void DrawRectOutline(RectF rect, float thickness, Color color)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.RectOutline, rect, color, Size: thickness));
    }
    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.Circle, new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), color));
    }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.Line, new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y), color, Size: thickness));
    }
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(nextTexture++, width, height);
    public void DestroyTexture(TextureHandle texture) => repeating.Remove(texture.Id);

    public TextureHandle CreateRepeatingTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var t = CreateTexture(width, height, rgba);
        repeating.Add(t.Id);
        return t;
    }

    public void DrawQuads(TextureHandle texture, ReadOnlySpan<TexturedQuad> quads)
    {
        if (!Recording || quads.IsEmpty) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var q in quads)
        {
            x0 = MathF.Min(x0, MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)));
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)));
            x1 = MathF.Max(x1, MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)));
        }
        Add(new DrawCall(DrawCallKind.Quads, new RectF(x0, y0, x1 - x0, y1 - y0), quads[0].C0, Size: quads.Length, Texture: texture, Quads: quads.ToArray()));
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.Texture, dest, tint, Texture: texture, Source: source, Origin: origin, Rotation: rotationDegrees));
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        if (!Recording) return;
        var size = MeasureText(text, fontSize);
        Add(new DrawCall(DrawCallKind.Text, new RectF(position.X, position.Y, size.X, size.Y), color, text, fontSize));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.Polygon, default, color, Points: points.ToArray()));
    }

    public void DrawTexturedPolygon(TextureHandle texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.TexturedPolygon, default, tint, Texture: texture, Points: points.ToArray(), Uvs: uvs.ToArray()));
    }

    public Vector2 MeasureText(string text, float fontSize) => MeasureText(text.AsSpan(), fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch > 0x2E7F ? fontSize : fontSize * 0.55f;
        return new Vector2(w, fontSize);
    }

    public void PushClip(RectF rect)
    {
        if (Recording) Add(new DrawCall(DrawCallKind.PushClip, rect, default));
    }
    public void PopClip()
    {
        if (Recording) Add(new DrawCall(DrawCallKind.PopClip, default, default));
    }
}

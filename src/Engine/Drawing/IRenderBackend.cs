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

    /// <summary>Draws the source rectangle of a texture into dest, rotated (degrees, clockwise on screen) about origin (pixels inside dest).</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    /// <summary>Draws a line of text with the shared font atlas; position is the top-left of the line.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color);
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Restricts drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>Draws nothing; measures text with a fixed advance so layouts stay deterministic headless.</summary>
public sealed class NullRenderBackend(int width = 1024, int height = 596) : IRenderBackend
{
    private int nextTexture = 1;

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public int FramesDrawn { get; private set; }

    public void BeginFrame(Color clear) { }
    public void EndFrame() => FramesDrawn++;
    public void FillRect(RectF rect, Color color) { }
    public void DrawRectOutline(RectF rect, float thickness, Color color) { }
    public void FillCircle(Vector2 centre, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(nextTexture++, width, height);
    public void DestroyTexture(TextureHandle texture) { }
    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) { }
    public void DrawText(string text, Vector2 position, float fontSize, Color color) { }

    public Vector2 MeasureText(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch > 0x2E7F ? fontSize : fontSize * 0.55f;
        return new Vector2(w, fontSize);
    }

    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

using System.Numerics;
using Raylib_cs;

namespace DrawBench;

/// <summary>
/// The same picture as the engine's crowded scene, drawn straight through raylib: the floor as one textured
/// rectangle whose source spans 93 repeats, each sprite with one DrawTexturePro, each label with DrawTextEx
/// (its width measured once). No scene, no sorting, no culling: the floor first, then the sprites, then the
/// labels, which is the order the engine's sorting gives.
/// </summary>
public sealed unsafe class BareDraw : IDisposable
{
    private readonly BenchLayout layout;
    private readonly Texture2D atlas, floor;
    private readonly Rectangle[] sources;
    private readonly Color[] tints;
    private readonly Font font;
    private readonly float[] labelWidths;
    private readonly int width, height;

    /// <param name="atlasPixels">RGBA8 of the atlas page the sprites lie on (the engine's own generated atlas).</param>
    /// <param name="spriteRects">Each sprite kind's rectangle on the atlas, in pixels.</param>
    public BareDraw(BenchLayout layout, int width, int height, ReadOnlySpan<byte> atlasPixels, int atlasWidth, int atlasHeight,
        Rectangle[] spriteRects, ReadOnlySpan<byte> floorPixels, int floorSide, string fontPath)
    {
        this.layout = layout;
        this.width = width;
        this.height = height;
        atlas = Upload(atlasPixels, atlasWidth, atlasHeight);
        floor = Upload(floorPixels, floorSide, floorSide);
        Raylib.SetTextureWrap(floor, TextureWrap.Repeat);
        sources = spriteRects;
        tints = new Color[BenchLayout.Sprites];
        for (int i = 0; i < tints.Length; i++)
        {
            var c = layout.TintOf(i);
            tints[i] = new Color(c.R8, c.G8, c.B8, c.A8);
        }
        font = Raylib.LoadFontEx(fontPath, 64, null!, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        labelWidths = new float[BenchLayout.Labels];
        for (int i = 0; i < labelWidths.Length; i++) labelWidths[i] = Raylib.MeasureTextEx(font, layout.LabelText[i], Ppu * BenchLayout.LabelSize, 0f).X;
    }

    private float Ppu => height / (2f * BenchLayout.CameraSize);

    private static Texture2D Upload(ReadOnlySpan<byte> rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    private Vector2 ToScreen(Vector2 world) => new(width / 2f + world.X * Ppu, height / 2f - world.Y * Ppu);

    /// <summary>Draws one frame at time t (seconds) and shows it.</summary>
    public void Frame(float t)
    {
        float ppu = Ppu;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(26, 26, 31, 255));
        var white = new Color(255, 255, 255, 255);

        float floorPx = BenchLayout.FloorSize * ppu;
        var fc = ToScreen(Vector2.Zero);
        float tile = floor.Width * BenchLayout.FloorTiles;
        Raylib.DrawTexturePro(floor, new Rectangle(0, 0, tile, tile), new Rectangle(fc.X - floorPx / 2, fc.Y - floorPx / 2, floorPx, floorPx), Vector2.Zero, 0f, white);

        float side = BenchLayout.SpriteSize * ppu;
        var origin = new Vector2(side / 2, side / 2);
        for (int i = 0; i < BenchLayout.Sprites; i++)
        {
            layout.Pose(i, t, out var p, out float deg);
            var s = ToScreen(p);
            Raylib.DrawTexturePro(atlas, sources[layout.Kind[i]], new Rectangle(s.X, s.Y, side, side), origin, -deg, tints[i]);
        }

        float size = BenchLayout.LabelSize * ppu;
        for (int i = 0; i < BenchLayout.Labels; i++)
        {
            layout.Pose(i, t, out var p, out _);
            var s = ToScreen(p + new Vector2(0f, 0.7f));
            Raylib.DrawTextEx(font, layout.LabelText[i], new Vector2(s.X - labelWidths[i] / 2, s.Y - size / 2), size, 0f, white);
        }
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(atlas);
        Raylib.UnloadTexture(floor);
        Raylib.UnloadFont(font);
    }
}

using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The three arena floors (background ids 0 meadow, 1 desert, 2 starry night), each a texture of its own that
/// repeats seamlessly, so a floor material can tile it across the 186 × 186 field. One texture spans
/// <see cref="TileUnits"/> world units and holds 2 × 2 paving slabs, so moving over the floor reads clearly.
/// </summary>
public static class FloorArt
{
    public const int TilePixels = 256;
    public const float TileUnits = 8f;

    public static readonly string[] Names = { "Floor-Meadow", "Floor-Desert", "Floor-StarryNight" };

    private static readonly Lazy<Sprite[]> floors = new(() => new[] { Make(0), Make(1), Make(2) });

    /// <summary>The floor pictures by background id.</summary>
    public static IReadOnlyList<Sprite> Floors => floors.Value;

    private static Sprite Make(int id)
    {
        var atlas = new ArtAtlas(Names[id], TilePixels);
        atlas.Paint(Names[id], (x, y) => Floor(id, (x + 1f) * 0.5f, (1f - y) * 0.5f), TilePixels / TileUnits);
        return atlas.Build(repeat: true)[0];
    }

    /// <summary>The floor colour at (u, v) in [0, 1) of the tile; every term repeats with period 1.</summary>
    private static Color Floor(int id, float u, float v)
    {
        float n1 = Paint.Noise(u * 8f, v * 8f, 8, 11 + id);
        float n2 = Paint.Noise(u * 32f, v * 32f, 32, 23 + id);
        // 2 × 2 slabs with bevelled, slightly darker joints.
        float su = (u * 2f) % 1f, sv = (v * 2f) % 1f;
        float edge = MathF.Min(MathF.Min(su, 1f - su), MathF.Min(sv, 1f - sv));
        float joint = Math.Clamp(1f - edge / 0.025f, 0f, 1f);
        float bevel = Math.Clamp(1f - edge / 0.08f, 0f, 1f);
        Color c;
        switch (id)
        {
            case 0:
            {
                c = Paint.Mix(Paint.Hex("#4E9A3E"), Paint.Hex("#67B54F"), n1);
                c = Paint.Mix(c, Paint.Hex("#3F8533"), MathF.Max(0f, n2 - 0.6f) * 1.5f);
                c = Flowers(c, u, v);
                break;
            }
            case 1:
            {
                float ripple = 0.5f + 0.5f * MathF.Sin(MathF.PI * 2f * (3f * u + 5f * v) + n1 * 3f);
                c = Paint.Mix(Paint.Hex("#E3C27A"), Paint.Hex("#D1A85A"), ripple * 0.6f + n2 * 0.25f);
                break;
            }
            default:
            {
                c = Paint.Mix(Paint.Hex("#0F1633"), Paint.Hex("#2A1F55"), n1 * 0.8f);
                c = Stars(c, u, v);
                break;
            }
        }
        c = Paint.Shade(c, 1f - 0.08f * bevel);
        c = Paint.Mix(c, Paint.Shade(c, 0.7f), joint);
        return c;
    }

    private static Color Flowers(Color c, float u, float v)
    {
        const int grid = 6;
        int gx = (int)(u * grid), gy = (int)(v * grid);
        if (Paint.Hash(gx, gy, 5) > 0.45f) return c;
        float cx = (gx + 0.2f + 0.6f * Paint.Hash(gx, gy, 6)) / grid, cy = (gy + 0.2f + 0.6f * Paint.Hash(gx, gy, 7)) / grid;
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) * TilePixels;
        var petal = Paint.Hash(gx, gy, 8) > 0.5f ? Paint.Hex("#FFF6D6") : Paint.Hex("#FFD54F");
        c = Paint.Over(c, petal, Paint.Disc(d, 3.2f, 1f));
        return Paint.Over(c, Paint.Hex("#F9A825"), Paint.Disc(d, 1.2f, 1f));
    }

    private static Color Stars(Color c, float u, float v)
    {
        const int grid = 10;
        int gx = (int)(u * grid), gy = (int)(v * grid);
        float cx = (gx + 0.15f + 0.7f * Paint.Hash(gx, gy, 3)) / grid, cy = (gy + 0.15f + 0.7f * Paint.Hash(gx, gy, 4)) / grid;
        float d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) * TilePixels;
        float size = 0.6f + 1.6f * Paint.Hash(gx, gy, 9);
        c = Paint.Mix(c, Paint.Hex("#6F7BD9"), MathF.Max(0f, 1f - d / (size * 4f)) * 0.35f);
        return Paint.Over(c, Paint.Hex("#FFFFFF"), Paint.Disc(d, size, 0.8f));
    }
}

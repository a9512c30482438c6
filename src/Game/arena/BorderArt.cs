using Engine.UI;

namespace QuillmereZP;

/// <summary>The border band: warning stripes on a repeating texture of its own, tiled along each wall.</summary>
public static class BorderArt
{
    private static readonly Lazy<Sprite> band = new(() =>
    {
        var atlas = new ArtAtlas("BorderBand", ArenaArt.Cell);
        atlas.Paint("BorderBand", (x, y) =>
        {
            float s = (((x + y) * 0.5f + 4f) * 2f) % 1f;
            var c = s < 0.5f ? Paint.Hex("#E53935") : Paint.Hex("#2B1A1A");
            return Paint.Shade(c, 0.8f + 0.2f * (1f - MathF.Abs(y)));
        }, ArenaArt.Cell);
        return atlas.Build(repeat: true)[0];
    });

    /// <summary>One unit square of stripes; tiling repeats it along the band.</summary>
    public static Sprite Band => band.Value;
}

using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The painter of the generated pictures: pictures painted in bands of rows on many cores, packed by the engine's sprite library.</summary>
public class ArtAtlasTests
{
    [Fact]
    public void Every_row_of_every_picture_gets_its_own_samples_whatever_core_paints_it()
    {
        // A ramp across x and y: the mean of a pixel's 3 × 3 samples is the ramp at the pixel's centre, so a band
        // painted into the wrong rows or the wrong picture shows as a wrong value.
        const int cell = 40;
        var atlas = new ArtAtlas("Test", cell);
        for (int k = 0; k < 3; k++)
        {
            int tint = k;
            atlas.Paint("Ramp", (x, y) => new Color((x + 1f) * 0.5f, (y + 1f) * 0.5f, tint / 4f, 1f), cell);
        }
        var sprites = atlas.Build();
        Assert.Equal(3, sprites.Length);
        for (int k = 0; k < 3; k++)
        {
            var s = sprites[k];
            Assert.Equal("Ramp", s.Name);
            Assert.Same(sprites[0].Texture, s.Texture);
            for (int py = 0; py < cell; py++)
            {
                for (int px = 0; px < cell; px += 13)
                {
                    var c = s.Texture.GetPixel((int)s.TextureRect.X + px, (int)s.TextureRect.Y + py);
                    Assert.Equal((px + 0.5f) / cell, c.r, 0.005f);
                    Assert.Equal(1f - (py + 0.5f) / cell, c.g, 0.005f);
                    Assert.Equal(k / 4f, c.b, 0.005f);
                }
            }
        }
    }

    [Fact]
    public void A_repeating_picture_has_a_texture_of_its_own_and_only_one_picture_can_repeat()
    {
        var floor = new ArtAtlas("Floor", 32);
        floor.Paint("Floor", (_, _) => Color.White, 4f);
        var tile = Assert.Single(floor.Build(repeat: true));
        Assert.True(tile.Texture.Repeat);
        Assert.Equal((32, 32), (tile.Texture.Width, tile.Texture.Height));
        Assert.Equal(4f, tile.PixelsPerUnit);

        var two = new ArtAtlas("Two", 8);
        two.Paint("A", (_, _) => Color.White, 8f);
        two.Paint("B", (_, _) => Color.White, 8f);
        Assert.Throws<InvalidOperationException>(() => two.Build(repeat: true));
    }
}

/*
 * Tests how SpriteLibrary turns painted or given pixels into sprites on shared atlas pages, and
 * how PixelCanvas shapes those pixels. Sprites are added by name and reached through Get; the
 * tests then read the page texture and the sprite's rectangle on it to check placement, padding
 * and borders. The order of calls matters: a sprite added after a lookup goes to a new page. The
 * last two tests use a canvas alone, without a library.
 */
using System.Numerics;
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public class SpriteLibraryTests
{
    [Fact]
    public void The_standard_sprites_share_one_atlas_and_are_found_by_name()
    {
        var lib = new SpriteLibrary();
        var disc = lib.Get("disc");
        Assert.Single(lib.Atlases);
        foreach (var name in new[] { "square", "ring", "glow", "rounded-box", "gradient", "cell", "stripes", "spots", "eye", "star", "heart", "crown", "arrow", "plus", "cross", "check", "bolt", "magnet" })
            Assert.Same(disc.Texture, lib.Get(name).Texture);
        Assert.True(lib.Get("checker").Texture.Repeat);
        Assert.Equal(1f, disc.Size.X / disc.PixelsPerUnit);
        // The misspelt name must fail with a message that holds the right one, so the caller can
        // find the slip.
        var error = Assert.Throws<KeyNotFoundException>(() => lib.Get("dics"));
        Assert.Contains("disc", error.Message);
        Assert.Throws<ArgumentException>(() => lib.Add("disc", 4, 4, _ => { }));
    }

    [Fact]
    public void Sprites_beyond_one_page_fill_more_pages_without_overlapping_and_with_their_edges_repeated()
    {
        var lib = new SpriteLibrary(standard: false, maxAtlasSize: 128);
        for (int i = 0; i < 12; i++)
        {
            // A for loop has a single i for all its turns, so a painter that ran after the loop
            // would read 12. The copy gives each sprite its own red, from 0 to 220 in steps of 20.
            int k = i;
            lib.Add("s" + i, 40, 30, c => c.Fill(Color.FromBytes((byte)(k * 20), 0, 0)));
        }
        var sprites = Enumerable.Range(0, 12).Select(i => lib.Get("s" + i)).ToList();
        // A 128 px page holds 3 across (120) and 4 down (120) with only 8 px to spare each way, so
        // the padding forces a second page.
        Assert.InRange(lib.Atlases.Count, 2, 3);
        foreach (var page in lib.Atlases)
        {
            var rects = sprites.Where(s => s.Texture == page).Select(s => s.TextureRect).ToList();
            foreach (var a in rects)
            {
                Assert.True(a.X >= 0 && a.Y >= 0 && a.Right <= page.Width && a.Bottom <= page.Height);
                foreach (var b in rects)
                    if (a != b) Assert.True(a.Right + SpriteLibrary.Padding <= b.X || b.Right + SpriteLibrary.Padding <= a.X || a.Bottom + SpriteLibrary.Padding <= b.Y || b.Bottom + SpriteLibrary.Padding <= a.Y);
            }
        }
        // The pixel just outside a sprite repeats its edge, so filtering at the edge does not bleed.
        var s5 = sprites[5];
        var r = s5.TextureRect;
        // Sprite 5 is plain red 100, so an empty gap or a neighbour's colour at the diagonal pixel
        // would fail here.
        Assert.Equal(s5.Texture.GetPixel((int)r.X, (int)r.Y), s5.Texture.GetPixel((int)r.X - 1, (int)r.Y - 1));

        // Added after a lookup: a new page, the old ones untouched.
        int pages = lib.Atlases.Count;
        lib.Add("late", 8, 8, c => c.Fill(Color.White));
        Assert.NotSame(sprites[11].Texture, lib.Get("late").Texture);
        Assert.Equal(pages + 1, lib.Atlases.Count);
    }

    [Fact]
    public void Pixels_painted_elsewhere_pack_like_painted_sprites_and_wrong_sizes_are_refused()
    {
        var lib = new SpriteLibrary(standard: false, pageName: "skins");
        // Painted with the same call as the sprite below, so the two differ only in the way their
        // pixels reach the library.
        var canvas = new PixelCanvas(20, 10).Disc(new Vector2(10, 5), 4.5f, Color.FromBytes(200, 40, 10));
        lib.Add("painted", 20, 10, c => c.Disc(new Vector2(10, 5), 4.5f, Color.FromBytes(200, 40, 10)));
        lib.Add("given", 20, 10, canvas.ToRgba(), pixelsPerUnit: 10f);
        var painted = lib.Get("painted");
        var given = lib.Get("given");
        Assert.Same(painted.Texture, given.Texture);
        Assert.Equal("skins-0", given.Texture.Name);
        Assert.Equal(10f, given.PixelsPerUnit);
        // The same pixels, the same repeated edge around them.
        for (int y = -2; y < 12; y++)
            for (int x = -2; x < 22; x++)
                Assert.Equal(painted.Texture.GetPixel((int)painted.TextureRect.X + x, (int)painted.TextureRect.Y + y), given.Texture.GetPixel((int)given.TextureRect.X + x, (int)given.TextureRect.Y + y));

        // Four bytes per pixel make 64 for a 4 by 4 sprite; this array has 63. The next call has
        // the right length but a name already taken.
        Assert.Throws<ArgumentException>(() => lib.Add("short", 4, 4, new byte[4 * 4 * 4 - 1]));
        Assert.Throws<ArgumentException>(() => lib.Add("given", 20, 10, canvas.ToRgba()));
    }

    [Theory]
    [InlineData(32, 32, 0f)]    // centre of a disc: covered
    [InlineData(32, 0, 0.5f)]   // the pixel on the rim: half
    [InlineData(2, 2, 1f)]      // a corner outside the disc: clear
    public void Shapes_are_anti_aliased_from_their_distance(int x, int y, float clearness)
    {
        // Pixel (32, 0) has its centre at (32.5, 0.5), about 31.5 from the disc's centre and so on
        // the rim, which gives half coverage.
        var c = new PixelCanvas(64, 64).Disc(new Vector2(32, 32), 31.5f, Color.White);
        Assert.Equal(1f - clearness, c[x, y].a, 1);
    }

    [Fact]
    public void Clipped_patterns_recolour_inside_the_outline_only()
    {
        var c = new PixelCanvas(64, 64).Disc(new Vector2(32, 32), 20f, Color.White).Stripes(8f, 4f, 0f, Color.Black);
        Assert.Equal(0f, c[1, 1].a);
        Assert.Equal(1f, c[32, 32].a);
        // Covers x from 14 to 49, at most 18 from the centre and so inside the radius of 20; dark
        // and light must both come from the pattern, not from the clear surroundings.
        var row = Enumerable.Range(14, 36).Select(x => c[x, 32].r).ToList();
        Assert.Contains(row, v => v < 0.1f);
        Assert.Contains(row, v => v > 0.9f);
    }
}

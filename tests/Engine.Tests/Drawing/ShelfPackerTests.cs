/*
 * Checks ShelfPacker.Pack by its results alone: sizes go in, and the returned atlas size and
 * positions are held against the rules of a valid packing. One test feeds it seeded random sizes,
 * the other a box it must refuse.
 */
using Engine.Drawing;

namespace Engine.Tests.Drawing;

public class ShelfPackerTests
{
    [Theory]
    [InlineData(200, 36, 36, 0)]   // many glyphs of the pixel size
    [InlineData(300, 20, 52, 7)]   // mixed heights, some taller than the pixel size
    [InlineData(1, 3000, 10, 0)]   // one glyph wider than the smallest atlas
    public void Items_lie_inside_the_atlas_apart_by_the_padding(int count, int maxWidth, int maxHeight, int seed)
    {
        var rng = new Random(seed);
        // Indices 5, 22, 39 and so on become empty 0 by 0 items, so the packer also meets boxes
        // without area; the check below skips them.
        var sizes = Enumerable.Range(0, count)
            .Select(i => i % 17 == 5 ? (0, 0) : (rng.Next(1, maxWidth + 1), rng.Next(1, maxHeight + 1))).ToArray();
        const int padding = 4;
        var (width, height, positions) = ShelfPacker.Pack(sizes, padding);

        // n & (n - 1) is 0 for a power of two: 256 & 255 = 0, but 300 & 299 = 296.
        Assert.True(width <= 8192 && height <= width && (width & (width - 1)) == 0 && (height & (height - 1)) == 0);
        var boxes = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            if (w == 0) continue;
            var (x, y) = positions[i];
            Assert.True(x >= padding && y >= padding && x + w + padding <= width && y + h + padding <= height, $"item {i} leaves the atlas");
            boxes.Add((x, y, w, h));
        }
        for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
            {
                var p = boxes[a];
                var q = boxes[b];
                // A gap on one axis is enough, so boxes may share rows or columns.
                bool apart = p.X + p.W + padding <= q.X || q.X + q.W + padding <= p.X || p.Y + p.H + padding <= q.Y || q.Y + q.H + padding <= p.Y;
                Assert.True(apart, $"items {p} and {q} are closer than the padding");
            }
    }

    [Fact]
    public void Items_that_cannot_fit_are_refused() =>
        Assert.Throws<InvalidOperationException>(() => ShelfPacker.Pack([(9000, 10)], 4));
}

namespace Engine.Drawing;

/// <summary>
/// Packs rectangles (glyph bitmaps, generated sprites) into one power-of-two atlas in rows ("shelves"), tallest first, each row as
/// tall as its tallest item, with a gap of <c>padding</c> pixels around every item. Unlike a packer that assumes
/// every glyph fits the nominal pixel size, it uses each item's real height, so tall glyphs never spill out.
/// </summary>
public static class ShelfPacker
{
    /// <summary>Places every item; returns the atlas size and each item's top-left (items of zero area get (0, 0)).</summary>
    /// <exception cref="InvalidOperationException">The items do not fit into <paramref name="maxSize"/> squared.</exception>
    public static (int Width, int Height, (int X, int Y)[] Positions) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSize = 8192)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            if (w < 0 || h < 0) throw new ArgumentException("sizes must not be negative", nameof(sizes));
            if (w == 0 || h == 0) continue;
            area += (long)(w + padding) * (h + padding);
            widest = Math.Max(widest, w + 2 * padding);
        }

        int width = 64;
        while (width < widest || (long)width * width < area) width *= 2;
        var order = Enumerable.Range(0, sizes.Count).Where(i => sizes[i].Width > 0 && sizes[i].Height > 0)
            .OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();

        for (; width <= maxSize; width *= 2)
        {
            var positions = new (int X, int Y)[sizes.Count];
            int x = padding, y = padding, rowHeight = 0;
            foreach (int i in order)
            {
                var (w, h) = sizes[i];
                if (x + w + padding > width)
                {
                    x = padding;
                    y += rowHeight + padding;
                    rowHeight = 0;
                }
                positions[i] = (x, y);
                x += w + padding;
                rowHeight = Math.Max(rowHeight, h);
            }
            int used = y + rowHeight + padding;
            int height = 64;
            while (height < used) height *= 2;
            // Keep the atlas no taller than wide; otherwise try the next width.
            if (height <= width) return (width, height, positions);
        }
        throw new InvalidOperationException($"{order.Length} items do not fit into a {maxSize}x{maxSize} atlas");
    }
}

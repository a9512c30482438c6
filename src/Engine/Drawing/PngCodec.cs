/*
 * Writes and reads PNG bytes entirely in memory, keeping no state between calls except a lazily
 * built checksum table. Encoding lays the pixels out as rows that each start with a filter byte,
 * compresses them with zlib, and wraps header, data and end marker in chunks that carry a CRC.
 * Decoding runs the other way: it walks and checks the chunks, gathers the compressed data,
 * inflates it, undoes the row filters from top to bottom, and widens each pixel to RGBA. Both
 * directions share the signature and the CRC routine.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Drawing;

/// <summary>A decoded picture: RGBA8 pixels, row-major, top row first.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// PNG files written and read in memory. Writing gives 8-bit RGB or RGBA without interlace. Reading takes the
/// usual files: greyscale, RGB, palette, grey with alpha and RGBA at 8 bits per channel (palette and grey also
/// at 1, 2 and 4 bits), without interlace; anything else, or damaged data, fails with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes RGBA8 pixels; with <paramref name="keepAlpha"/> off the file is 24-bit RGB.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels.", nameof(rgba));
        int channels = keepAlpha ? 4 : 3;
        // Each row takes one filter byte plus its pixels, so a 2x2 RGB picture needs (2 * 3 + 1) *
        // 2 = 14 bytes.
        var raw = new byte[(width * channels + 1) * height];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                raw[o++] = rgba[i];
                raw[o++] = rgba[i + 1];
                raw[o++] = rgba[i + 2];
                if (keepAlpha) raw[o++] = rgba[i + 3];
            }
        }
        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, because closing it writes the last
        // block and the checksum; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no interlace.
        ihdr[8] = 8;
        ihdr[9] = (byte)(keepAlpha ? 6 : 2);
        WriteChunk(file, "IHDR", ihdr);
        WriteChunk(file, "IDAT", idat.ToArray());
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>Decodes a PNG file into RGBA8 pixels.</summary>
    public static PngImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, depth = 0, colour = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool ended = false;
        // Only an IEND chunk ends the loop, so a file cut off at a chunk boundary still fails, and
        // bytes after IEND are ignored.
        while (!ended)
        {
            if (pos + 8 > png.Length) throw new InvalidDataException("The PNG file ends before its last chunk.");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            string type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            // The 12 covers the length, type and CRC fields, four bytes each. Adding as long keeps
            // a huge declared length from wrapping to a negative sum and passing the test.
            if (length < 0 || pos + 12 + (long)length > png.Length) throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            var data = png.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            // The CRC covers the type and the data but not the length field, hence the start at
            // pos + 4 and the extra 4 bytes.
            if (crc != Crc(png.Slice(pos + 4, length + 4))) throw new InvalidDataException($"The PNG chunk {type} is damaged.");
            // Chunk types without a case here are skipped once their CRC has matched.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colour = data[9];
                    if (data[12] != 0) throw new InvalidDataException("Interlaced PNG files are not read.");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // A file may split its pixel data over several IDAT chunks; joined in file order
                // they form one zlib stream, so nothing is inflated until the loop is done.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("The PNG file has no size.");
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colour} is not read.") };
        bool lowDepthAllowed = colour is 0 or 3;
        if (depth != 8 && !(lowDepthAllowed && depth is 1 or 2 or 4)) throw new InvalidDataException($"PNG bit depth {depth} is not read.");
        if (colour == 3 && palette == null) throw new InvalidDataException("A palette PNG without a palette.");

        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters work on bytes, so pixels narrower than a byte use a distance of 1 to the left
        // neighbour.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw new InvalidDataException("The PNG pixel data is short.");
        }

        // The row above the first one counts as zeros. After each row the two buffers swap, so
        // prev holds restored bytes, not filtered ones.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, bpp);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                switch (colour)
                {
                    case 0:
                    {
                        int g = Sample(line, x, depth);
                        // Stretches the sample to the full range: at depth 2 the value 2 becomes 2
                        // * 255 / 3 = 170, and the highest value becomes 255 at each depth.
                        byte v = (byte)(g * 255 / ((1 << depth) - 1));
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                        rgba[o + 3] = 255;
                        break;
                    }
                    case 3:
                    {
                        int index = Sample(line, x, depth);
                        if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("A PNG palette index is out of range.");
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                        // The transparency table may be shorter than the palette; entries beyond
                        // its end are opaque.
                        rgba[o + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    }
                    case 2:
                        rgba[o] = line[x * 3];
                        rgba[o + 1] = line[x * 3 + 1];
                        rgba[o + 2] = line[x * 3 + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = line[x * 2];
                        rgba[o + 3] = line[x * 2 + 1];
                        break;
                    // Only colour type 6 gets here, as the channel switch has rejected the other
                    // values; its bytes are already in RGBA order.
                    default:
                        Array.Copy(line, x * 4, rgba, o, 4);
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Sample(byte[] line, int x, int depth)
    {
        if (depth == 8) return line[x];
        int bit = x * depth;
        // Pixels are packed from the high bits down. At depth 2, x = 5 starts at bit 10: byte 1,
        // shifted right by 8 - 2 - 2 = 4, masked with 3.
        return (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Restores the row in place, left to right, because later bytes build on already restored ones
    /// bpp to their left. The casts to byte wrap modulo 256, as the filters require.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG filter {filter} is unknown."),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. With 50, 60 and 40
    /// the estimate is 70, the distances are 20, 10 and 30, so 60 wins. Ties go to left, then
    /// above; another order would decode wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // Type and data are copied into one array because Crc takes a single contiguous span.
        var crcInput = new byte[4 + data.Length];
        head[4..].CopyTo(crcInput);
        data.CopyTo(crcInput, 4);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// Built on first use and then kept; threads that arrive together may each build one, with
    /// equal contents.
    /// </summary>
    private static uint[]? crcTable;

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var table = crcTable ??= MakeCrcTable();
        // Starting from all ones makes leading zero bytes count; the final inversion completes the
        // standard CRC-32.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight bit steps of the reflected CRC-32 polynomial, so
            // Crc can handle a byte per lookup. For n = 128, seven shifts leave 1 and the eighth
            // gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

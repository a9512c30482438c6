using System.Buffers.Binary;

namespace Engine.RaylibBackend;

/// <summary>
/// What the text renderer needs to know about a TrueType/OpenType font file before it builds an atlas: which
/// code points have a glyph (from the Unicode "cmap" subtables, formats 4 and 12) and the vertical metrics
/// ("hhea" ascender and descender, "head" units per em) that place the baseline. Collections (.ttc) are refused.
/// </summary>
public sealed class TrueTypeInfo
{
    private readonly HashSet<int> codepoints;

    private TrueTypeInfo(HashSet<int> codepoints, int ascender, int descender, int unitsPerEm)
    {
        this.codepoints = codepoints;
        Ascender = ascender;
        Descender = descender;
        UnitsPerEm = unitsPerEm;
    }

    public int Ascender { get; }
    /// <summary>Negative below the baseline, as stored in the file.</summary>
    public int Descender { get; }
    public int UnitsPerEm { get; }
    public int GlyphCodepointCount => codepoints.Count;

    /// <summary>
    /// Where the baseline lies below the top of a line, as a share of the pixel size a glyph atlas is built at.
    /// The atlas builder scales a font so that ascender minus descender fills the pixel size.
    /// </summary>
    public float BaselineRatio => Ascender - Descender > 0 ? (float)Ascender / (Ascender - Descender) : 0.8f;

    /// <summary>How many pixels one em takes per pixel of atlas size (the same scaling as <see cref="BaselineRatio"/>).</summary>
    public float EmRatio => Ascender - Descender > 0 ? (float)UnitsPerEm / (Ascender - Descender) : 1f;

    public bool HasGlyph(int codepoint) => codepoints.Contains(codepoint);

    public static TrueTypeInfo Load(string path) => Parse(File.ReadAllBytes(path));

    /// <exception cref="InvalidDataException">The bytes are not a single TrueType/OpenType font with a Unicode cmap.</exception>
    public static TrueTypeInfo Parse(ReadOnlySpan<byte> data)
    {
        try
        {
            return ParseCore(data);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("the font file is truncated", e);
        }
    }

    private static TrueTypeInfo ParseCore(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("the file is too short to be a font");
        uint version = U32(data, 0);
        if (version == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported; use a single .ttf");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("not a TrueType/OpenType font");

        int numTables = U16(data, 4);
        int cmap = -1, hhea = -1, head = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(data, rec);
            long offset = U32(data, rec + 8), length = U32(data, rec + 12);
            if (offset + length > data.Length) throw new InvalidDataException("the font file is truncated");
            switch (tag)
            {
                case 0x636D6170: cmap = (int)offset; break; // "cmap"
                case 0x68686561: hhea = (int)offset; break; // "hhea"
                case 0x68656164: head = (int)offset; break; // "head"
            }
        }
        if (cmap < 0) throw new InvalidDataException("the font has no cmap table");

        int ascender = hhea >= 0 ? (short)U16(data, hhea + 4) : 0;
        int descender = hhea >= 0 ? (short)U16(data, hhea + 6) : 0;
        int unitsPerEm = head >= 0 ? U16(data, head + 18) : 1000;
        return new TrueTypeInfo(ReadCmap(data, cmap), ascender, descender, unitsPerEm == 0 ? 1000 : unitsPerEm);
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + checked((int)U32(data, rec + 4));
            int format = U16(data, sub);
            // Full-repertoire tables first, then the Basic Multilingual Plane ones.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) => 4,
                (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => 0,
            };
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode cmap subtable of format 4 or 12");
        return U16(data, best) == 12 ? ReadFormat12(data, best) : ReadFormat4(data, best);
    }

    private static HashSet<int> ReadFormat4(ReadOnlySpan<byte> data, int sub)
    {
        var set = new HashSet<int>();
        int segCount = U16(data, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + 2 * segCount + 2;
        int deltas = starts + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = (short)U16(data, deltas + 2 * s);
            int rangeAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static HashSet<int> ReadFormat12(ReadOnlySpan<byte> data, int sub)
    {
        var set = new HashSet<int>();
        long groups = U32(data, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = checked(sub + 16 + (int)(12 * g));
            long start = U32(data, rec), end = Math.Min(U32(data, rec + 4), 0x10FFFF);
            long glyph = U32(data, rec + 8);
            for (long c = start; c <= end; c++, glyph++)
                if (glyph != 0) set.Add((int)c);
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}

/*
 * Checks the parts of the desktop backend that prepare text and pad input without opening a
 * window. One group parses small font files built in memory to learn which characters have a
 * glyph. The next shares characters out among several fonts, and another follows when the glyph
 * atlas grows by a page or needs a full build. The last concern is the table that maps reported
 * pad buttons to the library's buttons. Fonts are stood in for by byte arrays or simple
 * predicates, so no font file is read.
 */
using System.Buffers.Binary;
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class TrueTypeInfoTests
{
    /// <summary>Builds a minimal font file holding head, hhea and the given cmap subtables (platform, encoding, bytes).</summary>
    private static byte[] Font(params (int Platform, int Encoding, byte[] Table)[] subtables)
    {
        var cmap = new List<byte>();
        cmap.AddRange(U16(0));
        cmap.AddRange(U16(subtables.Length));
        // Offsets count from the start of the cmap table: 4 header bytes, then 8 for each record.
        // With one subtable its data begins at 12.
        int offset = 4 + 8 * subtables.Length;
        foreach (var (p, e, t) in subtables)
        {
            cmap.AddRange(U16(p));
            cmap.AddRange(U16(e));
            cmap.AddRange(U32((uint)offset));
            offset += t.Length;
        }
        foreach (var s in subtables) cmap.AddRange(s.Table);

        // Only the fields under test are filled: units per em at byte 18 of head, ascender and
        // descender at bytes 4 and 6 of hhea. The rest stays zero.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 2048);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 1901);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -483);

        // Tags are listed in ascending order, as the table directory requires. With hhea last,
        // cutting bytes off the end of the file damages that table.
        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap.ToArray()), ("head", head), ("hhea", hhea) };
        var file = new List<byte>();
        file.AddRange(U32(0x00010000));
        file.AddRange(U16(tables.Length));
        file.AddRange(new byte[6]);
        // Table data follows the 12-byte header and a 16-byte entry per table, so with three
        // tables the first one starts at 60.
        int at = 12 + 16 * tables.Length;
        foreach (var (tag, data) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            // The checksum is left at zero.
            file.AddRange(U32(0));
            file.AddRange(U32((uint)at));
            file.AddRange(U32((uint)data.Length));
            at += data.Length;
        }
        foreach (var (_, data) in tables) file.AddRange(data);
        return file.ToArray();
    }

    /// <summary>Format 4 with segments (start, end, delta, glyph ids or null for a delta-only segment), plus the closing 0xFFFF segment.</summary>
    private static byte[] Format4(params (int Start, int End, int Delta, int[]? Glyphs)[] segments)
    {
        // Segments must come in ascending order of end code. The closing one has delta 1, so
        // 0xFFFF + 1 wraps to 0, which means no glyph.
        var segs = segments.Append((0xFFFF, 0xFFFF, 1, null)).ToArray();
        int n = segs.Length;
        var t = new List<byte>();
        void W(int v) => t.AddRange(U16(v));
        // Format, length, language, twice the segment count and three search fields. The length is
        // written as 0 and filled in at the end, once it is known.
        W(4); W(0); W(0); W(2 * n); W(0); W(0); W(0);
        foreach (var s in segs) W(s.End);
        // The format puts a padding word between the end codes and the start codes.
        W(0);
        foreach (var s in segs) W(s.Start);
        // Deltas are added modulo 65536, so a negative one is stored as its low 16 bits: -0x40
        // becomes 0xFFC0, and 0x41 + 0xFFC0 wraps to 1.
        foreach (var s in segs) W(s.Delta & 0xFFFF);
        // idRangeOffset[i] points from its own slot to the segment's first entry in the glyph id array.
        int glyphsBefore = 0;
        for (int i = 0; i < n; i++)
        {
            if (segs[i].Glyphs == null) W(0);
            else
            {
                // Skips the remaining offset slots, this one included, then the glyphs of earlier
                // segments. For the second of three segments with no glyphs before it that is 2 *
                // (3 - 1) = 4 bytes.
                W(2 * (n - i) + 2 * glyphsBefore);
                glyphsBefore += segs[i].Glyphs!.Length;
            }
        }
        foreach (var s in segs)
            if (s.Glyphs != null) foreach (int g in s.Glyphs) W(g);
        var bytes = t.ToArray();
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(2), (ushort)bytes.Length);
        return bytes;
    }

    /// <summary>
    /// Format 12 uses 32-bit codes, so it reaches beyond the basic plane. Within a group glyphs
    /// count up from the first: with start 0x20000 and glyph 5, code 0x20001 gets glyph 6.
    /// </summary>
    private static byte[] Format12(params (int Start, int End, int Glyph)[] groups)
    {
        var t = new List<byte>();
        t.AddRange(U16(12)); t.AddRange(U16(0));
        t.AddRange(U32((uint)(16 + 12 * groups.Length))); t.AddRange(U32(0)); t.AddRange(U32((uint)groups.Length));
        foreach (var g in groups) { t.AddRange(U32((uint)g.Start)); t.AddRange(U32((uint)g.End)); t.AddRange(U32((uint)g.Glyph)); }
        return t.ToArray();
    }

    /// <summary>
    /// Font files store numbers with the high byte first, whatever the machine's own order.
    /// </summary>
    private static byte[] U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v); return b; }
    private static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); return b; }

    [Fact]
    public void Format_4_delta_and_glyph_array_segments()
    {
        // 'A'..'C' map by delta; U+4E2D..U+4E2F through the array, where the middle one has no glyph.
        var info = TrueTypeInfo.Parse(Font((3, 1, Format4((0x41, 0x43, -0x40, null), (0x4E2D, 0x4E2F, 0, [7, 0, 9])))));
        Assert.True(info.HasGlyph('A'));
        Assert.True(info.HasGlyph('C'));
        Assert.False(info.HasGlyph('D'));
        Assert.True(info.HasGlyph(0x4E2D));
        Assert.False(info.HasGlyph(0x4E2E));
        Assert.True(info.HasGlyph(0x4E2F));
        Assert.False(info.HasGlyph(0xFFFF));
        // Three letters by delta plus two of the three array entries; neither the zero entry nor
        // the closing segment counts.
        Assert.Equal(5, info.GlyphCodepointCount);
    }

    [Fact]
    public void A_delta_that_maps_to_glyph_zero_is_no_glyph()
    {
        // The segment covers both letters, but 0x41 - 0x41 is glyph 0, the missing glyph, while
        // 'B' gets glyph 1.
        var info = TrueTypeInfo.Parse(Font((3, 1, Format4((0x41, 0x42, -0x41, null)))));
        Assert.False(info.HasGlyph('A'));
        Assert.True(info.HasGlyph('B'));
    }

    [Fact]
    public void The_full_repertoire_table_wins_over_the_basic_plane_one()
    {
        var info = TrueTypeInfo.Parse(Font((3, 1, Format4((0x41, 0x41, 1, null))), (3, 10, Format12((0x20000, 0x20001, 5)))));
        Assert.True(info.HasGlyph(0x20000));
        Assert.True(info.HasGlyph(0x20001));
        // 'A' exists only in the basic table, so its absence shows that one table is chosen and
        // the two are not merged.
        Assert.False(info.HasGlyph('A'));
    }

    [Fact]
    public void Vertical_metrics_place_the_baseline()
    {
        var info = TrueTypeInfo.Parse(Font((3, 1, Format4((0x41, 0x41, 1, null)))));
        Assert.Equal((1901, -483, 2048), (info.Ascender, info.Descender, info.UnitsPerEm));
        // The line height is 1901 + 483 = 2384 units. The baseline lies 1901 of them below the
        // top, about 0.797 of the height.
        Assert.Equal(1901f / 2384f, info.BaselineRatio, 5);
        Assert.Equal(2048f / 2384f, info.EmRatio, 5);
    }

    [Fact]
    public void Collections_truncated_files_and_fonts_without_a_unicode_table_are_refused()
    {
        var ttc = Font((3, 1, Format4((0x41, 0x41, 1, null))));
        // Overwrites the first four bytes with "ttcf", the tag that opens a font collection.
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        Assert.Contains(".ttc", Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(ttc)).Message);

        var whole = Font((3, 1, Format4((0x41, 0x41, 1, null))));
        // Losing 20 bytes leaves 16 of the 36 that the directory promises for hhea.
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(whole.AsSpan(0, whole.Length - 20)));
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(new byte[8]));
        // Platform 1 with encoding 0 is the Macintosh Roman table, whose codes are not Unicode.
        Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Parse(Font((1, 0, Format4((0x41, 0x41, 1, null))))));
    }
}

public class GlyphSetTests
{
    /// <summary>
    /// The two predicates play the fonts. They leave 0x2E80 to 0x2FFF and the single character
    /// 0x4E2E uncovered, which the tests use as missing characters.
    /// </summary>
    private static bool IsLatin(int c) => c < 0x2E80;
    private static bool IsCjk(int c) => c >= 0x3000 && c != 0x4E2E;

    [Fact]
    public void Each_character_comes_from_the_first_font_that_has_it()
    {
        var plan = GlyphSet.Assign([0x4E2D, 0x4E2E, 'A', 0x1F600], IsLatin, IsCjk);
        Assert.Contains('A', plan.Primary);
        Assert.Contains(0x4E2D, plan.Secondary);
        Assert.Contains(0x4E2E, plan.Missing);
        Assert.Contains(0x1F600, plan.Secondary);
        Assert.Empty(plan.Primary.Intersect(plan.Secondary));
    }

    [Fact]
    public void Printable_ascii_and_latin_1_are_always_in_and_control_characters_never()
    {
        // None of these may enter the plan: control codes, a lone surrogate, a value above
        // 0x10FFFF and a negative one. The Latin ranges checked below were not requested, so the
        // plan adds them itself.
        var plan = GlyphSet.Assign([0x09, 0x0A, 0x85, 0xD800, 0x110000, -1], IsLatin, IsCjk);
        for (int c = 0x20; c <= 0x7E; c++) Assert.Contains(c, plan.Primary);
        for (int c = 0xA0; c <= 0xFF; c++) Assert.Contains(c, plan.Primary);
        var all = plan.Primary.Concat(plan.Secondary).Concat(plan.Missing).ToList();
        Assert.DoesNotContain(0x09, all);
        Assert.DoesNotContain(0x85, all);
        Assert.DoesNotContain(0xD800, all);
        Assert.DoesNotContain(0x110000, all);
        // A character belongs to one list only, and appears there once.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Without_the_latin_font_the_cjk_font_covers_latin_too()
    {
        // A null predicate means that the font is absent, and its characters pass on to the next
        // one.
        var plan = GlyphSet.Assign(['A', 0x4E2D], null, c => true);
        Assert.Empty(plan.Primary);
        Assert.Contains('A', plan.Secondary);
        Assert.Contains(0x4E2D, plan.Secondary);
    }

    [Fact]
    public void A_system_font_later_in_the_list_fills_only_what_the_bundled_ones_lack()
    {
        // The third font also claims 'A', but the first has it already, so only 0x4E2E is left for
        // it. The absent fourth font keeps its place with an empty set, so positions in the result
        // match those in the list.
        var plan = GlyphSet.Assign(['A', 0x4E2D, 0x4E2E, 0x2F00], [IsLatin, IsCjk, c => c == 0x4E2E || c == 'A', null]);
        Assert.Equal([0x4E2E], plan.PerFont[2]);
        Assert.Contains('A', plan.PerFont[0]);
        Assert.Empty(plan.PerFont[3]);
        Assert.Contains(0x2F00, plan.Missing);
    }

    [Fact]
    public void Without_any_font_everything_is_missing()
    {
        var plan = GlyphSet.Assign(['A'], null, null);
        Assert.Empty(plan.Primary);
        Assert.Empty(plan.Secondary);
        Assert.Contains('A', plan.Missing);
    }

    [Fact]
    public void Code_points_of_texts_join_surrogate_pairs_and_drop_controls()
    {
        var cps = GlyphSet.FromTexts(["贪吃蛇\n", "a😀a"]).ToList();
        // The result is ascending and free of duplicates: 'a' occurs twice in the text and once
        // here. The emoji's two UTF-16 units become the single code 0x1F600, and the line break is
        // gone.
        Assert.Equal([0x61, 0x5403, 0x86C7, 0x8D2A, 0x1F600], cps);
    }
}

public class PadButtonMapTests
{
    [Fact]
    public void Every_reported_button_maps_to_one_distinct_pad_button()
    {
        var table = PadButtonMap.Table;
        // The reported numbers must run from 0 to 10 in this order, without a gap.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], table.Select(e => e.ReportedButton).ToArray());
        Assert.Equal(table.Count, table.Select(e => e.PadButton).Distinct().Count());
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, table.Single(e => e.ReportedButton == 0).PadButton);
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, table.Single(e => e.ReportedButton == 7).PadButton);
        // The game's POWER (its button 12) reaches the pad's guide button.
        Assert.Equal(Raylib_cs.GamepadButton.Middle, table.Single(e => e.ReportedButton == Engine.Input.PadButtons.ToPad(12)).PadButton);
    }
}

public class GlyphAtlasPlanTests
{
    [Fact]
    public void The_set_handed_over_at_start_joins_the_first_build_so_the_atlas_is_built_once()
    {
        var plan = new GlyphAtlasPlan();
        plan.Request(new[] { (int)'使', (int)'用' });
        Assert.True(plan.NeedsFullBuild);
        // Before the first build there is no atlas to extend, so requested characters wait for the
        // full build and no growth is offered.
        Assert.Empty(plan.TakeGrowth());
        plan.Built();
        Assert.Equal(1, plan.FullBuilds);
        Assert.Contains('使', plan.Requested);
        Assert.False(plan.NeedsFullBuild);
    }

    [Fact]
    public void A_character_met_later_grows_one_page_once_and_many_pages_fold_into_one_build()
    {
        var plan = new GlyphAtlasPlan();
        // Marks the first full build as done, so that characters missed from here on go to growth
        // pages.
        plan.Built();
        // Every keystroke of a frame lands in one page; the same characters again add nothing.
        plan.Missed('名');
        plan.Missed('字');
        plan.Missed('名');
        Assert.Equal(new[] { (int)'字', (int)'名' }.Order(), plan.TakeGrowth().Order());
        plan.Missed('名');
        plan.Missed('\n');
        // A known character and a control character leave nothing to add, and an empty growth uses
        // up no page.
        Assert.Empty(plan.TakeGrowth());
        Assert.Equal(1, plan.GrowthPages);

        // Starts at 1 because one page is already in use; each round fills one more until the
        // limit is reached.
        for (int i = 1; i < GlyphAtlasPlan.MaxGrowthPages; i++)
        {
            plan.Missed(0x4E00 + i);
            Assert.Single(plan.TakeGrowth());
        }
        Assert.Equal(GlyphAtlasPlan.MaxGrowthPages, plan.GrowthPages);
        // With every page used, a new character asks for a full build instead. That build takes in
        // all that was requested and sets the page count back to 0.
        plan.Missed(0x5000);
        Assert.Empty(plan.TakeGrowth());
        Assert.True(plan.NeedsFullBuild);
        Assert.Contains(0x5000, plan.Requested);
        plan.Built();
        Assert.Equal((2, 0), (plan.FullBuilds, plan.GrowthPages));
    }

    [Fact]
    public void A_character_no_font_has_is_tried_once()
    {
        var plan = new GlyphAtlasPlan();
        plan.Built();
        plan.Missed(0xE000);
        Assert.Single(plan.TakeGrowth());
        // The plan remembers what it has handed out, not whether a glyph was found, so a character
        // that no font can draw does not cause new work each time it is met.
        plan.Missed(0xE000);
        Assert.Empty(plan.TakeGrowth());
    }
}

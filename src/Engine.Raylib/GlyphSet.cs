namespace Engine.RaylibBackend;

/// <summary>
/// The code points the text atlas is built from, and which font each one is taken from: the first font of a
/// list of preference that has the glyph (the bundled Latin font, the bundled CJK font, then system fonts),
/// else none (drawn as '?').
/// </summary>
public static class GlyphSet
{
    /// <summary>Typographic marks that game texts use beside ASCII and Latin-1.</summary>
    private static readonly int[] CommonMarks = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026];

    /// <summary>Printable ASCII, printable Latin-1 and a few common marks: always in the atlas.</summary>
    public static IEnumerable<int> Base()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (int c in CommonMarks) yield return c;
    }

    /// <summary>The distinct code points of some texts (surrogate pairs joined, control characters left out).</summary>
    public static IEnumerable<int> FromTexts(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (!System.Text.Rune.IsControl(rune)) set.Add(rune.Value);
        return set;
    }

    /// <summary>Splits the base set plus <paramref name="wanted"/> between the two fonts.</summary>
    /// <param name="primaryHas">Whether the Latin font has a glyph; null when that font is not available.</param>
    /// <param name="secondaryHas">Whether the CJK font has a glyph; null when that font is not available.</param>
    public static GlyphAssignment Assign(IEnumerable<int> wanted, Func<int, bool>? primaryHas, Func<int, bool>? secondaryHas) =>
        Assign(wanted, [primaryHas, secondaryHas]);

    /// <summary>
    /// Splits the base set plus <paramref name="wanted"/> between fonts in order of preference: each code point
    /// goes to the first font that has it.
    /// </summary>
    /// <param name="fonts">Per font, whether it has a glyph; null for a font that is not available.</param>
    public static GlyphAssignment Assign(IEnumerable<int> wanted, IReadOnlyList<Func<int, bool>?> fonts) =>
        AssignOnly(Base().Concat(wanted), fonts);

    /// <summary>Splits just <paramref name="wanted"/> (no base set) between fonts in order of preference.</summary>
    public static GlyphAssignment AssignOnly(IEnumerable<int> wanted, IReadOnlyList<Func<int, bool>?> fonts)
    {
        var all = new SortedSet<int>();
        foreach (int c in wanted)
            if (c >= 0x20 && c <= 0x10FFFF && !(c >= 0x7F && c < 0xA0) && !(c >= 0xD800 && c <= 0xDFFF)) all.Add(c);

        var perFont = new List<int>[fonts.Count];
        for (int f = 0; f < perFont.Length; f++) perFont[f] = new List<int>();
        var missing = new List<int>();
        foreach (int c in all)
        {
            int f = 0;
            while (f < fonts.Count && !(fonts[f]?.Invoke(c) ?? false)) f++;
            if (f < fonts.Count) perFont[f].Add(c);
            else missing.Add(c);
        }
        return new GlyphAssignment(perFont, missing);
    }
}

/// <summary>Code points per font (in the order the fonts were given), each list ascending and without repeats.</summary>
public sealed record GlyphAssignment(IReadOnlyList<IReadOnlyList<int>> PerFont, IReadOnlyList<int> Missing)
{
    /// <summary>The code points of the first font.</summary>
    public IReadOnlyList<int> Primary => PerFont.Count > 0 ? PerFont[0] : [];

    /// <summary>The code points of the second font.</summary>
    public IReadOnlyList<int> Secondary => PerFont.Count > 1 ? PerFont[1] : [];
}

/// <summary>
/// When the text atlas is built and how it grows. The first build waits until glyphs are first needed, so
/// the glyph set a game hands over at start is built with the base set in one go, not twice. A character
/// met later that the atlas lacks is added as a small page of its own at the next frame's start (every such
/// character of a frame in one page), never by rebuilding the whole atlas; once pages pile up
/// (<see cref="MaxGrowthPages"/>), the next growth builds the whole atlas again as one. A character no font
/// has is tried once.
/// </summary>
public sealed class GlyphAtlasPlan
{
    /// <summary>Pages added after a full build before the next growth folds them into one build.</summary>
    public const int MaxGrowthPages = 8;

    private readonly SortedSet<int> requested = new();
    private readonly SortedSet<int> pending = new();
    private readonly HashSet<int> tried = new();

    public GlyphAtlasPlan(IEnumerable<int>? initial = null)
    {
        requested.UnionWith(GlyphSet.Base());
        if (initial != null) requested.UnionWith(initial);
    }

    /// <summary>Whether a full build is due before the next glyph is used.</summary>
    public bool NeedsFullBuild { get; private set; } = true;

    public int FullBuilds { get; private set; }
    public int GrowthPages { get; private set; }

    /// <summary>Every code point asked for, for a full build.</summary>
    public IReadOnlyCollection<int> Requested => requested;

    /// <summary>Adds code points wanted from now on: before the first build they join it; later they are grown in.</summary>
    public void Request(IEnumerable<int> codepoints)
    {
        foreach (int c in codepoints)
        {
            if (requested.Contains(c)) continue;
            if (NeedsFullBuild) requested.Add(c);
            else pending.Add(c);
        }
    }

    /// <summary>A character was drawn or measured that the atlas lacks.</summary>
    public void Missed(int codepoint)
    {
        if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0) || requested.Contains(codepoint) || tried.Contains(codepoint)) return;
        pending.Add(codepoint);
    }

    /// <summary>Code points to add now as one page; empty when nothing is waiting or a full build is due instead.</summary>
    public IReadOnlyList<int> TakeGrowth()
    {
        if (pending.Count == 0) return [];
        var page = pending.ToList();
        pending.Clear();
        requested.UnionWith(page);
        foreach (int c in page) tried.Add(c);
        if (NeedsFullBuild) return [];
        if (GrowthPages >= MaxGrowthPages)
        {
            NeedsFullBuild = true;
            return [];
        }
        GrowthPages++;
        return page;
    }

    /// <summary>Call once a full build of <see cref="Requested"/> is done.</summary>
    public void Built()
    {
        NeedsFullBuild = false;
        GrowthPages = 0;
        FullBuilds++;
        foreach (int c in requested) tried.Add(c);
    }
}

using CsvData;

namespace Game.Media;

/// <summary>The characters the game's texts are drawn with, for building the font atlas once at start.</summary>
public static class GlyphSet
{
    /// <summary>
    /// Every code point of the shipped localisation table (all columns, keys included) and printable ASCII,
    /// ascending and without repeats; control characters are left out.
    /// </summary>
    public static int[] CollectCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        string? text = DataHooks.LoadEmbeddedText(LocalizitionDataList.ResourcePath);
        if (text == null) return set.ToArray();
        foreach (var record in CSV.Parse<LocalizitionData>(text, 0))
        {
            foreach (var cell in new[] { record.KEY, record.EN, record.SC, record.TC, record.JP, record.RU, record.DE, record.FR, record.IT, record.SP, record.PT })
            {
                if (cell == null) continue;
                foreach (var rune in cell.EnumerateRunes())
                    if (!System.Text.Rune.IsControl(rune)) set.Add(rune.Value);
            }
        }
        return set.ToArray();
    }
}

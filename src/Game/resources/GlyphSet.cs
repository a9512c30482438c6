using CsvData;

namespace Game.Media;

/// <summary>The characters the game's texts are drawn with, for building the font atlas once at start.</summary>
public static class GlyphSet
{
    /// <summary>
    /// Texts the code draws itself rather than through the localisation table: the record's default player
    /// name and the languages' own names. Add a text here when code starts drawing one.
    /// </summary>
    public static IEnumerable<string> CodeTexts()
    {
        yield return new GameData().playerName;
        foreach (var lang in new[] { "EN", "SC", "TC", "JP", "RU", "DE", "FR", "IT", "SP", "PT" })
            yield return LocalizitionManager.GetLanguageString(lang);
    }

    /// <summary>
    /// Every code point of the shipped localisation table (all columns, keys included), of <see cref="CodeTexts"/>,
    /// of <paramref name="extraTexts"/> (texts of other folders that code draws, such as the bots' names, handed
    /// in by the app's set-up) and printable ASCII, ascending and without repeats; control characters are left out.
    /// </summary>
    public static int[] CollectCodepoints(params string[] extraTexts)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        foreach (var shown in CodeTexts().Concat(extraTexts))
            foreach (var rune in shown.EnumerateRunes())
                if (!System.Text.Rune.IsControl(rune)) set.Add(rune.Value);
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

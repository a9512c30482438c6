/*
 * Guards the content of the embedded localisation table against the code that uses it. The text is
 * read once into a static field; most tests parse it afresh into records and check keys against
 * the constants in TextKeys, or walk the non-empty texts of each record language by language. One
 * test instead loads through the table class with the default hooks, to show that the shipped
 * route works end to end. Failure messages carry key and language, so a translator can find the
 * cell.
 */
using System.Reflection;
using CsvData;

namespace Game.Tests.Data;

/// <summary>Checks the localisation table that ships in the game assembly.</summary>
public sealed class LocalisationTableTests : IDisposable
{
    /// <summary>
    /// Runs in the static initialiser, so a table that is not embedded fails every test of the
    /// class.
    /// </summary>
    private static readonly string Text = DataHooks.LoadEmbeddedText(LocalizitionDataList.ResourcePath)
        ?? throw new InvalidOperationException("localisation table is not embedded");

    public LocalisationTableTests()
    {
        // The default hook must be back before the table is unloaded and read again, or a text
        // left by another test could be loaded.
        DataHooks.Reset();
        LocalizitionDataList.Unload();
    }

    public void Dispose() => LocalizitionDataList.Unload();

    private static List<LocalizitionData> Records() => CSV.Parse<LocalizitionData>(Text, 0);

    /// <summary>
    /// IsLiteral keeps the const strings and leaves out members such as the SkinNames list. A
    /// constant added to TextKeys is therefore checked without touching this test.
    /// </summary>
    private static IEnumerable<string> CodeKeys() =>
        typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>
    /// Empty texts are left out and the order is fixed, so the first item is the English text
    /// wherever there is one. A new language column must be added here to be checked.
    /// </summary>
    private static IEnumerable<(string Lang, string Text)> Texts(LocalizitionData r) =>
        new[] { ("EN", r.EN), ("SC", r.SC), ("TC", r.TC), ("JP", r.JP), ("RU", r.RU), ("DE", r.DE), ("FR", r.FR), ("IT", r.IT), ("SP", r.SP), ("PT", r.PT) }
            .Where(t => !string.IsNullOrEmpty(t.Item2))
            .Select(t => (t.Item1, t.Item2!));

    [Fact]
    public void The_shipped_table_loads_through_the_default_hook_without_parse_errors()
    {
        using var log = new LogCapture();
        bool called = false;
        LocalizitionDataList.LoadData(() => called = true);
        Assert.True(called);
        Assert.Empty(log.Errors);
        Assert.Equal(Records().Count, LocalizitionDataList.Datas.Count);
    }

    [Fact]
    public void Keys_are_upper_case_and_unique_ignoring_case()
    {
        // Upper case and uniqueness ignoring case matter because the language manager looks keys
        // up without regard to case.
        var keys = Records().Select(r => r.KEY!).ToList();
        Assert.All(keys, k => Assert.Equal(k.ToUpperInvariant(), k));
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Every_code_key_has_English_and_both_Chinese_texts_and_the_table_has_no_stray_keys()
    {
        // ToDictionary throws on a repeated key, so duplicates fail here too.
        var byKey = Records().ToDictionary(r => r.KEY!);
        var code = CodeKeys().ToList();
        Assert.Equal(code.Count, code.Distinct().Count());
        Assert.All(code, k =>
        {
            Assert.True(byKey.TryGetValue(k, out var r), k + " is missing from the table");
            Assert.False(string.IsNullOrWhiteSpace(r!.EN), k + " EN");
            Assert.False(string.IsNullOrWhiteSpace(r.SC), k + " SC");
            Assert.False(string.IsNullOrWhiteSpace(r.TC), k + " TC");
        });
        // The reverse direction: a row whose key no constant names fails the test, so removing a
        // constant means removing its row.
        Assert.Empty(byKey.Keys.Except(code));
    }

    [Fact]
    public void The_keys_the_game_asks_for_by_name_are_present()
    {
        var keys = Records().Select(r => r.KEY).ToHashSet();
        string[] named = { "MODE_DESC_2MIN", "MODE_DESC_ENDLESS", "MODE_DESC_SURVIVAL", "MODE_DESC_CLASSIC", "COMMON_ME",
            "SKIN_UNLOCK_NOT_ENOUGH", "SKIN_UNLOCK_SUCCESS", "CHARACTER_NAME_VERDALIN" };
        Assert.All(named, k => Assert.Contains(k, keys));
        // The order of SkinNames counts, not just its content: this key must stay at index 0.
        Assert.Equal("CHARACTER_NAME_VERDALIN", TextKeys.SkinNames[0]);
        Assert.Equal(TextKeys.SkinNames.Count, TextKeys.SkinNames.Distinct().Count());
        Assert.Equal(4, TextKeys.ModeDescriptions.Count);
    }

    /// <summary>The placeholder indices of a text, or null when its braces are not well formed.</summary>
    private static SortedSet<int>? Placeholders(string text)
    {
        // `{0} of {1}` gives the set 0, 1. Escaped braces and format suffixes count as malformed:
        // for `{0:N2}` the piece `0:N2` is not an integer, so the result is null. Indices above 9
        // are refused as well.
        var found = new SortedSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}') return null;
            if (c != '{') continue;
            int close = text.IndexOf('}', i);
            if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), out int n) || n < 0 || n > 9) return null;
            found.Add(n);
            // Jumps to the closing brace, which the loop's increment then passes; otherwise the
            // check for a stray `}` would reject every placeholder.
            i = close;
        }
        return found;
    }

    [Fact]
    public void Placeholders_are_well_formed_contiguous_and_the_same_in_every_language()
    {
        foreach (var r in Records())
        {
            SortedSet<int>? expected = null;
            foreach (var (lang, text) in Texts(r))
            {
                var found = Placeholders(text);
                Assert.True(found != null, $"{r.KEY} {lang}: malformed braces in \"{text}\"");
                // The first non-empty language becomes the reference for the rest of the record.
                expected ??= found;
                Assert.True(expected.SetEquals(found!), $"{r.KEY} {lang}: placeholders differ from the first language");
                // The set is sorted, so it must equal 0 to count minus 1. Placeholders 0 and 2
                // alone have count 2, are compared with 0 and 1, and fail.
                Assert.Equal(Enumerable.Range(0, found!.Count), found);
                // Formatting with as many arguments as placeholders must succeed.
                _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, Enumerable.Repeat<object?>("x", found.Count).ToArray());
            }
        }
    }

    [Fact]
    public void The_table_holds_none_of_the_cells_that_a_pattern_based_reader_would_mangle()
    {
        // Line ends are unified and the final ones removed, so that the split leaves no carriage
        // returns and no empty last line.
        var lines = Text.Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
        Assert.All(lines, l => Assert.False(l.StartsWith('"'), "quoted first cell: " + l));
        foreach (var r in Records())
            foreach (var (lang, text) in Texts(r))
            {
                Assert.DoesNotContain('"', text);
                Assert.False(text.EndsWith(','), $"{r.KEY} {lang} ends with a comma");
                Assert.Equal(text.Trim(), text);
            }
    }

    /// <summary>
    /// The key hints name keys both a keyboard and a pad have: the keyboard has no A (its A steers left), so a
    /// hint that said "A" would send a keyboard player to the wrong key.
    /// </summary>
    [Theory]
    [InlineData(TextKeys.HomeHint)]
    [InlineData(TextKeys.ModeHint)]
    [InlineData(TextKeys.SettingHint)]
    [InlineData(TextKeys.ClassicSettingHint)]
    public void Key_hints_name_no_key_the_keyboard_lacks(string key)
    {
        // Single also fails when the key is missing or occurs twice.
        var record = Records().Single(r => r.KEY == key);
        foreach (var (lang, text) in Texts(record))
        {
            // Matches an A with no Latin letter on either side, so `BACK` passes while an A
            // between Chinese characters is caught. A plain word boundary would miss that case,
            // because those characters count as word characters.
            Assert.DoesNotMatch(@"(?<![A-Za-z])A(?![A-Za-z])", text);
            Assert.True(!text.Contains("START") || text.Contains("START (C)"), $"{key} in {lang} names START without its keyboard key: {text}");
        }
    }
}

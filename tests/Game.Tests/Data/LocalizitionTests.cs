/*
 * Runs the language manager and the label, image and font components inside a live engine.
 * Choosing a language takes two steps: the setter stores a preference, then the SET_LANGUAGE
 * message makes the manager rebuild its texts and broadcast UPDATE_LANGUAGE, to which enabled
 * components respond. Tests of text lookup skip the manager object and call UpdateLanguage
 * directly, while component tests call Initialize first. The constructor supplies a small table, a
 * fixed system locale and a listener that records broadcasts. A second class checks the character
 * set gathered for the font atlas.
 */
using CsvData;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Tests.Resources;

namespace Game.Tests.Data;

/// <summary>
/// The language manager and the localised components on a running engine, over a small table given through
/// the table loader's text hook (or the shipped table), with the system locale behind the manager's seam.
/// </summary>
public sealed class LocalizitionTests : IDisposable
{
    /// <summary>
    /// Each row stages one case: `OK` and `ok` collide when case is ignored, BROKEN has an unclosed
    /// placeholder, ONLY_KEY has no text at all, and JP is filled in only for the last row. There
    /// is no RU column.
    /// </summary>
    private const string Table =
        "KEY,EN,SC,TC,JP\n" +
        "OK,Okay,好的,好的,\n" +
        "ok,later ok,,,\n" +
        "GREETING,\"Hello, {0}! {1}\",你好，{0}！{1},你好，{0}！{1},\n" +
        "PRICE,Costs {0},价格 {0},價格 {0},\n" +
        "BROKEN,Bad {1,\n" +
        "ONLY_KEY,,,,\n" +
        "MODE_DESC_2MIN,Two minutes,两分钟,兩分鐘,二分\n";

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the listener is
    /// added there.
    /// </summary>
    private readonly EngineRun run = new();
    private readonly BroadcastCounter counter = new();
    private List<string> broadcasts => counter.Heard;

    public LocalizitionTests()
    {
        DataHooks.LoadText = path => path == LocalizitionDataList.ResourcePath ? Table : null;
        LocalizitionDataList.Unload();
        // Fixes the locale so that the default language does not depend on the machine running the
        // tests.
        LocalizitionManager.SystemLocale = () => "en_US.UTF-8";
        // The listener is registered by method name, so nameof keeps the string in step with a
        // rename.
        Messenger.AddListener("UPDATE_LANGUAGE", counter, nameof(BroadcastCounter.OnUpdateLanguage));
    }

    /// <summary>Records the language broadcasts it hears.</summary>
    public sealed class BroadcastCounter
    {
        public readonly List<string> Heard = new();
        public void OnUpdateLanguage() => Heard.Add("UPDATE_LANGUAGE");
    }

    public void Dispose()
    {
        DataHooks.Reset();
        LocalizitionDataList.Unload();
        run.Dispose();
    }

    /// <summary>
    /// Storing the code alone changes nothing on screen; the broadcast triggers the rebuild. The
    /// tests that use this call Initialize first, so that the manager exists to hear it.
    /// </summary>
    private static void SwitchLanguage(string code)
    {
        LocalizitionManager.Language = code;
        Messenger.Broadcast("SET_LANGUAGE");
    }

    /// <summary>
    /// For Chinese, the region or script decides: TW, HK, MO and Hant give TC, the rest SC, and a
    /// suffix such as `.UTF-8` has no effect. Other locales give EN, even Japanese, although a JP
    /// column exists.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "SC")]
    [InlineData("zh_SG", "SC")]
    [InlineData("zh", "SC")]
    [InlineData("zh-Hans-CN", "SC")]
    [InlineData("zh_TW.UTF-8", "TC")]
    [InlineData("zh_HK", "TC")]
    [InlineData("zh_MO.Big5", "TC")]
    [InlineData("zh-Hant", "TC")]
    [InlineData("en_US.UTF-8", "EN")]
    [InlineData("ja_JP.UTF-8", "EN")]
    [InlineData("C", "EN")]
    [InlineData("", "EN")]
    [InlineData(null, "EN")]
    public void Without_a_stored_language_the_system_locale_chooses_it_whatever_the_current_culture(string? locale, string code)
    {
        using var invariant = new CultureScope("");
        LocalizitionManager.SystemLocale = () => locale;
        Assert.Equal(code, LocalizitionManager.Language);
    }

    [Fact]
    public void A_stored_language_wins_and_setting_it_writes_the_preference_only()
    {
        // The locale would give TC, so reading back JP shows that the stored value is consulted
        // first.
        LocalizitionManager.SystemLocale = () => "zh_TW";
        LocalizitionManager.Language = "JP";
        Assert.Equal("JP", Prefs.GetString("Language"));
        Assert.Equal("JP", LocalizitionManager.Language);
        Assert.Empty(broadcasts);
    }

    [Fact]
    public void The_system_locale_is_read_from_the_environment_in_its_order_of_precedence()
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block, even when an assertion fails. A variable that was unset is
        // saved as null, and setting null removes it again.
        var saved = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", "zh_HK.UTF-8");
            Environment.SetEnvironmentVariable("LANG", "zh_CN.UTF-8");
            // LC_MESSAGES beats LANG while LC_ALL is unset; once LC_ALL is set it beats both.
            Assert.Equal("zh_HK.UTF-8", LocalizitionManager.ReadSystemLocale());
            Environment.SetEnvironmentVariable("LC_ALL", "en_GB.UTF-8");
            Assert.Equal("en_GB.UTF-8", LocalizitionManager.ReadSystemLocale());
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }

    [Fact]
    public void Initialize_builds_the_texts_once_then_reports_loaded()
    {
        LocalizitionManager.Initialize();
        Assert.True(LocalizitionManager.isLoaded);
        Assert.Equal("[LocalizitionManager]", LocalizitionManager.Instance!.Object.Name);
        Assert.True(LocalizitionManager.Instance.Object.IsPersistent);
        Assert.Equal(new[] { "UPDATE_LANGUAGE" }, broadcasts);
        Assert.Equal(1, run.Count("LocalizitionManager Initialize..."));
        Assert.Equal(1, run.Count("Language=EN"));
    }

    /// <summary>
    /// The later `ok` row replaces the `OK` row entirely. Its SC cell is empty, so the result is
    /// its own key `ok`, not the 好的 of the earlier row. RU is a known language without a column and
    /// falls back to keys, while the unknown code XX falls back to the English texts.
    /// </summary>
    [Theory]
    [InlineData("EN", "OK", "later ok")]
    [InlineData("SC", "OK", "ok")]
    [InlineData("SC", "ONLY_KEY", "ONLY_KEY")]
    [InlineData("JP", "MODE_DESC_2MIN", "二分")]
    [InlineData("JP", "PRICE", "PRICE")]
    [InlineData("RU", "MODE_DESC_2MIN", "MODE_DESC_2MIN")]
    [InlineData("XX", "PRICE", "Costs {0}")]
    public void Texts_come_from_the_languages_column_falling_back_to_the_key_and_the_later_of_two_keys_wins(string code, string key, string text)
    {
        LocalizitionManager.Language = code;
        LocalizitionManager.UpdateLanguage();
        Assert.Equal(text, LocalizitionManager.GetContext(key));
        Assert.Equal(text, LocalizitionManager.GetContext(key.ToLowerInvariant()));
    }

    [Fact]
    public void Arguments_are_formatted_with_the_invariant_culture_also_from_keys_that_carry_them()
    {
        LocalizitionManager.UpdateLanguage();
        using var comma = new CultureScope("de-DE");
        // German would print 1,5, so the point shows that the invariant culture formats the
        // number.
        Assert.Equal("Costs 1.5", LocalizitionManager.GetContext("price", 1.5));
        // The first separator parts key from arguments and the second parts the arguments: 3 and 5
        // fill the placeholders, the surplus 7 has no effect, and whatever follows a second `&` is
        // dropped.
        Assert.Equal("Hello, 3! 5", LocalizitionManager.GetContextWithParams("GREETING&3,5,7&ignored", "&", ","));
        // An empty argument still takes its place, so x goes to {1} and not to {0}.
        Assert.Equal("Hello, ! x", LocalizitionManager.GetContextWithParams("GREETING&,x", "&", ","));
        Assert.Equal("Costs {0}", LocalizitionManager.GetContextWithParams("PRICE", "&", ","));
    }

    [Fact]
    public void A_missing_key_is_logged_and_returned_unformatted()
    {
        LocalizitionManager.UpdateLanguage();
        // The key itself comes back with its `{0}` intact: the argument 42 is not applied to a
        // fallback.
        Assert.Equal("NO_SUCH_{0}", LocalizitionManager.GetContext("NO_SUCH_{0}", 42));
        Assert.Equal(1, run.Count("Localizition Key [NO_SUCH_{0}] Not Exist!"));
    }

    [Fact]
    public void A_text_whose_placeholders_do_not_fit_is_logged_and_shown_unformatted()
    {
        LocalizitionManager.UpdateLanguage();
        // The missing closing brace makes formatting fail. The raw text is shown and the error
        // logged, so a bad translation does not throw into the caller.
        Assert.Equal("Bad {1", LocalizitionManager.GetContext("BROKEN", "a", "b"));
        Assert.Single(run.Messages(LogLevel.Error), m => m.StartsWith("Localizition Key [BROKEN] cannot be formatted"));
    }

    [Fact]
    public void A_missing_table_fails_the_start_without_a_broadcast()
    {
        DataHooks.LoadText = _ => null;
        // The load fails before isLoaded is set or anything is broadcast, so listeners are not
        // told of texts that do not exist.
        Assert.Throws<InvalidDataException>(LocalizitionManager.Initialize);
        Assert.False(LocalizitionManager.isLoaded);
        Assert.Empty(broadcasts);
    }

    [Fact]
    public void A_label_takes_its_key_from_its_text_and_follows_every_language_switch_with_its_font()
    {
        var menuFont = new Font("Menu");
        var label = UIObject.Create<Text>("label");
        // Text and font must be set before the component is added, because it takes the text as
        // its key and later returns to this font.
        label.Value = "MODE_DESC_2MIN";
        label.Font = menuFont;
        var localised = label.Object.AddComponent<LocalizitionText>();
        // Enabled before the manager exists (as in the first scene): it shows its key until the first rebuild.
        Assert.Equal("MODE_DESC_2MIN", label.Value);

        LocalizitionManager.Initialize();
        Assert.Equal("Two minutes", label.Value);
        Assert.Equal("MODE_DESC_2MIN", localised.textKey);

        SwitchLanguage("TC");
        Assert.Equal("兩分鐘", label.Value);
        // TC swaps in a font of its own; going back to EN must restore the label's original font
        // object, not just a similar one.
        Assert.Same(LocalizitionManager.tcFont, label.Font);
        Assert.Equal("GenJyuuGothic-Heavy", label.Font.Name);

        SwitchLanguage("EN");
        Assert.Equal("Two minutes", label.Value);
        Assert.Same(menuFont, label.Font);
    }

    [Fact]
    public void A_disabled_label_misses_switches_and_catches_up_when_enabled_again()
    {
        LocalizitionManager.Initialize();
        var label = UIObject.Create<Text>("label");
        var localised = label.Object.AddComponent<LocalizitionText>();
        // A key may carry its arguments: `Ann` fills {0} and `!` fills {1}, which accounts for the
        // second exclamation mark.
        localised.textKey = "GREETING&Ann,!";
        localised.UpdateLocalizition();
        Assert.Equal("Hello, Ann! !", label.Value);
        // An inactive label does not hear the broadcast, so it keeps the English text until
        // activation refreshes it, arguments included.
        label.Object.SetActive(false);
        SwitchLanguage("SC");
        Assert.Equal("Hello, Ann! !", label.Value);
        label.Object.SetActive(true);
        Assert.Equal("你好，Ann！!", label.Value);
    }

    private static Sprite NewSprite(string name) => new(new SpriteTexture(1, 1, new byte[4], name), new RectF(0, 0, 1, 1), name);

    [Fact]
    public void An_image_shows_its_languages_sprite_and_its_own_sprite_for_languages_without_a_row()
    {
        LocalizitionManager.Initialize();
        var own = NewSprite("own");
        var sc = NewSprite("sc");
        var image = UIObject.Create<Image>("flag");
        // The sprite is assigned before the component is added, so that it counts as the image's
        // own and can be restored.
        image.Sprite = own;
        var localised = image.Object.AddComponent<LocalizitionImage>();
        localised.localImageDatas.Add(new LocalImageData { fitCountry = "SC", fitSprite = sc });
        // A row with a null sprite differs from no row: TC blanks the image, whereas EN, which has
        // no row, gets the image's own sprite back.
        localised.localImageDatas.Add(new LocalImageData { fitCountry = "TC", fitSprite = null });
        Assert.Same(own, image.Sprite);

        SwitchLanguage("SC");
        Assert.Same(sc, image.Sprite);
        SwitchLanguage("TC");
        Assert.Null(image.Sprite);
        SwitchLanguage("EN");
        Assert.Same(own, image.Sprite);
    }

    [Fact]
    public void A_label_font_row_applies_for_its_language_stays_on_a_second_refresh_and_the_own_font_returns_otherwise()
    {
        LocalizitionManager.Initialize();
        var own = new Font("Own");
        var sc = new Font("SC");
        var label = UIObject.Create<Text>("title");
        label.Font = own;
        var fonts = label.Object.AddComponent<LocalizitionTextFont>();
        // A row without a font does not clear the label; the second SC row still supplies one.
        fonts.localFontDatas.Add(new LocalFontData { fitCountry = "SC", fitFont = null });
        fonts.localFontDatas.Add(new LocalFontData { fitCountry = "SC", fitFont = sc });

        SwitchLanguage("SC");
        Assert.Same(sc, label.Font);
        // A second refresh in the same language must not take the SC font for the label's own, or
        // the switch to EN below would bring back the wrong font.
        fonts.UpdateData();
        Assert.Same(sc, label.Font);
        SwitchLanguage("EN");
        Assert.Same(own, label.Font);
    }
}

/// <summary>The characters the font atlas is built from.</summary>
public class GlyphSetTests
{
    [Fact]
    public void The_glyph_set_holds_printable_ascii_and_every_character_of_the_shipped_table()
    {
        var set = Game.Media.GlyphSet.CollectCodepoints();
        // Comparing with its own sorted, distinct copy proves that the set is in ascending order
        // and free of duplicates.
        Assert.Equal(set.OrderBy(c => c).Distinct(), set);
        for (int c = 0x20; c <= 0x7E; c++) Assert.Contains(c, set);
        var text = DataHooks.LoadEmbeddedText(LocalizitionDataList.ResourcePath)!;
        // Runes are used rather than chars, so a character stored as a surrogate pair counts as
        // one code point. Control characters such as line breaks need no glyph and are left out.
        var expected = text.EnumerateRunes().Where(r => !System.Text.Rune.IsControl(r)).Select(r => r.Value).Distinct();
        Assert.All(expected, c => Assert.Contains(c, set));
        Assert.Contains((int)'兩', set);
        Assert.DoesNotContain((int)'\n', set);
    }
}

using System.Globalization;
using CsvData;
using Engine;
using Engine.UI;

/// <summary>The device languages the app tells apart.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    English,
    Japanese,
    Korean,
    Russian,
    German,
    French,
    Italian,
    Spanish,
    Portuguese,
}

/// <summary>
/// The app's current language and its table of display texts, built from the localisation table: texts by
/// key (with arguments), the language code, and the messages "SET_LANGUAGE" (rebuild) and "UPDATE_LANGUAGE"
/// (sent after each rebuild). All state is static; the component lives on the persistent "[LocalizitionManager]".
/// </summary>
public class LocalizitionManager : Component
{
    public const string FontPathTC = "Fonts/GenJyuuGothic-Heavy";

    public static LocalizitionManager? Instance;
    public static bool isLoaded;

    /// <summary>Upper-cased key to the display text in the current language.</summary>
    public static readonly Dictionary<string, string> translates = new(StringComparer.Ordinal);

    private static Font? _tcFont;

    /// <summary>
    /// The operating system's language setting as a locale text such as "zh_CN.UTF-8", or null when none is set.
    /// The process culture cannot tell it: the boot makes the current culture invariant before this is read.
    /// </summary>
    public static Func<string?> SystemLocale = ReadSystemLocale;

    static LocalizitionManager() => EngineStatics.Register(() =>
    {
        Instance = null;
        isLoaded = false;
        translates.Clear();
        _tcFont = null;
        SystemLocale = ReadSystemLocale;
    });

    /// <summary>The label font for Traditional Chinese, loaded on first use and kept; looked up again while missing.</summary>
    public static Font? tcFont => _tcFont ??= Engine.Resources.Load<Font>(FontPathTC);

    /// <summary>The preference "Language"; without it, the code of the system language. Setting it only writes the preference.</summary>
    public static string Language
    {
        get => Prefs.HasKey("Language") ? Prefs.GetString("Language") : SystemLanguageToShortString(ParseLocale(SystemLocale()));
        set => Prefs.SetString("Language", value);
    }

    public static void Initialize()
    {
        Log.Info("LocalizitionManager Initialize...");
        var go = new SceneObject("[LocalizitionManager]");
        Instance = go.AddComponent<LocalizitionManager>();
        go.MakePersistent();
        UpdateLanguage();
        isLoaded = true;
    }

    protected override void OnEnabled() => Messenger.AddListener("SET_LANGUAGE", this, nameof(UpdateLanguage));

    protected override void OnDisabled() => Messenger.RemoveListener(this);

    /// <summary>Rebuilds the texts for the current language, then broadcasts "UPDATE_LANGUAGE".</summary>
    public static void UpdateLanguage()
    {
        translates.Clear();
        string code = Language;
        Log.Info("Language=" + code);
        foreach (var record in LocalizitionDataList.GetList())
        {
            string key = record.KEY ?? "";
            string? text = Column(record, code);
            translates[key.ToUpperInvariant()] = string.IsNullOrEmpty(text) ? key : text;
        }
        Messenger.Broadcast("UPDATE_LANGUAGE");
    }

    private static string? Column(LocalizitionData record, string code) => code switch
    {
        "SC" => record.SC,
        "TC" => record.TC,
        "JP" => record.JP,
        "RU" => record.RU,
        "DE" => record.DE,
        "FR" => record.FR,
        "IT" => record.IT,
        "SP" => record.SP,
        "PT" => record.PT,
        _ => record.EN,
    };

    /// <summary>
    /// The text of a key (looked up upper-cased), formatted with the arguments (invariant culture) when there are
    /// any. A missing key is logged and returned unformatted. A text whose placeholders do not fit the arguments
    /// is logged and returned unformatted, so one faulty text never stops a refresh of every label.
    /// </summary>
    public static string GetContext(string? key, params object?[]? args)
    {
        key ??= "";
        if (!translates.TryGetValue(key.ToUpperInvariant(), out var text))
        {
            Log.Warning("Localizition Key [" + key + "] Not Exist!");
            return key;
        }
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException e)
        {
            Log.Error("Localizition Key [" + key + "] cannot be formatted: " + e.Message);
            return text;
        }
    }

    /// <summary>
    /// <see cref="GetContext"/> on a key that carries its arguments: "K&amp;3,5" is the text of K with {0} = "3" and
    /// {1} = "5" (split at <paramref name="unitKey"/>, then at <paramref name="parmKey"/>; parts after the second are ignored).
    /// </summary>
    public static string GetContextWithParams(string? key, string unitKey, string parmKey)
    {
        key ??= "";
        var parts = key.Split(unitKey);
        if (parts.Length == 1) return GetContext(key);
        object?[] args = parts[1].Split(parmKey);
        return GetContext(parts[0], args);
    }

    public static string GetLanguageString(string lang) => lang switch
    {
        "SC" => "简体中文",
        "TC" => "繁體中文",
        "JP" => "日本語",
        "RU" => "Русский",
        "DE" => "Deutsch",
        "FR" => "Français",
        "IT" => "Italiano",
        "SP" => "Español",
        "PT" => "Português",
        _ => "English",
    };

    public static string SystemLanguageToShortString(SystemLanguage systemLanguage) => systemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "SC",
        SystemLanguage.ChineseTraditional => "TC",
        _ => "EN",
    };

    /// <summary>
    /// The language of a locale text ("zh_CN.UTF-8", "zh-Hant-TW", "en_US"): Chinese of Taiwan, Hong Kong and
    /// Macao or in Traditional script is Traditional, other Chinese Simplified; null, "C" and "POSIX" are unknown.
    /// </summary>
    public static SystemLanguage ParseLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        string text = locale.Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        switch (parts[0].ToLowerInvariant())
        {
            case "zh":
                foreach (var part in parts.Skip(1))
                {
                    switch (part.ToUpperInvariant())
                    {
                        case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                        case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                    }
                }
                return SystemLanguage.Chinese;
            case "en": return SystemLanguage.English;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "ru": return SystemLanguage.Russian;
            case "de": return SystemLanguage.German;
            case "fr": return SystemLanguage.French;
            case "it": return SystemLanguage.Italian;
            case "es": return SystemLanguage.Spanish;
            case "pt": return SystemLanguage.Portuguese;
            default: return SystemLanguage.Unknown;
        }
    }

    /// <summary>
    /// The locale of messages as the system sets it: LC_ALL, else LC_MESSAGES, else LANG (the first one set and
    /// not empty); where none is set, as on Windows, the system's installed interface language.
    /// </summary>
    public static string? ReadSystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var installed = CultureInfo.InstalledUICulture.Name;
            if (!string.IsNullOrEmpty(installed)) return installed;
        }
        return null;
    }
}

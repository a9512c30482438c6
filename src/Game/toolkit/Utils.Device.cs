using Engine;
using Engine.UI;
using Platform.Native.Android;

namespace Vorlik.Toolkits;

public static partial class Utils
{
    private const string PreinstallClass = "nolu.os.NoluInit";
    private const string PlayServicesClass = "com.google.android.gms.common.GoogleApiAvailability";

    /// <summary>
    /// Screen height divided by width is at most 1.6. Every landscape screen passes, the desktop window
    /// included; callers that mean "large portrait device" must check the orientation themselves.
    /// </summary>
    public static bool IsTablet() => (float)App.ScreenHeight / App.ScreenWidth <= 1.6f;

    /// <summary>"GooglePlay", "Preinstalled", "PreinstalledPAI" or, when none of those holds, "Storvia".</summary>
    public static string GetPackageChannel()
    {
        if (IsAabPackage()) return "GooglePlay";
        if (IsPreinstalledPackage()) return "Preinstalled";
        if (IsPreinstalledPAIPackage()) return "PreinstalledPAI";
        return "Storvia";
    }

    /// <summary>Whether the data path's file name, without its extension, ends with ".aab".</summary>
    public static bool IsAabPackage()
    {
        string name = Path.GetFileNameWithoutExtension(App.DataPath.TrimEnd('/', '\\'));
        Log.Info("appname " + name);
        return name.EndsWith(".aab", StringComparison.Ordinal);
    }

    public static bool IsPreinstalledPackage() => AskPreinstalled("isPreinstalledPackage");

    public static bool IsPreinstalledPAIPackage() => AskPreinstalled("isPreinstalledPAIPackage");

    /// <summary>The phone maker's system class; a device without it (any error) answers false, with the error's message logged.</summary>
    private static bool AskPreinstalled(string method)
    {
        try
        {
            return AndroidNativeBridge.Java.CallStatic<bool>(PreinstallClass, method, AppIdentifier);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
            return false;
        }
    }

    /// <summary>The installed package's identifier (the app's name on the desktop).</summary>
    public static string AppIdentifier => App.Name;

    /// <summary>Whether Play services are usable (their answer 0), through the bridge; logs the answer.</summary>
    public static bool IsPlayServicesAvailable()
    {
        int code = AndroidNativeBridge.Java.GooglePlayServicesAvailability();
        Log.Info("[DEBUG] GoogleServices Stat [" + code + "]");
        return code == 0;
    }

    /// <summary>The system language code ("zh", "en"...), written to the error log as "systemLanguage:" + code.</summary>
    public static string GetLanguage()
    {
        string language = SystemLocaleParts().Language;
        Log.Error("systemLanguage:" + language);
        return language;
    }

    /// <summary>The system country code ("TW", "CN"...), or "" when the locale names none.</summary>
    public static string GetCountry() => SystemLocaleParts().Country;

    /// <summary>The default locale's country; on the desktop the same system locale.</summary>
    public static string GetDefaultCountry() => SystemLocaleParts().Country;

    /// <summary>
    /// Language and country of the OS locale the language manager reads: "zh_TW.UTF-8" gives ("zh", "TW");
    /// none, "C" or "POSIX" give ("en", "").
    /// </summary>
    internal static (string Language, string Country) SystemLocaleParts() => ParseLocaleParts(LocalizitionManager.SystemLocale());

    internal static (string Language, string Country) ParseLocaleParts(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return ("en", "");
        string text = locale.Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        var parts = text.Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts[0] is "C" or "POSIX") return ("en", "");
        string language = parts[0].ToLowerInvariant();
        string country = "";
        for (int i = 1; i < parts.Length; i++)
        {
            // "zh-Hant-TW": the script comes before the country; a country is two letters or three digits.
            if (parts[i].Length == 2 || (parts[i].Length == 3 && parts[i].All(char.IsAsciiDigit)))
            {
                country = parts[i].ToUpperInvariant();
                break;
            }
        }
        return (language, country);
    }

    /// <summary>How far the safe area is inset at the top, in pixels, or in the scaler's reference units when one is given.</summary>
    public static float GetCanvasOutsideTop(CanvasScaler? canvasScaler)
    {
        var safe = App.SafeArea;
        return ToCanvasUnits(App.ScreenHeight - (safe.Height + safe.Y), canvasScaler);
    }

    /// <summary>How far the safe area is inset at the bottom (its lower edge).</summary>
    public static float GetCanvasOutsideBottom(CanvasScaler? canvasScaler) => ToCanvasUnits(App.SafeArea.Y, canvasScaler);

    private static float ToCanvasUnits(float pixels, CanvasScaler? scaler) =>
        scaler == null ? pixels : pixels * scaler.ReferenceResolution.Y / App.ScreenHeight;
}

using System.Reflection;
using System.Text;

namespace CsvData;

/// <summary>
/// Where the data tables and the text-file loaders get their bytes from. The defaults read the files
/// embedded in the game assembly under their resource path (the embedded name may add an extension such
/// as ".csv"); the game runs with them, and tests replace them.
/// </summary>
internal static class DataHooks
{
    private static readonly string[] Extensions = { "", ".csv", ".txt", ".bytes", ".asset" };

    /// <summary>The text of a packaged text resource (path without extension), or null when there is none.</summary>
    public static Func<string, string?> LoadText = LoadEmbeddedText;

    /// <summary>The bytes of a packaged resource (path without extension), or null when there is none.</summary>
    public static Func<string, byte[]?> LoadBytes = LoadEmbeddedBytes;

    /// <summary>The app's persistent data folder (absolute).</summary>
    public static Func<string> PersistentDataPath = DefaultPersistentDataPath;

    /// <summary>The path of the app's package, used to form packaged-file addresses.</summary>
    public static Func<string> AppPackagePath = DefaultAppPackagePath;

    /// <summary>
    /// The bytes of a cached download of <c>address</c> that has already completed without an error, or null
    /// while it is still under way or failed. The desktop has no packaged-file downloads, so by default
    /// nothing ever completes.
    /// </summary>
    public static Func<string, byte[]?> CompletedDownload = NoDownload;

    /// <summary>Puts every hook back to its default (tests).</summary>
    public static void Reset()
    {
        LoadText = LoadEmbeddedText;
        LoadBytes = LoadEmbeddedBytes;
        PersistentDataPath = DefaultPersistentDataPath;
        AppPackagePath = DefaultAppPackagePath;
        CompletedDownload = NoDownload;
    }

    private static string DefaultPersistentDataPath() =>
        Engine.Hosting.EngineRuntime.HasCurrent ? Engine.App.PersistentDataPath : Path.Combine(Path.GetTempPath(), "snakes-data");

    private static string DefaultAppPackagePath() =>
        Engine.Hosting.EngineRuntime.HasCurrent ? Engine.App.DataPath : AppContext.BaseDirectory;

    private static byte[]? NoDownload(string address) => null;

    public static string? LoadEmbeddedText(string path)
    {
        var bytes = LoadEmbeddedBytes(path);
        if (bytes == null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static byte[]? LoadEmbeddedBytes(string path)
    {
        var assembly = typeof(DataHooks).Assembly;
        foreach (var ext in Extensions)
        {
            using var stream = assembly.GetManifestResourceStream(path + ext);
            if (stream == null) continue;
            var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return buffer.ToArray();
        }
        return null;
    }
}

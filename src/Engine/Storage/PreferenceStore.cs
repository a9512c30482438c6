using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Key-value store of integers and strings. A key holds one kind of value; setting the other kind replaces it.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes unsaved changes to the backing storage.</summary>
    void Save();

    /// <summary>
    /// Keeps a copy of damaged or rejected data under a name that later copies do not overwrite; returns where
    /// it is kept (a path for a file store), or null when the copy could not be made.
    /// </summary>
    string? KeepAside(string name, string content) => null;
}

/// <summary>In-memory store (tests, headless runs). Keeps the same typing rules as the file store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected bool Dirty;
    private readonly List<(string Name, string Content)> keptAside = new();

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        Values.Clear();
        Dirty = true;
    }

    /// <summary>Writes unsaved changes; a write that fails keeps them unsaved, so the next save tries again.</summary>
    public void Save()
    {
        SaveCount++;
        if (!Dirty) return;
        if (Persist()) Dirty = false;
    }

    /// <summary>Keys in insertion order, for inspection.</summary>
    public IEnumerable<string> Keys => Values.Keys;

    /// <summary>The copies <see cref="KeepAside"/> made, oldest first.</summary>
    public IReadOnlyList<(string Name, string Content)> KeptAside => keptAside;

    public virtual string? KeepAside(string name, string content)
    {
        keptAside.Add((name, content));
        return "memory:" + name + "#" + keptAside.Count;
    }

    /// <summary>Writes the values to the backing storage; false when that failed (the failure is the store's to report).</summary>
    protected virtual bool Persist() => true;
}

/// <summary>
/// The desktop store: one JSON file. Every save writes a temporary file beside it, flushes it to disk and
/// renames it over the old one, so a crash never leaves a torn file; a failed save leaves no temporary file,
/// keeps the values in memory (the next save tries again) and is reported once per run.
/// <para>
/// A file that is damaged (not JSON, cut short, of the wrong shape) is copied aside under a time-stamped name
/// ("prefs.json.damaged-20261226-201500-123"; the newest <see cref="KeptCopies"/> of each name are kept), the
/// entries that could still be read before the damage are kept, and one error line says what was found, where
/// the copy is and that the rest starts from defaults.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>How many copies of damaged data of one name are kept; older ones are deleted.</summary>
    public const int KeptCopies = 5;

    private readonly IStorageFiles files;
    private readonly Func<DateTime> clock;
    private bool saveFailureReported;

    public string FilePath { get; }

    /// <summary>The error of the last save, or null when it succeeded.</summary>
    public Exception? LastSaveError { get; private set; }

    /// <param name="filePath">The preference file.</param>
    /// <param name="files">The file operations (a fault-injecting layer in tests); the real disk when null.</param>
    /// <param name="clock">The wall-clock time that names copies kept aside; the UTC time when null.</param>
    public FilePreferenceStore(string filePath, IStorageFiles? files = null, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.files = files ?? DiskStorageFiles.Instance;
        this.clock = clock ?? (() => DateTime.UtcNow);
        Load();
    }

    private string Folder => Path.GetDirectoryName(FilePath)!;

    private void Load()
    {
        if (!files.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the file may come back (permissions, a busy disk), so it is left untouched.
            Log.Error($"Preferences at {FilePath} could not be read ({e.Message}); the file is left as it is and this run starts from defaults.");
            return;
        }
        var problem = PreferenceFileReader.Read(bytes, Values, out int kept);
        if (problem == null) return;
        string? aside = KeepAsideBytes(Path.GetFileName(FilePath) + ".damaged", "", bytes);
        string where = aside != null ? $"a copy is kept at {aside}" : "no copy could be made";
        string what = kept > 0 ? $"the {kept} entries read before the damage are kept and the rest starts from defaults" : "everything starts from defaults";
        Log.Error($"Preferences at {FilePath} are damaged ({problem}); {where}; {what}.");
        // The next save writes the kept entries; until then the damaged file stays in place as well.
        Dirty = kept > 0;
    }

    public override string? KeepAside(string name, string content) =>
        KeepAsideBytes(SafeName(name) + ".rejected", ".json", Encoding.UTF8.GetBytes(content));

    /// <summary>Writes a copy beside the preference file under a time-stamped name and prunes the oldest copies.</summary>
    private string? KeepAsideBytes(string prefix, string extension, byte[] bytes)
    {
        try
        {
            files.CreateDirectory(Folder);
            string stamp = clock().ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, $"{prefix}-{stamp}{extension}");
            for (int n = 2; files.Exists(path); n++) path = Path.Combine(Folder, $"{prefix}-{stamp}-{n}{extension}");
            files.WriteAllBytes(path, bytes);
            var copies = files.List(Folder, prefix + "-");
            // Time stamps sort as text; a suffixed copy of the same millisecond sorts after its first.
            copies.Sort(StringComparer.Ordinal);
            for (int i = 0; i < copies.Count - KeptCopies; i++)
            {
                try { files.Delete(copies[i]); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A record key as a file name: path separators and other unsafe characters become '_'.</summary>
    private static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return sb.Length == 0 || sb[0] == '.' ? "_" + sb : sb.ToString();
    }

    protected override bool Persist()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                string s => new JsonObject { ["s"] = s },
                _ => null,
            };
        }
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        string tmp = FilePath + ".tmp";
        try
        {
            files.CreateDirectory(Folder);
            files.WriteAllBytes(tmp, bytes);
            files.Move(tmp, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (files.Exists(tmp)) files.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            LastSaveError = e;
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                Log.Error($"Preferences could not be saved to {FilePath} ({e.Message}); the game keeps its data in memory and tries again at every save. This is reported once per run.");
            }
            return false;
        }
        if (LastSaveError != null) Log.Info($"Preferences saved to {FilePath} again.");
        LastSaveError = null;
        return true;
    }
}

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
}

/// <summary>In-memory store (tests, headless runs). Keeps the same typing rules as the file store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected bool Dirty;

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

    public void Save()
    {
        SaveCount++;
        if (!Dirty) return;
        Persist();
        Dirty = false;
    }

    /// <summary>Keys in insertion order, for inspection.</summary>
    public IEnumerable<string> Keys => Values.Keys;

    protected virtual void Persist() { }
}

/// <summary>
/// The desktop store: one JSON file. Every save writes a temporary file beside it, flushes it to disk and
/// renames it over the old one, so a crash never leaves a torn file. A file that cannot be read is kept
/// aside (".corrupt") and the store starts empty, with an error in the log.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public string FilePath { get; }

    public FilePreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8)) as JsonObject
                       ?? throw new InvalidDataException("the preference file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                if (entry["i"] is JsonValue iv && iv.TryGetValue(out int i)) Values[key] = i;
                else if (entry["f"] is JsonValue fv && fv.TryGetValue(out float f)) Values[key] = f;
                else if (entry["s"] is JsonValue sv && sv.TryGetValue(out string? s)) Values[key] = s ?? string.Empty;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            string aside = FilePath + ".corrupt";
            try { File.Copy(FilePath, aside, true); } catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException) { }
            Values.Clear();
            Log.Error($"Preferences at {FilePath} could not be read ({e.Message}); kept as {aside}, starting empty.");
        }
    }

    protected override void Persist()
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
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        string tmp = FilePath + ".tmp";
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, FilePath, true);
    }
}

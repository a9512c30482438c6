using System.Text;
using System.Text.Json;
using Engine;

/// <summary>
/// The stored envelope of one record: the record's JSON text, the same text in Base64 and the integrity
/// digest of the Base64 text. Only <see cref="data"/> and <see cref="check"/> are read back from the store.
/// </summary>
public sealed class SavedData
{
    private string _data = string.Empty;
    private string _check = string.Empty;

    /// <summary>The record's JSON text, decoded from <see cref="data"/>.</summary>
    public string decryptedData => ObfuscateHelpers.Decode(_data);

    public string data
    {
        get => _data;
        set => _data = value ?? string.Empty;
    }

    public string check
    {
        get => _check;
        set => _check = value ?? string.Empty;
    }

    public bool isValid => string.Equals(ObfuscateHelpers.CreateCheck(_data), _check, StringComparison.Ordinal);

    /// <summary>An envelope of the record's current state.</summary>
    public SavedData(object record) : this()
    {
        ArgumentNullException.ThrowIfNull(record);
        Seal(JsonText.WriteRecord(record));
    }

    private SavedData() { }

    private void Seal(string payload)
    {
        _data = ObfuscateHelpers.Encode(payload);
        _check = ObfuscateHelpers.CreateCheck(_data);
    }

    /// <summary>Builds an envelope of the record and writes it under the key.</summary>
    public static void Save(object record, string key) => new SavedData(record).Save(key);

    /// <summary>The same for a record given as ready JSON text.</summary>
    public static void Save(string text, string key)
    {
        var envelope = new SavedData();
        envelope.Seal(text);
        envelope.Save(key);
    }

    /// <summary>Stores the envelope's JSON text under the key and flushes the store at once.</summary>
    public void Save(string key)
    {
        var store = CoreHooks.Preferences();
        store.SetString(key, ToJson());
        store.Save();
    }

    /// <summary>The envelope as compact JSON, members in the order decryptedData, data, check, isValid.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(_data.Length * 2 + 128);
        sb.Append("{\"decryptedData\":");
        JsonText.AppendString(sb, decryptedData);
        sb.Append(",\"data\":");
        JsonText.AppendString(sb, _data);
        sb.Append(",\"check\":");
        JsonText.AppendString(sb, _check);
        sb.Append(",\"isValid\":").Append(isValid ? "true" : "false").Append('}');
        return sb.ToString();
    }

    /// <summary>The stored envelope, or null when the key is missing, the text is not an envelope or the envelope fails its check.</summary>
    /// <remarks>A stored text that is rejected is logged, naming the key; <see cref="Read"/> leaves the reporting to its caller.</remarks>
    public static SavedData? Load(string key)
    {
        var (envelope, problem, _) = Read(key);
        if (problem != null) Log.Error($"Saved record \"{key}\" {problem}; it reads as missing.");
        return envelope;
    }

    /// <summary>
    /// The stored envelope of the key; when the key holds something that is not a sound envelope, null with
    /// what is wrong and the stored text (so the caller can keep a copy and say so).
    /// </summary>
    public static (SavedData? Envelope, string? Problem, string? Text) Read(string key)
    {
        var store = CoreHooks.Preferences();
        if (!store.HasKey(key)) return (null, null, null);
        string text = store.GetString(key);
        var (envelope, problem) = Parse(text);
        if (envelope != null && !envelope.isValid) return (null, "failed its integrity check (edited by hand or damaged)", text);
        return (envelope, problem, problem != null ? text : null);
    }

    private static (SavedData? Envelope, string? Problem) Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, $"is a JSON {doc.RootElement.ValueKind}, not a saved envelope");
            }
            var envelope = new SavedData();
            if (doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String) envelope._data = d.GetString()!;
            if (doc.RootElement.TryGetProperty("check", out var c) && c.ValueKind == JsonValueKind.String) envelope._check = c.GetString()!;
            return (envelope, null);
        }
        catch (JsonException e)
        {
            return (null, $"is not readable JSON ({e.Message})");
        }
    }
}

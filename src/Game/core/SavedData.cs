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

    /// <summary>
    /// The stored envelope, or null when the key is missing, the text is not an envelope (logged) or the
    /// envelope fails its check.
    /// </summary>
    public static SavedData? Load(string key)
    {
        var store = CoreHooks.Preferences();
        if (!store.HasKey(key)) return null;
        var envelope = Parse(store.GetString(key));
        return envelope != null && envelope.isValid ? envelope : null;
    }

    private static SavedData? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"The saved envelope is a JSON {doc.RootElement.ValueKind}, not an object.");
            }
            var envelope = new SavedData();
            if (doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String) envelope._data = d.GetString()!;
            if (doc.RootElement.TryGetProperty("check", out var c) && c.ValueKind == JsonValueKind.String) envelope._check = c.GetString()!;
            return envelope;
        }
        catch (JsonException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}

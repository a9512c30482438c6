using System.Text.Json;
using Engine;

/// <summary>
/// The saved-record singleton of one record type, stored under the type's simple name. The first use
/// reads the stored record (or makes a new one), registers it with <see cref="LocalDataController"/> and
/// writes it at once.
/// </summary>
public static class LocalData<T> where T : class, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (instance == null) Load();
            return instance!;
        }
    }

    /// <summary>Writes the record under its type name.</summary>
    public static void SaveData() => SavedData.Save(Instance, typeof(T).Name);

    private static void Load()
    {
        string name = typeof(T).Name;
        instance = ReadStored(name) ?? new T();
        LocalDataController.Register(name, instance, () => instance = null);
        try
        {
            SaveData();
        }
        catch (Exception e)
        {
            // The record stays usable for this run; the next save-all tries again.
            Log.Error($"Saved record \"{name}\" could not be written: {e.Message}");
        }
    }

    private static T? ReadStored(string name)
    {
        var (envelope, problem, text) = SavedData.Read(name);
        if (problem != null)
        {
            Reject(name, text!, problem, "the record starts from defaults");
            return null;
        }
        if (envelope == null) return null;
        string json;
        try
        {
            json = envelope.decryptedData;
        }
        catch (FormatException e)
        {
            Reject(name, CoreHooks.Preferences().GetString(name), $"passed its check but its data could not be decoded ({e.Message})", "the record starts from defaults");
            return null;
        }
        var record = JsonText.ReadRecordKeepingReadable(json, typeof(T), out var unreadable) as T;
        if (record == null)
        {
            Reject(name, json, $"holds no {name} object", "the record starts from defaults");
            return null;
        }
        if (unreadable.Count > 0)
        {
            Reject(name, json, $"has values that could not be read in {string.Join(", ", unreadable)}", "those fields start from defaults and the rest is kept");
        }
        KeepDefaultsForNulls(record);
        return record;
    }

    /// <summary>Keeps a copy of rejected stored data and says in one line what was found, where the copy is and what the game does.</summary>
    private static void Reject(string name, string text, string problem, string outcome)
    {
        string? aside = CoreHooks.Preferences().KeepAside(name, text);
        string where = aside != null ? $"a copy is kept at {aside}" : "no copy could be made";
        Log.Error($"Saved record \"{name}\" {problem}; {where}; {outcome}.");
    }

    /// <summary>
    /// A stored null in a text or list field keeps that field's default, so code reading the record never meets
    /// a missing list or name (the record's fields are never null when it is made fresh).
    /// </summary>
    private static void KeepDefaultsForNulls(T record)
    {
        T? defaults = null;
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType || field.GetValue(record) != null) continue;
            defaults ??= new T();
            field.SetValue(record, field.GetValue(defaults));
        }
    }
}

/// <summary>Every record that <see cref="LocalData{T}"/> has loaded or created in this run, in order of first use.</summary>
public static class LocalDataController
{
    public static readonly OrderedDictionary<string, object> Datas = new(StringComparer.Ordinal);

    private static readonly List<Action> Forgetters = new();

    // A new engine run starts with no loaded records.
    static LocalDataController() => EngineStatics.Register(ResetForTests);

    internal static void Register(string name, object record, Action forget)
    {
        Datas[name] = record;
        Forgetters.Add(forget);
    }

    /// <summary>
    /// Writes every registered record from its current state, flushing after each. A record that fails to
    /// write is logged and the others are still written.
    /// </summary>
    public static void SaveAllData()
    {
        foreach (var (name, record) in Datas.ToArray())
        {
            string key = record.GetType().Name;
            try
            {
                SavedData.Save(record, key);
            }
            catch (Exception e)
            {
                Log.Error($"Saved record \"{key}\" could not be written: {e.Message}");
            }
        }
    }

    /// <summary>Forgets every loaded record, as at the start of a new run.</summary>
    internal static void ResetForTests()
    {
        foreach (var forget in Forgetters) forget();
        Forgetters.Clear();
        Datas.Clear();
    }
}

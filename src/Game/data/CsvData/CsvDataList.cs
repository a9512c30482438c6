using System.Reflection;

namespace CsvData;

/// <summary>
/// The shared body of every keyed data table: loads the table's comma-separated text from the packaged
/// resources ("WorkResources/child/Data/" + the record type's name), parses it, keys the records by their
/// <c>KEY</c> or <c>ID</c> field in row order and numbers their <c>INDEX</c> 0, 1, 2, ...
/// Each table class derives from it, so <c>LocalizitionDataList.LoadData(...)</c> and the other members
/// are reached through the table's own name; the state is per table (per record type).
/// </summary>
public abstract class CsvDataList<TKey, T> where TKey : notnull where T : class, new()
{
    private const string PathPrefix = "Assets/WorkResources/child/Data/";

    private static readonly FieldInfo KeyField = FindKeyField();
    private static readonly FieldInfo IndexField = typeof(T).GetField("INDEX")
        ?? throw new InvalidOperationException(typeof(T).Name + " has no INDEX field.");

    private static OrderedDictionary<TKey, T>? _datas;

    // Each run starts with the table unloaded, as a fresh process would.
    static CsvDataList() => Engine.EngineStatics.Register(() => _datas = null);

    private protected CsvDataList()
    {
    }

    /// <summary>The resource path of the table's text.</summary>
    public static string ResourcePath { get; } = (PathPrefix + typeof(T).Name).Replace("Assets/", "");

    /// <summary>The records by key; loads the table first when it is not loaded yet.</summary>
    public static IReadOnlyDictionary<TKey, T> Datas
    {
        get
        {
            if (_datas == null) LoadData(null);
            return _datas!;
        }
    }

    /// <summary>
    /// Loads (or reloads) the table, then calls <paramref name="callBack"/> when given. A missing text, a key
    /// given twice or a record without key fails the load; the table then keeps what it had and the
    /// callback is not called.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is missing, has no header, or its keys are not unique.</exception>
    public static void LoadData(Action? callBack = null)
    {
        string text = DataHooks.LoadText(ResourcePath)
            ?? throw new InvalidDataException("Data table not found: " + ResourcePath);
        var records = CSV.Parse<T>(text, 0);
        var map = new OrderedDictionary<TKey, T>(records.Count);
        foreach (var record in records)
        {
            if (KeyField.GetValue(record) is not TKey key)
                throw new InvalidDataException($"Data table {ResourcePath} has a record without {KeyField.Name}.");
            if (!map.TryAdd(key, record))
                throw new InvalidDataException($"Data table {ResourcePath} has the {KeyField.Name} {key} twice.");
        }
        _datas = map;
        int index = 0;
        foreach (var record in map.Values) IndexField.SetValue(record, index++);
        callBack?.Invoke();
    }

    /// <summary>The record with <paramref name="key"/>, or null. Does not load the table.</summary>
    public static T? GetData(TKey key) =>
        _datas != null && _datas.TryGetValue(key, out var record) ? record : null;

    /// <summary>A new list of all records in <c>INDEX</c> order; loads the table first when needed.</summary>
    public static List<T> GetList() => new(Datas.Values);

    /// <summary>Forgets the loaded table (tests).</summary>
    internal static void Unload() => _datas = null;

    private static FieldInfo FindKeyField()
    {
        var field = typeof(T).GetField(typeof(TKey) == typeof(string) ? "KEY" : "ID");
        if (field == null || field.FieldType != typeof(TKey))
            throw new InvalidOperationException(typeof(T).Name + " has no key field of type " + typeof(TKey).Name + ".");
        return field;
    }
}

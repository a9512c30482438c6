using System.Globalization;

/// <summary>
/// Column-wise reading of a plain comma-separated text: no quoting, every comma splits. Kept for tables
/// that are read by column name and row id rather than into records.
/// </summary>
public static class CSVHelper
{
    /// <summary>
    /// Maps each name of the first line (carriage returns removed) to the list of its column's cells in
    /// line order. Equal names share one list; data cells keep any carriage return.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">A line has more cells than the first one.</exception>
    public static Dictionary<string, List<string>> ReadToDic(IReadOnlyList<string> lines)
    {
        var dic = new Dictionary<string, List<string>>();
        if (lines.Count == 0) return dic;
        string[] names = lines[0].Split(',');
        for (int j = 0; j < names.Length; j++) names[j] = names[j].Replace("\r", "");
        for (int i = 1; i < lines.Count; i++)
        {
            string[] cells = lines[i].Split(',');
            for (int j = 0; j < cells.Length; j++)
            {
                string name = names[j];
                if (!dic.TryGetValue(name, out var column)) dic[name] = column = new List<string>();
                column.Add(cells[j]);
            }
        }
        return dic;
    }

    /// <summary>0 for an empty text, else the text read as a float and cut toward zero.</summary>
    public static int GetInt(string? dText) =>
        string.IsNullOrEmpty(dText) ? 0 : (int)float.Parse(dText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static string GetString(string? dText) => string.IsNullOrEmpty(dText) ? string.Empty : dText;

    public static float GetFloat(string? dText) =>
        string.IsNullOrEmpty(dText) ? 0f : float.Parse(dText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>False for an empty text, else "true" or "false" in any case; other text fails.</summary>
    public static bool GetBool(string? dText) => !string.IsNullOrEmpty(dText) && bool.Parse(dText.ToLowerInvariant());

    /// <summary>The short C# name of a few run-time type names; others unchanged.</summary>
    public static string GetTypeName(string type) => type switch
    {
        "Int32" => "int",
        "String" => "string",
        "Single" => "float",
        "Boolean" => "bool",
        _ => type,
    };
}

/// <summary>A table read by columns: values found by row id in an id column.</summary>
public sealed class CsvReader
{
    public readonly Dictionary<string, List<string>> dic;

    public CsvReader(string source)
    {
        dic = CSVHelper.ReadToDic(source.Split('\n'));
    }

    /// <summary>The cell of column <paramref name="key"/> in the first row whose <paramref name="idkey"/> cell equals <paramref name="id"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No row has that id.</exception>
    public string getString(string? id, string key, string idkey)
    {
        int index = dic[idkey].IndexOf(id ?? string.Empty);
        return dic[key][index];
    }

    public int getInt(string? id, string key, string idkey) => CSVHelper.GetInt(getString(id, key, idkey));
    public bool getBool(string? id, string key, string idkey) => CSVHelper.GetBool(getString(id, key, idkey));
    public float getFloat(string? id, string key, string idkey) => CSVHelper.GetFloat(getString(id, key, idkey));
    public int getCount(string idkey) => dic[idkey].Count;
    public List<string> getIDs(string idkey) => dic[idkey];
}

/// <summary>An empty base class for table records.</summary>
public class CSVDataBase
{
}

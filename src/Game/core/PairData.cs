using System.Globalization;

/// <summary>Two values parsed from text around a separator.</summary>
public class PairData<T, U>
{
    private T _first;
    private U _second;

    /// <summary>An empty pair, for the saved-record reader (which fills <see cref="valueX"/> and <see cref="valueY"/>).</summary>
    public PairData() : this(default!, default!) { }

    public PairData(T first, U second)
    {
        _first = first;
        _second = second;
    }

    public T valueX { get => _first; set => _first = value; }
    public U valueY { get => _second; set => _second = value; }

    public T getFirst() => _first;
    public U getSecond() => _second;

    /// <summary>
    /// The pair from text with exactly one separator (two parts, empty parts count); null otherwise. A part
    /// that cannot be converted raises the conversion's error.
    /// </summary>
    public static PairData<T, U>? Parse(string? text, string memberBreak)
    {
        if (string.IsNullOrEmpty(text)) return null;
        return FromParts(text.Split(memberBreak));
    }

    /// <summary>Every group (split at groupBreak) that gives exactly two parts, converted, in order.</summary>
    public static List<PairData<T, U>> ParseDatas(string? text, string groupBreak, string memberBreak)
    {
        var list = new List<PairData<T, U>>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var group in text.Split(groupBreak))
        {
            var pair = FromParts(group.Split(memberBreak));
            if (pair != null) list.Add(pair);
        }
        return list;
    }

    private static PairData<T, U>? FromParts(string[] parts) =>
        parts.Length == 2 ? new PairData<T, U>(TextConvert.To<T>(parts[0]), TextConvert.To<U>(parts[1])) : null;
}

/// <summary>A condition: left operand, operator, right operand.</summary>
public class PairOptData<T, U>
{
    /// <summary>Operators in search order: the first one found in a text is used, so "&gt;=" wins over "&gt;".</summary>
    public static readonly List<string> operators = new() { ">=", "<=", "==", "!=", "=<", "=>", ">", "<", "^", "|", "&", "=" };

    private T _first;
    private string _operator;
    private U _second;

    public PairOptData(T first, string op, U second)
    {
        _first = first;
        _operator = op;
        _second = second;
    }

    public T ValueX { get => _first; set => _first = value; }
    public string Operator { get => _operator; set => _operator = value; }
    public U ValueY { get => _second; set => _second = value; }

    public T GetFirst() => _first;
    public string GetOperator() => _operator;
    public U GetSecond() => _second;

    /// <summary>Splits at the first operator (in search order) found in the text; null when there is none.</summary>
    public static PairOptData<T, U>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        foreach (var op in operators)
        {
            int at = text.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            string left = text[..at].Trim();
            string right = text[(at + op.Length)..].Trim();
            return new PairOptData<T, U>(TextConvert.To<T>(left), op, TextConvert.To<U>(right));
        }
        return null;
    }

    /// <summary>Each non-empty group (split at groupBreak) that parses, in order.</summary>
    public static List<PairOptData<T, U>> ParseOptDatas(string? text, string groupBreak)
    {
        var list = new List<PairOptData<T, U>>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split(groupBreak, StringSplitOptions.RemoveEmptyEntries))
        {
            var data = Parse(part);
            if (data != null) list.Add(data);
        }
        return list;
    }
}

/// <summary>General conversion of text to a value of a type, in the current culture.</summary>
internal static class TextConvert
{
    public static T To<T>(string text)
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        object value = type.IsEnum
            ? Enum.Parse(type, text, ignoreCase: false)
            : Convert.ChangeType(text, type, CultureInfo.CurrentCulture);
        return (T)value;
    }
}

/// <summary>A weighted random choice over items added with integer weights.</summary>
public class WeightRandom<T>
{
    public sealed class Entry
    {
        /// <summary>The cumulative weight up to and including this entry.</summary>
        public int weight;
        public T item;

        public Entry(int weight, T item)
        {
            this.weight = weight;
            this.item = item;
        }
    }

    public int weightTotal;
    public readonly List<Entry> entries = new();

    public void AddEntry(T item, int weight)
    {
        weightTotal += weight;
        entries.Add(new Entry(weightTotal, item));
    }

    /// <summary>Replaces the entries with the pairs (item, weight); true when there is at least one.</summary>
    public bool InitData(List<PairData<T, int>> data)
    {
        entries.Clear();
        weightTotal = 0;
        foreach (var pair in data) AddEntry(pair.getFirst(), pair.getSecond());
        return entries.Count > 0;
    }

    /// <summary>Each item with probability weight / weightTotal; the default value when nothing can be chosen.</summary>
    public T? GetRandom() => Pick(weightTotal > 0 ? Random.Shared.Next(0, weightTotal) : 0);

    /// <summary>The item of the first entry whose cumulative weight is greater than the roll.</summary>
    internal T? Pick(int roll)
    {
        foreach (var e in entries)
        {
            if (e.weight > roll) return e.item;
        }
        return default;
    }
}

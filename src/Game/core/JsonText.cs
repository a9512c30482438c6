using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Compact JSON writing with the least escaping JSON allows: inside strings only the quote, the backslash,
/// control characters and unpaired surrogates are escaped; every other character ("我" among them, and
/// characters outside the basic plane) is written as it is.
/// </summary>
internal static class JsonText
{
    /// <summary>Options for saved records: public fields are members, lists are replaced on read.</summary>
    public static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PreferredObjectCreationHandling = System.Text.Json.Serialization.JsonObjectCreationHandling.Replace,
    };

    /// <summary>The record's members (public fields in declaration order) as one compact JSON object.</summary>
    public static string WriteRecord(object record)
    {
        var node = JsonSerializer.SerializeToNode(record, record.GetType(), RecordOptions);
        var sb = new StringBuilder(256);
        WriteNode(sb, node);
        return sb.ToString();
    }

    /// <summary>Reads a record's JSON text into a new object of the type; null when the text is the JSON null.</summary>
    public static object? ReadRecord(string json, Type type) => JsonSerializer.Deserialize(json, type, RecordOptions);

    /// <summary>
    /// <see cref="ReadRecord"/>, except that when some members hold values of the wrong type, every member that
    /// can be read is still read and the others keep the new object's defaults; their names are listed in
    /// <paramref name="unreadable"/>. Null when the text is not a JSON object at all.
    /// </summary>
    public static object? ReadRecordKeepingReadable(string json, Type type, out List<string> unreadable)
    {
        unreadable = new List<string>();
        try
        {
            return ReadRecord(json, type);
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
        }
        JsonObject? obj;
        try
        {
            obj = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (obj == null) return null;
        var record = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!obj.TryGetPropertyValue(field.Name, out var node)) continue;
            try
            {
                field.SetValue(record, node == null ? null : node.Deserialize(field.FieldType, RecordOptions));
            }
            catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                unreadable.Add(field.Name);
            }
        }
        return record;
    }

    public static void WriteNode(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject obj:
                sb.Append('{');
                bool first = true;
                foreach (var (name, value) in obj)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    AppendString(sb, name);
                    sb.Append(':');
                    WriteNode(sb, value);
                }
                sb.Append('}');
                break;
            case JsonArray arr:
                sb.Append('[');
                for (int i = 0; i < arr.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteNode(sb, arr[i]);
                }
                sb.Append(']');
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                AppendString(sb, value.GetValue<string>());
                break;
            default:
                // Numbers, booleans: their JSON text never needs escaping.
                sb.Append(node.ToJsonString());
                break;
        }
    }

    public static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20)
                    {
                        AppendEscape(sb, c);
                    }
                    else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (char.IsSurrogate(c))
                    {
                        // An unpaired surrogate has no UTF-8 form; the escape keeps the text lossless.
                        AppendEscape(sb, c);
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        sb.Append('"');
    }

    private static void AppendEscape(StringBuilder sb, char c) =>
        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
}

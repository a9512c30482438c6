using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the preference file entry by entry, so that damage part-way (a file cut short, stray bytes) keeps every
/// entry that was complete before it. The file is one JSON object; each entry is an object with one of "i"
/// (integer), "f" (float) or "s" (text).
/// </summary>
internal static class PreferenceFileReader
{
    /// <summary>Adds the file's entries to <paramref name="values"/>; returns null when the whole file was sound, else what was wrong.</summary>
    public static string? Read(byte[] bytes, Dictionary<string, object> values, out int kept)
    {
        kept = 0;
        if (bytes.Length == 0) return "the file is empty";
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return $"it is not a JSON object but starts with {Describe(reader)}";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    problem ??= $"the entry \"{key}\" is not an object";
                    reader.Skip();
                    continue;
                }
                object? value = null;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string kind = reader.GetString()!;
                    reader.Read();
                    if (value == null) value = kind switch
                    {
                        "i" when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) => i,
                        "f" when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) => f,
                        "s" when reader.TokenType == JsonTokenType.String => reader.GetString() ?? string.Empty,
                        _ => null,
                    };
                    reader.Skip();
                }
                if (value == null) problem ??= $"the entry \"{key}\" holds no integer, float or text";
                else
                {
                    values[key] = value;
                    kept++;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return problem ?? "the file is not one JSON object";
            // Anything after the object's end is damage too.
            if (reader.Read()) return problem ?? $"bytes follow the end of the object at byte {reader.TokenStartIndex}";
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON after byte {reader.BytesConsumed}: {e.Message}";
        }
        return problem;
    }

    private static string Describe(Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.None => "nothing readable",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        _ => reader.TokenType.ToString(),
    };
}

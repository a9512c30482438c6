using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Vorlik.Toolkits;

/// <summary>
/// The toolkit's static utilities: component lookups, formatting, random picks, parsing, key/value tables and
/// JSON text, digests, XOR, and two preference-backed switches. Files and downloads, the server queue, device
/// queries, waits and text layout live in the other parts of this class.
/// </summary>
public static partial class Utils
{
    /// <summary>"@START@", "Stringmax" 105 times, "@END@": the sample text measured when none is given.</summary>
    public static readonly string stringTest = "@START@" + string.Concat(Enumerable.Repeat("Stringmax", 105)) + "@END@";

    // --- components and objects ------------------------------------------------------------------------

    /// <summary>The object's component of type T; when it has none, one is added and returned.</summary>
    public static T FindComponent<T>(SceneObject go) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>The T components of the object's descendants in depth-first order, leaving out the object's own.</summary>
    public static T[] GetChilds<T>(SceneObject obj, bool includeInactive) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var all = obj.GetComponentsInChildren<T>(includeInactive);
        var own = obj.GetComponents<T>();
        if (own.Length == 0) return all;
        var list = new List<T>(all.Length);
        foreach (var c in all)
        {
            if (Array.IndexOf(own, c) < 0) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>Loads the packaged resource over the next frame and hands it to onComplete: the asset when it is a T, else null.</summary>
    public static void GetResourceAsync<T>(string path, Action<T?>? onComplete) where T : class
    {
        var request = Engine.Resources.LoadAsync<T>(path);
        request.Completed += r => onComplete?.Invoke(r.Asset as T);
    }

    // --- formatting --------------------------------------------------------------------------------------

    /// <summary>Minutes and seconds, "mm:ss"; the minutes are not wrapped at 60 (3600 s give "60:00").</summary>
    public static string ToFormatTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    /// <summary>Hours, minutes and seconds, "hh:mm:ss".</summary>
    public static string ToFormattedTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    /// <summary>
    /// The decimal text padded with leading zeros to <paramref name="count"/> characters; a minus sign stays in
    /// front of the zeros ("-05" for -5 and 3). A longer text is returned unchanged.
    /// </summary>
    public static string ToFormatNumber(int value, int count)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (text.Length >= count) return text;
        return value < 0 ? "-" + text[1..].PadLeft(count - 1, '0') : text.PadLeft(count, '0');
    }

    // --- random picks ------------------------------------------------------------------------------------

    /// <summary>One of the non-empty parts between separators, chosen uniformly; null when there is none.</summary>
    public static string? GetRandomElement(string? source, string? separator)
    {
        if (string.IsNullOrEmpty(source) || string.IsNullOrEmpty(separator)) return null;
        var parts = source.Split(separator, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 0 ? null : parts[GameRandom.Range(0, parts.Length)];
    }

    /// <summary>One of the parts that are 32-bit integers, chosen uniformly; no value when there is none.</summary>
    public static int? GetRandomIntElement(string? source, string? separator)
    {
        if (string.IsNullOrEmpty(source) || string.IsNullOrEmpty(separator)) return null;
        var numbers = new List<int>();
        foreach (var part in source.Split(separator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.CurrentCulture, out int n)) numbers.Add(n);
        }
        return numbers.Count == 0 ? null : numbers[GameRandom.Range(0, numbers.Count)];
    }

    /// <summary><paramref name="count"/> elements from distinct positions, in random order; none for a count of 0 or below.</summary>
    public static List<T> GetRandomUniqueElements<T>(IList<T> sourceList, int count)
    {
        ArgumentNullException.ThrowIfNull(sourceList);
        if (count > sourceList.Count) throw new ArgumentException("获取的元素数量不能大于列表的总长度");
        var result = new List<T>();
        if (count <= 0) return result;
        var positions = new List<int>(sourceList.Count);
        for (int i = 0; i < sourceList.Count; i++) positions.Add(i);
        Shuffle(positions);
        for (int i = 0; i < count; i++) result.Add(sourceList[positions[i]]);
        return result;
    }

    /// <summary>Shuffles in place with a generator of its own, seeded from the clock.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var rng = new Random();
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle(List<int> list) => Shuffle<int>(list);

    /// <summary>Random lower-case letters with the first one upper-cased.</summary>
    public static string GenerateRandomName(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        const string letters = "abcdefghijklmnopqrstuvwxyz";
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(letters[GameRandom.Range(0, letters.Length)]);
        if (length > 0) sb[0] = char.ToUpperInvariant(sb[0]);
        return sb.ToString();
    }

    // --- positions ---------------------------------------------------------------------------------------

    /// <summary>A point of sourceParent's local space, given in targetParent's local space.</summary>
    public static Vector3 ConvertLocalPosition(Transform sourceParent, Vector3 sourceLocalPosition, Transform targetParent) =>
        targetParent.InverseTransformPoint(sourceParent.TransformPoint(sourceLocalPosition));

    /// <summary>
    /// A world position as a local point of the canvas's rectangle: projected to the screen by
    /// <paramref name="worldCamera"/>, then converted through the canvas's own camera (none for a screen overlay).
    /// </summary>
    public static Vector2 WorldToUGUIPosition(Canvas canvas, Camera worldCamera, Vector3 worldPosition)
    {
        var screen = worldCamera.WorldToScreenPoint(worldPosition);
        var camera = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform!, new Vector2(screen.X, screen.Y), camera, out var local);
        return local;
    }

    // --- parsing -----------------------------------------------------------------------------------------

    /// <summary>x, y, z from the first three parts between keys (empty parts kept, current culture); zero and false otherwise.</summary>
    public static bool TryParseVector3(string? str, out Vector3 vector3, string key)
    {
        vector3 = Vector3.Zero;
        if (str == null || string.IsNullOrEmpty(key)) return false;
        var parts = str.Split(key);
        if (parts.Length < 3) return false;
        var c = CultureInfo.CurrentCulture;
        if (!float.TryParse(parts[0], NumberStyles.Float, c, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, c, out float y)
            || !float.TryParse(parts[2], NumberStyles.Float, c, out float z))
        {
            return false;
        }
        vector3 = new Vector3(x, y, z);
        return true;
    }

    public static Vector3 ParseVector3(string? str, string key) => TryParseVector3(str, out var v, key) ? v : Vector3.Zero;

    /// <summary>"a.b.c" as a × 1000000 + b × 1000 + c; parts past the third are ignored; 0 when it is no such text.</summary>
    public static int ParseVersion(string? version)
    {
        if (version == null) return 0;
        var parts = version.Split('.');
        if (parts.Length < 3) return 0;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b)
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c))
        {
            return 0;
        }
        return a * 1000000 + b * 1000 + c;
    }

    /// <summary>The decimal digits of a non-negative integer, most significant first.</summary>
    public static List<int> ParseToList(int input)
    {
        if (input < 0) throw new ArgumentException("不支持负整数的解析。", nameof(input));
        var digits = new List<int>();
        foreach (char ch in input.ToString(CultureInfo.InvariantCulture)) digits.Add(ch - '0');
        return digits;
    }

    /// <summary>The integers of the object's first array-valued property in document order; empty without one.</summary>
    public static List<int> ParseJsonToList(string jsonString)
    {
        using var doc = JsonDocument.Parse(jsonString);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object, found {doc.RootElement.ValueKind}.");
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Array) continue;
            var list = new List<int>();
            foreach (var item in property.Value.EnumerateArray()) list.Add(item.GetInt32());
            return list;
        }
        return new List<int>();
    }

    // --- key/value tables and JSON text ---------------------------------------------------------------

    /// <summary>
    /// Key, value, key, value... as a table that enumerates in insertion order. Null or an odd count gives an
    /// empty table; a repeated key is logged and skipped.
    /// </summary>
    public static OrderedDictionary<object, object?> Hash(IList? args)
    {
        var table = new OrderedDictionary<object, object?>();
        if (args == null || args.Count % 2 != 0) return table;
        for (int i = 0; i < args.Count; i += 2)
        {
            var key = args[i];
            if (key == null) continue;
            if (!table.TryAdd(key, args[i + 1])) Log.Info(string.Format(CultureInfo.InvariantCulture, "存在重复键 '{0}'，该条目已跳过。", key));
        }
        return table;
    }

    /// <summary>The text-to-text entries of <see cref="Hash"/> as one JSON object.</summary>
    public static string ParamsToJson(IList? args) => IntegrationDic(TextPairs(Hash(args)));

    /// <summary>The entries whose key and value are both texts, in the table's order.</summary>
    internal static OrderedDictionary<string, string> TextPairs(OrderedDictionary<object, object?> table)
    {
        var pairs = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in table)
        {
            if (k is string key && v is string value) pairs.TryAdd(key, value);
        }
        return pairs;
    }

    /// <summary>A one-level JSON object without blanks: "key":"value" in map order; "{}" for an empty map.</summary>
    public static string IntegrationDic(IEnumerable<KeyValuePair<string, string>> dic)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in dic)
        {
            if (!first) sb.Append(',');
            first = false;
            JsonText.AppendString(sb, key);
            sb.Append(':');
            JsonText.AppendString(sb, value);
        }
        return sb.Append('}').ToString();
    }

    // --- digest and XOR ------------------------------------------------------------------------------------

    /// <summary>The MD5 digest of the text's UTF-8 bytes, 32 lower-case hex digits.</summary>
    public static string ComputeMD5Hash(string jsonText)
    {
        if (string.IsNullOrEmpty(jsonText)) throw new ArgumentException("JSON text cannot be null or empty", nameof(jsonText));
        return Utility.FileTools.GetMD5WithString(jsonText);
    }

    /// <summary>data[i] XOR the key's UTF-8 bytes, repeated; the key must not be empty. Obfuscation, not encryption.</summary>
    public static byte[] XORBytesWithKey(byte[] data, string key)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) result[i] = (byte)(data[i] ^ k[i % k.Length]);
        return result;
    }

    /// <summary>The Base64 text of <see cref="XORBytesWithKey"/> over the text's UTF-8 bytes.</summary>
    public static string XORStringWithKey(string data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("Key cannot be empty.", nameof(key));
        return Convert.ToBase64String(XORBytesWithKey(Encoding.UTF8.GetBytes(data), key));
    }

    // --- preference-backed properties ----------------------------------------------------------------------

    /// <summary>The app version of the first run, stored under "FirstVersion" when missing.</summary>
    public static string FirstVersion
    {
        get
        {
            if (!Prefs.HasKey("FirstVersion")) Prefs.SetString("FirstVersion", App.Version);
            return Prefs.GetString("FirstVersion");
        }
    }

    /// <summary>The toolkit's verbose switch, "verbose" (0 is stored on the first read when missing).</summary>
    public static bool Verbose
    {
        get
        {
            if (!Prefs.HasKey("verbose")) Prefs.SetInt("verbose", 0);
            return Prefs.GetInt("verbose") > 0;
        }
        set => Prefs.SetInt("verbose", value ? 1 : 0);
    }
}

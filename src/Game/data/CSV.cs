using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;

/// <summary>
/// Reads a comma-separated table (one header row of column names, then one record per line) into typed
/// records. Header names bind, trimmed and without regard to case, to the public instance fields of the
/// record type; each cell is converted to its field's type with the invariant culture.
/// </summary>
/// <remarks>
/// Cells are split by hand, not by a pattern engine. Cells start at the start of the line and after every
/// comma outside a quoted cell. An unquoted cell runs to the next comma; a quoted cell runs from after its
/// opening quote to the next quote that is not one of a doubled pair (a doubled quote stays two quote
/// characters), text between its closing quote and the next comma is dropped, and an unclosed quoted cell
/// runs to the end of the line.
/// <para>Three kinds of cell are read like all others here, rather than mangled: a quoted first cell keeps
/// its text, an unquoted cell that holds a quote is the text up to the next comma, quote included, and a
/// quoted cell whose text ends with a comma keeps its place without spilling into a further cell.</para>
/// <para>A leading byte-order mark (U+FEFF), as some editors write at the start of a UTF-8 file, is
/// dropped before the text is split, so it never ends up in the first header name.</para>
/// </remarks>
public sealed class CSV
{
    private const string ParseErrorFormat = "Csv Parse Error. Type:{0} Field:{1} Line:{2} Val:{3}";
    private const string ExtraCellError = "Csv Parse Error.";

    // The field types the converter knows, in the order it tests them.
    private static readonly Type typeOfString = typeof(string);
    private static readonly Type typeOfBool = typeof(bool);
    private static readonly Type typeOfInt = typeof(int);
    private static readonly Type typeOfFloat = typeof(float);
    private static readonly Type typeOfBigInteger = typeof(BigInteger);
    private static readonly Type typeOfDecimal = typeof(decimal);
    private static readonly Type typeOfColor = typeof(Color);
    private static readonly Type typeOfIntList = typeof(List<int>);

    private readonly List<string[]> _arrayData = new();

    /// <summary>Parses <paramref name="text"/> with row <paramref name="startLine"/> as the header.</summary>
    /// <exception cref="InvalidDataException">The text has no row at <paramref name="startLine"/>.</exception>
    public static List<T> Parse<T>(string text, int startLine) where T : new()
    {
        var csv = new CSV();
        csv.loadData(text);
        return csv.GetDataList<T>(startLine);
    }

    /// <summary>The rows split so far, in line order (cells untrimmed).</summary>
    public IReadOnlyList<string[]> Rows => _arrayData;

    /// <summary>Empties the rows and fills them with the lines of <paramref name="text"/>.</summary>
    public void loadData(string text)
    {
        _arrayData.Clear();
        if (string.IsNullOrEmpty(text)) return;
        int start = text[0] == '\uFEFF' ? 1 : 0;
        var cells = new List<string>();
        var cell = new StringBuilder();
        int pos = start;
        while (pos < text.Length)
        {
            int end = pos;
            while (end < text.Length && text[end] != '\n' && text[end] != '\r') end++;
            _arrayData.Add(SplitLine(text.AsSpan(pos, end - pos), cells, cell));
            if (end < text.Length && text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n') end++;
            pos = end + 1;
        }
    }

    /// <summary>Splits one line (without its break) into cells.</summary>
    internal static string[] SplitLine(ReadOnlySpan<char> line, List<string> cells, StringBuilder cell)
    {
        cells.Clear();
        int i = 0;
        while (true)
        {
            cell.Clear();
            if (i < line.Length && line[i] == '"')
            {
                i++;
                while (i < line.Length)
                {
                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            cell.Append("\"\"");
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    cell.Append(line[i++]);
                }
                // Whatever follows the closing quote up to the next comma is not part of the cell.
                while (i < line.Length && line[i] != ',') i++;
            }
            else
            {
                while (i < line.Length && line[i] != ',') cell.Append(line[i++]);
            }
            cells.Add(cell.ToString());
            if (i >= line.Length) break;
            i++; // the comma; a cell always follows it, empty at the end of the line
        }
        return cells.ToArray();
    }

    /// <summary>Builds one record per row after the header row <paramref name="startLine"/>, in row order.</summary>
    /// <exception cref="InvalidDataException">There is no row at <paramref name="startLine"/>.</exception>
    public List<T> GetDataList<T>(int startLine) where T : new()
    {
        if (startLine < 0 || startLine >= _arrayData.Count)
            throw new InvalidDataException($"Csv text has no header row at line {startLine + 1}.");

        string[] header = _arrayData[startLine];
        var names = new string[header.Length];
        for (int c = 0; c < header.Length; c++) names[c] = header[c].Trim().ToLowerInvariant();

        // Column index -> bound field. Fields go in declaration order; of two whose names differ only
        // in case, the later one takes the column.
        var bound = new FieldInfo?[header.Length];
        foreach (var field in PublicFields(typeof(T)))
        {
            int column = Array.IndexOf(names, field.Name.ToLowerInvariant());
            if (column >= 0) bound[column] = field;
        }

        var result = new List<T>(Math.Max(0, _arrayData.Count - startLine - 1));
        for (int row = startLine + 1; row < _arrayData.Count; row++)
        {
            string[] cells = _arrayData[row];
            var record = new T();
            object boxed = record; // one box, so that struct records would keep their values too
            for (int c = 0; c < cells.Length; c++)
            {
                if (c >= header.Length)
                {
                    // With no field bound to column 0 the field name is left out.
                    Log.Error(ExtraCellError + bound[0]?.Name + ":" + cells[0]);
                    continue;
                }
                var field = bound[c];
                if (field == null) continue;
                string value = cells[c].Trim();
                try
                {
                    field.SetValue(boxed, Convert(value, field.FieldType));
                }
                catch (Exception)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, ParseErrorFormat, typeof(T).Name, field.Name, row + 1, value));
                }
            }
            result.Add((T)boxed);
        }
        return result;
    }

    private static IEnumerable<FieldInfo> PublicFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);

    /// <summary>Converts one trimmed cell to a field type; throws on a cell that does not read.</summary>
    internal static object? Convert(string value, Type type)
    {
        var inv = CultureInfo.InvariantCulture;
        bool empty = value.Length == 0;
        if (type == typeOfString) return value;
        if (type == typeOfBool) return value == "1" || value == "true";
        if (type == typeOfInt) return empty ? 0 : int.Parse(value, NumberStyles.Integer, inv);
        if (type == typeOfFloat) return empty ? 0f : (float)double.Parse(value, NumberStyles.Any, inv);
        if (type == typeOfBigInteger) return empty ? BigInteger.Zero : BigInteger.Parse(value, NumberStyles.Any, inv);
        if (type == typeOfDecimal) return empty ? 0m : decimal.Parse(value, NumberStyles.Any, inv);
        if (type == typeOfColor) return ParseColor(value);
        if (type == typeOfIntList) return ParseIntList(value);
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    /// <summary>"#RRGGBBAA..." (more than 8 characters) gives the colour; anything else opaque black.</summary>
    private static Color ParseColor(string value)
    {
        if (!value.StartsWith('#') || value.Length <= 8) return Color.Black;
        return new Color(HexByte(value, 1) / 255f, HexByte(value, 3) / 255f, HexByte(value, 5) / 255f, HexByte(value, 7) / 255f);
    }

    private static int HexByte(string value, int at) =>
        int.Parse(value.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>Every comma-separated piece as an integer; a piece that does not read gives 0.</summary>
    private static List<int> ParseIntList(string value)
    {
        var list = new List<int>();
        if (value.Length == 0) return list;
        foreach (var piece in value.Split(','))
            list.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);
        return list;
    }
}

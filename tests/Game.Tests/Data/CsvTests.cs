/*
 * Pins down the CSV parser at two levels. The Rows helper looks at the raw split into lines and
 * cells, while CSV.Parse goes on to match header names to the public fields of a record class and
 * convert each cell by the field's type. Most tests parse a one-record text and read back a single
 * field. Tests that concern errors also open a LogCapture before parsing, because a bad cell is
 * logged and the record kept, whereas a missing header throws.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Data;

public class CsvTests
{
    /// <summary>
    /// Each field type leads to a different conversion, with Uri standing for a type that has none.
    /// The class name is part of the expected log text (`Type:Row`), so renaming it breaks those
    /// tests.
    /// </summary>
    public sealed class Row
    {
        public string? KEY;
        public int Num;
        public float F;
        public bool B;
        public Color C;
        public List<int>? L;
        public BigInteger Big;
        public decimal Dec;
        public Uri? Other;
    }

    /// <summary>
    /// Declaration order matters: the later of the two fields receives the column.
    /// </summary>
    public sealed class CaseClash
    {
        public string? name;
        public string? NAME;
    }

    /// <summary>
    /// Stops before header matching and conversion, so cells appear here untrimmed.
    /// </summary>
    private static string[][] Rows(string text)
    {
        var csv = new CSV();
        csv.loadData(text);
        return csv.Rows.ToArray();
    }

    /// <summary>
    /// A quote opens a quoted cell only at the cell's start, so `b"c` stays as it is. Doubled
    /// quotes inside a quoted cell stay doubled, text between the closing quote and the next comma
    /// is dropped (`"ab"c` gives `ab`), and an unclosed quote runs to the end. A full-width comma
    /// does not separate cells.
    /// </summary>
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("k,\"a, b\",c", new[] { "k", "a, b", "c" })]
    [InlineData("k,\"say \"\"hi\"\"\",x", new[] { "k", "say \"\"hi\"\"", "x" })]
    [InlineData("x,\"ab\"c,d", new[] { "x", "ab", "d" })]
    [InlineData("a,b,", new[] { "a", "b", "" })]
    [InlineData(",a", new[] { "", "a" })]
    [InlineData(",", new[] { "", "" })]
    [InlineData(" a , b ", new[] { " a ", " b " })]
    [InlineData("k,\"a,b", new[] { "k", "a,b" })]
    [InlineData("k,\"\",v", new[] { "k", "", "v" })]
    [InlineData("k,\"中文，逗号\",v", new[] { "k", "中文，逗号", "v" })]
    // The three cell kinds a pattern-based split would mangle are read like all others.
    [InlineData("\"q,1\",b", new[] { "q,1", "b" })]
    [InlineData("a,b\"c,d", new[] { "a", "b\"c", "d" })]
    [InlineData("k,\"a,\",b", new[] { "k", "a,", "b" })]
    public void Cells_are_split_by_the_quoting_rules(string line, string[] expected)
    {
        var rows = Rows(line);
        Assert.Single(rows);
        Assert.Equal(expected, rows[0]);
    }

    /// <summary>
    /// CR, LF and CRLF each count as one break. `h\n\n` gives two rows, `h` and an empty one,
    /// because the final break ends the empty line without starting another.
    /// </summary>
    [Theory]
    [InlineData("h\na\nb", 3)]
    [InlineData("h\r\na\rb\n", 3)]
    [InlineData("h\r\n\r\nb\r\n", 3)]
    [InlineData("h\n\n", 2)]
    [InlineData("\n", 1)]
    [InlineData("", 0)]
    public void Lines_end_at_any_break_and_a_final_break_adds_none(string text, int rows)
    {
        var split = Rows(text);
        Assert.Equal(rows, split.Length);
        Assert.All(split, r => Assert.DoesNotContain(r, c => c.Contains('\r') || c.Contains('\n')));
    }

    [Fact]
    public void An_empty_line_is_a_row_of_one_empty_cell_and_still_a_record()
    {
        Assert.Equal(new[] { "" }, Rows("h\n\nx")[1]);
        var list = CSV.Parse<Row>("KEY,Num\n\nk,4", 0);
        Assert.Equal(2, list.Count);
        Assert.Equal("", list[0].KEY);
        Assert.Equal(0, list[0].Num);
        Assert.Equal("k", list[1].KEY);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped()
    {
        // If the mark stayed, the first header name would be U+FEFF followed by KEY and would
        // match no field.
        var list = CSV.Parse<Row>("\uFEFFKEY,Num\r\nk,3\r\n", 0);
        Assert.Equal("k", Assert.Single(list).KEY);
        Assert.Equal(3, list[0].Num);
    }

    [Fact]
    public void Header_names_bind_trimmed_and_ignoring_case_first_column_wins()
    {
        // Both NUM and num match the field Num; the first column supplies 1 and the 2 is ignored.
        // The unknown column is skipped.
        var list = CSV.Parse<Row>(" Key ,NUM,num,unknown\n k ,1,2,zz", 0);
        var row = Assert.Single(list);
        Assert.Equal("k", row.KEY); // cells are trimmed before conversion
        Assert.Equal(1, row.Num);
        Assert.Equal(0f, row.F); // no column: default
        Assert.Null(row.L);
    }

    [Fact]
    public void Of_two_fields_equal_ignoring_case_the_later_takes_the_column()
    {
        var row = Assert.Single(CSV.Parse<CaseClash>("Name\nx", 0));
        Assert.Null(row.name);
        Assert.Equal("x", row.NAME);
    }

    [Fact]
    public void Rows_keep_text_order_and_short_rows_keep_defaults()
    {
        // Row `b` has one cell, so Num and B are not assigned and stay 0 and false.
        var list = CSV.Parse<Row>("KEY,Num,B\na,1,1\nb\nc,3", 0);
        Assert.Equal(new[] { "a", "b", "c" }, list.Select(r => r.KEY));
        Assert.Equal(new[] { 1, 0, 3 }, list.Select(r => r.Num));
        Assert.Equal(new[] { true, false, false }, list.Select(r => r.B));
    }

    /// <summary>
    /// Matching is case-sensitive after trimming, which is why `True` is false. Other text counts
    /// as false without an error being logged.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData(" true ", true)]
    [InlineData("True", false)]
    [InlineData("yes", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void Booleans_are_true_only_for_1_and_true(string cell, bool expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, Assert.Single(CSV.Parse<Row>("B\n" + cell + "\n", 0)).B);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The quotes keep `1,5` in one cell, where the invariant culture takes the comma as a group
    /// separator and gives 15. Parentheses and a trailing minus both negate, and ¤ is the invariant
    /// currency sign.
    /// </summary>
    [Theory]
    [InlineData("\"1,5\"", 15f)]
    [InlineData("(2)", -2f)]
    [InlineData("1e3", 1000f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("2-", -2f)]
    [InlineData("¤3.25", 3.25f)]
    [InlineData("", 0f)]
    public void Floats_read_leniently_with_the_invariant_culture(string cell, float expected)
    {
        // German swaps the roles of comma and point, so a read that used the current culture would
        // give 1.5 for `1,5`.
        using var culture = new CultureScope("de-DE");
        using var log = new LogCapture();
        Assert.Equal(expected, Assert.Single(CSV.Parse<Row>("KEY,F\nk," + cell, 0)).F);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Unbounded_integers_and_decimals_read_with_the_invariant_culture()
    {
        using var culture = new CultureScope("de-DE");
        var row = Assert.Single(CSV.Parse<Row>("Big,Dec\n\"123,456,789,012,345,678,901\",\"1,234.5\"", 0));
        Assert.Equal(BigInteger.Parse("123456789012345678901"), row.Big);
        Assert.Equal(1234.5m, row.Dec);
        // The lone comma makes two empty cells, which convert to zero.
        var empty = Assert.Single(CSV.Parse<Row>("Big,Dec\n,", 0));
        Assert.Equal(BigInteger.Zero, empty.Big);
        Assert.Equal(0m, empty.Dec);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData(" -7 ", -7)]
    [InlineData("+7", 7)]
    [InlineData("", 0)]
    public void Integers_are_plain_decimal_numbers(string cell, int expected)
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, Assert.Single(CSV.Parse<Row>("KEY,Num\nk," + cell, 0)).Num);
    }

    /// <summary>
    /// Integers are stricter than floats: trailing letters, a decimal point and group separators
    /// are refused, and 99999999999 exceeds the int range.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("\"1,000\"")]
    [InlineData("99999999999")]
    public void A_bad_integer_logs_type_field_line_and_value_and_keeps_the_default(string cell)
    {
        using var log = new LogCapture();
        var list = CSV.Parse<Row>("KEY,Num\nfirst,1\nk," + cell + ",\n", 0);
        Assert.Equal(0, list[1].Num);
        Assert.Equal("k", list[1].KEY);
        // The logged value is the cell after unquoting, so the test's quotes must go before
        // comparing.
        string value = cell.Trim('"');
        Assert.Equal(new[] { $"Csv Parse Error. Type:Row Field:Num Line:3 Val:{value}" }, log.Errors.Where(e => e.Contains("Type:")));
    }

    [Fact]
    public void Cells_beyond_the_header_are_logged_each_and_the_row_is_kept()
    {
        // Two surplus cells, x and y, give two identical messages. Each names the field of column
        // 0 and the row's first cell, still untrimmed, not the surplus cell itself.
        using var log = new LogCapture();
        var row = Assert.Single(CSV.Parse<Row>("KEY,Num\n k ,5,x,y", 0));
        Assert.Equal("k", row.KEY);
        Assert.Equal(5, row.Num);
        Assert.Equal(new[] { "Csv Parse Error.KEY: k ", "Csv Parse Error.KEY: k " }, log.Errors);
    }

    [Fact]
    public void Cells_beyond_the_header_without_a_column_0_field_name_no_field()
    {
        using var log = new LogCapture();
        // Header `x` matches no field, so the name before the colon is empty.
        Assert.Single(CSV.Parse<Row>("x,Num\na,5,extra", 0));
        Assert.Equal(new[] { "Csv Parse Error.:a" }, log.Errors);
    }

    /// <summary>
    /// A hash and four hexadecimal pairs make nine characters: `#FF000080` has alpha 0x80, or
    /// 128/255. Characters after the ninth are ignored. Text that is too short or lacks the hash
    /// gives opaque black.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("#00FF00FFzz", 0f, 1f, 0f, 1f)]
    [InlineData("#FF0000", 0f, 0f, 0f, 1f)]
    [InlineData("FF00008080", 0f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    public void Colours_need_a_hash_and_more_than_eight_characters(string cell, float r, float g, float b, float a)
    {
        var c = Assert.Single(CSV.Parse<Row>("C\n" + cell + "\n", 0)).C;
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Fact]
    public void A_colour_with_a_pair_that_is_not_hexadecimal_is_a_conversion_error()
    {
        // This cell passes the hash and length test and fails only at the pair `GG`, so the field
        // keeps its default instead of turning opaque black.
        using var log = new LogCapture();
        Assert.Equal(default, Assert.Single(CSV.Parse<Row>("C\n#GG000080", 0)).C);
        Assert.Equal(new[] { "Csv Parse Error. Type:Row Field:C Line:2 Val:#GG000080" }, log.Errors);
    }

    /// <summary>
    /// A bad piece becomes 0 rather than vanishing, so later numbers keep their positions. An empty
    /// cell gives an empty list, unlike a missing column, which leaves the field null.
    /// </summary>
    [Theory]
    [InlineData("\"1,x,3\"", new[] { 1, 0, 3 })]
    [InlineData("\" 4 , 5 \"", new[] { 4, 5 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("", new int[0])]
    public void Integer_lists_split_at_commas_and_bad_pieces_give_0(string cell, int[] expected)
    {
        Assert.Equal(expected, Assert.Single(CSV.Parse<Row>("L\n" + cell + "\n", 0)).L);
    }

    [Fact]
    public void Fields_of_other_types_get_no_value()
    {
        using var log = new LogCapture();
        Assert.Null(Assert.Single(CSV.Parse<Row>("Other\nhttp://x", 0)).Other);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_header_can_start_later_and_a_missing_header_fails()
    {
        // The second argument is the zero-based row of the header, and rows before it are skipped.
        // `KEY\nk` has rows 0 and 1 only, so asking for row 2 throws, as does row 0 of an empty
        // text.
        var list = CSV.Parse<Row>("ignored line\nKEY\nk", 1);
        Assert.Equal("k", Assert.Single(list).KEY);
        Assert.Throws<InvalidDataException>(() => CSV.Parse<Row>("", 0));
        Assert.Throws<InvalidDataException>(() => CSV.Parse<Row>("KEY\nk", 2));
    }
}

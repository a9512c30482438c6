/*
 * Exercises three ways of getting at text data: column lookup by header name, row lookup by id,
 * and a loader that turns bytes into a string. The loader tests reach files and resources through
 * the static delegates on DataHooks, so each test points those at a temporary folder or a lambda,
 * runs a load, then inspects the result through a small probe subclass. The constructor installs
 * the folder hook and Dispose resets the hooks, since static state would otherwise leak into the
 * next test.
 */
using System.Text;
using CsvData;

namespace Game.Tests.Data;

public sealed class ColumnReaderAndLoaderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so leftovers or parallel runs cannot
    /// supply a file by accident.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "loader-tests-" + Guid.NewGuid().ToString("N"));

    public ColumnReaderAndLoaderTests()
    {
        Directory.CreateDirectory(folder);
        DataHooks.PersistentDataPath = () => folder;
    }

    public void Dispose()
    {
        DataHooks.Reset();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Columns_are_read_by_name_without_quoting()
    {
        // Quotes have no meaning here: the second line splits into `1`, `"a` and `b"` plus the
        // carriage return, one cell for each of the three header columns. The header loses its
        // carriage return, the cells keep theirs.
        var dic = CSVHelper.ReadToDic(new[] { "id,name,id\r", "1,\"a,b\"\r", "2,c,x\r" });
        Assert.Equal(new[] { "id", "name" }, dic.Keys);
        Assert.Equal(new[] { "1", "b\"\r", "2", "x\r" }, dic["id"]); // equal names share one list
        Assert.Equal(new[] { "\"a", "c" }, dic["name"]);
        Assert.Throws<IndexOutOfRangeException>(() => CSVHelper.ReadToDic(new[] { "a", "1,2" }));
    }

    [Fact]
    public void The_column_reader_finds_values_by_row_id()
    {
        // The first data row has an empty id, which a null id also finds. `12.9` read as an
        // integer is cut to 12, not rounded.
        var r = new CsvReader("id,hp,speed,alive\n,0,0,\nfox,12.9,1.5,TRUE\nowl,,,false");
        Assert.Equal("12.9", r.getString("fox", "hp", "id"));
        Assert.Equal(12, r.getInt("fox", "hp", "id"));
        Assert.Equal(1.5f, r.getFloat("fox", "speed", "id"));
        Assert.True(r.getBool("fox", "alive", "id"));
        Assert.False(r.getBool("owl", "alive", "id"));
        Assert.Equal(0, r.getInt("owl", "hp", "id"));
        Assert.Equal("0", r.getString(null, "hp", "id")); // null finds the empty id
        Assert.Equal(3, r.getCount("id"));
        Assert.Equal(new[] { "", "fox", "owl" }, r.getIDs("id"));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.getString("cat", "hp", "id"));
        Assert.Throws<FormatException>(() => CSVHelper.GetBool("yes"));
    }

    [Theory]
    [InlineData("Int32", "int")]
    [InlineData("String", "string")]
    [InlineData("Single", "float")]
    [InlineData("Boolean", "bool")]
    [InlineData("Double", "Double")]
    public void Type_names_are_shortened(string type, string expected) => Assert.Equal(expected, CSVHelper.GetTypeName(type));

    private sealed class ProbeLoader(string encoding) : TextLoader(encoding)
    {
        public string Filename => _filename;
        public long Length => _filelength;
    }

    /// <summary>
    /// In the last case the bytes FE FF are a big-endian UTF-16 mark that overrides the named
    /// utf-8, so 00 68 00 69 gives "hi". Length still counts the mark, six bytes in all. An empty
    /// or unknown encoding name does not fail the load.
    /// </summary>
    [Theory]
    [InlineData("utf-16", new byte[] { 0x68, 0, 0x69, 0 }, "hi")]
    [InlineData("utf-8", new byte[] { 0xE8, 0x9B, 0x87 }, "蛇")]
    [InlineData("", new byte[] { 0x68, 0x69 }, "hi")]
    [InlineData("no-such-encoding", new byte[] { 0x68, 0x69 }, "hi")]
    [InlineData("utf-8", new byte[] { 0xFE, 0xFF, 0, 0x68, 0, 0x69 }, "hi")]
    public void The_text_loader_decodes_a_persistent_file(string encoding, byte[] bytes, string expected)
    {
        File.WriteAllBytes(Path.Combine(folder, "t.txt"), bytes);
        var loader = new ProbeLoader(encoding);
        Assert.True(loader.loadFile("t.txt"));
        Assert.Equal(expected, loader.data);
        Assert.Equal(bytes.Length, loader.Length);
        Assert.Equal(folder + "/t.txt", loader.Filename);
    }

    [Fact]
    public void Loads_that_find_nothing_report_false()
    {
        using var log = new LogCapture();
        var loader = new ProbeLoader("utf-8");
        Assert.False(loader.loadFile("missing.txt"));

        Assert.False(loader.loadFileFromStreaming("table"));
        Assert.EndsWith("!/assets/table.asset", loader.Filename);
        Assert.StartsWith("jar:file://", loader.Filename);

        // A null from the hook means not found, yet the file name is already set by then.
        DataHooks.LoadBytes = _ => null;
        Assert.False(loader.loadFileFromResources("Data/none.csv"));
        Assert.Equal("assets/Resources/Data/none.csv", loader.Filename);
    }

    [Fact]
    public void Resource_and_downloaded_loads_hand_over_their_bytes()
    {
        string? asked = null;
        DataHooks.LoadBytes = name => { asked = name; return Encoding.UTF8.GetBytes("KEY,EN"); };
        var loader = new ProbeLoader("utf-8");
        Assert.True(loader.loadFileFromResources("Data/table.v2.csv"));
        // The hook is asked for the name without its last extension, so the dot in `table.v2`
        // survives.
        Assert.Equal("Data/table.v2", asked);
        Assert.Equal("KEY,EN", loader.data);
        Assert.True(loader.loadFileFromResources("Data/plain"));
        Assert.Equal("assets/Resources/Data/plain.asset", loader.Filename);

        DataHooks.CompletedDownload = _ => Encoding.UTF8.GetBytes("done");
        Assert.True(loader.loadFileFromStreaming("file.txt"));
        Assert.Equal("done", loader.data);
    }
}

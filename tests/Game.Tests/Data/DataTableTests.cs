/*
 * Covers the static record tables built on top of the CSV parser: how they load, key, number and
 * replace their records. DataHooks.LoadText is swapped for a lambda that serves texts from a
 * dictionary and notes each requested path, so a test sets a text, calls LoadData or reads the
 * table, and can count the loads. Because the tables are static, the constructor and Dispose both
 * unload the two that are used here. A load either replaces the whole table and then calls back,
 * or throws and leaves the old one in place.
 */
using CsvData;

namespace Game.Tests.Data;

public sealed class DataTableTests : IDisposable
{
    private readonly Dictionary<string, string> texts = new();
    private readonly List<string> loads = new();

    public DataTableTests()
    {
        // An unregistered path gives null, which is how the tests stage a missing resource.
        DataHooks.LoadText = path =>
        {
            loads.Add(path);
            return texts.TryGetValue(path, out var t) ? t : null;
        };
        LocalizitionDataList.Unload();
        AvatarDataList.Unload();
    }

    public void Dispose()
    {
        DataHooks.Reset();
        LocalizitionDataList.Unload();
        AvatarDataList.Unload();
    }

    private const string LocPath = "WorkResources/child/Data/LocalizitionData";

    [Fact]
    public void Tables_load_from_their_resource_path()
    {
        Assert.Equal(LocPath, LocalizitionDataList.ResourcePath);
        Assert.Equal("WorkResources/child/Data/UserTagData", UserTagDataList.ResourcePath);
        Assert.Equal("WorkResources/child/Data/JourneyThemeData", JourneyThemeDataList.ResourcePath);
    }

    [Fact]
    public void Loading_keys_and_numbers_the_records_in_row_order_then_calls_back()
    {
        // `Ok` and `OK` are two different keys, since lookup is case-sensitive. INDEX counts data
        // rows from 0 in text order, not in key order.
        texts[LocPath] = "KEY,EN\nzeta,Z\nalpha,A\nOk,o\nOK,O\n";
        int called = 0;
        LocalizitionDataList.LoadData(() => called++);
        Assert.Equal(1, called);
        var list = LocalizitionDataList.GetList();
        Assert.Equal(new[] { "zeta", "alpha", "Ok", "OK" }, list.Select(r => r.KEY));
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Select(r => r.INDEX));
        Assert.Same(list[2], LocalizitionDataList.GetData("Ok"));
        Assert.Equal("O", LocalizitionDataList.GetData("OK")!.EN);
        Assert.Null(LocalizitionDataList.GetData("ok"));
    }

    [Fact]
    public void GetData_does_not_load_and_finds_nothing_before_a_load()
    {
        texts[LocPath] = "KEY,EN\na,A\n";
        // Unlike Datas and GetList, GetData does not trigger a load, so the empty path list proves
        // nothing was read.
        Assert.Null(LocalizitionDataList.GetData("a"));
        Assert.Empty(loads);
    }

    [Fact]
    public void A_new_run_starts_with_every_table_unloaded()
    {
        texts[LocPath] = "KEY,EN\na,A\n";
        LocalizitionDataList.LoadData();
        Assert.NotNull(LocalizitionDataList.GetData("a"));
        // Constructing the host is enough to unload the table; GetData then returns null because
        // it does not load again.
        using (new Engine.Hosting.HeadlessHost())
        {
            Assert.Null(LocalizitionDataList.GetData("a"));
        }
    }

    [Fact]
    public void Datas_and_GetList_load_the_table_once()
    {
        texts[LocPath] = "KEY,EN\na,A\nb,B\n";
        // The first access loads and the later ones reuse the records. GetList hands out a new
        // list on each call, so callers may change theirs without touching the table.
        Assert.Equal(2, LocalizitionDataList.Datas.Count);
        Assert.Equal(2, LocalizitionDataList.GetList().Count);
        Assert.Equal(2, LocalizitionDataList.GetList().Count);
        Assert.Single(loads);
        Assert.NotSame(LocalizitionDataList.GetList(), LocalizitionDataList.GetList());
    }

    [Fact]
    public void A_header_naming_some_languages_leaves_the_others_null()
    {
        texts[LocPath] = "key,en,sc\nk,Hello,你好\n";
        var r = Assert.Single(LocalizitionDataList.GetList());
        Assert.Equal(("k", "Hello", "你好"), (r.KEY, r.EN, r.SC));
        Assert.Null(r.TC);
        Assert.Null(r.PT);
    }

    /// <summary>
    /// The first text repeats key `a`; the second has no KEY column, which leaves its record
    /// without a key.
    /// </summary>
    [Theory]
    [InlineData("KEY,EN\na,1\nb,2\na,3\n")]
    [InlineData("EN\nno key column\n")]
    public void Duplicate_or_missing_keys_fail_and_keep_the_previous_table(string bad)
    {
        texts[LocPath] = "KEY,EN\nold,O\n";
        LocalizitionDataList.LoadData();
        texts[LocPath] = bad;
        bool called = false;
        Assert.Throws<InvalidDataException>(() => LocalizitionDataList.LoadData(() => called = true));
        Assert.False(called);
        Assert.Equal("old", Assert.Single(LocalizitionDataList.GetList()).KEY);
    }

    [Fact]
    public void A_missing_text_fails_without_calling_back()
    {
        bool called = false;
        Assert.Throws<InvalidDataException>(() => LocalizitionDataList.LoadData(() => called = true));
        Assert.False(called);
        // With nothing loaded, GetList attempts the load itself and so throws the same exception.
        Assert.Throws<InvalidDataException>(() => LocalizitionDataList.GetList());
    }

    [Fact]
    public void A_reload_renumbers_and_replaces_the_records()
    {
        texts[LocPath] = "KEY,EN\na,A\nb,B\n";
        LocalizitionDataList.LoadData();
        var first = LocalizitionDataList.GetData("b");
        texts[LocPath] = "KEY,EN\nb,B2\n";
        LocalizitionDataList.LoadData();
        var b = LocalizitionDataList.GetData("b")!;
        // `b` was the second row (INDEX 1) and is now the first, so its index falls to 0. Records
        // are new objects, and one held from before a reload is stale.
        Assert.Equal((0, "B2"), (b.INDEX, b.EN));
        Assert.NotSame(first, b);
        Assert.Null(LocalizitionDataList.GetData("a"));
    }

    [Fact]
    public void Integer_keyed_tables_key_by_ID_and_need_an_ID_column_for_more_than_one_row()
    {
        const string path = "WorkResources/child/Data/AvatarData";
        texts[path] = "ID,Name,IconPath\n7,Fox,icons/fox\n3,Owl,icons/owl\n";
        AvatarDataList.LoadData();
        Assert.Equal("Owl", AvatarDataList.GetData(3)!.Name);
        Assert.Equal(1, AvatarDataList.GetData(3)!.INDEX);

        // Without an ID column every record keeps ID 0. One row is then found under key 0, but two
        // rows collide on it and the load below fails as a duplicate.
        texts[path] = "Name\nFox\n";
        AvatarDataList.LoadData();
        Assert.Equal("Fox", AvatarDataList.GetData(0)!.Name);

        texts[path] = "Name\nFox\nOwl\n";
        Assert.Throws<InvalidDataException>(() => AvatarDataList.LoadData());
    }
}

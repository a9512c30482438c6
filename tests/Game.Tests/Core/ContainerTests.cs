/*
 * Pins down the small core containers: an unordered array, two text parsers, a weighted picker and
 * the list shuffle. Each test builds its own objects and shares no state, so the tests can run in
 * any order. The pair parser has three outcomes to keep apart: a pair, null for text without
 * exactly two parts, and an exception for parts that do not convert.
 */
namespace Game.Tests.Core;

public class ContainerTests
{
    /// <summary>
    /// Any two items are equal and share one hash, so a container that called Equals would mistake
    /// b for a; the array tests pass only with reference comparison.
    /// </summary>
    private sealed class Item(string name)
    {
        public override string ToString() => name;
        public override bool Equals(object? obj) => obj is Item;
        public override int GetHashCode() => 0;
    }

    [Fact]
    public void NoOrderArray_moves_the_last_item_into_a_hole_and_reuses_spare_slots()
    {
        Item a = new("a"), b = new("b"), c = new("c");
        var arr = new NoOrderArray<Item>();
        arr.Add(a); arr.Add(b); arr.Add(c);

        // The last item, c, fills slot 0, so a, b, c becomes c, b; the vacated slot 2 is nulled
        // but stays in the backing list.
        arr.Remove(a);
        Assert.Equal(2, arr.Count);
        Assert.Same(c, arr[0]);
        Assert.Same(b, arr[1]);
        Assert.Null(arr.arr_[2]);

        // The freed slot is filled again, so Count goes from 2 to 3 while the backing list stays
        // at 3.
        arr.Add(a);
        Assert.Equal(3, arr.arr_.Count);
        Assert.Same(a, arr[2]);

        arr.Add(b);
        Assert.Equal(3, arr.Count);

        arr.Clear(true);
        Assert.Equal(0, arr.Count);
        Assert.Null(arr[0]);
        Assert.Equal(-1, arr.IndexOf(c));
    }

    [Fact]
    public void NoOrderArray_goes_by_identity_and_ignores_indexes_out_of_range()
    {
        Item a = new("a"), twin = new("twin");
        var arr = new NoOrderArray<Item>(1);
        arr.Add(a);
        arr.Add(twin);
        arr.AddForce(a);

        Assert.Equal(3, arr.Count);
        Assert.Equal(1, arr.IndexOf(twin));
        Assert.Null(arr[-1]);
        Assert.Null(arr[3]);
        // Index 3 equals Count and is already outside, so both writes are dropped without an
        // exception or growth.
        arr[3] = twin;
        arr[-1] = twin;
        Assert.Equal(3, arr.Count);
        Assert.Null(arr.RemoveAtIndex(3));
        Assert.Same(twin, arr.RemoveAtIndex(1));
        Assert.Same(a, arr[1]);
        // What remains is a, a. Equals would match twin to either one, but by identity it is gone,
        // so nothing may be removed.
        arr.Remove(twin);
        Assert.Equal(2, arr.Count);
    }

    [Theory]
    [InlineData("3:4", ":", true, 3, 4)]
    [InlineData(" 3 : 4 ", ":", true, 3, 4)]
    [InlineData("-1->2", "->", true, -1, 2)]
    [InlineData("3:4:5", ":", false, 0, 0)]
    [InlineData("34", ":", false, 0, 0)]
    [InlineData("", ":", false, 0, 0)]
    [InlineData(null, ":", false, 0, 0)]
    public void PairData_parses_exactly_two_parts(string? text, string separator, bool parsed, int x, int y)
    {
        var pair = PairData<int, int>.Parse(text, separator);

        Assert.Equal(parsed, pair != null);
        if (pair == null) return;
        Assert.Equal((x, y), (pair.valueX, pair.valueY));
        Assert.Equal((x, y), (pair.getFirst(), pair.getSecond()));
    }

    /// <summary>
    /// Each text has two parts, so the shape is right and only the conversion fails; 2147483648 is
    /// one above the largest int.
    /// </summary>
    [Theory]
    [InlineData("a:")]
    [InlineData("1:x")]
    [InlineData("1:2147483648")]
    public void PairData_raises_for_parts_that_do_not_convert(string text)
    {
        Assert.ThrowsAny<Exception>(() => PairData<int, int>.Parse(text, ":"));
    }

    [Fact]
    public void PairData_lists_skip_groups_without_two_parts()
    {
        var pairs = PairData<int, int>.ParseDatas("1:2;3;4:5;", ";", ":");

        Assert.Equal(new[] { (1, 2), (4, 5) }, pairs.Select(p => (p.valueX, p.valueY)));
        Assert.Empty(PairData<int, int>.ParseDatas(null, ";", ":"));
        Assert.Equal(("key", "value"), PairData<string, string>.Parse("key=value", "=") is { } s ? (s.valueX, s.valueY) : default);
    }

    /// <summary>
    /// Longer operators have to be tried before the shorter ones inside them: a&gt;=3 split at &gt;
    /// would leave =3, which is no int.
    /// </summary>
    [Theory]
    [InlineData("level >= 10", "level", ">=", 10)]
    [InlineData("a>=3", "a", ">=", 3)]
    [InlineData("a=>3", "a", "=>", 3)]
    [InlineData("a > 3", "a", ">", 3)]
    [InlineData("a = 3", "a", "=", 3)]
    [InlineData("a==3", "a", "==", 3)]
    [InlineData("x<3", "x", "<", 3)]
    [InlineData("x|3", "x", "|", 3)]
    public void PairOptData_takes_the_first_operator_in_search_order(string text, string left, string op, int right)
    {
        var data = PairOptData<string, int>.Parse(text);

        Assert.NotNull(data);
        Assert.Equal((left, op, right), (data.ValueX, data.Operator, data.ValueY));
        Assert.Equal((left, op, right), (data.GetFirst(), data.GetOperator(), data.GetSecond()));
    }

    [Theory]
    [InlineData("no operator")]
    [InlineData("")]
    [InlineData(null)]
    public void PairOptData_without_an_operator_is_null(string? text)
    {
        Assert.Null(PairOptData<string, int>.Parse(text));
    }

    [Fact]
    public void PairOptData_lists_drop_empty_groups_and_texts_without_operators()
    {
        var list = PairOptData<string, int>.ParseOptDatas("a>1;;b<=2;junk;", ";");

        Assert.Equal(new[] { ("a", ">", 1), ("b", "<=", 2) }, list.Select(d => (d.ValueX, d.Operator, d.ValueY)));
        Assert.Empty(PairOptData<string, int>.ParseOptDatas("", ";"));
    }

    /// <summary>
    /// Weights 1 and 3 add up to 4: roll 0 falls to the first entry, rolls 1 to 3 to the second,
    /// and 4 lies past the end and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    [InlineData(2, "second")]
    [InlineData(3, "second")]
    [InlineData(4, null)]
    public void WeightRandom_picks_the_first_entry_above_the_roll(int roll, string? expected)
    {
        var random = new WeightRandom<string>();
        random.AddEntry("first", 1);
        random.AddEntry("second", 3);

        Assert.Equal(4, random.weightTotal);
        Assert.Equal(expected, random.Pick(roll));
    }

    [Fact]
    public void WeightRandom_InitData_replaces_the_earlier_weights()
    {
        var random = new WeightRandom<string>();
        random.AddEntry("old", 100);

        Assert.True(random.InitData(new List<PairData<string, int>> { new("x", 2), new("y", 2) }));

        Assert.Equal(4, random.weightTotal);
        Assert.Equal(new[] { "x", "y" }, random.entries.Select(e => e.item));
        Assert.Equal("y", random.Pick(2));
        // If the old weight of 100 were still there, it would win about 96% of draws, so fifty
        // draws would show it.
        for (int i = 0; i < 50; i++) Assert.Contains(random.GetRandom(), new[] { "x", "y" });
        Assert.False(random.InitData(new List<PairData<string, int>>()));
        Assert.Null(random.GetRandom());
    }

    [Fact]
    public void Shuffle_keeps_every_item()
    {
        var list = Enumerable.Range(0, 50).ToList();

        list.Shuffle();

        // Sorting before comparing finds lost or doubled items without demanding a changed order,
        // which a random shuffle cannot promise.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        var single = new List<int> { 7 };
        single.Shuffle();
        Assert.Equal(new[] { 7 }, single);
        new List<int>().Shuffle();
    }
}

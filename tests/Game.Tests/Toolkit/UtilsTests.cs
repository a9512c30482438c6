/*
 * Checks the static helpers of Utils: time and number formatting, parsing, random picks, digests,
 * preferences, component search, asset loading, waits and text paging. Helpers that need nothing
 * from the engine are called directly. Tests that read logs, Prefs, scene objects, assets or game
 * time first create an EngineRun, whose using declaration ends it with the test, and then step or
 * pump it so that pending work can finish. Error texts are compared literally, so rewording a
 * message in Utils breaks a test here.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Resources;
using Vorlik.Toolkits;

namespace Game.Tests.Toolkit;

public class UtilsTests
{
    /// <summary>
    /// Minutes keep counting past 59: 75 s is 1 * 60 + 15, and 3600 s stays 60 minutes instead of
    /// becoming an hour.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3600, "60:00")]
    public void ToFormatTime_does_not_wrap_minutes(int seconds, string expected) => Assert.Equal(expected, Utils.ToFormatTime(seconds));

    /// <summary>
    /// The count is the total width with the sign included, so -5 at width 3 gets one zero, "-05".
    /// A value already wider than the count is left whole.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(1234, 3, "1234")]
    [InlineData(-5, 3, "-05")]
    [InlineData(-5, 1, "-5")]
    public void ToFormatNumber_pads_after_the_sign(int value, int count, string expected) => Assert.Equal(expected, Utils.ToFormatNumber(value, count));

    /// <summary>
    /// 3661 is 1 * 3600 + 1 * 60 + 1, so each field shows a padded 1.
    /// </summary>
    [Fact]
    public void ToFormattedTime_gives_hours_minutes_seconds() => Assert.Equal("01:01:01", Utils.ToFormattedTime(3661));

    /// <summary>
    /// Each part takes three decimal digits: 1 * 1000000 + 2 * 1000 + 3 = 1002003. A fourth part is
    /// ignored, while a missing or non-numeric part turns the whole result into 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1002003)]
    [InlineData("1.2", 0)]
    [InlineData("10.0.5.9", 10000005)]
    [InlineData("1.x.3", 0)]
    public void ParseVersion_reads_three_parts(string text, int expected) => Assert.Equal(expected, Utils.ParseVersion(text));

    [Fact]
    public void Parsers_keep_their_rules_and_errors()
    {
        Assert.Equal(new[] { 0 }, Utils.ParseToList(0));
        // Digits come most significant first, and trailing zeros are kept.
        Assert.Equal(new[] { 1, 0, 0, 0 }, Utils.ParseToList(1000));
        var e = Assert.Throws<ArgumentException>(() => Utils.ParseToList(-1));
        // ArgumentException appends the parameter name to Message, so only the start can be
        // compared.
        Assert.StartsWith("不支持负整数的解析。", e.Message);
        Assert.Equal("input", e.ParamName);

        // The empty middle part fails the parse, and the out value is then zero instead of a
        // half-filled vector.
        Assert.True(Utils.TryParseVector3("1,,3", out var v, ",") == false && v == Vector3.Zero);
        Assert.Equal(new Vector3(1, 2, 3), Utils.ParseVector3("1|2|3|9", "|"));

        // The first property holding an array wins: "a" is a number and is passed over, and "c" is
        // not reached. With no array the list is empty, but a root that is not an object throws.
        Assert.Equal(new[] { 4, 5 }, Utils.ParseJsonToList("{\"a\":1,\"b\":[4,5],\"c\":[6]}"));
        Assert.Empty(Utils.ParseJsonToList("{\"a\":1}"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Utils.ParseJsonToList("[1,2]"));
    }

    [Fact]
    public void Hash_keeps_insertion_order_skips_repeats_and_refuses_odd_lists()
    {
        using var run = new EngineRun();
        Assert.Empty(Utils.Hash(new object[] { "a", "1", "b" }));
        // The list reads as key, value, key, value. The second "z" is dropped with its "3", so the
        // first value stays and the message is logged once.
        var table = Utils.Hash(new object[] { "z", "1", "b", 2, "z", "3", "a", "4" });
        Assert.Equal(new object[] { "z", "b", "a" }, table.Keys.ToArray());
        Assert.Equal("1", table["z"]);
        Assert.Equal(1, run.Count("存在重复键 'z'，该条目已跳过。"));
        // Only text-to-text pairs reach the JSON, in table order, escaped as JSON requires.
        Assert.Equal("{\"z\":\"1\",\"a\":\"4\"}", Utils.ParamsToJson(new object[] { "z", "1", "b", 2, "a", "4" }));
        Assert.Equal("{}", Utils.IntegrationDic(new Dictionary<string, string>()));
        // The value contains quotes and a backslash, the characters that would break the JSON if
        // written unescaped.
        Assert.Equal("{\"q\":\"say \\\"hi\\\"\\\\\"}", Utils.IntegrationDic(new Dictionary<string, string> { ["q"] = "say \"hi\"\\" }));
    }

    [Fact]
    public void Random_picks_and_their_errors()
    {
        using var run = new EngineRun();
        // Repeated draws make a wrong pick visible: if the empty part were drawn as often as the
        // others, 20 draws would miss it with a chance of only (2/3)^20, about 0.0003.
        for (int i = 0; i < 20; i++) Assert.Contains(Utils.GetRandomElement("a,,b", ","), new[] { "a", "b" });
        Assert.Null(Utils.GetRandomElement(",,", ","));
        Assert.Null(Utils.GetRandomElement(null, ","));
        // One part is a number, so the random pick has a single possible result.
        Assert.Equal(7, Utils.GetRandomIntElement("x,7,y", ","));
        Assert.Null(Utils.GetRandomIntElement("x,y", ","));

        var list = Enumerable.Range(0, 10).ToList();
        // Taking all 10 makes the outcome predictable once sorted: a repeated element would push
        // another one out.
        var picked = Utils.GetRandomUniqueElements(list, 10);
        Assert.Equal(list, picked.Order().ToList());
        Assert.Empty(Utils.GetRandomUniqueElements(list, 0));
        Assert.Equal("获取的元素数量不能大于列表的总长度", Assert.Throws<ArgumentException>(() => Utils.GetRandomUniqueElements(list, 11)).Message);
        Assert.Equal("sourceList", Assert.Throws<ArgumentNullException>(() => Utils.GetRandomUniqueElements<int>(null!, 1)).ParamName);

        var name = Utils.GenerateRandomName(6);
        Assert.Matches("^[A-Z][a-z]{5}$", name);
        Assert.Equal("", Utils.GenerateRandomName(0));
        // ThrowsAny also accepts classes derived from ArgumentException, so the exact type is left
        // open.
        Assert.ThrowsAny<ArgumentException>(() => Utils.GenerateRandomName(-1));
    }

    [Fact]
    public void Digest_and_xor_check_their_arguments()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.ComputeMD5Hash("abc"));
        // Splitting at " (" removes the parameter suffix that .NET adds to the message.
        Assert.Equal("JSON text cannot be null or empty", Assert.Throws<ArgumentException>(() => Utils.ComputeMD5Hash("")).Message.Split(" (")[0]);
        var xored = Utils.XORBytesWithKey("hello"u8.ToArray(), "k");
        // XOR with the same key undoes itself, so the second pass must give back the input.
        Assert.Equal("hello"u8.ToArray(), Utils.XORBytesWithKey(xored, "k"));
        Assert.Equal(Convert.ToBase64String(xored), Utils.XORStringWithKey("hello", "k"));
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => Utils.XORStringWithKey("x", "")).ParamName);
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => Utils.XORStringWithKey(null!, "k")).ParamName);
    }

    [Fact]
    public void Preference_switches_use_their_own_keys()
    {
        using var run = new EngineRun();
        Assert.False(Utils.Verbose);
        // The default of -1 would come back if nothing were stored, so 0 shows that the key exists
        // once Verbose has been read.
        Assert.Equal(0, Prefs.GetInt("verbose", -1));
        // Keys are case-sensitive; the property name is not the key.
        Assert.False(Prefs.HasKey("Verbose"));
        Utils.Verbose = true;
        Assert.Equal(1, Prefs.GetInt("verbose"));
        Assert.Equal(App.Version, Utils.FirstVersion);
        // A stored value wins over App.Version, which is the answer only while no other version
        // has been recorded.
        Prefs.SetString("FirstVersion", "0.9.0");
        Assert.Equal("0.9.0", Utils.FirstVersion);
    }

    [Fact]
    public void GetChilds_leaves_out_the_object_itself_in_depth_first_order()
    {
        using var run = new EngineRun();
        var root = new SceneObject("root");
        // The root gets a button too, so a search that included the starting object would return
        // one too many.
        root.AddComponent<Button>();
        var a = new SceneObject("a");
        a.SetParent(root);
        var a1 = new SceneObject("a1");
        a1.SetParent(a);
        var b = new SceneObject("b");
        b.SetParent(root);
        var buttons = new[] { a, a1, b }.Select(o => o.AddComponent<Button>()).ToArray();
        b.SetActive(false);
        // The inactive b drops out, leaving a and its child a1. With true, b follows a1 because
        // the subtree of a is walked first.
        Assert.Equal(buttons[..2], Utils.GetChilds<Button>(root, false));
        Assert.Equal(buttons, Utils.GetChilds<Button>(root, true));
        // Unlike GetChilds, FindComponent does consider the object itself.
        Assert.Same(root.GetComponent<Button>(), Utils.FindComponent<Button>(root));
    }

    [Fact]
    public void GetResourceAsync_answers_null_for_an_asset_of_another_type()
    {
        using var run = new EngineRun();
        run.Store.Register("Data/thing", () => new TestAsset("thing"));
        TestAsset? asset = null;
        // The seed differs from null, so the null below proves that the callback ran.
        string? asText = "unset";
        Utils.GetResourceAsync<TestAsset>("Data/thing", a => asset = a);
        Utils.GetResourceAsync<string>("Data/thing", a => asText = a);
        run.Step(2);
        Assert.Equal("thing", asset?.Name);
        Assert.Null(asText);
    }

    [Fact]
    public void Waits_follow_their_clocks()
    {
        using var run = new EngineRun();
        var host = run.Host;
        // A condition already false: the condition callback with checks left, the time-out without.
        var calls = new List<string>();
        // The condition is false at once, so the number of checks left decides the callback: 3
        // gives "cond", 0 gives "timeout". ContinueWith supplies a Task<int> for the host to
        // await.
        host.Await(host.OnMain(() => Utils.WaitForConditionAsync(0f, () => false, 3, () => calls.Add("cond"), () => calls.Add("timeout")).ContinueWith(_ => 0)));
        host.Await(host.OnMain(() => Utils.WaitForConditionAsync(0f, () => false, 0, () => calls.Add("cond"), () => calls.Add("timeout")).ContinueWith(_ => 0)));
        Assert.Equal(new[] { "cond", "timeout" }, calls);
        // A duration of 1 s or more runs out of checks on the wall clock.
        calls.Clear();
        // The condition stays true, so only using up the 4 checks can end this wait.
        host.Await(host.OnMain(() => Utils.WaitForConditionAsync(1f, () => true, 4, () => calls.Add("cond"), () => calls.Add("timeout")).ContinueWith(_ => 0)));
        Assert.Equal(new[] { "timeout" }, calls);

        var never = new TaskCompletionSource<int>();
        var timedOut = host.OnMain(() => Utils.WaitTimeout(never.Task, TimeSpan.FromMilliseconds(50)));
        // Pumping until completion leaves the exception on the task, where it sits inside an
        // AggregateException.
        host.PumpUntil(() => timedOut.IsCompleted);
        Assert.Equal("The operation has timed out.", Assert.IsType<TimeoutException>(timedOut.Exception!.InnerException).Message);
        Assert.Equal(5, host.Await(host.OnMain(() => Utils.WaitTimeout(Task.FromResult(5), TimeSpan.FromSeconds(5)))));

        // Game-time waits stand still while the time scale is 0.
        bool acted = false;
        Time.TimeScale = 0f;
        host.OnMain(() => { Utils.DelayDoAction(0.5f, () => acted = true); return 0; });
        // A full second at scale 0 adds no game time, so the 0.5 s delay has not moved; the later
        // 0.6 s at scale 1 is enough to finish it.
        host.RunSeconds(1);
        Assert.False(acted);
        Time.TimeScale = 1f;
        host.RunSeconds(0.6);
        Assert.True(acted);
    }

    [Fact]
    public void PaginateText_cuts_pages_of_what_the_label_shows()
    {
        using var run = new EngineRun();
        // The label needs a RectTransform because its size limits how much text is visible.
        var go = new SceneObject("label", o => new RectTransform(o));
        var label = go.AddComponent<Text>();
        label.FontSize = 10;
        label.VerticalOverflow = VerticalWrapMode.Truncate;
        ((RectTransform)go.Transform).SizeDelta = new Vector2(1000, 12);
        // 400 words and 399 spaces make 1999 characters, far more than the low box can show.
        string text = string.Join(" ", Enumerable.Repeat("word", 400));
        var pages = Utils.PaginateText(label, text);
        Assert.True(pages.Length > 1);
        // Joining the pages must restore the text exactly, so no space or letter may be lost or
        // repeated at a cut.
        Assert.Equal(text, string.Concat(pages));
        Assert.Equal(Utils.GetVisibleCharacterCount(label, text), pages[0].Length);
        Assert.Equal(957, Utils.stringTest.Length);
        Assert.Empty(Utils.PaginateText(null, text));
        Assert.Empty(Utils.PaginateText(label, ""));
    }
}

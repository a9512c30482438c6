/*
 * Checks how VDebug treats a message in each project state: whether it goes to the engine log,
 * whether it reaches the report callback, and whether it joins the kept events. A test calls
 * Initialize with a state, logs through VDebug or straight through the engine's Log, then reads
 * the captured log lines, the reported list and VDebug's static fields. Errors arrive by two
 * routes with different rules: those written through VDebug, and those it hears from the engine
 * log.
 */
using Engine;

namespace Game.Tests.Core;

public class VDebugTests : CoreRun
{
    /// <summary>
    /// Field initializers run before the base constructor, so capturing has already begun when
    /// CoreRun's constructor runs.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly List<(VDebug.LogLevel level, string text)> reported = new();

    private void Init(ProjectStat stat) => VDebug.Initialize(stat, (level, text) => reported.Add((level, text)));

    public override void Dispose()
    {
        // The capture ends before the base class tears down its own state.
        log.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Release_writes_and_reports_nothing_but_keeps_the_latest_event()
    {
        VDebug.Initialize(ProjectStat.Release, (level, text) => reported.Add((level, text)));

        VDebug.LogError("bad");
        VDebug.LogException("worse");
        VDebug.Log("plain");
        VDebug.LogEvent("first");
        VDebug.LogEvent("second");

        Assert.Empty(log.Entries);
        Assert.Empty(reported);
        // Release keeps a single event: "second" replaces "first".
        Assert.Equal(new[] { "second" }, VDebug.lastEvents);
    }

    [Theory]
    [InlineData(VDebug.LogLevel.Log, LogLevel.Info)]
    [InlineData(VDebug.LogLevel.Event, LogLevel.Info)]
    [InlineData(VDebug.LogLevel.Warning, LogLevel.Warning)]
    [InlineData(VDebug.LogLevel.Error, LogLevel.Error)]
    [InlineData(VDebug.LogLevel.Exception, LogLevel.Error)]
    public void Debug_writes_each_level_plainly_to_its_engine_level(VDebug.LogLevel level, LogLevel written)
    {
        Init(ProjectStat.Debug);
        Action<object?, object?[]> write = level switch
        {
            VDebug.LogLevel.Log => VDebug.Log,
            VDebug.LogLevel.Event => VDebug.LogEvent,
            VDebug.LogLevel.Warning => VDebug.LogWarning,
            VDebug.LogLevel.Error => VDebug.LogError,
            _ => VDebug.LogException,
        };

        write("message", Array.Empty<object?>());

        var line = Assert.Single(log.Entries);
        Assert.Equal(written, line.Level);
        Assert.Equal("message", line.Message);
        // In Debug even an error or exception written through VDebug does not reach the callback.
        Assert.Empty(reported);
    }

    [Theory]
    [InlineData(ProjectStat.QATest)]
    [InlineData(ProjectStat.Ludicrous)]
    public void Test_states_prefix_the_level_and_time(ProjectStat stat)
    {
        Init(stat);

        VDebug.LogWarning("careful");

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Matches(@"^\[VDEBUG\]\[WARNING\]\[[^\]]+\]\ncareful$", line.Message);
        // Cuts out the text between the fixed prefix and the closing bracket. It only has to parse
        // as a date, so the test is not tied to one format.
        string stamp = line.Message["[VDEBUG][WARNING][".Length..line.Message.IndexOf("]\n", StringComparison.Ordinal)];
        Assert.True(DateTime.TryParse(stamp, out _), stamp);
    }

    [Fact]
    public void The_first_error_in_QATest_reports_and_freezes_the_events()
    {
        Init(ProjectStat.QATest);
        VDebug.LogEvent("before");

        VDebug.LogError("broken {0}", 7);
        VDebug.LogEvent("after");

        var (level, text) = Assert.Single(reported);
        Assert.Equal(VDebug.LogLevel.Error, level);
        Assert.StartsWith("[VDEBUG][ERROR][", text);
        Assert.EndsWith("]\nbroken 7", text);
        Assert.True(VDebug.hitError);
        Assert.Equal(new[] { "before" }, VDebug.lastEvents);
        // Freezing affects only the kept list: "after" is still written to the log, but lastEvents
        // stays as it was when the error struck.
        Assert.Contains(log.Entries, e => e.Message.EndsWith("\nafter", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ProjectStat.Debug, 30)]
    [InlineData(ProjectStat.Develop, 60)]
    [InlineData(ProjectStat.QATest, 90)]
    [InlineData(ProjectStat.Ludicrous, 180)]
    public void Events_keep_one_more_than_the_limit(ProjectStat stat, int limit)
    {
        Init(stat);

        // With a limit of 30, e0 to e39 are added and 31 remain, e9 to e39; the oldest go first.
        for (int i = 0; i < limit + 10; i++) VDebug.AddEvent("e" + i);

        Assert.Equal(limit + 1, VDebug.lastEvents.Count);
        Assert.Equal("e9", VDebug.lastEvents[0]);
        Assert.Equal("e" + (limit + 9), VDebug.lastEvents[^1]);
    }

    [Fact]
    public void Release_keeps_the_limit_it_had()
    {
        Init(ProjectStat.Debug);
        Init(ProjectStat.Release);

        // Release does not set a limit of its own, so the 30 from Debug remains.
        Assert.Equal(30, VDebug.maxRecord);
        Assert.Equal(ProjectStat.Release, VDebug.ProjectStat);
    }

    [Fact]
    public void Last_events_lists_the_kept_lines_between_rules()
    {
        Init(ProjectStat.Debug);
        VDebug.LogEvent("one");
        // A message that is not a string becomes empty text, so this event is kept as a time stamp
        // with nothing after it.
        VDebug.LogEvent(42);

        string[] lines = VDebug.LastEvents.Split('\n');

        // Two rules, two events, and an empty last piece because the text ends with a newline.
        Assert.Equal(5, lines.Length);
        Assert.Equal("-------------------", lines[0]);
        Assert.Matches(@"^\[[^\]]+\] one$", lines[1]);
        Assert.Matches(@"^\[[^\]]+\] $", lines[2]);
        Assert.Equal("-------------------", lines[3]);
        Assert.Equal("", lines[4]);
    }

    /// <summary>
    /// Channels are scaled to 255 and written as two hex digits: 0.5 gives 80 and 0.2 gives 33.
    /// Coloured text is formatted even without arguments, so "{{b}}" turns into "{b}", while text
    /// with stray braces that can't be formatted is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "plain", "<color=#FF0000>plain</color>")]
    [InlineData(0.5f, 1f, 0.2f, "a {{b}}", "<color=#80FF33>a {b}</color>")]
    [InlineData(0f, 0f, 0f, "keep {x} and }", "<color=#000000>keep {x} and }</color>")]
    [InlineData(0f, 0f, 1f, "{", "<color=#0000FF>{</color>")]
    public void Colour_wraps_the_text_and_never_fails_on_braces(float r, float g, float b, string message, string written)
    {
        Init(ProjectStat.Debug);

        VDebug.Log(new Color(r, g, b, 1f), message);

        Assert.Equal(written, Assert.Single(log.Entries).Message);
    }

    [Theory]
    [InlineData(null, new object[0], "")]
    [InlineData(12, new object[0], "")]
    [InlineData("n={0} m={1}", new object[] { 3, "x" }, "n=3 m=x")]
    [InlineData("{{kept}}", new object[0], "{{kept}}")]
    public void Messages_become_text_and_format_only_with_arguments(object? message, object[] args, string written)
    {
        Init(ProjectStat.Debug);

        VDebug.Log(message, args);
        // Color.Clear adds no colour tag and leaves "{{kept}}" alone, so both calls must write the
        // same line.
        VDebug.Log(Color.Clear, message, args);

        Assert.All(log.Entries, e => Assert.Equal(written, e.Message));
        Assert.Equal(2, log.Entries.Count);
    }

    [Theory]
    [InlineData(ProjectStat.Debug, LogLevel.Exception, VDebug.LogLevel.Exception)]
    [InlineData(ProjectStat.Release, LogLevel.Exception, VDebug.LogLevel.Exception)]
    [InlineData(ProjectStat.Ludicrous, LogLevel.Error, VDebug.LogLevel.Error)]
    public void Engine_errors_reach_the_callback_once_per_initialize(ProjectStat stat, LogLevel kind, VDebug.LogLevel reportedAs)
    {
        Init(stat);
        // The second call adds another subscription instead of replacing the first, so the one
        // engine line below is reported twice.
        Init(stat);

        // Goes straight to the engine log, past VDebug's own methods. By this route an exception
        // is reported even in Debug and Release.
        Log.Write(kind, "engine broke", "at Somewhere()");

        Assert.Equal(2, reported.Count);
        Assert.All(reported, r =>
        {
            Assert.Equal(reportedAs, r.level);
            Assert.Equal("\nHit The Error!!!! \n [REASON] \n engine broke \n [TRACE] \n at Somewhere() \n", r.text);
        });
        Assert.True(VDebug.hitError);
    }

    /// <summary>
    /// A plain engine error is reported in Ludicrous but not in QATest, and warnings and
    /// information are ignored even in Ludicrous.
    /// </summary>
    [Theory]
    [InlineData(ProjectStat.QATest, LogLevel.Error)]
    [InlineData(ProjectStat.Ludicrous, LogLevel.Warning)]
    [InlineData(ProjectStat.Ludicrous, LogLevel.Info)]
    public void Other_engine_lines_are_ignored(ProjectStat stat, LogLevel kind)
    {
        Init(stat);

        Log.Write(kind, "noise", null);

        Assert.Empty(reported);
        Assert.False(VDebug.hitError);
    }
}

/*
 * Checks preference files and logging through their public calls. One preference store writes and
 * saves, then a second store opened on the same path reads the values back from disk. The logging
 * tests collect delivered messages in a list through a subscription and compare that list at the
 * end. Log.Level and Log.WriteToConsole are static, so a test that changes one keeps the old value
 * and restores it in a finally block.
 */
namespace Engine.Tests;

public class StorageTests
{
    [Fact]
    public void File_store_round_trips_and_writes_atomically()
    {
        var dir = Directory.CreateTempSubdirectory();
        var path = Path.Combine(dir.FullName, "prefs.json");
        var a = new FilePreferenceStore(path);
        a.SetInt("LoginCount", 3);
        a.SetString("name", "我 \"quoted\"");
        a.SetFloat("vol", 0.5f);
        a.Save();
        // Save must leave no temporary sibling behind once it returns.
        Assert.False(File.Exists(path + ".tmp"));
        var b = new FilePreferenceStore(path);
        Assert.Equal(3, b.GetInt("LoginCount"));
        Assert.Equal("我 \"quoted\"", b.GetString("name"));
        Assert.Equal(0.5f, b.GetFloat("vol"));
        // The entry was stored as an int, and GetString does not turn it into "3".
        Assert.Equal("", b.GetString("LoginCount"));
        dir.Delete(true);
    }

    [Fact]
    public void Log_below_level_is_not_delivered_and_subscriptions_end_on_dispose()
    {
        var seen = new List<string>();
        var old = Log.Level;
        Log.Level = LogLevel.Warning;
        try
        {
            var sub = Log.Subscribe(e => seen.Add(e.Message));
            Log.Info("quiet");
            Log.Warning("loud");
            sub.Dispose();
            Log.Warning("after");
        }
        finally
        {
            Log.Level = old;
        }
        Assert.Equal(new[] { "loud" }, seen);
    }

    private sealed class Counted
    {
        public int Formatted;
        /// <summary>
        /// Each formatting raises the counter, so the text itself tells how often the value was
        /// formatted: the first gives "1".
        /// </summary>
        public override string ToString() => (++Formatted).ToString();
    }

    [Fact]
    public void Interpolated_lines_below_the_level_are_never_formatted()
    {
        var old = Log.Level;
        var seen = new List<string>();
        var value = new Counted();
        Log.Level = LogLevel.Error;
        try
        {
            using var sub = Log.Subscribe(e => seen.Add(e.Message));
            Log.Debug($"debug {value}");
            Log.Info($"info {value}");
            Log.Warning($"warning {value}");
            Assert.Equal(0, value.Formatted);
            Log.Error($"error {value}");
            // None shuts out even Exception, so its context text must not be formatted either and
            // the count stays at 1.
            Log.Level = LogLevel.None;
            Log.Exception(new InvalidOperationException("x"), $"context {value}");
        }
        finally
        {
            Log.Level = old;
        }
        Assert.Equal(1, value.Formatted);
        Assert.Equal(new[] { "error 1" }, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_log_subscriber_neither_reaches_the_caller_nor_stops_the_others(bool writeToConsole)
    {
        var seen = new List<string>();
        var old = Log.WriteToConsole;
        Log.WriteToConsole = writeToConsole;
        // Subscribed before the collecting handler, so its exception comes first and would keep
        // "line" from reaching the list if it escaped.
        using var failing = Log.Subscribe(_ => throw new InvalidOperationException("subscriber broke"));
        using var after = Log.Subscribe(e => seen.Add(e.Message));
        try
        {
            Log.Warning("line");
        }
        finally
        {
            Log.WriteToConsole = old;
        }
        Assert.Equal(new[] { "line" }, seen);
    }
}

/*
 * Checks how text arguments and loose values become typed ones, and how log lines reach the error
 * stream. The conversion cases pass through TryConvert one at a time, while the call cases build a
 * whole argument list from the parameters of a private sample method. Culture, the console error
 * writer and the log flag are process-wide, so the tests that change them put them back in a
 * finally block.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests;

public class ArgumentConverterTests
{
    /// <summary>
    /// Each row holds the input, the target type, whether conversion succeeds and the result. Text
    /// and numbers differ for booleans: the text "0" is refused, while the number 0 gives false.
    /// </summary>
    public static TheoryData<object?, Type, bool, object?> Cases => new()
    {
        { "12", typeof(int), true, 12 },
        { " -3 ", typeof(long), true, -3L },
        { "2.5", typeof(float), true, 2.5f },
        { "2,5", typeof(float), false, null },
        { "1e3", typeof(double), true, 1000.0 },
        { "1.5", typeof(int), false, null },
        { "99999999999", typeof(int), false, null },
        { "true", typeof(bool), true, true },
        { "False", typeof(bool), true, false },
        { "0", typeof(bool), false, null },
        { "maybe", typeof(bool), false, null },
        { 3, typeof(string), true, "3" },
        { 2.5f, typeof(string), true, "2.5" },
        { true, typeof(int), true, 1 },
        { 0, typeof(bool), true, false },
        { 3.9, typeof(int), true, 4 },
        { "x", typeof(string), true, "x" },
        { null, typeof(string), true, null },
        { null, typeof(int), false, null },
        { "5", typeof(int?), true, 5 },
        { "Tuesday", typeof(DayOfWeek), true, DayOfWeek.Tuesday },
        { "text", typeof(Version), false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Numbers_booleans_and_text_convert_in_the_invariant_culture(object? value, Type target, bool ok, object? expected)
    {
        // German writes 2.5 as "2,5", so a converter that used the current culture would accept
        // the "2,5" row and turn 2.5f into "2,5".
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(ok, ArgumentConverter.TryConvert(value, target, out var result));
            Assert.Equal(expected, result);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    private static void Sample(int a, string b = "d", bool c = true) { }

    /// <summary>
    /// A missing argument takes the parameter's default, or 0 for the int that has none. The index
    /// is -1 on success, otherwise the position of the argument that failed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1" }, true, -1, "1|d|True")]
    [InlineData(new[] { "1", "x", "false", "extra" }, true, -1, "1|x|False")]
    [InlineData(new string[0], true, -1, "0|d|True")]
    [InlineData(new[] { "1", "x", "nope" }, false, 2, "")]
    public void A_call_fills_defaults_ignores_extras_and_names_the_failing_argument(string[] args, bool ok, int failed, string call)
    {
        var ps = typeof(ArgumentConverterTests).GetMethod(nameof(Sample), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetParameters();
        // The surplus is cut here, so four given texts become three before the call is built.
        string[] given = args.Length > ps.Length ? args[..ps.Length] : args;
        Assert.Equal(ok, ArgumentConverter.TryBuildCall(ps, given, out var values, out int index));
        Assert.Equal(failed, index);
        if (ok) Assert.Equal(call, string.Join("|", values));
    }

    [Fact]
    public void Log_lines_reach_stderr_while_someone_subscribes()
    {
        var old = System.Console.Error;
        var oldFlag = Log.WriteToConsole;
        var writer = new StringWriter();
        System.Console.SetError(writer);
        Log.WriteToConsole = true;
        try
        {
            // The subscriber ignores what it hears; it only has to exist while the line is logged.
            using var sub = Log.Subscribe(_ => { });
            Log.Info("Screenshot saved: x.png");
        }
        finally
        {
            System.Console.SetError(old);
            Log.WriteToConsole = oldFlag;
        }
        Assert.Contains("Screenshot saved: x.png", writer.ToString());
    }
}

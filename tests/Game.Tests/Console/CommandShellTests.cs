/*
 * Tests the console's command shell with its helpers for history and completion, without any user
 * interface. SampleCommands supplies marked methods that write their calls to a shared static
 * list, and Shell registers them on a new shell and empties that list. A test then runs a line and
 * compares the recorded call with IssuedErrorMessage, which is null when the line succeeded.
 * Commands are found by attribute, so names, argument counts and hints come from the method
 * signatures.
 */
using Termivox;

namespace Game.Tests.Console;

/// <summary>Commands of a test module; each records its call.</summary>
internal static class SampleCommands
{
    /// <summary>
    /// Shared by the tests of this class, so Shell clears it before each use.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Private methods are registered too. The name is the method name without "Command", in lower
    /// case.
    /// </summary>
    [RegisterCommand]
    private static void CommandPing() => Calls.Add("ping");

    /// <summary>
    /// A name and hint given in the attribute replace those derived from the method, so "Whatever"
    /// appears nowhere.
    /// </summary>
    [RegisterCommand("Named", Hint = " custom")]
    public static void Whatever(int count) => Calls.Add("named " + count);

    /// <summary>
    /// "Command" is removed whatever its case, but only at its first occurrence:
    /// SetCOMMANDLevelCommand becomes setlevelcommand.
    /// </summary>
    [RegisterCommand]
    public static void SetCOMMANDLevelCommand(int level, bool loud = true, string tag = "t") => Calls.Add($"level {level} {loud} {tag}");

    [RegisterCommand]
    public static void CommandScale(float factor) => Calls.Add("scale " + factor.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [RegisterCommand]
    public static void CommandBoom() => throw new InvalidOperationException("boom failed");

    /// <summary>
    /// Carries no attribute and must therefore stay out of the registered names.
    /// </summary>
    public static void NotACommand() { }
}

internal static class DuplicateCommands
{
    /// <summary>
    /// Differs from "ping" only in case, so it collides with CommandPing.
    /// </summary>
    [RegisterCommand("PING")]
    public static void Other() { }
}

public class CommandShellTests
{
    private static CommandShell Shell()
    {
        var shell = new CommandShell();
        shell.RegisterCommands(typeof(SampleCommands));
        SampleCommands.Calls.Clear();
        return shell;
    }

    /// <summary>
    /// The minimum counts only parameters without a default. A generated hint puts those in angle
    /// brackets and optional ones in square brackets.
    /// </summary>
    [Theory]
    [InlineData("ping", 0, "")]
    [InlineData("named", 1, " custom")]
    [InlineData("setlevelcommand", 1, " <level> [loud] [tag]")]
    [InlineData("scale", 1, " <factor>")]
    public void Marked_methods_register_under_their_name_with_arity_and_hint(string name, int min, string hint)
    {
        var shell = Shell();
        Assert.Equal(new[] { "boom", "named", "ping", "scale", "setlevelcommand" }, shell.Commands.Keys.Order());
        Assert.Equal(min, shell.Commands[name].min_arg_count);
        Assert.Equal(hint, shell.Commands[name].hint);
        Assert.Null(shell.IssuedErrorMessage);
    }

    [Fact]
    public void A_second_command_of_the_same_name_is_refused_with_the_error()
    {
        var shell = Shell();
        shell.RegisterCommands(typeof(DuplicateCommands));
        Assert.Equal("Command ping is already defined.", shell.IssuedErrorMessage);
        // The refused registration leaves the first method in place.
        Assert.Equal("CommandPing", shell.Commands["ping"].method.Name);
    }

    [Fact]
    public void The_app_declares_clear_show_and_verbose_each_once()
    {
        var shell = new CommandShell();
        shell.RegisterCommands();
        Assert.Null(shell.IssuedErrorMessage);
        Assert.Equal(new[] { "clear", "show", "verbose" }, shell.Commands.Keys.Order());
    }

    /// <summary>
    /// Arguments beyond the last parameter are ignored. The error says "exactly" when the method
    /// has no optional parameters and "at least" when it has some. Numbers take a point as decimal
    /// sign, so 2,5 is refused. In the last row ping takes no arguments, and the unknown variable
    /// leaves no error behind once the command has run.
    /// </summary>
    [Theory]
    [InlineData("", null, "")]
    [InlineData("   ", null, "")]
    [InlineData("PING", null, "ping")]
    [InlineData("  ping   extra  words ", null, "ping")]
    [InlineData("nosuch 1", "Command nosuch could not be found", "")]
    [InlineData("named 7", null, "named 7")]
    [InlineData("named", "named requires 1 exactly argument\n    -> Usage:  custom", "")]
    [InlineData("setlevelcommand", "setlevelcommand requires 1 at least argument\n    -> Usage:  <level> [loud] [tag]", "")]
    [InlineData("setlevelcommand 3", null, "level 3 True t")]
    [InlineData("setlevelcommand 3 FALSE x y", null, "level 3 False x")]
    [InlineData("setlevelcommand 3 maybe", "Counld not convert maybe to Type Boolean", "")]
    [InlineData("named x", "Counld not convert x to Type Int32", "")]
    [InlineData("scale 2.5", null, "scale 2.5")]
    [InlineData("scale 2,5", "Counld not convert 2,5 to Type Single", "")]
    [InlineData("ping $nobody", null, "ping")]
    public void Run_command_parses_converts_and_reports(string line, string? error, string call)
    {
        var shell = Shell();
        shell.RunCommand(line);
        Assert.Equal(error, shell.IssuedErrorMessage);
        Assert.Equal(call, string.Join("|", SampleCommands.Calls));
    }

    [Fact]
    public void Variables_replace_dollar_pieces_and_an_unknown_one_is_an_error()
    {
        var shell = Shell();
        // Variable names ignore case: it is set as N and read as $n.
        shell.SetVariable("N", "12");
        shell.RunCommand("named $n");
        Assert.Equal("named 12", SampleCommands.Calls.Single());
        // An unknown name gives an empty string and sets the error, so the caller gets no
        // exception.
        Assert.Equal("", shell.GetVariable("missing"));
        Assert.Equal("No variable named missing", shell.IssuedErrorMessage);
        Assert.Equal("12", shell.GetVariable("n"));
    }

    [Fact]
    public void A_command_that_throws_becomes_the_shells_error()
    {
        var shell = Shell();
        shell.RunCommand("boom");
        // The shell catches the exception and keeps only its message; RunCommand returns normally.
        Assert.Equal("boom failed", shell.IssuedErrorMessage);
    }

    [Fact]
    public void History_skips_empty_lines_stops_at_the_first_and_clears_past_the_last()
    {
        var h = new CommandHistory();
        Assert.Equal("", h.Previous());
        h.Push("");
        Assert.Equal("", h.Previous());
        h.Push("a");
        h.Push("b");
        // Previous moves back one line at a time and stays on the oldest, hence "a" twice.
        Assert.Equal(new[] { "b", "a", "a" }, new[] { h.Previous(), h.Previous(), h.Previous() });
        // Starting from "a", Next gives "b", then an empty line past the newest, from where
        // Previous returns to "b".
        Assert.Equal(new[] { "b", "", "b" }, new[] { h.Next(), h.Next(), h.Previous() });
        h.Clear();
        Assert.Equal("", h.Next());
    }

    [Fact]
    public void Autocomplete_gives_the_longest_common_prefix_and_the_widest_match()
    {
        var a = new CommandAutocomplete();
        foreach (var w in new[] { "Verbose", "version", "show" }) a.Register(w);
        string text = "VE";
        int width = 0;
        // Words are stored in lower case and "VE" matches regardless of case. Both matches share
        // "ver" and are seven letters long; "show" adds nothing to the width.
        var matches = a.Complete(ref text, ref width);
        Assert.Equal(new[] { "verbose", "version" }, matches);
        Assert.Equal("ver", text);
        Assert.Equal(7, width);
        // The second argument is the index of the first word to join, so "x" is left out.
        Assert.Equal("a b c", BuiltinCommands.JoinArguments(["x", "a", "b", "c"], 1));
    }
}

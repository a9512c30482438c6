using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Termivox;

/// <summary>A registered command: the static method to call, its required argument count, help and usage text.</summary>
public readonly record struct CommandInfo(MethodInfo method, int min_arg_count, string help, string? hint);

/// <summary>Parses command lines and runs the static methods marked as commands.</summary>
public sealed class CommandShell
{
    private readonly Dictionary<string, CommandInfo> commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> variables = new(StringComparer.Ordinal);
    private readonly List<string> arguments = new();

    public IReadOnlyDictionary<string, CommandInfo> Commands => commands;
    public IReadOnlyDictionary<string, string> Variables => variables;

    /// <summary>The last error, null when none.</summary>
    public string? IssuedErrorMessage { get; private set; }

    /// <summary>The built-in commands first, then every other type of the app's code.</summary>
    public void RegisterCommands()
    {
        RegisterCommands(typeof(BuiltinCommands));
        foreach (var type in AppTypes())
        {
            if (type != typeof(BuiltinCommands)) RegisterCommands(type);
        }
    }

    /// <summary>The marked static methods one type declares.</summary>
    public void RegisterCommands(Type type)
    {
        // Only the type's own static methods: a base class's commands are registered with the base class.
        foreach (var marked in MemberRegistry.For(type).Marked<RegisterCommandAttribute>())
        {
            if (marked.Member is not MethodInfo { IsStatic: true } method || method.DeclaringType != type || method.ContainsGenericParameters) continue;
            AddCommand(marked.Mark.Name ?? CommandName(method.Name), method, marked.Mark.Help ?? "", marked.Mark.Hint);
        }
    }

    /// <summary>The types of the app's own code module, read once per run of the process.</summary>
    private static Type[] AppTypes() => appTypes ??= typeof(CommandShell).Assembly.GetTypes();
    private static Type[]? appTypes;

    /// <summary>The method's name with its first "COMMAND" (compared without case) taken out.</summary>
    public static string CommandName(string methodName)
    {
        int at = methodName.IndexOf("COMMAND", StringComparison.OrdinalIgnoreCase);
        return at < 0 ? methodName : methodName.Remove(at, "COMMAND".Length);
    }

    public void AddCommand(string name, MethodInfo method, string help = "", string? hint = null)
    {
        name = name.ToLowerInvariant();
        if (commands.ContainsKey(name))
        {
            IssueErrorMessage("Command {0} is already defined.", name);
            return;
        }
        var ps = MemberRegistry.For(method.DeclaringType!).Parameters(method);
        int defaults = 0;
        foreach (var p in ps) if (p.HasDefaultValue) defaults++;
        if (hint == null)
        {
            var sb = new StringBuilder();
            foreach (var p in ps) sb.AppendFormat(p.HasDefaultValue ? " [{0}]" : " <{0}>", p.Name);
            hint = sb.ToString();
        }
        commands[name] = new CommandInfo(method, ps.Length - defaults, help, hint);
    }

    public void RunCommand(string line)
    {
        IssuedErrorMessage = null;
        arguments.Clear();
        foreach (var piece in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string value = piece;
            if (piece.StartsWith('$') && variables.TryGetValue(piece[1..].ToLowerInvariant(), out var v)) value = v;
            arguments.Add(value);
        }
        if (arguments.Count == 0) return;
        string name = arguments[0].ToLowerInvariant();
        arguments.RemoveAt(0);
        if (!commands.ContainsKey(name))
        {
            IssueErrorMessage("Command {0} could not be found", name);
            return;
        }
        RunCommand(name, arguments.ToArray());
    }

    public void RunCommand(string command_name, string[] arguments)
    {
        if (!commands.TryGetValue(command_name, out var info))
        {
            IssueErrorMessage("Command {0} could not be found", command_name);
            return;
        }
        var ps = MemberRegistry.For(info.method.DeclaringType!).Parameters(info.method);
        if (arguments.Length < info.min_arg_count)
        {
            string message = string.Format(CultureInfo.InvariantCulture, "{0} requires {1} {2} argument{3}", command_name,
                info.min_arg_count, info.min_arg_count == ps.Length ? "exactly" : "at least", info.min_arg_count == 1 ? "" : "s");
            if (info.hint != null) message += string.Format(CultureInfo.InvariantCulture, "\n    -> Usage: {0}", info.hint);
            IssuedErrorMessage = message;
            return;
        }
        var given = ps.Length < arguments.Length ? arguments[..ps.Length] : arguments;
        if (!ArgumentConverter.TryBuildCall(ps, given, out var call, out int failed))
        {
            IssueErrorMessage("Counld not convert {0} to Type {1}", given[failed], ps[failed].ParameterType.Name);
            return;
        }
        try
        {
            info.method.Invoke(null, call);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // A failing command is the shell's error, never the caller's exception; the trace joins the log.
            IssuedErrorMessage = e.InnerException.Message;
            Log.Exception(e.InnerException);
        }
    }

    public void SetVariable(string name, string value) => variables[name.ToLowerInvariant()] = value;

    public string GetVariable(string name)
    {
        if (variables.TryGetValue(name.ToLowerInvariant(), out var value)) return value;
        IssueErrorMessage("No variable named {0}", name);
        return "";
    }

    public void IssueErrorMessage(string format, params object?[] message) =>
        IssuedErrorMessage = string.Format(CultureInfo.InvariantCulture, format, message);
}

/// <summary>The command lines entered, walked with Up and Down.</summary>
public sealed class CommandHistory
{
    private readonly List<string> history = new();
    private int position;

    public void Push(string command_string)
    {
        if (command_string.Length == 0) return;
        history.Add(command_string);
        position = history.Count;
    }

    public string Next()
    {
        position++;
        if (position < history.Count) return history[position];
        position = history.Count;
        return "";
    }

    public string Previous()
    {
        if (history.Count == 0) return "";
        position = Math.Max(position - 1, 0);
        return history[position];
    }

    public void Clear()
    {
        history.Clear();
        position = 0;
    }
}

/// <summary>Completes the last word of a command line against the command names.</summary>
public sealed class CommandAutocomplete
{
    private readonly List<string> known_words = new();
    private readonly List<string> buffer = new();

    public void Register(string word) => known_words.Add(word.ToLowerInvariant());

    /// <summary>
    /// The known words that start with <paramref name="text"/> (lower-cased); the text becomes their longest
    /// common prefix and <paramref name="format_width"/> the longest match's length.
    /// </summary>
    public string[] Complete(ref string text, ref int format_width)
    {
        string partial = text.ToLowerInvariant();
        buffer.Clear();
        foreach (var w in known_words)
        {
            if (w.StartsWith(partial, StringComparison.Ordinal)) buffer.Add(w);
        }
        if (buffer.Count == 0) return Array.Empty<string>();
        string prefix = buffer[0];
        int width = 0;
        foreach (var w in buffer)
        {
            width = Math.Max(width, w.Length);
            int n = 0;
            while (n < prefix.Length && n < w.Length && prefix[n] == w[n]) n++;
            prefix = prefix[..n];
        }
        text = prefix;
        format_width = width;
        return buffer.ToArray();
    }
}

/// <summary>The console's own commands.</summary>
public static class BuiltinCommands
{
    [RegisterCommand(Help = "Clears the console")]
    private static void CommandClear() => Terminal.LogClear();

    /// <summary>The arguments from <paramref name="start"/> on, joined by single spaces.</summary>
    public static string JoinArguments(string[] args, int start = 0) =>
        start >= args.Length ? "" : string.Join(' ', args, start, args.Length - start);
}

/// <summary>Kept for the console's interface; it holds nothing.</summary>
public sealed class CommandLog { }

using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Severity of a log line. Lines below <see cref="Log.Level"/> are neither formatted nor delivered.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Exception = 4,
    None = 5,
}

/// <summary>Something a log line can be about (a scene object): it names itself by its hierarchy path.</summary>
public interface ILogContext
{
    /// <summary>The path the printed line names ("Root/Panel/Label").</summary>
    string LogPath { get; }
}

/// <summary>
/// One delivered log line. <see cref="Context"/> is the scene object the line is about, when the caller named
/// one; <see cref="ContextPath"/> is its hierarchy path taken when the line was logged ("Root/Panel/Label"),
/// so a subscriber on another thread never walks the live hierarchy.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? StackTrace, int ThreadId)
{
    public ILogContext? Context { get; init; }
    public string? ContextPath { get; init; }

    /// <summary>The line as printed: the message, then the context object's path in brackets when there is one.</summary>
    public string Line => ContextPath == null ? Message : $"{Message} [at {ContextPath}]";
}

/// <summary>
/// The engine's log. Any thread may log; subscribers are called on the logging thread, so a subscriber
/// that feeds the main thread must hand the line over itself. Lines also go to stderr whether anyone
/// subscribes or not: an in-game viewer of the log must not silence what the desktop prints.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] subscribers = Array.Empty<Action<LogEntry>>();

    /// <summary>Lowest level delivered. Defaults to <see cref="LogLevel.Info"/>.</summary>
    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>When true, every delivered line is also written to stderr.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static bool IsEnabled(LogLevel level) => level >= Level && level != LogLevel.None;

    /// <summary>Adds a subscriber; dispose the result to remove it. Safe from any thread.</summary>
    public static IDisposable Subscribe(Action<LogEntry> subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (Gate)
        {
            var next = new Action<LogEntry>[subscribers.Length + 1];
            subscribers.CopyTo(next, 0);
            next[^1] = subscriber;
            subscribers = next;
        }
        return new Subscription(subscriber);
    }

    private static void Unsubscribe(Action<LogEntry> subscriber)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(subscribers, subscriber);
            if (i < 0) return;
            var next = new Action<LogEntry>[subscribers.Length - 1];
            Array.Copy(subscribers, 0, next, 0, i);
            Array.Copy(subscribers, i + 1, next, i, subscribers.Length - i - 1);
            subscribers = next;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    // Interpolated messages go through handlers that skip the formatting when the level is off.
    public static void Debug(ref LogMessage<AtDebug> message) => message.Deliver();
    public static void Info(ref LogMessage<AtInfo> message) => message.Deliver();
    public static void Warning(ref LogMessage<AtWarning> message) => message.Deliver();
    public static void Error(ref LogMessage<AtError> message) => message.Deliver();

    public static void Info<T>(string format, T arg)
    {
        if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, string.Format(format, arg), null);
    }

    public static void Info<T1, T2>(string format, T1 a, T2 b)
    {
        if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, string.Format(format, a, b), null);
    }

    public static void Warning<T>(string format, T arg)
    {
        if (IsEnabled(LogLevel.Warning)) Write(LogLevel.Warning, string.Format(format, arg), null);
    }

    public static void Error<T>(string format, T arg)
    {
        if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, string.Format(format, arg), null);
    }

    /// <summary>Logs an exception with its stack trace.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        if (!IsEnabled(LogLevel.Exception)) return;
        string message = context == null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, message, exception.ToString());
    }

    /// <summary>Logs an exception with its stack trace; the context is formatted only when exceptions are logged.</summary>
    public static void Exception(Exception exception, ref LogMessage<AtException> context)
    {
        if (!context.Enabled) return;
        Exception(exception, context.ToStringAndClear());
    }

    /// <summary>An error about one scene object: the printed line names the object's hierarchy path. (Named apart from <see cref="Error{T}"/>, which would otherwise take the object as a format argument.)</summary>
    public static void ErrorAt(string message, ILogContext? context) => Write(LogLevel.Error, message, null, context);

    /// <summary>A warning about one scene object: the printed line names the object's hierarchy path.</summary>
    public static void WarningAt(string message, ILogContext? context) => Write(LogLevel.Warning, message, null, context);

    /// <summary>Writes a line at the given level (the general form behind the helpers above).</summary>
    public static void Write(LogLevel level, string message, string? stackTrace) => Write(level, message, stackTrace, null);

    /// <summary>Writes a line at the given level about an optional scene object.</summary>
    public static void Write(LogLevel level, string message, string? stackTrace, ILogContext? context)
    {
        if (!IsEnabled(level)) return;
        var subs = Volatile.Read(ref subscribers);
        var entry = new LogEntry(level, message ?? string.Empty, stackTrace ?? (level >= LogLevel.Error ? CurrentStack() : null), Environment.CurrentManagedThreadId)
        {
            Context = context,
            ContextPath = context?.LogPath,
        };
        if (WriteToConsole) Console.Error.WriteLine($"[{level}] {entry.Line}");
        foreach (var s in subs)
        {
            // A broken subscriber must not fail the code that logs (on any thread) nor starve the others.
            try { s(entry); }
            catch (Exception e)
            {
                if (WriteToConsole) Console.Error.WriteLine($"[Log] subscriber failed: {e.Message}");
            }
        }
    }

    private static string CurrentStack() => new StackTrace(2, false).ToString();

    private sealed class Subscription(Action<LogEntry> subscriber) : IDisposable
    {
        private int disposed;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0) Unsubscribe(subscriber);
        }
    }
}

/// <summary>A log level as a type, so one interpolated-string handler serves every level.</summary>
public interface ILogLevel
{
    static abstract LogLevel Level { get; }
}

public readonly struct AtDebug : ILogLevel { public static LogLevel Level => LogLevel.Debug; }
public readonly struct AtInfo : ILogLevel { public static LogLevel Level => LogLevel.Info; }
public readonly struct AtWarning : ILogLevel { public static LogLevel Level => LogLevel.Warning; }
public readonly struct AtError : ILogLevel { public static LogLevel Level => LogLevel.Error; }
public readonly struct AtException : ILogLevel { public static LogLevel Level => LogLevel.Exception; }

/// <summary>An interpolated log message: nothing is formatted while its level is off.</summary>
[InterpolatedStringHandler]
public ref struct LogMessage<TLevel> where TLevel : struct, ILogLevel
{
    private DefaultInterpolatedStringHandler inner;
    public readonly bool Enabled;

    public LogMessage(int literalLength, int formattedCount, out bool isEnabled)
    {
        Enabled = isEnabled = Log.IsEnabled(TLevel.Level);
        inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string s) => inner.AppendLiteral(s);
    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(string? value) => inner.AppendFormatted(value);

    public string ToStringAndClear() => inner.ToStringAndClear();

    internal void Deliver()
    {
        if (Enabled) Log.Write(TLevel.Level, ToStringAndClear(), null);
    }
}

using System.Globalization;
using Engine;

public enum ProjectStat
{
    Release = 0,
    Debug = 1,
    Develop = 2,
    QATest = 3,
    Ludicrous = 4,
}

/// <summary>
/// The kit's logger. Writes to the engine log according to the project state (nothing in Release), keeps
/// the latest event lines for an error report and reports errors to a callback. Starts in Release.
/// </summary>
public static class VDebug
{
    /// <summary>Level of a logger line (nested so it never hides the engine's own log level type).</summary>
    public enum LogLevel
    {
        Log = 0,
        Event = 1,
        Warning = 2,
        Error = 3,
        Exception = 4,
    }

    private const string EventRule = "-------------------\n";
    private const string HitErrorFormat = "\nHit The Error!!!! \n [REASON] \n {0} \n [TRACE] \n {1} \n";

    private static ProjectStat projectStat = ProjectStat.Release;
    internal static int maxRecord;
    // Set from the engine log handler, which may run on any thread.
    internal static volatile bool hitError;
    internal static readonly List<string?> lastEvents = new();
    internal static Action<LogLevel, string>? errorCallback;
    private static readonly List<IDisposable> subscriptions = new();

    static VDebug() => EngineStatics.Register(ResetForTests);

    public static ProjectStat ProjectStat => projectStat;

    /// <summary>
    /// Sets the state and the error callback, the event limit by state, and subscribes the engine-log
    /// handler (once more on every call).
    /// </summary>
    public static void Initialize(ProjectStat stat, Action<LogLevel, string>? callback)
    {
        errorCallback = callback;
        projectStat = stat;
        maxRecord = stat switch
        {
            ProjectStat.Debug => 30,
            ProjectStat.Develop => 60,
            ProjectStat.QATest => 90,
            ProjectStat.Ludicrous => 180,
            _ => maxRecord,
        };
        lock (subscriptions) subscriptions.Add(Engine.Log.Subscribe(OnEngineLog));
    }

    public static void Log(object? message, params object?[] args) => Write(message, LogLevel.Log, args, default);

    public static void Log(Color color, object? message, params object?[] args) => Write(message, LogLevel.Log, args, color);

    public static void LogWarning(object? message, params object?[] args) => Write(message, LogLevel.Warning, args, default);

    public static void LogError(object? message, params object?[] args) => Write(message, LogLevel.Error, args, default);

    public static void LogException(object? message, params object?[] args) => Write(message, LogLevel.Exception, args, default);

    /// <summary>Logs at the Event level and keeps the message as an event line (in every state).</summary>
    public static void LogEvent(object? message, params object?[] args)
    {
        Write(message, LogLevel.Event, args, default);
        AddEvent(message as string);
    }

    /// <summary>Keeps an event line, dropping the oldest beyond the limit; frozen once an error was reported.</summary>
    public static void AddEvent(string? eventMessage)
    {
        if (hitError) return;
        if (lastEvents.Count > maxRecord) lastEvents.RemoveAt(0);
        lastEvents.Add(eventMessage);
    }

    /// <summary>The kept events between two rules, each stamped with the time of reading.</summary>
    public static string LastEvents
    {
        get
        {
            var sb = new System.Text.StringBuilder(EventRule);
            string now = DateTime.Now.ToString(CultureInfo.CurrentCulture);
            foreach (var e in lastEvents) sb.Append('[').Append(now).Append("] ").Append(e).Append('\n');
            return sb.Append(EventRule).ToString();
        }
    }

    private static void Write(object? message, LogLevel level, object?[]? args, Color color)
    {
        if (projectStat == ProjectStat.Release) return;
        string text = message as string ?? string.Empty;
        if (args is { Length: > 0 }) text = string.Format(CultureInfo.CurrentCulture, text, args);
        if (!color.Equals(default(Color))) text = Colorize(text, color);
        if (projectStat is ProjectStat.QATest or ProjectStat.Ludicrous)
        {
            text = "[VDEBUG][" + level.ToString().ToUpperInvariant() + "][" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + "]\n" + text;
        }
        switch (level)
        {
            case LogLevel.Warning: Engine.Log.Warning(text); break;
            case LogLevel.Error:
            case LogLevel.Exception: Engine.Log.Error(text); break;
            default: Engine.Log.Info(text); break;
        }
        if (level is LogLevel.Error or LogLevel.Exception && projectStat is ProjectStat.QATest or ProjectStat.Ludicrous)
        {
            hitError = true;
            errorCallback?.Invoke(level, text);
        }
    }

    /// <summary>
    /// Wraps the text in a colour tag and passes it through composite formatting without arguments, so
    /// doubled braces become single ones. A text that is no valid format (a lone brace) is kept as it is:
    /// a log line must never fail its caller.
    /// </summary>
    private static string Colorize(string text, Color color)
    {
        string tagged = "<color=#" + ToHexRgb(color) + ">" + text + "</color>";
        try
        {
            return string.Format(CultureInfo.CurrentCulture, tagged);
        }
        catch (FormatException)
        {
            return tagged;
        }
    }

    private static string ToHexRgb(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(c.r):X2}{ToByte(c.g):X2}{ToByte(c.b):X2}");

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static void OnEngineLog(LogEntry entry)
    {
        LogLevel level;
        if (entry.Level == Engine.LogLevel.Exception) level = LogLevel.Exception;
        else if (entry.Level == Engine.LogLevel.Error && projectStat == ProjectStat.Ludicrous) level = LogLevel.Error;
        else return;
        hitError = true;
        errorCallback?.Invoke(level, string.Format(CultureInfo.CurrentCulture, HitErrorFormat, entry.Message, entry.StackTrace));
    }

    internal static void ResetForTests()
    {
        lock (subscriptions)
        {
            foreach (var s in subscriptions) s.Dispose();
            subscriptions.Clear();
        }
        projectStat = ProjectStat.Release;
        maxRecord = 0;
        hitError = false;
        lastEvents.Clear();
        errorCallback = null;
    }
}

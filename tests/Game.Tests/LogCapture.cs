/*
 * Gives tests two disposable helpers for a using block: one gathers log entries from its
 * construction until it is disposed and hands them out as message lists, the other switches both
 * cultures and puts the former ones back.
 */
using Engine;

namespace Game.Tests;

/// <summary>Collects the engine log's lines while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable subscription;
    private readonly List<LogEntry> entries = new();

    public LogCapture()
    {
        // Adding here and reading in both getters take the same lock, so an entry may arrive from
        // another thread while a test reads.
        subscription = Log.Subscribe(e => { lock (entries) entries.Add(e); });
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (entries) return entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (entries) return entries.Select(e => e.Message).ToList(); }
    }

    public void Dispose() => subscription.Dispose();
}

/// <summary>Switches the current culture for the lifetime of the object.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both old cultures are held before it
    /// replaces them.
    /// </summary>
    private readonly System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
    private readonly System.Globalization.CultureInfo uiCulture = System.Globalization.CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        var c = System.Globalization.CultureInfo.GetCultureInfo(name);
        System.Globalization.CultureInfo.CurrentCulture = c;
        System.Globalization.CultureInfo.CurrentUICulture = c;
    }

    public void Dispose()
    {
        System.Globalization.CultureInfo.CurrentCulture = culture;
        System.Globalization.CultureInfo.CurrentUICulture = uiCulture;
    }
}

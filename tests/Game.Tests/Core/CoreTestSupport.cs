using Engine;

namespace Game.Tests.Core;

/// <summary>
/// A fresh "run" of the core: an empty in-memory store behind the preference seam, a recorded time
/// scale, and no loaded records, listeners or logger state. Disposing restores the seam.
/// </summary>
public class CoreRun : IDisposable
{
    private readonly Func<IPreferenceStore> oldPreferences = CoreHooks.Preferences;
    private readonly Action<float> oldTimeScale = CoreHooks.SetTimeScale;

    public IPreferenceStore Store { get; private set; }
    public List<float> TimeScales { get; } = new();

    public CoreRun(IPreferenceStore? store = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        CoreHooks.Preferences = () => Store;
        CoreHooks.SetTimeScale = TimeScales.Add;
        NewRun();
        Messenger.ResetForTests();
        VDebug.ResetForTests();
    }

    /// <summary>Forgets every loaded record, as when the app starts again on the same store.</summary>
    public void NewRun() => LocalDataController.ResetForTests();

    public void UseStore(IPreferenceStore store) => Store = store;

    public virtual void Dispose()
    {
        LocalDataController.ResetForTests();
        Messenger.ResetForTests();
        VDebug.ResetForTests();
        CoreHooks.Preferences = oldPreferences;
        CoreHooks.SetTimeScale = oldTimeScale;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Collects the engine log lines written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable subscription;
    private readonly List<LogEntry> entries = new();

    public LogCapture() => subscription = Log.Subscribe(e => { lock (entries) entries.Add(e); });

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<LogEntry> AtLeast(LogLevel level) => Entries.Where(e => e.Level >= level);

    public void Dispose() => subscription.Dispose();
}

/// <summary>A store that refuses to write chosen keys, as a full or broken disk would.</summary>
public sealed class FailingStore : MemoryPreferenceStore, IPreferenceStore
{
    private readonly HashSet<string> failing;

    public FailingStore(params string[] failingKeys) => failing = new HashSet<string>(failingKeys, StringComparer.Ordinal);

    void IPreferenceStore.SetString(string key, string value)
    {
        if (failing.Contains(key)) throw new IOException($"disk full while writing {key}");
        SetString(key, value);
    }
}

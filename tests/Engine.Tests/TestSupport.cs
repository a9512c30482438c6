/*
 * Gives engine tests a component that writes its lifecycle calls into a shared list, and a helper
 * that starts a headless host. Probes add "label:event" entries to one static log, which the
 * helper replaces before it builds the host. Tests then step the host and look at the counts or
 * positions of entries.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Records lifecycle calls of every <see cref="Probe"/> into one list.</summary>
public sealed class CallLog
{
    public readonly List<string> Calls = new();
    public void Add(string s) => Calls.Add(s);
    public int Count(string s) => Calls.Count(c => c == s);
    /// <summary>
    /// Gives the first match, or -1 when the entry was not logged.
    /// </summary>
    public int IndexOf(string s) => Calls.IndexOf(s);
}

public class Probe : Component
{
    public static CallLog Log = new();
    public string Label = "probe";
    public int Frames;
    public Action<Probe>? OnFrameAction;

    protected internal override void OnCreated() => Log.Add(Label + ":created");
    protected internal override void OnEnabled() => Log.Add(Label + ":enabled");
    protected internal override void OnFirstFrame() => Log.Add(Label + ":first");
    protected internal override void OnFrame()
    {
        Frames++;
        Log.Add(Label + ":frame");
        // Runs after the count and the log entry, so the callback already sees the current frame
        // in both.
        OnFrameAction?.Invoke(this);
    }
    protected internal override void OnDisabled() => Log.Add(Label + ":disabled");
    protected internal override void OnDestroyed() => Log.Add(Label + ":destroyed");
}

public static class Hosts
{
    /// <summary>A started headless host on an empty scene "Empty" plus any extra scenes.</summary>
    public static HeadlessHost Started(Action<EngineRuntime>? registerScenes = null, Action<EngineServices>? configure = null)
    {
        // A log reference taken before this call no longer receives entries.
        Probe.Log = new CallLog();
        var host = new HeadlessHost(configure);
        host.Runtime.RegisterScene("Empty", _ => { });
        registerScenes?.Invoke(host.Runtime);
        host.Start("Empty");
        return host;
    }
}

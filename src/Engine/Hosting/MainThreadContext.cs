namespace Engine.Hosting;

/// <summary>
/// Synchronisation context of the main thread: continuations posted from any thread are queued and run once
/// per frame by the frame loop, so async game code always resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback, object?)> queue = new();
    private List<(SendOrPostCallback, object?)> spare = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued while running waits for the next pump.</summary>
    internal void Pump()
    {
        List<(SendOrPostCallback, object?)> run;
        lock (gate)
        {
            if (queue.Count == 0) return;
            run = queue;
            queue = spare;
            spare = run;
        }
        foreach (var (d, s) in run)
        {
            try { d(s); }
            catch (Exception e) { Log.Exception(e, "Main-thread continuation failed"); }
        }
        run.Clear();
    }
}

using Engine.Hosting;

namespace Engine;

/// <summary>
/// A stopwatch on the engine's monotonic real clock (not game time: it runs on while the time scale is 0).
/// It reads the running engine's clock, so a headless run, whose clock moves by whole frames, measures exactly.
/// Starts stopped at zero.
/// </summary>
public sealed class RealtimeStopwatch
{
    private double accumulated;
    private double startedAt;

    public bool IsRunning { get; private set; }

    private static double Now => EngineRuntime.Current.Time.RealtimeExact;

    /// <summary>Runs on from the current reading; does nothing while running.</summary>
    public void Start()
    {
        if (IsRunning) return;
        startedAt = Now;
        IsRunning = true;
    }

    /// <summary>Keeps the reading; does nothing while stopped.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        accumulated += Now - startedAt;
        IsRunning = false;
    }

    /// <summary>Stopped at zero.</summary>
    public void Reset()
    {
        accumulated = 0;
        IsRunning = false;
    }

    /// <summary>Zero, then running.</summary>
    public void Restart()
    {
        Reset();
        Start();
    }

    public double ElapsedSeconds => accumulated + (IsRunning ? Now - startedAt : 0);

    public TimeSpan Elapsed => TimeSpan.FromSeconds(ElapsedSeconds);

    /// <summary>Whole milliseconds, rounded down.</summary>
    public long ElapsedMilliseconds => (long)Math.Floor(ElapsedSeconds * 1000.0 + 1e-9);
}

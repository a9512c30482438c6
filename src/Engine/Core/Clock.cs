using System.Diagnostics;

namespace Engine;

/// <summary>The engine's source of time: a monotonic clock for frames and wall-clock gates, and the calendar date.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since some fixed start.</summary>
    double Now { get; }
    /// <summary>The local calendar date and time, for stored dates.</summary>
    DateTime WallNow { get; }
}

/// <summary>The real clock of the desktop.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
    public DateTime WallNow => DateTime.Now;
}

/// <summary>A clock that moves only when told to (headless runs and tests).</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public DateTime WallNow { get; set; } = new(2026, 12, 18, 1, 51, 48, DateTimeKind.Local);

    /// <summary>Moves both the monotonic clock and the wall clock.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
        WallNow = WallNow.AddSeconds(seconds);
    }
}

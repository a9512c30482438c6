namespace Engine.Hosting;

/// <summary>The runtime's clocks. Game time is real time × time scale, with each frame's real time capped.</summary>
public sealed class EngineTime
{
    private readonly IClock clock;
    private readonly double startedAt;
    private double lastFrameAt;
    private float timeScale = 1f;

    internal EngineTime(IClock clock)
    {
        this.clock = clock;
        startedAt = clock.Now;
        lastFrameAt = startedAt;
    }

    public IClock Clock => clock;

    /// <summary>Game seconds since start (frozen while the time scale is 0).</summary>
    public double GameTimeExact { get; private set; }
    /// <summary>Unscaled seconds since start, advanced per frame with the capped frame time.</summary>
    public double UnscaledTimeExact { get; private set; }
    /// <summary>Real seconds since start, read from the clock (wall-clock gates).</summary>
    public double RealtimeExact => clock.Now - startedAt;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public double SceneLoadedAt { get; internal set; }

    /// <summary>Largest real time one frame may count (a long stall does not make the game jump).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps per frame; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 4;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    internal double PhysicsAccumulator;

    internal void BeginFrame()
    {
        double now = clock.Now;
        double real = Math.Max(0, now - lastFrameAt);
        lastFrameAt = now;
        float capped = (float)Math.Min(real, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * timeScale;
        UnscaledTimeExact += capped;
        GameTimeExact += DeltaTime;
        PhysicsAccumulator += DeltaTime;
        FrameCount++;
    }
}

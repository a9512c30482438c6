using System.Collections;
using System.Globalization;
using Engine;
using Vorlik.Toolkits;

namespace Game;

/// <summary>
/// Measures the frame rate once per <see cref="frequency"/> seconds of game time: the frames counted over the
/// window divided by the window's real seconds, never one frame's 1/Δt. It draws nothing; the debug panel
/// shows <see cref="fps"/>.
/// </summary>
public sealed class FPSCounter : Component
{
    public static FPSCounter? Instance { get; private set; }

    static FPSCounter() => EngineStatics.Register(() => Instance = null);

    public float frequency = 1f;

    /// <summary>The last measurement with one decimal; empty before the first.</summary>
    public string fps = "";

    /// <summary>Kept for the interface; nothing writes it.</summary>
    public int FramesPerSec { get; }

    public static void Initialize()
    {
        Log.Info("FPSCounter Initialize...");
        var go = new SceneObject("[FPSCounter]");
        Instance = Utils.FindComponent<FPSCounter>(go);
        go.MakePersistent();
    }

    protected override void OnFirstFrame() => StartRoutine(Measure());

    private IEnumerator Measure()
    {
        var time = Engine.Hosting.EngineRuntime.Current.Time;
        long frames = time.FrameCount;
        double real = time.RealtimeExact;
        while (true)
        {
            yield return new WaitForSeconds(frequency);
            long nowFrames = time.FrameCount;
            double nowReal = time.RealtimeExact;
            double seconds = nowReal - real;
            if (seconds > 0) fps = ((nowFrames - frames) / seconds).ToString("F1", CultureInfo.InvariantCulture);
            frames = nowFrames;
            real = nowReal;
        }
    }
}

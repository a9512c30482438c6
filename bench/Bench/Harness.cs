using System.Diagnostics;
using System.Runtime;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Measures frames of a headless host. Warm-up runs the frames in blocks of at least a quarter second until the
/// JIT has compiled no new method (tier-up included) for two blocks in a row, so the figures are of steady,
/// fully optimised code; then each frame is timed on its own. Prints the mean, the 99th percentile and the
/// worst frame, and the bytes allocated per frame on this thread.
/// </summary>
public static class Harness
{
    /// <summary>Frames timed after warm-up (the command line may change it).</summary>
    public static int Frames = 2000;

    /// <summary>Upper bound of the warm-up, in seconds, for a load whose JIT never settles.</summary>
    public const double MaxWarmupSeconds = 20;

    public static void Measure(string name, HeadlessHost host, Action? perFrame = null)
    {
        var (warmFrames, warmSeconds, settled) = WarmUp(host, perFrame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[Frames];
        int gen0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            perFrame?.Invoke();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int collections = GC.CollectionCount(0) - gen0;

        Array.Sort(ticks);
        double us = 1_000_000.0 / Stopwatch.Frequency;
        double mean = 0;
        foreach (var t in ticks) mean += t;
        mean = mean / ticks.Length * us;
        double p99 = ticks[Math.Min(ticks.Length - 1, (int)Math.Ceiling(ticks.Length * 0.99) - 1)] * us;
        double worst = ticks[^1] * us;
        Console.WriteLine($"{name}");
        Console.WriteLine($"    mean {mean,9:F1} us   p99 {p99,9:F1} us   worst {worst,9:F1} us   {bytes / (double)Frames,9:F1} bytes/frame   gen0 {collections}" +
            $"   (warm-up {warmFrames} frames, {warmSeconds:F1} s{(settled ? "" : ", JIT still compiling")})");
    }

    private static (int Frames, double Seconds, bool Settled) WarmUp(HeadlessHost host, Action? perFrame) =>
        WarmUp(() =>
        {
            perFrame?.Invoke();
            host.Step();
        });

    /// <summary>Runs the work in blocks until the JIT has compiled nothing new for two blocks in a row.</summary>
    public static (int Runs, double Seconds, bool Settled) WarmUp(Action once)
    {
        var total = Stopwatch.StartNew();
        int frames = 0, quietBlocks = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (total.Elapsed.TotalSeconds < MaxWarmupSeconds)
        {
            var block = Stopwatch.StartNew();
            int inBlock = 0;
            while (block.Elapsed.TotalSeconds < 0.25 || inBlock < 100)
            {
                once();
                inBlock++;
            }
            frames += inBlock;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quietBlocks = now == compiled ? quietBlocks + 1 : 0;
            compiled = now;
            if (quietBlocks >= 2) return (frames, total.Elapsed.TotalSeconds, true);
        }
        return (frames, total.Elapsed.TotalSeconds, false);
    }

    /// <summary>Notes how the process runs, so figures from different set-ups are not compared by mistake.</summary>
    public static void PrintSetup()
    {
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, server GC {GCSettings.IsServerGC}, " +
            $"tiered compilation {(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tc) ? tc.ToString() : "default")}, " +
            $"{Frames} timed frames per case");
    }
}

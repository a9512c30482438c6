using System.Diagnostics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using Engine.RaylibBackend;
using Raylib_cs;

namespace DrawBench;

/// <summary>
/// The desktop draw bench: the engine's world drawing against a bare raylib program drawing the same picture
/// (2,000 sprites from one atlas, 80 labels, a tiled 186 × 186 floor) in one window at 1024 × 596, in
/// alternating blocks of frames so both see the same machine state. Prints mean, 99th percentile and worst
/// frame time of each, bytes allocated per frame, and the ratio of the engine to the bare program.
/// <code>
/// xvfb-run -a -s "-screen 0 1280x800x24" dotnet bench/DrawBench/bin/Release/net10.0/DrawBench.dll [--frames N] [--blocks N]
/// xvfb-run -a -s "-screen 0 1280x800x24" dotnet bench/DrawBench/bin/Release/net10.0/DrawBench.dll --shot FILE [--shot-frame N]
/// </code>
/// <c>--shot</c> draws the test picture instead (turned, flipped and tilted sprites, a tiled floor, labels,
/// particles and a trail) and saves frame N (default 90) as a PNG. <c>--headless</c> runs the crowded scene on
/// the headless host instead (no window) and prints the engine's own cost per frame.
/// <para>
/// Warm-up: both programs run in blocks of 100 frames until the engine's block mean has moved by less than
/// 3 % from the block before (and at least 8 blocks, so tiered compilation has promoted the frame code),
/// then the measured blocks run.
/// </para>
/// </summary>
public static class Program
{
    private const int Width = 1024, Height = 596;
    private const double FrameTime = 1.0 / 60.0;

    public static int Main(string[] args)
    {
        int frames = 300, blocks = 6, shotFrame = 90;
        string? shot = null;
        if (args.Contains("--headless")) return Headless(frames * blocks);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--blocks": blocks = int.Parse(args[i + 1]); break;
                case "--shot": shot = args[i + 1]; break;
                case "--shot-frame": shotFrame = int.Parse(args[i + 1]); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 64;
            }
        }
        if (DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.Error.WriteLine($"No display: {why}; run under xvfb-run.");
            return 2;
        }

        Log.Level = LogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "draw bench");
        Raylib.SetTargetFPS(0);
        var backend = new RaylibRenderBackend(Width, Height, "标签標籤°".EnumerateRunes().Select(r => r.Value));
        try
        {
            return shot != null ? Shot(backend, shot, shotFrame) : Compare(backend, frames, blocks);
        }
        finally
        {
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static (EngineRuntime Runtime, ManualClock Clock) MakeEngine(RaylibRenderBackend backend, BenchLayout layout, string scene)
    {
        var clock = new ManualClock();
        var runtime = new EngineRuntime(new EngineServices { Renderer = backend, Clock = clock, RandomSeed = 1 });
        EngineScenes.Register(runtime, layout);
        runtime.Start(scene);
        return (runtime, clock);
    }

    private static int Shot(RaylibRenderBackend backend, string path, int frame)
    {
        var (runtime, clock) = MakeEngine(backend, new BenchLayout(Width / (float)Height * BenchLayout.CameraSize), EngineScenes.Test);
        for (int i = 0; i < frame; i++)
        {
            clock.Advance(FrameTime);
            runtime.Frame();
        }
        bool ok = backend.SaveScreenshot(path, out int colours);
        Console.WriteLine(ok ? $"saved {path} ({colours} colours)" : $"could not save {path}");
        runtime.Shutdown();
        return ok ? 0 : 3;
    }

    private static int Compare(RaylibRenderBackend backend, int frames, int blocks)
    {
        var layout = new BenchLayout(Width / (float)Height * BenchLayout.CameraSize);
        var (runtime, clock) = MakeEngine(backend, layout, EngineScenes.Crowd);
        var lib = SpriteLibrary.Of(runtime);
        var page = lib.Get(BenchLayout.SpriteNames[0]).Texture;
        var rects = BenchLayout.SpriteNames.Select(n =>
        {
            var s = lib.Get(n);
            if (s.Texture != page) throw new InvalidOperationException($"sprite {n} is not on the first atlas page");
            return new Rectangle(s.TextureRect.X, s.TextureRect.Y, s.TextureRect.Width, s.TextureRect.Height);
        }).ToArray();
        var checker = lib.Get("checker").Texture;
        using var bare = new BareDraw(layout, Width, Height, page.Pixels, page.Width, page.Height, rects, checker.Pixels, checker.Width, FontPath());

        int bareFrame = 0;
        void EngineFrame()
        {
            clock.Advance(FrameTime);
            runtime.Frame();
        }
        void BareFrame() => bare.Frame((float)(++bareFrame * FrameTime));

        // Sized for the whole run, so the lists never grow (and allocate) while frames are timed.
        var engineTimes = new List<double>(frames * blocks + 100);
        var bareTimes = new List<double>(frames * blocks + 100);
        double previous = double.MaxValue;
        int warm = 0;
        for (; warm < 40; warm++)
        {
            engineTimes.Clear();
            bareTimes.Clear();
            Block(EngineFrame, 100, engineTimes);
            Block(BareFrame, 100, bareTimes);
            double mean = engineTimes.Average();
            if (warm >= 8 && Math.Abs(mean - previous) < 0.03 * previous) break;
            previous = mean;
        }
        Console.WriteLine($"warm-up: {(warm + 1) * 100} frames each");

        engineTimes.Clear();
        bareTimes.Clear();
        long engineBytes = 0, bareBytes = 0;
        for (int b = 0; b < blocks; b++)
        {
            engineBytes += Block(EngineFrame, frames, engineTimes);
            bareBytes += Block(BareFrame, frames, bareTimes);
        }
        var sys = WorldDrawSystem.Get(runtime)!;
        Console.WriteLine($"scene: {BenchLayout.Sprites} sprites, {BenchLayout.Labels} labels, floor {BenchLayout.FloorSize}x{BenchLayout.FloorSize} tiled {BenchLayout.FloorTiles}x; {Width}x{Height}; {blocks} x {frames} frames each, alternating");
        Console.WriteLine($"engine: {sys.ItemsDrawn} items drawn in {sys.Batches} quad batches per frame; sorted {sys.SortCount} time(s) in the whole run");
        var e = Report("engine", engineTimes, engineBytes);
        var r = Report("bare raylib", bareTimes, bareBytes);
        Console.WriteLine($"ratio engine/bare: mean {e.Mean / r.Mean:0.00}x, p99 {e.P99 / r.P99:0.00}x; engine {1000.0 / e.Mean:0} fps mean, {1000.0 / e.P99:0} fps at p99");
        runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// The same crowded scene on the headless host (the null renderer): what the engine's frame costs on the
    /// CPU, world pass included, without any drawing.
    /// </summary>
    private static int Headless(int frames)
    {
        Log.Level = LogLevel.Warning;
        var layout = new BenchLayout(Width / (float)Height * BenchLayout.CameraSize);
        using var host = new HeadlessHost(frameTime: FrameTime, screenWidth: Width, screenHeight: Height);
        EngineScenes.Register(host.Runtime, layout);
        host.Start(EngineScenes.Crowd);
        var times = new List<double>(frames + 200);
        double previous = double.MaxValue;
        int warm = 0;
        for (; warm < 60; warm++)
        {
            times.Clear();
            Block(() => host.Step(), 200, times);
            double mean = times.Average();
            if (warm >= 10 && Math.Abs(mean - previous) < 0.03 * previous) break;
            previous = mean;
        }
        times.Clear();
        long bytes = Block(() => host.Step(), frames, times);
        var sys = WorldDrawSystem.Get(host.Runtime)!;
        Console.WriteLine($"headless crowded draw ({BenchLayout.Sprites} moving sprites, {BenchLayout.Labels} labels, floor; warm-up {(warm + 1) * 200} frames): {sys.ItemsDrawn} items, sorted {sys.SortCount} time(s)");
        Report("frame", times, bytes);
        return 0;
    }

    private static string FontPath()
    {
        foreach (var f in RaylibRenderBackend.DefaultFonts)
            if (File.Exists(f.Path) && f.Path.EndsWith("DejaVuSans.ttf", StringComparison.Ordinal)) return f.Path;
        return RaylibRenderBackend.BundledLatinFontPath;
    }

    /// <summary>Runs frames, adding each one's milliseconds; returns the bytes allocated meanwhile.</summary>
    private static long Block(Action frame, int n, List<double> times)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static (double Mean, double P99) Report(string name, List<double> times, long bytes)
    {
        var sorted = times.Order().ToArray();
        double mean = times.Average();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.WriteLine($"{name,-12} mean {mean,7:0.000} ms   p99 {p99,7:0.000} ms   worst {sorted[^1],7:0.000} ms   {bytes / (double)times.Count,8:0} bytes/frame");
        return (mean, p99);
    }
}

using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Quillmere.Tweening;

namespace Bench;

/// <summary>
/// The classic game's value tweener under load: 10,000 tweens running at once on its one worker (times long
/// enough that none ends while measured), and the frame in which 10,000 tweens started together all end.
/// </summary>
public static class ValueTweenBench
{
    private static float sink;
    private static int completed;

    public static void Run()
    {
        using (var host = Started())
        {
            for (int i = 0; i < 10_000; i++) QMTween.Value(0f, 1f, 100_000f, Easing.EASE_IN_OUT_SINE, static v => sink = v, null);
            Harness.Measure("value tweens: 10,000 running at once on the worker", host);
        }

        using (var host = Started())
        {
            // Rounds of 10,000 tweens of 0.25 s started in one frame: time the frame in which they all end.
            var ends = new List<double>();
            long bytes = 0;
            for (int round = 0; round < 30; round++)
            {
                completed = 0;
                for (int i = 0; i < 10_000; i++) QMTween.Value(0f, 1f, 0.25f, Easing.EASE_OUT_QUAD, static v => sink = v, static () => completed++);
                while (true)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    long t = Stopwatch.GetTimestamp() - t0;
                    if (completed == 0) continue;
                    if (completed != 10_000) throw new InvalidOperationException($"only {completed} of 10,000 tweens ended together");
                    // The first rounds warm the code up; the last 20 are kept.
                    if (round >= 10)
                    {
                        ends.Add(t * 1000.0 / Stopwatch.Frequency);
                        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                    }
                    break;
                }
            }
            ends.Sort();
            Console.WriteLine("value tweens: the frame in which 10,000 tweens end together (20 rounds after 10 of warm-up)");
            Console.WriteLine($"    mean {ends.Average(),9:F3} ms   worst {ends[^1],9:F3} ms   {bytes / (double)ends.Count,9:F1} bytes/frame");
        }
        GC.KeepAlive(sink);
    }

    private static HeadlessHost Started()
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene("Bench", _ => { });
        host.Start("Bench");
        return host;
    }
}

/// <summary>
/// The classic game's scene running headless on a 13 × 13 board with wrapping edges: the snake steps at 9 steps
/// a second and turns every few steps, so the board's reports and the segment objects are exercised; food
/// eaten on the way makes new food objects (the one case that allocates by design).
/// </summary>
public static class ClassicBench
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene("Bench", scene =>
        {
            QuillmereZP.SkinCatalogue.Build();
            Quillmere.Snake.Demo.ClassicGameScene.Build(scene);
        });
        var data = LocalData<GameData>.Instance;
        data.classicCross = 1;
        data.classicSpeedSet = 2;
        data.classicScaleSet = 0;
        host.Start("Bench");
        host.Step();
        var manager = host.Runtime.Live<Quillmere.Snake.SnakeManager>()[0];
        manager.Continue();
        int frame = 0;
        // Up for a while, then right: a snake of three never meets itself on a wrapping board.
        Harness.Measure("classic game: the snake stepping and turning on a 13 x 13 board, drawn headless", host, () =>
        {
            frame++;
            // The direction pad (held keys of the headless input count down through a copied list each frame).
            var pad = host.Input.DirectionPad;
            pad.Clear();
            pad.Add((frame / 40 & 1) == 0 ? Engine.Input.PadDirection.Up : Engine.Input.PadDirection.Right);
        });
    }
}

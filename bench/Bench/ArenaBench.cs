using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using QuillmereZP;

namespace Bench;

/// <summary>
/// The arena match under load on the headless host: a mode with a number of bots, the player kept alive
/// (its death does nothing while the benchmark switch is set), measured over a span of game time after the
/// crowd has spawned. Optionally the field's side grows with the square root of the bot count, with food
/// scaled by the area, so the crowd stays as dense as 80 bots on the normal field.
/// </summary>
public static class ArenaBench
{
    public const int NormalBots = 80;
    public const double FrameTime = 1.0 / 64.0;

    public sealed record Result(string Name, int Frames, double MeanUs, double P99Us, double WorstUs, int QuietFrames,
        double QuietBytesPerFrame, long QuietBytesTotal, double QuietMeanUs, double Snakes, double Segments, int SnakesAtEnd,
        string Held = "");

    /// <summary>What a match holds at one moment: foods (ghost foods among them), segments, waiting routines and calls.</summary>
    private static string Holding(HeadlessHost host) =>
        $"{host.Runtime.Live<FoodController>().Count} foods ({FoodSpawner.instance?.GetGhostFoodsInScene() ?? 0} ghost), " +
        $"{host.Runtime.Live<BodypartController>().Count} segments, {host.Runtime.Scheduler.WaitingCount} waits";

    public static Result Run(string name, int mode, int bots, bool scaledField, double warmSeconds, double seconds)
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        Game.GameSetup.Configure(host.Runtime);
        host.Start(Game.GameSetup.FirstScene);
        host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Game.Scenes.Hall, 4000);
        LocalData<GameData>.Instance.selectMode = mode;
        float k = scaledField ? MathF.Sqrt(bots / (float)NormalBots) : 1f;
        host.Runtime.SceneLoaded += scene =>
        {
            if (scene.Name != GameScene.Name) return;
            GameController.initialSnakeCount = bots;
            if (k != 1f) ScaleField(k);
        };
        PlayerController.deathIgnoredForBenchmarks = true;
        try
        {
            SceneManager.LoadScene(GameScene.Name);
            host.StepUntil(() => SceneManager.ActiveScene.Name == GameScene.Name && GameController.isGameStarted, 100);
            // The crowd spawns one bot every 0.05 s (longer with busy locations). The warm-up lets tiered
            // compilation settle and the bots' lists of pending cooldowns (up to 30 s each) reach their size.
            host.StepUntil(() => BotSpawner.masterBotCounter >= bots, (int)(120 / FrameTime));
            host.RunSeconds(warmSeconds);
            return Measure(name, host, (int)(seconds / FrameTime));
        }
        finally
        {
            PlayerController.deathIgnoredForBenchmarks = false;
        }
    }

    /// <summary>The field, its border, its food and the spawn grid grown by <paramref name="k"/> about the centre.</summary>
    private static void ScaleField(float k)
    {
        GameController.minimumFieldX *= k;
        GameController.minimumFieldY *= k;
        GameController.maximumFieldX *= k;
        GameController.maximumFieldY *= k;
        FoodSpawner.maximumFoods = (int)MathF.Round(FoodSpawner.maximumFoods * k * k);
        var border = SceneObject.FindByName("Border");
        if (border != null) border.Transform.LocalScale = new Vector3(k, k, 1f);
        var spawner = BotSpawner.instance!;
        for (int i = 0; i < spawner.availableSpawnPoints.Count; i++)
        {
            var p = spawner.availableSpawnPoints[i] * k;
            spawner.availableSpawnPoints[i] = p;
            spawner.availableSpawnLocations[i].Transform.Position = p;
        }
    }

    private static Result Measure(string name, HeadlessHost host, int frames)
    {
        string heldBefore = Holding(host);
        var times = new double[frames];
        long quietBytes = 0;
        double quietTime = 0;
        int quiet = 0;
        var sw = new Stopwatch();
        double snakes = 0, segments = 0;
        using var probe = Environment.GetEnvironmentVariable("ALLOC_PROBE") == "1" ? new AllocProbe() : null;
        if (probe != null) probe.On = true;

        for (int i = 0; i < frames; i++)
        {
            long created = host.Runtime.ComponentsCreated;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(1);
            sw.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
            snakes += host.Runtime.Live<Snake>().Count;
            segments += host.Runtime.Live<BodypartController>().Count;
            if (host.Runtime.ComponentsCreated == created)
            {
                quiet++;
                quietBytes += used;
                quietTime += times[i];
            }
        }
        if (probe != null)
        {
            probe.On = false;
            foreach (var kv in probe.Types.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(name, frames, times.Average(), sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(0.99 * sorted.Length) - 1)],
            sorted[^1], quiet, quiet == 0 ? 0 : quietBytes / (double)quiet, quietBytes, quiet == 0 ? 0 : quietTime / quiet, snakes / frames, segments / frames, host.Runtime.Live<Snake>().Count,
            $"held at the start of the window {heldBefore}; at its end {Holding(host)}");
    }

    public static void Print(Result r) =>
        Console.WriteLine($"{r.Name}: mean {r.MeanUs:F0} us, p99 {r.P99Us:F0} us, worst {r.WorstUs:F0} us over {r.Frames} frames; " +
                          $"{r.QuietBytesPerFrame:F1} bytes/frame and {r.QuietMeanUs:F0} us mean over {r.QuietFrames} frames that create nothing ({r.QuietBytesTotal} bytes); " +
                          $"{r.Snakes:F0} snakes and {r.Segments:F0} segments on average ({r.SnakesAtEnd} snakes at the end); " +
                          $"{r.MeanUs / Math.Max(1, r.Snakes):F1} us per snake ({r.QuietMeanUs / Math.Max(1, r.Snakes):F1} in frames that create nothing); {r.Held}");

    /// <summary>Bytes allocated per created segment, ghost food and bot, each made many times in a running match.</summary>
    public static void CreationCosts()
    {
        using var host = new HeadlessHost(frameTime: FrameTime);
        Game.GameSetup.Configure(host.Runtime);
        host.Start(Game.GameSetup.FirstScene);
        host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Game.Scenes.Hall, 4000);
        LocalData<GameData>.Instance.selectMode = 4;
        PlayerController.deathIgnoredForBenchmarks = true;
        try
        {
            SceneManager.LoadScene(GameScene.Name);
            host.StepUntil(() => BotSpawner.masterBotCounter >= NormalBots, (int)(120 / FrameTime));
            host.RunSeconds(5);

            // Warm each path once, then measure.
            var player = GameController.mainPlayerObject!.GetComponent<PlayerController>()!;
            player.AddBodypart(20);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            player.AddBodypart(200);
            double perSegment = (GC.GetAllocatedBytesForCurrentThread() - b0) / 200.0;

            var food = FoodSpawner.instance!;
            food.SpawnGhostFood(new Vector3(10f, 10f, 0f));
            b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) food.SpawnGhostFood(new Vector3(i % 40 - 20f, i / 40 * 3f, 0f));
            double perFood = (GC.GetAllocatedBytesForCurrentThread() - b0) / 200.0;

            // A bot: the copy of its template, then its first frame (its snake with the starting segments, its
            // marker and its name label), less what a frame costs without it.
            var spawner = BotSpawner.instance!;
            long frameBytes = QuietFrameBytes(host, 64);
            const int spawned = 20;
            b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < spawned; i++)
            {
                var bot = spawner.availableBotsPrefab[0].Instantiate(new Vector3(-80f + i * 8f, 80f, 0f), Quaternion.Identity);
                spawner.AddBot(bot);
            }
            host.Step(1);
            double perBot = (GC.GetAllocatedBytesForCurrentThread() - b0 - frameBytes) / (double)spawned;
            double segmentsPerBot = host.Runtime.Live<BotController>().Skip(host.Runtime.Live<BotController>().Count - spawned).Average(b => b.totalBodyParts);
            Console.WriteLine($"creation: {perSegment:F0} bytes per segment, {perFood:F0} bytes per ghost food, " +
                              $"{perBot:F0} bytes per bot (with its {segmentsPerBot:F1} starting segments on average, marker and label)");
        }
        finally
        {
            PlayerController.deathIgnoredForBenchmarks = false;
        }
    }

    private static long QuietFrameBytes(HeadlessHost host, int frames)
    {
        long total = 0;
        int n = 0;
        for (int i = 0; i < frames; i++)
        {
            long created = host.Runtime.ComponentsCreated;
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1);
            if (host.Runtime.ComponentsCreated == created)
            {
                total += GC.GetAllocatedBytesForCurrentThread() - b;
                n++;
            }
        }
        return n == 0 ? 0 : total / n;
    }

    /// <summary>
    /// arena [seconds] [counts...]: a warm-up match for the compiler, then mode 1 and mode 4 with 80 bots, then
    /// each count in both modes on the real and on the scaled field. Mode 1 respawns every dead bot, so its
    /// crowd holds and it is measured once its bots' pending cooldowns (up to 30 s each) have reached their
    /// number; mode 4 is measured from the end of its spawn, as its crowd thins.
    /// </summary>
    public static void RunAll(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60;
        var counts = args.Skip(1).Select(int.Parse).Where(c => c > 0).ToArray();
        if (counts.Length == 0) counts = [160, 320];
        // ARENA_CASE=mode,bots[,scaled]: the warm-up match, then that one run (to look at one crowd closely).
        if (Environment.GetEnvironmentVariable("ARENA_CASE") is { Length: > 0 } one)
        {
            var part = one.Split(',');
            int m = int.Parse(part[0]), n = int.Parse(part[1]);
            bool scaled = part.Length > 2 && part[2] == "scaled";
            Log.Level = LogLevel.Warning;
            Run("warm-up", 1, 80, false, 20, 10);
            Print(Run($"mode {m}, {n} bots{(scaled ? ", scaled field" : "")}", m, n, scaled, m == 1 ? 30 : 0, seconds));
            return;
        }
        if (Environment.GetEnvironmentVariable("ARENA_QUICK") == "1")
        {
            Run("warm-up", 1, 80, false, 20, 10);
            Print(Run("mode 1 (endless), 80 bots", 1, 80, false, 30, seconds));
            return;
        }
        Log.Level = LogLevel.Warning;
        Console.WriteLine($"machine: {Environment.ProcessorCount} logical processors, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}");
        Run("warm-up", 1, 80, false, 20, 10);
        Print(Run("mode 1 (endless), 80 bots", 1, 80, false, 30, seconds));
        Print(Run("mode 4 (elimination), 80 bots", 4, 80, false, 0, seconds));
        if (Environment.GetEnvironmentVariable("ARENA_ONLY80") == "1") return;
        foreach (int n in counts)
        {
            foreach (int mode in new[] { 1, 4 })
            {
                double warm = mode == 1 ? 30 : 0;
                Print(Run($"mode {mode}, {n} bots, real field", mode, n, false, warm, seconds));
                Print(Run($"mode {mode}, {n} bots, field side x{MathF.Sqrt(n / 80f):F2}", mode, n, true, warm, seconds));
            }
        }
        CreationCosts();
    }
}

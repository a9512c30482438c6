using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Frame-loop benchmarks on the headless host. Prints time per frame and bytes allocated per frame.
/// Usage: dotnet run -c Release --project bench/Bench [frames]; the arena match: ... bench/Bench arena [seconds] [bot counts...]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "arena")
        {
            ArenaBench.RunAll(args[1..]);
            return 0;
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        Log.Level = LogLevel.Warning;
        Run("10,000 components + 5,000 waiting routines", frames, BuildLoad);
        Run("key handling with callbacks registered, no key touched", frames, BuildNavigation);
        RunApp("the whole app idle on its start screen (interface drawn headless)", frames);
        return 0;
    }

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
    }

    private static IEnumerator LongWait(float seconds)
    {
        var wait = new WaitForSeconds(seconds);
        while (true) yield return wait;
    }

    private static void BuildLoad(Scene scene)
    {
        for (int i = 0; i < 10_000; i++) new SceneObject("c" + i).AddComponent<Spinner>();
        var hostObj = new SceneObject("routines");
        var host = hostObj.AddComponent<Waiter>();
        // Routines start once the scene is enabled; the host is live from the batch's end.
        hostObj.AddComponent<Starter>().Host = host;
    }

    private sealed class Starter : Component
    {
        public Waiter? Host;
        protected override void OnFirstFrame()
        {
            for (int i = 0; i < 5_000; i++) Host!.StartRoutine(LongWait(1_000f + i));
        }
    }

    /// <summary>The navigation manager with callbacks of several kinds, polled every frame as the games do.</summary>
    private static void BuildNavigation(Scene scene)
    {
        new SceneObject("NavigatorManager").AddComponent<NavigatorManager>();
        var owner = new object();
        Action nothing = () => { };
        NavigatorManager.RegisterKeyEvent("START", owner, nothing);
        NavigatorManager.RegisterKeyEvent("POWER", owner, nothing);
        NavigatorManager.RegisterConfirmEvent(owner, nothing);
        NavigatorManager.RegisterCancelEvent(owner, nothing);
        NavigatorManager.RegisterKeyEvent(InputDirection.Left, owner, nothing);
        new SceneObject("Poller").AddComponent<Poller>();
    }

    private sealed class Poller : Component
    {
        public bool Any;
        protected override void OnFrame() =>
            Any |= NavigatorManager.HasPressedAnyButton() | NavigatorManager.HasPressedAnyDirButton() | NavigatorManager.HasPressedButton("START");
    }

    private static void RunApp(string name, int frames)
    {
        using var host = new HeadlessHost();
        Game.GameSetup.Configure(host.Runtime);
        host.Start(Game.GameSetup.FirstScene);
        host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Game.Scenes.Hall, 2000);
        host.RunSeconds(3);
        Measure(name, host, frames);
    }

    private static void Measure(string name, HeadlessHost host, int frames)
    {
        var gc0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes/frame, gen0 collections {GC.CollectionCount(0) - gc0}, waiting {host.Runtime.Scheduler.WaitingCount}");
    }

    private static void Run(string name, int frames, Action<Scene> build)
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene("Bench", build);
        host.Start("Bench");
        host.Step(120);
        Measure(name, host, frames);
    }
}

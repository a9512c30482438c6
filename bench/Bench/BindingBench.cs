/*
 * Times view-model bindings, with each case on a headless host of its own that is disposed when
 * the case ends. Bindings are written into object names, such as "stub={v_7}"; the view model
 * finds them by searching the objects below it, and a later Set under that key reaches the setter.
 * The registration and scene-reading cases keep their own clock, while Bound hands its per-frame
 * work to Harness.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Mvvm;

namespace Bench;

/// <summary>
/// The data binding under load: 1,000 bindings changed every frame (a stand-in setter, then real labels),
/// the same with nothing changed, reading a 5,000-object scene that has no bindings, and the start-up
/// registration of the app's classes on its first run.
/// </summary>
public static class BindingBench
{
    private static readonly string[] Sink = new string[1000];

    /// <summary>The stand-in setter: keeps the value, does nothing else.</summary>
    public static class Stand
    {
        /// <summary>
        /// The layer doubles as the slot number. Bound gives layers 0 to 31, so many objects share
        /// a slot and it keeps only the last write.
        /// </summary>
        [MvvmAssignment("stub")]
        public static void Stub(SceneObject obj, string value) => Sink[obj.Layer] = value;
    }

    public static void Run()
    {
        // Has to come first: the later cases call Initialize too, and once that has run in the
        // process the cold cost can no longer be seen.
        FirstRegistration();
        Bound(labels: false, changing: true, "binding: 1,000 text={v_i} under one view model, all changed every frame (stand-in setter)");
        Bound(labels: true, changing: true, "binding: the same with real labels, interface drawn headless");
        Bound(labels: false, changing: false, "binding: 1,000 bindings, nothing changed");
        ReadScene();
    }

    private static HeadlessHost Started(Action<Scene>? build = null)
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene("Bench", s => build?.Invoke(s));
        host.Start("Bench");
        return host;
    }

    /// <summary>Start-up's registration (global view model, built-ins, every class of the app), timed once in a fresh process.</summary>
    private static void FirstRegistration()
    {
        using var host = Started();
        long t0 = Stopwatch.GetTimestamp();
        ViewModel.Initialize();
        double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        int types = typeof(ViewModel).Assembly.GetTypes().Length;
        Console.WriteLine("binding: start-up registration, first run in this process");
        Console.WriteLine($"    {ms,9:F2} ms for {types} classes");
    }

    private static void Bound(bool labels, bool changing, string name)
    {
        using var host = Started();
        ViewModel.Initialize();
        ViewModel.Register(typeof(Stand));
        var vm = new SceneObject("Model").AddComponent<ViewModel>();
        // The canvas goes under the model's object, so the search that starts at vm.Object still
        // reaches the labels.
        if (labels) UIObject.Create<Canvas>("Canvas").Object.SetParent(vm.Object);
        var parent = labels ? vm.Object.Children[0] : vm.Object;
        var keys = new string[1000];
        var texts = new[] { new string[1000], new string[1000] };
        for (int i = 0; i < 1000; i++)
        {
            keys[i] = "v_" + i;
            texts[0][i] = "a" + i;
            texts[1][i] = "b" + i;
            SceneObject o;
            if (labels)
            {
                var t = UIObject.Create<Text>($"L{i} text={{v_{i}}}", parent);
                t.FontSize = 12;
                o = t.Object;
            }
            else
            {
                o = new SceneObject($"N{i} stub={{v_{i}}}");
                o.SetParent(parent);
            }
            o.Layer = i % 32;
        }
        // Runs once all 1,000 objects are in place, since the bindings are read from the names of
        // those that exist by then.
        vm.FindAndAttachViews(vm.Object);
        for (int i = 0; i < 1000; i++) vm.Set(keys[i], texts[0][i]);
        // Takes the first values through a frame before measuring, so the unchanged case does not
        // pay for them.
        host.Step();
        int frame = 0;
        Harness.Measure(name, host, changing ? () =>
        {
            // Alternates the two sets: the first call takes index 1, the "b" texts, which differ
            // from the "a" texts set above, and the next takes index 0. Every value thus changes
            // on each frame, and no string is built inside the timed span.
            var set = texts[++frame & 1];
            for (int i = 0; i < 1000; i++) vm.Set(keys[i], set[i]);
        } : null);
    }

    /// <summary>The global view model reading a loaded scene of 5,000 objects (50 roots of 100) whose names hold no binding.</summary>
    private static void ReadScene()
    {
        using var host = Started(_ =>
        {
            for (int r = 0; r < 50; r++)
            {
                var root = new SceneObject("Root " + r);
                var node = root;
                for (int i = 1; i < 100; i++)
                {
                    var child = new SceneObject("Node " + i);
                    // Each tenth node starts again under the root and the others hang from the
                    // node before, so 11 to 19 form a chain below 10 and no node lies deeper than
                    // ten levels under its root.
                    child.SetParent(i % 10 == 0 ? root : node);
                    node = child;
                }
            }
        });
        ViewModel.Initialize();
        var scene = SceneManager.ActiveScene;
        var global = ViewModel.global!;
        Harness.WarmUp(() => global.AttachViewsInScene(scene));
        const int runs = 2000;
        var ticks = new long[runs];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            global.AttachViewsInScene(scene);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Array.Sort(ticks);
        double us = 1_000_000.0 / Stopwatch.Frequency;
        Console.WriteLine("binding: reading a 5,000-object scene without bindings");
        // With 2,000 sorted readings the 99th percentile is index 1979, which leaves 20 readings
        // above it.
        Console.WriteLine($"    mean {ticks.Average() * us,9:F1} us   p99 {ticks[(int)(runs * 0.99) - 1] * us,9:F1} us   worst {ticks[^1] * us,9:F1} us   {bytes / (double)runs,9:F1} bytes/read");
    }
}

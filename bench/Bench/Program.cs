/*
 * Picks benchmark cases from the command line and runs them one after another in a single process,
 * or hands the rest of the arguments to the arena bench. A case in this class prepares a headless
 * host, fills it with objects, and then passes it to the harness with a label and, where the load
 * needs driving, a callback doing one frame's work. Setup comes before the measuring call, so its
 * cost stays out of the figures. Churning cases put back as much as they take out, which keeps the
 * load level however many frames are timed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweens;
using Engine.UI;

namespace Bench;

/// <summary>
/// Frame-loop benchmarks on the headless host. Each case warms up until the JIT settles, then times every
/// frame (see <see cref="Harness"/>).
/// Usage: dotnet run -c Release --project bench/Bench [frames] [case-name-part]; the arena match:
/// dotnet run -c Release --project bench/Bench arena [seconds] [bot counts...] (see <see cref="ArenaBench"/>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Arguments go by position: the first is the frame count and the second the name filter. A
    /// first argument that is not a number leaves the harness's own frame count in place and is not
    /// used as a filter, so a filter needs something before it, as in "600 churn".
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "arena")
        {
            ArenaBench.RunAll(args[1..]);
            return 0;
        }
        if (args.Length > 0 && int.TryParse(args[0], out var f)) Harness.Frames = f;
        string? only = args.Length > 1 ? args[1] : null;
        // Set before any case builds its host, so messages below warning level do not add work or
        // output to the timed frames.
        Log.Level = LogLevel.Warning;
        Harness.PrintSetup();
        // The name is what the filter matches. The lambdas delay everything, so a case that is
        // skipped builds nothing.
        var cases = new (string Name, Action Run)[]
        {
            ("10,000 components + 5,000 waiting routines", () => Run("10,000 components + 5,000 waiting routines", BuildLoad)),
            ("key handling with callbacks registered, no key touched", () => Run("key handling with callbacks registered, no key touched", BuildNavigation)),
            ("churn 1,000", () => Churn(1_000, copies: false)),
            ("churn 10,000", () => Churn(10_000, copies: false)),
            ("churn copies 10,000", () => Churn(10_000, copies: true)),
            ("activation toggles", Toggles),
            ("resuming routines", Routines),
            ("tween starts and stops", Tweens),
            ("changing labels", Labels),
            ("app idle", () => RunApp("the whole app idle on its start screen (interface drawn headless)")),
            ("app idle Menu", () => RunApp("the arena's own menu idle, its backdrop scrolling", QuillmereZP.ArenaMenuScenes.Menu)),
            ("app idle Skins", () => RunApp("the arena's own shop idle, its preview snake grown", QuillmereZP.ArenaMenuScenes.Skins)),
            ("physics", () => PhysicsBench.Run(5000)),
            ("value tweens", ValueTweenBench.Run),
            ("classic game", ClassicBench.Run),
            ("console", ConsoleBench.Run),
            ("binding", BindingBench.Run),
        };
        foreach (var (name, run) in cases)
        {
            // Matches any part of the name, ignoring case: "churn 1" runs the 1,000 and 10,000
            // cases but not "churn copies 10,000", and "app idle" runs all three app cases. A
            // filter that matches nothing ends the run with exit code 0.
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            run();
        }
        return 0;
    }

    // --- steady load ---------------------------------------------------------------------------------------

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame() => Angle += Time.DeltaTime;
    }

    /// <summary>
    /// Has no behaviour of its own; it exists because routines are started on a component.
    /// </summary>
    private sealed class Waiter : Component
    {
    }

    /// <summary>
    /// Waits again and again on one wait object made up front, so going round the loop allocates
    /// nothing new.
    /// </summary>
    private static IEnumerator LongWait(float seconds)
    {
        var wait = new WaitForSeconds(seconds);
        while (true) yield return wait;
    }

    /// <summary>
    /// Runs as the scene's builder, before the first step, so it only creates objects and leaves
    /// starting the routines to Starter.
    /// </summary>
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
        /// <summary>
        /// Must be set before the first frame, since OnFirstFrame uses it without a null check;
        /// BuildLoad assigns it in the same statement that adds the component.
        /// </summary>
        public Waiter? Host;
        protected override void OnFirstFrame()
        {
            // The waits run from 1,000 to 5,999 seconds, all different, so they do not come due
            // together.
            for (int i = 0; i < 5_000; i++) Host!.StartRoutine(LongWait(1_000f + i));
        }
    }

    /// <summary>The navigation manager with callbacks of several kinds, polled every frame as the games do.</summary>
    private static void BuildNavigation(Scene scene)
    {
        new SceneObject("NavigatorManager").AddComponent<NavigatorManager>();
        // The five registrations share one owner and one empty delegate, which leaves the cost in
        // the manager's own handling and not in the callbacks.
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
        /// <summary>
        /// The single | is deliberate: it evaluates all three queries every frame, where || would
        /// stop at the first true one and change the load. Gathering the result in a field keeps it
        /// in use.
        /// </summary>
        protected override void OnFrame() =>
            Any |= NavigatorManager.HasPressedAnyButton() | NavigatorManager.HasPressedAnyDirButton() | NavigatorManager.HasPressedButton("START");
    }

    // --- churn: pellets eaten and respawned ------------------------------------------------------------------

    private sealed class Pellet : Component
    {
        public float Value;
        protected override void OnFrame() => Value += Time.DeltaTime;
    }

    /// <summary>
    /// Serves both as the template's builder and as the direct path in Churn, so the two variants
    /// produce the same tag, component and child and their figures can be compared.
    /// </summary>
    private static void BuildPellet(SceneObject o)
    {
        o.Tag = "Food";
        o.AddComponent<Pellet>();
        new SceneObject("glow").SetParent(o);
    }

    /// <summary>50 objects (each with a child, a tag and a frame component) made and 50 destroyed per frame among many live ones.</summary>
    private static void Churn(int live, bool copies)
    {
        using var host = Started();
        var template = new ObjectTemplate("Pellet", BuildPellet);
        SceneObject Make()
        {
            if (copies) return template.Instantiate();
            var o = new SceneObject("pellet");
            BuildPellet(o);
            return o;
        }
        // First in, first out: the oldest object goes first. With 1,000 live and 50 replaced per
        // frame an object lasts 20 frames, with 10,000 it lasts 200.
        var alive = new Queue<SceneObject>();
        for (int i = 0; i < live; i++) alive.Enqueue(Make());
        Harness.Measure($"create-and-destroy churn: 50 {(copies ? "template copies" : "objects made in code")} made and 50 destroyed per frame among {live:N0} live", host, () =>
        {
            for (int i = 0; i < 50; i++)
            {
                SceneObject.Destroy(alive.Dequeue());
                alive.Enqueue(Make());
            }
        });
    }

    /// <summary>100 objects with components switched off and on again every frame among 5,000.</summary>
    private static void Toggles()
    {
        using var host = Started();
        var objs = new List<SceneObject>();
        for (int i = 0; i < 5_000; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Pellet>();
            new SceneObject("child").SetParent(o);
            objs.Add(o);
        }
        // Captured by the callback, so it carries on between frames. At 100 objects a frame the
        // cursor passes through all 5,000 in 50 frames and then wraps to 0.
        int next = 0;
        Harness.Measure("activation toggles: 100 objects (with a child) deactivated and activated per frame among 5,000", host, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                var o = objs[next];
                next = (next + 1) % objs.Count;
                // Both switches happen within one frame, so every object is active again when the
                // callback returns.
                o.SetActive(false);
                o.SetActive(true);
            }
        });
    }

    // --- routines ------------------------------------------------------------------------------------------

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator Blink(Func<bool> cond)
    {
        var until = new WaitUntil(cond);
        while (true) yield return until;
    }

    private static IEnumerator AtEnd()
    {
        while (true) yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// Finishes on its third resumption, so batches started in neighbouring frames overlap and
    /// routines are being added and removed all the time.
    /// </summary>
    private static IEnumerator Short()
    {
        yield return null;
        yield return null;
    }

    /// <summary>
    /// 2,000 routines resumed every frame, 1,000 condition waits of which half resolve every frame, 200
    /// end-of-frame waits, and 200 short routines started per frame on one host that holds 5,000 waiting ones.
    /// </summary>
    private static void Routines()
    {
        using var host = Started();
        var hostObj = new SceneObject("host");
        var h = hostObj.AddComponent<Waiter>();
        for (int i = 0; i < 2_000; i++) h.StartRoutine(EveryFrame());
        for (int i = 0; i < 1_000; i++)
        {
            // Splits the waits 500 and 500 by frame parity: on frame 10 the even group's condition
            // holds, on frame 11 the odd group's. The static lambdas capture nothing, so the loop
            // does not create a closure per routine.
            bool even = (i & 1) == 0;
            h.StartRoutine(Blink(even ? static () => (Time.FrameCount & 1) == 0 : static () => (Time.FrameCount & 1) == 1));
        }
        for (int i = 0; i < 200; i++) h.StartRoutine(AtEnd());
        // A second host apart from h: the short routines are started on the one that already holds
        // 5,000 long waits, so starting and ending them is measured beside a large waiting set.
        var worker = new SceneObject("worker").AddComponent<Waiter>();
        for (int i = 0; i < 5_000; i++) worker.StartRoutine(LongWait(10_000f));
        Harness.Measure("resuming routines: 2,000 next-frame, 1,000 conditions (half resolve per frame), 200 end-of-frame, 200 short ones started per frame beside 5,000", host, () =>
        {
            for (int i = 0; i < 200; i++) worker.StartRoutine(Short());
        });
    }

    /// <summary>2,000 running tweens; 100 started on new objects and 100 objects' tweens stopped per frame.</summary>
    private static void Tweens()
    {
        using var host = Started();
        var objs = new Queue<SceneObject>();
        // One argument table serves every MoveTo, so building it is not part of the measured work.
        // The 1,000 second duration keeps tweens from ending by themselves in a run of ordinary
        // length.
        var args = Tween.Hash("position", new Vector3(10, 0, 0), "time", 1000f);
        for (int i = 0; i < 2_000; i++)
        {
            var o = new SceneObject("t" + i);
            Tween.MoveTo(o, args);
            objs.Enqueue(o);
        }
        Harness.Measure("tween starts and stops: 100 started and 100 stopped per frame among 2,000 running", host, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The same object is stopped, given a new tween and put at the back, so 2,000
                // tweens are running after each callback and any one object is restarted every 20
                // frames.
                var o = objs.Dequeue();
                Tween.Stop(o);
                Tween.MoveTo(o, args);
                objs.Enqueue(o);
            }
        });
    }

    // --- labels --------------------------------------------------------------------------------------------

    /// <summary>200 score labels whose text changes every frame, plus 200 that stay, drawn headless.</summary>
    private static void Labels()
    {
        using var host = Started();
        var canvas = UIObject.Create<Canvas>("Canvas");
        var changing = new List<Text>();
        for (int i = 0; i < 400; i++)
        {
            var t = UIObject.Create<Text>("label" + i, canvas.Object);
            var rt = t.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(160, 24);
            // Five columns 180 apart and rows 7 apart: label 7 is in column 2, row 1, at (380,
            // -27), and label 399 at (740, -573). Labels are 24 high, so neighbouring rows
            // overlap.
            rt.AnchoredPosition = new Vector2(20 + (i % 5) * 180, -20 - (i / 5) * 7);
            t.FontSize = 18;
            t.Value = i < 200 ? "0" : "Player " + i;
            if (i < 200) changing.Add(t);
        }
        // Score texts made once, so the figures are the engine's, not the benchmark's string formatting.
        var scores = new string[1024];
        for (int i = 0; i < scores.Length; i++) scores[i] = (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int frame = 0;
        Harness.Measure("changing labels: 200 score labels changed per frame, 200 unchanged, interface drawn headless", host, () =>
        {
            frame++;
            // The mask works as a modulo because the array length, 1024, is a power of two; change
            // both together. The index moves on by one each frame and the scores all differ, so
            // each label gets a new text every time: label 0 shows "37", then "74".
            for (int i = 0; i < changing.Count; i++) changing[i].Value = scores[(frame + i) & 1023];
        });
    }

    // --- the app -------------------------------------------------------------------------------------------

    private static void RunApp(string name, string? scene = null)
    {
        // Configure must come before Start, as it prepares the runtime that Start then uses to
        // open the first scene.
        using var host = new HeadlessHost();
        Game.GameSetup.Configure(host.Runtime);
        host.Start(Game.GameSetup.FirstScene);
        // Waits for loading to finish and the hall to be active, so start-up work is not measured
        // and a requested scene is loaded from a settled app.
        host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Game.Scenes.Hall, 2000);
        if (scene != null)
        {
            SceneManager.LoadScene(scene);
            host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 100);
        }
        // Lets three seconds pass so that work done on entering the scene is over before timing
        // begins.
        host.RunSeconds(3);
        Harness.Measure(name, host);
    }

    /// <summary>
    /// Returns a started host with an empty scene, which the cases fill afterwards. The caller owns
    /// it and disposes it with using.
    /// </summary>
    private static HeadlessHost Started()
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene("Bench", _ => { });
        host.Start("Bench");
        return host;
    }

    private static void Run(string name, Action<Scene> build)
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene("Bench", build);
        host.Start("Bench");
        // Two steps let first-frame work, such as Starter launching 5,000 routines, happen before
        // the measuring starts.
        host.Step(2);
        Harness.Measure(name, host);
    }
}

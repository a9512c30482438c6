/*
 * Covers the basic life of objects, components and scenes in a headless host: creation, first
 * frame, activation, destruction, scene loads, start-up and quitting. A test usually starts a
 * host, changes the world through SceneObject or SceneManager, advances it with Step or
 * RunSeconds, and then compares the Probe log or liveness flags. Assertions placed before a step
 * check immediate effects, those after it check deferred ones. Small private components record
 * calls in lists or static counters where the probe log is not used.
 */
using Engine.Hosting;

namespace Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Creating_an_object_runs_created_and_enabled_before_the_call_returns()
    {
        using var host = Hosts.Started();
        var probe = new SceneObject("a").AddComponent<Probe>();
        // No step has run yet, so both calls must have come from inside AddComponent.
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, Probe.Log.Calls);
        host.Step();
        // The first step adds the first-frame call and then the regular frame call, both in the
        // same frame.
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:first", "probe:frame" }, Probe.Log.Calls);
        Assert.Equal(1, probe.Frames);
    }

    [Fact]
    public void A_loaded_scene_is_fully_created_and_enabled_before_any_first_frame_call()
    {
        using var host = Hosts.Started(rt => rt.RegisterScene("Two", _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var p = new SceneObject("o" + i).AddComponent<Probe>();
                // Set after AddComponent but still in time for the created call, which waits until
                // the builder has finished.
                p.Label = "p" + i;
            }
        }));
        SceneManager.LoadScene("Two");
        host.Step();
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        host.Step();
        int lastEnable = Probe.Log.Calls.FindLastIndex(c => c.EndsWith(":enabled"));
        int firstStart = Probe.Log.Calls.FindIndex(c => c.EndsWith(":first"));
        // The last enabled call must come before the first first-frame call across all three
        // objects. The joined log is shown if this fails.
        Assert.True(lastEnable < firstStart, string.Join(",", Probe.Log.Calls));
        // Builder values are in place when created runs: all created calls come before any enabled call.
        Assert.True(Probe.Log.Calls.FindLastIndex(c => c.EndsWith(":created")) < Probe.Log.Calls.FindIndex(c => c.EndsWith(":enabled")));
    }

    [Fact]
    public void Destroy_is_deferred_idempotent_takes_children_and_reads_as_gone_at_once()
    {
        using var host = Hosts.Started();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var p = child.AddComponent<Probe>();
        host.Step();
        SceneObject.Destroy(parent);
        // The second call must have no effect; the counts of one below would show a repeated
        // disable or destroy.
        SceneObject.Destroy(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(p.IsAlive);
        // Liveness has already changed for the parent, child and component, but the destroyed call
        // is held back until the step.
        Assert.Equal(0, Probe.Log.Count("probe:destroyed"));
        host.Step();
        Assert.Equal(1, Probe.Log.Count("probe:disabled"));
        Assert.Equal(1, Probe.Log.Count("probe:destroyed"));
        Assert.DoesNotContain(parent, SceneManager.ActiveScene.RootObjects);
        // Still one frame: the component got no frame call in the step that removed it.
        Assert.Equal(1, p.Frames);
    }

    [Fact]
    public void Delayed_destroy_waits_in_game_time()
    {
        using var host = Hosts.Started();
        var obj = new SceneObject("x");
        SceneObject.Destroy(obj, 0.5f);
        // The delay is 0.5 seconds: after 0.4 the object is alive, and after 0.4 + 0.2 = 0.6 it is
        // gone.
        host.RunSeconds(0.4);
        Assert.True(obj.IsAlive);
        host.RunSeconds(0.2);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_it_without_a_second_created_call()
    {
        using var host = Hosts.Started();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        child.AddComponent<Probe>();
        // Only the root is switched, yet the probe on the child is disabled and enabled with it.
        // With no step, no frame calls mix into the log.
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:disabled", "probe:enabled" }, Probe.Log.Calls);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_only_when_it_becomes_active()
    {
        using var host = Hosts.Started();
        var obj = new SceneObject("x");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        // A full step passes while the object is inactive, and even the created call does not run.
        host.Step();
        Assert.Empty(Probe.Log.Calls);
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:first", "probe:frame" }, Probe.Log.Calls);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        using var host = Hosts.Started();
        var entries = new List<LogEntry>();
        // Collects log entries while the test runs; disposing the subscription at the end stops
        // the collecting.
        using var sub = Engine.Log.Subscribe(entries.Add);
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.Label = "bad";
        // Throws in each frame call. The failing object is made first, so the good one reaches two
        // frames only if the runtime catches the exception and carries on.
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        host.Step(2);
        Assert.Equal(2, good.Frames);
        Assert.Contains(entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom") && e.StackTrace!.Contains("OnFrame"));
    }

    [Fact]
    public void Execution_order_then_creation_order()
    {
        using var host = Hosts.Started();
        var order = new List<string>();
        new SceneObject("b").AddComponent<Late>().Seen = order;
        // Made second but recorded first, because its order of -10 comes before the default order
        // of the other two.
        new SceneObject("a").AddComponent<Early>().Seen = order;
        new SceneObject("c").AddComponent<Late>().Seen = order;
        host.Step();
        Assert.Equal(new[] { "Early", "Late", "Late" }, order);
    }

    [ExecutionOrder(-10)]
    private sealed class Early : Component
    {
        /// <summary>
        /// Has to be assigned before the first frame, as OnFrame uses it without a null check; the
        /// test sets it right after AddComponent.
        /// </summary>
        public List<string>? Seen;
        protected internal override void OnFrame() => Seen!.Add("Early");
    }

    private sealed class Late : Component
    {
        public List<string>? Seen;
        protected internal override void OnFrame() => Seen!.Add("Late");
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads_and_others_do_not()
    {
        using var host = Hosts.Started(rt => rt.RegisterScene("Next", _ => new SceneObject("fresh")));
        var keep = new SceneObject("keep");
        keep.MakePersistent();
        var child = new SceneObject("kid");
        // The child is not marked persistent itself; it survives the load through its parent.
        child.SetParent(keep);
        var lose = new SceneObject("lose");
        SceneManager.LoadScene("Next");
        host.Step();
        Assert.True(keep.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(lose.IsAlive);
        Assert.NotNull(SceneObject.FindByName("fresh"));
        Assert.True(keep.ActiveInHierarchy);
    }

    [Fact]
    public void Async_scene_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = Hosts.Started(rt => rt.RegisterScene("Next", _ => new SceneObject("fresh")));
        var op = SceneManager.LoadSceneAsync("Next");
        // Set before the first step, so the load cannot activate the scene on its own.
        op.AllowSceneActivation = false;
        host.Step(10);
        // After ten steps the load is still parked at 0.9 and the old scene stays active; one step
        // after permission is given, it completes.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Empty", SceneManager.ActiveScene.Name);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The counters are static, so they add up over all instances and stay readable after the
    /// components are destroyed.
    /// </summary>
    private sealed class Saver : Component
    {
        public static int Saves;
        public static int Quits;
        protected internal override void OnQuitting() => Quits++;
        protected internal override void OnDisabled() => Saves++;
    }

    [Fact]
    public void The_quit_pass_disables_and_destroys_every_object_including_persistent_ones()
    {
        var host = Hosts.Started();
        // Static counts outlive a test, so they are reset before the two components are added.
        Saver.Saves = Saver.Quits = 0;
        var keep = new SceneObject("keep");
        keep.MakePersistent();
        keep.AddComponent<Saver>();
        new SceneObject("scene").AddComponent<Saver>();
        host.Runtime.Quit();
        // Step returns false once the runtime is quitting. By then both components, one persistent
        // and one in the scene, have been counted in each total.
        Assert.False(host.Step());
        Assert.Equal(2, Saver.Saves);
        Assert.Equal(2, Saver.Quits);
        Assert.False(keep.IsAlive);
        // Quitting also saves the preferences at least once.
        Assert.True(host.Preferences.SaveCount > 0);
    }

    [Fact]
    public void Start_up_hooks_run_before_the_first_scene_is_built()
    {
        Hooked.Seen.Clear();
        // Built directly because the assembly to search for hooks has to be set before the host
        // starts.
        var host = new HeadlessHost(s => s.StartupAssemblies.Add(typeof(Hooked).Assembly));
        host.Runtime.RegisterScene("First", _ => Hooked.Seen.Add("scene"));
        host.Start("First");
        // Hooks follow the number in their attribute: A with 0 runs before B with 1, although B is
        // declared first, and the scene builder comes last.
        Assert.Equal(new[] { "hook-a", "hook-b", "scene" }, Hooked.Seen);
        host.Dispose();
    }

    public static class Hooked
    {
        public static readonly List<string> Seen = new();
        [StartupHook(1)] internal static void B() => Seen.Add("hook-b");
        [StartupHook(0)] internal static void A() => Seen.Add("hook-a");
    }

    [Fact]
    public void Live_registry_tracks_components_of_a_type()
    {
        using var host = Hosts.Started();
        var list = host.Runtime.Live<Probe>();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        Assert.Equal(new[] { a, b }, list);
        SceneObject.Destroy(a.Object);
        // Destroyed components leave the registry by the end of the step, and the list fetched
        // earlier shows the change.
        host.Step();
        Assert.Equal(new[] { b }, list);
    }
}

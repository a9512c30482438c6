/*
 * Pins down the order and timing of lifecycle calls in less common situations, and the allocation
 * cost of some operations. Probe components write "label:call" entries to a shared log, and the
 * tests compare the order or count of those entries with what IsAlive, Live and the lookups
 * report. Where an assertion stands relative to host.Step() is part of the rule: some effects must
 * be visible at once, others only after the step. LifecycleCostTests measures allocation on the
 * current thread after a warm-up.
 */
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Lifecycle rules at the edges: copies inside builders, execution order, late parents, the quit pass, lookups.</summary>
public class LifecycleRulesTests
{
    /// <summary>
    /// Lower numbers run first. A plain Probe has no attribute and falls between this class and
    /// Late.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Probe
    {
    }

    [ExecutionOrder(10)]
    private sealed class Late : Probe
    {
    }

    [Fact]
    public void A_template_copied_inside_a_scene_builder_is_created_and_enabled_before_the_copy_returns()
    {
        var template = new ObjectTemplate("T", o => o.AddComponent<Probe>().Label = "copy");
        bool createdAtReturn = false, enabledAtReturn = false;
        using var host = Hosts.Started(rt => rt.RegisterScene("Built", _ =>
        {
            // Label is set after AddComponent, yet the log shows "plain:created", because inside a
            // builder the created call waits until the build ends.
            new SceneObject("plain").AddComponent<Probe>().Label = "plain";
            template.Instantiate();
            // The log is read here, inside the builder, since after the load it could no longer
            // tell whether the calls had run before Instantiate returned.
            createdAtReturn = Probe.Log.Calls.Contains("copy:created");
            enabledAtReturn = Probe.Log.Calls.Contains("copy:enabled");
        }));
        SceneManager.LoadScene("Built");
        host.Step();
        Assert.True(createdAtReturn);
        Assert.True(enabledAtReturn);
        // Objects the builder makes itself still wait for the end of the build.
        Assert.True(Probe.Log.IndexOf("copy:created") < Probe.Log.IndexOf("plain:created"));
    }

    [Fact]
    public void Created_enabled_and_first_frame_calls_follow_the_execution_order_then_creation()
    {
        using var host = Hosts.Started(rt => rt.RegisterScene("Ordered", _ =>
        {
            var o = new SceneObject("o");
            // Components are added in the reverse of their execution order, so following creation
            // order alone would fail the test.
            o.AddComponent<Late>().Label = "late";
            o.AddComponent<Probe>().Label = "plain";
            o.AddComponent<Early>().Label = "early";
        }));
        SceneManager.LoadScene("Ordered");
        host.Step(2);
        // Filters the log down to one kind of call, keeping the order in which the entries were
        // written.
        string[] Of(string call) => Probe.Log.Calls.Where(c => c.EndsWith(call)).ToArray();
        Assert.Equal(new[] { "early:created", "plain:created", "late:created" }, Of(":created"));
        Assert.Equal(new[] { "early:enabled", "plain:enabled", "late:enabled" }, Of(":enabled"));
        Assert.Equal(new[] { "early:first", "plain:first", "late:first" }, Of(":first"));
    }

    [Fact]
    public void First_frame_calls_of_objects_made_at_different_times_follow_the_execution_order()
    {
        using var host = Hosts.Started();
        // Outside a builder, created and enabled run inside AddComponent, before Label is set.
        // Only the first-frame calls, which wait for the step, carry these labels, and they are
        // sorted across separate objects.
        new SceneObject("a").AddComponent<Late>().Label = "late";
        new SceneObject("b").AddComponent<Early>().Label = "early";
        host.Step();
        Assert.Equal(new[] { "early:first", "late:first" }, Probe.Log.Calls.Where(c => c.EndsWith(":first")));
    }

    [Fact]
    public void An_object_put_under_a_parent_destroyed_earlier_in_the_frame_goes_with_it()
    {
        using var host = Hosts.Started();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        var probe = child.AddComponent<Probe>();
        SceneObject.Destroy(parent);
        // The parent already reads as dead but has not been removed yet. Joining it now marks the
        // child and its component dead at once, while the destroyed call waits for the step and
        // must come exactly once.
        child.SetParent(parent);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        host.Step();
        Assert.Equal(1, Probe.Log.Count("probe:destroyed"));
        Assert.DoesNotContain(child, SceneManager.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Creates a new object from its own disabled call, which puts an object into the world while
    /// the quit pass is already under way.
    /// </summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Static so that the test can reach the spawned object after the spawner itself is gone.
        /// </summary>
        public static SceneObject? Spawned;
        protected internal override void OnDisabled()
        {
            Spawned = new SceneObject("late-comer");
            Spawned.AddComponent<Probe>().Label = "late-comer";
        }
    }

    [Fact]
    public void Objects_created_during_the_quit_pass_are_disabled_and_destroyed_too()
    {
        var host = Hosts.Started();
        new SceneObject("spawner").AddComponent<Spawner>();
        // Going through a list of objects fixed at the start would miss the late-comer; the pass
        // has to pick up objects added while it runs.
        host.Quit();
        Assert.NotNull(Spawner.Spawned);
        Assert.False(Spawner.Spawned!.IsAlive);
        Assert.Equal(1, Probe.Log.Count("late-comer:disabled"));
        Assert.Equal(1, Probe.Log.Count("late-comer:destroyed"));
    }

    [Fact]
    public void Live_lists_only_created_components()
    {
        using var host = Hosts.Started();
        // Fetched once and reused below: the same list follows later changes, so callers can keep
        // it.
        var list = host.Runtime.Live<Probe>();
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        var p = sleeping.AddComponent<Probe>();
        // The object is inactive, so its component has not had its created call and is not listed
        // yet.
        Assert.Empty(list);
        sleeping.SetActive(true);
        Assert.Equal(new[] { p }, list);
        // Created once, it stays listed while inactive until destroyed.
        sleeping.SetActive(false);
        Assert.Equal(new[] { p }, list);
        SceneObject.Destroy(sleeping);
        host.Step();
        Assert.Empty(list);
    }

    [Fact]
    public void A_synchronous_reload_of_the_active_scene_happens_at_once()
    {
        int builds = 0;
        using var host = Hosts.Started(rt => rt.RegisterScene("Match", _ =>
        {
            builds++;
            new SceneObject("board").AddComponent<Probe>().Label = "board";
        }));
        SceneManager.LoadScene("Match");
        host.Step();
        var oldBoard = SceneManager.ActiveScene.RootObjects.Single();
        var keep = new SceneObject("panel");
        // Persistent objects are not among the active scene's roots, which is why Single() further
        // down finds only the new board.
        keep.MakePersistent();
        SceneManager.LoadScene("Match");
        // Checked with no step in between: the second build, the old board's destroyed call and
        // the new root are all in place when LoadScene returns.
        Assert.Equal(2, builds);
        Assert.False(oldBoard.IsAlive);
        Assert.Equal(1, Probe.Log.Count("board:destroyed"));
        Assert.True(SceneManager.ActiveScene.RootObjects.Single().IsAlive);
        Assert.True(keep.IsAlive);
        host.Step();
        // The step after the reload must not build the scene a third time.
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Find_with_tag_follows_tag_changes_activity_and_destruction_without_allocating()
    {
        using var host = Hosts.Started();
        var a = new SceneObject("a") { Tag = "Food" };
        var b = new SceneObject("b") { Tag = "Food" };
        var c = new SceneObject("c");
        for (int i = 0; i < 200; i++) new SceneObject("filler" + i);
        Assert.Same(a, SceneObject.FindWithTag("Food"));
        a.SetActive(false);
        Assert.Same(b, SceneObject.FindWithTag("Food"));
        c.Tag = "Food";
        b.Tag = "Player";
        // At this point a is inactive and b has become "Player", so c is the only active match
        // although it was tagged last.
        Assert.Same(c, SceneObject.FindWithTag("Food"));
        Assert.Same(b, SceneObject.FindWithTag("Player"));
        a.SetActive(true);
        Assert.Equal(new[] { a, c }, SceneObject.FindAllWithTag("Food"));
        SceneObject.Destroy(a);
        // The destroyed object drops out of the lookup before any step has run.
        Assert.Equal(new[] { c }, SceneObject.FindAllWithTag("Food"));
        host.Step();
        Assert.Null(SceneObject.FindWithTag("Nothing"));

        // Makes any one-time allocation for this lookup before counting starts.
        SceneObject.FindWithTag("Player");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) SceneObject.FindWithTag("Player");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class LifecycleCostTests
{
    private sealed class Counter : Component
    {
        public int N;
        protected internal override void OnFrame() => N++;
    }

    [Fact]
    public void Destroying_objects_and_toggling_their_activity_allocate_nothing_once_warm()
    {
        using var host = Hosts.Started();
        var objs = new Queue<SceneObject>();
        // All objects and their name strings are made up front, so the measured cycles only
        // consume them.
        for (int i = 0; i < 800; i++)
        {
            var o = new SceneObject("o" + i) { Tag = "Food" };
            o.AddComponent<Counter>();
            new SceneObject("child").SetParent(o);
            objs.Enqueue(o);
        }
        void Cycle()
        {
            for (int i = 0; i < 20; i++)
            {
                var o = objs.Dequeue();
                // Switching off and on runs the disable and enable paths for the object and its
                // child before it is destroyed.
                o.SetActive(false);
                o.SetActive(true);
                SceneObject.Destroy(o);
            }
            host.Step();
        }
        // Warm-up runs past every list's compaction, whose cached lambdas are made on first use.
        for (int k = 0; k < 24; k++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 10; k++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 24 warm-up and 10 measured cycles destroy 20 objects each: 34 * 20 = 680, leaving
        // 120 of 800.
        Assert.Equal(800 - 34 * 20, host.Runtime.Live<Counter>().Count);
    }
}

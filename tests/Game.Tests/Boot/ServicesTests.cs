/*
 * Checks the timer, tween and singleton helpers. The timer tests run a scene holding just a
 * TimerManager at 60 frames a second and let a Target note its calls, so timing shows up as a list
 * of numbers. The singleton test needs the real boot instead, because it also checks that the
 * routine host outlives the change to the menu scene.
 */
using Engine;

namespace Game.Tests.Boot;

public class TimerAndSingletonTests
{
    public sealed class Target
    {
        public readonly List<float> Calls = new();
        /// <summary>
        /// Stores the game time of the call, so a test can compare when each call came.
        /// </summary>
        public void Tick() => Calls.Add(Time.GameTime);
        public void Take(int n) => Calls.Add(n);
    }

    private static Engine.Hosting.HeadlessHost Started()
    {
        var host = new Engine.Hosting.HeadlessHost(frameTime: 1.0 / 60.0);
        host.Runtime.RegisterScene("S", _ => new SceneObject("[Timers]").AddComponent<TimerManager>());
        host.Start("S");
        return host;
    }

    [Fact]
    public void A_timer_calls_after_its_delay_then_every_period_and_ends_after_its_repeats()
    {
        using var host = Started();
        var t = new Target();
        // Three calls, 0.5 s apart, after a delay of 1 s: due at 1.0, 1.5 and 2.0 s. The ranges
        // below leave about two frames of 1/60 s for lateness.
        TimerManager.AddTimer("t", 3, 0.5f, 1f, t, nameof(Target.Tick), null);
        host.RunSeconds(3);
        Assert.Equal(3, t.Calls.Count);
        Assert.InRange(t.Calls[0], 0.99f, 1.04f);
        Assert.InRange(t.Calls[1], 1.49f, 1.54f);
        Assert.InRange(t.Calls[2], 1.99f, 2.04f);
        Assert.Equal(0, TimerManager.RunningCount);
    }

    [Fact]
    public void Replacing_removing_pausing_and_mismatched_arguments()
    {
        using var host = Started();
        var a = new Target();
        var b = new Target();
        // A repeat count of -1 runs without end, and with no delay the first call comes in the
        // next frame.
        TimerManager.AddTimer("x", -1, 0.1f, 0f, a, nameof(Target.Tick), null);
        host.Step();
        Assert.Single(a.Calls);
        // The same name replaces the running timer, so the first target stays at one call. In 0.5
        // s about five calls are due; four allows for frame rounding.
        TimerManager.AddTimer("x", -1, 0.1f, 0f, b, nameof(Target.Tick), null);
        host.RunSeconds(0.5);
        Assert.Single(a.Calls);
        Assert.True(b.Calls.Count >= 4);

        // A long does not fit the int parameter of Take, so the method is not called. The timer
        // stays registered all the same and is the one counted at the end, after x has been
        // removed through its target.
        TimerManager.AddTimer("y", -1, 0.1f, 0f, a, nameof(Target.Take), new object[] { 5L });
        host.RunSeconds(0.5);
        Assert.Single(a.Calls);

        TimerManager.RemoveTimers(b);
        int before = b.Calls.Count;
        Time.TimeScale = 0f;
        host.RunSeconds(1);
        Time.TimeScale = 1f;
        host.RunSeconds(0.5);
        Assert.Equal(before, b.Calls.Count);
        Assert.Equal(1, TimerManager.RunningCount);
    }

    [Fact]
    public void MoveTo_stops_running_tweens_moves_to_the_target_and_calls_back_once()
    {
        using var host = Started();
        var mover = new SceneObject("mover");
        var target = new SceneObject("target");
        target.Transform.Position = new System.Numerics.Vector3(10, 5, 0);
        // A rival tween to a far point. If MoveTo left it running, the mover would not be resting
        // on the target after 1 s.
        Engine.Tweens.Tween.MoveTo(mover, Engine.Tweens.Tween.Hash("position", new System.Numerics.Vector3(-50, 0, 0), "time", 5f));
        int calls = 0;
        TimerManager.MoveTo(mover.Transform, target.Transform, 0.5f, 0.1f, Engine.Tweens.EaseType.linear, () => calls++);
        // With no mover the callback must not run; its 100 would show up in the count.
        TimerManager.MoveTo(null, target.Transform, 0.5f, 0f, Engine.Tweens.EaseType.linear, () => calls += 100);
        host.RunSeconds(1);
        Assert.Equal(1, calls);
        Assert.True(System.Numerics.Vector3.Distance(target.Transform.Position, mover.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Routine_hosts_and_component_singletons()
    {
        var host = new Engine.Hosting.HeadlessHost();
        Game.GameSetup.Configure(host.Runtime);
        host.Start(Game.GameSetup.FirstScene);
        var cm = CoroutineManager.Instance;
        Assert.Same(cm, CoroutineManager.Instance);
        Assert.Equal("[CoroutineManager]", cm.Object.Name);
        Assert.Equal("[SingletonMono]", cm.Object.Parent!.Name);
        Assert.True(CoroutineManager.haveInstance);
        var a = cm.GetCoroutineScript("A");
        Assert.Same(a, cm.GetCoroutineScript("A"));
        // A released name gets a new script on the next request. No frame runs in between, so the
        // old child is still there and two children are called A.
        cm.RealseCoroutineScript("A");
        var again = cm.GetCoroutineScript("A");
        Assert.NotSame(a, again);
        Assert.Equal(2, cm.Object.Children.Count(c => c.Name == "A"));
        host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Game.Scenes.Hall);
        Assert.True(cm.IsAlive);
        host.Dispose();
    }
}

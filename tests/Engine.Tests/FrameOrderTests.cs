using Engine.Drawing;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Where systems run in the frame: the hook points the physics world and the world renderer use.</summary>
public class FrameOrderTests
{
    private sealed class Recorder(List<string> log, string name, FramePhase phase, int order) : IEngineSystem
    {
        public FramePhase Phase => phase;
        public int Order => order;
        public void Run(EngineRuntime runtime) => log.Add(name);
    }

    private sealed class Stepper : Component
    {
        public List<string> Log = null!;
        protected internal override void OnPhysicsStep() => Log.Add("physics-step");
        protected internal override void OnFrame() => Log.Add("frame");
        protected internal override void OnLateFrame() => Log.Add("late");
    }

    private sealed class Drawn : Component, IDrawable
    {
        public List<string> Log = null!;
        public int DrawOrder => 0;
        public void Draw(IRenderBackend renderer) => Log.Add("drawable");
    }

    [Fact]
    public void Each_physics_step_runs_the_components_then_the_physics_systems_and_the_world_draws_under_the_interface()
    {
        using var host = Hosts.Started();
        var log = new List<string>();
        var rt = host.Runtime;
        // Added out of order on purpose; equal phase and order keep the order they were added in.
        rt.AddSystem(new Recorder(log, "interface-draw", FramePhase.Draw, SystemOrder.Interface));
        rt.AddSystem(new Recorder(log, "contacts", FramePhase.Physics, SystemOrder.Physics));
        rt.AddSystem(new Recorder(log, "world-draw-2", FramePhase.Draw, SystemOrder.World));
        rt.AddSystem(new Recorder(log, "tweens", FramePhase.Tweens, 0));
        rt.AddSystem(new Recorder(log, "input", FramePhase.Input, 0));
        var obj = new SceneObject("o");
        obj.AddComponent<Stepper>().Log = log;
        obj.AddComponent<Drawn>().Log = log;
        // Two physics steps in each 1/64 s frame, exact in binary.
        rt.Time.FixedDeltaTime = 1f / 128f;
        host.Step();
        log.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "input",
            "physics-step", "contacts", "physics-step", "contacts",
            "frame", "late", "tweens",
            "drawable", "world-draw-2", "interface-draw",
        }, log);
    }
}

namespace Engine.Hosting;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>Right after the input snapshot is taken, before any component runs.</summary>
    Input,
    /// <summary>Inside each physics step, after the components' physics-step calls (contacts are found and delivered here).</summary>
    Physics,
    /// <summary>After the late frame step (tweens).</summary>
    Tweens,
    /// <summary>Between the backend's begin and end of the frame.</summary>
    Draw,
}

/// <summary>A piece of the engine that runs every frame at a fixed place (physics, tweens, interface, drawing).</summary>
public interface IEngineSystem
{
    FramePhase Phase { get; }
    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }
    void Run(EngineRuntime runtime);
}

/// <summary>Something drawn by the default draw pass, in ascending <see cref="DrawOrder"/>.</summary>
public interface IDrawable
{
    int DrawOrder { get; }
    void Draw(Drawing.IRenderBackend renderer);
}

/// <summary>Marks objects that copies share rather than duplicate (sprites, clips, fonts, materials, templates).</summary>
public interface ISharedAsset
{
}

/// <summary>
/// Named places for systems within a phase (lower runs first). Systems of one phase and order run in the
/// order they were added.
/// </summary>
public static class SystemOrder
{
    /// <summary>Physics phase: the physics world's step (collider sync, contact detection and delivery).</summary>
    public const int Physics = 0;

    /// <summary>Draw phase: the world (sprites, world text, particles) under the interface.</summary>
    public const int World = 0;

    /// <summary>Draw and input phases: the interface, after the world.</summary>
    public const int Interface = 100;
}

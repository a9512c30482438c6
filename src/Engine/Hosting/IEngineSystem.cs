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

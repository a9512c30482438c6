namespace Engine.Hosting;

/// <summary>
/// The default world draw pass: every live <see cref="IDrawable"/> in ascending <see cref="IDrawable.DrawOrder"/>.
/// It runs in the draw stage at <see cref="SystemOrder.World"/>, before the interface, so the interface
/// lies on top. A world renderer of its own takes the same slot.
/// </summary>
internal sealed class DrawablePass : IEngineSystem
{
    private readonly List<IDrawable> scratch = new();

    public FramePhase Phase => FramePhase.Draw;
    public int Order => SystemOrder.World;

    public void Run(EngineRuntime runtime)
    {
        var all = runtime.Live<IDrawable>();
        if (all.Count == 0) return;
        var renderer = runtime.Services.Renderer;
        scratch.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            if (d is Component c && !c.IsActiveAndEnabled) continue;
            scratch.Add(d);
        }
        scratch.Sort(static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
        foreach (var d in scratch)
        {
            try { d.Draw(renderer); }
            catch (Exception e) { Log.Exception(e, $"Drawing {d} failed"); }
        }
    }
}

namespace Engine.Hosting;

/// <summary>
/// The default draw pass: every live <see cref="IDrawable"/> in ascending <see cref="IDrawable.DrawOrder"/>,
/// equal orders in creation order (the live registry's order), so removing one of many equal drawables never
/// reorders the others. It runs in the draw stage at <see cref="SystemOrder.World"/>, before the interface,
/// so the interface lies on top.
/// <para>
/// The sorted list is kept between frames: each frame the drawables that may draw (active and enabled) and
/// their orders are compared with last frame's, and the list is sorted again only when they differ. The sort
/// is an insertion sort, stable and linear when little changed. Nothing is allocated per frame.
/// </para>
/// </summary>
internal sealed class DrawablePass : IEngineSystem
{
    private readonly List<IDrawable> seen = new();
    private readonly List<int> seenOrders = new();
    private readonly List<IDrawable> sorted = new();
    private readonly List<int> sortedOrders = new();

    public FramePhase Phase => FramePhase.Draw;
    public int Order => SystemOrder.World;

    /// <summary>How many times the pass has sorted its drawables.</summary>
    public int SortCount { get; private set; }

    public void Run(EngineRuntime runtime)
    {
        var all = runtime.Live<IDrawable>();
        if (all.Count == 0 && seen.Count == 0) return;
        if (Changed(all)) Rebuild();
        var renderer = runtime.Services.Renderer;
        for (int i = 0; i < sorted.Count; i++)
        {
            var d = sorted[i];
            try { d.Draw(renderer); }
            catch (Exception e) { Log.Exception(e, $"Drawing {d} failed"); }
        }
    }

    /// <summary>Refreshes the snapshot of drawables (live order) and tells whether it differs from last frame's.</summary>
    private bool Changed(IReadOnlyList<IDrawable> all)
    {
        bool changed = false;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            if (d is Component c && !c.IsActiveAndEnabled) continue;
            int order = d.DrawOrder;
            if (n < seen.Count)
            {
                if (!ReferenceEquals(seen[n], d) || seenOrders[n] != order)
                {
                    seen[n] = d;
                    seenOrders[n] = order;
                    changed = true;
                }
            }
            else
            {
                seen.Add(d);
                seenOrders.Add(order);
                changed = true;
            }
            n++;
        }
        if (n < seen.Count)
        {
            seen.RemoveRange(n, seen.Count - n);
            seenOrders.RemoveRange(n, seenOrders.Count - n);
            changed = true;
        }
        return changed;
    }

    private void Rebuild()
    {
        SortCount++;
        sorted.Clear();
        sortedOrders.Clear();
        for (int i = 0; i < seen.Count; i++)
        {
            int order = seenOrders[i];
            int j = sorted.Count;
            while (j > 0 && sortedOrders[j - 1] > order) j--;
            sorted.Insert(j, seen[i]);
            sortedOrders.Insert(j, order);
        }
    }
}

namespace Engine.Hosting;

/// <summary>
/// Deferred destruction. Destroy marks an object (and its subtree) or a component as gone at once, so
/// "is alive" reads false from that moment, and the queue finishes the work at the end of the frame (or
/// after a delay in game time, through the scheduler): disabled calls for the whole subtree first, then the
/// destroyed calls, then the objects leave their parents and scenes. Destroy is idempotent. Scene loads and
/// the quit pass flush the queue at once.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly EngineRuntime runtime;
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();

    public DestroyQueue(EngineRuntime runtime) => this.runtime = runtime;

    public void DestroyObject(SceneObject obj, float delay)
    {
        if (!obj.IsAlive) return;
        if (delay > 0f)
        {
            runtime.Scheduler.ScheduleDestroy(obj, null, delay);
            return;
        }
        foreach (var o in obj.SelfAndDescendants()) o.DestroyRequested = true;
        objects.Add(obj);
    }

    public void DestroyComponent(Component c, float delay)
    {
        if (!c.IsAlive) return;
        if (delay > 0f)
        {
            runtime.Scheduler.ScheduleDestroy(null, c, delay);
            return;
        }
        c.DestroyRequested = true;
        components.Add(c);
    }

    /// <summary>Destroys at once whatever was marked (the end-of-frame step; also used by scene loads and quit).</summary>
    public void Flush()
    {
        while (objects.Count > 0 || components.Count > 0)
        {
            if (components.Count > 0)
            {
                var comps = components.ToArray();
                components.Clear();
                foreach (var c in comps) FinalizeComponent(c);
            }
            if (objects.Count > 0)
            {
                var objs = objects.ToArray();
                objects.Clear();
                foreach (var root in objs) FinalizeObject(root);
            }
        }
    }

    private void FinalizeObject(SceneObject root)
    {
        var subtree = new List<SceneObject>();
        root.CollectSubtree(subtree);
        foreach (var o in subtree)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.Live)
                {
                    c.Live = false;
                    Lifecycle.Guard(c.OnDisabled, c, nameof(Component.OnDisabled));
                }
            }
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.ComponentList.ToArray()) FinalizeComponent(c);
            o.ForceInactive();
        }
        var parent = root.Parent;
        if (parent != null) parent.ChildList.Remove(root);
        else root.RootScene?.RootList.Remove(root);
        root.SetParentRaw(null);
        root.RootScene = null;
    }

    private void FinalizeComponent(Component c)
    {
        if (c.Destroyed) return;
        c.DestroyRequested = true;
        if (c.Live)
        {
            c.Live = false;
            Lifecycle.Guard(c.OnDisabled, c, nameof(Component.OnDisabled));
        }
        runtime.Scheduler.OnHostGone(c, destroyed: true);
        if (c.Awakened) Lifecycle.Guard(c.OnDestroyed, c, nameof(Component.OnDestroyed));
        c.Destroyed = true;
        runtime.Lifecycle.Live.Remove(c);
        c.Object.RemoveComponentEntry(c);
    }
}

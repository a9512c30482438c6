namespace Engine.Hosting;

/// <summary>
/// Deferred destruction. Destroy marks an object (and its subtree) or a component as gone at once, so
/// "is alive" reads false from that moment, and the queue finishes the work at the end of the frame (or
/// after a delay in game time, through the scheduler): disabled calls for the whole subtree first, then the
/// destroyed calls, then the objects leave their parents and scenes. Destroy is idempotent. Scene loads and
/// the quit pass flush the queue at once.
///
/// Cost: a destroy touches only the destroyed subtree. Destroyed objects leave their parent's child list
/// or their scene's root list in one pass per list at the end of the flush, and leave the live-component
/// lists on their next read, so destroying many objects among many costs no search per object.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly EngineRuntime runtime;
    private List<SceneObject> objects = new();
    private List<SceneObject> objectsSpare = new();
    private List<Component> components = new();
    private List<Component> componentsSpare = new();
    private readonly HashSet<List<SceneObject>> dirtyLists = new(ReferenceEqualityComparer.Instance);

    public DestroyQueue(EngineRuntime runtime) => this.runtime = runtime;

    public void DestroyObject(SceneObject obj, float delay)
    {
        if (!obj.IsAlive) return;
        if (delay > 0f)
        {
            runtime.Scheduler.ScheduleDestroy(obj, null, delay);
            return;
        }
        obj.MarkDestroyRequested();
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

    /// <summary>
    /// Removes a component at once: its disabled call (when live) and its destroyed call (when created) run now,
    /// its routines and delayed calls stop, and it leaves its object's component list, so that from this call on
    /// no lookup and no lifecycle call sees it. Its object stays. A component already gone is left alone.
    /// </summary>
    public void DestroyComponentNow(Component c)
    {
        if (c.Destroyed || c.Object == null) return;
        FinalizeComponent(c);
    }

    /// <summary>Destroys at once whatever was marked (the end-of-frame step; also used by scene loads and quit).</summary>
    public void Flush()
    {
        if (Flushing) return;
        Flushing = true;
        try
        {
            FlushQueues();
        }
        finally
        {
            Flushing = false;
        }
    }

    /// <summary>True while a flush runs (a scene load asked for from a destroyed call then waits for the frame's end).</summary>
    public bool Flushing { get; private set; }

    private void FlushQueues()
    {
        while (objects.Count > 0 || components.Count > 0)
        {
            if (components.Count > 0)
            {
                var comps = components;
                components = componentsSpare;
                componentsSpare = comps;
                foreach (var c in comps) FinalizeComponent(c);
                comps.Clear();
            }
            if (objects.Count > 0)
            {
                var objs = objects;
                objects = objectsSpare;
                objectsSpare = objs;
                foreach (var root in objs) FinalizeObject(root);
                objs.Clear();
            }
        }
        if (dirtyLists.Count == 0) return;
        foreach (var list in dirtyLists) list.RemoveAll(static o => o.Detached);
        dirtyLists.Clear();
    }

    private void FinalizeObject(SceneObject root)
    {
        if (root.Detached) return;
        runtime.Lifecycle.TouchStructure();
        var subtree = ScratchList<SceneObject>.Rent();
        var comps = ScratchList<Component>.Rent();
        root.CollectSubtree(subtree);
        foreach (var o in subtree) comps.AddRange(o.ComponentList);
        foreach (var c in comps)
        {
            if (c.Live)
            {
                c.Live = false;
                Lifecycle.Guard(static x => x.OnDisabled(), c, nameof(Component.OnDisabled));
            }
        }
        foreach (var c in comps) FinalizeComponent(c);
        foreach (var o in subtree)
        {
            // Components added by a disabled or destroyed call of this subtree go with it.
            for (int i = o.ComponentList.Count - 1; i >= 0; i--) FinalizeComponent(o.ComponentList[i]);
            o.ForceInactive();
            runtime.Scenes.Tags.Remove(o);
        }
        var parent = root.Parent;
        var owner = parent != null ? parent.ChildList : root.RootScene?.RootList;
        if (owner != null) dirtyLists.Add(owner);
        root.Detached = true;
        root.SetParentRaw(null);
        root.RootScene = null;
        ScratchList<Component>.Return(comps);
        ScratchList<SceneObject>.Return(subtree);
    }

    private void FinalizeComponent(Component c)
    {
        if (c.Destroyed) return;
        c.DestroyRequested = true;
        if (c.Live)
        {
            c.Live = false;
            Lifecycle.Guard(static x => x.OnDisabled(), c, nameof(Component.OnDisabled));
        }
        runtime.Scheduler.OnHostGone(c, destroyed: true);
        if (c.Awakened) Lifecycle.Guard(static x => x.OnDestroyed(), c, nameof(Component.OnDestroyed));
        c.Destroyed = true;
        runtime.Lifecycle.TouchStructure();
        runtime.Lifecycle.Live.Remove(c);
        c.Object.RemoveComponentEntry(c);
    }
}

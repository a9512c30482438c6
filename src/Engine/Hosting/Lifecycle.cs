using System.Reflection;

namespace Engine.Hosting;

/// <summary>
/// The component lifecycle: which calls a component gets and when. Every created, enabled, first-frame,
/// frame, late-frame, physics-step, disabled, parent-change, focus and quitting call goes out from here
/// (destroyed calls from <see cref="DestroyQueue"/>), each guarded so that one failing component does not stop
/// the frame.
///
/// Rules kept here:
/// - a component is created (its created call) the first time its object is active, and live (enabled call,
///   then frame calls) while it is enabled on an active object; leaving that state gives the disabled call;
/// - inside a batch (a scene build, an object copy) created and enabled calls wait for the outermost batch's
///   end, so references set up by the builder are in place; they run before the batch's call returns;
/// - an object copy is a batch of its own: its created and enabled calls run before the copy returns, even
///   inside a scene builder;
/// - the first-frame call runs once, at the start of the frame after the component became live;
/// - created, enabled and first-frame calls given together, and the frame lists, run in execution order,
///   then creation order;
/// - objects built dormant (template prototypes) get no call at all.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime runtime;
    private readonly PhaseList frameList = new();
    private readonly PhaseList lateList = new();
    private readonly PhaseList physicsList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> batchPending = new();
    private int batchDepth;
    private int dormantDepth;
    private long nextId;
    private long nextCreated;

    public LiveRegistry Live { get; } = new();

    public Lifecycle(EngineRuntime runtime) => this.runtime = runtime;

    public bool IsDormant => dormantDepth > 0;

    /// <summary>
    /// Counts changes that the interface's layout and hit testing read: objects made, destroyed, moved in the
    /// hierarchy or (de)activated, components added or switched, rectangles and layout settings changed. The
    /// interface skips its layout pass, and reuses its last collection for hit tests, while it stands still.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>Counts moves of interface transforms (a turn or scale changes hit areas and clips, not layouts).</summary>
    public int MotionVersion { get; private set; }

    public void TouchStructure() => StructureVersion++;
    public void TouchMotion() => MotionVersion++;

    /// <summary>Components registered since the runtime started.</summary>
    public long CreatedCount => nextId;

    // --- frame calls ---------------------------------------------------------------------------------------

    public void RunFirstFrameCalls()
    {
        if (pendingStart.Count > 1) pendingStart.Sort(ByExecutionOrder);
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.StartQueued = false;
            if (!c.Live || c.Started || !c.IsAlive) continue;
            c.Started = true;
            Guard(static x => x.OnFirstFrame(), c, nameof(Component.OnFirstFrame));
        }
        pendingStart.Clear();
    }

    public void RunPhysicsStep() => physicsList.Run(static c => c.OnPhysicsStep(), "OnPhysicsStep");
    public void RunFrame() => frameList.Run(static c => c.OnFrame(), "OnFrame");
    public void RunLateFrame() => lateList.Run(static c => c.OnLateFrame(), "OnLateFrame");

    // --- registration --------------------------------------------------------------------------------------

    public void RegisterComponent(Component c)
    {
        c.Id = ++nextId;
        StructureVersion++;
        if (c.Object.Dormant) return;
        var phases = PhaseInfo.Of(c.GetType());
        c.ExecOrder = phases.Order;
        if (phases.Frame) frameList.Add(c, phases.Order);
        if (phases.Late) lateList.Add(c, phases.Order);
        if (phases.Physics) physicsList.Add(c, phases.Order);
        if (batchDepth > 0)
        {
            c.InBatch = true;
            batchPending.Add(c);
            return;
        }
        if (c.Object.ActiveInHierarchy)
        {
            Awaken(c);
            RefreshLive(c);
        }
    }

    /// <summary>Holds created and enabled calls of new components until the outermost batch ends.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--batchDepth > 0) return;
        FlushBatch(0);
    }

    /// <summary>A batch whose own components get their calls when it ends, even inside an outer batch (object copies).</summary>
    public int BeginScope()
    {
        batchDepth++;
        return batchPending.Count;
    }

    public void EndScope(int start)
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndScope without BeginScope.");
        FlushBatch(--batchDepth == 0 ? 0 : start);
    }

    /// <summary>Created calls for the held components from <paramref name="start"/> on, then their enabled calls, in execution order.</summary>
    private void FlushBatch(int start)
    {
        while (batchPending.Count > start)
        {
            var list = ScratchList<Component>.Rent();
            for (int i = start; i < batchPending.Count; i++) list.Add(batchPending[i]);
            batchPending.RemoveRange(start, batchPending.Count - start);
            list.Sort(ByExecutionOrder);
            foreach (var c in list) c.InBatch = false;
            foreach (var c in list)
            {
                if (c.IsAlive && c.Object.ActiveInHierarchy) Awaken(c);
            }
            foreach (var c in list) RefreshLive(c);
            ScratchList<Component>.Return(list);
        }
    }

    /// <summary>Execution order, then creation order: the order of every batch of lifecycle calls.</summary>
    private static readonly Comparison<Component> ByExecutionOrder = static (a, b) =>
        a.ExecOrder != b.ExecOrder ? a.ExecOrder.CompareTo(b.ExecOrder) : a.Id.CompareTo(b.Id);

    public void BeginDormant() => dormantDepth++;
    public void EndDormant() => dormantDepth--;

    /// <summary>Builds an object tree outside every scene: no lifecycle call runs on it. Templates keep such prototypes.</summary>
    public SceneObject BuildDormant(string name, Action<SceneObject> build, Func<SceneObject, Transform>? rootTransform)
    {
        BeginDormant();
        try
        {
            var root = rootTransform == null ? new SceneObject(name) : new SceneObject(name, rootTransform);
            build(root);
            return root;
        }
        finally
        {
            EndDormant();
        }
    }

    // --- state changes -------------------------------------------------------------------------------------

    private void Awaken(Component c)
    {
        if (c.Awakened || !c.IsAlive) return;
        c.Awakened = true;
        c.CreatedSeq = ++nextCreated;
        Live.Add(c);
        Guard(static x => x.OnCreated(), c, nameof(Component.OnCreated));
    }

    /// <summary>Gives the enabled or disabled call when the component's live state changed.</summary>
    public void RefreshLive(Component c)
    {
        if (c.Object.Dormant || c.InBatch) return;
        bool should = c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy && c.Awakened;
        if (should == c.Live) return;
        c.Live = should;
        if (should)
        {
            Guard(static x => x.OnEnabled(), c, nameof(Component.OnEnabled));
            if (!c.Started && !c.StartQueued && c.Live)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            Guard(static x => x.OnDisabled(), c, nameof(Component.OnDisabled));
        }
    }

    /// <summary>After an active flag or a parent changed: runs created, enabled and disabled calls for the subtree.</summary>
    public void RefreshActive(SceneObject obj)
    {
        if (obj.Dormant) return;
        StructureVersion++;
        var subtree = ScratchList<SceneObject>.Rent();
        obj.CollectSubtree(subtree);
        var changed = ScratchList<Component>.Rent();
        foreach (var o in subtree)
        {
            if (o.ComputeActiveInHierarchy()) changed.AddRange(o.ComponentList);
        }
        ScratchList<SceneObject>.Return(subtree);
        if (changed.Count > 1) changed.Sort(ByExecutionOrder);
        foreach (var c in changed)
        {
            if (!c.InBatch && c.Object.ActiveInHierarchy) Awaken(c);
        }
        foreach (var c in changed)
        {
            if (c.Destroyed) continue;
            RefreshLive(c);
            if (!c.Object.ActiveInHierarchy) runtime.Scheduler.OnHostGone(c, destroyed: false);
        }
        ScratchList<Component>.Return(changed);
    }

    public void NotifyParentChanging(SceneObject obj) => NotifyParent(obj, changed: false);

    public void NotifyParentChanged(SceneObject obj) => NotifyParent(obj, changed: true);

    /// <summary>
    /// The parent-change calls go to the live components of the moved object and of every object below it
    /// (depth first, the moved object first): a component anywhere in the subtree may depend on what lies above it.
    /// </summary>
    private static void NotifyParent(SceneObject obj, bool changed)
    {
        var subtree = ScratchList<SceneObject>.Rent();
        obj.CollectSubtree(subtree);
        var list = ScratchList<Component>.Rent();
        foreach (var o in subtree) list.AddRange(o.ComponentList);
        ScratchList<SceneObject>.Return(subtree);
        foreach (var c in list)
        {
            if (!c.Live) continue;
            if (changed) Guard(static x => x.OnParentChanged(), c, nameof(Component.OnParentChanged));
            else Guard(static x => x.OnParentChanging(), c, nameof(Component.OnParentChanging));
        }
        ScratchList<Component>.Return(list);
    }

    /// <summary>Every live component hears that the app gained or lost the focus.</summary>
    public void NotifyFocus(bool focused)
    {
        foreach (var c in runtime.Scenes.AllComponents())
        {
            if (c.Live) Guard(() => c.OnFocusChanged(focused), c, nameof(Component.OnFocusChanged));
        }
    }

    /// <summary>Every live component hears that the app is quitting.</summary>
    public void NotifyQuitting()
    {
        foreach (var c in runtime.Scenes.AllComponents())
        {
            if (c.Live) Guard(static x => x.OnQuitting(), c, nameof(Component.OnQuitting));
        }
    }

    // --- guarded calls -------------------------------------------------------------------------------------

    /// <summary>Runs a component call; an exception is logged with its stack and does not stop the frame.</summary>
    public static void Guard(Action call, Component c, string what)
    {
        try { call(); }
        catch (Exception e) { LogFailure(e, c, what); }
    }

    /// <summary>The same for a call on the component itself; a static lambda here allocates nothing per call.</summary>
    public static void Guard(Action<Component> call, Component c, string what)
    {
        try { call(c); }
        catch (Exception e) { LogFailure(e, c, what); }
    }

    private static void LogFailure(Exception e, Component c, string what)
    {
        var inner = e is TargetInvocationException { InnerException: not null } t ? t.InnerException! : e;
        Log.Exception(inner, $"{c.GetType().Name}.{what} on '{c.Object?.Name}'");
    }
}

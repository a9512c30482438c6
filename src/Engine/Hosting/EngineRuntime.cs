using System.Collections;
using System.Reflection;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The engine: scenes, objects, components and their lifecycle, the frame loop and time, routines,
/// persistence across scene loads and the quit pass. One runtime runs at a time (<see cref="Current"/>);
/// creating a new one resets the registered static state of the game.
///
/// One frame: input → first-frame calls → physics steps (components, then physics systems) → frame step →
/// due routines, delayed calls and main-thread continuations → late frame step → tweens → draw (drawables, then
/// draw systems such as the interface) →
/// end-of-frame routines → deferred destroys → pending scene load or activation.
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? current;

    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly Scene persistentScene = new("Persistent", persistent: true);
    private Scene activeScene = new("(start-up)");
    private Scene? buildingScene;
    private int batchDepth;
    private readonly List<Component> batchPending = new();
    private int dormantDepth;

    private readonly PhaseList frameList = new();
    private readonly PhaseList lateList = new();
    private readonly PhaseList physicsList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly Queue<(string Name, SceneLoadOperation? Op)> pendingLoads = new();
    private readonly LiveRegistry live = new();
    private long nextId;
    private bool started;
    private bool quitRequested;
    private bool hasFocus = true;

    public EngineServices Services { get; }
    public ResourceStore Resources { get; } = new();
    internal readonly List<ResourceRequest> PendingResourceRequests = new();
    public EngineTime Time { get; }
    public Scheduler Scheduler { get; }
    public MainThreadContext MainThread { get; } = new();
    public Random Random { get; }
    public RawInputState RawInput { get; } = new();
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    public int RenderFrameInterval { get; set; } = 1;
    public bool IsQuitting { get; private set; }
    public bool HasShutDown { get; private set; }
    public bool HasFocus => hasFocus;

    public event Action<Scene>? SceneLoaded;

    /// <summary>The running engine.</summary>
    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => current != null;

    public EngineRuntime(EngineServices services)
    {
        Services = services;
        Time = new EngineTime(services.Clock);
        Random = new Random(services.RandomSeed);
        current = this;
        Scheduler = new Scheduler(this);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        EngineStatics.ResetAll();
        AddSystem(new InputSystem());
    }

    // --- set-up ------------------------------------------------------------------------------------------

    public void RegisterScene(string name, Action<Scene> builder) => sceneBuilders[name] = builder;
    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);
    public Scene ActiveScene => activeScene;
    public Scene PersistentScene => persistentScene;
    internal Scene CreationScene => buildingScene ?? activeScene;

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs the start-up hooks, then loads the first scene. Routines started by hooks resume from the first frame on.</summary>
    public void Start(string firstScene)
    {
        if (started) throw new InvalidOperationException("The engine has already started.");
        if (!sceneBuilders.ContainsKey(firstScene)) throw new ArgumentException($"Scene '{firstScene}' is not registered.", nameof(firstScene));
        started = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            foreach (var hook in FindStartupHooks())
            {
                try { hook.Invoke(null, null); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Start-up hook {hook.DeclaringType?.Name}.{hook.Name} failed"); }
            }
            LoadSceneNow(firstScene, null);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private IEnumerable<MethodInfo> FindStartupHooks()
    {
        var found = new List<(int Order, string Key, MethodInfo M)>();
        foreach (var asm in Services.StartupAssemblies.Distinct())
        {
            foreach (var type in asm.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<StartupHookAttribute>();
                    if (attr == null) continue;
                    if (m.GetParameters().Length != 0) throw new InvalidOperationException($"Start-up hook {type.Name}.{m.Name} must take no arguments.");
                    found.Add((attr.Order, type.FullName + "." + m.Name, m));
                }
            }
        }
        found.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Key, b.Key));
        return found.Select(f => f.M);
    }

    // --- the frame -----------------------------------------------------------------------------------------

    /// <summary>Runs one frame. Returns false once the app has quit (the quit pass has then run).</summary>
    public bool Frame()
    {
        if (HasShutDown) return false;
        if (!started) throw new InvalidOperationException("Call Start before running frames.");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.BeginFrame();

            RawInput.Clear();
            Services.Input?.Poll(RawInput);
            if (RawInput.CloseRequested) quitRequested = true;
            RunSystems(FramePhase.Input);

            RunFirstFrameCalls();

            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (Time.PhysicsAccumulator >= fixedDt && steps < Time.MaxPhysicsStepsPerFrame)
            {
                Time.PhysicsAccumulator -= fixedDt;
                steps++;
                physicsList.Run(this, static c => c.OnPhysicsStep(), "OnPhysicsStep");
                RunSystems(FramePhase.Physics);
            }
            if (Time.PhysicsAccumulator >= fixedDt) Time.PhysicsAccumulator %= fixedDt;

            frameList.Run(this, static c => c.OnFrame(), "OnFrame");
            CompleteResourceRequests();
            Scheduler.RunDue();
            MainThread.Pump();
            lateList.Run(this, static c => c.OnLateFrame(), "OnLateFrame");
            RunSystems(FramePhase.Tweens);

            var renderer = Services.Renderer;
            renderer.BeginFrame(ClearColor);
            // The scene's own drawables first, then the draw systems (the interface lies on top).
            DrawDrawables(renderer);
            RunSystems(FramePhase.Draw);
            renderer.EndFrame();
            Services.Audio?.Update(Time.UnscaledDeltaTime);

            Scheduler.RunEndOfFrame();
            ProcessDestroys();
            ProcessSceneLoads();

            if (quitRequested)
            {
                Shutdown();
                return false;
            }
            return true;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase) continue;
            try { s.Run(this); }
            catch (Exception e) { Log.Exception(e, $"Engine system {s.GetType().Name} failed"); }
        }
    }

    private readonly List<IDrawable> drawScratch = new();

    private void DrawDrawables(Drawing.IRenderBackend renderer)
    {
        var all = live.Get<IDrawable>();
        if (all.Count == 0) return;
        drawScratch.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            if (d is Component c && !c.IsActiveAndEnabled) continue;
            drawScratch.Add(d);
        }
        drawScratch.Sort(static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
        foreach (var d in drawScratch)
        {
            try { d.Draw(renderer); }
            catch (Exception e) { Log.Exception(e, $"Drawing {d} failed"); }
        }
    }

    private readonly List<ResourceRequest> completedRequests = new();

    private void CompleteResourceRequests()
    {
        if (PendingResourceRequests.Count == 0) return;
        long frame = Time.FrameCount;
        completedRequests.Clear();
        for (int i = 0; i < PendingResourceRequests.Count; i++)
        {
            var r = PendingResourceRequests[i];
            if (r.RequestedFrame >= frame) continue;
            completedRequests.Add(r);
            PendingResourceRequests.RemoveAt(i--);
        }
        foreach (var r in completedRequests)
        {
            r.Asset = Resources.Load(r.Path, r.Type);
            r.IsDone = true;
            try { r.RaiseCompleted(); }
            catch (Exception e) { Log.Exception(e, $"Completion of the load of '{r.Path}' failed"); }
        }
        completedRequests.Clear();
    }

    /// <summary>Asks the app to quit at the end of this frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>
    /// The quit pass: every live component hears that the app is quitting, then every object (persistent ones
    /// included) is disabled and destroyed, so that save-on-disable code runs; then the preferences are saved.
    /// </summary>
    public void Shutdown()
    {
        if (HasShutDown || !started) return;
        IsQuitting = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            foreach (var c in AllComponents())
            {
                if (c.Live) Guard(c.OnQuitting, c, nameof(Component.OnQuitting));
            }
            foreach (var scene in new[] { activeScene, persistentScene })
            {
                foreach (var root in scene.RootList.ToArray()) DestroyObject(root, 0f);
            }
            ProcessDestroys();
            try { Services.Preferences.Save(); }
            catch (Exception e) { Log.Exception(e, "Saving preferences at quit failed"); }
        }
        finally
        {
            HasShutDown = true;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Tells components that the app gained or lost the focus.</summary>
    public void SetFocus(bool focused)
    {
        if (hasFocus == focused) return;
        hasFocus = focused;
        foreach (var c in AllComponents())
        {
            if (c.Live) Guard(() => c.OnFocusChanged(focused), c, nameof(Component.OnFocusChanged));
        }
    }

    private List<Component> AllComponents()
    {
        var all = new List<Component>();
        var objs = new List<SceneObject>();
        foreach (var scene in new[] { persistentScene, activeScene })
        {
            foreach (var root in scene.RootList) root.CollectSubtree(objs);
        }
        foreach (var o in objs) all.AddRange(o.ComponentList);
        return all;
    }

    // --- objects and components ----------------------------------------------------------------------------

    internal void AttachNewObject(SceneObject obj)
    {
        if (dormantDepth > 0)
        {
            obj.Dormant = true;
            return;
        }
        var scene = CreationScene;
        obj.RootScene = scene;
        scene.RootList.Add(obj);
        obj.ComputeActiveInHierarchy();
    }

    internal void RegisterComponent(Component c)
    {
        c.Id = ++nextId;
        if (c.Object.Dormant) return;
        var type = c.GetType();
        var phases = PhaseInfo.Of(type);
        if (phases.Frame) frameList.Add(c, phases.Order);
        if (phases.Late) lateList.Add(c, phases.Order);
        if (phases.Physics) physicsList.Add(c, phases.Order);
        live.Add(c);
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
        while (batchPending.Count > 0)
        {
            var list = batchPending.ToArray();
            batchPending.Clear();
            foreach (var c in list) c.InBatch = false;
            foreach (var c in list)
            {
                if (c.IsAlive && c.Object.ActiveInHierarchy) Awaken(c);
            }
            foreach (var c in list) RefreshLive(c);
        }
    }

    internal void BeginDormant() => dormantDepth++;
    internal void EndDormant() => dormantDepth--;

    private void Awaken(Component c)
    {
        if (c.Awakened || !c.IsAlive) return;
        c.Awakened = true;
        Guard(c.OnCreated, c, nameof(Component.OnCreated));
    }

    internal void RefreshLive(Component c)
    {
        if (c.Object.Dormant || c.InBatch) return;
        bool should = c.IsAlive && c.Enabled && c.Object.ActiveInHierarchy && c.Awakened;
        if (should == c.Live) return;
        c.Live = should;
        if (should)
        {
            Guard(c.OnEnabled, c, nameof(Component.OnEnabled));
            if (!c.Started && !c.StartQueued && c.Live)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            Guard(c.OnDisabled, c, nameof(Component.OnDisabled));
        }
    }

    /// <summary>After an active flag or a parent changed: runs created, enabled and disabled calls for the subtree.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        if (obj.Dormant) return;
        var subtree = new List<SceneObject>();
        obj.CollectSubtree(subtree);
        var changed = new List<SceneObject>();
        foreach (var o in subtree)
        {
            if (o.ComputeActiveInHierarchy()) changed.Add(o);
        }
        if (changed.Count == 0) return;
        foreach (var o in changed)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (!c.InBatch) Awaken(c);
            }
        }
        foreach (var o in changed)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                RefreshLive(c);
                if (!o.ActiveInHierarchy) Scheduler.OnHostGone(c, destroyed: false);
            }
        }
    }

    internal void NotifyParentChanging(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.Live) Guard(c.OnParentChanging, c, nameof(Component.OnParentChanging));
        }
    }

    internal void NotifyParentChanged(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.Live) Guard(c.OnParentChanged, c, nameof(Component.OnParentChanged));
        }
    }

    internal void MovePersistent(SceneObject root)
    {
        if (root.RootScene == persistentScene || root.Dormant) return;
        root.RootScene?.RootList.Remove(root);
        root.RootScene = persistentScene;
        persistentScene.RootList.Add(root);
    }

    private void RunFirstFrameCalls()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.StartQueued = false;
            if (!c.Live || c.Started || !c.IsAlive) continue;
            c.Started = true;
            Guard(c.OnFirstFrame, c, nameof(Component.OnFirstFrame));
        }
        pendingStart.Clear();
    }

    // --- destruction ---------------------------------------------------------------------------------------

    internal void DestroyObject(SceneObject obj, float delay)
    {
        if (!obj.IsAlive) return;
        if (delay > 0f)
        {
            Scheduler.ScheduleDestroy(obj, null, delay);
            return;
        }
        foreach (var o in obj.SelfAndDescendants()) o.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c, float delay)
    {
        if (!c.IsAlive) return;
        if (delay > 0f)
        {
            Scheduler.ScheduleDestroy(null, c, delay);
            return;
        }
        c.DestroyRequested = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once whatever was marked (the end-of-frame step; also used by scene loads and quit).</summary>
    internal void ProcessDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps) FinalizeComponent(c);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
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
                    Guard(c.OnDisabled, c, nameof(Component.OnDisabled));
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
            Guard(c.OnDisabled, c, nameof(Component.OnDisabled));
        }
        Scheduler.OnHostGone(c, destroyed: true);
        if (c.Awakened) Guard(c.OnDestroyed, c, nameof(Component.OnDestroyed));
        c.Destroyed = true;
        live.Remove(c);
        c.Object.RemoveComponentEntry(c);
    }

    // --- scene loading -------------------------------------------------------------------------------------

    internal void RequestSceneLoad(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        pendingLoads.Enqueue((name, null));
    }

    internal SceneLoadOperation RequestSceneLoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            op.IsDone = true;
            return op;
        }
        pendingLoads.Enqueue((name, op));
        return op;
    }

    private void ProcessSceneLoads()
    {
        if (pendingLoads.Count == 0) return;
        var (name, op) = pendingLoads.Peek();
        if (op != null)
        {
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                return;
            }
            if (!op.AllowSceneActivation) return;
        }
        pendingLoads.Dequeue();
        LoadSceneNow(name, op);
    }

    private void LoadSceneNow(string name, SceneLoadOperation? op)
    {
        var old = activeScene;
        foreach (var root in old.RootList.ToArray()) DestroyObject(root, 0f);
        ProcessDestroys();
        old.IsLoaded = false;

        var scene = new Scene(name);
        activeScene = scene;
        buildingScene = scene;
        BeginBatch();
        try
        {
            sceneBuilders[name](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}' failed");
        }
        finally
        {
            buildingScene = null;
            EndBatch();
        }
        scene.IsLoaded = true;
        Time.SceneLoadedAt = Time.GameTimeExact;
        if (op != null)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "A scene-loaded listener failed"); }
        if (op != null)
        {
            try { op.RaiseCompleted(); }
            catch (Exception e) { Log.Exception(e, "A scene-load completion listener failed"); }
        }
    }

    // --- lookups -------------------------------------------------------------------------------------------

    /// <summary>The live (created, not destroyed) components of a type, kept up to date as they come and go.</summary>
    public IReadOnlyList<T> Live<T>() where T : class => live.Get<T>();

    private IEnumerable<SceneObject> ActiveObjects()
    {
        foreach (var scene in new[] { activeScene, persistentScene })
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var o in root.SelfAndDescendants())
                {
                    if (o.IsAlive && o.ActiveInHierarchy) yield return o;
                }
            }
        }
    }

    internal SceneObject? FindWithTag(string tag) => ActiveObjects().FirstOrDefault(o => o.Tag == tag);
    internal SceneObject[] FindAllWithTag(string tag) => ActiveObjects().Where(o => o.Tag == tag).ToArray();
    internal SceneObject? FindByName(string name) => ActiveObjects().FirstOrDefault(o => o.Name == name);

    // --- guarded calls -------------------------------------------------------------------------------------

    /// <summary>Runs a component call; an exception is logged with its stack and does not stop the frame.</summary>
    internal void Guard(Action call, Component c, string what)
    {
        try { call(); }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: not null } t ? t.InnerException! : e;
            Log.Exception(inner, $"{c.GetType().Name}.{what} on '{c.Object?.Name}'");
        }
    }
}

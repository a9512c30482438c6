using System.Reflection;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The engine: the frame order in one place, handing each stage to the part of the engine that owns it.
/// One runtime runs at a time (<see cref="Current"/>); creating a new one resets the registered static state
/// of the game.
///
/// One frame, in this order (see <see cref="Frame"/>):
/// <list type="number">
/// <item>input snapshot, then <see cref="FramePhase.Input"/> systems (input state, interface pointer events);</item>
/// <item>first-frame calls (<see cref="Lifecycle"/>);</item>
/// <item>fixed physics steps: game time accumulates; each step runs the components' physics-step calls, then
///   the <see cref="FramePhase.Physics"/> systems. <b>Physics hook:</b> the physics system registers there at
///   <see cref="SystemOrder.Physics"/> and, once per step, moves its colliders, finds contacts and delivers
///   them. No step runs while the time scale is 0; at most <see cref="EngineTime.MaxPhysicsStepsPerFrame"/>
///   run per frame and the rest of the backlog is dropped;</item>
/// <item>frame step; due resource loads; due routines and delayed calls (<see cref="Scheduler"/>); main-thread
///   continuations;</item>
/// <item>late frame step; <see cref="FramePhase.Tweens"/> systems;</item>
/// <item>draw: between the renderer's begin and end of the frame, the <see cref="FramePhase.Draw"/> systems in
///   order. <b>Drawing hook:</b> the world draws at <see cref="SystemOrder.World"/> (the
///   <see cref="DrawablePass"/> of plain drawables, then the cameras' <see cref="Drawing.WorldDrawSystem"/>), the interface at
///   <see cref="SystemOrder.Interface"/> on top of it; then audio is updated;</item>
/// <item>end-of-frame routines; deferred destroys (<see cref="DestroyQueue"/>); a pending scene load or
///   activation (<see cref="SceneLoading"/>); the quit pass when quitting was asked for.</item>
/// </list>
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? current;

    private readonly List<IEngineSystem> systems = new();
    private bool started;
    private bool quitRequested;
    private bool hasFocus = true;

    public EngineServices Services { get; }
    public ResourceStore Resources { get; } = new();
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

    internal Lifecycle Lifecycle { get; }

    /// <summary>Components created since the runtime started: benchmarks tell frames that create objects by it.</summary>
    public long ComponentsCreated => Lifecycle.CreatedCount;
    internal SceneLoading Scenes { get; }
    internal DestroyQueue Destroys { get; }
    internal ResourceLoadQueue ResourceLoads { get; }

    /// <summary>The 2D trigger world and the layer table of this run.</summary>
    public PhysicsWorld Physics { get; }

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
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneLoading(this);
        Destroys = new DestroyQueue(this);
        ResourceLoads = new ResourceLoadQueue(Resources);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        EngineStatics.ResetAll();
        AddSystem(new InputSystem());
        AddSystem(Physics = new PhysicsWorld());
        AddSystem(new DrawablePass());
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

            Lifecycle.RunFirstFrameCalls();

            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (Time.PhysicsAccumulator >= fixedDt && steps < Time.MaxPhysicsStepsPerFrame)
            {
                Time.PhysicsAccumulator -= fixedDt;
                steps++;
                Lifecycle.RunPhysicsStep();
                RunSystems(FramePhase.Physics);
            }
            if (Time.PhysicsAccumulator >= fixedDt) Time.PhysicsAccumulator %= fixedDt;

            Lifecycle.RunFrame();
            ResourceLoads.CompleteDue(Time.FrameCount);
            Scheduler.RunDue();
            MainThread.Pump();
            Lifecycle.RunLateFrame();
            RunSystems(FramePhase.Tweens);

            var renderer = Services.Renderer;
            renderer.BeginFrame(ClearColor);
            RunSystems(FramePhase.Draw);
            renderer.EndFrame();
            Services.Audio?.Update(Time.UnscaledDeltaTime);

            Scheduler.RunEndOfFrame();
            Destroys.Flush();
            Scenes.ProcessPending();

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

    // --- systems -------------------------------------------------------------------------------------------

    /// <summary>Adds a system at its phase and order; systems of equal phase and order run in the order added.</summary>
    public void AddSystem(IEngineSystem system)
    {
        int i = systems.Count;
        while (i > 0 && Before(system, systems[i - 1])) i--;
        systems.Insert(i, system);
    }

    private static bool Before(IEngineSystem a, IEngineSystem b) =>
        a.Phase != b.Phase ? a.Phase < b.Phase : a.Order < b.Order;

    /// <summary>Takes a system out of the frame (a world renderer replacing the default draw pass, say).</summary>
    public bool RemoveSystem(IEngineSystem system) => systems.Remove(system);

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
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

    // --- start, quit and focus -----------------------------------------------------------------------------

    /// <summary>Runs the start-up hooks, then loads the first scene. Routines started by hooks resume from the first frame on.</summary>
    public void Start(string firstScene)
    {
        if (started) throw new InvalidOperationException("The engine has already started.");
        if (!Scenes.Has(firstScene)) throw new ArgumentException($"Scene '{firstScene}' is not registered.", nameof(firstScene));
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
            Scenes.LoadNow(firstScene, null);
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
            Lifecycle.NotifyQuitting();
            // Disabled and destroyed calls may make objects of their own; they go too, for a bounded number of rounds.
            for (int round = 0; round < 16 && (Scenes.Active.RootList.Count > 0 || Scenes.Persistent.RootList.Count > 0); round++)
            {
                foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
                {
                    foreach (var root in scene.RootList.ToArray()) Destroys.DestroyObject(root, 0f);
                }
                Destroys.Flush();
            }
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
        Lifecycle.NotifyFocus(focused);
    }

    // --- scenes, objects and lookups (the public face of the systems above) --------------------------------

    public void RegisterScene(string name, Action<Scene> builder) => Scenes.Register(name, builder);
    public bool HasScene(string name) => Scenes.Has(name);
    public IReadOnlyList<string> SceneNames => Scenes.Names;
    public Scene ActiveScene => Scenes.Active;
    public Scene PersistentScene => Scenes.Persistent;

    public event Action<Scene>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    /// <summary>Holds created and enabled calls of new components until the outermost batch ends.</summary>
    public void BeginBatch() => Lifecycle.BeginBatch();

    public void EndBatch() => Lifecycle.EndBatch();

    /// <summary>Builds an object tree outside every scene: no lifecycle call runs on it. Templates keep such prototypes.</summary>
    public SceneObject BuildDormant(string name, Action<SceneObject> build, Func<SceneObject, Transform>? rootTransform = null) =>
        Lifecycle.BuildDormant(name, build, rootTransform);

    /// <summary>
    /// The live components of a type: created (their created call has run) and not destroyed, in the order they
    /// were created, kept up to date as they come and go. A component on an object that was never active is not listed.
    /// </summary>
    public IReadOnlyList<T> Live<T>() where T : class => Lifecycle.Live.Get<T>();
}

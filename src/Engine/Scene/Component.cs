using System.Collections;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods below, each from one place:
/// <see cref="OnCreated"/> once when the object is first active, <see cref="OnEnabled"/>/<see cref="OnDisabled"/>
/// as the component becomes live or stops being live (enabled, on an active object), <see cref="OnFirstFrame"/>
/// once before its first frame step, then <see cref="OnFrame"/>, <see cref="OnLateFrame"/> and
/// <see cref="OnPhysicsStep"/>, and <see cref="OnDestroyed"/> when destroyed. Only overridden frame methods cost time.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    [NotCopied] internal SceneObject owner = null!;
    [NotCopied] internal long Id;
    [NotCopied] internal bool Awakened;
    [NotCopied] internal bool Started;
    [NotCopied] internal bool Live;
    [NotCopied] internal bool Destroyed;
    [NotCopied] private bool destroyRequested;

    /// <summary>Set once destroy was called on the component (its object's flag is separate).</summary>
    internal bool DestroyRequested
    {
        get => destroyRequested;
        set
        {
            if (destroyRequested == value) return;
            destroyRequested = value;
            if (value) OnDestroyRequested();
        }
    }

    /// <summary>The engine's own components let go of outside book-keeping here (a collider leaves the world at once).</summary>
    private protected virtual void OnDestroyRequested() { }
    [NotCopied] internal bool StartQueued;
    [NotCopied] internal bool InBatch;
    [NotCopied] internal int ExecOrder;
    [NotCopied] internal long CreatedSeq;
    [NotCopied] internal List<Routine>? HostedRoutines;
    [NotCopied] internal int ReservedRoutines;
    [NotCopied] internal List<DelayedCall>? DelayedCalls;

    public SceneObject Object => owner;

    /// <summary>The scheduler of this component's engine (the running one before the component is attached).</summary>
    private Scheduler Scheduler => (owner?.Runtime ?? EngineRuntime.Current).Scheduler;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;

    /// <summary>Whether the component wants to run. It is live only while also on an active object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner != null)
            {
                owner.Runtime.Lifecycle.TouchStructure();
                owner.Runtime.Lifecycle.RefreshLive(this);
            }
        }
    }

    /// <summary>Tells the interface that something its layout or hit testing reads has changed.</summary>
    internal void TouchLayout() => owner?.Runtime.Lifecycle.TouchStructure();

    /// <summary>Sets a field that layouts or hit tests read, telling the interface when the value changed.</summary>
    internal void SetLayoutField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        TouchLayout();
    }

    /// <summary>False from the moment the component or its object is destroyed.</summary>
    public bool IsAlive => !Destroyed && !DestroyRequested && owner != null && owner.IsAlive;

    public bool IsActiveAndEnabled => IsAlive && enabled && owner.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>
    /// A collider of this object began to overlap <paramref name="other"/> in a physics step. Overriding it
    /// makes the object a contact receiver: only pairs with a receiver on at least one side are tested.
    /// </summary>
    protected internal virtual void OnContact(Collider other) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    /// <summary>Its object, or an object above it, is about to get a new parent (live components only).</summary>
    protected internal virtual void OnParentChanging() { }
    /// <summary>Its object, or an object above it, has a new parent (live components only).</summary>
    protected internal virtual void OnParentChanged() { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    protected internal virtual void OnQuitting() { }

    // --- lookups -------------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => owner.GetOrAddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    // --- routines ------------------------------------------------------------------------------------------

    /// <summary>Starts a routine hosted by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scheduler.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, running it in <paramref name="reuse"/>
    /// (a handle this component got from an earlier start and keeps for itself) when that one has ended by
    /// itself, so work that starts the same routine again and again allocates no handle. Otherwise, and
    /// always for a handle that was stopped or belongs to another host, a new handle is made.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Scheduler.Start(this, routine, reuse);

    /// <summary>
    /// A handle that has run nothing yet, for <see cref="StartRoutine(IEnumerator, Routine?)"/> to run routines
    /// in later: made when the component is, so the first start allocates nothing either.
    /// </summary>
    public Routine ReserveRoutine() => Scheduler.Reserve(this);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Scheduler.Stop(routine);
    }

    public void StopAllRoutines() => Scheduler.StopAll(this);

    // --- delayed calls by name -----------------------------------------------------------------------------

    /// <summary>DelayedCalls the parameterless method of that name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>DelayedCalls the method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a period above 0.");
        Scheduler.Invoke(this, methodName, delay, period);
    }

    public void CancelInvoke() => Scheduler.CancelCalls(this, null);
    public void CancelInvoke(string methodName) => Scheduler.CancelCalls(this, methodName);
    public bool IsInvoking(string methodName) => DelayedCalls != null && DelayedCalls.Exists(c => !c.Cancelled && c.Method.Name == methodName);

    public override string ToString() => $"{GetType().Name} on {(owner == null ? "(none)" : owner.Name)}";

    /// <summary>True when the reference is set and the object behind it is still alive.</summary>
    public static bool Alive(Component? c) => c != null && c.IsAlive;

    /// <summary>
    /// Removes the component at once, not at the end of the frame: when this returns its disabled and destroyed
    /// calls have run and <see cref="SceneObject.GetComponent{T}"/> no longer finds it. Objects are never removed
    /// at once; destroy them with <see cref="SceneObject.Destroy"/>.
    /// </summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component?.owner == null) return;
        component.owner.Runtime.Destroys.DestroyComponentNow(component);
    }

    /// <summary>Destroys the component at the end of the frame (or after a delay in game time).</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null) return;
        (component.owner?.Runtime ?? EngineRuntime.Current).Destroys.DestroyComponent(component, delay);
    }
}

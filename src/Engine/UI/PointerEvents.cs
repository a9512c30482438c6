using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The primary pointer as the interface system sees it. Positions are screen points: pixels from the
/// bottom-left corner, y up (the same space as interface world positions under a root canvas).
/// One instance is reused for every event; handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame (screen pixels, y up).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The topmost object under the pointer (the graphic hit), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (its down handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object hit when the press began.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that takes drag events for this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool IsPointerDown { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>Presses in a row less than 0.3 s of unscaled time apart.</summary>
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }

    /// <summary>Set by a handler that consumed the event (informational).</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Event delivery: an event goes to the nearest object, from the one hit upwards, that has a live
/// component handling it, and there to every such component in component order.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object at or above <paramref name="start"/> with a live handler of T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (HasHandler<T>(o)) return o;
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject o) where T : class
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Calls the handlers of T on one object; false when it has none. Exceptions are logged.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || !target.IsAlive) return false;
        bool any = false;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} pointer event on '{target.Name}'"); }
        }
        return any;
    }

    /// <summary>Finds the handler object of T from <paramref name="start"/> upwards and calls it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target != null) Execute(target, data, call);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializeDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
}

/// <summary>
/// A list of parameterless listeners (a button's clicks). Listeners are run in the order they were added;
/// one that throws is logged and the others still run. Copies of objects start with no listeners: wire them
/// in the component's created call, not in a builder.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Removes the last registration of that listener.</summary>
    public void RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return;
        listeners.RemoveAt(i);
        changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "An interface event listener failed"); }
        }
    }
}

/// <summary>A list of listeners taking one value (a toggle's state, an input field's text, a scroll position).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return;
        listeners.RemoveAt(i);
        changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "An interface event listener failed"); }
        }
    }
}

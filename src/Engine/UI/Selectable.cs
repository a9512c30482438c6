namespace Engine.UI;

/// <summary>
/// An interface element that can hold the current selection (focus). Only one element is selected at a time
/// (<see cref="SelectionState.Current"/>); selecting another deselects the old one first. Subclasses
/// (buttons, toggles, input fields) add their visuals and actions.
/// </summary>
public class Selectable : Component
{
    private bool interactable = true;

    /// <summary>Raised after this element became the current selection.</summary>
    public event Action<Selectable>? Selected;

    /// <summary>Raised after this element stopped being the current selection.</summary>
    public event Action<Selectable>? Deselected;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            OnInteractableChanged();
        }
    }

    public bool IsSelected => SelectionState.Current == this;

    /// <summary>Makes this element the current selection (nothing happens when it already is).</summary>
    public void Select() => SelectionState.SetCurrent(this);

    protected virtual void OnInteractableChanged() { }

    /// <summary>Called when this element gains the selection.</summary>
    protected internal virtual void OnSelect() { }

    /// <summary>Called when this element loses the selection.</summary>
    protected internal virtual void OnDeselect() { }

    internal void RaiseSelected()
    {
        OnSelect();
        Selected?.Invoke(this);
    }

    internal void RaiseDeselected()
    {
        OnDeselect();
        Deselected?.Invoke(this);
    }

    protected internal override void OnDisabled()
    {
        if (IsSelected) SelectionState.SetCurrent(null);
    }
}

/// <summary>The current selection of the interface.</summary>
public static class SelectionState
{
    private static Selectable? current;

    static SelectionState() => EngineStatics.Register(() => current = null);

    public static Selectable? Current => current != null && current.IsAlive ? current : null;

    /// <summary>Moves the selection; the old element hears its deselection before the new one its selection.</summary>
    public static void SetCurrent(Selectable? next)
    {
        if (ReferenceEquals(current, next)) return;
        var old = current;
        current = next;
        if (old != null && old.IsAlive) old.RaiseDeselected();
        if (next != null && ReferenceEquals(current, next)) next.RaiseSelected();
    }
}

namespace Engine.UI;

/// <summary>How an element names its neighbours.</summary>
public enum SelectableNavigation
{
    None = 0,
    Explicit = 1,
}

/// <summary>A direction of focus movement.</summary>
public enum MoveDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>How a selectable shows its state.</summary>
public enum SelectableTransition { None = 0, ColorTint = 1 }

/// <summary>The states a selectable shows.</summary>
public enum SelectionVisual { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tint colours per state, a multiplier and the fade time (unscaled seconds).</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        DisabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionVisual v) => v switch
    {
        SelectionVisual.Highlighted => HighlightedColor,
        SelectionVisual.Pressed => PressedColor,
        SelectionVisual.Selected => SelectedColor,
        SelectionVisual.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// An interface element that can hold the current selection (focus). Only one element is selected at a time
/// (<see cref="SelectionState.Current"/>); selecting another deselects the old one first. Subclasses
/// (buttons, toggles, input fields) add their visuals and actions. With the colour-tint transition the
/// <see cref="TargetGraphic"/> (by default the graphic on the same object) is tinted by state: disabled when
/// not interactable (also through a canvas group), pressed, highlighted under the pointer, selected, normal.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;

    /// <summary>
    /// The element's own navigation: with <see cref="SelectableNavigation.Explicit"/> the neighbours below answer
    /// <see cref="FindSelectableOn"/>; with <see cref="SelectableNavigation.None"/> there are none. The interface
    /// never moves the selection by itself; focus code asks for the neighbours.
    /// </summary>
    public SelectableNavigation Navigation = SelectableNavigation.Explicit;

    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    /// <summary>The configured neighbour in a direction, or none when navigation is off.</summary>
    public Selectable? FindSelectableOn(MoveDirection direction)
    {
        if (Navigation != SelectableNavigation.Explicit) return null;
        return direction switch
        {
            MoveDirection.Up => SelectOnUp,
            MoveDirection.Down => SelectOnDown,
            MoveDirection.Left => SelectOnLeft,
            MoveDirection.Right => SelectOnRight,
            _ => null,
        };
    }
    [NotCopied] private bool pointerInside, pointerDown;
    [NotCopied] private SelectionVisual shown = SelectionVisual.Normal;
    [NotCopied] private bool shownOnce;

    /// <summary>Raised after this element became the current selection.</summary>
    public event Action<Selectable>? Selected;

    /// <summary>Raised after this element stopped being the current selection.</summary>
    public event Action<Selectable>? Deselected;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            OnInteractableChanged();
            RefreshVisual(instant: false);
        }
    }

    public bool IsSelected => SelectionState.Current == this;

    /// <summary>Whether the pointer is over this element.</summary>
    public bool IsPointerInside => pointerInside;

    /// <summary>Whether the pointer went down on this element and is still held.</summary>
    public bool IsPointerDown => pointerDown;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Evaluate(Object).Interactable;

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
        RefreshVisual(instant: false);
    }

    internal void RaiseDeselected()
    {
        OnDeselect();
        Deselected?.Invoke(this);
        RefreshVisual(instant: false);
    }

    protected internal override void OnEnabled() => RefreshVisual(instant: true);

    protected internal override void OnDisabled()
    {
        pointerInside = false;
        pointerDown = false;
        if (IsSelected) SelectionState.SetCurrent(null);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshVisual(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshVisual(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) pointerDown = true;
        RefreshVisual(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        RefreshVisual(instant: false);
    }

    /// <summary>The state the element shows now.</summary>
    public SelectionVisual CurrentVisual
    {
        get
        {
            if (!IsInteractable()) return SelectionVisual.Disabled;
            if (pointerDown && pointerInside) return SelectionVisual.Pressed;
            if (pointerInside) return SelectionVisual.Highlighted;
            if (IsSelected) return SelectionVisual.Selected;
            return SelectionVisual.Normal;
        }
    }

    /// <summary>Applies the tint of the current state when it changed (the interface system also calls this each frame).</summary>
    internal void RefreshVisual(bool instant)
    {
        if (Object == null) return;
        var v = CurrentVisual;
        if (shownOnce && v == shown && !instant) return;
        shown = v;
        shownOnce = true;
        if (Transition != SelectableTransition.ColorTint) return;
        var g = TargetGraphic ?? GetComponent<Graphic>();
        if (g == null) return;
        var colors = Colors;
        var c = colors.For(v);
        c = new Color(c.r * colors.ColorMultiplier, c.g * colors.ColorMultiplier, c.b * colors.ColorMultiplier, c.a * colors.ColorMultiplier);
        g.CrossFadeTint(c, instant ? 0f : colors.FadeDuration);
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

using Engine.UI;

/// <summary>How the interface itself moves the selection away from an element.</summary>
public enum SelectableNavigationMode
{
    /// <summary>The interface never moves the selection from this element.</summary>
    None = 0,
    /// <summary>The configured neighbours.</summary>
    Explicit = 1,
}

/// <summary>
/// A selectable element with click listeners and its own navigation set-up (mode and four neighbours). The
/// interface never moves the selection by itself; the focus groups ask it for its neighbours.
/// </summary>
public class SelectableButton : Selectable
{
    public event Action? onClick;

    public SelectableNavigationMode navigationMode = SelectableNavigationMode.Explicit;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    /// <summary>Calls the click listeners directly, in the order added.</summary>
    public void Click() => onClick?.Invoke();

    /// <summary>The configured neighbour in the direction, or none when the mode is not explicit.</summary>
    public Selectable? FindSelectableOnDirection(InputDirection dir)
    {
        if (navigationMode != SelectableNavigationMode.Explicit) return null;
        return dir switch
        {
            InputDirection.Up => selectOnUp,
            InputDirection.Down => selectOnDown,
            InputDirection.Left => selectOnLeft,
            InputDirection.Right => selectOnRight,
            _ => null,
        };
    }
}

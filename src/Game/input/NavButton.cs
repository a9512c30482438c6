using Engine;
using Engine.UI;

/// <summary>A focusable element of a focus group, with its own neighbours for groups that navigate by them.</summary>
public class NavButton : Component
{
    public NavButton? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    // Cached lookups stay with their instance: a copy looks up (and listens to) its own selectable.
    [NotCopied] private Button? _button;
    [NotCopied] private Selectable? _selectable;

    /// <summary>Raised whenever the interface selects this element, by focus movement or by touch.</summary>
    public event Action? onSelect;

    /// <summary>The button on the same object, looked up once and again when the cached one is gone.</summary>
    public Button? button
    {
        get
        {
            if (!Alive(_button)) _button = GetComponent<Button>();
            // Whoever selects the button through here must find onSelect already wired.
            _ = selectable;
            return _button;
        }
    }

    /// <summary>The selectable element on the same object, cached the same way; its selection raises <see cref="onSelect"/>.</summary>
    public Selectable? selectable
    {
        get
        {
            if (!Alive(_selectable))
            {
                if (_selectable != null) _selectable.Selected -= OnSelected;
                _selectable = GetComponent<Selectable>();
                if (_selectable != null) _selectable.Selected += OnSelected;
            }
            return _selectable;
        }
    }

    protected override void OnEnabled() => _ = selectable;

    protected override void OnDestroyed()
    {
        if (_selectable != null) _selectable.Selected -= OnSelected;
    }

    private void OnSelected(Selectable _)
    {
        if (IsAlive) onSelect?.Invoke();
    }

    /// <summary>The element's own neighbour in the direction (may be none).</summary>
    public NavButton? Neighbour(InputDirection dir) => dir switch
    {
        InputDirection.Up => selectOnUp,
        InputDirection.Down => selectOnDown,
        InputDirection.Left => selectOnLeft,
        InputDirection.Right => selectOnRight,
        _ => null,
    };
}

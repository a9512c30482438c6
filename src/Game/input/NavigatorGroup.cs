using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>How a focus group finds the next element.</summary>
public enum Navigation
{
    /// <summary>The nearest element in the direction.</summary>
    Automatic = 0,
    /// <summary>The neighbours configured on the buttons themselves.</summary>
    Explicit = 1,
    /// <summary>The neighbours configured on the <see cref="NavButton"/> elements.</summary>
    ExplicitSelf = 2,
}

/// <summary>
/// A panel's focus group: its focusable elements, the focused one and the default one. The navigation manager
/// makes the last enabled group active and moves its focus.
/// </summary>
public class NavigatorGroup : Component
{
    /// <summary>The least cosine between a direction and the way to a candidate (a cone of about 45.6° either side).</summary>
    public const float DirectionCone = 0.7f;

    public NavButton? defaultSelectable;
    public Navigation navigation = Navigation.Automatic;
    public NavButton? currentSelectable;

    /// <summary>The group's elements; when empty on enable, filled with the active elements below the group in hierarchy order.</summary>
    public List<NavButton> navElements = new();

    /// <summary>The canvas on the group's own object, if any (found when the group is enabled).</summary>
    public Canvas? canvas;

    /// <summary>
    /// The root canvas's drawing order when it overrides sorting, else the group's canvas's (taken from the
    /// parent object when the group's own object has none) when it overrides sorting, else 0.
    /// </summary>
    public int CanvasSortOrder
    {
        get
        {
            var own = canvas ?? Object.Parent?.GetComponent<Canvas>();
            var root = own?.RootCanvas;
            if (root != null && root.OverrideSorting) return root.SortingOrder;
            if (own != null && own.OverrideSorting) return own.SortingOrder;
            return 0;
        }
    }

    protected override void OnEnabled()
    {
        canvas = GetComponent<Canvas>();
        if (navElements.Count == 0) navElements.AddRange(Object.GetComponentsInChildren<NavButton>());
        var manager = NavigatorManager.Instance;
        if (Alive(manager)) manager!.RegisterGroup(this);
        SetDefaultSelectable(false);
        foreach (var element in navElements)
        {
            if (!Alive(element) || element.selectable == null) continue;
            var b = element.button;
            if (b == null) continue;
            b.Navigation = navigation == Navigation.Explicit ? SelectableNavigation.Explicit : SelectableNavigation.None;
        }
    }

    protected override void OnDisabled()
    {
        var manager = NavigatorManager.Instance;
        if (Alive(manager)) manager!.UnregisterGroup(this);
    }

    /// <summary>Focuses the default element when forced or when nothing is focused, and makes its button the selection.</summary>
    public void SetDefaultSelectable(bool force)
    {
        if (!force && Alive(currentSelectable)) return;
        if (!Alive(defaultSelectable)) return;
        currentSelectable = defaultSelectable;
        defaultSelectable!.button?.Select();
    }

    /// <summary>Moves the focus one step; a next element outside the group's list is refused.</summary>
    public void Navigate(InputDirection dir)
    {
        if (!Alive(currentSelectable)) SetDefaultSelectable(false);
        var next = FindNearestInDirection(dir);
        if (next == null || !navElements.Contains(next)) return;
        currentSelectable = next;
        next.button?.Select();
    }

    /// <summary>Calls the focused element's click listeners directly.</summary>
    public void OnClick()
    {
        if (Alive(currentSelectable)) currentSelectable!.button?.OnClick.Invoke();
    }

    public NavButton? FindNearestInDirection(InputDirection dir)
    {
        var current = currentSelectable;
        if (!Alive(current)) return null;
        switch (navigation)
        {
            case Navigation.ExplicitSelf:
                return current!.Neighbour(dir);
            case Navigation.Explicit:
                {
                    var neighbour = current!.selectable?.FindSelectableOn((MoveDirection)(int)dir);
                    if (neighbour == null) return current;
                    return neighbour.GetComponent<NavButton>();
                }
            case Navigation.Automatic:
                return NearestAutomatic(current!, dir);
            default:
                return current;
        }
    }

    private NavButton NearestAutomatic(NavButton current, InputDirection dir)
    {
        var direction = dir switch
        {
            InputDirection.Up => new Vector2(0, 1),
            InputDirection.Down => new Vector2(0, -1),
            InputDirection.Left => new Vector2(-1, 0),
            InputDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        var from = current.Transform.Position;
        var best = current;
        float bestDistance = float.MaxValue;
        foreach (var element in navElements)
        {
            if (ReferenceEquals(element, current) || !Alive(element)) continue;
            var p = element.Transform.Position;
            var d = new Vector2(p.X - from.X, p.Y - from.Y);
            float s = d.X * d.X + d.Y * d.Y;
            float root = MathF.Sqrt(s);
            var u = root > 0.00001f ? d / root : Vector2.Zero;
            if (Vector2.Dot(direction, u) >= DirectionCone && s < bestDistance)
            {
                best = element;
                bestDistance = s;
            }
        }
        return best;
    }
}

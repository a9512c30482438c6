using Engine;

/// <summary>Focus groups: the last enabled group is active, takes the focus movement and decides which panel hears keys.</summary>
public partial class NavigatorManager
{
    /// <summary>Enabled groups in the order they registered; the last one is active.</summary>
    public readonly List<NavigatorGroup> groups = new();

    public NavigatorGroup? activeGroup;

    /// <summary>Least wall-clock seconds between two focus actions.</summary>
    public float clickDetectionTime = 0.23f;

    /// <summary>Least wall-clock seconds between the last focus action and a click.</summary>
    public float buttonDetectionTime = 0.5f;

    /// <summary>Length of the quiet period after the groups change, in game seconds.</summary>
    public float safeDetectionTime = 0.6f;

    /// <summary>Game seconds left of the quiet period.</summary>
    public float keepSafeTime = 1.0f;

    /// <summary>Wall-clock time of the last focus action.</summary>
    public float lastCheckTime = float.MinValue;

    public void RegisterGroup(NavigatorGroup group)
    {
        if (!groups.Contains(group)) groups.Add(group);
        SortGroupsByCanvasOrder();
    }

    public void UnregisterGroup(NavigatorGroup group)
    {
        groups.Remove(group);
        SortGroupsByCanvasOrder();
    }

    /// <summary>
    /// Reorders nothing: the last registered group becomes active with its default element focused, and the
    /// quiet period restarts. With no group left the old active group stays set.
    /// </summary>
    public void SortGroupsByCanvasOrder()
    {
        if (groups.Count > 0)
        {
            activeGroup = groups[^1];
            if (Alive(activeGroup)) activeGroup.SetDefaultSelectable(true);
        }
        keepSafeTime = safeDetectionTime;
    }

    /// <summary>Steps the group in the first held direction of the pad's direction pad (the engine reads pad 0 only).</summary>
    public void HandleGamepadNavigation(int gamepad, NavigatorGroup group)
    {
        if (gamepad != 0) return;
        foreach (var dir in Directions)
        {
            if (!Engine.Input.Input.GetPadDirection((Engine.Input.PadDirection)dir)) continue;
            group.Navigate(dir);
            lastCheckTime = Time.Realtime;
            return;
        }
    }

    /// <summary>Moves the focus of the active group one step in the held direction, or clicks it on a released A or START.</summary>
    private void HandleNavigator()
    {
        if (groups.Count == 0) return;
        if (keepSafeTime > 0f)
        {
            // The quiet period counts game time: while the time scale is 0 it does not run down.
            keepSafeTime -= Time.DeltaTime;
            return;
        }
        activeGroup = groups[^1];
        if (!Alive(activeGroup)) return;

        float now = Time.Realtime;
        if (now - lastCheckTime < clickDetectionTime) return;
        if (HasPressedUpButton("A") || HasPressedUpButton("START"))
        {
            if (now - lastCheckTime < buttonDetectionTime) return;
            lastCheckTime = now;
            activeGroup.OnClick();
        }
        foreach (var dir in Directions)
        {
            if (!HasPressedDirButton(dir)) continue;
            activeGroup.Navigate(dir);
            lastCheckTime = now;
            return;
        }
    }
}

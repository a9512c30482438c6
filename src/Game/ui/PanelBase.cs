using Engine;

namespace VorlikUIFrame;

/// <summary>
/// Base of every panel. Only what the navigation reads is here: the panel's focus group and the time of its
/// last open; the window framework completes the class (layers, transitions, show and close).
/// </summary>
public class PanelBase : Component
{
    private NavigatorGroup? _navigator;

    /// <summary>Wall-clock time of the last open; panels ignore a confirm that comes too soon after it.</summary>
    public DateTime openTime;

    /// <summary>The focus group on the panel's own object, looked up once and again when the cached one is gone.</summary>
    public NavigatorGroup? navigator
    {
        get
        {
            if (!Alive(_navigator)) _navigator = GetComponent<NavigatorGroup>();
            return _navigator;
        }
    }
}

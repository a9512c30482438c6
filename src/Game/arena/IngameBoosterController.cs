using Engine;

namespace QuillmereZP;

/// <summary>
/// A booster pick-up on the field. Only what the player's pick-up contact reads and calls stands here; the
/// reposition routine comes with the boosters work.
/// </summary>
public class IngameBoosterController : Component
{
    public BoostersController.BoosterTypes boosterID;
    /// <summary>The particle effect the player's pick-up plays (-1: any).</summary>
    public int vfxID = -1;

    /// <summary>Hides the pick-up and brings it back elsewhere a few seconds later.</summary>
    public void ApplyReposition() { }
}

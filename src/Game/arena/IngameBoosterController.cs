using System.Collections;
using Engine;

namespace QuillmereZP;

/// <summary>
/// A booster pick-up on the field. On its first frame, and after every pick-up by the player, it hides, moves
/// to a random point of the field and shows again 5 s later. What the pick-up does belongs to the player's
/// contacts; bots pass through it.
/// </summary>
public class IngameBoosterController : Component
{
    public const float repositionCooldown = 5.0f;

    public BoostersController.BoosterTypes boosterID;
    public int vfxID = -1;
    public SceneObject? bodyParent;
    public SceneObject? minimapIcon;
    public Collider? boosterCollider;

    [NotCopied] private readonly WaitForSeconds cooldownWait = new(repositionCooldown);

    protected override void OnCreated() => boosterCollider = GetComponent<Collider>();

    protected override void OnFirstFrame() => ApplyReposition();

    public void ApplyReposition() => StartRoutine(RepositionCo());

    public IEnumerator RepositionCo()
    {
        SetShown(false);
        Transform.Position = GameController.GetRandomPositionInMap();
        yield return cooldownWait;
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        bodyParent?.SetActive(shown);
        minimapIcon?.SetActive(shown);
        if (boosterCollider != null) boosterCollider.Enabled = shown;
    }
}

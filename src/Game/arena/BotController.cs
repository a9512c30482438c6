using Engine;

namespace QuillmereZP;

/// <summary>
/// A computer-controlled snake. Only its death, which the player's head contact causes, stands here; the
/// steering, boosts, sensor and contacts come with the bots work.
/// </summary>
public class BotController : Snake
{
    /// <summary>This bot's target marker.</summary>
    public SceneObject? myTargetInScene;

    /// <summary>Removes the target marker, then dies as every snake does.</summary>
    public new void Die()
    {
        if (SceneObject.Alive(myTargetInScene)) SceneObject.Destroy(myTargetInScene);
        base.Die();
    }
}

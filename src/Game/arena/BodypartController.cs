using System.Numerics;
using Engine;
using Engine.Drawing;

namespace QuillmereZP;

/// <summary>
/// One body segment: each frame it closes a share of the gap to the segment (or head) in front, so the chain
/// trails the head with a lag and no fixed spacing, and it turns towards its leader's rotation. A new segment
/// starts turned 90° about x (seen edge-on) and unfolds flat as it turns.
/// </summary>
public class BodypartController : Component
{
    public const float rotDump = 10f;
    public const float minMoveThreshold = 0.0001f;

    /// <summary>The owner's segment count when this segment was made (0 for the first).</summary>
    public int partIndex;
    public SceneObject? owner;
    public Transform? target;
    public SpriteRenderer? bodyShape;
    /// <summary>Never read.</summary>
    public float velX, velY;

    [NotCopied] private Snake? _snake;

    public Snake? snake => _snake ??= owner?.GetComponent<Snake>();

    public Transform trans => Transform;

    /// <summary>One frame of following.</summary>
    public void SmoothFollow()
    {
        var s = snake;
        if (target == null || !target.Object.IsAlive || s == null || !s.IsAlive) return;
        float dt = Time.DeltaTime;
        var own = trans.Position;
        var to = target.Position;
        float dx = to.X - own.X, dy = to.Y - own.Y;
        if (dx * dx + dy * dy > minMoveThreshold)
        {
            float f = MathF.Min(dt / (s.bodypartsFollowDelay + minMoveThreshold), 1f);
            trans.Position = new Vector3(own.X + dx * f, own.Y + dy * f, own.Z);
        }
        trans.Rotation = Quaternion.Normalize(Quaternion.Slerp(trans.Rotation, target.Rotation, dt * rotDump));
    }
}

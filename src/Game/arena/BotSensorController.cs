using System.Numerics;
using Engine;

namespace QuillmereZP;

/// <summary>
/// A bot's forward ray. Every physics step it looks <see cref="collisionDepth"/> units along its own +x on the
/// "Snake" layer (heads, bodies and the border); anything but its own bot's body counts, and sensor 0 then
/// turns its bot straight away from the point it met.
/// </summary>
public class BotSensorController : Component
{
    /// <summary>The sensor sees layer 8 only, whatever the layer is named.</summary>
    public const int SensorMask = 1 << 8;

    public float collisionDepth = 6.5f;
    public int sensorID;
    public bool isTouchingAnything;
    public Vector3 collisionPoint;

    // The last ray (origin and unit direction) and the last hit record.
    public Vector3 rayOrigin;
    public Vector3 rayDirection;
    public RayHit hit;

    [NotCopied] private BotController? bot;

    protected override void OnCreated() => bot = Object.Root.GetComponent<BotController>();

    protected override void OnPhysicsStep()
    {
        rayOrigin = Transform.Position;
        rayDirection = Vector3.Normalize(Transform.Right);
        if (!Physics.Raycast(rayOrigin, rayDirection, collisionDepth, SensorMask, out hit))
        {
            isTouchingAnything = false;
            collisionPoint = Vector3.Zero;
            return;
        }

        var other = hit.Collider.Object;
        if (other.Tag == "BotBody" && other.GetComponent<BodypartController>()?.owner == Object.Root) return;

        isTouchingAnything = true;
        collisionPoint = hit.Point;
        if (sensorID == 0 && bot != null && bot.IsAlive) bot.QuickManeuver(collisionPoint);
    }
}

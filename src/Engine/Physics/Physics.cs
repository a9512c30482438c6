using System.Numerics;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// Queries into the running engine's trigger world (<see cref="PhysicsWorld"/>), in the x/y plane: the z of
/// every position and direction is ignored. Masks are layer masks (1 &lt;&lt; layer index, or
/// <see cref="Layers.MaskOf"/>); -1 takes every layer. Nothing here allocates.
/// <code>
/// var buffer = new Collider[64];                 // once, kept by the caller
/// int n = Physics.OverlapCircle(head.Position, 5f, buffer, Layers.MaskOf("Snake"));
/// if (Physics.Raycast(sensor.Position, sensor.Right, 6.5f, 1 &lt;&lt; 8, out var hit)) Steer(hit.Point);
/// </code>
/// </summary>
public static class Physics
{
    private static PhysicsWorld W => EngineRuntime.Current.Physics;

    /// <summary>The running engine's world.</summary>
    public static PhysicsWorld World => W;

    /// <summary>Writes the colliders that overlap the circle into the buffer; returns how many (see <see cref="PhysicsWorld.OverlapCircle"/>).</summary>
    public static int OverlapCircle(Vector3 center, float radius, Span<Collider> results, int layerMask = -1) =>
        W.OverlapCircle(new Vector2(center.X, center.Y), radius, results, layerMask);

    /// <summary>Whether any collider overlaps the circle.</summary>
    public static bool CheckCircle(Vector3 center, float radius, int layerMask = -1) =>
        W.CheckCircle(new Vector2(center.X, center.Y), radius, layerMask);

    /// <summary>The first collider a ray meets within the distance; one containing the origin is not met.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit) =>
        W.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>The same over every layer.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        W.Raycast(origin, direction, maxDistance, -1, out hit);
}

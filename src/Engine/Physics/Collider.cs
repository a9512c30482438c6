using System.Numerics;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// A 2D trigger shape in the x/y plane on a scene object. It takes part in contacts and queries while it is
/// live (enabled, on an active object); it takes the object's layer and tag (<see cref="SceneObject.Layer"/>,
/// <see cref="SceneObject.Tag"/>) as they are now. Every collider is a trigger: shapes overlap, nothing
/// pushes anything.
///
/// A game gives an object a round trigger with <c>obj.AddComponent&lt;CircleCollider&gt;().Radius = 0.5f</c>,
/// puts the object on a layer (<c>obj.Layer = 8</c>, named through <see cref="Layers"/>), and hears of
/// contacts in any component of the same object by overriding <see cref="Component.OnContact"/>. Moving
/// the object (or its parents) is all it takes to move the collider; the world picks the change up.
/// </summary>
public abstract class Collider : Component
{
    private Vector2 offset;

    // Book-keeping of the physics world; a copied collider starts unregistered.
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal int Slot = -1;
    /// <summary>Unique per registration (0 while unregistered), so contact pairs of an earlier life never match.</summary>
    [NotCopied] internal int RegId;
    /// <summary>The next live collider on the same object (the object keeps the first).</summary>
    [NotCopied] internal Collider? NextOnObject;

    /// <summary>The shape's centre in the object's own space (x, y; z 0).</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }

    /// <summary>The object's layer index (0-31).</summary>
    public int Layer => Object.Layer;

    /// <summary>The object's tag.</summary>
    public string Tag => Object.Tag;

    /// <summary>The shape's centre in the world (x, y).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = offset == Vector2.Zero ? Transform.Position : Transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Tells the world that the shape's own values changed.</summary>
    protected void ShapeChanged()
    {
        if (World != null && Slot >= 0) World.MarkMoved(Slot);
    }

    protected internal override void OnEnabled() => Object.Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    private protected override void OnDestroyRequested() => World?.Unregister(this);
}

/// <summary>
/// A round trigger. Its world radius is <see cref="Radius"/> times the largest axis of the object's world
/// scale, so a snake that grows by scaling grows its trigger too.
/// </summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>The radius in the object's own units (not below 0).</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    /// <summary>The radius in the world: <see cref="Radius"/> times the largest axis of the world scale.</summary>
    public float WorldRadius
    {
        get
        {
            var m = Transform.LocalToWorld;
            return radius * LargestScale(m);
        }
    }

    /// <summary>The largest axis of a world scale: the longest of the matrix's three axis rows.</summary>
    internal static float LargestScale(in Matrix4x4 m)
    {
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}

/// <summary>
/// A rectangular trigger: <see cref="Size"/> in the object's own units around <see cref="Collider.Offset"/>,
/// scaled by the object's world scale and turned with it about z (a turn about x or y foreshortens it as it
/// is seen from above).
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = Vector2.Abs(value); ShapeChanged(); }
    }
}

/// <summary>The first hit of a ray: the collider, the point where the ray meets it and the distance to that point.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, float distance)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>Where the ray meets the shape (z is the ray origin's z).</summary>
    public Vector3 Point { get; }

    /// <summary>Distance from the origin to <see cref="Point"/> in the x/y plane.</summary>
    public float Distance { get; }

    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
}

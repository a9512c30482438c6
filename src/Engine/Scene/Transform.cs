using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived from
/// the parent chain and cached until something above or here changes.
/// </summary>
public class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // The world rotation is worked out when read, not with every refreshed matrix (most readers want positions).
    private bool worldRotationStale = true;
    // Holders at the origin are common parents (segments, foods): their children skip a matrix product.
    private bool worldIsIdentity;
    private bool dirty = true;

    public SceneObject Object { get; }

    public Transform(SceneObject owner) => Object = owner;

    public Transform? Parent => Object.Parent?.Transform;

    /// <summary>
    /// Position relative to the parent. Rect transforms derive it from their anchored position and the
    /// parent's rectangle, so it is virtual; the world matrix always reads it through this property.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (worldRotationStale)
            {
                var p = Parent;
                worldRotation = p == null ? localRotation : Quaternion.Normalize(p.Rotation * localRotation);
                worldRotationStale = false;
            }
            return worldRotation;
        }
        set
        {
            var p = Parent;
            LocalRotation = p == null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The largest axis of the world scale (radius scaling of round colliders).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>The object's own x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's own y axis in world space. Setting it turns the object so that its y axis points along the value.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitY, value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return worldMatrix; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Rotates about the world z axis (2D headings), degrees counter-clockwise.</summary>
    public void RotateZ(float degrees) => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f) * Rotation;

    public void SetParent(Transform? parent, bool keepWorldPose = true) => Object.SetParent(parent?.Object, keepWorldPose);

    public int ChildCount => Object.Children.Count;
    public Transform GetChild(int index) => Object.Children[index].Transform;

    public int SiblingIndex
    {
        get => Object.SiblingIndex;
        set => Object.SiblingIndex = value;
    }

    public Transform? Find(string path) => Object.Find(path)?.Transform;

    internal void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        if (this is UI.RectTransform) Object.Runtime.Lifecycle.TouchMotion();
        if (Object.FirstCollider != null) PhysicsWorld.ObjectMoved(Object.FirstCollider);
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        dirty = false;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // Scale, then rotation, then translation, composed directly: the rotation's rows scaled, the position below.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        var sc = localScale;
        local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
        local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
        local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        var lp = LocalPosition;
        local.M41 = lp.X; local.M42 = lp.Y; local.M43 = lp.Z;
        var p = Parent;
        if (p == null)
        {
            worldMatrix = local;
        }
        else
        {
            var pm = p.LocalToWorld;
            worldMatrix = p.worldIsIdentity ? local : local * pm;
        }
        worldIsIdentity = worldMatrix.IsIdentity;
        worldRotationStale = true;
        dirty = false;
        OnWorldChanged();
    }

    /// <summary>Called when the cached world pose was recomputed (rect transforms refresh layout here).</summary>
    protected virtual void OnWorldChanged() { }

    /// <summary>Makes this transform's twin for a copied object (subclasses copy their own values too).</summary>
    public virtual Transform CloneFor(SceneObject owner)
    {
        var t = new Transform(owner);
        t.CopyLocalFrom(this);
        return t;
    }

    protected void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}

/// <summary>Rotation helpers: Euler angles in degrees applied z, then x, then y; from-to rotations.</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rad);

    /// <summary>Euler angles (degrees, each in [0, 360)) of a rotation built as y * x * z.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        if (degrees >= 359.9995f) degrees = 0f;
        return degrees;
    }

    /// <summary>
    /// The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>. For opposite
    /// vectors in the x/y plane the turn is about the z axis, so 2D objects stay face up.
    /// </summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = MathF.Abs(from.Z) < 0.9f && MathF.Abs(to.Z) < 0.9f ? Vector3.UnitZ : Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Deg;
    }
}

using System.Numerics;

namespace Engine.UI;

/// <summary>A rectangle in a transform's own space (y up): its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges inclusive, so a point on the border counts as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Axis of a rectangle.</summary>
public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The transform of an interface element: a rectangle placed relative to its parent's rectangle.
/// The anchors (fractions of the parent's rectangle) give a reference area; <see cref="SizeDelta"/> is the
/// size beyond that area and <see cref="AnchoredPosition"/> places the pivot relative to the anchors'
/// reference point (the anchors blended by the pivot). The anchored position is the stored value, so an
/// element stays attached to its anchors when the parent is resized; <see cref="Transform.LocalPosition"/>
/// is derived from it (x and y) plus a stored z.
///
/// Interface space: under a screen-space canvas, world units are screen pixels with the origin at the
/// bottom-left corner and y up (the root canvas sits at the screen centre, scaled by the scale factor).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    public RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; Changed(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; Changed(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; Changed(); } }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; Changed(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition != value) { anchoredPosition = value; Changed(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>Bumped on every change of this rectangle's own values (layout and text caches compare it).</summary>
    public int Version { get; private set; }

    private void Changed()
    {
        Version++;
        Object.Runtime.Lifecycle.TouchStructure();
        MarkDirty();
    }

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is not a rect transform.</summary>
    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>The rectangle in this transform's own space; the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var parentSize = ParentRect.Size;
            var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The anchors' reference point in the parent's space, where an anchored position of zero puts the pivot.</summary>
    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * a;
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference() + anchoredPosition;
            return new Vector3(p.X, p.Y, base.LocalPosition.Z);
        }
        set
        {
            var p = new Vector2(value.X, value.Y) - AnchorReference();
            anchoredPosition = p;
            Version++;
            base.LocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size beyond the anchors' area adapts).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var s = sizeDelta;
        if (axis == RectAxis.Horizontal) s.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else s.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = s;
    }

    /// <summary>Anchors (0,0)-(1,1), offsets 0: the element covers its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>The four corners in world (interface) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world (interface) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether an interface-space point (screen pixels, y up) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(this, screenPoint, out var local)) return false;
        return Rect.Contains(local);
    }

    public override Transform CloneFor(SceneObject owner)
    {
        var t = new RectTransform(owner);
        t.CopyLocalFrom(this);
        t.anchorMin = anchorMin;
        t.anchorMax = anchorMax;
        t.pivot = pivot;
        t.sizeDelta = sizeDelta;
        t.anchoredPosition = anchoredPosition;
        return t;
    }
}

/// <summary>Conversions between screen points and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's own space (pivot at the origin) under a screen point. Screen points are
    /// pixels from the bottom-left corner, y up (<see cref="InterfaceScreen.FromPointer"/> converts the raw pointer).
    /// False when the rectangle is degenerate (zero scale).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rect.LocalToWorld, out var inverse))
        {
            localPoint = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>
    /// Same, through a camera: a rectangle under a world canvas is placed in the world, so the screen point is first
    /// taken into the world by the camera. Overlay and camera-drawn canvases are drawn in screen space, so for them
    /// (and without a camera) the camera changes nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        if (camera is Drawing.Camera cam && rect.Object.GetComponentInParent<Canvas>() is { RenderMode: RenderMode.WorldSpace })
        {
            var world = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
            screenPoint = new Vector2(world.X, world.Y);
        }
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    /// <summary>
    /// The world point on the rectangle's plane under a screen point (pixels from the bottom-left, y up), seen
    /// through an orthographic camera looking down the z axis; without a camera the screen is the world (an
    /// overlay canvas's space). False when the plane is seen edge-on.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Drawing.Camera? camera, out Vector3 worldPoint)
    {
        var onScreen = camera == null ? new Vector3(screenPoint, 0f) : camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var normal = rect.TransformDirection(Vector3.UnitZ);
        var p = rect.Position;
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        // The ray runs along z through (x, y): the plane n·(q − p) = 0 fixes its z.
        float z = p.Z - (normal.X * (onScreen.X - p.X) + normal.Y * (onScreen.Y - p.Y)) / normal.Z;
        worldPoint = new Vector3(onScreen.X, onScreen.Y, z);
        return true;
    }
}

/// <summary>Screen facts for interface code.</summary>
public static class InterfaceScreen
{
    public static int Width => App.ScreenWidth;
    public static int Height => App.ScreenHeight;

    /// <summary>Converts a raw pointer position (pixels, y down) to a screen point (pixels, y up).</summary>
    public static Vector2 FromPointer(Vector2 rawPointer) => new(rawPointer.X, App.ScreenHeight - rawPointer.Y);

    /// <summary>Converts an interface-space point (y up) to the backend's drawing space (y down).</summary>
    public static Vector2 ToDrawing(Vector2 point) => new(point.X, App.ScreenHeight - point.Y);
}

/// <summary>Making interface objects.</summary>
public static class UIObject
{
    /// <summary>A new object with a rect transform, under a parent (its local values untouched) or at the root.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, static x => new RectTransform(x));
        if (parent != null) o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>A new interface object with one component added.</summary>
    public static T Create<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    /// <summary>The object's rect transform (null when it has a plain transform).</summary>
    public static RectTransform? Rect(this SceneObject obj) => obj.Transform as RectTransform;

    /// <summary>The component's rect transform (null when its object has a plain transform).</summary>
    public static RectTransform? Rect(this Component c) => c.Object.Transform as RectTransform;
}

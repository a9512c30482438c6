using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// Something drawn in the world by the cameras: sprites, labels, particles, trails. Live renderers are drawn
/// by the world draw pass in ascending <see cref="SortingOrder"/>, then by depth (a greater world z is drawn
/// first, so a smaller z lies on top), then by texture (so equal items batch), then in the order they were
/// first enabled; that last rule makes the order stable: enabling, disabling or destroying one renderer
/// never reorders the others. Each is drawn only by cameras whose culling mask holds its object's layer and
/// whose view its world bounds touch.
/// </summary>
public abstract class WorldRenderer : Component
{
    [NotCopied] internal long Sequence;
    [NotCopied] internal WorldDrawSystem? System;
    /// <summary>Index in the system's list as of its last sort or compaction (a hint for removal).</summary>
    [NotCopied] internal int Slot;
    [NotCopied] internal int KeyOrder;
    [NotCopied] internal float KeyDepth;
    [NotCopied] internal int KeyTexture;
    /// <summary>World bounds of this frame's geometry (x, y lower-left); valid when <see cref="HasGeometry"/>.</summary>
    [NotCopied] internal RectF Bounds;
    [NotCopied] internal bool HasGeometry;

    private int sortingOrder;

    /// <summary>Drawing order among world items; higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            System?.OrderChanged();
        }
    }

    /// <summary>The world bounds drawn this frame (x, y the lower-left corner), or null when nothing was drawn.</summary>
    public RectF? WorldBounds => HasGeometry ? Bounds : null;

    protected internal override void OnEnabled() => WorldDrawSystem.Ensure(Object.Runtime).Add(this);

    protected internal override void OnDisabled() => System?.Remove(this);

    /// <summary>Sorting key of the texture this renderer draws with (items of one texture batch together).</summary>
    internal abstract int TextureKey { get; }

    internal virtual WorldDrawKind Kind => WorldDrawKind.Sprite;

    /// <summary>The name recorded for tests (a sprite's name, a label's text).</summary>
    internal abstract string RecordName { get; }

    /// <summary>Works out this frame's world geometry and <see cref="Bounds"/>; false when there is nothing to draw.</summary>
    internal abstract bool Prepare();

    /// <summary>Draws this frame's geometry through the context's camera; returns the number of quads.</summary>
    internal abstract int Emit(WorldDrawContext ctx);

    /// <summary>Grows a bounding box point by point (each with a half size around it).</summary>
    internal struct BoundsBuilder
    {
        private float x0, y0, x1, y1;

        public static BoundsBuilder Empty => new() { x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue };

        public void Add(Vector2 p, float half)
        {
            x0 = MathF.Min(x0, p.X - half);
            y0 = MathF.Min(y0, p.Y - half);
            x1 = MathF.Max(x1, p.X + half);
            y1 = MathF.Max(y1, p.Y + half);
        }

        public readonly RectF Rect => new(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Bounds of four world points.</summary>
    internal static RectF BoundsOf(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

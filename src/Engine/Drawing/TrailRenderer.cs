using System.Numerics;
using Engine.UI;

namespace Engine.Drawing;

/// <summary>
/// A ribbon behind a moving object. After each frame's late step, while <see cref="Emitting"/>, the object's
/// world x and y are added as a point when they lie at least <see cref="MinVertexDistance"/> from the newest
/// point (closer, the newest point just follows the object); points older than <see cref="Time"/> seconds of
/// game time are dropped. The ribbon runs from the object (the head) to the oldest point; along its length
/// (fraction of its length from the head) its width goes from <see cref="StartWidth"/> to
/// <see cref="EndWidth"/> and its colour from <see cref="StartColor"/> to <see cref="EndColor"/>.
/// <para>
/// Enabling the renderer (showing its object) starts an empty trail, so a trail shown after its object
/// jumped draws no streak across the jump. Points are kept in arrays that grow by doubling and are reused;
/// a steady trail allocates nothing.
/// </para>
/// </summary>
public sealed class TrailRenderer : WorldRenderer
{
    [NotCopied] private Vector2[] points = new Vector2[32];
    [NotCopied] private double[] born = new double[32];
    [NotCopied] private float[] along = new float[32];
    [NotCopied] private int first, count;

    /// <summary>The ribbon's picture (stretched along the trail); the standard "square" when none is set.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.05f;
    public bool Emitting { get; set; } = true;

    /// <summary>Points kept now (the head included).</summary>
    public int PointCount => count;

    internal override int TextureKey => ResolveSprite()?.Texture.Key ?? 0;
    internal override WorldDrawKind Kind => WorldDrawKind.Trail;
    internal override string RecordName => ResolveSprite()?.Name ?? "";

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Clear();
    }

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected internal override void OnLateFrame()
    {
        double now = Object.Runtime.Time.GameTimeExact;
        while (count > 0 && now - born[first] > Time)
        {
            first = (first + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var p3 = Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        if (count > 0)
        {
            int newest = (first + count - 1) % points.Length;
            if (count > 1 && Vector2.Distance(points[(first + count - 2) % points.Length], p) < MinVertexDistance)
            {
                points[newest] = p;
                born[newest] = now;
                return;
            }
            if (points[newest] == p)
            {
                born[newest] = now;
                return;
            }
        }
        if (count == points.Length) Grow();
        int at = (first + count) % points.Length;
        points[at] = p;
        born[at] = now;
        count++;
    }

    private void Grow()
    {
        int n = points.Length * 2;
        var np = new Vector2[n];
        var nb = new double[n];
        for (int i = 0; i < count; i++)
        {
            np[i] = points[(first + i) % points.Length];
            nb[i] = born[(first + i) % points.Length];
        }
        points = np;
        born = nb;
        along = new float[n];
        first = 0;
    }

    private Vector2 At(int i) => points[(first + i) % points.Length];

    internal override bool Prepare()
    {
        if (count < 2 || ResolveSprite() == null) return false;
        float half = MathF.Max(StartWidth, EndWidth) * 0.5f;
        var box = BoundsBuilder.Empty;
        float length = 0f;
        // Fractions run from the head (newest point) back.
        along[count - 1] = 0f;
        for (int i = count - 1; i >= 0; i--)
        {
            var p = At(i);
            if (i < count - 1) length += Vector2.Distance(p, At(i + 1));
            along[i] = length;
            box.Add(p, half);
        }
        if (length <= 0f) return false;
        for (int i = 0; i < count; i++) along[i] /= length;
        Bounds = box.Rect;
        return true;
    }

    internal override int Emit(WorldDrawContext ctx)
    {
        var handle = ctx.Bind(ResolveSprite()!, out var uvMin, out var uvMax);
        float u0 = uvMin.X, u1 = uvMax.X, v0 = uvMin.Y, v1 = uvMax.Y;
        int quads = 0;
        Side(count - 1, out var prevA, out var prevB, out var prevC, out float prevT);
        for (int i = count - 2; i >= 0; i--)
        {
            Side(i, out var a, out var b, out var c, out float t);
            ctx.Quad(handle, prevA, prevB, b, a,
                new Vector2(u0 + (u1 - u0) * prevT, v0), new Vector2(u0 + (u1 - u0) * prevT, v1),
                new Vector2(u0 + (u1 - u0) * t, v1), new Vector2(u0 + (u1 - u0) * t, v0),
                prevC, prevC, c, c);
            prevA = a; prevB = b; prevC = c; prevT = t;
            quads++;
        }
        return quads;
    }

    /// <summary>The two edge points of the ribbon at point i (across the average direction there), its colour and fraction.</summary>
    private void Side(int i, out Vector2 left, out Vector2 right, out Color colour, out float t)
    {
        var p = At(i);
        var before = At(Math.Max(0, i - 1));
        var after = At(Math.Min(count - 1, i + 1));
        var d = after - before;
        if (d.LengthSquared() < 1e-12f) d = Vector2.UnitX;
        d = Vector2.Normalize(d);
        var n = new Vector2(-d.Y, d.X);
        t = along[i];
        float w = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
        left = p + n * w;
        right = p - n * w;
        colour = Color.Lerp(StartColor, EndColor, t);
    }

    private Sprite? ResolveSprite()
    {
        if (Sprite == null && Object != null) Sprite = SpriteLibrary.Of(Object.Runtime).Get("square");
        return Sprite;
    }
}

using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Drawing;

/// <summary>
/// A sprite in the world. Its size in world units is the sprite's pixel size over its pixels per unit, placed
/// about the sprite's pivot, and it is drawn by the object's full world matrix: every corner goes through the
/// matrix and the camera drops z, so a turn about x or y foreshortens the picture (a segment turned 90° about
/// x is seen edge-on and draws nothing; as it turns back it widens to flat). Flipping mirrors the picture
/// about the pivot. The colour tints the picture (times the material's colour).
/// <para>
/// A material's texture offset and tiling move and repeat the picture inside its rectangle when the sprite
/// covers a repeating texture of its own (see <see cref="SpriteLibrary.AddRepeating"/>): a floor with tiling
/// (93, 93) shows its texture 93 times across. Atlas cells cannot repeat, so offset and tiling leave them as
/// they are.
/// </para>
/// </summary>
public sealed class SpriteRenderer : WorldRenderer
{
    [NotCopied] private Vector2 c0, c1, c2, c3;
    [NotCopied] private Material? instanceMaterial;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The material shared with other renderers (null: none; the picture is drawn as it is).</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one (or makes a new one), so changing it
    /// (a scrolled offset, a float property) touches this renderer only.
    /// </summary>
    public Material Material
    {
        get
        {
            if (instanceMaterial != null && ReferenceEquals(SharedMaterial, instanceMaterial)) return instanceMaterial;
            instanceMaterial = SharedMaterial != null ? new Material(SharedMaterial) : new Material("Sprites/Default");
            SharedMaterial = instanceMaterial;
            return instanceMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The sprite's size in world units before the object's scale (zero without a sprite).</summary>
    public Vector2 LocalSize
    {
        get
        {
            var s = Sprite;
            if (s == null || s.PixelsPerUnit <= 0f) return Vector2.Zero;
            return s.Size / s.PixelsPerUnit;
        }
    }

    internal override int TextureKey => Sprite?.Texture.Key ?? 0;

    internal override string RecordName => Sprite?.Name ?? "";

    internal override bool Prepare()
    {
        var s = Sprite;
        if (s == null || Color.a <= 0f) return false;
        var size = LocalSize;
        float x0 = -s.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -s.Pivot.Y * size.Y, y1 = y0 + size.Y;
        if (FlipX) { x0 = -x0; x1 = -x1; }
        if (FlipY) { y0 = -y0; y1 = -y1; }
        var m = Transform.LocalToWorld;
        c0 = Project(m, x0, y1);
        c1 = Project(m, x0, y0);
        c2 = Project(m, x1, y0);
        c3 = Project(m, x1, y1);
        // Seen edge-on (or scaled to nothing) the quad has no area: nothing to draw. The test is on the sine of
        // the angle between the diagonals, so it does not depend on the sprite's size.
        var d1 = c2 - c0;
        var d2 = c3 - c1;
        float cross = MathF.Abs(d1.X * d2.Y - d1.Y * d2.X);
        if (!(cross > 1e-4f * MathF.Sqrt(d1.LengthSquared() * d2.LengthSquared()))) return false;
        Bounds = BoundsOf(c0, c1, c2, c3);
        return true;
    }

    internal static Vector2 Project(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    internal override int Emit(WorldDrawContext ctx)
    {
        var handle = ctx.Bind(Sprite!, out var uvMin, out var uvMax);
        float u0 = uvMin.X, u1 = uvMax.X, vTop = uvMin.Y, vBottom = uvMax.Y;
        var color = Color;
        var mat = SharedMaterial;
        if (mat != null)
        {
            color *= mat.Color;
            if (Sprite!.Texture.Repeat)
            {
                // Offset and tiling count in whole textures; offset y moves the picture up, as v runs down.
                var off = mat.MainTextureOffset;
                var tile = mat.MainTextureScale;
                u0 = off.X;
                u1 = off.X + tile.X;
                vBottom = 1f - off.Y;
                vTop = 1f - off.Y - tile.Y;
            }
        }
        ctx.Quad(handle, c0, c1, c2, c3,
            new Vector2(u0, vTop), new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop),
            color, color, color, color);
        return 1;
    }
}

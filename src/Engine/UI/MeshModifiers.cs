using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of an interface picture's mesh: its position in the element's own space, colour and texture point (0..1, v down).</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }
}

/// <summary>
/// Changes the mesh of an interface picture on its object each time the picture is drawn. A simple image
/// hands over its quad as four vertices: bottom-left, top-left, top-right, bottom-right.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> vertices);
}

/// <summary>The mesh hook of simple images: builds the quad, lets the modifiers change it, draws what they return.</summary>
internal static class MeshHook
{
    [ThreadStatic] private static List<IMeshModifier>? modifiers;
    [ThreadStatic] private static List<UIVertex>? vertices;

    /// <summary>True when it drew the picture (the object has live mesh modifiers); false leaves the drawing to the caller.</summary>
    public static bool TryDraw(Graphic graphic, UIDrawContext ctx, in Matrix4x4 m, Rect rect, Drawing.TextureHandle texture, Drawing.RectF source, float textureWidth, float textureHeight, Color color)
    {
        var found = modifiers ??= new List<IMeshModifier>();
        found.Clear();
        var comps = graphic.Object.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IMeshModifier mod && comps[i].IsActiveAndEnabled) found.Add(mod);
        }
        if (found.Count == 0) return false;

        var v = vertices ??= new List<UIVertex>(4);
        v.Clear();
        float u0 = 0f, u1 = 1f, vTop = 0f, vBottom = 1f;
        if (texture.IsValid && textureWidth > 0f && textureHeight > 0f)
        {
            u0 = source.X / textureWidth;
            u1 = source.Right / textureWidth;
            vTop = source.Y / textureHeight;
            vBottom = source.Bottom / textureHeight;
        }
        v.Add(new UIVertex(new Vector3(rect.XMin, rect.YMin, 0f), color, new Vector2(u0, vBottom)));
        v.Add(new UIVertex(new Vector3(rect.XMin, rect.YMax, 0f), color, new Vector2(u0, vTop)));
        v.Add(new UIVertex(new Vector3(rect.XMax, rect.YMax, 0f), color, new Vector2(u1, vTop)));
        v.Add(new UIVertex(new Vector3(rect.XMax, rect.YMin, 0f), color, new Vector2(u1, vBottom)));
        foreach (var mod in found)
        {
            try { mod.ModifyMesh(v); }
            catch (Exception e) { Log.Exception(e, $"Mesh modifier {mod.GetType().Name} on '{graphic.Object.Name}' failed"); }
        }
        if (v.Count < 3) return true;
        int n = Math.Min(v.Count, 16);
        var pts = ctx.Points(n);
        var uvs = ctx.Uvs(n);
        for (int i = 0; i < n; i++)
        {
            pts[i] = new Vector2(v[i].position.X, v[i].position.Y);
            uvs[i] = v[i].uv0;
        }
        ctx.DrawFan(m, pts, texture.IsValid ? uvs : default, texture, v[0].color);
        return true;
    }
}

/// <summary>
/// A texture drawn through a texture rectangle (<see cref="UvRect"/>, fractions of the texture: x, y from the
/// bottom-left, width, height). On a repeating texture a rectangle outside 0..1 repeats the picture, so moving
/// it without bound scrolls a pattern that looks the same at any offset.
/// </summary>
public sealed class RawImage : Graphic
{
    public SpriteTexture? Texture { get; set; }

    public Drawing.RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Draw(UIDrawContext ctx)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var color = DrawColor(ctx);
        if (color.a <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var m = rt.LocalToWorld;
        var tex = Texture;
        if (tex == null)
        {
            ctx.DrawQuad(m, rect, default, default, color);
            return;
        }
        var handle = tex.GetHandle(ctx.Renderer, Material.IsGreyscale);
        var uv = UvRect;
        var pts = ctx.Points(4);
        var uvs = ctx.Uvs(4);
        pts[0] = new Vector2(rect.XMin, rect.YMin);
        pts[1] = new Vector2(rect.XMin, rect.YMax);
        pts[2] = new Vector2(rect.XMax, rect.YMax);
        pts[3] = new Vector2(rect.XMax, rect.YMin);
        // Texture rows are stored top first: v runs down while the rectangle's y runs up.
        uvs[0] = new Vector2(uv.X, 1f - uv.Y);
        uvs[1] = new Vector2(uv.X, 1f - (uv.Y + uv.Height));
        uvs[2] = new Vector2(uv.X + uv.Width, 1f - (uv.Y + uv.Height));
        uvs[3] = new Vector2(uv.X + uv.Width, 1f - uv.Y);
        ctx.DrawFan(m, pts, uvs, handle, color);
    }
}

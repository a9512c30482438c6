using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The two steps every panel, hud and demo built in code repeats: a centred-pivot rectangle set by one
/// anchor point, and a label that never takes clicks away from what lies under it.</summary>
public static class UiBuild
{
    /// <summary>Sets a rectangle by one anchor point, a position from it and a size.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = o.Rect()!;
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public static Text Label(SceneObject parent, string name, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UIObject.Create<Text>(name, parent);
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }
}

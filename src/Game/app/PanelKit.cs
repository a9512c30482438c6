using System.Numerics;
using Engine;
using Engine.UI;
using VorlikUIFrame;

namespace Game;

/// <summary>
/// The pieces every menu template is built from: placed rectangles, cards, labels that follow the language,
/// buttons a pointer can click, and the colours of the menus. Sizes are screen pixels; every layout fits the
/// smaller target screen (854 × 572) and is centred on the larger one.
/// </summary>
public static class PanelKit
{
    public static readonly Color Ink = new(0.95f, 0.97f, 1f);
    public static readonly Color Muted = new(0.7f, 0.76f, 0.86f);
    public static readonly Color Accent = new(0.45f, 0.85f, 1f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    public static readonly Color CardFill = new(0.07f, 0.1f, 0.16f, 0.94f);
    public static readonly Color CardEdge = new(0.4f, 0.6f, 0.8f, 0.7f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static Sprite? card, pill, ringedPill, dot, arrowLeft, arrowRight, bar;

    static PanelKit() => EngineStatics.Register(() => card = pill = ringedPill = dot = arrowLeft = arrowRight = bar = null);

    /// <summary>A rounded card, sliced so that it stretches to any size.</summary>
    public static Sprite CardSprite
    {
        get
        {
            if (card != null) return card;
            card = SpriteGenerator.RoundedRect(64, 64, 18f, Color.White, new Color(1f, 1f, 1f, 1f), 0f, "card");
            card.Border = new Vector4(20, 20, 20, 20);
            return card;
        }
    }

    public static Sprite PillSprite
    {
        get
        {
            if (pill != null) return pill;
            pill = SpriteGenerator.RoundedRect(48, 48, 23f, Color.White, null, 0f, "pill");
            pill.Border = new Vector4(23, 23, 23, 23);
            return pill;
        }
    }

    /// <summary>The outline of a pill, to ring a chosen chip.</summary>
    public static Sprite RingedPillSprite
    {
        get
        {
            if (ringedPill != null) return ringedPill;
            ringedPill = SpriteGenerator.RoundedRect(48, 48, 23f, new Color(1f, 1f, 1f, 0f), Color.White, 3f, "ringed-pill");
            ringedPill.Border = new Vector4(23, 23, 23, 23);
            return ringedPill;
        }
    }

    public static Sprite DotSprite => dot ??= SpriteGenerator.Circle(32, Color.White, "dot");

    public static Sprite BarSprite => bar ??= SpriteGenerator.Solid(8, 8, Color.White, "bar");

    public static Sprite ArrowSprite(bool left) => left
        ? arrowLeft ??= Triangle(true)
        : arrowRight ??= Triangle(false);

    /// <summary>A filled triangle pointing left or right.</summary>
    private static Sprite Triangle(bool left)
    {
        const int size = 48;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float fx = left ? size - 1 - x : x;
                float half = (size - fx) * 0.5f;
                bool inside = fx >= 6 && MathF.Abs(y - size / 2f) <= half - 3f;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return Sprite.FromPixels(size, size, px, left ? "arrow-left" : "arrow-right");
    }

    /// <summary>Sets a rectangle by one anchor point, a position from it and a size.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size) => UiBuild.Place(o, anchor, position, size);

    /// <summary>Places a child by the centre of its parent.</summary>
    public static RectTransform Centre(SceneObject o, float x, float y, float w, float h) => Place(o, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    public static Image Box(SceneObject parent, string name, Color color, Sprite? sprite = null)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.Sprite = sprite ?? CardSprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>The card of a dialog or a panel: a filled rounded rectangle with a lighter rim.</summary>
    public static Image Card(SceneObject parent, string name, float w, float h, float x = 0f, float y = 0f)
    {
        var rim = Box(parent, name, CardEdge);
        Centre(rim.Object, x, y, w, h);
        var fill = Box(rim.Object, "Fill", CardFill);
        var r = fill.RectTransform;
        r.Stretch();
        r.OffsetMin = new Vector2(2, 2);
        r.OffsetMax = new Vector2(-2, -2);
        rim.RaycastTarget = false;
        fill.RaycastTarget = false;
        return rim;
    }

    /// <summary>A dimmed full-screen backdrop behind a dialog.</summary>
    public static Image Shade(SceneObject parent, float alpha = 0.55f)
    {
        var shade = UIObject.Create<Image>("Shade", parent);
        shade.Sprite = BarSprite;
        shade.Color = new Color(0f, 0f, 0f, alpha);
        shade.RectTransform.Stretch();
        return shade;
    }

    public static Text Label(SceneObject parent, string name, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.Label(parent, name, value, size, color, alignment);

    /// <summary>A label that shows the text of a key in the current language and follows every change of it.</summary>
    public static Text Key(SceneObject parent, string name, string key, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        LocalizedLabel.Create(parent, name, key, size, color, alignment);

    /// <summary>A button with a pill background and a localised caption; the panel wires its click when first initialised.</summary>
    public static Button Button(SceneObject parent, string name, string key, float x, float y, float w, float h, Color tint, int fontSize = 20)
    {
        var back = Box(parent, name, tint, PillSprite);
        Centre(back.Object, x, y, w, h);
        var button = back.Object.AddComponent<Button>();
        var caption = Key(back.Object, "Caption", key, fontSize, new Color(0.05f, 0.07f, 0.1f));
        caption.RectTransform.Stretch();
        return button;
    }

    /// <summary>A round arrow button.</summary>
    public static (Button Button, Image Arrow) ArrowButton(SceneObject parent, string name, bool left, Vector2 anchor, Vector2 position, float size = 44f)
    {
        var arrow = UIObject.Create<Image>(name, parent);
        arrow.Sprite = ArrowSprite(left);
        arrow.Color = Color.White;
        Place(arrow.Object, anchor, position, new Vector2(size, size));
        return (arrow.Object.AddComponent<Button>(), arrow);
    }

    /// <summary>A horizontal bar whose fill amount shows a fraction.</summary>
    public static Image FillBar(SceneObject parent, string name, float x, float y, float w, float h, Color color)
    {
        var back = Box(parent, name + "Back", new Color(1f, 1f, 1f, 0.12f), PillSprite);
        Centre(back.Object, x, y, w, h);
        var fill = UIObject.Create<Image>(name, back.Object);
        fill.Sprite = BarSprite;
        fill.Color = color;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)OriginHorizontal.Left;
        var r = fill.RectTransform;
        r.Stretch();
        r.OffsetMin = new Vector2(4, 4);
        r.OffsetMax = new Vector2(-4, -4);
        return fill;
    }

    /// <summary>The root of a panel template: its canvas group and its own focus group.</summary>
    public static T Root<T>(SceneObject root, bool focus = true) where T : PanelBase, new()
    {
        root.AddComponent<CanvasGroup>();
        if (focus) root.AddComponent<NavigatorGroup>();
        return root.AddComponent<T>();
    }

    /// <summary>White when on, grey 0.5 when off (the arrows at the ends of a carousel).</summary>
    public static Color OnOff(bool on) => on ? Color.White : Grey;

    public static void Show(SceneObject? o, bool show) => UITools.setActive(o, show);
}

/*
 * Builds a start screen entirely in code and opens it as a window. Register stores Build under
 * TemplatePath, the same path Module carries, so registration has to come before StartScreenOpener
 * asks the window manager for Module on its first frame. Build fills the root it is handed: panel
 * settings first, then a card, and on it the title, the description rows and the indicators, with
 * Label creating the texts and Place positioning them. The descriptions are read once through
 * Describe while building, whereas the indicator names are handed over as text keys.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VorlikUIFrame;

namespace Game;

/// <summary>
/// The menu scene's start screen until the menus exist: a card with the title, the two-minute match's
/// description in English, Simplified and Traditional Chinese, and the four booster indicators with their
/// names in the current language. It slides and fades in through the window manager like any panel.
/// </summary>
public sealed class StartPanel : PanelBase
{
    public const string TemplatePath = "UIPrefabs/StartPanel.prefab";

    /// <summary>Its descriptor; made directly so that the app's own panel table keeps its ids.</summary>
    public static readonly PanelModule Module = new()
    {
        Id = 100,
        Name = "StartPanel",
        Path = TemplatePath,
        LayerType = LayerType.BASELayer,
        InstanceType = InstanceType.Single,
    };

    /// <summary>
    /// Fill is the share of the ring drawn, from 0 to 1; these are fixed display values, not read
    /// from a running match.
    /// </summary>
    private static readonly (string Key, float Fill, Color Tint)[] Indicators =
    {
        ("BOOSTER_MAGNET", 0.25f, new Color(0.95f, 0.45f, 0.35f)),
        ("BOOSTER_SPEED", 0.5f, new Color(0.35f, 0.75f, 0.95f)),
        ("BOOSTER_SCORE", 0.75f, new Color(0.98f, 0.8f, 0.3f)),
        ("BOOSTER_UNZOOM", 1f, new Color(0.55f, 0.9f, 0.5f)),
    };

    public static void Register() => Engine.Resources.Store.RegisterInterfaceTemplate(TemplatePath, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent<CanvasGroup>();
        var panel = root.AddComponent<StartPanel>();
        panel.enter = MoveType.UP;
        panel.enterTime = 0.8f;
        panel.fadeInOut = true;
        panel.fadeInTime = 0.6f;
        panel.easeType = Engine.Tweens.EaseType.easeOutExpo;

        var card = UIObject.Create<Image>("Card", root);
        card.Sprite = SpriteGenerator.RoundedRect(64, 64, 18f, new Color(0.07f, 0.1f, 0.16f, 0.92f), new Color(0.4f, 0.6f, 0.8f, 0.6f), 2f);
        card.Type = ImageType.Sliced;
        // The 20-unit border encloses the 18-unit corner radius, so slicing stretches only the
        // middle 24 units of the 64-unit sprite and the corners stay round at 760 × 470.
        card.Sprite.Border = new Vector4(20, 20, 20, 20);
        Place(card.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 470));

        var title = Label(card.Object, "Title", "SNAKES", 56, new Color(0.95f, 0.97f, 1f), TextAnchor.MiddleCenter);
        Place(title.Object, new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(700, 70));

        var rows = new[] { ("English", 1), ("简体中文", 2), ("繁體中文", 3) };
        // Row centres lie at -118, -184 and -250 from the card's top edge; rows 60 high at a step
        // of 66 leave gaps of 6, and the first starts just under the title, which ends at -87.
        float y = -118;
        foreach (var (language, column) in rows)
        {
            var name = Label(card.Object, "Language", language, 18, new Color(0.55f, 0.8f, 1f), TextAnchor.UpperRight);
            Place(name.Object, new Vector2(0.5f, 1f), new Vector2(-255, y), new Vector2(150, 60));
            var text = Label(card.Object, "Description", Describe(column), 18, new Color(0.88f, 0.9f, 0.94f), TextAnchor.UpperLeft);
            Place(text.Object, new Vector2(0.5f, 1f), new Vector2(95, y), new Vector2(520, 60));
            y -= 66;
        }

        // White, so that each image's own colour tints it: one sprite serves both the faint full
        // ring and the coloured arc.
        var ring = SpriteGenerator.Ring(96, 12f, Color.White);
        // Four indicators 170 apart centre on the card at -255, -85, 85 and 255; another entry in
        // Indicators needs a new start or step.
        float x = -255;
        foreach (var (key, fill, tint) in Indicators)
        {
            var back = UIObject.Create<Image>("Indicator", card.Object);
            back.Sprite = ring;
            back.Color = new Color(1f, 1f, 1f, 0.12f);
            Place(back.Object, new Vector2(0.5f, 0f), new Vector2(x, 112), new Vector2(64, 64));
            var arc = UIObject.Create<Image>("Fill", back.Object);
            arc.Sprite = ring;
            arc.Color = tint;
            arc.Type = ImageType.Filled;
            arc.FillMethod = FillMethod.Radial360;
            arc.FillOrigin = (int)Origin360.Top;
            arc.FillAmount = fill;
            arc.Object.Rect()!.Stretch();
            var label = Label(card.Object, "Name", key, 16, new Color(0.8f, 0.84f, 0.9f), TextAnchor.MiddleCenter);
            label.Object.AddComponent<LocalizitionText>().textKey = key;
            Place(label.Object, new Vector2(0.5f, 0f), new Vector2(x, 58), new Vector2(170, 26));
            x += 170;
        }
    }

    /// <summary>The two-minute match's description in one column of the table (1 English, 2 and 3 Chinese).</summary>
    private static string Describe(int column)
    {
        // A missing row shows its key on the card, while an empty cell in a found row gives blank
        // text.
        var row = CsvData.LocalizitionDataList.GetData("MODE_DESC_2MIN");
        if (row == null) return "MODE_DESC_2MIN";
        return (column switch { 2 => row.SC, 3 => row.TC, _ => row.EN }) ?? "";
    }

    private static Text Label(SceneObject parent, string name, string value, int size, Color color, TextAnchor alignment)
    {
        var t = UIObject.Create<Text>(name, parent);
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// Both anchors share one point, so size is the absolute size, and the centred pivot makes
    /// position the offset of the object's centre from that point. The object must already have a
    /// rect.
    /// </summary>
    private static void Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = o.Rect()!;
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
    }
}

/// <summary>Opens the start screen once the menu scene is up.</summary>
public sealed class StartScreenOpener : Component
{
    protected override void OnFirstFrame()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.OpenWindow(StartPanel.Module, null, System.Array.Empty<object>());
    }
}

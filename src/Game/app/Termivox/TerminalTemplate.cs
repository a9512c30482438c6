using System.Numerics;
using Engine;
using Engine.UI;
using static Game.PanelKit;

namespace Termivox;

/// <summary>
/// The console's interface, built in code: its own canvas above every window-manager layer, an "Open" button
/// at the top-right corner, and the sliding "Root" panel (the top half of the screen) with the filter
/// toggles, the search field and the buttons on its top row, the log view in the middle and the command line
/// at the bottom. Laid out by anchors, so it fits any screen width.
/// </summary>
public static class TerminalTemplate
{
    /// <summary>Above the window manager's highest layer.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color Panel = new(0.02f, 0.03f, 0.06f, 0.97f);
    private static readonly Color Field = new(1f, 1f, 1f, 0.1f);
    private static readonly Color Key = new(0.3f, 0.45f, 0.65f, 1f);

    public static void Register() => Engine.Resources.Store.RegisterInterfaceTemplate(Terminal.TemplatePath, Build);

    public static void Build(SceneObject root)
    {
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.Rect()!.Stretch();

        var open = Box(root, "Open", Key, PillSprite);
        Place(open.Object, new Vector2(1f, 1f), new Vector2(-44f, -18f), new Vector2(72f, 26f));
        open.Object.AddComponent<Button>();
        Label(open.Object, "Caption", "Open", 14, Ink).RectTransform.Stretch();

        var panel = UIObject.Create<Image>("Root", root);
        panel.Sprite = BarSprite;
        panel.Color = Panel;
        var rr = panel.RectTransform;
        rr.AnchorMin = new Vector2(0f, 0.5f);
        rr.AnchorMax = new Vector2(1f, 1f);
        rr.OffsetMin = Vector2.Zero;
        rr.OffsetMax = Vector2.Zero;
        var p = panel.Object;

        // Top row, from the left: the three filters and the search field; from the right: the buttons.
        Filter(p, "Info", 8f);
        Filter(p, "Warning", 116f);
        Filter(p, "Error", 224f);
        Input(p, "Search", "search", TopRow(334f, 170f));
        TopButton(p, "Hide", -8f);
        TopButton(p, "Full", -78f);
        TopButton(p, "Clear", -148f);

        // The log view between the rows.
        var logs = UIObject.Create<Image>("Logs", p);
        logs.Sprite = BarSprite;
        logs.Color = new Color(0f, 0f, 0f, 0.35f);
        var lr = logs.RectTransform;
        lr.AnchorMin = Vector2.Zero;
        lr.AnchorMax = Vector2.One;
        lr.OffsetMin = new Vector2(8f, 44f);
        lr.OffsetMax = new Vector2(-8f, -36f);
        var scroll = logs.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;

        var mask = UIObject.Create<Image>("Mask", logs.Object);
        mask.Sprite = BarSprite;
        mask.Color = new Color(1f, 1f, 1f, 0f);
        mask.RectTransform.Stretch();
        mask.Object.AddComponent<RectMask2D>();

        var content = UIObject.Create("Content", mask.Object).Rect()!;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = mask.RectTransform;

        // Lines of 16 units: the drawing and the bands of the double click agree.
        var text = Label(content.Object, "Text", "", 13, Ink, TextAnchor.LowerLeft);
        text.LineSpacing = Terminal.LineHeight / 13f;
        text.SupportRichText = true;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        var tr = text.RectTransform;
        tr.AnchorMin = Vector2.Zero;
        tr.AnchorMax = new Vector2(1f, 0f);
        tr.Pivot = new Vector2(0.5f, 0f);
        tr.OffsetMin = new Vector2(6f, 0f);
        tr.OffsetMax = new Vector2(-6f, 0f);
        tr.SizeDelta = new Vector2(tr.SizeDelta.X, Terminal.LineHeight);

        // The command line at the bottom, with its two buttons at the right.
        // Multi-line, so that a copied line keeps its trace; Return still ends the edit, and the console runs
        // the line without its breaks.
        var cmd = Input(p, "Cmd", "command", null);
        cmd.LineType = InputLineType.MultiLineSubmit;
        var cr = cmd.Object.Rect()!;
        cr.AnchorMin = Vector2.Zero;
        cr.AnchorMax = new Vector2(1f, 0f);
        cr.Pivot = new Vector2(0.5f, 0f);
        cr.OffsetMin = new Vector2(8f, 8f);
        cr.OffsetMax = new Vector2(-148f, 38f);
        BottomButton(p, "Go", -78f);
        BottomButton(p, "Help", -8f);
    }

    private static (Vector2 Anchor, Vector2 Position, Vector2 Size) TopRow(float left, float width) =>
        (new Vector2(0f, 1f), new Vector2(left + width * 0.5f, -18f), new Vector2(width, 26f));

    private static void Filter(SceneObject parent, string name, float left)
    {
        var back = Box(parent, name, Field, PillSprite);
        Place(back.Object, new Vector2(0f, 1f), new Vector2(left + 50f, -18f), new Vector2(100f, 26f));
        var toggle = back.Object.AddComponent<Toggle>();
        var check = Box(back.Object, "Check", Accent, PillSprite);
        Place(check.Object, new Vector2(0f, 0.5f), new Vector2(13f, 0f), new Vector2(14f, 14f));
        check.RaycastTarget = false;
        toggle.Graphic = check;
        var caption = Label(back.Object, "Name", name, 13, Ink, TextAnchor.MiddleLeft);
        Place(caption.Object, new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(54f, 20f));
        var count = Label(back.Object, "Label", "0", 13, Muted, TextAnchor.MiddleRight);
        Place(count.Object, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(30f, 20f));
    }

    private static InputField Input(SceneObject parent, string name, string placeholder, (Vector2 Anchor, Vector2 Position, Vector2 Size)? at)
    {
        var back = Box(parent, name, Field, CardSprite);
        if (at is { } a) Place(back.Object, a.Anchor, a.Position, a.Size);
        var field = back.Object.AddComponent<InputField>();
        field.LineType = InputLineType.SingleLine;
        var hint = Label(back.Object, "Placeholder", placeholder, 14, Muted, TextAnchor.MiddleLeft);
        Inset(hint.RectTransform);
        var value = Label(back.Object, "Text", "", 14, Ink, TextAnchor.MiddleLeft);
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Inset(value.RectTransform);
        field.TextComponent = value;
        field.Placeholder = hint;
        return field;
    }

    private static void Inset(RectTransform r)
    {
        r.Stretch();
        r.OffsetMin = new Vector2(8f, 2f);
        r.OffsetMax = new Vector2(-8f, -2f);
    }

    private static void TopButton(SceneObject parent, string name, float right) =>
        MakeButton(parent, name, new Vector2(1f, 1f), new Vector2(right - 31f, -18f));

    private static void BottomButton(SceneObject parent, string name, float right) =>
        MakeButton(parent, name, new Vector2(1f, 0f), new Vector2(right - 31f, 23f));

    private static void MakeButton(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var back = Box(parent, name, Key, PillSprite);
        Place(back.Object, anchor, position, new Vector2(62f, 28f));
        back.Object.AddComponent<Button>();
        Label(back.Object, "Caption", name, 14, Ink).RectTransform.Stretch();
    }
}

/// <summary>
/// The fixed texts the code writes to the log, which the console draws: their characters join the font's
/// glyph set. Add a line here when code starts logging a text in a new script.
/// </summary>
public static class ConsoleTexts
{
    public static readonly string[] Logged =
    [
        "Log Verbose 模式 开关",
        "LoopScrollRect需要附加在包含ScrollRect组件的对象上！未设置itemPrefab预制体！点击了列表项，索引: ",
        "RefreshRateChecker 初始化中...",
        "[AudioManager] 加载音频失败: 异步加载音频异常: , 错误: 音频名为空",
        "禁用了重复数字，但选项的范围过小。\n将范围至少增加到 '{0}' 以确保有足够的选项。",
        "不支持负整数的解析。存在重复键 '{0}'，该条目已跳过。当前的UI为空获取的元素数量不能大于列表的总长度",
        "排行榜分数上报成功失败初始化",
    ];
}

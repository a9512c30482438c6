/*
 * Assembles the arena's interface from code and hands back the objects or labels a caller needs to
 * keep. Canvas makes a scaled root; Group, Controls and GameoverPanel hang their parts under a
 * parent passed in, while IntroCover makes a canvas of its own. Components are added first and
 * their fields filled straight after, so the joystick and result panel get their references here.
 * The class holds nothing but three colours, so a second call builds a second set of objects.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static UiBuild;

namespace QuillmereZP;

/// <summary>
/// The arena scene's own interface, built in code: the HUD canvas (score or bots left, kills, clock), the
/// touch controls (joystick and boost button, shown when the intro cover has gone), the idle result panel,
/// and the intro cover with its "HideLoadingPanel" fade.
/// </summary>
public static class ArenaHud
{
    /// <summary>
    /// The alpha of 0.72 lets the arena show through the HUD cards and the result panel, which
    /// share this fill.
    /// </summary>
    private static readonly Color Panel = new(0.05f, 0.07f, 0.12f, 0.72f);
    private static readonly Color Title = new(0.7f, 0.8f, 0.92f, 1f);
    private static readonly Color Value = new(1f, 1f, 1f, 1f);

    /// <summary>A screen canvas scaled from the screen size chosen at start, drawn at <paramref name="order"/>.</summary>
    public static SceneObject Canvas(string name, int order)
    {
        var root = UIObject.Create(name);
        root.AddComponent<Canvas>().SortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // With the reference equal to the present screen size the scale starts at 1, so one canvas
        // unit is one pixel at the moment of building.
        scaler.ReferenceResolution = new Vector2(App.ScreenWidth, App.ScreenHeight);
        return root;
    }

    /// <summary>A small rounded card anchored at a screen corner or edge.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var card = UIObject.Create<Image>(name, parent);
        card.Sprite = SpriteGenerator.RoundedRect(48, 48, 14f, Panel);
        card.Type = ImageType.Sliced;
        // The card lets the pointer through, so a touch on it can still reach controls lying
        // beneath, such as the joystick area.
        card.RaycastTarget = false;
        Place(card.Object, anchor, position, new Vector2(190f, 54f));
        return card.Object;
    }

    /// <summary>A localised title over a value label inside a group; returns the value label.</summary>
    public static Text TitledValue(SceneObject group, string titleKey, string initial)
    {
        var title = LocalizedLabel.Create(group, "Title", titleKey, 14, Title, TextAnchor.UpperCenter);
        Place(title.Object, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(180f, 20f));
        var value = Label(group, "Value", initial, 24, Value, TextAnchor.MiddleCenter);
        Place(value.Object, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(180f, 30f));
        return value;
    }

    /// <summary>The touch controls: a joystick on the left half, a boost button at the lower right.</summary>
    public static SceneObject Controls(SceneObject canvas)
    {
        var controls = UIObject.Create("JoystickController", canvas);
        controls.Rect()!.Stretch();

        var area = UIObject.Create<Image>("JoystickArea", controls);
        // The image is invisible but, unlike the ring and knob, keeps its pointer target on: it is
        // the surface that catches the touch.
        area.Color = Color.Clear;
        var r = area.RectTransform;
        r.AnchorMin = Vector2.Zero;
        // Anchors from 0 to 0.5 with zero offsets cover the left half at every canvas size: x 0 to
        // 640 on a canvas 1280 wide.
        r.AnchorMax = new Vector2(0.5f, 1f);
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        var ring = UIObject.Create<Image>("Ring", area.Object);
        ring.Sprite = SpriteGenerator.Ring(128, 6f, new Color(1f, 1f, 1f, 0.45f));
        ring.RaycastTarget = false;
        Place(ring.Object, Vector2.Zero, new Vector2(120f, 120f), new Vector2(140f, 140f));
        // The knob is a child of the ring, so it follows when the ring is moved and its own
        // position is measured from the ring's middle.
        var knob = UIObject.Create<Image>("Knob", ring.Object);
        knob.Sprite = SpriteGenerator.Circle(64, new Color(1f, 1f, 1f, 0.6f));
        knob.RaycastTarget = false;
        Place(knob.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        var joystick = area.Object.AddComponent<IngameJoystick>();
        joystick.background = ring.RectTransform;
        joystick.handle = knob.RectTransform;

        var boost = UIObject.Create<Image>("BoostButton", controls);
        boost.Sprite = SpriteGenerator.Circle(128, new Color(1f, 0.55f, 0.2f, 0.55f));
        Place(boost.Object, new Vector2(1f, 0f), new Vector2(-90f, 90f), new Vector2(104f, 104f));
        boost.Object.AddComponent<SpeedBoostController>();
        var text = LocalizedLabel.Create(boost.Object, "Label", "HUD_BOOST", 18, Value, TextAnchor.MiddleCenter);
        // The label spans the whole button; with its target off, a press lands on the disc that
        // carries the SpeedBoostController.
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        return controls;
    }

    /// <summary>The scene's own result panel; hidden by the match controller at creation, so it never starts.</summary>
    public static SceneObject GameoverPanel(SceneObject canvas)
    {
        var root = UIObject.Create<Image>("GameoverPanel", canvas);
        root.Sprite = SpriteGenerator.RoundedRect(64, 64, 18f, Panel);
        root.Type = ImageType.Sliced;
        Place(root.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 300f));
        var panel = root.Object.AddComponent<GameoverPanel>();
        // The two score groups fill the same area. The place line at 80 covers 65 to 95 and would
        // run into the rank line (85 to 115) and the score line (45 to 75) if both groups were
        // shown.
        var normal = UIObject.Create("NormalScoreGroup", root.Object);
        normal.Rect()!.Stretch();
        panel.normalScoreGroup = normal;
        panel.rankUI = PanelLine(normal, "Rank", 100f);
        panel.scoreUI = PanelLine(normal, "Score", 60f);
        var royale = UIObject.Create("BattleRoyaleGroup", root.Object);
        royale.Rect()!.Stretch();
        panel.battleRoyaleGroup = royale;
        panel.battleRoyaleRankUI = PanelLine(royale, "Place", 80f);
        var best = LocalizedLabel.Create(root.Object, "NewBest", "RESULT_NEW_BEST", 20, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter);
        Place(best.Object, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(380f, 30f));
        panel.newBestUI = best.Object;
        panel.currentLevelUI = PanelLine(root.Object, "Level", 20f);
        panel.xpUI = PanelLine(root.Object, "Xp", -20f);
        panel.prizeCoinUI = PanelLine(root.Object, "Coins", -60f);
        var bar = UIObject.Create<Image>("XpBar", root.Object);
        bar.Sprite = SpriteGenerator.Solid(4, 4, Color.White);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        Place(bar.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(300f, 8f));
        panel.xpBarUI = bar;
        // The controller is looked up at the click, not now, so the panel can be built before one
        // exists; with none, the click does nothing.
        panel.btnMenue = PanelButton(root.Object, "BtnMenu", "RESULT_MENU", -90f, () => GameController.instance?.LoadMenu());
        panel.btnReplay = PanelButton(root.Object, "BtnReplay", "RESULT_REPLAY", 90f, () => GameController.instance?.Restart());
        return root.Object;
    }

    /// <summary>
    /// One line of text whose middle lies y units above its parent's middle. It starts empty, so
    /// nothing shows until its text is set through the returned label.
    /// </summary>
    private static Text PanelLine(SceneObject parent, string name, float y)
    {
        var t = Label(parent, name, "", 20, Value, TextAnchor.MiddleCenter);
        Place(t.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(380f, 30f));
        return t;
    }

    /// <summary>
    /// Measured from the middle of the parent's bottom edge: the pair at -90 and 90, each 150 wide,
    /// leaves 30 units between.
    /// </summary>
    private static Button PanelButton(SceneObject parent, string name, string key, float x, Action click)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.Sprite = SpriteGenerator.RoundedRect(48, 48, 12f, new Color(0.25f, 0.5f, 0.9f, 1f));
        image.Type = ImageType.Sliced;
        Place(image.Object, new Vector2(0.5f, 0f), new Vector2(x, 36f), new Vector2(150f, 44f));
        var button = image.Object.AddComponent<Button>();
        button.OnClick.AddListener(click);
        var text = LocalizedLabel.Create(image.Object, "Label", key, 18, Value, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>The intro cover: a dark screen with the loading text that fades out in its "HideLoadingPanel" state.</summary>
    public static SceneObject IntroCover()
    {
        // The cover gets its own canvas, so its draw order of 50 is independent of the HUD's; the
        // cover, not the canvas, is returned because it carries the Animator.
        var canvas = Canvas("IntroCanvas", 50);
        var cover = UIObject.Create<Image>("LoadingPanel", canvas);
        cover.Color = new Color(0.04f, 0.05f, 0.08f, 1f);
        cover.RectTransform.Stretch();
        // The fade below animates this group's alpha, which takes the label along with the cover.
        cover.Object.AddComponent<CanvasGroup>();
        var text = LocalizedLabel.Create(cover.Object, "Label", "COMMON_LOADING", 26, Title, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        var animator = cover.Object.AddComponent<Animator>();
        var states = new AnimatorController("IntroCover");
        // The empty path means the Animator's own object. Alpha runs from 1 to 0 in half a second;
        // the cover object still exists afterwards.
        states.AddState("HideLoadingPanel", 0.5f).Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 1f).Key(0.5f, 0f);
        animator.Controller = states;
        return cover.Object;
    }
}

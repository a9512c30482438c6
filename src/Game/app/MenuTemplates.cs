/*
 * Builds the object trees of the menu panels, dialogs, in-game overlays and list cells, and wires
 * their parts into the fields of the panel components. Register hands one builder per descriptor
 * path to the resource store; a builder gets a root object, attaches the panel or item component
 * to it, creates the children and stores those the component must reach. The drawing and placing
 * helpers come from PanelKit, while the small helpers here cover shapes that several panels share.
 * Offsets are measured from a centre or an anchor with y pointing up, and creation order matters
 * because later siblings draw over earlier ones. The class holds only constant tables, so the
 * builders do not depend on each other's order.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VorlikUIFrame;
using static Game.PanelKit;

namespace Game;

/// <summary>
/// The templates of every menu panel and cell, built in code under the paths of their descriptors. Layouts are
/// centred and sized for the smaller target screen (854 × 572), so they fit both.
/// </summary>
public static class MenuTemplates
{
    /// <summary>
    /// Hands over delegates only, so a template whose line is missing here has no builder under its
    /// path. SkinItem goes through a lambda because BuildSkinItem returns the item, and a method
    /// with a return value does not convert to Action&lt;SceneObject&gt;. The debug panel brings
    /// its own builder.
    /// </summary>
    public static void Register()
    {
        Add(WindowDataInfo.LoadingPanel, BuildLoading);
        Add(WindowDataInfo.HomePanel, BuildHome);
        Add(WindowDataInfo.SkinItem, root => BuildSkinItem(root));
        Add(WindowDataInfo.ShowPanel, BuildShow);
        Add(WindowDataInfo.SkinPanel, BuildSkinPanel);
        Add(WindowDataInfo.ModePanel, BuildMode);
        Add(WindowDataInfo.GameModeItem, BuildGameModeItem);
        Add(WindowDataInfo.SettingPanel, BuildSetting);
        Add(WindowDataInfo.ClassicSettingPanel, BuildClassicSetting);
        Add(WindowDataInfo.ToastUI, BuildToast);
        Add(WindowDataInfo.PausePanel, BuildPause);
        Add(WindowDataInfo.QuitPanel, BuildQuit);
        Add(WindowDataInfo.IngamePanel, BuildIngame);
        Add(WindowDataInfo.GameOverPanel, BuildGameOver);
        Add(WindowDataInfo.ClassicIngamePanel, BuildClassicIngame);
        Add(WindowDataInfo.ClassicGameResultPanel, BuildClassicResult);
        Add(WindowDataInfo.DebugPanel, DebugPanel.BuildTemplate);
    }

    /// <summary>
    /// The descriptor's Path is the key, so a panel is found only by code that asks for the same
    /// PanelModule path.
    /// </summary>
    private static void Add(PanelModule module, Action<SceneObject> build) => Engine.Resources.Store.RegisterInterfaceTemplate(module.Path, build);

    /// <summary>
    /// Sets one duration for both directions. A builder that does not call this leaves the panel
    /// with whatever PanelBase starts with, as the pause, quit, toast and in-game panels do.
    /// </summary>
    private static void Fade(PanelBase panel, float time = 0.25f)
    {
        panel.fadeInOut = true;
        panel.fadeInTime = time;
        panel.fadeOutTime = time;
    }

    /// <summary>Dialogs and the loading screen draw above the menu panels.</summary>
    private static void OnTop(PanelBase panel) => panel.layer = LayerType.POPLayer;

    /// <summary>
    /// Returns the text so that the result panels can keep it in textTitle and change it; the other
    /// callers drop it.
    /// </summary>
    private static Text Title(SceneObject parent, string key, float y, int size = 30) => Positioned(Key(parent, "Title", key, size, Ink), 0, y, 560, 44);

    /// <summary>
    /// Hands the same component back with its own type, so that creating, placing and storing a
    /// part fit in one expression. x and y give the centre of the rectangle, not a corner.
    /// </summary>
    private static T Positioned<T>(T c, float x, float y, float w, float h) where T : Component
    {
        Centre(c.Object, x, y, w, h);
        return c;
    }

    /// <summary>
    /// Takes a text key, unlike KeyTag, which shows its string as given. The 760 width stays inside
    /// the 854 of the smaller screen, but it is wider than the 700 settings cards, so a long hint
    /// may run past their edges.
    /// </summary>
    private static Text Hint(SceneObject parent, string key, float y) => Positioned(Key(parent, "Hint", key, 15, Muted), 0, y, 760, 24);

    /// <summary>A small caption under a button naming its controller keys.</summary>
    private static void KeyTag(SceneObject parent, string keys, float x, float y) => Positioned(Label(parent, "Keys", keys, 13, Muted), x, y, 160, 18);

    // --- loading ------------------------------------------------------------------------------------------

    private static void BuildLoading(SceneObject root)
    {
        var panel = Root<LoadingPanel>(root, focus: false);
        OnTop(panel);
        Fade(panel, 0.3f);
        var back = UIObject.Create<Image>("Back", root);
        // The colour changes along the height only, so a strip 4 pixels wide is enough; Stretch
        // then spreads it over the whole root. It is created first so that the title and dots draw
        // on top.
        back.Sprite = SpriteGenerator.Gradient(4, 64, new Color(0.1f, 0.16f, 0.24f), new Color(0.04f, 0.06f, 0.1f), true, "loading-back");
        back.RectTransform.Stretch();
        panel.textTitle = Positioned(Label(root, "Title", "SNAKES", 60, Ink), 0, 40, 600, 80);
        Positioned(Key(root, "Loading", "COMMON_LOADING", 22, Accent), 0, -40, 400, 32);
        for (int i = 0; i < 5; i++)
        {
            var dot = UIObject.Create<Image>("Dot", root);
            dot.Sprite = DotSprite;
            // The division by 4f must stay a float one: it gives 0, 0.25, 0.5, 0.75 and 1, so the
            // last dot reaches the full bright green. With integers the first four dots would
            // share one colour.
            dot.Color = Color.Lerp(new Color(0.2f, 0.55f, 0.32f), new Color(0.5f, 0.95f, 0.5f), i / 4f);
            // Centres run from -60 to 60 in steps of 30, which keeps the row centred for five
            // dots; diameters grow from 18 to 26. Another dot count needs a new start offset and a
            // new divisor above.
            Centre(dot.Object, -60 + i * 30, -90, 18 + i * 2, 18 + i * 2);
        }
    }

    // --- home ---------------------------------------------------------------------------------------------

    private const float CellWidth = 260f, CellHeight = 250f;

    private static void BuildHome(SceneObject root)
    {
        var panel = Root<HomePanel>(root);
        Fade(panel, 0.3f);
        // Has to follow Root: this method adds no NavigatorGroup itself and only looks up the one
        // on the root.
        panel.navgroup = root.GetComponent<NavigatorGroup>();

        // The fields below are placed by their centres, so widening one pushes into both
        // neighbours. The level label, for example, covers -210 to -100, the level number -87 to
        // -37, and the experience bar starts at -25.
        var bar = Card(root, "TopBar", 810, 60, 0, 246);
        var b = bar.Object;
        var coin = UIObject.Create<Image>("CoinIcon", b);
        coin.Sprite = DotSprite;
        coin.Color = Gold;
        Centre(coin.Object, -375, 0, 26, 26);
        panel.textCoin = Positioned(Label(b, "Coins", "0", 22, Gold, TextAnchor.MiddleLeft), -290, 0, 140, 30);
        Positioned(Key(b, "LevelLabel", "COMMON_LEVEL", 18, Muted, TextAnchor.MiddleRight), -155, 0, 110, 30);
        panel.textLevel = Positioned(Label(b, "Level", "1", 22, Ink, TextAnchor.MiddleLeft), -62, 0, 50, 30);
        panel.imgXpBar = FillBar(b, "XpBar", 50, 0, 150, 18, Accent);
        // The percent sign is a separate label to the right, so this text holds the number alone.
        panel.textExp = Positioned(Label(b, "Exp", "0", 16, Ink, TextAnchor.MiddleRight), 155, 0, 50, 26);
        Positioned(Label(b, "Percent", "%", 16, Muted, TextAnchor.MiddleLeft), 192, 0, 20, 26);
        Positioned(Key(b, "BestLabel", "COMMON_BEST_SCORE", 18, Muted, TextAnchor.MiddleRight), 275, 0, 110, 30);
        panel.textBestScore = Positioned(Label(b, "Best", "0", 22, Ink, TextAnchor.MiddleLeft), 372, 0, 70, 30);

        var view = UIObject.Create<Image>("Scroll", root);
        view.Sprite = BarSprite;
        // Alpha 0 makes the image itself invisible. The clipping comes from the RectMask2D below,
        // which the skin panel's view uses without any image.
        view.Color = new Color(1f, 1f, 1f, 0f);
        // Three cells wide, 780 in all, so one cell can stand in the middle with a neighbour on
        // each side.
        Centre(view.Object, 0, 50, CellWidth * 3, CellHeight);
        view.Object.AddComponent<RectMask2D>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        var content = UIObject.Create("Content", view.Object);
        var cr = content.Rect()!;
        // Both x anchors sit on the left edge and the y anchors span the view, so SizeDelta.X is
        // the real width while a SizeDelta.Y of 0 means the full height of the view. With the
        // pivot on the left, a wider content grows to the right and its first cell stays put.
        cr.AnchorMin = new Vector2(0f, 0f);
        cr.AnchorMax = new Vector2(0f, 1f);
        cr.Pivot = new Vector2(0f, 0.5f);
        // The starting width equals the view's 780, which leaves nothing to scroll until the
        // content is widened.
        cr.SizeDelta = new Vector2(CellWidth * 3, 0f);
        var grid = content.AddComponent<InheritGridLayoutGroup>();
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        // One fixed row turns the grid into a horizontal strip, matching the scroll view, whose
        // vertical movement is off.
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.autoVertical = false;
        grid.autoHorizontal = true;
        grid.refreshEnd = false;
        // The prototype cell comes from the same builder as the registered SkinItem template, so
        // both stay alike. It is switched off so that the prototype itself does not show up in the
        // strip as a skin.
        var cell = UIObject.Create("SkinItem", content);
        BuildSkinItem(cell);
        cell.SetActive(false);
        grid.cell = cell;
        scroll.Content = cr;
        panel.scroll = scroll;
        panel.skinsGrid = grid;

        // ArrowButton returns the button and its arrow image as a pair, and this panel keeps both.
        // The y of 50 is the centre line of the scroll view and has to move with it.
        var left = ArrowButton(root, "Left", true, new Vector2(0.5f, 0.5f), new Vector2(-395, 50));
        var right = ArrowButton(root, "Right", false, new Vector2(0.5f, 0.5f), new Vector2(395, 50));
        panel.btnLeft = left.Button;
        panel.imgLeftArrow = left.Arrow;
        panel.btnRight = right.Button;
        panel.imgRightArrow = right.Arrow;

        // The lower part is stacked by hand: the view ends at y -75, the name fills -84 to -120,
        // the play button -140 to -196 and the hint -220 to -244. Raising one height means
        // shifting what lies below.
        panel.currentSkinName = Positioned(Label(root, "SkinName", "", 26, Ink), 0, -102, 500, 36);
        panel.btnPlay = Button(root, "Play", "HOME_PLAY", 0, -168, 240, 56, new Color(0.45f, 0.9f, 0.5f), 24);
        panel.btnSetting = Button(root, "Setting", "HOME_SETTINGS", 300, -168, 150, 44, new Color(0.75f, 0.82f, 0.95f), 18);
        Hint(root, "HOME_HINT", -232);
    }

    /// <summary>One carousel cell; also used as the cell template inside the home panel's grid.</summary>
    private static SkinItem BuildSkinItem(SceneObject root)
    {
        // A root without a rect is left as it is instead of failing. The size is the same pair of
        // constants that the home grid uses for its cells.
        if (root.Rect() is { } rr) rr.SizeDelta = new Vector2(CellWidth, CellHeight);
        var item = root.AddComponent<SkinItem>();
        var frame = Box(root, "Frame", new Color(1f, 1f, 1f, 0.05f));
        Centre(frame.Object, 0, 0, CellWidth - 16, CellHeight - 10);
        // Lies over the frame but below the shadow and the snake, because those are created later;
        // the tint therefore never covers the preview.
        var select = Box(root, "SelectMask", new Color(0.45f, 0.85f, 1f, 0.28f));
        Centre(select.Object, 0, 0, CellWidth - 16, CellHeight - 10);
        item.objSelectMask = select.Object;
        var shadow = UIObject.Create<Image>("Shadow", root);
        shadow.Sprite = DotSprite;
        shadow.Color = new Color(0f, 0f, 0f, 0.35f);
        Centre(shadow.Object, 0, -45, 200, 26);
        item.objShadow = shadow.Object;

        var preview = UIObject.Create("Preview", root);
        // The resting position (0, 10) is repeated as absolute keys in the animation at the end of
        // this method, so both must change together.
        Centre(preview, 0, 10, 220, 120);
        item.transPreview = preview.Transform;
        var bodies = new Image[4];
        // Runs from the tail to the head so that each segment overlaps the one behind it. Segment
        // 0 sits at x 30 with size 48, segment 3 at x -84 with size 33. Neighbours are 38 apart,
        // less than the sum of their radii, so the body has no gaps. The array index still counts
        // from the head, which the field assignments below rely on.
        for (int i = 3; i >= 0; i--)
        {
            var body = UIObject.Create<Image>("Body0" + (i + 1), preview);
            float size = 48 - i * 5;
            Centre(body.Object, 30 - i * 38, MathF.Sin(i * 1.1f) * 10f, size, size);
            bodies[i] = body;
        }
        item.imgBody01 = bodies[0];
        item.imgBody02 = bodies[1];
        item.imgBody03 = bodies[2];
        item.imgBody04 = bodies[3];
        // Created after the bodies to lie on top of them; its left edge at 44 covers the first
        // segment, which ends at 54. Neither the head nor the bodies get a sprite here, so the
        // skin's images have to be set through the item's fields.
        var head = UIObject.Create<Image>("Head", preview);
        Centre(head.Object, 75, 0, 62, 62);
        item.imgHead = head;
        // The eyes are scaled from this number, so it must equal the head size given to Centre.
        Eyes(head.Object, 62);
        item.objSpecialEffect = UIObject.Create("SpecialEffect", preview);
        Centre(item.objSpecialEffect, 0, 0, 10, 10);

        // Dims what was created before it, the snake included. The price pill and the status text
        // come afterwards and so stay at full brightness.
        var mask = Box(root, "Mask", new Color(0.02f, 0.03f, 0.06f, 0.5f));
        Centre(mask.Object, 0, 0, CellWidth - 16, CellHeight - 10);
        item.objMask = mask.Object;

        var buy = Box(root, "BuyContent", new Color(0.1f, 0.1f, 0.12f, 0.9f), PillSprite);
        Centre(buy.Object, 0, -92, 150, 40);
        item.objBuyContent = buy.Object;
        var mark = UIObject.Create<Image>("Buy", buy.Object);
        mark.Sprite = DotSprite;
        mark.Color = Gold;
        Centre(mark.Object, -45, 0, 24, 24);
        item.objBuy = mark.Object;
        item.textPrice = Positioned(Label(buy.Object, "Price", "0", 20, Gold, TextAnchor.MiddleLeft), 15, 0, 90, 30);
        Positioned(Label(buy.Object, "Y", "Y", 14, Muted), 60, 0, 20, 20);
        item.textStatus = Positioned(Label(root, "Status", "", 14, Muted), 0, 100, 200, 20);
        // An empty, inactive object: it gives the field something to switch on and off but draws
        // nothing.
        item.objUseTip = UIObject.Create("UseTip", root);
        item.objUseTip.SetActive(false);

        var anim = root.AddComponent<Animator>();
        var controller = new AnimatorController("skin-item");
        // The preview bobs from y 10 up to 18 at 0.8 seconds and back by 1.6. First and last keys
        // are equal, so the loop has no jump. The track finds its target by the name "Preview",
        // which must match the child created above.
        var show = controller.AddState("Show", 1.6f, loop: true);
        show.Track("Preview", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 10, 0)).Key(0.8f, new Vector3(0, 18, 0)).Key(1.6f, new Vector3(0, 10, 0));
        // A single key at the resting position, so that going to Idle in the middle of a bob puts
        // the preview back at y 10.
        var idle = controller.AddState("Idle", 0.1f);
        idle.Track("Preview", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0, 10, 0));
        anim.Controller = controller;
        item.animator = anim;
        return item;
    }

    /// <summary>
    /// Places everything as a share of the head size, so one method serves both heads. For size 62
    /// each white is about 16 across at (9.3, ±12.4), and its pupil about 8 across. The pupil is a
    /// child of the white, so its offset of 2.5 counts from there. The shift to positive x makes
    /// the snake look right, away from its body.
    /// </summary>
    private static void Eyes(SceneObject head, float size)
    {
        foreach (float y in (float[])[-0.2f, 0.2f])
        {
            var white = UIObject.Create<Image>("Eye", head);
            white.Sprite = DotSprite;
            white.Color = Color.White;
            Centre(white.Object, size * 0.15f, size * y, size * 0.26f, size * 0.26f);
            var pupil = UIObject.Create<Image>("Pupil", white.Object);
            pupil.Sprite = DotSprite;
            pupil.Color = new Color(0.05f, 0.05f, 0.08f);
            Centre(pupil.Object, size * 0.04f, 0, size * 0.13f, size * 0.13f);
        }
    }

    /// <summary>
    /// A larger copy of the cell's snake on a dialog card, with no button of its own, hence focus:
    /// false. The sizes are separate numbers from those in BuildSkinItem, so a change of shape has
    /// to be made in both places.
    /// </summary>
    private static void BuildShow(SceneObject root)
    {
        var panel = Root<ShowPanel>(root, focus: false);
        OnTop(panel);
        Fade(panel);
        Shade(root);
        var card = Card(root, "Card", 460, 320).Object;
        Positioned(Key(card, "Title", "SKIN_SHOW_TITLE", 30, Gold), 0, 115, 420, 44);
        var item = UIObject.Create("ShowItem", card);
        Centre(item, 0, 0, 300, 150);
        panel.transShowItem = item.Transform;
        var bodies = new Image[4];
        // Tail first again, so that the front segments overlap. Centres go from 40 down to -110
        // and sizes from 64 to 46; with the head ending at x 142 and the tail at -133, the snake
        // fits the 300 wide holder.
        for (int i = 3; i >= 0; i--)
        {
            var body = UIObject.Create<Image>("Body0" + (i + 1), item);
            float size = 64 - i * 6;
            Centre(body.Object, 40 - i * 50, MathF.Sin(i * 1.1f) * 14f, size, size);
            bodies[i] = body;
        }
        (panel.imgBody01, panel.imgBody02, panel.imgBody03, panel.imgBody04) = (bodies[0], bodies[1], bodies[2], bodies[3]);
        var head = UIObject.Create<Image>("Head", item);
        Centre(head.Object, 100, 0, 84, 84);
        Eyes(head.Object, 84);
        panel.imgHead = head;
        panel.textName = Positioned(Label(card, "Name", "", 26, Ink), 0, -115, 420, 36);
    }

    /// <summary>
    /// Lists eight skins side by side in a strip that is wider than its view, and gives the panel
    /// one button and one state text per skin under the same index.
    /// </summary>
    private static void BuildSkinPanel(SceneObject root)
    {
        var panel = Root<SkinPanel>(root);
        Fade(panel);
        Shade(root);
        var card = Card(root, "Card", 760, 300).Object;
        var view = UIObject.Create("Scroll", card);
        Centre(view, 0, 10, 700, 180);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = UIObject.Create("Content", view);
        var cr = content.Rect()!;
        cr.AnchorMin = new Vector2(0f, 0f);
        cr.AnchorMax = new Vector2(0f, 1f);
        cr.Pivot = new Vector2(0f, 0.5f);
        // Eight slots of 170 make 1360, against a view of 700, so the rest is reached by
        // scrolling. The 8 and the 170 come back in the loop below and must agree with it.
        cr.SizeDelta = new Vector2(8 * 170f, 0f);
        scroll.Content = cr;
        panel.scroll = scroll;
        // btnSkins and textItemStates are not allocated here, so the panel must already own arrays
        // with at least eight places. The index k is zero-based for the name lookup and both
        // arrays; only the object name counts from 1.
        for (int k = 0; k < 8; k++)
        {
            var button = Button(content, "Skin" + (k + 1), GameLinks.GetSkinName(k), 0, 0, 150, 150, new Color(0.75f, 0.82f, 0.95f), 16);
            // Replaces the centred position that Button has just set, because the strip is
            // measured from its left edge. A button is centred in its 170 slot: k = 0 gives x 85
            // and k = 7 gives 1275, leaving 20 between neighbours.
            Place(button.Object, new Vector2(0f, 0.5f), new Vector2(85 + k * 170, 0), new Vector2(150, 150));
            panel.btnSkins[k] = button.Object.AddComponent<NavButton>();
            panel.textItemStates[k] = Positioned(Label(button.Object, "State", SkinPanel.Use, 16, new Color(0.05f, 0.07f, 0.1f)), 0, -50, 140, 24);
        }
        panel.btnClose = Button(card, "Close", "COMMON_BACK", 0, -120, 160, 40, new Color(0.75f, 0.82f, 0.95f), 18);
    }

    // --- mode and settings --------------------------------------------------------------------------------

    private static readonly string[] ModeNames = ["MODE_NAME_2MIN", "MODE_NAME_ENDLESS", "MODE_NAME_SURVIVAL", "MODE_NAME_CLASSIC"];
    /// <summary>
    /// Indexed by mode, in the same order as ModeNames and ModeCentres. ModeIcon writes the colour
    /// straight into the pixels, which is why the icon's Image stays white: another tint would
    /// multiply with it.
    /// </summary>
    private static readonly Color[] ModeColours = [new(0.45f, 0.85f, 1f), new(0.5f, 0.9f, 0.5f), new(1f, 0.55f, 0.4f), new(1f, 0.82f, 0.3f)];

    /// <summary>Centres of the four mode cards in the strip, so that each lies mid-view at its scroll position.</summary>
    private static readonly float[] ModeCentres = [330f, 590f, 785f, 980f];

    /// <summary>
    /// Lays the four mode cards on a strip and fills the panel's arrays by mode index. transModes,
    /// imgModes and imgModeIcons must already have four places when this runs.
    /// </summary>
    private static void BuildMode(SceneObject root)
    {
        var panel = Root<ModePanel>(root);
        Fade(panel);
        Shade(root, 0.45f);
        var card = Card(root, "Card", 820, 520).Object;
        Title(card, "MODE_TITLE", 220);
        var view = UIObject.Create("Scroll", card);
        Centre(view, 0, 55, 660, 250);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        var content = UIObject.Create("Content", view);
        var cr = content.Rect()!;
        cr.AnchorMin = new Vector2(0f, 0f);
        cr.AnchorMax = new Vector2(0f, 1f);
        cr.Pivot = new Vector2(0f, 0.5f);
        // The last centre plus half the 660 view lets the last card reach the middle. The width is
        // 1310, so the scroll range is 650; cards at 330, 590, 785 and 980 are centred at offsets
        // 0, 260, 455 and 650, which are the fractions 0, 0.4, 0.7 and 1. Moving a centre changes
        // its fraction.
        cr.SizeDelta = new Vector2(ModeCentres[3] + 330f, 0f);
        scroll.Content = cr;
        panel.scroll = scroll;
        for (int i = 0; i < 4; i++)
        {
            var entry = UIObject.Create("Mode" + i, content);
            Place(entry, new Vector2(0f, 0.5f), new Vector2(ModeCentres[i], 0), new Vector2(210, 230));
            // Cards start at 0.8 of their size, 168 wide instead of 210. The closest centres are
            // 195 apart, so one card at full size beside a small one needs 105 + 84 = 189 and
            // still fits, while two full ones would overlap.
            entry.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
            panel.transModes[i] = entry.Transform;
            var back = Box(entry, "Card", Color.White);
            back.RectTransform.Stretch();
            panel.imgModes[i] = back;
            // Inset by 5 on each side, so only a 5 wide rim of the white card behind it stays
            // visible. Since imgModes holds that back card, recolouring it changes the rim alone.
            var inner = Box(back.Object, "Inner", new Color(0.1f, 0.14f, 0.22f));
            inner.RectTransform.Stretch();
            inner.RectTransform.OffsetMin = new Vector2(5, 5);
            inner.RectTransform.OffsetMax = new Vector2(-5, -5);
            var icon = UIObject.Create<Image>("Icon", entry);
            icon.Sprite = ModeIcon(i);
            icon.Color = Color.White;
            Centre(icon.Object, 0, 30, 110, 110);
            panel.imgModeIcons[i] = icon;
            Positioned(Key(entry, "Name", ModeNames[i], 22, Ink), 0, -75, 200, 60);
        }
        // This panel takes only the arrow images, whereas the home panel stores the buttons as
        // well.
        var left = ArrowButton(card, "Left", true, new Vector2(0.5f, 0.5f), new Vector2(-370, 55));
        var right = ArrowButton(card, "Right", false, new Vector2(0.5f, 0.5f), new Vector2(370, 55));
        panel.imgLeftArrow = left.Arrow;
        panel.imgRightArrow = right.Arrow;
        panel.textDesc = Positioned(Label(card, "Desc", "", 18, Ink), 0, -125, 700, 70);
        Hint(card, "MODE_HINT", -222);
    }

    /// <summary>The icon of a mode: a clock, an endless loop, a crown of survival, a grid.</summary>
    private static Sprite ModeIcon(int mode)
    {
        const int s = 96;
        // Four bytes per pixel in the order red, green, blue, alpha. A new array is all zero, so
        // pixels that are not drawn stay fully transparent.
        var px = new byte[s * s * 4];
        // Limits mode to 0 to 3: another value throws here, before the switch below can fall
        // through to its default shape.
        var c = ModeColours[mode];
        // Skips points outside the square and keeps the larger alpha, so drawing twice on a pixel
        // cannot make it fainter. The index counts whole rows first: (2, 1) starts at byte (96 +
        // 2) * 4 = 392.
        void Put(int x, int y, float a)
        {
            if (x < 0 || y < 0 || x >= s || y >= s) return;
            int i = (y * s + x) * 4;
            px[i] = (byte)(c.r * 255);
            px[i + 1] = (byte)(c.g * 255);
            px[i + 2] = (byte)(c.b * 255);
            px[i + 3] = (byte)Math.Max(px[i + 3], (int)(a * 255));
        }
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                // Measures from the middle of the image to the middle of the pixel. The half pixel
                // makes the range symmetrical, -47.5 to 47.5, so the shapes come out even on both
                // sides. The shapes treat negative dy as up.
                float dx = x - s / 2f + 0.5f, dy = y - s / 2f + 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                // The tests are plain geometry. A ring is a distance from a centre within 4 of its
                // radius. The crown repeats a 24 wide pattern across 72, giving three peaks: at dx
                // 0 the remainder is 12 and the peak reaches almost to dy -30, while at dx -12 it
                // is 0 and 12 * 3.3 leaves only 0.4 above the band. The grid has a pitch of 19
                // with 3 left empty, so 76 holds four cells each way.
                bool on = mode switch
                {
                    // A clock face with two hands.
                    0 => MathF.Abs(r - 38) < 4 || (MathF.Abs(dx) < 3 && dy < 2 && dy > -28) || (MathF.Abs(dy) < 3 && dx > -2 && dx < 20),
                    // Two rings side by side.
                    1 => MathF.Abs(MathF.Sqrt((dx + 18) * (dx + 18) + dy * dy) - 18) < 4 || MathF.Abs(MathF.Sqrt((dx - 18) * (dx - 18) + dy * dy) - 18) < 4,
                    // A crown: a band with three peaks.
                    2 => (dy > 10 && dy < 26 && MathF.Abs(dx) < 36) || (dy <= 10 && dy > -30 && MathF.Abs(dx) < 36 && (10 - dy) < 40 - MathF.Abs(((dx + 36) % 24) - 12) * 3.3f),
                    // A grid of cells with a snake-coloured row.
                    _ => MathF.Abs(dx) < 38 && MathF.Abs(dy) < 38 && ((int)(dx + 38) % 19 > 2) && ((int)(dy + 38) % 19 > 2),
                };
                if (on) Put(x, y, 1f);
            }
        }
        return Sprite.FromPixels(s, s, px, "mode-icon" + mode);
    }

    /// <summary>
    /// A standalone mode card with the same outer size and the same icon and name positions as the
    /// cards in BuildMode. The icon has no sprite and the title no text until the item's fields are
    /// used.
    /// </summary>
    private static void BuildGameModeItem(SceneObject root)
    {
        var item = root.AddComponent<GameModeItem>();
        if (root.Rect() is { } r) r.SizeDelta = new Vector2(210, 230);
        var back = Box(root, "Card", new Color(0.1f, 0.14f, 0.22f));
        back.RectTransform.Stretch();
        // The button sits on the stretched background, so the whole card is its area, not just the
        // icon.
        item.btnMode = back.Object.AddComponent<Button>();
        var icon = UIObject.Create<Image>("Icon", root);
        Centre(icon.Object, 0, 30, 110, 110);
        item.imgIcon = icon;
        item.textTitle = Positioned(Label(root, "Title", "", 22, Ink), 0, -75, 200, 60);
    }

    /// <summary>One settings row: its marker, its name and one chip per value, each chip with its mark behind it.</summary>
    private static SceneObject?[] Row(SceneObject card, int index, float top, string nameKey, string[] valueKeys, float chipWidth, out SceneObject arrow,
        Color[]? swatches = null)
    {
        // Rows go down by 58 from top: with top 150, index 0 lies at 150, index 3 at -24 and index
        // 5 at -140.
        float y = top - index * 58;
        var marker = UIObject.Create<Image>("Arrow" + index, card);
        marker.Sprite = ArrowSprite(false);
        marker.Color = Accent;
        Centre(marker.Object, -300, y, 22, 22);
        arrow = marker.Object;
        Positioned(Key(card, "Name" + index, nameKey, 20, Ink, TextAnchor.MiddleLeft), -180, y, 210, 30);
        var marks = new SceneObject?[valueKeys.Length];
        float spacing = chipWidth + 10;
        // Centres the group of chips on x 120 for any count. Three chips of 112 have a spacing of
        // 122 and stand at -2, 120 and 242; two stand at 59 and 181. The name label ends at -75,
        // so a wider group would run into it.
        float start = 120 - (valueKeys.Length - 1) * spacing / 2f;
        for (int k = 0; k < valueKeys.Length; k++)
        {
            float x = start + k * spacing;
            var chip = Box(card, "Value" + (k + 1), new Color(1f, 1f, 1f, 0.1f), PillSprite);
            Centre(chip.Object, x, y, chipWidth, 34);
            // With swatches the chip shows a colour dot and valueKeys counts only by its length;
            // swatches must then have at least as many entries, or the lookup throws.
            if (swatches != null)
            {
                var dot = UIObject.Create<Image>("Swatch", chip.Object);
                dot.Sprite = DotSprite;
                dot.Color = swatches[k];
                Centre(dot.Object, 0, 0, 22, 22);
            }
            else
            {
                Key(chip.Object, "Caption", valueKeys[k], 16, Ink).RectTransform.Stretch();
            }
            // The mark of the current value rings its chip, so the caption stays readable.
            var mark = Box(card, "Select" + (k + 1), Accent, RingedPillSprite);
            // Six larger than the chip in both directions, so it shows as a rim of 3 around it.
            // Chips are 10 apart, which leaves 4 between the rims of neighbours. Row leaves the
            // marks visible and returns them by value index, so that the panel can switch them.
            Centre(mark.Object, x, y, chipWidth + 6, 40);
            marks[k] = mark.Object;
        }
        return marks;
    }

    private static void BuildSetting(SceneObject root)
    {
        var panel = Root<SettingPanel>(root);
        Fade(panel);
        Shade(root, 0.45f);
        var card = Card(root, "Card", 700, 520).Object;
        Title(card, "SETTING_TITLE", 215);
        // Off comes first, so value index 0 means off and 1 means on in the three rows that share
        // this array.
        string[] onOff = ["COMMON_OFF", "COMMON_ON"];
        // The order here sets the meaning of the indexes: marks[row][value] and objArrows[row]
        // follow it. Moving a row or a value also changes what the panel's index refers to.
        var rows = new (string Name, string[] Values)[]
        {
            ("SETTING_MUSIC", onOff), ("SETTING_SOUND", onOff), ("SETTING_VIBRATION", onOff),
            ("SETTING_MAP", ["SETTING_MAP_1", "SETTING_MAP_2", "SETTING_MAP_3"]),
            ("SETTING_FOOD", ["SETTING_FOOD_1", "SETTING_FOOD_2", "SETTING_FOOD_3"]),
            ("SETTING_LANGUAGE", ["LANGUAGE_SC", "LANGUAGE_EN", "LANGUAGE_TC"]),
        };
        panel.objArrows = new SceneObject?[rows.Length];
        panel.marks = new SceneObject?[rows.Length][];
        for (int i = 0; i < rows.Length; i++)
        {
            panel.marks[i] = Row(card, i, 150, rows[i].Name, rows[i].Values, 112, out var arrow);
            panel.objArrows[i] = arrow;
        }
        Hint(card, "SETTING_HINT", -225);
    }

    /// <summary>
    /// Built like the general settings, from the same Row helper, but with a last row that shows
    /// colours instead of captions.
    /// </summary>
    private static void BuildClassicSetting(SceneObject root)
    {
        var panel = Root<ClassicSettingPanel>(root);
        Fade(panel);
        Shade(root, 0.45f);
        var card = Card(root, "Card", 700, 520).Object;
        Title(card, "CLASSIC_SETTING_TITLE", 215);
        var rows = new (string Name, string[] Values)[]
        {
            ("CLASSIC_SETTING_EDGES", ["CLASSIC_EDGES_WALL", "CLASSIC_EDGES_WRAP"]),
            ("CLASSIC_SETTING_FOOD", ["CLASSIC_FOOD_N&1", "CLASSIC_FOOD_N&3", "CLASSIC_FOOD_N&5"]),
            ("CLASSIC_SETTING_SPEED", ["CLASSIC_SPEED_N&5", "CLASSIC_SPEED_N&7", "CLASSIC_SPEED_N&9"]),
            ("CLASSIC_SETTING_BOARD", ["CLASSIC_BOARD_N&13,13", "CLASSIC_BOARD_N&9,9"]),
            ("CLASSIC_SETTING_SKIN", ["", "", "", "", "", ""]),
        };
        panel.objArrows = new SceneObject?[rows.Length];
        panel.marks = new SceneObject?[rows.Length][];
        // Six colours for the six empty strings of the skin row; the two counts must stay equal.
        var swatches = Enumerable.Range(0, 6).Select(ClassicSwatch).ToArray();
        for (int i = 0; i < rows.Length; i++)
        {
            // Tied to the position of the skin row, so it must change if that row moves. Its chips
            // are 40 wide because six at 112 would span 722, more than the 700 wide card; at 40
            // they stand from -5 to 245.
            bool skins = i == 4;
            panel.marks[i] = Row(card, i, 150, rows[i].Name, rows[i].Values, skins ? 40 : 112, out var arrow, skins ? swatches : null);
            panel.objArrows[i] = arrow;
        }
        // A third board mark the rows never switch; it stays as built (hidden).
        var third = Box(card, "SizeSelect3", Accent, PillSprite);
        // Repeats Row's height formula for index 3, the board row, with the same top of 150, so a
        // change of either there has to be copied here.
        Centre(third.Object, 290, 150 - 3 * 58, 20, 20);
        third.Object.SetActive(false);
        Hint(card, "CLASSIC_SETTING_HINT", -225);
    }

    /// <summary>
    /// Index 5 gets its white from the default arm, as does any number outside 0 to 4, so an
    /// unknown skin does not throw.
    /// </summary>
    private static Color ClassicSwatch(int skin) => skin switch
    {
        0 => new Color(1f, 0.35f, 0.3f),
        1 => new Color(1f, 0.8f, 0.2f),
        2 => new Color(0.4f, 0.9f, 0.5f),
        3 => new Color(0.5f, 0.7f, 1f),
        4 => new Color(0.9f, 0.5f, 1f),
        _ => Color.White,
    };

    // --- dialogs ------------------------------------------------------------------------------------------

    private static void BuildToast(SceneObject root)
    {
        var panel = Root<ToastUI>(root, focus: false);
        OnTop(panel);
        panel.easeType = Engine.Tweens.EaseType.easeOutQuad;
        var content = UIObject.Create("Content", root);
        Centre(content, 0, -150, 480, 64);
        // The group sits above both the box and the text, so an alpha set on it fades them
        // together.
        panel.cgContent = content.AddComponent<CanvasGroup>();
        // Created before the text, which would otherwise be hidden behind the box; both stretch
        // over the 480 × 64 content.
        var box = Box(content, "Box", new Color(0.02f, 0.03f, 0.05f, 0.9f), PillSprite);
        box.RectTransform.Stretch();
        panel.textToast = Label(content, "Text", "", 22, Ink);
        panel.textToast.RectTransform.Stretch();
    }

    /// <summary>
    /// Continue is on the left here and on the right in the quit dialog. The key tags are captions
    /// only and bind nothing, so the handling of the keys has to be kept in step with them.
    /// </summary>
    private static void BuildPause(SceneObject root)
    {
        // No fade: the dialog stops the game's time, on which transitions run.
        var panel = Root<PausePanel>(root);
        OnTop(panel);
        Shade(root);
        var card = Card(root, "Card", 460, 270).Object;
        Title(card, "PAUSE_TITLE", 80, 34);
        panel.btnContinue = Button(card, "Continue", "PAUSE_CONTINUE", -105, -25, 190, 52, new Color(0.45f, 0.9f, 0.5f));
        KeyTag(card, "A / START", -105, -68);
        panel.btnHome = Button(card, "Home", "PAUSE_HOME", 105, -25, 190, 52, new Color(0.75f, 0.82f, 0.95f));
        KeyTag(card, "B", 105, -68);
    }

    /// <summary>
    /// Shares the pause dialog's layout, but the left button with the A caption is the one that
    /// quits, and btnContinue is on the right under B.
    /// </summary>
    private static void BuildQuit(SceneObject root)
    {
        var panel = Root<QuitPanel>(root);
        OnTop(panel);
        Shade(root);
        var card = Card(root, "Card", 460, 270).Object;
        Title(card, "QUIT_TITLE", 80, 30);
        panel.btnQuit = Button(card, "Quit", "QUIT_CONFIRM", -105, -25, 190, 52, new Color(1f, 0.55f, 0.45f));
        KeyTag(card, "A", -105, -68);
        panel.btnContinue = Button(card, "Continue", "QUIT_CANCEL", 105, -25, 190, 52, new Color(0.45f, 0.9f, 0.5f));
        KeyTag(card, "B", 105, -68);
    }

    // --- the games ----------------------------------------------------------------------------------------

    private static Button PauseButton(SceneObject root)
    {
        var back = Box(root, "Pause", new Color(0.05f, 0.07f, 0.1f, 0.7f), PillSprite);
        // Anchored to the top right corner, so it keeps its distance on both screen sizes: 18 from
        // the right edge and 14 from the top for a box of 52.
        Place(back.Object, new Vector2(1f, 1f), new Vector2(-44, -40), new Vector2(52, 52));
        foreach (float x in (float[])[-7f, 7f])
        {
            var bar = UIObject.Create<Image>("Bar", back.Object);
            bar.Sprite = BarSprite;
            bar.Color = Ink;
            Centre(bar.Object, x, 0, 7, 22);
        }
        // The button is put on the pill, so the area around the two bars reacts as well.
        return back.Object.AddComponent<Button>();
    }

    private static void BuildIngame(SceneObject root)
    {
        var panel = Root<IngamePanel>(root, focus: false);
        panel.btnPause = PauseButton(root);
        // Builds both camera rings in one pass; the flag picks the height and the panel field.
        foreach (var (name, up) in (ValueTuple<string, bool>[])[("CameraUp", true), ("CameraDown", false)])
        {
            var ring = UIObject.Create<Image>(name, root);
            ring.Sprite = SpriteGenerator.Ring(64, 6f, Color.White, "camera-ring");
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            // A radial fill of 0 draws nothing, so the ring appears only as the amount is raised.
            ring.FillAmount = 0f;
            ring.Color = new Color(1f, 1f, 1f, 0.6f);
            // Lines the rings up below the pause button, which ends 66 under the top edge; the
            // rings cover 80 to 120 and 130 to 170.
            Place(ring.Object, new Vector2(1f, 1f), new Vector2(-44, up ? -100 : -150), new Vector2(40, 40));
            if (up) panel.imgCameraUp = ring; else panel.imgCameraDown = ring;
        }
        // The heads-up bars come with the template; the arena draws its own heads-up display, so they stay hidden.
        panel.objTimerBar = HiddenBar(root, "TimerBar", out panel.textTimer);
        panel.objScoreBar = HiddenBar(root, "ScoreBar", out panel.textScore);
        panel.objKillBar = HiddenBar(root, "KillBar", out panel.textKillCount);
        panel.objEliminationBar = HiddenBar(root, "EliminationBar", out panel.textRemainingEnemies);
    }

    /// <summary>
    /// Creates a bar that stays inactive and hands its text out through the parameter. The bars
    /// share one spot at the top centre, so showing two at once would lay them over each other.
    /// </summary>
    private static SceneObject HiddenBar(SceneObject root, string name, out Text? text)
    {
        var bar = UIObject.Create(name, root);
        Place(bar, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(200, 40));
        text = Label(bar, "Text", "", 20, Ink);
        bar.SetActive(false);
        return bar;
    }

    /// <summary>
    /// The label is right-aligned and ends at x -20, the value is left-aligned and starts at 20, so
    /// they meet around a gap of 40. The box is returned too, because the reward line puts its coin
    /// icon into that gap.
    /// </summary>
    private static (Text Value, SceneObject Box) StatLine(SceneObject parent, string name, string key, float y, Color valueColour)
    {
        var box = UIObject.Create(name, parent);
        Centre(box, 0, y, 480, 40);
        Positioned(Key(box, "Label", key, 20, Muted, TextAnchor.MiddleRight), -170, 0, 300, 36);
        var value = Positioned(Label(box, "Value", "0", 28, valueColour, TextAnchor.MiddleLeft), 110, 0, 180, 40);
        return (value, box);
    }

    /// <summary>
    /// The badge is built hidden; the returned object is what a result panel switches on for a new
    /// record.
    /// </summary>
    private static SceneObject NewBest(SceneObject parent, float x, float y)
    {
        var best = Box(parent, "NewBest", Gold, PillSprite);
        Centre(best.Object, x, y, 150, 34);
        Key(best.Object, "Text", "RESULT_NEW_BEST", 17, new Color(0.15f, 0.1f, 0f)).RectTransform.Stretch();
        best.Object.SetActive(false);
        return best.Object;
    }

    private static void BuildGameOver(SceneObject root)
    {
        var panel = Root<GameOverPanel>(root);
        OnTop(panel);
        Fade(panel, 0.3f);
        Shade(root, 0.5f);
        var card = Card(root, "Card", 600, 480).Object;
        panel.textTitle = Title(card, "RESULT_TITLE", 200, 34);
        panel.textResultTitle = Positioned(Label(card, "ResultTitle", "", 16, Muted), 0, 170, 400, 20);

        // The normal and the battle royale block occupy the same place, so only one may be active.
        // The normal one is visible as built and the other is switched off below.
        var normal = UIObject.Create("NormalScore", card);
        Centre(normal, 0, 110, 560, 100);
        panel.objNormalScore = normal;
        panel.textScore = StatLine(normal, "Score", "COMMON_SCORE", 22, Ink).Value;
        panel.textRank = StatLine(normal, "Rank", "COMMON_RANK", -22, Ink).Value;
        var royale = UIObject.Create("BattleRoyale", card);
        Centre(royale, 0, 110, 560, 100);
        panel.objBattleRoyale = royale;
        panel.textBattleRoyaleRank = StatLine(royale, "Place", "RESULT_SURVIVAL_RANK", 0, Ink).Value;
        royale.SetActive(false);
        // A child of the card, not of the normal block, so it can be switched on its own. Its y of
        // 132 equals the block's 110 plus the 22 of the score line, and has to follow either
        // number.
        panel.objNewBest = NewBest(card, 200, 132);

        var coin = StatLine(card, "Coins", "RESULT_REWARD", 30, Gold);
        panel.textCoin = coin.Value;
        var icon = UIObject.Create<Image>("CoinIcon", coin.Box);
        icon.Sprite = DotSprite;
        icon.Color = Gold;
        Centre(icon.Object, 0, 0, 22, 22);
        panel.textCurrentLevel = StatLine(card, "Level", "COMMON_LEVEL", -18, Ink).Value;
        // The bar covers x -190 to 110 and the experience text starts at 120, so a longer bar
        // needs the text moved as well.
        panel.imgExpBar = FillBar(card, "ExpBar", -40, -62, 300, 20, Accent);
        panel.textCurrentXp = Positioned(Label(card, "Xp", "0/200", 18, Ink, TextAnchor.MiddleLeft), 200, -62, 160, 26);

        panel.btnReplay = Button(card, "Replay", "RESULT_REPLAY", -120, -150, 210, 52, new Color(0.45f, 0.9f, 0.5f));
        KeyTag(card, "A / START", -120, -192);
        panel.btnMenu = Button(card, "Menu", "RESULT_MENU", 120, -150, 210, 52, new Color(0.75f, 0.82f, 0.95f));
        KeyTag(card, "B / SELECT", 120, -192);
    }

    private static void BuildClassicIngame(SceneObject root)
    {
        var panel = Root<ClassicIngamePanel>(root, focus: false);
        panel.btnPause = PauseButton(root);
        var box = Box(root, "LengthBox", new Color(0.05f, 0.07f, 0.1f, 0.7f), PillSprite);
        // Anchored to the top left corner with the same height and drop as the pause button, which
        // keeps the two level across the screen.
        Place(box.Object, new Vector2(0f, 1f), new Vector2(120, -40), new Vector2(200, 52));
        var icon = UIObject.Create<Image>("Icon", box.Object);
        Centre(icon.Object, -72, 0, 30, 30);
        panel.imgIcon = icon;
        Positioned(Key(box.Object, "Label", "CLASSIC_LENGTH", 16, Muted, TextAnchor.MiddleLeft), -10, 0, 90, 30);
        panel.textLength = Positioned(Label(box.Object, "Length", "0", 24, Ink, TextAnchor.MiddleRight), 62, 0, 60, 30);
        // Bare images without a sprite or a position, switched off below: they fill the panel's
        // camera fields without showing anything.
        panel.imgCameraUp = UIObject.Create<Image>("CameraUp", root);
        panel.imgCameraDown = UIObject.Create<Image>("CameraDown", root);
        panel.imgCameraUp.Object.SetActive(false);
        panel.imgCameraDown.Object.SetActive(false);
    }

    /// <summary>
    /// The smaller result card of the classic game. It has a single value line, the snake's length,
    /// which goes into textScore, and the badge sits below that line instead of beside it.
    /// </summary>
    private static void BuildClassicResult(SceneObject root)
    {
        var panel = Root<ClassicGameResultPanel>(root);
        OnTop(panel);
        Fade(panel, 0.3f);
        Shade(root, 0.5f);
        var card = Card(root, "Card", 560, 380).Object;
        panel.textTitle = Title(card, "CLASSIC_RESULT_TITLE", 145, 34);
        var icon = UIObject.Create<Image>("Icon", card);
        Centre(icon.Object, 0, 70, 52, 52);
        panel.imgIcon = icon;
        panel.textScore = StatLine(card, "Length", "CLASSIC_RESULT_LENGTH", 5, Ink).Value;
        panel.objNewBest = NewBest(card, 0, -45);
        panel.btnReplay = Button(card, "Replay", "RESULT_REPLAY", -120, -105, 210, 52, new Color(0.45f, 0.9f, 0.5f));
        KeyTag(card, "A / START", -120, -147);
        panel.btnMenu = Button(card, "Menu", "RESULT_MENU", 120, -105, 210, 52, new Color(0.75f, 0.82f, 0.95f));
        KeyTag(card, "B / SELECT", 120, -147);
        // As in the classic in-game panel, these two only fill the fields and stay inactive.
        panel.imgCameraUp = UIObject.Create<Image>("CameraUp", root);
        panel.imgCameraDown = UIObject.Create<Image>("CameraDown", root);
        panel.imgCameraUp.Object.SetActive(false);
        panel.imgCameraDown.Object.SetActive(false);
    }
}

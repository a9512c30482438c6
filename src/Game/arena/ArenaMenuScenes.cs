/*
 * Registers three scene builders and puts each scene together from code when it is asked for.
 * Every builder makes a camera, a sound player and one canvas, then fills the canvas through small
 * helpers such as Card, TextButton and Popup. BuildMenu passes a single MenuManager through its
 * panel builders, which take its methods as click handlers and fill its fields, so it has to exist
 * before them, while the wheel comes before it. Animator tracks find children by name, so object
 * names and track paths must stay equal. Sizes are read from the screen at build time and are not
 * recomputed here later.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;
using W = QuillmereZP.WofController.WheelItemTypes;

namespace QuillmereZP;

/// <summary>
/// Builds the arena's own scenes with the values their objects carry: the start scene with the first-run
/// grant, the menu (header, pop-ups, wheel, tutorial, audio buttons, scrolling backdrop) and the coin shop
/// with its preview snake. No menu of the app loads them; a command-line option opens them.
/// </summary>
public static class ArenaMenuScenes
{
    public const string Start = "ArenaStart";
    public const string Menu = "Menu";
    public const string Skins = "Skins";

    /// <summary>The scenes' names, for the option that opens one.</summary>
    public static readonly string[] Names = [Start, Menu, Skins];

    /// <summary>The wheel's slots in order, 22.5° apart counter-clockwise from the pointer.</summary>
    public static readonly W[] SlotTypes =
    [
        W.CoinPrize_100x, W.UnzoomBooster_1x, W.CoinPrize_250x, W.MagnetBooster_1x, W.NoPrize, W.ScoreMultiplierBooster_1x,
        W.CoinPrize_100x, W.ExtraSpeedMultiplier_1x, W.CoinPrize_1000x, W.UnzoomBooster_1x, W.CoinPrize_100x, W.MagnetBooster_1x,
        W.CoinPrize_250x, W.ScoreMultiplierBooster_1x, W.NoPrize, W.ExtraSpeedMultiplier_1x,
    ];

    /// <summary>The audio pair's preference keys; nothing else reads them.</summary>
    public const string MusicStateKey = "MenuMusicState";
    public const string SoundStateKey = "MenuSoundState";

    /// <summary>
    /// Hands over the builders as method references; no scene object is made here.
    /// </summary>
    public static void Register(Engine.Hosting.EngineRuntime runtime)
    {
        runtime.RegisterScene(Start, BuildStart);
        runtime.RegisterScene(Menu, BuildMenu);
        runtime.RegisterScene(Skins, BuildSkins);
    }

    /// <summary>Writes the record and the preferences at once (coins won, paid or given here are never left in memory).</summary>
    public static void SaveRecordAndKeys()
    {
        // The record is written first, then the preferences; if the first call throws, the second
        // is not reached.
        LocalData<GameData>.SaveData();
        Prefs.Save();
    }

    // ---- colours and small builders ---------------------------------------------------------------------

    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Muted = new(0.72f, 0.78f, 0.9f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color CardFill = new(0.08f, 0.11f, 0.2f, 0.94f);
    private static readonly Color Blue = new(0.25f, 0.52f, 0.95f);
    private static readonly Color Green = new(0.3f, 0.78f, 0.42f);
    private static readonly Color Orange = new(1f, 0.6f, 0.2f);

    /// <summary>
    /// The "is var s" pattern matches every value, so it merely names the new sprite for Sliced and
    /// the null branch is not taken. The edge is 3 pixels wide when a colour is given and 0
    /// otherwise.
    /// </summary>
    private static Sprite Rounded(Color fill, Color? edge = null) =>
        SpriteGenerator.RoundedRect(64, 64, 18f, fill, edge, edge.HasValue ? 3f : 0f) is var s ? Sliced(s) : null!;

    /// <summary>
    /// Sets a 20-pixel border, just wider than the 18-pixel corner radius, so corners keep their
    /// shape and the middle 24 of the 64 pixels stretch. It changes the sprite passed in and
    /// returns that same object.
    /// </summary>
    private static Sprite Sliced(Sprite s)
    {
        s.Border = new Vector4(20, 20, 20, 20);
        return s;
    }

    /// <summary>
    /// Offsets count from the anchor with y upwards: under a top anchor a negative y goes down, and
    /// under a right anchor a negative x goes left. The returned rectangle lets a caller adjust it
    /// further.
    /// </summary>
    private static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size) => UiBuild.Place(o, anchor, position, size);

    /// <summary>
    /// The card's pointer target is left as created, which is what allows TextButton and the spin
    /// button to put a Button straight on the card.
    /// </summary>
    private static Image Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color? edge = null)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.Sprite = Rounded(fill, edge);
        image.Type = ImageType.Sliced;
        Place(image.Object, anchor, position, size);
        return image;
    }

    /// <summary>
    /// For text that is fixed or written by a controller; wording that comes from the localisation
    /// table goes through Localised instead.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiBuild.Label(parent, name, value, size, color, alignment);

    /// <summary>A label whose text is a key of the localisation table.</summary>
    private static Text Localised(SceneObject parent, string name, string key, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        LocalizedLabel.Create(parent, name, key, size, color, alignment);

    /// <summary>
    /// The Button sits on the card's own object, so the whole card is the press area. The label is
    /// a stretched child and follows whatever size the card is given.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Action click, int fontSize = 20)
    {
        var image = Card(parent, name, anchor, position, size, fill, new Color(1f, 1f, 1f, 0.35f));
        var button = image.Object.AddComponent<Button>();
        button.OnClick.AddListener(click);
        var label = Localised(image.Object, "Label", key, fontSize, Ink);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>A round icon button with its caption under it.</summary>
    private static Button IconButton(SceneObject parent, string name, Sprite icon, string captionKey, Vector2 anchor, Vector2 position, Color fill, Action click)
    {
        var disc = UIObject.Create<Image>(name, parent);
        disc.Sprite = SpriteGenerator.Circle(128, fill);
        // Diameter 78, so the 50-unit icon placed below keeps a rim of 14 units of the fill colour
        // on either side.
        Place(disc.Object, anchor, position, new Vector2(78f, 78f));
        var button = disc.Object.AddComponent<Button>();
        button.OnClick.AddListener(click);
        var picture = UIObject.Create<Image>("Icon", disc.Object);
        picture.Sprite = icon;
        picture.RaycastTarget = false;
        Place(picture.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        // An empty key means no caption, as for the gear and the speaker in the corners.
        if (captionKey.Length > 0)
        {
            var caption = Localised(disc.Object, "Caption", captionKey, 16, Ink);
            // Anchored to the disc's bottom edge with its middle 16 units lower, the 24-unit line
            // runs from 4 to 28 units below the disc.
            Place(caption.Object, new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(140f, 24f));
        }
        return button;
    }

    /// <summary>
    /// Uses the game scene's builder, so the menu scenes get the same kind of sound player as a
    /// match.
    /// </summary>
    private static SfxPlayer BuildSfx() => GameScene.BuildSfx();

    /// <summary>A world camera drawing the backdrop behind every canvas.</summary>
    private static Camera BuildCamera(Color background)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // This is half the visible height, so the view is 10 world units tall. BuildScroller takes
        // that 10 as its own height; change the two together.
        camera.OrthographicSize = 5f;
        camera.Background = background;
        return camera;
    }

    /// <summary>
    /// Shares the HUD's scaling rule, so the sizes written in these builders are pixels at the
    /// screen size present when the scene is built.
    /// </summary>
    private static SceneObject BuildCanvas(string name, int order) => ArenaHud.Canvas(name, order);

    /// <summary>
    /// A pop-up: a dim full-screen cover that takes the pointer (nothing behind it can be pressed) and a card,
    /// with an "In" state (fade and grow) and an "Out" state (fade and shrink) of 0.25 s.
    /// </summary>
    private static (SceneObject Root, SceneObject Card) Popup(SceneObject canvas, string name, Vector2 size, string inState, string outState, string titleKey)
    {
        var cover = UIObject.Create<Image>(name, canvas);
        cover.Color = new Color(0f, 0f, 0.03f, 0.62f);
        cover.RectTransform.Stretch();
        // The "In" and "Out" states fade this group's alpha, which carries the card and all its
        // contents with it.
        cover.Object.AddComponent<CanvasGroup>();
        // The name "Card" is also the path given to PopStates below; renaming one without the
        // other breaks the link between the scale track and the card.
        var card = Card(cover.Object, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size, CardFill, new Color(0.45f, 0.65f, 0.95f, 0.8f));
        // A pop-up given an empty key gets no title. Otherwise the title is 40 units narrower than
        // the card, 20 on each side.
        if (titleKey.Length > 0)
        {
            var title = Localised(card.Object, "Title", titleKey, 26, Gold);
            Place(title.Object, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(size.X - 40f, 36f));
        }
        var animator = cover.Object.AddComponent<Animator>();
        animator.Controller = PopStates(name, inState, outState, "Card");
        return (cover.Object, card.Object);
    }

    /// <summary>
    /// Builds the pair of states shared by the pop-ups and the wheel's result panel. The empty path
    /// is the object holding the Animator, which therefore needs a CanvasGroup; cardPath names the
    /// child that is scaled.
    /// </summary>
    private static AnimatorController PopStates(string name, string inState, string outState, string cardPath)
    {
        var states = new AnimatorController(name);
        var popIn = states.AddState(inState, 0.25f);
        popIn.Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 0f).Key(0.2f, 1f);
        // The card grows from 0.8 past full size to 1.04 at 0.18 s and settles at 1 by 0.25 s,
        // which gives a small bounce. The fade is already complete at 0.2 s.
        popIn.Track(cardPath, AnimatedProperty.LocalScale).Key(0f, new Vector3(0.8f, 0.8f, 1f)).Key(0.18f, new Vector3(1.04f, 1.04f, 1f)).Key(0.25f, Vector3.One);
        var popOut = states.AddState(outState, 0.25f);
        popOut.Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 1f).Key(0.25f, 0f);
        // Shrinking starts from full size, where the "In" state ends, so closing an open pop-up
        // does not jump.
        popOut.Track(cardPath, AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.25f, new Vector3(0.85f, 0.85f, 1f));
        return states;
    }

    private static Button CloseButton(SceneObject card, Vector2 cardSize, Action click)
    {
        var cross = UIObject.Create<Image>("CloseButton", card);
        cross.Sprite = MenuArt.Close;
        // Anchored to the top right corner, so the cross keeps its distance from the edges
        // whatever the size of the card.
        var r = Place(cross.Object, new Vector2(1f, 1f), new Vector2(-26f, -26f), new Vector2(40f, 40f));
        _ = cardSize; _ = r;
        var button = cross.Object.AddComponent<Button>();
        button.OnClick.AddListener(click);
        return button;
    }

    // ---- start scene ------------------------------------------------------------------------------------

    private static void BuildStart(Scene scene)
    {
        _ = scene;
        BuildCamera(new Color(0.05f, 0.07f, 0.13f));
        BuildSfx();
        var canvas = BuildCanvas("StartCanvas", 5);
        var title = Localised(canvas, "Title", "ARENA_MENU_TITLE", 44, Gold);
        Place(title.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        // The scene's behaviour rests in this component: the canvas holds a title and no button,
        // so nothing drawn here leads on to another scene.
        new SceneObject("InitManager").AddComponent<InitManager>();
    }

    // ---- menu scene -------------------------------------------------------------------------------------

    private static void BuildMenu(Scene scene)
    {
        _ = scene;
        BuildCamera(new Color(0.05f, 0.07f, 0.13f));
        // The backdrop lives in the world, drawn by the camera, and so stays behind the canvas
        // whatever order the canvas children have.
        BuildScroller();
        BuildSfx();
        var canvas = BuildCanvas("MenuCanvas", 5);
        var manager = new SceneObject("MenuManager");
        // The wheel's controller must be made before the menu hides the panels, so it is added first and the
        // menu's own component last (creation follows the order in which components were added).
        var wheel = BuildWheelPanel(canvas, manager);
        // The builders that follow bind this object's methods as click handlers and fill its
        // fields, so it must be made before they run.
        var menu = manager.AddComponent<MenuManager>();
        BuildHeader(canvas, menu);
        BuildMainButtons(canvas, menu);
        // This builder returns its panel for assignment here, while the settings, profile and help
        // builders set their own fields on the menu.
        menu.modeSelectionPanel = BuildModePanel(canvas, menu);
        BuildSettingsPanel(canvas, menu);
        BuildProfilePanel(canvas, menu);
        BuildHelpPanel(canvas, menu);
        BuildAudioButtons(canvas, menu);
        // By this point all five pop-up references must be set, since the loop below calls a
        // method on each. The wheel is moved last and so ends up on top of the others.
        menu.wheelPanel = wheel;
        // Pop-ups draw above every button, the audio pair included (later siblings draw on top).
        foreach (var popup in new[] { menu.modeSelectionPanel, menu.settingsPanel, menu.profilePanel, menu.helpPanel, wheel }) popup!.SetAsLastSibling();
    }

    private static void BuildScroller()
    {
        var quad = new SceneObject("ScrollingBackground");
        // Twice the camera's half height, then widened by the screen's shape: 1280 by 720 gives 10
        // × 1280 / 720, about 17.8. The product is a float, so no fraction is lost, and the
        // Math.Max avoids dividing by a zero height.
        float height = 10f, width = height * App.ScreenWidth / Math.Max(1, App.ScreenHeight);
        // The camera stands at z = -10, so z = 5 puts the picture 15 units in front of it and
        // behind anything at z = 0.
        quad.Transform.Position = new Vector3(0f, 0f, 5f);
        // The extra unit makes the quad reach past the view, so rounding cannot leave a bare strip
        // at the edge.
        quad.Transform.LocalScale = new Vector3(width + 1f, height + 1f, 1f);
        var picture = quad.AddComponent<SpriteRenderer>();
        picture.Sprite = MenuArt.Backdrop;
        // Dividing both sides by the same 2.5 gives the pattern one density in both directions: at
        // 1280 by 720 it repeats about 7.5 times across and 4.4 times down.
        picture.SharedMaterial = new Material("Sprites/Default") { Name = "MenuBackdrop", MainTextureScale = new Vector2((width + 1f) / 2.5f, (height + 1f) / 2.5f) };
        quad.AddComponent<TextureScroller>();
    }

    private static void BuildHeader(SceneObject canvas, MenuManager menu)
    {
        // The bar leaves 12 units free on each side of the screen. Its contents hang from its left
        // or right edge, so a wider screen adds room in the middle.
        var bar = Card(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(App.ScreenWidth - 24f, 72f), CardFill);
        var badge = UIObject.Create<Image>("LevelBadge", bar.Object);
        badge.Sprite = SpriteGenerator.Circle(128, Blue);
        Place(badge.Object, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(56f, 56f));
        menu.playerLevelUI = Label(badge.Object, "Level", "1", 24, Ink);
        // Stretching the label over the badge keeps one-digit and longer levels centred on the
        // disc.
        menu.playerLevelUI.RectTransform.Stretch();

        var field = Card(bar.Object, "NameField", new Vector2(0f, 0.5f), new Vector2(200f, 12f), new Vector2(200f, 32f), new Color(1f, 1f, 1f, 0.08f));
        var input = field.Object.AddComponent<InputField>();
        var typed = Label(field.Object, "Text", "", 18, Ink, TextAnchor.MiddleLeft);
        typed.RectTransform.Stretch();
        // Set after Stretch, because it moves just the left edge: the text starts 10 units inside
        // the field.
        typed.RectTransform.OffsetMin = new Vector2(10f, 0f);
        input.TextComponent = typed;
        // Typing stops at 16 characters, which bounds the length of the name that reaches the
        // menu's two handlers.
        input.CharacterLimit = 16;
        // One handler runs on changes while typing and the other when editing ends, so the menu
        // can treat an unfinished name differently from a final one.
        input.OnValueChanged.AddListener(menu.OnEditUsernameUI);
        input.OnEndEdit.AddListener(menu.OnFinishedEditingUsernameUI);
        menu.playerNameInputfieldUI = input;
        // The plain name label sits under the field; the field's own text covers it, as the header shows both.
        menu.playerNameUI = Label(bar.Object, "PlayerName", "", 1, Color.Clear);
        // The label is fully transparent and tiny, so it shows nothing; it gives playerNameUI an
        // object whose text can be written.
        Place(menu.playerNameUI.Object, new Vector2(0f, 0.5f), new Vector2(200f, 12f), new Vector2(10f, 10f));

        var barBack = UIObject.Create<Image>("XpBarBack", bar.Object);
        barBack.Sprite = MenuArt.Bar;
        barBack.Type = ImageType.Sliced;
        barBack.Color = new Color(1f, 1f, 1f, 0.15f);
        Place(barBack.Object, new Vector2(0f, 0.5f), new Vector2(200f, -18f), new Vector2(200f, 12f));
        // The fill is a child stretched over the dim bar, so both have the same rectangle. Being a
        // horizontal fill, it shows progress by its filled share and not by a change of width.
        var fill = UIObject.Create<Image>("XpBar", barBack.Object);
        fill.Sprite = MenuArt.Bar;
        fill.Color = Green;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch();
        menu.xpBarUI = fill;
        menu.playerXPUI = Label(bar.Object, "Xp", "", 14, Muted, TextAnchor.MiddleLeft);
        // Runs from 305 to 415 units from the left edge. The best-score block begins 340 units
        // from the right edge, so the two stay apart while the bar is wider than 755 units.
        Place(menu.playerXPUI.Object, new Vector2(0f, 0.5f), new Vector2(360f, -18f), new Vector2(110f, 20f));

        var coin = UIObject.Create<Image>("CoinIcon", bar.Object);
        coin.Sprite = MenuArt.Coin;
        coin.RaycastTarget = false;
        Place(coin.Object, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(34f, 34f));
        menu.playerMoneyUI = Label(bar.Object, "Money", "0", 24, Gold, TextAnchor.MiddleLeft);
        // The number's box starts 130 units from the right edge, just past the coin, whose own
        // right side is at 133. Left alignment keeps the digits next to the coin as the amount
        // grows.
        Place(menu.playerMoneyUI.Object, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(120f, 30f));
        var bestTitle = Localised(bar.Object, "BestTitle", "ARENA_MENU_BEST", 14, Muted);
        Place(bestTitle.Object, new Vector2(1f, 0.5f), new Vector2(-280f, 14f), new Vector2(120f, 20f));
        menu.playerBestScoreUI = Label(bar.Object, "BestScore", "0", 22, Ink);
        Place(menu.playerBestScoreUI.Object, new Vector2(1f, 0.5f), new Vector2(-280f, -12f), new Vector2(120f, 28f));
    }

    private static void BuildMainButtons(SceneObject canvas, MenuManager menu)
    {
        var title = Localised(canvas, "Title", "ARENA_MENU_TITLE", 52, Gold);
        Place(title.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(700f, 70f));
        // Play opens the choice of mode; the match itself is loaded from a button in that panel.
        var play = TextButton(canvas, "PlayButton", "ARENA_MENU_PLAY", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(260f, 72f), Green, menu.OpenModeSelectionPanel, 32);
        _ = play;
        // On narrower screens the row tightens: four discs of 78 units span 3 × 112 + 78 = 414
        // units instead of 468.
        float gap = App.ScreenWidth >= 905 ? 130f : 112f;
        // Each row ties a button's look to its handler; the order here is the order on the screen,
        // from left to right.
        var icons = new (string Name, Sprite Icon, string Key, Color Fill, Action Click)[]
        {
            ("WheelButton", MenuArt.WheelIcon, "ARENA_MENU_WHEEL", Orange, menu.DisplayWheelOfFortunePanel),
            ("ShopButton", MenuArt.ShopIcon, "ARENA_MENU_SHOP", Blue, menu.OpenSkinPanel),
            ("ProfileButton", MenuArt.ProfileIcon, "ARENA_MENU_PROFILE", new Color(0.6f, 0.4f, 0.9f), menu.DisplayPlayerProfilePanel),
            ("HelpButton", MenuArt.HelpIcon, "ARENA_MENU_HELP", new Color(0.2f, 0.7f, 0.75f), menu.DisplayHelpPanel),
        };
        for (int i = 0; i < icons.Length; i++)
        {
            var (name, icon, key, fill, click) = icons[i];
            // Subtracting 1.5, half of the last index, centres four buttons: with a gap of 130
            // they stand at -195, -65, 65 and 195. Another number of icons needs another middle
            // value.
            IconButton(canvas, name, icon, key, new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * gap, -100f), fill, click);
        }
        IconButton(canvas, "SettingsButton", MenuArt.GearIcon, "", new Vector2(1f, 0f), new Vector2(-56f, 56f), new Color(0.3f, 0.35f, 0.5f), menu.DisplaySettingsPanel);
    }

    private static void BuildAudioButtons(SceneObject canvas, MenuManager menu)
    {
        // This corner button opens or closes the pair below through the menu; the sounds
        // themselves are switched by the two buttons in the fold.
        IconButton(canvas, "AudioSettingButton", MenuArt.SpeakerOn, "", new Vector2(0f, 0f), new Vector2(56f, 56f), new Color(0.3f, 0.35f, 0.5f), menu.ClickOnAudioSettingButton);
        // One parent for both buttons lets a single CanvasGroup fade them and a single Animator
        // move them.
        var fold = UIObject.Create("AudioButtons", canvas);
        // The fold covers heights 110 to 290 from the bottom of the screen, which clears the
        // corner button, whose top is at 95.
        Place(fold, new Vector2(0f, 0f), new Vector2(56f, 200f), new Vector2(80f, 180f));
        fold.AddComponent<CanvasGroup>();
        var pair = new (string Name, string Key, Sprite On, Sprite Off)[]
        {
            ("MusicButton", MusicStateKey, MenuArt.MusicOn, MenuArt.MusicOff),
            ("SoundButton", SoundStateKey, MenuArt.SpeakerOn, MenuArt.SpeakerOff),
        };
        for (int i = 0; i < pair.Length; i++)
        {
            var (name, key, on, off) = pair[i];
            var disc = UIObject.Create<Image>(name, fold);
            disc.Sprite = SpriteGenerator.Circle(128, new Color(0.2f, 0.25f, 0.4f, 0.95f));
            // Gives 44 for the music button and -44 for the sound button. The "In" and "Out"
            // tracks below end and start at these same heights, so change them together.
            Place(disc.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 44f - i * 88f), new Vector2(66f, 66f));
            var icon = UIObject.Create<Image>("Icon", disc.Object);
            icon.RaycastTarget = false;
            Place(icon.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(42f, 42f));
            // The icon is made without a picture; the state component receives both pictures and
            // the icon's object so that it can show the right one.
            var state = disc.Object.AddComponent<ButtonStateController>();
            // Index 0 is the off picture and index 1 the on picture. Swapping them would show the
            // opposite picture for the same state number.
            state.availableStates = [off, on];
            state.buttonImage = icon.Object;
            // Each button has its own preference key, so switching the music leaves the stored
            // sound state alone.
            state.prefsCode = key;
            disc.Object.AddComponent<Button>().OnClick.AddListener(state.ChangeButtonState);
        }
        var animator = fold.AddComponent<Animator>();
        var states = new AnimatorController("AudioButtons");
        var show = states.AddState("AudioButtonsIn", 0.25f);
        show.Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 0f).Key(0.25f, 1f);
        // The paths are the child names from the table above. Both buttons start at -90, the
        // fold's lower edge next to the corner button, and slide apart to their places.
        show.Track("MusicButton", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0f, -90f, 0f)).Key(0.25f, new Vector3(0f, 44f, 0f));
        show.Track("SoundButton", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0f, -90f, 0f)).Key(0.25f, new Vector3(0f, -44f, 0f));
        var hide = states.AddState("AudioButtonsOut", 0.25f);
        hide.Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 1f).Key(0.25f, 0f);
        // The reverse of the opening slide: both buttons return to -90 while the group fades out
        // in the same 0.25 s.
        hide.Track("MusicButton", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0f, 44f, 0f)).Key(0.25f, new Vector3(0f, -90f, 0f));
        hide.Track("SoundButton", AnimatedProperty.LocalPosition).Key(0f, new Vector3(0f, -44f, 0f)).Key(0.25f, new Vector3(0f, -90f, 0f));
        animator.Controller = states;
        // The menu is handed the fold, which carries both the Animator and the CanvasGroup, so it
        // can reach either through this one object.
        menu.audioButtons = fold;
    }

    private static SceneObject BuildModePanel(SceneObject canvas, MenuManager menu)
    {
        var size = new Vector2(460f, 440f);
        var (root, card) = Popup(canvas, "ModeSelectionPanel", size, "ModesPopIn", "ModesPopOut", "ARENA_MENU_MODES");
        // The id is used three times: in the object name, in the text key ARENA_MODE_0 to
        // ARENA_MODE_4 and as the mode to load. A sixth mode needs its own text and a taller card.
        for (int id = 0; id < 5; id++)
        {
            // A for loop has one shared counter, so a handler that captured id would read 5 after
            // the loop. The copy gives each button its own number.
            int mode = id;
            // Buttons lie 66 units apart from -92 down to -356; at 54 units high, the last ends at
            // -383 inside a card of 440.
            TextButton(card, "Mode-" + id, "ARENA_MODE_" + id, new Vector2(0.5f, 1f), new Vector2(0f, -92f - id * 66f), new Vector2(360f, 54f),
                id == 0 ? Green : Blue, () => menu.LoadGame(mode), 22);
        }
        CloseButton(card, size, menu.CloseModeSelectionPanel);
        return root;
    }

    private static void BuildSettingsPanel(SceneObject canvas, MenuManager menu)
    {
        var size = new Vector2(560f, 380f);
        var (root, card) = Popup(canvas, "SettingsPanel", size, "SettingsPanelPopIn", "SettingsPanelPopOut", "ARENA_MENU_SETTINGS");
        // The panel's references go to the menu here, so nothing has to be returned.
        menu.settingsPanel = root;
        // Index 0 is the blue background and index 1 the grey one, the same grey the tab buttons
        // are built with.
        menu.availableTabSprites = [Rounded(Blue), Rounded(new Color(0.22f, 0.27f, 0.4f))];
        var tabs = new[] { "ARENA_SETTINGS_CONTROLS", "ARENA_SETTINGS_ABOUT" };
        // Both arrays are indexed by tab number, as is the handler's argument, so button i and
        // sub-panel i must stay a pair.
        menu.settingTabButtons = new Button[tabs.Length];
        menu.availableSubPanels = new SceneObject[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for the handler, as in the mode panel; the shared counter would read 2 by the
            // time of a click.
            int tab = i;
            // Half a step either way puts the two tabs at -100 and 100; being 180 wide, they leave
            // 20 units between them.
            menu.settingTabButtons[i] = TextButton(card, "Tab-" + i, tabs[i], new Vector2(0.5f, 1f), new Vector2((i - 0.5f) * 200f, -84f), new Vector2(180f, 44f),
                new Color(0.22f, 0.27f, 0.4f), () => menu.SelectSettingsPanelByTabID(tab), 18);
            var sub = UIObject.Create("SubPanel-" + i, card);
            Place(sub, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(size.X - 60f, 220f));
            // Both sub-panels occupy the same place, so they start transparent and neither shows
            // until its "PopIn" state is played.
            sub.AddComponent<CanvasGroup>().Alpha = 0f;
            // The second text takes the version as an argument, so it is put together once, as the
            // scene is built, and shown as a plain label.
            var text = i == 0
                ? Localised(sub, "Text", "ARENA_SETTINGS_CONTROLS_TEXT", 18, Ink, TextAnchor.UpperLeft)
                : Label(sub, "Text", LocalizitionManager.GetContext("ARENA_SETTINGS_VERSION", App.Version), 18, Ink, TextAnchor.UpperLeft);
            text.RectTransform.Stretch();
            var animator = sub.AddComponent<Animator>();
            var states = new AnimatorController("SubPanel");
            states.AddState("PopIn", 0.2f).Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 0f).Key(0.2f, 1f);
            // Both keys are 0, so the old tab vanishes at once instead of fading through the new
            // one, which appears in the same place.
            states.AddState("PopOut", 0.1f).Track("", AnimatedProperty.CanvasGroupAlpha).Key(0f, 0f).Key(0.1f, 0f);
            animator.Controller = states;
            menu.availableSubPanels[i] = sub;
        }
        CloseButton(card, size, menu.CloseSettingsPanel);
    }

    private static void BuildProfilePanel(SceneObject canvas, MenuManager menu)
    {
        var size = new Vector2(480f, 380f);
        var (root, card) = Popup(canvas, "ProfilePanel", size, "ProfilePopIn", "ProfilePopOut", "ARENA_MENU_PROFILE");
        menu.profilePanel = root;
        // The order matters: the assignments after the loop pick the value labels by index, so
        // moving a key here means moving its field there too.
        var rows = new[] { "ARENA_PROFILE_GAMES", "ARENA_PROFILE_TIME", "ARENA_PROFILE_KILLS", "ARENA_PROFILE_BEST", "ARENA_PROFILE_FOOD" };
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows of 46 units lie 54 apart, which leaves 8 between them; the fifth ends at -329
            // within the card's 380.
            var line = Card(card, "Row-" + i, new Vector2(0.5f, 1f), new Vector2(0f, -90f - i * 54f), new Vector2(size.X - 60f, 46f), new Color(1f, 1f, 1f, 0.06f));
            var name = Localised(line.Object, "Name", rows[i], 18, Muted, TextAnchor.MiddleLeft);
            name.RectTransform.Stretch();
            name.RectTransform.OffsetMin = new Vector2(16f, 0f);
            values[i] = Label(line.Object, "Value", "0", 22, Ink, TextAnchor.MiddleRight);
            values[i].RectTransform.Stretch();
            // Name and value both span the whole row, one aligned left and the other right. The
            // negative OffsetMax keeps the number 16 units off the right edge, matching the name's
            // inset on the left.
            values[i].RectTransform.OffsetMax = new Vector2(-16f, 0f);
        }
        menu.ppGamesPlayedUI = values[0];
        menu.ppTotalPlayTimeUI = values[1];
        menu.ppKillsUI = values[2];
        menu.ppBestScoreUI = values[3];
        menu.ppCollectedFoodUI = values[4];
        CloseButton(card, size, menu.ClosePlayerProfilePanel);
    }

    private static void BuildHelpPanel(SceneObject canvas, MenuManager menu)
    {
        // The width gives way on small screens: 640 from a screen width of 720 upwards, and 560 at
        // a width of 640.
        var size = new Vector2(Math.Min(640f, App.ScreenWidth - 80f), 420f);
        var (root, card) = Popup(canvas, "HelpPanel", size, "HelpPanelIn", "HelpPanelOut", "ARENA_MENU_HELP");
        menu.helpPanel = root;
        // Added before the arrows, because their handlers are methods of this component.
        var help = root.AddComponent<HelpPanel>();
        // The strip holds the slides 2000 units apart, so only one is ever on the screen.
        var strip = UIObject.Create("Slides", card);
        // The strip's rectangle is kept, since moving it is what brings another slide to the
        // middle of the card.
        var stripRect = Place(strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 80f, 260f));
        var slideIcons = new[] { MenuArt.SteerIcon, MenuArt.FoodIcon, MenuArt.BoostIcon, MenuArt.CrownIcon };
        for (int i = 0; i < 4; i++)
        {
            var slide = UIObject.Create("Slide-" + (i + 1), strip);
            // Slide i stands at i × 2000, so the third one (i = 2) is centred when the strip is at
            // x = -4000.
            Place(slide, new Vector2(0.5f, 0.5f), new Vector2(i * 2000f, 0f), new Vector2(size.X - 80f, 260f));
            var picture = UIObject.Create<Image>("Picture", slide);
            picture.Sprite = slideIcons[i];
            picture.RaycastTarget = false;
            Place(picture.Object, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(110f, 110f));
            // Names and text keys count from 1 while the loop counts from 0, so the first slide
            // uses ARENA_HELP_1.
            var text = Localised(slide, "Text", "ARENA_HELP_" + (i + 1), 20, Ink);
            Place(text.Object, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(size.X - 100f, 110f));
        }
        help.masterSlideHolder = stripRect;
        // The starting text repeats the slide count; it has to agree with the loop bound and the
        // number of icons above.
        var page = Label(card, "Page", "1/4", 18, Muted);
        Place(page.Object, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(80f, 26f));
        help.pageNumberUI = page;
        var prev = UIObject.Create<Image>("Previous", card);
        prev.Sprite = MenuArt.ArrowLeft;
        Place(prev.Object, new Vector2(0f, 0f), new Vector2(50f, 36f), new Vector2(48f, 48f));
        prev.Object.AddComponent<Button>().OnClick.AddListener(help.PreviousSlide);
        var next = UIObject.Create<Image>("Next", card);
        next.Sprite = MenuArt.ArrowRight;
        Place(next.Object, new Vector2(1f, 0f), new Vector2(-50f, 36f), new Vector2(48f, 48f));
        next.Object.AddComponent<Button>().OnClick.AddListener(help.NextSlide);
        // Closing goes through the menu, but the panel also gets the cross's object, so it can
        // reach the button itself.
        help.closeButton = CloseButton(card, size, menu.HideHelpPanel).Object;
    }

    // ---- wheel --------------------------------------------------------------------------------------------

    private static SceneObject BuildWheelPanel(SceneObject canvas, SceneObject host)
    {
        _ = host;
        // The height is limited by the screen: 540 from a screen height of 580 upwards, and 440 at
        // 480. The wheel's diameter is derived from it.
        var size = new Vector2(460f, Math.Min(540f, App.ScreenHeight - 40f));
        var (root, card) = Popup(canvas, "WheelPanel", size, "WofPanelPopIn", "WofPanelPopOut", "ARENA_MENU_WHEEL");
        var wheel = root.AddComponent<WofController>();
        // Eight rows serve sixteen slots, because prizes repeat around the wheel. A row holds no
        // prize type, so its position is the one thing that identifies it; inserting or moving a
        // row shifts the meaning of the others.
        wheel.wheelItemDatas =
        [
            Row(CrowdArt.BoosterIcon(0), 1, "ARENA_PRIZE_UNZOOM"),
            Row(CrowdArt.BoosterIcon(1), 1, "ARENA_PRIZE_MAGNET"),
            Row(CrowdArt.BoosterIcon(2), 1, "ARENA_PRIZE_SCORE"),
            Row(CrowdArt.BoosterIcon(3), 1, "ARENA_PRIZE_SPEED"),
            Row(MenuArt.Coin, 100, "ARENA_PRIZE_COINS"),
            Row(MenuArt.Coins, 250, "ARENA_PRIZE_COINS"),
            Row(MenuArt.CoinPile, 1000, "ARENA_PRIZE_COINS"),
            Row(MenuArt.NoPrize, 0, "ARENA_PRIZE_NONE"),
        ];
        // 190 units of the card's height are kept for the title and the spin button. A card of 540
        // reaches the limit of 340, while one of 440 gives a wheel of 250.
        float diameter = Math.Min(340f, size.Y - 190f);
        var disc = UIObject.Create<Image>("WheelBody", card);
        disc.Sprite = MenuArt.WheelDisc;
        disc.RaycastTarget = false;
        Place(disc.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(diameter, diameter));
        // Slots are centred inside the rim: with a diameter of 340 they lie 122.4 units out, where
        // the rim is at 170.
        float radius = diameter * 0.36f;
        for (int i = 0; i < WofController.totalWheelItems; i++)
        {
            // Slot i sits 22.5°·i counter-clockwise from the pointer at the top.
            float angle = 22.5f * i;
            // Sine and cosine take radians, while the slot's rotation below uses the angle in
            // degrees.
            float a = angle * MathF.PI / 180f;
            var slot = UIObject.Create("WheelItem-" + (i + 1), disc.Object);
            slot.Tag = "WheelItem";
            // The minus sign makes the slots run counter-clockwise. Slot 0 is at the top; slot 4,
            // at 90°, lands at (-radius, 0), the left side.
            Place(slot, new Vector2(0.5f, 0.5f), new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius), new Vector2(40f, 56f));
            // Turning the slot by its own angle points its top outwards, so its contents are
            // upright when the wheel brings it under the pointer.
            slot.Transform.LocalRotation = Rotations.FromZ(angle);
            var item = slot.AddComponent<WofItemController>();
            // SlotTypes has sixteen entries, and 16 × 22.5° closes the circle. A larger
            // totalWheelItems would read past the end of the array, and the angle step would no
            // longer fit.
            item.itemType = SlotTypes[i];
            item.itemID = i;
            var icon = UIObject.Create<Image>("Icon", slot);
            icon.RaycastTarget = false;
            Place(icon.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(30f, 30f));
            item.itemIconUI = icon;
            item.itemValueUI = Label(slot, "Value", "", 12, Ink);
            Place(item.itemValueUI.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), new Vector2(48f, 16f));
        }
        var hub = UIObject.Create<Image>("Hub", disc.Object);
        hub.Sprite = MenuArt.Coin;
        hub.RaycastTarget = false;
        // The hub is a child of the disc and made after the slots, so it turns with the wheel and
        // draws over its centre.
        Place(hub.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.18f, diameter * 0.18f));
        wheel.wheelBody = disc.Object;
        var wheelAnimator = disc.Object.AddComponent<Animator>();
        var discStates = new AnimatorController("WheelBody");
        // Clockwise whole turns in 2 s: the final turn starts from 0 without a jump.
        discStates.AddState("WheelFakeRotation", 2f, loop: true).Track("", AnimatedProperty.LocalRotationZ).Key(0f, 0f).Key(2f, -1440f);
        wheelAnimator.Controller = discStates;
        // Off at the start, so the looping turn does not run until the animator is enabled.
        wheelAnimator.Enabled = false;
        wheel.wheelAnimator = wheelAnimator;

        var pointer = UIObject.Create<Image>("WheelIndicator", card);
        pointer.Sprite = MenuArt.Pointer;
        pointer.RaycastTarget = false;
        // Half the diameter above the disc's middle, which itself sits at 10, puts the pointer on
        // the upper rim: 180 for a wheel of 340.
        var pr = Place(pointer.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f + diameter * 0.5f), new Vector2(36f, 44f));
        // The pivot lies four-fifths of the way up, so the pointer swings about a point near its
        // top and its tip moves.
        pr.Pivot = new Vector2(0.5f, 0.8f);
        wheel.wheelIndicator = pointer.Object;
        var pointerAnimator = pointer.Object.AddComponent<Animator>();
        var pointerStates = new AnimatorController("WheelIndicator");
        // Holds the pointer upright, giving the controller a state to return to when the ticking
        // ends.
        pointerStates.AddState("Idle", 0.1f).Track("", AnimatedProperty.LocalRotationZ).Key(0f, 0f);
        // One tick tilts the pointer by 18° in 0.04 s and lets it back by 0.1 s; looped, that is
        // ten ticks a second.
        pointerStates.AddState("WheelIndicatorPivot", 0.1f, loop: true).Track("", AnimatedProperty.LocalRotationZ).Key(0f, 0f).Key(0.04f, 18f).Key(0.1f, 0f);
        pointerAnimator.Controller = pointerStates;
        wheel.wheelIndicatorAnimator = pointerAnimator;

        var spin = Card(card, "SpinButton", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(300f, 56f), Orange, new Color(1f, 1f, 1f, 0.4f));
        var spinButton = spin.Object.AddComponent<Button>();
        spinButton.OnClick.AddListener(wheel.SpinTheWheel);
        wheel.spinButtonUI = spinButton;
        var ready = Localised(spin.Object, "ReadyLabel", "ARENA_WHEEL_SPIN", 26, Ink);
        ready.RectTransform.Stretch();
        wheel.spinButtonReadyLabel = ready.Object;
        // This holder covers the same area as the ready label, so the two are meant to be shown in
        // turn; the controller gets both objects.
        var waiting = UIObject.Create("NotReadyLabel", spin.Object);
        waiting.Rect()!.Stretch();
        var countdown = Label(waiting, "Countdown", "", 18, Ink);
        countdown.RectTransform.Stretch();
        // The controller is given the holder and not the countdown label, so that label is reached
        // through its parent; keep it a child of this object.
        wheel.spinButtonNotreadyLabel = waiting;

        // The result pop-up covers the wheel's card and takes the pointer.
        var result = UIObject.Create<Image>("ResultPanel", card);
        result.Sprite = Rounded(new Color(0.04f, 0.05f, 0.1f, 0.92f));
        result.Type = ImageType.Sliced;
        result.RectTransform.Stretch();
        // Required by the result's own states, which fade this object and scale its child "Card"
        // just as the pop-ups do.
        result.Object.AddComponent<CanvasGroup>();
        var resultCard = Card(result.Object, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 300f), CardFill, Gold);
        var won = Localised(resultCard.Object, "Title", "ARENA_WHEEL_PRIZE", 24, Gold);
        Place(won.Object, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(280f, 32f));
        var glow = UIObject.Create<Image>("Glow", resultCard.Object);
        glow.Sprite = MenuArt.Glow;
        glow.RaycastTarget = false;
        // Made before the icon at the same spot, so the glow draws behind it.
        Place(glow.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(150f, 150f));
        // No picture is set here: the prize is unknown until a spin, so the controller keeps this
        // image and the two labels below to fill in.
        wheel.resultIconUI = UIObject.Create<Image>("Icon", resultCard.Object);
        wheel.resultIconUI.RaycastTarget = false;
        Place(wheel.resultIconUI.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(84f, 84f));
        wheel.resultValueUI = Label(resultCard.Object, "Value", "", 28, Ink);
        Place(wheel.resultValueUI.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -36f), new Vector2(280f, 34f));
        wheel.resultDescriptionUI = Label(resultCard.Object, "Description", "", 16, Muted);
        Place(wheel.resultDescriptionUI.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, -68f), new Vector2(290f, 26f));
        TextButton(resultCard.Object, "CloseResult", "COMMON_OK", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(160f, 44f), Green, wheel.CloseWheelResultPanel);
        result.Object.AddComponent<Animator>().Controller = PopStates("WheelResult", "PopIn", "PopOut", "Card");
        wheel.ResultPanel = result.Object;

        // The menu's component is added after the wheel is built, so its method cannot be bound
        // here. It is looked up at the click, which does nothing if there is no menu.
        CloseButton(card, size, () => MenuManager.instance?.CloseWheelOfFortunePanel());
        return root;
    }

    private static WofController.WheelItemData Row(Sprite icon, int value, string description) =>
        new() { wheelItemIcon = icon, wheelItemValue = value, wheelItemDescription = description };

    // ---- shop -------------------------------------------------------------------------------------------

    private static void BuildSkins(Scene scene)
    {
        _ = scene;
        BuildCamera(new Color(0.05f, 0.07f, 0.13f));
        BuildSfx();
        var canvas = BuildCanvas("ShopCanvas", 5);
        // The first child of the canvas, so everything added later draws over it.
        var back = UIObject.Create<Image>("Backdrop", canvas);
        back.Sprite = SpriteGenerator.Gradient(8, 64, new Color(0.1f, 0.14f, 0.28f), new Color(0.03f, 0.04f, 0.09f));
        back.RaycastTarget = false;
        back.RectTransform.Stretch();

        var shopObject = new SceneObject("ShopController");
        // Made before the interface, because the buttons below bind its methods and its fields
        // receive the labels and the preview snake.
        var shop = shopObject.AddComponent<ShopController>();
        float w = App.ScreenWidth, h = App.ScreenHeight;

        // Top bar: back, title, coins (the coin picture is the hidden tap target).
        TextButton(canvas, "BackButton", "ARENA_SHOP_BACK", new Vector2(0f, 1f), new Vector2(80f, -34f), new Vector2(130f, 44f), new Color(0.3f, 0.35f, 0.5f), shop.LoadMenu, 18);
        var title = Localised(canvas, "Title", "ARENA_SHOP_TITLE", 30, Gold);
        Place(title.Object, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(400f, 40f));
        var coin = UIObject.Create<Image>("CoinIcon", canvas);
        coin.Sprite = MenuArt.Coin;
        Place(coin.Object, new Vector2(1f, 1f), new Vector2(-150f, -34f), new Vector2(36f, 36f));
        // This coin keeps its pointer target on, unlike the decorative ones, since it carries a
        // Button.
        coin.Object.AddComponent<Button>().OnClick.AddListener(shop.CheatClick);
        shop.playerCoinsUI = Label(canvas, "Coins", "0", 26, Gold, TextAnchor.MiddleLeft);
        Place(shop.playerCoinsUI.Object, new Vector2(1f, 1f), new Vector2(-66f, -34f), new Vector2(120f, 36f));

        // Left column: the preview snake, then the food and floor rows.
        float left = Math.Min(300f, w * 0.3f);
        // The preview runs from 68 to 328 units below the top. The food row then takes 350 to 446
        // and the floor row 454 to 550, so the column needs a canvas at least 550 units high.
        var preview = Card(canvas, "PreviewCard", new Vector2(0f, 1f), new Vector2(16f + left * 0.5f, -68f - 130f), new Vector2(left, 260f), CardFill);
        shop.demoSnake = BuildDemoSnake(preview.Object);
        BuildLookRow(canvas, "FoodRow", "ARENA_SHOP_FOOD", SkinButtonController.SkinTypes.Food, new Vector2(16f + left * 0.5f, -68f - 260f - 70f), left);
        BuildLookRow(canvas, "FloorRow", "ARENA_SHOP_FLOOR", SkinButtonController.SkinTypes.Pit, new Vector2(16f + left * 0.5f, -68f - 260f - 70f - 104f), left);

        // Right: one entry per arena skin.
        var skins = SkinManager.instance;
        // Without a skin manager the count is 0 and the loop below does not run, which is why it
        // can use skins without a null check.
        int count = skins?.SkinDatas.Count ?? 0;
        int columns = w >= 905 ? 4 : 3;
        // Division rounded up: 10 skins in 4 columns give 13 / 4 = 3 rows, and no skins give 0.
        int rows = (count + columns - 1) / Math.Max(1, columns);
        float areaX = 32f + left, areaW = w - areaX - 16f, areaTop = 64f, areaH = h - areaTop - 12f;
        // A cell is at most 200 units high. On 1280 by 720 with 3 rows, 644 / 3 is about 214 and
        // is cut to 200; the Math.Max avoids dividing by zero rows.
        float cellW = areaW / columns, cellH = Math.Min(areaH / Math.Max(1, rows), 200f);
        // One array is shared by all entries, so changing an element through one of them would
        // change it for the rest.
        var sprites = new Sprite?[] { Rounded(Gold), Rounded(Blue), Rounded(Green) };
        for (int id = 0; id < count; id++)
        {
            int col = id % columns, row = id / columns;
            // Adding half a cell gives the middle of the cell; y is negative because it is
            // measured down from the canvas's top left corner.
            var pos = new Vector2(areaX + cellW * (col + 0.5f), -(areaTop + cellH * (row + 0.5f)));
            BuildEntry(canvas, shop, skins!, id, new Vector2(0f, 1f), pos, new Vector2(cellW - 10f, cellH - 10f), sprites);
        }
    }

    /// <summary>
    /// Makes one shop card and hands its parts to a ShopItemController. The id is both the index
    /// into SkinDatas and the item's id, so the list's order decides which skin a purchase refers
    /// to.
    /// </summary>
    private static void BuildEntry(SceneObject canvas, ShopController shop, SkinManager skins, int id, Vector2 anchor, Vector2 position, Vector2 size, Sprite?[] sprites)
    {
        var card = Card(canvas, "SkinItem-" + id, anchor, position, size, CardFill, new Color(0.4f, 0.55f, 0.85f, 0.5f));
        var entry = card.Object.AddComponent<ShopItemController>();
        var data = skins.SkinDatas[id];
        entry.itemType = ShopItemController.ItemTypes.Skin;
        entry.itemID = id;
        entry.itemPrice = data.unlockCost;
        // The name is translated once, as the card is built, and stored as finished text.
        entry.itemName = LocalizitionManager.GetContext(data.name);
        entry.buttonSprites = sprites;
        // Cards under 150 units high use smaller type, a smaller snake and a lower button, so the
        // parts still fit above one another.
        bool compact = size.Y < 150f;
        entry.itemNameUI = Label(card.Object, "Name", "", compact ? 14 : 16, Ink);
        Place(entry.itemNameUI.Object, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(size.X - 10f, 20f));
        // A little snake: head over two body segments.
        float unit = compact ? 18f : 26f;
        // Counts down so that the head is made last and draws over the body. With a unit of 26 the
        // head lies at -20.8 and the segments at 0 and 20.8, overlapping by a fifth.
        for (int k = 2; k >= 0; k--)
        {
            var part = UIObject.Create<Image>(k == 0 ? "Head" : "Body-" + k, card.Object);
            part.Sprite = k == 0 ? data.spriteHead : data.spriteBody;
            part.RaycastTarget = false;
            float s = k == 0 ? unit * 1.15f : unit;
            Place(part.Object, new Vector2(0.5f, 1f), new Vector2((k - 1) * unit * 0.8f, -30f - unit * 0.6f), new Vector2(s, s));
        }
        var priceRow = UIObject.Create("Price", card.Object);
        Place(priceRow, new Vector2(0.5f, 0f), new Vector2(0f, compact ? 44f : 54f), new Vector2(size.X - 10f, 20f));
        var coinIcon = UIObject.Create<Image>("CoinIcon", priceRow);
        coinIcon.Sprite = MenuArt.Coin;
        coinIcon.RaycastTarget = false;
        Place(coinIcon.Object, new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), new Vector2(18f, 18f));
        // The coin is passed on separately from the price text, so it can be hidden without the
        // label.
        entry.buyBlockCoinIcon = coinIcon.Object;
        entry.itemPriceUI = Label(priceRow, "Value", "", 16, Gold);
        entry.itemPriceUI.RectTransform.Stretch();
        // Allows markup inside the price text, so part of it can be styled differently.
        entry.itemPriceUI.SupportRichText = true;
        var button = Card(card.Object, "Button", new Vector2(0.5f, 0f), new Vector2(0f, compact ? 20f : 24f), new Vector2(Math.Min(120f, size.X - 20f), compact ? 26f : 32f), Gold);
        entry.itemButtonUI = button.Object.AddComponent<Button>();
        // The lambda captures this call's own entry, so each card's button buys its own item.
        entry.itemButtonUI.OnClick.AddListener(() => shop.PurchaseItem(entry));
        entry.itemButtonTextUI = Label(button.Object, "Label", "", 16, Ink);
        entry.itemButtonTextUI.RectTransform.Stretch();
    }

    private static SceneObject BuildDemoSnake(SceneObject card)
    {
        var snake = UIObject.Create("DemoSnake", card);
        Place(snake, new Vector2(0.5f, 1f), new Vector2(0f, -54f), new Vector2(10f, 10f));
        // The segments' holder comes before the head, so the head draws on top of them.
        var holder = UIObject.Create("BodyParts", card);
        holder.Rect()!.Stretch();
        var head = UIObject.Create("Head", snake);
        Place(head, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var headShape = UIObject.Create<Image>("HeadShape", head);
        headShape.RaycastTarget = false;
        Place(headShape.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        // The snake was made before the holder, so it has to be moved to the end for its head to
        // draw above the segments.
        snake.SetAsLastSibling();
        var demo = snake.AddComponent<DemoSnake>();
        demo.headShape = headShape;
        demo.headPart = head;
        demo.bodyPartsHolder = holder;
        // The function runs for each segment made from the template, so every segment gets its own
        // image and component.
        demo.bodyPart = new ObjectTemplate("DemoBodypart", root =>
        {
            // The segment has a rectangle to size because the template is given a RectTransform
            // factory as its last argument.
            root.Rect()!.SizeDelta = new Vector2(38f, 38f);
            var part = root.AddComponent<DemoBodypart>();
            // The picture is turned back about x on a child, so the turn the segment gets when made leaves it facing the screen.
            var shape = UIObject.Create<Image>("Shape", root);
            shape.RaycastTarget = false;
            shape.RectTransform.SizeDelta = new Vector2(38f, 38f);
            // Turning by -90° about x cancels a +90° turn of the segment; without it the flat
            // picture would stand edge-on and be invisible.
            shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            part.bodyShape = shape;
        }, x => new RectTransform(x));
        return snake;
    }

    private static void BuildLookRow(SceneObject canvas, string name, string titleKey, SkinButtonController.SkinTypes type, Vector2 position, float width)
    {
        var row = Card(canvas, name, new Vector2(0f, 1f), position, new Vector2(width, 96f), CardFill);
        var title = Localised(row.Object, "Title", titleKey, 15, Muted);
        Place(title.Object, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(width - 20f, 18f));
        // Three choices with ids 0 to 2, so both the food pictures and the floor list must supply
        // at least three.
        for (int id = 0; id < 3; id++)
        {
            var button = UIObject.Create<Image>(name + "-" + id, row.Object);
            button.Sprite = Rounded(new Color(1f, 1f, 1f, 0.08f));
            button.Type = ImageType.Sliced;
            // Puts the buttons at -1, 0 and 1 times the step; a row 300 wide has a step of 93.75,
            // which leaves about 28 units between the 66-unit frames.
            Place(button.Object, new Vector2(0.5f, 0f), new Vector2((id - 1) * (width / 3.2f), 38f), new Vector2(58f, 58f));
            var picture = UIObject.Create<Image>("Picture", button.Object);
            picture.Sprite = type == SkinButtonController.SkinTypes.Food ? MenuArt.FoodLook(id) : FloorArt.Floors[id];
            picture.RaycastTarget = false;
            Place(picture.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
            var frame = UIObject.Create<Image>("SelectFrame", button.Object);
            // The middle is transparent, so the picture shows through; at 66 units, the frame
            // stands 4 units outside the button on every side.
            frame.Sprite = Sliced(SpriteGenerator.RoundedRect(64, 64, 18f, Color.Clear, Gold, 4f));
            frame.Type = ImageType.Sliced;
            frame.RaycastTarget = false;
            Place(frame.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66f, 66f));
            var sbc = button.Object.AddComponent<SkinButtonController>();
            // Type and id together identify a choice, since the food and floor rows use the same
            // three ids.
            sbc.skinType = type;
            sbc.skinButtonID = id;
            sbc.buttonUI = button.Object.AddComponent<Button>();
            sbc.buttonSelectFrame = frame.Object;
            // The variable is declared inside the loop body, so every handler captures its own
            // component and needs no extra copy.
            sbc.buttonUI.OnClick.AddListener(() => sbc.SelectButton(sbc));
        }
    }
}

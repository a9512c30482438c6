using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The arena scene's objects for the crowd and what follows it: the bot template with its sensor and target
/// marker, the spawner and its spawn locations, the leaderboard with its rows,
/// the crown, the nickname labels, and the booster buttons and pick-ups. The match scene's builder places them.
/// </summary>
public static class CrowdParts
{
    public const int CrownOrder = 25;
    public const int LabelOrder = 40;
    public const int PickupOrder = 5;
    public const float PickupRadius = 1.1f;

    public static readonly Color Gold = new(1f, 0.84f, 0.2f, 1f);
    public static readonly Color Silver = new(0.82f, 0.86f, 0.92f, 1f);
    public static readonly Color Bronze = new(0.9f, 0.58f, 0.32f, 1f);
    public static readonly Color RowColor = new(0.92f, 0.94f, 0.98f, 1f);

    /// <summary>The pick-ups' and buttons' colours by booster id: unzoom, magnet, score, extra speed.</summary>
    public static readonly Color[] BoosterColors =
    [
        new(0.35f, 0.75f, 1f, 1f),
        new(0.95f, 0.35f, 0.45f, 1f),
        new(1f, 0.8f, 0.25f, 1f),
        new(0.45f, 0.95f, 0.5f, 1f),
    ];

    // --- bots ----------------------------------------------------------------------------------------------

    /// <summary>The invisible point a bot steers to (kept as an object, so the target can be seen in a debugger).</summary>
    public static ObjectTemplate TargetMarker() => new("BotTarget", _ => { });

    /// <summary>A bot: a snake head tagged "BotHead" with one forward sensor (id 0) at its centre.</summary>
    public static ObjectTemplate BotTemplate(ObjectTemplate segment, ObjectTemplate marker) => new("Bot", root =>
    {
        var bot = root.AddComponent<BotController>();
        SnakeParts.BuildHead(bot, "BotHead", segment);
        bot.botTargetPrefab = marker;
        // At the head's centre the ray starts inside the bot's own head, which a ray never reports.
        var sensor = new SceneObject("Sensor-0");
        sensor.SetParent(root, false);
        sensor.AddComponent<BotSensorController>().sensorID = 0;
    });

    public static ObjectTemplate SpawnLocation() => new("SpawnLocation", root => root.AddComponent<CollisionChecker>());

    /// <summary>The spawner, filled while inactive: its creation builds the grid from the templates.</summary>
    public static BotSpawner BuildSpawner()
    {
        var segment = SnakeParts.SegmentTemplate("BotBody", "BotBody");
        var marker = TargetMarker();
        var o = new SceneObject("BotSpawner");
        o.SetActive(false);
        var spawner = o.AddComponent<BotSpawner>();
        spawner.collisionChecker = SpawnLocation();
        spawner.availableBotsPrefab = [BotTemplate(segment, marker)];
        spawner.spawnLocationsParent = new SceneObject("SpawnLocations");
        o.SetActive(true);
        return spawner;
    }

    // --- leaderboard, crown and names ----------------------------------------------------------------------

    /// <summary>The leaderboard box at the top right of the HUD, its row template and colours.</summary>
    public static IngameLeaderboardManager BuildLeaderboard(SceneObject hud)
    {
        const float rowHeight = 19f, width = 232f;
        // The rows carry the dark backing, shown once a refresh fills them, so no empty box shows before.
        var back = new Color(0.05f, 0.07f, 0.12f, 0.55f);
        var box = UIObject.Create<Image>("Leaderboard", hud);
        box.Color = Color.Clear;
        var rect = box.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 1f);
        // Under the in-game panel's pause button in the corner.
        rect.AnchoredPosition = new Vector2(-10f, -74f);
        rect.SizeDelta = new Vector2(width, rowHeight * IngameLeaderboardManager.maxItemsInUiList + 10f);

        var rows = UIObject.Create("Rows", box.Object);
        rows.Rect()!.Stretch();
        var stack = rows.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new RectOffset(0, 0, 0, 0);
        stack.ChildControlWidth = true;
        stack.ChildForceExpandWidth = true;

        var template = new ObjectTemplate("ListItem", row =>
        {
            var r = row.Rect()!;
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(0f, rowHeight);
            var shade = row.AddComponent<Image>();
            shade.Color = back;
            shade.RaycastTarget = false;
            shade.Enabled = false;
            var item = row.AddComponent<ListItem>();
            item.backing = shade;
            item.rankUI = Cell(row, "Rank", 6f, 26f, TextAnchor.MiddleLeft);
            item.playerNameUI = Cell(row, "Name", 32f, width - 32f - 52f, TextAnchor.MiddleLeft);
            item.scoreUI = Cell(row, "Score", width - 52f, 46f, TextAnchor.MiddleRight);
        }, o => new RectTransform(o));

        var o = new SceneObject("IngameLeaderboardManager");
        o.SetActive(false);
        var board = o.AddComponent<IngameLeaderboardManager>();
        board.listItemPrefab = template;
        board.listItemsParent = rows;
        board.tierColors = [Gold, Silver, Bronze];
        board.defaultColor = RowColor;
        o.SetActive(true);
        return board;
    }

    private static Text Cell(SceneObject row, string name, float x, float width, TextAnchor alignment)
    {
        var text = UIObject.Create<Text>(name, row);
        var r = text.RectTransform;
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(0f, 1f);
        r.Pivot = new Vector2(0f, 0.5f);
        r.AnchoredPosition = new Vector2(x, 0f);
        r.SizeDelta = new Vector2(width, 0f);
        text.FontSize = 13;
        // A long name shrinks to stay on its one line rather than spill into the next row.
        text.ResizeTextForBestFit = true;
        text.MinFontSize = 8;
        text.MaxFontSize = 13;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.Alignment = alignment;
        text.Color = RowColor;
        return text;
    }

    /// <summary>The crown over the leading snake, outside the field until the first complete refresh.</summary>
    public static CrownController BuildCrown()
    {
        var o = new SceneObject("Crown");
        o.Transform.Position = CrownController.OutsideTheField;
        var picture = new SceneObject("CrownShape");
        picture.SetParent(o, false);
        // Above the head and below its name, which floats 2 units over the head's centre.
        picture.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        picture.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Sprite = CrowdArt.Crown();
        sprite.Color = Gold;
        sprite.SortingOrder = CrownOrder;
        return o.AddComponent<CrownController>();
    }

    /// <summary>The name generator with its label template and the labels' parent.</summary>
    public static NicknameGenerator BuildNicknames()
    {
        var o = new SceneObject("NicknameGenerator");
        o.SetActive(false);
        var names = o.AddComponent<NicknameGenerator>();
        names.nicknameParent = new SceneObject("Nicknames");
        names.stickyNamePrefab = new ObjectTemplate("StickyName", label =>
        {
            var text = label.AddComponent<WorldText>();
            text.CharacterSize = 0.55f;
            text.Color = new Color(1f, 1f, 1f, 0.9f);
            text.SortingOrder = LabelOrder;
            label.AddComponent<NicknameController>().nameUI = text;
        });
        o.SetActive(true);
        return names;
    }

    // --- boosters ------------------------------------------------------------------------------------------

    /// <summary>
    /// The booster controller with its four HUD buttons (bottom centre, by booster id) and one pick-up of each
    /// kind on the field. The pick-ups' parent starts shown: pick-ups are how a player meets boosters here.
    /// </summary>
    public static BoostersController BuildBoosters(SceneObject hud)
    {
        var buttons = new SceneObject[4];
        for (int id = 0; id < 4; id++) buttons[id] = BoosterButton(hud, id);

        var field = new SceneObject("IngameBoosters");
        for (int id = 0; id < 4; id++) Pickup(field, id);

        var o = new SceneObject("BoostersController");
        o.SetActive(false);
        var boosters = o.AddComponent<BoostersController>();
        boosters.availableIngameBoosterButtons = buttons;
        boosters.ingameBoostersParent = field;
        o.SetActive(true);
        return boosters;
    }

    private static SceneObject BoosterButton(SceneObject hud, int id)
    {
        const float size = 52f;
        var root = UIObject.Create("BoosterButton-" + id, hud);
        root.SetActive(false);
        var r = root.Rect()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.SizeDelta = new Vector2(size, size);
        r.AnchoredPosition = new Vector2((id - 1.5f) * (size + 8f), 12f);
        var back = root.AddComponent<Image>();
        back.Sprite = CrowdArt.Disc();
        back.Color = new Color(0.05f, 0.07f, 0.12f, 0.6f);
        var button = root.AddComponent<Button>();

        var icon = UIObject.Create<Image>("Icon", root);
        var ir = icon.RectTransform;
        ir.Stretch();
        ir.OffsetMin = new Vector2(12f, 12f);
        ir.OffsetMax = new Vector2(-12f, -12f);
        icon.Sprite = CrowdArt.BoosterIcon(id);
        icon.Color = BoosterColors[id];
        var iconGroup = icon.Object.AddComponent<CanvasGroup>();

        var fill = UIObject.Create<Image>("Fill", root);
        fill.RectTransform.Stretch();
        fill.Sprite = CrowdArt.Ring();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.Color = BoosterColors[id];
        fill.FillAmount = 0f;

        var amount = UIObject.Create<Text>("Amount", root);
        var ar = amount.RectTransform;
        ar.AnchorMin = ar.AnchorMax = ar.Pivot = new Vector2(1f, 0f);
        ar.SizeDelta = new Vector2(24f, 16f);
        amount.FontSize = 12;
        amount.Alignment = TextAnchor.LowerRight;

        var controller = root.AddComponent<BoosterButtonController>();
        controller.boosterID = (BoostersController.BoosterTypes)id;
        controller.buttonReference = button;
        controller.boosterIconCanvasGroup = iconGroup;
        controller.amountUI = amount;
        controller.boosterFillUI = fill;
        root.SetActive(true);
        return root;
    }

    private static void Pickup(SceneObject field, int id)
    {
        var o = new SceneObject("IngameBooster-" + id) { Tag = "IngameBooster" };
        o.SetParent(field, false);
        o.SetActive(false);
        o.AddComponent<CircleCollider>().Radius = PickupRadius;
        var body = new SceneObject("Body");
        body.SetParent(o, false);
        body.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
        var halo = body.AddComponent<SpriteRenderer>();
        halo.Sprite = CrowdArt.Glow();
        halo.Color = BoosterColors[id];
        halo.SortingOrder = PickupOrder;
        var disc = new SceneObject("Disc");
        disc.SetParent(body, false);
        disc.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        var discSprite = disc.AddComponent<SpriteRenderer>();
        discSprite.Sprite = CrowdArt.Disc();
        discSprite.Color = BoosterColors[id];
        discSprite.SortingOrder = PickupOrder + 1;
        var icon = new SceneObject("Icon");
        icon.SetParent(disc, false);
        icon.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
        var iconSprite = icon.AddComponent<SpriteRenderer>();
        iconSprite.Sprite = CrowdArt.BoosterIcon(id);
        iconSprite.Color = new Color(0.08f, 0.1f, 0.16f, 1f);
        iconSprite.SortingOrder = PickupOrder + 2;
        var pickup = o.AddComponent<IngameBoosterController>();
        pickup.boosterID = (BoostersController.BoosterTypes)id;
        pickup.vfxID = 0;
        pickup.bodyParent = body;
        o.SetActive(true);
    }
}

using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;
using Game.Media;

namespace QuillmereZP;

/// <summary>
/// Builds the arena scene "Game" with the values its objects carry: the floor and the border, the player's
/// snake and its steering target, the match controller, the intro cover, food, sound and particle feedback,
/// the camera and the HUD. Every choice the game's rules leave open is made here, each with its reason.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>
    /// The camera's half height in world units at the start: 12 shows 24 units from top to bottom, about
    /// fifteen segment lengths, enough to see a rival coming before it reaches the head.
    /// </summary>
    public const float BaseFov = 12f;

    /// <summary>
    /// The border's inner faces lie 2 units outside the field of random points (±93), so food and targets drawn
    /// at the edge stay reachable, and a head that leaves the field touches the border and dies.
    /// </summary>
    public const float BorderInner = 95f;
    public const float BorderThickness = 10f;

    /// <summary>The painted border band's width on the floor's edge.</summary>
    public const float BorderBandWidth = 1.2f;

    public static readonly Color Background = new(0.05f, 0.06f, 0.09f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        SnakeParts.SetUpLayers();
        var floor = BuildFloorAndBorder();
        var camera = BuildCamera();
        var hud = BuildHud();
        var intro = BuildIntroCover();
        var particles = BuildParticles();
        var sfx = BuildSfx();
        BuildFood();
        var player = BuildPlayer();
        BuildRivalsAndBoard(hud.Canvas);

        // Scene building holds every creation call until the scene is whole, so the references below are in
        // place when the components are created.
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.mainCanvas = hud.Canvas;
        controller.gameoverPanel = hud.GameoverPanel;
        controller.scoreGroup = hud.ScoreGroup;
        controller.eliminationGroup = hud.EliminationGroup;
        controller.ingameScoreUI = hud.Score;
        controller.ingameTimerUI = hud.Timer;
        controller.remainingEnemiesUI = hud.Remaining;
        controller.textKillCount = hud.Kills;
        controller.joystickController = hud.Controls;
        controller.floorRenderer = floor;
        controller.timerWarningFlags = new bool[4];
        _ = camera; _ = intro; _ = particles; _ = sfx; _ = player;
    }

    // ---- floor and border ----------------------------------------------------------------------------

    private static SpriteRenderer BuildFloorAndBorder()
    {
        var floorObject = new SceneObject("Floor");
        float span = BorderInner * 2f;
        // The floor sprite spans one tile; scaling it to the field and tiling by the same factor repeats the tile.
        floorObject.Transform.LocalScale = new Vector3(span / FloorArt.TileUnits, span / FloorArt.TileUnits, 1f);
        floorObject.Transform.Position = new Vector3(0f, 0f, 1f);
        var floor = floorObject.AddComponent<SpriteRenderer>();
        floor.SortingOrder = SnakeParts.FloorOrder;
        floor.Sprite = FloorArt.Floors[0];

        var band = BorderArt.Band;
        var bandMaterial = new Material("Sprites/Default") { Name = "BorderBand" };
        float length = span + BorderBandWidth * 2f;
        bandMaterial.MainTextureScale = new Vector2(length / BorderBandWidth, 1f);
        var border = new SceneObject("Border");
        // Walls: box triggers tagged "Border" on the snake layer, so heads die on them and the bots' rays see them.
        float wallCentre = BorderInner + BorderThickness * 0.5f;
        float wallLength = span + BorderThickness * 2f;
        var walls = new (string Name, Vector2 Centre, Vector2 Size, float Angle)[]
        {
            ("Wall-Top", new Vector2(0f, wallCentre), new Vector2(wallLength, BorderThickness), 0f),
            ("Wall-Bottom", new Vector2(0f, -wallCentre), new Vector2(wallLength, BorderThickness), 180f),
            ("Wall-Left", new Vector2(-wallCentre, 0f), new Vector2(BorderThickness, wallLength), 90f),
            ("Wall-Right", new Vector2(wallCentre, 0f), new Vector2(BorderThickness, wallLength), 270f),
        };
        foreach (var (name, centre, size, angle) in walls)
        {
            var wall = new SceneObject(name);
            wall.SetParent(border, false);
            wall.Tag = "Border";
            wall.Layer = SnakeParts.SnakeLayer;
            wall.Transform.LocalPosition = new Vector3(centre, 0f);
            wall.AddComponent<BoxCollider>().Size = size;

            // The painted band lies along the wall's inner face.
            var strip = new SceneObject(name + "-Band");
            strip.SetParent(border, false);
            var inward = centre.LengthSquared() > 0 ? Vector2.Normalize(centre) : Vector2.Zero;
            var at = inward * (BorderInner + BorderBandWidth * 0.5f);
            strip.Transform.LocalPosition = new Vector3(at, 0.5f);
            strip.Transform.LocalRotation = Rotations.FromZ(angle);
            strip.Transform.LocalScale = new Vector3(length, BorderBandWidth, 1f);
            var picture = strip.AddComponent<SpriteRenderer>();
            picture.Sprite = band;
            picture.SharedMaterial = bandMaterial;
            picture.SortingOrder = SnakeParts.BorderOrder;
        }
        return floor;
    }

    // ---- camera ---------------------------------------------------------------------------------------

    private static Camera BuildCamera()
    {
        // The shake moves the rig; the camera's follow writes its own local position under it.
        var rig = new SceneObject("CameraRig");
        rig.AddComponent<CameraShaker>();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.SetParent(rig, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = BaseFov;
        camera.Background = Background;
        cameraObject.AddComponent<CameraController>();
        return camera;
    }

    // ---- player ---------------------------------------------------------------------------------------

    private static PlayerController BuildPlayer()
    {
        var target = new SceneObject("JoystickPosition") { Tag = "JoystickPositionController" };
        target.AddComponent<JoystickPositionController>();

        var segment = SnakeParts.SegmentTemplate("PlayerBodyPart", "PlayerBody");
        var head = new SceneObject("Player");
        var player = head.AddComponent<PlayerController>();
        SnakeParts.BuildHead(player, "PlayerHead", segment);

        var magnet = new SceneObject("MagnetCircle") { Layer = SnakeParts.MagnetLayer };
        magnet.SetParent(head, false);
        magnet.AddComponent<CircleCollider>().Radius = SnakeParts.MagnetRadius;
        magnet.AddComponent<MagnetCollisionController>().rootParent = head;
        var ring = new SceneObject("MagnetRing");
        ring.SetParent(magnet, false);
        ring.Transform.LocalScale = new Vector3(SnakeParts.MagnetRadius * 2f, SnakeParts.MagnetRadius * 2f, 1f);
        var ringPicture = ring.AddComponent<SpriteRenderer>();
        ringPicture.Sprite = ArenaArt.Get("Magnet");
        ringPicture.SortingOrder = SnakeParts.FoodOrder - 1;
        player.magnetCircle = magnet;
        return player;
    }

    // ---- food -----------------------------------------------------------------------------------------

    /// <summary>The food template: normal food (tag "Food"), since a copy is set up from its own tag first.</summary>
    public static ObjectTemplate FoodTemplate() => new("FoodTemplate", root =>
    {
        root.Tag = "Food";
        root.Layer = SnakeParts.FoodLayer;
        var collider = root.AddComponent<CircleCollider>();
        collider.Radius = SnakeParts.FoodRadius;
        var shape = new SceneObject("Shape");
        shape.SetParent(root, false);
        var picture = shape.AddComponent<SpriteRenderer>();
        picture.SortingOrder = SnakeParts.FoodOrder;
        var trail = new SceneObject("Trail");
        trail.SetParent(root, false);
        // A short streak behind food flying into a head.
        var streak = trail.AddComponent<TrailRenderer>();
        streak.Sprite = ArenaArt.Get("Dot");
        streak.Time = 0.12f;
        streak.StartWidth = 0.35f;
        streak.EndWidth = 0f;
        streak.StartColor = Color.White.WithAlpha(0.7f);
        streak.EndColor = Color.White.WithAlpha(0f);
        streak.SortingOrder = SnakeParts.FoodOrder;
        var food = root.AddComponent<FoodController>();
        food.availableFoodSkins = ArenaArt.FoodSkins();
        food.shape = shape;
        food.trail = trail;
        food.myCollider = collider;
    });

    private static void BuildFood()
    {
        var parent = new SceneObject("Foods");
        var spawner = new SceneObject("FoodSpawner").AddComponent<FoodSpawner>();
        spawner.availableFoods = new[] { FoodTemplate() };
        spawner.foodsParent = parent;
    }

    // ---- feedback -------------------------------------------------------------------------------------

    internal static SfxPlayer BuildSfx()
    {
        var o = new SceneObject("SfxPlayer");
        var sfx = o.AddComponent<SfxPlayer>();
        sfx.availableSfx = SoundSynth.SfxByID.Select(n => Engine.Resources.Load<AudioClip>(n)).ToArray();
        sfx.oneshotAso = o.AddComponent<AudioSource>();
        var looped = new SceneObject("LoopedSfx");
        looped.SetParent(o, false);
        sfx.loopedAso = looped.AddComponent<AudioSource>();
        return sfx;
    }

    private static ZRParticleManager BuildParticles()
    {
        var manager = new SceneObject("ParticleManager").AddComponent<ZRParticleManager>();
        manager.availableParticles = ArenaEffects.Templates();
        return manager;
    }

    // ---- bots, leaderboard, nicknames, boosters -------------------------------------------------------

    /// <summary>The rivals and the ranking: the spawner, leaderboard, name labels and boosters.</summary>
    private static void BuildRivalsAndBoard(SceneObject hud)
    {
        CrowdParts.BuildSpawner();
        CrowdParts.BuildLeaderboard(hud);
        CrowdParts.BuildCrown();
        CrowdParts.BuildNicknames();
        CrowdParts.BuildBoosters(hud);
    }

    // ---- HUD and intro --------------------------------------------------------------------------------

    private sealed record Hud(SceneObject Canvas, SceneObject ScoreGroup, SceneObject EliminationGroup, Text Score, Text Timer,
        Text Remaining, Text Kills, SceneObject Controls, SceneObject GameoverPanel);

    private static Hud BuildHud()
    {
        var canvas = ArenaHud.Canvas("MainCanvas", 5);
        var score = ArenaHud.Group(canvas, "ScoreGroup", new Vector2(0f, 1f), new Vector2(110f, -34f));
        var scoreValue = ArenaHud.TitledValue(score, "COMMON_SCORE", "0");
        var elimination = ArenaHud.Group(canvas, "EliminationGroup", new Vector2(0f, 1f), new Vector2(110f, -34f));
        var remaining = ArenaHud.TitledValue(elimination, "HUD_REMAINING", "80");
        var kills = ArenaHud.Group(canvas, "KillGroup", new Vector2(0f, 1f), new Vector2(110f, -96f));
        var killValue = ArenaHud.TitledValue(kills, "HUD_KILLS", "0");
        var clock = ArenaHud.Group(canvas, "TimerGroup", new Vector2(0.5f, 1f), new Vector2(0f, -34f));
        var timer = ArenaHud.TitledValue(clock, "HUD_TIME", "");
        var controls = ArenaHud.Controls(canvas);
        var panel = ArenaHud.GameoverPanel(canvas);
        return new Hud(canvas, score, elimination, scoreValue, timer, remaining, killValue, controls, panel);
    }

    private static IntroLoadingController BuildIntroCover()
    {
        var cover = ArenaHud.IntroCover();
        var controller = new SceneObject("IntroLoading").AddComponent<IntroLoadingController>();
        controller.loadingPanel = cover;
        return controller;
    }
}

using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Platform.Native.Android;

namespace QuillmereZP;

/// <summary>
/// The player's snake: every frame its segments follow, then late in the frame it boosts, turns towards the
/// steering target object that <see cref="JoystickPositionController"/> keeps ahead of the head, and moves.
/// Its head's trigger contacts decide eating, booster pick-ups, kills and death.
/// </summary>
public class PlayerController : Snake
{
    /// <summary>Length of the device's plain vibration at the player's death, in milliseconds.</summary>
    public const long DeathVibrationMs = 400;

    public SceneObject? joystickHelper;
    public bool canPlaySpeedBoostSfx = true;

    protected override void OnCreated()
    {
        totalBodyParts = 0;
        currentFoodToBodypartCounter = 0;
        bodyParts = new List<BodypartController>();
        lastBodypart = null;
        canPlaySpeedBoostSfx = true;
        joystickHelper = SceneObject.FindWithTag("JoystickPositionController");
        targetPosition = myDirection = Vector3.Zero;
        headGlow?.SetActive(false);
        magnetCircle?.SetActive(false);
        skinID = LocalData<GameData>.Instance.selectSkin;
    }

    protected override void OnFirstFrame()
    {
        CreateSnake(Object, false);
        nickname = LocalizitionManager.GetContext("COMMON_ME");
        GameController.SetMainPlayer(Object);
        NicknameGenerator.instance?.CreateStickyNickname(Object);
    }

    protected override void OnFrame()
    {
        if (GameState.isPause || !GameController.isGameStarted) return;
        FollowSegments();
        // A development aid: holding Return counts as eating one food every frame.
        if (App.DevelopmentKeys && Input.GetKey(KeyCode.Return)) CountFood(GameController.foodIntoBodypart, GameController.normalFoodScore);
    }

    protected override void OnLateFrame()
    {
        if (GameState.isPause) return;
        // A finished match (whose end routine has already cleared the started flag) only silences the boost.
        if (GameController.isGameFinished)
        {
            SfxPlayer.instance?.StopLoopedSfx(7);
            return;
        }
        if (!GameController.isGameStarted) return;
        HandleBoostState(GameController.controlType);
        Steer();
    }

    /// <summary>Boosts while a boost input is held and the snake has more than the minimum of segments.</summary>
    public void HandleBoostState(int _ctrlType)
    {
        bool input = Input.GetKey(KeyCode.Space) || NavigatorManager.HasPressedAnyButton() || GameController.speedBoostButtonIsPressed;
        // The unselected pointer steering also boosts with the primary button.
        if (_ctrlType == 1 && Input.GetPointerButton()) input = true;
        var skins = SkinManager.instance!;
        if (input && totalBodyParts > minimumBodyparts)
        {
            moveSpeedBoost = GameController.moveSpeedBoostMax;
            rotationSpeedBoostPenalty = GameController.rotationSpeedBoostPenalty;
            bodypartsFollowDelay = skins.GetBodyFollowDelayBoost(skinID);
            ReduceBodyparts();
            SfxPlayer.instance?.PlaySfxLooped(7);
            headGlow?.SetActive(true);
            if (canPlaySpeedBoostSfx)
            {
                canPlaySpeedBoostSfx = false;
                SfxPlayer.instance?.PlaySfx(8, 0.15f);
            }
        }
        else
        {
            moveSpeedBoost = 1f;
            rotationSpeedBoostPenalty = 1f;
            bodypartsFollowDelay = skins.GetBodyFollowDelayNormal(skinID);
            headGlow?.SetActive(false);
            SfxPlayer.instance?.StopLoopedSfx(7);
            canPlaySpeedBoostSfx = true;
        }
    }

    /// <summary>Turns by a share of the shortest angle towards the steering target and moves along the heading.</summary>
    private void Steer()
    {
        var head = Transform.Position;
        if (GameController.controlType == 1)
        {
            var camera = Camera.Main;
            if (camera != null) targetPosition = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f));
        }
        else if (joystickHelper != null)
        {
            var t = joystickHelper.Transform.Position;
            targetPosition = new Vector3(t.X, t.Y, 0f);
        }
        var d = new Vector3(targetPosition.X - head.X, targetPosition.Y - head.Y, 0f);
        myDirection = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
        float theta = d.X == 0f && d.Y == 0f ? 0f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float dt = Time.DeltaTime;
        TurnTowards(theta, Math.Clamp(dt * rotationSpeed * rotationSpeedBoostPenalty, 0f, 1f));
        Transform.Position += Transform.Right * (BoostersController.GetExtraSpeed() * moveSpeed * moveSpeedBoost * dt);
    }

    protected override void OnContact(Collider other) => HandleContact(other);

    /// <summary>A contact of the magnet circle; forwards to the head's handling.</summary>
    public void OnMagnetTriggerEnter(Collider other) => HandleContact(other);

    /// <summary>What the head's contact with another trigger does, by the other's tag (each test in turn).</summary>
    public void HandleContact(Collider other)
    {
        if (isDead) return;
        string tag = other.Tag;
        var at = Transform.Position;
        var particles = ZRParticleManager.instance;
        var sfx = SfxPlayer.instance;
        var vibrate = VibrateManager.instance;
        if (tag == "Food")
        {
            Eat(other, GameController.foodIntoBodypart, GameController.normalFoodScore);
            sfx?.PlaySfx(0, 1f);
        }
        if (tag == "GhostFood")
        {
            Eat(other, GameController.ghostfoodIntoBodypart, GameController.ghostFoodScore);
            sfx?.PlaySfx(1, 1f);
        }
        if (tag == "IngameBooster")
        {
            var pickup = other.GetComponent<IngameBoosterController>();
            Log.Debug("Booster picked up: " + other.Object.Name);
            vibrate?.PlayVibrate(20, 20);
            particles?.CreateParticle(4, at, false, null, 0f, 0f, 0f, 1f);
            if (pickup != null) particles?.CreateParticle(pickup.vfxID, at, false, null, 0f, 0f, 0f, 1f);
            sfx?.PlaySfx(0, 1f);
            if (pickup != null)
            {
                BoostersController.instance?.ActivateBoosterIngame(pickup.boosterID);
                pickup.ApplyReposition();
            }
        }
        if (tag == "BotBody")
        {
            vibrate?.PlayVibrate(10, 20);
            other.GetComponent<BodypartController>()?.snake?.ConvertKillPrizeToBodyparts(bodyParts.Count);
            particles?.CreateParticle(2, at, false, null, 0f, 0f, 0f, 1f);
            Die(0);
        }
        if (tag == "BotHead")
        {
            vibrate?.PlayVibrate(10, 20);
            other.GetComponent<BotController>()?.Die();
        }
        if (tag == "PlayerHead" && !ReferenceEquals(other.Object, Object))
        {
            vibrate?.PlayVibrate(10, 20);
        }
        if (tag == "Border")
        {
            particles?.CreateParticle(2, at, false, null, 0f, 0f, 0f, 1f);
            Die(0);
        }
    }

    private void Eat(Collider food, int itemsPerGrowth, int score)
    {
        VibrateManager.instance?.PlayPreVibrate(AndroidNativeBridge.PrebakedEffect.CLICK);
        var particles = ZRParticleManager.instance;
        particles?.CreateParticle(3, Transform.Position, true, Object, 0f, 0f, 0f, 1f);
        if (CountFood(itemsPerGrowth, score))
        {
            particles?.CreateParticle(0, Transform.Position, false, null, 0f, 0f, 0f, 1f);
            particles?.CreateParticle(5, Transform.Position, false, null, 0f, 0f, 0f, 1f);
        }
        food.GetComponent<FoodController>()?.Absorb(Object);
    }

    /// <summary>Counts one eaten item of either kind; every <paramref name="itemsPerGrowth"/>-th grows the snake. True when it grew.</summary>
    private bool CountFood(int itemsPerGrowth, int score)
    {
        currentFoodToBodypartCounter++;
        if (currentFoodToBodypartCounter % itemsPerGrowth != 0) return false;
        AddBodypart(score * BoostersController.GetScoreMultiplier());
        UpdateSize(totalBodyParts);
        return true;
    }

    /// <summary>
    /// Benchmarks only: while set, the player's death does nothing, so a measured match keeps its crowd and its
    /// load for as long as it runs. Nothing in the game sets it.
    /// </summary>
    public static bool deathIgnoredForBenchmarks;

    /// <summary>The player's death: the device vibrates once (on purpose without the vibration switch), then the snake dies.</summary>
    public void Die(int reason)
    {
        _ = reason;
        if (isDead || deathIgnoredForBenchmarks) return;
        VibrateManager.instance?.Cancel();
        AndroidNativeBridge.AndroidVibrate(DeathVibrationMs);
        base.Die();
    }

    /// <summary>Puts the pictures and sizes of a skin on the head and every segment.</summary>
    public void UpdateSkin(int skinID)
    {
        var skins = SkinManager.instance!;
        if (headShape != null)
        {
            headShape.Sprite = skins.GetHeadSkin(skinID);
            float h = skins.GetHeadSize(skinID);
            headShape.Transform.LocalScale = new Vector3(h, h, h);
        }
        float b = skins.GetBodySkinSize(skinID);
        foreach (var part in bodyParts)
        {
            if (part.bodyShape == null) continue;
            part.bodyShape.Sprite = skins.GetBodySkin(skinID);
            part.bodyShape.Transform.LocalScale = new Vector3(b, b, b);
        }
    }
}

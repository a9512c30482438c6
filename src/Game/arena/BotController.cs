using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;

namespace QuillmereZP;

/// <summary>
/// A computer snake. It steers towards a target (a random point of the field, or the closest food when no
/// other snake is near), boosts at random intervals, turns away from what its forward sensor sees and dies by
/// its head's contacts. Its waits (retarget cooldowns, which pile up because every reached target forces a
/// search with a cooldown of its own, and boost ends, which may overlap) are kept as due times of game time.
/// </summary>
[ExecutionOrder(200)]
public class BotController : Snake
{
    public const float ThreatRadius = 5f;
    public const float ReachedDistance = 2f;

    public bool botCanSearchForNewTarget = true;
    public Vector3 botTargetPoint = Vector3.Zero;
    public bool botCanUseSpeedBoost;
    public float botDistanceToTarget = float.PositiveInfinity;
    public ObjectTemplate? botTargetPrefab;
    public SceneObject? myTargetInScene;
    public bool isCrazy;

    [NotCopied] private readonly DueTimes searchCooldownEnds = new();
    [NotCopied] private readonly DueTimes boostEnds = new(8);
    [NotCopied] private double boostCooldownEndsAt = double.PositiveInfinity;
    [NotCopied] private double crazyTime;

    // One buffer for all bots' overlap queries: the queries run one after another on the main thread.
    private static readonly Collider[] Found = new Collider[256];

    [NotCopied] private int snakeMask;
    // A bot is killed by the player once, however many contacts report it.
    [NotCopied] private bool killCounted;
    [NotCopied] private int foodMask;

    protected override void OnDestroyed()
    {
        searchCooldownEnds.Release();
        boostEnds.Release();
    }

    protected override void OnCreated()
    {
        snakeMask = Layers.MaskOf("Snake");
        foodMask = Layers.MaskOf("Food");
        totalBodyParts = 0;
        bodyParts = new List<BodypartController>();
        lastBodypart = null;
        targetPosition = Vector3.Zero;
        myDirection = Vector3.Zero;
        headGlow?.SetActive(false);
        StartBoostCooldown();
    }

    protected override void OnFirstFrame()
    {
        skinID = GetRandomSkinID();
        CreateSnake(Object, true);
        if (botTargetPrefab != null)
        {
            myTargetInScene = botTargetPrefab.Instantiate(Transform.Position, Quaternion.Identity);
            myTargetInScene.Name = Object.Name + "-Target";
        }
        if (NicknameGenerator.instance != null)
        {
            nickname = NicknameGenerator.instance.GenerateNickname();
            NicknameGenerator.instance.CreateStickyNickname(Object);
        }
        BotResetSpeedBoost();
    }

    protected override void OnFrame()
    {
        if (App.DevelopmentKeys && Input.GetKeyDown(KeyCode.Alpha1)) GoCrazy();
        if (GameState.isPause || !GameController.isGameStarted) return;
        FollowSegments();
    }

    protected override void OnLateFrame()
    {
        RunDueWaits();
        if (GameState.isPause || !GameController.isGameStarted) return;
        if (isCrazy) RunCrazyStep();
        BotSearchForNewTarget(false);
        BotTryBoost();
        MoveBot();
    }

    /// <summary>The waits that have come due by now, in the order a routine scheduler would resume them.</summary>
    private void RunDueWaits()
    {
        double now = Time.GameTime;
        while (searchCooldownEnds.TakeDue(now)) botCanSearchForNewTarget = true;
        if (boostCooldownEndsAt <= now)
        {
            boostCooldownEndsAt = double.PositiveInfinity;
            botCanUseSpeedBoost = true;
        }
        while (boostEnds.TakeDue(now)) BotResetSpeedBoost();
    }

    private void StartBoostCooldown() => boostCooldownEndsAt = Time.GameTime + BotGetNewSpeedBoostInterval();

    // --- targets -------------------------------------------------------------------------------------------

    public void BotSearchForNewTarget(bool force)
    {
        if (isCrazy || (!botCanSearchForNewTarget && !force)) return;
        botCanSearchForNewTarget = false;
        searchCooldownEnds.Add(Time.GameTime + BotGetNewCooldown());
        botTargetPoint = GetNewTargetForBot();
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("Overridden New Target: " + FormatVector(botTargetPoint));
        if (SceneObject.Alive(myTargetInScene)) myTargetInScene!.Transform.Position = botTargetPoint;
    }

    public float BotGetNewCooldown()
    {
        float r1 = GameRandom.Value;
        float r2 = GameRandom.Value;
        float cooldown = GameRandom.Range(r1 > 0.8f ? 2f : 10f, r2 > 0.8f ? 20f : 30f);
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("New Bot Cooldown: " + cooldown.ToString(CultureInfo.InvariantCulture));
        return cooldown;
    }

    public float BotGetNewSpeedBoostInterval() => GameRandom.Range(2f, 8f);

    public float BotGetNewSpeedBoostDuration() => GameRandom.Range(1f, 4f);

    /// <summary>The closest food within 5 units when no other snake is that near; otherwise a random field point.</summary>
    public Vector3 GetNewTargetForBot()
    {
        var random = new Vector3(
            GameRandom.Range(GameController.minimumFieldX, GameController.maximumFieldX),
            GameRandom.Range(GameController.minimumFieldY, GameController.maximumFieldY),
            0f);

        var head = Transform.Position;
        int count = Physics.OverlapCircle(head, ThreatRadius, Found, snakeMask);
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug("snakeParts.Lenght: " + count.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < count; i++) Log.Debug("OverlapSphere.Hit: " + Found[i].Object.Name);
        }

        bool threat = false;
        for (int i = 0; i < count && !threat; i++) threat = IsThreat(Found[i]);
        if (threat) return random;

        int foods = Physics.OverlapCircle(head, ThreatRadius, Found, foodMask);
        return foods > 0 ? GetClosestObject(Found, foods) : random;
    }

    /// <summary>Another snake's head, the player's head, or another snake's body segment.</summary>
    private bool IsThreat(Collider c)
    {
        var o = c.Object;
        switch (o.Tag)
        {
            case "BotHead": return o != Object;
            case "PlayerHead": return true;
            case "BotBody": return OwnerOf(o) != Object;
            default: return false;
        }
    }

    private static SceneObject? OwnerOf(SceneObject segment) => segment.GetComponent<BodypartController>()?.owner;

    /// <summary>The position of the collider nearest to the head; of equal distances the first wins.</summary>
    public Vector3 GetClosestObject(Collider[] colliders, int count)
    {
        var head = Transform.Position;
        Vector3 best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var p = colliders[i].Transform.Position;
            float d = Vector3.DistanceSquared(p, head);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    public Vector3 GetDirectionToMouse() => targetPosition - Transform.Position;

    public Vector3 GetNewManeuverPosition(Vector3 obstaclePos)
    {
        var p = Transform.Position;
        var point = p + (p - obstaclePos) * 2.5f;
        if (SceneObject.Alive(myTargetInScene)) myTargetInScene!.Transform.Position = point;
        return point;
    }

    /// <summary>Ends the boost at once and aims straight away from the obstacle.</summary>
    public void QuickManeuver(Vector3 hitPoint)
    {
        BotResetSpeedBoost();
        botTargetPoint = GetNewManeuverPosition(hitPoint);
    }

    // --- moving --------------------------------------------------------------------------------------------

    public void MoveBot()
    {
        if (botTargetPoint.LengthSquared() < 1e-10f) return;
        targetPosition = botTargetPoint;
        var head = Transform.Position;
        myDirection = targetPosition - head;
        float length = myDirection.Length();
        myDirection = length > 1e-5f ? myDirection / length : Vector3.Zero;

        float wanted = MathF.Atan2(myDirection.Y, myDirection.X) * (180f / MathF.PI);
        TurnTowards(wanted, Math.Clamp(Time.DeltaTime * rotationSpeed * rotationSpeedBoostPenalty, 0f, 1f));

        Transform.Position = head + Transform.Right * (moveSpeed * moveSpeedBoost * Time.DeltaTime);
        botDistanceToTarget = Vector3.Distance(Transform.Position, botTargetPoint);
        if (botDistanceToTarget < ReachedDistance) BotSearchForNewTarget(true);
    }

    // --- boost ---------------------------------------------------------------------------------------------

    private void BotTryBoost()
    {
        if (isCrazy || !botCanUseSpeedBoost) return;
        botCanUseSpeedBoost = false;
        StartBoostCooldown();
        StartBoost();
    }

    /// <summary>A boost: faster, turning less, the boost follow delay, one count of shrinking, and its own end later.</summary>
    private void StartBoost()
    {
        moveSpeedBoost = GameController.moveSpeedBoostMax;
        rotationSpeedBoostPenalty = GameController.rotationSpeedBoostPenalty;
        if (SkinManager.instance != null) bodypartsFollowDelay = SkinManager.instance.GetBodyFollowDelayBoost(skinID);
        headGlow?.SetActive(true);
        ReduceBodyparts();
        boostEnds.Add(Time.GameTime + BotGetNewSpeedBoostDuration());
    }

    public void BotResetSpeedBoost()
    {
        moveSpeedBoost = 1f;
        rotationSpeedBoostPenalty = 1f;
        if (SkinManager.instance != null) bodypartsFollowDelay = SkinManager.instance.GetBodyFollowDelayNormal(skinID);
        headGlow?.SetActive(false);
    }

    // --- hunt mode (development) -------------------------------------------------------------------------

    /// <summary>Chases the player for 15 s; a development aid on the digit key 1.</summary>
    public void GoCrazy()
    {
        if (isCrazy) return;
        isCrazy = true;
        crazyTime = 0;
    }

    private void RunCrazyStep()
    {
        if (!SceneObject.Alive(GameController.mainPlayerObject) || crazyTime >= 15)
        {
            isCrazy = false;
            return;
        }
        crazyTime += Time.DeltaTime;
        botTargetPoint = GameController.mainPlayerObject!.Transform.Position;
        StartBoost();
    }

    // --- contacts and death --------------------------------------------------------------------------------

    protected override void OnContact(Collider other)
    {
        var o = other.Object;
        // A head-on with the player reaches this bot from both heads in one step, and the player's side, the
        // older collider, is heard first and has already killed it: the kill still counts, once.
        if (isDead && !(o.Tag == "PlayerHead" && !killCounted)) return;
        switch (o.Tag)
        {
            case "Food":
                Eat(other, GameController.foodIntoBodypart, GameController.normalFoodScore);
                break;
            case "GhostFood":
                Eat(other, GameController.ghostfoodIntoBodypart, GameController.ghostFoodScore);
                break;
            case "PlayerBody":
                ZRParticleManager.instance?.CreateParticle(6, o.Transform.Position, false, null, 0, 0, 0, 1);
                PayPrize(OwnerOf(o));
                CountKill();
                Die();
                break;
            case "PlayerHead":
                ZRParticleManager.instance?.CreateParticle(6, o.Transform.Position, false, null, 0, 0, 0, 1);
                CountKill();
                Die();
                break;
            case "BotBody":
                var owner = OwnerOf(o);
                if (owner == Object) break;
                PayPrize(owner);
                Die();
                break;
            case "BotHead":
                if (o != Object) Die();
                break;
            case "Border":
                Die();
                break;
        }
    }

    private void Eat(Collider food, int foodsPerGrowth, int score)
    {
        currentFoodToBodypartCounter += 1;
        if (currentFoodToBodypartCounter % foodsPerGrowth == 0)
        {
            AddBodypart(score);
            UpdateSize(totalBodyParts);
        }
        food.Object.GetComponent<FoodController>()?.Absorb(Object);
    }

    private void PayPrize(SceneObject? owner)
    {
        if (!SceneObject.Alive(owner)) return;
        owner!.GetComponent<Snake>()?.ConvertKillPrizeToBodyparts(bodyParts.Count);
    }

    private void CountKill()
    {
        if (killCounted) return;
        killCounted = true;
        Prefs.SetInt("TotalKills", Prefs.GetInt("TotalKills") + 1);
        GameController.instance?.UpdateKillScore();
    }

    /// <summary>
    /// The bot's death, once: a head-on with the player reaches it from both heads in one step, and a second
    /// death would spawn a second replacement and a second set of ghost food.
    /// </summary>
    public new void Die()
    {
        if (isDead) return;
        if (SceneObject.Alive(myTargetInScene)) SceneObject.Destroy(myTargetInScene);
        base.Die();
    }

    private static string FormatVector(Vector3 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ", " +
        v.Z.ToString("F2", CultureInfo.InvariantCulture) + ")";
}

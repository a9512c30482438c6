using System.Numerics;
using Engine;
using Engine.Drawing;

namespace QuillmereZP;

public delegate void UpdateLeaderboard();

/// <summary>
/// What every arena snake shares, the player's and the bots': the head with its picture, the chain of body
/// segments, growth counted twice (the score in growth units, <see cref="virtualBodyParts"/>, and the real
/// segments, <see cref="totalBodyParts"/>), size and speed from the segment count, shrinking while boosting,
/// the kill prize and death with ghost food. It sits on the head object, which is the object that moves.
/// </summary>
public class Snake : Component
{
    public float moveSpeed = GameController.moveSpeedMax;
    public float moveSpeedBoost = 1f;
    public float rotationSpeed = 3f;
    public float rotationSpeedBoostPenalty = 1f;
    public float bodypartsFollowDelay;
    public float sizeBasedSpeedPenalty = 0.0015f;
    public int currentFoodToBodypartCounter;
    public int bodyReduceCounter;
    public int framesNeededForBodyReduce = 100;
    public int minimumBodyparts = 3;
    public Vector3 targetPosition;
    public Vector3 myDirection;
    public SpriteRenderer? headShape;
    public SceneObject? headPart;
    public ObjectTemplate? bodyPart;
    [NotCopied] public SceneObject? bodyPartsHolder;
    public SceneObject? headGlow;
    public SceneObject? magnetCircle;
    public int totalBodyParts;
    [NotCopied] public List<BodypartController> bodyParts = new();
    [NotCopied] public SceneObject? lastBodypart;
    public Vector3 initialHeadScale;
    public Vector3 initialBodyScale;
    public float scaleUpStepsRatio = 0.01f;
    public string? nickname;
    public int skinID;
    /// <summary>Raised when a snake is made and when one dies; nothing listens in this game.</summary>
    public static event UpdateLeaderboard? OnUpdateLeaderboard;
    public int virtualBodyParts;
    /// <summary>Never used.</summary>
    public int realBodyParts;

    /// <summary>Set by the first <see cref="Die"/>: a snake dies once, however many contacts ask in one step.</summary>
    public bool isDead { get; private set; }

    static Snake() => EngineStatics.Register(() => OnUpdateLeaderboard = null);

    private static readonly Quaternion SegmentStartTurn = Rotations.FromEuler(new Vector3(90f, 0f, 0f));

    /// <summary>Builds the snake at the start: holder, head picture and the starting growth.</summary>
    public void CreateSnake(SceneObject actor, bool isBot)
    {
        initialHeadScale = headPart!.Transform.LocalScale;
        initialBodyScale = initialHeadScale;
        bodyPartsHolder = new SceneObject(actor.Name + "-BodyPartsHolder");
        var skins = SkinManager.instance!;
        if (headShape != null)
        {
            headShape.Sprite = skins.GetHeadSkin(skinID);
            float size = skins.GetHeadSize(skinID);
            headShape.Transform.LocalScale = new Vector3(size, size, size);
        }
        int amount = GameController.GetInitialBodyparts();
        if (isBot) amount += GameController.GetRandomInitialBodyparts();
        AddBodypart(amount);
        OnUpdateLeaderboard?.Invoke();
    }

    public void AddBodypart(int amount) => AddBodypartCo(amount);

    /// <summary>Adds growth units; each is a segment, except in the endless mode, which spaces segments out.</summary>
    public void AddBodypartCo(int amount)
    {
        bool endless = LocalData<GameData>.Instance.selectMode == 1;
        for (int i = 0; i < amount; i++)
        {
            virtualBodyParts++;
            if (!endless || virtualBodyParts < 5 || virtualBodyParts % CalculateRealBodyCount(virtualBodyParts) == 0) AddBodypartMain();
        }
    }

    /// <summary>The endless mode's spacing: a segment on every k-th unit, k growing with the logarithm of the score.</summary>
    public static int CalculateRealBodyCount(int virtualCount) =>
        (int)MathF.Floor(MathF.Log(0.015f * virtualCount + 1f) * 8.5f + 1.5f);

    /// <summary>Appends one real segment at the tail.</summary>
    public void AddBodypartMain()
    {
        if (!SceneObject.Alive(bodyPartsHolder) || bodyPart == null) return;
        var at = SceneObject.Alive(lastBodypart) ? lastBodypart!.Transform.Position : Transform.Position;
        var segment = bodyPart.Instantiate(at, SegmentStartTurn);
        var part = segment.GetComponent<BodypartController>()!;
        bodyParts.Add(part);
        part.partIndex = totalBodyParts;
        part.owner = Object;
        part.target = SceneObject.Alive(lastBodypart) ? lastBodypart!.Transform : headPart!.Transform;
        if (part.bodyShape != null)
        {
            var skins = SkinManager.instance!;
            part.bodyShape.Sprite = skins.GetBodySkin(skinID);
            float size = skins.GetBodySkinSize(skinID);
            part.bodyShape.Transform.LocalScale = new Vector3(size, size, size);
        }
        segment.Name = "Body-" + totalBodyParts.ToString(System.Globalization.CultureInfo.InvariantCulture);
        segment.SetParent(bodyPartsHolder, true);
        var local = segment.Transform.LocalPosition;
        segment.Transform.LocalPosition = new Vector3(local.X, local.Y, (totalBodyParts + 1) * 0.0001f);
        lastBodypart = segment;
        totalBodyParts++;
        UpdateSize(totalBodyParts);
    }

    /// <summary>Scale from the segment count (capped at the largest scaled size), speed from the uncapped count.</summary>
    public void UpdateSize(int totalParts)
    {
        if (totalParts > GameController.maxSnakeSizeForScale)
        {
            Log.Info("Maximum scale reached!");
            totalParts = GameController.maxSnakeSizeForScale;
        }
        float factor = 1f + scaleUpStepsRatio * totalParts;
        if (headPart != null) headPart.Transform.LocalScale = initialHeadScale * factor;
        var bodyScale = initialBodyScale * factor;
        for (int i = 0; i < bodyParts.Count; i++) bodyParts[i].Transform.LocalScale = bodyScale;
        moveSpeed = MathF.Max(GameController.moveSpeedMax - sizeBasedSpeedPenalty * totalBodyParts, 1f);
    }

    /// <summary>Drops the tail segment; the score stays. Nothing happens to a snake without segments.</summary>
    public void RemoveBodypart()
    {
        if (bodyParts.Count == 0) return;
        var removed = bodyParts[^1];
        bodyParts.RemoveAt(bodyParts.Count - 1);
        totalBodyParts--;
        // With no segment left the next one is made at the head and follows it.
        lastBodypart = bodyParts.Count > 0 ? bodyParts[^1].Object : null;
        SceneObject.Destroy(removed.Object);
    }

    /// <summary>One count of shrinking while boosting: every 100th count loses the tail segment.</summary>
    public void ReduceBodyparts()
    {
        bodyReduceCounter++;
        if (bodyReduceCounter % framesNeededForBodyReduce != 0) return;
        bodyReduceCounter = 0;
        RemoveBodypart();
        UpdateSize(totalBodyParts);
    }

    /// <summary>The killer's prize: a tenth of the victim's segments, at least one unit.</summary>
    public void ConvertKillPrizeToBodyparts(int killedSnakeSize)
    {
        int units = killedSnakeSize / 10;
        if (units == 0) units = 1;
        AddBodypart(units);
        UpdateSize(totalBodyParts);
    }

    /// <summary>Death: a new bot where the mode respawns, the player's end of the match, ghost food, shake and sound near the player, removal.</summary>
    public void Die()
    {
        if (isDead) return;
        isDead = true;
        if (GameController.canRespawnDeadBots) BotSpawner.instance?.SpawnBotFromDeadSnake(1);
        var collider = GetComponent<CircleCollider>();
        if (collider != null) collider.Enabled = false;
        if (Object.Tag == "PlayerHead")
        {
            IngameLeaderboardManager.instance?.GetPlayerRank();
            SfxPlayer.instance?.StopLoopedSfx(7);
            Prefs.SetInt("CollectedFood", Prefs.GetInt("CollectedFood") + currentFoodToBodypartCounter);
            Log.Info("Player is dead & game is over");
            GameController.instance?.Gameover(3f);
        }
        if (GameController.canTurnDeadSnakesIntoGhostfood && FoodSpawner.instance != null)
        {
            for (int i = 0; i < totalBodyParts && i < bodyParts.Count; i += 2) FoodSpawner.instance.SpawnGhostFood(bodyParts[i].Transform.Position);
        }
        var player = GameController.mainPlayerObject;
        if (SceneObject.Alive(player))
        {
            float d = Vector3.Distance(Transform.Position, player!.Transform.Position);
            if (d < GameController.maxDistanceToTriggerShake)
            {
                CameraShaker.instance?.PublicShake(1.2f, 0.25f);
                if (Time.TimeSinceSceneLoad > 2f) SfxPlayer.instance?.PlaySfx(4, 1f - d / GameController.maxDistanceToTriggerShake);
            }
        }
        OnUpdateLeaderboard?.Invoke();
        BotSpawner.instance?.DeleteBot(Object);
        SceneObject.Destroy(bodyPartsHolder);
        SceneObject.Destroy(Object);
    }

    public void EnableMagnetCircle(bool _state) => magnetCircle?.SetActive(_state);

    public static int GetRandomSkinID() => GameRandom.Range(0, SkinManager.totalAvailableSkins);

    public string GetNickname() => nickname ?? "";

    public int GetBodypartsCount() => virtualBodyParts;

    /// <summary>Every segment follows one frame (run by the snake's controller before it moves the head).</summary>
    protected void FollowSegments()
    {
        for (int i = 0; i < bodyParts.Count; i++) bodyParts[i].SmoothFollow();
    }

    /// <summary>Turns the head about z towards a heading by a share of the shortest angle, x and y turns 0.</summary>
    protected void TurnTowards(float wantedDegrees, float share)
    {
        float z = Transform.EulerAngles.Z;
        float delta = ((wantedDegrees - z) % 360f + 360f) % 360f;
        if (delta > 180f) delta -= 360f;
        Transform.Rotation = Rotations.FromZ(z + share * delta);
    }
}

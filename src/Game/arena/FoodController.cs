using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;

namespace QuillmereZP;

/// <summary>One row of the food looks set on the food template.</summary>
[Serializable]
public class FoodSkin
{
    public float normalSize = 1f;
    public float bigSize = 3f;
    public float minRandomSize = 0.3f;
    public float maxRandomSize = 0.8f;
    public bool canUseRandomizedColors;
    public Color[] availableColors = Array.Empty<Color>();
    public Engine.UI.Sprite[] availableIcons = Array.Empty<Engine.UI.Sprite>();
}

/// <summary>
/// One food item. It takes its look from the match's food skin; eaten, it flies into the eater's head,
/// vanishes and, as normal food where the mode allows it, comes back 2 s later somewhere else. Ghost food
/// (left by dead snakes) is larger, flies faster and lives at most 12 s.
/// </summary>
public class FoodController : Component
{
    public enum FoodTypes
    {
        NormalFood = 0,
        GhostFood = 1,
    }

    public static float normalFoodMoveSpeed = 2.5f;
    public static float normalFoodRadius = 1.5f;
    public static float ghostFoodMoveSpeed = 3.5f;
    public static float ghostFoodRadius = 1.25f;
    /// <summary>The match's food skin, copied from the saved choice whenever a food is enabled.</summary>
    public static int selectedFoodSkinID;

    public FoodTypes foodType;
    public List<FoodSkin> availableFoodSkins = new();
    public SceneObject? shape;
    public SceneObject? trail;
    public float currentMoveSpeed;
    public bool isMoving;
    public Vector3 startPosition;
    public CircleCollider? myCollider;
    public float bodyScaleRatio;

    // The hidden pause before a normal food returns, and the shared wait before it hides.
    private static readonly WaitForSeconds HideWait = new(0.25f);
    private static readonly WaitForSeconds ReturnWait = new(2f);

    protected override void OnCreated()
    {
        flyRun = new FlyRun(this);
        removeRun = new RemoveRun(this);
        flyHandle = ReserveRoutine();
        removeHandle = ReserveRoutine();
        startPosition = Transform.Position;
        trail?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        selectedFoodSkinID = LocalData<GameData>.Instance.selectFood;
        InitObjectBasedOnType();
    }

    /// <summary>
    /// Sets type, speed, trigger size and look from the tag. It runs when the food is enabled and again after
    /// the spawner has tagged it, and each run multiplies the trigger radius, so a spawned normal food's
    /// trigger is 2.25 times the template's and a ghost food's 1.875 times.
    /// </summary>
    public void InitObjectBasedOnType()
    {
        if (Object.Tag == "Food") foodType = FoodTypes.NormalFood;
        else if (Object.Tag == "GhostFood") foodType = FoodTypes.GhostFood;
        var skin = availableFoodSkins[selectedFoodSkinID];
        if (foodType == FoodTypes.NormalFood)
        {
            currentMoveSpeed = normalFoodMoveSpeed;
            if (myCollider != null) myCollider.Radius *= normalFoodRadius;
            bodyScaleRatio = skin.normalSize;
        }
        else
        {
            currentMoveSpeed = ghostFoodMoveSpeed;
            if (myCollider != null) myCollider.Radius *= ghostFoodRadius;
            bodyScaleRatio = skin.bigSize;
            SceneObject.Destroy(Object, 12f);
        }
        var renderer = shape?.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            if (skin.availableIcons.Length > 0) renderer.Sprite = skin.availableIcons[GameRandom.Range(0, skin.availableIcons.Length)];
            if (skin.canUseRandomizedColors && skin.availableColors.Length > 0) renderer.Color = skin.availableColors[GameRandom.Range(0, skin.availableColors.Length)];
        }
        float r = GameRandom.Range(skin.minRandomSize, skin.maxRandomSize);
        if (shape != null) shape.Transform.LocalScale = new Vector3(r * bodyScaleRatio, r * bodyScaleRatio, 1f);
    }

    // A food is eaten again and again in a match: its two routines, made with it, are kept with their handles
    // and run again once they have ended, so eating allocates nothing. A run still going gets fresh ones.
    [NotCopied] private FlyRun? flyRun;
    [NotCopied] private RemoveRun? removeRun;
    [NotCopied] private Routine? flyHandle, removeHandle;

    /// <summary>Eaten by the snake whose head is <paramref name="target"/>: it flies there and vanishes.</summary>
    public void Absorb(SceneObject target)
    {
        if (myCollider != null) myCollider.Enabled = false;
        trail?.SetActive(true);
        bool reuseFly = flyHandle == null || flyHandle.IsDone;
        var fly = reuseFly ? flyRun ??= new FlyRun(this) : new FlyRun(this);
        fly.Begin(target);
        flyHandle = StartRoutine(fly, reuseFly ? flyHandle : null);
        bool reuseRemove = removeHandle == null || removeHandle.IsDone;
        var remove = reuseRemove ? removeRun ??= new RemoveRun(this) : new RemoveRun(this);
        remove.Begin();
        removeHandle = StartRoutine(remove, reuseRemove ? removeHandle : null);
    }

    /// <summary>Flies from where it lay into the target's head, eased, until it arrives or the target is gone.</summary>
    private sealed class FlyRun(FoodController food) : IEnumerator
    {
        private SceneObject? target;
        private float t;
        private int state;

        public void Begin(SceneObject to)
        {
            target = to;
            t = 0f;
            state = 0;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (state == 0)
            {
                if (food.isMoving) return Stop();
                food.isMoving = true;
                state = 1;
            }
            if (t < 1f && SceneObject.Alive(target))
            {
                t += Time.DeltaTime * food.currentMoveSpeed * 3f;
                float c = Math.Clamp(t, 0f, 1f);
                float s = 3f * c * c - 2f * c * c * c;
                var to = target!.Transform.Position;
                var from = food.startPosition;
                food.Transform.Position = new Vector3(from.X + (to.X - from.X) * s, from.Y + (to.Y - from.Y) * s, 0f);
                return true;
            }
            return Stop();
        }

        private bool Stop()
        {
            target = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Hides after a moment; normal food where the mode allows it returns 2 s later elsewhere, else it is destroyed.</summary>
    private sealed class RemoveRun(FoodController food) : IEnumerator
    {
        private int state;

        public void Begin() => state = 0;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    Current = HideWait;
                    return true;
                case 1:
                    food.trail?.SetActive(false);
                    food.shape?.SetActive(false);
                    if (food.Object.Tag != "GhostFood" && GameController.canSpawnNewFoodFromPickedupFoods)
                    {
                        state = 2;
                        Current = ReturnWait;
                        return true;
                    }
                    state = 3;
                    Current = null;
                    SceneObject.Destroy(food.Object);
                    return false;
                case 2:
                    state = 3;
                    Current = null;
                    var p = GameController.GetRandomPositionInMap();
                    food.Transform.Position = p;
                    food.startPosition = p;
                    food.isMoving = false;
                    food.trail?.SetActive(true);
                    food.shape?.SetActive(true);
                    if (food.myCollider != null) food.myCollider.Enabled = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    protected override void OnDestroyed()
    {
        if (Object.Tag == "GhostFood") FoodSpawner.instance?.UpdateGhostFoodsInScene(-1);
    }
}

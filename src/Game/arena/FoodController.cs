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

    /// <summary>Eaten by the snake whose head is <paramref name="target"/>: it flies there and vanishes.</summary>
    public void Absorb(SceneObject target)
    {
        if (myCollider != null) myCollider.Enabled = false;
        trail?.SetActive(true);
        StartRoutine(Fly(target));
        StartRoutine(Remove());
    }

    private IEnumerator Fly(SceneObject target)
    {
        if (isMoving) yield break;
        isMoving = true;
        float t = 0f;
        while (t < 1f && SceneObject.Alive(target))
        {
            t += Time.DeltaTime * currentMoveSpeed * 3f;
            float c = Math.Clamp(t, 0f, 1f);
            float s = 3f * c * c - 2f * c * c * c;
            var to = target.Transform.Position;
            Transform.Position = new Vector3(startPosition.X + (to.X - startPosition.X) * s, startPosition.Y + (to.Y - startPosition.Y) * s, 0f);
            yield return null;
        }
    }

    private IEnumerator Remove()
    {
        yield return HideWait;
        trail?.SetActive(false);
        shape?.SetActive(false);
        if (Object.Tag != "GhostFood" && GameController.canSpawnNewFoodFromPickedupFoods)
        {
            yield return ReturnWait;
            var p = GameController.GetRandomPositionInMap();
            Transform.Position = p;
            startPosition = p;
            isMoving = false;
            trail?.SetActive(true);
            shape?.SetActive(true);
            if (myCollider != null) myCollider.Enabled = true;
        }
        else
        {
            SceneObject.Destroy(Object);
        }
    }

    protected override void OnDestroyed()
    {
        if (Object.Tag == "GhostFood") FoodSpawner.instance?.UpdateGhostFoodsInScene(-1);
    }
}

using System.Globalization;
using System.Numerics;
using Engine;

namespace QuillmereZP;

/// <summary>
/// Fills the field with normal food when the match starts and places ghost food where a snake died. All food
/// is copied from the first template and placed under <see cref="foodsParent"/>.
/// </summary>
public class FoodSpawner : Component
{
    public static FoodSpawner? instance;
    public static int defaultAmountOfFoods = 600;
    /// <summary>Foods spawned at the start; the match controller sets it from the mode.</summary>
    public static int maximumFoods;

    public int availableFoodsInScene;
    public int availableGhostFoodsInScene;
    public ObjectTemplate[] availableFoods = Array.Empty<ObjectTemplate>();
    public SceneObject? foodsParent;

    static FoodSpawner() => EngineStatics.Register(() => { instance = null; defaultAmountOfFoods = 600; maximumFoods = 0; });

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame() => SpawnInitialFoods();

    public void SpawnInitialFoods()
    {
        for (int i = 0; i < maximumFoods; i++)
        {
            Spawn(GameController.GetRandomPositionInMap(), "Food-" + availableFoodsInScene.ToString(CultureInfo.InvariantCulture), "Food");
            availableFoodsInScene++;
        }
    }

    public void SpawnGhostFood(Vector3 spawnPosition)
    {
        Spawn(spawnPosition, "GhostFood-" + availableGhostFoodsInScene.ToString(CultureInfo.InvariantCulture), "GhostFood");
        availableGhostFoodsInScene++;
    }

    private void Spawn(Vector3 at, string name, string tag)
    {
        var food = availableFoods[0].Instantiate(at, Quaternion.Identity);
        food.Name = name;
        food.Tag = tag;
        food.GetComponent<FoodController>()?.InitObjectBasedOnType();
        food.SetParent(foodsParent, true);
    }

    public void UpdateFoodsInScene(int amount) => availableFoodsInScene = Math.Max(0, availableFoodsInScene + amount);

    public void UpdateGhostFoodsInScene(int amount) => availableGhostFoodsInScene = Math.Max(0, availableGhostFoodsInScene + amount);

    public int GetFoodsInScene() => availableFoodsInScene;

    public int GetGhostFoodsInScene() => availableGhostFoodsInScene;
}

using System.Numerics;
using Engine;
using Engine.Hosting;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The whole app on the headless host, booted and then in a real arena match of one mode.</summary>
public sealed class ArenaHost : IDisposable
{
    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;

    /// <param name="bots">False stops the spawner before its first bot, for fixtures that place their own.</param>
    public ArenaHost(int mode, bool bots = true, MemoryPreferenceStore? store = null, Action<GameData>? record = null)
    {
        Game = new GameHost(store).Booted();
        LocalData<GameData>.Instance.selectMode = mode;
        record?.Invoke(LocalData<GameData>.Instance);
        SceneManager.LoadScene(GameScene.Name);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == GameScene.Name && GameController.isGameStarted, 50), "the match did not start");
        if (!bots) BotSpawner.instance!.StopAllRoutines();
    }

    public PlayerController Player => GameController.mainPlayerObject!.GetComponent<PlayerController>()!;

    public GameController Controller => GameController.instance!;

    public Vector3 Head => GameController.mainPlayerObject!.Transform.Position;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(double s) => Host.RunSeconds(s);

    public IReadOnlyList<T> Live<T>() where T : class => EngineRuntime.Current.Live<T>();

    public List<FoodController> Foods(string tag) => Live<FoodController>().Where(f => f.IsAlive && f.Object.Tag == tag).ToList();

    /// <summary>Moves every food into the far corner, away from the player's path along +x.</summary>
    public void ClearFood()
    {
        foreach (var f in Live<FoodController>().ToList()) Place(f, new Vector3(-88f, -88f, 0f));
    }

    public static void Place(FoodController food, Vector3 at)
    {
        food.Transform.Position = at;
        food.startPosition = at;
    }

    /// <summary>A normal food put at a point.</summary>
    public FoodController FoodAt(Vector3 at)
    {
        var food = Foods("Food").First(f => f.Transform.Position.X < -80f && f.myCollider!.Enabled);
        Place(food, at);
        return food;
    }

    /// <summary>A bot made from the scene's template at a point, standing still until given a target.</summary>
    public BotController BotAt(Vector3 at, Vector3? target = null)
    {
        var o = CrowdParts.BotTemplate(SnakeParts.SegmentTemplate("BotBody", "BotBody"), CrowdParts.TargetMarker()).Instantiate(at, Quaternion.Identity);
        var bot = o.GetComponent<BotController>()!;
        BotSpawner.instance!.AddBot(o);
        // No searches, no boosts and no sensor: the bot goes where the fixture sends it, or stands still.
        bot.botCanSearchForNewTarget = false;
        foreach (var sensor in o.GetComponentsInChildren<BotSensorController>()) sensor.Enabled = false;
        Step();
        bot.StopAllRoutines();
        bot.botCanUseSpeedBoost = false;
        bot.botCanSearchForNewTarget = false;
        bot.botTargetPoint = target ?? Vector3.Zero;
        return bot;
    }

    public void Dispose() => Game.Dispose();
}

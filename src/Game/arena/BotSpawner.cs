using Engine;

namespace QuillmereZP;

/// <summary>
/// Spawns the bots and keeps the list of living ones. Only the members the snake body and the match
/// controller call stand here; the rest of the class comes with the bots work.
/// </summary>
public class BotSpawner : Component
{
    public static BotSpawner? instance;

    /// <summary>The living bots.</summary>
    public List<SceneObject> availableBotsInGame = new();

    static BotSpawner() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>Spawns <paramref name="amount"/> new bots (one per death in the modes that respawn).</summary>
    public void SpawnBotFromDeadSnake(int amount) { _ = amount; }

    public void AddBot(SceneObject bot) => availableBotsInGame.Add(bot);

    /// <summary>Takes a dead snake off the living bots (the player is never on the list).</summary>
    public void DeleteBot(SceneObject bot) => availableBotsInGame.Remove(bot);

    public int GetAvailableBotsCount() => availableBotsInGame.Count;
}

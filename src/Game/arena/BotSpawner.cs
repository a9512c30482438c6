using System.Collections;
using System.Numerics;
using Engine;

namespace QuillmereZP;

/// <summary>
/// Creates the bots: at the start of the match and, in the modes that respawn, one for every death. Bots are
/// placed on an 8 × 8 grid of spawn locations whose checkers find them free or busy every 0.5 s; a busy draw
/// is retried 0.05 s later, without limit, so the number asked for is always reached.
/// </summary>
public class BotSpawner : Component
{
    public const int GridSide = 8;
    public const float GridStep = 22f;
    public const float SpawnInterval = 0.05f;

    public static BotSpawner? instance;

    /// <summary>Bots spawned since this spawner was created; their names count up from "Bot-1".</summary>
    public static int masterBotCounter;

    public ObjectTemplate? collisionChecker;
    public ObjectTemplate[] availableBotsPrefab = [];
    public List<Vector3> availableSpawnPoints = new();
    public List<SceneObject> availableSpawnLocations = new();
    public int edgeOffset = 15;
    public List<SceneObject> availableBotsInGame = new();
    public SceneObject? spawnLocationsParent;

    [NotCopied] private readonly WaitForSeconds spawnWait = new(SpawnInterval);

    static BotSpawner() => EngineStatics.Register(() => { instance = null; masterBotCounter = 0; });

    protected override void OnCreated()
    {
        instance = this;
        availableBotsInGame = new List<SceneObject>();
        masterBotCounter = 0;
        CreateSpawnpoints();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => StartSpawning(GameController.initialSnakeCount);

    /// <summary>Row by row from the field's minimum corner; location r, c holds index 8r + c.</summary>
    public void CreateSpawnpoints()
    {
        for (int r = 0; r < GridSide; r++)
        {
            for (int c = 0; c < GridSide; c++)
            {
                var point = new Vector3(GameController.minimumFieldX + GridStep * c + edgeOffset, GameController.minimumFieldY + GridStep * r + edgeOffset, 0f);
                availableSpawnPoints.Add(point);
                if (collisionChecker == null) continue;
                var location = collisionChecker.Instantiate(point, Quaternion.Identity);
                // Names repeat across the grid (2 × 3 and 3 × 2 give the same): the product is the name.
                location.Name = "SpawnLocation-" + ((r + 1) * (c + 1));
                if (spawnLocationsParent != null) location.SetParent(spawnLocationsParent, true);
                availableSpawnLocations.Add(location);
            }
        }
    }

    public void SpawnBotFromDeadSnake(int amount) => StartSpawning(amount);

    /// <summary>Spawns <paramref name="amount"/> bots, one every <see cref="SpawnInterval"/>; a busy draw starts a retry of one.</summary>
    public IEnumerator SpawnBotCo(int amount) => new SpawnRun(this).Begin(amount);

    // Every death starts a spawn and every busy draw a retry, in frames that otherwise make nothing: runs that
    // have ended wait here with their handles to be started again, so a retry allocates nothing.
    [NotCopied] private readonly Stack<SpawnRun> idleRuns = new();

    private void StartSpawning(int amount)
    {
        var run = idleRuns.Count > 0 ? idleRuns.Pop() : new SpawnRun(this);
        run.Handle = StartRoutine(run.Begin(amount), run.Handle);
    }

    private sealed class SpawnRun(BotSpawner spawner) : IEnumerator
    {
        public Routine? Handle;
        private int left;
        private bool waiting;

        public SpawnRun Begin(int amount)
        {
            left = amount;
            waiting = false;
            return this;
        }

        public object? Current => spawner.spawnWait;

        public bool MoveNext()
        {
            while (left > 0)
            {
                if (!waiting)
                {
                    waiting = true;
                    return true;
                }
                waiting = false;
                left--;
                spawner.TrySpawnOne();
            }
            // Only a run that ran out waits to be reused: one that was stopped is left to the collector.
            spawner.idleRuns.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void TrySpawnOne()
    {
        var point = GetFreeSpawnPoint();
        if (point.LengthSquared() < 1e-10f)
        {
            StartSpawning(1);
            return;
        }
        if (availableBotsPrefab.Length == 0) return;
        masterBotCounter += 1;
        var template = availableBotsPrefab[GameRandom.Range(0, availableBotsPrefab.Length)];
        var bot = template.Instantiate(point, Quaternion.Identity);
        bot.Name = "Bot-" + masterBotCounter;
        AddBot(bot);
    }

    /// <summary>A random location's point when its last check found it free, else the zero vector.</summary>
    public Vector3 GetFreeSpawnPoint()
    {
        if (availableSpawnPoints.Count == 0) return Vector3.Zero;
        int index = GameRandom.Range(0, availableSpawnPoints.Count);
        var checker = index < availableSpawnLocations.Count ? availableSpawnLocations[index].GetComponent<CollisionChecker>() : null;
        return checker == null || checker.isFree ? availableSpawnPoints[index] : Vector3.Zero;
    }

    public void AddBot(SceneObject bot) => availableBotsInGame.Add(bot);

    public void DeleteBot(SceneObject bot) => availableBotsInGame.Remove(bot);

    public int GetAvailableBotsCount() => availableBotsInGame.Count;
}

/// <summary>One spawn location: every 0.5 s it notes whether any snake lies within <see cref="searchRadius"/>.</summary>
public class CollisionChecker : Component
{
    public bool isFree = true;
    public float searchRadius = 8.5f;
    public int snakeMask;
    public Collider[] snakes = [];

    protected override void OnFirstFrame()
    {
        snakeMask = Layers.MaskOf("Snake");
        RunCollisionCheck();
        InvokeRepeating(nameof(RunCollisionCheck), 0.5f, 0.5f);
    }

    public void RunCollisionCheck() => isFree = !Physics.CheckCircle(Transform.Position, searchRadius, snakeMask);
}

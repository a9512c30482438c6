using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using VorlikUIFrame;

namespace QuillmereZP;

/// <summary>
/// The match controller of the arena scene: the game's tuning in static fields (every arena component reads
/// them), the per-mode overrides applied when the scene is created, the clock, the score and the bots-left
/// count on the HUD, the end of the match and the restart. A match is one load of the scene; the static fields
/// survive a reload, and creation sets again the ones a match needs.
/// </summary>
[ExecutionOrder(-50)]
public class GameController : Component
{
    public static GameController? instance;
    /// <summary>Mode of the running match: 0 two minutes, 1 endless, 2 big start, 3 less food, 4 elimination.</summary>
    public static int gameModeID;
    /// <summary>0: steer towards the steering target object. Always 0 after creation.</summary>
    public static int controlType;
    public static bool isRunningOnMobilePlatform;

    public SceneObject? mainCanvas;
    public SceneObject? gameoverPanel;
    public SceneObject? scoreGroup;
    public SceneObject? eliminationGroup;
    public Text? ingameScoreUI;
    public Text? ingameTimerUI;
    public Text? remainingEnemiesUI;
    public Text? tmpIngameScoreUI;
    public Text? tmpIngameTimerUI;
    public Text? tmpRemainingEnemiesUI;
    public SceneObject? joystickController;
    public Component? floorRenderer;

    public static bool isGameStarted;
    public static bool isGameFinished;
    public static float loadingDelay = 0.5f;

    public static float minimumFieldX = -93f;
    public static float minimumFieldY = -93f;
    public static float maximumFieldX = 93f;
    public static float maximumFieldY = 93f;

    public static float moveSpeedMax = 8f;
    public static float moveSpeedBoostMax = 2f;
    public static float rotationSpeedBoostPenalty = 0.6f;
    public static int defaultSnakeCount = 25;
    public static int initialSnakeCount;
    public static int foodIntoBodypart = 3;
    public static int ghostfoodIntoBodypart = 1;
    public static int defaultBodyParts = 5;
    public static int initialBodyParts;
    public static int minimumSnakeBodyparts;
    /// <summary>Never read: the delays come from the skins.</summary>
    public static float bodypartsFollowDelayNormal = 0.12f;
    /// <summary>Never read: the delays come from the skins.</summary>
    public static float bodypartsFollowDelayBoost = 0.08f;
    public static int maxSnakeSizeForScale = 500;
    public static int normalFoodScore = 1;
    public static int ghostFoodScore = 1;
    /// <summary>The player's score of the running or the last match (kept across the reload of a replay).</summary>
    public static int playerScore;
    public static float totalGameTime = 120f;
    public static float remainingGameTime;
    public static float timeSpentInGame;

    public int minutes;
    public int seconds;
    /// <summary>One flag per clock warning; the scene gives four.</summary>
    public bool[] timerWarningFlags = new bool[4];

    public static float maxDistanceToTriggerShake = 20f;
    public static SceneObject? mainPlayerObject;
    public static bool speedBoostButtonIsPressed;
    public static bool canTurnDeadSnakesIntoGhostfood = true;
    public static bool canSpawnNewFoodFromPickedupFoods = true;
    public static bool canRespawnDeadBots = true;
    public static int remainingEnemiesCount;

    public int killCount;
    public Text? textKillCount;

    // The end of a match runs once, however many deaths or clocks ask for it in one step.
    private bool gameoverDone;
    // Label texts are remade only when their value changes, so a running match allocates nothing per frame.
    private int shownScore = int.MinValue, shownEnemies = int.MinValue, shownClock = int.MinValue;

    private static readonly Action ResetStatics = () =>
    {
        instance = null;
        gameModeID = 0;
        controlType = 0;
        isRunningOnMobilePlatform = false;
        isGameStarted = isGameFinished = false;
        loadingDelay = 0.5f;
        minimumFieldX = minimumFieldY = -93f;
        maximumFieldX = maximumFieldY = 93f;
        moveSpeedMax = 8f;
        moveSpeedBoostMax = 2f;
        rotationSpeedBoostPenalty = 0.6f;
        defaultSnakeCount = 25;
        initialSnakeCount = 0;
        foodIntoBodypart = 3;
        ghostfoodIntoBodypart = 1;
        defaultBodyParts = 5;
        initialBodyParts = 0;
        minimumSnakeBodyparts = 0;
        maxSnakeSizeForScale = 500;
        normalFoodScore = ghostFoodScore = 1;
        playerScore = 0;
        totalGameTime = 120f;
        remainingGameTime = timeSpentInGame = 0f;
        maxDistanceToTriggerShake = 20f;
        mainPlayerObject = null;
        speedBoostButtonIsPressed = false;
        canTurnDeadSnakesIntoGhostfood = canSpawnNewFoodFromPickedupFoods = canRespawnDeadBots = true;
        remainingEnemiesCount = 0;
    };

    // A new engine run (a new app start) begins from the class's own values; scene reloads keep them.
    static GameController() => EngineStatics.Register(ResetStatics);

    protected override void OnCreated()
    {
        instance = this;
        gameoverPanel?.SetActive(false);
        joystickController?.SetActive(false);
        mainPlayerObject = null;
        minimumSnakeBodyparts = 0;
        speedBoostButtonIsPressed = false;
        Time.TimeScale = 1f;

        var record = LocalData<GameData>.Instance;
        initialBodyParts = defaultBodyParts;
        initialSnakeCount = record.selectMode == 0 ? 15 : defaultSnakeCount;
        FoodSpawner.maximumFoods = FoodSpawner.defaultAmountOfFoods;

        eliminationGroup?.SetActive(false);
        scoreGroup?.SetActive(true);
        isGameStarted = isGameFinished = false;

        Prefs.SetInt("GamesPlayed", Prefs.GetInt("GamesPlayed") + 1);

        isRunningOnMobilePlatform = PlatformDetector.IsMobilePlatform();
        controlType = 0;

        gameModeID = record.selectMode;
        OverrideGameSettings();
    }

    protected override void OnEnabled()
    {
        if (UIManager.Instance == null) return;
        for (int i = 0; i < 4; i++) UIManager.Instance.SetCircle(i, 0f);
    }

    /// <summary>Applies the mode table; an unknown mode id keeps what the last match left.</summary>
    public void OverrideGameSettings()
    {
        switch (gameModeID)
        {
            case 0:
                remainingGameTime = totalGameTime;
                SetSwitches(true, true, true);
                break;
            case 1:
                timeSpentInGame = 0f;
                SetSwitches(true, true, true);
                break;
            case 2:
                initialBodyParts = 100;
                remainingGameTime = totalGameTime;
                FoodSpawner.maximumFoods = 0;
                SetSwitches(false, false, true);
                break;
            case 3:
                remainingGameTime = totalGameTime;
                FoodSpawner.maximumFoods = 300;
                SetSwitches(false, false, true);
                break;
            case 4:
                timeSpentInGame = 0f;
                initialSnakeCount = 80;
                FoodSpawner.maximumFoods = 500;
                eliminationGroup?.SetActive(true);
                scoreGroup?.SetActive(false);
                remainingEnemiesCount = 80;
                SetSwitches(true, false, false);
                break;
        }
    }

    private static void SetSwitches(bool ghostFood, bool foodReturns, bool botsRespawn)
    {
        canTurnDeadSnakesIntoGhostfood = ghostFood;
        canSpawnNewFoodFromPickedupFoods = foodReturns;
        canRespawnDeadBots = botsRespawn;
    }

    protected override void OnFirstFrame()
    {
        killCount = 0;
        InvokeRepeating(nameof(UpdateMinimumBodyparts), 1f, 1f);
        isGameStarted = true;
        if (floorRenderer != null && SkinManager.instance != null) ArenaFloor.Apply(floorRenderer, SkinManager.instance.GetBackground());
    }

    /// <summary>A point of the field: x drawn first, then y; z 0.</summary>
    public static Vector3 GetRandomPositionInMap()
    {
        float x = GameRandom.Range(minimumFieldX, maximumFieldX);
        float y = GameRandom.Range(minimumFieldY, maximumFieldY);
        return new Vector3(x, y, 0f);
    }

    public static int GetInitialBodyparts() => initialBodyParts + minimumSnakeBodyparts;

    /// <summary>A bot's extra starting units: 30 to 79 with a 2 % chance, else 1 to 11.</summary>
    public static int GetRandomInitialBodyparts()
    {
        float v = GameRandom.Value;
        return v > 0.98f ? GameRandom.Range(30, 80) : GameRandom.Range(1, 12);
    }

    public static void SetMainPlayer(SceneObject go) => mainPlayerObject = go;

    public static SceneObject? GetMainPlayer() => mainPlayerObject;

    public static void EnableSpeedBoostViaUI() => speedBoostButtonIsPressed = true;

    public static void DisableSpeedBoostViaUI() => speedBoostButtonIsPressed = false;

    /// <summary>One more bot killed by the player.</summary>
    public void UpdateKillScore()
    {
        killCount++;
        textKillCount!.Value = killCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Newly made snakes start with a fifteenth of the leader's score on top.</summary>
    public void UpdateMinimumBodyparts()
    {
        var board = IngameLeaderboardManager.instance;
        if (board == null || board.leaderboardItemData.Count == 0) return;
        minimumSnakeBodyparts = Math.Max(0, board.leaderboardItemData[0].score / 15);
    }

    public void StartTheGame()
    {
        isGameStarted = true;
        joystickController?.SetActive(true);
    }

    protected override void OnFrame()
    {
        bool running = isGameStarted && !isGameFinished;
        if (running && SceneObject.Alive(mainPlayerObject) && mainPlayerObject!.GetComponent<Snake>() is { } player)
        {
            playerScore = player.virtualBodyParts;
        }
        if (running) ShowNumber(ref shownScore, playerScore, ingameScoreUI, tmpIngameScoreUI);

        if (gameModeID == 4 && running)
        {
            remainingEnemiesCount = BotSpawner.instance?.GetAvailableBotsCount() ?? 0;
            ShowNumber(ref shownEnemies, remainingEnemiesCount, remainingEnemiesUI, tmpRemainingEnemiesUI);
            if (remainingEnemiesCount < 1 && Time.TimeSinceSceneLoad > 5f) EndByClockOrLastBot();
        }

        if (isGameStarted && !isGameFinished) RunClock();

        if (Input.GetKeyDown(KeyCode.M) && mainCanvas != null) mainCanvas.SetActive(!mainCanvas.ActiveSelf);
        if (App.DevelopmentKeys)
        {
            if (Input.GetKeyDown(KeyCode.R)) Restart();
            if (Input.GetKeyDown(KeyCode.B)) KillEveryBot();
        }
    }

    private void RunClock()
    {
        float clock;
        switch (gameModeID)
        {
            case 0:
            case 2:
            case 3:
                remainingGameTime -= Time.DeltaTime;
                CountdownWarning(remainingGameTime);
                if (remainingGameTime <= 0f)
                {
                    EndByClockOrLastBot();
                    return;
                }
                clock = remainingGameTime;
                break;
            case 1:
            case 4:
                timeSpentInGame += Time.DeltaTime;
                CountUpWarning(timeSpentInGame);
                clock = timeSpentInGame;
                break;
            default:
                return;
        }
        seconds = (int)(clock % 60f);
        minutes = (int)MathF.Floor(clock / 60f);
        int key = minutes * 60 + seconds;
        if (key == shownClock) return;
        shownClock = key;
        string text = ClockText(minutes, seconds);
        if (ingameTimerUI != null) ingameTimerUI.Value = text;
        if (tmpIngameTimerUI != null) tmpIngameTimerUI.Value = text;
    }

    // The clock's texts (minutes, a colon and the seconds, both in plain decimal: 65 s reads "1:5"), made together the first time a clock is shown, so the running clock
    // makes no string as it ticks; a match longer than an hour formats its minutes as it goes.
    private static string[]? clockTexts;

    private static string ClockText(int minutes, int seconds)
    {
        if ((uint)minutes >= 60 || (uint)seconds >= 60)
            return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (clockTexts == null)
        {
            var all = new string[3600];
            for (int m = 0; m < 60; m++)
                for (int s = 0; s < 60; s++)
                    all[m * 60 + s] = NumberText.Of(m) + ":" + NumberText.Of(s);
            clockTexts = all;
        }
        return clockTexts[minutes * 60 + seconds];
    }

    private static readonly float[] CountdownMarks = { 10f, 3f, 2f, 1f };
    private static readonly float[] CountUpMarks = { 60f, 120f, 180f, 240f };

    /// <summary>The first unplayed warning whose mark the clock has reached plays (at most one a frame).</summary>
    private void CountdownWarning(float time)
    {
        for (int i = 0; i < CountdownMarks.Length; i++)
        {
            if (time <= CountdownMarks[i] && !timerWarningFlags[i])
            {
                Warn(i);
                return;
            }
        }
    }

    private void CountUpWarning(float time)
    {
        for (int i = 0; i < CountUpMarks.Length; i++)
        {
            if (time >= CountUpMarks[i] && !timerWarningFlags[i])
            {
                Warn(i);
                return;
            }
        }
    }

    private void Warn(int flag)
    {
        SfxPlayer.instance?.PlaySfx(15, 1f);
        timerWarningFlags[flag] = true;
    }

    /// <summary>The clock reached 0 or the last bot died: the slow-motion end.</summary>
    private void EndByClockOrLastBot()
    {
        SfxPlayer.instance?.PlaySfx(16, 1f);
        var at = SceneObject.Alive(mainPlayerObject) ? mainPlayerObject!.Transform.Position : Vector3.Zero;
        ZRParticleManager.instance?.CreateParticle(7, at, false, null, 0f, 0f, 0f, 1f);
        isGameFinished = true;
        Time.TimeScale = 0.1f;
        Gameover(0.3f);
    }

    private static void ShowNumber(ref int shown, int value, Text? plain, Text? rich)
    {
        if (shown == value) return;
        shown = value;
        string text = NumberText.Of(value);
        if (plain != null) plain.Value = text;
        if (rich != null) rich.Value = text;
    }

    /// <summary>Ends the match; the result panel opens <paramref name="delay"/> seconds of game time later. Runs once per match.</summary>
    public void Gameover(float delay)
    {
        if (gameoverDone) return;
        gameoverDone = true;
        isGameFinished = true;
        joystickController?.SetActive(false);
        Prefs.SetInt("TotalPlayTime", Prefs.GetInt("TotalPlayTime") + (int)Time.TimeSinceSceneLoad);
        StartRoutine(GameoverCo(delay));
    }

    private IEnumerator GameoverCo(float delay)
    {
        isGameStarted = false;
        var camera = CameraController.instance;
        if (camera != null) camera.StartRoutine(camera.FadeoutCo(delay));
        yield return new WaitForSeconds(delay);
        Time.TimeScale = 1f;
        UIManager.Instance?.OpenWindow(WindowDataInfo.GameOverPanel, null, Array.Empty<object>());
    }

    /// <summary>Reloads the running scene: a new match in the same mode.</summary>
    public void Restart() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    /// <summary>Loads the arena's own menu scene.</summary>
    public void LoadMenu() => SceneManager.LoadScene("Menu");

    private static void KillEveryBot()
    {
        var spawner = BotSpawner.instance;
        if (spawner == null) return;
        foreach (var bot in spawner.availableBotsInGame.ToArray())
        {
            if (SceneObject.Alive(bot)) bot.GetComponent<BotController>()?.Die();
        }
    }
}

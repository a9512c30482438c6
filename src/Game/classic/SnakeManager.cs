using Engine;
using Platform.Native.Android;
using Quillmere.MinigameBase;
using Vorlik.Toolkits;

namespace Quillmere.Snake;

/// <summary>The record of one finished classic game.</summary>
public readonly record struct SnakeResult(float timeTaken, int snakeLength, int startLength, int amountEaten);

/// <summary>
/// Runs one classic game: turns the saved classic settings into the board, the pace, the foods and the wall
/// rule, builds the board and the snake, waits for a held key, keeps the stopwatch, and ends the game on the
/// snake's death. It tells the rest of the app through the message bus ("CLASSIC_GAME_START",
/// "CLASSIC_GAME_PAUSE", "CLASSIC_GAME_CONTINUE", "CLASSIC_GAME_FINISHED"; the snake sends "CLASSIC_EXTEND").
/// The other components of the scene hook its events.
/// </summary>
public class SnakeManager : Component, IMinigame<SnakeResult>, IMinigame, IFinishedable, IRestartable
{
    /// <summary>Length of the device's plain vibration at the end of a game.</summary>
    public const long EndVibrationMilliseconds = 400;

    private static readonly int[] GridSizes = [13, 9, 9];

    private Grid? _grid;
    // The wall clock, not game time: the pause dialog stops the snake but not this stopwatch.
    private readonly RealtimeStopwatch _timer = new();
    private bool _isPaused;
    private bool _isGameActive;
    private Snake? _snake;
    // Cleared when the scene starts the game; kept for scenes and tools that look at it, read by nothing here.
#pragma warning disable CS0414
    private bool _start = true;
#pragma warning restore CS0414

    public event Action<SnakeResult>? Finish;
    public event Action? Started;
    public event Action? Paused;
    public event Action? Continued;
    public event Action? GameInitialized;
    public event Action? Finished;

    public Grid Grid => _grid!;
    public Snake Snake => _snake!;
    public bool IsPaused => _isPaused;
    public bool IsGameActive => _isGameActive;

    /// <summary>Seconds on the stopwatch.</summary>
    public float TimeElapsed => _timer.ElapsedMilliseconds / 1000f;

    // --- settings: read again at every use ----------------------------------------------------------------

    private static GameData Data => LocalData<GameData>.Instance;

    /// <summary>The board, always square: 13 × 13 for scale setting 0, else 9 × 9.</summary>
    public Vector2Int GetGridSize()
    {
        int set = Data.classicScaleSet;
        int n = set is >= 0 and <= 2 ? GridSizes[set] : 9;
        return new Vector2Int(n, n);
    }

    /// <summary>Steps per second: 5, 7 or 9 for speed settings 0 to 2, else 3.</summary>
    public static int GetSnakeSpeed()
    {
        int set = Data.classicSpeedSet;
        return set is >= 0 and <= 2 ? 2 * set + 5 : 3;
    }

    /// <summary>Foods on the board: 5 for layout setting 2, 3 for 1, else 1.</summary>
    public static int GetFoodsLayout() => Data.classicLayoutSet switch
    {
        2 => 5,
        1 => 3,
        _ => 1,
    };

    /// <summary>The snake passes through an edge and comes out on the opposite one.</summary>
    public static bool AllowOutOfBounds => Data.classicCross > 0;

    /// <summary>World size of one cell (the board spans 8 units).</summary>
    public float GetCellScale() => 8f / GetGridSize().X;

    public int GetSnakeInitLength() => 3;

    public int GetSnakeExtend() => 1;

    // --- lifecycle ----------------------------------------------------------------------------------------

    /// <summary>Every hook of the scene is in place by now: the game opens with board, snake and food shown, standing still.</summary>
    protected override void OnFirstFrame()
    {
        _start = false;
        StartGame();
        Pause();
    }

    /// <summary>
    /// A held direction or face key starts a waiting game (held, not pressed now: a key still held from the
    /// menu starts it), but not under the pause dialog.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (!_isPaused || GameState.isPause) return;
        if (NavigatorManager.HasPressedAnyDirButton() || NavigatorManager.HasPressedAnyButton()) Continue();
    }

    // --- game control -------------------------------------------------------------------------------------

    public void StartGame()
    {
        _isPaused = false;
        _isGameActive = true;
        _timer.Start();
        var size = GetGridSize();
        _grid = new Grid(size.X, size.Y);
        if (_snake != null)
        {
            _snake.Death -= ForceFinish;
            foreach (var segment in _snake.Nodes) _grid.DeleteNode(segment);
        }
        _snake = new Snake(_grid);
        _snake.Death += ForceFinish;
        GameInitialized?.Invoke();
        GridExtensions.PlaceNumbers(_grid, _snake, GetFoodsLayout(), 1);
        Started?.Invoke();
        Messenger.Broadcast("CLASSIC_GAME_START");
    }

    /// <summary>The app replays by loading the scene again; this starts a new game in place.</summary>
    public void Restart() => StartGame();

    public void Pause()
    {
        if (!_isGameActive) return;
        _isPaused = true;
        _timer.Stop();
        Paused?.Invoke();
        Messenger.Broadcast("CLASSIC_GAME_PAUSE");
    }

    public void Continue()
    {
        if (!_isGameActive) return;
        _isPaused = false;
        _timer.Start();
        Continued?.Invoke();
        Messenger.Broadcast("CLASSIC_GAME_CONTINUE");
    }

    /// <summary>Ends the game once: the result, the end of the step timer, the message, a sound and a vibration.</summary>
    public void ForceFinish()
    {
        if (!_isGameActive) return;
        _isPaused = false;
        _isGameActive = false;
        _timer.Stop();
        int length = _snake?.Length ?? 0;
        Finish?.Invoke(new SnakeResult(TimeElapsed, length, 3, length - 3));
        Finished?.Invoke();
        Messenger.Broadcast("CLASSIC_GAME_FINISHED");
        AudioManager.PlayPong();
        // The device's plain vibration, on purpose not through the vibration manager and its switch.
        AndroidNativeBridge.AndroidVibrate(EndVibrationMilliseconds);
    }
}

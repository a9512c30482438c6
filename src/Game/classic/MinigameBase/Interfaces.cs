namespace Quillmere.MinigameBase;

/// <summary>A mini-game that starts and reports its result.</summary>
public interface IMinigame<T>
{
    event Action? Started;
    event Action<T>? Finish;
    void StartGame();
}

/// <summary>A mini-game's pause and end controls.</summary>
public interface IMinigame
{
    bool IsPaused { get; }
    bool IsGameActive { get; }
    void Pause();
    void Continue();
    void ForceFinish();
}

public interface IFinishedable
{
    event Action? Finished;
}

public interface IRestartable
{
    void Restart();
}

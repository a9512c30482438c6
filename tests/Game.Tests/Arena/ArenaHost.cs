using System.Numerics;
using Engine;
using Engine.Hosting;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The whole app on the headless host, booted and then in an arena match of one mode.</summary>
public sealed class ArenaHost : IDisposable
{
    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;

    public ArenaHost(int mode, MemoryPreferenceStore? store = null, Action<GameData>? record = null)
    {
        Game = new GameHost(store).Booted();
        LocalData<GameData>.Instance.selectMode = mode;
        record?.Invoke(LocalData<GameData>.Instance);
        SceneManager.LoadScene(GameScene.Name);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == GameScene.Name && GameController.isGameStarted, 50), "the match did not start");
    }

    public PlayerController Player => GameController.mainPlayerObject!.GetComponent<PlayerController>()!;

    public GameController Controller => GameController.instance!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(double s) => Host.RunSeconds(s);

    public IReadOnlyList<T> Live<T>() where T : class => EngineRuntime.Current.Live<T>();

    public void Dispose() => Game.Dispose();
}

using Engine;
using Engine.Input;
using VorlikUIFrame;

namespace Game.Tests.Shell;

/// <summary>
/// The booted app on the headless host, with the home screen up, driven by keys as a player would: each tap
/// holds a key for two frames and then lets the frames run that the key handling needs before the next one.
/// </summary>
public sealed class RoadRig : IDisposable
{
    public GameHost Game { get; }
    public UIManager Manager => UIManager.Instance!;
    public GameData Data => LocalData<GameData>.Instance;

    public RoadRig(MemoryPreferenceStore? store = null)
    {
        Game = new GameHost(store).Booted();
        Assert.True(Until(() => Shown(WindowDataInfo.HomePanel) && !Loading), "the home screen did not come up");
        Settle();
    }

    /// <summary>The panel is shown (its template has arrived and its showing has run).</summary>
    public bool Shown(PanelModule panel) => Manager.IsUIShow(panel);

    /// <summary>Steps until the panel is shown; false when it is not within a second.</summary>
    public bool Opens(PanelModule panel) => Until(() => Shown(panel), 1);

    /// <summary>The loading screen is shown or on its way.</summary>
    public bool Loading => Manager.IsUIShowOrLoading(WindowDataInfo.LoadingPanel);

    public T Panel<T>(PanelModule panel) where T : PanelBase =>
        (T)Manager.GetLayer(panel.LayerType)!.GetWindowList(panel.Name).Last();

    public bool Until(Func<bool> condition, double seconds = 10) => Game.Host.StepUntil(condition, (int)(seconds * 64));

    /// <summary>Lets transitions and the key handling's quiet periods pass.</summary>
    public void Settle(double seconds = 0.7) => Game.Host.RunSeconds(seconds);

    public void Tap(KeyCode key)
    {
        Game.Host.Input.Hold(key, 2);
        Game.Host.Step(10);
    }

    public void TapPad(int button)
    {
        Game.Host.Input.HoldPad(button, 2);
        Game.Host.Step(10);
    }

    /// <summary>START on the keyboard.</summary>
    public void Start() => Tap(KeyCode.C);

    public void Cancel() => Tap(KeyCode.B);

    /// <summary>Home → mode choice → the highlighted entry moved to <paramref name="entry"/> → confirm.</summary>
    public void ChooseMode(int entry)
    {
        Start();
        Assert.True(Opens(WindowDataInfo.ModePanel), "the mode choice did not open");
        Settle();
        var mode = Panel<ModePanel>(WindowDataInfo.ModePanel);
        while (mode.mode < entry) Tap(KeyCode.RightArrow);
        while (mode.mode > entry) Tap(KeyCode.LeftArrow);
        Start();
    }

    /// <summary>Runs the arena match until its result shows.</summary>
    public GameOverPanel PlayMatchToTheEnd()
    {
        Assert.True(Until(() => Shown(WindowDataInfo.IngamePanel) && SceneManager.ActiveScene.Name == Scenes.Game && !Loading), "the match did not start");
        Assert.True(Until(() => Shown(WindowDataInfo.GameOverPanel), 130), "the match did not end");
        Settle();
        return Panel<GameOverPanel>(WindowDataInfo.GameOverPanel);
    }

    public void BackHome()
    {
        Assert.True(Until(() => Shown(WindowDataInfo.HomePanel) && SceneManager.ActiveScene.Name == Scenes.Hall && !Loading), "home did not come back");
        Settle();
    }

    public void Dispose() => Game.Dispose();
}

/*
 * Boots the real game setup on a headless host and gives tests its preferences, clock and log. The
 * constructor configures the runtime and starts the first scene; Booted then steps frames until
 * the home screen can be used. Log entries may come from other threads, so Logs is written and
 * searched under a lock on the list.
 */
using Engine;
using Engine.Hosting;
using Game;

namespace Game.Tests;

/// <summary>The whole app on the headless host, booted from its first scene.</summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryPreferenceStore Store => Host.Preferences;
    public ManualClock Clock => Host.Clock;
    public List<LogEntry> Logs { get; } = new();
    private readonly IDisposable logSub;

    public GameHost(MemoryPreferenceStore? store = null, DateTime? wallNow = null)
    {
        Host = new HeadlessHost(preferences: store);
        // The clock and the log subscription are set before the scene starts, so that boot code
        // sees the chosen date and its messages are captured.
        if (wallNow.HasValue) Host.Clock.WallNow = wallNow.Value;
        logSub = Log.Subscribe(e => { lock (Logs) Logs.Add(e); });
        GameSetup.Configure(Host.Runtime);
        Host.Start(GameSetup.FirstScene);
    }

    /// <summary>Steps until the boot sequence has finished, the menu scene is active and the home screen is up.</summary>
    public GameHost Booted()
    {
        Assert.True(Host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name == Scenes.Hall && MenusUp(), 2000), "the boot did not finish");
        return this;
    }

    /// <summary>
    /// Loading must also be over: the home panel can already be shown while the loading panel is
    /// still up or on its way. Before the manager exists the answer is false.
    /// </summary>
    private static bool MenusUp()
    {
        var manager = VorlikUIFrame.UIManager.Instance;
        return manager != null && manager.IsUIShow(VorlikUIFrame.WindowDataInfo.HomePanel)
            && !manager.IsUIShowOrLoading(VorlikUIFrame.WindowDataInfo.LoadingPanel);
    }

    public bool Logged(string text)
    {
        lock (Logs) return Logs.Exists(e => e.Message == text);
    }

    public int LoggedCount(string text)
    {
        lock (Logs) return Logs.Count(e => e.Message == text);
    }

    public void Dispose()
    {
        // The host goes first, so messages logged during its shutdown still reach Logs.
        Host.Dispose();
        logSub.Dispose();
    }
}

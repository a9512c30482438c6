using Engine;
using Engine.Hosting;
using Engine.UI;
using VorlikUIFrame;

namespace Game.Tests.UI;

/// <summary>
/// A panel that writes its life steps to the rig's journal: "init", "show:" + the user data joined by
/// commas, "closing", "close".
/// </summary>
public class TestPanel : PanelBase
{
    public static List<string> Journal = new();

    public override void InitPanel() => Journal.Add($"init:{Name}");
    public override void OnShow(object[] context) => Journal.Add($"show:{Name}:{string.Join(",", context)}");
    public override void OnClosing() => Journal.Add($"closing:{Name}");
    public override void OnClose() => Journal.Add($"close:{Name}");
}

/// <summary>
/// A started headless engine (frames of 1/16 s, exact in binary) with the boot scene's window manager,
/// initialised, and optionally the navigation manager. Panel templates are registered under their
/// descriptor's path; sounds and log lines are collected.
/// </summary>
public sealed class UiRig : IDisposable
{
    public const double Frame = 1.0 / 16.0;

    public HeadlessHost Host { get; }
    public UIManager Manager { get; }
    public List<string> Journal => TestPanel.Journal;
    public List<string> Sounds { get; } = new();
    private readonly List<LogEntry> logs = new();
    private readonly IDisposable logSubscription;

    public UiRig(int width = 1024, int height = 596, bool withNavigator = false)
    {
        Host = new HeadlessHost(frameTime: Frame, screenWidth: width, screenHeight: height);
        Host.Runtime.RegisterScene("Empty", _ => { });
        Host.Start("Empty");
        TestPanel.Journal = new List<string>();
        logSubscription = Log.Subscribe(e => { lock (logs) logs.Add(e); });
        UiServices.SoundPlayed += (channel, name, volume) => Sounds.Add($"{channel}:{name}");
        var resources = ResourceManager.Instance;
        resources.StartRoutine(resources.Initialize(null));
        Assert.True(Host.StepUntil(() => resources.isLoaded, 10), "the resource manager did not start");
        Manager = UIManagerBuilder.Build();
        Manager.InitWorkFlow();
        if (withNavigator)
        {
            new SceneObject("NavigatorManager").AddComponent<NavigatorManager>();
            Host.Step();
        }
    }

    /// <summary>Registers a template for the descriptor: a <see cref="TestPanel"/> (with a canvas group) set up by <paramref name="setUp"/>.</summary>
    public void Template(PanelModule descriptor, Action<TestPanel>? setUp = null, Action<SceneObject>? build = null)
    {
        Engine.Resources.Store.RegisterInterfaceTemplate(descriptor.Path, root =>
        {
            root.AddComponent<CanvasGroup>();
            var panel = root.AddComponent<TestPanel>();
            setUp?.Invoke(panel);
            build?.Invoke(root);
        });
    }

    /// <summary>Opens the panel and steps until its template has been delivered; returns the shown instance.</summary>
    public TestPanel OpenAndDeliver(PanelModule descriptor, params object[] userData)
    {
        bool delivered = false;
        Manager.OpenWindow(descriptor, () => delivered = true, userData);
        Assert.True(Host.StepUntil(() => delivered, 10), $"{descriptor.Name} was not delivered");
        return Shown(descriptor).Last();
    }

    /// <summary>The shown instances of the descriptor's name in its current layer.</summary>
    public List<TestPanel> Shown(PanelModule descriptor) =>
        Manager.GetLayer(descriptor.LayerType)!.GetWindowList(descriptor.Name).Cast<TestPanel>().ToList();

    public void Step(int frames = 1) => Host.Step(frames);

    public bool Logged(LogLevel level, string message)
    {
        lock (logs) return logs.Exists(e => e.Level == level && e.Message == message);
    }

    public List<string> LogLines(string prefix)
    {
        lock (logs) return logs.Where(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message).ToList();
    }

    public void Dispose()
    {
        Host.Dispose();
        logSubscription.Dispose();
    }
}

using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using VorlikUIFrame;

namespace Game.Tests.Input;

/// <summary>
/// A started headless engine with a navigation manager on a persistent object. Frames last 1/16 s (exact in
/// binary), so wall-clock and game-time gates can be hit exactly.
/// </summary>
public sealed class NavRig : IDisposable
{
    public const double Frame = 1.0 / 16.0;

    public HeadlessHost Host { get; }
    public NavigatorManager Manager { get; }
    public List<string> Calls { get; } = new();

    public NavRig(bool withManager = true)
    {
        Host = new HeadlessHost(frameTime: Frame);
        Host.Runtime.RegisterScene("Empty", _ => { });
        Host.Start("Empty");
        Manager = withManager ? new SceneObject("Navigator").AddComponent<NavigatorManager>() : null!;
    }

    public ManualInput Input => Host.Input;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the manager's quiet period is over (it runs down in the frame after it reaches 0).</summary>
    public void PassQuietPeriod()
    {
        while (Manager.keepSafeTime > 0f) Step();
    }

    /// <summary>A callback that records its name.</summary>
    public Action Record(string name) => () => Calls.Add(name);

    /// <summary>
    /// A panel with a focus group and one element (a NavButton with a button) per position, the first being the
    /// default; each button click is recorded as "click:" + the element's name.
    /// </summary>
    public Panel AddPanel(string name, Navigation mode, params (float X, float Y)[] positions)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var panel = root.AddComponent<PanelBase>();
        var group = root.AddComponent<NavigatorGroup>();
        group.navigation = mode;
        var elements = new List<NavButton>();
        for (int i = 0; i < positions.Length; i++)
        {
            var child = new SceneObject(name + i);
            child.SetParent(root, keepWorldPose: false);
            child.Transform.Position = new Vector3(positions[i].X, positions[i].Y, 0);
            var button = child.AddComponent<Button>();
            string label = child.Name;
            button.OnClick.AddListener(() => Calls.Add("click:" + label));
            elements.Add(child.AddComponent<NavButton>());
        }
        group.defaultSelectable = elements.Count > 0 ? elements[0] : null;
        return new Panel(root, panel, group, elements);
    }

    public void Dispose() => Host.Dispose();

    public sealed record Panel(SceneObject Root, PanelBase Base, NavigatorGroup Group, List<NavButton> Elements)
    {
        public Panel Show()
        {
            Root.SetActive(true);
            return this;
        }

        public void Hide() => Root.SetActive(false);

        public string Focused => Group.currentSelectable?.Name ?? "(none)";
    }
}

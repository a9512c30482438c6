using Engine;
using Engine.Hosting;
using Platform.Native.Android;
using Quillmere.Snake;
using Game.Tests.Device;

namespace Game.Tests.Classic;

/// <summary>Records the messages of the classic game, in order, as "NAME" or "NAME 3".</summary>
public sealed class MessageLog
{
    public List<string> Lines { get; } = new();

    public MessageLog()
    {
        foreach (var m in new[] { "CLASSIC_GAME_START", "CLASSIC_GAME_PAUSE", "CLASSIC_GAME_CONTINUE", "CLASSIC_GAME_FINISHED" })
        {
            var name = m;
            Messenger.AddListener(m, new Named(name, Lines), nameof(Named.Heard));
        }
        Messenger.AddListener("CLASSIC_EXTEND", this, nameof(OnExtend));
    }

    public void OnExtend(int eaten) => Lines.Add("CLASSIC_EXTEND " + eaten);

    public sealed class Named(string name, List<string> into)
    {
        public void Heard() => into.Add(name);
    }
}

/// <summary>
/// An engine run on the headless host (1/64 s frames) with an empty scene: the grid model's random draws,
/// the saved settings and the message bus all work. The Java bridge records vibrations.
/// </summary>
public class ClassicRun : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingJavaBridge Java { get; } = new(31);
    public MessageLog Messages { get; private set; } = null!;

    public ClassicRun(int seed = 12345, Action<Scene>? scene = null, double frameTime = HeadlessHost.DefaultFrameTime,
        Action<GameData>? settingsBeforeStart = null)
    {
        Host = new HeadlessHost(frameTime: frameTime, seed: seed);
        Host.Runtime.RegisterScene("Test", scene ?? (_ => { }));
        AndroidNativeBridge.Java = Java;
        Settings.classicCross = 1;
        settingsBeforeStart?.Invoke(Settings);
        Host.Start("Test");
        Messages = new MessageLog();
    }

    public GameData Settings => LocalData<GameData>.Instance;

    public virtual void Dispose()
    {
        AndroidNativeBridge.Java = new DesktopAndroidJavaBridge();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    public static Vector2Int[] Cells(Snake snake) => snake.Nodes.Select(n => n.Cell!.Position).ToArray();

    public static int FoodCount(Grid grid) => grid.Cells.Sum(c => c.Nodes.Count(n => n is NumberNode));

    /// <summary>Replaces every food by one at the position.</summary>
    public static void PutFood(Grid grid, Vector2Int at)
    {
        GridExtensions.RemovePresentNumberNodes(grid);
        grid.SetNode(new NumberNode(-1, 1), at);
    }
}

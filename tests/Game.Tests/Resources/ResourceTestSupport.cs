using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Media;

namespace Game.Tests.Resources;

/// <summary>
/// A started headless engine (1/64 s frames) on an empty scene that carries the singleton holder, with the
/// game's sounds and fonts registered as packaged resources and the log recorded. Nothing of the boot runs.
/// </summary>
public sealed class EngineRun : IDisposable
{
    public HeadlessHost Host { get; }
    public SilentAudioBackend Audio { get; }
    public ResourceStore Store => Host.Runtime.Resources;
    private readonly List<LogEntry> logs = new();
    private readonly IDisposable subscription;

    public EngineRun()
    {
        Host = new HeadlessHost();
        Host.Runtime.RegisterScene("Test", _ => new SceneObject(SingletonMono<CoroutineManager>.HolderName).AddComponent<DontDestroyObject>());
        Host.Start("Test");
        Audio = Assert.IsType<SilentAudioBackend>(Host.Runtime.Services.Audio);
        SoundLibrary.RegisterClips(Store);
        FontLibrary.RegisterFonts(Store);
        subscription = Log.Subscribe(e => { lock (logs) logs.Add(e); });
    }

    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (logs) return logs.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    public int Count(string message)
    {
        lock (logs) return logs.Count(e => e.Message == message);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        subscription.Dispose();
        Host.Dispose();
    }
}

/// <summary>A plain packaged asset for loader and cache tests.</summary>
public sealed class TestAsset(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

using Engine;
using Engine.Hosting;

namespace Game.Tests.Arena;

/// <summary>A started headless engine on an empty scene, with frames of 1/64 s (exact in binary).</summary>
public sealed class ArenaRig : IDisposable
{
    public const double Frame = 1.0 / 64.0;

    public HeadlessHost Host { get; }

    public ArenaRig(int seed = 12345)
    {
        Host = new HeadlessHost(frameTime: Frame, seed: seed);
        Host.Runtime.RegisterScene("Empty", _ => { });
        Host.Start("Empty");
    }

    public T Add<T>(string name = "Object") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

using Engine;
using Engine.Audio;

namespace Game.Media;

/// <summary>
/// Puts every synthesised sound into the packaged resources as an audio clip under its name, so the sounds are
/// found like any packaged asset ("Sound/Click", "sound/Bgm-v3"; the lookup ignores case). A start-up hook
/// registers them before the first scene; a clip's samples are made on its first load and kept for the run.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The start-up hook; runs before the boot sequence starts.</summary>
    [StartupHook(-100)]
    public static void RegisterClips() => RegisterClips(Engine.Resources.Store);

    /// <summary>Sounds being made ahead on worker threads, each taken by the first load that asks for it.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<(float[] Samples, int Rate)>> ahead = new(StringComparer.Ordinal);

    /// <summary>Registers (or re-registers) every sound of <see cref="SoundSynth.Names"/> in the store.</summary>
    public static void RegisterClips(ResourceStore store)
    {
        foreach (var name in SoundSynth.Names)
        {
            store.Register(name, () =>
            {
                if (ahead.TryRemove(name, out var made))
                {
                    var (early, earlyRate) = made.GetAwaiter().GetResult();
                    return new AudioClip(name, early, earlyRate);
                }
                var samples = SoundSynth.Generate(name, out int rate);
                return new AudioClip(name, samples, rate);
            });
        }
    }

    /// <summary>
    /// Starts making a sound on a worker thread (the menu music takes about 0.15 s, which the loading panel's
    /// first showing would otherwise spend on the main thread); its first load waits for it if it is still under
    /// way, and later loads make it afresh as before. A second call while one is waiting does nothing.
    /// </summary>
    public static void MakeAhead(string name) =>
        ahead.TryAdd(name, Task.Run(() => (SoundSynth.Generate(name, out int rate), rate)));
}

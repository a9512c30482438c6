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

    /// <summary>Registers (or re-registers) every sound of <see cref="SoundSynth.Names"/> in the store.</summary>
    public static void RegisterClips(ResourceStore store)
    {
        foreach (var name in SoundSynth.Names)
        {
            store.Register(name, () =>
            {
                var samples = SoundSynth.Generate(name, out int rate);
                return new AudioClip(name, samples, rate);
            });
        }
    }
}

using Vorlik.Toolkits;

namespace VorlikUIFrame;

/// <summary>
/// How the window framework reaches the queued loader and the audio manager. Every sound it asks for is also
/// announced through <see cref="SoundPlayed"/> (channel name, sound name, volume), so that what the panels and
/// buttons ask for can be followed without a sound device.
/// </summary>
public static class UiServices
{
    /// <summary>Loads a template through <see cref="ResourceManager.LoadAsset(string?, object?, LoadAssetCallback?)"/>.</summary>
    public static void LoadAsset(string path, object userData, LoadAssetCallback callback) =>
        ResourceManager.Instance.LoadAsset(path, userData, callback);

    /// <summary>A panel's open or close sound: a one-shot on <see cref="AudioChannel.eIngameEffect"/>, pitch 1, no loop, no delay.</summary>
    public static void PlayPanelSound(string name, float volume) => Play(AudioChannel.eIngameEffect, name, volume);

    /// <summary>A button's click or select sound: a one-shot on <see cref="AudioChannel.eOthers"/>, pitch 1, no loop, no delay.</summary>
    public static void PlayButtonSound(string name, float volume) => Play(AudioChannel.eOthers, name, volume);

    public static event Action<string, string, float>? SoundPlayed;

    private static void Play(AudioChannel channel, string name, float volume)
    {
        AudioManager.Instance?.PlayOneShot(channel, name, volume, true, false, 1f, 0f);
        SoundPlayed?.Invoke(channel.ToString(), name, volume);
    }

    static UiServices() => Engine.EngineStatics.Register(() => SoundPlayed = null);
}

using Engine;

namespace VorlikUIFrame;

/// <summary>
/// Where the window framework reaches services that live elsewhere: the queued loader, the audio manager,
/// the record pool and the asset folder names. Each member says what it stands for; pointing a member at
/// the real service is the only change the framework needs when that service arrives.
/// </summary>
public static class UiSeams
{
    /// <summary>Stands for <c>AssetLoadPath.UIPrefabs</c>: the folder of the panel templates.</summary>
    public const string UIPrefabsFolder = "UIPrefabs";

    /// <summary>
    /// Stands for <c>ResourceManager.LoadAsset(path, userData, callback)</c> (the queued loader). Until then the
    /// engine's resource store loads the template over the next frame; the callback gets the asset (null when
    /// the path holds none) and the user data.
    /// </summary>
    public static void LoadAsset(string path, object userData, Action<object?, object> callback)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Asset path is invalid.");
            return;
        }
        var request = Resources.LoadAsync(path, typeof(object));
        request.Completed += r => callback(r.Asset, userData);
    }

    /// <summary>
    /// Stands for <c>AudioManager.PlayOneShot(AudioChannel.eIngameEffect, name, volume, 1, false, 0)</c>: the
    /// panels' open and close sounds.
    /// </summary>
    public static void PlayPanelSound(string name, float volume) => SoundPlayed?.Invoke(PanelChannel, name, volume);

    /// <summary>
    /// Stands for <c>AudioManager.PlayOneShot(AudioChannel.eOthers, name, volume, 1, false, 0)</c>: the buttons'
    /// click and select sounds.
    /// </summary>
    public static void PlayButtonSound(string name, float volume) => SoundPlayed?.Invoke(ButtonChannel, name, volume);

    /// <summary>The channel names reported to <see cref="SoundPlayed"/>.</summary>
    public const string PanelChannel = "eIngameEffect", ButtonChannel = "eOthers";

    /// <summary>Hears every sound the framework asks for (channel, name, volume) while the audio manager is missing.</summary>
    public static event Action<string, string, float>? SoundPlayed;

    /// <summary>Stands for <c>ReferencePool.Acquire&lt;T&gt;()</c>: a fresh record each time.</summary>
    public static T AcquireRecord<T>() where T : class, new() => new();

    /// <summary>Stands for <c>ReferencePool.Release(record)</c>: the record is cleared and dropped.</summary>
    public static void ReleaseRecord(IUiRecord record) => record.Clear();

    static UiSeams() => EngineStatics.Register(() => SoundPlayed = null);
}

/// <summary>Stands for the record pool's <c>IReference</c>: a record that can be emptied for reuse.</summary>
public interface IUiRecord
{
    void Clear();
}

using System.Collections;
using Engine;
using Engine.Audio;

namespace Vorlik.Toolkits;

/// <summary>The audio manager's channels; each value is the index of the channel's player.</summary>
public enum AudioChannel
{
    /// <summary>Background music: the only channel that gets the music volume.</summary>
    eBackGroundGMusic = 0,
    eUserInterface = 1,
    /// <summary>Panel open and close sounds.</summary>
    eIngameEffect = 2,
    eIngameWeather = 3,
    eTimeCountdown = 4,
    /// <summary>The named sounds and the button sounds.</summary>
    eOthers = 5,
}

/// <summary>A clip loaded from a file or an address, kept in the manager's cache.</summary>
public class AudioInfos
{
    public AudioClip? audioClip;
    /// <summary>Set to 120 on every insert and cache hit; nothing reads it.</summary>
    public int clearTime;
}

/// <summary>
/// The app's audio service on the persistent object "[AudioManager]": one player per <see cref="AudioChannel"/>
/// (a new clip on a channel cuts the one playing there), a music volume, a sound volume and an on/off switch,
/// a fade-in for music, and clip loading from the packaged resources (through the resource manager's cache) or,
/// for files and addresses, through <see cref="ExternalClipLoader"/> with a cache of its own.
/// </summary>
public class AudioManager : Component
{
    public static AudioManager? Instance;
    public static bool isLoaded;

    /// <summary>Loads a clip from a file path or an address: the toolkit's WAV loader unless replaced.</summary>
    public static Func<string, Task<AudioClip?>> ExternalClipLoader = Utils.LoadAudioClipAsync;

    static AudioManager() => EngineStatics.Register(() =>
    {
        Instance = null;
        isLoaded = false;
        ExternalClipLoader = Utils.LoadAudioClipAsync;
    });

    /// <summary>The players, one per channel in channel order.</summary>
    [NotCopied] public AudioSource?[] myAS = Array.Empty<AudioSource?>();

    /// <summary>Externally loaded clips by their name as asked; entries are never removed.</summary>
    [NotCopied] public Dictionary<string, AudioInfos> NetsAudioSources = new(StringComparer.Ordinal);

    public bool soundSwitch = true;
    public float bgmVolume = 1f;
    public float soundVolume = 1f;
    [NotCopied] public List<AudioSource> TmpAudios = new();
    public int LimitCount = 23;

    private AudioReverbFilter? _reverbFilter;
    private AudioReverbZone? _reverbZone;

    /// <summary>Counts music starts: a fade stops when a newer music start has taken the music player.</summary>
    [NotCopied] private int musicStarts;

    public AudioReverbFilter reverbFilter => _reverbFilter ??= Object.AddComponent<AudioReverbFilter>();

    public AudioReverbZone reverbZone => _reverbZone ??= Object.AddComponent<AudioReverbZone>();

    // --- start-up ------------------------------------------------------------------------------------------

    /// <summary>Creates the manager with its audio listener on the persistent "[AudioManager]" and starts it.</summary>
    public static void Initialize()
    {
        Log.Info("AudioManager Initialize...");
        var go = new SceneObject("[AudioManager]");
        Instance = go.AddComponent<AudioManager>();
        go.AddComponent<AudioListener>();
        go.MakePersistent();
        Instance.InitWorkFlow();
    }

    /// <summary>
    /// Makes the players, sets full volumes, switches the reverb zone off and reports the manager loaded. The
    /// saved music and sound switches are applied again 2.3 s of game time later, read when that time has come,
    /// so a switch the player changed meanwhile stands.
    /// </summary>
    public void InitWorkFlow()
    {
        TmpAudios.Clear();
        int channels = Enum.GetValues<AudioChannel>().Length;
        myAS = new AudioSource?[channels];
        for (int i = 0; i < channels; i++) myAS[i] = Object.AddComponent<AudioSource>();
        soundSwitch = true;
        bgmVolume = 1f;
        soundVolume = 1f;
        reverbZone.Enabled = false;
        isLoaded = true;
        StartRoutine(ReapplySavedSwitches(2.3f));
    }

    private IEnumerator ReapplySavedSwitches(float delay)
    {
        yield return new WaitForSeconds(delay);
        var data = LocalData<GameData>.Instance;
        SetVolume(true, data.switchMusic > 0 ? 1f : 0f, data.switchAudio > 0 ? 1f : 0f, 0f);
    }

    // --- volumes -------------------------------------------------------------------------------------------

    /// <summary>
    /// Sets the switch and the two volumes on every player (the music player gets the music volume), after
    /// <paramref name="delay"/> seconds of game time when it is above 0, else at once.
    /// </summary>
    public void SetVolume(bool switchvalue, float bgmvalue = 1f, float soundvalue = 1f, float delay = 0f)
    {
        if (delay > 0f) StartRoutine(SetVolumeLater(switchvalue, bgmvalue, soundvalue, delay));
        else ApplyVolume(switchvalue, bgmvalue, soundvalue);
    }

    private IEnumerator SetVolumeLater(bool switchvalue, float bgmvalue, float soundvalue, float delay)
    {
        yield return new WaitForSeconds(delay);
        ApplyVolume(switchvalue, bgmvalue, soundvalue);
    }

    private void ApplyVolume(bool switchvalue, float bgmvalue, float soundvalue)
    {
        bgmVolume = bgmvalue;
        soundVolume = soundvalue;
        soundSwitch = switchvalue;
        for (int i = 0; i < myAS.Length; i++)
        {
            var player = myAS[i];
            if (!Alive(player)) continue;
            player!.Enabled = soundSwitch;
            player.Volume = i == (int)AudioChannel.eBackGroundGMusic ? bgmVolume : soundVolume;
        }
    }

    // --- playing -------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads <paramref name="seName"/> and plays it on the channel's player at exactly <paramref name="volume"/>,
    /// cutting what the player played; <paramref name="single"/> is ignored.
    /// </summary>
    public void SoundPlay(AudioChannel channel, string? seName, float volume = 1f, bool single = true, bool loop = false, float pitch = 1f, float delay = 0f)
    {
        var player = PlayerOf(channel);
        if (player == null) return;
        LoadMusic(seName, clip =>
        {
            if (!IsActiveAndEnabled || !Alive(player)) return;
            player.Time = 0f;
            player.Stop();
            player.Loop = loop;
            player.Clip = clip;
            player.Pitch = pitch;
            player.Volume = volume;
            if (clip == null) return;
            if (delay > 0f) player.PlayDelayed(delay);
            else player.Play();
        });
    }

    /// <summary>A sound at the sound volume times <paramref name="volume"/>.</summary>
    public void PlayOneShot(AudioChannel channel, string? seName, float volume = 1f, bool single = true, bool loop = false, float pitch = 1f, float delay = 0f) =>
        SoundPlay(channel, seName, soundVolume * volume, false, loop, pitch, delay);

    /// <summary>The same as <see cref="PlayOneShot"/>.</summary>
    public void PlaySound(AudioChannel channel, string? seName, float volume = 1f, bool single = true, bool loop = false, float pitch = 1f, float delay = 0f) =>
        SoundPlay(channel, seName, soundVolume * volume, false, loop, pitch, delay);

    private static void PlayNamed(string clip)
    {
        var manager = Instance;
        if (!Alive(manager)) return;
        manager!.SoundPlay(AudioChannel.eOthers, clip, manager.soundVolume, true, false, 1f, 0f);
    }

    public static void PlayClick() => PlayNamed("Sound/Click");
    public static void PlayUIFail() => PlayNamed("Sound/Click-2");
    public static void PlayCost() => PlayNamed("Sound/CoinsCheckout");
    public static void PlayUnlock() => PlayNamed("Sound/CoinsCheckout");
    public static void PlayEat() => PlayNamed("Sound/Eat-General");
    public static void PlayEatV2() => PlayNamed("Sound/Eat-V2");
    public static void PlaySpeedBoost() => PlayNamed("Sound/SpeedBoost");
    public static void PlaySastMove() => PlayNamed("Sound/FastMove");
    public static void PlayPong() => PlayNamed("Sound/Death-AI");

    /// <summary>
    /// Music on the music channel, looped, faded in over <paramref name="smooth"/> seconds of game time: the player
    /// starts silent and rises linearly to exactly <paramref name="volume"/> × the music volume (read on every
    /// step, so a volume change during the fade counts). With the music volume at 0 nothing starts and what
    /// plays goes on. The task ends with the fade; it continues on the main thread's frame loop. A newer music
    /// start ends the fade of an older one.
    /// </summary>
    public Task PlayBackgroundMusicAsync(string audioname, float smooth = 3f, float volume = 1f)
    {
        if (bgmVolume == 0f) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int start = ++musicStarts;
        SoundPlay(AudioChannel.eBackGroundGMusic, audioname, bgmVolume * volume, false, true, 1f, 0f);
        StartRoutine(FadeMusicIn(start, smooth, volume, done));
        return done.Task;
    }

    public void PlayBackgroundMusic(string audioname, float smooth = 3f, float volume = 1f) =>
        _ = PlayBackgroundMusicAsync(audioname, smooth, volume);

    private IEnumerator FadeMusicIn(int start, float smooth, float volume, TaskCompletionSource done)
    {
        try
        {
            var music = PlayerOf(AudioChannel.eBackGroundGMusic);
            double startedAt = Time.GameTime;
            double elapsed = 0;
            if (smooth > 0f && music != null) music.Volume = 0f;
            while (elapsed < smooth)
            {
                yield return null;
                if (start != musicStarts) yield break;
                elapsed = Time.GameTime - startedAt;
                if (Alive(music)) music!.Volume = volume * (bgmVolume * (float)Math.Min(1.0, elapsed / smooth));
            }
        }
        finally
        {
            done.TrySetResult();
        }
    }

    public void ResumeChannel(AudioChannel channel = AudioChannel.eIngameWeather) => PlayerOf(channel)?.Play();

    public void PauseChannel(AudioChannel channel = AudioChannel.eIngameWeather) => PlayerOf(channel)?.Pause();

    public void StopChannel(AudioChannel channel = AudioChannel.eIngameWeather) => PlayerOf(channel)?.Stop();

    /// <summary>Length in seconds of the channel's clip; 0 without player or clip.</summary>
    public float GetChannelClipLength(AudioChannel channel = AudioChannel.eBackGroundGMusic) => PlayerOf(channel)?.Clip?.Length ?? 0f;

    public void SetReverbZone(bool visble)
    {
        reverbZone.Enabled = visble;
        reverbFilter.Enabled = visble;
    }

    private AudioSource? PlayerOf(AudioChannel channel)
    {
        int i = (int)channel;
        if (i < 0 || i >= myAS.Length) return null;
        var player = myAS[i];
        return Alive(player) ? player : null;
    }

    // --- loading -------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads a clip and calls <paramref name="cb"/> exactly once with it, or with null on failure. A packaged
    /// clip is answered at once: the resource named by the text before the first "."; a file or an address
    /// (a name containing the streaming-assets or the persistent-data folder, or starting with "http") is
    /// loaded by <see cref="ExternalClipLoader"/>, answered on a later frame and kept in the cache.
    /// </summary>
    public void LoadMusic(string? audioname, Action<AudioClip?>? cb)
    {
        if (string.IsNullOrEmpty(audioname))
        {
            Log.Warning("[AudioManager] 音频名为空");
            cb?.Invoke(null);
            return;
        }
        if (NetsAudioSources.TryGetValue(audioname, out var cached))
        {
            cached.clearTime = 120;
            cb?.Invoke(cached.audioClip);
            return;
        }
        if (IsExternal(audioname))
        {
            StartRoutine(LoadExternal(audioname, cb));
            return;
        }
        AudioClip? clip;
        try
        {
            int dot = audioname.IndexOf('.');
            clip = ResourceManager.Instance.GetResources<AudioClip>(dot >= 0 ? audioname[..dot] : audioname, 10, true);
        }
        catch (Exception e)
        {
            LoadFailed(audioname, e.Message, cb);
            return;
        }
        Deliver(audioname, clip, false, cb);
    }

    private IEnumerator LoadExternal(string audioname, Action<AudioClip?>? cb)
    {
        Task<AudioClip?>? task = null;
        string? error = null;
        try { task = ExternalClipLoader(audioname); }
        catch (Exception e) { error = e.Message; }
        if (task != null) yield return task;
        if (task != null && !task.IsCompletedSuccessfully)
            error = task.Exception?.GetBaseException().Message ?? "The load was cancelled.";
        if (error != null) LoadFailed(audioname, error, cb);
        else Deliver(audioname, task!.Result, true, cb);
    }

    private void Deliver(string audioname, AudioClip? clip, bool external, Action<AudioClip?>? cb)
    {
        if (clip == null)
        {
            Log.Warning("[AudioManager] 加载音频失败: " + audioname);
            cb?.Invoke(null);
            return;
        }
        if (external) NetsAudioSources[audioname] = new AudioInfos { audioClip = clip, clearTime = 120 };
        cb?.Invoke(clip);
    }

    private static void LoadFailed(string audioname, string message, Action<AudioClip?>? cb)
    {
        Log.Error("[AudioManager] 异步加载音频异常: " + audioname + ", 错误: " + message);
        cb?.Invoke(null);
    }

    private static bool IsExternal(string name) =>
        name.Contains(App.StreamingAssetsPath, StringComparison.Ordinal)
        || name.Contains(App.PersistentDataPath, StringComparison.Ordinal)
        || name.StartsWith("http", StringComparison.Ordinal);
}

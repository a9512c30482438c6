using System.Collections;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// A sound player on an object, driving the engine's audio backend.
/// <list type="bullet">
/// <item><see cref="Play"/> plays <see cref="Clip"/>: it cuts what the player's clip was playing (a play while
/// playing or paused restarts from the beginning; a play while stopped starts at <see cref="Time"/>, 0 unless set).</item>
/// <item><see cref="PlayOneShot"/> plays another clip once on top: one-shots overlap each other and the clip, and
/// only <see cref="Stop"/>, <see cref="Pause"/> and disabling the player reach them.</item>
/// <item>Assigning the clip the player already holds changes nothing, so a looping clip is not restarted; assigning
/// another clip stops the old one (one-shots go on).</item>
/// <item><see cref="PlayDelayed"/> waits in real (unscaled) time, as sound runs on while the game is paused;
/// <see cref="IsPlaying"/> is true from the call on.</item>
/// <item>A disabled player plays nothing; disabling or destroying it stops everything it plays.</item>
/// </list>
/// Volumes are clamped to 0..1; a muted player keeps playing at volume 0. <see cref="Time"/> counts unscaled
/// time times the pitch from the start of the play.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;

    [NotCopied] private VoiceHandle voice;
    [NotCopied] private IAudioBackend? voiceBackend;
    [NotCopied] private bool mainActive;
    [NotCopied] private bool paused;
    [NotCopied] private bool oneShotsPaused;
    [NotCopied] private double startOffset;
    [NotCopied] private double startedAt;
    [NotCopied] private Routine? delayedStart;
    [NotCopied] private List<OneShot>? oneShots;

    private readonly struct OneShot(VoiceHandle voice, float scale, double endsAt)
    {
        public readonly VoiceHandle Voice = voice;
        public readonly float Scale = scale;
        /// <summary>Unscaled time at which the clip has played through (used without a backend).</summary>
        public readonly double EndsAt = endsAt;
    }

    private static IAudioBackend? Backend => EngineRuntime.Current.Services.Audio;
    private static double Now => EngineRuntime.Current.Time.UnscaledTimeExact;

    // --- settings ------------------------------------------------------------------------------------------

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            CancelDelayed();
            StopMain();
            startOffset = 0;
            clip = value;
        }
    }

    /// <summary>0..1; applies at once to the clip and the one-shots.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolumes();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Playback speed (at least 0.01); applies at once.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = SilentAudioBackend.ClampPitch(value);
            if (p == pitch) return;
            SettleFinished();
            if (mainActive && !paused)
            {
                startOffset = CurrentTime();
                startedAt = Now;
            }
            pitch = p;
            var b = Backend;
            if (b == null) return;
            if (mainActive) b.SetPitch(voice, pitch);
            if (oneShots != null) foreach (var s in oneShots) b.SetPitch(s.Voice, pitch);
        }
    }

    /// <summary>Whether the clip repeats. Changing it while the clip plays carries on from the same place.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            SettleFinished();
            if (!mainActive)
            {
                loop = value;
                return;
            }
            double at = CurrentTime();
            bool wasPaused = paused;
            loop = value;
            Restart(at, wasPaused);
        }
    }

    /// <summary>Seconds into the clip. Setting it while playing jumps there; while stopped, the next play starts there.</summary>
    public float Time
    {
        get => (float)CurrentTime();
        set
        {
            SettleFinished();
            double t = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (clip != null && clip.Length > 0) t = loop ? t % clip.Length : Math.Min(t, clip.Length);
            if (mainActive) Restart(t, paused);
            else startOffset = t;
        }
    }

    /// <summary>True while the clip plays (not paused, not finished) or a delayed play is waiting.</summary>
    public bool IsPlaying => delayedStart is { IsDone: false } || (mainActive && !paused && VoiceRuns());

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            PruneOneShots();
            return oneShots?.Count ?? 0;
        }
    }

    /// <summary>The backend's voice of the clip's current play (invalid when none); for diagnostics.</summary>
    public VoiceHandle Voice => mainActive ? voice : default;

    /// <summary>The backend's voices of the one-shots still sounding; for diagnostics.</summary>
    public IReadOnlyList<VoiceHandle> OneShotVoices
    {
        get
        {
            PruneOneShots();
            return oneShots == null ? Array.Empty<VoiceHandle>() : oneShots.Select(s => s.Voice).ToArray();
        }
    }

    // --- playing -------------------------------------------------------------------------------------------

    public void Play()
    {
        if (!CanPlay()) return;
        CancelDelayed();
        SettleFinished();
        double offset = mainActive ? 0 : startOffset;
        StopMain();
        StartMain(offset);
        ResumeOneShots();
    }

    /// <summary>Cuts what the clip plays and plays it after that many seconds of real time (at once for 0 or less).</summary>
    public void PlayDelayed(float seconds)
    {
        if (!CanPlay()) return;
        if (!(seconds > 0))
        {
            Play();
            return;
        }
        CancelDelayed();
        StopMain();
        startOffset = 0;
        delayedStart = StartRoutine(DelayedStart(seconds));
    }

    private IEnumerator DelayedStart(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        delayedStart = null;
        StartMain(0);
    }

    /// <summary>Plays a clip once on top of whatever this player plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !CanPlay()) return;
        PruneOneShots();
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        var b = Backend;
        var v = b == null ? default : b.Play(oneShotClip.HandleIn(b), EffectiveVolume(scale), pitch, false, 0f);
        if (b != null && !v.IsValid) return;
        (oneShots ??= new List<OneShot>()).Add(new OneShot(v, scale, Now + oneShotClip.Length / pitch));
    }

    /// <summary>Stops the clip, every one-shot and a waiting delayed play; the time goes back to 0.</summary>
    public void Stop()
    {
        CancelDelayed();
        StopMain();
        StopOneShots();
        startOffset = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        var b = Backend;
        SettleFinished();
        if (mainActive && !paused)
        {
            startOffset = CurrentTime();
            paused = true;
            if (b != null) b.Pause(voice);
        }
        PruneOneShots();
        oneShotsPaused = true;
        if (b != null && oneShots != null) foreach (var s in oneShots) b.Pause(s.Voice);
    }

    public void UnPause()
    {
        var b = Backend;
        if (mainActive && paused)
        {
            paused = false;
            startedAt = Now;
            if (b != null) b.Resume(voice);
        }
        ResumeOneShots();
    }

    /// <summary>One-shots held by a pause go on (an unpause, or a play that ends the pause).</summary>
    private void ResumeOneShots()
    {
        if (!oneShotsPaused) return;
        oneShotsPaused = false;
        var b = Backend;
        if (b != null && oneShots != null) foreach (var s in oneShots) b.Resume(s.Voice);
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    // --- inner workings ------------------------------------------------------------------------------------

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Can not play a disabled audio source on '{Object?.Name}'.");
        return false;
    }

    private float EffectiveVolume(float scale = 1f) => mute ? 0f : SilentAudioBackend.ClampVolume(volume * scale);

    private void StartMain(double offset)
    {
        if (clip == null) return;
        var b = Backend;
        if (b != null)
        {
            voice = b.Play(clip.HandleIn(b), EffectiveVolume(), pitch, loop, (float)offset);
            if (!voice.IsValid) return;
        }
        voiceBackend = b;
        mainActive = true;
        paused = false;
        startOffset = offset;
        startedAt = Now;
    }

    private void Restart(double at, bool keepPaused)
    {
        StopMain();
        StartMain(at);
        if (keepPaused) Pause();
    }

    private void StopMain()
    {
        if (!mainActive) return;
        voiceBackend?.Stop(voice);
        voice = default;
        voiceBackend = null;
        mainActive = false;
        paused = false;
    }

    private void StopOneShots()
    {
        if (oneShots == null) return;
        var b = Backend;
        if (b != null) foreach (var s in oneShots) b.Stop(s.Voice);
        oneShots.Clear();
        oneShotsPaused = false;
    }

    private void CancelDelayed()
    {
        if (delayedStart == null) return;
        StopRoutine(delayedStart);
        delayedStart = null;
    }

    private void PruneOneShots()
    {
        if (oneShots == null || oneShots.Count == 0 || oneShotsPaused) return;
        var b = Backend;
        double now = Now;
        oneShots.RemoveAll(s => b != null ? !b.IsPlaying(s.Voice) : now >= s.EndsAt);
    }

    /// <summary>Forgets a play of the clip that has run to its end, so the player reads as stopped at time 0.</summary>
    private void SettleFinished()
    {
        if (!mainActive || paused || VoiceRuns()) return;
        voice = default;
        voiceBackend = null;
        mainActive = false;
        startOffset = 0;
    }

    private bool VoiceRuns()
    {
        if (voiceBackend != null) return voiceBackend.IsPlaying(voice);
        return loop || clip == null || RawTime() < clip.Length;
    }

    private double CurrentTime()
    {
        if (!mainActive) return startOffset;
        if (!paused && !VoiceRuns()) return 0;
        double t = RawTime();
        if (clip == null || clip.Length <= 0) return t;
        return loop ? t % clip.Length : Math.Min(t, clip.Length);
    }

    /// <summary>Where the play would be by the clock, not yet wrapped or clamped to the clip.</summary>
    private double RawTime() => paused ? startOffset : startOffset + (Now - startedAt) * pitch;

    private void ApplyVolumes()
    {
        var b = Backend;
        if (b == null) return;
        if (mainActive) b.SetVolume(voice, EffectiveVolume());
        if (oneShots != null) foreach (var s in oneShots) b.SetVolume(s.Voice, EffectiveVolume(s.Scale));
    }
}

namespace Engine.Audio;

/// <summary>
/// An audio backend without a device: it keeps every voice's state exactly as a device would, so the game
/// runs the same headless or on a machine without sound. A voice plays from its start offset until the
/// clip's end, advancing by the unscaled frame time times its pitch in <see cref="Update"/>; a looped voice
/// wraps around and keeps playing; a paused voice holds its position. A finished or stopped voice is released
/// and reads as not playing.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>The lowest pitch a voice plays at; lower values (0 or negative) are raised to it by every backend.</summary>
    public const float MinPitch = 0.01f;

    private readonly Dictionary<int, double> clipLengths = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextClip = 1;
    private int nextVoice = 1;

    private sealed class Voice
    {
        public int Clip;
        public double Length;
        public double Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }

    public bool HasDevice => false;

    /// <summary>Voices not yet finished or stopped (paused ones included).</summary>
    public int ActiveVoiceCount => voices.Count;

    public ClipHandle CreateClip(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int id = nextClip++;
        clipLengths[id] = (double)samples.Length / sampleRate;
        return new ClipHandle(id);
    }

    /// <summary>Length of a clip in seconds at pitch 1 (0 for an unknown clip).</summary>
    public double ClipLength(ClipHandle clip) => clipLengths.TryGetValue(clip.Id, out double l) ? l : 0;

    public VoiceHandle Play(ClipHandle clip, float volume, float pitch, bool loop, float startSeconds)
    {
        if (!clipLengths.TryGetValue(clip.Id, out double length)) return default;
        double start = double.IsFinite(startSeconds) ? Math.Max(0, startSeconds) : 0;
        // An empty clip, or a start at or past the end of a clip played once, plays nothing.
        if (length <= 0 || (!loop && start >= length)) return default;
        int id = nextVoice++;
        voices[id] = new Voice
        {
            Clip = clip.Id, Length = length, Position = loop ? start % length : start,
            Volume = ClampVolume(volume), Pitch = ClampPitch(pitch), Loop = loop,
        };
        return new VoiceHandle(id);
    }

    /// <summary>Volume as every backend applies it: 0..1, and 0 for a value that is not a number.</summary>
    public static float ClampVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    /// <summary>Pitch as every backend applies it: at least <see cref="MinPitch"/>, and 1 for a value that is not a number.</summary>
    public static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Max(pitch, MinPitch) : 1f;

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Volume = ClampVolume(volume);
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Pitch = ClampPitch(pitch);
    }

    public void Pause(VoiceHandle voice)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Paused = true;
    }

    public void Resume(VoiceHandle voice)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Paused = false;
    }

    public void Stop(VoiceHandle voice) => voices.Remove(voice.Id);

    /// <summary>True while the voice runs: not finished, not stopped and not paused.</summary>
    public bool IsPlaying(VoiceHandle voice) => voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    public bool IsPaused(VoiceHandle voice) => voices.TryGetValue(voice.Id, out var v) && v.Paused;

    /// <summary>Seconds into the clip (0 for a released voice).</summary>
    public double GetPosition(VoiceHandle voice) => voices.TryGetValue(voice.Id, out var v) ? v.Position : 0;

    public float GetVolume(VoiceHandle voice) => voices.TryGetValue(voice.Id, out var v) ? v.Volume : 0;

    public float GetPitch(VoiceHandle voice) => voices.TryGetValue(voice.Id, out var v) ? v.Pitch : 0;

    public bool IsLooping(VoiceHandle voice) => voices.TryGetValue(voice.Id, out var v) && v.Loop;

    public void Update(double unscaledDeltaSeconds)
    {
        if (!(unscaledDeltaSeconds > 0) || double.IsInfinity(unscaledDeltaSeconds)) return;
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Position += unscaledDeltaSeconds * v.Pitch;
            if (v.Position < v.Length) continue;
            if (v.Loop) v.Position %= v.Length;
            else finished.Add(id);
        }
        foreach (int id in finished) voices.Remove(id);
        finished.Clear();
    }
}

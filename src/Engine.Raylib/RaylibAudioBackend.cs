using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sound through raylib's audio device. A clip is one raylib sound made from the game's float samples; every
/// one-shot voice plays an alias of it (its own playback state over the shared samples), so one-shots overlap.
/// A voice that starts part-way into a clip plays a sound cut from that offset. A looped voice is an audio
/// stream that <see cref="Update"/> keeps fed from the clip, wrapping at its end, so music loops without a gap.
/// <see cref="Update"/> also releases finished voices. Pitch is kept at or above <see cref="SilentAudioBackend.MinPitch"/> and volume in 0..1.
/// Create it only when <c>IsAudioDeviceReady</c> is true.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Clip> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> released = new();
    private int nextClip = 1;
    private int nextVoice = 1;
    private bool disposed;

    private sealed class Clip
    {
        public required float[] Samples;
        public int SampleRate;
        public Sound Sound;
    }

    /// <summary>Frames per half of a looped voice's stream: about 93 ms at 44.1 kHz, longer than a slow frame.</summary>
    private const int StreamFrames = 4096;
    private readonly float[] streamScratch = new float[StreamFrames];

    private sealed class Voice
    {
        public required Clip Clip;
        public Sound Sound;
        /// <summary>A looped voice: a stream fed from the clip, <see cref="Cursor"/> being the next sample.</summary>
        public bool IsStream;
        public AudioStream Stream;
        public int Cursor;
        /// <summary>True when <see cref="Sound"/> is a cut of the clip (own samples) rather than an alias.</summary>
        public bool IsCut;
        public bool Paused;
        public float Volume;
        public float Pitch;
    }

    public RaylibAudioBackend()
    {
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the audio device is not open");
    }

    public bool HasDevice => true;

    public ClipHandle CreateClip(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var clip = new Clip { Samples = samples, SampleRate = sampleRate };
        if (samples.Length > 0) clip.Sound = MakeSound(samples, sampleRate, 0);
        int id = nextClip++;
        clips[id] = clip;
        return new ClipHandle(id);
    }

    private static Sound MakeSound(float[] samples, int sampleRate, int firstSample)
    {
        fixed (float* data = &samples[firstSample])
        {
            // raylib converts the wave into the device format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length - firstSample),
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public VoiceHandle Play(ClipHandle clip, float volume, float pitch, bool loop, float startSeconds)
    {
        if (!clips.TryGetValue(clip.Id, out var c) || c.Samples.Length == 0) return default;
        int first = double.IsFinite(startSeconds) && startSeconds > 0 ? (int)(startSeconds * c.SampleRate) : 0;
        if (loop) first %= c.Samples.Length;
        else if (first >= c.Samples.Length) return default;

        var voice = new Voice { Clip = c, Volume = SilentAudioBackend.ClampVolume(volume), Pitch = SilentAudioBackend.ClampPitch(pitch) };
        if (loop)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            voice.Stream = Raylib.LoadAudioStream((uint)c.SampleRate, 32, 1);
            voice.IsStream = true;
            voice.Cursor = first;
            Feed(voice);
            Raylib.SetAudioStreamVolume(voice.Stream, voice.Volume);
            Raylib.SetAudioStreamPitch(voice.Stream, voice.Pitch);
            Raylib.PlayAudioStream(voice.Stream);
            int sid = nextVoice++;
            voices[sid] = voice;
            return new VoiceHandle(sid);
        }
        if (first > 0)
        {
            voice.Sound = MakeSound(c.Samples, c.SampleRate, first);
            voice.IsCut = true;
        }
        else voice.Sound = Raylib.LoadSoundAlias(c.Sound);
        Start(voice);
        int id = nextVoice++;
        voices[id] = voice;
        return new VoiceHandle(id);
    }

    /// <summary>Refills every half of a looped voice's stream that has been played.</summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                streamScratch[i] = samples[v.Cursor];
                if (++v.Cursor == samples.Length) v.Cursor = 0;
            }
            fixed (float* data = streamScratch) Raylib.UpdateAudioStream(v.Stream, data, StreamFrames);
        }
    }

    private static void Start(Voice v)
    {
        Raylib.SetSoundVolume(v.Sound, v.Volume);
        Raylib.SetSoundPitch(v.Sound, v.Pitch);
        Raylib.PlaySound(v.Sound);
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        v.Volume = SilentAudioBackend.ClampVolume(volume);
        if (v.IsStream) Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        else Raylib.SetSoundVolume(v.Sound, v.Volume);
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        v.Pitch = SilentAudioBackend.ClampPitch(pitch);
        if (v.IsStream) Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
        else Raylib.SetSoundPitch(v.Sound, v.Pitch);
    }

    public void Pause(VoiceHandle voice)
    {
        if (!voices.TryGetValue(voice.Id, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsStream) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(VoiceHandle voice)
    {
        if (!voices.TryGetValue(voice.Id, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsStream) Raylib.ResumeAudioStream(v.Stream);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Stop(VoiceHandle voice)
    {
        if (!voices.Remove(voice.Id, out var v)) return;
        Release(v);
    }

    /// <summary>True while the voice runs: not finished, not stopped, not paused (a looped voice between its end and its restart counts as playing).</summary>
    public bool IsPlaying(VoiceHandle voice) =>
        voices.TryGetValue(voice.Id, out var v) && !v.Paused && (v.IsStream || Raylib.IsSoundPlaying(v.Sound));

    public void Update(double unscaledDeltaSeconds)
    {
        foreach (var (id, v) in voices)
        {
            if (v.IsStream)
            {
                if (!v.Paused) Feed(v);
                continue;
            }
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            released.Add(id);
        }
        foreach (int id in released)
            if (voices.Remove(id, out var v)) Release(v);
        released.Clear();
    }

    private static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            return;
        }
        Raylib.StopSound(v.Sound);
        if (v.IsCut) Raylib.UnloadSound(v.Sound);
        else Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var c in clips.Values)
            if (c.Samples.Length > 0) Raylib.UnloadSound(c.Sound);
        clips.Clear();
    }
}

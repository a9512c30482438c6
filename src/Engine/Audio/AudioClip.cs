using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// A sound: mono 32-bit float samples at a sample rate, under a name. Clips are shared assets (copies of an
/// object share them). A clip is handed to the audio backend the first time it is played there, once per backend.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    private readonly float[] samples;
    private IAudioBackend? uploadedTo;
    private ClipHandle handle;

    /// <param name="name">The clip's name (usually its resource path).</param>
    /// <param name="samples">Mono samples in -1..1; the clip keeps this array and never changes it.</param>
    /// <param name="frequency">Samples per second, above 0.</param>
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a sample rate above 0.");
        Name = name;
        this.samples = samples;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int SampleCount => samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)((double)samples.Length / Frequency);

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Whether the clip has been handed to a backend yet.</summary>
    public bool IsUploaded => uploadedTo != null;

    /// <summary>The clip's handle in that backend, creating it there on first use.</summary>
    internal ClipHandle HandleIn(IAudioBackend backend)
    {
        if (!ReferenceEquals(uploadedTo, backend) || !handle.IsValid)
        {
            handle = backend.CreateClip(samples, Frequency);
            uploadedTo = backend;
        }
        return handle;
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}

/// <summary>Marks the object that hears the sound. There is one listener; it has no settings of its own.</summary>
public sealed class AudioListener : Component
{
}

/// <summary>A reverb effect on an object's sound. The backends play dry sound: the switch is kept, nothing else.</summary>
public sealed class AudioReverbFilter : Component
{
}

/// <summary>A zone of reverb around an object. The backends play dry sound: the switch is kept, nothing else.</summary>
public sealed class AudioReverbZone : Component
{
}

namespace Engine.Audio;

/// <summary>A clip uploaded to the audio backend.</summary>
public readonly record struct ClipHandle(int Id)
{
    public bool IsValid => Id > 0;
}

/// <summary>One playing instance of a clip.</summary>
public readonly record struct VoiceHandle(int Id)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Sound output. Clips are mono 32-bit float samples the game synthesised. A voice plays one clip once or
/// looped; several voices of one clip may overlap. The silent backend keeps the same state without a device.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound really reaches a device.</summary>
    bool HasDevice { get; }
    ClipHandle CreateClip(float[] samples, int sampleRate);
    VoiceHandle Play(ClipHandle clip, float volume, float pitch, bool loop, float startSeconds);
    void SetVolume(VoiceHandle voice, float volume);
    void SetPitch(VoiceHandle voice, float pitch);
    void Pause(VoiceHandle voice);
    void Resume(VoiceHandle voice);
    void Stop(VoiceHandle voice);
    bool IsPlaying(VoiceHandle voice);
    /// <summary>Called once per frame (streams refill, finished voices are released).</summary>
    void Update(double unscaledDeltaSeconds);
}

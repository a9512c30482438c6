using Engine;
using Engine.Audio;

namespace QuillmereZP;

/// <summary>
/// The arena's sound effects by id (the index into <see cref="availableSfx"/>): one-shots on one player, which
/// overlap, and one looped sound (the boost) on another. Nothing plays while the saved sound switch is off.
/// </summary>
public class SfxPlayer : Component
{
    public static SfxPlayer? instance;

    public AudioClip?[] availableSfx = Array.Empty<AudioClip?>();
    public AudioClip?[] availableAnnounce = Array.Empty<AudioClip?>();
    public AudioSource? oneshotAso;
    public AudioSource? loopedAso;

    static SfxPlayer() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    private static bool SoundOn => LocalData<GameData>.Instance.switchAudio > 0;

    /// <summary>Plays sound <paramref name="sfxID"/> once (-1: any of them) at <paramref name="vol"/>.</summary>
    public void PlaySfx(int sfxID, float vol) => PlayFrom(availableSfx, sfxID, vol);

    /// <summary>Plays announcement <paramref name="sfxID"/> once (-1: any of them).</summary>
    public void PlayAnnounce(int sfxID, float vol) => PlayFrom(availableAnnounce, sfxID, vol);

    private void PlayFrom(AudioClip?[] clips, int id, float vol)
    {
        if (id == -1) id = GameRandom.Range(0, clips.Length);
        if (!SoundOn || oneshotAso == null || id < 0 || id >= clips.Length) return;
        oneshotAso.PlayOneShot(clips[id], vol);
    }

    /// <summary>Sets the looped sound (called every boosting frame); it starts only when it is not playing already.</summary>
    public void PlaySfxLooped(int sfxID)
    {
        if (loopedAso == null || sfxID < 0 || sfxID >= availableSfx.Length) return;
        loopedAso.Clip = availableSfx[sfxID];
        loopedAso.Loop = true;
        loopedAso.Volume = 0.5f;
        if (SoundOn && !loopedAso.IsPlaying) loopedAso.Play();
    }

    /// <summary>Stops the looped sound (the id is not needed: there is one looped player).</summary>
    public void StopLoopedSfx(int sfxID)
    {
        _ = sfxID;
        loopedAso?.Stop();
    }
}

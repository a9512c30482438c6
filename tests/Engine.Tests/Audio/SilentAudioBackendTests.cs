/*
 * Checks the backend that keeps track of voices without a sound device. Time moves only when a
 * test calls Update with a number of seconds, so positions and endings can be worked out exactly.
 * Each test creates a clip, plays it to get a voice handle and asks the backend about that handle.
 * A voice is released when it ends or is stopped, and its handle may still be used afterwards
 * without effect.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SilentAudioBackendTests
{
    private const int Rate = 1000;

    /// <summary>A backend with one clip of the given length; steps of 1/8 s are exact in binary.</summary>
    private static (SilentAudioBackend audio, ClipHandle clip) WithClip(double seconds)
    {
        var audio = new SilentAudioBackend();
        // The length follows from samples divided by rate: 0.5 s gives 500 samples at 1000 per
        // second.
        return (audio, audio.CreateClip(new float[(int)(seconds * Rate)], Rate));
    }

    [Fact]
    public void A_voice_plays_until_its_clip_length_has_elapsed()
    {
        var (audio, clip) = WithClip(0.5);
        var voice = audio.Play(clip, 1, 1, false, 0);
        // Three steps reach 0.375 s. The fourth lands exactly on 0.5 s, and reaching the length
        // already counts as the end.
        for (int i = 0; i < 3; i++) audio.Update(0.125);
        Assert.True(audio.IsPlaying(voice));
        Assert.Equal(0.375, audio.GetPosition(voice));
        audio.Update(0.125);
        Assert.False(audio.IsPlaying(voice));
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(2.0, 2)]   // twice as fast: done after 0.25 s
    [InlineData(0.5, 8)]   // half as fast: done after 1 s
    public void Pitch_scales_the_playing_time(float pitch, int steps)
    {
        var (audio, clip) = WithClip(0.5);
        var voice = audio.Play(clip, 1, pitch, false, 0);
        // Stops one step early to pin the end from both sides. At pitch 2 a step covers 0.25 s of
        // the clip, at pitch 0.5 only 0.0625 s.
        for (int i = 0; i < steps - 1; i++) audio.Update(0.125);
        Assert.True(audio.IsPlaying(voice));
        audio.Update(0.125);
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void A_looped_voice_wraps_and_keeps_playing()
    {
        var (audio, clip) = WithClip(0.5);
        var voice = audio.Play(clip, 1, 1, true, 0.25f);
        // Starting at 0.25 and adding 0.375 gives 0.625, which wraps to 0.125 in a clip of 0.5 s.
        for (int i = 0; i < 3; i++) audio.Update(0.125);
        Assert.True(audio.IsPlaying(voice));
        Assert.Equal(0.125, audio.GetPosition(voice));
    }

    [Fact]
    public void A_paused_voice_holds_its_position_until_resumed()
    {
        var (audio, clip) = WithClip(0.5);
        var voice = audio.Play(clip, 1, 1, false, 0);
        audio.Update(0.125);
        audio.Pause(voice);
        // Ten seconds would end the clip many times over, so only a voice that is truly held keeps
        // its position.
        audio.Update(10);
        Assert.False(audio.IsPlaying(voice));
        Assert.True(audio.IsPaused(voice));
        Assert.Equal(0.125, audio.GetPosition(voice));
        audio.Resume(voice);
        Assert.True(audio.IsPlaying(voice));
    }

    [Fact]
    public void Voices_of_one_clip_overlap_and_stop_alone()
    {
        var (audio, clip) = WithClip(0.5);
        var first = audio.Play(clip, 1, 1, false, 0);
        var second = audio.Play(clip, 1, 1, false, 0);
        Assert.NotEqual(first, second);
        audio.Stop(first);
        Assert.False(audio.IsPlaying(first));
        Assert.True(audio.IsPlaying(second));
        audio.Stop(first); // again: nothing happens
        Assert.Equal(1, audio.ActiveVoiceCount);
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so a plain clamp lets it
    /// through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_kept_within_0_to_1(float set, float kept)
    {
        var (audio, clip) = WithClip(0.5);
        var voice = audio.Play(clip, 1, 1, false, 0);
        audio.SetVolume(voice, set);
        Assert.Equal(kept, audio.GetVolume(voice));
    }

    /// <summary>
    /// Zero and negative pitch rise to the minimum, so a voice that isn't paused keeps moving
    /// towards its end. Infinity falls back to 1 instead of being clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, SilentAudioBackend.MinPitch)]
    [InlineData(-2f, SilentAudioBackend.MinPitch)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void Pitch_never_stops_or_reverses_a_voice(float set, float kept)
    {
        var (audio, clip) = WithClip(0.5);
        var voice = audio.Play(clip, 1, set, false, 0);
        Assert.Equal(kept, audio.GetPitch(voice));
    }

    [Fact]
    public void Nothing_plays_for_an_unknown_or_empty_clip_or_a_start_past_the_end()
    {
        var (audio, clip) = WithClip(0.5);
        // A clip without samples is refused even when looped, as there is nothing to wrap around
        // in.
        var empty = audio.CreateClip([], Rate);
        Assert.False(audio.Play(new ClipHandle(99), 1, 1, false, 0).IsValid);
        Assert.False(audio.Play(empty, 1, 1, true, 0).IsValid);
        // A start exactly at the length is already past the end for a single play, while a looped
        // one accepts even 0.75 in a clip of 0.5 s.
        Assert.False(audio.Play(clip, 1, 1, false, 0.5f).IsValid);
        Assert.True(audio.Play(clip, 1, 1, true, 0.75f).IsValid);
        Assert.False(audio.HasDevice);
    }

    [Fact]
    public void Calls_on_released_voices_are_ignored()
    {
        var (audio, clip) = WithClip(0.125);
        var voice = audio.Play(clip, 1, 1, false, 0);
        // Runs the voice past its 0.125 s, so the calls below use a released handle. They must
        // neither throw nor bring the voice back.
        audio.Update(0.25);
        audio.SetVolume(voice, 0.5f);
        audio.Resume(voice);
        Assert.False(audio.IsPlaying(voice));
        Assert.Equal(0, audio.ActiveVoiceCount);
    }
}

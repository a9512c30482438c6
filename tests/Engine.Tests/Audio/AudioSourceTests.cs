/*
 * Checks the audio player component on a headless host whose backend tracks voices without
 * producing sound. The tests drive the player, advance the host by whole frames of 1/64 s, then
 * compare the player's state with what the backend reports for its voices. A player has one voice
 * for its clip and a list of voices for one-shots, and much of what is checked is which calls
 * touch one and which touch both. Frame counts are chosen to land clearly before or after the end
 * of a clip or delay.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Samples per second of the test clips: a clip of 0.25 s is 250 samples long.
    /// </summary>
    private const int Rate = 1000;

    /// <summary>
    /// The samples are all zero, since only their number, and so the clip's length, matters here.
    /// </summary>
    private static AudioClip Clip(string name, double seconds) => new(name, new float[(int)(seconds * Rate)], Rate);

    /// <summary>A started host (1/64 s frames), its silent backend and one player on a fresh object.</summary>
    private static (HeadlessHost host, SilentAudioBackend audio, AudioSource player) Player()
    {
        var host = Hosts.Started();
        // The type check also hands back the concrete backend, whose voice queries the tests rely
        // on.
        var audio = Assert.IsType<SilentAudioBackend>(host.Runtime.Services.Audio);
        var player = new SceneObject("speaker").AddComponent<AudioSource>();
        return (host, audio, player);
    }

    [Fact]
    public void The_headless_host_plays_through_the_silent_backend_and_uploads_a_clip_once()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        var clip = Clip("a", 1);
        Assert.False(clip.IsUploaded);
        player.Clip = clip;
        player.Play();
        player.PlayOneShot(clip);
        Assert.True(clip.IsUploaded);
        // Length 1 under handle 1 and length 0 under handle 2 show that two plays of the same clip
        // led to a single upload.
        Assert.Equal(1.0, audio.ClipLength(new ClipHandle(1)));
        Assert.Equal(0, audio.ClipLength(new ClipHandle(2)));
    }

    [Fact]
    public void A_play_cuts_the_players_clip_while_one_shots_overlap_and_stay()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("music", 2);
        player.Play();
        var first = player.Voice;
        player.PlayOneShot(Clip("click", 1));
        player.PlayOneShot(Clip("coin", 1), 0.5f);
        // One voice for the music and one for each of the two one-shots.
        Assert.Equal(3, audio.ActiveVoiceCount);

        // Playing again replaces the clip's voice with a new one, so the handle kept from before
        // goes dead while the one-shots run on.
        player.Play();
        Assert.False(audio.IsPlaying(first));
        Assert.True(audio.IsPlaying(player.Voice));
        Assert.Equal(2, player.OneShotCount);

        // Assigning a different clip ends the current play without starting the new one, and again
        // spares the one-shots. Only Stop, below, clears both.
        player.Clip = Clip("other", 2);
        Assert.False(player.IsPlaying);
        Assert.Equal(2, player.OneShotCount);

        player.Stop();
        Assert.Equal(0, audio.ActiveVoiceCount);
        Assert.Equal(0, player.OneShotCount);
    }

    [Fact]
    public void Assigning_the_clip_a_looping_player_already_plays_does_not_restart_it()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        var loopClip = Clip("loop", 1);
        player.Clip = loopClip;
        player.Loop = true;
        player.Play();
        var voice = player.Voice;
        // 40 frames are 0.625 s. Another 40 after the assignment make 1.25 s, which wraps to 0.25
        // in the one-second loop; a restart would show 0.625 instead.
        host.Step(40);
        double before = audio.GetPosition(voice);
        player.Clip = loopClip;
        host.Step(40);
        Assert.Equal(voice, player.Voice);
        Assert.True(audio.IsPlaying(voice));
        Assert.Equal((before + 40 / 64.0) % 1.0, audio.GetPosition(voice), 6);
        Assert.True(audio.IsLooping(voice));
    }

    [Fact]
    public void A_clip_played_once_ends_and_reads_as_stopped_at_time_zero()
    {
        var (host, _, player) = Player();
        using var __ = host;
        player.Clip = Clip("once", 0.5);
        player.Play();
        // 16 frames reach 0.25 s, half of the clip. The next 20 bring the total to 0.5625 s, past
        // its end at 0.5 s.
        host.Step(16);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.Time, 3);
        host.Step(20);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Time);
        // Switching the loop on after the end does not bring the finished play back.
        player.Loop = true;
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_play_from_a_set_time_starts_there_and_a_play_while_playing_starts_over()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("long", 4);
        player.Time = 1.5f;
        player.Play();
        Assert.Equal(1.5, audio.GetPosition(player.Voice));
        // The voice has moved from 1.5 to 2.0 s by now. The second play begins at 0, so the set
        // time served only the first one.
        host.Step(32);
        player.Play();
        Assert.Equal(0, audio.GetPosition(player.Voice));
    }

    [Fact]
    public void A_delayed_play_counts_real_time_and_is_playing_while_it_waits()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("later", 1);
        player.Play();
        var cut = player.Voice;
        // With the scale at 0 game time stands still, so the delay can only run out if it is
        // counted in real time.
        Time.TimeScale = 0f;
        // A delayed play cuts the running voice at once. Until the delay is over the player
        // reports that it is playing although it has no valid voice yet.
        player.PlayDelayed(0.5f);
        Assert.False(audio.IsPlaying(cut));
        Assert.True(player.IsPlaying);
        Assert.False(player.Voice.IsValid);
        // 31 frames are about 0.484 s, just short of the delay; two more make about 0.516 s and
        // the voice exists.
        host.Step(31);
        Assert.False(player.Voice.IsValid);
        host.Step(2);
        Assert.True(audio.IsPlaying(player.Voice));

        // Stop also cancels a play that is still waiting: a full second later nothing has started.
        player.PlayDelayed(0.5f);
        player.Stop();
        host.Step(64);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_play_after_a_pause_lets_the_held_one_shots_go_on()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("song", 2);
        player.Play();
        player.PlayOneShot(Clip("shot", 1));
        host.Step(8);
        // Pause holds the clip and the one-shot together, and the play that follows must release
        // the one-shot too, or it would stay held for good.
        player.Pause();
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.True(audio.IsPlaying(player.OneShotVoices[0]));
        // The one-shot had 0.875 s left after its first 8 frames; 80 frames are 1.25 s, enough for
        // it to finish and leave the list.
        host.Step(80);
        Assert.Equal(0, player.OneShotCount);
    }

    [Fact]
    public void Pause_holds_the_clip_and_the_one_shots_and_unpause_goes_on_from_there()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("song", 2);
        player.Play();
        player.PlayOneShot(Clip("shot", 1));
        host.Step(16);
        player.Pause();
        Assert.False(player.IsPlaying);
        float held = player.Time;
        // Two seconds outlast what is left of both clips, so either would have ended had it not
        // been held.
        host.Step(128);
        Assert.Equal(held, player.Time);
        Assert.Equal(1, player.OneShotCount);
        Assert.True(audio.IsPaused(player.OneShotVoices[0]));
        player.UnPause();
        Assert.True(player.IsPlaying);
        Assert.True(audio.IsPlaying(player.OneShotVoices[0]));
        host.Step(16);
        Assert.Equal(held + 0.25f, player.Time, 3);
    }

    /// <summary>
    /// The volume is clamped before the one-shot scale is applied: 2 becomes 1, and times 0.5 gives
    /// 0.5, where the unclamped product would be 1. Mute brings both voices to 0 whatever the
    /// volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f, 0.5f, 0.25f)]
    [InlineData(2f, false, 0.5f, 1f, 0.5f)]
    [InlineData(-1f, false, 1f, 0f, 0f)]
    [InlineData(0.8f, true, 1f, 0f, 0f)]
    public void Volume_is_clamped_scaled_for_one_shots_and_silenced_by_mute(float volume, bool mute, float shotScale, float clipVolume, float shotVolume)
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("v", 1);
        player.Play();
        player.PlayOneShot(Clip("s", 1), shotScale);
        // Volume and mute are set after both voices have started, so the change has to reach
        // running voices.
        player.Volume = volume;
        player.Mute = mute;
        Assert.Equal(clipVolume, audio.GetVolume(player.Voice), 5);
        Assert.Equal(shotVolume, audio.GetVolume(player.OneShotVoices[0]), 5);
    }

    [Fact]
    public void Unmuting_restores_the_volume_and_pitch_changes_reach_every_voice()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        player.Clip = Clip("p", 1);
        player.Volume = 0.4f;
        // The play starts muted at volume 0. The 0.4 is kept by the player and reaches the voice
        // once the mute is lifted.
        player.Mute = true;
        player.Play();
        player.PlayOneShot(Clip("q", 1));
        Assert.Equal(0f, audio.GetVolume(player.Voice));
        player.Mute = false;
        Assert.Equal(0.4f, audio.GetVolume(player.Voice), 5);
        player.Pitch = 2f;
        Assert.Equal(2f, audio.GetPitch(player.Voice));
        Assert.Equal(2f, audio.GetPitch(player.OneShotVoices[0]));
    }

    [Fact]
    public void A_disabled_player_plays_nothing_and_disabling_or_destroying_stops_it()
    {
        var (host, audio, player) = Player();
        using var _ = host;
        using var logs = new LogRecorder();
        player.Clip = Clip("d", 1);
        // While disabled, both kinds of play leave no voice behind, and a warning is logged.
        player.Enabled = false;
        player.Play();
        player.PlayOneShot(player.Clip);
        Assert.Equal(0, audio.ActiveVoiceCount);
        Assert.Contains(logs.Warnings, m => m.StartsWith("Can not play a disabled audio source"));

        player.Enabled = true;
        player.Play();
        player.PlayOneShot(player.Clip);
        // Deactivating the object ends the clip and the one-shot, even though the player itself
        // stays enabled.
        player.Object.SetActive(false);
        Assert.Equal(0, audio.ActiveVoiceCount);

        player.Object.SetActive(true);
        player.Play();
        SceneObject.Destroy(player.Object);
        // The voices are counted one frame after the destroy call.
        host.Step();
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void Finished_one_shots_are_dropped_from_the_player()
    {
        var (host, _, player) = Player();
        using var __ = host;
        player.PlayOneShot(Clip("short", 0.25));
        player.PlayOneShot(Clip("long", 1));
        // 20 frames are 0.3125 s: the clip of 0.25 s has ended and the one-second clip has not.
        host.Step(20);
        Assert.Equal(1, player.OneShotCount);
    }
}

/// <summary>Collects the warning lines of the engine log while alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    private readonly IDisposable subscription;
    /// <summary>
    /// Also serves as the lock for its own access, so a line logged on another thread can't change
    /// the list while it is being copied.
    /// </summary>
    private readonly List<string> warnings = new();

    public LogRecorder() => subscription = Log.Subscribe(e =>
    {
        if (e.Level == LogLevel.Warning) lock (warnings) warnings.Add(e.Message);
    });

    public IReadOnlyList<string> Warnings
    {
        // Returns a copy, so a caller can go through it without the lock; warnings that arrive
        // later are not in it.
        get { lock (warnings) return warnings.ToArray(); }
    }

    /// <summary>
    /// Ends the subscription. Lines collected so far can still be read.
    /// </summary>
    public void Dispose() => subscription.Dispose();
}

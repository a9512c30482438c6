/*
 * Checks channel playback, music fades, delayed volume changes and clip loading of the audio
 * manager by asking the silent backend which voices play and how loud they are.
 * AudioManager.Initialize must run before Instance is read, and the engine run must exist before
 * both. Time moves only through run.Step, at about 1/64 s a frame, so durations appear as frame
 * counts, and a TimeScale of 0 stands for a paused game. A second class covers the saved music and
 * sound switches; it builds its own engine run in each test, so that the switches can be stored
 * before the manager starts.
 */
using Engine;
using Engine.Audio;
using Game.Media;
using Vorlik.Toolkits;

namespace Game.Tests.Resources;

/// <summary>The audio manager on the silent backend: what each channel's player really plays.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        AudioManager.Initialize();
        audio = AudioManager.Instance!;
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The channel's enum value is its index in myAS, so the order of the enum and of the players
    /// must agree.
    /// </summary>
    private AudioSource Player(AudioChannel channel) => audio.myAS[(int)channel]!;

    /// <summary>
    /// Reads the volume that reached the backend's voice, not the one stored on the player, so a
    /// change that was never passed on would show.
    /// </summary>
    private float VoiceVolume(AudioChannel channel) => run.Audio.GetVolume(Player(channel).Voice);

    [Fact]
    public void Start_up_makes_one_player_per_channel_beside_the_listener_and_reports_loaded()
    {
        Assert.True(AudioManager.isLoaded);
        Assert.Equal("[AudioManager]", audio.Object.Name);
        Assert.True(audio.Object.IsPersistent);
        Assert.NotNull(audio.GetComponent<AudioListener>());
        Assert.Equal(6, audio.myAS.Length);
        Assert.Equal(6, audio.Object.GetComponents<AudioSource>().Length);
        Assert.All(audio.myAS, p => Assert.False(p!.IsPlaying));
        Assert.False(audio.reverbZone.Enabled);
        Assert.Equal(1, run.Count("AudioManager Initialize..."));
    }

    [Fact]
    public void A_new_sound_on_a_channel_cuts_the_one_playing_there_but_not_other_channels()
    {
        AudioManager.PlayCost();
        // The voice is kept because the player gets another one with its next clip; only the old
        // handle can show that the first sound was cut.
        var purchase = Player(AudioChannel.eOthers).Voice;
        Assert.True(run.Audio.IsPlaying(purchase));
        audio.SoundPlay(AudioChannel.eIngameEffect, SoundSynth.Click2);
        Assert.True(run.Audio.IsPlaying(purchase));

        AudioManager.PlayClick();
        Assert.False(run.Audio.IsPlaying(purchase));
        Assert.Equal(SoundSynth.Click, Player(AudioChannel.eOthers).Clip!.Name);
        Assert.True(Player(AudioChannel.eIngameEffect).IsPlaying);
    }

    [Theory]
    [InlineData(nameof(AudioManager.PlayClick), "Sound/Click")]
    [InlineData(nameof(AudioManager.PlayUIFail), "Sound/Click-2")]
    [InlineData(nameof(AudioManager.PlayCost), "Sound/CoinsCheckout")]
    [InlineData(nameof(AudioManager.PlayUnlock), "Sound/CoinsCheckout")]
    [InlineData(nameof(AudioManager.PlayPong), "Sound/Death-AI")]
    public void Named_sounds_play_their_clip_on_the_others_channel_at_the_sound_volume(string method, string clip)
    {
        // The second argument is the music volume and the third the sound volume. They differ, so
        // a sound played at the music volume would fail.
        audio.SetVolume(true, 1f, 0.5f);
        // The named sounds are static methods without parameters, hence the two nulls; nameof in
        // the data makes a renamed method a compile error.
        typeof(AudioManager).GetMethod(method)!.Invoke(null, null);
        var player = Player(AudioChannel.eOthers);
        Assert.Equal(clip, player.Clip!.Name);
        Assert.False(player.Loop);
        Assert.Equal(0.5f, VoiceVolume(AudioChannel.eOthers), 5);
    }

    [Fact]
    public void Music_fades_in_from_silence_to_exactly_its_target_and_stands_still_while_paused()
    {
        // The target is the track's volume times the music volume: 0.7 * 0.9 = 0.63.
        audio.SetVolume(true, 0.9f, 1f);
        var task = audio.PlayBackgroundMusicAsync(SoundSynth.MusicMenu, 1f, 0.7f);
        var music = Player(AudioChannel.eBackGroundGMusic);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0f, VoiceVolume(AudioChannel.eBackGroundGMusic));

        var curve = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            run.Step();
            curve.Add(VoiceVolume(AudioChannel.eBackGroundGMusic));
        }
        // Thirty paused frames must leave the volume exactly where the first twenty took it, so
        // the fade counts game time and not frames.
        Time.TimeScale = 0f;
        run.Step(30);
        Assert.Equal(curve[^1], VoiceVolume(AudioChannel.eBackGroundGMusic));
        Time.TimeScale = 1f;
        // The bound of 200 samples turns a fade that never ends into a failed assertion instead of
        // an endless loop.
        while (!task.IsCompleted && curve.Count < 200)
        {
            run.Step();
            curve.Add(VoiceVolume(AudioChannel.eBackGroundGMusic));
        }
        Assert.True(task.IsCompleted);
        Assert.True(curve.Zip(curve.Skip(1)).All(p => p.First <= p.Second));
        // A fade of one second takes about 64 frames, so an even rise gains about 0.01 in the
        // first one. The bounds reject a fade that has not begun and one that jumps.
        Assert.True(curve[0] > 0f && curve[0] < 0.05f);
        // Compared without a tolerance: the fade has to end on the product itself, not on a sum of
        // small steps close to it.
        Assert.Equal(0.7f * 0.9f, curve[^1]);
        Assert.Equal(0.7f * 0.9f, music.Volume);
    }

    [Fact]
    public void With_music_off_nothing_starts_and_the_old_track_plays_on_silently()
    {
        // A fade time of 0 puts the track at full volume at once, so there is an audible voice for
        // the change below to silence.
        audio.PlayBackgroundMusicAsync(SoundSynth.MusicGame, 0f);
        var old = Player(AudioChannel.eBackGroundGMusic).Voice;
        audio.SetVolume(true, 0f, 1f);
        // With the music volume at 0 the call returns a finished task and leaves voice and clip
        // alone. The old track is silent but still running.
        var task = audio.PlayBackgroundMusicAsync(SoundSynth.MusicMenu);
        Assert.True(task.IsCompleted);
        Assert.Equal(old, Player(AudioChannel.eBackGroundGMusic).Voice);
        Assert.Equal(SoundSynth.MusicGame, Player(AudioChannel.eBackGroundGMusic).Clip!.Name);
        Assert.Equal(0f, run.Audio.GetVolume(old));
        Assert.True(run.Audio.IsPlaying(old));
    }

    [Fact]
    public void A_newer_music_start_ends_the_older_fade()
    {
        var first = audio.PlayBackgroundMusicAsync(SoundSynth.MusicGame, 3f);
        run.Step(10);
        var second = audio.PlayBackgroundMusicAsync(SoundSynth.MusicMenu, 0.5f, 0.5f);
        // After 10 + 64 frames, about 1.2 s, the first fade of 3 s would still be running; its
        // task is complete only because the second start ended it. The volume must then be the
        // second track's 0.5.
        run.Step(64);
        Assert.True(first.IsCompleted);
        Assert.True(second.IsCompleted);
        Assert.Equal(0.5f, VoiceVolume(AudioChannel.eBackGroundGMusic));
    }

    [Fact]
    public void A_delayed_volume_change_waits_its_game_time_and_waits_longer_while_paused()
    {
        audio.PlayBackgroundMusicAsync(SoundSynth.MusicMenu, 0f);
        // The last argument delays the change by 0.5 s, which is 32 frames. Sixteen frames pass,
        // then 100 paused ones that do not count, then 15 more: 31 frames, or 0.484 s, change
        // nothing. Two further frames pass the limit.
        audio.SetVolume(true, 0.2f, 0.3f, 0.5f);
        Assert.Equal(1f, audio.bgmVolume);
        run.Step(16);
        Time.TimeScale = 0f;
        run.Step(100);
        Assert.Equal(1f, VoiceVolume(AudioChannel.eBackGroundGMusic));
        Time.TimeScale = 1f;
        run.Step(15);
        Assert.Equal(1f, audio.bgmVolume);
        run.Step(2);
        Assert.Equal(0.2f, audio.bgmVolume);
        Assert.Equal(0.3f, audio.soundVolume);
        Assert.Equal(0.2f, VoiceVolume(AudioChannel.eBackGroundGMusic));
        // The sound volume also reaches a player that has nothing to play, so its next clip starts
        // at the right level.
        Assert.Equal(0.3f, Player(AudioChannel.eOthers).Volume);
    }

    [Fact]
    public void Loading_answers_once_with_null_for_an_empty_or_unknown_name_and_cuts_resource_names_at_the_first_dot()
    {
        var answers = new List<string?>();
        // No frame is stepped in this test, so all four callbacks must have run before their
        // LoadMusic call returned.
        audio.LoadMusic("", c => answers.Add(c?.Name ?? "null"));
        audio.LoadMusic(null, c => answers.Add(c?.Name ?? "null"));
        audio.LoadMusic("Sound/Nothing", c => answers.Add(c?.Name ?? "null"));
        // Everything from the first dot on is dropped, which leaves "Sound/Click", and the loaded
        // clip is stored under that shortened name.
        audio.LoadMusic("Sound/Click.wav.old", c => answers.Add(c?.Name ?? "null"));
        Assert.Equal(new[] { "null", "null", "null", SoundSynth.Click }, answers);
        Assert.Equal(2, run.Count("[AudioManager] 音频名为空"));
        Assert.Equal(1, run.Count("[AudioManager] 加载音频失败: Sound/Nothing"));
        Assert.Contains("[AudioManager] 音频名为空", run.Messages(LogLevel.Warning));
        Assert.True(ResourceManager.Instance.AllResources.ContainsKey("Sound/Click"));
    }

    [Fact]
    public void External_clips_load_on_a_later_frame_and_are_served_from_the_cache_afterwards()
    {
        int loads = 0;
        var clip = new AudioClip("remote", new float[100], 1000);
        AudioManager.ExternalClipLoader = name =>
        {
            loads++;
            // The task is already complete, yet the first answer must not come inside LoadMusic;
            // the assertion before the step checks this. The second request is answered within the
            // call and leaves the loader's count at 1.
            return Task.FromResult<AudioClip?>(clip);
        };
        const string url = "https://example.invalid/music.mp3";
        AudioClip? got = null;
        audio.LoadMusic(url, c => got = c);
        Assert.Null(got);
        run.Step(2);
        Assert.Same(clip, got);
        got = null;
        audio.LoadMusic(url, c => got = c);
        Assert.Same(clip, got);
        Assert.Equal(1, loads);
        Assert.Equal(120, audio.NetsAudioSources[url].clearTime);
    }

    [Fact]
    public void A_failing_external_load_is_logged_and_answered_once_with_null()
    {
        string name = Engine.Platform.PersistentDataPath + "/sound/broken.wav";
        AudioManager.ExternalClipLoader = _ => Task.FromException<AudioClip?>(new IOException("disk gone"));
        int calls = 0;
        // Starts as a real clip, so that the null at the end can only have come from the callback.
        AudioClip? got = new("placeholder", new float[1], 1);
        audio.LoadMusic(name, c => { calls++; got = c; });
        run.Step(3);
        Assert.Equal(1, calls);
        Assert.Null(got);
        Assert.Equal(new[] { "[AudioManager] 异步加载音频异常: " + name + ", 错误: disk gone" }, run.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_channel_whose_player_is_gone_plays_nothing()
    {
        Component.Destroy(Player(AudioChannel.eOthers));
        // The step lets the destruction take effect before the channel is used again.
        run.Step();
        AudioManager.PlayClick();
        Assert.Equal(0, run.Audio.ActiveVoiceCount);
        Assert.Equal(0f, audio.GetChannelClipLength(AudioChannel.eOthers));
    }
}

/// <summary>The audio manager's own re-apply of the saved switches, 2.3 s after it starts.</summary>
public class AudioStartUpSwitchTests
{
    [Theory]
    [InlineData(1, 1, 0, 0, 0f, 0f)]
    [InlineData(0, 0, 1, 1, 1f, 1f)]
    [InlineData(1, 0, 1, 0, 1f, 0f)]
    public void The_saved_switches_are_applied_again_after_two_point_three_seconds_as_they_are_then(
        int musicAtStart, int soundAtStart, int musicLater, int soundLater, float bgm, float sound)
    {
        using var run = new EngineRun();
        var data = LocalData<GameData>.Instance;
        // Stored before Initialize, so the manager starts with these switches already saved.
        data.switchMusic = musicAtStart;
        data.switchAudio = soundAtStart;
        AudioManager.Initialize();
        var manager = AudioManager.Instance!;
        run.Step(64);
        // A second after start the player changes the switches; the settings apply them at once.
        data.switchMusic = musicLater;
        data.switchAudio = soundLater;
        // A switch of 0 or 1 serves directly as the volume, so music on and sound off means 1 and
        // 0.
        manager.SetVolume(true, musicLater, soundLater);
        run.Step(80);
        Assert.Equal(bgm, manager.bgmVolume);
        Assert.Equal(sound, manager.soundVolume);
        Assert.True(manager.soundSwitch);
    }

    [Fact]
    public void The_re_apply_sets_the_saved_switches_when_nothing_changed_them()
    {
        using var run = new EngineRun();
        var data = LocalData<GameData>.Instance;
        data.switchMusic = 0;
        data.switchAudio = 1;
        AudioManager.Initialize();
        var manager = AudioManager.Instance!;
        // The saved switch is already 0 here, but the manager starts at full volume and takes the
        // switch over only later.
        Assert.Equal(1f, manager.bgmVolume);
        // 147 frames are about 2.297 s, just short of 2.3 s; two more make about 2.328 s. This
        // pins the moment to within two frames.
        run.Step(147);
        Assert.Equal(1f, manager.bgmVolume);
        run.Step(2);
        Assert.Equal(0f, manager.bgmVolume);
        Assert.Equal(1f, manager.soundVolume);
    }
}

/*
 * Boots the complete game on a headless host and checks what the manager steps leave behind:
 * persistent scene objects, loaded flags, log lines, translated text and audio volumes. Each test
 * gives a MemoryPreferenceStore to a GameHost and calls Booted before it looks at the static
 * managers. The volume test boots twice on one store, so its second boot has to read the switches
 * that the first one saved when it quit.
 */
using Engine;
using Game;
using Vorlik.Toolkits;

namespace Game.Tests.Boot;

/// <summary>The boot with the real resource, table, pool, audio and language steps.</summary>
public class BootManagersTests
{
    private static readonly string[] ManagerObjects =
        { "[ResourceManager]", "[AssetBundleManager]", "[CacheManager]", "[AudioManager]", "[LocalizitionManager]", "[EffectManager]" };

    [Fact]
    public void The_boot_starts_every_manager_once_and_reaches_the_menu_scene()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("Language", "EN");
        using var game = new GameHost(store);
        // Read before Booted, so the true value further down has to come from the boot itself.
        Assert.False(ResourceManager.Instance.isLoaded);
        game.Booted();

        Assert.Equal(Scenes.Hall, SceneManager.ActiveScene.Name);
        foreach (var name in ManagerObjects)
        {
            var o = SceneObject.FindByName(name);
            Assert.True(o != null, name + " is missing");
            Assert.True(o!.IsPersistent, name + " is not persistent");
        }
        Assert.Single(Engine.Hosting.EngineRuntime.Current.Live<EffectManager>());
        Assert.True(ResourceManager.Instance.isLoaded);
        Assert.NotNull(ResourceManager.Instance.AssetLoader);
        Assert.True(CacheManager.isLoaded && AudioManager.isLoaded && LocalizitionManager.isLoaded);
        Assert.NotEmpty(LocalizitionManager.translates);
        // The text must differ from the literal key and the missing-key line must not be logged,
        // so a lookup that only echoes its key fails here.
        Assert.NotEqual("MODE_DESC_2MIN", LocalizitionManager.GetContext(TextKeys.ModeDesc2Min));
        Assert.Equal(0, game.LoggedCount("Localizition Key [" + TextKeys.ModeDesc2Min + "] Not Exist!"));
        foreach (var line in new[] { "CacheManager Initialize...", "AudioManager Initialize...", "EffectManager Initialize...", "LocalizitionManager Initialize...", "Language=EN" })
            Assert.Equal(1, game.LoggedCount(line));
        Assert.True(game.Logged(AssetBundleManager.BaseDownloadingURL));

        // The managers play: a click reaches the silent backend through the packaged clip.
        AudioManager.PlayClick();
        var others = AudioManager.Instance!.myAS[(int)AudioChannel.eOthers]!;
        Assert.True(others.IsPlaying);
        Assert.Equal("Sound/Click", others.Clip!.Name);
    }

    [Theory]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(1, 0, 1f, 0f)]
    [InlineData(0, 0, 0f, 0f)]
    public void The_saved_switches_set_the_volumes_at_the_end_of_the_boot_and_again_later(int music, int sound, float bgmVolume, float soundVolume)
    {
        var store = new MemoryPreferenceStore();
        using (var first = new GameHost(store).Booted())
        {
            LocalData<GameData>.Instance.switchMusic = music;
            LocalData<GameData>.Instance.switchAudio = sound;
            // Quit saves the switches to the shared store, and leaving the block disposes the
            // first host before the second boot begins.
            first.Host.Quit();
        }
        using var game = new GameHost(store).Booted();
        var audio = AudioManager.Instance!;
        Assert.Equal(bgmVolume, audio.bgmVolume);
        Assert.Equal(soundVolume, audio.soundVolume);
        // Slot 0 is left out because it carries the music, which is still to fade in; its volume
        // is checked after the 3.5 s run, once the 3 s fade is over.
        Assert.All(audio.myAS.Skip(1), p => Assert.Equal(soundVolume, p!.Volume));
        // The menu music fades in over 3 s from the loading screen on.
        game.Host.RunSeconds(3.5f);
        Assert.Equal(bgmVolume, audio.bgmVolume);
        Assert.Equal(soundVolume, audio.soundVolume);
        Assert.Equal(bgmVolume, audio.myAS[0]!.Volume);
    }
}

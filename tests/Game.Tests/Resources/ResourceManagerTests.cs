/*
 * Exercises ResourceManager on a started headless engine: the single instance, its coroutine
 * initialisation, the path cache behind direct and asynchronous loads, and the queued loader.
 * xUnit builds a new test object for each case, so each has its own EngineRun and store, disposed
 * afterwards. Tests register assets in run.Store, ask the manager for them and step frames by
 * hand, because coroutines and queued loads only move on with the frames. Queued loads need
 * Initialised first; the cache tests work without it.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Resources;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly EngineRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Runs the initialisation coroutine to its end; one frame is enough. Until then the manager
    /// has no queued loader and LoadAsset only logs an error.
    /// </summary>
    private static ResourceManager Initialised(EngineRun run)
    {
        var manager = ResourceManager.Instance;
        manager.StartRoutine(manager.Initialize(null));
        run.Step();
        Assert.True(manager.isLoaded);
        return manager;
    }

    [Fact]
    public void Instance_makes_one_persistent_manager_and_a_new_one_after_it_was_destroyed()
    {
        var first = ResourceManager.Instance;
        Assert.Same(first, ResourceManager.Instance);
        Assert.Equal("[ResourceManager]", first.Object.Name);
        Assert.True(first.Object.IsPersistent);
        SceneObject.Destroy(first.Object);
        // The frame between Destroy and the next use of Instance belongs to the order tested here;
        // nothing is checked for asking without it.
        run.Step();
        var second = ResourceManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void Initialisation_ends_a_frame_later_sets_and_logs_the_archive_base_path_and_keeps_its_loaders_when_run_again()
    {
        var manager = ResourceManager.Instance;
        bool called = false;
        manager.StartRoutine(manager.Initialize(() => called = true));
        // Starting the coroutine does not finish it: the flag and the loader must stay unset until
        // a frame has run, so callers have to wait for isLoaded or the callback.
        Assert.False(manager.isLoaded);
        Assert.Null(manager.AssetLoader);
        run.Step();
        Assert.True(manager.isLoaded);
        Assert.True(called);

        // A platform without a folder name counts as an empty one, and the expected path then ends
        // in "/AssetBundles//".
        string folder = VorlikUIFrame.BaseLoader.GetPlatformFolder() ?? "";
        string expected = Engine.Platform.StreamingAssetsPath + "/AssetBundles/" + folder + "/";
        Assert.Equal(expected, AssetBundleManager.BaseDownloadingURL);
        Assert.Contains(expected, run.Messages(LogLevel.Info));
        Assert.NotNull(AssetBundleManager.Instance);
        Assert.True(AssetBundleManager.Instance!.Object.IsPersistent);

        var loader = manager._Loader;
        var queued = manager.AssetLoader;
        manager.StartRoutine(manager.Initialize(null));
        run.Step();
        Assert.Same(loader, manager._Loader);
        Assert.Same(queued, manager.AssetLoader);
    }

    /// <summary>
    /// The Linux row has no folder and gives null, not a default name, so callers must handle null.
    /// </summary>
    [Theory]
    [InlineData(VorlikUIFrame.RuntimePlatform.Android, "Android")]
    [InlineData(VorlikUIFrame.RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(VorlikUIFrame.RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(VorlikUIFrame.RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(VorlikUIFrame.RuntimePlatform.LinuxPlayer, null)]
    public void Archive_folders_are_named_per_platform(VorlikUIFrame.RuntimePlatform platform, string? folder) =>
        Assert.Equal(folder, VorlikUIFrame.BaseLoader.GetPlatformFolderForAssetBundles(platform));

    [Fact]
    public void The_cache_is_keyed_by_the_exact_path_text_while_the_packaged_lookup_ignores_case()
    {
        var manager = ResourceManager.Instance;
        var click = manager.GetResources<AudioClip>("Sound/Click");
        var same = manager.GetResources<AudioClip>("sound/click");
        Assert.NotNull(click);
        Assert.Same(click, same);
        // Both spellings reach the same clip in the store, yet each gets its own cache entry,
        // because the manager does not normalise the path.
        Assert.Equal(new[] { "Sound/Click", "sound/click" }, manager.AllResources.Keys);
    }

    [Fact]
    public void A_missing_resource_is_remembered_as_missing()
    {
        var manager = ResourceManager.Instance;
        Assert.Null(manager.GetResources<TestAsset>("Later/Asset"));
        run.Store.Register("Later/Asset", () => new TestAsset("late"));
        // The first call cached null under this exact text, so the asset registered since is not
        // looked up. The lower-case spelling has no entry yet, reaches the store and finds it.
        Assert.Null(manager.GetResources<TestAsset>("Later/Asset"));
        Assert.NotNull(manager.GetResources<TestAsset>("later/asset"));
    }

    [Fact]
    public void Asking_for_a_cached_path_with_another_type_leaves_nothing_cached_under_it()
    {
        var manager = ResourceManager.Instance;
        run.Store.Register("Mixed/Thing", () => new TestAsset("thing"));
        Assert.NotNull(manager.GetResources<TestAsset>("Mixed/Thing"));
        // The cached TestAsset is no AudioClip, so the answer is null and that null replaces the
        // entry. The next call fails even with the right type, since the key is still there and
        // now holds null.
        Assert.Null(manager.GetResources<AudioClip>("Mixed/Thing"));
        Assert.Null(manager.GetResources<TestAsset>("Mixed/Thing"));
        Assert.True(manager.AllResources.ContainsKey("Mixed/Thing"));
        Assert.Null(manager.AllResources["Mixed/Thing"]);
    }

    [Fact]
    public void Every_synthesised_sound_is_a_packaged_clip_under_its_name()
    {
        foreach (var name in Game.Media.SoundSynth.Names)
        {
            // Loading by the upper-case name shows that the lookup ignores case, while the clip
            // keeps the spelling it was registered with.
            var clip = Engine.Resources.Load<AudioClip>(name.ToUpperInvariant());
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.Equal(Game.Media.SoundSynth.SampleRate, clip.Frequency);
            Assert.True(clip.Length > 0);
        }
    }

    [Fact]
    public void An_asynchronous_cached_load_answers_a_cached_path_at_once_and_stores_a_new_one_when_loaded()
    {
        var manager = ResourceManager.Instance;
        run.Store.Register("Async/One", () => new TestAsset("one"));
        var answers = new List<string?>();
        manager.GetResourceAsync<TestAsset>("Async/One", a => answers.Add(a?.Name));
        // A path not yet cached is not answered within the call itself; the callback comes within
        // the two frames stepped next.
        Assert.Empty(answers);
        run.Step(2);
        Assert.Equal(new[] { "one" }, answers);
        // The path is cached now, so the callback runs before the call returns, without a frame.
        // The wrong type gives null here too, but unlike the direct load it leaves the cached
        // asset in place.
        manager.GetResourceAsync<AudioClip>("Async/One", a => answers.Add(a?.Name));
        Assert.Equal(new[] { "one", null }, answers);
        Assert.NotNull(manager.AllResources["Async/One"]);
    }

    [Fact]
    public void Queued_loads_need_the_queued_loader_and_a_path()
    {
        var manager = ResourceManager.Instance;
        bool called = false;
        // Too early: the queued loader does not exist yet. This call and the one with the empty
        // path each log one error and drop the request, so the callback never runs.
        manager.LoadAsset("UIPrefabs/HomePanel.prefab", null, (_, _) => called = true);
        Initialised(run);
        manager.LoadAsset("", null, (_, _) => called = true);
        run.Step(4);
        Assert.False(called);
        Assert.Equal(new[] { "Asset Loader is invalid.", "Asset path is invalid." }, run.Messages(LogLevel.Error));
    }

    [Fact]
    public void Queued_loads_are_driven_by_the_manager_every_frame()
    {
        var manager = Initialised(run);
        var panel = new TestAsset("home");
        run.Store.Register("UIPrefabs/HomePanel.prefab", () => panel);
        object? got = null;
        object? data = null;
        // The joined path must match the key registered above. The user value is handed back
        // untouched as the callback's second argument.
        manager.LoadAsset(AssetLoadPath.UIPrefabs + "/" + "HomePanel.prefab", typeof(TestAsset), "user", (a, d) => { got = a; data = d; });
        Assert.True(run.Host.StepUntil(() => got != null, 10));
        Assert.Same(panel, got);
        Assert.Equal("user", data);
    }
}

/*
 * Checks how assets are found in zip archives, and how long an archive stays loaded, by writing
 * small zips into the persistent data folder and loading them through AssetBundleManager or the
 * ResourceManager facade. Asynchronous loads only advance while the host is pumped, so a test
 * starts an operation, pumps until it is done and then looks at the result. The manager's state is
 * static and is read directly: loaded archives with their reference counts, download errors,
 * running operations and pending unloads. Tests about dependencies or variants must write and load
 * a manifest before their first archive load.
 */
using System.IO.Compression;
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;
using Game.Tests.Toolkit;

namespace Game.Tests.Resources;

/// <summary>Archives written by the test into the data folder, loaded through the archive layer on the headless engine.</summary>
public sealed class AssetArchiveTests : IDisposable
{
    private readonly EngineRun run = new();

    public AssetArchiveTests()
    {
        // No manifest is named here, so tests that need one call LoadManifest themselves; the
        // others run without it and can check the error that is logged then.
        AssetBundleManager.Initialize(null);
        // A ".prefab" entry in these archives holds only the name of a registered template, so
        // this registration must exist before a prefab entry is loaded.
        run.Store.RegisterTemplate("Templates/Thing", o => o.AddComponent<Button>());
        run.Host.Runtime.RegisterScene("Battle_caodi", _ => new SceneObject("grass"));
    }

    public void Dispose() => run.Dispose();

    private static string Folder => App.PersistentDataPath;

    /// <summary>
    /// Writes one zip into the data folder, making the subfolder for names such as "ui/thing".
    /// Create mode refuses a file that already exists, so a test can write a given name only once.
    /// The archive is complete only when the method returns and the zip is disposed.
    /// </summary>
    private static void Write(string name, params (string Entry, byte[] Bytes)[] entries)
    {
        string path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in entries)
        {
            // The stream closes at the end of each pass, because a zip in Create mode allows only
            // one open entry at a time.
            using var s = zip.CreateEntry(entry).Open();
            s.Write(bytes);
        }
    }

    private static (string, byte[]) Text(string entry, string text) => (entry, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Wraps two JSON fragments into the manifest entry. The arguments "top":["broken"] and an
    /// empty text give {"dependencies":{"top":["broken"]},"variants":[]}, so callers pass the inner
    /// quotes but not the outer braces and brackets.
    /// </summary>
    private static void Manifest(string dependencies, string variants) =>
        Write("manifest", Text("AssetBundleManifest", $"{{\"dependencies\":{{{dependencies}}},\"variants\":[{variants}]}}"));

    private void LoadManifest()
    {
        var op = AssetBundleManager.ReloadManifest("manifest");
        run.Host.PumpUntil(op.IsDone);
        Assert.True(AssetBundleManager.HasManifest);
    }

    /// <summary>
    /// Takes one reference on the archive per call and does not give it back, which the reference
    /// counts checked below rely on. It returns the finished operation even when the asset was not
    /// found.
    /// </summary>
    private AssetBundleLoadAssetOperationFull Load(string archive, string asset, Type? type = null)
    {
        var op = AssetBundleManager.LoadAssetAsync(archive, asset, type);
        run.Host.PumpUntil(op.IsDone);
        return op;
    }

    [Fact]
    public void Entries_are_read_as_the_asked_type()
    {
        // Two RGBA pixels: opaque red, then blue with alpha 128. The second one's alpha must come
        // back as 128/255, about 0.502, which shows that transparency survives the decoding.
        var png = PngCodec.Encode(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 });
        Write("kit", Text("notes.txt", "hello"), ("raw.bytes", new byte[] { 7, 8 }), ("Sound/beep.wav", FilesAndDownloadsTests.Wav(new short[] { 0, 0 })),
            ("pics/dot.png", png), Text("thing.prefab", "Templates/Thing"));
        // Assets are asked for by bare file name, without folder or extension; "pics/dot.png"
        // further down shows that the full entry name works too.
        Assert.Equal("hello", Load("kit", "notes").GetAsset<string>());
        Assert.Equal(new byte[] { 7, 8 }, Load("kit", "raw").GetAsset<byte[]>());
        Assert.IsType<AudioClip>(Load("kit", "beep").GetAsset<AudioClip>());
        var sprite = Load("kit", "dot", typeof(Sprite)).GetAsset<Sprite>();
        Assert.Equal(new Color(0, 0, 1, 128 / 255f).a, sprite!.Texture.GetPixel(1, 0).a, 3);
        Assert.IsType<SpriteTexture>(Load("kit", "pics/dot.png", typeof(SpriteTexture)).GetAsset<SpriteTexture>());
        Assert.Equal("Thing", Load("kit", "thing").GetAsset<ObjectTemplate>()!.Name);

        // A miss still finishes its operation, with the error text on it, and keeps its reference
        // on the archive.
        var missing = Load("kit", "nothing");
        Assert.Equal("no res nothing", missing.m_DownloadingError);
        run.Step();
        Assert.Empty(AssetBundleManager.InProgressOperations);
        // Five loads and a miss took six references.
        Assert.Equal(7, AssetBundleManager.LoadedAssetBundles["kit"].m_ReferencedCount);
        Assert.Contains("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()", run.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_loads_before_the_open_count_twice_and_a_release_waits_for_other_opens()
    {
        Write("a", Text("x.txt", "x"));
        Write("b", Text("y.txt", "y"));
        // Both loads are started before any frame runs, so the second meets an archive that is
        // still opening and must join that open, yet add its own reference.
        var first = AssetBundleManager.LoadAssetAsync("a", "x", null);
        var second = AssetBundleManager.LoadAssetAsync("a", "x", null);
        Assert.True(AssetBundleManager.IsOpening("a"));
        run.Host.PumpUntil(() => first.IsDone() && second.IsDone());
        Assert.Equal(2, AssetBundleManager.LoadedAssetBundles["a"].m_ReferencedCount);

        AssetBundleManager.UnloadAssetBundle("a");
        AssetBundleManager.UnloadAssetBundle("a");
        // The archive object is kept now because its dictionary entry will be gone when its
        // unloaded state is checked.
        var archive = AssetBundleManager.LoadedAssetBundles["a"].m_AssetBundle!;
        // Opening "b" right after the last release of "a" puts the unload of "a" into a moment
        // when another open is under way.
        AssetBundleManager.LoadAssetBundle("b", true);
        run.Step();
        // While "b" opens or an operation runs, "a" stays loaded though nobody references it.
        if (AssetBundleManager.IsLoadingAssets()) Assert.True(AssetBundleManager.LoadedAssetBundles.ContainsKey("a"));
        run.Host.PumpUntil(() => !AssetBundleManager.LoadedAssetBundles.ContainsKey("a"));
        Assert.True(archive.IsUnloaded && archive.UnloadedAssets);
        Assert.True(AssetBundleManager.LoadedAssetBundles.ContainsKey("b"));
        run.Step(2);
        Assert.Empty(AssetBundleManager.WaitforUnload);
    }

    [Fact]
    public void Dependencies_and_variants_come_from_the_manifest()
    {
        // "level" needs "shared" and "pics.hd", and "shared" needs "base", so the chain is two
        // steps deep.
        Manifest("\"level\":[\"shared\",\"pics.hd\"],\"shared\":[\"base\"]", "\"pics.hd\",\"pics.sd\"");
        Write("level", Text("map.txt", "map"));
        Write("shared", Text("s.txt", "s"));
        Write("base", Text("b.txt", "b"));
        // Only the "sd" variant is written. Loading "level" can succeed only if its dependency
        // "pics.hd" is remapped first.
        Write("pics.sd", Text("p.txt", "sd"));
        LoadManifest();
        // The order is a preference: "sd" stands first, so "pics.hd" becomes "pics.sd". A name
        // that is not among the manifest's variants stays as it is.
        AssetBundleManager.Variants = new[] { "sd", "hd" };
        Assert.Equal("pics.sd", AssetBundleManager.RemapVariantName("pics.hd"));
        Assert.Equal("other", AssetBundleManager.RemapVariantName("other"));

        Assert.Equal("map", Load("level", "map").GetAsset<string>());
        // "base" is present although "level" does not name it, and the manifest's own archive
        // stays loaded. The keys are sorted because a dictionary promises no order.
        Assert.Equal(new[] { "base", "level", "manifest", "pics.sd", "shared" }, AssetBundleManager.LoadedAssetBundles.Keys.Order());
        AssetBundleManager.UnloadAssetBundle("level");
        run.Host.PumpUntil(() => !AssetBundleManager.LoadedAssetBundles.ContainsKey("level"));
        // Releasing "level" also releases what was loaded on its behalf, under the remapped name
        // "pics.sd" and not the one in the manifest.
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey("shared"));
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey("pics.sd"));
    }

    [Fact]
    public void A_failed_dependency_makes_its_archive_unavailable_with_the_dependencys_error()
    {
        Manifest("\"top\":[\"broken\"]", "");
        Write("top", Text("t.txt", "t"));
        File.WriteAllText(Path.Combine(Folder, "broken"), "not a zip");
        LoadManifest();
        var op = Load("top", "t");
        Assert.Null(op.GetAsset<string>());
        // The two lookups differ: this one still returns "top", which opened well itself, while
        // GetLoadedAssetBundle returns null and passes on the error recorded for "broken".
        Assert.NotNull(AssetBundleManager.GetLoadedAssetBundleWithCheckDependencies("top", out _));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("top", out string? error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(error, AssetBundleManager.DownloadingErrors["broken"]);
        Assert.Contains(run.Messages(LogLevel.Error), m => m.StartsWith("Asset archive \"broken\" could not be opened: ", StringComparison.Ordinal));
        run.Step();
        Assert.Empty(AssetBundleManager.InProgressOperations);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("")]
    public void Unsafe_archive_names_are_refused(string name)
    {
        // The asynchronous operation must come to an end for a refused name too, or a caller
        // waiting on it would hang; the synchronous call answers null.
        var op = AssetBundleManager.LoadAssetAsync(name, "x", null);
        run.Host.PumpUntil(op.IsDone, 2);
        Assert.Null(AssetBundleManager.LoadAssetSync(name, "x"));
        Assert.Contains(run.Messages(LogLevel.Error), m => m.StartsWith($"Asset archive name \"{name}\" refused", StringComparison.Ordinal));
        Assert.False(AssetBundleManager.IsOpening(name));
    }

    [Fact]
    public void A_synchronous_load_finishes_an_open_under_way()
    {
        Write("s", Text("v.txt", "value"));
        // This call takes the first reference and leaves the open unfinished. LoadAssetSync
        // completes that open within the call and adds the second.
        AssetBundleManager.LoadAssetBundle("s", true);
        Assert.True(AssetBundleManager.IsOpening("s"));
        Assert.Equal("value", AssetBundleManager.LoadAssetSync("s", "v"));
        Assert.False(AssetBundleManager.IsOpening("s"));
        Assert.Equal(2, AssetBundleManager.LoadedAssetBundles["s"].m_ReferencedCount);
        Assert.Null(AssetBundleManager.LoadAssetSync("absent", "v"));
        // The synchronous path is checked under Info, with "[Error]" as part of the text, while
        // the first test finds the message under Error without it.
        Assert.Contains("[Error] Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()", run.Messages(LogLevel.Info));
    }

    [Fact]
    public void Levels_load_their_scene_and_release_the_archive()
    {
        Write("levels", Text("info.txt", "i"));
        var loader = new SceneObject("loader").AddComponent<VorlikUIFrame.BaseLoader>();
        // The loader runs the routine that changes the scene, so it is made persistent before that
        // routine starts.
        loader.Object.MakePersistent();
        // The level name "chibi" must end up in the scene "Battle_caodi", which the constructor
        // registers.
        loader.StartRoutine(loader.LoadLevel("levels", "chibi", true));
        run.Host.PumpUntil(() => SceneManager.ActiveScene.Name == "Battle_caodi");
        run.Step(2);
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey("levels"));
    }

    [Fact]
    public void The_facade_instantiates_templates_that_release_their_archive_when_destroyed()
    {
        Write("props", Text("thing.prefab", "Templates/Thing"), Text("note.txt", "n"));
        var rm = ResourceManager.Instance;
        rm.StartRoutine(rm.Initialize(null));
        run.Step(2);
        object? got = null, data = null;
        // Archive and asset are asked for in another letter case than they were written in, and
        // the watcher must hold the lower-case archive name.
        rm.LoadPrefabNew("PROPS", "Thing", "user", (o, u) => (got, data) = (o, u));
        run.Host.PumpUntil(() => got != null);
        var instance = Assert.IsType<SceneObject>(got);
        Assert.Equal("user", data);
        Assert.Equal("props", instance.GetComponent<AssetWatcher>()!.mAssetBundleName);
        Assert.NotNull(instance.GetComponent<Button>());
        Assert.Equal("n", rm.GetLoadedAsset("Props", "note"));
        // One argument names an archive in a folder and the asset after its last "/".
        Write("ui/thing", Text("thing.prefab", "Templates/Thing"));
        // GetLoadedAsset only looks at archives already loaded, so it gives null until the next
        // call opens "ui/thing".
        Assert.Null(rm.GetLoadedAsset("UI/Thing"));
        AssetBundleManager.LoadAssetSync("ui/thing", "");
        Assert.Equal("Thing", ((ObjectTemplate)rm.GetLoadedAsset("UI/Thing")!).Name);
        Assert.Equal("ui/thing", rm.GetInstantiateAsset("UI/Thing")!.GetComponent<AssetWatcher>()!.mAssetBundleName);

        var holder = new SceneObject("holder");
        Assert.Equal("n", rm.LoadSync("props", "note", holder, false));
        Assert.Equal(new[] { "props" }, holder.GetComponent<AssetWatcher>()!.mOtherRef);
        // One reference belongs to the instance and one to the holder; the GetLoadedAsset call on
        // "props" added none.
        Assert.Equal(2, AssetBundleManager.LoadedAssetBundles["props"].m_ReferencedCount);
        rm.UnloadAssetBundle("props", -1);
        rm.UnloadAssetBundle("props", 0);
        SceneObject.Destroy(instance);
        SceneObject.Destroy(holder);
        run.Host.PumpUntil(() => !AssetBundleManager.LoadedAssetBundles.ContainsKey("props"));
    }

    [Fact]
    public void The_quit_pass_closes_open_archives()
    {
        Write("open", Text("o.txt", "o"));
        Assert.Equal("o", AssetBundleManager.LoadAssetSync("open", "o"));
        // Held before quitting, so that its state can be read without going through the manager
        // afterwards.
        var archive = AssetBundleManager.LoadedAssetBundles["open"].m_AssetBundle!;
        run.Host.Quit();
        Assert.True(archive.IsUnloaded);
    }
}

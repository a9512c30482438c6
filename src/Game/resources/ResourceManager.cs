using System.Collections;
using Engine;
using VorlikUIFrame;

/// <summary>
/// The one entry point for the app's assets: a cache of synchronous loads from the packaged resources
/// (<see cref="GetResources{T}"/>), the queued asynchronous loader (<see cref="LoadAsset(string?, object?, LoadAssetCallback?)"/>),
/// and a thin layer over the asset-archive machinery (lookups, loads and releases by archive name, always in
/// lower case). This game ships no archive, so the archive calls have no caller here.
/// </summary>
public class ResourceManager : Component
{
    private static ResourceManager? _Instance;

    static ResourceManager() => EngineStatics.Register(() => _Instance = null);

    /// <summary>False until the initialisation routine has finished.</summary>
    public bool isLoaded;

    public VorlikUIFrame.BaseLoader? _Loader;

    /// <summary>The priority of queued loads that name none.</summary>
    public int PriorityDef;

    public IResourceManager? AssetLoader;

    /// <summary>
    /// Loaded assets by the exact path text asked for (two spellings of one path are two entries). An entry may
    /// hold nothing: a missing resource is remembered as missing. Entries are never removed.
    /// </summary>
    [NotCopied] public Dictionary<string, object?> AllResources = new(StringComparer.Ordinal);

    /// <summary>
    /// The manager, made on first use (and again when the previous one was destroyed) on the persistent object
    /// "[ResourceManager]". While the app quits, the old manager is handed out instead of making a new one.
    /// </summary>
    public static ResourceManager Instance
    {
        get
        {
            if (_Instance != null && (_Instance.IsAlive || App.IsQuitting)) return _Instance;
            var go = new SceneObject("[ResourceManager]");
            _Instance = go.AddComponent<ResourceManager>();
            go.MakePersistent();
            return _Instance;
        }
    }

    /// <summary>
    /// The initialisation routine, run by the caller on its own object: adds the archive start-up loader and runs
    /// its start-up here, creates the queued loader, then sets <see cref="isLoaded"/> and calls <paramref name="initAct"/>.
    /// The start-up's end is seen a frame later at the earliest, so <see cref="isLoaded"/> never turns on in the
    /// frame the routine starts.
    /// </summary>
    public IEnumerator Initialize(Action? initAct)
    {
        if (_Loader == null || !_Loader.IsAlive) _Loader = Object.AddComponent<VorlikUIFrame.BaseLoader>();
        var startUp = StartRoutine(_Loader.Initialize());
        yield return null;
        if (!startUp.IsDone) yield return startUp;
        AssetLoader ??= new ResourceLoadManager();
        AssetLoader.Initialize((int)EResourceMode.Resources);
        isLoaded = true;
        initAct?.Invoke();
    }

    protected override void OnFrame() => AssetLoader?.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>
    /// The asset of type T at the path, through the cache: a cached entry is used when it is a T; otherwise the
    /// packaged resources are asked (ignoring case and extension) and the result, nothing included, is cached,
    /// unless the path already caches an asset of another type, which is kept. <paramref name="expireMinutes"/> and <paramref name="useCache"/> are accepted and have no effect.
    /// </summary>
    public T? GetResources<T>(string path, int expireMinutes = 10, bool useCache = true) where T : class
    {
        if (AllResources.TryGetValue(path, out var cached))
        {
            if (cached is T hit) return hit;
            if (cached == null) return null;
            // Another type under a cached path is loaded on its own; the cached asset stays, so a request of the
            // wrong type never makes later requests of the right one come back empty.
            return Engine.Resources.Load<T>(path);
        }
        var result = Engine.Resources.Load<T>(path);
        AllResources[path] = result;
        return result;
    }

    /// <summary>
    /// Asynchronous cached load: a cached path answers at once (the entry as T, else null) and stores nothing;
    /// otherwise the packaged resources are loaded over the next frame, the result is stored under the path and
    /// handed to <paramref name="onComplete"/>.
    /// </summary>
    public void GetResourceAsync<T>(string path, Action<T?>? onComplete) where T : class
    {
        if (AllResources.TryGetValue(path, out var cached))
        {
            onComplete?.Invoke(cached as T);
            return;
        }
        var request = Engine.Resources.LoadAsync<T>(path);
        request.Completed += r =>
        {
            AllResources[path] = r.Asset;
            onComplete?.Invoke(r.Asset as T);
        };
    }

    public void LoadAsset(string? assetPath, object? userData, LoadAssetCallback? callback) =>
        LoadAsset(assetPath, null, PriorityDef, userData, callback);

    public void LoadAsset(string? assetPath, Type? assetType, object? userData, LoadAssetCallback? callback) =>
        LoadAsset(assetPath, assetType, PriorityDef, userData, callback);

    /// <summary>Queues an asynchronous load with the queued loader; the callback gets the asset and the user data.</summary>
    public void LoadAsset(string? assetPath, Type? assetType, int priority, object? userData, LoadAssetCallback? callback)
    {
        if (AssetLoader == null)
        {
            Log.Error("Asset Loader is invalid.");
            return;
        }
        if (string.IsNullOrEmpty(assetPath))
        {
            Log.Error("Asset path is invalid.");
            return;
        }
        AssetLoader.LoadAsset(assetPath, assetType, priority, userData, callback);
    }

    // --- asset archives --------------------------------------------------------------------------------------

    /// <summary>The asset named after the last "/" of the (lower-cased) name, from that archive if it is loaded.</summary>
    public object? GetLoadedAsset(string? abName)
    {
        if (string.IsNullOrEmpty(abName)) return null;
        string name = abName.ToLowerInvariant();
        int cut = name.LastIndexOf('/');
        return LoadedAssetOf(name, cut >= 0 ? name[(cut + 1)..] : name);
    }

    public object? GetLoadedAsset(string? abName, string? assetName)
    {
        if (string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName)) return null;
        return LoadedAssetOf(abName.ToLowerInvariant(), assetName);
    }

    private static object? LoadedAssetOf(string abName, string assetName)
    {
        var bundle = AssetBundleManager.GetLoadedAssetBundle(abName, out _);
        if (bundle?.m_AssetBundle == null) return null;
        if (bundle.m_Asset.TryGetValue(assetName, out var cached)) return cached;
        var asset = bundle.m_AssetBundle.LoadAsset(assetName, null);
        if (asset != null) bundle.m_Asset[assetName] = asset;
        return asset;
    }

    /// <summary>A copy of an archive's template that watches the archive; null (logged) when the asset is no template.</summary>
    public SceneObject? GetInstantiateAsset(string? abName)
    {
        if (string.IsNullOrEmpty(abName)) return null;
        string name = abName.ToLowerInvariant();
        var asset = GetLoadedAsset(name);
        if (asset == null) return null;
        var instance = VorlikUIFrame.BaseLoader.Instantiate(asset);
        if (instance == null)
        {
            Log.Error("Instantiate prefab failed! " + name);
            return null;
        }
        instance.GetOrAddComponent<AssetWatcher>().mAssetBundleName = name;
        return instance;
    }

    public object? LoadSync(string? abName, string? assetName, SceneObject? go, bool instantiate)
    {
        if (_Loader == null || string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName)) return null;
        return _Loader.LoadSync(abName.ToLowerInvariant(), assetName.ToLowerInvariant(), go, instantiate);
    }

    /// <summary>Loads a template from an archive and hands a copy of it to func with the user data.</summary>
    public void LoadPrefabNew(string? abName, string? assetName, object? userdata, Action<object?, object?>? func) =>
        StartRoutine(LoadNew<SceneObject>(abName, assetName, userdata, Object, func, true));

    public IEnumerator LoadNew<T>(string? abName, string? assetName, object? userdata, SceneObject? host, Action<object?, object?>? func, bool instantiate)
        where T : class
    {
        if (_Loader == null || string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName)) yield break;
        yield return StartRoutine(_Loader.LoadNew<T>(abName.ToLowerInvariant(), assetName.ToLowerInvariant(), userdata, host, func, instantiate));
    }

    /// <summary>Releases <paramref name="count"/> references of the archive; nothing for a negative count.</summary>
    public void UnloadAssetBundle(string? abName, int count)
    {
        if (count < 0 || _Loader == null || string.IsNullOrEmpty(abName)) return;
        string name = abName.ToLowerInvariant();
        for (int i = 0; i < count; i++) AssetBundleManager.UnloadAssetBundle(name);
    }

    public IEnumerator ReloadManifest()
    {
        if (_Loader == null) yield break;
        yield return StartRoutine(_Loader.ReloadManifest());
    }
}

using System.Collections;
using Engine;
using VorlikUIFrame;

/// <summary>
/// The one entry point for the app's assets: a cache of synchronous loads from the packaged resources
/// (<see cref="GetResources{T}"/>), the queued asynchronous loader (<see cref="LoadAsset(string?, object?, LoadAssetCallback?)"/>),
/// and the start-up of the asset-archive layer. The archive operations themselves are not part of this build:
/// this game ships no archive.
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
            if (_Instance != null && (_Instance.IsAlive || Engine.Platform.IsQuitting)) return _Instance;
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
    /// packaged resources are asked (ignoring case and extension). The result, nothing included, then replaces the
    /// path's entry. <paramref name="expireMinutes"/> and <paramref name="useCache"/> are accepted and have no effect.
    /// </summary>
    public T? GetResources<T>(string path, int expireMinutes = 10, bool useCache = true) where T : class
    {
        T? result;
        if (AllResources.TryGetValue(path, out var cached)) result = cached as T;
        else result = Engine.Resources.Load<T>(path);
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
}

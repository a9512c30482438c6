using System.Collections;
using Engine;

/// <summary>An opened archive with its reference count and the assets loaded from it so far.</summary>
public class LoadedAssetBundle
{
    public AssetArchive? m_AssetBundle;
    public int m_ReferencedCount;
    /// <summary>Assets by name, a per-archive cache; an entry may hold null.</summary>
    public Dictionary<string, object?> m_Asset = new(StringComparer.Ordinal);
    /// <summary>The archive's name, set when it is queued for unloading.</summary>
    public string? m_AbName;

    public LoadedAssetBundle(AssetArchive? assetBundle, int referencedCount)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = referencedCount;
    }
}

/// <summary>An archive being opened, with the references taken while it opens.</summary>
public class LoadingWWWCounting
{
    public ArchiveOpenRequest www;
    public int refCount = 1;

    public LoadingWWWCounting(ArchiveOpenRequest www) => this.www = www;
}

/// <summary>
/// The asset-archive layer: archives opened from the persistent data folder, a manifest of dependencies and
/// variants, reference counts per archive, and release of archives nobody references once no open or load is
/// under way. All state is static; the per-frame step runs on the persistent "[AssetBundleManager]". In this game
/// no archive or manifest is loaded, so the step finds nothing to do.
/// </summary>
public class AssetBundleManager : Component
{
    private static AssetBundleManager? m_Instance;
    private static string m_BaseDownloadingURL = "";
    private static string[] m_Variants = Array.Empty<string>();
    private static AssetBundleManifest? m_AssetBundleManifest;
    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LoadingWWWCounting> m_DownloadingWWWs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private static readonly List<AssetBundleLoadOperation> m_InProgressOperations = new();
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private static readonly List<LoadedAssetBundle> m_WaitforUnload = new();

    /// <summary>Scratch list of the per-frame step.</summary>
    [NotCopied] private readonly List<string> keysToRemove = new();

    static AssetBundleManager() => EngineStatics.Register(() =>
    {
        CloseArchives();
        Clear();
        m_Instance = null;
        m_Variants = Array.Empty<string>();
    });

    /// <summary>The manager component; null until <see cref="Initialize"/>.</summary>
    public static AssetBundleManager? Instance => m_Instance;

    /// <summary>The archives' base path, set and logged at start-up; archive files are not opened from it.</summary>
    public static string BaseDownloadingURL
    {
        get => m_BaseDownloadingURL;
        set => m_BaseDownloadingURL = value ?? "";
    }

    /// <summary>Variant names in order of preference.</summary>
    public static string[] Variants
    {
        get => m_Variants;
        set => m_Variants = value ?? Array.Empty<string>();
    }

    /// <summary>Sets the manifest (write only).</summary>
    public static AssetBundleManifest? AssetBundleManifestObject
    {
        set => m_AssetBundleManifest = value;
    }

    /// <summary>Always false; setting it does nothing.</summary>
    public static bool SimulateAssetBundleInEditor
    {
        get => false;
        set { }
    }

    // Read-only views for tests and tools.
    internal static IReadOnlyDictionary<string, LoadedAssetBundle> LoadedAssetBundles => m_LoadedAssetBundles;
    internal static IReadOnlyDictionary<string, string> DownloadingErrors => m_DownloadingErrors;
    internal static IReadOnlyList<AssetBundleLoadOperation> InProgressOperations => m_InProgressOperations;
    internal static IReadOnlyList<LoadedAssetBundle> WaitforUnload => m_WaitforUnload;
    internal static bool IsOpening(string name) => m_DownloadingWWWs.ContainsKey(name);
    internal static bool HasManifest => m_AssetBundleManifest != null;

    /// <summary>
    /// Creates the persistent "[AssetBundleManager]" object with the manager and returns no operation: the
    /// manifest name is not used, as no manifest is loaded at start.
    /// </summary>
    public static AssetBundleLoadOperation? Initialize(string? manifestAssetBundleName)
    {
        var go = new SceneObject("[AssetBundleManager]");
        m_Instance = go.AddComponent<AssetBundleManager>();
        go.MakePersistent();
        return null;
    }

    /// <summary>The quit pass closes every archive still open.</summary>
    protected override void OnDestroyed()
    {
        if (m_Instance == this)
        {
            CloseArchives();
            m_Instance = null;
        }
    }

    private static void CloseArchives()
    {
        foreach (var loaded in m_LoadedAssetBundles.Values) loaded.m_AssetBundle?.Unload(false);
    }

    // --- names and paths ---------------------------------------------------------------------------------

    /// <summary>
    /// An archive name is a relative path inside the archive folder: never empty, rooted or climbing out with "..".
    /// A refused name is logged and recorded as failed, so lookups and operations on it end.
    /// </summary>
    internal static bool CheckName(string? name)
    {
        if (!string.IsNullOrEmpty(name) && !Path.IsPathRooted(name) && !name.StartsWith('/') && !name.StartsWith('\\')
            && !name.Split('/', '\\').Contains(".."))
        {
            return true;
        }
        Log.Error($"Asset archive name \"{name}\" refused: it must be a relative path inside the archive folder.");
        if (name != null) m_DownloadingErrors.TryAdd(name, "refused name");
        return false;
    }

    /// <summary>The archive file's path; the folders are set up on first need.</summary>
    private static string ArchivePath(string name)
    {
        if (string.IsNullOrEmpty(AssetLoadPath.PathPersistentDataPath)) AssetLoadPath.Instance.InitPath();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", AssetLoadPath.PathPersistentDataPath!.TrimEnd('/'), name);
    }

    // --- lookups -----------------------------------------------------------------------------------------

    /// <summary>The loaded record, or null (with the error) when an error is recorded for it or one of its dependencies, or any is not loaded.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string? assetBundleName, out string? error)
    {
        error = null;
        string name = assetBundleName ?? "";
        if (m_DownloadingErrors.TryGetValue(name, out error)) return null;
        if (!m_LoadedAssetBundles.TryGetValue(name, out var bundle)) return null;
        if (m_Dependencies.TryGetValue(name, out var dependencies))
        {
            foreach (var d in dependencies)
            {
                if (m_DownloadingErrors.TryGetValue(d, out error)) return null;
                if (!m_LoadedAssetBundles.ContainsKey(d)) return null;
            }
        }
        return bundle;
    }

    /// <summary>Null when an error is recorded for the name, else the loaded record or null. Despite its name, no dependency is checked.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundleWithCheckDependencies(string? assetBundleName, out string? error)
    {
        string name = assetBundleName ?? "";
        if (m_DownloadingErrors.TryGetValue(name, out error)) return null;
        return m_LoadedAssetBundles.GetValueOrDefault(name);
    }

    /// <summary>Whether opens are pending or operations are in progress.</summary>
    public static bool IsLoadingAssets() => m_DownloadingWWWs.Count > 0 || m_InProgressOperations.Count > 0;

    /// <summary>
    /// The variant of the name to load: among the manifest's archives with variants whose base name matches, the one
    /// whose variant comes first in <see cref="Variants"/>. Without a manifest, or without a match, the name itself.
    /// </summary>
    public static string RemapVariantName(string assetBundleName)
    {
        if (m_AssetBundleManifest == null) return assetBundleName;
        var withVariant = m_AssetBundleManifest.GetAllAssetBundlesWithVariant();
        if (Array.IndexOf(withVariant, assetBundleName) < 0) return assetBundleName;
        string baseName = assetBundleName.Split('.')[0];
        int best = int.MaxValue, pick = -1;
        for (int i = 0; i < withVariant.Length; i++)
        {
            var parts = withVariant[i].Split('.');
            if (parts[0] != baseName || parts.Length < 2) continue;
            int found = Array.IndexOf(m_Variants, parts[1]);
            if (found < 0) continue;
            if (found < best)
            {
                best = found;
                pick = i;
            }
        }
        return pick >= 0 ? withVariant[pick] : assetBundleName;
    }

    // --- asynchronous loads ------------------------------------------------------------------------------

    public static AssetBundleLoadAssetOperationFull LoadAssetAsync(string assetBundleName, string assetName, Type? type)
    {
        LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadAssetOperationFull(assetBundleName, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Loads the archive and then the scene; the levels "Battle_Grass01", "Battle_shamo", "Battle_xuedi" and "chibi" are all "Battle_caodi".</summary>
    public static AssetBundleLoadLevelOperation LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
    {
        string level = levelName is "Battle_Grass01" or "Battle_shamo" or "Battle_xuedi" or "chibi" ? "Battle_caodi" : levelName;
        LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadLevelOperation(assetBundleName, level, isAdditive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Takes a reference on the archive, opening it when needed; unless it is the manifest's, remapped to its variant and with its dependencies.</summary>
    public static void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        string name = isLoadingAssetBundleManifest ? assetBundleName : RemapVariantName(assetBundleName);
        LoadAssetBundleInternal(name);
        if (!isLoadingAssetBundleManifest) LoadDependencies(name);
    }

    /// <summary>True when the archive was loaded or opening already (one more reference), false when an open was started.</summary>
    internal static bool LoadAssetBundleInternal(string name)
    {
        if (!CheckName(name)) return true;
        if (m_LoadedAssetBundles.TryGetValue(name, out var bundle))
        {
            bundle.m_ReferencedCount++;
            return true;
        }
        if (m_DownloadingWWWs.TryGetValue(name, out var pending))
        {
            pending.refCount++;
            return true;
        }
        m_DownloadingWWWs.Add(name, new LoadingWWWCounting(AssetArchive.OpenAsync(ArchivePath(name), name)));
        return false;
    }

    private static void LoadDependencies(string name)
    {
        if (m_AssetBundleManifest == null)
        {
            Log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return;
        }
        var dependencies = RemappedDependencies(name);
        if (dependencies.Length == 0) return;
        m_Dependencies.TryAdd(name, dependencies);
        foreach (var d in dependencies) LoadAssetBundleInternal(d);
    }

    private static string[] RemappedDependencies(string name)
    {
        var dependencies = m_AssetBundleManifest!.GetAllDependencies(name);
        for (int i = 0; i < dependencies.Length; i++) dependencies[i] = RemapVariantName(dependencies[i]);
        return dependencies;
    }

    // --- synchronous loads ---------------------------------------------------------------------------------

    public static object? LoadAssetSync(string assetBundleName, string assetName) => LoadAssetBundleSync(assetBundleName, assetName, false);

    /// <summary>Opens the archive (and its dependencies) at once and loads the asset; null when either is missing.</summary>
    public static object? LoadAssetBundleSync(string assetBundleName, string assetName, bool isLoadingAssetBundleManifest)
    {
        string name = assetBundleName;
        if (!isLoadingAssetBundleManifest)
        {
            name = RemapVariantName(name);
            if (m_AssetBundleManifest == null)
            {
                Log.Info("[Error] Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            }
            else
            {
                var dependencies = RemappedDependencies(name);
                if (dependencies.Length > 0)
                {
                    m_Dependencies.TryAdd(name, dependencies);
                    foreach (var d in dependencies) LoadAssetBundleInternalSync(d, "");
                }
            }
        }
        return LoadAssetBundleInternalSync(name, assetName);
    }

    private static object? LoadAssetBundleInternalSync(string name, string assetName)
    {
        if (!CheckName(name)) return null;
        if (m_DownloadingWWWs.TryGetValue(name, out var pending))
        {
            // The archive is being opened: finish that open now and count its references with this one.
            pending.www.Wait();
            m_DownloadingWWWs.Remove(name);
            if (pending.www.assetBundle is { } opened)
            {
                // The references taken while it opened; this load adds its own below.
                m_LoadedAssetBundles[name] = new LoadedAssetBundle(opened, pending.refCount);
            }
            else
            {
                m_DownloadingErrors.TryAdd(name, pending.www.error ?? "");
                return null;
            }
        }
        if (m_LoadedAssetBundles.TryGetValue(name, out var bundle))
        {
            bundle.m_ReferencedCount++;
            return LoadFrom(bundle, assetName);
        }
        AssetArchive archive;
        try
        {
            archive = AssetArchive.Open(ArchivePath(name), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Asset archive \"{name}\" could not be opened: {e.Message}");
            return null;
        }
        var record = new LoadedAssetBundle(archive, 1);
        object? result = LoadFrom(record, assetName);
        m_LoadedAssetBundles[name] = record;
        return result;
    }

    private static object? LoadFrom(LoadedAssetBundle bundle, string assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        if (bundle.m_Asset.TryGetValue(assetName, out var cached)) return cached;
        var asset = bundle.m_AssetBundle?.LoadAsset(assetName, null);
        bundle.m_Asset[assetName] = asset;
        return asset;
    }

    // --- release -----------------------------------------------------------------------------------------

    /// <summary>Releases one reference on the archive and one on each of its recorded dependencies.</summary>
    public static void UnloadAssetBundle(string assetBundleName)
    {
        UnloadAssetBundleInternal(assetBundleName);
        if (m_Dependencies.TryGetValue(assetBundleName ?? "", out var dependencies))
        {
            foreach (var d in dependencies) UnloadAssetBundleInternal(d);
        }
    }

    /// <summary>A count at 0 or below queues the archive for unloading; a pending open is never released.</summary>
    private static void UnloadAssetBundleInternal(string? name)
    {
        var bundle = GetLoadedAssetBundle(name, out _);
        if (bundle == null) return;
        bundle.m_ReferencedCount--;
        if (bundle.m_ReferencedCount <= 0 && m_Instance != null)
        {
            bundle.m_AbName = name;
            if (!m_WaitforUnload.Contains(bundle)) m_WaitforUnload.Add(bundle);
        }
    }

    /// <summary>Releases one reference on the archive alone, closing it at once (keeping its loaded assets) when that was the last.</summary>
    public static void UnLoadMainAssetBundle(string assetBundleName)
    {
        string name = (assetBundleName ?? "").ToLowerInvariant();
        ReleaseAtOnce(name);
    }

    private static void ReleaseAtOnce(string name)
    {
        if (!m_LoadedAssetBundles.TryGetValue(name, out var bundle)) return;
        if (bundle.m_ReferencedCount-- == 1)
        {
            bundle.m_AssetBundle?.Unload(false);
            m_LoadedAssetBundles.Remove(name);
        }
    }

    /// <summary>Closes the manifest's archive when this was its last reference, opens it again and loads "AssetBundleManifest" from it.</summary>
    public static AssetBundleLoadManifestOperation ReloadManifest(string manifestAssetBundleName)
    {
        ReleaseAtOnce(manifestAssetBundleName ?? "");
        LoadAssetBundle(manifestAssetBundleName ?? "", true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName ?? "", "AssetBundleManifest", typeof(AssetBundleManifest));
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>When nothing is opening or loading, unloads the archives waiting with a count of 0 or below (last first).</summary>
    public static void CheckUnload()
    {
        if (IsLoadingAssets() || m_WaitforUnload.Count == 0) return;
        for (int i = m_WaitforUnload.Count - 1; i >= 0; i--)
        {
            var bundle = m_WaitforUnload[i];
            if (bundle.m_AssetBundle == null || bundle.m_AssetBundle.IsUnloaded)
            {
                m_WaitforUnload.RemoveAt(i);
                continue;
            }
            if (bundle.m_ReferencedCount > 0) continue;
            bundle.m_AssetBundle.Unload(true);
            bundle.m_Asset.Clear();
            if (bundle.m_AbName != null && m_LoadedAssetBundles.TryGetValue(bundle.m_AbName, out var current) && current == bundle)
                m_LoadedAssetBundles.Remove(bundle.m_AbName);
        }
    }

    /// <summary>Takes an operation off the in-progress list.</summary>
    public static void RemoveOperation(AssetBundleLoadOperation operation) => m_InProgressOperations.Remove(operation);

    /// <summary>Unloads every archive with its assets and forgets all state, the base path and the manifest included.</summary>
    public static void Clear()
    {
        foreach (var bundle in m_LoadedAssetBundles.Values)
        {
            bundle.m_AssetBundle?.Unload(true);
            bundle.m_Asset.Clear();
        }
        m_BaseDownloadingURL = "";
        m_AssetBundleManifest = null;
        m_LoadedAssetBundles.Clear();
        m_DownloadingWWWs.Clear();
        m_DownloadingErrors.Clear();
        m_InProgressOperations.Clear();
        m_Dependencies.Clear();
        m_WaitforUnload.Clear();
    }

    // --- per-frame step ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        CheckUnload();

        if (m_DownloadingWWWs.Count > 0)
        {
            keysToRemove.Clear();
            foreach (var (name, pending) in m_DownloadingWWWs)
            {
                if (!pending.www.isDone) continue;
                if (pending.www.assetBundle is { } archive) m_LoadedAssetBundles[name] = new LoadedAssetBundle(archive, pending.refCount);
                else
                {
                    string why = pending.www.error ?? "";
                    Log.Error($"Asset archive \"{name}\" could not be opened: {why}");
                    m_DownloadingErrors.TryAdd(name, why);
                }
                keysToRemove.Add(name);
            }
            foreach (var key in keysToRemove) m_DownloadingWWWs.Remove(key);
        }

        for (int i = m_InProgressOperations.Count - 1; i >= 0; i--)
        {
            if (i >= m_InProgressOperations.Count) continue;
            var operation = m_InProgressOperations[i];
            if (operation.Update()) continue;
            // The operation may have taken itself off the list during its step: remove it only if it is still there.
            int at = i < m_InProgressOperations.Count && m_InProgressOperations[i] == operation ? i : m_InProgressOperations.IndexOf(operation);
            if (at >= 0) m_InProgressOperations.RemoveAt(at);
        }
    }

    internal static void RecordError(string name, string error) => m_DownloadingErrors.TryAdd(name, error);
}

using System.Collections;
using Engine;

namespace VorlikUIFrame;

/// <summary>The platforms the asset-archive folders are named after.</summary>
public enum RuntimePlatform
{
    Other = 0,
    Android = 1,
    IPhonePlayer = 2,
    OSXPlayer = 3,
    WindowsPlayer = 4,
    LinuxPlayer = 5,
}

/// <summary>
/// The asset-archive layer's loader on the resource manager's object: its start-up sets and logs the archives'
/// base path and creates the archive manager; its routines load assets and levels from archives.
/// </summary>
public class BaseLoader : Component
{
    public const string kAssetBundlesPath = "/AssetBundles/";

    /// <summary>The longest <see cref="LoadNew{T}"/> waits for an archive load, in real seconds.</summary>
    public static float LoadWaitLimit = 10f;

    static BaseLoader() => EngineStatics.Register(() => LoadWaitLimit = 10f);

    /// <summary>
    /// The asset from the archive at once, or with <paramref name="instantiate"/> a copy of it that holds a reference on
    /// the archive; without it, <paramref name="go"/> (when given) holds the reference.
    /// </summary>
    public object? LoadSync(string assetbundleName, string assetName, SceneObject? go, bool instantiate)
    {
        var asset = AssetBundleManager.LoadAssetSync(assetbundleName, assetName);
        if (asset == null) return null;
        if (instantiate)
        {
            var instance = Instantiate(asset);
            if (instance == null) return null;
            instance.AddComponent<AssetWatcher>().AddRef(assetbundleName);
            return instance;
        }
        if (go != null) go.GetOrAddComponent<AssetWatcher>().AddRef(assetbundleName);
        return asset;
    }

    /// <summary>
    /// Loads the asset asynchronously and hands it (or, with <paramref name="instantiate"/>, a copy watching the
    /// archive) to <paramref name="func"/> with the user data. A load not done within <see cref="LoadWaitLimit"/>
    /// gets func(null, null); a host gone meanwhile releases the archive and gets no call.
    /// </summary>
    public IEnumerator LoadNew<T>(string assetBundleName, string assetName, object? userdata, SceneObject? host, Action<object?, object?>? func, bool instantiate)
        where T : class
    {
        var operation = AssetBundleManager.LoadAssetAsync(assetBundleName, assetName, typeof(T) == typeof(SceneObject) ? typeof(ObjectTemplate) : typeof(T));
        float deadline = Time.Realtime + LoadWaitLimit;
        while (!operation.IsDone() && Time.Realtime < deadline) yield return null;
        if (!operation.IsDone())
        {
            func?.Invoke(null, null);
            yield break;
        }
        object? asset = operation.m_Object;
        if (host != null && !host.IsAlive)
        {
            AssetBundleManager.UnloadAssetBundle(assetBundleName);
            yield break;
        }
        if (!instantiate)
        {
            func?.Invoke(asset as T ?? (typeof(T) == typeof(SceneObject) ? asset : null), userdata);
            yield break;
        }
        var instance = asset == null ? null : Instantiate(asset);
        if (instance != null) instance.AddComponent<AssetWatcher>().mAssetBundleName = assetBundleName;
        func?.Invoke(instance, userdata);
    }

    /// <summary>Loads the level from its archive, waits for it, then releases the archive's own reference.</summary>
    public IEnumerator LoadLevel(string assetBundleName, string levelName, bool isAdditive)
    {
        var operation = AssetBundleManager.LoadLevelAsync(assetBundleName, levelName, isAdditive);
        yield return StartRoutine(operation);
        AssetBundleManager.UnLoadMainAssetBundle(assetBundleName);
    }

    /// <summary>Reloads the manifest from the platform's archive folder name and waits for it.</summary>
    public IEnumerator ReloadManifest()
    {
        var operation = AssetBundleManager.ReloadManifest(GetPlatformFolder() ?? "");
        yield return StartRoutine(operation);
    }

    /// <summary>A copy of a template or scene object asset; null for any other asset.</summary>
    internal static SceneObject? Instantiate(object asset) => asset switch
    {
        ObjectTemplate t => t.Instantiate(),
        SceneObject o => SceneObject.Instantiate(o),
        _ => null,
    };

    /// <summary>The start-up routine: base path = packaged-files folder + "/AssetBundles/" + platform folder + "/".</summary>
    public IEnumerator Initialize()
    {
        string? folder = GetPlatformFolderForAssetBundles(RunningPlatform);
        string basePath = GetRelativePath() + kAssetBundlesPath + (folder ?? "") + "/";
        AssetBundleManager.BaseDownloadingURL = basePath;
        Log.Info(basePath);
        var operation = AssetBundleManager.Initialize(folder);
        if (operation != null) yield return StartRoutine(operation);
    }

    /// <summary>The platform the app runs on, as the archive folders name it.</summary>
    public static RuntimePlatform RunningPlatform =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsLinux() ? RuntimePlatform.LinuxPlayer
        : RuntimePlatform.Other;

    /// <summary>The base folder of the packaged files: the app's data path + "/assets" on Android, else the streaming-assets folder.</summary>
    public string GetRelativePath() =>
        RunningPlatform == RuntimePlatform.Android ? App.DataPath + "/assets" : App.StreamingAssetsPath;

    /// <summary>The archive folder of a platform: "OSX", "Windows", "iOS", "Android", or null for any other.</summary>
    public static string? GetPlatformFolderForAssetBundles(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        _ => null,
    };

    public static string? GetPlatformFolder() => GetPlatformFolderForAssetBundles(RunningPlatform);
}

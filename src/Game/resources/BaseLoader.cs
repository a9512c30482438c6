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
/// The start-up of the asset-archive layer, on the resource manager's object: it sets and logs the archives'
/// base path and creates the archive manager. The archive-loading routines are not part of this build.
/// </summary>
public class BaseLoader : Component
{
    public const string kAssetBundlesPath = "/AssetBundles/";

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
        RunningPlatform == RuntimePlatform.Android ? Engine.Platform.DataPath + "/assets" : Engine.Platform.StreamingAssetsPath;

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

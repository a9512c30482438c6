using Engine;
using VorlikUIFrame;

/// <summary>
/// Platform asset paths and the lower-casing of asset paths. <see cref="InitPath"/> sets the archive folders; the
/// archive layer runs it before its first open.
/// </summary>
public class AssetLoadPath : SingletonMono<AssetLoadPath>
{
    public enum RunPlatformType
    {
        Editor = 0,
        Android = 1,
        IOS = 2,
    }

    public static string? PathStreamingURL;
    public static string? PathStreaming;
    public static string? PathPersistentDataPathURL;
    public static string? PathPersistentDataPath;
    public static string? PathConfig;

    static AssetLoadPath() => EngineStatics.Register(() =>
        PathStreamingURL = PathStreaming = PathPersistentDataPathURL = PathPersistentDataPath = PathConfig = null);

    public const string AtlasPath = "Atlas/{0}.spriteatlas";
    public const string UIPrefabsPath = "Assets/GameResources/Resources/UIPrefabs/";

    /// <summary>The panel template folder that the panel descriptors use.</summary>
    public const string UIPrefabs = "UIPrefabs";

    /// <summary>
    /// Sets the archive folders. On Android: the packaged files inside the app ("!/assets") and the app's files folder
    /// from the Android tools. Elsewhere: the streaming-assets folder and the persistent data folder.
    /// </summary>
    public void InitPath()
    {
        if (VorlikUIFrame.BaseLoader.RunningPlatform == RuntimePlatform.Android)
        {
            PathStreaming = App.DataPath + "!/assets";
            PathStreamingURL = "jar:file://" + App.DataPath + "!/assets/";
            string res = AndroidTools.instance.GetAndroidResPath();
            PathPersistentDataPathURL = "file://" + res;
            PathPersistentDataPath = res;
        }
        else
        {
            PathStreaming = App.StreamingAssetsPath;
            PathStreamingURL = "file://" + App.StreamingAssetsPath + "/";
            PathPersistentDataPath = App.PersistentDataPath;
            PathPersistentDataPathURL = "file://" + App.PersistentDataPath + "/";
        }
        PathConfig = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", PathPersistentDataPathURL, "conf");
    }

    /// <summary>The path in lower case (invariant), as the resource lookups use it.</summary>
    public string GetAssetPath(string path) => path.ToLowerInvariant();

    public static RunPlatformType GetRunPlatformType() => RunPlatformType.Android;

    public static bool IsUniBase() => false;

    public static bool IsKorea() => false;

    public static bool IsTaiwan() => false;
}

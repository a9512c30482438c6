/// <summary>
/// Platform asset paths and the lower-casing of asset paths. The path set-up of the archive files
/// (<c>InitPath</c>) belongs to the archive layer, which this game does not use, so the archive path
/// fields stay unset.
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

    public const string AtlasPath = "Atlas/{0}.spriteatlas";
    public const string UIPrefabsPath = "Assets/GameResources/Resources/UIPrefabs/";

    /// <summary>The panel template folder that the panel descriptors use.</summary>
    public const string UIPrefabs = "UIPrefabs";

    /// <summary>The path in lower case (invariant), as the resource lookups use it.</summary>
    public string GetAssetPath(string path) => path.ToLowerInvariant();

    public static RunPlatformType GetRunPlatformType() => RunPlatformType.Android;

    public static bool IsUniBase() => false;

    public static bool IsKorea() => false;

    public static bool IsTaiwan() => false;
}

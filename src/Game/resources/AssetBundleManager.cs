using System.Collections;
using Engine;

/// <summary>
/// A load from the asset-archive layer that a routine can wait on: it is an enumerator that goes on while
/// the operation is not done.
/// </summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public string? m_AssetBundleName;

    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset() { }

    /// <summary>Advances one step; false when the manager may drop the operation.</summary>
    public abstract bool Update();

    public abstract bool IsDone();
}

/// <summary>
/// The asset-archive layer's manager. This game ships no archive and no manifest: its start-up creates the
/// persistent "[AssetBundleManager]" object and keeps the base path it is given, and nothing else runs. The
/// archive loading, reference counting and unloading are not part of this build.
/// </summary>
public class AssetBundleManager : Component
{
    private static AssetBundleManager? m_Instance;
    private static string m_BaseDownloadingURL = "";
    private static string[] m_Variants = Array.Empty<string>();

    static AssetBundleManager() => EngineStatics.Register(() =>
    {
        m_Instance = null;
        m_BaseDownloadingURL = "";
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

    /// <summary>Always false; setting it does nothing.</summary>
    public static bool SimulateAssetBundleInEditor
    {
        get => false;
        set { }
    }

    /// <summary>
    /// Creates the persistent "[AssetBundleManager]" object with the manager and returns no operation: the
    /// manifest name is not used, as no manifest is loaded.
    /// </summary>
    public static AssetBundleLoadOperation? Initialize(string? manifestAssetBundleName)
    {
        var go = new SceneObject("[AssetBundleManager]");
        m_Instance = go.AddComponent<AssetBundleManager>();
        go.MakePersistent();
        return null;
    }
}

using System.Collections;
using Engine;

/// <summary>
/// A load from the asset-archive layer that a routine can wait on: it is an enumerator that goes on while the
/// operation is not done. The manager's per-frame step advances it with <see cref="Update"/>.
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

/// <summary>Loads a scene once its archive is available. The additive flag is kept but not read: the scene replaces the open ones.</summary>
public class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    public string m_LevelName;
    public bool m_IsAdditive;
    public string? m_DownloadingError;
    public SceneLoadOperation? m_Request;

    public AssetBundleLoadLevelOperation(string assetBundleName, string levelName, bool isAdditive)
    {
        m_AssetBundleName = assetBundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    public override bool Update()
    {
        if (m_Request != null) return false;
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle == null)
        {
            // An archive that failed to open will never become available.
            return m_DownloadingError == null;
        }
        if (!SceneManager.HasScene(m_LevelName))
        {
            m_DownloadingError = $"There is no level named \"{m_LevelName}\".";
            return false;
        }
        m_Request = SceneManager.LoadSceneAsync(m_LevelName);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request != null) return m_Request.IsDone;
        if (m_DownloadingError != null)
        {
            Log.Error(m_DownloadingError);
            return true;
        }
        return false;
    }
}

/// <summary>Never created: a level load that is done at once.</summary>
public class AssetBundleLoadLevelSimulationOperation : AssetBundleLoadOperation
{
    public override bool Update() => false;
    public override bool IsDone() => true;
}

/// <summary>An asset load whose result a routine takes with <see cref="GetAsset{T}"/>.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    public abstract T? GetAsset<T>() where T : class;
}

/// <summary>Never created: an asset load that answers a given object at once.</summary>
public class AssetBundleLoadAssetOperationSimulation : AssetBundleLoadAssetOperation
{
    private readonly object? m_SimulatedObject;

    public AssetBundleLoadAssetOperationSimulation(object? simulatedObject) => m_SimulatedObject = simulatedObject;

    public override T? GetAsset<T>() where T : class => m_SimulatedObject as T;
    public override bool Update() => false;
    public override bool IsDone() => true;
}

/// <summary>Loads an asset by name from an archive once it is available, through the archive's asset cache.</summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    public string m_AssetName;
    public string? m_DownloadingError;
    public Type? m_Type;
    public object? m_Object;
    public AssetLoadRequest? m_Request;
    private bool removedItself;

    public AssetBundleLoadAssetOperationFull(string assetBundleName, string assetName, Type? type)
    {
        m_AssetBundleName = assetBundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    public override T? GetAsset<T>() where T : class => m_Object as T;

    public override bool Update()
    {
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle == null)
        {
            // Waiting for the archive; one that failed to open ends the operation, so it never holds up unloading.
            return m_DownloadingError == null;
        }
        if (bundle.m_AssetBundle == null || bundle.m_ReferencedCount < 1 || string.IsNullOrEmpty(m_AssetName)) return NoResource();
        if (bundle.m_Asset.TryGetValue(m_AssetName, out var cached))
        {
            m_Object = cached;
            if (cached == null) return NoResource();
            return false;
        }
        if (m_Request == null)
        {
            m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        }
        if (!m_Request.isDone) return true;
        var asset = m_Request.asset;
        if (asset == null) return NoResource();
        bundle.m_Asset[m_AssetName] = asset;
        m_Object = asset;
        return false;
    }

    private bool NoResource()
    {
        m_DownloadingError = "no res " + m_AssetName;
        return false;
    }

    public override bool IsDone()
    {
        if (m_Object == null && m_DownloadingError != null)
        {
            if (!removedItself)
            {
                removedItself = true;
                AssetBundleManager.RemoveOperation(this);
            }
            return true;
        }
        return m_Object != null;
    }
}

/// <summary>Loads the manifest and hands it to the manager once done.</summary>
public class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadManifestOperation(string assetBundleName, string assetName, Type? type) : base(assetBundleName, assetName, type) { }

    public override bool Update()
    {
        base.Update();
        if (IsDone()) AssetBundleManager.AssetBundleManifestObject = GetAsset<AssetBundleManifest>();
        return !IsDone();
    }
}

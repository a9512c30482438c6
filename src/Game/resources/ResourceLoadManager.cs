using System.Collections;
using Engine;

namespace VorlikUIFrame;

/// <summary>One queued asset load; every request of one path gets one of these, the first is the one loaded.</summary>
public sealed class LoadResourceAssetInfo : IReference
{
    public int Priority;
    public Type? AssetType;
    public object? UserData;
    public float DelaySeconds;
    public string AssetPath = "";
    public DateTime StartTime;
    public LoadAssetCallback? Callback;
    public bool IsLoading;
    public bool IsFinish;
    public object? Asset;
    public CoroutineScript? behaviour;

    /// <summary>
    /// Gives the routine host back to the routine manager and empties the record. The host's object is
    /// destroyed too: its one routine has ended by now, and a kept object per load would pile up.
    /// </summary>
    public void Clear()
    {
        if (behaviour != null)
        {
            CoroutineManager.Instance.RealseCoroutineScript(AssetPath);
            if (behaviour.IsAlive) SceneObject.Destroy(behaviour.Object);
            behaviour = null;
        }
        AssetPath = "";
        AssetType = null;
        Callback = null;
        UserData = null;
        Asset = null;
        Priority = 0;
        StartTime = Time.Now;
        DelaySeconds = 0f;
        IsLoading = false;
        IsFinish = false;
    }
}

/// <summary>A scene load under way.</summary>
public sealed class LoadSceneInfo : IReference
{
    public int Priority;
    public object? UserData;
    public DateTime StartTime;
    public string? SceneAssetName;
    public SceneLoadOperation? AsyncOperation;
    public LoadSceneCallback? Callback;

    public void Clear()
    {
        Priority = 0;
        UserData = null;
        StartTime = default;
        SceneAssetName = null;
        AsyncOperation = null;
        Callback = null;
    }
}

/// <summary>A scene unload under way.</summary>
public sealed class UnLoadSceneInfo : IReference
{
    public object? UserData;
    public string? SceneAssetName;
    public SceneLoadOperation? AsyncOperation;
    public UnloadSceneCallback? Callback;

    public void Clear()
    {
        UserData = null;
        SceneAssetName = null;
        AsyncOperation = null;
        Callback = null;
    }
}

/// <summary>
/// The queued loader of the packaged resources. Requests of one path share one load and are answered together,
/// in request order, once it has finished; paths are loaded and answered in the order of their first request.
/// Each pass walks the queue until it has counted five unfinished loads (started now or still running), so at
/// most five run at once and a finished load behind five unfinished ones waits for a later pass. A request
/// made after its path was answered starts a new load.
/// </summary>
public sealed class ResourceLoadManager : IResourceManager
{
    /// <summary>The file extension that scene paths carry.</summary>
    public const string SceneFileExtension = ".scene";

    private LinkedList<LoadResourceAssetInfo> m_LoadAssetInfos = new();
    private LinkedList<LoadSceneInfo> m_LoadSceneInfos = new();
    private LinkedList<UnLoadSceneInfo> m_UnLoadSceneInfos = new();
    private int m_LoadAssetCountPerFrame = 5;
    private int m_LoadCount;
    private Dictionary<string, List<LoadResourceAssetInfo>> m_LoadTaskMap = new(StringComparer.Ordinal);

    /// <summary>Tasks in the queue (first requests of the paths not answered yet).</summary>
    public int QueuedCount => m_LoadAssetInfos.Count;

    /// <summary>Unfinished loads counted by the last pass.</summary>
    public int LoadCount => m_LoadCount;

    public void Initialize(int resourceMode)
    {
        m_LoadAssetInfos = new LinkedList<LoadResourceAssetInfo>();
        m_LoadSceneInfos = new LinkedList<LoadSceneInfo>();
        m_UnLoadSceneInfos = new LinkedList<UnLoadSceneInfo>();
        m_LoadTaskMap = new Dictionary<string, List<LoadResourceAssetInfo>>(StringComparer.Ordinal);
        m_LoadAssetCountPerFrame = 5;
    }

    public void Shutdown()
    {
        m_LoadAssetInfos.Clear();
        m_LoadSceneInfos.Clear();
        m_UnLoadSceneInfos.Clear();
    }

    public void InitResources(Action? callback) => callback?.Invoke();

    public void LoadAsset(string? assetPath, Type? assetType, int priority, object? userData, LoadAssetCallback? callback)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            Log.Error("Asset path is invalid.");
            return;
        }
        assetPath = AssetLoadPath.Instance.GetAssetPath(assetPath);
        if (callback == null)
        {
            Log.Error("Load asset callback is invalid.");
            return;
        }
        assetPath = Utility.FileTools.GetFilePathWithoutExtension(assetPath)!;

        var task = ReferencePool.Acquire<LoadResourceAssetInfo>();
        task.AssetPath = assetPath;
        task.AssetType = assetType;
        task.Priority = priority;
        task.StartTime = Time.Now;
        task.DelaySeconds = 0f;
        task.Callback = callback;
        task.UserData = userData;
        task.IsLoading = false;
        task.IsFinish = false;

        if (m_LoadTaskMap.TryGetValue(assetPath, out var requests))
        {
            requests.Add(task);
            return;
        }
        m_LoadTaskMap[assetPath] = new List<LoadResourceAssetInfo> { task };
        m_LoadAssetInfos.AddLast(task);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_LoadAssetInfos.Count > 0)
        {
            m_LoadCount = 0;
            var node = m_LoadAssetInfos.First;
            while (node != null && m_LoadCount < m_LoadAssetCountPerFrame)
            {
                var task = node.Value;
                if (!task.IsLoading)
                {
                    task.IsLoading = true;
                    StartLoading(task);
                    m_LoadCount++;
                    node = node.Next;
                }
                else if (task.IsFinish)
                {
                    // Deliver first, then step on: requests queued by the callbacks are reached in this pass.
                    Deliver(task.AssetPath, task.Asset);
                    var next = node.Next;
                    m_LoadAssetInfos.Remove(node);
                    node = next;
                }
                else
                {
                    m_LoadCount++;
                    node = node.Next;
                }
            }
        }
        UpdateScenes();
    }

    /// <summary>Starts a task's load; tests replace it to finish loads when they choose.</summary>
    internal Action<LoadResourceAssetInfo> StartLoading;

    public ResourceLoadManager() => StartLoading = StartLoad;

    private void StartLoad(LoadResourceAssetInfo task)
    {
        task.behaviour = CoroutineManager.Instance.GetCoroutineScript(task.AssetPath);
        task.behaviour.StartRoutine(LoadRoutine(task, task.AssetPath));
    }

    private static IEnumerator LoadRoutine(LoadResourceAssetInfo task, string path)
    {
        var request = Engine.Resources.LoadAsync(path, task.AssetType ?? typeof(object));
        while (!request.IsDone) yield return null;
        // The record may have been answered and reused meanwhile (it never is while its load runs).
        if (task.AssetPath != path) yield break;
        task.Asset = request.Asset;
        task.IsFinish = true;
    }

    /// <summary>Answers every request of the path with the one asset, in request order, returning each record after its answer.</summary>
    private void Deliver(string path, object? asset)
    {
        if (!m_LoadTaskMap.Remove(path, out var requests)) return;
        foreach (var request in requests)
        {
            var callback = request.Callback;
            var userData = request.UserData;
            // A failing callback is logged and does not keep the later requests of the path from their answer.
            try { callback?.Invoke(asset, userData); }
            catch (Exception e) { Log.Exception(e, "Load asset callback of '" + path + "' failed"); }
            ReferencePool.Release(request);
        }
        requests.Clear();
    }

    private void UpdateScenes()
    {
        var node = m_LoadSceneInfos.First;
        while (node != null)
        {
            var next = node.Next;
            var info = node.Value;
            if (info.AsyncOperation == null || info.AsyncOperation.IsDone)
            {
                m_LoadSceneInfos.Remove(node);
                var callback = info.Callback;
                var name = info.SceneAssetName;
                var userData = info.UserData;
                ReferencePool.Release(info);
                callback?.Invoke(name, userData);
            }
            node = next;
        }
        var unload = m_UnLoadSceneInfos.First;
        while (unload != null)
        {
            var next = unload.Next;
            var info = unload.Value;
            if (info.AsyncOperation == null || info.AsyncOperation.IsDone)
            {
                m_UnLoadSceneInfos.Remove(unload);
                var callback = info.Callback;
                var userData = info.UserData;
                ReferencePool.Release(info);
                callback?.Invoke(userData);
            }
            unload = next;
        }
    }

    /// <summary>Loads the scene named by the path's file name in place of the open scene.</summary>
    public void LoadScene(string? scenePath, int priority, object? userData, LoadSceneCallback? callback)
    {
        if (!CheckScenePath(scenePath, callback != null, requireAssetsFolder: false, out var path)) return;
        var name = Utility.FileTools.GetFileNameWithoutExtension(path)!;
        var operation = SceneManager.LoadSceneAsync(name);
        var info = ReferencePool.Acquire<LoadSceneInfo>();
        info.AsyncOperation = operation;
        info.SceneAssetName = name;
        info.Priority = priority;
        info.StartTime = Time.Now;
        info.Callback = callback;
        info.UserData = userData;
        m_LoadSceneInfos.AddLast(info);
    }

    /// <summary>
    /// Unloads a scene. Scenes are loaded one at a time in place of each other, so there is never a second
    /// scene to take away: after the checks the request is answered on the next pass.
    /// </summary>
    public void UnloadScene(string? scenePath, object? userData, UnloadSceneCallback? callback)
    {
        if (!CheckScenePath(scenePath, callback != null, requireAssetsFolder: true, out var path)) return;
        var info = ReferencePool.Acquire<UnLoadSceneInfo>();
        info.SceneAssetName = Utility.FileTools.GetFileNameWithoutExtension(path);
        info.Callback = callback;
        info.UserData = userData;
        m_UnLoadSceneInfos.AddLast(info);
    }

    private static bool CheckScenePath(string? scenePath, bool hasCallback, bool requireAssetsFolder, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(scenePath))
        {
            Log.Error("Scene asset name is invalid");
            return false;
        }
        path = scenePath.ToLowerInvariant();
        if (!path.EndsWith(SceneFileExtension, StringComparison.Ordinal) || (requireAssetsFolder && !path.StartsWith("assets/", StringComparison.Ordinal)))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Scene asset name '{0}' is invalid", path));
            return false;
        }
        if (!hasCallback)
        {
            Log.Error("Load scene callback is invalid");
            return false;
        }
        return true;
    }

    /// <summary>Whether a resource exists at the path (lower-cased, without extension, as loads look it up).</summary>
    public bool HasAsset(string assetPath) =>
        !string.IsNullOrEmpty(assetPath) && Engine.Resources.Store.Contains(Utility.FileTools.GetFilePathWithoutExtension(assetPath.ToLowerInvariant())!);

    public void UnloadAsset(string assetPath) { }

    public void ClearUnusedAsset() { }
}

using Engine.Hosting;

namespace Engine;

/// <summary>
/// The packaged resources: assets registered under a path and loaded by type. Lookups ignore case and the
/// file extension ("uiprefabs/homepanel" finds "UIPrefabs/HomePanel.prefab"); one path may hold assets of
/// several types. Assets are made on first load by their factory and kept for the run.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, List<Entry>> entries = new(StringComparer.OrdinalIgnoreCase);

    private sealed class Entry(Type type, Func<object> factory)
    {
        public readonly Type Type = type;
        public readonly Func<object> Factory = factory;
        public object? Value;
    }

    /// <summary>Normalises a resource path: forward slashes, no leading slash, no extension.</summary>
    public static string Key(string path)
    {
        var p = path.Replace('\\', '/').Trim().TrimStart('/');
        int slash = p.LastIndexOf('/');
        int dot = p.LastIndexOf('.');
        if (dot > slash + 1) p = p[..dot];
        return p;
    }

    public void Register<T>(string path, Func<T> factory) where T : class => Add(path, typeof(T), factory);

    public void Register(string path, Type type, Func<object> factory) => Add(path, type, factory);

    public void RegisterTemplate(string path, Action<SceneObject> build, Func<SceneObject, Transform>? rootTransform = null)
    {
        var name = Key(path);
        int slash = name.LastIndexOf('/');
        string objectName = slash >= 0 ? name[(slash + 1)..] : name;
        Register(path, () => new ObjectTemplate(objectName, build, rootTransform));
    }

    /// <summary>Registers an interface template: its root gets a rect transform, as every interface object has.</summary>
    public void RegisterInterfaceTemplate(string path, Action<SceneObject> build) =>
        RegisterTemplate(path, build, static o => new UI.RectTransform(o));

    private void Add(string path, Type type, Func<object> factory)
    {
        var key = Key(path);
        if (!entries.TryGetValue(key, out var list)) entries[key] = list = new List<Entry>();
        list.RemoveAll(e => e.Type == type);
        list.Add(new Entry(type, factory));
    }

    public bool Contains(string path) => entries.ContainsKey(Key(path));

    /// <summary>The asset of that type (or a subtype) at the path, or null.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path) || !entries.TryGetValue(Key(path), out var list)) return null;
        foreach (var e in list)
        {
            if (!type.IsAssignableFrom(e.Type)) continue;
            if (e.Value == null)
            {
                try { e.Value = e.Factory(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Making resource '{path}' failed");
                    return null;
                }
            }
            return e.Value;
        }
        return null;
    }

    /// <summary>Loads over the next frame; the request completes on the main thread.</summary>
    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        var rt = EngineRuntime.Current;
        request.RequestedFrame = rt.Time.FrameCount;
        rt.ResourceLoads.Add(request);
        return request;
    }

    public IEnumerable<string> Paths => entries.Keys;
}

/// <summary>Asynchronous loads waiting for a later frame; completed on the main thread after the frame step.</summary>
internal sealed class ResourceLoadQueue(ResourceStore store)
{
    private readonly List<ResourceRequest> pending = new();
    private readonly List<ResourceRequest> completed = new();

    public void Add(ResourceRequest request) => pending.Add(request);

    /// <summary>Completes every request made before this frame.</summary>
    public void CompleteDue(long frame)
    {
        if (pending.Count == 0) return;
        completed.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.RequestedFrame >= frame) continue;
            completed.Add(r);
            pending.RemoveAt(i--);
        }
        foreach (var r in completed)
        {
            r.Asset = store.Load(r.Path, r.Type);
            r.IsDone = true;
            try { r.RaiseCompleted(); }
            catch (Exception e) { Log.Exception(e, $"Completion of the load of '{r.Path}' failed"); }
        }
        completed.Clear();
    }
}

/// <summary>An asynchronous resource load; done on a later frame.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        Type = type;
    }

    public string Path { get; }
    public Type Type { get; }
    public bool IsDone { get; internal set; }
    public object? Asset { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    internal long RequestedFrame;
    public event Action<ResourceRequest>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Static access to the running engine's resource store.</summary>
public static class Resources
{
    public static ResourceStore Store => EngineRuntime.Current.Resources;
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    public static object? Load(string path, Type type) => Store.Load(path, type);
    public static ResourceRequest LoadAsync<T>(string path) where T : class => Store.LoadAsync(path, typeof(T));
    public static ResourceRequest LoadAsync(string path, Type type) => Store.LoadAsync(path, type);
}

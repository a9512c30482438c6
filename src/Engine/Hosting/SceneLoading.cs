namespace Engine.Hosting;

/// <summary>
/// Scenes and loading: the registered scene builders, the active scene and the persistent one, where a new
/// object lands, and the loads waiting for the end of the frame.
///
/// A load destroys the active scene's objects (persistent ones stay), then runs the builder inside one
/// lifecycle batch, so every object of the new scene is created and enabled before any of them gets its
/// first-frame call. An asynchronous load advances its progress once per frame and stops at 0.9 until
/// activation is allowed. Objects created while a builder runs belong to the scene being built.
///
/// A load of another scene lands at the end of the frame. A load of the active scene by its own name (a
/// replay) reloads it at once, before the call returns; only when asked for while a scene is being built or
/// destroyed does it wait for the end of the frame like the others.
/// </summary>
internal sealed class SceneLoading
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, SceneLoadOperation? Op)> pending = new();
    private Scene? buildingScene;
    private bool loading;
    private long nextObjectSeq;

    public SceneLoading(EngineRuntime runtime) => this.runtime = runtime;

    public Scene Active { get; private set; } = new("(start-up)");
    public Scene Persistent { get; } = new("Persistent", persistent: true);

    /// <summary>Where a new root object goes: the scene being built, else the active one.</summary>
    public Scene CreationScene => buildingScene ?? Active;

    public event Action<Scene>? SceneLoaded;

    public TagIndex Tags { get; } = new();

    public long NextObjectSeq() => ++nextObjectSeq;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>The registered scene names, in ordinal order.</summary>
    public IReadOnlyList<string> Names => builders.Keys.Order(StringComparer.Ordinal).ToArray();

    // --- objects in scenes ---------------------------------------------------------------------------------

    public void AttachNewObject(SceneObject obj)
    {
        if (runtime.Lifecycle.IsDormant)
        {
            obj.Dormant = true;
            return;
        }
        runtime.Lifecycle.TouchStructure();
        var scene = CreationScene;
        obj.RootScene = scene;
        scene.RootList.Add(obj);
        obj.ComputeActiveInHierarchy();
    }

    public void MovePersistent(SceneObject root)
    {
        if (root.RootScene == Persistent || root.Dormant) return;
        if (root.RootScene != null) SceneObject.RemoveNearEnd(root.RootScene.RootList, root);
        root.RootScene = Persistent;
        Persistent.RootList.Add(root);
    }

    /// <summary>Every component of both scenes, persistent first, depth first in hierarchy order.</summary>
    public List<Component> AllComponents()
    {
        var all = new List<Component>();
        var objs = new List<SceneObject>();
        foreach (var scene in new[] { Persistent, Active })
        {
            foreach (var root in scene.RootList) root.CollectSubtree(objs);
        }
        foreach (var o in objs) all.AddRange(o.ComponentList);
        return all;
    }

    // --- loading -------------------------------------------------------------------------------------------

    public void RequestLoad(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        if (name == Active.Name && Active.IsLoaded && !loading && !runtime.Destroys.Flushing && !runtime.IsQuitting)
        {
            LoadNow(name, null);
            return;
        }
        pending.Enqueue((name, null));
    }

    public SceneLoadOperation RequestLoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            op.IsDone = true;
            return op;
        }
        pending.Enqueue((name, op));
        return op;
    }

    /// <summary>The end-of-frame step: activates the first waiting load when it is ready.</summary>
    public void ProcessPending()
    {
        if (pending.Count == 0) return;
        var (name, op) = pending.Peek();
        if (op != null)
        {
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                return;
            }
            if (!op.AllowSceneActivation) return;
        }
        pending.Dequeue();
        LoadNow(name, op);
    }

    public void LoadNow(string name, SceneLoadOperation? op)
    {
        loading = true;
        try
        {
            Replace(name, op);
        }
        finally
        {
            loading = false;
        }
    }

    private void Replace(string name, SceneLoadOperation? op)
    {
        var old = Active;
        foreach (var root in old.RootList.ToArray()) runtime.Destroys.DestroyObject(root, 0f);
        runtime.Destroys.Flush();
        old.IsLoaded = false;

        var scene = new Scene(name);
        Active = scene;
        buildingScene = scene;
        var lifecycle = runtime.Lifecycle;
        lifecycle.BeginBatch();
        try
        {
            builders[name](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}' failed");
        }
        finally
        {
            buildingScene = null;
            lifecycle.EndBatch();
        }
        scene.IsLoaded = true;
        runtime.Time.SceneLoadedAt = runtime.Time.GameTimeExact;
        if (op != null)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "A scene-loaded listener failed"); }
        if (op != null)
        {
            try { op.RaiseCompleted(); }
            catch (Exception e) { Log.Exception(e, "A scene-load completion listener failed"); }
        }
    }

    // --- lookups -------------------------------------------------------------------------------------------

    private IEnumerable<SceneObject> ActiveObjects()
    {
        foreach (var scene in new[] { Active, Persistent })
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var o in root.SelfAndDescendants())
                {
                    if (o.IsAlive && o.ActiveInHierarchy) yield return o;
                }
            }
        }
    }

    public SceneObject? FindWithTag(string tag) => tag == TagIndex.Untagged ? FirstUntagged() : Tags.First(tag);

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        if (tag == TagIndex.Untagged) into.AddRange(ActiveObjects().Where(static o => o.Tag == TagIndex.Untagged));
        else Tags.All(tag, into);
    }

    private SceneObject? FirstUntagged() => ActiveObjects().FirstOrDefault(static o => o.Tag == TagIndex.Untagged);
    public SceneObject? FindByName(string name) => ActiveObjects().FirstOrDefault(o => o.Name == name);
}

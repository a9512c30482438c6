using Engine.Hosting;

namespace Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scene loading and queries on the running engine.</summary>
public static class SceneManager
{
    /// <summary>Registers a scene builder under its name (replacing an earlier one).</summary>
    public static void Register(string name, Action<Scene> builder) => EngineRuntime.Current.RegisterScene(name, builder);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.Scenes.RequestLoad(name);

    /// <summary>Loads over a few frames; with activation held, waits at 0.9 until it is allowed.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => EngineRuntime.Current.Scenes.RequestLoadAsync(name);

    public static Scene ActiveScene => EngineRuntime.Current.ActiveScene;

    public static bool HasScene(string name) => EngineRuntime.Current.HasScene(name);

    /// <summary>Raised after every scene load, once the scene's objects are created and enabled.</summary>
    public static event Action<Scene> SceneLoaded
    {
        add => EngineRuntime.Current.SceneLoaded += value;
        remove => EngineRuntime.Current.SceneLoaded -= value;
    }
}

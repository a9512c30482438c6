using Engine;

/// <summary>A plain singleton made with T's parameterless constructor on first use.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _Instance;

    static Singleton() => EngineStatics.Register(() => _Instance = null);

    public static T Instance => _Instance ??= new T();

    public static T GetInstance() => Instance;

    /// <summary>Forgets the instance; the next use makes a new one.</summary>
    public static void DestroyInstance() => _Instance = null;
}

/// <summary>
/// A component singleton made on first use, on a persistent object named "[" + full type name + "]" under the
/// holder "[SingletonMono]" of the first scene. Without the holder the object stays a persistent root object
/// (so the component still lives for the whole run) and a warning is logged.
/// </summary>
public class SingletonMono<T> : Component where T : Component, new()
{
    private static T? _Instance;
    private static SceneObject? myobj;

    static SingletonMono() => EngineStatics.Register(() =>
    {
        _Instance = null;
        myobj = null;
    });

    public const string HolderName = "[SingletonMono]";

    private static string ObjectName => "[" + typeof(T).FullName + "]";

    public static T Instance
    {
        get
        {
            if (_Instance != null && _Instance.IsAlive) return _Instance;
            myobj = new SceneObject(ObjectName);
            _Instance = myobj.AddComponent<T>();
            myobj.MakePersistent();
            var holder = SceneObject.FindByName(HolderName);
            if (holder != null) myobj.SetParent(holder);
            else Log.Warning($"{HolderName} is missing from the scene; {ObjectName} stays at the root.");
            return _Instance;
        }
    }

    public static T GetInstance() => Instance;

    /// <summary>True when the holder exists and has a direct child of this singleton's name.</summary>
    public static bool haveInstance
    {
        get
        {
            var holder = SceneObject.FindByName(HolderName);
            return holder != null && holder.Children.Any(c => c.IsAlive && c.Name == ObjectName);
        }
    }
}

/// <summary>Keeps its object alive across scene loads from its first frame on.</summary>
public class DontDestroyObject : Component
{
    public static DontDestroyObject? Instance;

    static DontDestroyObject() => EngineStatics.Register(() => Instance = null);

    protected override void OnFirstFrame()
    {
        Instance = this;
        Object.MakePersistent();
    }
}

/// <summary>An empty component that only hosts routines for one named job.</summary>
public class CoroutineScript : Component
{
}

/// <summary>Gives each named job its own host object for routines.</summary>
public class CoroutineManager : SingletonMono<CoroutineManager>
{
    private readonly Dictionary<string, CoroutineScript> _CoroutineScripts = new(StringComparer.Ordinal);

    /// <summary>The job's host: the cached one, or a new one on a new child object of that name.</summary>
    public CoroutineScript GetCoroutineScript(string name)
    {
        if (_CoroutineScripts.TryGetValue(name, out var script) && script.IsAlive) return script;
        var child = new SceneObject(name);
        child.SetParent(Object, false);
        script = child.AddComponent<CoroutineScript>();
        _CoroutineScripts[name] = script;
        return script;
    }

    /// <summary>Forgets the cached host; its object and what runs on it stay alive.</summary>
    public void RealseCoroutineScript(string name) => _CoroutineScripts.Remove(name);
}

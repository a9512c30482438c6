using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Vorlik.Toolkits;

/// <summary>What a pooled copy is, which sets how many idle copies of one template the pool keeps.</summary>
public enum CacheType
{
    eTagNone = 0,
    eTagText = 1,
    eTagMusic = 2,
    eTagOther = 3,
    eTagEffect = 4,
    eTagMax = 9,
}

/// <summary>
/// A pool of copies of object templates on the persistent object "[CacheManager]". It hands out an idle copy of
/// a template (or a new one), takes copies back in batches every 0.1 s of game time into a pool per template,
/// keeps at most the copy type's cap idle per template, and destroys copies that stay idle for 20 sweeps of
/// 1 s. A handed-out copy is always placed at the requested position and rotation, reused or new.
/// </summary>
public class CacheManager : Component
{
    public static CacheManager? Instance;
    public static bool isLoaded;

    static CacheManager() => EngineStatics.Register(() =>
    {
        Instance = null;
        isLoaded = false;
    });

    /// <summary>A copy handed out: the copy, the id of its template and its type.</summary>
    public class ActiveInstance
    {
        public SceneObject? instance;
        public int instanceId;
        public CacheType cacheTag;
    }

    /// <summary>A copy given back and waiting to enter its pool.</summary>
    public class PrefabCache
    {
        public SceneObject? instance;
        public float wait;
    }

    /// <summary>An idle copy in a pool and the sweeps it has spent there.</summary>
    public class CacheEntry
    {
        public SceneObject? instance;
        public int idleTimer;
    }

    /// <summary>When false the pool is bypassed: copies are always new and always destroyed when given back.</summary>
    public bool enableCache_ = true;
    [NotCopied] public bool reclaimStarted_;
    [NotCopied] public NoOrderArray<PrefabCache> reclaimPending_ = new();
    [NotCopied] public NoOrderArray<ActiveInstance> instances_ = new();
    [NotCopied] public Dictionary<int, NoOrderArray<CacheEntry>> prefabCaches_ = new();
    [NotCopied] public readonly WaitForSeconds waitTime = new(0.1f);
    [NotCopied] private readonly WaitForSeconds sweepTime = new(1f);

    private static readonly ConditionalWeakTable<SceneObject, StrongBox<int>> TemplateIds = new();
    private static int lastTemplateId;

    /// <summary>The integer id of an object, the same for the object's whole life.</summary>
    public static int GetInstanceID(SceneObject obj) =>
        TemplateIds.GetValue(obj, static _ => new StrongBox<int>(Interlocked.Increment(ref lastTemplateId))).Value;

    /// <summary>Idle copies a template's pool keeps at most.</summary>
    public static int GetCacheLimit(CacheType cacheType) => cacheType switch
    {
        CacheType.eTagText => 64,
        CacheType.eTagMusic => 32,
        CacheType.eTagOther => 32,
        CacheType.eTagEffect => 3,
        _ => 8,
    };

    public static void Initialize()
    {
        Log.Info("CacheManager Initialize...");
        var go = new SceneObject("[CacheManager]");
        Instance = go.AddComponent<CacheManager>();
        go.MakePersistent();
        Instance.InitWorkFlow();
    }

    public void InitWorkFlow()
    {
        isLoaded = true;
        StartRoutine(CacheWorkFlow());
    }

    /// <summary>A copy of <paramref name="origin"/> at the pose, under <paramref name="parent"/> when given: an idle pooled one or a new one.</summary>
    public SceneObject InstantiatePrefab(SceneObject origin, Vector3 position, Quaternion rotation, SceneObject? parent, CacheType type)
    {
        SceneObject? copy = null;
        if (enableCache_)
        {
            int id = GetInstanceID(origin);
            if (prefabCaches_.TryGetValue(id, out var pool) && pool.Count > 0)
            {
                copy = pool[0]!.instance;
                pool.RemoveAtIndex(0);
            }
            if (!SceneObject.Alive(copy)) copy = SceneObject.Instantiate(origin, position, rotation, parent);
            instances_.Add(new ActiveInstance { instance = copy, instanceId = id, cacheTag = type });
        }
        else
        {
            copy = SceneObject.Instantiate(origin, position, rotation, parent);
        }
        copy!.SetActive(true);
        if (parent != null) copy.SetParent(parent, false);
        // A reused copy comes back wherever it was given back: it is always moved to the pose asked for.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>Gives a copy back: it is destroyed when its template's pool is full, else pooled within 0.1 s.</summary>
    public void ReclaimInstance(SceneObject? obj)
    {
        if (obj == null) return;
        if (!enableCache_)
        {
            SceneObject.Destroy(obj);
            return;
        }
        var active = GetActiveInstance(obj);
        if (active == null) return;
        if (prefabCaches_.TryGetValue(active.instanceId, out var pool) && pool.Count >= GetCacheLimit(active.cacheTag))
        {
            RemoveInstance(active);
            SceneObject.Destroy(obj);
            return;
        }
        obj.SetActive(false);
        reclaimPending_.AddForce(new PrefabCache { instance = obj });
        if (!reclaimStarted_) StartRoutine(ReclaimLoop());
    }

    /// <summary>Loads a template from the packaged resources, without the cache.</summary>
    public ObjectTemplate? GetPrefab(string path) => Engine.Resources.Load<ObjectTemplate>(path);

    /// <summary>Destroys every pending, handed-out and pooled copy.</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < reclaimPending_.Count; i++) SceneObject.Destroy(reclaimPending_[i]!.instance);
        for (int i = 0; i < instances_.Count; i++) SceneObject.Destroy(instances_[i]!.instance);
        foreach (var pool in prefabCaches_.Values)
        {
            for (int i = 0; i < pool.Count; i++) SceneObject.Destroy(pool[i]!.instance);
        }
        reclaimPending_.Clear();
        instances_.Clear();
        prefabCaches_.Clear();
    }

    public ActiveInstance? GetActiveInstance(SceneObject obj)
    {
        for (int i = 0; i < instances_.Count; i++)
        {
            var record = instances_[i]!;
            if (ReferenceEquals(record.instance, obj)) return record;
        }
        return null;
    }

    public void RemoveInstance(SceneObject obj)
    {
        var record = GetActiveInstance(obj);
        if (record != null) instances_.Remove(record);
    }

    public void RemoveInstance(ActiveInstance record) => instances_.Remove(record);

    private IEnumerator ReclaimLoop()
    {
        reclaimStarted_ = true;
        while (true)
        {
            yield return waitTime;
            if (reclaimPending_.Count == 0)
            {
                reclaimStarted_ = false;
                yield break;
            }
            while (reclaimPending_.Count > 0)
            {
                var copy = reclaimPending_[0]!.instance;
                var active = copy == null ? null : GetActiveInstance(copy);
                if (active == null)
                {
                    SceneObject.Destroy(copy);
                }
                else if (prefabCaches_.TryGetValue(active.instanceId, out var pool))
                {
                    int count = pool.Count;
                    RemoveInstance(active);
                    if (count < GetCacheLimit(active.cacheTag)) pool.AddForce(new CacheEntry { instance = copy });
                    else SceneObject.Destroy(copy);
                }
                else
                {
                    pool = new NoOrderArray<CacheEntry>();
                    prefabCaches_[active.instanceId] = pool;
                    RemoveInstance(active);
                    pool.AddForce(new CacheEntry { instance = copy });
                }
                reclaimPending_.RemoveAtIndex(0);
            }
        }
    }

    /// <summary>The sweep: every second, each idle copy ages by one; at 20 it is destroyed.</summary>
    private IEnumerator CacheWorkFlow()
    {
        while (true)
        {
            yield return sweepTime;
            foreach (var pool in prefabCaches_.Values)
            {
                int i = 0;
                while (i < pool.Count)
                {
                    var entry = pool[i]!;
                    entry.idleTimer++;
                    if (entry.idleTimer >= 20)
                    {
                        SceneObject.Destroy(entry.instance);
                        pool.RemoveAtIndex(i);
                        continue;
                    }
                    i++;
                }
            }
        }
    }
}

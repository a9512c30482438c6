using System.Numerics;
using Engine;

namespace Vorlik.Toolkits;

/// <summary>A placed effect and the seconds it has left; one with no time of its own lives until removed.</summary>
public class EffectEntity
{
    public SceneObject entity;
    public float lifeTime;
    public bool needDestroy;

    public EffectEntity(SceneObject _entity, float _lifeTime)
    {
        entity = _entity;
        lifeTime = _lifeTime;
        needDestroy = _lifeTime > 0f;
    }
}

/// <summary>
/// Timed visual effects on the persistent object "[EffectManager]": an effect is a copy of a packaged template
/// taken through the object pool, counted down in game time every frame and given back to the pool when its
/// time is up.
/// </summary>
public class EffectManager : Component
{
    public static EffectManager? Instance;

    static EffectManager() => EngineStatics.Register(() => Instance = null);

    [NotCopied] public List<EffectEntity> _effects = new();
    [NotCopied] private readonly List<EffectEntity> expired = new();

    /// <summary>The start-up hook: creates the manager once, before the first scene.</summary>
    [StartupHook]
    public static void Initialize()
    {
        Log.Info("EffectManager Initialize...");
        var go = new SceneObject("[EffectManager]");
        Instance = go.AddComponent<EffectManager>();
        go.MakePersistent();
    }

    /// <summary>
    /// Places a copy of the effect template <paramref name="effectName"/> for <paramref name="displayTime"/> seconds
    /// (0 or less: until removed), under <paramref name="parent"/> or the manager's own object. Null when the
    /// template does not exist. Particle resets are not needed: the engine's effects have no particle state.
    /// </summary>
    public SceneObject? AddEffect(string effectName, float displayTime, Vector3 position, Quaternion rotation, SceneObject? parent = null, bool resetParticle = false)
    {
        parent ??= Object;
        var template = ResourceManager.Instance.GetResources<ObjectTemplate>(effectName, 10, true);
        if (template == null) return null;
        var pool = CacheManager.Instance;
        if (pool == null) return null;
        var copy = pool.InstantiatePrefab(template.Prototype, position, rotation, parent, CacheType.eTagEffect);
        copy.SetActive(true);
        _effects.Add(new EffectEntity(copy, displayTime));
        return copy;
    }

    /// <summary>Gives back every effect whose object's name contains <paramref name="effectName"/>.</summary>
    public void RemoveEffect(string effectName)
    {
        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            var effect = _effects[i];
            if (!effect.entity.Name.Contains(effectName, StringComparison.Ordinal)) continue;
            CacheManager.Instance?.ReclaimInstance(effect.entity);
            _effects.RemoveAt(i);
        }
    }

    protected override void OnFrame()
    {
        if (_effects.Count == 0) return;
        float dt = Time.DeltaTime;
        foreach (var effect in _effects)
        {
            if (!effect.needDestroy) continue;
            effect.lifeTime -= dt;
            if (effect.lifeTime > 0f) continue;
            CacheManager.Instance?.ReclaimInstance(effect.entity);
            expired.Add(effect);
        }
        if (expired.Count == 0) return;
        foreach (var effect in expired) _effects.Remove(effect);
        expired.Clear();
    }
}

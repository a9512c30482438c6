using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tweens;

/// <summary>
/// Tweens driven by argument tables (build them with <see cref="Hash"/>). Keys are matched without regard
/// to case; whole and double numbers count as floats. Keys:
/// <list type="bullet">
/// <item>"time" (seconds of one pass, default 1), "delay" (seconds, default 0), "easetype" (an <see cref="EaseType"/>,
/// its number or name; default easeOutExpo, linear for value tweens), "looptype" (a <see cref="LoopType"/>, its number or
/// name; "pingpong" in any case; default none), "islocal" (local instead of world space; default false),
/// "ignoretimescale" (unscaled time; default false);</item>
/// <item>value tweens: "from", "to" (floats);</item>
/// <item>"position" (3-vector, 2-vector, or an object or transform to move to), "rotation" (Euler degrees), "scale"
/// (3-vector or one float), "amount" (shakes), or single axes "x", "y", "z";</item>
/// <item>callbacks: "urcb" (one float: after every update step and once more at the end of every pass, with the
/// current value of a value tween, 1.0 for other tweens), "crcb" (one float: once at the end of every pass, with 1.0,
/// right after that last "urcb"); also "onstart", "onupdate" (float or none) and "oncomplete" (none or float),
/// called at the start, after each "urcb" and before each "crcb".</item>
/// </list>
/// Tweens run on game time in the engine's tween phase (they stand still while the time scale is 0), pause while
/// their object is inactive, and end silently when it is destroyed. <see cref="Stop(SceneObject)"/> ends every tween
/// of an object at once without calling anything. Start values are taken when the tween starts (after its delay).
/// A pass of time 0 or less ends on the first step. Rotations go the short way round on each axis.
/// </summary>
public static class Tween
{
    public const string HashError = "Tween Error: Hash requires an even number of arguments!";

    /// <summary>
    /// An argument table from key, value pairs. An odd number of arguments logs
    /// "Tween Error: Hash requires an even number of arguments!" and yields null (the tween calls then do nothing).
    /// </summary>
    public static Hashtable? Hash(params object?[] args)
    {
        if (args.Length % 2 != 0)
        {
            Log.Error(HashError);
            return null;
        }
        var table = new Hashtable(args.Length / 2, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] is not { } key) continue;
            table[key is string s ? s : key.ToString()!] = args[i + 1];
        }
        return table;
    }

    public static void ValueTo(SceneObject target, Hashtable? args) => Launch(TweenKind.Value, target, args);
    public static void MoveTo(SceneObject target, Hashtable? args) => Launch(TweenKind.MoveTo, target, args);
    public static void MoveFrom(SceneObject target, Hashtable? args) => Launch(TweenKind.MoveFrom, target, args);
    public static void RotateTo(SceneObject target, Hashtable? args) => Launch(TweenKind.RotateTo, target, args);
    public static void ScaleTo(SceneObject target, Hashtable? args) => Launch(TweenKind.ScaleTo, target, args);
    public static void ShakePosition(SceneObject target, Hashtable? args) => Launch(TweenKind.ShakePosition, target, args);
    public static void ShakeRotation(SceneObject target, Hashtable? args) => Launch(TweenKind.ShakeRotation, target, args);
    public static void ShakeScale(SceneObject target, Hashtable? args) => Launch(TweenKind.ShakeScale, target, args);

    /// <summary>A scale shake with an amount and a time, the short form.</summary>
    public static void ShakeScale(SceneObject target, Vector3 amount, float time) => ShakeScale(target, Hash("amount", amount, "time", time));

    public static void ValueTo(Component target, Hashtable? args) => ValueTo(target.Object, args);
    public static void MoveTo(Component target, Hashtable? args) => MoveTo(target.Object, args);
    public static void MoveFrom(Component target, Hashtable? args) => MoveFrom(target.Object, args);
    public static void RotateTo(Component target, Hashtable? args) => RotateTo(target.Object, args);
    public static void ScaleTo(Component target, Hashtable? args) => ScaleTo(target.Object, args);

    /// <summary>Ends every tween of the object at once; none of their handlers runs.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target == null) return;
        TweenSystem.Get(target.Runtime)?.Stop(target);
    }

    public static void Stop(Component? target) => Stop(target?.Object);

    /// <summary>Ends every running tween.</summary>
    public static void StopAll()
    {
        if (EngineRuntime.HasCurrent) TweenSystem.Get(EngineRuntime.Current)?.StopAll();
    }

    /// <summary>Tweens of the object still waiting or running.</summary>
    public static int Count(SceneObject target) => TweenSystem.Get(target.Runtime)?.Count(target) ?? 0;

    private static void Launch(TweenKind kind, SceneObject target, Hashtable? args)
    {
        if (args == null) return;
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive) return;
        var t = new TweenInstance(kind, target, new TweenArgs(args));
        TweenSystem.Ensure(target.Runtime).Add(t);
    }
}

internal enum TweenKind { Value, MoveTo, MoveFrom, RotateTo, ScaleTo, ShakePosition, ShakeRotation, ShakeScale }

/// <summary>Case-insensitive reading of a tween's argument table.</summary>
internal sealed class TweenArgs
{
    private readonly Dictionary<string, object?> map = new(StringComparer.OrdinalIgnoreCase);

    public TweenArgs(Hashtable table)
    {
        foreach (DictionaryEntry e in table)
        {
            if (e.Key is string k) map[k] = e.Value;
            else if (e.Key != null) map[e.Key.ToString()!] = e.Value;
        }
    }

    public bool Has(string key) => map.ContainsKey(key);
    public object? Get(string key) => map.TryGetValue(key, out var v) ? v : null;

    public float Float(string key, float fallback)
    {
        var v = Get(key);
        return v switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            long l => l,
            short s => s,
            decimal m => (float)m,
            string str when float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
            _ => fallback,
        };
    }

    public bool Bool(string key, bool fallback) => Get(key) switch
    {
        bool b => b,
        string s when bool.TryParse(s, out var p) => p,
        int i => i != 0,
        _ => fallback,
    };

    public Vector3? Vector(string key) => Get(key) switch
    {
        Vector3 v => v,
        Vector2 v2 => new Vector3(v2, 0f),
        _ => null,
    };

    public EaseType Ease(EaseType fallback)
    {
        var v = Get("easetype");
        if (v == null) return fallback;
        if (Tweens.Ease.TryParse(v, out var e)) return e;
        Log.Warning($"Unknown ease type '{v}'; using {fallback}.");
        return fallback;
    }

    public LoopType Loop()
    {
        var v = Get("looptype");
        switch (v)
        {
            case null: return LoopType.none;
            case LoopType l: return l;
            case string s when Enum.TryParse(s.Trim(), true, out LoopType p) && Enum.IsDefined(p): return p;
            case int or long or float or double:
                int i = Convert.ToInt32(v, CultureInfo.InvariantCulture);
                if (i is >= 0 and <= 2) return (LoopType)i;
                break;
        }
        Log.Warning($"Unknown loop type '{v}'; not looping.");
        return LoopType.none;
    }

    /// <summary>A handler taking a float, or a parameterless one wrapped to ignore the value.</summary>
    public Action<float>? FloatHandler(string key) => Get(key) switch
    {
        Action<float> f => f,
        Action a => _ => a(),
        Action<object> o => v => o(v),
        _ => null,
    };

    public Action? Plain(string key) => Get(key) switch
    {
        Action a => a,
        Action<float> f => () => f(1f),
        _ => null,
    };
}

/// <summary>One running tween.</summary>
internal sealed class TweenInstance
{
    public readonly TweenKind Kind;
    public readonly SceneObject Target;
    public bool Dead;

    private readonly float time, delay;
    private readonly EaseType ease;
    private readonly LoopType loop;
    private readonly bool local, unscaled;
    private readonly Action<float>? urcb, crcb, onUpdate;
    private readonly Action? onStart, onComplete;
    private readonly TweenArgs args;

    private float delayLeft, elapsed;
    private bool started, reverse;
    private Vector3 from, to;
    private float valueFrom, valueTo, value;

    public TweenInstance(TweenKind kind, SceneObject target, TweenArgs args)
    {
        Kind = kind;
        Target = target;
        this.args = args;
        time = args.Float("time", 1f);
        delay = MathF.Max(0f, args.Float("delay", 0f));
        ease = args.Ease(kind == TweenKind.Value ? EaseType.linear : EaseType.easeOutExpo);
        loop = args.Loop();
        local = args.Bool("islocal", false);
        unscaled = args.Bool("ignoretimescale", false);
        urcb = args.FloatHandler("urcb");
        crcb = args.FloatHandler("crcb");
        onUpdate = args.FloatHandler("onupdate");
        onStart = args.Plain("onstart");
        onComplete = args.Plain("oncomplete");
        delayLeft = delay;

        if (kind == TweenKind.MoveFrom)
        {
            // The object jumps to the given position now and moves back to where it was.
            var original = Position;
            var at = Destination(original);
            Position = at;
            from = at;
            to = original;
        }
        if (delayLeft <= 0f) Begin();
    }

    private Transform T => Target.Transform;

    private Vector3 Position
    {
        get => local ? T.LocalPosition : T.Position;
        set { if (local) T.LocalPosition = value; else T.Position = value; }
    }

    private Vector3 Euler
    {
        get => local ? T.LocalEulerAngles : T.EulerAngles;
        set { if (local) T.LocalEulerAngles = value; else T.EulerAngles = value; }
    }

    /// <summary>The "position" argument (a vector, an object or a transform) with single-axis keys applied over the current value.</summary>
    private Vector3 Destination(Vector3 current)
    {
        var target = args.Get("position") switch
        {
            Vector3 v => v,
            Vector2 v2 => new Vector3(v2, current.Z),
            Transform tr => local ? tr.LocalPosition : tr.Position,
            SceneObject o => local ? o.Transform.LocalPosition : o.Transform.Position,
            _ => current,
        };
        return Axes(target);
    }

    private Vector3 Axes(Vector3 v)
    {
        if (args.Has("x")) v.X = args.Float("x", v.X);
        if (args.Has("y")) v.Y = args.Float("y", v.Y);
        if (args.Has("z")) v.Z = args.Float("z", v.Z);
        return v;
    }

    private void Begin()
    {
        started = true;
        switch (Kind)
        {
            case TweenKind.Value:
                valueFrom = args.Float("from", 0f);
                valueTo = args.Float("to", 0f);
                value = valueFrom;
                break;
            case TweenKind.MoveTo:
                from = Position;
                to = Destination(from);
                break;
            case TweenKind.MoveFrom:
                break;
            case TweenKind.RotateTo:
                from = Euler;
                var r = args.Vector("rotation") ?? from;
                r = Axes(r);
                // Each axis goes the short way round.
                to = new Vector3(Ease.Clerp(from.X, r.X, 1f), Ease.Clerp(from.Y, r.Y, 1f), Ease.Clerp(from.Z, r.Z, 1f));
                break;
            case TweenKind.ScaleTo:
                from = T.LocalScale;
                to = args.Get("scale") switch
                {
                    Vector3 v => v,
                    Vector2 v2 => new Vector3(v2, from.Z),
                    float or double or int => new Vector3(args.Float("scale", 1f)),
                    _ => Axes(from),
                };
                break;
            case TweenKind.ShakePosition:
                from = Position;
                to = args.Vector("amount") ?? Axes(Vector3.Zero);
                break;
            case TweenKind.ShakeRotation:
                from = Euler;
                to = args.Vector("amount") ?? Axes(Vector3.Zero);
                break;
            case TweenKind.ShakeScale:
                from = T.LocalScale;
                to = args.Vector("amount") ?? Axes(Vector3.Zero);
                break;
        }
        Call(onStart);
    }

    /// <summary>Advances by one frame; returns false once the tween has ended.</summary>
    public bool Step(EngineTime clock)
    {
        if (Dead) return false;
        if (!Target.IsAlive) { Dead = true; return false; }
        if (!Target.ActiveInHierarchy) return true;
        float dt = unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (dt <= 0f) return true;
        if (!started)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            Begin();
            if (Dead) return false;
        }
        elapsed += dt;
        if (time > 0f && elapsed < time)
        {
            float p = elapsed / time;
            Apply(reverse ? 1f - p : p, final: false);
            CallValue(urcb);
            CallValue(onUpdate);
            return !Dead;
        }
        // End of a pass.
        Apply(reverse ? 0f : 1f, final: true);
        CallValue(urcb);
        CallValue(onUpdate);
        if (Dead) return false;
        Call(onComplete);
        if (crcb != null)
        {
            try { crcb(1f); }
            catch (Exception e) { Log.Exception(e, $"A tween handler on '{Target.Name}' failed"); }
        }
        if (Dead) return false;
        switch (loop)
        {
            case LoopType.loop:
                elapsed = time > 0f ? elapsed - time : 0f;
                if (elapsed >= time) elapsed = 0f;
                return true;
            case LoopType.pingPong:
                reverse = !reverse;
                elapsed = time > 0f ? elapsed - time : 0f;
                if (elapsed >= time) elapsed = 0f;
                return true;
            default:
                Dead = true;
                return false;
        }
    }

    private void CallValue(Action<float>? handler)
    {
        if (handler == null) return;
        try { handler(Kind == TweenKind.Value ? value : 1f); }
        catch (Exception e) { Log.Exception(e, $"A tween handler on '{Target.Name}' failed"); }
    }

    private void Call(Action? handler)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Log.Exception(e, $"A tween handler on '{Target.Name}' failed"); }
    }

    private float E(float a, float b, float p) => Tweens.Ease.Evaluate(ease, a, b, p);

    private Vector3 E(Vector3 a, Vector3 b, float p) => new(E(a.X, b.X, p), E(a.Y, b.Y, p), E(a.Z, b.Z, p));

    private void Apply(float p, bool final)
    {
        switch (Kind)
        {
            case TweenKind.Value:
                value = final ? (p >= 1f ? valueTo : valueFrom) : E(valueFrom, valueTo, p);
                break;
            case TweenKind.MoveTo:
            case TweenKind.MoveFrom:
                Position = final ? (p >= 1f ? to : from) : E(from, to, p);
                break;
            case TweenKind.RotateTo:
                Euler = final ? (p >= 1f ? to : from) : E(from, to, p);
                break;
            case TweenKind.ScaleTo:
                T.LocalScale = final ? (p >= 1f ? to : from) : E(from, to, p);
                break;
            case TweenKind.ShakePosition:
                Position = final ? from : from + Shake(p);
                break;
            case TweenKind.ShakeRotation:
                Euler = final ? from : from + Shake(p);
                break;
            case TweenKind.ShakeScale:
                T.LocalScale = final ? from : from + Shake(p);
                break;
        }
    }

    /// <summary>A random offset within ±amount per axis, shrinking linearly to nothing over the pass.</summary>
    private Vector3 Shake(float p)
    {
        var rng = EngineRuntime.Current.Random;
        float k = 1f - (reverse ? 1f - p : p);
        return new Vector3(
            (float)(rng.NextDouble() * 2.0 - 1.0) * to.X * k,
            (float)(rng.NextDouble() * 2.0 - 1.0) * to.Y * k,
            (float)(rng.NextDouble() * 2.0 - 1.0) * to.Z * k);
    }
}

/// <summary>
/// Runs the tweens once per frame in the tween phase; installed by the first tween of a run. Tweens are also
/// kept by target object, so starting, stopping and counting one object's tweens cost that object's tweens
/// only; ended tweens leave the frame list in one pass per frame.
/// </summary>
internal sealed class TweenSystem : IEngineSystem
{
    private readonly List<TweenInstance> tweens = new();
    private readonly Dictionary<SceneObject, List<TweenInstance>> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<TweenInstance>> spareLists = new();
    private bool anyDead;

    public FramePhase Phase => FramePhase.Tweens;
    public int Order => 0;

    public static TweenSystem? Get(EngineRuntime runtime) => runtime.GetSystem<TweenSystem>();

    public static TweenSystem Ensure(EngineRuntime runtime)
    {
        var s = runtime.GetSystem<TweenSystem>();
        if (s != null) return s;
        s = new TweenSystem();
        runtime.AddSystem(s);
        return s;
    }

    public void Add(TweenInstance t)
    {
        tweens.Add(t);
        if (!byTarget.TryGetValue(t.Target, out var list))
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : new List<TweenInstance>();
            byTarget[t.Target] = list;
        }
        list.Add(t);
    }

    public void Run(EngineRuntime runtime)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Dead) { anyDead = true; continue; }
            try
            {
                if (!t.Step(runtime.Time)) Kill(t);
            }
            catch (Exception e)
            {
                Kill(t);
                Log.Exception(e, $"A tween on '{t.Target.Name}' failed");
            }
        }
        if (anyDead)
        {
            tweens.RemoveAll(static t => t.Dead);
            anyDead = false;
        }
    }

    /// <summary>Ends one tween: it leaves its target's list now and the frame list after this frame's pass.</summary>
    private void Kill(TweenInstance t)
    {
        t.Dead = true;
        anyDead = true;
        if (!byTarget.TryGetValue(t.Target, out var list)) return;
        list.Remove(t);
        if (list.Count == 0) Release(t.Target, list);
    }

    private void Release(SceneObject target, List<TweenInstance> list)
    {
        byTarget.Remove(target);
        list.Clear();
        spareLists.Push(list);
    }

    public void Stop(SceneObject target)
    {
        if (!byTarget.TryGetValue(target, out var list)) return;
        foreach (var t in list) t.Dead = true;
        anyDead = true;
        Release(target, list);
    }

    public void StopAll()
    {
        foreach (var t in tweens) t.Dead = true;
        anyDead = true;
        foreach (var (target, list) in byTarget)
        {
            list.Clear();
            spareLists.Push(list);
        }
        byTarget.Clear();
    }

    public int Count(SceneObject target)
    {
        if (!byTarget.TryGetValue(target, out var list)) return 0;
        int c = 0;
        foreach (var t in list) if (!t.Dead) c++;
        return c;
    }
}

using System.Reflection;
using Engine;

/// <summary>One repeating timer that calls a host's public method by name.</summary>
public class TimerCell
{
    public string uid = "";
    public object host = null!;
    public object[] param = Array.Empty<object>();
    public MethodInfo method = null!;
    /// <summary>Calls still to make; -1 without end (0 also ends up without end).</summary>
    public int repeat;
    /// <summary>Extra wait before the first call; 0 after it.</summary>
    public float delay;
    public float duration;
    public bool isRemoved;
    public float passedTime;
}

/// <summary>
/// Repeating timers by method name. The timers are shared by every instance and advance once per frame
/// per enabled instance, so a scene should hold at most one; its object survives scene loads.
/// </summary>
public class TimerManager : Component
{
    private static readonly List<TimerCell> addQueue = new();
    private static readonly Dictionary<string, TimerCell> workingQueue = new(StringComparer.Ordinal);
    private static readonly List<TimerCell> removeQueue = new();

    static TimerManager() => EngineStatics.Register(() =>
    {
        addQueue.Clear();
        workingQueue.Clear();
        removeQueue.Clear();
    });

    protected override void OnCreated()
    {
        if (Object.Parent == null) Object.MakePersistent();
    }

    /// <summary>
    /// Adds a timer. A running timer of the same name is marked for removal first, even when the new one is
    /// refused for a null host or a method its type lacks. An overloaded method name is an error for the caller.
    /// </summary>
    public static void AddTimer(string uid, int repeat, float duration, float delay, object? host, string funcName, object[]? param)
    {
        if (workingQueue.TryGetValue(uid, out var running)) running.isRemoved = true;
        if (host == null) return;
        var method = MemberRegistry.For(host.GetType()).PublicMethod(funcName);
        if (method == null) return;
        addQueue.Add(new TimerCell
        {
            uid = uid,
            host = host,
            param = param ?? Array.Empty<object>(),
            method = method,
            repeat = repeat,
            delay = delay,
            duration = duration,
            passedTime = duration,
        });
    }

    /// <summary>Marks the running timer of that name for removal; one still waiting to start is not affected.</summary>
    public static void RemoveTimer(string uid)
    {
        if (workingQueue.TryGetValue(uid, out var cell)) cell.isRemoved = true;
    }

    /// <summary>Marks every running timer of that host (every running timer for null) for removal.</summary>
    public static void RemoveTimers(object? host)
    {
        foreach (var cell in workingQueue.Values)
        {
            if (host == null || ReferenceEquals(cell.host, host)) cell.isRemoved = true;
        }
    }

    /// <summary>
    /// Moves the source's object to the target's world position with a tween and calls back at its end. Any tween
    /// already running on the source's object is stopped first. Nothing happens when either transform is missing.
    /// </summary>
    public static void MoveTo(Transform? source, Transform? target, float moveTime, float delayTime, Engine.Tweens.EaseType easeType, Action? callBack)
    {
        if (source == null || target == null) return;
        Engine.Tweens.Tween.Stop(source.Object);
        Action<float> complete = _ => callBack?.Invoke();
        Engine.Tweens.Tween.MoveTo(source.Object, Engine.Tweens.Tween.Hash(
            "islocal", false,
            "position", target.Position,
            "time", moveTime,
            "delay", delayTime,
            "easeType", easeType,
            "crcb", complete));
    }

    protected override void OnFrame() => Pass(Time.DeltaTime);

    /// <summary>One timer pass with the frame's game time. A method's error ends the pass at once.</summary>
    internal static void Pass(float dt)
    {
        foreach (var cell in addQueue) workingQueue[cell.uid] = cell;
        addQueue.Clear();

        foreach (var cell in workingQueue.Values)
        {
            if (cell.isRemoved)
            {
                removeQueue.Add(cell);
                continue;
            }
            cell.passedTime += dt;
            if (cell.passedTime < cell.delay + cell.duration) continue;
            Call(cell);
            if (cell.repeat != -1) cell.repeat--;
            cell.passedTime -= cell.delay + cell.duration;
            cell.delay = 0f;
            if (cell.repeat == 0)
            {
                cell.isRemoved = true;
                removeQueue.Add(cell);
            }
        }

        foreach (var cell in removeQueue)
        {
            if (workingQueue.TryGetValue(cell.uid, out var current) && ReferenceEquals(current, cell)) workingQueue.Remove(cell.uid);
        }
        removeQueue.Clear();
    }

    private static void Call(TimerCell cell)
    {
        var members = MemberRegistry.For(cell.host.GetType());
        if (!members.AcceptsExactly(cell.method, cell.param)) return;
        cell.method.Invoke(cell.method.IsStatic ? null : cell.host, BindingFlags.DoNotWrapExceptions, null, cell.param, null);
    }

    internal static int RunningCount => workingQueue.Count;
}

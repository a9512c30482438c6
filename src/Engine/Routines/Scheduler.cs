using System.Collections;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// Runs routines, delayed calls and delayed destroys. Timed waits sit in priority queues ordered by due time,
/// so waiting work costs nothing per frame; only next-frame waits and condition waits are visited each frame.
/// Nothing resumes in the frame in which it started waiting.
///
/// Costs: starting, resuming, ending and stopping a routine cost the same whatever the host's or the
/// scheduler's count, and a resume allocates nothing; the condition list is compacted in one pass per frame
/// however many conditions resolve together, and the end-of-frame list is swapped, not copied.
/// </summary>
public sealed class Scheduler
{
    private readonly EngineRuntime runtime;
    private readonly PriorityQueue<Entry, (double Due, long Seq)> gameQueue = new();
    private readonly PriorityQueue<Entry, (double Due, long Seq)> realQueue = new();
    private List<Routine> nextFrame = new();
    private List<Routine> nextFrameSpare = new();
    private readonly List<Routine> conditions = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameSpare = new();
    private readonly List<Entry> deferred = new();
    private readonly List<TimedTask> timedTasks = new();
    private long seq;

    private readonly struct Entry(object target, int token, long notBeforeFrame)
    {
        public readonly object Target = target;
        public readonly int Token = token;
        public readonly long NotBeforeFrame = notBeforeFrame;
    }

    private sealed class DestroyOrder(SceneObject? obj, Component? component)
    {
        public readonly SceneObject? Obj = obj;
        public readonly Component? Component = component;
    }

    private sealed class TimedTask(TaskCompletionSource source)
    {
        public readonly TaskCompletionSource Source = source;
    }

    internal Scheduler(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Number of routines and calls waiting, for diagnostics and benchmarks.</summary>
    public int WaitingCount => gameQueue.Count + realQueue.Count + nextFrame.Count + conditions.Count + endOfFrame.Count;

    private long Frame => runtime.Time.FrameCount;

    // --- routines ------------------------------------------------------------------------------------------

    internal Routine Start(Component host, IEnumerator iterator, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(iterator);
        Routine r;
        if (reuse != null && reuse.Host == host && reuse.IsDone && reuse.EndedInResume && reuse.Waiters == null)
        {
            // Its token moved on when it ended, so queue entries of its last run stay stale.
            r = reuse;
            r.Iterator = iterator;
            r.IsDone = false;
            r.WasStopped = false;
            r.EndedInResume = false;
        }
        else r = new Routine(host, iterator);
        if (!host.IsAlive || !host.Object.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{host.Object?.Name}' is inactive or destroyed.");
            r.IsDone = true;
            r.WasStopped = true;
            r.Iterator = null;
            r.EndedInResume = true;
            return r;
        }
        var hosted = host.HostedRoutines ??= new List<Routine>();
        r.HostIndex = hosted.Count;
        hosted.Add(r);
        Resume(r);
        return r;
    }

    internal Routine Reserve(Component host)
    {
        // One slot more in the host's list, so that starting in it later does not grow the list either.
        var hosted = host.HostedRoutines ??= new List<Routine>();
        hosted.Capacity = Math.Max(hosted.Capacity, hosted.Count + (++host.ReservedRoutines));
        return new Routine(host, null!) { IsDone = true, EndedInResume = true };
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.WasStopped = true;
        Finish(r);
    }

    internal void StopAll(Component host)
    {
        var list = host.HostedRoutines;
        if (list == null || list.Count == 0) return;
        var snapshot = Hosting.ScratchList<Routine>.Rent();
        snapshot.AddRange(list);
        foreach (var r in snapshot) Stop(r);
        Hosting.ScratchList<Routine>.Return(snapshot);
    }

    private void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Token++;
        r.Condition = null;
        r.WaitTask = null;
        r.OpenWait = null;
        (r.Iterator as IDisposable)?.Dispose();
        r.Iterator = null;
        LeaveHost(r);
        var waiters = r.Waiters;
        r.Waiters = null;
        if (waiters == null) return;
        foreach (var w in waiters)
        {
            if (!w.IsDone) Resume(w);
        }
    }

    /// <summary>Takes the routine out of its host's list by swapping the last one into its place.</summary>
    private static void LeaveHost(Routine r)
    {
        var list = r.Host.HostedRoutines;
        int i = r.HostIndex;
        r.HostIndex = -1;
        if (list == null || i < 0 || i >= list.Count || list[i] != r) return;
        var last = list[^1];
        list[i] = last;
        last.HostIndex = i;
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Resume(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            if (!r.Host.IsAlive)
            {
                r.WasStopped = true;
                Finish(r);
                return;
            }
            bool moved;
            try
            {
                moved = r.Iterator!.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on '{r.Host.Object?.Name}' ({r.Host.GetType().Name}) failed");
                r.EndedInResume = !r.IsDone;
                Finish(r);
                return;
            }
            if (!moved || r.IsDone)
            {
                r.EndedInResume = !r.IsDone;
                Finish(r);
                return;
            }
            r.Token++;
            switch (r.Iterator!.Current)
            {
                case null:
                    WaitNextFrame(r);
                    return;
                case WaitForSeconds w:
                    Push(gameQueue, runtime.Time.GameTimeExact + Math.Max(0f, w.Seconds), r, r.Token);
                    return;
                case WaitForSecondsRealtime w:
                    Push(realQueue, runtime.Time.RealtimeExact + Math.Max(0f, w.Seconds), r, r.Token);
                    return;
                case WaitForEndOfFrame:
                    endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    WaitOnCondition(r, u.Condition, whileHolds: false);
                    return;
                case WaitWhile ww:
                    WaitOnCondition(r, ww.Condition, whileHolds: true);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    (other.Waiters ??= new List<Routine>()).Add(r);
                    return;
                case IEnumerator nested:
                    var child = Start(r.Host, nested);
                    if (child.IsDone) continue;
                    (child.Waiters ??= new List<Routine>()).Add(r);
                    return;
                case CustomWait open:
                    // Asked every frame, like the condition waits, for as long as it keeps waiting.
                    r.OpenWait = open;
                    WaitOnCondition(r, null, whileHolds: true);
                    return;
                case Task task:
                    // Kept as the task itself: a lambda over it would allocate on every resume.
                    r.WaitTask = task;
                    WaitOnCondition(r, null, whileHolds: false);
                    return;
                default:
                    WaitNextFrame(r);
                    return;
            }
        }
    }

    /// <summary>Files a routine under a condition tested from the next frame on (until it holds, or while it holds).</summary>
    private void WaitOnCondition(Routine r, Func<bool>? condition, bool whileHolds)
    {
        r.Condition = condition;
        r.ConditionIsWhile = whileHolds;
        r.NotBeforeFrame = Frame + 1;
        conditions.Add(r);
    }

    /// <summary>Files a routine for the next frame's due pass (not this frame's, even when it yielded before it).</summary>
    private void WaitNextFrame(Routine r)
    {
        r.NotBeforeFrame = Frame + 1;
        nextFrame.Add(r);
    }

    private void Push(PriorityQueue<Entry, (double, long)> queue, double due, object target, int token) =>
        queue.Enqueue(new Entry(target, token, Frame + 1), (due, seq++));

    // --- delayed calls -------------------------------------------------------------------------------------

    internal void Invoke(Component host, string methodName, float delay, float period)
    {
        System.Reflection.MethodInfo? method = null;
        foreach (var m in MemberRegistry.For(host.GetType()).AnyMethods(methodName))
        {
            if (!m.IsStatic && m.GetParameters().Length == 0) { method = m; break; }
        }
        if (method == null)
        {
            Log.Error($"Trying to invoke method {host.GetType().Name}.{methodName} which couldn't be found.");
            return;
        }
        var call = new DelayedCall
        {
            Host = host,
            Method = method,
            Period = period,
            Bound = method.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), host, method) : null,
        };
        (host.DelayedCalls ??= new List<DelayedCall>()).Add(call);
        Push(gameQueue, runtime.Time.GameTimeExact + Math.Max(0f, delay), call, 0);
    }

    internal void CancelCalls(Component host, string? methodName)
    {
        if (host.DelayedCalls == null) return;
        foreach (var c in host.DelayedCalls)
        {
            if (methodName == null || c.Method.Name == methodName) c.Cancelled = true;
        }
        host.DelayedCalls.RemoveAll(c => c.Cancelled);
    }

    internal void ScheduleDestroy(SceneObject? obj, Component? component, float delay) =>
        Push(gameQueue, runtime.Time.GameTimeExact + delay, new DestroyOrder(obj, component), 0);

    /// <summary>A task that completes after that many seconds of game time (continuations run on the main thread).</summary>
    public Task Delay(float seconds)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Push(gameQueue, runtime.Time.GameTimeExact + Math.Max(0f, seconds), new TimedTask(source), 0);
        return source.Task;
    }

    // --- frame phases --------------------------------------------------------------------------------------

    /// <summary>Resumes everything due this frame: next-frame waits, timed waits, conditions, delayed calls.</summary>
    internal void RunDue()
    {
        var due = nextFrame;
        nextFrame = nextFrameSpare;
        nextFrameSpare = due;
        long frame = Frame;
        foreach (var r in due)
        {
            if (r.IsDone) continue;
            // Yielded earlier in this same frame (frame step, first-frame call): it waits for the next one.
            if (r.NotBeforeFrame > frame) nextFrame.Add(r);
            else Resume(r);
        }
        due.Clear();

        Drain(gameQueue, runtime.Time.GameTimeExact);
        Drain(realQueue, runtime.Time.RealtimeExact);

        RunConditions();
    }

    /// <summary>
    /// Tests every condition wait once. Waits that stay are moved down in place (one pass, whatever resolves);
    /// waits filed by the routines resumed here join after them and are first tested next frame.
    /// </summary>
    private void RunConditions()
    {
        int n = conditions.Count, kept = 0;
        long frame = Frame;
        for (int i = 0; i < n; i++)
        {
            var r = conditions[i];
            if (r.IsDone || (r.Condition == null && r.WaitTask == null && r.OpenWait == null)) continue;
            if (r.NotBeforeFrame > frame)
            {
                conditions[kept++] = r;
                continue;
            }
            bool holds;
            try { holds = r.WaitTask?.IsCompleted ?? r.OpenWait?.KeepWaiting ?? r.Condition!(); }
            catch (Exception e)
            {
                Log.Exception(e, "Routine wait condition failed");
                Finish(r);
                continue;
            }
            if (holds == r.ConditionIsWhile)
            {
                conditions[kept++] = r;
                continue;
            }
            r.Condition = null;
            r.WaitTask = null;
            r.OpenWait = null;
            Resume(r);
        }
        for (int j = n; j < conditions.Count; j++) conditions[kept++] = conditions[j];
        conditions.RemoveRange(kept, conditions.Count - kept);
    }

    private void Drain(PriorityQueue<Entry, (double Due, long Seq)> queue, double now)
    {
        long frame = Frame;
        while (queue.TryPeek(out var entry, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            if (entry.NotBeforeFrame > frame)
            {
                deferred.Add(entry);
                continue;
            }
            switch (entry.Target)
            {
                case Routine r:
                    if (!r.IsDone && r.Token == entry.Token) Resume(r);
                    break;
                case DelayedCall call:
                    RunCall(call, key.Due);
                    break;
                case DestroyOrder d:
                    if (d.Obj != null) runtime.Destroys.DestroyObject(d.Obj, 0f);
                    else if (d.Component != null) runtime.Destroys.DestroyComponent(d.Component, 0f);
                    break;
                case TimedTask t:
                    t.Source.TrySetResult();
                    break;
            }
        }
        foreach (var e in deferred) queue.Enqueue(e, (now, seq++));
        deferred.Clear();
    }

    /// <summary>Runs a delayed call; a repeating one is due again one period after it was due (no drift).</summary>
    private void RunCall(DelayedCall call, double due)
    {
        if (call.Cancelled) return;
        if (!call.Host.IsAlive)
        {
            call.Cancelled = true;
            return;
        }
        // Called directly rather than through a guard closure, and through the bound delegate where there is one
        // (reflection allocates per call): a repeating call costs no allocation per firing.
        try
        {
            if (call.Bound != null) call.Bound();
            else call.Method.Invoke(call.Host, System.Reflection.BindingFlags.DoNotWrapExceptions, null, null, null);
        }
        catch (Exception e) { Log.Exception(e, $"{call.Host.GetType().Name}.{call.Method.Name} on '{call.Host.Object?.Name}'"); }
        if (call.Period > 0f && !call.Cancelled && call.Host.IsAlive)
        {
            Push(gameQueue, due + call.Period, call, 0);
        }
        else
        {
            call.Cancelled = true;
            call.Host.DelayedCalls?.Remove(call);
        }
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        var list = endOfFrame;
        endOfFrame = endOfFrameSpare;
        endOfFrameSpare = list;
        foreach (var r in list)
        {
            if (!r.IsDone) Resume(r);
        }
        list.Clear();
    }

    /// <summary>Stops a destroyed or deactivated host's routines; a destroyed host also loses its delayed calls.</summary>
    internal void OnHostGone(Component host, bool destroyed)
    {
        StopAll(host);
        if (destroyed) CancelCalls(host, null);
    }
}

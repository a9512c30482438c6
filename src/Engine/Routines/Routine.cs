using System.Collections;

namespace Engine;

/// <summary>A running routine: an iterator hosted by a component and resumed by the scheduler at its waits.</summary>
public sealed class Routine
{
    internal IEnumerator? Iterator;
    internal readonly Component Host;
    internal int Token;
    internal List<Routine>? Waiters;
    internal Func<bool>? Condition;
    internal Task? WaitTask;
    internal CustomWait? OpenWait;
    internal bool ConditionIsWhile;
    /// <summary>Where the routine sits in its host's list (-1 when not there), so leaving it costs no search.</summary>
    internal int HostIndex = -1;
    internal long NotBeforeFrame;
    /// <summary>
    /// Ended inside its own resume (it ran out, or failed), so no wait list still holds it: only such a handle
    /// may run another routine. A stopped one may still sit in a next-frame or condition list until that is visited.
    /// </summary>
    internal bool EndedInResume;

    internal Routine(Component host, IEnumerator iterator)
    {
        Host = host;
        Iterator = iterator;
    }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it was stopped (by handle, with its host, or by deactivation) rather than ending by itself.</summary>
    public bool WasStopped { get; internal set; }
}

/// <summary>A call of a component's method by name, once or repeating.</summary>
internal sealed class DelayedCall
{
    public required Component Host;
    public required System.Reflection.MethodInfo Method;
    /// <summary>The method bound to its host once, when it returns nothing: a firing then allocates nothing.</summary>
    public Action? Bound;
    public float Period;
    public bool Cancelled;
}

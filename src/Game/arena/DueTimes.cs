namespace QuillmereZP;

/// <summary>
/// Pending moments of game time, earliest first, for waits that may overlap (a bot's retarget cooldowns, its
/// boost ends). A bot that chases food starts a new cooldown about twice a second, each waiting up to 30 s, so
/// a match keeps thousands of them: a due time each, and no routine or wait object per wait.
/// </summary>
public sealed class DueTimes
{
    private readonly PriorityQueue<byte, double> queue = new();

    public int Count => queue.Count;

    public void Add(double dueAt) => queue.Enqueue(0, dueAt);

    /// <summary>Takes off one moment that is due at <paramref name="now"/>; false when none is.</summary>
    public bool TakeDue(double now)
    {
        if (queue.Count == 0 || !queue.TryPeek(out _, out double due) || due > now) return false;
        queue.Dequeue();
        return true;
    }

    public void Clear() => queue.Clear();
}

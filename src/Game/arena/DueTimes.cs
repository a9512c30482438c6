namespace QuillmereZP;

/// <summary>
/// Pending moments of game time, earliest first, for waits that may overlap (a bot's retarget cooldowns, its
/// boost ends): a binary min-heap of plain numbers, with no routine or wait object per wait.
/// A bot that chases food reaches a target and starts a cooldown of its own many times a second, each
/// waiting up to 30 s, while every cooldown that ends lets the bot search again and so starts another: a
/// bot keeps hundreds to thousands of them. The heap starts large enough for most bots, and a released heap
/// (its bot destroyed) goes back to a shared pool that the next bot takes it from, grown as it is: bots that
/// die and respawn all match long do not grow new heaps in frames that make nothing else.
/// </summary>
public sealed class DueTimes
{
    private const int PoolLimit = 1024;
    private const int PooledCapacity = 1024;
    // Main thread only, like the bots that use it.
    private static readonly Stack<double[]> Pool = new();

    private double[] heap;
    private int count;

    public DueTimes(int capacity = PooledCapacity)
    {
        capacity = Math.Max(4, capacity);
        heap = capacity >= PooledCapacity && Pool.Count > 0 && Pool.Peek().Length >= capacity ? Pool.Pop() : new double[capacity];
    }

    public int Count => count;

    public void Add(double dueAt)
    {
        if (count == heap.Length) Array.Resize(ref heap, Math.Max(4, heap.Length * 2));
        int i = count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent] <= dueAt) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = dueAt;
    }

    /// <summary>Takes off one moment that is due at <paramref name="now"/>; false when none is.</summary>
    public bool TakeDue(double now)
    {
        if (count == 0 || heap[0] > now) return false;
        double last = heap[--count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1] < heap[child]) child++;
            if (heap[child] >= last) break;
            heap[i] = heap[child];
            i = child;
        }
        if (count > 0) heap[i] = last;
        return true;
    }

    public void Clear() => count = 0;

    /// <summary>Empties the heap and gives its storage to the next heap made; it stays usable (it grows anew).</summary>
    public void Release()
    {
        count = 0;
        if (heap.Length >= PooledCapacity && Pool.Count < PoolLimit) Pool.Push(heap);
        heap = [];
    }
}

using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>One collider as the grid stores it: its bounding circle and layer bit beside its cell, so a scan reads no collider.</summary>
internal struct GridEntry
{
    public float X, Y, R;
    public uint LayerBit;
    public int Cx, Cy;
    public int Body;
}

/// <summary>
/// A uniform grid for colliders of one size class: every collider whose bounding radius is at most
/// <see cref="MaxRadius"/> lies in exactly one cell, the one of its centre, so a moving collider touches one
/// cell list and a search widens its rectangle by <see cref="MaxRadius"/>. Cells are hashed into a fixed
/// table of buckets, so the world has no bounds; each entry keeps its cell so that two cells sharing a
/// bucket never mix. The class of the largest colliders (walls) has one bucket that every search walks.
/// </summary>
internal sealed class SizeClassGrid
{
    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;

    public readonly float MaxRadius;
    public readonly bool Unbounded;
    private readonly float invCell;
    private readonly GridEntry[][] buckets;
    private readonly int[] counts;
    private readonly int[] layerCounts = new int[32];

    public int Count { get; private set; }

    /// <summary>The layers that have at least one collider here (searches for other layers skip the class).</summary>
    public uint LayerMask { get; private set; }

    public SizeClassGrid(float maxRadius, float cellSize)
    {
        MaxRadius = maxRadius;
        Unbounded = float.IsPositiveInfinity(maxRadius);
        invCell = Unbounded ? 0f : 1f / cellSize;
        int n = Unbounded ? 1 : 1 << BucketBits;
        buckets = new GridEntry[n][];
        counts = new int[n];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellOf(float v) => Unbounded ? 0 : (int)MathF.Floor(v * invCell);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int BucketOf(int cx, int cy) => Unbounded ? 0 : (int)((uint)(cx * 73856093 ^ cy * 19349663) & BucketMask);

    /// <summary>Adds an entry; returns its index in its bucket.</summary>
    public int Add(int bucket, in GridEntry e)
    {
        var items = buckets[bucket];
        int n = counts[bucket];
        if (items == null || n == items.Length)
        {
            var grown = new GridEntry[items == null ? 8 : items.Length * 2];
            if (items != null) Array.Copy(items, grown, n);
            buckets[bucket] = items = grown;
        }
        items[n] = e;
        counts[bucket] = n + 1;
        Count++;
        AddLayer(e.LayerBit);
        return n;
    }

    /// <summary>Removes the entry at an index by moving the bucket's last entry there; returns the moved entry's body or -1.</summary>
    public int RemoveAt(int bucket, int index)
    {
        var items = buckets[bucket];
        int last = --counts[bucket];
        RemoveLayer(items[index].LayerBit);
        Count--;
        int moved = -1;
        if (index != last)
        {
            items[index] = items[last];
            moved = items[index].Body;
        }
        return moved;
    }

    public ref GridEntry At(int bucket, int index) => ref buckets[bucket][index];

    /// <summary>Changes an entry's layer bit in place.</summary>
    public void SetLayer(int bucket, int index, uint bit)
    {
        ref var e = ref buckets[bucket][index];
        if (e.LayerBit == bit) return;
        RemoveLayer(e.LayerBit);
        AddLayer(bit);
        e.LayerBit = bit;
    }

    public GridEntry[] Items(int bucket, out int count)
    {
        count = counts[bucket];
        return buckets[bucket];
    }

    private void AddLayer(uint bit)
    {
        int l = System.Numerics.BitOperations.TrailingZeroCount(bit);
        if (layerCounts[l]++ == 0) LayerMask |= bit;
    }

    private void RemoveLayer(uint bit)
    {
        int l = System.Numerics.BitOperations.TrailingZeroCount(bit);
        if (--layerCounts[l] == 0) LayerMask &= ~bit;
    }
}

using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One collider as the grids store it, at its body's index: its bounding circle and layer bit beside the
/// links of its cell's list, so a scan reads no collider.
/// </summary>
internal struct GridEntry
{
    public float X, Y, R;
    public uint LayerBit;
    public int Cx, Cy;
    public int Bucket;
    public int Next, Prev;
    public bool IsBox;
}

/// <summary>
/// A uniform grid for colliders of one size class: every collider whose bounding radius is at most
/// <see cref="MaxRadius"/> lies in exactly one cell, the one of its centre, so a moving collider touches one
/// cell list and a search widens its rectangle by <see cref="MaxRadius"/>. Cells wrap around a fixed table
/// of 64 x 64 buckets, so the world has no bounds and neighbouring cells lie side by side; each entry keeps
/// its cell, so that cells sharing a bucket never mix. A bucket is a list linked through the entries, which
/// live in one array indexed by body, so moving colliders between cells never allocates. The class of the
/// largest colliders (walls) has one bucket that every search walks.
/// </summary>
internal sealed class SizeClassGrid
{
    /// <summary>Buckets per side of the wrapped table.</summary>
    public const int Side = 64;
    private const int SideMask = Side - 1;
    private const int SideBits = 6;

    public readonly float MaxRadius;
    public readonly bool Unbounded;
    private readonly float invCell;
    public readonly float CellSize;
    private readonly int[] heads;
    private readonly int[] layerCounts = new int[32];

    public int Count { get; private set; }

    /// <summary>
    /// The largest bounding radius this class has held (at most <see cref="MaxRadius"/>): searches widen by it,
    /// so a class of small shapes is searched only as far as its shapes reach.
    /// </summary>
    public float Reach { get; private set; }

    /// <summary>Notes a radius of an entry of this class.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Holds(float r)
    {
        if (r > Reach) Reach = r;
    }

    /// <summary>The layers that have at least one collider here (searches for other layers skip the class).</summary>
    public uint LayerMask { get; private set; }

    public SizeClassGrid(float maxRadius, float cellSize)
    {
        MaxRadius = maxRadius;
        Unbounded = float.IsPositiveInfinity(maxRadius);
        CellSize = cellSize;
        invCell = Unbounded ? 0f : 1f / cellSize;
        heads = new int[Unbounded ? 1 : Side * Side];
        Array.Fill(heads, -1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellOf(float v) => Unbounded ? 0 : (int)MathF.Floor(Math.Clamp(v * invCell, -1e9f, 1e9f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int BucketOf(int cx, int cy) => Unbounded ? 0 : (cx & SideMask) | ((cy & SideMask) << SideBits);

    /// <summary>The first entry of a bucket's list, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Head(int bucket) => heads[bucket];

    /// <summary>Links the entry at <paramref name="slot"/> (its cell and bucket already set) into its bucket.</summary>
    public void Insert(GridEntry[] entries, int slot)
    {
        ref var e = ref entries[slot];
        int h = heads[e.Bucket];
        e.Prev = -1;
        e.Next = h;
        if (h >= 0) entries[h].Prev = slot;
        heads[e.Bucket] = slot;
        Count++;
        AddLayer(e.LayerBit);
    }

    public void Remove(GridEntry[] entries, int slot)
    {
        ref var e = ref entries[slot];
        if (e.Prev >= 0) entries[e.Prev].Next = e.Next;
        else heads[e.Bucket] = e.Next;
        if (e.Next >= 0) entries[e.Next].Prev = e.Prev;
        e.Next = e.Prev = -1;
        Count--;
        RemoveLayer(e.LayerBit);
    }

    /// <summary>Changes a linked entry's layer bit.</summary>
    public void SetLayer(ref GridEntry e, uint bit)
    {
        if (e.LayerBit == bit) return;
        RemoveLayer(e.LayerBit);
        AddLayer(bit);
        e.LayerBit = bit;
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

namespace Engine.Hosting;

/// <summary>
/// The objects of the running scenes by tag, so finding tagged objects walks no tree and allocates nothing.
/// Each tag's list keeps creation order; a lookup returns active objects only, the earliest created first.
/// Untagged objects are not listed (looking up "Untagged" walks the scenes). Destroyed objects leave their
/// list lazily: on the next lookup of that tag, or once they make up half of it, so a tag that is never
/// looked up does not grow, and making or destroying one costs no search.
/// </summary>
internal sealed class TagIndex
{
    public const string Untagged = "Untagged";

    private readonly Dictionary<string, Bucket> buckets = new(StringComparer.Ordinal);

    private sealed class Bucket
    {
        public readonly List<SceneObject> Items = new();
        public int Removed;

        public List<SceneObject> Current
        {
            get
            {
                if (Removed > 0)
                {
                    Removed = 0;
                    Items.RemoveAll(static o => !o.TagIndexed);
                }
                return Items;
            }
        }
    }

    /// <summary>After a tag change, a reparent or creation: lists the object under its tag when it belongs in the index.</summary>
    public void Refresh(SceneObject o, bool retagged)
    {
        bool belongs = !o.Dormant && !o.Detached && o.IsAlive && o.Tag != Untagged;
        if (o.TagIndexed && (retagged || !belongs))
        {
            // A tag change is rare: the old entry goes at once, so the object is never listed twice.
            o.TagIndexed = false;
            foreach (var b in buckets.Values) b.Items.Remove(o);
        }
        if (!belongs || o.TagIndexed) return;
        if (!buckets.TryGetValue(o.Tag, out var bucket)) buckets[o.Tag] = bucket = new Bucket();
        // Entries of destroyed objects keep their place in creation order, so they need not go first.
        var items = bucket.Items;
        o.TagIndexed = true;
        if (items.Count == 0 || items[^1].Seq < o.Seq)
        {
            items.Add(o);
            return;
        }
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (items[mid].Seq < o.Seq) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, o);
    }

    /// <summary>The object is destroyed: its entry goes on the next lookup of its tag.</summary>
    public void Remove(SceneObject o)
    {
        if (!o.TagIndexed) return;
        o.TagIndexed = false;
        if (!buckets.TryGetValue(o.Tag, out var bucket)) return;
        if (++bucket.Removed > 16 && bucket.Removed * 2 > bucket.Items.Count) _ = bucket.Current;
    }

    public SceneObject? First(string tag)
    {
        if (!buckets.TryGetValue(tag, out var bucket)) return null;
        var items = bucket.Current;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (o.IsAlive && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public void All(string tag, List<SceneObject> into)
    {
        if (!buckets.TryGetValue(tag, out var bucket)) return;
        var items = bucket.Current;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (o.IsAlive && o.ActiveInHierarchy) into.Add(o);
        }
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Hosting;

/// <summary>Which frame calls a component type overrides, and its execution order. Worked out once per type.</summary>
internal readonly record struct PhaseInfo(bool Frame, bool Late, bool Physics, int Order)
{
    private static readonly ConcurrentDictionary<Type, PhaseInfo> Cache = new();

    public static PhaseInfo Of(Type type) => Cache.GetOrAdd(type, static t => new PhaseInfo(
        Overrides(t, nameof(Component.OnFrame)),
        Overrides(t, nameof(Component.OnLateFrame)),
        Overrides(t, nameof(Component.OnPhysicsStep)),
        t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Components that take one kind of frame call, sorted by execution order and then creation. Additions made
/// while the list runs join it before its next run; destroyed entries are skipped, and dropped in one pass
/// once they make up an eighth of the list, so a frame that destroys a few among many pays no pass.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<(Component C, int Order)> items = new();
    private readonly List<(Component C, int Order)> pending = new();
    private bool running;

    public int Count => items.Count + pending.Count;

    public void Add(Component c, int order) => pending.Add((c, order));

    private void Merge()
    {
        foreach (var p in pending)
        {
            if (items.Count == 0 || Compare(items[^1], p) <= 0)
            {
                items.Add(p);
                continue;
            }
            int lo = 0, hi = items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Compare(items[mid], p) <= 0) lo = mid + 1; else hi = mid;
            }
            items.Insert(lo, p);
        }
        pending.Clear();
    }

    private static int Compare((Component C, int Order) a, (Component C, int Order) b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.C.Id.CompareTo(b.C.Id);

    public void Run(Action<Component> call, string what)
    {
        if (running) return;
        if (pending.Count > 0) Merge();
        running = true;
        int dead = 0;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i].C;
                if (c.Destroyed) { dead++; continue; }
                if (!c.Live || !c.Started || !c.IsAlive) continue;
                try { call(c); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.Object.Name}'"); }
            }
        }
        finally
        {
            running = false;
        }
        if (dead > 0 && dead * 8 >= items.Count) items.RemoveAll(static x => x.C.Destroyed);
    }
}

/// <summary>
/// Per-type lists of created components, for "all components of this kind" queries that cost nothing per
/// frame. A component joins when its created call runs and leaves when it is destroyed; lists keep creation
/// order. A destroyed component leaves its lists lazily: the next read of a list drops every destroyed
/// entry in one pass, so destroying many in a frame costs one pass per list rather than one per removal.
/// </summary>
internal sealed class LiveRegistry
{
    private readonly Dictionary<Type, ILiveList> lists = new();
    private readonly Dictionary<Type, ILiveList[]> routes = new();
    private readonly HashSet<Component> all = new(ReferenceEqualityComparer.Instance);

    private interface ILiveList
    {
        void Add(Component c);
        void MarkRemoved();
    }

    public IReadOnlyList<T> Get<T>() where T : class
    {
        if (lists.TryGetValue(typeof(T), out var existing)) return (LiveList<T>)existing;
        var list = new LiveList<T>();
        foreach (var c in all.OrderBy(static c => c.CreatedSeq))
        {
            if (c is T && !c.Destroyed) list.Add(c);
        }
        lists[typeof(T)] = list;
        routes.Clear();
        return list;
    }

    private ILiveList[] RoutesOf(Type type)
    {
        return routes.TryGetValue(type, out var r) ? r : NewRoutes(type);
    }

    // Apart from the lookup: the lambda's capture of the type would otherwise be allocated on every call.
    private ILiveList[] NewRoutes(Type type)
    {
        var r = lists.Where(kv => kv.Key.IsAssignableFrom(type)).Select(kv => kv.Value).ToArray();
        routes[type] = r;
        return r;
    }

    public void Add(Component c)
    {
        if (!all.Add(c)) return;
        foreach (var l in RoutesOf(c.GetType())) l.Add(c);
    }

    /// <summary>Call once the component reads as destroyed.</summary>
    public void Remove(Component c)
    {
        if (!all.Remove(c)) return;
        foreach (var l in RoutesOf(c.GetType())) l.MarkRemoved();
    }

    private sealed class LiveList<T> : IReadOnlyList<T>, ILiveList where T : class
    {
        private readonly List<T> items = new();
        private int removed;

        public void Add(Component c) => items.Add((T)(object)c);

        /// <summary>Counts a destroyed entry; once they make up half the list it is compacted, so unread lists do not grow.</summary>
        public void MarkRemoved()
        {
            if (++removed > 16 && removed * 2 > items.Count) _ = Items;
        }

        private List<T> Items
        {
            get
            {
                if (removed > 0)
                {
                    removed = 0;
                    items.RemoveAll(static t => ((Component)(object)t).Destroyed);
                }
                return items;
            }
        }

        public int Count => Items.Count;
        public T this[int index] => Items[index];
        public IEnumerator<T> GetEnumerator() => Items.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>Lists lent out for the length of one call, so per-frame engine work does not allocate. Calls may nest.</summary>
internal static class ScratchList<T>
{
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Rent()
    {
        var f = free;
        return f != null && f.Count > 0 ? f.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}

/*
 * Keeps released objects for reuse, so callers need not allocate a new one each time. The static
 * entry points turn a record type into its collection, made on first use, and the collection hands
 * out an idle record or builds a new one. Overloads that take a Type or an untyped record check
 * the type first, while the generic ones rely mostly on their constraints. A caller owns a record
 * from Acquire until Release and must not touch it afterwards, because the next Acquire may hand
 * it to someone else. ReferencePoolInfo carries the counts out for reporting.
 */
namespace VorlikUIFrame;

/// <summary>A small record that is reused through <see cref="ReferencePool"/>; <see cref="Clear"/> resets it on return.</summary>
public interface IReference
{
    /// <summary>
    /// Must drop whatever the record points to, since an idle record would otherwise keep those
    /// objects alive and Acquire hands it out without clearing it again.
    /// </summary>
    void Clear();
}

/// <summary>A read-only snapshot of one record type's pool.</summary>
public readonly struct ReferencePoolInfo
{
    private readonly string m_TypeName;
    private readonly int m_UnusedReferenceCount;
    private readonly int m_UsingReferenceCount;
    private readonly int m_AcquireReferenceCount;
    private readonly int m_ReleaseReferenceCount;
    /// <summary>
    /// Includes records that Acquire had to build because none was idle, not just those made ahead
    /// by Add.
    /// </summary>
    private readonly int m_AddReferenceCount;
    private readonly int m_RemoveReferenceCount;

    public ReferencePoolInfo(string typeName, int unusedReferenceCount, int usingReferenceCount, int acquireReferenceCount,
        int releaseReferenceCount, int addReferenceCount, int removeReferenceCount)
    {
        m_TypeName = typeName;
        m_UnusedReferenceCount = unusedReferenceCount;
        m_UsingReferenceCount = usingReferenceCount;
        m_AcquireReferenceCount = acquireReferenceCount;
        m_ReleaseReferenceCount = releaseReferenceCount;
        m_AddReferenceCount = addReferenceCount;
        m_RemoveReferenceCount = removeReferenceCount;
    }

    public string TypeName => m_TypeName;
    public int UnusedReferenceCount => m_UnusedReferenceCount;
    public int UsingReferenceCount => m_UsingReferenceCount;
    public int AcquireReferenceCount => m_AcquireReferenceCount;
    public int ReleaseReferenceCount => m_ReleaseReferenceCount;
    public int AddReferenceCount => m_AddReferenceCount;
    public int RemoveReferenceCount => m_RemoveReferenceCount;
}

/// <summary>
/// A pool of reusable records per type, keyed by the type's full name. Safe for several threads: the map of
/// collections is locked while a collection is looked up or made, each collection's queue and counts under
/// a lock of its own, and a map lookup never happens while a collection's lock is held.
/// </summary>
public static class ReferencePool
{
    private static readonly Dictionary<string, ReferenceCollection> s_ReferenceCollections = new(StringComparer.Ordinal);

    /// <summary>Idle records of one type and the counts of what was done with them.</summary>
    public sealed class ReferenceCollection
    {
        /// <summary>
        /// Also serves as the lock object for the queue and the counts, so it must stay the same
        /// instance.
        /// </summary>
        private readonly Queue<IReference> m_References = new();
        private readonly Type m_ReferenceType;
        /// <summary>
        /// Equals acquires minus releases. Add(2), three Acquires and one Release give 3 added, 3
        /// acquired, 1 released, so 2 in use and 1 idle.
        /// </summary>
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType) => m_ReferenceType = referenceType;

        public Type ReferenceType => m_ReferenceType;

        public int UnusedReferenceCount
        {
            get { lock (m_References) return m_References.Count; }
        }

        public int UsingReferenceCount => m_UsingReferenceCount;
        public int AcquireReferenceCount => m_AcquireReferenceCount;
        public int ReleaseReferenceCount => m_ReleaseReferenceCount;
        public int AddReferenceCount => m_AddReferenceCount;
        public int RemoveReferenceCount => m_RemoveReferenceCount;

        public T Acquire<T>() where T : class, IReference, new()
        {
            // Demands the exact type, not a base or derived one, so the cast below cannot fail.
            if (typeof(T) != m_ReferenceType) throw new InvalidOperationException("Type is invalid.");
            return (T)Acquire();
        }

        public IReference Acquire()
        {
            lock (m_References)
            {
                m_UsingReferenceCount++;
                m_AcquireReferenceCount++;
                // The oldest idle record goes out first. With an empty queue, the new record is
                // counted here but built after the lock is released, so its constructor does not
                // hold up other threads.
                if (m_References.Count > 0) return m_References.Dequeue();
                m_AddReferenceCount++;
            }
            return (IReference)Activator.CreateInstance(m_ReferenceType)!;
        }

        public void Release(IReference reference)
        {
            // Runs before the record is queued, so no other thread can acquire it half reset, and
            // outside this queue's lock.
            reference.Clear();
            lock (m_References)
            {
                // Stops one record from being queued twice and then handed to two owners. The scan
                // grows with the number of idle records and compares through Equals, so record
                // types need reference equality: cleared records with value equality would look
                // alike.
                if (m_References.Contains(reference)) throw new InvalidOperationException("The reference has been released.");
                m_References.Enqueue(reference);
                m_ReleaseReferenceCount++;
                m_UsingReferenceCount--;
            }
        }

        public void Add(int count)
        {
            lock (m_References)
            {
                // Records made ahead count as added but not as acquired. Unlike in Acquire, their
                // constructors run under the lock.
                m_AddReferenceCount += count;
                for (int i = 0; i < count; i++) m_References.Enqueue((IReference)Activator.CreateInstance(m_ReferenceType)!);
            }
        }

        public void Remove(int count)
        {
            lock (m_References)
            {
                // Limits the count before it is recorded, so the total shows what was really
                // dropped: with 3 idle, 5 becomes 3 and -2 becomes 0. Records in use are
                // unaffected.
                if (count > m_References.Count) count = m_References.Count;
                if (count < 0) count = 0;
                m_RemoveReferenceCount += count;
                for (int i = 0; i < count; i++) m_References.Dequeue();
            }
        }

        public void RemoveAll()
        {
            lock (m_References)
            {
                // Must be read before Clear, which sets the queue's count to zero.
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
        }

        internal ReferencePoolInfo Snapshot(string typeName)
        {
            // One lock around all the reads makes the counts agree with each other, which separate
            // property reads cannot promise.
            lock (m_References)
            {
                return new ReferencePoolInfo(typeName, m_References.Count, m_UsingReferenceCount, m_AcquireReferenceCount,
                    m_ReleaseReferenceCount, m_AddReferenceCount, m_RemoveReferenceCount);
            }
        }
    }

    /// <summary>The number of record types that have a pool.</summary>
    public static int Count
    {
        get { lock (s_ReferenceCollections) return s_ReferenceCollections.Count; }
    }

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        // Holding the map lock throughout keeps the array size equal to the number of pools.
        // Snapshot takes a collection's lock inside it; taking the two in the opposite order
        // elsewhere could deadlock.
        lock (s_ReferenceCollections)
        {
            var infos = new ReferencePoolInfo[s_ReferenceCollections.Count];
            int i = 0;
            foreach (var (name, collection) in s_ReferenceCollections) infos[i++] = collection.Snapshot(name);
            return infos;
        }
    }

    /// <summary>Drops every idle record of every type and forgets all pools.</summary>
    public static void ClearAll()
    {
        // Records in use are not touched. The next call for a type starts a new collection with
        // its counts at zero.
        lock (s_ReferenceCollections)
        {
            foreach (var collection in s_ReferenceCollections.Values) collection.RemoveAll();
            s_ReferenceCollections.Clear();
        }
    }

    public static T Acquire<T>() where T : class, IReference, new() => GetReferenceCollection(typeof(T)).Acquire<T>();

    public static IReference Acquire(Type referenceType)
    {
        // Checked before the lookup, so an unusable type never gets an entry in the map.
        InternalCheckReferenceType(referenceType);
        return GetReferenceCollection(referenceType).Acquire();
    }

    public static void Release<T>(T reference) where T : class, IReference
    {
        if (reference == null) throw new InvalidOperationException("Reference is invalid.");
        // The pool is chosen by T, not by the runtime type, so pass the record typed as its own
        // class to return it where Acquire took it from.
        GetReferenceCollection(typeof(T)).Release(reference);
    }

    public static void Release(IReference reference)
    {
        if (reference == null) throw new InvalidOperationException("Reference is invalid.");
        // The runtime type lets a caller that holds only an IReference return the record to its
        // own class's pool.
        var type = reference.GetType();
        InternalCheckReferenceType(type);
        GetReferenceCollection(type).Release(reference);
    }

    public static void Add<T>(int count) where T : class, IReference, new() => GetReferenceCollection(typeof(T)).Add(count);

    public static void Add(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    public static void Remove<T>(int count) where T : class, IReference => GetReferenceCollection(typeof(T)).Remove(count);

    public static void Remove(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Remove(count);
    }

    public static void RemoveAll<T>() where T : class, IReference => GetReferenceCollection(typeof(T)).RemoveAll();

    public static void RemoveAll(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).RemoveAll();
    }

    /// <summary>
    /// Rejects null, then interfaces, structs and abstract classes, then classes without
    /// IReference: int fails the second test, string the third.
    /// </summary>
    private static void InternalCheckReferenceType(Type? referenceType)
    {
        if (referenceType == null) throw new InvalidOperationException("Reference type is invalid.");
        if (!referenceType.IsClass || referenceType.IsAbstract) throw new InvalidOperationException("Reference type is not a non-abstract class type.");
        if (!typeof(IReference).IsAssignableFrom(referenceType))
            throw new InvalidOperationException($"Reference type '{referenceType.FullName}' is invalid.");
    }

    private static ReferenceCollection GetReferenceCollection(Type? referenceType)
    {
        if (referenceType == null) throw new InvalidOperationException("ReferenceType is invalid.");
        string key = referenceType.FullName ?? referenceType.Name;
        // Lookup and insertion share one lock, so two threads asking first for the same type get
        // the same collection. Even Remove on an unknown type creates an empty one.
        lock (s_ReferenceCollections)
        {
            if (!s_ReferenceCollections.TryGetValue(key, out var collection))
            {
                collection = new ReferenceCollection(referenceType);
                s_ReferenceCollections.Add(key, collection);
            }
            return collection;
        }
    }
}

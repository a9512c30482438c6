using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine;

/// <summary>
/// The 2D trigger world of one engine run (x/y plane; <see cref="EngineRuntime.Physics"/>): live colliders in
/// size-class grids, the layer table, contact detection and delivery in each physics step, and the queries.
///
/// <para><b>For a game.</b> A trigger is a component: <c>obj.AddComponent&lt;CircleCollider&gt;().Radius = 0.5f</c>
/// (or a <see cref="BoxCollider"/> with a <see cref="BoxCollider.Size"/>); it takes the object's layer and tag.
/// Layers are named once at start (<c>Layers.SetName(8, "Snake")</c>) and objects put on them
/// (<c>obj.Layer = 8</c>); <c>Layers.SetContact(a, b, false)</c> keeps two layers from producing contacts.
/// A component hears contacts of the colliders on its own object by overriding
/// <see cref="Component.OnContact"/>; the other collider gives the other object, its tag and its components.
/// Queries (<see cref="OverlapCircle"/>, <see cref="CheckCircle"/>, <see cref="Raycast"/>, or the same
/// through the static <see cref="Physics"/>) take a layer mask and write into the caller's buffer.</para>
///
/// <para><b>Contacts.</b> In each physics step the world brings moved colliders up to date, then finds the
/// pairs of live colliders that overlap (touching counts) and did not overlap in the previous step, and
/// delivers each such pair: first to the live components of the older collider's object (in the object's
/// component order) that override <see cref="Component.OnContact"/>, with the other collider, then to those
/// of the other collider's object. Pairs are delivered in ascending order of (older collider, newer
/// collider), by creation. A pair is tested only when at least one side's object has a component that
/// overrides <see cref="Component.OnContact"/> (enabled or not) and the layer contact matrix allows the two
/// layers; two colliders on one object never pair. A pair whose collider was disabled or destroyed (or
/// whose object was destroyed or deactivated) before its turn is skipped. Once a pair's turn has begun, its
/// second side hears it even if the first side disabled a collider of the pair (two heads that meet both
/// react); only components that are live and not destroyed at their turn hear anything. A disabled
/// collider forgets its pairs, so if it is enabled again while overlapping, the pair is new again in the
/// next step. An exception in a receiver is logged and the delivery goes on.</para>
///
/// <para><b>Queries</b> see the colliders where they are at the moment of the call (moved colliders are
/// brought up to date first), skip colliders that are disabled or whose object is destroyed (from the moment
/// destroy is called), write into the caller's buffer and allocate nothing.</para>
///
/// <para><b>Broadphase.</b> A collider lies in exactly one cell of the grid of its size class (by bounding
/// radius), its position stored beside it; moving it updates that one entry. Searches visit only the cells
/// near the searched shape, in the classes that hold the searched layers; no step tests all pairs.</para>
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    // Size classes: bounding radius up to 0.25, 0.5, ... 16; larger shapes go to one unbounded list.
    private const int ClassCount = 8;
    private const float SmallestClassRadius = 0.25f;
    private const float CellsPerClassRadius = 4f;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ReceiverTypes = new();

    private readonly SizeClassGrid[] classes = new SizeClassGrid[ClassCount];
    private Body[] bodies = new Body[256];
    private GridEntry[] entries = new GridEntry[256];
    private int bodyCount;
    private readonly Stack<int> freeSlots = new();
    private readonly List<int> moved = new();
    private readonly List<int> receivers = new();
    // The partners (registration ids) each owning collider overlapped, in the last step and in this one;
    // a body's range into pairsLast is valid when its stamp is the last step's.
    private int[] pairsLast = new int[1024];
    private int[] pairsNow = new int[1024];
    private int pairsNowCount;
    private int stepStamp;
    private readonly List<PendingContact> entered = new();
    private int nextRegId;
    private bool delivering;

    public LayerTable Layers { get; } = new();

    public FramePhase Phase => FramePhase.Physics;
    public int Order => SystemOrder.Physics;

    /// <summary>Live colliders.</summary>
    public int ColliderCount => bodyCount - freeSlots.Count;

    public PhysicsWorld()
    {
        for (int k = 0; k < ClassCount - 1; k++)
        {
            float r = SmallestClassRadius * (1 << k);
            classes[k] = new SizeClassGrid(r, r * CellsPerClassRadius);
        }
        classes[ClassCount - 1] = new SizeClassGrid(float.PositiveInfinity, 0f);
    }

    void IEngineSystem.Run(EngineRuntime runtime) => Step();

    // --- bodies --------------------------------------------------------------------------------------------

    private struct Body
    {
        public Collider? Collider;
        public SceneObject? Object;
        public Transform? Transform;
        public uint LayerBit;
        public bool LayerStale;
        public long SortId;
        public int Class;      // -1 until first placed
        public bool Moved;
        public bool Receiver;
        public bool IsBox;
        public int PairStart, PairCount, PairStamp;
        public float X, Y, R;
        public float Ux, Uy, Hx, Hy; // box: unit x axis and half extents
    }

    private readonly struct PendingContact(Collider a, int regA, Collider b, int regB)
    {
        public readonly Collider A = a, B = b;
        public readonly int RegA = regA, RegB = regB;
    }

    internal void Register(Collider c)
    {
        if (c.Slot >= 0 || !c.IsAlive) return;
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else
        {
            if (bodyCount == bodies.Length)
            {
                Array.Resize(ref bodies, bodies.Length * 2);
                Array.Resize(ref entries, bodies.Length);
            }
            slot = bodyCount++;
        }
        c.World = this;
        c.Slot = slot;
        c.RegId = ++nextRegId;
        c.NextOnObject = c.Object.FirstCollider;
        c.Object.FirstCollider = c;
        bodies[slot] = new Body
        {
            Collider = c,
            Object = c.Object,
            Transform = c.Transform,
            LayerStale = true,
            SortId = c.Id,
            Class = -1,
            IsBox = c is BoxCollider,
        };
        SetReceiver(slot, HasReceiver(c.Object));
        MarkMoved(slot);
    }

    internal void Unregister(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || c.World != this) return;
        ref var b = ref bodies[slot];
        if (b.Class >= 0) RemoveFromGrid(slot);
        SetReceiver(slot, false);
        b = default;
        b.Class = -1;
        freeSlots.Push(slot);

        var obj = c.Object;
        if (obj.FirstCollider == c) obj.FirstCollider = c.NextOnObject;
        else
        {
            for (var p = obj.FirstCollider; p != null; p = p.NextOnObject)
            {
                if (p.NextOnObject == c) { p.NextOnObject = c.NextOnObject; break; }
            }
        }
        c.NextOnObject = null;
        c.Slot = -1;
        c.RegId = 0;
        c.World = null;
    }

    internal void MarkMoved(int slot)
    {
        ref var b = ref bodies[slot];
        if (b.Moved) return;
        b.Moved = true;
        moved.Add(slot);
    }

    /// <summary>The object or one of its parents moved, turned or scaled, or the object changed layer.</summary>
    internal static void ObjectMoved(Collider first)
    {
        for (var c = first; c != null; c = c.NextOnObject) c.World?.MarkMoved(c.Slot);
    }

    /// <summary>The object changed layer: its colliders read it again.</summary>
    internal static void ObjectLayerChanged(Collider first)
    {
        for (var c = first; c != null; c = c.NextOnObject)
        {
            if (c.World == null) continue;
            c.World.bodies[c.Slot].LayerStale = true;
            c.World.MarkMoved(c.Slot);
        }
    }

    /// <summary>The object is being destroyed: its colliders leave the world at once, as the object reads as gone.</summary>
    internal static void ObjectDestroyed(Collider first)
    {
        for (var c = first; c != null;)
        {
            var next = c.NextOnObject;
            c.World?.Unregister(c);
            c = next;
        }
    }

    /// <summary>A component came or went on an object with colliders: whether it has a receiver may have changed.</summary>
    internal static void ComponentsChanged(SceneObject obj)
    {
        bool has = HasReceiver(obj);
        for (var c = obj.FirstCollider; c != null; c = c.NextOnObject) c.World?.SetReceiver(c.Slot, has);
    }

    private void SetReceiver(int slot, bool receiver)
    {
        ref var b = ref bodies[slot];
        if (b.Receiver == receiver) return;
        b.Receiver = receiver;
        if (receiver) receivers.Add(slot);
        else receivers.Remove(slot);
    }

    private static bool HasReceiver(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Destroyed && IsReceiverType(list[i].GetType())) return true;
        }
        return false;
    }

    /// <summary>Whether the type overrides <see cref="Component.OnContact"/>; worked out once per type.</summary>
    private static bool IsReceiverType(Type t) => ReceiverTypes.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod(nameof(Component.OnContact), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(Collider)]);
        return m != null && m.DeclaringType != typeof(Component);
    });

    // --- keeping the grid up to date -----------------------------------------------------------------------

    /// <summary>Brings every moved or changed collider's shape and cell up to date.</summary>
    public void SyncMoved()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            int slot = moved[i];
            ref var b = ref bodies[slot];
            if (!b.Moved) continue;
            b.Moved = false;
            UpdateShape(slot);
        }
        moved.Clear();
    }

    private void UpdateShape(int slot)
    {
        ref var b = ref bodies[slot];
        var c = b.Collider!;
        var t = b.Transform!;
        var m = t.LocalToWorld;
        var off = c.Offset;
        float x = off.X * m.M11 + off.Y * m.M21 + m.M41;
        float y = off.X * m.M12 + off.Y * m.M22 + m.M42;
        float r;
        if (!b.IsBox)
        {
            r = ((CircleCollider)c).Radius * CircleCollider.LargestScale(m);
        }
        else
        {
            var size = ((BoxCollider)c).Size;
            float axLen = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float ayLen = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float ux = 1f, uy = 0f;
            if (axLen > 1e-12f) { ux = m.M11 / axLen; uy = m.M12 / axLen; }
            else if (ayLen > 1e-12f) { ux = m.M22 / ayLen; uy = -m.M21 / ayLen; }
            b.Ux = ux;
            b.Uy = uy;
            b.Hx = 0.5f * size.X * axLen;
            b.Hy = 0.5f * size.Y * ayLen;
            r = MathF.Sqrt(b.Hx * b.Hx + b.Hy * b.Hy);
        }
        b.X = x;
        b.Y = y;
        b.R = r;
        if (b.LayerStale)
        {
            b.LayerBit = 1u << b.Object!.Layer;
            b.LayerStale = false;
        }
        uint bit = b.LayerBit;

        int k = ClassOf(r);
        var g = classes[k];
        g.Holds(r);
        int cx = g.CellOf(x), cy = g.CellOf(y);
        ref var e = ref entries[slot];
        if (b.Class == k && e.Cx == cx && e.Cy == cy)
        {
            e.X = x;
            e.Y = y;
            e.R = r;
            g.SetLayer(ref e, bit);
            return;
        }
        if (b.Class >= 0) RemoveFromGrid(slot);
        e = new GridEntry { X = x, Y = y, R = r, LayerBit = bit, Cx = cx, Cy = cy, Bucket = g.BucketOf(cx, cy), IsBox = b.IsBox };
        g.Insert(entries, slot);
        bodies[slot].Class = k;
    }

    private void RemoveFromGrid(int slot)
    {
        ref var b = ref bodies[slot];
        classes[b.Class].Remove(entries, slot);
        b.Class = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ClassOf(float r)
    {
        float limit = SmallestClassRadius;
        for (int k = 0; k < ClassCount - 1; k++, limit *= 2f)
        {
            if (r <= limit) return k;
        }
        return ClassCount - 1;
    }

    // --- searching -----------------------------------------------------------------------------------------

    private interface IVisitor
    {
        /// <summary>Returns false to stop the search.</summary>
        bool Visit(ref GridEntry e, int slot);

        /// <summary>Whether the cell with that lower corner and side, widened by the reach, may hold anything of interest.</summary>
        bool WantsCell(float x0, float y0, float side, float reach);
    }

    /// <summary>
    /// Visits every entry of the masked layers whose cell lies near the rectangle (widened per class by its
    /// radius). Each bucket is visited once, even when the rectangle spans more cells than the table has.
    /// </summary>
    private bool Search<T>(float minX, float minY, float maxX, float maxY, uint mask, ref T visitor) where T : struct, IVisitor, allows ref struct
    {
        for (int k = 0; k < ClassCount; k++)
        {
            var g = classes[k];
            if (g.Count == 0 || (g.LayerMask & mask) == 0) continue;
            if (g.Unbounded)
            {
                for (int i = g.Head(0); i >= 0;)
                {
                    ref var e = ref entries[i];
                    int next = e.Next;
                    if ((e.LayerBit & mask) != 0 && !visitor.Visit(ref e, i)) return false;
                    i = next;
                }
                continue;
            }
            float m = g.Reach;
            int cx0 = g.CellOf(minX - m), cx1 = g.CellOf(maxX + m);
            int cy0 = g.CellOf(minY - m), cy1 = g.CellOf(maxY + m);
            uint w = (uint)(cx1 - cx0), h = (uint)(cy1 - cy0);
            int cxEnd = cx0 + (int)Math.Min(w, SizeClassGrid.Side - 1);
            int cyEnd = cy0 + (int)Math.Min(h, SizeClassGrid.Side - 1);
            for (int cy = cy0; cy <= cyEnd; cy++)
            {
                for (int cx = cx0; cx <= cxEnd; cx++)
                {
                    if (!visitor.WantsCell(cx * g.CellSize, cy * g.CellSize, g.CellSize, m)) continue;
                    for (int i = g.Head(g.BucketOf(cx, cy)); i >= 0;)
                    {
                        ref var e = ref entries[i];
                        int next = e.Next;
                        if ((e.LayerBit & mask) != 0 && (uint)(e.Cx - cx0) <= w && (uint)(e.Cy - cy0) <= h && !visitor.Visit(ref e, i)) return false;
                        i = next;
                    }
                }
            }
        }
        return true;
    }

    // --- exact tests ---------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CircleTouches(float x, float y, float r, in GridEntry e, int slot, Body[] bodies)
    {
        float dx = e.X - x, dy = e.Y - y;
        float sum = r + e.R;
        if (dx * dx + dy * dy > sum * sum) return false;
        return !e.IsBox || CircleTouchesBox(x, y, r, ref bodies[slot]);
    }

    private static bool CircleTouchesBox(float x, float y, float r, ref Body box)
    {
        float dx = x - box.X, dy = y - box.Y;
        float lx = dx * box.Ux + dy * box.Uy;
        float ly = -dx * box.Uy + dy * box.Ux;
        float qx = Math.Clamp(lx, -box.Hx, box.Hx) - lx;
        float qy = Math.Clamp(ly, -box.Hy, box.Hy) - ly;
        return qx * qx + qy * qy <= r * r;
    }

    private static bool BodiesTouch(ref Body a, ref Body b)
    {
        if (!a.IsBox) return !b.IsBox ? CirclesTouch(ref a, ref b) : CircleTouchesBox(a.X, a.Y, a.R, ref b);
        if (!b.IsBox) return CircleTouchesBox(b.X, b.Y, b.R, ref a);
        return BoxesTouch(ref a, ref b);
    }

    private static bool CirclesTouch(ref Body a, ref Body b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, s = a.R + b.R;
        return dx * dx + dy * dy <= s * s;
    }

    /// <summary>Separating axes of two oriented rectangles: they touch unless one of the four axes parts them.</summary>
    private static bool BoxesTouch(ref Body a, ref Body b)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        return !Parts(a.Ux, a.Uy, dx, dy, ref a, ref b) && !Parts(-a.Uy, a.Ux, dx, dy, ref a, ref b)
            && !Parts(b.Ux, b.Uy, dx, dy, ref a, ref b) && !Parts(-b.Uy, b.Ux, dx, dy, ref a, ref b);
    }

    private static bool Parts(float nx, float ny, float dx, float dy, ref Body a, ref Body b)
    {
        float dist = MathF.Abs(dx * nx + dy * ny);
        return dist > Extent(nx, ny, ref a) + Extent(nx, ny, ref b);
    }

    private static float Extent(float nx, float ny, ref Body box) =>
        box.Hx * MathF.Abs(nx * box.Ux + ny * box.Uy) + box.Hy * MathF.Abs(-nx * box.Uy + ny * box.Ux);

    // --- the step: contacts --------------------------------------------------------------------------------

    /// <summary>
    /// One physics step's contact work: brings moved colliders up to date, finds the pairs that began to
    /// overlap and delivers them (see the class notes). The engine calls it in every fixed step, after the
    /// components' physics-step calls.
    /// </summary>
    public void Step()
    {
        if (delivering) return;
        SyncMoved();
        FindContacts();
        Deliver();
    }

    /// <summary>
    /// Each receiver searches near itself for partners it owns (any collider but an older receiver, whose
    /// own search finds the pair); a partner missing from its list of the last step begins a contact.
    /// </summary>
    private void FindContacts()
    {
        entered.Clear();
        stepStamp++;
        pairsNowCount = 0;
        for (int i = 0; i < receivers.Count; i++)
        {
            int slot = receivers[i];
            ref var b = ref bodies[slot];
            if (b.Class < 0) continue;
            uint mask = Layers.ContactRow(b.Object!.Layer);
            if (mask == 0) continue;
            var v = new ContactVisitor(this, slot, b.PairStamp == stepStamp - 1);
            b.PairStart = pairsNowCount;
            Search(b.X - b.R, b.Y - b.R, b.X + b.R, b.Y + b.R, mask, ref v);
            ref var after = ref bodies[slot];
            after.PairCount = pairsNowCount - after.PairStart;
            after.PairStamp = stepStamp;
        }
        (pairsLast, pairsNow) = (pairsNow, pairsLast);
        if (entered.Count > 1) entered.Sort(static (p, q) =>
        {
            int c = p.A.Id.CompareTo(q.A.Id);
            return c != 0 ? c : p.B.Id.CompareTo(q.B.Id);
        });
    }

    private void AddPartner(int regId)
    {
        if (pairsNowCount == pairsNow.Length) Array.Resize(ref pairsNow, pairsNow.Length * 2);
        pairsNow[pairsNowCount++] = regId;
    }

    private readonly struct ContactVisitor : IVisitor
    {
        private readonly PhysicsWorld world;
        private readonly int self;
        private readonly float x, y, r;
        private readonly long sortId;
        private readonly bool isBox;
        private readonly SceneObject obj;
        private readonly Collider collider;
        private readonly int lastStart, lastEnd;

        public ContactVisitor(PhysicsWorld world, int self, bool hasLast)
        {
            this.world = world;
            this.self = self;
            ref var me = ref world.bodies[self];
            x = me.X;
            y = me.Y;
            r = me.R;
            sortId = me.SortId;
            isBox = me.IsBox;
            obj = me.Object!;
            collider = me.Collider!;
            lastStart = me.PairStart;
            lastEnd = hasLast ? me.PairStart + me.PairCount : me.PairStart;
        }

        public readonly bool WantsCell(float x0, float y0, float side, float reach) => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(ref GridEntry e, int slot)
        {
            float dx = e.X - x, dy = e.Y - y, s = e.R + r;
            if (dx * dx + dy * dy > s * s || slot == self) return true;
            var bodies = world.bodies;
            ref var other = ref bodies[slot];
            if (other.Receiver && other.SortId < sortId) return true;
            if (ReferenceEquals(other.Object, obj)) return true;
            if ((isBox || e.IsBox) && !BodiesTouch(ref bodies[self], ref other)) return true;
            var oc = other.Collider!;
            int rb = oc.RegId;
            world.AddPartner(rb);
            var last = world.pairsLast;
            for (int i = lastStart; i < lastEnd; i++)
            {
                if (last[i] == rb) return true;
            }
            world.entered.Add(sortId < other.SortId ? new PendingContact(collider, collider.RegId, oc, rb) : new PendingContact(oc, rb, collider, collider.RegId));
            return true;
        }
    }

    private void Deliver()
    {
        if (entered.Count == 0) return;
        delivering = true;
        try
        {
            for (int i = 0; i < entered.Count; i++)
            {
                var p = entered[i];
                if (!StillLive(p.A, p.RegA) || !StillLive(p.B, p.RegB)) continue;
                DeliverTo(p.A, p.B);
                DeliverTo(p.B, p.A);
            }
        }
        finally
        {
            entered.Clear();
            delivering = false;
        }
    }

    private static bool StillLive(Collider c, int regId) => c.RegId == regId && c.IsActiveAndEnabled;

    private static void DeliverTo(Collider own, Collider other)
    {
        var list = own.Object.ComponentList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            // Destroyed components hear nothing, but one whose destroy the first side of this very pair asked
            // for (a head-on that kills) still hears its side: both sides of a begun pair are delivered.
            if (!c.Live || c.Destroyed || !IsReceiverType(c.GetType())) continue;
            try { c.OnContact(other); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnContact on '{own.Object.Name}'"); }
        }
    }

    // --- queries -------------------------------------------------------------------------------------------

    /// <summary>
    /// The live colliders on the masked layers that overlap the circle (touching counts), written into
    /// <paramref name="results"/>; returns how many were written. When more overlap than the buffer holds,
    /// the count is the buffer's length. The order follows the grid: the same run of a game gives the same
    /// order, but it is neither by distance nor by age, so a caller that picks among equals decides itself.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, Span<Collider> results, int layerMask = -1)
    {
        SyncMoved();
        if (results.Length == 0) return 0;
        radius = MathF.Max(0f, radius);
        var v = new OverlapVisitor(bodies, center.X, center.Y, radius, results);
        Search(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, (uint)layerMask, ref v);
        return v.Count;
    }

    private ref struct OverlapVisitor(Body[] bodies, float x, float y, float r, Span<Collider> results) : IVisitor
    {
        private readonly Span<Collider> results = results;
        public int Count;

        public readonly bool WantsCell(float x0, float y0, float side, float reach) => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(ref GridEntry e, int slot)
        {
            if (!CircleTouches(x, y, r, e, slot, bodies)) return true;
            results[Count++] = bodies[slot].Collider!;
            return Count < results.Length;
        }
    }

    /// <summary>Whether any live collider on the masked layers overlaps the circle (touching counts).</summary>
    public bool CheckCircle(Vector2 center, float radius, int layerMask = -1)
    {
        SyncMoved();
        radius = MathF.Max(0f, radius);
        var v = new CheckVisitor(bodies, center.X, center.Y, radius);
        Search(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, (uint)layerMask, ref v);
        return v.Found;
    }

    private struct CheckVisitor(Body[] bodies, float x, float y, float r) : IVisitor
    {
        public bool Found;

        public readonly bool WantsCell(float x0, float y0, float side, float reach) => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(ref GridEntry e, int slot)
        {
            if (!CircleTouches(x, y, r, e, slot, bodies)) return true;
            Found = true;
            return false;
        }
    }

    /// <summary>
    /// The first live collider on the masked layers that a ray meets within <paramref name="maxDistance"/>,
    /// in the x/y plane (the direction's z is ignored; it need not be of unit length). A collider that
    /// contains the origin is not met. The hit's point keeps the origin's z.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit)
    {
        SyncMoved();
        hit = default;
        float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y);
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        float dx = direction.X / len, dy = direction.Y / len;
        float dist = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        float ex = origin.X + dx * dist, ey = origin.Y + dy * dist;
        var v = new RayVisitor(bodies, origin.X, origin.Y, dx, dy, dist);
        Search(MathF.Min(origin.X, ex), MathF.Min(origin.Y, ey), MathF.Max(origin.X, ex), MathF.Max(origin.Y, ey), (uint)layerMask, ref v);
        if (v.Best < 0) return false;
        float t = v.BestT;
        hit = new RayHit(bodies[v.Best].Collider!, new Vector3(origin.X + dx * t, origin.Y + dy * t, origin.Z), t);
        return true;
    }

    private struct RayVisitor(Body[] bodies, float ox, float oy, float dx, float dy, float maxT) : IVisitor
    {
        public int Best = -1;
        public float BestT = float.PositiveInfinity;
        private long bestId = long.MaxValue;

        /// <summary>The ray's line passes within the cell's half-diagonal plus the reach of the cell's centre.</summary>
        public readonly bool WantsCell(float x0, float y0, float side, float reach)
        {
            float half = side * 0.5f;
            float px = x0 + half - ox, py = y0 + half - oy;
            float across = MathF.Abs(px * dy - py * dx);
            return across <= half * 1.4142136f + reach;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(ref GridEntry e, int slot)
        {
            float t;
            if (!e.IsBox)
            {
                float lx = e.X - ox, ly = e.Y - oy;
                float l2 = lx * lx + ly * ly, r2 = e.R * e.R;
                if (l2 < r2) return true; // the origin lies inside
                float tca = lx * dx + ly * dy;
                if (tca < 0f) return true;
                float d2 = l2 - tca * tca;
                if (d2 > r2) return true;
                t = tca - MathF.Sqrt(r2 - d2);
            }
            else if (!RayBox(ref bodies[slot], out t)) return true;
            if (t < 0f) t = 0f;
            if (t > maxT || t > BestT) return true;
            ref var b = ref bodies[slot];
            // Equal distances go to the older collider, so the answer does not depend on the grid's order.
            if (t == BestT && b.SortId > bestId) return true;
            Best = slot;
            BestT = t;
            bestId = b.SortId;
            return true;
        }

        private readonly bool RayBox(ref Body box, out float t)
        {
            t = 0f;
            float rx = ox - box.X, ry = oy - box.Y;
            float lox = rx * box.Ux + ry * box.Uy, loy = -rx * box.Uy + ry * box.Ux;
            if (MathF.Abs(lox) < box.Hx && MathF.Abs(loy) < box.Hy) return false; // the origin lies inside
            float ldx = dx * box.Ux + dy * box.Uy, ldy = -dx * box.Uy + dy * box.Ux;
            float tmin = 0f, tmax = float.PositiveInfinity;
            if (!Slab(lox, ldx, box.Hx, ref tmin, ref tmax) || !Slab(loy, ldy, box.Hy, ref tmin, ref tmax)) return false;
            t = tmin;
            return true;
        }

        private static bool Slab(float o, float d, float h, ref float tmin, ref float tmax)
        {
            if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            return tmin <= tmax;
        }
    }
}

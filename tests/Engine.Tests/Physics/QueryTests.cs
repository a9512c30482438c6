/*
 * Tests the world's queries: colliders in a circle, any collider in a circle, and the first hit
 * along a ray. The early tests use small scenes whose answers can be worked out by hand, with
 * layer masks, buffers and moved parents. The last one fills the world with random colliders and
 * compares each answer with a plain check of every collider, done by Touches for circles and
 * FirstOnRay for rays. Queries read the current transforms, so most scenes here need no physics
 * step first.
 */
using System.Numerics;

namespace Engine.Tests;

public class QueryTests
{
    /// <summary>The names found, in creation order (the world's own order follows its grid).</summary>
    private static string[] Names(Collider[] buffer, int n) => buffer.Take(n).OrderBy(c => c.Id).Select(c => c.Object.Name).ToArray();

    [Fact]
    public void Overlap_circle_writes_the_colliders_of_the_masked_layers_into_the_buffer()
    {
        using var f = new PhysicsFixture();
        f.Circle("far", 20, 0, 1f, layer: 8);
        f.Circle("snake2", -2, 0, 0.5f, layer: 8);
        f.Circle("food", 1, 1, 0.5f, layer: 9);
        f.Circle("snake1", 4.6f, 0, 0.5f, layer: 8);   // touches the query's edge
        f.Box("wall", 0, -5.2f, 20, 1, layer: 8);      // its top edge lies 0.3 inside the circle
        var off = f.Circle("off", 0, 0, 0.5f, layer: 8);
        // Lies at the very centre of the query on a masked layer, so only being disabled can keep
        // it out of the results.
        off.Enabled = false;
        var buffer = new Collider[8];

        Assert.Equal(new[] { "snake2", "snake1", "wall" }, Names(buffer, f.World.OverlapCircle(Vector2.Zero, 5f, buffer, 1 << 8)));
        Assert.Equal(new[] { "food" }, Names(buffer, f.World.OverlapCircle(Vector2.Zero, 5f, buffer, 1 << 9)));
        // Without a mask all layers are searched.
        Assert.Equal(new[] { "snake2", "food", "snake1", "wall" }, Names(buffer, f.World.OverlapCircle(Vector2.Zero, 5f, buffer)));
        Assert.Equal(0, f.World.OverlapCircle(Vector2.Zero, 5f, buffer, 1 << 10));
        // Three colliders match, but the result is the number written, limited by the buffer: 2
        // here and 0 for an empty span. A full buffer may therefore mean that there were more.
        var small = new Collider[2];
        Assert.Equal(2, f.World.OverlapCircle(Vector2.Zero, 5f, small, 1 << 8));
        Assert.Equal(0, f.World.OverlapCircle(Vector2.Zero, 5f, Span<Collider>.Empty));
    }

    [Fact]
    public void Queries_see_where_colliders_are_now_and_skip_destroyed_ones()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0);
        var buffer = new Collider[4];
        Assert.Equal(1, f.World.OverlapCircle(Vector2.Zero, 1f, buffer));
        PhysicsFixture.MoveTo(a, 10, 10);           // no physics step in between
        Assert.Equal(0, f.World.OverlapCircle(Vector2.Zero, 1f, buffer));
        Assert.True(f.World.CheckCircle(new Vector2(10, 10), 0.1f));
        SceneObject.Destroy(a.Object);              // gone at once, although removed at the frame's end
        Assert.False(f.World.CheckCircle(new Vector2(10, 10), 0.1f));
    }

    [Fact]
    public void A_collider_follows_its_parents_moves_turns_and_scale()
    {
        using var f = new PhysicsFixture();
        var holder = new SceneObject("holder");
        var seg = f.Circle("seg", 3, 0, 0.5f);
        // The holder stands at the origin unturned and unscaled, so the segment stays at (3, 0).
        // From here on only the holder changes, and each query must still find the child at its
        // new place.
        seg.Object.SetParent(holder);
        Assert.True(f.World.CheckCircle(new Vector2(3, 0), 0.1f));
        holder.Transform.Position = new Vector3(10, 0, 0);
        Assert.False(f.World.CheckCircle(new Vector2(3, 0), 0.1f));
        Assert.True(f.World.CheckCircle(new Vector2(13, 0), 0.1f));
        holder.Transform.Rotation = Rotations.FromZ(90f);
        // The local offset (3, 0) turns into (0, 3), added to the holder's (10, 0).
        Assert.True(f.World.CheckCircle(new Vector2(10, 3), 0.1f));
        // Doubling the scale stretches the offset from 3 to 6 as well as the radius.
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(f.World.CheckCircle(new Vector2(10, 6), 0.1f));
        Assert.True(f.World.CheckCircle(new Vector2(10, 6.95f), 0.1f)); // radius 0.5 scaled to 1
        holder.Transform.Position = Vector3.Zero;
        holder.Transform.Rotation = Quaternion.Identity;
        holder.Transform.LocalScale = Vector3.One;
        Assert.True(f.World.CheckCircle(new Vector2(3, 0), 0.1f));
    }

    /// <summary>
    /// Touching counts as a hit: at x = 12 the distance 2 equals the two radii together, while 12.1
    /// misses. The mask ~(1 &lt;&lt; 3) selects every layer but the collider's own.
    /// </summary>
    public static TheoryData<float, float, float, int, bool> CheckCases => new()
    {
        // centre x, y, radius, mask, any hit (a circle r 1 at (10, 0) on layer 3)
        { 10f, 0f, 0.1f, -1, true },
        { 12f, 0f, 1f, -1, true },
        { 12.1f, 0f, 1f, -1, false },
        { 10f, 0f, 5f, 1 << 3, true },
        { 10f, 0f, 5f, ~(1 << 3), false },
        { -50f, -50f, 8.5f, -1, false },
    };

    [Theory]
    [MemberData(nameof(CheckCases))]
    public void Check_circle_reports_any_overlap_on_the_masked_layers(float x, float y, float r, int mask, bool hit)
    {
        using var f = new PhysicsFixture();
        f.Circle("a", 10, 0, 1f, layer: 3);
        Assert.Equal(hit, f.World.CheckCircle(new Vector2(x, y), r, mask));
    }

    /// <summary>
    /// Only x and y of the direction count, so (7, 0, 5) acts like (1, 0). A collider that contains
    /// the origin is passed over: from x = 3, inside "near", the next hit is "far", whose edge at 5
    /// is 2 away. The slanted ray climbs 1 for each 1.25 of its length and meets the wall's lower
    /// edge at 9.5 * 1.25 = 11.875. A ray that just grazes a circle counts as a hit.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float> RayCases => new()
    {
        // case, origin, direction, max distance, mask, first hit (null: none), its distance
        { "the nearest of two", new Vector3(0, 0, 2), Vector3.UnitX, 20f, -1, "near", 2f },
        { "a direction of any length", new Vector3(0, 0, 2), new Vector3(7, 0, 5), 20f, -1, "near", 2f },
        { "origin inside the nearer circle", new Vector3(3, 0, 2), Vector3.UnitX, 20f, -1, "far", 2f },
        { "origin inside the wall", new Vector3(0, 10, 0), Vector3.UnitX, 20f, -1, null, 0f },
        { "too short", Vector3.Zero, Vector3.UnitX, 1.9f, -1, null, 0f },
        { "just long enough", Vector3.Zero, Vector3.UnitX, 2f, -1, "near", 2f },
        { "masked out", Vector3.Zero, Vector3.UnitX, 20f, 1 << 9, "far", 5f },
        { "pointing away", Vector3.Zero, -Vector3.UnitX, 20f, -1, null, 0f },
        { "the wall, upwards", new Vector3(3, 0, 0), Vector3.UnitY, 20f, -1, "wall", 9.5f },
        { "the wall, slanted", new Vector3(-5, 0, 0), new Vector3(0, 1, 0) + new Vector3(1, 0, 0) * 0.75f, 20f, -1, "wall", 11.875f },
        { "passing beside", new Vector3(0, 1.2f, 0), Vector3.UnitX, 20f, 1 << 9 | 1, null, 0f },
        { "a grazing ray", new Vector3(0, 1f, 0), Vector3.UnitX, 20f, -1, "near", 3f },
        { "zero direction", Vector3.Zero, Vector3.Zero, 20f, -1, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_reports_the_first_hit_with_its_point_and_distance(string name, Vector3 origin, Vector3 direction, float max, int mask, string? first, float distance)
    {
        using var f = new PhysicsFixture();
        f.Circle("near", 3, 0, 1f, layer: 8);
        f.Circle("far", 6, 0, 1f, layer: 9);
        f.Box("wall", 0, 10, 40, 1);
        bool hit = f.World.Raycast(origin, direction, max, mask, out var h);
        // Reads as (first != null) == hit; the name tells which row failed.
        Assert.True(first != null == hit, name);
        // Without a hit there is no collider, point or distance to check.
        if (!hit) return;
        Assert.Equal(first, h.Collider.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Distances are measured in the plane along a direction of length 1, so the expected point
        // needs the flattened and normalised direction.
        var dir = Vector2.Normalize(new Vector2(direction.X, direction.Y));
        var expected = new Vector2(origin.X, origin.Y) + dir * distance;
        Assert.Equal(expected.X, h.Point.X, 3);
        Assert.Equal(expected.Y, h.Point.Y, 3);
        // The hit point keeps the height of the ray's origin, which is why some rows start at z =
        // 2.
        Assert.Equal(origin.Z, h.Point.Z);
    }

    [Fact]
    public void A_ray_from_inside_a_head_meets_what_lies_ahead_of_it()
    {
        using var f = new PhysicsFixture();
        var head = f.Circle("head", 0, 0, 1f, layer: 8);
        var sensor = new SceneObject("sensor");
        sensor.SetParent(head.Object, keepWorldPose: false);
        // The sensor lies inside the head. After the head's quarter turn it stands at (0, 0.5) and
        // its right axis points up, so the edge of "ahead" at y = 4 is 3.5 away. The head is on
        // the searched layer too and is passed over only because it contains the origin.
        sensor.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        head.Transform.Rotation = Rotations.FromZ(90f);
        f.Circle("ahead", 0, 5, 1f, layer: 8);
        Assert.True(Engine.Physics.Raycast(sensor.Transform.Position, sensor.Transform.Right, 6.5f, 1 << 8, out var hit));
        Assert.Equal("ahead", hit.Collider.Object.Name);
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>Many circles and boxes, some large, moving over several steps: the grid answers as a test of every collider would.</summary>
    [Fact]
    public void The_grid_answers_every_query_as_a_test_of_all_colliders_would()
    {
        using var f = new PhysicsFixture();
        // A fixed seed repeats the same scene, so a failure can be run again.
        var rng = new Random(7);
        // Kept in creation order, which is also the order Names sorts into, so the two arrays can
        // be compared directly.
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            float x = rng.NextSingle() * 200 - 100, y = rng.NextSingle() * 200 - 100;
            int layer = rng.Next(3);
            // Every tenth collider is a turned box up to 30 long, and about one circle in ten may
            // have a radius up to 20. Large shapes like these can reach far from their centres,
            // which a search by nearby cells must allow for.
            if (i % 10 == 0) all.Add(f.Box("b" + i, x, y, rng.NextSingle() * 30, rng.NextSingle() * 3, rng.NextSingle() * 360, layer: layer));
            else all.Add(f.Circle("c" + i, x, y, rng.NextSingle() < 0.1f ? rng.NextSingle() * 20 : rng.NextSingle() * 2, layer: layer));
        }
        // Larger than the 300 colliders, so no answer is cut short by the buffer.
        var buffer = new Collider[400];
        for (int round = 0; round < 5; round++)
        {
            foreach (var c in all)
            {
                // About half of them move by up to 4 on each axis and about a tenth change scale,
                // so the grid must also follow colliders that grow or shrink in place.
                if (rng.NextSingle() < 0.5f) c.Transform.Position += new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4, 0);
                if (rng.NextSingle() < 0.1f) c.Transform.LocalScale = Vector3.One * (0.5f + rng.NextSingle() * 2);
            }
            f.World.Step();
            for (int q = 0; q < 60; q++)
            {
                // Reaches 10 beyond the area the colliders were placed in, so queries near and
                // past its edge are covered too.
                var p = new Vector2(rng.NextSingle() * 220 - 110, rng.NextSingle() * 220 - 110);
                float r = rng.NextSingle() * 12;
                // Every third query searches all layers, the others just one of the three in use.
                int mask = q % 3 == 0 ? -1 : 1 << rng.Next(3);
                int n = f.World.OverlapCircle(p, r, buffer, mask);
                var expected = all.Where(c => (mask & (1 << c.Layer)) != 0 && Touches(c, p, r)).Select(c => c.Object.Name).ToArray();
                Assert.Equal(expected, Names(buffer, n));
                Assert.Equal(expected.Length > 0, f.World.CheckCircle(p, r, mask));

                // The query number serves as an angle in radians, giving 60 different directions
                // of length 1.
                var dir = new Vector2(MathF.Cos(q), MathF.Sin(q));
                bool hit = f.World.Raycast(new Vector3(p, 0), new Vector3(dir, 0), 30f, mask, out var h);
                var (best, bestT) = FirstOnRay(all, p, dir, 30f, mask);
                Assert.Equal(best != null, hit);
                if (hit)
                {
                    // The distance is compared but not the collider, since two of them may be met
                    // at practically the same distance.
                    Assert.Equal(bestT, h.Distance, 3);
                }
            }
        }
    }

    private static Vector2 At(Collider c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>
    /// The reference test for one collider, with touching counted as a hit. A circle compares the
    /// distance with the sum of the radii. For a box the point is turned into the box's own axes
    /// and clamped to its half size, and the rest is the gap to the nearest point. With half size
    /// (2, 0.5) and local point (2.4, 0.9) the gap is (-0.4, -0.4), whose squared length 0.32
    /// exceeds 0.25, so r = 0.5 misses. With r = 0 it tells whether the point lies inside.
    /// </summary>
    private static bool Touches(Collider c, Vector2 p, float r)
    {
        if (c is CircleCollider circle) return Vector2.Distance(At(c), p) <= r + circle.WorldRadius;
        var (u, h) = BoxFrame((BoxCollider)c);
        var d = p - At(c);
        var local = new Vector2(Vector2.Dot(d, u), Vector2.Dot(d, new Vector2(-u.Y, u.X)));
        var q = Vector2.Clamp(local, -h, h) - local;
        return q.LengthSquared() <= r * r;
    }

    private static (Vector2 U, Vector2 Half) BoxFrame(BoxCollider b)
    {
        var right = b.Transform.Right;
        var s = b.Transform.LossyScale;
        // The scale's sign is dropped because a negative half size would turn the clamp's limits
        // around.
        return (Vector2.Normalize(new Vector2(right.X, right.Y)), b.Size * 0.5f * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    /// <summary>The brute-force first hit, by stepping along the ray finely.</summary>
    private static (Collider? Best, float T) FirstOnRay(List<Collider> all, Vector2 o, Vector2 d, float max, int mask)
    {
        Collider? best = null;
        float bestT = float.MaxValue;
        foreach (var c in all)
        {
            // Follows the rule of the world's ray: colliders on other layers and those that
            // contain the origin cannot be hit.
            if ((mask & (1 << c.Layer)) == 0 || Touches(c, o, 0f)) continue;
            float t = 0f;
            // Stops at the first sample inside the collider; running past max means the ray did
            // not meet it.
            for (; t <= max; t += 0.01f) if (Touches(c, o + d * t, 0f)) break;
            if (t > max) continue;
            // refine
            float lo = MathF.Max(0, t - 0.01f), hi = t;
            for (int i = 0; i < 30; i++) { float mid = (lo + hi) / 2; if (Touches(c, o + d * mid, 0f)) hi = mid; else lo = mid; }
            if (hi < bestT) { bestT = hi; best = c; }
        }
        // With no hit the distance stays at float.MaxValue, so the caller looks at it only after a
        // hit.
        return (best, bestT);
    }
}

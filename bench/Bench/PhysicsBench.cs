/*
 * Drives the physics world directly, without the host's frame loop, over a scene that Build fills
 * once. Each round moves the heads and segments, copies the sensor and head positions into arrays,
 * steps the world and then runs the queries. Run repeats that round until the JIT settles, then
 * times the three physics parts separately. Build hands its snakes to Run through a shared list,
 * so the numbers of heads and sensors it makes have to agree with the array sizes in Run. Stats
 * turns the times into figures.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One physics step of a crowded arena on the headless host: 81 heads that hear contacts, about 1,300
/// segments that follow them and move every step, 600 foods (an eaten one moves elsewhere) and four
/// border walls, then 240 sensor rays (length 6.5, the snake layer) and 81 threat queries (radius 5, the
/// snake layer). The figure per step covers the world's step (moved colliders brought up to date,
/// contacts found and delivered) and the queries; moving the heads and segments is the game's own work
/// and is done before the clock starts.
/// </summary>
public static class PhysicsBench
{
    private const int Snakes = 81;
    private const int SegmentsPerSnake = 16;
    private const int Foods = 600;
    private const float Field = 93f;
    private const int SnakeLayer = 8, FoodLayer = 9, BorderLayer = 10;

    private sealed class Head : Component
    {
        public int Eaten;

        protected override void OnContact(Collider other)
        {
            // Contacts with segments, other heads or walls end here, so they are delivered but
            // cause no further work.
            if (other.Object.Layer != FoodLayer) return;
            Eaten++;
            // Eaten food comes back elsewhere, so the field stays full.
            var rng = EngineRuntime.Current.Random;
            // NextSingle gives 0 up to but not including 1, so each coordinate falls between -93
            // and 93: a draw of 0.25 gives 46.5 - 93 = -46.5.
            other.Transform.Position = new Vector3(rng.NextSingle() * 2 * Field - Field, rng.NextSingle() * 2 * Field - Field, 0f);
        }
    }

    private sealed class Snake
    {
        public required Transform Head;
        public required Transform[] Segments;
        public required Transform[] Sensors;
        /// <summary>
        /// In radians, while the rotation made from it takes degrees.
        /// </summary>
        public float Heading;
    }

    public static void Run(int steps)
    {
        using var host = new HeadlessHost();
        var snakes = new List<Snake>();
        host.Runtime.RegisterScene("PhysicsBench", _ => Build(snakes));
        host.Start("PhysicsBench");
        var world = host.Runtime.Physics;
        var rng = new Random(99);
        var buffer = new Collider[64];
        int snakeMask = 1 << SnakeLayer;
        int hits = 0, found = 0;

        void Move()
        {
            foreach (var s in snakes)
            {
                // At most 0.15 rad either way per step, so a head wanders in gentle curves.
                s.Heading += (rng.NextSingle() - 0.5f) * 0.3f;
                // The turning band begins at 83 on either axis, and heads start within 75. At (84,
                // 0) the new heading points along -X.
                var p = s.Head.Position;
                // Turn back towards the middle near the border.
                if (MathF.Abs(p.X) > Field - 10 || MathF.Abs(p.Y) > Field - 10) s.Heading = MathF.Atan2(-p.Y, -p.X);
                s.Head.Rotation = Rotations.FromZ(s.Heading * 180f / MathF.PI);
                s.Head.Position = p + new Vector3(MathF.Cos(s.Heading), MathF.Sin(s.Heading), 0) * 0.16f;
                var target = s.Head;
                foreach (var seg in s.Segments)
                {
                    var sp = seg.Position;
                    var tp = target.Position;
                    // Closes 30% of the gap to the one ahead, which has already moved in this
                    // pass. On a straight run at 0.16 per step the gap settles at about 0.53
                    // before this move and 0.37 after it, since 0.3 x 0.533 = 0.16. Z stays as
                    // Build set it.
                    seg.Position = new Vector3(sp.X + (tp.X - sp.X) * 0.3f, sp.Y + (tp.Y - sp.Y) * 0.3f, sp.Z);
                    target = seg;
                }
            }
        }

        // Where the sensors and heads are: read by the game before it asks, so outside the clock.
        var rayFrom = new Vector3[240];
        var rayDir = new Vector3[240];
        var heads = new Vector2[Snakes];
        int rayCount = 0;
        void Aim()
        {
            rayCount = 0;
            for (int h = 0; h < snakes.Count; h++)
            {
                var s = snakes[h];
                foreach (var sensor in s.Sensors)
                {
                    // The count ends at 240, exactly the length of the ray arrays; another sensor
                    // in Build would run past their end.
                    rayFrom[rayCount] = sensor.Position;
                    rayDir[rayCount++] = sensor.Right;
                }
                heads[h] = new Vector2(s.Head.Position.X, s.Head.Position.Y);
            }
        }

        // Serves the warm-up only. The timed loop repeats these two lines inline so it can read
        // the clock between them, so a change here has to be made there too.
        void Queries()
        {
            for (int r = 0; r < rayCount; r++) if (world.Raycast(rayFrom[r], rayDir[r], 6.5f, snakeMask, out _)) hits++;
            for (int h = 0; h < Snakes; h++) found += world.OverlapCircle(heads[h], 5f, buffer, snakeMask);
        }

        void Once()
        {
            Move();
            Aim();
            world.Step();
            Queries();
        }

        var (warmRuns, warmSeconds, settled) = Harness.WarmUp(Once);

        // Timed: the world's step, then the rays, then the threat queries.
        var times = new double[steps];
        var parts = new double[3][];
        for (int k = 0; k < 3; k++) parts[k] = new double[steps];
        long bytes = 0;
        // Drops the warm-up's counts, so hits and found cover just the timed steps. Eaten is not
        // reset, which is why the food figure divides by the steps plus the warm-up runs.
        hits = 0;
        found = 0;
        double toMicros = 1e6 / Stopwatch.Frequency;
        for (int i = 0; i < steps; i++)
        {
            Move();
            Aim();
            // Read after Move and Aim, so what they allocate stays out of the byte count as well.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            long t1 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rayCount; r++) if (world.Raycast(rayFrom[r], rayDir[r], 6.5f, snakeMask, out _)) hits++;
            long t2 = Stopwatch.GetTimestamp();
            for (int h = 0; h < Snakes; h++) found += world.OverlapCircle(heads[h], 5f, buffer, snakeMask);
            long t3 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            times[i] = (t3 - t0) * toMicros;
            parts[0][i] = (t1 - t0) * toMicros;
            parts[1][i] = (t2 - t1) * toMicros;
            parts[2][i] = (t3 - t2) * toMicros;
        }
        int eaten = host.Runtime.Live<Head>().Sum(h => h.Eaten);
        Console.WriteLine($"physics step, {world.ColliderCount} colliders ({Snakes} heads, {Snakes * SegmentsPerSnake} segments, {Foods} foods, 4 walls) + {rayCount} rays + {Snakes} threat queries: "
            + Stats.Format(times, bytes, "step") + $" (warm-up {warmRuns} steps, {warmSeconds:F1} s{(settled ? "" : ", JIT still compiling")})");
        Console.WriteLine($"  of which: world step (sync + contacts) mean {parts[0].Average():F1} us, rays {parts[1].Average():F1} us, threat queries {parts[2].Average():F1} us; "
            + $"median step {Stats.Median(times):F1} us; per step {eaten / (double)(steps + warmRuns):F2} foods eaten, {hits / (double)steps:F1} ray hits, {found / (double)steps / Snakes:F1} colliders per threat query");
    }

    private static void Build(List<Snake> snakes)
    {
        var rt = EngineRuntime.Current;
        rt.Physics.Layers.SetName(SnakeLayer, "Snake");
        rt.Physics.Layers.SetName(FoodLayer, "Food");
        rt.Physics.Layers.SetName(BorderLayer, "Border");
        // One seeded generator places everything, so the starting layout repeats from run to run.
        // An added or removed draw shifts whatever is placed after it.
        var rng = new Random(5);
        for (int i = 0; i < Snakes; i++)
        {
            var head = new SceneObject("Bot-" + i) { Layer = SnakeLayer, Tag = "BotHead" };
            var start = new Vector3(rng.NextSingle() * 150 - 75, rng.NextSingle() * 150 - 75, 0);
            head.Transform.Position = start;
            head.Transform.LocalScale = Vector3.One * 1.15f;
            head.AddComponent<CircleCollider>().Radius = 0.5f;
            head.AddComponent<Head>();
            // 78 heads with three sensors and 3 with two make 234 + 6 = 240 rays, the size of the
            // arrays in Run.
            var sensorList = new Transform[i < 78 ? 3 : 2];
            for (int k = 0; k < sensorList.Length; k++)
            {
                var sensor = new SceneObject("Sensor-" + k);
                sensor.SetParent(head, keepWorldPose: false);
                // Gives -25, 0 and 25 degrees from the head's own direction; heads with two
                // sensors lack the last. As children of the head they turn with it.
                sensor.Transform.LocalRotation = Rotations.FromZ((k - 1) * 25f);
                sensorList[k] = sensor.Transform;
            }
            // Segments hang from a holder of their own and not from the head, so a moving head
            // does not carry them along; the pull in Move is what shifts them.
            var holder = new SceneObject(head.Name + "-BodyPartsHolder");
            var segs = new Transform[SegmentsPerSnake];
            for (int k = 0; k < SegmentsPerSnake; k++)
            {
                var seg = new SceneObject("Body-" + k) { Layer = SnakeLayer, Tag = "BotBody" };
                seg.SetParent(holder, keepWorldPose: false);
                // Lays the body out from the head along -X, 0.4 apart, with Z rising by 0.0001
                // each time: segment 0 sits at x - 0.4 and z 0.0001.
                seg.Transform.Position = start - new Vector3(0.4f * (k + 1), 0, -(k + 1) * 0.0001f);
                seg.Transform.LocalRotation = Rotations.FromEuler(new Vector3(90, 0, 0));
                seg.Transform.LocalScale = Vector3.One * 1.15f;
                seg.AddComponent<CircleCollider>().Radius = 0.5f;
                segs[k] = seg.Transform;
            }
            snakes.Add(new Snake { Head = head.Transform, Segments = segs, Sensors = sensorList, Heading = rng.NextSingle() * 6.28f });
        }
        var foods = new SceneObject("Foods");
        for (int i = 0; i < Foods; i++)
        {
            var food = new SceneObject("Food-" + i) { Layer = FoodLayer, Tag = "Food" };
            food.SetParent(foods, keepWorldPose: false);
            food.Transform.Position = new Vector3(rng.NextSingle() * 2 * Field - Field, rng.NextSingle() * 2 * Field - Field, 0);
            food.AddComponent<CircleCollider>().Radius = 0.5f * 2.25f;
        }
        for (int i = 0; i < 4; i++)
        {
            var wall = new SceneObject("Border-" + i) { Layer = BorderLayer, Tag = "Border" };
            bool vertical = i < 2;
            float side = i % 2 == 0 ? -1 : 1;
            // The centres lie at 94 and the walls are 2 thick, so their inner faces stand at 93,
            // the edge of the field. A length of 190 reaches from -95 to 95 and closes the
            // corners.
            wall.Transform.Position = vertical ? new Vector3(side * (Field + 1), 0, 0) : new Vector3(0, side * (Field + 1), 0);
            wall.AddComponent<BoxCollider>().Size = vertical ? new Vector2(2, 2 * Field + 4) : new Vector2(2 * Field + 4, 2);
        }
    }
}

/// <summary>Mean, 99th percentile and worst of a series of times (µs), and bytes allocated per item.</summary>
public static class Stats
{
    /// <summary>
    /// Sorts a copy, so the caller's series keeps its order. An even count gives the upper of the
    /// two middle values, and an empty array throws.
    /// </summary>
    public static double Median(double[] micros)
    {
        var sorted = (double[])micros.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    public static string Format(double[] micros, long bytes, string unit)
    {
        var sorted = (double[])micros.Clone();
        Array.Sort(sorted);
        double mean = sorted.Average();
        // The rank is rounded up and then made zero-based: 200 times give index 197, with two
        // values above it, and a single time gives index 0.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return $"mean {mean:F1} us, p99 {p99:F1} us, worst {sorted[^1]:F1} us per {unit}, {bytes / (double)micros.Length:F1} bytes per {unit} ({micros.Length} {unit}s)";
    }
}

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
            if (other.Object.Layer != FoodLayer) return;
            Eaten++;
            // Eaten food comes back elsewhere, so the field stays full.
            var rng = EngineRuntime.Current.Random;
            other.Transform.Position = new Vector3(rng.NextSingle() * 2 * Field - Field, rng.NextSingle() * 2 * Field - Field, 0f);
        }
    }

    private sealed class Snake
    {
        public required Transform Head;
        public required Transform[] Segments;
        public required Transform[] Sensors;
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
                s.Heading += (rng.NextSingle() - 0.5f) * 0.3f;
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
                    seg.Position = new Vector3(sp.X + (tp.X - sp.X) * 0.3f, sp.Y + (tp.Y - sp.Y) * 0.3f, sp.Z);
                    target = seg;
                }
            }
        }

        void Queries()
        {
            foreach (var s in snakes)
            {
                foreach (var sensor in s.Sensors)
                {
                    if (world.Raycast(sensor.Position, sensor.Right, 6.5f, snakeMask, out _)) hits++;
                }
                found += world.OverlapCircle(new Vector2(s.Head.Position.X, s.Head.Position.Y), 5f, buffer, snakeMask);
            }
        }

        // Warm up until tiered compilation has settled: at least 3 s and 4,000 steps.
        var warm = Stopwatch.StartNew();
        int warmSteps = 0;
        while (warm.Elapsed.TotalSeconds < 3 || warmSteps < 4000)
        {
            Move();
            world.Step();
            Queries();
            warmSteps++;
        }

        var times = new double[steps]; hits = 0; found = 0;
        long bytes = 0;
        long tick = 0; var pa = new double[steps]; var pb = new double[steps]; var pc = new double[steps]; var pd = new double[steps]; long dSync=0,dStep=0,dRay=0,dOver=0,bSync=0,bStep=0,bRay=0;
        for (int i = 0; i < steps; i++)
        {
            Move();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            tick = Stopwatch.GetTimestamp();
            world.SyncMoved();
            long ta = Stopwatch.GetTimestamp(); long ba = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long tb = Stopwatch.GetTimestamp(); long bb = GC.GetAllocatedBytesForCurrentThread();
            foreach (var s in snakes) foreach (var sensor in s.Sensors) if (world.Raycast(sensor.Position, sensor.Right, 6.5f, snakeMask, out _)) hits++;
            long tc = Stopwatch.GetTimestamp(); long bc = GC.GetAllocatedBytesForCurrentThread();
            foreach (var s in snakes) found += world.OverlapCircle(new Vector2(s.Head.Position.X, s.Head.Position.Y), 5f, buffer, snakeMask);
            long t1 = Stopwatch.GetTimestamp();
            dSync += ta - tick; dStep += tb - ta; dRay += tc - tb; dOver += t1 - tc; bSync += ba - b0; bStep += bb - ba; bRay += bc - bb;
            pa[i] = (ta - tick) * 1e6 / Stopwatch.Frequency; pb[i] = (tb - ta) * 1e6 / Stopwatch.Frequency; pc[i] = (tc - tb) * 1e6 / Stopwatch.Frequency; pd[i] = (t1 - tc) * 1e6 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            times[i] = (t1 - tick) * 1e6 / Stopwatch.Frequency;
        }
        static double Med(double[] a) { var c = (double[])a.Clone(); Array.Sort(c); return c[c.Length / 2]; }
        Console.WriteLine($"MEDIANS sync {Med(pa):F1} contacts {Med(pb):F1} rays {Med(pc):F1} overlaps {Med(pd):F1} total {Med(times):F1}");
        Console.WriteLine($"per ray hits {hits/(double)steps/240:F2}, per query found {found/(double)steps/81:F1}"); Console.WriteLine($"sync {dSync*1e6/Stopwatch.Frequency/steps:F1} contacts {dStep*1e6/Stopwatch.Frequency/steps:F1} rays {dRay*1e6/Stopwatch.Frequency/steps:F1} overlaps {dOver*1e6/Stopwatch.Frequency/steps:F1}; bytes sync {bSync/(double)steps} step {bStep/(double)steps} ray {bRay/(double)steps}");
        int eaten = host.Runtime.Live<Head>().Sum(h => h.Eaten);
        Console.WriteLine($"physics step, {world.ColliderCount} colliders (81 heads, {Snakes * SegmentsPerSnake} segments, {Foods} foods, 4 walls) + 240 rays + 81 threat queries: "
            + Stats.Format(times, bytes, "step") + $"; {eaten} foods eaten, {hits} ray hits, {found} colliders found");
    }

    private static void Build(List<Snake> snakes)
    {
        var rt = EngineRuntime.Current;
        rt.Physics.Layers.SetName(SnakeLayer, "Snake");
        rt.Physics.Layers.SetName(FoodLayer, "Food");
        rt.Physics.Layers.SetName(BorderLayer, "Border");
        var rng = new Random(5);
        for (int i = 0; i < Snakes; i++)
        {
            var head = new SceneObject("Bot-" + i) { Layer = SnakeLayer, Tag = "BotHead" };
            var start = new Vector3(rng.NextSingle() * 150 - 75, rng.NextSingle() * 150 - 75, 0);
            head.Transform.Position = start;
            head.Transform.LocalScale = Vector3.One * 1.15f;
            head.AddComponent<CircleCollider>().Radius = 0.5f;
            head.AddComponent<Head>();
            var sensorList = new Transform[i < 78 ? 3 : 2];
            for (int k = 0; k < sensorList.Length; k++)
            {
                var sensor = new SceneObject("Sensor-" + k);
                sensor.SetParent(head, keepWorldPose: false);
                sensor.Transform.LocalRotation = Rotations.FromZ((k - 1) * 25f);
                sensorList[k] = sensor.Transform;
            }
            var holder = new SceneObject(head.Name + "-BodyPartsHolder");
            var segs = new Transform[SegmentsPerSnake];
            for (int k = 0; k < SegmentsPerSnake; k++)
            {
                var seg = new SceneObject("Body-" + k) { Layer = SnakeLayer, Tag = "BotBody" };
                seg.SetParent(holder, keepWorldPose: false);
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
            wall.Transform.Position = vertical ? new Vector3(side * (Field + 1), 0, 0) : new Vector3(0, side * (Field + 1), 0);
            wall.AddComponent<BoxCollider>().Size = vertical ? new Vector2(2, 2 * Field + 4) : new Vector2(2 * Field + 4, 2);
        }
    }
}

/// <summary>Mean, 99th percentile and worst of a series of times (µs), and bytes allocated per item.</summary>
public static class Stats
{
    public static string Format(double[] micros, long bytes, string unit)
    {
        var sorted = (double[])micros.Clone();
        Array.Sort(sorted);
        double mean = sorted.Average();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return $"mean {mean:F1} us, p99 {p99:F1} us, worst {sorted[^1]:F1} us per {unit}, {bytes / (double)micros.Length:F1} bytes per {unit} ({micros.Length} {unit}s)";
    }
}

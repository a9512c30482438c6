using System.Numerics;

namespace DrawBench;

/// <summary>
/// What both programs draw: 2,000 sprites from one atlas that circle and turn, 80 labels riding on the first
/// 80 of them, and a 186 × 186 floor whose texture repeats 93 times across; the camera shows 20 world units
/// from bottom to top on a 1024 × 596 screen. Both programs move everything by the same formulas from the
/// same seeded values, so they draw the same picture frame by frame.
/// </summary>
public sealed class BenchLayout
{
    public const int Sprites = 2000;
    public const int Labels = 80;
    public const float CameraSize = 10f;
    public const float FloorSize = 186f;
    public const float FloorTiles = 93f;
    public const float SpriteSize = 0.8f;
    public const float LabelSize = 0.5f;
    public static readonly string[] SpriteNames = ["disc", "star", "cell", "stripes", "spots", "heart", "ring", "eye"];

    public readonly Vector2[] Centre = new Vector2[Sprites];
    public readonly float[] Phase = new float[Sprites];
    public readonly float[] Spin = new float[Sprites];
    public readonly int[] Kind = new int[Sprites];
    public readonly float[] Tint = new float[Sprites];
    public readonly string[] LabelText = new string[Labels];

    public BenchLayout(float viewHalfWidth, int seed = 42)
    {
        var rng = new Random(seed);
        for (int i = 0; i < Sprites; i++)
        {
            Centre[i] = new Vector2(((float)rng.NextDouble() * 2f - 1f) * (viewHalfWidth - 1.5f), ((float)rng.NextDouble() * 2f - 1f) * (CameraSize - 1.5f));
            Phase[i] = (float)rng.NextDouble() * MathF.Tau;
            Spin[i] = ((float)rng.NextDouble() * 2f - 1f) * 180f;
            Kind[i] = rng.Next(SpriteNames.Length);
            Tint[i] = (float)rng.NextDouble();
        }
        for (int i = 0; i < Labels; i++) LabelText[i] = "Snake " + (i + 1);
    }

    /// <summary>Where sprite i is at time t (world units) and its turn in degrees, counter-clockwise.</summary>
    public void Pose(int i, float t, out Vector2 position, out float degrees)
    {
        float a = Phase[i] + t;
        position = Centre[i] + new Vector2(MathF.Cos(a), MathF.Sin(a));
        degrees = Spin[i] * t;
    }

    /// <summary>The tint of sprite i (a hue from its seeded value).</summary>
    public Engine.Color TintOf(int i)
    {
        float h = Tint[i] * 6f;
        float x = 1f - MathF.Abs(h % 2f - 1f);
        return (int)h switch
        {
            0 => new Engine.Color(1f, x, 0.3f),
            1 => new Engine.Color(x, 1f, 0.3f),
            2 => new Engine.Color(0.3f, 1f, x),
            3 => new Engine.Color(0.3f, x, 1f),
            4 => new Engine.Color(x, 0.3f, 1f),
            _ => new Engine.Color(1f, 0.3f, x),
        };
    }
}

namespace Engine;

/// <summary>A vector of two whole numbers (grid cells, grid directions); x grows to the right and y upward.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
    public static readonly Vector2Int Right = new(1, 0);
    public static readonly Vector2Int Left = new(-1, 0);
    public static readonly Vector2Int Up = new(0, 1);
    public static readonly Vector2Int Down = new(0, -1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);

    /// <summary>The length, as a float.</summary>
    public float Magnitude => MathF.Sqrt((float)X * X + (float)Y * Y);

    public System.Numerics.Vector2 ToVector2() => new(X, Y);

    public override string ToString() => $"({X}, {Y})";
}

namespace QuillmereZP;

/// <summary>The easing the arena's camera zoom and shake share.</summary>
public static class ArenaMath
{
    /// <summary>3c² − 2c³ with c clamped to [0, 1].</summary>
    public static float SmoothStep01(float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return c * c * (3f - 2f * c);
    }
}

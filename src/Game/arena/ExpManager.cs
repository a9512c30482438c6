namespace QuillmereZP;

/// <summary>
/// Experience levels: level L (1 to 14) lasts while the experience is below 300 × 2^(L − 1) − 100; from
/// 2457500 on the level is 15, whose next threshold reads 99999999.
/// </summary>
public class ExpManager
{
    /// <summary>Experience paid for every finished match.</summary>
    public static int baseXpReward = 50;

    public const int MaxLevel = 15;
    public const int MaxLevelNextXP = 99999999;

    /// <summary>The threshold that ends level <paramref name="level"/> (1 to 14).</summary>
    private static int Threshold(int level) => 300 * (1 << (level - 1)) - 100;

    public static int GetLevelByXP(int currentXP)
    {
        for (int level = 1; level < MaxLevel; level++)
        {
            if (currentXP < Threshold(level)) return level;
        }
        return MaxLevel;
    }

    public static int GetNextLevelXP(int currentXP)
    {
        int level = GetLevelByXP(currentXP);
        return level >= MaxLevel ? MaxLevelNextXP : Threshold(level);
    }
}

using Engine;

namespace QuillmereZP;

/// <summary>
/// The timed boosters. Only what the player's snake reads and calls stands here (the score and speed factors
/// and the pick-up start); the timers, buttons and stocks come with the boosters work.
/// </summary>
public class BoostersController : Component
{
    public enum BoosterTypes
    {
        Unzoom = 0,
        Magnet = 1,
        ScoreMultiplier = 2,
        ExtraSpeed = 3,
    }

    public static BoostersController? instance;
    public static bool isScoreMultiplierBoosterEnabled;
    public static bool isExtraSpeedBoosterEnabled;

    public const int scoreMultiplier = 2;
    public const float extraSpeedAmount = 1.5f;

    static BoostersController() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>2 while the score booster runs, else 1.</summary>
    public static int GetScoreMultiplier() => isScoreMultiplierBoosterEnabled ? scoreMultiplier : 1;

    /// <summary>1.5 while the extra-speed booster runs, else 1.</summary>
    public static float GetExtraSpeed() => isExtraSpeedBoosterEnabled ? extraSpeedAmount : 1f;

    /// <summary>Starts the booster of that id (a pick-up or a button).</summary>
    public void ActivateBoosterIngame(BoosterTypes boosterID) { _ = boosterID; }
}

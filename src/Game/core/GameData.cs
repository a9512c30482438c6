/// <summary>
/// The saved player record. Its public fields, in this order, are the members of the stored JSON; do not
/// reorder, rename or retype them (a stored record is read back by name).
/// </summary>
public class GameData
{
    public int selectSkin = 0;
    public int selectFood = 2;
    public int selectBackground = 0;
    public int selectMode = 0;
    public int mainScoreRecord = 0;
    public int classicScoreRecord = 0;
    public int playerExp = 0;
    public int playerCoin = 0;
    public string playerName = "我";
    public int classicSkin = 0;
    public int classicCross = 1;
    public int classicLayoutSet = 0;
    public int classicSpeedSet = 0;
    public int classicScaleSet = 0;
    public int classicThemeSet = 0;
    public int switchMusic = 1;
    public int switchAudio = 1;
    public int switchVibrate = 1;
    public List<string> unlockSkins = new() { "CHARACTER_NAME_VERDALIN" };
}

/// <summary>The global pause flag. Setting it stops (0) or resumes (1) the game time scale.</summary>
public static class GameState
{
    private static bool _isPause;

    static GameState() => Engine.EngineStatics.Register(() => _isPause = false);

    public static bool isPause
    {
        get => _isPause;
        set
        {
            _isPause = value;
            CoreHooks.SetTimeScale(value ? 0f : 1f);
        }
    }
}

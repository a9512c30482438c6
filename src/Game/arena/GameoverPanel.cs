using System.Collections;
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The result panel built into the arena scene. The match controller hides it at creation and the app's own
/// result panel opens instead, so it never starts in this game; it computes the same result when it does.
/// </summary>
public class GameoverPanel : Component
{
    public static GameoverPanel? instance;

    public SceneObject? normalScoreGroup;
    public Text? rankUI;
    public Text? scoreUI;
    public SceneObject? newBestUI;
    public Text? currentLevelUI;
    public Text? xpUI;
    public Text? prizeCoinUI;
    public Image? xpBarUI;
    public SceneObject? battleRoyaleGroup;
    public Text? battleRoyaleRankUI;
    public Button? btnMenue;
    public Button? btnReplay;

    static GameoverPanel() => EngineStatics.Register(() => instance = null);

    private static readonly int[] SelectButtons = { 0, 1, 2, 3, 7 };

    protected override void OnCreated()
    {
        instance = this;
        newBestUI?.SetActive(false);
        normalScoreGroup?.SetActive(true);
        battleRoyaleGroup?.SetActive(false);
    }

    protected override void OnEnabled() => btnReplay?.Select();

    protected override void OnFirstFrame()
    {
        var record = LocalData<GameData>.Instance;
        if (GameController.gameModeID == 4)
        {
            normalScoreGroup?.SetActive(false);
            battleRoyaleGroup?.SetActive(true);
            if (battleRoyaleRankUI != null) battleRoyaleRankUI.Value = Num((BotSpawner.instance?.GetAvailableBotsCount() ?? 0) + 1);
        }
        int rank = IngameLeaderboardManager.instance?.GetPlayerRank() ?? IngameLeaderboardManager.playerRank;
        int score = GameController.playerScore;
        if (rankUI != null) rankUI.Value = Num(rank);
        if (scoreUI != null) scoreUI.Value = Num(score);
        if (record.mainScoreRecord < score)
        {
            record.mainScoreRecord = score;
            StartRoutine(ShowNewBest());
        }
        int coins = CoinsFor(score, rank);
        if (prizeCoinUI != null) prizeCoinUI.Value = Num(coins);
        record.playerCoin += coins;
        int xp = record.playerExp + ExperienceFor(rank);
        record.playerExp = xp;
        int next = ExpManager.GetNextLevelXP(xp);
        if (currentLevelUI != null) currentLevelUI.Value = Num(ExpManager.GetLevelByXP(xp));
        if (xpUI != null) xpUI.Value = Num(xp) + "/" + Num(next);
        if (xpBarUI != null) xpBarUI.FillAmount = (float)((double)xp / next);
    }

    /// <summary>
    /// The coin prize: score × 1.7 × max(4 − rank, 1), truncated. A player without a rank (dead before the
    /// first ranking) gets the factor 1, never more than the leader.
    /// </summary>
    public static int CoinsFor(int score, int rank) => (int)(score * 1.7f * (rank < 1 ? 1 : Math.Max(4 - rank, 1)));

    /// <summary>Experience of one finished match: the base reward, 10 more at rank 10 or worse.</summary>
    public static int ExperienceFor(int rank) => ExpManager.baseXpReward + (rank >= 10 ? 10 : 0);

    private IEnumerator ShowNewBest()
    {
        yield return new WaitForSeconds(1.5f);
        newBestUI?.SetActive(true);
    }

    protected override void OnLateFrame()
    {
        bool held = false;
        foreach (int b in SelectButtons) held |= Input.GetPadButton(b);
        if (!held) return;
        var current = SelectionState.Current;
        if (btnMenue != null && ReferenceEquals(current, btnMenue)) btnMenue.Click();
        else if (btnReplay != null && ReferenceEquals(current, btnReplay)) btnReplay.Click();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Vorlik.Toolkits;
using VorlikUIFrame;

namespace Game;

/// <summary>Shown over the arena game for the whole stay in it, replays included; offers a touch pause button.</summary>
public class IngamePanel : PanelBase
{
    /// <summary>The panel while it is enabled.</summary>
    public static IngamePanel? instance;

    static IngamePanel() => EngineStatics.Register(() => instance = null);

    public Image? imgCameraUp, imgCameraDown;
    public Button? btnPause;
    public SceneObject? objTimerBar, objScoreBar, objKillBar, objEliminationBar;
    public Text? textTimer, textScore, textKillCount, textRemainingEnemies;

    public override void InitPanel() => btnPause?.OnClick.AddListener(OnClickPause);

    protected override void OnEnabled() => instance = this;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void OnShow(object[] context)
    {
        SetUpCircle(0f);
        SetDownCircle(0f);
        UIManager.Instance?.ResetCircle(0f);
    }

    public void OnClickPause() => GamePause.Open();

    public void SetUpCircle(float value)
    {
        if (imgCameraUp != null) imgCameraUp.FillAmount = value;
    }

    public void SetDownCircle(float value)
    {
        if (imgCameraDown != null) imgCameraDown.FillAmount = value;
    }
}

/// <summary>
/// The touch pause buttons follow the rule of START: no pause dialog over a result screen or the quit dialog,
/// since a pause left by "B" there would close only the in-game panels and leave the result over the home screen.
/// </summary>
internal static class GamePause
{
    public static void Open()
    {
        var manager = UIManager.Instance;
        if (manager == null) return;
        bool blocked = manager.IsUIShowOrLoading(WindowDataInfo.GameOverPanel) || manager.IsUIShowOrLoading(WindowDataInfo.ClassicGameResultPanel)
            || manager.IsUIShowOrLoading(WindowDataInfo.QuitPanel);
        if (!blocked) manager.OpenWindow(WindowDataInfo.PausePanel, null, []);
    }
}

/// <summary>
/// A result panel takes one choice per showing: a second confirm or cancel before it has closed does nothing,
/// so a scene is never reloaded twice and a match never counted twice.
/// </summary>
public abstract class ResultPanel : PanelBase
{
    [NotCopied] private bool chosen;

    public Button? btnReplay, btnMenu;

    public override void InitPanel()
    {
        btnReplay?.OnClick.AddListener(() => Choose(OnClickRestart));
        btnMenu?.OnClick.AddListener(() => Choose(OnClickMenue));
    }

    public override void OnShow(object[] context) => chosen = false;

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterConfirmEvent(this, () => Choose(OnClickRestart));
        NavigatorManager.RegisterCancelEvent(this, () => Choose(OnClickMenue));
    }

    protected override void OnDisabled() => NavigatorManager.RemoveAllEvents(this);

    /// <summary>Runs the choice unless one was already taken in this showing.</summary>
    protected void Choose(Action choice)
    {
        if (chosen) return;
        chosen = true;
        choice();
    }

    public abstract void OnClickRestart();

    public abstract void OnClickMenue();

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The arena match's result: score and place, coins and experience paid into the record, replay or menu.</summary>
public class GameOverPanel : ResultPanel
{
    public Text? textTitle, textResultTitle;
    public Image? imgExpBar;
    public Text? textCurrentXp, textCurrentLevel, textCoin;
    public SceneObject? objNormalScore;
    public Text? textScore, textRank;
    public SceneObject? objNewBest;
    public SceneObject? objBattleRoyale;
    public Text? textBattleRoyaleRank;

    public override void OnShow(object[] context)
    {
        base.OnShow(context);
        PanelKit.Show(objNewBest, false);
        PanelKit.Show(objNormalScore, true);
        PanelKit.Show(objBattleRoyale, false);
        UIManager.Instance?.ResetCircle(0f);
        if (GameLinks.GameModeId == 4)
        {
            PanelKit.Show(objNormalScore, false);
            PanelKit.Show(objBattleRoyale, true);
            if (textBattleRoyaleRank != null) textBattleRoyaleRank.Value = Number(GameLinks.GetAvailableBotsCount() + 1);
        }
        int score = GameLinks.PlayerScore;
        if (textRank != null) textRank.Value = Number(GameLinks.GetPlayerRank());
        if (textScore != null) textScore.Value = Number(score);
        var data = LocalData<GameData>.Instance;
        if (data.mainScoreRecord < score)
        {
            data.mainScoreRecord = score;
            StartRoutine(ShowNewBestLater());
        }
        int rank = GameLinks.GetPlayerRank();
        int coins = Coins(score, rank);
        if (textCoin != null) textCoin.Value = Number(coins);
        data.playerCoin += coins;
        int xp = data.playerExp + GameLinks.BaseXpReward + (rank > 9 ? 10 : 0);
        data.playerExp = xp;
        int next = GameLinks.GetNextLevelXP(xp);
        if (textCurrentLevel != null) textCurrentLevel.Value = Number(GameLinks.GetLevelByXP(xp));
        if (textCurrentXp != null) textCurrentXp.Value = Number(xp) + "/" + Number(next);
        if (imgExpBar != null) imgExpBar.FillAmount = xp / (float)next;
    }

    /// <summary>
    /// Coins of a match: the score × 1.7 × the place's factor (3 for the leader, 2 for second, 1 from third on),
    /// in single precision, truncated. A player with no place yet (−1, died before the first ranking) gets the
    /// factor 1: being unranked must not pay more than leading.
    /// </summary>
    public static int Coins(int score, int rank)
    {
        int factor = rank < 1 ? 1 : Math.Max(4 - rank, 1);
        return (int)((float)score * 1.7f * (float)factor);
    }

    private IEnumerator ShowNewBestLater()
    {
        yield return new WaitForSeconds(1.5f);
        PanelKit.Show(objNewBest, true);
    }

    public override void OnClickRestart() => StartRoutine(Restart());

    private IEnumerator Restart()
    {
        AudioManager.PlayClick();
        GameLinks.Restart();
        yield return new WaitForSeconds(0.36f);
        Close(0f);
    }

    public override void OnClickMenue()
    {
        AudioManager.PlayClick();
        Scenes.BackToHall(WindowDataInfo.IngamePanel);
        Close(0f);
    }
}

/// <summary>Shown over one classic game: the length and the food icon; opens the result when the game ends.</summary>
public class ClassicIngamePanel : PanelBase
{
    private int _length;
    public Image? imgCameraUp, imgCameraDown;
    public Image? imgIcon;
    public Text? textLength;
    public Button? btnPause;

    public int Length => _length;

    public override void InitPanel() => btnPause?.OnClick.AddListener(OnClickPause);

    public override void OnShow(object[] context)
    {
        _length = 0;
        if (imgIcon != null) imgIcon.Sprite = GameLinks.GetClassicFoodSkin(-1);
        UpdateUI(0);
        UIManager.Instance?.ResetCircle(0f);
    }

    protected override void OnEnabled()
    {
        Messenger.AddListener("CLASSIC_EXTEND", this, nameof(UpdateUI));
        Messenger.AddListener("CLASSIC_GAME_FINISHED", this, nameof(OnGameFinished));
    }

    protected override void OnDisabled()
    {
        NavigatorManager.RemoveAllEvents(this);
        Messenger.RemoveListener(this);
    }

    public void UpdateUI(int length)
    {
        _length = length;
        if (textLength != null) textLength.Value = length.ToString(CultureInfo.InvariantCulture);
        VibrateManager.instance?.PlayVibrate(5, 10);
    }

    public void OnGameFinished() => UIManager.Instance?.OpenWindow(WindowDataInfo.ClassicGameResultPanel, null, [_length]);

    public void OnClickPause() => GamePause.Open();
}

/// <summary>The classic game's result: the final length and the classic best; a new game or the menu.</summary>
public class ClassicGameResultPanel : ResultPanel
{
    private int _score;
    public Image? imgCameraUp, imgCameraDown;
    public Text? textTitle;
    public Image? imgIcon;
    public Text? textScore;
    public SceneObject? objNewBest;

    public override void OnShow(object[] context)
    {
        base.OnShow(context);
        if (imgIcon != null) imgIcon.Sprite = GameLinks.GetClassicFoodSkin(-1);
        _score = context.Length > 0 && context[0] is int score ? score : 0;
        if (textScore != null) textScore.Value = Number(_score);
        PanelKit.Show(objNewBest, false);
        var data = LocalData<GameData>.Instance;
        if (data.classicScoreRecord < _score)
        {
            data.classicScoreRecord = _score;
            PanelKit.Show(objNewBest, true);
        }
    }

    public override void OnClickRestart()
    {
        AudioManager.PlayClick();
        var manager = UIManager.Instance!;
        manager.CloseWindow(WindowDataInfo.ClassicIngamePanel);
        manager.OpenWindow(WindowDataInfo.LoadingPanel, () => manager.OpenWindow(WindowDataInfo.ClassicIngamePanel, null, []), [Scenes.ClassicGame]);
        Close(0f);
    }

    public override void OnClickMenue()
    {
        AudioManager.PlayClick();
        var manager = UIManager.Instance!;
        manager.CloseWindow(WindowDataInfo.ClassicIngamePanel);
        Scenes.BackToHall(WindowDataInfo.ClassicIngamePanel);
        Close(0f);
    }
}

using System.Collections;
using Engine;
using Engine.Input;
using Engine.UI;
using VorlikUIFrame;

namespace QuillmereZP;

public delegate void BoosterAmountUpdateAction();

/// <summary>
/// The arena's timed boosters. A booster starts from a HUD button (spending one unit of its saved stock) or
/// from a pick-up on the field (free); each running booster has one timer routine that counts its remaining
/// time down in game time and drives its button's fill and the window manager's indicator. The indicator
/// indices are not the booster ids: 0 magnet, 1 extra speed, 2 score, 3 unzoom.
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
    public static bool canUseBoosters;

    public static bool isUnzoomBoosterEnabled;
    public static float unzoomBoosterMaxTime = 10f;
    public static float unzoomBoosterRemainingTime;

    public static bool isMagnetBoosterEnabled;
    public static float magnetBoosterMaxTime = 10f;
    public static float magnetBoosterRemainingTime;

    public static bool isScoreMultiplierBoosterEnabled;
    public static float scoreMultiplierBoosterMaxTime = 10f;
    public static float scoreMultiplierBoosterRemainingTime;

    public static bool isExtraSpeedBoosterEnabled;
    public static float extraSpeedBoosterMaxTime = 10f;
    public static float extraSpeedBoosterRemainingTime;

    public const int scoreMultiplier = 2;
    public const float extraSpeedAmount = 1.5f;

    /// <summary>The preference key of a booster's saved stock.</summary>
    public const string StockKeyFormat = "AvailableBoosterByID{0}";

    public static event BoosterAmountUpdateAction? OnBoosterAmountUpdateAction;

    public SceneObject[] availableBoosterPrefabs = [];

    /// <summary>The four HUD buttons, indexed by booster id.</summary>
    public SceneObject[] availableIngameBoosterButtons = [];

    public SceneObject? ingameBoostersParent;

    private static readonly string[] StockKeys = ["AvailableBoosterByID0", "AvailableBoosterByID1", "AvailableBoosterByID2", "AvailableBoosterByID3"];

    static BoostersController() => EngineStatics.Register(() =>
    {
        instance = null;
        canUseBoosters = false;
        isUnzoomBoosterEnabled = isMagnetBoosterEnabled = isScoreMultiplierBoosterEnabled = isExtraSpeedBoosterEnabled = false;
        unzoomBoosterMaxTime = magnetBoosterMaxTime = scoreMultiplierBoosterMaxTime = extraSpeedBoosterMaxTime = 10f;
        unzoomBoosterRemainingTime = magnetBoosterRemainingTime = scoreMultiplierBoosterRemainingTime = extraSpeedBoosterRemainingTime = 0f;
        OnBoosterAmountUpdateAction = null;
    });

    public static string StockKey(int boosterID) =>
        (uint)boosterID < StockKeys.Length ? StockKeys[boosterID] : string.Format(StockKeyFormat, boosterID);

    protected override void OnCreated()
    {
        instance = this;
        canUseBoosters = true;
        isUnzoomBoosterEnabled = isMagnetBoosterEnabled = isScoreMultiplierBoosterEnabled = isExtraSpeedBoosterEnabled = false;
        float max = LocalData<GameData>.Instance.selectMode == 0 ? 15f : 10f;
        unzoomBoosterMaxTime = magnetBoosterMaxTime = scoreMultiplierBoosterMaxTime = extraSpeedBoosterMaxTime = max;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (!App.DevelopmentKeys) return;
        if (Input.GetKeyDown(KeyCode.U)) IncreaseBoosterAmountByType(BoosterTypes.Unzoom, 3);
        if (Input.GetKeyDown(KeyCode.I)) IncreaseBoosterAmountByType(BoosterTypes.Magnet, 3);
        if (Input.GetKeyDown(KeyCode.O)) IncreaseBoosterAmountByType(BoosterTypes.ScoreMultiplier, 3);
        if (Input.GetKeyDown(KeyCode.P)) IncreaseBoosterAmountByType(BoosterTypes.ExtraSpeed, 3);
    }

    public void ActivateBoosterIngame(BoosterTypes boosterID)
    {
        switch (boosterID)
        {
            case BoosterTypes.Unzoom: UnzoomGameCamera(); break;
            case BoosterTypes.Magnet: EnableMagnetEffect(); break;
            case BoosterTypes.ScoreMultiplier: EnableScoreMultiplierBooster(); break;
            case BoosterTypes.ExtraSpeed: EnableExtraSpeedBooster(); break;
        }
    }

    public static int GetScoreMultiplier() => isScoreMultiplierBoosterEnabled ? scoreMultiplier : 1;

    public static float GetExtraSpeed() => isExtraSpeedBoosterEnabled ? extraSpeedAmount : 1f;

    /// <summary>Sets (does not add to) the saved stock of a booster.</summary>
    public static void IncreaseBoosterAmountByType(BoosterTypes boosterID, int amount)
    {
        Prefs.SetInt(StockKey((int)boosterID), amount);
        OnBoosterAmountUpdateAction?.Invoke();
    }

    /// <summary>Ends the 2 s lock after an unzoom.</summary>
    public void EndUnzoomBoosterFlag()
    {
        canUseBoosters = true;
        isUnzoomBoosterEnabled = false;
    }

    public void DisplayInitialBoostersAtStart() => ingameBoostersParent?.SetActive(true);

    // A start refills a running booster to its full time; only a booster that was idle gets a timer routine.

    public void UnzoomGameCamera()
    {
        unzoomBoosterRemainingTime = unzoomBoosterMaxTime;
        if (isUnzoomBoosterEnabled) return;
        isUnzoomBoosterEnabled = true;
        StartRoutine(TimerRoutine(BoosterTypes.Unzoom));
    }

    public void EnableMagnetEffect()
    {
        magnetBoosterRemainingTime = magnetBoosterMaxTime;
        if (isMagnetBoosterEnabled) return;
        isMagnetBoosterEnabled = true;
        StartRoutine(TimerRoutine(BoosterTypes.Magnet));
    }

    public void EnableScoreMultiplierBooster()
    {
        scoreMultiplierBoosterRemainingTime = scoreMultiplierBoosterMaxTime;
        if (isScoreMultiplierBoosterEnabled) return;
        isScoreMultiplierBoosterEnabled = true;
        StartRoutine(TimerRoutine(BoosterTypes.ScoreMultiplier));
    }

    public void EnableExtraSpeedBooster()
    {
        extraSpeedBoosterRemainingTime = extraSpeedBoosterMaxTime;
        if (isExtraSpeedBoosterEnabled) return;
        isExtraSpeedBoosterEnabled = true;
        StartRoutine(TimerRoutine(BoosterTypes.ExtraSpeed));
    }

    /// <summary>The window manager's indicator of a booster.</summary>
    public static int IndicatorIndex(BoosterTypes boosterID) => boosterID switch
    {
        BoosterTypes.Magnet => 0,
        BoosterTypes.ExtraSpeed => 1,
        BoosterTypes.ScoreMultiplier => 2,
        BoosterTypes.Unzoom => 3,
        _ => -1,
    };

    /// <summary>One booster's timer: its start step, then one frame at a time down to 0, then its end step.</summary>
    private IEnumerator TimerRoutine(BoosterTypes id)
    {
        if (id == BoosterTypes.Unzoom) CameraController.instance?.StartUnzoom();
        if (id == BoosterTypes.Magnet) SetMagnet(true);
        while (Remaining(id) > 0f)
        {
            float left = Remaining(id) - Time.DeltaTime;
            SetRemaining(id, left);
            float max = MaxTime(id);
            if ((int)id < availableIngameBoosterButtons.Length)
                availableIngameBoosterButtons[(int)id].GetComponent<BoosterButtonController>()?.RunTimerUI(left, max);
            SetCircle(id, left / max);
            yield return null;
        }
        switch (id)
        {
            case BoosterTypes.Unzoom:
                // The flag stays set through the 2 s lock, so an unzoom started then only refreshes the time.
                canUseBoosters = false;
                CameraController.instance?.EndUnzoom();
                Invoke(nameof(EndUnzoomBoosterFlag), 2f);
                break;
            case BoosterTypes.Magnet:
                SetMagnet(false);
                isMagnetBoosterEnabled = false;
                break;
            case BoosterTypes.ScoreMultiplier:
                isScoreMultiplierBoosterEnabled = false;
                break;
            case BoosterTypes.ExtraSpeed:
                isExtraSpeedBoosterEnabled = false;
                break;
        }
        SetCircle(id, 0f);
    }

    private static float Remaining(BoosterTypes id) => id switch
    {
        BoosterTypes.Unzoom => unzoomBoosterRemainingTime,
        BoosterTypes.Magnet => magnetBoosterRemainingTime,
        BoosterTypes.ScoreMultiplier => scoreMultiplierBoosterRemainingTime,
        _ => extraSpeedBoosterRemainingTime,
    };

    private static void SetRemaining(BoosterTypes id, float value)
    {
        switch (id)
        {
            case BoosterTypes.Unzoom: unzoomBoosterRemainingTime = value; break;
            case BoosterTypes.Magnet: magnetBoosterRemainingTime = value; break;
            case BoosterTypes.ScoreMultiplier: scoreMultiplierBoosterRemainingTime = value; break;
            default: extraSpeedBoosterRemainingTime = value; break;
        }
    }

    private static float MaxTime(BoosterTypes id) => id switch
    {
        BoosterTypes.Unzoom => unzoomBoosterMaxTime,
        BoosterTypes.Magnet => magnetBoosterMaxTime,
        BoosterTypes.ScoreMultiplier => scoreMultiplierBoosterMaxTime,
        _ => extraSpeedBoosterMaxTime,
    };

    private static void SetMagnet(bool state)
    {
        if (!SceneObject.Alive(GameController.mainPlayerObject)) return;
        GameController.mainPlayerObject!.GetComponent<Snake>()?.EnableMagnetCircle(state);
    }

    private static void SetCircle(BoosterTypes boosterID, float value) => UIManager.Instance?.SetCircle(IndicatorIndex(boosterID), value);
}

/// <summary>One HUD booster button: shows the saved stock and the running booster's remaining time.</summary>
public class BoosterButtonController : Component
{
    public BoostersController.BoosterTypes boosterID;
    public int availableAmount;
    public Button? buttonReference;
    public CanvasGroup? parentCanvasGroup;
    public CanvasGroup? boosterIconCanvasGroup;
    public Text? amountUI;
    public Image? boosterFillUI;

    protected override void OnCreated()
    {
        // A copied button starts with no listeners: the click is bound here.
        buttonReference?.OnClick.AddListener(UseThisBooster);
        UpdateBoosterStatus();
    }

    protected override void OnEnabled() => BoostersController.OnBoosterAmountUpdateAction += UpdateBoosterStatus;

    protected override void OnDisabled() => BoostersController.OnBoosterAmountUpdateAction -= UpdateBoosterStatus;

    public void UpdateBoosterStatus()
    {
        availableAmount = Prefs.GetInt(BoostersController.StockKey((int)boosterID), 0);
        if (amountUI != null) amountUI.Value = NumberText.Of(availableAmount);
        if (boosterFillUI != null) boosterFillUI.FillAmount = 0f;
        bool available = availableAmount > 0;
        MakeInteractable(available);
        if (boosterIconCanvasGroup != null) boosterIconCanvasGroup.Alpha = available ? 1f : 0.3f;
    }

    /// <summary>The button's click: spends one unit and starts the booster, unless the unzoom lock holds.</summary>
    public void UseThisBooster()
    {
        if (!BoostersController.canUseBoosters) return;
        // A click can only reach a button with stock, but a stock of 0 must never be spent into the negative.
        if (availableAmount <= 0) return;
        SfxPlayer.instance?.PlaySfx(3, 1f);
        ConsumeBooster();
        BoostersController.instance?.ActivateBoosterIngame(boosterID);
    }

    public void ConsumeBooster()
    {
        availableAmount -= 1;
        if (availableAmount <= 0) MakeInteractable(false);
        Prefs.SetInt(BoostersController.StockKey((int)boosterID), availableAmount);
        UpdateBoosterStatus();
    }

    public void RunTimerUI(float remTime, float maxTime)
    {
        if (boosterFillUI != null) boosterFillUI.FillAmount = remTime / maxTime;
    }

    public void MakeInteractable(bool state)
    {
        if (buttonReference != null) buttonReference.Interactable = state;
    }
}

using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Input;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The start scene's first-run grant: three units of every booster, once per installation, then the arena's
/// menu. The flag and the four stocks reach the disk in one save, so a crash cannot leave the flag without
/// the stocks.
/// </summary>
public class InitManager : Component
{
    public const string GrantKey = "ReceivedFreeBoosters";
    public const int GrantedUnits = 3;

    protected override void OnCreated()
    {
        Time.TimeScale = 1f;
        // The flag's presence decides, not its value: a stored 0 still counts as granted.
        if (Prefs.HasKey(GrantKey)) return;
        Prefs.SetInt(GrantKey, 1);
        for (int id = 0; id < 4; id++) Prefs.SetInt(BoostersController.StockKey(id), GrantedUnits);
        Prefs.Save();
    }

    protected override void OnFirstFrame() => SceneManager.LoadScene(ArenaMenuScenes.Menu);
}

/// <summary>
/// The wheel of fortune: one free spin an hour on the wall clock (UTC), sixteen equally likely slots, each
/// paying the row of its reward type into the booster stocks or the player's coins.
/// </summary>
public class WofController : Component
{
    public enum WheelItemTypes
    {
        UnzoomBooster_1x = 0,
        MagnetBooster_1x = 1,
        ScoreMultiplierBooster_1x = 2,
        ExtraSpeedMultiplier_1x = 3,
        CoinPrize_100x = 4,
        CoinPrize_250x = 5,
        CoinPrize_1000x = 6,
        NoPrize = 7,
    }

    /// <summary>One reward row.</summary>
    public class WheelItemData
    {
        public Sprite? wheelItemIcon;
        public int wheelItemValue;
        public string wheelItemDescription = "";

        public WheelItemData Copy() => new() { wheelItemIcon = wheelItemIcon, wheelItemValue = wheelItemValue, wheelItemDescription = wheelItemDescription };
    }

    public const string LastSpinKey = "LastSpinTime";
    public const string CountdownPrefix = "下次转动倒计时 : ";

    public static WofController? instance;
    public static bool canSpinTheWheel;
    public const int totalWheelItems = 16;
    public static int spinResult = -1;
    public static WheelItemData? selectedItemData;

    public SceneObject[] wheelItems = [];
    public List<WheelItemData> wheelItemDatas = new();
    public SceneObject? wheelBody;
    public SceneObject? wheelIndicator;
    public Animator? wheelAnimator;
    public Animator? wheelIndicatorAnimator;
    public Button? spinButtonUI;
    public SceneObject? spinButtonReadyLabel;
    public SceneObject? spinButtonNotreadyLabel;
    public SceneObject? ResultPanel;
    public Image? resultIconUI;
    public Text? resultValueUI;
    public Text? resultDescriptionUI;
    public int spinCooldown = 3600;
    public static readonly DateTime baseTime = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);
    public int currentTime;

    /// <summary>The slot drawn by the spin in progress whose prize is not paid yet (-1: none).</summary>
    [NotCopied] private int unpaidSlot = -1;

    private static readonly Regex DigitRuns = new("[0-9]+", RegexOptions.CultureInvariant);

    static WofController() => EngineStatics.Register(() =>
    {
        instance = null;
        canSpinTheWheel = false;
        spinResult = -1;
        selectedItemData = null;
    });

    protected override void OnCreated()
    {
        instance = this;
        canSpinTheWheel = false;
        spinResult = -1;
        ResultPanel?.SetActive(false);
        selectedItemData = null;
        if (!Prefs.HasKey(LastSpinKey))
        {
            Prefs.SetInt(LastSpinKey, 0);
            Prefs.Save();
        }
        // Lookup by tag sees active objects only: the scene builds this before the menu hides the panel.
        wheelItems = SortByName(SceneObject.FindAllWithTag("WheelItem"));
    }

    /// <summary>
    /// Orders objects by a key made from the name with every run of digits padded to at least four, compared
    /// as text (so "Item2" comes before "Item10"); objects with equal keys keep their order.
    /// </summary>
    public static SceneObject[] SortByName(IEnumerable<SceneObject> objects) =>
        objects.OrderBy(o => SortKey(o.Name), StringComparer.Ordinal).ToArray();

    public static string SortKey(string name) => DigitRuns.Replace(name, m => m.Value.PadLeft(4, '0'));

    protected override void OnEnabled() => CheckFreeSpinCondition();

    protected override void OnDisabled()
    {
        // Hiding the panel, leaving the scene or closing the app stops the spin's routines: the prize is paid
        // now, without its pop-up, so a spin already saved as spent is never lost.
        CancelInvoke(nameof(StopTheWheel));
        if (unpaidSlot >= 0)
        {
            // The wheel comes back at rest with the paid slot under the pointer.
            if (wheelAnimator != null) wheelAnimator.Enabled = false;
            if (wheelBody != null) wheelBody.Transform.LocalRotation = Rotations.FromZ(unpaidSlot * -22.5f);
            wheelIndicatorAnimator?.Play("Idle", 0f);
        }
        PayUnpaid();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (App.DevelopmentKeys && Input.GetKeyDown(KeyCode.W)) SpinTheWheel();
    }

    /// <summary>Whole seconds from the base time to the wall clock's present in UTC, the fraction cut.</summary>
    public static int SecondsNow() => (int)(Time.Now.ToUniversalTime() - baseTime).TotalSeconds;

    public void CheckFreeSpinCondition()
    {
        currentTime = SecondsNow();
        int last = Prefs.GetInt(LastSpinKey);
        // A clock set back, or a stored time ahead of now, waits until the stored time plus the cooldown.
        canSpinTheWheel = currentTime >= spinCooldown + last || last == 0;
        UpdateSpinButton();
    }

    public void UpdateSpinButton()
    {
        if (canSpinTheWheel)
        {
            if (spinButtonUI != null) spinButtonUI.Interactable = true;
            spinButtonReadyLabel?.SetActive(true);
            spinButtonNotreadyLabel?.SetActive(false);
            return;
        }
        if (spinButtonUI != null) spinButtonUI.Interactable = false;
        spinButtonReadyLabel?.SetActive(false);
        spinButtonNotreadyLabel?.SetActive(true);
        var label = spinButtonNotreadyLabel?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = CountdownPrefix + Countdown(spinCooldown + Prefs.GetInt(LastSpinKey) - currentTime);
    }

    /// <summary>Seconds as hours, minutes and seconds of two digits each; whole days are dropped.</summary>
    public static string Countdown(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    public void SpinTheWheel()
    {
        if (!canSpinTheWheel) return;
        canSpinTheWheel = false;
        Sfx(10);
        Prefs.SetInt(LastSpinKey, SecondsNow());
        Prefs.Save();
        UpdateSpinButton();
        if (wheelAnimator != null)
        {
            wheelAnimator.Enabled = true;
            wheelAnimator.Play("WheelFakeRotation", 0f);
        }
        StartRoutine(Ticks(20, 0.1f, firstAtOnce: true));
        if (wheelIndicatorAnimator != null)
        {
            wheelIndicatorAnimator.Speed = 1f;
            wheelIndicatorAnimator.Play("WheelIndicatorPivot", 0f);
        }
        spinResult = GameRandom.Range(0, totalWheelItems);
        selectedItemData = GetItemDataByType(SlotType(spinResult));
        unpaidSlot = spinResult;
        Invoke(nameof(StopTheWheel), 2f);
    }

    public void StopTheWheel() => StartRoutine(FinalTurn(0f, spinResult * -22.5f));

    private IEnumerator FinalTurn(float from, float to)
    {
        float rate, speed;
        if (to == 0f)
        {
            rate = 10f;
            speed = 0f;
        }
        else
        {
            rate = 1f;
            speed = 0.15f;
        }
        if (wheelIndicatorAnimator != null) wheelIndicatorAnimator.Speed = speed;
        if (wheelAnimator != null) wheelAnimator.Enabled = false;
        StartRoutine(Ticks((int)(speed * 10f), 1f / ((speed + 0.001f) * 10f), firstAtOnce: false));
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime * rate;
            if (wheelBody != null) wheelBody.Transform.LocalRotation = Rotations.FromZ(from + Math.Clamp(t, 0f, 1f) * (to - from));
            if (t >= 1f) break;
            yield return null;
        }
        wheelIndicatorAnimator?.Play("Idle", 0f);
        DisplaySpinResult();
    }

    private IEnumerator Ticks(int count, float gap, bool firstAtOnce)
    {
        var wait = new WaitForSeconds(gap);
        for (int i = 0; i < count; i++)
        {
            if (i > 0 || !firstAtOnce) yield return wait;
            Sfx(2);
        }
    }

    public WheelItemData GetItemDataByType(WheelItemTypes itemType) => wheelItemDatas[(int)itemType].Copy();

    private WheelItemTypes SlotType(int slot) =>
        (uint)slot < (uint)wheelItems.Length ? wheelItems[slot].GetComponent<WofItemController>()?.itemType ?? WheelItemTypes.NoPrize : WheelItemTypes.NoPrize;

    public void DisplaySpinResult()
    {
        canSpinTheWheel = true;
        if (ResultPanel != null)
        {
            ResultPanel.SetActive(true);
            ResultPanel.GetComponent<Animator>()?.Play("PopIn", 0f);
        }
        if (selectedItemData != null)
        {
            if (resultIconUI != null) resultIconUI.Sprite = selectedItemData.wheelItemIcon;
            if (resultValueUI != null) resultValueUI.Value = "x" + selectedItemData.wheelItemValue.ToString(CultureInfo.InvariantCulture);
            if (resultDescriptionUI != null) resultDescriptionUI.Value = LocalizitionManager.GetContext(selectedItemData.wheelItemDescription);
        }
        Sfx(13);
        PayUnpaid();
    }

    /// <summary>Pays the drawn slot's prize once, straight to the disk.</summary>
    private void PayUnpaid()
    {
        if (unpaidSlot < 0) return;
        var type = SlotType(unpaidSlot);
        unpaidSlot = -1;
        int value = wheelItemDatas[(int)type].wheelItemValue;
        switch (type)
        {
            case <= WheelItemTypes.ExtraSpeedMultiplier_1x:
                string key = BoostersController.StockKey((int)type);
                Prefs.SetInt(key, Prefs.GetInt(key, 0) + value);
                Prefs.Save();
                break;
            case <= WheelItemTypes.CoinPrize_1000x:
                LocalData<GameData>.Instance.playerCoin += value;
                ArenaMenuScenes.SaveRecordAndKeys();
                break;
        }
    }

    public void CloseWheelResultPanel()
    {
        Sfx(10);
        ResultPanel?.GetComponent<Animator>()?.Play("PopOut", 0f);
        Invoke(nameof(CloseWheelResultPanelDelayed), 0.5f);
    }

    public void CloseWheelResultPanelDelayed() => ResultPanel?.SetActive(false);

    private static void Sfx(int id) => SfxPlayer.instance?.PlaySfx(id, 1f);
}

/// <summary>One slot of the wheel: its reward type's icon and "x" + value, filled on its first frame.</summary>
public class WofItemController : Component
{
    public WofController.WheelItemTypes itemType = WofController.WheelItemTypes.NoPrize;
    public int itemID;
    public Image? itemIconUI;
    public Text? itemValueUI;
    public WofController.WheelItemData? itemData;

    protected override void OnFirstFrame() => UpdateItemState();

    public void UpdateItemState()
    {
        var wheel = WofController.instance;
        if (wheel == null) return;
        itemData = wheel.GetItemDataByType(itemType);
        if (itemIconUI != null) itemIconUI.Sprite = itemData.wheelItemIcon;
        if (itemValueUI != null) itemValueUI.Value = "x" + itemData.wheelItemValue.ToString(CultureInfo.InvariantCulture);
    }
}

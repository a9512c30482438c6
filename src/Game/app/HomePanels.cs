/*
 * Runs the home screen with its skin carousel, the purchase of a skin and the showcase that
 * follows it, plus a separate list of skin buttons. HomePanel holds the browsed skin in the static
 * curSelectSkin, which must be set before cells are built or refreshed, because each SkinItem
 * compares its own skin with it to choose its look. Browsing changes only that static; the saved
 * selectSkin changes on play, purchase or an explicit selection. Cells redraw when HomePanel
 * refreshes them or when "SKIN_SELECT" is broadcast, as at the end of a purchase.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Vorlik.Toolkits;
using VorlikUIFrame;

namespace Game;

/// <summary>
/// The home screen: coins, level, experience and best score, and the carousel of arena skins. Left and Right
/// browse, confirm plays with the shown skin (when owned) and opens the mode choice, X opens the settings,
/// Y buys the shown skin.
/// </summary>
public class HomePanel : PanelBase
{
    /// <summary>The skin the carousel shows; the cells read it.</summary>
    public static int curSelectSkin;

    /// <summary>Never set (nothing reads it).</summary>
    public static HomePanel? instance;

    /// <summary>
    /// Keeps the start-up time to one log line: later showings of the panel skip the measurement.
    /// </summary>
    [NotCopied] private static bool shownOnce;

    static HomePanel() => EngineStatics.Register(() =>
    {
        curSelectSkin = 0;
        shownOnce = false;
    });

    /// <summary>
    /// The cell of the shown skin, set by UpdateSkin and handed to the purchase so that its buy
    /// mark can shake. It points to a cleared cell between InitSkins and the next UpdateSkin.
    /// </summary>
    [NotCopied] public SkinItem? currentItem;
    public NavigatorGroup? navgroup;
    public Image? imgXpBar;
    public Text? textExp, textLevel, textCoin, textBestScore, currentSkinName;
    public ScrollRect? scroll;
    public InheritGridLayoutGroup? skinsGrid;
    public Button? btnPlay, btnSetting, btnLeft, btnRight;
    public Image? imgLeftArrow, imgRightArrow;

    private static GameData Data => LocalData<GameData>.Instance;

    public override void InitPanel()
    {
        btnPlay?.OnClick.AddListener(OnClickPlay);
        btnLeft?.OnClick.AddListener(() => OnSelectSkin(-1));
        btnRight?.OnClick.AddListener(() => OnSelectSkin(1));
        btnSetting?.OnClick.AddListener(() => Log.Info("btnSetting"));
    }

    public override void OnShow(object[] context)
    {
        if (!shownOnce)
        {
            shownOnce = true;
            // How quickly the app starts, measured where a player sees it: the home screen's first showing.
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info("Home screen shown " + (DateTime.Now - started).TotalSeconds.ToString("F2", CultureInfo.InvariantCulture) + " s after the process started");
        }
        // The order matters: InitSkins fills cells that read curSelectSkin at once, and UpdateSkin
        // then walks those new cells to find currentItem and to scroll to it.
        curSelectSkin = Data.selectSkin;
        UpdateData();
        InitSkins();
        UpdateSkin(curSelectSkin);
    }

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterConfirmEvent(this, OnClickPlay);
        NavigatorManager.RegisterKeyEvent("X", this, OnClickSetting);
        NavigatorManager.RegisterKeyEvent("Y", this, OnClickPurchase);
        NavigatorManager.RegisterKeyEvent(InputDirection.Left, this, OnSelectLast);
        NavigatorManager.RegisterKeyEvent(InputDirection.Right, this, OnSelectNext);
        // Messages are bound by method name and stay bound until OnDisabled removes them, so a
        // disabled panel gets neither keys nor messages.
        Messenger.AddListener("SET_LANGUAGE", this, nameof(UpdateName));
        Messenger.AddListener("UPDATE_LANGUAGE", this, nameof(UpdateName));
        Messenger.AddListener("SKIN_CHANGE", this, nameof(UpdateSkin));
    }

    protected override void OnDisabled()
    {
        NavigatorManager.RemoveAllEvents(this);
        Messenger.RemoveListener(this);
    }

    /// <summary>
    /// False also when there is no navigator manager or no active group. Play, settings and the
    /// skin list check it, so their handlers do nothing while another group has the focus.
    /// </summary>
    private bool OwnGroupActive => NavigatorManager.Instance?.activeGroup is { } g && ReferenceEquals(g, navigator);

    /// <summary>
    /// Left and Right browse only while the carousel's own group has the focus; the arrow buttons
    /// call OnSelectSkin directly and skip this check.
    /// </summary>
    private bool CarouselActive => NavigatorManager.Instance?.activeGroup is { } g && ReferenceEquals(g, navgroup);

    private void OnSelectLast()
    {
        if (CarouselActive) OnSelectSkin(-1);
    }

    private void OnSelectNext()
    {
        if (CarouselActive) OnSelectSkin(1);
    }

    /// <summary>Coins, level, experience (as a percentage of the level) and the best arena score.</summary>
    public void UpdateData()
    {
        var data = Data;
        int xp = data.playerExp;
        int next = GameLinks.GetNextLevelXP(xp);
        if (textCoin != null) textCoin.Value = data.playerCoin.ToString(CultureInfo.InvariantCulture);
        // The text gets a whole percentage and the bar the plain fraction: 150 of 200 experience
        // gives "75" and 0.75. The cast to float prevents an integer division, which would give 0
        // for any xp below next.
        if (textExp != null) textExp.Value = (xp / (float)next * 100f).ToString("F0", CultureInfo.InvariantCulture);
        if (imgXpBar != null) imgXpBar.FillAmount = xp / (float)next;
        if (textLevel != null) textLevel.Value = GameLinks.GetLevelByXP(xp).ToString(CultureInfo.InvariantCulture);
        if (textBestScore != null) textBestScore.Value = data.mainScoreRecord.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Rebuilds the carousel: an empty cell at each end and one cell per skin between them.</summary>
    public void InitSkins()
    {
        if (skinsGrid == null) return;
        int n = GameLinks.TotalAvailableSkins;
        skinsGrid.Clear();
        // With three skins this makes five cells holding -1, 0, 1, 2 and -1. The empty end cells
        // take up a place on either side, so the first and last skin also have a neighbour.
        for (int i = 0; i <= n + 1; i++)
        {
            var cell = skinsGrid.AddCell();
            var item = cell?.GetComponent<SkinItem>();
            item?.SetCell(i, i >= 1 && i <= n ? i - 1 : -1);
        }
    }

    public void OnSelectSkin(int offset)
    {
        AudioManager.PlayClick();
        int n = GameLinks.TotalAvailableSkins;
        // Browsing stops at both ends instead of wrapping round: a step left from skin 0 stays at
        // 0, and a step right from the last stays at n - 1.
        curSelectSkin = Math.Max(0, curSelectSkin + offset);
        if (curSelectSkin >= n) curSelectSkin = n - 1;
        UpdateSkin(curSelectSkin);
    }

    public void UpdateSkin(int select)
    {
        if (skinsGrid != null)
        {
            foreach (var cell in skinsGrid.Cells)
            {
                var item = cell.GetComponent<SkinItem>();
                if (item == null) continue;
                // Every cell is refreshed, not just the old and new selection, since masks and
                // previews depend on each cell's distance from the selection.
                item.Refresh(select, 0.3f);
                if (item.skin == select) currentItem = item;
            }
        }
        int n = GameLinks.TotalAvailableSkins;
        if (scroll != null)
        {
            var view = scroll;
            // Stopping the running scroll first keeps two tweens from writing the same position
            // when the player browses quickly; the new one starts from wherever the view is now.
            Tween.Stop(view.Object);
            // Spreads the skins evenly over the scroll range 0 to 1: with five skins, skin 2 goes
            // to 2 / 4 = 0.5. The check on n avoids dividing by zero with a single skin.
            float target = n > 1 ? curSelectSkin / (float)(n - 1) : 0f;
            Tween.ValueTo(view.Object, Tween.Hash("from", view.HorizontalNormalizedPosition, "to", target, "time", 0.3f, "easeType", EaseType.linear,
                "urcb", (Action<float>)(p => view.NormalizedPosition = new Vector2(p, 0f))));
        }
        UpdateName();
        if (imgLeftArrow != null) imgLeftArrow.Color = PanelKit.OnOff(select > 0);
        if (imgRightArrow != null) imgRightArrow.Color = PanelKit.OnOff(select < n - 1);
    }

    public void UpdateName()
    {
        if (currentSkinName != null) currentSkinName.Value = LocalizitionManager.GetContext(GameLinks.GetSkinName(curSelectSkin));
    }

    public void OnClickPlay()
    {
        if (!OwnGroupActive) return;
        AudioManager.PlayClick();
        // A skin not owned may still be on show here; the mode choice opens all the same and the
        // previously saved skin stays selected.
        if (GameLinks.HasGotSkin(curSelectSkin)) Data.selectSkin = curSelectSkin;
        UIManager.Instance?.OpenWindow(WindowDataInfo.ModePanel, null, []);
    }

    public void OnClickSetting()
    {
        if (!OwnGroupActive) return;
        AudioManager.PlayClick();
        UIManager.Instance?.OpenWindow(WindowDataInfo.SettingPanel, null, []);
    }

    /// <summary>
    /// Buys the shown skin. The routine runs on the window manager, which no close deactivates, so a purchase
    /// goes to its end even when the home panel is left meanwhile.
    /// </summary>
    public void OnClickPurchase()
    {
        var host = (Component?)UIManager.Instance ?? this;
        // Skin and cell are passed as they are at the key press, so browsing on during the
        // purchase does not change what is bought.
        host.StartRoutine(Purchase(curSelectSkin, currentItem));
    }

    private IEnumerator Purchase(int skin, SkinItem? item)
    {
        var row = GameLinks.GetSkinData(skin);
        // Ends quietly for an unknown or already owned skin. From here to the payment there is no
        // yield, so the check, the price and the unlock happen in one go.
        if (row == null || GameLinks.HasGotSkin(skin)) yield break;
        // The mark shakes before the coins are checked, so a purchase that fails for lack of coins
        // shakes it too.
        if (Alive(item) && item!.objBuy != null) item.StartRoutine(item.ShakeBuyMark());
        var data = Data;
        var manager = UIManager.Instance;
        // Having exactly the price is enough: 500 coins buy a skin for 500 and leave 0.
        if (data.playerCoin < row.unlockCost)
        {
            AudioManager.PlayUIFail();
            // The hold time must be passed as a float: ToastUI ignores any other type and keeps
            // the time of its previous show.
            manager?.OpenWindow(WindowDataInfo.ToastUI, null, [LocalizitionManager.GetContext("SKIN_UNLOCK_NOT_ENOUGH"), 0.3f]);
            yield break;
        }
        AudioManager.PlayCost();
        data.playerCoin -= row.unlockCost;
        // Unlocks are recorded by the skin's name, whereas the selection is saved by its id.
        data.unlockSkins.Add(row.name);
        data.selectSkin = skin;
        manager?.OpenWindow(WindowDataInfo.ShowPanel, null, [skin]);
        // As long as the showcase stays open, so the success message comes when ShowPanel closes.
        // The payment is already recorded by then.
        yield return new WaitForSeconds(2.3f);
        manager?.OpenWindow(WindowDataInfo.ToastUI, null, [LocalizitionManager.GetContext("SKIN_UNLOCK_SUCCESS"), 1.0f]);
        // The panel may have been destroyed during the wait, while this routine ran on under the
        // window manager. The broadcast goes out either way, so enabled cells drop the price box
        // of the bought skin.
        if (Alive(this)) UpdateData();
        Messenger.Broadcast("SKIN_SELECT");
    }

    /// <summary>Plays with the shown skin directly (nothing calls it).</summary>
    public void LoadGameCo(int gameModeID)
    {
        Data.selectMode = gameModeID;
        SceneManager.LoadScene("Game");
        Close(0f);
    }

    public void OnClickSkin()
    {
        if (OwnGroupActive) UIManager.Instance?.OpenWindow(WindowDataInfo.SkinPanel, null, []);
    }

    public void OnClickSelectSkin()
    {
        Data.selectSkin = curSelectSkin;
        Messenger.Broadcast("SKIN_SELECT");
    }

    public void FocusButton() => Log.Info("FocusButton");

    /// <summary>The console's "show": the showcase of the last shown skin.</summary>
    [Termivox.RegisterCommand(Help = "Shows the skin showcase")]
    public static void CommandShow() => UIManager.Instance?.OpenWindow(WindowDataInfo.ShowPanel, null, []);
}

/// <summary>One cell of the home carousel: a skin's preview, its masks and its price box.</summary>
public class SkinItem : Component
{
    public int idx;
    /// <summary>
    /// The skin id this cell shows; -1 marks an empty end cell, which has no preview and no price.
    /// </summary>
    public int skin = -1;
    [NotCopied] public SceneObject? effect;
    public Transform? transPreview;
    public Animator? animator;
    public SceneObject? objSelectMask, objMask, objShadow, objSpecialEffect, objBuyContent, objBuy, objUseTip;
    public Image? imgHead, imgBody01, imgBody02, imgBody03, imgBody04;
    public Text? textPrice, textStatus;

    protected override void OnEnabled() => Messenger.AddListener("SKIN_SELECT", this, nameof(UpdateData));

    protected override void OnDisabled() => Messenger.RemoveListener(this);

    public void SetCell(int place, int skinId)
    {
        idx = place;
        skin = skinId;
        UpdateData();
    }

    public void Refresh(int curSelectSkin, float aniTime)
    {
        // An inactive cell starts no routine and keeps its look until UpdateData next runs on it.
        if (Object.ActiveInHierarchy) StartRoutine(RefreshRoutine(curSelectSkin, aniTime));
    }

    private IEnumerator RefreshRoutine(int curSelectSkin, float aniTime)
    {
        bool current = skin >= 0 && skin == curSelectSkin;
        // The test for skin >= 0 keeps out the empty cells: with skin 0 selected, -1 would
        // otherwise count as its neighbour.
        bool neighbour = skin >= 0 && Math.Abs(skin - curSelectSkin) == 1;
        if ((current || neighbour) && aniTime > 0f && transPreview != null)
        {
            var preview = transPreview;
            Tween.Stop(preview.Object);
            // Starts from the present scale, so a tween cut short by quick browsing goes on
            // without a jump. The selected cell grows to 1 and its neighbours settle at 0.8.
            Tween.ValueTo(preview.Object, Tween.Hash("from", preview.LocalScale.X, "to", current ? 1f : 0.8f, "time", aniTime, "easeType", EaseType.linear,
                "urcb", (Action<float>)(s => preview.LocalScale = new Vector3(s, s, s))));
            yield return new WaitForSeconds(aniTime);
        }
        // Settles the final look from HomePanel.curSelectSkin rather than from the parameter, so a
        // routine left over from an earlier step still ends on the newest selection. Cells further
        // away come here without waiting.
        UpdateData();
    }

    public void UpdateData()
    {
        int cur = HomePanel.curSelectSkin;
        if (transPreview != null) Tween.Stop(transPreview.Object);
        bool selected = skin >= 0 && skin == cur;
        // Previews show up to two places away: with skin 5 selected, skins 3 to 7. Cells beyond
        // that hide theirs and skip the sprite work below.
        bool near = skin >= 0 && Math.Abs(cur - skin) < 3;
        // Hidden first, so a cell without a catalogue row is left with no price box; the end of
        // the method shows it again just for a selected skin not yet owned.
        PanelKit.Show(objBuyContent, false);
        PanelKit.Show(objMask, !selected);
        PanelKit.Show(objSelectMask, selected);
        if (transPreview != null)
        {
            PanelKit.Show(transPreview.Object, near);
            float s = selected ? 1f : 0.8f;
            transPreview.LocalScale = new Vector3(s, s, s);
        }
        if (near)
        {
            if (imgHead != null)
            {
                imgHead.Sprite = GameLinks.GetHeadSkin(skin);
                imgHead.Transform.LocalScale = GameLinks.GetHeadPreviewScale(skin);
            }
            var body = GameLinks.GetBodySkin(skin);
            var bodyScale = GameLinks.GetBodyPreviewScale(skin);
            foreach (var image in (Image?[])[imgBody01, imgBody02, imgBody03, imgBody04])
            {
                if (image == null) continue;
                image.Sprite = body;
                image.Transform.LocalScale = bodyScale;
            }
        }
        if ((selected || near) && animator != null) animator.Play(selected ? "Show" : "Idle");
        var row = GameLinks.GetSkinData(skin);
        if (row != null)
        {
            PanelKit.Show(objBuyContent, selected && !GameLinks.HasGotSkin(skin));
            if (textPrice != null) textPrice.Value = row.unlockCost.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The buy mark's shake on a purchase: 0.23 on every axis for 0.3 s, then its scale is 1 again.</summary>
    public IEnumerator ShakeBuyMark()
    {
        var mark = objBuy!;
        // Resetting the scale and stopping the old shake first lets a second press start from 1
        // instead of from a half-shaken size. The caller must have checked that objBuy is set.
        mark.Transform.LocalScale = Vector3.One;
        Tween.Stop(mark);
        Tween.ShakeScale(mark, new Vector3(0.23f, 0.23f, 0.23f), 0.3f);
        yield return new WaitForSeconds(0.3f);
        mark.Transform.LocalScale = Vector3.One;
    }
}

/// <summary>The showcase of a bought skin: its head and body for 2.3 s.</summary>
public class ShowPanel : PanelBase
{
    public int skin;
    public Image? imgHead, imgBody01, imgBody02, imgBody03, imgBody04;
    public Transform? transShowItem;
    public SceneObject? objShadow, objSelectMask, objSpecialEffect, objMask;
    public Text? textName;

    public override void OnShow(object[] context)
    {
        // Without an id the skin of the previous show stays, which is what the console command
        // relies on.
        if (context.Length > 0 && context[0] is int id) skin = id;
        // An unknown skin closes the panel at once, and the return keeps the closing routine from
        // being started as well.
        if (GameLinks.GetSkinData(skin) == null)
        {
            Close(0f);
            return;
        }
        if (imgHead != null) imgHead.Sprite = GameLinks.GetHeadSkin(skin);
        var body = GameLinks.GetBodySkin(skin);
        foreach (var image in (Image?[])[imgBody01, imgBody02, imgBody03, imgBody04])
        {
            if (image != null) image.Sprite = body;
        }
        if (textName != null) textName.Value = LocalizitionManager.GetContext(GameLinks.GetSkinName(skin));
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(2.3f);
        Close(0f);
    }
}

/// <summary>An older list of eight skin buttons; nothing opens it.</summary>
public class SkinPanel : PanelBase
{
    public const string InUse = "使用中", Use = "使用";

    /// <summary>
    /// Scroll position for each button, indexed by skin id in steps of 0.15, with the last held at
    /// 1. It needs an entry for every slot of btnSkins, because InitPanel's handlers look their
    /// position up here.
    /// </summary>
    private static readonly float[] Positions = [0f, 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1f];

    public int skinID;
    public Button? btnClose;
    public ScrollRect? scroll;
    public NavButton?[] btnSkins = new NavButton?[8];
    public Text?[] textItemStates = new Text?[8];

    public override void InitPanel()
    {
        btnClose?.OnClick.AddListener(() => Close(0f));
        for (int k = 0; k < btnSkins.Length; k++)
        {
            // A copy for each round: the handlers run later and would otherwise all share k, which
            // is 8 once the loop has ended.
            int id = k;
            var b = btnSkins[k];
            if (b == null) continue;
            b.onSelect += () => ScrollTo(Positions[id]);
            b.button?.OnClick.AddListener(() => OnSelectSkin(id));
        }
    }

    public override void OnShow(object[] context) => UpdateSelected();

    public void UpdateSelected()
    {
        skinID = LocalData<GameData>.Instance.selectSkin;
        foreach (var t in textItemStates)
        {
            if (t != null) t.Value = Use;
        }
        // The saved skin can have an id beyond these eight buttons; then none is marked and the
        // list scrolls to its start.
        if (skinID is >= 0 and < 8)
        {
            var b = btnSkins[skinID];
            if (b != null)
            {
                b.selectable?.Select();
                var group = navigator;
                // Tells the panel's navigator group where the selection is, so that it agrees with
                // the button just selected.
                if (group != null) group.currentSelectable = b;
            }
            if (textItemStates[skinID] != null) textItemStates[skinID]!.Value = InUse;
            ScrollTo(Positions[skinID]);
        }
        else
        {
            ScrollTo(0f);
        }
    }

    private void ScrollTo(float position)
    {
        if (scroll == null) return;
        var view = scroll;
        // Replaces a scroll still under way, so only the latest target moves the view.
        Tween.Stop(view.Object);
        Tween.ValueTo(view.Object, Tween.Hash("from", view.HorizontalNormalizedPosition, "to", position, "time", 0.23f, "easeType", EaseType.linear,
            "urcb", (Action<float>)(p => view.HorizontalNormalizedPosition = p)));
    }

    public void OnSelectSkin(int id)
    {
        // Saved first, because UpdateSelected reads the id back from the record to move the "in
        // use" label.
        LocalData<GameData>.Instance.selectSkin = id;
        Messenger.Broadcast("SKIN_CHANGE");
        UpdateSelected();
        Close(0f);
    }
}

/*
 * Drives the mode carousel and the two settings screens, all of which read and write the shared
 * record LocalData<GameData>.Instance. Navigator events call the OnClick handlers, which clamp a
 * new index or value, store it, and then call UpdateView to redraw from the stored state.
 * SettingRowsPanel holds the row selection and marker drawing, while its subclasses supply the row
 * count, each row's value and what Left, Right and confirm do. Starting an arena mode opens the
 * loading panel with a callback that opens the game panel. Classic instead goes through
 * ClassicSettingPanel, which starts its game in the same way.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Vorlik.Toolkits;
using VorlikUIFrame;

namespace Game;

/// <summary>
/// The mode choice over the home screen: four cards (two-minute, endless, survival, classic). Browsing stores
/// the highlighted card in the record; confirm starts the arena match of that mode or opens the classic settings.
/// </summary>
public class ModePanel : PanelBase
{
    /// <summary>Description key and scroll position of each card.</summary>
    public static readonly (string Key, float Scroll)[] Entries =
    [
        ("MODE_DESC_2MIN", 0f), ("MODE_DESC_ENDLESS", 0.4f), ("MODE_DESC_SURVIVAL", 0.7f), ("MODE_DESC_CLASSIC", 1f),
    ];

    /// <summary>
    /// Index of the highlighted card into Entries and the four-slot arrays. Only the mode setter
    /// writes it, so it stays within 0 to 3 and needs no bounds check elsewhere.
    /// </summary>
    private int _mode;
    public float normalScale = 0.8f;
    public float selectScale = 1f;
    public ScrollRect? scroll;
    public Image?[] imgModeIcons = new Image?[4];
    public Transform?[] transModes = new Transform?[4];
    public Image?[] imgModes = new Image?[4];
    public Text? textDesc;
    public Image? imgLeftArrow, imgRightArrow;

    /// <summary>The cards' fades: a card two places away would show only a sliver at the view's edge.</summary>
    public CanvasGroup?[] cgModes = new CanvasGroup?[4];

    /// <summary>From this distance of a card's centre to the view's centre it fades, gone at <see cref="FadeEnd"/>.</summary>
    private const float FadeStart = 290f, FadeEnd = 380f;

    /// <summary>
    /// Setting this clamps, saves and redraws in one step. Stepping past an end keeps the end card:
    /// from 3, Right asks for 4 and gets 3.
    /// </summary>
    public int mode
    {
        get => _mode;
        set
        {
            _mode = Math.Clamp(value, 0, 3);
            LocalData<GameData>.Instance.selectMode = _mode;
            UpdateView();
        }
    }

    public override void OnShow(object[] context)
    {
        // LoadGame stores survival as 4 although its card is index 2, so 4 is mapped back before
        // the general clamp, which would otherwise turn it into 3, the classic card.
        int saved = LocalData<GameData>.Instance.selectMode;
        mode = saved == 4 ? 2 : Math.Clamp(saved, 0, 3);
    }

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterConfirmEvent(this, OnClickStart);
        NavigatorManager.RegisterCancelEvent(this, OnClickBack);
        NavigatorManager.RegisterKeyEvent(InputDirection.Left, this, OnClickLeft);
        NavigatorManager.RegisterKeyEvent(InputDirection.Right, this, OnClickRight);
        // The description is fetched text, not a label bound to its key, so it must be fetched
        // again when the language changes. The listener is registered by method name, hence
        // nameof.
        Messenger.AddListener("UPDATE_LANGUAGE", this, nameof(UpdateDescription));
    }

    protected override void OnDisabled()
    {
        NavigatorManager.RemoveAllEvents(this);
        // The messenger keeps its own registrations, which the navigator's removal does not cover.
        Messenger.RemoveListener(this);
    }

    /// <summary>Cards fade by their distance from the view's centre, so none shows cut at the edge.</summary>
    protected override void OnLateFrame()
    {
        if (scroll?.Content is not { } content || scroll.Object.Rect() is not { } viewRect) return;
        // The point of the content that lies at the middle of the view, in the cards' coordinates.
        // With a view 600 wide and the content moved to -200, it is 300 + 200 = 500, so a card at
        // 500 is fully centred.
        float centre = viewRect.SizeDelta.X / 2f - content.AnchoredPosition.X;
        for (int i = 0; i < 4; i++)
        {
            if (cgModes[i] is not { } group || transModes[i]?.Object.Rect() is not { } card) continue;
            float distance = MathF.Abs(card.AnchoredPosition.X - centre);
            // Linear fade between the two distances: 290 or less gives 1, 335 gives (380 - 335) /
            // 90 = 0.5, and 380 or more gives 0.
            float alpha = Math.Clamp((FadeEnd - distance) / (FadeEnd - FadeStart), 0f, 1f);
            if (group.Alpha != alpha) group.Alpha = alpha;
        }
    }

    private void UpdateView()
    {
        for (int i = 0; i < 4; i++)
        {
            var tint = i == _mode ? Color.White : PanelKit.Grey;
            if (imgModes[i] != null) imgModes[i]!.Color = tint;
            if (imgModeIcons[i] != null) imgModeIcons[i]!.Color = tint;
            var card = transModes[i];
            if (card == null) continue;
            // The running tween is stopped first, since two tweens writing the same scale would
            // fight. The new one starts from the current scale, so quick browsing continues
            // smoothly instead of jumping.
            Tween.Stop(card.Object);
            Tween.ValueTo(card.Object, Tween.Hash("from", card.LocalScale.X, "to", i == _mode ? selectScale : normalScale, "time", 0.23f, "easeType", EaseType.linear,
                "urcb", (Action<float>)(s => card.LocalScale = new Vector3(s, s, s))));
        }
        if (scroll != null)
        {
            // The local copy keeps the callback on this scroll view even if the field is
            // reassigned during the tween.
            var view = scroll;
            Tween.Stop(view.Object);
            Tween.ValueTo(view.Object, Tween.Hash("from", view.HorizontalNormalizedPosition, "to", Entries[_mode].Scroll, "time", 0.23f, "easeType", EaseType.linear,
                "urcb", (Action<float>)(p => view.HorizontalNormalizedPosition = p)));
        }
        UpdateDescription();
        if (imgLeftArrow != null) imgLeftArrow.Color = PanelKit.OnOff(_mode != 0);
        if (imgRightArrow != null) imgRightArrow.Color = PanelKit.OnOff(_mode != 3);
    }

    public void UpdateDescription()
    {
        if (textDesc != null) textDesc.Value = LocalizitionManager.GetContext(Entries[_mode].Key);
    }

    public void OnClickLeft()
    {
        AudioManager.PlayClick();
        mode = _mode - 1;
    }

    public void OnClickRight()
    {
        AudioManager.PlayClick();
        mode = _mode + 1;
    }

    public void OnClickBack()
    {
        AudioManager.PlayClick();
        Close(0f);
    }

    public void OnClickStart()
    {
        AudioManager.PlayClick();
        switch (_mode)
        {
            case 0: LoadGame(0); break;
            case 1: LoadGame(1); break;
            // Survival is card 2 but game mode 4; OnShow reverses this mapping.
            case 2: LoadGame(4); break;
            default: OnClickClassicMode(); break;
        }
    }

    public void LoadGame(int gameModeID)
    {
        // Written to the record directly, because the mode setter would clamp 4 to 3 and restart
        // the card tweens.
        LocalData<GameData>.Instance.selectMode = gameModeID;
        var manager = UIManager.Instance!;
        manager.OpenWindow(WindowDataInfo.LoadingPanel, () => manager.OpenWindow(WindowDataInfo.IngamePanel, null, []), [Scenes.Game]);
        manager.CloseWindow(WindowDataInfo.HomePanel);
        Close(0f);
    }

    public void OnClickClassicMode()
    {
        // The home panel stays open here, unlike in LoadGame; ClassicSettingPanel closes it once
        // the game is really started, so backing out of the settings returns to it.
        LocalData<GameData>.Instance.selectMode = 3;
        Close(0f);
        UIManager.Instance?.OpenWindow(WindowDataInfo.ClassicSettingPanel, null, []);
    }
}

/// <summary>A list item of a mode (title, icon, button); it has no behaviour of its own.</summary>
public class GameModeItem : Component
{
    public Text? textTitle;
    public Image? imgIcon;
    public Button? btnMode;
}

/// <summary>
/// A panel of settings rows: Up and Down choose a row (its marker shows), Left and Right change its value,
/// one mark per value shows the current one.
/// </summary>
public abstract class SettingRowsPanel : PanelBase
{
    /// <summary>
    /// Index of the chosen row, written only by the group setter. That setter does not redraw, so
    /// callers follow it with UpdateView.
    /// </summary>
    private int _group;
    /// <summary>
    /// Row markers, indexed by row; only the one at the chosen row is shown.
    /// </summary>
    public SceneObject?[] objArrows = [];

    /// <summary>Mark objects per row, mark k shown when the value is k.</summary>
    public SceneObject?[][] marks = [];

    public int group
    {
        get => _group;
        set => _group = Math.Clamp(value, 0, RowCount - 1);
    }

    /// <summary>
    /// Must be at least 1, because the group setter clamps to RowCount - 1 and Math.Clamp throws
    /// when the maximum is below the minimum.
    /// </summary>
    protected abstract int RowCount { get; }

    /// <summary>The current value of a row, as an index of its marks.</summary>
    protected abstract int ValueOf(int row);

    public override void OnShow(object[] context) => UpdateView();

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterConfirmEvent(this, OnConfirm);
        NavigatorManager.RegisterCancelEvent(this, OnClickBack);
        NavigatorManager.RegisterKeyEvent(InputDirection.Up, this, OnClickUp);
        NavigatorManager.RegisterKeyEvent(InputDirection.Down, this, OnClickDown);
        NavigatorManager.RegisterKeyEvent(InputDirection.Left, this, OnClickLeft);
        NavigatorManager.RegisterKeyEvent(InputDirection.Right, this, OnClickRight);
    }

    protected override void OnDisabled() => NavigatorManager.RemoveAllEvents(this);

    protected abstract void OnConfirm();

    /// <summary>
    /// True only when the navigator's active group is this panel's own; a missing manager or no
    /// active group gives false. Handlers that close the panel or start a game check it, so they do
    /// nothing while another group has the focus.
    /// </summary>
    protected bool OwnGroupActive => NavigatorManager.Instance?.activeGroup is { } g && ReferenceEquals(g, navigator);

    public void OnClickUp()
    {
        AudioManager.PlayClick();
        group = _group - 1;
        UpdateView();
    }

    public void OnClickDown()
    {
        AudioManager.PlayClick();
        group = _group + 1;
        UpdateView();
    }

    public abstract void OnClickLeft();

    public abstract void OnClickRight();

    public void OnClickBack()
    {
        if (!OwnGroupActive) return;
        AudioManager.PlayClick();
        Close(0f);
    }

    /// <summary>
    /// Redraws everything from the stored values. A value that matches no mark index, such as -1,
    /// leaves that row with no mark shown.
    /// </summary>
    public virtual void UpdateView()
    {
        for (int row = 0; row < objArrows.Length; row++) PanelKit.Show(objArrows[row], row == _group);
        for (int row = 0; row < marks.Length; row++)
        {
            int value = ValueOf(row);
            for (int k = 0; k < marks[row].Length; k++) PanelKit.Show(marks[row][k], k == value);
        }
    }
}

/// <summary>The app's settings: music, sound, vibration, arena map, arena food and language, each taking effect at once.</summary>
public class SettingPanel : SettingRowsPanel
{
    /// <summary>
    /// The order is the order of the marks in the language row. ChangeSet spells out the same
    /// indices (0 SC, 1 EN, 2 TC), so the two must change together.
    /// </summary>
    public static readonly string[] Languages = ["SC", "EN", "TC"];

    public Image? imgCameraUp, imgCameraDown;

    protected override int RowCount => 6;

    private static GameData Data => LocalData<GameData>.Instance;

    protected override int ValueOf(int row)
    {
        var data = Data;
        return row switch
        {
            0 => data.switchMusic,
            1 => data.switchAudio,
            2 => data.switchVibrate,
            3 => data.selectBackground,
            4 => data.selectFood,
            _ => Array.IndexOf(Languages, LocalizitionManager.Language),
        };
    }

    /// <summary>
    /// Each change is already applied and stored when made, so confirming only has to close the
    /// panel.
    /// </summary>
    protected override void OnConfirm() => OnClickBack();

    public override void OnClickLeft()
    {
        AudioManager.PlayClick();
        ChangeSet(-1);
    }

    public override void OnClickRight()
    {
        AudioManager.PlayClick();
        ChangeSet(1);
    }

    /// <summary>
    /// Turns the stored 0 or 1 switches into volumes of 0 or 1. UpdateView calls it too, so showing
    /// the panel also brings the audio in line with the record.
    /// </summary>
    private static void ApplyVolume()
    {
        var data = Data;
        AudioManager.Instance?.SetVolume(true, data.switchMusic > 0 ? 1f : 0f, data.switchAudio > 0 ? 1f : 0f, 0f);
    }

    public void ChangeSet(int offset)
    {
        var data = Data;
        switch (group)
        {
            case 0:
                data.switchMusic = Math.Clamp(data.switchMusic + offset, 0, 1);
                ApplyVolume();
                if (data.switchMusic >= 1) AudioManager.Instance?.PlayBackgroundMusicAsync("sound/Bgm-v3", 3f, 1f);
                break;
            case 1:
                data.switchAudio = Math.Clamp(data.switchAudio + offset, 0, 1);
                ApplyVolume();
                break;
            case 2:
                data.switchVibrate = Math.Clamp(data.switchVibrate + offset, 0, 1);
                var vibrate = VibrateManager.instance;
                if (vibrate != null)
                {
                    // The flag is set before the sample pulse, which plays only when vibration is
                    // on and lets the player feel the choice.
                    vibrate.IsVibrateOn = data.switchVibrate > 0;
                    if (vibrate.IsVibrateOn) vibrate.PlayPreVibrate(Platform.Native.Android.AndroidNativeBridge.PrebakedEffect.CLICK);
                }
                break;
            case 3:
                data.selectBackground = Math.Clamp(data.selectBackground + offset, 0, 2);
                break;
            case 4:
                data.selectFood = Math.Clamp(data.selectFood + offset, 0, 2);
                break;
            default:
                string code = LocalizitionManager.Language;
                // An unlisted language counts as EN, so Left gives SC and Right gives TC. The next
                // line caps the ends without a clamp: Right on TC makes 2 + 1 = 3, which still
                // selects TC.
                int index = (code == "SC" ? 0 : code == "TC" ? 2 : 1) + offset;
                LocalizitionManager.Language = index <= 0 ? "SC" : index == 1 ? "EN" : "TC";
                // Sent after the language is assigned, so that listeners reading it get the new
                // one.
                Messenger.Broadcast("SET_LANGUAGE");
                break;
        }
        UpdateView();
    }

    public override void UpdateView()
    {
        base.UpdateView();
        ApplyVolume();
    }
}

/// <summary>The five settings of the classic grid game, and its start.</summary>
public class ClassicSettingPanel : SettingRowsPanel
{
    /// <summary>
    /// Number of values per row, in the row order used by ValueOf and Change; a row's values run
    /// from 0 to its count minus 1.
    /// </summary>
    private static readonly int[] Counts = [2, 3, 3, 2, 6];

    public Image? imgCameraUp, imgCameraDown;

    protected override int RowCount => 5;

    private static GameData Data => LocalData<GameData>.Instance;

    protected override int ValueOf(int row)
    {
        var data = Data;
        return row switch
        {
            0 => data.classicCross,
            1 => data.classicLayoutSet,
            2 => data.classicSpeedSet,
            3 => data.classicScaleSet,
            _ => data.classicSkin,
        };
    }

    private void Change(int offset)
    {
        var data = Data;
        // For example, skin 5 with Right gives 6, clamped to 6 - 1 = 5, so values stop at the ends
        // and do not wrap.
        int value = Math.Clamp(ValueOf(group) + offset, 0, Counts[group] - 1);
        switch (group)
        {
            case 0: data.classicCross = value; break;
            case 1: data.classicLayoutSet = value; break;
            case 2: data.classicSpeedSet = value; break;
            case 3: data.classicScaleSet = value; break;
            default: data.classicSkin = value; break;
        }
        UpdateView();
    }

    public override void OnClickLeft()
    {
        AudioManager.PlayClick();
        Change(-1);
    }

    public override void OnClickRight()
    {
        AudioManager.PlayClick();
        Change(1);
    }

    protected override void OnConfirm() => OnClickStart();

    public void OnClickStart()
    {
        // Ignored until a second after openTime, so the confirm press that opened this panel from
        // the mode choice cannot also start the game.
        if ((Time.Now - openTime).TotalSeconds < 1.0 || !OwnGroupActive) return;
        AudioManager.PlayClick();
        Close(0f);
        var manager = UIManager.Instance!;
        manager.CloseWindow(WindowDataInfo.HomePanel);
        manager.OpenWindow(WindowDataInfo.LoadingPanel, () => manager.OpenWindow(WindowDataInfo.ClassicIngamePanel, null, []), [Scenes.ClassicGame]);
    }
}

/*
 * Runs the arena's menu scene. MenuManager hides its panels on creation, fills the header from the
 * saved record on the first frame, and then answers button calls: opening activates a panel and
 * plays its animation, closing plays the reverse and deactivates the panel half a second later.
 * Starting a match stores the chosen mode in the record before the game scene loads. HelpPanel
 * moves the tutorial's slides and shares the TutorialIsShown preference with MenuManager.
 * ButtonStateController keeps a saved two-picture toggle, and TextureScroller drifts a material's
 * texture.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The arena's own menu scene: the profile header, the pop-up panels (settings with tabs, the wheel, the
/// profile with lifetime statistics, the mode choice, the tutorial), the fold-out audio buttons and the start
/// of a match in any arena mode. The scene's buttons call the public operations.
/// </summary>
public class MenuManager : Component
{
    /// <summary>
    /// Set in OnCreated and cleared in OnDestroyed, so it is null while no menu exists.
    /// </summary>
    public static MenuManager? instance;

    public bool canFastStart;

    public Text? playerNameUI;
    public InputField? playerNameInputfieldUI;
    public Text? playerMoneyUI;
    public Text? playerBestScoreUI;
    public Text? playerXPUI;
    public Text? playerLevelUI;
    public Image? xpBarUI;

    public SceneObject? helpPanel;
    [NotCopied] public Animator? hpAnim;
    public bool isHelpPanelVisible;

    public SceneObject? audioButtons;
    [NotCopied] public Animator? abAnim;
    public bool isAudioButtonsVisible;

    public SceneObject? settingsPanel;
    /// <summary>
    /// Matched by index with settingTabButtons: tab 2 opens sub-panel 2.
    /// </summary>
    public SceneObject[] availableSubPanels = [];
    public Button[] settingTabButtons = [];
    /// <summary>
    /// Index 0 is the picture of the selected tab, index 1 that of the others.
    /// </summary>
    public Sprite?[] availableTabSprites = [];

    public SceneObject? wheelPanel;
    [NotCopied] public Animator? wheelAnim;
    public SceneObject? profilePanel;
    [NotCopied] public Animator? profileAnim;
    public Text? ppGamesPlayedUI;
    public Text? ppTotalPlayTimeUI;
    public Text? ppKillsUI;
    public Text? ppBestScoreUI;
    public Text? ppCollectedFoodUI;
    public SceneObject? modeSelectionPanel;

    public int currentXP;
    public int nextLevelXP;
    public int currentLevel;
    public string playerName = "";

    [NotCopied] private WaitForSeconds? halfSecond;

    /// <summary>
    /// Registers a reset of the static reference with the engine, since a static field outlives the
    /// scene's objects.
    /// </summary>
    static MenuManager() => EngineStatics.Register(() => instance = null);

    private static GameData Record => LocalData<GameData>.Instance;

    protected override void OnCreated()
    {
        instance = this;
        canFastStart = true;
        isHelpPanelVisible = false;
        // The time scale is global, so a value left by an earlier scene would otherwise carry over
        // into the menu.
        Time.TimeScale = 1f;
        // The animators are looked up once here; a missing panel or animator leaves null, and the
        // later Play calls then do nothing.
        hpAnim = helpPanel?.GetComponent<Animator>();
        abAnim = audioButtons?.GetComponent<Animator>();
        wheelAnim = wheelPanel?.GetComponent<Animator>();
        profileAnim = profilePanel?.GetComponent<Animator>();
        helpPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        audioButtons?.SetActive(false);
        wheelPanel?.SetActive(false);
        profilePanel?.SetActive(false);
        modeSelectionPanel?.SetActive(false);
        // Has to be read before OnFirstFrame, which shows this copy and not the record.
        playerName = Record.playerName;
    }

    protected override void OnFirstFrame()
    {
        // The header's money, score and level are written just here; a change to them during the
        // scene needs its own refresh, as the name has in UpdatePlayernameOnUI.
        var record = Record;
        currentXP = record.playerExp;
        currentLevel = ExpManager.GetLevelByXP(currentXP);
        nextLevelXP = ExpManager.GetNextLevelXP(currentXP);
        if (playerNameUI != null) playerNameUI.Value = playerName;
        // Set without notifying, so filling the field does not count as an edit by the player.
        playerNameInputfieldUI?.SetTextWithoutNotify(playerName);
        if (playerMoneyUI != null) playerMoneyUI.Value = Plain(record.playerCoin);
        if (playerBestScoreUI != null) playerBestScoreUI.Value = Plain(record.mainScoreRecord);
        if (playerXPUI != null) playerXPUI.Value = Plain(currentXP) + "/" + Plain(nextLevelXP);
        if (playerLevelUI != null) playerLevelUI.Value = Plain(currentLevel);
        // The cast comes first because integer division would give 0 until the bar is full: 150 of
        // 400 has to give 0.375.
        if (xpBarUI != null) xpBarUI.FillAmount = (float)currentXP / nextLevelXP;
    }

    protected override void OnDestroyed()
    {
        // The check keeps an old menu, destroyed late, from clearing the reference a newer one has
        // already set.
        if (instance == this) instance = null;
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Click() => SfxPlayer.instance?.PlaySfx(10, 1f);

    /// <summary>
    /// One wait object, made at first use and reused by the hiding routines. Its length matches the
    /// 0.5 given to Invoke for the other panels.
    /// </summary>
    private WaitForSeconds HalfSecond => halfSecond ??= new WaitForSeconds(0.5f);

    // ---- matches and the shop -------------------------------------------------------------------------

    public void LoadGame(int gameModeID)
    {
        Click();
        StartRoutine(LoadGameCo(gameModeID));
    }

    private IEnumerator LoadGameCo(int gameModeID)
    {
        // Written before the scene changes, so the record already holds the mode when the game
        // scene starts.
        Record.selectMode = gameModeID;
        yield return new WaitForSeconds(0.3f);
        SceneManager.LoadScene(GameScene.Name);
    }

    public void OpenSkinPanel() => SceneManager.LoadScene(ArenaMenuScenes.Skins);

    // ---- tutorial ---------------------------------------------------------------------------------------

    public void DisplayHelpPanel()
    {
        Click();
        helpPanel?.SetActive(true);
        isHelpPanelVisible = true;
        hpAnim?.Play("HelpPanelIn", 0f);
        // Saved after showing: the first tutorial's close button stays hidden until its last slide.
        Prefs.SetInt("TutorialIsShown", 1);
        Prefs.Save();
    }

    public void HideHelpPanel()
    {
        Click();
        hpAnim?.Play("HelpPanelOut", 0f);
        // The panel has to stay active while its closing animation plays, so a routine of this
        // component, not of the panel, hides it afterwards.
        StartRoutine(HideHelpPanelCo());
    }

    private IEnumerator HideHelpPanelCo()
    {
        yield return HalfSecond;
        isHelpPanelVisible = false;
        helpPanel?.SetActive(false);
        // A one-time request to start mode 0 once the tutorial closes. It is cleared and saved
        // before the match starts, so closing the tutorial another time stays in the menu. The
        // match loads about 0.8 seconds after the close button: 0.5 here and 0.3 in LoadGameCo.
        if (Prefs.GetInt("AutoplayTheGameAfterTutorial") == 1)
        {
            Prefs.SetInt("AutoplayTheGameAfterTutorial", 0);
            Prefs.Save();
            StartRoutine(LoadGameCo(0));
        }
    }

    // ---- audio buttons ----------------------------------------------------------------------------------

    public void ClickOnAudioSettingButton()
    {
        Click();
        // The flag turns false only when HideAudioButtonsCo ends, half a second after hiding
        // begins.
        if (isAudioButtonsVisible) HideAudioButtons();
        else DisplayAudioButtons();
    }

    public void DisplayAudioButtons()
    {
        audioButtons?.SetActive(true);
        isAudioButtonsVisible = true;
        abAnim?.Play("AudioButtonsIn", 0f);
    }

    public void HideAudioButtons()
    {
        abAnim?.Play("AudioButtonsOut", 0f);
        StartRoutine(HideAudioButtonsCo());
    }

    private IEnumerator HideAudioButtonsCo()
    {
        yield return HalfSecond;
        isAudioButtonsVisible = false;
        audioButtons?.SetActive(false);
    }

    // ---- name -------------------------------------------------------------------------------------------

    public void UpdatePlayernameOnUI()
    {
        playerName = Record.playerName;
        if (playerNameUI != null) playerNameUI.Value = playerName;
        playerNameInputfieldUI?.SetTextWithoutNotify(playerName);
    }

    /// <summary>
    /// Text still being typed is discarded; the name is stored when editing finishes.
    /// </summary>
    public void OnEditUsernameUI(string value) => _ = value;

    /// <summary>Stores the name as typed, an empty one too; the labels show it as plain text.</summary>
    public void OnFinishedEditingUsernameUI(string value)
    {
        playerName = value;
        // The record has to be written before the refresh, because UpdatePlayernameOnUI reads the
        // name back from it and would restore the old one.
        Record.playerName = value;
        UpdatePlayernameOnUI();
    }

    // ---- settings ---------------------------------------------------------------------------------------

    public void DisplaySettingsPanel()
    {
        Click();
        settingsPanel?.SetActive(true);
        settingsPanel?.GetComponent<Animator>()?.Play("SettingsPanelPopIn", 0f);
        // The panel opens on the first tab, whichever was shown last; this needs the panel active
        // so that its sub-panels can animate.
        SelectSettingsPanelByTabID(0);
    }

    public void SelectSettingsPanelByTabID(int tabID)
    {
        // All tabs are set to unselected first and then one to selected, so the previous tab need
        // not be remembered.
        foreach (var tab in settingTabButtons) SetTabSprite(tab, 1);
        // The cast to uint checks both ends at once: -1 becomes 4294967295 and fails. An id out of
        // range selects no tab, and every sub-panel plays PopOut.
        if ((uint)tabID < (uint)settingTabButtons.Length) SetTabSprite(settingTabButtons[tabID], 0);
        for (int i = 0; i < availableSubPanels.Length; i++)
            availableSubPanels[i].GetComponent<Animator>()?.Play(i == tabID ? "PopIn" : "PopOut", 0f);
    }

    private void SetTabSprite(Button tab, int index)
    {
        var image = tab.GetComponent<Image>();
        // A tab without an image, or a missing picture, leaves the button as it is.
        if (image != null && (uint)index < (uint)availableTabSprites.Length) image.Sprite = availableTabSprites[index];
    }

    public void CloseSettingsPanel()
    {
        Click();
        settingsPanel?.GetComponent<Animator>()?.Play("SettingsPanelPopOut", 0f);
        // Invoke finds the method by its name, so the target has to stay a method without
        // parameters.
        Invoke(nameof(CloseSettingsPanelDelayed), 0.5f);
    }

    public void CloseSettingsPanelDelayed() => settingsPanel?.SetActive(false);

    // ---- wheel, profile, modes --------------------------------------------------------------------------

    public void DisplayWheelOfFortunePanel()
    {
        Click();
        wheelPanel?.SetActive(true);
        wheelAnim?.Play("WofPanelPopIn", 0f);
    }

    public void CloseWheelOfFortunePanel()
    {
        Click();
        wheelAnim?.Play("WofPanelPopOut", 0f);
        Invoke(nameof(CloseWheelOfFortunePanelDelayed), 0.5f);
    }

    public void CloseWheelOfFortunePanelDelayed() => wheelPanel?.SetActive(false);

    public void DisplayPlayerProfilePanel()
    {
        Click();
        profilePanel?.SetActive(true);
        profileAnim?.Play("ProfilePopIn", 0f);
        // The figures are read anew at each opening. The best score comes from the record, the
        // others from preferences.
        if (ppGamesPlayedUI != null) ppGamesPlayedUI.Value = Grouped(Prefs.GetInt("GamesPlayed"));
        if (ppTotalPlayTimeUI != null) ppTotalPlayTimeUI.Value = PlayTime(Prefs.GetInt("TotalPlayTime"));
        if (ppKillsUI != null) ppKillsUI.Value = Grouped(Prefs.GetInt("TotalKills"));
        if (ppBestScoreUI != null) ppBestScoreUI.Value = Grouped(Record.mainScoreRecord);
        if (ppCollectedFoodUI != null) ppCollectedFoodUI.Value = Grouped(Prefs.GetInt("CollectedFood"));
    }

    /// <summary>Digit groups, no decimals: 1234 reads "1,234".</summary>
    public static string Grouped(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Seconds as hours:minutes:seconds, worked in single precision.</summary>
    public static string PlayTime(int totalSeconds)
    {
        // A float holds whole seconds exactly up to 16777216, about 4660 hours. For 3725 the hours
        // are 1, the remaining 125 seconds give 2 minutes, and 5 seconds are left: "01:02:05".
        float t = totalSeconds;
        int hours = (int)(t / 3600f);
        int minutes = (int)(t % 3600f / 60f);
        float seconds = MathF.Floor(t % 60f);
        // Two digits are a minimum, so 100 hours print as "100".
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
    }

    public void ClosePlayerProfilePanel()
    {
        Click();
        profileAnim?.Play("ProfilePopOut", 0f);
        Invoke(nameof(ClosePlayerProfilePanelDelayed), 0.5f);
    }

    public void ClosePlayerProfilePanelDelayed() => profilePanel?.SetActive(false);

    public void OpenModeSelectionPanel()
    {
        Click();
        modeSelectionPanel?.SetActive(true);
        modeSelectionPanel?.GetComponent<Animator>()?.Play("ModesPopIn", 0f);
    }

    public void CloseModeSelectionPanel()
    {
        Click();
        modeSelectionPanel?.GetComponent<Animator>()?.Play("ModesPopOut", 0f);
        Invoke(nameof(CloseModeSelectionPanelDelayed), 0.5f);
    }

    public void CloseModeSelectionPanelDelayed() => modeSelectionPanel?.SetActive(false);
}

/// <summary>The four-slide tutorial: a strip of slides moved 2000 units a slide with a smoothstep.</summary>
public class HelpPanel : Component
{
    public RectTransform? masterSlideHolder;
    public Text? pageNumberUI;
    public SceneObject? closeButton;
    public int totalSlides = 4;
    /// <summary>
    /// Counts from 1, as the page label shows it.
    /// </summary>
    public int currentSlideNumber;
    /// <summary>
    /// False while a slide is moving; MoveSlides then ignores further requests.
    /// </summary>
    public bool canSlide;

    protected override void OnCreated()
    {
        currentSlideNumber = 1;
        canSlide = true;
    }

    /// <summary>
    /// DisplayHelpPanel saves the preference only after activating the panel, so at the first
    /// opening the button is hidden, and at later ones it shows at once.
    /// </summary>
    protected override void OnEnabled() => closeButton?.SetActive(Prefs.GetInt("TutorialIsShown") == 1);

    public void NextSlide()
    {
        SfxPlayer.instance?.PlaySfx(10, 1f);
        // The number 4 equals the starting value of totalSlides, which MoveSlides uses; the two
        // have to change together.
        if (currentSlideNumber != 4) MoveSlides(-1);
    }

    public void PreviousSlide()
    {
        SfxPlayer.instance?.PlaySfx(10, 1f);
        if (currentSlideNumber != 1) MoveSlides(1);
    }

    public void MoveSlides(int dir)
    {
        if (!canSlide) return;
        canSlide = false;
        // The direction is that of the strip, not of the reader: -1 moves it left and raises the
        // number, as in 1 - (-1) = 2.
        currentSlideNumber -= dir;
        // Once shown, the button stays when the player pages back, until OnEnabled decides again.
        if (currentSlideNumber == totalSlides) closeButton?.SetActive(true);
        if (pageNumberUI != null) pageNumberUI.Value = currentSlideNumber.ToString(CultureInfo.InvariantCulture) + "/" + totalSlides.ToString(CultureInfo.InvariantCulture);
        StartRoutine(Slide(dir));
    }

    private IEnumerator Slide(int dir)
    {
        if (masterSlideHolder == null) yield break;
        float start = masterSlideHolder.AnchoredPosition.X;
        // The target is relative to the present position, so a second slide begun midway, say at
        // -700, would end at -2700 between two slides. The canSlide lock prevents that.
        float target = start + dir * 2000f;
        float t = 0f;
        while (true)
        {
            // A factor of 4 makes the slide last a quarter of a second at any frame rate.
            t += Time.DeltaTime * 4f;
            // The last frame usually oversteps 1; clamping makes the strip land exactly on its
            // target.
            float u = Math.Clamp(t, 0f, 1f);
            // Slow at both ends: at u 0.25 it gives about 0.156, so a strip going from 0 to -2000
            // is then at -312.5.
            float s = 3f * u * u - 2f * u * u * u;
            masterSlideHolder.AnchoredPosition = new Vector2(target * s + start * (1f - s), 0f);
            // Tested after the position is set, so the final place is written before the lock is
            // released.
            if (t >= 1f) break;
            yield return null;
        }
        canSlide = true;
    }
}

/// <summary>A two-state image button whose state is saved under its own preference key.</summary>
public class ButtonStateController : Component
{
    public Sprite?[] availableStates = [];
    public SceneObject? buttonImage;
    [NotCopied] public Image? r;
    public int currentState;
    /// <summary>
    /// Each button needs a key of its own; two with the same key would load each other's state.
    /// </summary>
    public string prefsCode = "";

    protected override void OnFirstFrame()
    {
        r = buttonImage?.GetComponent<Image>();
        currentState = Prefs.GetInt(prefsCode, 1);
        // The unsigned comparison also catches negative values. The correction is kept in memory
        // and reaches the preferences only at the next ChangeButtonState.
        if ((uint)currentState >= (uint)availableStates.Length)
        {
            // A stored value naming no picture reads as the missing default.
            Log.Warning($"Saved state {currentState} of \"{prefsCode}\" names no picture; it reads as 1.");
            currentState = 1;
        }
        Show();
    }

    public void ChangeButtonState()
    {
        // Anything other than 0 turns to 0, so the state stays within the two values.
        currentState = currentState == 0 ? 1 : 0;
        Prefs.SetInt(prefsCode, currentState);
        Prefs.Save();
        Show();
    }

    private void Show()
    {
        if (r != null && (uint)currentState < (uint)availableStates.Length) r.Sprite = availableStates[currentState];
    }
}

/// <summary>Scrolls the main texture of its renderer's material with the game time since the app started.</summary>
public class TextureScroller : Component
{
    [NotCopied] public SpriteRenderer? r;

    protected override void OnCreated() => r = GetComponent<SpriteRenderer>();

    protected override void OnFrame()
    {
        // The material is shared, so whatever else draws with it scrolls too.
        var material = r?.SharedMaterial;
        if (material == null) return;
        float time = Time.GameTime;
        // Computed from the total time and not added up, so the drift does not depend on the frame
        // rate. The offset passes one whole texture in 15 seconds across and in 25 seconds
        // vertically: at 30 seconds it is (-2, -1.2).
        material.MainTextureOffset = new Vector2(time / -15f, time / -25f);
    }
}

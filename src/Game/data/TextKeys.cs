/*
 * Names the localisation keys as constants, so that a misspelt name fails to compile instead of
 * missing its row at run time. Each value has to equal a KEY in the table behind
 * LocalizitionDataList, letter for letter, and GetData returns null for a key without a row. The
 * two lists at the end turn a number into a key: SkinNames by skin id and ModeDescriptions by mode
 * entry. Their order is therefore data, while the order of the constants has no effect. Adding a
 * text means adding both a constant and a table row.
 */
namespace Game;

/// <summary>
/// Every text key the game looks up in the localisation table, in one place. Keys are upper case; a key
/// whose text takes arguments says so, with the placeholders it uses.
/// </summary>
public static class TextKeys
{
    // Common
    public const string CommonMe = "COMMON_ME";
    /// <summary>
    /// Being const, the value is copied into the code that uses it, so another assembly keeps the
    /// old key until it is rebuilt.
    /// </summary>
    public const string CommonOk = "COMMON_OK";
    public const string CommonConfirm = "COMMON_CONFIRM";
    public const string CommonCancel = "COMMON_CANCEL";
    public const string CommonBack = "COMMON_BACK";
    public const string CommonOn = "COMMON_ON";
    public const string CommonOff = "COMMON_OFF";
    public const string CommonLoading = "COMMON_LOADING";
    public const string CommonCoins = "COMMON_COINS";
    /// <summary>
    /// The bare label, which takes no argument. To show a number use CommonLevelN, whose "Lv. {0}"
    /// gives "Lv. 7" for 7; formatting this key's text with a number would leave the number out.
    /// </summary>
    public const string CommonLevel = "COMMON_LEVEL";
    /// <summary>"Lv. {0}": takes 1 argument.</summary>
    public const string CommonLevelN = "COMMON_LEVEL_N";
    public const string CommonExp = "COMMON_EXP";
    public const string CommonScore = "COMMON_SCORE";
    public const string CommonBestScore = "COMMON_BEST_SCORE";
    public const string CommonRank = "COMMON_RANK";

    // Home screen and skin purchase
    public const string HomePlay = "HOME_PLAY";
    public const string HomeSettings = "HOME_SETTINGS";
    public const string HomeBuy = "HOME_BUY";
    public const string HomeOwned = "HOME_OWNED";
    public const string HomeLocked = "HOME_LOCKED";
    public const string HomeHint = "HOME_HINT";

    public const string SkinShowTitle = "SKIN_SHOW_TITLE";
    public const string SkinUnlockNotEnough = "SKIN_UNLOCK_NOT_ENOUGH";
    public const string SkinUnlockSuccess = "SKIN_UNLOCK_SUCCESS";

    // The arena's own scenes (menu, wheel, tutorial, shop)
    public const string ArenaMenuTitle = "ARENA_MENU_TITLE";
    public const string ArenaMenuPlay = "ARENA_MENU_PLAY";
    public const string ArenaMenuWheel = "ARENA_MENU_WHEEL";
    public const string ArenaMenuShop = "ARENA_MENU_SHOP";
    public const string ArenaMenuProfile = "ARENA_MENU_PROFILE";
    public const string ArenaMenuHelp = "ARENA_MENU_HELP";
    public const string ArenaMenuSettings = "ARENA_MENU_SETTINGS";
    public const string ArenaMenuBest = "ARENA_MENU_BEST";
    public const string ArenaMenuModes = "ARENA_MENU_MODES";
    /// <summary>
    /// These mode keys run from 0 to 4, while ModeDescriptions has entries 0 to 3 only. An index
    /// that is valid here can therefore be out of range there: 4 has a key in this group but makes
    /// ModeDescriptions throw.
    /// </summary>
    public const string ArenaMode0 = "ARENA_MODE_0";
    public const string ArenaMode1 = "ARENA_MODE_1";
    public const string ArenaMode2 = "ARENA_MODE_2";
    public const string ArenaMode3 = "ARENA_MODE_3";
    public const string ArenaMode4 = "ARENA_MODE_4";
    public const string ArenaSettingsControls = "ARENA_SETTINGS_CONTROLS";
    public const string ArenaSettingsAbout = "ARENA_SETTINGS_ABOUT";
    public const string ArenaSettingsControlsText = "ARENA_SETTINGS_CONTROLS_TEXT";
    /// <summary>"Version {0}": takes 1 argument.</summary>
    public const string ArenaSettingsVersion = "ARENA_SETTINGS_VERSION";
    public const string ArenaWheelSpin = "ARENA_WHEEL_SPIN";
    public const string ArenaWheelPrize = "ARENA_WHEEL_PRIZE";
    /// <summary>
    /// The prize texts have their own keys, apart from the Booster keys with the same endings, so a
    /// changed wording for Unzoom, Magnet, Score or Speed needs both rows edited. Coins and None
    /// exist only as prizes.
    /// </summary>
    public const string ArenaPrizeUnzoom = "ARENA_PRIZE_UNZOOM";
    public const string ArenaPrizeMagnet = "ARENA_PRIZE_MAGNET";
    public const string ArenaPrizeScore = "ARENA_PRIZE_SCORE";
    public const string ArenaPrizeSpeed = "ARENA_PRIZE_SPEED";
    public const string ArenaPrizeCoins = "ARENA_PRIZE_COINS";
    public const string ArenaPrizeNone = "ARENA_PRIZE_NONE";
    public const string ArenaProfileGames = "ARENA_PROFILE_GAMES";
    public const string ArenaProfileTime = "ARENA_PROFILE_TIME";
    public const string ArenaProfileKills = "ARENA_PROFILE_KILLS";
    public const string ArenaProfileBest = "ARENA_PROFILE_BEST";
    public const string ArenaProfileFood = "ARENA_PROFILE_FOOD";
    /// <summary>
    /// The help keys count from 1 to 4, unlike the mode keys, which start at 0; a loop over a
    /// zero-based index i needs the key numbered i + 1.
    /// </summary>
    public const string ArenaHelp1 = "ARENA_HELP_1";
    public const string ArenaHelp2 = "ARENA_HELP_2";
    public const string ArenaHelp3 = "ARENA_HELP_3";
    public const string ArenaHelp4 = "ARENA_HELP_4";
    public const string ArenaShopTitle = "ARENA_SHOP_TITLE";
    public const string ArenaShopFood = "ARENA_SHOP_FOOD";
    public const string ArenaShopFloor = "ARENA_SHOP_FLOOR";
    public const string ArenaShopBack = "ARENA_SHOP_BACK";

    // Arena skin names, in catalogue order (skin id = index of SkinNames)
    public const string CharacterNameVerdalin = "CHARACTER_NAME_VERDALIN";
    /// <summary>
    /// Skin id 1, because SkinNames lists it second. The id comes from the place in that array, so
    /// a new skin belongs at its end: one inserted before this entry would move the ids 1 to 11 up
    /// by one, and any id held elsewhere would then name a different skin.
    /// </summary>
    public const string CharacterNameEmberfang = "CHARACTER_NAME_EMBERFANG";
    public const string CharacterNameFrostveil = "CHARACTER_NAME_FROSTVEIL";
    public const string CharacterNameSundrift = "CHARACTER_NAME_SUNDRIFT";
    public const string CharacterNameNightshade = "CHARACTER_NAME_NIGHTSHADE";
    /// <summary>
    /// The value has no underscore between the two words, and CandyTwist follows the same pattern.
    /// The key cannot be derived by splitting the constant's name at its capitals, since that would
    /// give CORAL_STRIPE, which is a different key.
    /// </summary>
    public const string CharacterNameCoralStripe = "CHARACTER_NAME_CORALSTRIPE";
    public const string CharacterNameThunderscale = "CHARACTER_NAME_THUNDERSCALE";
    public const string CharacterNameCandyTwist = "CHARACTER_NAME_CANDYTWIST";
    public const string CharacterNameMossback = "CHARACTER_NAME_MOSSBACK";
    public const string CharacterNameStarweave = "CHARACTER_NAME_STARWEAVE";
    public const string CharacterNameRosequill = "CHARACTER_NAME_ROSEQUILL";
    /// <summary>
    /// The last entry of SkinNames, id 11 of twelve. A new name constant has no id until it is also
    /// added to that array, and indexing the array with 12 throws until then.
    /// </summary>
    public const string CharacterNameGoldcrest = "CHARACTER_NAME_GOLDCREST";

    // Mode choice
    public const string ModeTitle = "MODE_TITLE";
    public const string ModeHint = "MODE_HINT";
    /// <summary>
    /// The mode names have no list of their own, so code that shows a name beside its description
    /// must keep the pairs itself: ModeNameSurvival, for example, belongs with ModeDescriptions[2].
    /// </summary>
    public const string ModeName2Min = "MODE_NAME_2MIN";
    public const string ModeNameEndless = "MODE_NAME_ENDLESS";
    public const string ModeNameSurvival = "MODE_NAME_SURVIVAL";
    public const string ModeNameClassic = "MODE_NAME_CLASSIC";
    /// <summary>
    /// Entry 0 of ModeDescriptions, followed by Endless at 1, Survival at 2 and Classic at 3.
    /// Reordering the array changes which text a mode entry shows, without any compile error.
    /// </summary>
    public const string ModeDesc2Min = "MODE_DESC_2MIN";
    public const string ModeDescEndless = "MODE_DESC_ENDLESS";
    public const string ModeDescSurvival = "MODE_DESC_SURVIVAL";
    public const string ModeDescClassic = "MODE_DESC_CLASSIC";

    // Settings
    public const string SettingTitle = "SETTING_TITLE";
    public const string SettingMusic = "SETTING_MUSIC";
    public const string SettingSound = "SETTING_SOUND";
    public const string SettingVibration = "SETTING_VIBRATION";
    public const string SettingMap = "SETTING_MAP";
    /// <summary>
    /// The map choices count from 1 to 3, as do the food choices below, and SettingMap without a
    /// number is a separate key. A stored zero-based choice has to be raised by one to reach its
    /// key.
    /// </summary>
    public const string SettingMap1 = "SETTING_MAP_1";
    public const string SettingMap2 = "SETTING_MAP_2";
    public const string SettingMap3 = "SETTING_MAP_3";
    public const string SettingFood = "SETTING_FOOD";
    public const string SettingFood1 = "SETTING_FOOD_1";
    public const string SettingFood2 = "SETTING_FOOD_2";
    public const string SettingFood3 = "SETTING_FOOD_3";
    public const string SettingLanguage = "SETTING_LANGUAGE";
    public const string SettingHint = "SETTING_HINT";

    /// <summary>
    /// The endings match the SC, EN and TC columns of LocalizitionData. The record has ten language
    /// columns but only these three have a name key here, so offering another language needs a new
    /// constant and row as well.
    /// </summary>
    public const string LanguageSc = "LANGUAGE_SC";
    public const string LanguageEn = "LANGUAGE_EN";
    public const string LanguageTc = "LANGUAGE_TC";

    // Classic game settings, in-game and result
    public const string ClassicSettingTitle = "CLASSIC_SETTING_TITLE";
    public const string ClassicSettingEdges = "CLASSIC_SETTING_EDGES";
    public const string ClassicEdgesWall = "CLASSIC_EDGES_WALL";
    public const string ClassicEdgesWrap = "CLASSIC_EDGES_WRAP";
    /// <summary>
    /// The label of the food setting; its value is shown through ClassicFoodN, where 3 gives "3 at
    /// a time". The speed and board settings are split into label and value in the same way.
    /// </summary>
    public const string ClassicSettingFood = "CLASSIC_SETTING_FOOD";
    /// <summary>"{0} at a time": takes 1 argument.</summary>
    public const string ClassicFoodN = "CLASSIC_FOOD_N";
    public const string ClassicSettingSpeed = "CLASSIC_SETTING_SPEED";
    /// <summary>"{0} steps/s": takes 1 argument.</summary>
    public const string ClassicSpeedN = "CLASSIC_SPEED_N";
    /// <summary>
    /// The label only. The value text ClassicBoardN needs two arguments, and string.Format throws
    /// when given just one; 20 and 15 give "20 × 15", and swapping them gives "15 × 20".
    /// </summary>
    public const string ClassicSettingBoard = "CLASSIC_SETTING_BOARD";
    /// <summary>"{0} × {1}": takes 2 arguments.</summary>
    public const string ClassicBoardN = "CLASSIC_BOARD_N";
    public const string ClassicSettingSkin = "CLASSIC_SETTING_SKIN";
    public const string ClassicStart = "CLASSIC_START";
    public const string ClassicSettingHint = "CLASSIC_SETTING_HINT";
    public const string ClassicLength = "CLASSIC_LENGTH";
    public const string ClassicResultTitle = "CLASSIC_RESULT_TITLE";
    public const string ClassicResultLength = "CLASSIC_RESULT_LENGTH";

    // Arena heads-up display and boosters
    public const string HudTime = "HUD_TIME";
    public const string HudKills = "HUD_KILLS";
    public const string HudRemaining = "HUD_REMAINING";
    public const string HudLeaderboard = "HUD_LEADERBOARD";
    public const string HudBoost = "HUD_BOOST";

    /// <summary>
    /// Four boosters, each with a separate ArenaPrize key for the wheel, so a new booster that can
    /// also be won needs a constant in both groups.
    /// </summary>
    public const string BoosterUnzoom = "BOOSTER_UNZOOM";
    public const string BoosterMagnet = "BOOSTER_MAGNET";
    public const string BoosterScore = "BOOSTER_SCORE";
    public const string BoosterSpeed = "BOOSTER_SPEED";

    // Pause and quit dialogs
    public const string PauseTitle = "PAUSE_TITLE";
    public const string PauseContinue = "PAUSE_CONTINUE";
    public const string PauseHome = "PAUSE_HOME";

    public const string QuitTitle = "QUIT_TITLE";
    /// <summary>
    /// Separate from CommonConfirm and CommonCancel, so this dialog's buttons can be reworded
    /// without changing the common texts, and a change to those does not reach it.
    /// </summary>
    public const string QuitConfirm = "QUIT_CONFIRM";
    public const string QuitCancel = "QUIT_CANCEL";

    // Arena result
    public const string ResultTitle = "RESULT_TITLE";
    public const string ResultNewBest = "RESULT_NEW_BEST";
    public const string ResultReward = "RESULT_REWARD";
    /// <summary>
    /// A separate key from CommonRank. No placeholder is noted for it, so by this class's rule its
    /// text takes no argument and the rank number has to be shown beside it.
    /// </summary>
    public const string ResultSurvivalRank = "RESULT_SURVIVAL_RANK";
    public const string ResultReplay = "RESULT_REPLAY";
    public const string ResultMenu = "RESULT_MENU";

    /// <summary>The arena skins' name keys in catalogue order; the first is owned from the start.</summary>
    public static readonly IReadOnlyList<string> SkinNames = new[]
    {
        CharacterNameVerdalin,
        CharacterNameEmberfang,
        CharacterNameFrostveil,
        CharacterNameSundrift,
        CharacterNameNightshade,
        CharacterNameCoralStripe,
        CharacterNameThunderscale,
        CharacterNameCandyTwist,
        CharacterNameMossback,
        CharacterNameStarweave,
        CharacterNameRosequill,
        CharacterNameGoldcrest,
    };

    /// <summary>The mode panel's description keys, by entry 0 to 3.</summary>
    public static readonly IReadOnlyList<string> ModeDescriptions = new[] { ModeDesc2Min, ModeDescEndless, ModeDescSurvival, ModeDescClassic };
}

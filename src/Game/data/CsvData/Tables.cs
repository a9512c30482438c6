/*
 * Pairs each record class, whose public fields hold one row, with a table class that closes
 * CsvDataList over a key type and that record. Reading Datas or calling GetList or LoadData
 * through a table class runs the base code: the record's type name gives the resource path,
 * CSV.Parse makes the records, and reflection finds the ID or KEY field that keys them and the
 * INDEX field that numbers them. Loaded records sit in a static field of the base, separate for
 * each closed generic type, so tables share no state. Renaming a record class, its key or its
 * INDEX therefore breaks at run time, not at compile time.
 */
namespace CsvData;

// The records and table classes of the data tables. Only the localisation table is read by the game;
// the others are complete and stay unloaded until something asks for them.

public sealed class AvatarData
{
    /// <summary>
    /// LoadData sets this after keying the rows, so a value read from the text is overwritten:
    /// three rows get 0, 1 and 2. It must stay a public field, because GetField finds neither
    /// properties nor private fields.
    /// </summary>
    public int INDEX;
    /// <summary>
    /// The lookup key, and its type must be exactly the table's TKey, int. An int is never null, so
    /// a record left at 0 is stored under key 0, and a second one fails the load as a duplicate.
    /// </summary>
    public int ID;
    public string? Name;
    public string? IconPath;
}

/// <summary>
/// GetData(3) through this class returns null both when ID 3 does not exist and when the table is
/// not loaded yet; read Datas first to tell the two apart.
/// </summary>
public sealed class AvatarDataList : CsvDataList<int, AvatarData>
{
    /// <summary>
    /// Keeps the class to its static members, since omitting it would give a public constructor. A
    /// static class could not be used instead, because it cannot derive from CsvDataList.
    /// </summary>
    private AvatarDataList()
    {
    }
}

public sealed class BackgroundThemeData
{
    public int INDEX;
    public int ID;
    public string? PrePath;
    public string? Path;
}

public sealed class BackgroundThemeDataList : CsvDataList<int, BackgroundThemeData>
{
    private BackgroundThemeDataList()
    {
    }
}

public sealed class DailyTaskData
{
    public int INDEX;
    public int ID;
    public int Stage;
    public string? Condition;
    public string? Content;
    public string? Gate;
}

public sealed class DailyTaskDataList : CsvDataList<int, DailyTaskData>
{
    private DailyTaskDataList()
    {
    }
}

public sealed class GiftData
{
    public int INDEX;
    public int ID;
    public string? Name;
    public int Animation;
    public float AnimationTime;
    public float OpenResultTime;
    public string? GiftPath;
    public string? OpenGiftPath;
    public int Hint;
    public int Shufflt;
}

public sealed class GiftDataList : CsvDataList<int, GiftData>
{
    private GiftDataList()
    {
    }
}

public sealed class JourneyData
{
    public int INDEX;
    public int ID;
    public string? Tag;
    public string? Type;
    public int RewardGift;
    public int RewardBadge;
    public string? Desc;
}

public sealed class JourneyDataList : CsvDataList<int, JourneyData>
{
    private JourneyDataList()
    {
    }
}

public sealed class JourneyThemeData
{
    public int INDEX;
    public int ID;
    /// <summary>
    /// Start and end are plain strings, so LoadData does not check that they are valid times or in
    /// order; a caller has to parse them.
    /// </summary>
    public string? StartTime;
    public string? EndTime;
    public int WeekInYear;
    public string? Name;
    public string? Content;
    public string? Host;
    public string? HostPath;
    public int LocalHost;
    public string? LocalPath;
    public string? GuidePicture;
    public string? Badges;
    public string? BottomBgPicture;
    public string? HideRescuePicture;
    public string? ShowRescuePicture;
    public string? ThemeTilePicture;
    public string? MatchEffectPicture;
}

public sealed class JourneyThemeDataList : CsvDataList<int, JourneyThemeData>
{
    private JourneyThemeDataList()
    {
    }
}

public sealed class LayerStrategyData
{
    public int INDEX;
    public int ID;
    /// <summary>
    /// Not the key: only ID must be unique, so several rows may share a StrategyId, and finding
    /// them takes a scan of GetList.
    /// </summary>
    public int StrategyId;
    public int LimitLevel;
    public string? TileLayer;
    public string? WinLayer;
    public string? TileLayerUpgradeScope;
    public string? WinLayerUpgradeParam;
    public string? WinLayerDowngradeParam;
    public string? TileLayerLevelLimit;
}

public sealed class LayerStrategyDataList : CsvDataList<int, LayerStrategyData>
{
    private LayerStrategyDataList()
    {
    }
}

public sealed class LocalizitionData
{
    public int INDEX;
    /// <summary>
    /// The key field here, because FindKeyField picks KEY when TKey is string. A null KEY fails the
    /// whole load, and keys compare case-sensitively, so "common_ok" does not find "COMMON_OK".
    /// </summary>
    public string? KEY;
    /// <summary>
    /// LoadData checks only KEY, so a record can be found and still hold null in this or another
    /// language column.
    /// </summary>
    public string? EN;
    public string? SC;
    public string? TC;
    public string? JP;
    public string? RU;
    public string? DE;
    public string? FR;
    public string? IT;
    public string? SP;
    public string? PT;
}

/// <summary>
/// The record's type name is also the resource name, "WorkResources/child/Data/LocalizitionData",
/// so class and packaged text must be renamed together.
/// </summary>
public sealed class LocalizitionDataList : CsvDataList<string, LocalizitionData>
{
    private LocalizitionDataList()
    {
    }
}

public sealed class MahjongData
{
    public int INDEX;
    public int ID;
    public string? Mark;
    public int Suit;
    public int Rank;
    public int Match;
    public string? Name;
    public string? CardPath;
    public string? BackPath;
    public string? selectEffectPath;
    public string? matchEffectPath;
}

public sealed class MahjongDataList : CsvDataList<int, MahjongData>
{
    private MahjongDataList()
    {
    }
}

public sealed class MahjongThemeData
{
    public int INDEX;
    public int ID;
    public string? Name;
    public string? PrePath;
    public string? Path;
}

public sealed class MahjongThemeDataList : CsvDataList<int, MahjongThemeData>
{
    private MahjongThemeDataList()
    {
    }
}

public sealed class NotificationData
{
    public int INDEX;
    public int ID;
    public string? Title;
    public string? Content;
}

public sealed class NotificationDataList : CsvDataList<int, NotificationData>
{
    private NotificationDataList()
    {
    }
}

public sealed class PlayerData
{
    public int INDEX;
    public int ID;
    public string? Names;
    public string? Avatars;
    public string? PlayTimes;
    public string? Weight;
    public string? Country;
}

public sealed class PlayerDataList : CsvDataList<int, PlayerData>
{
    private PlayerDataList()
    {
    }
}

public sealed class PreLoadData
{
    public int INDEX;
    public int ID;
    public int LocalHost;
    public string? LocalPath;
    public string? RemotePath;
}

public sealed class PreLoadDataList : CsvDataList<int, PreLoadData>
{
    private PreLoadDataList()
    {
    }
}

public sealed class QuestionStrategyData
{
    public int INDEX;
    public int ID;
    public int StrategyId;
    public string? QuestionDir;
    public string? QuestionParam;
}

public sealed class QuestionStrategyDataList : CsvDataList<int, QuestionStrategyData>
{
    private QuestionStrategyDataList()
    {
    }
}

public sealed class RankData
{
    public int INDEX;
    public int ID;
    public string? Name;
    public string? IconPath;
    public string? MahjongPath;
    public string? selectEffectPath;
    public string? matchEffectPath;
}

public sealed class RankDataList : CsvDataList<int, RankData>
{
    private RankDataList()
    {
    }
}

public sealed class SayingData
{
    public int INDEX;
    public int ID;
    public int Weight;
    public string? Content;
    public string? Writer;
    public string? Country;
}

public sealed class SayingDataList : CsvDataList<int, SayingData>
{
    private SayingDataList()
    {
    }
}

public sealed class TrophyData
{
    public int INDEX;
    public int ID;
    public string? Name;
    /// <summary>
    /// Year and Month take no part in the key, so two rows may name the same month and a search by
    /// month scans GetList.
    /// </summary>
    public int Year;
    public int Month;
    public string? Path;
    public string? Desc;
}

public sealed class TrophyDataList : CsvDataList<int, TrophyData>
{
    private TrophyDataList()
    {
    }
}

public sealed class UserTagData
{
    public int INDEX;
    public int ID;
    public string? TagScope;
    public int TagMinLevel;
    public int TagMaxLevel;
    public int TagUpdate;
    /// <summary>
    /// LoadData checks none of these strategy columns against another table, so a reader must
    /// handle a value that matches no row.
    /// </summary>
    public string? LayerStrategy;
    public string? QuestionStrategy;
    public string? GuideStrategy;
    public string? BeatScoreStrategy;
}

public sealed class UserTagDataList : CsvDataList<int, UserTagData>
{
    private UserTagDataList()
    {
    }
}

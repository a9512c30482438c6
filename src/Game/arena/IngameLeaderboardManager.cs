using Engine;
using Engine.Input;
using Engine.Hosting;
using Engine.UI;

namespace QuillmereZP;

public delegate void LeaderboardUpdated();

/// <summary>
/// Ranks every living snake of the arena by score once a second and paints the top ten rows of the in-match
/// leaderboard. While the match runs, a player below the top ten sees its own row in place of the tenth.
/// The ranking also gives the player's final rank and the leader's score.
/// </summary>
public class IngameLeaderboardManager : Component
{
    public static IngameLeaderboardManager? instance;
    public static int maxItemsInUiList = 10;

    /// <summary>Raised after each complete refresh (one that painted the rows).</summary>
    public static event LeaderboardUpdated? OnLeaderboardUpdated;

    /// <summary>The player's last known rank; −1 when the player was not ranked.</summary>
    public static int playerRank;

    public static readonly Color PlayerColor = new(0f, 1f, 0f, 1f);

    public SceneObject? listItemsParent;
    public ObjectTemplate? listItemPrefab;
    public List<Snake> snakes = new();
    public List<LeaderboardItemData> leaderboardItemData = new();
    public List<SceneObject> UIListItems = new();
    public Color[] tierColors = [Color.White, Color.White, Color.White];
    public Color defaultColor = Color.White;

    // Entries are reused from refresh to refresh so that a ranking allocates nothing once the crowd is known.
    [NotCopied] private readonly List<LeaderboardItemData> pool = new();

    static IngameLeaderboardManager() => EngineStatics.Register(() =>
    {
        instance = null;
        OnLeaderboardUpdated = null;
        playerRank = 0;
    });

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        if (listItemPrefab != null)
        {
            for (int i = 0; i < maxItemsInUiList; i++)
            {
                var row = listItemPrefab.Instantiate(listItemsParent, false);
                row.Name = "ListItem-" + i;
                UIListItems.Add(row);
            }
        }
        InvokeRepeating(nameof(UpdateLeaderboard), 0.5f, 1f);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.I)) UpdateLeaderboard();
    }

    public void UpdateLeaderboard() => UpdateLeaderboardData();

    public void UpdateLeaderboardData()
    {
        if (Time.TimeSinceSceneLoad < 0.25f || UIListItems.Count < maxItemsInUiList) return;

        Rebuild();
        if (leaderboardItemData.Count < maxItemsInUiList) return;

        for (int i = 0; i < maxItemsInUiList; i++)
        {
            var entry = leaderboardItemData[i];
            int rank = i + 1;
            var color = IsPlayer(entry.snake) ? PlayerColor : rank <= 3 ? tierColors[rank - 1] : defaultColor;
            PaintRow(i, rank, entry.snake.GetNickname(), entry.snake.virtualBodyParts, color);
        }

        var tenth = leaderboardItemData[maxItemsInUiList - 1];
        if (!GameController.isGameFinished && GameController.playerScore < tenth.score)
        {
            var player = SceneObject.Alive(GameController.mainPlayerObject) ? GameController.mainPlayerObject!.GetComponent<Snake>() : null;
            PaintRow(maxItemsInUiList - 1, maxItemsInUiList, player?.GetNickname() ?? "", GameController.playerScore, PlayerColor);
        }

        OnLeaderboardUpdated?.Invoke();
    }

    /// <summary>Every living snake, highest score first; equal scores keep the registry's order.</summary>
    private void Rebuild()
    {
        snakes.Clear();
        var live = EngineRuntime.Current.Live<Snake>();
        for (int i = 0; i < live.Count; i++)
            if (live[i].IsAlive) snakes.Add(live[i]);

        leaderboardItemData.Clear();
        for (int i = 0; i < snakes.Count; i++)
        {
            if (pool.Count <= i) pool.Add(new LeaderboardItemData(0, null!));
            var entry = pool[i];
            entry.score = snakes[i].virtualBodyParts;
            entry.snake = snakes[i];
            entry.order = i;
            leaderboardItemData.Add(entry);
        }
        leaderboardItemData.Sort(LeaderboardItemData.Ranking);
    }

    private void PaintRow(int index, int rank, string name, int score, Color color) =>
        UIListItems[index].GetComponent<ListItem>()?.BuildListItemInstance(rank, name, score, color);

    private static bool IsPlayer(Snake s) => s.Object.Tag.Contains("Player");

    /// <summary>The player's rank now when the player exists, else the rank stored at its death.</summary>
    public int GetPlayerRank()
    {
        if (SceneObject.Alive(GameController.mainPlayerObject))
        {
            var player = GameController.mainPlayerObject!.GetComponent<Snake>();
            playerRank = player == null ? -1 : GetRankByObject(player);
        }
        return playerRank;
    }

    /// <summary>The 1-based position of the snake in the last ranking, or −1.</summary>
    public int GetRankByObject(Snake s)
    {
        for (int i = leaderboardItemData.Count - 1; i >= 0; i--)
            if (leaderboardItemData[i].snake == s) return i + 1;
        return -1;
    }

    /// <summary>The leader's object, or null when nothing is ranked.</summary>
    public SceneObject? GetTopPlayer() => leaderboardItemData.Count == 0 ? null : leaderboardItemData[0].snake.Object;

    public sealed class LeaderboardItemData : IComparable<LeaderboardItemData>
    {
        // A comparison, not a comparer: sorting by a comparer wraps it in a new delegate on every sort.
        public static readonly Comparison<LeaderboardItemData> Ranking = static (a, b) => a.CompareTo(b);

        public int score;
        public Snake snake;

        /// <summary>Position in the registry at the refresh: breaks ties so that equal scores never swap rows.</summary>
        internal int order;

        public LeaderboardItemData(int newScore, Snake newSnake)
        {
            score = newScore;
            snake = newSnake;
        }

        /// <summary>Sorting puts the highest score first.</summary>
        public int CompareTo(LeaderboardItemData? lid)
        {
            if (lid == null) return 1;
            int byScore = lid.score - score;
            return byScore != 0 ? byScore : order.CompareTo(lid.order);
        }
    }
}

/// <summary>One row of the in-match leaderboard.</summary>
public class ListItem : Component
{
    public Text? rankUI;
    public Text? playerNameUI;
    public Text? scoreUI;
    public int rank;
    public string playerName = "";
    public int score;

    /// <summary>The row's backing, shown from the row's first filling on.</summary>
    public Image? backing;

    public void BuildListItemInstance(int _rank, string? _playerName, int _score, Color _color)
    {
        if (backing != null && !backing.Enabled) backing.Enabled = true;
        rank = _rank;
        playerName = _playerName ?? "";
        score = _score;
        Paint(rankUI, NumberText.Of(rank), _color);
        Paint(playerNameUI, playerName, _color);
        Paint(scoreUI, NumberText.Of(score), _color);
    }

    // A label is touched only when its text or colour changes: a changed text is laid out again when drawn.
    private static void Paint(Text? label, string text, Color color)
    {
        if (label == null) return;
        if (!ReferenceEquals(label.Value, text) && label.Value != text) label.Value = text;
        if (label.Color != color) label.Color = color;
    }
}

/// <summary>Keeps a crown on the head of the leading snake; with no leader it waits outside the field.</summary>
public class CrownController : Component
{
    public static readonly System.Numerics.Vector3 OutsideTheField = new(200f, 200f, 0f);

    public SceneObject? target;
    public int crownStatusUpdateCounter;
    public float scaleUpRatio = 1.02f;

    protected override void OnEnabled() => IngameLeaderboardManager.OnLeaderboardUpdated += UpdateCrownStatus;

    protected override void OnDisabled() => IngameLeaderboardManager.OnLeaderboardUpdated -= UpdateCrownStatus;

    public void UpdateCrownStatus()
    {
        crownStatusUpdateCounter++;
        target = IngameLeaderboardManager.instance?.GetTopPlayer();
    }

    protected override void OnFrame()
    {
        if (SceneObject.Alive(target))
        {
            Transform.Position = target!.Transform.Position;
            var head = target.GetComponent<Snake>()?.headPart;
            float s = (head ?? target).Transform.LocalScale.X;
            Transform.LocalScale = new System.Numerics.Vector3(s * scaleUpRatio, s * scaleUpRatio, 1f);
        }
        else
        {
            if (Object.Parent != null) Object.SetParent(null, true);
            Transform.Position = OutsideTheField;
        }
    }
}

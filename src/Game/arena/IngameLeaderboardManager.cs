using Engine;

namespace QuillmereZP;

/// <summary>
/// Ranks the living snakes by score. Only the player's rank and the ranking list that the snake body and the
/// match controller read stand here; the refresh, the rows and the crown come with the leaderboard work.
/// </summary>
public class IngameLeaderboardManager : Component
{
    public static IngameLeaderboardManager? instance;

    /// <summary>The player's last known rank (1-based; -1 when the player is not ranked).</summary>
    public static int playerRank;

    /// <summary>The ranking of the last refresh, highest score first.</summary>
    public List<LeaderboardItemData> leaderboardItemData = new();

    static IngameLeaderboardManager() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>The player's rank now while the player lives; after the player's death, the rank stored then.</summary>
    public int GetPlayerRank()
    {
        var player = GameController.mainPlayerObject;
        if (SceneObject.Alive(player) && player!.GetComponent<Snake>() is { } snake) playerRank = GetRankByObject(snake);
        return playerRank;
    }

    /// <summary>The 1-based position of the last entry holding the snake, or -1.</summary>
    public int GetRankByObject(Snake s)
    {
        for (int i = leaderboardItemData.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(leaderboardItemData[i].snake, s)) return i + 1;
        }
        return -1;
    }

    /// <summary>One entry of the ranking: a snake and its score at the refresh.</summary>
    public sealed class LeaderboardItemData(int newScore, Snake newSnake)
    {
        public int score = newScore;
        public Snake snake = newSnake;
    }
}

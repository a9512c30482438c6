/*
 * Tests the in-game ranking, the ten rows that display it and the crown that follows the leader.
 * The nested Rig builds a board with a row template and adds bare snakes whose scores are set by
 * hand; Refresh then lets time pass and asks for one update. The ranking, the visible rows and the
 * crown follow different rules: the ranking keeps up with the snakes, while the rows and the crown
 * need at least ten of them to change.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QuillmereZP;

namespace Game.Tests.Arena;

public class LeaderboardTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ArenaRig Arena = new();
        public readonly IngameLeaderboardManager Board;
        public readonly List<Snake> Snakes = new();
        public Snake? Player;
        /// <summary>
        /// Counts OnLeaderboardUpdated, which the board raises when it rewrites its rows. An
        /// unchanged count after a refresh therefore means the rows were left alone.
        /// </summary>
        public int Events;

        public Rig()
        {
            // Each row needs its three labels assigned, because the tests read rank, name, score
            // and colours back from them.
            var template = new ObjectTemplate("Row", row =>
            {
                var item = row.AddComponent<ListItem>();
                item.rankUI = Label(row, "Rank");
                item.playerNameUI = Label(row, "Name");
                item.scoreUI = Label(row, "Score");
            });

            var o = new SceneObject("Leaderboard");
            // Inactive until the template, the parent and the colours are set, because the board
            // wakes on activation and needs them from then on.
            o.SetActive(false);
            Board = o.AddComponent<IngameLeaderboardManager>();
            Board.listItemPrefab = template;
            Board.listItemsParent = new SceneObject("Rows");
            Board.tierColors = [new Color(1, 0.8f, 0, 1), new Color(0.8f, 0.8f, 0.8f, 1), new Color(0.8f, 0.5f, 0.2f, 1)];
            Board.defaultColor = Color.White;
            o.SetActive(true);
            IngameLeaderboardManager.OnLeaderboardUpdated += () => Events++;
            GameController.isGameStarted = true;
            GameController.isGameFinished = false;
        }

        private static Text Label(SceneObject row, string name)
        {
            var child = new SceneObject(name);
            child.SetParent(row, false);
            return child.AddComponent<Text>();
        }

        /// <summary>
        /// Makes a bare snake without body or collider, as virtualBodyParts alone is its score.
        /// Snakes keeps creation order, so index 0 is "Bot-1" when bots are added first.
        /// </summary>
        public Snake Bot(int score, string name)
        {
            var o = new SceneObject(name) { Tag = "BotHead" };
            var s = o.AddComponent<Snake>();
            s.virtualBodyParts = score;
            s.nickname = name;
            Snakes.Add(s);
            return s;
        }

        /// <summary>
        /// Starts as a bot and is then retagged as the player, so it is also in Snakes. Its score
        /// lives in two places, the snake and GameController.playerScore, and a test that changes
        /// it must change both.
        /// </summary>
        public Snake AddPlayer(int score)
        {
            Player = Bot(score, "me");
            Player.Object.Tag = "PlayerHead";
            GameController.mainPlayerObject = Player.Object;
            GameController.playerScore = score;
            return Player;
        }

        /// <summary>
        /// Waits 0.3 s because the board ranks nothing in the first quarter second of a scene, then
        /// asks for the update itself.
        /// </summary>
        public void Refresh()
        {
            Arena.Seconds(0.3);
            Board.UpdateLeaderboard();
        }

        public ListItem Row(int index) => Board.UIListItems[index].GetComponent<ListItem>()!;

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void Snakes_rank_by_score_highest_first_and_equal_scores_keep_their_order()
    {
        using var rig = new Rig();
        var scores = new[] { 12, 40, 7, 40, 33, 5, 18, 25, 9, 11, 30 };
        for (int i = 0; i < scores.Length; i++) rig.Bot(scores[i], "Bot-" + (i + 1));
        rig.Refresh();
        Assert.Equal([40, 40, 33, 30, 25, 18, 12, 11, 9, 7, 5], rig.Board.leaderboardItemData.Select(e => e.score));
        // Bot-2 and Bot-4 both have 40, and Bot-2 was made first, so it must stay ahead. An
        // unstable sort could swap them from one refresh to the next.
        Assert.Equal(["Bot-2", "Bot-4"], rig.Board.leaderboardItemData.Take(2).Select(e => e.snake.Object.Name));
        Assert.Same(rig.Snakes[1].Object, rig.Board.GetTopPlayer());
        Assert.Equal(1, rig.Row(0).rank);
        Assert.Equal("Bot-2", rig.Row(0).playerName);
        Assert.Equal("40", rig.Row(0).scoreUI!.Value);
        // There are three tier colours, so row index 2 is the last one to get one and index 3
        // falls back to the default.
        Assert.Equal(rig.Board.tierColors[2], rig.Row(2).scoreUI!.Color);
        Assert.Equal(Color.White, rig.Row(3).scoreUI!.Color);
        Assert.Equal(1, rig.Events);
    }

    /// <summary>
    /// With 37 the player is last of 14 and takes over row ten, which still reads rank 10. With 40
    /// it ties with Bot-10, ranks 11th and does not displace it. After the match the true tenth
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(37, false, true)]
    [InlineData(40, false, false)]
    [InlineData(37, true, false)]
    public void A_player_below_the_top_ten_takes_row_ten_while_the_match_runs(int playerScore, bool finished, bool replaced)
    {
        using var rig = new Rig();
        int[] others = [90, 80, 70, 60, 55, 50, 48, 45, 42, 40, 39, 38, 38];
        for (int i = 0; i < others.Length; i++) rig.Bot(others[i], "Bot-" + (i + 1));
        rig.AddPlayer(playerScore);
        GameController.isGameFinished = finished;
        rig.Refresh();
        var tenth = rig.Row(9);
        Assert.Equal(10, tenth.rank);
        Assert.Equal(replaced ? "me" : "Bot-10", tenth.playerName);
        Assert.Equal(replaced ? 37 : 40, tenth.score);
        Assert.Equal(replaced ? IngameLeaderboardManager.PlayerColor : Color.White, tenth.rankUI!.Color);
        Assert.Equal(playerScore == 40 ? 11 : 14, rig.Board.GetPlayerRank());
    }

    [Fact]
    public void The_player_row_is_green_and_its_rank_stays_known_after_its_death()
    {
        using var rig = new Rig();
        for (int i = 0; i < 10; i++) rig.Bot(10 * (i + 1), "Bot-" + (i + 1));
        var player = rig.AddPlayer(55);
        rig.Refresh();
        // Five bots, those with 60 to 100, are above 55, hence rank 6 and row index 5.
        Assert.Equal(6, rig.Board.GetPlayerRank());
        Assert.Equal(IngameLeaderboardManager.PlayerColor, rig.Row(5).playerNameUI!.Color);
        // Ten bots remain, so the refresh still rewrites the rows. The player's own rank survives,
        // while looking up the destroyed snake gives -1.
        SceneObject.Destroy(player.Object);
        rig.Arena.Step();
        rig.Refresh();
        Assert.Equal(6, rig.Board.GetPlayerRank());
        Assert.Equal(-1, rig.Board.GetRankByObject(player));
    }

    [Fact]
    public void With_fewer_than_ten_snakes_the_rows_and_the_crown_freeze_while_the_ranking_follows()
    {
        using var rig = new Rig();
        var crownObject = new SceneObject("Crown");
        var crown = crownObject.AddComponent<CrownController>();
        // Nine bots and the player make exactly ten, the smallest field that updates the rows and
        // the crown.
        for (int i = 0; i < 9; i++) rig.Bot(10 + i, "Bot-" + (i + 1));
        var player = rig.AddPlayer(50);
        rig.Refresh();
        Assert.Same(player.Object, crown.target);
        rig.Arena.Step();
        Assert.Equal(player.Transform.Position, crownObject.Transform.Position);

        player.virtualBodyParts = 1;
        GameController.playerScore = 1;
        // With one bot gone, eight remain with scores 11 to 18, all above the player's 1. The rank
        // becomes 9 although row 0 and the crown still show the player as leader.
        SceneObject.Destroy(rig.Snakes[0].Object); // nine left
        rig.Arena.Step();
        rig.Refresh();
        Assert.Equal(1, rig.Events);
        Assert.Equal("me", rig.Row(0).playerName);
        Assert.Same(player.Object, crown.target);
        Assert.Equal(9, rig.Board.GetPlayerRank());
    }

    [Fact]
    public void The_crown_is_scaled_to_the_leader_head_and_leaves_the_field_when_the_leader_is_gone()
    {
        using var rig = new Rig();
        var crown = new SceneObject("Crown").AddComponent<CrownController>();
        // Nine bots plus the leader reach the ten snakes the crown needs before it takes a target.
        for (int i = 0; i < 9; i++) rig.Bot(i, "Bot-" + (i + 1));
        var leader = rig.Bot(99, "Leader");
        var head = new SceneObject("Head");
        head.SetParent(leader.Object, false);
        head.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        leader.headPart = head;
        leader.Transform.Position = new Vector3(10f, -4f, 0f);
        rig.Refresh();
        rig.Arena.Step();
        Assert.Equal(new Vector3(10f, -4f, 0f), crown.Transform.Position);
        // The head is scaled 2.5 and the crown 2.55, so it sits slightly larger than the head on
        // both axes.
        Assert.Equal(2.55f, crown.Transform.LocalScale.X, 5);
        Assert.Equal(2.55f, crown.Transform.LocalScale.Y, 5);
        SceneObject.Destroy(leader.Object);
        // One step without a refresh is enough: the crown notices by itself that its target is
        // gone.
        rig.Arena.Step();
        Assert.Equal(CrownController.OutsideTheField, crown.Transform.Position);
    }

    [Fact]
    public void Nothing_is_ranked_in_the_first_quarter_second_of_the_scene()
    {
        using var rig = new Rig();
        for (int i = 0; i < 12; i++) rig.Bot(i, "Bot-" + (i + 1));
        // Called directly rather than through Refresh, which would wait past the quarter second.
        // Twelve snakes rule out a small field as the reason for the empty list.
        rig.Board.UpdateLeaderboard();
        Assert.Empty(rig.Board.leaderboardItemData);
    }
}

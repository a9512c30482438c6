/*
 * Plays short matches with bots switched off and drives the player's head into food, the border
 * and hand-placed bots. A test clears the food, sets up one situation, runs a number of frames or
 * seconds, and then reads the snake, the scene's food, the saved preferences and the static game
 * state. The outcome hangs on distance and time, since the head starts out along +x at about 8
 * units a second and a frame lasts a sixtieth of a second. Moving an object or changing a run time
 * therefore needs the other recalculated.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The player's snake in a real match: eating, boosting, and the contacts that kill.</summary>
public class PlayerContactTests
{
    /// <summary>Food laid ahead of the head: the snake, heading +x at 8 units a second, reaches each in turn.</summary>
    private static void EatAhead(ArenaHost arena, params string[] kinds)
    {
        // Items lie 3 units apart, starting 3 ahead, which leaves room for the head to meet them
        // one after another.
        float x = arena.Head.X + 3f;
        foreach (var kind in kinds)
        {
            var at = new Vector3(x, arena.Head.Y, 0f);
            if (kind == "Food") arena.FoodAt(at);
            else FoodSpawner.instance!.SpawnGhostFood(at);
            x += 3f;
        }
        // By now x is one gap beyond the last item, so the run includes a margin. For one item it
        // is 6 / 8 + 0.3 = 1.05 seconds, for three items 12 / 8 + 0.3 = 1.8 seconds.
        arena.RunSeconds((x - arena.Head.X) / 8f + 0.3);
    }

    /// <summary>
    /// The snake starts at a score of 5 and plain food adds to it at the third item on the counter.
    /// Three foods therefore give 6, or 7 with the score booster, which doubles the gain. A ghost
    /// adds its unit at once and also moves the counter, so food, ghost, food gives 5 + 1 + 1 = 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Food" }, false, 5)]
    [InlineData(new[] { "Food", "Food", "Food" }, false, 6)]
    [InlineData(new[] { "Food", "Food", "Food" }, true, 7)]
    [InlineData(new[] { "GhostFood" }, false, 6)]
    [InlineData(new[] { "GhostFood" }, true, 7)]
    [InlineData(new[] { "Food", "GhostFood", "Food" }, false, 7)]   // one counter: grows at the ghost and at the third item
    public void Food_and_ghost_food_grow_the_score_on_one_counter(string[] kinds, bool scoreBooster, int score)
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        // The booster flag is static and outlives the arena, so it is cleared in the finally block
        // even when a run throws; left on, it would change the scores of later tests.
        BoostersController.isScoreMultiplierBoosterEnabled = scoreBooster;
        try
        {
            EatAhead(arena, kinds);
        }
        finally
        {
            BoostersController.isScoreMultiplierBoosterEnabled = false;
        }
        Assert.Equal(kinds.Length, arena.Player.currentFoodToBodypartCounter);
        Assert.Equal(score, arena.Player.virtualBodyParts);
        Assert.Equal(score, arena.Player.totalBodyParts);
        Assert.Equal(score, GameController.playerScore);
        Assert.Equal(score.ToString(), arena.Controller.ingameScoreUI!.Value);
    }

    [Fact]
    public void Eaten_food_flies_into_the_head_hides_and_returns_elsewhere_in_the_two_minute_mode()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var food = arena.FoodAt(arena.Head + new Vector3(2f, 0f, 0f));
        // The head needs at most a quarter of a second to cover the 2 units, and the rest of the
        // 0.45 seconds lets the food finish its flight and hide.
        arena.RunSeconds(0.45);
        Assert.False(food.myCollider!.Enabled);
        Assert.False(food.shape!.ActiveSelf);
        Assert.Equal(1, arena.Player.currentFoodToBodypartCounter);
        arena.RunSeconds(2.0);
        Assert.True(food.IsAlive);
        Assert.True(food.shape!.ActiveSelf && food.trail!.ActiveSelf && food.myCollider.Enabled);
        Assert.NotEqual(new Vector3(-88f, -88f, 0f), food.Transform.Position);
        // The eaten food is still the same live object, put back into play and not replaced, so
        // the population stays at its full 600.
        Assert.Equal(600, arena.Foods("Food").Count);
    }

    [Fact]
    public void A_food_eaten_again_flies_hides_and_returns_again_and_eating_it_allocates_nothing()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var eater = arena.Player.Object;
        var food = arena.FoodAt(new Vector3(-88f, -88f, 0f));
        // A round follows one food through its cycle: still in flight after 0.1 seconds, hidden by
        // 0.45 and back in play by 2.45. Repeating it shows that a returned food can be eaten
        // again with the same timing.
        for (int round = 0; round < 3; round++)
        {
            // The food came back somewhere else at the end of the previous round, so it is put at
            // a known spot away from the head before it is absorbed by a direct call.
            ArenaHost.Place(food, new Vector3(-60f, -60f, 0f));
            // The counter covers this thread alone, and nothing but the Absorb call stands between
            // the two readings, so the asserts and the arena's frames do not add to the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            food.Absorb(eater);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // Its routines and their handles are made with the food. The first eating shows its trail and frees
            // its collider's slot for the first time (the engine's shared lists may grow then); none after allocates.
            if (round > 0) Assert.Equal(0, used);
            Assert.True(food.isMoving && !food.myCollider!.Enabled);
            arena.RunSeconds(0.1);
            Assert.True(food.isMoving && food.shape!.ActiveSelf);
            arena.RunSeconds(0.35);
            Assert.False(food.shape!.ActiveSelf);
            arena.RunSeconds(2.0);
            Assert.True(food.IsAlive && !food.isMoving && food.shape!.ActiveSelf && food.myCollider!.Enabled);
        }
    }

    [Fact]
    public void Eaten_food_is_gone_where_food_does_not_return_and_ghost_food_vanishes_after_twelve_seconds()
    {
        using var arena = new ArenaHost(3, bots: false);
        arena.ClearFood();
        var food = arena.FoodAt(arena.Head + new Vector3(2f, 0f, 0f));
        FoodSpawner.instance!.SpawnGhostFood(new Vector3(-50f, 50f, 0f));
        var ghost = arena.Foods("GhostFood").Single();
        // Spawned food is set up twice (from the template's tag, then as its own kind): the radius factors multiply.
        Assert.Equal(SnakeParts.FoodRadius * 2.25f, food.myCollider!.Radius, 4);
        Assert.Equal(SnakeParts.FoodRadius * 1.875f, ghost.myCollider!.Radius, 4);
        arena.RunSeconds(0.5);
        Assert.False(food.IsAlive);
        Assert.Equal(299, arena.Foods("Food").Count);
        // Together with the half second before it this makes 11.9 seconds of the ghost's life; the
        // next 0.2 carries it past twelve.
        arena.RunSeconds(11.4);
        Assert.True(ghost.IsAlive);
        arena.RunSeconds(0.2);
        Assert.False(ghost.IsAlive);
        Assert.Equal(0, FoodSpawner.instance.GetGhostFoodsInScene());
    }

    [Fact]
    public void Food_touched_by_the_magnet_circle_counts_like_food_touched_by_the_head()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        arena.Player.EnableMagnetCircle(true);
        // The food lies 4.5 units to the side while the head moves along x, about 0.4 units in
        // three frames, so the head itself cannot reach it and the contact has to come from the
        // circle.
        var food = arena.FoodAt(arena.Head + new Vector3(0f, 4.5f, 0f));
        arena.Step(3);
        Assert.Equal(1, arena.Player.currentFoodToBodypartCounter);
        Assert.False(food.myCollider!.Enabled);
    }

    [Fact]
    public void Boosting_costs_a_segment_every_hundred_boosting_frames_and_stops_at_three_segments()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        arena.Host.Input.Press(KeyCode.Space);
        // The counter takes a segment on its hundredth boosting frame, so 99 frames still leave
        // five; frame 100 leaves four and frame 200 leaves three.
        arena.Step(99);
        Assert.Equal(5, arena.Player.totalBodyParts);
        Assert.Equal(2f, arena.Player.moveSpeedBoost);
        Assert.True(arena.Player.headGlow!.ActiveSelf);
        Assert.True(SfxPlayer.instance!.loopedAso!.IsPlaying);
        arena.Step(1);
        Assert.Equal(4, arena.Player.totalBodyParts);
        arena.Step(100);
        Assert.Equal(3, arena.Player.totalBodyParts);
        arena.Step(1);
        // Three segments are not more than the minimum: no more boosting, and the score never shrank.
        Assert.Equal(1f, arena.Player.moveSpeedBoost);
        Assert.False(arena.Player.headGlow!.ActiveSelf);
        Assert.False(SfxPlayer.instance.loopedAso.IsPlaying);
        Assert.Equal(5, arena.Player.virtualBodyParts);
        // The key is still held, and 150 frames are longer than one period of 100, so a boost that
        // went on would have cost another segment by now.
        arena.Step(150);
        Assert.Equal(3, arena.Player.totalBodyParts);
        arena.Host.Input.Release(KeyCode.Space);
    }

    [Fact]
    public void The_boost_counter_carries_over_when_boosting_stops()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        arena.Host.Input.Hold(KeyCode.Space, 60);
        // The key is down for 60 of these 70 frames. The ten idle ones neither raise nor reset the
        // counter, so the 40 boosting frames that follow bring it to 100 and one segment goes.
        arena.Step(70);
        Assert.Equal(60, arena.Player.bodyReduceCounter);
        arena.Host.Input.Hold(KeyCode.Space, 40);
        arena.Step(45);
        Assert.Equal(4, arena.Player.totalBodyParts);
    }

    [Fact]
    public void The_head_on_the_border_ends_the_match_three_seconds_later()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        // From 1.5 units inside the border the head runs into it within a fifth of a second, well
        // inside the half second that follows.
        GameController.mainPlayerObject!.Transform.Position = new Vector3(GameScene.BorderInner - 1.5f, 0f, 0f);
        // The reference is taken while the snake lives, because the checks read its state after
        // its object has been destroyed.
        var player = arena.Player;
        arena.RunSeconds(0.5);
        Assert.True(player.isDead);
        Assert.False(player.IsAlive);
        Assert.True(GameController.isGameFinished);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Prefs.GetInt("CollectedFood"));
        Assert.True(arena.Game.Logged("Player is dead & game is over"));
        // The dead player's segments at even indices left ghost food.
        Assert.Equal(3, arena.Foods("GhostFood").Count);
        Assert.Equal(1, arena.Game.LoggedCount("Player is dead & game is over"));
    }

    [Fact]
    public void The_head_on_a_bots_body_kills_the_player_and_pays_that_bot_the_prize()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var bot = arena.BotAt(new Vector3(30f, -20f, 0f), new Vector3(30f, 90f, 0f));
        var bystander = arena.BotAt(new Vector3(-30f, -20f, 0f));
        // The bot is sent far up the y axis, and this time stretches its body out behind it,
        // giving the head a middle segment to hit.
        arena.RunSeconds(1.5);
        // Both scores are read just before the contact; the bystander's shows that the prize goes
        // to the bot that was hit and to no other.
        int score = bot.virtualBodyParts, bystanderScore = bystander.virtualBodyParts;
        var middle = bot.bodyParts[bot.bodyParts.Count / 2].Transform.Position;
        var player = arena.Player;
        // Six frames at 8 units a second cover about 0.8 units, which is the gap left here between
        // the head and the segment.
        GameController.mainPlayerObject!.Transform.Position = middle - new Vector3(0.8f, 0f, 0f);
        arena.Step(6);
        Assert.True(player.isDead);
        Assert.True(bot.IsAlive);
        Assert.Equal(score + 1, bot.virtualBodyParts);   // max(1, floor(5 / 10))
        Assert.Equal(bystanderScore, bystander.virtualBodyParts);
        Assert.True(GameController.isGameFinished);
    }

    [Fact]
    public void The_head_on_a_bots_head_kills_the_bot_once_and_the_player_lives()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var bot = arena.BotAt(arena.Head + new Vector3(4f, 0f, 0f));
        // The bot faces the player, and its target lies 10 units behind the player's head, so it
        // keeps coming until the heads meet.
        bot.Transform.Rotation = Rotations.FromZ(180f);
        bot.botTargetPoint = arena.Head - new Vector3(10f, 0f, 0f);
        // Read once the bot is in place, so that a later rise by one stands for its replacement
        // alone.
        int spawned = BotSpawner.masterBotCounter;
        arena.RunSeconds(0.6);
        Assert.False(bot.IsAlive);
        Assert.False(arena.Player.isDead);
        Assert.Equal(1, Prefs.GetInt("TotalKills"));
        Assert.Equal("1", arena.Controller.textKillCount!.Value);
        // One death, one replacement bot and one set of ghost food.
        arena.RunSeconds(0.2);
        Assert.Equal(spawned + 1, BotSpawner.masterBotCounter);
        Assert.False(GameController.isGameFinished);
    }

    [Fact]
    public void A_bot_running_into_the_players_body_dies_and_pays_the_player()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        // A second of travel lays the player's body out in a line behind the head, ready to be
        // crossed.
        arena.RunSeconds(1);
        // The bot comes down across the player's path so that it meets the body 2.5 units behind the head.
        var from = arena.Head + new Vector3(0.5f, 3.5f, 0f);
        var bot = arena.BotAt(from, from + new Vector3(0f, -40f, 0f));
        bot.Transform.Rotation = Rotations.FromZ(-90f);
        // The count is taken before the bot dies, since both the prize and the ghost food are
        // worked out from it.
        int n = bot.bodyParts.Count;
        arena.RunSeconds(0.8);
        Assert.False(bot.IsAlive);
        // Integer division rounds down, so a bot with 5 segments pays the minimum of 1 and one
        // with 25 would pay 2.
        Assert.Equal(5 + Math.Max(1, n / 10), arena.Player.virtualBodyParts);
        Assert.Equal(1, Prefs.GetInt("TotalKills"));
        Assert.True(arena.Foods("GhostFood").Count >= (n + 1) / 2);
    }
}

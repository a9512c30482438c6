/*
 * Runs the complete game scene with its full crowd of bots and checks that matches end, replace
 * bots and place pick-ups as their mode demands. Each test creates an ArenaHost for a mode number,
 * 4 being elimination and 1 the endless match, lets game time pass and reads the live objects and
 * static counters. Faults inside the game surface as log entries, which Errors collects for the
 * asserts.
 */
using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>Whole matches with the crowd on the headless host.</summary>
public class CrowdMatchTests
{
    /// <summary>
    /// Copies the entries inside the lock, so the log cannot change during the query and the caller
    /// gets a fixed array. Message and stack trace are joined so that a failed Assert.Empty shows
    /// where the fault arose.
    /// </summary>
    private static string[] Errors(ArenaHost arena)
    {
        lock (arena.Game.Logs)
            return arena.Game.Logs.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message + "\n" + l.StackTrace).ToArray();
    }

    [Fact]
    public void An_elimination_match_with_80_bots_runs_to_its_end_without_an_exception()
    {
        using var arena = new ArenaHost(4);
        arena.RunSeconds(3);
        Assert.InRange(BotSpawner.masterBotCounter, 30, 80);
        var board = IngameLeaderboardManager.instance!;
        Assert.True(board.leaderboardItemData.Count > 10);
        // The limit of 38,400 steps turns a match that never ends into a failed test instead of a
        // hang.
        Assert.True(arena.Host.StepUntil(() => GameController.isGameFinished, 64 * 600), "the match did not end");
        arena.RunSeconds(5);
        Assert.Empty(Errors(arena));
        Assert.All(arena.Live<BotController>(), b => Assert.InRange(b.Transform.Position.X, -120f, 120f));
        // Compares living bots with the name labels that follow a bot head, so a label left behind
        // by a dead bot or missing from a living one shows up.
        Assert.Equal(arena.Live<BotController>().Count, arena.Live<NicknameController>().Count(n => n.targetToFollow?.Tag == "BotHead"));
    }

    /// <summary>
    /// Kills the crowd twice. The first time bots are still due, so an empty field must not end the
    /// match; by the second time all 80 have been made and none is replaced.
    /// </summary>
    [Fact]
    public void The_elimination_match_ends_with_the_player_alone_once_five_seconds_have_passed()
    {
        using var arena = new ArenaHost(4);
        arena.RunSeconds(2);
        // ToArray fixes the set of bots before the loop, since Die changes which bots are alive.
        foreach (var bot in arena.Live<BotController>().ToArray()) bot.Die();
        arena.Step(2);
        Assert.False(GameController.isGameFinished); // bots still arriving, and under 5 s
        arena.RunSeconds(5);
        foreach (var bot in arena.Live<BotController>().ToArray()) bot.Die();
        arena.RunSeconds(0.5);
        Assert.Equal(80, BotSpawner.masterBotCounter);
        Assert.Equal(0, BotSpawner.instance!.GetAvailableBotsCount());
        Assert.True(GameController.isGameFinished);
        Assert.Empty(Errors(arena));
    }

    [Fact]
    public void A_bot_killed_in_the_endless_match_is_replaced_by_one_new_bot()
    {
        using var arena = new ArenaHost(1);
        arena.RunSeconds(3);
        int spawned = BotSpawner.masterBotCounter;
        var bot = arena.Live<BotController>()[0];
        bot.Die();
        // The second call hits a bot that is already dead and must not order a second replacement.
        bot.Die();
        arena.RunSeconds(1);
        Assert.Equal(spawned + 1, BotSpawner.masterBotCounter);
    }

    [Fact]
    public void The_four_pick_ups_are_on_the_field_from_the_start_and_show_after_their_first_cooldown()
    {
        using var arena = new ArenaHost(1);
        var pickups = arena.Live<IngameBoosterController>();
        Assert.Equal([0, 1, 2, 3], pickups.Select(p => (int)p.boosterID).Order());
        Assert.All(pickups, p => Assert.True(p.Object.ActiveInHierarchy));
        // The pick-up object itself stays active so its cooldown can run; only the child that
        // shows it is hidden.
        Assert.All(pickups, p => Assert.False(p.bodyParent!.ActiveSelf));
        arena.RunSeconds(5.1);
        Assert.All(pickups, p =>
        {
            Assert.True(p.bodyParent!.ActiveSelf);
            Assert.True(p.boosterCollider!.Enabled);
            Assert.InRange(p.Transform.Position.X, -93f, 93f);
            Assert.InRange(p.Transform.Position.Y, -93f, 93f);
        });
    }
}

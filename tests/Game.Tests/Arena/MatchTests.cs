/*
 * Plays whole matches in the game scene and checks the mode table, the clock, the ways a match
 * ends, the floor, the intro cover and the keyboard switches. Each test creates an ArenaHost for a
 * mode, often without bots so that nothing else can end the match or change the score, then steps
 * it and compares static game state, saved counters and UI objects. Ending a match happens in
 * stages: it is marked finished, time slows down, and after a short delay the time scale returns
 * to 1 and the match is no longer started.
 */
using System.Numerics;
using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>Whole matches of the scene "Game": the mode table, the clock, the end of a match.</summary>
public class MatchTests
{
    /// <summary>
    /// The values are matched to the test's parameters by position, so a new column needs a change
    /// in the type arguments, in every row and in the method.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool, bool, bool, bool> ModeRows => new()
    {
        // mode, bots, foods, starting units, counts down, ghost food, food returns, bots respawn, bots-left HUD
        { 0, 15, 600, 5, true, true, true, true, false },
        { 1, 25, 600, 5, false, true, true, true, false },
        { 2, 25, 0, 100, true, false, false, true, false },
        { 3, 25, 300, 5, true, false, false, true, false },
        { 4, 80, 500, 5, false, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(ModeRows))]
    public void Each_mode_sets_up_the_match_its_row_describes(int mode, int bots, int foods, int units, bool countsDown,
        bool ghostFood, bool foodReturns, bool respawn, bool botsLeftHud)
    {
        using var arena = new ArenaHost(mode);
        arena.Step();
        Assert.Equal(mode, GameController.gameModeID);
        Assert.Equal(bots, GameController.initialSnakeCount);
        Assert.Equal(foods, arena.Foods("Food").Count);
        Assert.Equal(units, arena.Player.virtualBodyParts);
        Assert.Equal(ghostFood, GameController.canTurnDeadSnakesIntoGhostfood);
        Assert.Equal(foodReturns, GameController.canSpawnNewFoodFromPickedupFoods);
        Assert.Equal(respawn, GameController.canRespawnDeadBots);
        Assert.Equal(botsLeftHud, arena.Controller.eliminationGroup!.ActiveSelf);
        Assert.Equal(!botsLeftHud, arena.Controller.scoreGroup!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("GamesPlayed"));

        float down = GameController.remainingGameTime, up = GameController.timeSpentInGame;
        // Runs 1.5 s but asks for a change of 1.4, which leaves room for step rounding. Only the
        // clock that belongs to the mode is checked.
        arena.RunSeconds(1.5);
        if (countsDown) Assert.True(GameController.remainingGameTime < down - 1.4f);
        else Assert.True(GameController.timeSpentInGame > up + 1.4f);
        // The spawner makes the mode's bots one every 0.05 s on free spawn locations.
        Assert.True(BotSpawner.masterBotCounter > 0);
        Assert.True(arena.Live<BotController>().Count <= bots);
        // Fifteen bots at 0.05 s each need at least 0.75 s, and longer when a drawn location is
        // busy. The further 3 s let the crowd fill up.
        if (mode == 0)
        {
            arena.RunSeconds(3);
            Assert.Equal(15, BotSpawner.instance!.GetAvailableBotsCount());
        }
    }

    /// <summary>
    /// Mode 7 has no row in the table, so the settings stay as mode 3 left them in static fields,
    /// ghost food off among them. Restart then counts as a second game.
    /// </summary>
    [Fact]
    public void An_unknown_mode_keeps_what_the_last_match_left_and_a_replay_counts_another_game()
    {
        using var arena = new ArenaHost(3);
        arena.Step();
        LocalData<GameData>.Instance.selectMode = 7;
        arena.Controller.Restart();
        arena.Step(2);
        Assert.Equal(7, GameController.gameModeID);
        Assert.False(GameController.canTurnDeadSnakesIntoGhostfood);
        // The creation resets the food count to the default; only the mode table would lower it again.
        Assert.Equal(600, FoodSpawner.maximumFoods);
        Assert.Equal(2, Prefs.GetInt("GamesPlayed"));
        Assert.True(GameController.isGameStarted);
    }

    [Fact]
    public void The_countdown_warns_once_per_mark_and_ends_in_slow_motion_adding_the_play_time()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        // Just above the first mark, so all four warnings, at 10, 3, 2 and 1 seconds, fall inside
        // the loop.
        GameController.remainingGameTime = 10.05f;
        var flags = arena.Controller.timerWarningFlags;
        int warnings = 0;
        bool boosted = false;
        while (!GameController.isGameFinished)
        {
            // Boosting into the end: the boost's looped sound stops with the match.
            if (GameController.remainingGameTime < 0.5f) arena.Host.Input.Press(Engine.Input.KeyCode.Space);
            arena.Step();
            // Remembers whether the looped sound ever played during the match; without that, the
            // later assert that it is silent would prove nothing.
            boosted |= !GameController.isGameFinished && SfxPlayer.instance!.loopedAso!.IsPlaying;
            int now = flags.Count(f => f);
            Assert.True(now - warnings <= 1, "more than one warning in a frame");
            // The n-th warning belongs to the n-th mark. At 2.99 s the ceiling is 3 and matches
            // mark 3; the second candidate also accepts a clock up to one second further on.
            if (now > warnings) Assert.Contains(new[] { 10f, 3f, 2f, 1f }[now - 1], new[] { MathF.Ceiling(GameController.remainingGameTime), MathF.Ceiling(GameController.remainingGameTime) + 1f });
            warnings = now;
        }
        Assert.Equal(4, warnings);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.True(boosted);
        Assert.False(SfxPlayer.instance!.loopedAso!.IsPlaying);
        arena.Step();
        Assert.False(SfxPlayer.instance.loopedAso.IsPlaying);
        arena.Host.Input.Release(Engine.Input.KeyCode.Space);
        Assert.True(GameController.remainingGameTime <= 0f);
        // Play time is saved in whole seconds, cut off rather than rounded. It is kept here to
        // show further down that the delayed end does not add it again.
        int seconds = (int)Time.TimeSinceSceneLoad;
        Assert.Equal(seconds, Prefs.GetInt("TotalPlayTime"));
        Assert.False(arena.Controller.joystickController!.ActiveSelf);
        Assert.Contains(arena.Live<Engine.Drawing.ParticleEmitter>(), e => e.Object.Name == "Particle");

        // 0.3 s of game time at a tenth of the speed: three real seconds later the time scale is back.
        arena.RunSeconds(2.9);
        Assert.Equal(0.1f, Time.TimeScale);
        arena.RunSeconds(0.2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameController.isGameStarted);
        Assert.Equal(seconds, Prefs.GetInt("TotalPlayTime"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_crowded_match_runs_without_a_fault_while_the_player_circles(int mode)
    {
        using var arena = new ArenaHost(mode);
        // Up, left, down, right, each held for 64 steps, takes the player round in a circle.
        var keys = new[] { Engine.Input.KeyCode.UpArrow, Engine.Input.KeyCode.LeftArrow, Engine.Input.KeyCode.DownArrow, Engine.Input.KeyCode.RightArrow };
        for (int turn = 0; turn < 16 && !GameController.isGameFinished; turn++)
        {
            arena.Host.Input.Hold(keys[turn % 4], 64);
            arena.Step(64);
        }
        Assert.DoesNotContain(arena.Game.Logs, l => l.Level >= LogLevel.Error);
        Assert.True(BotSpawner.masterBotCounter > 10);
        // The score is compared only while the match runs, as the loop may have stopped early
        // because the match ended.
        if (!GameController.isGameFinished) Assert.Equal(arena.Player.virtualBodyParts, GameController.playerScore);
    }

    /// <summary>
    /// At 2.2 s the first call adds 2 to the play time. A second pass through the ending would make
    /// it 4, so the total is read both at once and a second later.
    /// </summary>
    [Fact]
    public void A_match_ends_once_however_many_ends_are_asked_for()
    {
        using var arena = new ArenaHost(1, bots: false);
        arena.RunSeconds(2.2);
        arena.Controller.Gameover(3f);
        arena.Controller.Gameover(0.3f);
        Assert.Equal(2, Prefs.GetInt("TotalPlayTime"));
        arena.RunSeconds(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, Prefs.GetInt("TotalPlayTime"));
    }

    /// <summary>
    /// Both parts are cut down to whole numbers and not padded: 65.4 is 1 minute and 5 seconds,
    /// hence "1:5", and 119.9 stays at "1:59".
    /// </summary>
    [Theory]
    [InlineData(65.4f, "1:5")]
    [InlineData(0.5f, "0:0")]
    [InlineData(9.2f, "0:9")]
    [InlineData(119.9f, "1:59")]
    public void The_clock_reads_minutes_and_seconds_without_leading_zeros(float clock, string text)
    {
        using var arena = new ArenaHost(0, bots: false);
        // The step takes one frame off the clock before the text is written, so that frame is
        // added beforehand.
        GameController.remainingGameTime = clock + Time.DeltaTime;
        arena.Step();
        Assert.Equal(text, arena.Controller.ingameTimerUI!.Value);
    }

    /// <summary>
    /// Without bots the count is 0 from the beginning, which would otherwise end the match at once.
    /// It is still running at 4.5 s and over by 5.1 s.
    /// </summary>
    [Fact]
    public void In_the_elimination_mode_the_match_cannot_end_through_the_bot_count_in_the_first_five_seconds()
    {
        using var arena = new ArenaHost(4, bots: false);
        arena.ClearFood();
        arena.RunSeconds(4.5);
        Assert.False(GameController.isGameFinished);
        Assert.Equal("0", arena.Controller.remainingEnemiesUI!.Value);
        arena.RunSeconds(0.6);
        Assert.True(GameController.isGameFinished);
        Assert.Equal(0.1f, Time.TimeScale);
    }

    [Fact]
    public void The_leaders_score_gives_newly_made_snakes_extra_starting_units()
    {
        using var arena = new ArenaHost(1, bots: false);
        var board = IngameLeaderboardManager.instance!;
        arena.Controller.UpdateMinimumBodyparts();
        Assert.Equal(0, GameController.minimumSnakeBodyparts);
        board.leaderboardItemData.Clear();
        // Written straight into the ranking, so the leader's score is exactly 44, which yields 2
        // extra units. With the list empty again the last value is kept instead of falling back to
        // 0.
        board.leaderboardItemData.Add(new IngameLeaderboardManager.LeaderboardItemData(44, arena.Player));
        arena.Controller.UpdateMinimumBodyparts();
        Assert.Equal(2, GameController.minimumSnakeBodyparts);
        Assert.Equal(GameController.initialBodyParts + 2, GameController.GetInitialBodyparts());
        board.leaderboardItemData.Clear();
        arena.Controller.UpdateMinimumBodyparts();
        Assert.Equal(2, GameController.minimumSnakeBodyparts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]   // beyond the floors: the first one
    public void The_floor_is_the_saved_background_tiled_across_the_field(int background)
    {
        using var arena = new ArenaHost(0, bots: false, record: r => r.selectBackground = background);
        var floor = (Engine.Drawing.SpriteRenderer)arena.Controller.floorRenderer!;
        Assert.Same(FloorArt.Floors[background > 2 ? 0 : background], floor.Sprite);
        Assert.True(floor.Sprite!.Texture.Repeat);
        // The field's full width divided by the width of one tile. The texture must repeat,
        // because a scale above 1 would otherwise not tile it.
        float tiles = GameScene.BorderInner * 2f / FloorArt.TileUnits;
        Assert.Equal(new Vector2(tiles, tiles), floor.SharedMaterial!.MainTextureScale);
        // Sprite size times object scale must give the whole field, so the floor reaches the
        // border on both sides.
        Assert.Equal(GameScene.BorderInner * 2f, floor.LocalSize.X * floor.Transform.LossyScale.X, 2);
    }

    /// <summary>
    /// Probes at 0.9 and 1.1 s bracket the one-second mark, and the controls must appear together
    /// with the cover's disappearance.
    /// </summary>
    [Fact]
    public void The_intro_cover_hides_after_a_second_and_then_shows_the_controls()
    {
        using var arena = new ArenaHost(0, bots: false);
        var cover = IntroLoadingController.instance!.loadingPanel!;
        Assert.True(cover.ActiveSelf);
        Assert.False(arena.Controller.joystickController!.ActiveSelf);
        arena.RunSeconds(0.9);
        Assert.True(cover.ActiveSelf);
        arena.RunSeconds(0.2);
        Assert.False(cover.ActiveSelf);
        Assert.True(arena.Controller.joystickController!.ActiveSelf);
    }

    [Fact]
    public void Development_keys_act_only_with_their_switch_and_m_toggles_the_hud_in_every_build()
    {
        using var arena = new ArenaHost(0, bots: false);
        var bot = arena.BotAt(new Vector3(-40f, 40f, 0f));
        // B is the development key under test: with DevelopmentKeys off the bot has to survive it,
        // while M, pressed next, still hides the HUD.
        arena.Host.Input.Hold(Engine.Input.KeyCode.B, 1);
        arena.Host.Input.Hold(Engine.Input.KeyCode.M, 1);
        arena.Step(2);
        Assert.True(bot.IsAlive);
        Assert.False(arena.Controller.mainCanvas!.ActiveSelf);
        Assert.False(Engine.App.DevelopmentKeys);
    }
}

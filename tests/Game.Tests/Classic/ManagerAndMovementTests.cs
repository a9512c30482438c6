/*
 * Tests the classic game as a whole: how settings become board size, speed and foods, how the
 * manager opens, pauses and ends a game, and how input and the step timer drive the snake.
 * ManagerRun assembles the scene object, and the manager then needs one host frame to create the
 * board and go into its opening pause. Tests continue from there by calling Continue or by holding
 * a key, and either let frames pass or move the snake directly. The timer tests build their own
 * ManagerRun, since they need a frame time or settings chosen per case.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Quillmere.Snake;
using Quillmere.Snake.Demo;
using static Game.Tests.Classic.ClassicRun;

namespace Game.Tests.Classic;

/// <summary>The manager's object as the classic scene has it: manager, step timer and movement controller.</summary>
public class ManagerRun : ClassicRun
{
    public SceneObject Holder = null!;

    /// <summary>
    /// The settings callback runs before the components are added, so they see the chosen values no
    /// matter how early they read them. The game itself does not start here but in the first host
    /// frame, which lets a test attach listeners in between.
    /// </summary>
    public ManagerRun(double frameTime = Engine.Hosting.HeadlessHost.DefaultFrameTime, Action<GameData>? settings = null)
        : base(frameTime: frameTime, scene: null)
    {
        settings?.Invoke(Settings);
        Holder = new SceneObject("SnakeManager");
        Holder.AddComponent<SnakeManager>();
        Holder.AddComponent<SnakeMovement>();
        Holder.AddComponent<MovementController>();
    }

    /// <summary>
    /// The component is looked up again on each access; it cannot be null while Holder keeps the
    /// components added in the constructor.
    /// </summary>
    public SnakeManager Manager => Holder.GetComponent<SnakeManager>()!;
    public SnakeMovement Movement => Holder.GetComponent<SnakeMovement>()!;
    public Engine.Hosting.ManualInput Keys => Host.Input;
}

public class SettingsMappingTests : ClassicRun
{
    /// <summary>
    /// Only 0 selects the large board; every other value tried, negative ones included, falls back
    /// to 9.
    /// </summary>
    [Theory]
    [InlineData(0, 13)]
    [InlineData(1, 9)]
    [InlineData(2, 9)]
    [InlineData(7, 9)]
    [InlineData(-1, 9)]
    public void Board_size(int set, int n)
    {
        Settings.classicScaleSet = set;
        var manager = new SceneObject("m").AddComponent<SnakeManager>();
        Assert.Equal(new Vector2Int(n, n), manager.GetGridSize());
        // The cell size shrinks with the board so that it spans 8 units in either case: 8 / 13 is
        // about 0.62 and 8 / 9 about 0.89.
        Assert.Equal(8f / n, manager.GetCellScale());
    }

    /// <summary>
    /// Known sets step by two from 5; a value outside 0 to 2 gives 3, slower than any of them.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 7)]
    [InlineData(2, 9)]
    [InlineData(3, 3)]
    [InlineData(-1, 3)]
    public void Steps_per_second(int set, int speed)
    {
        Settings.classicSpeedSet = set;
        Assert.Equal(speed, SnakeManager.GetSnakeSpeed());
    }

    /// <summary>
    /// An unknown set gives one food, the same as set 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    public void Foods_on_the_board(int set, int foods)
    {
        Settings.classicLayoutSet = set;
        Assert.Equal(foods, SnakeManager.GetFoodsLayout());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    public void Wrapping_edges(int cross, bool wraps)
    {
        Settings.classicCross = cross;
        Assert.Equal(wraps, SnakeManager.AllowOutOfBounds);
    }
}

public class ManagerTests : ManagerRun
{
    [Fact]
    public void The_scene_opens_with_board_snake_and_food_waiting_for_a_held_key()
    {
        var order = new List<string>();
        Manager.GameInitialized += () => order.Add("GameInitialized foods=" + FoodCount(Manager.Grid));
        Manager.Started += () => order.Add("Started foods=" + FoodCount(Manager.Grid));
        Manager.Paused += () => order.Add("Paused");
        Manager.Continued += () => order.Add("Continued");
        Host.Step(1);

        // Listeners of GameInitialized see a board that has no food yet; it is placed before
        // Started. The game then pauses itself in the same frame, waiting for input.
        Assert.Equal(new[] { "GameInitialized foods=0", "Started foods=1", "Paused" }, order);
        Assert.Equal(new[] { "CLASSIC_GAME_START", "CLASSIC_GAME_PAUSE" }, Messages.Lines);
        Assert.True(Manager.IsGameActive);
        Assert.True(Manager.IsPaused);
        var start = Cells(Manager.Snake);
        Host.Step(30);
        Assert.Equal(start, Cells(Manager.Snake));
        Assert.Equal(0f, Manager.TimeElapsed);

        // Under the pause dialog a held key does not start the game.
        GameState.isPause = true;
        // X stands for no direction: a held key of any such kind is enough to start. While the
        // dialog flag is set it is ignored, and because it is still held when the flag clears, no
        // new press is needed.
        Keys.Press(KeyCode.X);
        Host.Step(10);
        Assert.True(Manager.IsPaused);
        GameState.isPause = false;
        Host.Step(3);
        Keys.Release(KeyCode.X);
        Host.Step(3);
        Assert.False(Manager.IsPaused);
        Assert.Equal(new[] { "CLASSIC_GAME_START", "CLASSIC_GAME_PAUSE", "CLASSIC_GAME_CONTINUE" }, Messages.Lines);
        // The key was held for several frames after the dialog closed, yet the game continued just
        // once.
        Assert.Equal(1, order.Count(o => o == "Continued"));
        Assert.NotEqual(start, Cells(Manager.Snake));
    }

    [Fact]
    public void A_key_held_from_the_menu_starts_the_game()
    {
        // Held before the first frame, so the start, the pause, the continuation and the first
        // step upwards have to fit into three frames.
        Keys.DirectionPad.Add(PadDirection.Up);
        Host.Step(3);
        Assert.False(Manager.IsPaused);
        Assert.Equal(Vector2Int.Up, Manager.Snake.Direction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_death_or_a_self_collision_ends_the_game_once(bool wall)
    {
        Settings.classicCross = wall ? 0 : 1;
        Settings.switchVibrate = 0;
        var results = new List<SnakeResult>();
        int finished = 0;
        Manager.Finish += results.Add;
        Manager.Finished += () => finished++;
        Host.Step(1);
        Manager.Continue();
        var snake = Manager.Snake;
        if (wall)
        {
            while (!snake.dead) snake.Move(Vector2Int.Right);
        }
        else
        {
            // Builds a row long enough to run into itself, then turns up, left and down onto the
            // body. The dead flag stays false in this case, so the manager has to end the game
            // through the Death event.
            snake.Extend(2);
            snake.Move(Vector2Int.Right);
            snake.Extend(1);
            snake.Move(Vector2Int.Right);
            snake.Move(Vector2Int.Up);
            snake.Move(Vector2Int.Left);
            snake.Move(Vector2Int.Down);
        }
        // The game is already over, so these three calls must change nothing. The counts below
        // would show a second result, a second finish message or a further continue message.
        Manager.ForceFinish();
        Manager.Pause();
        Manager.Continue();

        Assert.False(Manager.IsGameActive);
        Assert.False(Manager.IsPaused);
        Assert.Single(results);
        Assert.Equal(1, finished);
        Assert.Equal(1, Messages.Lines.Count(l => l == "CLASSIC_GAME_FINISHED"));
        Assert.Equal(1, Messages.Lines.Count(l => l == "CLASSIC_GAME_CONTINUE"));
        // The plain vibration of the end ignores the switch.
        Assert.Equal(new[] { "vibrate(400)" }, Java.Calls);
    }

    [Fact]
    public void The_result_counts_the_foods_and_the_wall_clock_seconds()
    {
        SnakeResult? result = null;
        Manager.Finish += r => result = r;
        Host.Step(1);
        Manager.Continue();
        var snake = Manager.Snake;
        // These moves use no host frames, so they add nothing to the measured time; the 64 frames
        // further down supply the whole second.
        for (int i = 0; i < 4; i++)
        {
            PutFood(Manager.Grid, snake.HeadNode.Cell!.Position + Vector2Int.Right);
            snake.Move(Vector2Int.Right);
        }
        // The pause dialog stops the snake, not the stopwatch.
        GameState.isPause = true;
        Host.Step(64);
        Manager.ForceFinish();
        // The length of 7 is the three starting segments plus four meals.
        Assert.Equal(new SnakeResult(1f, 7, 3, 4), result);
        Assert.Contains("CLASSIC_EXTEND 4", Messages.Lines);
    }
}

public class MovementTests
{
    /// <summary>
    /// The length of a reading does not scale the result: 3 downwards still gives one cell down,
    /// while a reading as small as 0.000001 counts as none. The diagonal (1, 1) is passed on here,
    /// and refusing it is left to the snake.
    /// </summary>
    public static TheoryData<float, float, int, int> Sticks() => new()
    {
        { 0.6f, 0.6f, 1, 1 },
        { 0.9f, 0.3f, 1, 0 },
        { 0.5f, 0.8660254f, 0, 1 }, // a unit reading at 60°: its x of one half goes to the even 0
        { -0.2f, -0.95f, 0, -1 },
        { 0f, 0f, 0, 0 },
        { 0.000001f, 0f, 0, 0 },
        { 0f, -3f, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_reading_becomes_the_nearest_grid_direction_halves_to_even(float x, float y, int ex, int ey) =>
        Assert.Equal(new Vector2Int(ex, ey), MovementController.ToGridDirection(new Vector2(x, y)));
}

public class StepTimerTests
{
    /// <summary>
    /// The interval is rounded up to whole frames. Set 0 means 5 steps a second, so 64 / 5 = 12.8
    /// gives 13 frames; set 1 at 60 frames a second gives 60 / 7 = 8.57, so 9. Set 5 is unknown and
    /// falls back to 3 steps a second: 64 / 3 = 21.3, so 22.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0 / 64, 13)]
    [InlineData(1, 1.0 / 64, 10)]
    [InlineData(2, 1.0 / 64, 8)]
    [InlineData(1, 1.0 / 60, 9)]
    [InlineData(2, 1.0 / 60, 7)]
    [InlineData(5, 1.0 / 64, 22)]
    public void Steps_come_every_whole_number_of_frames(int speedSet, double frame, int framesPerStep)
    {
        using var run = new ManagerRun(frame, s => s.classicSpeedSet = speedSet);
        run.Host.Step(1);
        run.Manager.Continue();
        var stepFrames = new List<int>();
        var last = run.Manager.Snake.HeadNode.Cell!.Position;
        for (int f = 1; f <= 100; f++)
        {
            run.Host.Step(1);
            var now = run.Manager.Snake.HeadNode.Cell!.Position;
            // A step always changes the head's cell, so a changed position marks the frame in
            // which it happened.
            if (now != last) stepFrames.Add(f);
            last = now;
        }
        // The first step on the first frame, then one every framesPerStep frames.
        Assert.Equal(1, stepFrames[0]);
        // The gaps are all equal, so the rounding is not made up for later: no shorter interval
        // follows to reach the nominal speed.
        Assert.All(stepFrames.Zip(stepFrames.Skip(1)), p => Assert.Equal(framesPerStep, p.Second - p.First));
    }

    [Fact]
    public void Held_keys_turn_the_snake_up_first_and_released_keys_keep_the_heading()
    {
        using var run = new ManagerRun();
        run.Host.Step(1);
        // Both keys are down together and up wins. Right is the starting heading, so the result
        // could not come from it.
        run.Keys.Press(KeyCode.UpArrow);
        run.Keys.Press(KeyCode.RightArrow);
        run.Host.Step(2);
        Assert.Equal(Vector2Int.Up, run.Manager.Snake.Direction);
        run.Keys.Release(KeyCode.UpArrow);
        run.Keys.Release(KeyCode.RightArrow);
        run.Host.Step(40);
        Assert.Equal(Vector2Int.Up, run.Manager.Snake.Direction);

        // A diagonal stick reaches the snake and is refused; a clear one turns it.
        run.Keys.PadAxes = new Vector2(0.6f, 0.6f);
        // Thirty frames contain at least one step even at the slowest speed, where steps are 22
        // frames apart, so the stick has certainly been read by the snake.
        run.Host.Step(30);
        Assert.Equal(Vector2Int.Up, run.Manager.Snake.Direction);
        run.Keys.PadAxes = new Vector2(-0.9f, 0.3f);
        run.Host.Step(30);
        Assert.Equal(Vector2Int.Left, run.Manager.Snake.Direction);
    }

    [Fact]
    public void The_pause_dialog_freezes_the_step_timer_and_a_dead_snake_takes_no_step()
    {
        using var run = new ManagerRun(settings: s => s.classicCross = 0);
        run.Host.Step(1);
        run.Manager.Continue();
        // Leaves the timer part way through an interval, so that a reset as well as further
        // counting during the dialog would show.
        run.Host.Step(3);
        float timer = run.Movement.MoveIntervalTimer;
        var cells = Cells(run.Manager.Snake);
        GameState.isPause = true;
        run.Host.Step(100);
        Assert.Equal(timer, run.Movement.MoveIntervalTimer);
        Assert.Equal(cells, Cells(run.Manager.Snake));
        GameState.isPause = false;

        // With wrapping off and no keys held, the snake runs straight into the wall; 400 frames
        // are the limit for getting there.
        Assert.True(run.Host.StepUntil(() => run.Manager.Snake.dead, 400));
        Assert.False(run.Manager.IsGameActive);
        Assert.False(run.Movement.CanMove);
        cells = Cells(run.Manager.Snake);
        // Sixty frames would hold two or more steps at any speed, so unchanged cells show that
        // stepping has stopped.
        run.Host.Step(60);
        Assert.Equal(cells, Cells(run.Manager.Snake));
    }
}

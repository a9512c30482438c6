/*
 * Exercises bot snakes in a small hand-built arena: steering by a sensor ray, choosing targets,
 * spawning on a grid, dying on contact and paying a prize, plus the queue of waiting times. Most
 * tests open a rig through NewRig, place heads, body segments, food or walls with the helpers, and
 * then step the rig so that components and collisions run before the asserts read the outcome.
 * Match flags, counters and saved totals are static, so NewRig sets the match flags before a test
 * makes its objects. Contacts depend on the tag, layer and owner the helpers give each object.
 */
using System.Numerics;
using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

public class BotTests
{
    /// <summary>
    /// NewRig binds the layer names "Snake" and "Food" to these two numbers. The helpers write the
    /// number straight into an object, so a number changed here must still go through SetName
    /// there.
    /// </summary>
    private const int SnakeLayer = 8;
    private const int FoodLayer = 9;

    /// <summary>
    /// Makes one spawn location with its own CollisionChecker. The spawn tests hand this template
    /// to the spawner, which builds its grid from it.
    /// </summary>
    private static readonly ObjectTemplate Checker = new("SpawnLocation", o => o.AddComponent<CollisionChecker>());

    /// <summary>
    /// Returns a rig with the match marked as running, and the caller disposes it. Tests that need
    /// other static state, such as a spawn count of zero, set it after this call and before
    /// activating the object that reads it.
    /// </summary>
    private static ArenaRig NewRig()
    {
        var rig = new ArenaRig();
        Layers.SetName(SnakeLayer, "Snake");
        Layers.SetName(FoodLayer, "Food");
        SkinCatalogue.Build();
        GameController.isGameStarted = true;
        GameController.isGameFinished = false;
        return rig;
    }

    /// <summary>
    /// With the default radius of 0.5, two of these circles overlap once their centres are less
    /// than 1 unit apart. The collision tests choose their positions by that rule.
    /// </summary>
    private static SceneObject Circle(string name, string tag, int layer, Vector3 at, float radius = 0.5f)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<CircleCollider>().Radius = radius;
        return o;
    }

    /// <summary>A bot head at <paramref name="at"/> facing +x, with a sensor 0 at its front.</summary>
    private static BotController Bot(string name, Vector3 at, int sensorID = 0)
    {
        var o = Circle(name, "BotHead", SnakeLayer, at);
        var bot = o.AddComponent<BotController>();
        // The root object doubles as the head part here, so the collider, the tag and the
        // controller all sit on one object.
        bot.headPart = o;
        bot.botCanSearchForNewTarget = false; // the tests set the targets
        var sensor = new SceneObject("Sensor");
        sensor.SetParent(o, false);
        // The head's circle ends at 0.5, so at 0.6 the sensor starts just outside it. As a child
        // it also turns with the head, which is why rotating a bot turns its ray.
        sensor.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        sensor.AddComponent<BotSensorController>().sensorID = sensorID;
        return bot;
    }

    /// <summary>
    /// The owner is what tells a bot's own body from a foreign one, and it is also the snake that
    /// collects the prize when another head dies on this segment.
    /// </summary>
    private static SceneObject Segment(string name, string tag, SceneObject owner, Vector3 at)
    {
        var o = Circle(name, tag, SnakeLayer, at);
        o.AddComponent<BodypartController>().owner = owner;
        return o;
    }

    /// <summary>
    /// Runs in two halves on one bot. First its own segment lies on the ray at 3 units and must be
    /// ignored, then another bot's head lies there and must turn it round.
    /// </summary>
    [Fact]
    public void The_sensor_turns_the_bot_straight_away_from_what_its_ray_meets_but_not_from_its_own_body()
    {
        using var rig = NewRig();
        var bot = Bot("Bot-1", Vector3.Zero);
        var sensor = bot.GetComponentInChildren<BotSensorController>()!;
        var own = Segment("Body-0", "BotBody", bot.Object, new Vector3(3f, 0f, 0f));
        bot.botTargetPoint = new Vector3(50f, 0f, 0f);
        rig.Step(4);
        Assert.False(sensor.isTouchingAnything);
        Assert.True(bot.botTargetPoint.X > 40f);

        SceneObject.Destroy(own);
        // The other head's rim is at 3.5 and the sensor starts near 0.6, a gap of about 2.9 that
        // shrinks as the bot moves. 2.5 times 2.9 is 7.25, which leaves room beyond the -4
        // asserted below.
        var other = Bot("Bot-2", new Vector3(4f, 0f, 0f));
        other.Transform.Rotation = Rotations.FromZ(180f);
        // Set above 1 so that the later assert of exactly 1 proves that meeting an obstacle
        // cancels a running boost.
        bot.moveSpeedBoost = 2f;
        rig.Step(2);
        Assert.True(sensor.isTouchingAnything);
        Assert.Equal(1f, bot.moveSpeedBoost);
        // 2.5 times the distance to the hit, straight back: the point lies behind the bot, possibly off the field.
        Assert.True(bot.botTargetPoint.X < -4f, bot.botTargetPoint.ToString());
        Assert.Equal(0f, bot.botTargetPoint.Y, 3);
    }

    /// <summary>
    /// The wall lies on the ray just as the other head does in the previous test, so the sensor's
    /// number is what makes the difference. The exact comparison with 50 shows the target was not
    /// rewritten at all.
    /// </summary>
    [Fact]
    public void A_sensor_other_than_0_records_but_never_steers()
    {
        using var rig = NewRig();
        var bot = Bot("Bot-1", Vector3.Zero, sensorID: 1);
        var sensor = bot.GetComponentInChildren<BotSensorController>()!;
        Circle("Wall", "Border", SnakeLayer, new Vector3(4f, 0f, 0f));
        bot.botTargetPoint = new Vector3(50f, 0f, 0f);
        rig.Step(2);
        Assert.True(sensor.isTouchingAnything);
        Assert.Equal(50f, bot.botTargetPoint.X);
    }

    /// <summary>
    /// The own segment 1 unit away must not count as a snake nearby. Food-2 is 2 units off and
    /// Food-1 about 4.24 (the root of 18), so Food-2 wins.
    /// </summary>
    [Fact]
    public void A_bot_with_no_snake_near_goes_for_the_closest_food_and_otherwise_for_a_random_point()
    {
        using var rig = NewRig();
        var bot = Bot("Bot-1", Vector3.Zero);
        Segment("Body-0", "BotBody", bot.Object, new Vector3(-1f, 0f, 0f));
        Circle("Food-1", "Food", FoodLayer, new Vector3(3f, 3f, 0f));
        Circle("Food-2", "Food", FoodLayer, new Vector3(0f, -2f, 0f));
        rig.Step();
        Assert.Equal(new Vector3(0f, -2f, 0f), bot.GetNewTargetForBot());

        // A foreign head and a foreign body segment are tried one after the other, the head being
        // destroyed first, so each has to drive the bot off the food by itself.
        var stranger = Bot("Bot-2", new Vector3(0f, 4f, 0f));
        rig.Step();
        Assert.NotEqual(new Vector3(0f, -2f, 0f), bot.GetNewTargetForBot());
        SceneObject.Destroy(stranger.Object);
        Segment("Body-9", "BotBody", new SceneObject("Bot-3"), new Vector3(2f, 0f, 0f));
        rig.Step();
        Assert.NotEqual(new Vector3(0f, -2f, 0f), bot.GetNewTargetForBot());
    }

    /// <summary>
    /// Vector3.Zero as a target means "no target" rather than the point at the origin, so the bot
    /// at (10, 10) must not move towards it.
    /// </summary>
    [Fact]
    public void A_zero_target_stands_still_and_reaching_a_target_forces_a_search_during_the_cooldown()
    {
        using var rig = NewRig();
        var bot = Bot("Bot-1", new Vector3(10f, 10f, 0f));
        rig.Step();
        // Written again after the first step, so that whatever the bot's start-up did to its
        // target or search flag cannot affect the ten steps that follow.
        bot.botTargetPoint = Vector3.Zero;
        bot.botCanSearchForNewTarget = false;
        rig.Step(10);
        Assert.Equal(new Vector3(10f, 10f, 0f), bot.Transform.Position);

        // A target 1 unit away already counts as reached within one step. The flag stays false
        // while the target changes, so the arrival itself, not the end of the cooldown, caused the
        // search.
        bot.botTargetPoint = new Vector3(11f, 10f, 0f);
        rig.Step();
        Assert.False(bot.botCanSearchForNewTarget);
        Assert.NotEqual(new Vector3(11f, 10f, 0f), bot.botTargetPoint);
    }

    /// <summary>
    /// The grid is 8 by 8 with a spacing of 22, so the last column is -78 + 7 * 22 = 76. X runs
    /// fastest: index = 8 * row + column.
    /// </summary>
    [Fact]
    public void The_spawn_grid_holds_64_points_from_minus_78_to_76_with_repeating_names()
    {
        using var rig = NewRig();
        var o = new SceneObject("Spawner");
        // Start-up waits until the object is active, so the template can be assigned first.
        // Activation then fills the grid at once, and the asserts need no step.
        o.SetActive(false);
        var spawner = o.AddComponent<BotSpawner>();
        spawner.collisionChecker = Checker;
        o.SetActive(true);
        Assert.Equal(64, spawner.availableSpawnPoints.Count);
        Assert.Equal(new Vector3(-78f, -78f, 0f), spawner.availableSpawnPoints[0]);
        Assert.Equal(new Vector3(76f, -78f, 0f), spawner.availableSpawnPoints[7]);
        Assert.Equal(new Vector3(-78f, -56f, 0f), spawner.availableSpawnPoints[8]);
        // The number in a name is (row + 1) * (column + 1): row 1, column 2 gives 2 * 3 = 6 and
        // row 2, column 1 gives 3 * 2 = 6. Names are therefore not unique, and a location must be
        // identified by its index.
        Assert.Equal("SpawnLocation-6", spawner.availableSpawnLocations[8 * 1 + 2].Name);
        Assert.Equal("SpawnLocation-6", spawner.availableSpawnLocations[8 * 2 + 1].Name);
        Assert.Equal("SpawnLocation-64", spawner.availableSpawnLocations[63].Name);
    }

    [Fact]
    public void Bots_spawn_only_where_the_last_check_found_the_location_free_and_busy_draws_are_retried()
    {
        using var rig = NewRig();
        // Zero keeps the spawner from filling the arena by itself, so the five bots requested
        // below are the ones counted.
        GameController.initialSnakeCount = 0;
        // The template adds no collider, so a bot standing on the one free location does not block
        // it for the next. Without a search the bots also keep a zero target and stay exactly on
        // the spawn point.
        var template = new ObjectTemplate("Bot", b => { b.Tag = "BotHead"; b.AddComponent<BotController>().botCanSearchForNewTarget = false; });
        var o = new SceneObject("Spawner");
        o.SetActive(false);
        var spawner = o.AddComponent<BotSpawner>();
        spawner.collisionChecker = Checker;
        spawner.availableBotsPrefab = [template];
        o.SetActive(true);
        // Every location but index 27 has a snake on it.
        for (int i = 0; i < 64; i++)
            if (i != 27) Circle("Blocker", "BotBody", SnakeLayer, spawner.availableSpawnPoints[i]);
        // The checkers need steps to notice the blockers; a request made before that would still
        // see the locations as free.
        rig.Step(2);

        spawner.SpawnBotFromDeadSnake(5);
        // Only 1 location in 64 is free, so most draws fail. The long run leaves time for retries,
        // and the counter must still end at 5 because a failed draw uses up no number.
        rig.Seconds(20);
        Assert.Equal(5, spawner.GetAvailableBotsCount());
        Assert.Equal(5, BotSpawner.masterBotCounter);
        Assert.All(spawner.availableBotsInGame, b => Assert.Equal(spawner.availableSpawnPoints[27], b.Transform.Position));
        Assert.Equal(["Bot-1", "Bot-2", "Bot-3", "Bot-4", "Bot-5"], spawner.availableBotsInGame.Select(b => b.Name));
    }

    /// <summary>
    /// The prize is a tenth of the dead bot's segments, rounded down but at least 1: 0 and 9
    /// segments pay 1, and 25 pay 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(25, 2)]
    public void A_bot_head_on_the_player_body_dies_and_pays_the_player(int botSegments, int prize)
    {
        using var rig = NewRig();
        var player = Circle("Player", "PlayerHead", SnakeLayer, new Vector3(-20f, 0f, 0f)).AddComponent<Snake>();
        var bot = Bot("Bot-1", new Vector3(5f, 5f, 0f));
        for (int i = 0; i < botSegments; i++) bot.bodyParts.Add(new SceneObject("Body-" + i).AddComponent<BodypartController>());
        rig.Step();
        // Read after a step, so the player's start-up is not mistaken for a prize, and before the
        // segment that kills the bot exists.
        int before = player.virtualBodyParts;
        Segment("Body-0", "PlayerBody", player.Object, new Vector3(5.5f, 5f, 0f));
        rig.Step(3);
        Assert.False(bot.IsAlive);
        Assert.Equal(before + prize, player.virtualBodyParts);
        Assert.Equal(1, Prefs.GetInt("TotalKills"));
    }

    /// <summary>
    /// The own segment overlaps the head at 0.3 units and must do nothing. The second head then
    /// arrives about 0.63 units away, within the contact distance of 1, and both bots die.
    /// </summary>
    [Fact]
    public void Head_on_kills_both_bots_without_a_prize_and_a_bot_ignores_its_own_body()
    {
        using var rig = NewRig();
        var a = Bot("Bot-1", new Vector3(0f, 0f, 0f));
        Segment("Body-0", "BotBody", a.Object, new Vector3(0.3f, 0f, 0f));
        rig.Step(3);
        Assert.True(a.IsAlive);
        var b = Bot("Bot-2", new Vector3(0.6f, 0.2f, 0f));
        rig.Step(3);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.Equal(0, Prefs.GetInt("TotalKills"));
    }

    [Fact]
    public void A_bot_meeting_the_player_head_dies_once_and_pays_nothing()
    {
        using var rig = NewRig();
        var player = Circle("Player", "PlayerHead", SnakeLayer, new Vector3(30f, 0f, 0f)).AddComponent<Snake>();
        var bot = Bot("Bot-1", new Vector3(0f, 30f, 0f));
        rig.Step();
        int before = player.virtualBodyParts;
        // Moved to 0.4 units from the player's head only after the score was read. The overlap may
        // last several steps, yet the kill must be counted once.
        bot.Transform.Position = new Vector3(30.4f, 0f, 0f);
        rig.Step(3);
        Assert.False(bot.IsAlive);
        Assert.True(player.IsAlive);
        Assert.Equal(before, player.virtualBodyParts);
        Assert.Equal(1, Prefs.GetInt("TotalKills"));
    }

    /// <summary>
    /// The prize follows the tenth rule, 30 segments paying 3, but goes to the segment's owner.
    /// TotalKills stays 0 because it counts the player's kills only.
    /// </summary>
    [Fact]
    public void A_bot_head_on_another_bot_body_dies_and_pays_that_bot()
    {
        using var rig = NewRig();
        var owner = Bot("Bot-1", new Vector3(-20f, 0f, 0f));
        var bot = Bot("Bot-2", new Vector3(5f, 5f, 0f));
        for (int i = 0; i < 30; i++) bot.bodyParts.Add(new SceneObject("Body-" + i).AddComponent<BodypartController>());
        rig.Step();
        int before = owner.virtualBodyParts;
        Segment("Body-0", "BotBody", owner.Object, new Vector3(5.4f, 5f, 0f));
        rig.Step(3);
        Assert.False(bot.IsAlive);
        Assert.True(owner.IsAlive);
        Assert.Equal(before + 3, owner.virtualBodyParts);
        Assert.Equal(0, Prefs.GetInt("TotalKills"));
    }

    [Fact]
    public void A_bot_dies_on_the_border()
    {
        using var rig = NewRig();
        var bot = Bot("Bot-1", new Vector3(0f, 0f, 0f));
        rig.Step();
        var wall = new SceneObject("Border-East") { Tag = "Border", Layer = SnakeLayer };
        // The wall is 1 unit thick around X = 1, so its near face at 0.5 meets the rim of the head
        // at the origin.
        wall.Transform.Position = new Vector3(1f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(1f, 200f);
        rig.Step(3);
        Assert.False(bot.IsAlive);
    }

    [Fact]
    public void Pending_waits_come_due_earliest_first_one_at_a_time_and_past_their_first_size()
    {
        // Room for 4 entries while 100 are added, so the queue has to grow several times without
        // losing its order.
        var due = new DueTimes(4);
        var random = new Random(3);
        var times = Enumerable.Range(0, 100).Select(_ => random.NextDouble() * 30).ToList();
        foreach (var t in times) due.Add(t);
        Assert.False(due.TakeDue(-1));
        var taken = new List<double>();
        // Each TakeDue call removes one entry at most, hence the inner loop. Ending at 31 covers
        // the largest possible time, which is below 30.
        for (double now = 0; now <= 31; now += 0.5)
            while (due.TakeDue(now)) taken.Add(now);
        Assert.Equal(100, taken.Count);
        // An entry is taken at the first half-second tick not before it: 7.3 gives Ceiling(14.6) /
        // 2 = 7.5.
        Assert.Equal(times.Order().Select(t => Math.Ceiling(t * 2) / 2), taken);
        Assert.Equal(0, due.Count);
    }
}

/*
 * Checks how a snake's score turns into segments, and how those segments are sized, chained, moved
 * and shed. Two numbers run side by side: virtualBodyParts is the score and totalBodyParts the
 * count of real segments. They rise together in the two-minute mode and drift apart in the endless
 * one, while removing a segment lowers just the second. Most tests call the snake's methods
 * directly on a player in an arena without bots, and step frames where following, camera shake or
 * ghost food is at stake.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The snake body: growth and its endless-mode spacing, size and speed, following, shrinking, death.</summary>
public class SnakeBodyTests
{
    /// <summary>
    /// The result is the number of score units per segment at that score. The rows sit on both
    /// sides of several steps, such as 4 and 5, 12 and 13, 94 and 95, or 521 and 522, so a small
    /// change in the formula or its rounding shows up.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    [InlineData(23, 4)]
    [InlineData(34, 5)]
    [InlineData(94, 8)]
    [InlineData(95, 9)]
    [InlineData(115, 10)]
    [InlineData(521, 19)]
    [InlineData(522, 20)]
    [InlineData(992, 25)]
    public void The_endless_spacing_grows_with_the_logarithm_of_the_score(int score, int every)
    {
        Assert.Equal(every, Snake.CalculateRealBodyCount(score));
    }

    /// <summary>
    /// In the endless mode a unit adds a segment when the score it reaches is a multiple of the
    /// spacing there. Units 1 to 4 have spacing 1 and give four segments, unit 5 has spacing 2 and
    /// gives none, and unit 6 gives the fifth.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5, 6)]      // two-minute mode: one segment per unit
    [InlineData(1, 5, 4, 5)]      // endless: the fifth unit falls on 5, no multiple of 2; the sixth adds one
    public void A_new_snake_has_its_starting_units_and_the_modes_segments(int mode, int score, int segments, int afterOneMore)
    {
        using var arena = new ArenaHost(mode, bots: false);
        var p = arena.Player;
        Assert.Equal(score, p.virtualBodyParts);
        Assert.Equal(segments, p.totalBodyParts);
        p.AddBodypart(1);
        Assert.Equal(afterOneMore, p.totalBodyParts);
        // Adding zero units is allowed and changes nothing.
        p.AddBodypart(0);
        Assert.Equal(afterOneMore, p.totalBodyParts);
    }

    [Fact]
    public void Endless_snakes_have_25_segments_at_a_score_of_100_and_76_at_1000()
    {
        using var arena = new ArenaHost(1, bots: false);
        var p = arena.Player;
        // The spacing is taken afresh for each unit: scores 6, 8, 10 and 12 add a segment, making
        // eight at 12, and then the spacing widens to 3. Five starting units and 95 more make the
        // score 100.
        p.AddBodypart(95);
        Assert.Equal(100, p.virtualBodyParts);
        Assert.Equal(25, p.totalBodyParts);
        p.AddBodypart(900);
        Assert.Equal(76, p.totalBodyParts);
    }

    [Fact]
    public void Segments_are_named_in_order_lie_under_the_holder_and_step_back_in_depth()
    {
        using var arena = new ArenaHost(0, bots: false);
        var p = arena.Player;
        Assert.Equal("Player-BodyPartsHolder", p.bodyPartsHolder!.Name);
        for (int i = 0; i < p.bodyParts.Count; i++)
        {
            var part = p.bodyParts[i];
            Assert.Equal("Body-" + i, part.Object.Name);
            Assert.Equal(i, part.partIndex);
            Assert.Same(p.bodyPartsHolder, part.Object.Parent);
            // The depth step grows with the index, 0.0001 for the first segment and 0.0002 for the
            // second, so no two segments share a depth and their drawing order stays fixed.
            Assert.Equal((i + 1) * 0.0001f, part.Transform.LocalPosition.Z, 6);
            // The chain runs through the targets: the first segment follows the head, and the
            // others follow the one before them.
            Assert.Same(i == 0 ? p.Transform : p.bodyParts[i - 1].Transform, part.target);
            Assert.Equal("PlayerBody", part.Object.Tag);
        }
        Assert.Same(p.bodyParts[^1].Object, p.lastBodypart);
    }

    [Fact]
    public void Size_stops_growing_at_500_segments_while_speed_keeps_falling_to_at_least_one()
    {
        using var arena = new ArenaHost(0, bots: false);
        var p = arena.Player;
        // The snake starts with five segments, so 496 more make 501, one past the point where the
        // size stops. The speed still counts the extra one: 8 - 0.0015 × 501 = 7.2485.
        p.AddBodypart(496);
        Assert.Equal(501, p.totalBodyParts);
        Assert.Equal(6f, p.Transform.LocalScale.X / p.initialHeadScale.X, 4);
        Assert.Equal(6f, p.bodyParts[0].Transform.LocalScale.X / p.initialBodyScale.X, 4);
        Assert.Equal(8f - 0.0015f * 501, p.moveSpeed, 4);
        Assert.True(arena.Game.Logged("Maximum scale reached!"));
        // At 5000 segments the formula gives 8 - 7.5 = 0.5, below the minimum, so the speed is
        // held at 1. Setting the count directly spares building that many segments.
        p.totalBodyParts = 5000;
        p.UpdateSize(5000);
        Assert.Equal(1f, p.moveSpeed);
    }

    /// <summary>
    /// Division rounds down and the minimum applies after it: 25 segments pay 2 units, while 9 and
    /// even 0 pay 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    public void The_kill_prize_is_a_tenth_of_the_victims_segments_and_at_least_one(int victim, int units)
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.Player.ConvertKillPrizeToBodyparts(victim);
        Assert.Equal(5 + units, arena.Player.virtualBodyParts);
    }

    [Fact]
    public void Removing_segments_from_a_snake_without_any_does_nothing_and_the_next_segment_follows_the_head()
    {
        using var arena = new ArenaHost(0, bots: false);
        var p = arena.Player;
        // Five of the seven calls empty the snake and the last two meet an empty list; the score
        // stays at 5 throughout.
        for (int i = 0; i < 7; i++) p.RemoveBodypart();
        Assert.Equal(0, p.totalBodyParts);
        Assert.Empty(p.bodyParts);
        Assert.Null(p.lastBodypart);
        Assert.Equal(5, p.virtualBodyParts);
        p.AddBodypartMain();
        // With no last segment to attach to, the new one has to take the head as its target, or it
        // would follow nothing.
        Assert.Same(p.Transform, p.bodyParts[0].target);
        Assert.Equal(1, p.totalBodyParts);
    }

    [Fact]
    public void A_segment_closer_than_a_hundredth_stays_put_but_turns_and_a_long_frame_lands_it_on_its_target()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var p = arena.Player;
        var part = p.bodyParts[0];
        var leader = new SceneObject("Leader");
        // An offset of 0.005 on both axes is a distance of about 0.0071, just under the hundredth
        // below which a segment does not move.
        leader.Transform.Position = part.Transform.Position + new Vector3(0.005f, 0.005f, 0f);
        leader.Transform.Rotation = Rotations.FromZ(90f);
        part.target = leader.Transform;
        var before = part.Transform.Position;
        var turnBefore = part.Transform.Rotation;
        // Calling the method directly moves this one segment without a frame passing, so the rest
        // of the snake stays still.
        part.SmoothFollow();
        Assert.Equal(before, part.Transform.Position);
        Assert.NotEqual(turnBefore, part.Transform.Rotation);

        leader.Transform.Position = new Vector3(10f, 20f, 0f);
        // With the follow delay a little shorter than the frame, one call has to cover the whole
        // way; landing on 10 and 20 shows that it does not overshoot.
        p.bodypartsFollowDelay = Time.DeltaTime - 0.0001f;
        part.SmoothFollow();
        Assert.Equal(10f, part.Transform.Position.X, 4);
        Assert.Equal(20f, part.Transform.Position.Y, 4);
        // Following works in x and y alone. The segment keeps its own depth, otherwise the
        // layering along the body would be lost.
        Assert.Equal(before.Z, part.Transform.Position.Z);
    }

    [Fact]
    public void A_new_segment_starts_edge_on_and_unfolds_flat_as_it_follows()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var p = arena.Player;
        arena.RunSeconds(3);
        p.AddBodypartMain();
        var part = p.bodyParts[^1];
        // A tilt of 90 degrees about x turns the flat segment edge-on to the view.
        Assert.Equal(90f, part.Transform.EulerAngles.X, 2);
        arena.Step(2);
        Assert.InRange(part.Transform.EulerAngles.X, 45f, 89f);
        // Each segment turns towards its leader, which is still turning itself: the tail flattens last.
        arena.RunSeconds(2);
        float tilt = part.Transform.EulerAngles.X;
        // Euler angles wrap at 360, so a slight tilt the other way reads as nearly 360 and counts
        // as flat too.
        Assert.True(tilt < 0.5f || tilt > 359.5f, $"still tilted by {tilt}");
    }

    [Theory]
    [InlineData(10f, 5.0, true, 0.5f)]
    [InlineData(25f, 5.0, false, 0f)]
    [InlineData(10f, 1.0, true, 0f)]     // within the first 2 s only the shake
    public void A_death_near_the_player_shakes_the_camera_and_sounds_by_distance(float distance, double at, bool shakes, float volume)
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        var bot = arena.BotAt(new Vector3(0f, -40f, 0f));
        // Runs until the scene is as old as the case asks, allowing for the time already spent
        // setting up.
        arena.RunSeconds(at - Time.TimeSinceSceneLoad);
        // The bot waits out of range at y = -40 and is moved to the tested distance just before it
        // dies, so neither snake travels in between.
        bot.Transform.Position = arena.Head + new Vector3(0f, distance, 0f);
        var shaker = CameraShaker.instance!;
        var oneShots = SfxPlayer.instance!.oneshotAso!;
        int before = oneShots.OneShotCount;
        bot.Die();
        Assert.Equal(shakes, shaker.isShaking);
        Assert.Equal(volume > 0f, oneShots.OneShotCount > before);
        int segments = bot.totalBodyParts;
        arena.Step();
        // Segments at even indices leave food, so an odd count rounds up: five segments leave
        // three pieces. The food is counted a frame after the death.
        Assert.Equal((segments + 1) / 2, arena.Foods("GhostFood").Count);
    }

    [Fact]
    public void In_modes_without_ghost_food_a_death_leaves_none()
    {
        using var arena = new ArenaHost(2, bots: false);
        var bot = arena.BotAt(new Vector3(40f, 40f, 0f));
        bot.Die();
        arena.Step();
        Assert.Empty(arena.Foods("GhostFood"));
    }
}

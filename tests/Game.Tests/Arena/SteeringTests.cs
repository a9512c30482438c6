/*
 * Follows input on its way to the head's rotation: keys or stick place a target object near the
 * head, and the head turns towards it a little in each frame. The target is found by its tag and
 * measured against the head after a step, so the head's own move in that frame enters the expected
 * numbers. The remaining tests cover the sound player, which obeys the saved audio switch, and the
 * static formulas for coins and experience at the end of a match.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The player's steering target, turning and sounds, and the result formulas.</summary>
public class SteeringTests
{
    private static Vector3 TargetOffset(ArenaHost arena)
    {
        var target = SceneObject.FindWithTag("JoystickPositionController")!.Transform.Position;
        return target - arena.Head;
    }

    /// <summary>
    /// Held keys do not add up to a diagonal: up with left gives pure left, and left with right
    /// gives pure right.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 9f, 0f)]   // the last held in the order up, down, left, right wins
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.LeftArrow }, -9f, 0f)]
    [InlineData(new[] { KeyCode.UpArrow }, 0f, 9f)]
    [InlineData(new[] { KeyCode.S }, 0f, -9f)]
    public void The_direction_pad_puts_the_target_nine_units_ahead(KeyCode[] keys, float x, float y)
    {
        using var arena = new ArenaHost(0, bots: false);
        foreach (var k in keys) arena.Host.Input.Press(k);
        arena.Step();
        // The target is placed from the head before the head's own move of this frame (an eighth of a unit).
        var d = TargetOffset(arena);
        // Comparing at zero decimals absorbs the head's own move: 9 minus about 0.13 still rounds
        // to 9.
        Assert.Equal(x, d.X, 0);
        Assert.Equal(y, d.Y, 0);
    }

    [Fact]
    public void The_stick_puts_the_target_up_to_three_units_ahead_and_releasing_keeps_the_last_direction()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        arena.Host.Input.PadAxes = new Vector2(0.5f, -0.4f);
        arena.Step();
        // The head's move of this frame is added back, so the offset can be checked to three
        // decimals: three times the stick's 0.5 and -0.4 is 1.5 and -1.2.
        var d = TargetOffset(arena) + arena.Player.Transform.Right * (arena.Player.moveSpeed * Time.DeltaTime);
        Assert.Equal(1.5f, d.X, 3);
        Assert.Equal(-1.2f, d.Y, 3);
        arena.Host.Input.PadAxes = Vector2.Zero;
        arena.Host.Input.Press(KeyCode.UpArrow);
        // The key is down for this one frame; the two seconds that follow have no input, so the
        // target stays ahead through the kept direction.
        arena.Step();
        arena.Host.Input.Release(KeyCode.UpArrow);
        arena.RunSeconds(2);
        d = TargetOffset(arena);
        Assert.Equal(9f, d.Y, 0);
        // The head has turned up and keeps going that way.
        Assert.InRange(arena.Player.Transform.EulerAngles.Z, 80f, 100f);
        Assert.True(arena.Head.Y > 8f);
    }

    [Fact]
    public void At_the_start_the_snake_heads_along_x_and_closes_five_percent_of_the_angle_per_frame()
    {
        using var arena = new ArenaHost(0, bots: false);
        arena.ClearFood();
        Assert.Equal(0f, arena.Player.Transform.EulerAngles.Z, 3);
        float x = arena.Head.X;
        arena.Step();
        Assert.True(arena.Head.X > x);
        // Heading 170 degrees, target at -170: the short way round through 180, by dt × 3 of the 20 degrees.
        arena.Player.Transform.Rotation = Rotations.FromZ(170f);
        var target = SceneObject.FindWithTag("JoystickPositionController")!.GetComponent<JoystickPositionController>()!;
        var dir = new Vector2(MathF.Cos(-170f * MathF.PI / 180f), MathF.Sin(-170f * MathF.PI / 180f));
        // The direction is written into the controller itself, and with no key or stick in use it
        // holds through the next step.
        target.moveX = dir.X;
        target.moveZ = dir.Y;
        arena.Step();
        // At a sixtieth of a second the share is 0.05, so 20 degrees close by one and the heading
        // becomes 171. Going the long way round would have turned it back below 170.
        float expected = 170f + Time.DeltaTime * 3f * 20f;
        Assert.Equal(expected, arena.Player.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void Sounds_play_only_with_the_sound_switch_on_and_the_loop_starts_once()
    {
        using var arena = new ArenaHost(0, bots: false);
        var sfx = SfxPlayer.instance!;
        LocalData<GameData>.Instance.switchAudio = 0;
        sfx.PlaySfx(0, 1f);
        sfx.PlaySfxLooped(7);
        Assert.Equal(0, sfx.oneshotAso!.OneShotCount);
        // With sound off the looped call still assigns its clip but does not start it.
        Assert.Same(sfx.availableSfx[7], sfx.loopedAso!.Clip);
        Assert.False(sfx.loopedAso.IsPlaying);
        LocalData<GameData>.Instance.switchAudio = 1;
        sfx.PlaySfx(0, 1f);
        Assert.Equal(1, sfx.oneshotAso.OneShotCount);
        sfx.PlaySfxLooped(7);
        var voice = sfx.loopedAso.Voice;
        sfx.PlaySfxLooped(7);
        Assert.True(sfx.loopedAso.IsPlaying);
        // The same voice after a second call shows that the running loop was left alone and not
        // restarted.
        Assert.Equal(voice, sfx.loopedAso.Voice);
        Assert.Equal(0.5f, sfx.loopedAso.Volume);
        sfx.StopLoopedSfx(7);
        Assert.False(sfx.loopedAso.IsPlaying);
    }

    /// <summary>
    /// The coins are 1.7 times the score, tripled for rank 1, doubled for rank 2 and plain
    /// otherwise. The fraction is dropped after the whole product: 37 × 3.4 = 125.8 gives 125.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 510)]
    [InlineData(100, 2, 340)]
    [InlineData(100, 3, 170)]
    [InlineData(100, 9, 170)]
    [InlineData(37, 2, 125)]
    [InlineData(100, -1, 170)]   // unranked: never more than the leader
    public void The_coin_prize_follows_the_rank(int score, int rank, int coins)
    {
        Assert.Equal(coins, GameoverPanel.CoinsFor(score, rank));
    }

    /// <summary>
    /// The step lies between ranks 9 and 10: up to 9 a match gives 50, and from 10 on it gives 60.
    /// </summary>
    [Theory]
    [InlineData(9, 50)]
    [InlineData(10, 60)]
    [InlineData(15, 60)]
    public void Experience_of_a_match_is_higher_from_rank_ten_on(int rank, int xp)
    {
        Assert.Equal(xp, GameoverPanel.ExperienceFor(rank));
    }
}

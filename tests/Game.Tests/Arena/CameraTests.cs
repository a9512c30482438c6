/*
 * Checks the arena camera: how far its view widens with the snake, how it follows the head, the
 * eased unzoom and the shake. The growth and damping formulas are called directly as static
 * functions, while the rest runs on a rig that is stepped through game time. The visible size is
 * the camera's own starting size plus the growth and the unzoom, so the follow test needs a
 * player, match flags and a starting size in place before the camera object wakes.
 */
using System.Numerics;
using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

public class CameraTests
{
    /// <summary>
    /// The result is (segments - initial) / 75 held between 0 and 10. 380 gives 375 / 75 = 5, 1005
    /// would give 13.3 and is cut to 10, and 2 would be negative and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0f)]
    [InlineData(85, 5, 80f / 75f)]
    [InlineData(380, 5, 5f)]
    [InlineData(1005, 5, 10f)]
    [InlineData(2, 5, 0f)]
    public void The_view_widens_by_one_unit_per_75_segments_above_the_start_up_to_10(int segments, int initial, float expected)
    {
        Assert.Equal(expected, CameraController.GrowthFov(segments, initial), 5);
    }

    [Fact]
    public void The_damped_follow_closes_on_its_target_without_passing_it()
    {
        float x = 0f, v = 0f;
        float last = 0f;
        for (int i = 0; i < 600; i++)
        {
            // The velocity is carried from frame to frame through the ref argument; resetting it
            // would break the smooth approach. 600 frames of 1/60 s make ten seconds, ample for a
            // smoothing time of 0.3.
            x = Engine.UI.ScrollRect.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x >= last && x <= 10f, $"frame {i}: {x}");
            last = x;
        }
        Assert.Equal(10f, x, 3);
        // A fast step that would pass the target lands on it and stops.
        v = 100f;
        Assert.Equal(10f, Engine.UI.ScrollRect.SmoothDamp(9.99f, 10f, ref v, 0.3f, 0.1f));
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// Sets up the static match state and the player first, then builds the camera while inactive,
    /// so that the controller starts with a size of 12 and a player to follow.
    /// </summary>
    private static (CameraController cam, Snake player) Follower(ArenaRig rig)
    {
        var head = new SceneObject("Player") { Tag = "PlayerHead" };
        var player = head.AddComponent<Snake>();
        head.Transform.Position = new Vector3(20f, 10f, 0f);
        GameController.mainPlayerObject = head;
        GameController.isGameStarted = true;
        GameController.isGameFinished = false;
        GameController.initialBodyParts = 5;
        player.totalBodyParts = 5;
        var o = new SceneObject("Camera");
        o.SetActive(false);
        o.AddComponent<Engine.Drawing.Camera>().OrthographicSize = 12f;
        o.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = o.AddComponent<CameraController>();
        o.SetActive(true);
        return (cam, player);
    }

    [Fact]
    public void The_camera_settles_two_units_left_of_the_head_and_widens_with_the_snake_and_the_unzoom()
    {
        using var rig = new ArenaRig();
        var (cam, player) = Follower(rig);
        var camera = cam.GetComponent<Engine.Drawing.Camera>()!;
        rig.Seconds(0.1);
        Assert.Equal(12f, camera.OrthographicSize);
        rig.Seconds(4);
        var rest = cam.Transform.LocalPosition;
        // The head stands at (20, 10), so two units to its left is 18. Z keeps the -10 the camera
        // began with, as it must stay in front of the field.
        Assert.True(Vector3.Distance(new Vector3(18f, 10f, -10f), rest) < 1e-4f, rest.ToString());

        player.totalBodyParts = 380;
        cam.StartUnzoom();
        rig.Seconds(2.1);
        // 12 is the starting size, 5 the growth for 380 segments and 6 the full unzoom.
        Assert.Equal(12f + 5f + 6f, camera.OrthographicSize, 4);

        // Size and position of the player both change during the pause, and neither may reach the
        // camera. The flag is static, so it is put back at the end.
        GameState.isPause = true;
        player.totalBodyParts = 5;
        player.Transform.Position = new Vector3(-30f, 0f, 0f);
        rig.Seconds(1);
        Assert.Equal(12f + 5f + 6f, camera.OrthographicSize, 4);
        Assert.Equal(rest, cam.Transform.LocalPosition);
        GameState.isPause = false;
    }

    [Fact]
    public void The_unzoom_eases_to_6_over_two_seconds_and_back()
    {
        using var rig = new ArenaRig();
        var cam = rig.Add<CameraController>("Camera");
        cam.StartUnzoom();
        rig.Seconds(1.0);
        // One second is half of the two-second ease, so the value should be near half of 6. The
        // range allows for the step size.
        Assert.InRange(CameraController.currentUnzoomValue, 2.8f, 3.2f);
        rig.Seconds(1.1);
        Assert.Equal(6f, CameraController.currentUnzoomValue);
        cam.EndUnzoom();
        rig.Seconds(2.1);
        Assert.Equal(0f, CameraController.currentUnzoomValue);
    }

    [Fact]
    public void A_shake_ignores_a_second_request_and_ends_exactly_where_it_began()
    {
        using var rig = new ArenaRig();
        var shaker = rig.Add<CameraShaker>("Rig");
        shaker.Transform.LocalPosition = new Vector3(1f, 2f, -10f);
        shaker.PublicShake(1.2f, 0.25f);
        rig.Step(3);
        Assert.True(shaker.isShaking);
        Assert.NotEqual(new Vector3(1f, 2f, -10f), shaker.Transform.LocalPosition);
        // If this request started over, it would take the shaken position as its origin and the
        // camera would not return exactly to (1, 2, -10).
        shaker.PublicShake(1.2f, 0.25f); // a second death nearby within the shake
        rig.Seconds(1.0);
        Assert.True(shaker.isShaking);
        rig.Seconds(0.3);
        Assert.False(shaker.isShaking);
        Assert.Equal(new Vector3(1f, 2f, -10f), shaker.Transform.LocalPosition);
    }
}

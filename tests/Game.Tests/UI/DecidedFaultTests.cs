/*
 * Pins what happens when closing and reopening a panel overlap: a second close during the exit,
 * parking in mid-exit, and reuse after a fade-out. Each test configures a template in a UiRig,
 * delivers the panel and then steps frames of 1/16 s, so frame counts translate into times. The
 * rig's Journal and Sounds record which steps ran, which lets a test show that one ran once or not
 * at all.
 */
using VorlikUIFrame;

namespace Game.Tests.UI;

public class DecidedFaultTests
{
    [Fact]
    public void A_second_close_during_the_exit_does_nothing_and_cannot_park_the_reopened_instance()
    {
        using var rig = new UiRig();
        int callbacks = 0;
        rig.Template(WindowDataInfo.PausePanel, p =>
        {
            p.exit = MoveType.UP;
            p.exitTime = 0.25f;
            p.exitSound = "Sound/Close";
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.PausePanel);

        panel.Close(_ => callbacks++, 0f);
        rig.Step(2);
        panel.Close(_ => callbacks++, 0f); // a second confirm 0.125 s into the exit
        rig.Step(2);
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));

        // The 0.25 s exit took 4 frames and is over. A wait started by the second close would end
        // 2 frames from here and park the reopened panel.
        rig.Manager.OpenWindow(WindowDataInfo.PausePanel, null, []);
        rig.Step(8); // past the end a second wait would have had

        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Single(rig.Journal, j => j == "closing:PausePanel");
        Assert.Single(rig.Journal, j => j == "close:PausePanel");
        Assert.Equal(1, callbacks);
        Assert.Equal(["eIngameEffect:Sound/Close"], rig.Sounds);
    }

    [Fact]
    public void A_panel_parked_in_the_middle_of_its_exit_opens_again_cleanly()
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.PausePanel, p =>
        {
            p.exit = MoveType.DOWN;
            p.fadeInOut = true;
            p.fadeOutTime = 0.5f;
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.PausePanel);
        panel.Close(0f);
        rig.Step(2);
        // Closing through the manager parks the panel at once, cutting the exit short, which is
        // why no "close:" entry may appear.
        rig.Manager.CloseWindow(WindowDataInfo.PausePanel);

        rig.Manager.OpenWindow(WindowDataInfo.PausePanel, null, []);
        // 16 frames are 1 s, twice the fade-out, so a leftover tween would have changed the alpha
        // or position by now.
        rig.Step(16);

        Assert.True(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        Assert.Equal(System.Numerics.Vector3.Zero, panel.Transform.LocalPosition);
        Assert.DoesNotContain("close:PausePanel", rig.Journal);
        panel.Close(0f); // and it can close again
        rig.Step(8);
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.PausePanel));
    }

    [Theory]
    [InlineData(0f, 1f)] // fades out, no fade-in: shown at full alpha
    [InlineData(0.25f, 0f)] // fades in: starts from 0 as usual
    public void A_reused_panel_that_faded_out_comes_back_visible(float fadeInTime, float alphaAtOpen)
    {
        using var rig = new UiRig();
        rig.Template(WindowDataInfo.ToastUI, p =>
        {
            p.fadeInOut = true;
            p.fadeInTime = fadeInTime;
            p.fadeOutTime = 0.25f;
        });
        var panel = rig.OpenAndDeliver(WindowDataInfo.ToastUI);
        rig.Step(8);
        panel.Close(0f);
        rig.Step(8);
        Assert.False(rig.Manager.IsUIShow(WindowDataInfo.ToastUI));

        // -1 is no alpha the panel can have, so the comparison also proves that the callback ran
        // inside the OpenWindow call.
        float seen = -1f;
        rig.Manager.OpenWindow(WindowDataInfo.ToastUI, () => seen = panel.canvasGroup!.Alpha, []);
        Assert.Equal(alphaAtOpen, seen);
        rig.Step(8);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
    }
}

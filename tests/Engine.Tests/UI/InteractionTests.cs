/*
 * Checks that clicks reach a button's listeners, and that a listener may rebuild the scene it was
 * called from. Clicks come through simulated pointer input or through the button's own Click
 * method. The reload test registers a scene whose builder counts its runs and keeps the newest
 * button, then clicks that button and steps on.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class InteractionTests
{
    [Fact]
    public void A_pointer_click_on_a_button_runs_its_listeners_in_order_and_a_programmatic_click_does_too()
    {
        using var ui = new UIFixture();
        var img = ui.Box("Button", ui.Root, 0, 0, 200, 100);
        var button = img.Object.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("a"));
        button.OnClick.AddListener(() => calls.Add("b"));
        ui.Host.Step();

        ui.Click(new Vector2(512, 298));
        Assert.Equal(new[] { "a", "b" }, calls);

        // The button covers x 412 to 612 and y 248 to 348, so this click misses it.
        ui.Click(new Vector2(10, 10));
        Assert.Equal(2, calls.Count);

        // The return value tells whether the click was carried out; a disabled button gives false
        // and runs no listener.
        Assert.True(button.Click());
        Assert.Equal(4, calls.Count);
        button.Interactable = false;
        Assert.False(button.Click());
        ui.Click(new Vector2(512, 298));
        Assert.Equal(4, calls.Count);
    }
}

public class ReloadFromClickTests
{
    [Fact]
    public void A_click_that_reloads_the_active_scene_rebuilds_it_at_once_and_the_frame_goes_on_cleanly()
    {
        var errors = new List<string>();
        // Collects Error and above, so a failure that was logged instead of thrown still fails the
        // test.
        using var sub = Log.Subscribe(e => { if (e.Level >= LogLevel.Error) errors.Add(e.Message); });
        var host = new Engine.Hosting.HeadlessHost();
        int builds = 0;
        Button? inScene = null;
        host.Runtime.RegisterScene("Match", _ =>
        {
            builds++;
            var canvas = UIObject.Create<Canvas>("Canvas");
            inScene = UIObject.Create<Button>("Again", canvas.Object);
            UIFixture.Place(inScene.Object, new Vector2(0.5f, 0.5f), new Vector2(200, 80), Vector2.Zero);
            inScene.Object.AddComponent<Image>();
            // The reload destroys this very button while its click is still being handled.
            inScene.OnClick.AddListener(() => SceneManager.LoadScene("Match"));
        });
        host.Start("Match");
        host.Step(2);
        // Kept before the click, because the rebuild makes inScene point to the new button.
        var first = inScene!;
        host.Input.Click(512, 298);
        host.Step(3);
        // One build from Start and one from the click; a third would mean the click also reached
        // the new button.
        Assert.Equal(2, builds);
        Assert.False(first.IsAlive);
        Assert.True(inScene!.IsAlive);
        Assert.Empty(errors);
        host.Dispose();
    }
}

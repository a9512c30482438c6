/*
 * Checks that the game's own start-up, rather than BindRig, creates the global view model and its
 * keyword tables. One test boots the whole game and loads a later scene; the other configures a
 * bare host and starts directly in a bound scene.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Mvvm;

namespace Game.Tests.Binding;

public class BootViewModelTests
{
    [Fact]
    public void The_boot_makes_the_persistent_global_view_model_which_reads_the_boot_scene_and_later_scenes()
    {
        using var game = new GameHost().Booted();
        var global = ViewModel.global;
        Assert.NotNull(global);
        Assert.True(global!.Object.IsPersistent);
        Assert.Equal("[GlobalViewModel]", global.Object.Name);
        Assert.True(ViewModel.mvvmAssignments.ContainsKey("gray"));
        // Both key sets are compared whole and sorted, so a new built-in keyword must be added
        // here as well.
        Assert.Equal(new[] { "active", "gray", "text" }, ViewModel.mvvmAssignments.Keys.Order());
        Assert.Equal(new[] { "change", "click", "for" }, ViewModel.mvvmAttrs.Keys.Order());

        game.Host.Runtime.RegisterScene("Later", _ => UIObject.Create<Text>("Later text={greeting}"));
        // Set before the scene loads: the label has to pick up a value that already exists.
        global.Set("greeting", "hi");
        SceneManager.LoadScene("Later");
        game.Host.Step(2);
        Assert.Equal("hi", SceneManager.ActiveScene.RootObjects[0].GetComponent<Text>()!.Value);
        Assert.DoesNotContain(game.Logs, e => e.Level >= LogLevel.Error && e.Message.StartsWith("Mvvm"));
    }

    [Fact]
    public void The_global_view_model_exists_before_the_first_scene_loads_and_reads_it()
    {
        var host = new HeadlessHost();
        GameSetup.Configure(host.Runtime);
        host.Runtime.RegisterScene("FirstProbe", _ => UIObject.Create<Text>("First text={greeting}"));
        try
        {
            host.Start("FirstProbe");
            var label = SceneManager.ActiveScene.RootObjects.Single(o => o.Name.StartsWith("First")).GetComponent<Text>()!;
            // Initialize is not called here, so global is non-null only because the configured
            // start has made it.
            ViewModel.global!.Set("greeting", "from the start");
            host.Step();
            Assert.Equal("from the start", label.Value);
        }
        finally
        {
            host.Dispose();
        }
    }
}

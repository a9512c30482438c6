/*
 * Boots the game through GameHost and checks that the window manager and the navigator are alive
 * and persistent, that the manager has loaded its base layer, and that START has exactly one
 * registered handler.
 */
using Engine;
using VorlikUIFrame;

namespace Game.Tests.UI;

public class BootWiringTests
{
    [Fact]
    public void The_boot_scene_brings_an_initialised_window_manager_and_a_navigator_that_outlive_the_menu_load()
    {
        using var game = new GameHost().Booted();

        var manager = UIManager.Instance;
        Assert.NotNull(manager);
        Assert.True(manager.isLoaded);
        Assert.True(manager.IsAlive && manager.Object.IsPersistent);
        Assert.NotNull(manager.GetLayer(LayerType.BASELayer));
        Assert.True(NavigatorManager.Instance is { IsAlive: true } nav && nav.Object.IsPersistent);
        Assert.Single(NavigatorManager.keyEvents["START"]);
    }
}

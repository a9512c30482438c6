/*
 * Checks how the boot treats a scene requested through the host settings. Boot runs the real setup
 * until the dispatcher is loaded and the boot scene has been left, and the tests then look at the
 * active scene and the log. A known name opens the classic game in place of the menus, while an
 * unknown one logs an error and falls back to them.
 */
using Engine;
using Engine.Hosting;
using Quillmere.Snake;
using Quillmere.Snake.Demo;

namespace Game.Tests.Classic;

public class ClassicBootTests
{
    private static HeadlessHost Boot(string? requested)
    {
        var host = new HeadlessHost(s => s.RequestedScene = requested);
        GameSetup.Configure(host.Runtime);
        host.Start(GameSetup.FirstScene);
        Assert.True(host.StepUntil(() => Dispatcher.isLoaded && SceneManager.ActiveScene.Name != Scenes.Boot, 2000), "the boot did not finish");
        // Two more frames let the newly opened scene run before it is inspected.
        host.Step(2);
        return host;
    }

    [Fact]
    public void A_requested_scene_opens_in_place_of_the_menus_with_the_apps_skin_catalogue()
    {
        var logs = new List<LogEntry>();
        // Subscribed before Boot, so messages from the boot itself are caught too.
        using var sub = Log.Subscribe(logs.Add);
        using var host = Boot(ClassicGameScene.Name);
        Assert.Equal(ClassicGameScene.Name, SceneManager.ActiveScene.Name);
        var manager = Assert.Single(host.Runtime.Live<SnakeManager>());
        Assert.True(manager.IsGameActive && manager.IsPaused);
        var board = Assert.Single(host.Runtime.Live<ClassicGridRenderer>());
        // A 13 by 13 board has 169 cells; children without a CellRenderer are not counted.
        Assert.Equal(13 * 13, board.Object.Children.Count(c => c.GetComponent<CellRenderer>() != null));
        Assert.All(board.SnakeBodies.Controllers, c => Assert.NotNull(c.SpriteRenderer.Sprite));
        Assert.DoesNotContain(logs, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void An_unknown_requested_scene_is_refused_with_the_list_and_the_menus_open()
    {
        var logs = new List<LogEntry>();
        using var sub = Log.Subscribe(logs.Add);
        using var host = Boot("Nowhere");
        Assert.Equal(Scenes.Hall, SceneManager.ActiveScene.Name);
        // The error has to name the refused scene and also list the ones that can be asked for.
        Assert.Contains(logs, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'") && e.Message.Contains(ClassicGameScene.Name) && e.Message.Contains("Hall"));
    }
}

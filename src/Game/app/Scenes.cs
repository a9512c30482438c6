using Engine;
using Engine.Hosting;
using VorlikUIFrame;

namespace Game;

/// <summary>The scenes of the app, built in code.</summary>
public static class Scenes
{
    /// <summary>Our own first scene: the objects the app expects to find before the menus load.</summary>
    public const string Boot = "Boot";

    /// <summary>The menus.</summary>
    public const string Hall = "Hall";

    /// <summary>The arena game.</summary>
    public const string Game = "Game";

    /// <summary>The classic grid game.</summary>
    public const string ClassicGame = "ClassicGame";

    /// <summary>Every scene the app registers, for the command-line option that opens one.</summary>
    public static readonly string[] Names = [Boot, Hall, Game, ClassicGame, Mvvm.BindingDemo.SceneName, .. QuillmereZP.ArenaMenuScenes.Names];

    public static void Register(EngineRuntime runtime)
    {
        runtime.RegisterScene(Boot, BuildBoot);
        runtime.RegisterScene(Hall, BuildHall);
        runtime.RegisterScene(Mvvm.BindingDemo.SceneName, Mvvm.BindingDemo.Build);
        runtime.RegisterScene(Quillmere.Snake.Demo.ClassicGameScene.Name, Quillmere.Snake.Demo.ClassicGameScene.Build);
        runtime.RegisterScene(QuillmereZP.GameScene.Name, QuillmereZP.GameScene.Build);
        QuillmereZP.ArenaMenuScenes.Register(runtime);
        MenuTemplates.Register();
        ArtWarmup.Start();
    }

    private static void BuildBoot(Scene scene)
    {
        // Holder of the component singletons; it survives every scene load.
        var holder = new SceneObject(SingletonMono<CoroutineManager>.HolderName);
        holder.AddComponent<DontDestroyObject>();
        AddWindowManager();
        AddNavigator();
        // The skin catalogue: the menus read it before either game scene is active.
        QuillmereZP.SkinCatalogue.Build();
    }

    /// <summary>The window manager of the boot scene (persistent).</summary>
    private static void AddWindowManager() => UIManagerBuilder.Build();

    /// <summary>The navigation manager of the boot scene (it makes itself persistent).</summary>
    private static void AddNavigator() => new SceneObject("NavigatorManager").AddComponent<NavigatorManager>();

    private static void BuildHall(Scene scene) => new SceneObject("Backdrop").AddComponent<HallBackdrop>();

    /// <summary>
    /// The end of the boot: the loading panel brings up the menu scene, and its callback opens the home screen.
    /// A scene the host asked for in place of the menus (a smoke run of one game) is loaded directly instead.
    /// </summary>
    public static void OpenMenus()
    {
        string scene = MenuSceneOr(Hall);
        var manager = UIManager.Instance!;
        if (scene != Hall)
        {
            // A scene asked for on the command line comes up through the loading panel, with no home screen.
            manager.OpenWindow(WindowDataInfo.LoadingPanel, null, [scene]);
            return;
        }
        manager.OpenWindow(WindowDataInfo.LoadingPanel, () => manager.OpenWindow(WindowDataInfo.HomePanel, null, []), [Hall]);
    }

    /// <summary>
    /// From a game back to the menus: the loading panel brings up the menu scene, and its callback opens the home
    /// screen and closes the game's own panel, should it still be open once the scene has changed.
    /// </summary>
    public static void BackToHall(PanelModule ingamePanel)
    {
        var manager = UIManager.Instance!;
        manager.OpenWindow(WindowDataInfo.LoadingPanel, () =>
        {
            manager.OpenWindow(WindowDataInfo.HomePanel, null, []);
            manager.CloseWindow(ingamePanel);
        }, [Hall]);
    }

    /// <summary>
    /// The scene the host asked to open in place of the menus, else the menu scene. A name the app has not
    /// registered is refused with the list of those it has.
    /// </summary>
    public static string MenuSceneOr(string menus)
    {
        var runtime = EngineRuntime.Current;
        string? requested = runtime.Services.RequestedScene;
        if (string.IsNullOrEmpty(requested)) return menus;
        if (runtime.HasScene(requested)) return requested;
        Log.Error($"Scene '{requested}' is not one of the app's scenes ({string.Join(", ", runtime.SceneNames)}); opening '{menus}'.");
        return menus;
    }
}

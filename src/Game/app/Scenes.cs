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

    public static void Register(EngineRuntime runtime)
    {
        runtime.RegisterScene(Boot, BuildBoot);
        runtime.RegisterScene(Hall, BuildHall);
        // A stand-in until the classic game registers its own scene under this name (a later registration replaces it).
        runtime.RegisterScene(ClassicGame, StandInClassicGame.BuildScene);
        runtime.RegisterScene(QuillmereZP.GameScene.Name, QuillmereZP.GameScene.Build);
        MenuTemplates.Register();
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

    /// <summary>The end of the boot: the loading panel brings up the menu scene, and its callback opens the home screen.</summary>
    public static void OpenMenus()
    {
        var manager = UIManager.Instance!;
        manager.OpenWindow(WindowDataInfo.LoadingPanel, () => manager.OpenWindow(WindowDataInfo.HomePanel, null, []), [Hall]);
    }
}

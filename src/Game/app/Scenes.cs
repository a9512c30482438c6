using Engine;
using Engine.Hosting;

namespace Game;

/// <summary>The scenes of the app, built in code.</summary>
public static class Scenes
{
    /// <summary>Our own first scene: the objects the app expects to find before the menus load.</summary>
    public const string Boot = "Boot";
    public const string Hall = "Hall";

    public static void Register(EngineRuntime runtime)
    {
        runtime.RegisterScene(Boot, BuildBoot);
        runtime.RegisterScene(Hall, BuildHall);
        runtime.RegisterScene(Mvvm.BindingDemo.SceneName, Mvvm.BindingDemo.Build);
        runtime.RegisterScene(Quillmere.Snake.Demo.ClassicGameScene.Name, Quillmere.Snake.Demo.ClassicGameScene.Build);
        runtime.RegisterScene(QuillmereZP.GameScene.Name, QuillmereZP.GameScene.Build);
        StartPanel.Register();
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
    private static void AddWindowManager() => VorlikUIFrame.UIManagerBuilder.Build();

    /// <summary>The navigation manager of the boot scene (it makes itself persistent).</summary>
    private static void AddNavigator() => new SceneObject("NavigatorManager").AddComponent<NavigatorManager>();

    private static void BuildHall(Scene scene)
    {
        new SceneObject("StartScreen").AddComponent<StartScreen>();
        new SceneObject("StartScreenOpener").AddComponent<StartScreenOpener>();
    }
}

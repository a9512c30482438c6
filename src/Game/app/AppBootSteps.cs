using Engine;

namespace Game;

/// <summary>
/// The boot sequence's calls into the app's subsystems. The core's driver knows only their shape; this is
/// where they meet the resource manager, the tables, the audio, the languages, the window manager and the
/// device. A member left at its default is a subsystem not built yet (it reports itself ready).
/// </summary>
public sealed class AppBootSteps : BootSteps
{
    /// <summary>The start-up hook: the driver with the app's steps.</summary>
    [StartupHook]
    public static void Start() => Dispatcher.Initialize(new AppBootSteps());

    /// <summary>Step 1: the debug console, with its template.</summary>
    public override void InitializeConsole()
    {
        Termivox.TerminalTemplate.Register();
        Termivox.Terminal.Initialize();
    }

    /// <summary>
    /// Step 1: the global view model, which also switches the main thread to the invariant culture for every
    /// number and date format from here on, reads every scene loaded from now on (the boot scene included) and
    /// registers the built-ins and the app's classes.
    /// </summary>
    public override void InitializeViewModel() => Mvvm.ViewModel.Initialize();

    /// <summary>Step 1: starts the resource manager's initialisation on the driver's object.</summary>
    public override void StartResourceManager(Component host) => host.StartRoutine(ResourceManager.Instance.Initialize(null));

    /// <summary>Step 2: the resource manager's readiness; its initialisation ends one frame after it starts at the earliest.</summary>
    public override bool ResourceManagerLoaded => ResourceManager.Instance.isLoaded;

    /// <summary>Step 3: loads the localisation table; the callback runs when it is loaded.</summary>
    public override void LoadLocalisationTable(Action loaded) => CsvData.LocalizitionDataList.LoadData(loaded);

    /// <summary>Step 4: the object pool.</summary>
    public override void InitializeCachePool() => Vorlik.Toolkits.CacheManager.Initialize();
    public override bool CachePoolLoaded => Vorlik.Toolkits.CacheManager.isLoaded;

    /// <summary>Step 5: the audio manager.</summary>
    public override void InitializeAudio() => Vorlik.Toolkits.AudioManager.Initialize();
    public override bool AudioLoaded => Vorlik.Toolkits.AudioManager.isLoaded;

    /// <summary>Step 6: the language manager.</summary>
    public override void InitializeLanguage() => LocalizitionManager.Initialize();
    public override bool LanguageLoaded => LocalizitionManager.isLoaded;

    /// <summary>Step 7: the first scene's window manager exists; it is initialised and then reports itself loaded.</summary>
    public override bool WindowManagerExists => VorlikUIFrame.UIManager.Instance != null;
    public override void InitializeWindowManager() => VorlikUIFrame.UIManager.Instance!.InitWorkFlow();
    public override bool WindowManagerLoaded => VorlikUIFrame.UIManager.Instance?.isLoaded == true;

    /// <summary>Step 8: the vibration manager.</summary>
    public override void InitializeVibration() => VibrateManager.Initialize();

    /// <summary>Step 8: the frame counter, started only in verbose mode.</summary>
    public override void InitializeFrameCounter() => FPSCounter.Initialize();

    /// <summary>Step 9: sets the music and sound volumes at once.</summary>
    public override void SetVolume(float music, float sound) => Vorlik.Toolkits.AudioManager.Instance!.SetVolume(true, music, sound, 0f);

    /// <summary>Step 10: opens the loading panel for the menu scene, whose callback opens the home screen.</summary>
    public override void OpenMenus() => Scenes.OpenMenus();

    /// <summary>Writes a line to the debug console as a shell message.</summary>
    public override void ConsoleLog(string text) => Termivox.Terminal.Log(text);

}

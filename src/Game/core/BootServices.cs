using Engine;

/// <summary>
/// The one place where the boot sequence reaches subsystems that are not built yet. Each member names the
/// call the boot makes; while its subsystem is missing it does what the boot needs of it (or nothing) and
/// reports itself ready, so the boot runs every step that exists. Building a subsystem means replacing its
/// member here with the real call.
/// </summary>
internal static class BootServices
{
    /// <summary>Step 1: the debug console.</summary>
    public static void InitializeConsole() { }

    /// <summary>
    /// Step 1: the global view model, which also switches the main thread to the invariant culture for every
    /// number and date format from here on.
    /// </summary>
    public static void InitializeViewModel() => Mvvm.ViewModel.Initialize();

    /// <summary>Step 1: starts the resource manager's initialisation on the driver's object.</summary>
    public static void StartResourceManager(Component host) => host.StartRoutine(ResourceManager.Instance.Initialize(null));

    /// <summary>Step 2: the resource manager's readiness; its initialisation ends one frame after it starts at the earliest.</summary>
    public static bool ResourceManagerLoaded => ResourceManager.Instance.isLoaded;

    /// <summary>Step 3: loads the localisation table; the callback runs when it is loaded.</summary>
    public static void LoadLocalisationTable(Action loaded) => CsvData.LocalizitionDataList.LoadData(loaded);

    /// <summary>Step 4: the object pool.</summary>
    public static void InitializeCachePool() => Vorlik.Toolkits.CacheManager.Initialize();
    public static bool CachePoolLoaded => Vorlik.Toolkits.CacheManager.isLoaded;

    /// <summary>Step 5: the audio manager.</summary>
    public static void InitializeAudio() => Vorlik.Toolkits.AudioManager.Initialize();
    public static bool AudioLoaded => Vorlik.Toolkits.AudioManager.isLoaded;

    /// <summary>Step 6: the language manager.</summary>
    public static void InitializeLanguage() => LocalizitionManager.Initialize();
    public static bool LanguageLoaded => LocalizitionManager.isLoaded;

    /// <summary>Step 7: the first scene's window manager exists; it is initialised and then reports itself loaded.</summary>
    public static bool WindowManagerExists => VorlikUIFrame.UIManager.Instance != null;
    public static void InitializeWindowManager() => VorlikUIFrame.UIManager.Instance!.InitWorkFlow();
    public static bool WindowManagerLoaded => VorlikUIFrame.UIManager.Instance?.isLoaded == true;

    /// <summary>Step 8: the vibration manager.</summary>
    public static void InitializeVibration() => VibrateManager.Initialize();

    /// <summary>Step 8: the frame counter, started only in verbose mode.</summary>
    public static void InitializeFrameCounter() { }

    /// <summary>Step 9: sets the music and sound volumes at once.</summary>
    public static void SetVolume(float music, float sound) => Vorlik.Toolkits.AudioManager.Instance!.SetVolume(true, music, sound, 0f);

    /// <summary>Step 10: opens the loading panel for "Hall", whose callback opens the home panel. Until the menus exist the menu scene is loaded directly.</summary>
    public static void OpenMenus() => SceneManager.LoadScene(MenuSceneOr("Hall"));

    /// <summary>
    /// The scene the host asked to open in place of the menus (a smoke run of one game), else the menu scene.
    /// A name the app has not registered is refused with the list of those it has.
    /// </summary>
    public static string MenuSceneOr(string menus)
    {
        var runtime = Engine.Hosting.EngineRuntime.Current;
        string? requested = runtime.Services.RequestedScene;
        if (string.IsNullOrEmpty(requested)) return menus;
        if (runtime.HasScene(requested)) return requested;
        Log.Error($"Scene '{requested}' is not one of the app's scenes ({string.Join(", ", runtime.SceneNames)}); opening '{menus}'.");
        return menus;
    }

    /// <summary>Writes a line to the debug console.</summary>
    public static void ConsoleLog(string text) => Log.Info(text);
}

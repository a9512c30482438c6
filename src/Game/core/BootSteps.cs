using Engine;

/// <summary>
/// The calls the boot sequence makes into the subsystems above the core, one member per call. The core only
/// knows this shape; the app supplies the real calls. Every default does nothing and reports itself ready, so
/// the sequence runs through on its own (a bare core in a test, or a step whose subsystem is absent).
/// </summary>
public class BootSteps
{
    /// <summary>Steps that all do nothing.</summary>
    public static readonly BootSteps None = new();

    /// <summary>Step 1: the debug console.</summary>
    public virtual void InitializeConsole() { }

    /// <summary>Step 1: the global view model.</summary>
    public virtual void InitializeViewModel() { }

    /// <summary>Step 1: starts the resource manager's initialisation on the driver's object.</summary>
    public virtual void StartResourceManager(Component host) { }

    /// <summary>Step 2: the resource manager's readiness.</summary>
    public virtual bool ResourceManagerLoaded => true;

    /// <summary>Step 3: loads the localisation table; the callback runs when it is loaded.</summary>
    public virtual void LoadLocalisationTable(Action loaded) => loaded();

    /// <summary>Step 4: the object pool.</summary>
    public virtual void InitializeCachePool() { }
    public virtual bool CachePoolLoaded => true;

    /// <summary>Step 5: the audio manager.</summary>
    public virtual void InitializeAudio() { }
    public virtual bool AudioLoaded => true;

    /// <summary>Step 6: the language manager.</summary>
    public virtual void InitializeLanguage() { }
    public virtual bool LanguageLoaded => true;

    /// <summary>Step 7: the first scene's window manager exists; it is initialised and then reports itself loaded.</summary>
    public virtual bool WindowManagerExists => true;
    public virtual void InitializeWindowManager() { }
    public virtual bool WindowManagerLoaded => true;

    /// <summary>Step 8: the vibration manager.</summary>
    public virtual void InitializeVibration() { }

    /// <summary>Step 8: the frame counter, started only in verbose mode.</summary>
    public virtual void InitializeFrameCounter() { }

    /// <summary>Step 9: sets the music and sound volumes at once.</summary>
    public virtual void SetVolume(float music, float sound) { }

    /// <summary>Step 10: opens the menus.</summary>
    public virtual void OpenMenus() { }

    /// <summary>Writes a line to the debug console.</summary>
    public virtual void ConsoleLog(string text) => Log.Info(text);
}

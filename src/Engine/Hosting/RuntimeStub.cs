// TEMPORARY stand-in for the engine runtime so the desktop host builds; deleted before the branch is merged.
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Carries the backends and settings that EngineRuntime works through. Input alone may stay null,
/// and polling is then skipped; the runtime keeps this same object, so a backend replaced later is
/// used from its next access.
/// </summary>
public sealed class EngineServices
{
    public IClock Clock { get; set; } = new SystemClock();
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public Engine.Drawing.IRenderBackend Renderer { get; set; } = new Engine.Drawing.NullRenderBackend();
    public IInputSource? Input { get; set; }
    public Engine.Audio.IAudioBackend Audio { get; set; } = new Engine.Audio.SilentAudioBackend();
    public int RandomSeed { get; set; }
    public string PersistentDataPath { get; set; } = "/tmp";
    public string DataPath { get; set; } = "/tmp";
    public string Version { get; set; } = "0";
}

public sealed class EngineRuntime
{
    private readonly EngineServices services;
    private readonly RawInputState state = new();
    private bool quit, shut;
    /// <summary>
    /// NaN means no frame has run yet: with clock readings 5.0 and 5.02, audio gets 0, then 0.02,
    /// not 5.0.
    /// </summary>
    private double last = double.NaN;
    public static Action<Engine.Drawing.IRenderBackend, RawInputState>? DrawHook;

    public EngineRuntime(EngineServices services) { this.services = services; }
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; }
    public void Start(string firstScene) { }

    /// <summary>
    /// A close request found while polling still lets this frame draw, then returns false; Shutdown
    /// runs only on a further call or when called directly.
    /// </summary>
    public bool Frame()
    {
        if (quit) { Shutdown(); return false; }
        services.Input?.Poll(state);
        if (state.CloseRequested) quit = true;
        double now = services.Clock.Now;
        services.Audio.Update(double.IsNaN(last) ? 0 : now - last);
        last = now;
        services.Renderer.BeginFrame(new Color(0.1f, 0.12f, 0.2f));
        // Must stay between BeginFrame and EndFrame, as the hook draws into the open frame.
        DrawHook?.Invoke(services.Renderer, state);
        services.Renderer.EndFrame();
        return !quit;
    }

    public void Quit() => quit = true;
    /// <summary>
    /// The flag makes repeated calls save preferences once.
    /// </summary>
    public void Shutdown() { if (shut) return; shut = true; services.Preferences.Save(); }
}

/*
 * Takes a command line to an exit code in two stages. Run checks the options and the display, then
 * opens the window, renderer and sound. Loop builds the engine services on top of them, calls the
 * caller's configure action, starts the first scene and steps frames until the runtime stops or
 * the frame limit is reached. Cleanup goes the other way: Loop shuts the runtime down first, then
 * Run releases audio, renderer and window, so the runtime never outlives the devices it was given.
 * Screenshot requests are worked off a pending list during the loop, and whatever remains there
 * afterwards turns into a failure exit code.
 */
using System.Reflection;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Runs the engine in a raylib window: opens a resizable window at the logical screen size, the sound device
/// (or the silent backend when there is none), the preference file under the user's data folder, then steps the
/// runtime at 60 frames a second until it quits. Options (<see cref="DesktopOptions"/>) make scripted runs for
/// smoke tests and screenshots. Exit codes: 0 after a normal run, 2 when no display is available,
/// 3 when a requested screenshot was not written, 64 for a bad command line or input script.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitScreenshotFailed = 3;
    public const int ExitUsage = 64;
    public const string WindowTitle = "Snakes";

    public static int Run(string[] args, Action<EngineRuntime> configure, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(configure);
        DesktopOptions options;
        ScriptedInput? script = null;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return ExitOk;
            }
            // Loaded before any window opens, so an unreadable or malformed script ends as a usage
            // error with nothing to clean up.
            if (options.InputFile != null) script = ScriptedInput.Load(options.InputFile);
        }
        catch (Exception e) when (e is DesktopOptionsException or ScriptedInputFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"snakes: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        if (DisplayProbe.WhyNoDisplay() is string why) return NoDisplay(why);

        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.ScreenWidth, options.ScreenHeight, WindowTitle);
        // The probe above can pass and the window still fail to open. This return comes before the
        // try block, so CloseWindow is not called for a window that never existed.
        if (!Raylib.IsWindowReady()) return NoDisplay("the window could not be opened");

        // Declared outside the try and left null, so the finally block releases only what was
        // created before an exception.
        RaylibRenderBackend? renderer = null;
        IAudioBackend? audio = null;
        bool audioOpened = false;
        try
        {
            // Raylib closes the window on Escape by default; with no exit key, Escape stays an
            // ordinary key for the game.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(160, 120);
            Raylib.SetTargetFPS(60);
            renderer = new RaylibRenderBackend(options.ScreenWidth, options.ScreenHeight);
            audio = OpenAudio(out audioOpened);
            return Loop(options, script, renderer, audio, configure, firstScene);
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            // The device closes only after the backend using it is disposed, and only if it
            // opened. The renderer likewise goes before the window, because its graphics resources
            // belong to the window's context.
            if (audioOpened) Raylib.CloseAudioDevice();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"No display available: {why}. The game needs a graphical desktop; on a machine without one, run it under xvfb-run (Debian package xvfb), e.g. xvfb-run -a dotnet run --project src/Desktop -c Release");
        return ExitNoDisplay;
    }

    private static IAudioBackend OpenAudio(out bool opened)
    {
        // Must precede InitAudioDevice, since ALSA prints its errors while the device is being
        // opened.
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        opened = Raylib.IsAudioDeviceReady();
        if (opened) return new RaylibAudioBackend();
        Log.Info("No sound device could be opened; sound is off (the game keeps running silently).");
        return new SilentAudioBackend();
    }

    /// <summary>The preference file: $XDG_DATA_HOME/snakes/prefs.json, or ~/.local/share/snakes/prefs.json.</summary>
    public static string DataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and to be ignored.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        // Yields the folder alone; Loop appends prefs.json and also hands the folder to the engine
        // as PersistentDataPath.
        return Path.GetFullPath(Path.Combine(root, "snakes"));
    }

    private static int Loop(DesktopOptions options, ScriptedInput? script, RaylibRenderBackend renderer, IAudioBackend audio,
        Action<EngineRuntime> configure, string firstScene)
    {
        IInputSource input = new RaylibInputSource(renderer.WindowToScreen);
        if (script != null) input = new ScriptedInputSource(script, input);

        // Null without --fixed-dt, which selects the system clock below and turns the Advance call
        // in the loop into a no-op.
        ManualClock? fixedClock = options.FixedDeltaTime.HasValue ? new ManualClock { WallNow = DateTime.Now } : null;
        string dataFolder = DataFolder();
        var services = new EngineServices
        {
            Clock = fixedClock ?? (IClock)new SystemClock(),
            Preferences = new FilePreferenceStore(Path.Combine(dataFolder, "prefs.json")),
            Renderer = renderer,
            Input = input,
            Audio = audio,
            RandomSeed = options.Seed ?? Environment.TickCount,
            PersistentDataPath = dataFolder,
            DataPath = Path.GetFullPath(AppContext.BaseDirectory),
            Version = VersionText(),
            RefreshRate = RefreshRate(),
            RequestedScene = options.Scene,
        };

        var runtime = new EngineRuntime(services);
        // A copy, because taken shots are removed from it while the options keep their full list.
        var pending = new List<ScreenshotRequest>(options.Screenshots);
        bool shotsOk = true;
        try
        {
            configure(runtime);
            // Read after configure, which may set the rate. Zero or a negative value falls back to
            // 60 here and in the loop.
            int fps = runtime.TargetFrameRate;
            Raylib.SetTargetFPS(fps > 0 ? fps : 60);
            runtime.Start(firstScene);

            // Ctrl+C or a termination request ends the app through its quit pass, so saved data is written.
            int stopRequested = 0;
            // Signal handlers run on another thread, so this only raises a flag that the loop
            // reads between frames. Cancel suppresses the default action, which would end the
            // process at once.
            void RequestStop(System.Runtime.InteropServices.PosixSignalContext context)
            {
                context.Cancel = true;
                Interlocked.Exchange(ref stopRequested, 1);
            }
            using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, RequestStop);
            using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, RequestStop);

            bool focused = true;
            // The frame rate the window kept: whole frames over wall time, and the slowest frame.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            double slowest = 0, lastAt = 0;
            int framesRun = 0;
            for (int frame = 1; ; frame++)
            {
                if (Volatile.Read(ref stopRequested) == 1) runtime.Quit();
                fixedClock?.Advance(options.FixedDeltaTime!.Value);
                // Comparing the counter before and after Frame shows whether the runtime
                // presented; if not, Present is called here so window events are still read.
                int presented = renderer.FramesPresented;
                bool running = runtime.Frame();
                // The window's events are read when a frame is shown; a frame that drew nothing still shows the last one.
                if (renderer.FramesPresented == presented) renderer.Present();

                // The app's focus follows the window's (the play-minute counter reads it).
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.SetFocus(focused);
                }

                if (runtime.TargetFrameRate != fps)
                {
                    fps = runtime.TargetFrameRate;
                    Raylib.SetTargetFPS(fps > 0 ? fps : 60);
                }

                double now = wall.Elapsed.TotalSeconds;
                slowest = Math.Max(slowest, now - lastAt);
                lastAt = now;
                framesRun = frame;
                // Without --frames the limit is null and the comparison is false, so only the
                // runtime ends the run. With --frames 100, frame 100 is the last.
                bool last = !running || frame == options.Frames;
                // The &= operator evaluates its right side even when shotsOk is already false, so
                // one failed shot does not stop later ones.
                shotsOk &= TakeScreenshots(renderer, pending, frame, last);
                if (last) break;
                // Quit is only requested here; the loop goes round again and leaves once Frame
                // returns false.
                if (Raylib.WindowShouldClose()) runtime.Quit();
            }
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Frames: {0} in {1:F1} s, {2:F1} per second, slowest {3:F1} ms",
                framesRun, lastAt, lastAt > 0 ? framesRun / lastAt : 0, slowest * 1000));
        }
        finally
        {
            // Also reached when configure, Start or a frame throws.
            runtime.Shutdown();
        }

        // Only numbered shots can remain, such as one for frame 90 in a run that ended at 40;
        // frame 0 requests are taken on the last frame.
        foreach (var s in pending)
        {
            Log.Error($"Screenshot {s.Path} was not taken: the run ended before frame {s.Frame}.");
            shotsOk = false;
        }
        return shotsOk ? ExitOk : ExitScreenshotFailed;
    }

    private static bool TakeScreenshots(RaylibRenderBackend renderer, List<ScreenshotRequest> pending, int frame, bool last)
    {
        bool ok = true;
        for (int i = 0; i < pending.Count; i++)
        {
            var s = pending[i];
            if (s.Frame != frame && !(last && s.Frame == 0)) continue;
            // Removed before saving, so a failed write is not reported again as never taken.
            // Stepping i back keeps the entry that slides into this slot: removing index 1 sets i
            // to 0, and the loop returns to 1.
            pending.RemoveAt(i--);
            if (renderer.SaveScreenshot(s.Path, out int colours))
                Log.Info($"Screenshot saved: {Path.GetFullPath(s.Path)} (frame {frame}, {(colours >= 4096 ? "4096+" : colours.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours)");
            else
            {
                Log.Error($"Screenshot could not be written: {Path.GetFullPath(s.Path)}");
                ok = false;
            }
        }
        return ok;
    }

    private static int RefreshRate()
    {
        // Raylib reports 0 when the rate is unknown.
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz > 0 ? hz : 60;
    }

    private static string VersionText()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(DesktopHost).Assembly;
        string? info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // Cuts build metadata: "1.4.0+abc" becomes "1.4.0". Text that starts with the plus is
            // kept whole rather than reduced to nothing.
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}

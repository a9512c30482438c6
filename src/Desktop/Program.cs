using Engine.RaylibBackend;

namespace Desktop;

public static class Program
{
    /// <summary>
    /// Runs the game in a window; see <see cref="DesktopOptions"/> for the command line. The game's own options
    /// come first off it: "--arena MODE" opens an arena match in mode 0 to 4 after the boot, "--dev-keys" turns
    /// on the development keys.
    /// </summary>
    public static int Main(string[] args)
    {
        StartJitProfile();
        try
        {
            int? arena;
            bool devKeys;
            try
            {
                args = Game.DirectMatch.TakeOptions(args, out arena, out devKeys);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("snakes: " + e.Message);
                return 64;
            }
            // A scene asked for by name must be one the game registers; refused with their list.
            int sceneAt = Array.IndexOf(args, "--scene");
            if (sceneAt >= 0 && sceneAt + 1 < args.Length && Array.IndexOf(Game.Scenes.Names, args[sceneAt + 1]) < 0)
            {
                Console.Error.WriteLine($"snakes: --scene: unknown scene '{args[sceneAt + 1]}'; the scenes are {string.Join(", ", Game.Scenes.Names)}");
                return 64;
            }
            if (args.Contains("--help") || args.Contains("-h"))
                Console.WriteLine("Game options:\n  --arena MODE            open an arena match in mode 0-4 after the boot\n  --dev-keys              turn on the development keys\n");
            // The generated pictures take the longest part of the start; they paint while the window opens.
            Game.GameSetup.StartWarmup();
            return DesktopHost.Run(args, runtime =>
            {
                if (devKeys) runtime.Services.DevelopmentKeys = true;
                Game.GameSetup.Configure(runtime);
                if (arena is int mode) Game.DirectMatch.Request(runtime, mode);
            }, Game.GameSetup.FirstScene);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"snakes: fatal error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    /// <summary>
    /// Multi-core compilation of the start-up: the methods the last run compiled while starting are compiled
    /// again on worker threads ahead of the main thread, from a profile in the user's cache folder
    /// ($XDG_CACHE_HOME/snakes, ~/.cache/snakes by default) that every run rewrites. Without a writable folder
    /// the game starts as it would without the profile.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
            string folder = Path.Combine(root, "snakes");
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

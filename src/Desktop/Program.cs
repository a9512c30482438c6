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
}

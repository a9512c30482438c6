using Engine.RaylibBackend;

namespace Desktop;

public static class Program
{
    /// <summary>Runs the game in a window; see <see cref="DesktopOptions"/> for the command line.</summary>
    public static int Main(string[] args)
    {
        try
        {
            return DesktopHost.Run(args, Game.GameSetup.Configure, Game.GameSetup.FirstScene);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"snakes: fatal error: {e.GetType().Name}: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}

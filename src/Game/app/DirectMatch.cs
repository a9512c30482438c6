using Engine;
using Engine.Hosting;

namespace Game;

/// <summary>
/// Opens an arena match straight after the boot instead of staying in the menus (smoke runs and screenshots):
/// when the first menu scene has loaded, the saved mode becomes the requested one and "Game" loads.
/// </summary>
public static class DirectMatch
{
    /// <summary>The arena mode ids a match can be opened in.</summary>
    public static readonly int[] Modes = { 0, 1, 2, 3, 4 };

    /// <summary>Asks for a match in <paramref name="mode"/> once the boot has reached the menus.</summary>
    public static void Request(EngineRuntime runtime, int mode)
    {
        if (Array.IndexOf(Modes, mode) < 0) throw new ArgumentOutOfRangeException(nameof(mode), "Arena modes are 0 to 4.");
        bool done = false;
        runtime.SceneLoaded += scene =>
        {
            if (done || scene.Name != Scenes.Hall) return;
            done = true;
            // The menu scene is left at once: its objects never start, so no menu opens over the match.
            foreach (var root in scene.RootObjects) root.SetActive(false);
            LocalData<GameData>.Instance.selectMode = mode;
            SceneManager.LoadScene(QuillmereZP.GameScene.Name);
        };
    }

    /// <summary>
    /// Takes the game's own options out of a command line: "--arena MODE" (a match in that mode) and
    /// "--dev-keys" (the development keys). Returns the options left for the host.
    /// </summary>
    public static string[] TakeOptions(string[] args, out int? arenaMode, out bool developmentKeys)
    {
        arenaMode = null;
        developmentKeys = false;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--dev-keys")
            {
                developmentKeys = true;
                continue;
            }
            string? value = a.StartsWith("--arena=", StringComparison.Ordinal) ? a["--arena=".Length..]
                : a == "--arena" ? (i + 1 < args.Length ? args[++i] : throw new ArgumentException("--arena needs a mode (0 to 4)"))
                : null;
            if (value == null)
            {
                rest.Add(a);
                continue;
            }
            if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int mode) || Array.IndexOf(Modes, mode) < 0)
                throw new ArgumentException($"--arena wants a mode from 0 to 4, got '{value}'");
            arenaMode = mode;
        }
        return rest.ToArray();
    }
}

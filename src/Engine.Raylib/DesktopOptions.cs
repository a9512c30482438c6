using System.Globalization;

namespace Engine.RaylibBackend;

/// <summary>A screenshot to take after a frame has been drawn; frame 0 means after the last frame of the run.</summary>
public readonly record struct ScreenshotRequest(int Frame, string Path);

/// <summary>An option the desktop host cannot use.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);

/// <summary>
/// The desktop host's command line. Each option takes its value as the next argument or after '=':
/// <code>
/// --frames N             run N frames, then quit as if the window had been closed
/// --screenshot FILE      save the frame to FILE (PNG) after the last frame (with --frames: after frame N)
/// --screenshot-at N:FILE save the frame to FILE after frame N; repeatable
/// --screen WxH           logical screen size (default 1024x596; the game's other target is 854x572)
/// --input FILE           scripted input merged onto the devices (format: <see cref="Engine.Input.ScriptedInput"/>)
/// --fixed-dt S           every frame advances the clock by S seconds instead of the real time
/// --seed N               the random seed (default: chosen at start)
/// --scene NAME           open this scene where the game would open its menus (smoke runs of one scene)
/// --classic              the same as --scene ClassicGame
/// --help                 print the options
/// </code>
/// Frames count from 1.
/// </summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1024;
    public const int DefaultHeight = 596;

    public int? Frames { get; private set; }
    public List<ScreenshotRequest> Screenshots { get; } = new();
    public int ScreenWidth { get; private set; } = DefaultWidth;
    public int ScreenHeight { get; private set; } = DefaultHeight;
    public string? InputFile { get; private set; }
    public double? FixedDeltaTime { get; private set; }
    public int? Seed { get; private set; }
    public string? Scene { get; private set; }
    public bool ShowHelp { get; private set; }

    public const string Usage =
        """
        Options:
          --frames N              run N frames, then quit
          --screenshot FILE       save a PNG of the last frame (after frame N with --frames)
          --screenshot-at N:FILE  save a PNG after frame N (repeatable)
          --screen WxH            logical screen size (default 1024x596, other target 854x572)
          --input FILE            scripted input ("frame 30 press Return", "frame 60 click 400 300", ...)
          --fixed-dt S            advance the clock by S seconds per frame instead of real time
          --seed N                random seed
          --scene NAME            open this scene instead of the menus (smoke runs)
          --classic               the same as --scene ClassicGame
          --help                  show this text
        """;

    /// <exception cref="DesktopOptionsException">An unknown option or a bad value.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new DesktopOptionsException($"{name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--frames":
                    o.Frames = PositiveInt(name, Value());
                    break;
                case "--screenshot":
                    o.Screenshots.Add(new ScreenshotRequest(0, NonEmpty(name, Value())));
                    break;
                case "--screenshot-at":
                    {
                        string v = Value();
                        int colon = v.IndexOf(':');
                        if (colon <= 0) throw new DesktopOptionsException($"{name} wants N:FILE, got '{v}'");
                        o.Screenshots.Add(new ScreenshotRequest(PositiveInt(name, v[..colon]), NonEmpty(name, v[(colon + 1)..])));
                        break;
                    }
                case "--screen":
                    {
                        string v = Value();
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2) throw new DesktopOptionsException($"{name} wants WxH, got '{v}'");
                        o.ScreenWidth = PositiveInt(name, parts[0]);
                        o.ScreenHeight = PositiveInt(name, parts[1]);
                        if (o.ScreenWidth < 64 || o.ScreenHeight < 64 || o.ScreenWidth > 16384 || o.ScreenHeight > 16384)
                            throw new DesktopOptionsException($"{name} sizes lie in 64..16384, got '{v}'");
                        break;
                    }
                case "--input":
                    o.InputFile = NonEmpty(name, Value());
                    break;
                case "--fixed-dt":
                    {
                        string v = Value();
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double dt) || !double.IsFinite(dt) || dt <= 0 || dt > 1)
                            throw new DesktopOptionsException($"{name} wants seconds above 0 and at most 1, got '{v}'");
                        o.FixedDeltaTime = dt;
                        break;
                    }
                case "--seed":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                            throw new DesktopOptionsException($"{name} wants a whole number, got '{v}'");
                        o.Seed = seed;
                        break;
                    }
                case "--scene":
                    o.Scene = NonEmpty(name, Value());
                    break;
                case "--classic":
                    o.Scene = "ClassicGame";
                    break;
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new DesktopOptionsException($"unknown option '{arg}'");
            }
        }

        foreach (var shot in o.Screenshots)
            if (o.Frames is int n && shot.Frame > n)
                throw new DesktopOptionsException($"--screenshot-at {shot.Frame} lies after the last frame ({n})");
        return o;
    }

    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new DesktopOptionsException($"{option} wants a whole number above 0, got '{value}'");

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new DesktopOptionsException($"{option} needs a file name") : value;
}

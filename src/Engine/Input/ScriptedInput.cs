using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>What one line of an input script does.</summary>
public enum ScriptedInputKind
{
    /// <summary>Key goes down and stays down until a <see cref="Release"/>.</summary>
    Press,
    /// <summary>Key goes up (from a press or a hold).</summary>
    Release,
    /// <summary>Key is down for a number of frames, then up.</summary>
    Hold,
    /// <summary>Pointer moves to a point and its primary button is down for one frame.</summary>
    Click,
    /// <summary>Pointer moves to a point without a button.</summary>
    Move,
    /// <summary>Pad button (game numbering) is down for a number of frames.</summary>
    Pad,
    /// <summary>Pad axes (y up) are set for a number of frames.</summary>
    Stick,
    /// <summary>A direction of the direction pad is held for a number of frames (its direction in <see cref="ScriptedInputEvent.PadButton"/>).</summary>
    DirectionPad,
    /// <summary>Characters are typed in that frame.</summary>
    Type,
    /// <summary>The window's close button is pressed.</summary>
    Close,
}

/// <summary>One parsed script line.</summary>
public readonly record struct ScriptedInputEvent(
    int Frame, ScriptedInputKind Kind, KeyCode Key = KeyCode.None, int PadButton = 0,
    int Frames = 1, Vector2 Point = default, string Text = "");

/// <summary>A script line that could not be read.</summary>
public sealed class ScriptedInputFormatException(int line, string message)
    : FormatException($"input script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Scripted input for smoke runs, screenshots and headless tests. A script is text, one event per line:
/// <code>
/// # comment (blank lines and text after '#' are ignored)
/// frame 30 press Return      key down from frame 30 until released
/// frame 40 release Return    key up
/// frame 50 hold A 10         key down for frames 50..59 (count defaults to 1)
/// frame 60 click 400 300     pointer to (400, 300), primary button down in frame 60 only
/// frame 61 move 10 20        pointer to (10, 20), no button
/// frame 70 pad 7 5           pad button 7 (game numbering) down for frames 70..74 (count defaults to 1)
/// frame 80 stick 0 1 30      pad axes (x, y up) set to (0, 1) for frames 80..109
/// frame 85 dpad left 4       the direction pad's left held for frames 85..88 (count defaults to 1)
/// frame 90 type hello world  the rest of the line is typed in frame 90
/// frame 99 close             the window's close button
/// </code>
/// Key names are <see cref="KeyCode"/> names, case-insensitive, plus "Enter" for Return, the arrows as
/// "Up", "Down", "Left", "Right", "Esc", and single letters or digits. Frames count from 1 (the first frame a host runs).
/// Lines need not be in frame order. Scripted state is merged onto the real devices' state: held keys and
/// buttons are added, a scripted pointer or stick overrides the real one while it is active.
/// </summary>
public sealed class ScriptedInput
{
    private readonly ScriptedInputEvent[] events;
    private readonly HashSet<KeyCode> pressedKeys = new();
    private readonly List<(KeyCode Key, int LastFrame)> heldKeys = new();
    private readonly List<(int Button, int LastFrame)> heldButtons = new();
    private readonly List<(PadDirection Direction, int LastFrame)> heldDirections = new();
    private int next;
    private int lastFrameApplied;
    private int pointerFrame = -1;
    private Vector2 pointer;
    private bool pointerSet;
    private Vector2 stick;
    private int stickLastFrame = -1;

    public ScriptedInput(IEnumerable<ScriptedInputEvent> events)
    {
        // A stable sort keeps the script's own order among events of one frame.
        this.events = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
    }

    public IReadOnlyList<ScriptedInputEvent> Events => events;

    /// <summary>The last frame any event starts in (0 for an empty script).</summary>
    public int LastEventFrame => events.Length == 0 ? 0 : events[^1].Frame;

    public static ScriptedInput Parse(string text) => new(ParseEvents(text));

    public static ScriptedInput Load(string path) => Parse(File.ReadAllText(path));

    public static List<ScriptedInputEvent> ParseEvents(string text)
    {
        var list = new List<ScriptedInputEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            list.Add(ParseLine(line, n + 1));
        }
        return list;
    }

    private static ScriptedInputEvent ParseLine(string line, int lineNo)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !parts[0].Equals("frame", StringComparison.OrdinalIgnoreCase))
            throw new ScriptedInputFormatException(lineNo, $"expected 'frame N action ...', got '{line}'");
        int frame = Int(parts[1], "frame number", lineNo);
        if (frame < 1) throw new ScriptedInputFormatException(lineNo, "frame numbers start at 1");
        string action = parts[2].ToLowerInvariant();
        var args = parts.AsSpan(3);

        switch (action)
        {
            case "press":
            case "release":
                Expect(args, 1, 1, action, lineNo);
                return new(frame, action == "press" ? ScriptedInputKind.Press : ScriptedInputKind.Release, Key: ParseKey(args[0], lineNo));
            case "hold":
                Expect(args, 1, 2, action, lineNo);
                return new(frame, ScriptedInputKind.Hold, Key: ParseKey(args[0], lineNo), Frames: Count(args, 1, lineNo));
            case "click":
            case "move":
                Expect(args, 2, 2, action, lineNo);
                return new(frame, action == "click" ? ScriptedInputKind.Click : ScriptedInputKind.Move,
                    Point: new Vector2(Float(args[0], "x", lineNo), Float(args[1], "y", lineNo)));
            case "pad":
                Expect(args, 1, 2, action, lineNo);
                int button = Int(args[0], "pad button", lineNo);
                if (button < 0) throw new ScriptedInputFormatException(lineNo, "pad buttons are 0 or more");
                return new(frame, ScriptedInputKind.Pad, PadButton: button, Frames: Count(args, 1, lineNo));
            case "stick":
                Expect(args, 2, 3, action, lineNo);
                var axes = new Vector2(Float(args[0], "x", lineNo), Float(args[1], "y", lineNo));
                if (MathF.Abs(axes.X) > 1 || MathF.Abs(axes.Y) > 1) throw new ScriptedInputFormatException(lineNo, "stick axes lie in -1..1");
                return new(frame, ScriptedInputKind.Stick, Point: axes, Frames: Count(args, 2, lineNo));
            case "dpad":
                {
                    Expect(args, 1, 2, action, lineNo);
                    if (!Enum.TryParse<PadDirection>(args[0], true, out var dir) || !Enum.IsDefined(dir))
                        throw new ScriptedInputFormatException(lineNo, $"unknown direction '{args[0]}' (up, down, left, right)");
                    return new(frame, ScriptedInputKind.DirectionPad, PadButton: (int)dir, Frames: Count(args, 1, lineNo));
                }
            case "type":
                {
                    // The text is the rest of the line after the action word, inner spaces kept.
                    string typed = RestAfterWords(line, 3);
                    if (typed.Length == 0) throw new ScriptedInputFormatException(lineNo, "'type' needs text");
                    return new(frame, ScriptedInputKind.Type, Text: typed);
                }
            case "close":
                Expect(args, 0, 0, action, lineNo);
                return new(frame, ScriptedInputKind.Close);
            default:
                throw new ScriptedInputFormatException(lineNo, $"unknown action '{parts[2]}' (press, release, hold, click, move, pad, stick, dpad, type, close)");
        }
    }

    private static string RestAfterWords(string line, int words)
    {
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        return line[i..].Trim();
    }

    private static void Expect(ReadOnlySpan<string> args, int min, int max, string action, int lineNo)
    {
        if (args.Length < min || args.Length > max)
            throw new ScriptedInputFormatException(lineNo, min == max
                ? $"'{action}' takes {min} argument(s), got {args.Length}"
                : $"'{action}' takes {min} to {max} arguments, got {args.Length}");
    }

    private static int Count(ReadOnlySpan<string> args, int index, int lineNo)
    {
        if (args.Length <= index) return 1;
        int count = Int(args[index], "frame count", lineNo);
        if (count < 1) throw new ScriptedInputFormatException(lineNo, "a frame count is 1 or more");
        return count;
    }

    private static int Int(string s, string what, int lineNo) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : throw new ScriptedInputFormatException(lineNo, $"{what} '{s}' is not a whole number");

    private static float Float(string s, string what, int lineNo) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new ScriptedInputFormatException(lineNo, $"{what} '{s}' is not a number");

    private static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape,
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
    };

    /// <summary>Reads a key name: a <see cref="KeyCode"/> name, an alias, or a single letter or digit.</summary>
    public static bool TryParseKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (KeyAliases.TryGetValue(name, out key)) return true;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        // Enum.TryParse also accepts numbers; only names are keys here.
        if (!char.IsAsciiLetter(name[0])) return false;
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None;
    }

    private static KeyCode ParseKey(string name, int lineNo) =>
        TryParseKey(name, out var key) ? key : throw new ScriptedInputFormatException(lineNo, $"unknown key '{name}'");

    /// <summary>
    /// Merges the script's state for <paramref name="frame"/> onto <paramref name="state"/>. Call once per frame with
    /// rising frame numbers; events of frames that were skipped take effect in the next applied frame.
    /// </summary>
    public void Apply(int frame, RawInputState state)
    {
        if (frame < lastFrameApplied) throw new ArgumentOutOfRangeException(nameof(frame), "frames must not go back");
        lastFrameApplied = frame;

        while (next < events.Length && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case ScriptedInputKind.Press:
                    pressedKeys.Add(e.Key);
                    break;
                case ScriptedInputKind.Release:
                    pressedKeys.Remove(e.Key);
                    for (int i = heldKeys.Count - 1; i >= 0; i--)
                        if (heldKeys[i].Key == e.Key) heldKeys.RemoveAt(i);
                    break;
                case ScriptedInputKind.Hold:
                    heldKeys.Add((e.Key, frame + e.Frames - 1));
                    break;
                case ScriptedInputKind.Pad:
                    heldButtons.Add((e.PadButton, frame + e.Frames - 1));
                    break;
                case ScriptedInputKind.Click:
                    pointer = e.Point;
                    pointerSet = true;
                    pointerFrame = frame;
                    break;
                case ScriptedInputKind.Move:
                    pointer = e.Point;
                    pointerSet = true;
                    if (pointerFrame != frame) pointerFrame = -1;
                    break;
                case ScriptedInputKind.Stick:
                    stick = e.Point;
                    stickLastFrame = frame + e.Frames - 1;
                    break;
                case ScriptedInputKind.DirectionPad:
                    heldDirections.Add(((PadDirection)e.PadButton, frame + e.Frames - 1));
                    break;
                case ScriptedInputKind.Type:
                    foreach (char c in e.Text) state.TypedText.Add(c);
                    break;
                case ScriptedInputKind.Close:
                    state.CloseRequested = true;
                    break;
            }
        }

        foreach (var key in pressedKeys) state.KeysHeld.Add(key);
        // Loops by index keep a frame free of allocations.
        for (int i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (heldKeys[i].LastFrame < frame) heldKeys.RemoveAt(i);
            else state.KeysHeld.Add(heldKeys[i].Key);
        }
        for (int i = heldButtons.Count - 1; i >= 0; i--)
        {
            if (heldButtons[i].LastFrame < frame) heldButtons.RemoveAt(i);
            else
            {
                // Scripts name the game's number; the raw state holds the button reported behind it.
                int reported = PadButtons.ToPad(heldButtons[i].Button);
                if (reported >= 0) state.PadButtonsHeld.Add(reported);
            }
        }
        for (int i = heldDirections.Count - 1; i >= 0; i--)
        {
            if (heldDirections[i].LastFrame < frame) heldDirections.RemoveAt(i);
            else state.PadDirectionsHeld.Add(heldDirections[i].Direction);
        }
        if (stickLastFrame >= frame) state.PadAxes = stick;

        // The scripted pointer stays where the script last put it (a headless run has no other pointer).
        if (pointerSet) state.PointerPosition = pointer;
        if (pointerFrame == frame) state.PointerHeld = true;
    }
}

/// <summary>
/// An input source that reads an optional inner source (the real devices) and merges a script onto it.
/// It must be polled exactly once per frame: the first poll is frame 1.
/// </summary>
public sealed class ScriptedInputSource(ScriptedInput script, IInputSource? inner = null) : IInputSource
{
    public int Frame { get; private set; }
    public ScriptedInput Script { get; } = script;

    public void Poll(RawInputState state)
    {
        if (inner != null) inner.Poll(state);
        else state.Clear();
        Frame++;
        Script.Apply(Frame, state);
    }
}

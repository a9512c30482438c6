using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The one mapping from the game's pad button numbers to the buttons of a standard gamepad (raylib's
/// layout: south/east/west/north face buttons, shoulders, the three middle buttons, stick clicks).
/// <code>
/// game  | pad button                    | raylib button
/// ------+-------------------------------+----------------
///   0   | A, south face button          | RightFaceDown
///   1   | B, east face button           | RightFaceRight
///   2   | X, west face button           | RightFaceLeft
///   3   | Y, north face button          | RightFaceUp
///   4   | L1, left shoulder             | LeftTrigger1
///   5   | R1, right shoulder            | RightTrigger1
///   6   | SELECT / back                 | MiddleLeft
///   7   | START                         | MiddleRight
///   8   | L3, left stick click          | LeftThumb
///   9   | R3, right stick click         | RightThumb
///  10   | POWER / guide (centre button) | Middle
/// </code>
/// These are the reported pad buttons of <see cref="PadButtons"/>; that table maps the game's own button
/// numbers onto them (the game reads POWER as its button 12, which is the guide button here).
/// The direction pad is not a numbered button: it drives <see cref="RawInputState.PadAxes"/>.
/// </summary>
public static class PadButtonMap
{
    public static IReadOnlyList<(int ReportedButton, GamepadButton PadButton, string Name)> Table => Entries;

    internal static readonly (int ReportedButton, GamepadButton PadButton, string Name)[] Entries =
    [
        (0, GamepadButton.RightFaceDown, "A (south)"),
        (1, GamepadButton.RightFaceRight, "B (east)"),
        (2, GamepadButton.RightFaceLeft, "X (west)"),
        (3, GamepadButton.RightFaceUp, "Y (north)"),
        (4, GamepadButton.LeftTrigger1, "L1"),
        (5, GamepadButton.RightTrigger1, "R1"),
        (6, GamepadButton.MiddleLeft, "SELECT (back)"),
        (7, GamepadButton.MiddleRight, "START"),
        (8, GamepadButton.LeftThumb, "L3"),
        (9, GamepadButton.RightThumb, "R3"),
        (PadButtons.Guide, GamepadButton.Middle, "POWER (guide)"),
    ];
}

/// <summary>
/// Reads the keyboard (every <see cref="KeyCode"/>; the numbering is the same as raylib's keys), typed
/// characters, the mouse (mapped into the logical screen of the letterboxed frame), gamepad 0 (buttons by
/// <see cref="PadButtonMap"/>, left stick and direction pad into the axes, y up; the direction pad wins over
/// the stick on its axis) and the window's close button.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private readonly Func<Vector2, Vector2> windowToScreen;

    /// <param name="windowToScreen">Maps window pixels to the logical screen (see <see cref="RaylibRenderBackend.WindowToScreen"/>).</param>
    public RaylibInputSource(Func<Vector2, Vector2>? windowToScreen = null)
    {
        this.windowToScreen = windowToScreen ?? (p => p);
    }

    /// <summary>Which gamepad is read (raylib's index).</summary>
    public int Gamepad { get; set; }

    public void Poll(RawInputState state)
    {
        state.Clear();
        foreach (var key in Keys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) state.KeysHeld.Add(key);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            if (c < 0x10000) state.TypedText.Add((char)c);
            else
            {
                // Characters beyond the Basic Multilingual Plane arrive as one code point; the text keeps UTF-16.
                int v = c - 0x10000;
                state.TypedText.Add((char)(0xD800 + (v >> 10)));
                state.TypedText.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        state.PointerPosition = windowToScreen(Raylib.GetMousePosition());
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            foreach (var (reported, pad, _) in PadButtonMap.Entries)
                if (Raylib.IsGamepadButtonDown(Gamepad, pad)) state.PadButtonsHeld.Add(reported);

            float x = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
            float y = -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY);
            bool left = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft);
            bool right = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight);
            bool up = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp);
            bool down = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown);
            if (left) state.PadDirectionsHeld.Add(PadDirection.Left);
            if (right) state.PadDirectionsHeld.Add(PadDirection.Right);
            if (up) state.PadDirectionsHeld.Add(PadDirection.Up);
            if (down) state.PadDirectionsHeld.Add(PadDirection.Down);
            // The axes read the direction pad too (it wins on its axis), as the input axes of a pad usually do.
            if (left != right) x = right ? 1 : -1;
            if (up != down) y = up ? 1 : -1;
            state.PadAxes = new Vector2(Clamp(x), Clamp(y));
        }

        state.CloseRequested = Raylib.WindowShouldClose();
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}

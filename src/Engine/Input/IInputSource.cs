using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Raw device state for one frame, filled by the host's input source. Keys use <see cref="KeyCode"/>;
/// gamepad buttons use the reported numbering of <see cref="PadButtons"/> (0 south ... 10 guide), which also
/// maps the game's pad button numbers onto them. The direction pad is reported on its own
/// (<see cref="PadDirectionsHeld"/>); hosts may also fold it into <see cref="PadAxes"/>.
/// </summary>
public sealed class RawInputState
{
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<int> PadButtonsHeld = new();
    /// <summary>The directions held on the direction pad of the current gamepad.</summary>
    public readonly HashSet<PadDirection> PadDirectionsHeld = new();
    /// <summary>Left stick or direction pad axes, -1..1, y up.</summary>
    public Vector2 PadAxes;
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public readonly List<char> TypedText = new();
    public bool CloseRequested;

    public void Clear()
    {
        KeysHeld.Clear();
        PadButtonsHeld.Clear();
        PadDirectionsHeld.Clear();
        PadAxes = default;
        PointerHeld = false;
        TypedText.Clear();
        CloseRequested = false;
    }
}

/// <summary>Fills the raw state once per frame, before any component runs.</summary>
public interface IInputSource
{
    void Poll(RawInputState state);
}

/// <summary>Keyboard keys the game reads. Values follow the common desktop key numbering (ASCII for letters and digits).</summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,
    Escape = 256, Return = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    RightArrow = 262, LeftArrow = 263, DownArrow = 264, UpArrow = 265,
    PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

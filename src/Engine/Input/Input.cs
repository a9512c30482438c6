using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>The four directions of the pad's direction pad.</summary>
public enum PadDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// This frame's input, worked out once per frame from the host's raw state and the previous frame's:
/// what is held now, what went down and what went up since the last frame.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Stick travel below this reads as 0 on the axes.</summary>
    public const float DeadZone = 0.2f;

    private HashSet<KeyCode> keys = new(), lastKeys = new();
    private HashSet<int> pad = new(), lastPad = new();
    private int directions, lastDirections;
    private bool pointer, lastPointer;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Runs before every other input system, so they all read this frame's state.</summary>
    public int Order => int.MinValue;

    public Vector2 PadAxes { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public string TypedText { get; private set; } = "";

    public void Run(EngineRuntime runtime) => Update(runtime.RawInput);

    /// <summary>Takes the next frame's raw state; what was current becomes the previous frame.</summary>
    public void Update(RawInputState raw)
    {
        (lastKeys, keys) = (keys, lastKeys);
        keys.Clear();
        keys.UnionWith(raw.KeysHeld);

        (lastPad, pad) = (pad, lastPad);
        pad.Clear();
        pad.UnionWith(raw.PadButtonsHeld);

        PadAxes = new Vector2(Finite(raw.PadAxes.X), Finite(raw.PadAxes.Y));
        lastDirections = directions;
        directions = DirectionsOf(raw.PadDirectionsHeld);

        lastPointer = pointer;
        pointer = raw.PointerHeld;
        PointerPosition = raw.PointerPosition;
        TypedText = raw.TypedText.Count == 0 ? "" : new string(raw.TypedText.ToArray());
    }

    /// <summary>
    /// The text field that has the keyboard focus, or null. While a field types, the keyboard's keys read as
    /// not held here (the pad still counts), so typing a word never steers or starts anything beneath it;
    /// the field and the interface read their keys from the raw input.
    /// </summary>
    public object? KeyboardOwner { get; set; }

    public bool Key(KeyCode key) => KeyboardOwner == null && keys.Contains(key);
    public bool KeyDown(KeyCode key) => KeyboardOwner == null && keys.Contains(key) && !lastKeys.Contains(key);
    public bool KeyUp(KeyCode key) => KeyboardOwner == null && !keys.Contains(key) && lastKeys.Contains(key);

    public bool Pad(int gameButton) => pad.Contains(PadButtons.ToPad(gameButton));
    public bool PadDown(int gameButton) => InFirstOnly(PadButtons.ToPad(gameButton), pad, lastPad);
    public bool PadUp(int gameButton) => InFirstOnly(PadButtons.ToPad(gameButton), lastPad, pad);

    public bool Direction(PadDirection d) => (directions & Bit(d)) != 0;
    public bool DirectionDown(PadDirection d) => (directions & ~lastDirections & Bit(d)) != 0;
    public bool DirectionUp(PadDirection d) => (lastDirections & ~directions & Bit(d)) != 0;

    public bool Pointer => pointer;
    public bool PointerDown => pointer && !lastPointer;
    public bool PointerUp => !pointer && lastPointer;

    /// <summary>
    /// "Horizontal" or "Vertical" in [-1, 1], y up: the pad's stick outside the dead zone plus the keyboard's
    /// arrows and W, A, S, D (each key counts fully).
    /// </summary>
    public float Axis(string name)
    {
        switch (name)
        {
            case "Horizontal":
                return Combine(PadAxes.X, KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A));
            case "Vertical":
                return Combine(PadAxes.Y, KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S));
            default:
                throw new ArgumentException($"Input axis '{name}' is not set up; the axes are \"Horizontal\" and \"Vertical\".", nameof(name));
        }
    }

    private float KeyAxis(KeyCode a, KeyCode b) => KeyboardOwner == null && (keys.Contains(a) || keys.Contains(b)) ? 1f : 0f;

    private static float Combine(float stick, float keyboard)
    {
        float s = MathF.Abs(stick) < DeadZone ? 0f : stick;
        return Math.Clamp(s + keyboard, -1f, 1f);
    }

    private static bool InFirstOnly(int button, HashSet<int> first, HashSet<int> second) => button >= 0 && first.Contains(button) && !second.Contains(button);

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static int Bit(PadDirection d) => d is >= PadDirection.Up and <= PadDirection.Right ? 1 << (int)d : 0;

    /// <summary>The direction pad's held directions as bits; the sticks never count as the direction pad.</summary>
    private static int DirectionsOf(HashSet<PadDirection> held)
    {
        int bits = 0;
        foreach (var d in held) bits |= Bit(d);
        return bits;
    }
}

/// <summary>
/// The running engine's input for this frame: keys, pad buttons by the game's numbers (<see cref="PadButtons"/>),
/// the direction pad, the axes, the pointer and typed text. "Down" and "Up" mean the state changed since the
/// previous frame.
/// </summary>
public static class Input
{
    private static EngineRuntime? cachedRuntime;
    private static InputSystem? cachedSystem;

    /// <summary>The running engine's input system.</summary>
    public static InputSystem State
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (!ReferenceEquals(runtime, cachedRuntime) || cachedSystem == null)
            {
                cachedSystem = runtime.GetSystem<InputSystem>() ?? throw new InvalidOperationException("The engine runs without its input system.");
                cachedRuntime = runtime;
            }
            return cachedSystem;
        }
    }

    public static bool GetKey(KeyCode key) => State.Key(key);
    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.KeyUp(key);

    public static bool GetPadButton(int gameButton) => State.Pad(gameButton);
    public static bool GetPadButtonDown(int gameButton) => State.PadDown(gameButton);
    public static bool GetPadButtonUp(int gameButton) => State.PadUp(gameButton);

    public static bool GetPadDirection(PadDirection direction) => State.Direction(direction);
    public static bool GetPadDirectionDown(PadDirection direction) => State.DirectionDown(direction);
    public static bool GetPadDirectionUp(PadDirection direction) => State.DirectionUp(direction);

    /// <summary>"Horizontal" or "Vertical", see <see cref="InputSystem.Axis"/>.</summary>
    public static float GetAxis(string name) => State.Axis(name);

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool GetPointerButton() => State.Pointer;
    public static bool GetPointerButtonDown() => State.PointerDown;
    public static bool GetPointerButtonUp() => State.PointerUp;

    /// <summary>Characters typed since the previous frame.</summary>
    public static string TypedText => State.TypedText;
}

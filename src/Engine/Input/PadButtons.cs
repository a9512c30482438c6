namespace Engine.Input;

/// <summary>
/// The one table between the pad button numbers the game asks for and the buttons a host reports in
/// <see cref="RawInputState.PadButtonsHeld"/>.
/// <code>
/// game number | meaning on the handheld shell | reported pad button
/// ------------+-------------------------------+-------------------------------
///      0      | A                             | 0  A, south face button
///      1      | B                             | 1  B, east face button
///      2      | X                             | 2  X, west face button
///      3      | Y                             | 3  Y, north face button
///      4      | L1                            | 4  L1, left shoulder
///      5      | R1                            | 5  R1, right shoulder
///      6      | SELECT                        | 6  SELECT / back
///      7      | START                         | 7  START
///      8      | L3                            | 8  L3, left stick click
///      9      | R3                            | 9  R3, right stick click
///     10      | START (second code)           | 7  START
///     11      | SELECT (second code)          | 6  SELECT / back
///     12      | POWER                         | 10 POWER / guide (centre button)
/// </code>
/// The shell reports START and SELECT under two codes each; a desktop pad has one button for each, so both
/// game numbers read the same button. Numbers outside the table read as never pressed.
/// </summary>
public static class PadButtons
{
    /// <summary>Reported pad buttons (the host's numbering).</summary>
    public const int South = 0, East = 1, West = 2, North = 3, L1 = 4, R1 = 5, Select = 6, Start = 7, L3 = 8, R3 = 9, Guide = 10;

    private static readonly int[] GameToPad = [South, East, West, North, L1, R1, Select, Start, L3, R3, Start, Select, Guide];

    /// <summary>The reported button behind a game number, or -1 when the number means no button.</summary>
    public static int ToPad(int gameButton) => gameButton >= 0 && gameButton < GameToPad.Length ? GameToPad[gameButton] : -1;

    /// <summary>The game numbers that have a button, in order.</summary>
    public static int GameButtonCount => GameToPad.Length;
}

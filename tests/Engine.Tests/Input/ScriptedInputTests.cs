/*
 * Checks the text format for scripted input and the source that plays it back frame by frame. A
 * script goes through ScriptedInput.Parse, which rejects bad lines, and is then either wrapped in
 * a ScriptedInputSource, whose Poll advances one frame per call, or applied directly to a chosen
 * frame number. Most tests use Run to collect one state per frame and compare a whole row of
 * frames, so a change that comes a frame early or late shows up. Script frames count from 1, so
 * frames[0] holds frame 1.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class ScriptedInputTests
{
    /// <summary>Runs a script for frames 1..last and returns each frame's state, as a host would poll it.</summary>
    private static List<RawInputState> Run(string script, int last)
    {
        var source = new ScriptedInputSource(ScriptedInput.Parse(script));
        var frames = new List<RawInputState>();
        for (int f = 1; f <= last; f++)
        {
            // A new state per frame means a key that stays held must come from the source's own
            // memory of the script, not from leftovers in the state.
            var state = new RawInputState();
            source.Poll(state);
            frames.Add(state);
        }
        return frames;
    }

    /// <summary>
    /// Turns the frames into a row of flags for one key, where index i stands for frame i + 1.
    /// </summary>
    private static bool[] KeyDown(List<RawInputState> frames, KeyCode key) => frames.Select(s => s.KeysHeld.Contains(key)).ToArray();

    [Fact]
    public void Press_holds_the_key_until_its_release()
    {
        // A press counts in its own frame and a release already reads as up in its own, so frames
        // 2 and 3 are held.
        var frames = Run("frame 2 press Return\nframe 4 release Return", 5);
        Assert.Equal([false, true, true, false, false], KeyDown(frames, KeyCode.Return));
    }

    [Fact]
    public void Hold_lasts_exactly_the_given_number_of_frames()
    {
        // The starting frame is included in the count: 3 frames from frame 2 are 2, 3 and 4.
        var frames = Run("frame 2 hold A 3", 6);
        Assert.Equal([false, true, true, true, false, false], KeyDown(frames, KeyCode.A));
    }

    [Fact]
    public void Release_ends_a_hold_early()
    {
        // The hold alone would last through frame 10; the release cuts it off, so frame 3 is
        // already up.
        var frames = Run("frame 1 hold Space 10\nframe 3 release Space", 4);
        Assert.Equal([true, true, false, false], KeyDown(frames, KeyCode.Space));
    }

    [Fact]
    public void Pad_button_is_held_for_its_frames_and_count_defaults_to_one()
    {
        // Number 7 with count 2 holds Start in frames 2 and 3; number 12 has no count and holds
        // Guide in frame 5 only.
        var frames = Run("frame 2 pad 7 2\nframe 5 pad 12", 6);
        Assert.Equal([false, true, true, false, false, false], frames.Select(s => s.PadButtonsHeld.Contains(PadButtons.Start)).ToArray());
        Assert.Equal([false, false, false, false, true, false], frames.Select(s => s.PadButtonsHeld.Contains(PadButtons.Guide)).ToArray());
    }

    [Theory]
    [InlineData(0, PadButtons.South)]
    [InlineData(7, PadButtons.Start)]
    [InlineData(10, PadButtons.Start)]    // START's second code
    [InlineData(11, PadButtons.Select)]   // SELECT's second code
    [InlineData(12, PadButtons.Guide)]    // POWER
    [InlineData(13, -1)]                  // no button behind it
    public void A_scripted_pad_number_is_the_games_number_and_holds_the_button_behind_it(int gameButton, int reported)
    {
        var held = Run($"frame 1 pad {gameButton}", 1)[0].PadButtonsHeld;
        // Number 13 parses without error yet holds nothing, unlike -1, which the parser refuses.
        Assert.Equal(reported < 0 ? [] : new[] { reported }, held.ToArray());
    }

    [Fact]
    public void Click_holds_the_pointer_for_one_frame_and_the_position_stays()
    {
        var frames = Run("frame 2 click 400 300", 3);
        Assert.Equal([false, true, false], frames.Select(s => s.PointerHeld).ToArray());
        Assert.Equal(new Vector2(400, 300), frames[1].PointerPosition);
        // Only the button is released after the click; the pointer stays where it was put.
        Assert.Equal(new Vector2(400, 300), frames[2].PointerPosition);
    }

    [Fact]
    public void Stick_sets_the_axes_for_its_frames()
    {
        var frames = Run("frame 1 stick -1 0.5 2", 3);
        Assert.Equal(new Vector2(-1, 0.5f), frames[0].PadAxes);
        Assert.Equal(new Vector2(-1, 0.5f), frames[1].PadAxes);
        Assert.Equal(Vector2.Zero, frames[2].PadAxes);
    }

    [Fact]
    public void Dpad_holds_a_direction_of_the_direction_pad_for_its_frames_without_moving_the_axes()
    {
        var frames = Run("frame 1 dpad left 2", 3);
        Assert.Equal([PadDirection.Left], frames[0].PadDirectionsHeld.ToArray());
        Assert.Equal([PadDirection.Left], frames[1].PadDirectionsHeld.ToArray());
        Assert.Empty(frames[2].PadDirectionsHeld);
        Assert.Equal(Vector2.Zero, frames[0].PadAxes);
    }

    [Fact]
    public void Type_keeps_inner_spaces_and_non_latin_text_in_its_frame_only()
    {
        // Spaces around the text are trimmed, but the two between the words are kept.
        var frames = Run("frame 2 type  hi  你好 ", 3);
        Assert.Empty(frames[0].TypedText);
        Assert.Equal("hi  你好", new string(frames[1].TypedText.ToArray()));
        Assert.Empty(frames[2].TypedText);
    }

    [Fact]
    public void Close_requests_closing_in_its_frame()
    {
        var frames = Run("frame 2 close", 3);
        Assert.Equal([false, true, false], frames.Select(s => s.CloseRequested).ToArray());
    }

    [Fact]
    public void Lines_out_of_order_comments_and_blank_lines_are_accepted()
    {
        // Events are ordered by frame, not by line. A # starts a comment even after a command, and
        // both line endings work.
        var frames = Run("# a script\n\nframe 3 release X   # up again\r\nframe 1 press X\n", 3);
        Assert.Equal([true, true, false], KeyDown(frames, KeyCode.X));
    }

    [Fact]
    public void Events_of_skipped_frames_apply_in_the_next_applied_frame()
    {
        var script = ScriptedInput.Parse("frame 2 press Tab\nframe 3 type a");
        var state = new RawInputState();
        // The first call jumps straight to frame 5, so the events of frames 2 and 3 are caught up
        // together, including text that would otherwise belong to frame 3 alone.
        script.Apply(5, state);
        Assert.Contains(KeyCode.Tab, state.KeysHeld);
        Assert.Equal(['a'], state.TypedText);
        // Frames may be skipped but not replayed: going back from 5 to 4 throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => script.Apply(4, new RawInputState()));
    }

    [Fact]
    public void Scripted_state_is_merged_onto_the_inner_source()
    {
        var real = new FixedSource(KeyCode.LeftShift);
        var source = new ScriptedInputSource(ScriptedInput.Parse("frame 1 hold Return"), real);
        var state = new RawInputState();
        source.Poll(state);
        // Both sides are sorted because the order of held keys is not part of what is checked.
        Assert.Equal(new[] { KeyCode.LeftShift, KeyCode.Return }.Order(), state.KeysHeld.Order());
        Assert.Equal(1, source.Frame);
    }

    private sealed class FixedSource(KeyCode key) : IInputSource
    {
        public void Poll(RawInputState state)
        {
            // Clearing here means scripted keys survive only if they are added to the state after
            // this inner poll.
            state.Clear();
            state.KeysHeld.Add(key);
        }
    }

    /// <summary>
    /// Names ignore case, several keys have short aliases, and a single digit means the number-row
    /// key.
    /// </summary>
    [Theory]
    [InlineData("Return", KeyCode.Return)]
    [InlineData("enter", KeyCode.Return)]
    [InlineData("ESC", KeyCode.Escape)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("LeftArrow", KeyCode.LeftArrow)]
    [InlineData("w", KeyCode.W)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("F12", KeyCode.F12)]
    [InlineData("backspace", KeyCode.Backspace)]
    public void Key_names(string name, KeyCode expected)
    {
        Assert.True(ScriptedInput.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse accepts numeric text such as "257", so a parser relying on it alone would let
    /// that row through.
    /// </summary>
    [Theory]
    [InlineData("257")]
    [InlineData("None")]
    [InlineData("Banana")]
    [InlineData("")]
    public void Unknown_key_names_are_refused(string name) => Assert.False(ScriptedInput.TryParseKey(name, out _));

    [Theory]
    [InlineData("press Return", 1)]
    [InlineData("frame x press Return", 1)]
    [InlineData("frame 0 press Return", 1)]
    [InlineData("frame 5 jump", 1)]
    [InlineData("frame 5 press", 1)]
    [InlineData("frame 5 press Banana", 1)]
    [InlineData("frame 5 hold A 0", 1)]
    [InlineData("frame 5 click 400", 1)]
    [InlineData("frame 5 click 400 abc", 1)]
    [InlineData("frame 5 pad -1 3", 1)]
    [InlineData("frame 5 stick 2 0", 1)]
    [InlineData("frame 5 dpad sideways", 1)]
    [InlineData("frame 5 dpad 7", 1)]
    [InlineData("frame 5 type", 1)]
    [InlineData("frame 5 close now", 1)]
    [InlineData("frame 1 press A\n\nframe 3 hold", 3)]
    public void Bad_lines_are_reported_with_their_line_number(string script, int line)
    {
        // The error comes from Parse itself, before any frame is played, and carries the line both
        // as a property and in the message.
        var e = Assert.Throws<ScriptedInputFormatException>(() => ScriptedInput.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"input script line {line}:", e.Message);
    }
}

/*
 * Checks how raw pad buttons and keyboard keys map to the logical keys, directions and any-button
 * queries of NavigatorManager. A test puts a raw input down or up, steps the engine and then asks
 * the static queries. The step has to come between the change and the query, and the down and up
 * queries answer only for the frame of the change, so a further step would lose them.
 */
using System.Numerics;
using Engine.Input;

namespace Game.Tests.Input;

public class LogicalKeyTests : IDisposable
{
    /// <summary>
    /// The queries are static and answer without a manager, so none is made. Manager is null in
    /// this rig, and PassQuietPeriod would throw.
    /// </summary>
    private readonly NavRig rig = new(withManager: false);

    public void Dispose() => rig.Dispose();

    /// <summary>Holds a raw input given as "pad N" (reported pad button) or a key name.</summary>
    private void Hold(string raw, bool down)
    {
        if (raw.StartsWith("pad ", StringComparison.Ordinal))
        {
            // "pad 7" gives 7, the number the pad reports, which can differ from the game numbers
            // noted in the cases below.
            int b = int.Parse(raw[4..]);
            if (down) rig.Input.PressPad(b); else rig.Input.ReleasePad(b);
        }
        else
        {
            // A name that KeyCode lacks throws here, so a misspelt case fails instead of passing
            // as silent input.
            var k = Enum.Parse<KeyCode>(raw);
            if (down) rig.Input.Press(k); else rig.Input.Release(k);
        }
    }

    /// <summary>
    /// Each case goes through three frames: pressed, still held, released. heldCounts is false only
    /// for START with C, which answers the down and up queries but not the held one, not even in
    /// the press frame.
    /// </summary>
    [Theory]
    [InlineData("START", "pad 7", true)]       // game numbers 7 and 10
    [InlineData("START", "C", false)]          // pressed and released only
    [InlineData("SELECT", "pad 6", true)]      // game numbers 6 and 11
    [InlineData("SELECT", "Z", true)]
    [InlineData("POWER", "pad 10", true)]      // game number 12, the guide button
    [InlineData("POWER", "Escape", true)]
    [InlineData("A", "pad 0", true)]
    [InlineData("B", "pad 1", true)]
    [InlineData("B", "B", true)]
    [InlineData("X", "pad 2", true)]
    [InlineData("X", "X", true)]
    [InlineData("Y", "pad 3", true)]
    [InlineData("Y", "Y", true)]
    [InlineData("ENTER", "Return", true)]
    [InlineData("ESC", "Escape", true)]
    [InlineData("BACKSPACE", "Backspace", true)]
    [InlineData("BLANK", "Space", true)]
    public void Each_logical_key_follows_its_raw_inputs(string key, string raw, bool heldCounts)
    {
        Hold(raw, true);
        rig.Step();
        Assert.True(NavigatorManager.HasPressedDownButton(key));
        Assert.Equal(heldCounts, NavigatorManager.HasPressedButton(key));
        Assert.False(NavigatorManager.HasPressedUpButton(key));

        rig.Step();
        Assert.False(NavigatorManager.HasPressedDownButton(key));
        Assert.Equal(heldCounts, NavigatorManager.HasPressedButton(key));

        Hold(raw, false);
        rig.Step();
        Assert.True(NavigatorManager.HasPressedUpButton(key));
        Assert.False(NavigatorManager.HasPressedButton(key));
        Assert.True(NavigatorManager.HasPressedUpButton(key.ToLowerInvariant()));
    }

    [Theory]
    [InlineData("A", "A")]            // the keyboard's A is the direction Left
    [InlineData("START", "Return")]
    [InlineData("A", "pad 4")]
    [InlineData("START", "pad 5")]
    [InlineData("SELECT", "pad 8")]
    [InlineData("POWER", "pad 9")]
    [InlineData("ESC", "pad 10")]      // the guide button is POWER only
    [InlineData("ENTER", "pad 0")]
    public void Other_raw_inputs_do_not_count(string key, string raw)
    {
        Hold(raw, true);
        rig.Step();
        Hold(raw, false);
        // The up query can be true only in the frame of a release, so the input is pressed and let
        // go before asking.
        rig.Step();
        Assert.False(NavigatorManager.HasPressedButton(key));
        Assert.False(NavigatorManager.HasPressedUpButton(key));
    }

    /// <summary>
    /// The inputs stay held, so a false answer comes from the name and not from idle input: Q is
    /// down but is no logical key. A null name and direction values outside the enum also read
    /// false and do not throw.
    /// </summary>
    [Fact]
    public void Unknown_names_and_directions_read_false()
    {
        foreach (var k in new[] { KeyCode.A, KeyCode.W, KeyCode.Q, KeyCode.Return }) rig.Input.Press(k);
        for (int b = 0; b <= PadButtons.Guide; b++) rig.Input.PressPad(b);
        rig.Step();
        Assert.False(NavigatorManager.HasPressedButton("Q"));
        Assert.False(NavigatorManager.HasPressedDownButton("L1"));
        Assert.False(NavigatorManager.HasPressedButton(null!));
        Assert.False(NavigatorManager.HasPressedDirButton((InputDirection)4));
        Assert.False(NavigatorManager.HasPressedDirButton((InputDirection)(-1)));
    }

    /// <summary>
    /// One press of A counts as a direction and must not leak into the key of the same name or into
    /// the any-button query.
    /// </summary>
    [Fact]
    public void The_keyboards_A_is_Left_and_not_the_key_A()
    {
        rig.Input.Press(KeyCode.A);
        rig.Step();
        Assert.True(NavigatorManager.HasPressedDirButton(InputDirection.Left));
        Assert.True(NavigatorManager.HasPressedAnyDirButton());
        Assert.False(NavigatorManager.HasPressedButton("A"));
        Assert.False(NavigatorManager.HasPressedAnyButton());
    }

    [Theory]
    [InlineData(InputDirection.Up, "W")]
    [InlineData(InputDirection.Up, "UpArrow")]
    [InlineData(InputDirection.Up, "dpad Up")]
    [InlineData(InputDirection.Down, "S")]
    [InlineData(InputDirection.Down, "DownArrow")]
    [InlineData(InputDirection.Down, "dpad Down")]
    [InlineData(InputDirection.Left, "A")]
    [InlineData(InputDirection.Left, "LeftArrow")]
    [InlineData(InputDirection.Left, "dpad Left")]
    [InlineData(InputDirection.Right, "D")]
    [InlineData(InputDirection.Right, "RightArrow")]
    [InlineData(InputDirection.Right, "dpad Right")]
    public void Each_direction_follows_the_direction_pad_its_letter_and_its_arrow(InputDirection dir, string raw)
    {
        // The direction pad is a collection of held directions rather than numbered buttons, so
        // "dpad Up" becomes an Add or Remove of PadDirection.Up; other names go through Hold.
        void Set(bool down)
        {
            if (raw.StartsWith("dpad ", StringComparison.Ordinal))
            {
                var d = Enum.Parse<PadDirection>(raw[5..]);
                if (down) rig.Input.DirectionPad.Add(d);
                else rig.Input.DirectionPad.Remove(d);
            }
            else Hold(raw, down);
        }

        Set(true);
        rig.Step();
        foreach (var d in Enum.GetValues<InputDirection>()) Assert.Equal(d == dir, NavigatorManager.HasPressedDirButton(d));
        Assert.True(NavigatorManager.HasPressedAnyDirButton());
        Assert.False(NavigatorManager.HasPressedUpDirButton(dir));

        Set(false);
        rig.Step();
        Assert.False(NavigatorManager.HasPressedDirButton(dir));
        Assert.True(NavigatorManager.HasPressedUpDirButton(dir));
        Assert.False(NavigatorManager.HasPressedAnyDirButton());
    }

    /// <summary>
    /// The keyboard's B and Y count because they stand for the face keys B and Y. START (pad 7),
    /// SELECT (pad 6) and BLANK (Space) are logical keys too, but the any-button queries leave them
    /// out.
    /// </summary>
    [Theory]
    [InlineData("pad 0", true)]
    [InlineData("pad 1", true)]
    [InlineData("pad 2", true)]
    [InlineData("pad 3", true)]
    [InlineData("B", true)]
    [InlineData("Y", true)]
    [InlineData("pad 7", false)]
    [InlineData("pad 6", false)]
    [InlineData("Space", false)]
    public void Any_button_means_the_four_face_keys(string raw, bool expected)
    {
        Hold(raw, true);
        rig.Step();
        Assert.Equal(expected, NavigatorManager.HasPressedAnyButton());
        Assert.Equal(expected, NavigatorManager.HasPressedDownAnyButton());
        Hold(raw, false);
        rig.Step();
        Assert.Equal(expected, NavigatorManager.HasPressedUpAnyButton());
    }
}

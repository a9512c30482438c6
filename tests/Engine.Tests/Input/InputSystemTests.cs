/*
 * Checks that input fed to a headless host comes out correctly through the static input class,
 * aliased here as In. The tests share one path: change what host.Input holds, call host.Step() so
 * the runtime takes that state in for a frame, then read In. Down and up readings compare one
 * frame with the one before, so the number of steps between a change and an assertion matters.
 * xUnit builds a new instance of the class for each test case, so each case gets its own started
 * host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using In = Engine.Input.Input;

namespace Engine.Tests.Input;

public class InputSystemTests : IDisposable
{
    private readonly HeadlessHost host = Hosts.Started();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_key_goes_down_stays_held_and_goes_up_once()
    {
        host.Input.Press(KeyCode.C);
        host.Step();
        Assert.Equal((true, true, false), (In.GetKey(KeyCode.C), In.GetKeyDown(KeyCode.C), In.GetKeyUp(KeyCode.C)));

        // Nothing changed on the device, so the key still reads as held, but its down reading has
        // lapsed after one frame.
        host.Step();
        Assert.Equal((true, false, false), (In.GetKey(KeyCode.C), In.GetKeyDown(KeyCode.C), In.GetKeyUp(KeyCode.C)));

        host.Input.Release(KeyCode.C);
        host.Step();
        Assert.Equal((false, false, true), (In.GetKey(KeyCode.C), In.GetKeyDown(KeyCode.C), In.GetKeyUp(KeyCode.C)));

        host.Step();
        Assert.False(In.GetKeyUp(KeyCode.C));
    }

    /// <summary>
    /// Two buttons answer to two game numbers: 7 and 10 both give Start, 6 and 11 both give Select,
    /// so the mapping has no single inverse.
    /// </summary>
    [Theory]
    [InlineData(0, PadButtons.South)]
    [InlineData(1, PadButtons.East)]
    [InlineData(2, PadButtons.West)]
    [InlineData(3, PadButtons.North)]
    [InlineData(4, PadButtons.L1)]
    [InlineData(5, PadButtons.R1)]
    [InlineData(6, PadButtons.Select)]
    [InlineData(7, PadButtons.Start)]
    [InlineData(8, PadButtons.L3)]
    [InlineData(9, PadButtons.R3)]
    [InlineData(10, PadButtons.Start)]
    [InlineData(11, PadButtons.Select)]
    [InlineData(12, PadButtons.Guide)]
    public void Game_pad_numbers_read_their_reported_button(int gameButton, int padButton)
    {
        Assert.Equal(padButton, PadButtons.ToPad(gameButton));
        // The host is fed the reported number while the reads below use the game's number: for row
        // 10, Start is pressed and 10 is read back.
        host.Input.PressPad(padButton);
        host.Step();
        Assert.True(In.GetPadButton(gameButton));
        Assert.True(In.GetPadButtonDown(gameButton));

        host.Input.ReleasePad(padButton);
        host.Step();
        Assert.False(In.GetPadButton(gameButton));
        Assert.True(In.GetPadButtonUp(gameButton));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    [InlineData(99)]
    public void Numbers_outside_the_table_are_never_pressed(int gameButton)
    {
        // Holding the whole reported range shows that a false reading comes from the number being
        // outside the table, not from an idle pad.
        for (int b = 0; b <= PadButtons.Guide; b++) host.Input.PressPad(b);
        host.Step();
        Assert.False(In.GetPadButton(gameButton));
        Assert.False(In.GetPadButtonDown(gameButton));
        Assert.Equal(-1, PadButtons.ToPad(gameButton));
    }

    [Fact]
    public void The_guide_button_is_not_read_as_the_game_number_ten()
    {
        host.Input.PressPad(PadButtons.Guide);
        host.Step();
        Assert.True(In.GetPadButton(12));
        Assert.False(In.GetPadButton(10));
    }

    [Theory]
    [InlineData(PadDirection.Up)]
    [InlineData(PadDirection.Down)]
    [InlineData(PadDirection.Left)]
    [InlineData(PadDirection.Right)]
    public void The_direction_pad_reports_held_pressed_and_released(PadDirection held)
    {
        host.Input.DirectionPad.Add(held);
        host.Step();
        // Going through all directions also proves that the other three stay false in the same
        // frame.
        foreach (var d in Enum.GetValues<PadDirection>())
        {
            Assert.Equal(d == held, In.GetPadDirection(d));
            Assert.Equal(d == held, In.GetPadDirectionDown(d));
        }

        // The set keeps its directions until it is cleared, and the next step turns that change
        // into the up reading.
        host.Input.DirectionPad.Clear();
        host.Step();
        Assert.False(In.GetPadDirection(held));
        Assert.True(In.GetPadDirectionUp(held));
    }

    [Fact]
    public void The_stick_alone_holds_no_direction_of_the_direction_pad()
    {
        host.Input.PadAxes = new Vector2(1f, -1f);
        host.Step();
        Assert.DoesNotContain(Enum.GetValues<PadDirection>(), In.GetPadDirection);
    }

    /// <summary>
    /// Values below 0.2 in size read as 0, while 0.2 itself passes unscaled. NaN becomes 0, and 3
    /// is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(-0.19f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0.2f)]
    [InlineData(-0.6f, 0f, -0.6f)]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(3f, 0f, 1f)]
    public void The_axes_have_a_dead_zone(float stickX, float stickY, float horizontal)
    {
        host.Input.PadAxes = new Vector2(stickX, stickY);
        host.Step();
        Assert.Equal(horizontal, In.GetAxis("Horizontal"), 5);
        Assert.Equal(0f, In.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1f, 0f)]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.UpArrow, 0f, 1f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    [InlineData(KeyCode.S, 0f, -1f)]
    public void Direction_keys_drive_the_axes(KeyCode key, float horizontal, float vertical)
    {
        host.Input.Press(key);
        host.Step();
        Assert.Equal(horizontal, In.GetAxis("Horizontal"));
        Assert.Equal(vertical, In.GetAxis("Vertical"));
    }

    [Fact]
    public void Keys_and_stick_together_stay_within_one()
    {
        host.Input.Press(KeyCode.RightArrow);
        host.Input.PadAxes = new Vector2(0.8f, 0f);
        host.Step();
        // The key gives 1 and the stick 0.8; the sum of 1.8 is limited to 1.
        Assert.Equal(1f, In.GetAxis("Horizontal"));

        // Right is still held, so the two keys cancel out and only the stick's 0.8 is left.
        host.Input.Press(KeyCode.LeftArrow);
        host.Step();
        Assert.Equal(0.8f, In.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void An_unknown_axis_is_refused()
    {
        host.Step();
        // Axis names are case-sensitive: the lower-case spelling throws instead of reading as 0.
        Assert.Throws<ArgumentException>(() => In.GetAxis("horizontal"));
    }

    [Fact]
    public void A_click_is_down_then_up_with_its_position()
    {
        host.Input.Click(400, 300);
        host.Step();
        Assert.True(In.GetPointerButton());
        Assert.True(In.GetPointerButtonDown());
        Assert.Equal(new Vector2(400, 300), In.PointerPosition);

        // No release is scripted: a click lasts one frame, so this step alone produces the up
        // reading.
        host.Step();
        Assert.False(In.GetPointerButton());
        Assert.True(In.GetPointerButtonUp());
        host.Step();
        Assert.False(In.GetPointerButtonUp());
    }

    [Fact]
    public void Typed_text_belongs_to_one_frame()
    {
        host.Input.Type("héllo 你好");
        host.Step();
        Assert.Equal("héllo 你好", In.TypedText);
        host.Step();
        Assert.Equal("", In.TypedText);
    }

    [Fact]
    public void Input_is_taken_before_components_run_and_each_runtime_has_its_own()
    {
        var seen = new List<bool>();
        var probe = new SceneObject("p").AddComponent<Probe>();
        // The probe records what a component sees during its own frame call. If input were taken
        // in after components ran, the first entry would be false.
        probe.OnFrameAction = _ => seen.Add(In.GetKeyDown(KeyCode.Space));
        host.Input.Hold(KeyCode.Space, 1);
        host.Step(2);
        Assert.Equal(new[] { true, false }, seen);

        // Starting a second host points the static class at that host's own InputSystem, which the
        // last assertion checks by reference.
        using var other = Hosts.Started();
        other.Step();
        Assert.False(In.GetKey(KeyCode.Space));
        Assert.Same(other.Runtime.GetSystem<InputSystem>(), In.State);
    }
}

/*
 * Tests focus movement with keyboard and gamepad among the elements of a panel, and the manager
 * that decides which group of elements receives input. NavRig builds panels from positions, feeds
 * input, steps frames and lists clicks in Calls. The first tests call Navigate or
 * FindNearestInDirection on a group directly, so timing plays no part in them; later ones press
 * keys and step frames of 1/16 s to check the quiet period, the repeat gate and the click delay.
 * Show must come after a panel's setup, because it enables the group, which then collects its
 * elements and focuses its default.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Input;

public class FocusNavigationTests : IDisposable
{
    private readonly NavRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Turns an angle, counter-clockwise from the right, into a position with y pointing up: 45
    /// degrees at distance 100 is about (70.7, 70.7).
    /// </summary>
    private static (float, float) At(float degrees, float distance = 100f)
    {
        double r = degrees * Math.PI / 180.0;
        return ((float)(distance * Math.Cos(r)), (float)(distance * Math.Sin(r)));
    }

    [Fact]
    public void A_row_of_three_steps_right_to_the_end_and_back()
    {
        var p = rig.AddPanel("Row", Navigation.Automatic, (0, 0), (100, 0), (200, 0)).Show();
        var seen = new List<string>();
        // The third Right finds nothing beyond Row2 and Up finds nothing in a flat row, so both
        // leave the focus where it is.
        foreach (var dir in new[] { InputDirection.Right, InputDirection.Right, InputDirection.Right, InputDirection.Left, InputDirection.Up })
        {
            p.Group.Navigate(dir);
            seen.Add(p.Focused);
        }
        Assert.Equal(new[] { "Row1", "Row2", "Row2", "Row1", "Row1" }, seen);
        Assert.Same(p.Elements[1].button, SelectionState.Current);
    }

    /// <summary>
    /// The cone reaches 45 degrees to either side, limits included. A candidate at exactly 45
    /// therefore counts for Right and for Up, while 46 is out of reach for Right and 136 is 46 away
    /// from Up.
    /// </summary>
    [Theory]
    [InlineData(45f, InputDirection.Right, true)]
    [InlineData(45f, InputDirection.Up, true)]
    [InlineData(46f, InputDirection.Right, false)]
    [InlineData(44f, InputDirection.Up, false)]
    [InlineData(-45f, InputDirection.Down, true)]
    [InlineData(-45f, InputDirection.Right, true)]
    [InlineData(135f, InputDirection.Left, true)]
    [InlineData(134f, InputDirection.Up, true)]
    [InlineData(136f, InputDirection.Up, false)]
    [InlineData(180f, InputDirection.Right, false)]
    public void A_candidate_lies_within_the_cone_of_the_direction(float degrees, InputDirection dir, bool candidate)
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), At(degrees)).Show();
        // With no candidate the search returns the focused element itself, G0, and not null.
        Assert.Equal(candidate ? "G1" : "G0", p.Group.FindNearestInDirection(dir)?.Name);
    }

    [Fact]
    public void The_nearest_candidate_wins_and_of_two_at_the_same_distance_the_first_in_the_list()
    {
        // To the right, G2 and G3 are both about 100.5 away and G1 is 300, so G2 wins by list
        // order. G4 lies at about 76 degrees, outside the Right cone but inside Up.
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (300, 0), (100, 10), (100, -10), (50, 200)).Show();
        Assert.Equal("G2", p.Group.FindNearestInDirection(InputDirection.Right)?.Name);
        Assert.Equal("G4", p.Group.FindNearestInDirection(InputDirection.Up)?.Name);
    }

    [Fact]
    public void Elements_fill_in_hierarchy_order_from_active_objects_only()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0), (200, 0));
        // Switched off before Show, since the group collects its elements when it is enabled.
        p.Elements[1].Object.SetActive(false);
        p.Show();
        Assert.Equal(new[] { "G0", "G2" }, p.Group.navElements.Select(e => e.Name));
        p.Group.Navigate(InputDirection.Right);
        Assert.Equal("G2", p.Focused);
    }

    [Fact]
    public void ExplicitSelf_follows_the_elements_own_neighbours_and_refuses_strangers()
    {
        var p = rig.AddPanel("G", Navigation.ExplicitSelf, (0, 0), (100, 0), (200, 0));
        var stranger = rig.AddPanel("S", Navigation.Automatic, (0, 0));
        p.Elements[0].selectOnDown = p.Elements[2];
        p.Elements[2].selectOnUp = stranger.Elements[0];
        p.Show();

        // G0 has no neighbour set for Right, so the focus stays, although G1 lies right there:
        // positions do not count in this mode.
        p.Group.Navigate(InputDirection.Right);
        Assert.Equal("G0", p.Focused);
        p.Group.Navigate(InputDirection.Down);
        Assert.Equal("G2", p.Focused);
        // The upward neighbour of G2 belongs to another group, so the move is refused.
        p.Group.Navigate(InputDirection.Up);
        Assert.Equal("G2", p.Focused);
    }

    [Fact]
    public void Explicit_asks_the_buttons_neighbours_and_takes_their_elements()
    {
        var p = rig.AddPanel("G", Navigation.Explicit, (0, 0), (100, 0));
        // A button without a navigation element, to show what happens when a neighbour cannot be
        // turned into one.
        var plain = new SceneObject("Plain").AddComponent<Button>();
        p.Elements[0].button!.SelectOnRight = p.Elements[1].button;
        p.Elements[0].button!.SelectOnDown = plain;
        p.Elements[1].button!.Navigation = SelectableNavigation.None;
        p.Elements[1].button!.SelectOnLeft = p.Elements[0].button;
        p.Show();

        // Enabling the group overrides the None set above, so that the buttons' own neighbours can
        // be used.
        Assert.Equal(SelectableNavigation.Explicit, p.Elements[1].button!.Navigation);
        // A missing neighbour gives the current element, but a neighbour without a navigation
        // element gives null.
        Assert.Equal("G0", p.Group.FindNearestInDirection(InputDirection.Up)?.Name);
        Assert.Null(p.Group.FindNearestInDirection(InputDirection.Down));
        p.Group.Navigate(InputDirection.Right);
        Assert.Equal("G1", p.Focused);
        p.Group.Navigate(InputDirection.Left);
        Assert.Equal("G0", p.Focused);
    }

    [Fact]
    public void Groups_that_do_not_navigate_explicitly_switch_the_buttons_own_navigation_off()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0)).Show();
        Assert.Equal(SelectableNavigation.None, p.Elements[0].button!.Navigation);
    }

    [Fact]
    public void A_group_without_a_default_focuses_nothing_and_clicks_nothing()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0));
        p.Group.defaultSelectable = null;
        p.Show();
        p.Group.Navigate(InputDirection.Right);
        p.Group.OnClick();
        Assert.Equal("(none)", p.Focused);
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void Selection_by_focus_or_by_touch_raises_the_elements_select_event()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0));
        foreach (var e in p.Elements)
        {
            string name = e.Name;
            e.onSelect += () => rig.Calls.Add("select " + name);
        }
        p.Show();
        p.Group.Navigate(InputDirection.Right);
        p.Elements[0].button!.Select();
        // The first entry comes from Show, which focuses the default element; the last comes from
        // selecting the button directly, as a touch would.
        Assert.Equal(new[] { "select G0", "select G1", "select G0" }, rig.Calls);
    }

    [Fact]
    public void A_copied_element_raises_its_own_select_event()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0));
        // Reads the property before copying, so that whatever it sets up already exists in the
        // original. The copy must still report to its own handlers and not to those of the
        // original.
        _ = p.Elements[0].selectable;
        var copy = SceneObject.Instantiate(p.Root);
        var copied = copy.GetComponentsInChildren<NavButton>(true).Single();
        copied.onSelect += () => rig.Calls.Add("select copy");
        p.Elements[0].onSelect += () => rig.Calls.Add("select original");

        copied.button!.Select();

        Assert.Equal(new[] { "select copy" }, rig.Calls);
    }

    [Fact]
    public void The_last_enabled_group_is_active_and_hiding_it_gives_the_focus_back_forced()
    {
        var below = rig.AddPanel("Below", Navigation.Automatic, (0, 0), (100, 0)).Show();
        below.Group.Navigate(InputDirection.Right);
        Assert.Equal("Below1", below.Focused);

        var top = rig.AddPanel("Top", Navigation.Automatic, (0, 0)).Show();
        Assert.Same(top.Group, rig.Manager.activeGroup);
        Assert.Equal(new[] { below.Group, top.Group }, rig.Manager.groups);

        // Lets the quiet time run out first, so that the full value checked below can only come
        // from a restart by Hide.
        rig.PassQuietPeriod();
        top.Hide();
        Assert.Same(below.Group, rig.Manager.activeGroup);
        // The focus goes back to the default element and not to Below1, where it was before Top
        // opened.
        Assert.Equal("Below0", below.Focused);
        Assert.Equal(rig.Manager.safeDetectionTime, rig.Manager.keepSafeTime);

        below.Hide();
        // With no other group left to take over, the hidden one stays the active group.
        Assert.Same(below.Group, rig.Manager.activeGroup);
    }

    [Fact]
    public void A_group_enabled_before_any_manager_is_never_registered()
    {
        rig.Manager.Object.SetActive(false);
        // Instance is cleared by hand so that the group finds no manager when it is enabled.
        // Turning the manager on later does not pick the group up, yet the group has focused its
        // own default.
        NavigatorManager.Instance = null;
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0)).Show();
        rig.Manager.Object.SetActive(true);
        Assert.Empty(rig.Manager.groups);
        Assert.Equal("G0", p.Focused);
    }

    [Fact]
    public void A_new_group_is_quiet_for_its_first_game_time_period()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0)).Show();
        rig.Input.Press(KeyCode.RightArrow);
        // 0.6 s at 1/16 s per frame: the period reaches 0 on frame 10 and focus may move from frame 11.
        rig.Step(10);
        Assert.Equal("G0", p.Focused);
        rig.Step();
        Assert.Equal("G1", p.Focused);
    }

    [Fact]
    public void While_the_time_scale_is_0_a_new_group_never_moves()
    {
        Time.TimeScale = 0f;
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0)).Show();
        rig.Input.Press(KeyCode.RightArrow);
        // The quiet period counts scaled game time, so 100 frames at scale 0 use up none of it. At
        // scale 1 the key that is still held moves the focus on frame 11.
        rig.Step(100);
        Assert.Equal("G0", p.Focused);

        Time.TimeScale = 1f;
        rig.Step(11);
        Assert.Equal("G1", p.Focused);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_wall_clock_gate()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0), (200, 0), (300, 0)).Show();
        rig.PassQuietPeriod();
        rig.Input.Press(KeyCode.D);
        rig.Step();
        Assert.Equal("G1", p.Focused);
        // 0.23 s: three frames (0.1875 s) are too soon, the fourth (0.25 s) steps again.
        rig.Step(3);
        Assert.Equal("G1", p.Focused);
        rig.Step();
        Assert.Equal("G2", p.Focused);
    }

    /// <summary>
    /// Frames last 1/16 s and the limit is inclusive: 8 frames make exactly 0.5 s and click, 7 make
    /// 0.4375 s and do not.
    /// </summary>
    [Theory]
    [InlineData(7, false)]   // 0.4375 s after the step
    [InlineData(8, true)]    // 0.5 s after the step
    public void A_click_needs_half_a_second_of_rest_after_the_last_step(int framesAfterStep, bool clicks)
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0)).Show();
        rig.PassQuietPeriod();
        // Held for one frame only, so the direction cannot repeat and restart the rest period.
        rig.Input.Hold(KeyCode.D, 1);
        rig.Step();
        Assert.Equal("G1", p.Focused);

        // A goes down on the last frame counted; it goes up in a frame that takes no time, so the release
        // comes exactly framesAfterStep frames after the step.
        rig.Step(framesAfterStep - 1);
        rig.Input.PressPad(PadButtons.South);
        rig.Step();
        rig.Input.ReleasePad(PadButtons.South);
        rig.Host.FrameTime = 0;
        rig.Step();
        Assert.Equal(clicks ? new[] { "click:G1" } : Array.Empty<string>(), rig.Calls);
    }

    [Fact]
    public void A_click_and_a_step_may_happen_in_the_same_frame()
    {
        var p = rig.AddPanel("G", Navigation.Automatic, (0, 0), (100, 0)).Show();
        rig.PassQuietPeriod();
        rig.Input.Press(KeyCode.C);
        rig.Step();
        // A click happens on release. It reaches G0, so it is handled before the step in the same
        // frame; after the step the click would be too early and the focus already on G1.
        rig.Input.Release(KeyCode.C);
        rig.Input.Press(KeyCode.D);
        rig.Step();
        Assert.Equal(new[] { "click:G0" }, rig.Calls);
        Assert.Equal("G1", p.Focused);
    }

    [Fact]
    public void Showing_a_panel_restarts_the_quiet_period_so_the_same_release_does_not_click_there()
    {
        var first = rig.AddPanel("First", Navigation.Automatic, (0, 0)).Show();
        var second = rig.AddPanel("Second", Navigation.Automatic, (0, 0));
        rig.PassQuietPeriod();
        // The confirm event runs in place of the button's click, so Calls stays empty for First.
        // It also stays empty for Second, whose new quiet period ignores the release that opened
        // it.
        NavigatorManager.RegisterConfirmEvent(first.Base, () => second.Show());

        rig.Input.PressPad(PadButtons.South);
        rig.Step();
        rig.Input.ReleasePad(PadButtons.South);
        rig.Step();

        Assert.Empty(rig.Calls);
        Assert.Same(second.Group, rig.Manager.activeGroup);
    }

    [Fact]
    public void A_selected_navigator_button_shows_its_selected_sprite_spins_and_plays_the_selection_sound()
    {
        var obj = UIObject.Create("Look", null);
        var look = obj.AddComponent<NavigatorButton>();
        look.imgButton = obj.AddComponent<Image>();
        look.spNormal = Sprite.FromPixels(1, 1, new byte[] { 255, 255, 255, 255 });
        look.spSelected = Sprite.FromPixels(1, 1, new byte[] { 0, 0, 0, 255 });
        look.animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddState("Rot", 1f, loop: true);
        look.animator.Controller = controller;
        var sounds = new List<(int, float)>();
        // A static hook, so the finally block has to clear it even when an assertion fails.
        NavigatorButton.PlayArenaSound = (id, volume) => sounds.Add((id, volume));
        try
        {
            look.selected = true;
            Assert.Same(look.spSelected, look.imgButton.Sprite);
            Assert.Equal(1f, look.animator.Speed);
            Assert.Equal("Rot", look.animator.GetCurrentState().Name);
            look.selected = false;
            Assert.Same(look.spNormal, look.imgButton.Sprite);
            Assert.Equal(0f, look.animator.Speed);
            // One sound for the two changes: selecting plays it, deselecting does not.
            Assert.Equal(new[] { (10, 1f) }, sounds);
        }
        finally
        {
            NavigatorButton.PlayArenaSound = null;
        }
    }

    [Fact]
    public void The_selection_sound_hook_does_not_outlive_its_run()
    {
        NavigatorButton.PlayArenaSound = (_, _) => { };
        // Creating a host resets the static hook, so a handler left over from one run cannot be
        // called in the next.
        using var next = new Engine.Hosting.HeadlessHost();
        Assert.Null(NavigatorButton.PlayArenaSound);
    }
}

/*
 * Checks small UI components one at a time, without opening a window. Each test starts a UiRig,
 * builds an object, sets the component's public fields and reads the result. ScreenFit,
 * ButtonScaler and ButtonSound get a frame after being added, before their effect is tested, while
 * toggle states, greying and a move of zero duration are checked straight after the call.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Widths 904 and 905 sit on either side of the switch. In the third row both flags are off, so
    /// the position stays 0 and the width stays at the 100 the object was created with.
    /// </summary>
    [Theory]
    [InlineData(904, true, true, 1f, 10f)]
    [InlineData(905, true, true, 2f, 20f)]
    [InlineData(904, false, false, 0f, 100f)]
    public void ScreenFit_takes_the_T450_values_below_905_pixels_and_the_K7_values_from_there(int width, bool fitPos, bool fitSize, float x, float w)
    {
        using var rig = new UiRig(width, 572);
        var o = UIObject.Create("Fit", rig.Manager.Object);
        var fit = o.AddComponent<ScreenFit>();
        fit.fitPos = fitPos;
        fit.fitSize = fitSize;
        fit.posT450 = new Vector3(1f, 0f, 0f);
        fit.posK7 = new Vector3(2f, 0f, 0f);
        fit.sizeT450 = new Vector2(10f, 10f);
        fit.sizeK7 = new Vector2(20f, 20f);
        rig.Step();

        Assert.Equal(x, o.Transform.LocalPosition.X);
        Assert.Equal(w, o.Rect()!.SizeDelta.X);
    }

    [Fact]
    public void A_curve_move_of_no_duration_ends_before_Move_returns_and_a_new_move_cancels_the_old_finish()
    {
        using var rig = new UiRig();
        var mover = new SceneObject("Mover").AddComponent<CurveMove>();
        var done = new List<string>();

        // No frame is stepped before the asserts, so both the callback and the final position must
        // come from within Move itself.
        mover.Move(Vector3.Zero, new Vector3(4f, 0f, 0f), 0f, 2f, false, () => done.Add("instant"));
        Assert.Equal(["instant"], done);
        Assert.Equal(new Vector3(4f, 0f, 0f), mover.Transform.Position);

        mover.Move(Vector3.Zero, new Vector3(4f, 0f, 0f), 1f, 2f, false, () => done.Add("first"));
        rig.Step(4);
        var halfway = mover.Transform.Position;
        // Starts after 4 of the first move's 16 frames, from wherever the object is then. The 32
        // frames that follow outlast what was left of the first move, so its callback would have
        // shown up in the list.
        mover.Move(halfway, Vector3.Zero, 0.25f, 0f, false, () => done.Add("second"));
        rig.Step(32);

        Assert.Equal(["instant", "second"], done);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        // At 0.5 the quadratic weights are 0.25, 0.5 and 0.25: x = 0.5 * 2 + 0.25 * 4 = 2 and y =
        // 0.5 * 2 = 1.
        Assert.Equal(new Vector3(2f, 1f, 0f), CurveMove.Bezier(Vector3.Zero, new Vector3(2f, 2f, 0f), new Vector3(4f, 0f, 0f), 0.5f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_toggle_button_changes_only_the_parts_it_has(bool withIcon, bool withText)
    {
        using var rig = new UiRig();
        var o = UIObject.Create("Toggle", rig.Manager.Object);
        var tb = o.AddComponent<ToggleButton>();
        tb.toggleBG = UIObject.Create<Image>("BG", o);
        tb.selectedSprite = SpriteGenerator.Solid(2, 2, Color.White, "on");
        tb.normalSprite = SpriteGenerator.Solid(2, 2, Color.White, "off");
        tb.selectedPos = new Vector3(5f, 0f, 0f);
        tb.selectedString = "ON";
        // A part that is not created stays null, and SetState has to get past it and still change
        // the others.
        if (withIcon) tb.stateIcon = UIObject.Create("Icon", o).Transform;
        if (withText) tb.stateText = UIObject.Create<Text>("Label", o);

        tb.SetState(true);

        Assert.Equal("on", tb.toggleBG.Sprite!.Name);
        if (withIcon) Assert.Equal(5f, tb.stateIcon!.LocalPosition.X);
        if (withText)
        {
            Assert.Equal("ON", tb.stateText!.Value);
            Assert.Equal(TextAnchor.MiddleLeft, tb.stateText.Alignment);
        }
    }

    [Fact]
    public void A_second_quick_click_restarts_the_shake_from_the_remembered_scale()
    {
        using var rig = new UiRig();
        var button = UIObject.Create<Button>("Button", rig.Manager.Object);
        // A scale other than 1 tells a return to the button's own scale from a reset to the
        // default. It is set before the frame in which ButtonScaler starts.
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        button.Object.AddComponent<ButtonScaler>();
        rig.Step();

        button.Click();
        rig.Step(2);
        Assert.NotEqual(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
        button.Click();
        // Checked before any step: the click itself restores the scale. Had the second shake taken
        // the distorted scale as its base, the button would end at the wrong size.
        Assert.Equal(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
        rig.Step(16);
        Assert.Equal(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_sound_on_a_toggle_plays_when_it_turns_on_only()
    {
        using var rig = new UiRig();
        var toggle = UIObject.Create<Toggle>("Toggle", rig.Manager.Object);
        toggle.Object.AddComponent<ButtonSound>().useClickSound = true;
        // Gives ButtonSound a frame to start before the toggle changes.
        rig.Step();

        toggle.IsOn = true;
        toggle.IsOn = false;

        // One entry for two changes: switching off adds nothing. The sound name is the component's
        // default, as the test sets none.
        Assert.Equal(["eOthers:Sound/Click"], rig.Sounds);
    }

    [Fact]
    public void Grey_swaps_the_graphic_material_and_back()
    {
        using var rig = new UiRig();
        var image = UIObject.Create<Image>("Image", rig.Manager.Object);
        Vorlik.Toolkits.Utils.SetGray(image.Object, true);
        Assert.True(image.Material.IsGreyscale);
        Vorlik.Toolkits.Utils.SetGray(image.Object, false);
        // Compares references: the default material itself must be back, not an equal one.
        Assert.Same(image.DefaultMaterial, image.Material);
        // An object with no graphic has to be accepted; the test passes here by not throwing.
        Vorlik.Toolkits.Utils.SetGray(new SceneObject("Plain"), true);
    }
}

/*
 * Tests the window manager's layers, camera choice and booster circles, and the POWER and START
 * keys that reach it through the navigation manager. UiRig builds and initialises the manager for
 * a given screen size, and the key tests also ask it for a NavigatorManager. Input is fed to the
 * headless host and takes effect when frames are stepped. The outcome is read from
 * IsUIShowOrLoading, so a dialog counts as opened as soon as its load has begun.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using VorlikUIFrame;

namespace Game.Tests.UI;

public class WindowManagerTests
{
    [Fact]
    public void The_layers_are_canvases_in_value_order_inactive_until_used_and_the_scaler_takes_the_screen_size()
    {
        using var rig = new UiRig(854, 572);
        Assert.Equal(new System.Numerics.Vector2(854f, 572f), rig.Manager.m_CanvasScaler!.ReferenceResolution);
        Assert.True(rig.Manager.isLoaded);
        var names = rig.Manager.m_Transform!.Object.Children.Select(c => c.Name);
        // The child order must follow the enum's values, since the same value is also each
        // canvas's sorting order.
        Assert.Equal(["None", "BASELayer", "VIEWLayer", "POPLayer", "POPGroupLayer", "NETLayer", "MAX"], names);
        foreach (var type in Enum.GetValues<LayerType>())
        {
            var layer = rig.Manager.GetLayer(type)!;
            Assert.Equal((int)type, layer.attachedParent.GetComponent<Canvas>()!.SortingOrder);
            // No window has been opened in this test, so every layer is still inactive.
            Assert.False(layer.attachedParent.ActiveSelf);
            Assert.Equal(type is LayerType.VIEWLayer or LayerType.POPGroupLayer, layer is UIMutexLayer);
        }
    }

    /// <summary>
    /// Height 596 picks one camera and 572 the other; 1080 matches neither and leaves both off.
    /// </summary>
    [Theory]
    [InlineData(596, true, false)]
    [InlineData(572, false, true)]
    [InlineData(1080, false, false)]
    public void The_camera_is_chosen_by_screen_height(int height, bool k7, bool t450)
    {
        using var rig = new UiRig(1024, height);
        Assert.Equal(k7, rig.Manager.cameraK7!.ActiveSelf);
        Assert.Equal(t450, rig.Manager.cameraT450!.ActiveSelf);
    }

    /// <summary>
    /// The fill is half the value: 1 gives 0.5 and 0.5 gives 0.25. Ids 4 and -1 lie outside the
    /// four boosters and must change nothing, without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, new[] { 0.5f, 0f, 0f, 0f })]
    [InlineData(2, 1f, new[] { 0f, 0f, 0.5f, 0f })]
    [InlineData(3, 0.5f, new[] { 0f, 0f, 0f, 0.25f })]
    [InlineData(4, 1f, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(-1, 1f, new[] { 0f, 0f, 0f, 0f })]
    public void A_booster_indicator_fills_half_a_circle_for_a_full_booster(int id, float value, float[] fills)
    {
        using var rig = new UiRig();
        var images = Enumerable.Range(0, 4).Select(i => UIObject.Create<Image>($"Buff{i}")).ToArray();
        // One image per booster, so the position in the expected array is the booster's id.
        rig.Manager.buff1Images = [images[0]];
        rig.Manager.buff2Images = [images[1]];
        rig.Manager.buff3Images = [images[2]];
        rig.Manager.buff4Images = [images[3]];
        // Brings the circles to a known 0, so a fill on the wrong booster would be seen.
        rig.Manager.ResetCircle(0f);

        rig.Manager.SetCircle(id, value);

        Assert.Equal(fills, images.Select(i => i.FillAmount));
    }

    /// <summary>
    /// The limit is inclusive: 2.5 still opens the dialog and 2.6 does not. The log shows one
    /// decimal, so a single frame of 0.0625 s appears as 0.1.
    /// </summary>
    [Theory]
    [InlineData(2.5, true, "[DEBUG][PowerPressedTime] 2.5")]
    [InlineData(2.6, false, "[DEBUG][PowerPressedTime] 2.6")]
    [InlineData(0.0625, true, "[DEBUG][PowerPressedTime] 0.1")]
    public void Released_POWER_opens_the_quit_dialog_unless_held_longer_than_two_and_a_half_seconds(double held, bool opens, string logLine)
    {
        using var rig = new UiRig(withNavigator: true);
        rig.Template(WindowDataInfo.QuitPanel);
        rig.Host.Input.PressPad(Engine.Input.PadButtons.Guide);
        rig.Step();
        rig.Host.Input.ReleasePad(Engine.Input.PadButtons.Guide);
        // The step below adds the last frame: for 2.5 the clock moves 2.4375 and then 0.0625. For
        // 0.0625 it moves by 0 here.
        rig.Host.Clock.Advance(held - UiRig.Frame);
        rig.Step();

        Assert.Equal([logLine], rig.LogLines("[DEBUG][PowerPressedTime]"));
        Assert.Equal(opens, rig.Manager.IsUIShowOrLoading(WindowDataInfo.QuitPanel));
    }

    /// <summary>
    /// A result panel blocks the pause dialog even while it is still loading, whereas HomePanel
    /// over a game does not. With no game panel open, START does nothing.
    /// </summary>
    public static TheoryData<string?, string?, bool, bool> StartCases => new()
    {
        // game panel, other panel, other panel only loading, pause opens
        { "IngamePanel", null, false, true },
        { "ClassicIngamePanel", null, false, true },
        { "IngamePanel", "GameOverPanel", true, false },
        { "IngamePanel", "GameOverPanel", false, false },
        { "ClassicIngamePanel", "ClassicGameResultPanel", false, false },
        { "IngamePanel", "QuitPanel", false, false },
        { "IngamePanel", "HomePanel", false, true },
        { null, null, false, false },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Released_START_opens_the_pause_dialog_only_during_a_game_without_a_result_or_quit_dialog(
        string? game, string? other, bool otherLoading, bool opens)
    {
        using var rig = new UiRig(withNavigator: true);
        // Turns a row's field name into its descriptor by reflection, so the names in StartCases
        // must match static fields of WindowDataInfo exactly.
        PanelModule D(string name) => (PanelModule)typeof(WindowDataInfo).GetField(name)!.GetValue(null)!;
        rig.Template(WindowDataInfo.PausePanel);
        if (game != null)
        {
            rig.Template(D(game));
            rig.OpenAndDeliver(D(game));
        }
        if (other != null)
        {
            rig.Template(D(other));
            // No frame is stepped after this call, so the panel is still undelivered when the key
            // is pressed.
            if (otherLoading) rig.Manager.OpenWindow(D(other), null, []);
            else rig.OpenAndDeliver(D(other));
        }

        // KeyCode.C acts as START. The dialog opens on release, hence the second frame.
        rig.Host.Input.Hold(KeyCode.C, 1);
        rig.Step(2); // pressed, then released

        Assert.Equal(opens, rig.Manager.IsUIShowOrLoading(WindowDataInfo.PausePanel));
    }

    [Fact]
    public void Disabling_the_manager_saves_the_records_then_drops_its_key_callbacks()
    {
        using var rig = new UiRig(withNavigator: true);
        rig.Template(WindowDataInfo.QuitPanel);
        // Must come before the stored text is read; otherwise that first write alone could make
        // the later comparison differ.
        var record = LocalData<GameData>.Instance; // written once on first use
        string before = Prefs.GetString("GameData");
        // Changes the record in memory; disabling the manager is what has to write it out.
        record.switchMusic = 7;

        rig.Manager.Object.SetActive(false);

        Assert.NotEqual(before, Prefs.GetString("GameData"));
        // The key's entry remains and its list is empty. keyEvents is static, so callbacks left in
        // it would outlast this manager.
        Assert.Empty(NavigatorManager.keyEvents["POWER"]);
        Assert.Empty(NavigatorManager.keyEvents["START"]);
    }
}

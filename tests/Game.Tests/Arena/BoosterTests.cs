/*
 * Checks how long boosters last, how their stock is spent and what their buttons show, without
 * loading the real match scene. The nested Rig builds four buttons and one controller by hand on
 * an empty scene. Tests start a booster either by a button, which spends stock, or straight
 * through the controller, as a pick-up does, and then step game time in frames of 1/64 s. The
 * running state is read from static members of BoostersController, so a Rig must be built before
 * they are read.
 */
using Engine;
using Engine.UI;
using QuillmereZP;
using B = QuillmereZP.BoostersController.BoosterTypes;

namespace Game.Tests.Arena;

public class BoosterTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ArenaRig Arena;
        public readonly BoostersController Controller;
        public readonly BoosterButtonController[] Buttons = new BoosterButtonController[4];

        /// <summary>
        /// The engine comes first, then the mode and the stocks, because the controller and the
        /// buttons take their times and amounts from them when they wake.
        /// </summary>
        public Rig(int mode = 4, int stock = 0)
        {
            Arena = new ArenaRig();
            LocalData<GameData>.Instance.selectMode = mode;
            for (int id = 0; id < 4; id++) Prefs.SetInt(BoostersController.StockKey(id), stock);
            var hud = new SceneObject("Boosters");
            var buttons = new SceneObject[4];
            for (int id = 0; id < 4; id++)
            {
                var o = new SceneObject("Booster-" + id);
                // The object stays inactive while its component is added and filled in, so the
                // component's start-up code finds its references set. The controller below is
                // built the same way, after the buttons it needs.
                o.SetActive(false);
                var b = o.AddComponent<BoosterButtonController>();
                b.boosterID = (B)id;
                b.buttonReference = o.AddComponent<Button>();
                b.boosterIconCanvasGroup = new SceneObject("Icon").AddComponent<CanvasGroup>();
                b.amountUI = new SceneObject("Amount").AddComponent<Text>();
                b.boosterFillUI = new SceneObject("Fill").AddComponent<Image>();
                o.SetActive(true);
                Buttons[id] = b;
                buttons[id] = o;
            }
            hud.SetActive(false);
            Controller = hud.AddComponent<BoostersController>();
            Controller.availableIngameBoosterButtons = buttons;
            hud.SetActive(true);
        }

        public void Dispose() => Arena.Dispose();
    }

    /// <summary>
    /// The mode must be set before the controller starts, as it decides the full time. Stepping to
    /// 0.1 s before the end and then 0.2 s further puts the end between the two checks.
    /// </summary>
    [Theory]
    [InlineData(0, 15f)]
    [InlineData(1, 10f)]
    [InlineData(4, 10f)]
    public void Boosters_last_15_s_in_the_two_minute_match_and_10_s_elsewhere(int mode, float max)
    {
        using var rig = new Rig(mode);
        Assert.Equal(max, BoostersController.magnetBoosterMaxTime);
        Assert.Equal(max, BoostersController.unzoomBoosterMaxTime);
        rig.Controller.ActivateBoosterIngame(B.ScoreMultiplier);
        Assert.Equal(2, BoostersController.GetScoreMultiplier());
        rig.Arena.Seconds(max - 0.1);
        Assert.True(BoostersController.isScoreMultiplierBoosterEnabled);
        rig.Arena.Seconds(0.2);
        Assert.False(BoostersController.isScoreMultiplierBoosterEnabled);
        Assert.Equal(1, BoostersController.GetScoreMultiplier());
    }

    [Fact]
    public void A_button_of_a_running_booster_spends_a_unit_and_refills_it_to_full_time()
    {
        using var rig = new Rig(stock: 2);
        var speed = rig.Buttons[(int)B.ExtraSpeed];
        speed.UseThisBooster();
        Assert.Equal(1.5f, BoostersController.GetExtraSpeed());
        rig.Arena.Seconds(6);
        // Six of ten seconds are used up, so about 4 s remain and the fill is about 4 / 10 = 0.4.
        // The ranges leave room for frame steps.
        Assert.InRange(BoostersController.extraSpeedBoosterRemainingTime, 3.9f, 4.1f);
        Assert.InRange(speed.boosterFillUI!.FillAmount, 0.39f, 0.41f);
        // A press during the run sets the time back to 10 s and does not add to the 4 s left. The
        // booster therefore ends 10 s after this press, and both units are spent.
        speed.UseThisBooster();
        Assert.Equal(10f, BoostersController.extraSpeedBoosterRemainingTime);
        Assert.Equal(0, Prefs.GetInt("AvailableBoosterByID3"));
        rig.Arena.Seconds(9.9);
        Assert.Equal(1.5f, BoostersController.GetExtraSpeed());
        rig.Arena.Seconds(0.2);
        Assert.Equal(1f, BoostersController.GetExtraSpeed());
    }

    [Fact]
    public void Spending_the_last_unit_greys_the_button_and_a_greyed_button_spends_nothing()
    {
        using var rig = new Rig(stock: 1);
        var magnet = rig.Buttons[(int)B.Magnet];
        Assert.True(magnet.buttonReference!.Interactable);
        Assert.Equal(1f, magnet.boosterIconCanvasGroup!.Alpha);
        magnet.UseThisBooster();
        Assert.Equal(0, Prefs.GetInt("AvailableBoosterByID1"));
        Assert.False(magnet.buttonReference.Interactable);
        Assert.Equal(0.3f, magnet.boosterIconCanvasGroup.Alpha);
        Assert.Equal("0", magnet.amountUI!.Value);
        // The stock must stay at 0 here and not fall to -1.
        magnet.UseThisBooster();
        Assert.Equal(0, Prefs.GetInt("AvailableBoosterByID1"));
    }

    [Fact]
    public void For_two_seconds_after_an_unzoom_ends_buttons_do_nothing_and_an_unzoom_pick_up_is_lost()
    {
        using var rig = new Rig(stock: 3);
        rig.Controller.ActivateBoosterIngame(B.Unzoom);
        // Just past the 10 s run, the two-second lock has begun. The unzoom flag stays true
        // through it, so that flag alone does not tell that time is still being counted down.
        rig.Arena.Seconds(10.05);
        Assert.False(BoostersController.canUseBoosters);
        Assert.True(BoostersController.isUnzoomBoosterEnabled);

        rig.Buttons[(int)B.Magnet].UseThisBooster();
        Assert.Equal(3, Prefs.GetInt("AvailableBoosterByID1"));
        Assert.False(BoostersController.isMagnetBoosterEnabled);

        rig.Controller.ActivateBoosterIngame(B.Magnet); // a pick-up needs neither stock nor the lock
        Assert.True(BoostersController.isMagnetBoosterEnabled);
        // During the lock this pick-up only sets the remaining time to 10. Once the lock ends the
        // unzoom is off, and the value simply stays there.
        rig.Controller.ActivateBoosterIngame(B.Unzoom);
        Assert.Equal(10f, BoostersController.unzoomBoosterRemainingTime);

        rig.Arena.Seconds(2);
        Assert.True(BoostersController.canUseBoosters);
        Assert.False(BoostersController.isUnzoomBoosterEnabled);
        rig.Arena.Seconds(1);
        Assert.Equal(10f, BoostersController.unzoomBoosterRemainingTime); // no routine ran it down
    }

    [Fact]
    public void Paused_time_does_not_run_a_booster_down()
    {
        using var rig = new Rig();
        rig.Controller.ActivateBoosterIngame(B.ScoreMultiplier);
        rig.Arena.Seconds(1);
        float left = BoostersController.scoreMultiplierBoosterRemainingTime;
        // With a time scale of 0 the host still steps frames, but game time stands still. The
        // scale is static, so it is set back to 1 at the end.
        Time.TimeScale = 0f;
        rig.Arena.Seconds(5);
        Assert.Equal(left, BoostersController.scoreMultiplierBoosterRemainingTime);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Indicators are not in booster id order: ids 0, 1, 2 and 3 use indicators 3, 0, 2 and 1, so
    /// an id cannot serve as the index.
    /// </summary>
    [Theory]
    [InlineData(B.Unzoom, 3)]
    [InlineData(B.Magnet, 0)]
    [InlineData(B.ScoreMultiplier, 2)]
    [InlineData(B.ExtraSpeed, 1)]
    public void Each_booster_drives_its_own_indicator(B booster, int indicator)
    {
        Assert.Equal(indicator, BoostersController.IndicatorIndex(booster));
    }

    [Fact]
    public void Setting_a_stock_replaces_it_and_redraws_the_buttons()
    {
        using var rig = new Rig(stock: 5);
        // Despite its name, the method sets the amount: 5 becomes 3 and not 8. The button's text
        // follows without a further call.
        BoostersController.IncreaseBoosterAmountByType(B.Unzoom, 3);
        Assert.Equal(3, Prefs.GetInt("AvailableBoosterByID0"));
        Assert.Equal("3", rig.Buttons[0].amountUI!.Value);
    }
}

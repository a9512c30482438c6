/*
 * Covers vibration from the static bridge functions, which choose a Java call by API level, up to
 * VibrateManager, which adds the on/off switch and a limit of one start per tenth of a second. A
 * test installs a RecordingJavaBridge for the level it needs, plays something and compares the
 * recorded text. The manager needs a running scene, so the constructor starts an empty one on a
 * headless host, and tests move game time on with host.Step. The bridge is static and is put back
 * to the desktop one in Dispose.
 */
using Engine;
using Engine.Hosting;
using Platform.Native.Android;
using static Platform.Native.Android.AndroidNativeBridge;

namespace Game.Tests.Device;

public class VibrationTests : IDisposable
{
    /// <summary>
    /// A frame of 1/64 s is exact in binary, so the frame counts around the 0.1 s limit carry no
    /// rounding: 6 frames are 0.09375 s and 7 are 0.109375 s.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 1.0 / 64.0);
    private RecordingJavaBridge java = new(31);

    public VibrationTests()
    {
        host.Runtime.RegisterScene("Empty", _ => { });
        host.Start("Empty");
        AndroidNativeBridge.Java = java;
    }

    public void Dispose()
    {
        AndroidNativeBridge.Java = new DesktopAndroidJavaBridge();
        host.Dispose();
    }

    /// <summary>
    /// The bridge and the saved switch are set before Initialize, so the manager starts with them
    /// in place. The field java is replaced too, so that assertions read the bridge in use.
    /// </summary>
    private VibrateManager StartManager(int switchVibrate = 1, int apiLevel = 31)
    {
        AndroidNativeBridge.Java = java = new RecordingJavaBridge(apiLevel);
        LocalData<GameData>.Instance.switchVibrate = switchVibrate;
        VibrateManager.Initialize();
        return VibrateManager.instance!;
    }

    /// <summary>
    /// Below level 26 there is no effect object: the amplitude is dropped and the time is raised to
    /// at least 50 ms, so 5 becomes 50 while 80 stays. From 26 on, time and amplitude go into a
    /// one-shot unchanged.
    /// </summary>
    [Theory]
    [InlineData(25, 5L, 5, "vibrate(50)")]
    [InlineData(25, 80L, 5, "vibrate(80)")]
    [InlineData(26, 5L, 5, "vibrate(oneShot(5,5))")]
    [InlineData(29, 5L, 10, "vibrate(oneShot(5,10))")]
    [InlineData(31, 10L, 20, "vibrate(oneShot(10,20))")]
    public void A_one_shot_by_api_level(int level, long ms, int amplitude, string call)
    {
        AndroidNativeBridge.Java = java = new RecordingJavaBridge(level);
        AndroidVibrate(ms, amplitude);
        Assert.Equal(new[] { call }, java.Calls);
    }

    /// <summary>
    /// Predefined effects are used from level 31 in these cases. Levels 26 to 30 fall back to a
    /// one-shot of 50 ms at amplitude 10 whatever the effect, and 25 to a plain 50 ms.
    /// </summary>
    [Theory]
    [InlineData(25, PrebakedEffect.CLICK, "vibrate(50)")]
    [InlineData(26, PrebakedEffect.HEAVY_CLICK, "vibrate(oneShot(50,10))")]
    [InlineData(28, PrebakedEffect.CLICK, "vibrate(oneShot(50,10))")]
    [InlineData(30, PrebakedEffect.TICK, "vibrate(oneShot(50,10))")]
    [InlineData(31, PrebakedEffect.CLICK, "vibrate(predefined(0))")]
    [InlineData(34, PrebakedEffect.RINGTONE, "vibrate(predefined(6))")]
    public void A_predefined_effect_by_api_level(int level, PrebakedEffect effect, string call)
    {
        AndroidNativeBridge.Java = java = new RecordingJavaBridge(level);
        AndroidVibrate(effect);
        Assert.Equal(new[] { call }, java.Calls);
        // Cuts "vibrate(" and the last bracket off the expected call: "vibrate(predefined(0))"
        // leaves "predefined(0)", the effect that the bridge class keeps after playing. Level 25
        // creates no effect, so it is left out.
        if (level >= 26) Assert.Equal(call[8..^1], AndroidNativeBridge.VibrationEffect);
    }

    /// <summary>
    /// Spaces after the dash are skipped and reading stops at the first character that is not a
    /// digit, so "X-100-200" gives 100. Without a dash, or without digits after it, the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1)", 29)]
    [InlineData("Android OS 12 / API-31 (SP1A)", 31)]
    [InlineData("X-  7", 7)]
    [InlineData("X-100-200", 100)]
    [InlineData("-26", 26)]
    [InlineData("no level here", null)]
    [InlineData("API-", null)]
    [InlineData("API-abc", null)]
    public void The_api_level_is_the_number_after_the_first_dash(string description, int? level)
    {
        Assert.Equal(level, ParseApiLevel(description));
    }

    [Fact]
    public void The_api_level_is_read_once_and_falls_back_to_the_build_version()
    {
        AndroidNativeBridge.Java = new RecordingJavaBridge(28, "Linux 6.1 generic");
        Assert.Equal(28, AndroidSDKVersion());

        // Installing another bridge makes the level be read anew, so 28 does not stick. The
        // description (29) wins over the build version (33), which GetSDKVersion returns directly.
        AndroidNativeBridge.Java = new RecordingJavaBridge(33, "Android OS 10 / API-29 ");
        Assert.Equal(29, AndroidSDKVersion());
        Assert.Equal(33, GetSDKVersion());
    }

    [Fact]
    public void With_the_switch_off_nothing_reaches_the_bridge_until_the_settings_switch_it_on()
    {
        var manager = StartManager(switchVibrate: 0);
        manager.PlayVibrate(VibrateManager.selectVibrate);
        manager.PlayPreVibrate(PrebakedEffect.CLICK);
        Assert.Empty(java.Calls);

        manager.IsVibrateOn = true;
        // No frame has passed since the refused calls, so this one plays only because a refused
        // call does not start the 0.1 s interval.
        manager.PlayPreVibrate(PrebakedEffect.CLICK);
        Assert.Equal(new[] { "vibrate(predefined(0))" }, java.Calls);
    }

    [Fact]
    public void The_switch_is_read_again_on_REFRESH_SETTINGS()
    {
        var manager = StartManager(switchVibrate: 1);
        Assert.True(manager.IsVibrateOn);
        LocalData<GameData>.Instance.switchVibrate = 0;
        Messenger.Broadcast("REFRESH_SETTINGS");
        Assert.False(manager.IsVibrateOn);

        // An inactive manager does not react to the broadcast, so it keeps the old value although
        // the saved switch is on again.
        manager.Object.SetActive(false);
        LocalData<GameData>.Instance.switchVibrate = 1;
        Messenger.Broadcast("REFRESH_SETTINGS");
        Assert.False(manager.IsVibrateOn);
    }

    [Theory]
    [InlineData(0, 1)]    // the same frame: the classic food's preset, then the in-game panel's 5 ms
    [InlineData(3, 1)]    // about 0.05 s later
    [InlineData(6, 1)]    // 0.094 s: still inside the interval
    [InlineData(7, 2)]    // 0.109 s
    [InlineData(10, 2)]   // about 0.15 s later
    public void At_most_one_vibration_starts_per_tenth_of_a_second_of_game_time(int framesBetween, int played)
    {
        var manager = StartManager();
        manager.PlayVibrate(VibrateManager.selectVibrate);
        host.Step(framesBetween);
        manager.PlayVibrate(5, 10);
        Assert.Equal(played, java.Calls.Length);
        // The preset selectVibrate is 5 ms at amplitude 5, so the first call is told apart from
        // the second, which asks for amplitude 10.
        Assert.Equal("vibrate(oneShot(5,5))", java.Calls[0]);
    }

    [Fact]
    public void A_closed_gate_stays_closed_while_the_time_scale_is_0()
    {
        var manager = StartManager();
        manager.PlayPreVibrate(PrebakedEffect.CLICK);
        Time.TimeScale = 0f;
        // 64 frames would be a full second, but at scale 0 no game time passes and the gate does
        // not open. Seven frames at scale 1 (0.109 s) then open it.
        host.Step(64);
        manager.PlayPreVibrate(PrebakedEffect.CLICK);
        Assert.Single(java.Calls);

        Time.TimeScale = 1f;
        host.Step(7);
        manager.PlayPreVibrate(PrebakedEffect.CLICK);
        Assert.Equal(2, java.Calls.Length);
    }

    /// <summary>
    /// A value outside the enum, here 7, plays the same one-shot as Low.
    /// </summary>
    [Theory]
    [InlineData(VibrateLevel.Low, "vibrate(oneShot(5,5))")]
    [InlineData(VibrateLevel.Medium, "vibrate(oneShot(10,20))")]
    [InlineData(VibrateLevel.High, "vibrate(oneShot(30,50))")]
    [InlineData((VibrateLevel)7, "vibrate(oneShot(5,5))")]
    public void Levels_and_presets_map_to_one_shots(VibrateLevel level, string call)
    {
        var manager = StartManager();
        manager.PlayVibrate(level);
        Assert.Equal(new[] { call }, java.Calls);
        Assert.Equal((10L, 20), (VibrateManager.matchVibrate.time, VibrateManager.matchVibrate.apmlitude));
        Assert.Equal((50L, 50), (VibrateManager.erroVibrate.time, VibrateManager.erroVibrate.apmlitude));
    }

    [Fact]
    public void Initialize_makes_one_persistent_manager_and_logs_it()
    {
        var log = new List<string>();
        using var sub = Log.Subscribe(e => { lock (log) log.Add(e.Message); });
        var manager = StartManager();
        // The second call finds the manager in place: the instance stays the same and the log line
        // appears once.
        VibrateManager.Initialize();

        Assert.Equal("[VibrateManager]", manager.Object.Name);
        Assert.True(manager.Object.IsPersistent);
        Assert.Same(manager, VibrateManager.instance);
        Assert.Single(log, m => m == "VibrateManager Initialize...");
    }

    [Fact]
    public void On_the_desktop_a_vibration_does_nothing()
    {
        AndroidNativeBridge.Java = new DesktopAndroidJavaBridge(apiLevel: 29);
        Assert.Equal(29, AndroidSDKVersion());
        AndroidVibrate(5, 5);
        AndroidVibrate(PrebakedEffect.CLICK);
        Assert.False(AndroidHasVibrator());
        Assert.False(IsPlayServicesAvailable());
    }

    [Theory]
    [InlineData(25, new[] { "vibrate([0,10,20],-1)" })]
    [InlineData(26, new[] { "vibrate(waveform([0,10,20],-1))" })]
    public void A_waveform_by_api_level(int level, string[] calls)
    {
        AndroidNativeBridge.Java = java = new RecordingJavaBridge(level);
        // A null pattern is ignored and leaves no call; only the real pattern below is recorded.
        AndroidVibrate(null, 0);
        AndroidVibrate([0, 10, 20], -1);
        Assert.Equal(calls, java.Calls);
    }

    [Fact]
    public void A_threaded_waveform_runs_on_the_worker_attached_to_the_virtual_machine()
    {
        AndroidNativeBridge.Java = java = new RecordingJavaBridge(31);
        long[] pattern = [0, 30, 60];
        int[] amplitudes = [0, 80, 0];
        AndroidVibrate(pattern, amplitudes, 1, threaded: true);
        // Changed after queuing: the worker must still play 30, so it may not depend on the
        // caller's array.
        pattern[1] = 999;
        // An empty amplitude array adds no call, so the expected list stays at three.
        AndroidVibrate(pattern, [], 1, threaded: true);

        // Waits for attach, vibrate and detach, which the worker makes in this order; reading the
        // list earlier could miss some.
        for (int i = 0; i < 3; i++) Assert.True(java.Called.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "attach", "vibrate(waveform([0,30,60],[0,80,0],1))", "detach" }, java.Calls);
        Assert.All(java.Threads, t => Assert.NotEqual(Environment.CurrentManagedThreadId, t));
        ClearThreads();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Device_queries_ask_the_platform(int rotationSetting, bool autoRotation)
    {
        AndroidNativeBridge.Java = java = new RecordingJavaBridge(31) { SystemSettingValue = rotationSetting, NotchHeight = 42 };
        Assert.Equal(autoRotation, IsDeviceAutoRotation());
        Assert.False(IsHarmonyOs());
        Assert.True(IsPlayServicesAvailable());
        // With 1 passed in, the bridge is still asked with 0, as the recorded "notch(0)" shows.
        InitNotch(out bool isNotch, out int height, 1);
        Assert.Equal((true, 42), (isNotch, height));
        Assert.Equal("notch(0)", java.Calls.Single());
    }
}

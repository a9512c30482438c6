/*
 * Runs the Android wrappers for tools, vibration, toasts, sharing and screenshots against the
 * desktop Java bridge, which records calls in order and gives neutral answers such as false, 0 or
 * an empty string. The tests start an engine run, put a new bridge into the static
 * AndroidNativeBridge.Java, call the wrappers and then read the recorded list. The screenshot test
 * needs no bridge of its own and checks real PNG files in the data folder.
 */
using Engine;
using Engine.Drawing;
using Game.Tests.Resources;
using Game.Tests.Toolkit;
using Platform.Native.Android;

namespace Game.Tests.Device;

public class AndroidToolsTests
{
    [Fact]
    public void The_tools_record_their_java_calls_and_answer_as_a_desktop()
    {
        using var run = new EngineRun();
        var java = new DesktopAndroidJavaBridge();
        AndroidNativeBridge.Java = java;
        var tools = AndroidTools.instance;
        // Reading instance again must not build a second Java object; the list below holds a
        // single "new" entry.
        Assert.Same(tools, AndroidTools.instance);
        Assert.False(tools.Init());
        Assert.False(tools.HasDataFile("x"));
        Assert.Equal("", tools.GetBundleId());
        Assert.Equal(0, tools.BeginCopyDataFiles("assets"));
        Assert.Equal(0f, tools.GetBatteryLevel());
        // The path is built around the bundle id, which is empty here, hence the double slash. It
        // asks for the id again, so GetBundleId appears twice in the list.
        Assert.Equal("/data/data//files/", tools.GetAndroidResPath());
        tools.Install("/tmp/app.apk");
        tools.OpenUrl("https://example.invalid/");
        tools.CopyAFile("a", "b");
        Assert.Equal(new[] { "new com.torvan.game.AndroidTools()", "Init", "DataExist", "GetBundleId", "BeginCopyDataFiles", "GetBatteryLevel", "GetBundleId", "InstallApk", "OpenUrl", "CopyAFile" },
            java.Calls.Select(c => c.Kind == JavaCallKind.New ? c.ToString() : c.Member));
        // Entry 7 is InstallApk, counting from the constructor call at 0.
        Assert.Equal(new object?[] { "/tmp/app.apk" }, java.Calls[7].Args);
    }

    [Fact]
    public void Vibration_toast_and_sharing_only_record_calls()
    {
        using var run = new EngineRun();
        var java = new DesktopAndroidJavaBridge();
        AndroidNativeBridge.Java = java;
        Vibration.trigger(true);
        // No vibrator: the routine stops after asking.
        Assert.Equal("hasVibrator", java.Calls[^1].Member);
        Toast.ShowToast("hi");
        Assert.Equal("show", java.Calls[^1].Member);
        Assert.Contains(java.Calls, c => c.Member == "makeText" && c.ClassName == "android.widget.Toast");
        ShareUtil.ShareText("text");
        ShareUtil.ShareImage("/tmp/shot.png");
        Assert.Equal(2, java.Calls.Count(c => c.Member == "startActivity"));
        Assert.Contains(java.Calls, c => c.Member == "parse" && (string?)c.Args[0] == "/tmp/shot.png");
    }

    [Fact]
    public void A_screenshot_round_trips_through_a_png_in_the_data_folder()
    {
        using var run = new EngineRun();
        run.Step();
        var first = run.Host.Await(Screenshot.StartShot());
        var second = run.Host.Await(Screenshot.StartShot());
        // File names use the host's wall clock, so the stamp is predictable. Both shots fall in
        // the same second, and the second gets "_1" instead of overwriting the first.
        string stamp = run.Host.Clock.WallNow.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Path.Combine(App.PersistentDataPath, $"Screenshot_{stamp}.png"), first);
        Assert.Equal(Path.Combine(App.PersistentDataPath, $"Screenshot_{stamp}_1.png"), second);
        var image = PngCodec.Decode(File.ReadAllBytes(first));
        Assert.Equal((App.ScreenWidth, App.ScreenHeight), (image.Width, image.Height));
        // Byte 3 is the alpha of the first pixel, so the shot is opaque there.
        Assert.Equal(255, image.Rgba[3]);

        var sprite = Screenshot.DisplayScreenshot(first);
        Assert.NotNull(sprite);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite!.Pivot);
        Assert.Equal(new System.Numerics.Vector2(App.ScreenWidth, App.ScreenHeight), sprite.Size);
        Assert.Null(Screenshot.DisplayScreenshot(first + ".missing"));
    }
}

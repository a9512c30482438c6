/*
 * Checks what the toolkit reports about the device, how it wraps the social service and how it
 * converts world points to canvas points. The platform is replaced through static hooks: the OS
 * locale delegate, the Java bridge and the social platform. Each test opens a fresh host or
 * EngineRun before setting a hook, then reads results from return values, from recorded calls and
 * from captured log messages.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Tests.Resources;
using Platform.Native.Android;
using Vorlik.Toolkits;

namespace Game.Tests.Toolkit;

public class DeviceQueriesTests
{
    /// <summary>
    /// Landscape sizes pass easily, as 1080 / 1920 is about 0.56, while 2340 / 1080 is about 2.17
    /// and fails. The last two rows pin the limit as inclusive: 1600 / 1000 is 1.6 and passes, 1601
    /// / 1000 is 1.601 and does not.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1080, 2340, false)]
    [InlineData(1000, 1600, true)]
    [InlineData(1000, 1601, false)]
    public void IsTablet_is_height_over_width_at_most_1_6(int width, int height, bool tablet)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        host.Runtime.RegisterScene("Test", _ => { });
        host.Start("Test");
        Assert.Equal(tablet, Utils.IsTablet());
    }

    /// <summary>
    /// Both separators are accepted, an encoding after the dot is dropped, and a script part such
    /// as Hant is not taken for the country. A locale without a region gives an empty country, and
    /// C or null falls back to en.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "zh", "TW")]
    [InlineData("zh-Hant-TW", "zh", "TW")]
    [InlineData("en_US", "en", "US")]
    [InlineData("de", "de", "")]
    [InlineData("C", "en", "")]
    [InlineData("C.UTF-8", "en", "")]
    [InlineData(null, "en", "")]
    public void Language_and_country_come_from_the_os_locale(string? locale, string language, string country)
    {
        using var run = new EngineRun();
        LocalizitionManager.SystemLocale = () => locale;
        Assert.Equal(country, Utils.GetCountry());
        Assert.Equal(country, Utils.GetDefaultCountry());
        Assert.Equal(language, Utils.GetLanguage());
        // The language line is expected at error level, so lowering its level would fail this
        // check.
        Assert.Contains("systemLanguage:" + language, run.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_desktop_answers_as_a_device_without_the_makers_classes()
    {
        using var run = new EngineRun();
        var java = new DesktopAndroidJavaBridge();
        AndroidNativeBridge.Java = java;
        Assert.Equal("Storvia", Utils.GetPackageChannel());
        Assert.False(Utils.IsPreinstalledPackage());
        // The bridge records the call even though the class cannot be found; the failure turns
        // into a false answer and an info message and does not reach the caller as an exception.
        Assert.Contains(java.Calls, c => c.ClassName == "nolu.os.NoluInit" && c.Member == "isPreinstalledPAIPackage");
        Assert.Contains("java.lang.ClassNotFoundException: nolu.os.NoluInit", run.Messages(LogLevel.Info));
        Assert.False(Utils.IsPlayServicesAvailable());
        Assert.Contains("[DEBUG] GoogleServices Stat [1]", run.Messages(LogLevel.Info));

        var scaler = new SceneObject("canvas").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(1280, 720);
        // The offsets are zero both without a scaler and with one, so callers may add them to a
        // layout unconditionally here.
        Assert.Equal((0f, 0f, 0f, 0f), (Utils.GetCanvasOutsideTop(null), Utils.GetCanvasOutsideBottom(null), Utils.GetCanvasOutsideTop(scaler), Utils.GetCanvasOutsideBottom(scaler)));
    }

    /// <summary>A signed-out mobile service that records its calls and answers as told.</summary>
    private sealed class FakeSocial(bool signIn, bool report) : ISocialPlatform
    {
        public List<string> Calls { get; } = new();
        public bool IsMobile => true;
        public bool IsAuthenticated { get; set; }
        public void Authenticate(Action<bool> completion)
        {
            Calls.Add("auth");
            // The state is set before the callback runs, so code inside the completion already
            // sees the sign-in result.
            IsAuthenticated = signIn;
            completion(signIn);
        }
        public void ReportScore(long score, string leaderboard, Action<bool>? completion)
        {
            Calls.Add($"report {leaderboard} {score}");
            completion?.Invoke(report);
        }
        public void ShowLeaderboardUI() => Calls.Add("show");
    }

    [Fact]
    public void The_social_wrapper_signs_in_on_demand_and_does_nothing_on_the_desktop()
    {
        using var run = new EngineRun();
        // With the desktop's own platform in place, reporting and showing must neither sign in nor
        // log anything.
        SocialService.Init();
        SocialService.ReportScore("best", 10);
        SocialService.ShowLeaderboard("best");
        Assert.False(SocialService.IsAuthenticated);
        Assert.DoesNotContain(run.Messages(LogLevel.Info), m => m.Contains("SocialService", StringComparison.Ordinal) || m.StartsWith("排行榜", StringComparison.Ordinal));

        var fake = new FakeSocial(signIn: true, report: false);
        SocialService.Platform = fake;
        SocialService.ReportScore("best", 10);
        Assert.Equal(1, run.Count("SocialService初始化成功"));
        // The first report signs in and is sent from there. It also fails, yet logs no ranking
        // message; only a report made when already signed in logs its outcome, as the next one
        // does.
        Assert.DoesNotContain(run.Messages(LogLevel.Info), m => m.StartsWith("排行榜", StringComparison.Ordinal));
        SocialService.ReportScore("best", 12);
        Assert.Equal(1, run.Count("排行榜(best)分数12上报失败"));
        SocialService.ShowLeaderboard("ignored");
        // One sign-in serves all later calls, and the board name given to ShowLeaderboard does not
        // reach the platform.
        Assert.Equal(new[] { "auth", "report best 10", "report best 12", "show" }, fake.Calls);

        var refused = new FakeSocial(signIn: false, report: true);
        SocialService.Platform = refused;
        SocialService.ReportScore("best", 3);
        SocialService.ShowLeaderboard("best");
        Assert.Equal(2, run.Count("SocialService初始化失败"));
        // Each call tries to sign in again after a refusal, and neither goes on to report or show,
        // so the report: true answer is not used.
        Assert.Equal(new[] { "auth", "auth" }, refused.Calls);
    }
}

public class PositionConversionTests
{
    /// <summary>
    /// The last row gives the canvas a scale of 2, where the same point must land at half the
    /// canvas distance: 29.8 and -59.6 in place of 59.6 and -119.2.
    /// </summary>
    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay, 1f)]
    [InlineData(RenderMode.ScreenSpaceCamera, 1f)]
    [InlineData(RenderMode.ScreenSpaceOverlay, 2f)]
    public void A_world_point_lands_on_the_canvas_where_the_camera_shows_it(RenderMode mode, float scale)
    {
        using var run = new EngineRun();
        var camera = new SceneObject("cam").AddComponent<Engine.Drawing.Camera>();
        camera.OrthographicSize = 5f;
        var canvasObject = new SceneObject("canvas", o => new RectTransform(o));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        if (scale != 1f)
        {
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            // Dividing the screen size by the wanted scale makes the scaler arrive at exactly that
            // scale in both directions, so its width and height matching cannot affect the result.
            scaler.ReferenceResolution = new System.Numerics.Vector2(App.ScreenWidth / scale, App.ScreenHeight / scale);
        }
        // The canvas and scaler need frames to take up their size and scale before the conversion
        // reads them.
        run.Step(2);
        // 10 world units fill the 596-pixel height: one unit is 59.6 pixels, in canvas units divided by its scale.
        var local = Utils.WorldToUGUIPosition(canvas, camera, new System.Numerics.Vector3(1f, -2f, 0f));
        Assert.Equal(59.6f / scale, local.X, 2);
        Assert.Equal(-119.2f / scale, local.Y, 2);
    }
}

using System.Collections;
using Engine;

/// <summary>
/// Display set-up before the first scene: vertical sync off and 60 frames per second. It also carries a
/// refresh-rate monitor that nothing starts in this game.
/// </summary>
public class RefreshRateChecker : Component
{
    public static RefreshRateChecker? Instance;

    public const int DefaultTargetFrameRate = 60;
    public const int MaxAllowableFrameRate = 120;
    public const int SystemTargetRefreshRate = 120;
    public const float CheckInterval = 0.2f;

    public int cacheRefreshRate = -1;

    static RefreshRateChecker() => EngineStatics.Register(() => Instance = null);

    [StartupHook]
    public static void Initialize()
    {
        Log.Info("RefreshRateChecker 初始化中...");
        var go = new SceneObject("[RefreshRateChecker]");
        go.MakePersistent();
        Instance = go.AddComponent<RefreshRateChecker>();
        Engine.Platform.VSyncCount = 0;
        Engine.Platform.TargetFrameRate = DefaultTargetFrameRate;
    }

    /// <summary>The display's refresh rate in whole hertz. The desktop reports it directly; there is no device query to fail.</summary>
    public static int GetSystemRefreshRate() => Engine.Platform.ScreenRefreshRate;

    public static bool IsSystemRefreshRateReduced => GetSystemRefreshRate() <= 60;

    /// <summary>Every 0.2 s of real time: 60 fps on a display above 60 Hz, otherwise 120.</summary>
    public void StartRefreshRateMonitor() => StartRoutine(Monitor());

    private static IEnumerator Monitor()
    {
        var wait = new WaitForSecondsRealtime(CheckInterval);
        while (true)
        {
            yield return wait;
            Engine.Platform.TargetFrameRate = GetSystemRefreshRate() > 60 ? DefaultTargetFrameRate : MaxAllowableFrameRate;
        }
    }

    /// <summary>Follows a change of the display's rate: every frame up to 60 Hz, every second frame above.</summary>
    public void HandleRefreshRate()
    {
        int r = GetSystemRefreshRate();
        if (r == cacheRefreshRate) return;
        cacheRefreshRate = r;
        Engine.Platform.RenderFrameInterval = r <= 60 ? 1 : 2;
        Engine.Platform.TargetFrameRate = r;
    }
}

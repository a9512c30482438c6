using Engine.Hosting;

namespace Engine;

/// <summary>The running engine's clocks.</summary>
public static class Time
{
    private static EngineTime T => EngineRuntime.Current.Time;

    /// <summary>Game seconds of this frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    /// <summary>Game seconds since start.</summary>
    public static float GameTime => (float)T.GameTimeExact;
    public static float UnscaledTime => (float)T.UnscaledTimeExact;
    /// <summary>Real seconds since start, read from the clock now (wall-clock gates).</summary>
    public static float Realtime => (float)T.RealtimeExact;
    public static float TimeSinceSceneLoad => (float)(T.GameTimeExact - T.SceneLoadedAt);
    public static long FrameCount => T.FrameCount;
    public static float FixedDeltaTime => T.FixedDeltaTime;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    /// <summary>The local date and time (injectable for tests).</summary>
    public static DateTime Now => T.Clock.WallNow;

    /// <summary>A task that completes after that many seconds of game time, continuing on the main thread.</summary>
    public static Task Delay(float seconds) => EngineRuntime.Current.Scheduler.Delay(seconds);
}

/// <summary>The running engine's preference store.</summary>
public static class Prefs
{
    private static IPreferenceStore S => EngineRuntime.Current.Services.Preferences;

    public static IPreferenceStore Store => S;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}

/// <summary>Facts about the app and the platform it runs on, and app-wide switches.</summary>
public static class App
{
    private static EngineRuntime R => EngineRuntime.Current;

    public static string DataPath => R.Services.DataPath;
    public static string StreamingAssetsPath => Path.Combine(R.Services.DataPath, "StreamingAssets");
    public static string PersistentDataPath => R.Services.PersistentDataPath;
    public static string Name => R.Services.PlatformName;
    public static string Version => R.Services.Version;
    public static bool DevelopmentKeys => R.Services.DevelopmentKeys;
    public static bool IsDesktop => true;
    public static bool HasFocus => R.HasFocus;
    public static bool IsQuitting => R.IsQuitting;
    public static int ScreenRefreshRate => R.Services.RefreshRate;
    public static int ScreenWidth => R.Services.Renderer.ScreenWidth;
    public static int ScreenHeight => R.Services.Renderer.ScreenHeight;

    /// <summary>The screen's safe area in pixels, y from the bottom edge; on the desktop the whole window.</summary>
    public static Engine.Drawing.RectF SafeArea => new(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>Whether the internet may be reachable (the host's query, injectable through the services).</summary>
    public static bool InternetReachable => R.Services.InternetReachable();

    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => R.VSyncCount;
        set => R.VSyncCount = value;
    }

    /// <summary>Draw every n-th frame (1: every frame). Hosts may honour it to save power.</summary>
    public static int RenderFrameInterval
    {
        get => R.RenderFrameInterval;
        set => R.RenderFrameInterval = Math.Max(1, value);
    }

    /// <summary>Ends the app at the end of this frame (the quit pass then runs).</summary>
    public static void Quit() => R.Quit();
}

/// <summary>The running engine's seeded random source.</summary>
public static class GameRandom
{
    private static Random Rng => EngineRuntime.Current.Random;

    /// <summary>A whole number from min (inclusive) to max (exclusive); min when max is not above min.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Rng.Next(min, maxExclusive);

    /// <summary>A number from min to max, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value => (float)Rng.NextDouble();

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}

using Engine;

namespace Vorlik.Toolkits;

/// <summary>
/// The platform's social sign-in and leaderboard service. The desktop has none: <see cref="DesktopSocialPlatform"/>
/// says it is not a mobile platform, so <see cref="SocialService"/> does nothing there.
/// </summary>
public interface ISocialPlatform
{
    /// <summary>Whether this is Android or iOS, the only platforms where the service acts.</summary>
    bool IsMobile { get; }

    bool IsAuthenticated { get; }

    /// <summary>Signs the local user in; the completion gets whether it succeeded.</summary>
    void Authenticate(Action<bool> completion);

    /// <summary>Reports a score; the completion, when given, gets whether the report succeeded.</summary>
    void ReportScore(long score, string leaderboard, Action<bool>? completion);

    /// <summary>Shows the platform's general leaderboard screen.</summary>
    void ShowLeaderboardUI();
}

/// <summary>The desktop: another platform, never signed in.</summary>
public sealed class DesktopSocialPlatform : ISocialPlatform
{
    public bool IsMobile => false;
    public bool IsAuthenticated => false;
    public void Authenticate(Action<bool> completion) { }
    public void ReportScore(long score, string leaderboard, Action<bool>? completion) { }
    public void ShowLeaderboardUI() { }
}

/// <summary>
/// Signs the user in on demand before reporting a score or showing the leaderboards, and writes one log line per
/// sign-in and per report. A score that could not be reported because the sign-in failed is dropped.
/// </summary>
public static class SocialService
{
    private static ISocialPlatform platform = new DesktopSocialPlatform();

    static SocialService() => EngineStatics.Register(() => platform = new DesktopSocialPlatform());

    /// <summary>The service behind the wrapper (a seam for tests and other platforms).</summary>
    public static ISocialPlatform Platform
    {
        get => platform;
        set => platform = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool IsAuthenticated => platform.IsMobile && platform.IsAuthenticated;

    public static void Init()
    {
        if (!platform.IsMobile) return;
        platform.Authenticate(LogSignIn);
    }

    public static void ReportScore(string leaderboard, long score)
    {
        if (!platform.IsMobile) return;
        if (platform.IsAuthenticated)
        {
            platform.ReportScore(score, leaderboard, ok => Log.Info($"排行榜({leaderboard})分数{score}上报{(ok ? "成功" : "失败")}"));
            return;
        }
        platform.Authenticate(ok =>
        {
            LogSignIn(ok);
            if (ok) platform.ReportScore(score, leaderboard, null);
        });
    }

    /// <summary>Shows the general leaderboard screen; the argument is not used.</summary>
    public static void ShowLeaderboard(string leaderboard)
    {
        if (!platform.IsMobile) return;
        if (platform.IsAuthenticated)
        {
            platform.ShowLeaderboardUI();
            return;
        }
        platform.Authenticate(ok =>
        {
            LogSignIn(ok);
            if (ok) platform.ShowLeaderboardUI();
        });
    }

    private static void LogSignIn(bool ok) => Log.Info(nameof(SocialService) + "初始化" + (ok ? "成功" : "失败"));
}

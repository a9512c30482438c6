using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// Brings the app up: the app's start-up hook creates the driver on the persistent object "[Dispatcher]" with
/// the boot steps that reach the subsystems above the core, and starts the boot sequence and the minute counter.
/// The driver keeps the login counters and the "Verbose" switch
/// in the preference store, tracks the focus, and writes every saved record when it is disabled.
/// </summary>
public class Dispatcher : Component
{
    public static Dispatcher? Instance;
    public static bool isLoaded;
    public static bool _isAppOnFocus = true;
    public static WaitForSeconds waitOneMinute = new(60f);

    public WaitForSeconds waiter = new(0.23f);

    /// <summary>The calls the boot makes into the subsystems above the core.</summary>
    public BootSteps steps = new();

    static Dispatcher() => EngineStatics.Register(() =>
    {
        Instance = null;
        isLoaded = false;
        _isAppOnFocus = true;
        waitOneMinute = new WaitForSeconds(60f);
    });

    // --- stored counters -----------------------------------------------------------------------------------

    /// <summary>Dates are stored in the invariant general form, e.g. 12/18/2026 01:51:48.</summary>
    internal const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    internal static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    internal static bool TryReadDate(string text, out DateTime date) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);

    public static DateTime FirstLoginDate
    {
        get => Prefs.HasKey("firstLoginDate") && TryReadDate(Prefs.GetString("firstLoginDate"), out var d) ? d : Time.Now;
        set => Prefs.SetString("firstLoginDate", FormatDate(value));
    }

    public static DateTime LastLoginDate
    {
        get
        {
            string text = Prefs.GetString("lastLoginDate");
            if (!string.IsNullOrEmpty(text) && TryReadDate(text, out var d)) return d;
            var now = Time.Now;
            Prefs.SetString("lastLoginDate", FormatDate(now));
            return TrimToSeconds(now);
        }
        set => Prefs.SetString("lastLoginDate", FormatDate(value));
    }

    private static DateTime TrimToSeconds(DateTime d) => new(d.Ticks - d.Ticks % TimeSpan.TicksPerSecond, d.Kind);

    public static int LoginCount
    {
        get => Prefs.GetInt("LoginCount", 0);
        set => Prefs.SetInt("LoginCount", value);
    }

    public static int sseries_login_days
    {
        get => Prefs.GetInt("sseries_login_day", 0);
        set => Prefs.SetInt("sseries_login_day", value);
    }

    public static int GameMinutes
    {
        get => Prefs.GetInt("GameMinutes", 0);
        set => Prefs.SetInt("GameMinutes", value);
    }

    public static bool VerboseMode
    {
        get => Prefs.GetInt("Verbose", 0) > 0;
        set => Prefs.SetInt("Verbose", value ? 1 : 0);
    }

    public static bool AcceptGdprRule
    {
        get => Prefs.GetInt("AcceptGdprRule", 0) != 0;
        set => Prefs.SetInt("AcceptGdprRule", value ? 1 : 0);
    }

    public static string FirstVersion
    {
        get
        {
            if (!Prefs.HasKey("FirstVersion")) Prefs.SetString("FirstVersion", App.Version);
            return Prefs.GetString("FirstVersion");
        }
    }

    public static int GameCount
    {
        get => Prefs.GetInt("GameCount", 0);
        set => Prefs.SetInt("GameCount", value);
    }

    public static int WinCount
    {
        get => Prefs.GetInt("WinCount", 0);
        set => Prefs.SetInt("WinCount", value);
    }

    // --- start-up ------------------------------------------------------------------------------------------

    /// <summary>Creates the driver and starts the boot sequence and the minute counter.</summary>
    public static void Initialize(BootSteps steps)
    {
        var go = new SceneObject("[Dispatcher]");
        Instance = go.AddComponent<Dispatcher>();
        Instance.steps = steps;
        go.MakePersistent();
        Instance.StartRoutine(Instance.WorkProgress());
        Instance.StartRoutine(HandleGameTime());
    }

    /// <summary>The boot sequence. Each wait tests first, so a manager that is already ready costs no wait.</summary>
    public IEnumerator WorkProgress()
    {
        // 1
        App.TargetFrameRate = 60;
        steps.InitializeConsole();
        steps.InitializeViewModel();
        steps.StartResourceManager(this);

        // 2
        while (!steps.ResourceManagerLoaded) yield return new WaitForSeconds(0.1f);

        // 3
        bool tableLoaded = false;
        InitInfoData.Init(() => tableLoaded = true, steps.LoadLocalisationTable);
        while (!tableLoaded) yield return new WaitForSeconds(0.1f);

        // 4
        steps.InitializeCachePool();
        while (!steps.CachePoolLoaded) yield return waiter;

        // 5
        steps.InitializeAudio();
        while (!steps.AudioLoaded) yield return waiter;

        // 6
        steps.InitializeLanguage();
        while (!steps.LanguageLoaded) yield return waiter;

        // 7
        while (!steps.WindowManagerExists) yield return waiter;
        steps.InitializeWindowManager();
        while (!steps.WindowManagerLoaded) yield return waiter;

        // 8
        HandleRetentionEvent();
        isLoaded = true;
        PreLoadFiles();
        steps.InitializeVibration();
        if (VerboseMode) steps.InitializeFrameCounter();

        // 9
        var data = LocalData<GameData>.Instance;
        steps.SetVolume(data.switchMusic > 0 ? 1f : 0f, data.switchAudio > 0 ? 1f : 0f);

        // 10
        steps.OpenMenus();
    }

    /// <summary>The minute counter: every 60 s of game time, counts the minute when the app has the focus.</summary>
    public static IEnumerator HandleGameTime()
    {
        while (true)
        {
            yield return waitOneMinute;
            if (_isAppOnFocus) GameMinutes += 1;
            Log.Info("GameTimeCount " + GameMinutes + "m");
        }
    }

    /// <summary>The login update, once per start.</summary>
    public static void HandleRetentionEvent()
    {
        Log.Info("HandleRetentionEvent");
        var now = Time.Now;
        if (!Prefs.HasKey("firstLoginDate")) FirstLoginDate = now;
        var last = LastLoginDate;
        var since = now - last;
        if (since.TotalHours >= 24.0)
        {
            int streak = (int)since.TotalDays == 1 ? sseries_login_days + 1 : 0;
            sseries_login_days = streak;
            LastLoginDate = now;
        }
        LoginCount += 1;
    }

    public void PreLoadFiles() => Log.Info("PreLoadingFiles");

    /// <summary>The console command "verbose": flips the switch, which takes effect at the next start.</summary>
    [Termivox.RegisterCommand(Help = "Toggles the verbose mode (the frame counter at the next start)")]
    public static void CommandVerbose()
    {
        VerboseMode = !VerboseMode;
        (Instance?.steps ?? BootSteps.None).ConsoleLog("Log Verbose 模式 " + (VerboseMode ? "开" : "关"));
    }

    protected override void OnFocusChanged(bool hasFocus) => _isAppOnFocus = hasFocus;

    protected override void OnDisabled() => LocalDataController.SaveAllData();
}

/// <summary>Counts finished table loads of the boot and calls the stored callback for each.</summary>
public static class InitInfoData
{
    public static int count;
    public static Action? CB;

    static InitInfoData() => EngineStatics.Register(() =>
    {
        count = 0;
        CB = null;
    });

    public static void Init(Action callback, Action<Action> loadTable)
    {
        CB = callback;
        loadTable(loadOver);
    }

    public static void loadOver()
    {
        count++;
        if (count >= 1) CB?.Invoke();
    }
}

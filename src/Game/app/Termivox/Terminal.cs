using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Input;
using Engine.UI;
using Vorlik.Toolkits;

namespace Termivox;

public enum TerminalLogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Message = 3,
    Exception = 4,
    Input = 5,
    ShellMessage = 6,
    Max = 7,
}

[Flags]
public enum TerminalLogTypeMask : uint
{
    Error = 1,
    Assert = 2,
    Warning = 4,
    Message = 8,
    Exception = 16,
    Input = 32,
    ShellMessage = 64,
}

/// <summary>One line of the console: its type, text, trace, the coloured text shown and its line count.</summary>
public readonly record struct LogItem(TerminalLogType type, string message, string? stackTrace, string displayMessage, int lines);

/// <summary>
/// The debug console: a log viewer and command line that slides down from the top of the screen. It collects
/// the engine's log lines (from any thread) and runs the commands the app marks with
/// <see cref="RegisterCommandAttribute"/>. Hidden until unlocked by a tap code on the screen's 3 × 3 grid or
/// opened with Tab.
/// </summary>
public sealed class Terminal : Component
{
    /// <summary>Height in interface units of one line of the log text; the bands of the double click use it too.</summary>
    public const float LineHeight = 16f;

    public const string TemplatePath = "Terminal";

    public static Terminal? Instance { get; private set; }
    public static CommandShell Shell { get; private set; } = new();
    public static CommandHistory History { get; private set; } = new();
    public static CommandAutocomplete Autocomplete { get; private set; } = new();

    // The log is shared by every thread that logs; one lock guards the list, the counts and the dirty flag.
    private static readonly object Gate = new();
    private static readonly List<LogItem> _logs = new();
    private static readonly int _logsMax = 512;
    private static readonly int[] _logsCount = new int[7];
    private static bool isLogsDirty = true;

    static Terminal() => EngineStatics.Register(ResetForRun);

    /// <summary>Every engine run starts with an empty log and no console.</summary>
    private static void ResetForRun()
    {
        lock (Gate)
        {
            _logs.Clear();
            Array.Clear(_logsCount);
            isLogsDirty = true;
        }
        Instance = null;
        Shell = new CommandShell();
        History = new CommandHistory();
        Autocomplete = new CommandAutocomplete();
    }

    // The unlock code: top-left, top-right, bottom-left, bottom-right, centre, top-left, top-right.
    private readonly string password = "6802468";
    private float lastCodeTime;
    private string codeList = "";

    /// <summary>The log types shown, one bit per type; ordinary messages start hidden.</summary>
    public uint includeLogType = 0xFFFFFFFFu & ~(uint)TerminalLogTypeMask.Message;

    public SceneObject? objUI, objRoot;
    public RectTransform? rtRoot, rtLogs, rtLogsContent;
    public Button? btnOpen, btnGo, btnHide, btnFull, btnClear, btnHelp;
    public ScrollRect? scrollLogs;
    public Text? textLogs, textInfo, textWarning, textError;
    public InputField? inputCmd, inputSearch;
    public Toggle? toggleInfo, toggleWarning, toggleError;

    /// <summary>When true, showing and hiding do nothing (nothing sets it).</summary>
    public bool isLocked;

    public float logsDisplayBegin, logsDisplayEnd;
    private float lastClick = -1000f;
    private IDisposable? subscription;
    private readonly StringBuilder joined = new();
    private Routine? slide;
    private int shownInfo = -1, shownWarning = -1, shownError = -1;

    /// <summary>Creates the persistent "[Terminal]" with the console.</summary>
    public static void Initialize()
    {
        var go = new SceneObject("[Terminal]");
        Instance = Utils.FindComponent<Terminal>(go);
        go.MakePersistent();
    }

    public static void Log(string format, params object?[] message) => Log(TerminalLogType.ShellMessage, format, message);

    public static void Log(TerminalLogType type, string format, params object?[] message)
    {
        string text = message.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, message);
        HandleLog(text, type, null);
    }

    public static void LogClear()
    {
        lock (Gate)
        {
            Array.Clear(_logsCount);
            _logs.Clear();
            isLogsDirty = true;
        }
    }

    /// <summary>The number of lines held per type (for tests and the toggles' captions).</summary>
    public static int Count(TerminalLogType type)
    {
        lock (Gate) return _logsCount[(int)type];
    }

    /// <summary>A copy of the lines held, oldest first.</summary>
    public static LogItem[] Items()
    {
        lock (Gate) return _logs.ToArray();
    }

    /// <summary>Adds a line; types above <see cref="TerminalLogType.ShellMessage"/> are ignored. Safe from any thread.</summary>
    public static void HandleLog(string message, TerminalLogType type, string? stackTrace)
    {
        if ((int)type > 6 || (int)type < 0) return;
        string shown = type != TerminalLogType.ShellMessage && message.Length >= 104 ? message[..100] + "..." : message;
        int lines = 1;
        foreach (char c in shown) if (c == '\n') lines++;
        string display = "<color=#" + ColourOf(type) + ">" + shown + "</color>";
        lock (Gate)
        {
            _logsCount[(int)type]++;
            _logs.Add(new LogItem(type, message, stackTrace, display, lines));
            if (_logs.Count > _logsMax)
            {
                _logsCount[(int)_logs[0].type]--;
                _logs.RemoveAt(0);
            }
            isLogsDirty = true;
        }
    }

    /// <summary>Red, green, blue, alpha as eight upper-case hexadecimal digits.</summary>
    private static string ColourOf(TerminalLogType type) => type switch
    {
        TerminalLogType.Warning => "FFEB04FF",
        TerminalLogType.Message or TerminalLogType.ShellMessage => "FFFFFFFF",
        TerminalLogType.Input => "00FFFFFF",
        _ => "FF0000FF",
    };

    /// <summary>The engine's levels as the console's types.</summary>
    public static TerminalLogType TypeOf(LogLevel level) => level switch
    {
        LogLevel.Error => TerminalLogType.Error,
        LogLevel.Warning => TerminalLogType.Warning,
        LogLevel.Exception => TerminalLogType.Exception,
        _ => TerminalLogType.Message,
    };

    private static void OnEngineLog(LogEntry e) => HandleLog(e.Message, TypeOf(e.Level), e.StackTrace);

    // --- life -----------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var template = Engine.Resources.Store.Load<ObjectTemplate>(TemplatePath);
        if (template == null)
        {
            Engine.Log.Error("The console's template \"Terminal\" is missing; the console runs without a view.");
            return;
        }
        objUI = template.Instantiate(Object);
        objUI.SetActive(false);
        btnOpen = objUI.Find("Open")?.GetComponent<Button>();
        objRoot = objUI.Find("Root");
        if (objRoot == null) return;
        objRoot.SetActive(false);
        rtRoot = objRoot.Rect();
        rtLogs = objRoot.Find("Logs")?.Rect();
        scrollLogs = rtLogs?.Object.GetComponent<ScrollRect>();
        rtLogsContent = objRoot.Find("Logs/Mask/Content")?.Rect();
        textLogs = rtLogsContent?.Object.Find("Text")?.GetComponent<Text>();
        inputCmd = objRoot.Find("Cmd")?.GetComponent<InputField>();
        inputSearch = objRoot.Find("Search")?.GetComponent<InputField>();
        btnGo = objRoot.Find("Go")?.GetComponent<Button>();
        btnHelp = objRoot.Find("Help")?.GetComponent<Button>();
        btnHide = objRoot.Find("Hide")?.GetComponent<Button>();
        btnFull = objRoot.Find("Full")?.GetComponent<Button>();
        btnClear = objRoot.Find("Clear")?.GetComponent<Button>();
        toggleInfo = objRoot.Find("Info")?.GetComponent<Toggle>();
        toggleWarning = objRoot.Find("Warning")?.GetComponent<Toggle>();
        toggleError = objRoot.Find("Error")?.GetComponent<Toggle>();
        textInfo = objRoot.Find("Info/Label")?.GetComponent<Text>();
        textWarning = objRoot.Find("Warning/Label")?.GetComponent<Text>();
        textError = objRoot.Find("Error/Label")?.GetComponent<Text>();

        // Above the screen: the top anchor goes to 2 − m and the bottom to 1, the height kept.
        if (rtRoot != null)
        {
            float m = rtRoot.AnchorMin.Y;
            rtRoot.AnchorMin = new Vector2(rtRoot.AnchorMin.X, 1f);
            rtRoot.AnchorMax = new Vector2(rtRoot.AnchorMax.X, 2f - m);
        }
        float viewHeight = ViewHeight;
        logsDisplayBegin = -0.5f * viewHeight;
        logsDisplayEnd = logsDisplayBegin + 2f * viewHeight;

        scrollLogs?.OnValueChanged.AddListener(_ => OnLogsScrolled());
        btnGo?.OnClick.AddListener(() =>
        {
            EnterCommand(inputCmd?.Value ?? "");
            ResetCommandLine();
        });
        btnHelp?.OnClick.AddListener(() => EnterCommand("help"));
        btnOpen?.OnClick.AddListener(() => StartRoutine(Show()));
        btnHide?.OnClick.AddListener(() => StartRoutine(Hide()));
        btnFull?.OnClick.AddListener(CycleHeight);
        btnClear?.OnClick.AddListener(LogClear);
        WireToggle(toggleInfo, TerminalLogTypeMask.Message);
        WireToggle(toggleWarning, TerminalLogTypeMask.Warning);
        WireToggle(toggleError, TerminalLogTypeMask.Error);
        inputSearch?.OnValueChanged.AddListener(_ => MarkDirty());
    }

    private void WireToggle(Toggle? toggle, TerminalLogTypeMask bit)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify((includeLogType & (uint)bit) != 0);
        toggle.OnValueChanged.AddListener(_ =>
        {
            includeLogType ^= (uint)bit;
            MarkDirty();
        });
    }

    private static void MarkDirty()
    {
        lock (Gate) isLogsDirty = true;
    }

    private float ViewHeight => rtLogs?.Rect.Height ?? 0f;

    /// <summary>Moves the drawn window once the content has scrolled half a view height.</summary>
    private void OnLogsScrolled()
    {
        if (rtLogsContent == null) return;
        float h = ViewHeight;
        float p = -0.5f * h - rtLogsContent.AnchoredPosition.Y;
        if (MathF.Abs(p - logsDisplayBegin) >= 0.5f * h)
        {
            logsDisplayBegin = p;
            logsDisplayEnd = p + 2f * h;
            MarkDirty();
        }
    }

    private void CycleHeight()
    {
        if (rtRoot == null) return;
        float bottom = rtRoot.AnchorMin.Y;
        StartRoutine(Resize(bottom <= 0.31f ? 0.6f : bottom <= 0.61f ? 0.8f : 0.3f));
    }

    protected override void OnEnabled()
    {
        Shell = new CommandShell();
        History = new CommandHistory();
        Autocomplete = new CommandAutocomplete();
        subscription = Engine.Log.Subscribe(OnEngineLog);
    }

    protected override void OnDisabled()
    {
        subscription?.Dispose();
        subscription = null;
    }

    protected override void OnFirstFrame()
    {
        Shell.RegisterCommands();
        if (Shell.IssuedErrorMessage != null) Log(TerminalLogType.Error, "Error: {0}", Shell.IssuedErrorMessage);
        foreach (var name in Shell.Commands.Keys) Autocomplete.Register(name);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // --- commands -------------------------------------------------------------------------------------

    public void EnterCommand(string line)
    {
        Log(TerminalLogType.Input, "> {0}", line);
        Shell.RunCommand(line);
        History.Push(line);
        if (Shell.IssuedErrorMessage != null) Log(TerminalLogType.Error, "Error: {0}", Shell.IssuedErrorMessage);
    }

    /// <summary>Completes the last word of the command line; several matches are listed in one message.</summary>
    public void CompleteCommand()
    {
        if (inputCmd == null) return;
        string line = inputCmd.Value;
        int space = line.LastIndexOf(' ');
        string head = space < 0 ? "" : line[..(space + 1)];
        string word = (space < 0 ? line : line[(space + 1)..]).ToLowerInvariant();
        int width = 0;
        var matches = Autocomplete.Complete(ref word, ref width);
        if (matches.Length == 0) return;
        inputCmd.Value = head + word;
        if (matches.Length > 1)
        {
            var sb = new StringBuilder();
            foreach (var m in matches) sb.Append(m.PadRight(width)).Append(' ');
            Log(sb.ToString().TrimEnd());
        }
    }

    private void ResetCommandLine()
    {
        if (inputCmd == null) return;
        inputCmd.Value = "";
        inputCmd.ActivateInputField();
    }

    // --- every frame ----------------------------------------------------------------------------------

    /// <summary>Whether the sliding panel is on screen (or sliding in).</summary>
    public bool IsShown => objRoot?.ActiveSelf == true;

    protected override void OnFrame()
    {
        var keys = InterfaceSystem.Current.Keys;
        var input = Input.State;
        if (keys.Held(KeyCode.LeftAlt))
        {
            if (keys.Pressed(KeyCode.F1)) EnterCommand("server 0");
            if (keys.Pressed(KeyCode.F2)) EnterCommand("server 1");
            if (keys.Pressed(KeyCode.F3)) EnterCommand("server");
        }
        if (objUI == null) return;
        if (!objUI.ActiveSelf)
        {
            if (input.PointerDown)
            {
                var p = input.PointerPosition;
                Tap(p.X, App.ScreenHeight - p.Y, App.ScreenWidth, App.ScreenHeight, Time.Realtime);
            }
            if (keys.Pressed(KeyCode.Tab)) StartRoutine(Show());
            return;
        }
        if (keys.Pressed(KeyCode.Tab))
        {
            StartRoutine(IsShown ? Hide() : Show());
        }
        else if (IsShown)
        {
            // A hidden console reads only Tab: the keys and presses below belong to the game then.
            if (input.PointerDown) LogsClick(input.PointerPosition, Time.UnscaledTime);
            if (keys.Pressed(KeyCode.Return) || keys.Pressed(KeyCode.KeypadEnter))
            {
                EnterCommand((inputCmd?.Value ?? "").Replace("\r", "").Replace("\n", ""));
                ResetCommandLine();
            }
            else if (keys.Pressed(KeyCode.UpArrow)) SetCommandLine(History.Previous());
            else if (keys.Pressed(KeyCode.DownArrow)) SetCommandLine(History.Next());
        }
        UpdateLogs();
    }

    private void SetCommandLine(string text)
    {
        if (inputCmd == null) return;
        inputCmd.Value = text;
        if (inputCmd.IsFocused) inputCmd.CaretPosition = text.Length;
    }

    /// <summary>
    /// One tap of the unlock code at (x, y) with y up from the bottom of a w × h screen, at real time t.
    /// Returns whether it completed the code (the console is then shown).
    /// </summary>
    public bool Tap(float x, float y, float w, float h, float t)
    {
        int row = (int)(3f * y / h);
        int column = (int)(3f * x / w);
        int cell = 3 * row + column;
        if (t - lastCodeTime > 3f) codeList = "";
        lastCodeTime = t;
        codeList += cell.ToString(CultureInfo.InvariantCulture);
        if (codeList != password) return false;
        StartRoutine(Show());
        return true;
    }

    /// <summary>The cell a tap falls in: 3 × row + column, the row counted from the bottom.</summary>
    public static int CellOf(float x, float y, float w, float h) => 3 * (int)(3f * y / h) + (int)(3f * x / w);

    /// <summary>
    /// Rebuilds the log text when something changed: only the lines inside the drawn window, newest at the
    /// bottom, filtered by the shown types and the search text.
    /// </summary>
    public void UpdateLogs()
    {
        string search = inputSearch?.Value ?? "";
        float y = 0f, first = -1f;
        bool any = false;
        int info, warning, error;
        lock (Gate)
        {
            if (!isLogsDirty) return;
            isLogsDirty = false;
            joined.Clear();
            for (int i = _logs.Count - 1; i >= 0; i--)
            {
                var item = _logs[i];
                if ((includeLogType & (1u << (int)item.type)) == 0) continue;
                if (search.Length > 0 && !item.message.Contains(search, StringComparison.Ordinal)) continue;
                float top = y + item.lines * LineHeight;
                if (top > logsDisplayBegin && y <= logsDisplayEnd)
                {
                    if (any) joined.Insert(0, '\n');
                    joined.Insert(0, item.displayMessage);
                    if (!any) first = y;
                    any = true;
                }
                y = top;
            }
            info = _logsCount[(int)TerminalLogType.Message];
            warning = _logsCount[(int)TerminalLogType.Warning];
            error = _logsCount[(int)TerminalLogType.Error];
        }
        while (joined.Length > 0 && joined[^1] == '\n') joined.Length--;
        ContentHeight = y;
        LabelPosition = any ? first : -1f;
        if (rtLogsContent != null) rtLogsContent.SizeDelta = new Vector2(rtLogsContent.SizeDelta.X, y);
        if (textLogs != null)
        {
            var r = textLogs.RectTransform;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, LabelPosition);
            textLogs.Value = joined.ToString();
        }
        SetCount(textInfo, info, ref shownInfo);
        SetCount(textWarning, warning, ref shownWarning);
        SetCount(textError, error, ref shownError);
    }

    /// <summary>The height of all kept lines after the last rebuild, and the shown text's position in it.</summary>
    public float ContentHeight { get; private set; }
    public float LabelPosition { get; private set; } = -1f;
    public string ShownText => textLogs?.Value ?? joined.ToString();

    private static void SetCount(Text? label, int count, ref int shown)
    {
        if (label == null || count == shown) return;
        shown = count;
        label.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A press on the log view at <paramref name="screen"/> (window pixels, y down) at unscaled time t. The
    /// second press within 0.5 s copies the line under it into the command line.
    /// </summary>
    public void LogsClick(Vector2 screen, float t)
    {
        if (t - lastClick > 0.5f)
        {
            lastClick = t;
            return;
        }
        lastClick = -1000f;
        if (rtLogs == null || rtLogsContent == null || inputCmd == null) return;
        var point = new Vector2(screen.X, App.ScreenHeight - screen.Y);
        if (!rtLogs.ContainsScreenPoint(point)) return;
        // Height of the press above the content's bottom edge.
        var content = rtLogsContent.WorldRect;
        float up = point.Y - content.Y;
        var item = ItemAt(up);
        if (item is { } hit) inputCmd.Value = hit.stackTrace != null ? hit.message + "\n" + hit.stackTrace : hit.message;
    }

    /// <summary>The kept item whose band (16 units a line, newest at the bottom) holds height <paramref name="up"/>.</summary>
    public LogItem? ItemAt(float up)
    {
        string search = inputSearch?.Value ?? "";
        float y = 0f;
        lock (Gate)
        {
            for (int i = _logs.Count - 1; i >= 0; i--)
            {
                var item = _logs[i];
                if ((includeLogType & (1u << (int)item.type)) == 0) continue;
                if (search.Length > 0 && !item.message.Contains(search, StringComparison.Ordinal)) continue;
                float top = y + item.lines * LineHeight;
                if (up >= y && up < top) return item;
                y = top;
            }
        }
        return null;
    }

    // --- showing and hiding ---------------------------------------------------------------------------

    public IEnumerator Show()
    {
        if (isLocked || objUI == null || objRoot == null || rtRoot == null || IsShown) yield break;
        objUI.SetActive(true);
        objRoot.SetActive(true);
        btnOpen?.Object.SetActive(false);
        MarkDirty();
        yield return Slide(2f - rtRoot.AnchorMax.Y, 1f);
        inputCmd?.ActivateInputField();
    }

    public IEnumerator Hide()
    {
        if (isLocked || objRoot == null || rtRoot == null || !IsShown || hiding) yield break;
        hiding = true;
        yield return Slide(1f, 2f - rtRoot.AnchorMin.Y);
        hiding = false;
        inputCmd?.DeactivateInputField();
        objRoot.SetActive(false);
        btnOpen?.Object.SetActive(true);
    }

    private bool hiding;

    public IEnumerator Resize(float minY) => Slide(minY, 1f);

    /// <summary>One slide at a time: a new one takes over from wherever the anchors are.</summary>
    private IEnumerator Slide(float minY, float maxY)
    {
        StopRoutine(slide);
        slide = StartRoutine(SmoothMove(minY, maxY));
        yield return slide;
    }

    public IEnumerator SmoothMove(float minY, float maxY)
    {
        if (rtRoot == null) yield break;
        float t = 0f;
        while (true)
        {
            t += Time.UnscaledDeltaTime;
            float c = Math.Clamp(t, 0f, 1f);
            float k = 3f * c * c - 2f * c * c * c;
            var min = rtRoot.AnchorMin;
            var max = rtRoot.AnchorMax;
            float bottom = min.Y + (minY - min.Y) * k;
            float top = max.Y + (maxY - max.Y) * k;
            rtRoot.AnchorMin = new Vector2(min.X, bottom);
            rtRoot.AnchorMax = new Vector2(max.X, top);
            if (t > 1f || (bottom == minY && top == maxY)) yield break;
            yield return null;
        }
    }
}

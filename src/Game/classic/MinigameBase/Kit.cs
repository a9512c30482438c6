using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quillmere.Tweening;

namespace Quillmere.MinigameBase;

/// <summary>A stopwatch of a mini-game.</summary>
public interface ITimer
{
    TimeSpan TimePassed { get; }
    void Begin();
    void Stop();
    void Pause();
    void Resume();
}

/// <summary>A routine wait that lasts while the mini-game is active (asked once per frame).</summary>
public sealed class WaitForMinigame : CustomWait
{
    private readonly IMinigame _minigame;

    public WaitForMinigame(IMinigame minigame)
    {
        _minigame = minigame ?? throw new ArgumentNullException(nameof(minigame), "A wait for a mini-game needs the mini-game.");
    }

    public override bool KeepWaiting => _minigame.IsGameActive;
}

/// <summary>
/// A stopwatch component on the engine's real clock (the same stopwatch type as the classic game's); stopped
/// until <see cref="Begin"/> or <see cref="Resume"/>.
/// </summary>
public class Timer : Component, ITimer
{
    [NotCopied] private readonly RealtimeStopwatch _stopwatch = new();

    public TimeSpan TimePassed => _stopwatch.Elapsed;

    /// <summary>From zero, running.</summary>
    public void Begin() => _stopwatch.Restart();

    public void Stop() => _stopwatch.Stop();

    public void Pause() => _stopwatch.Stop();

    /// <summary>Runs on from the current reading.</summary>
    public void Resume() => _stopwatch.Start();
}

/// <summary>
/// Shows the <see cref="ITimer"/> of its object as minutes and seconds of the hour ("mm:ss"), refreshed once a
/// second of game time; the first text comes one second after it is enabled.
/// </summary>
public class TimerUI : Component
{
    public const float INTERVAL_SECONDS = 1f;

    /// <summary>The label it writes; set on the scene object.</summary>
    public Text? _text;
    /// <summary>Starts the timer from zero when enabled.</summary>
    public bool _startOnEnable;
    [NotCopied] private ITimer? _timer;
    [NotCopied] private Routine? updating;
    [NotCopied] private readonly WaitForSeconds interval = new(INTERVAL_SECONDS);

    protected override void OnCreated() => _timer = GetComponent<ITimer>();

    protected override void OnEnabled()
    {
        if (_text == null)
        {
            Log.Error("缺少用于UITimer的文本对象。");
            return;
        }
        if (_timer == null)
        {
            Log.Error($"TimerUI on '{Object.Name}': the object has no ITimer (field _timer); the text stays as it is.");
            return;
        }
        if (_startOnEnable) _timer.Begin();
        updating = StartRoutine(UpdateTimer());
    }

    protected override void OnDisabled()
    {
        StopRoutine(updating);
        updating = null;
    }

    private IEnumerator UpdateTimer()
    {
        while (IsActiveAndEnabled)
        {
            yield return interval;
            _text!.Value = Format(_timer!.TimePassed);
        }
    }

    /// <summary>Minutes of the hour and seconds, two digits each: whole hours are not shown.</summary>
    public static string Format(TimeSpan time) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", time.Minutes, time.Seconds);
}

/// <summary>Raises one event per pointer notification of the interface (down, up, drag, exit, enter, click).</summary>
public class Handle : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerExitHandler, IPointerEnterHandler, IPointerClickHandler
{
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? Drag;
    public event Action<PointerEventData>? Exit;
    public event Action<PointerEventData>? Enter;
    public event Action<PointerEventData>? Click;

    public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp?.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);
    public void OnPointerExit(PointerEventData e) => Exit?.Invoke(e);
    public void OnPointerEnter(PointerEventData e) => Enter?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => Click?.Invoke(e);
}

/// <summary>
/// A handle that drags its own rectangle: on an overlay canvas by the pointer's movement; on a canvas drawn by
/// a camera or placed in the world, to the point under the pointer on the rectangle's plane.
/// </summary>
public class MoveHandle : Handle
{
    [NotCopied] private RectTransform? _rectTransform;
    [NotCopied] private Canvas? _canvasHolder;

    public Canvas? CanvasHolder => _canvasHolder;

    protected override void OnCreated() => _rectTransform = Object.Transform as RectTransform;

    /// <summary>The outermost canvas of the object and its parents holds it; none is warned about once.</summary>
    protected override void OnFirstFrame()
    {
        Canvas? outermost = null;
        for (var o = Object; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) outermost = c;
        }
        if (outermost == null) Log.Warning("控件 '" + Object.Name + "' 不在 Canvas 中。输入可能会被忽略。");
        _canvasHolder = outermost;
    }

    protected override void OnEnabled() => Drag += OnDragged;

    protected override void OnDisabled() => Drag -= OnDragged;

    private void OnDragged(PointerEventData e)
    {
        if (_canvasHolder == null || _rectTransform == null) return;
        switch (_canvasHolder.RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                _rectTransform.Position += new Vector3(e.Delta, 0f);
                break;
            case RenderMode.ScreenSpaceCamera:
            case RenderMode.WorldSpace:
                var camera = _canvasHolder.WorldCamera ?? Engine.Drawing.Camera.Main;
                if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_rectTransform, e.Position, camera, out var world))
                {
                    _rectTransform.Position = world;
                }
                break;
        }
    }
}

/// <summary>The pause and end popup of a mini-game: three buttons, a title and a 0.6 s fade.</summary>
public class GamePopupUI : Component
{
    public const string PausedTitle = "游戏已暂停";
    public const string FinishedTitle = "游戏结束";
    public const float FadeSeconds = 0.6f;

    public event Action? ResumeButtonPressed;
    public event Action? RestartButtonPressed;
    public event Action? HomeButtonPressed;

    public Text? _titleText;
    public Text? _titleBackdropText;
    public Button? _resumeButton;
    public Button? _restartButton;
    public Button? _homeButton;
    public CanvasGroup? _canvasGroup;
    [NotCopied] private Routine? _showAnimation;

    public Routine? ShowAnimation => _showAnimation;

    protected override void OnEnabled()
    {
        if (_resumeButton != null) _resumeButton.OnClick.AddListener(OnResumeButtonClicked);
        if (_restartButton != null) _restartButton.OnClick.AddListener(OnRestartButtonClicked);
        if (_homeButton != null) _homeButton.OnClick.AddListener(OnHomeButtonClicked);
    }

    protected override void OnDisabled()
    {
        if (_resumeButton != null) _resumeButton.OnClick.RemoveListener(OnResumeButtonClicked);
        if (_restartButton != null) _restartButton.OnClick.RemoveListener(OnRestartButtonClicked);
        if (_homeButton != null) _homeButton.OnClick.RemoveListener(OnHomeButtonClicked);
    }

    public void OnResumeButtonClicked() => ResumeButtonPressed?.Invoke();
    public void OnRestartButtonClicked() => RestartButtonPressed?.Invoke();
    public void OnHomeButtonClicked() => HomeButtonPressed?.Invoke();

    public void SetTitleToPaused() => SetTitle(PausedTitle);

    public void SetTitleToFinished() => SetTitle(FinishedTitle);

    private void SetTitle(string title)
    {
        if (!Has(_titleText, nameof(_titleText)) || !Has(_titleBackdropText, nameof(_titleBackdropText))) return;
        _titleText!.Value = title;
        _titleBackdropText!.Value = title;
    }

    public void EnableResumeButton(bool on) => ShowButton(_resumeButton, nameof(_resumeButton), on);
    public void EnableRestartButton(bool on) => ShowButton(_restartButton, nameof(_restartButton), on);
    public void EnableHomeButton(bool on) => ShowButton(_homeButton, nameof(_homeButton), on);

    private void ShowButton(Button? button, string field, bool on)
    {
        if (Has(button, field)) button!.Object.SetActive(on);
    }

    /// <summary>
    /// Fades the group to opaque and interactive, or to transparent and closed to the pointer, over 0.6 s from
    /// its alpha now; a fade under way stops first. The fade ends on exactly 1 or 0.
    /// </summary>
    public void Show(bool visible)
    {
        if (!Has(_canvasGroup, nameof(_canvasGroup))) return;
        var group = _canvasGroup!;
        if (_showAnimation != null && !_showAnimation.IsDone) QMTween.Worker.StopRoutine(_showAnimation);
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
        float target = visible ? 1f : 0f;
        _showAnimation = QMTween.Value(group.Alpha, target, FadeSeconds, Easing.EASE_IN_OUT_SINE,
            a => group.Alpha = a,
            () => group.Alpha = target);
    }

    /// <summary>Scene data the popup needs: a missing piece is logged with the object and the field, and the call does nothing.</summary>
    private bool Has(object? value, string field)
    {
        if (value != null) return true;
        Log.Error($"GamePopupUI on '{Object.Name}': {field} is not set.");
        return false;
    }
}

/// <summary>How <see cref="UIFlip"/> mirrors or turns a picture; flags may be combined.</summary>
[Flags]
public enum FlipType
{
    FLIP_X = 1,
    FLIP_Y = 2,
    CLOCKWISE = 4,
    COUNTER_CLOCKWISE = 8,
}

/// <summary>
/// Mirrors or turns an interface picture by moving its vertices' positions; each vertex keeps its colour and
/// texture point. The vertices of a quad run bottom-left, top-left, top-right, bottom-right. A mesh of fewer
/// than four vertices is left alone.
/// </summary>
public class UIFlip : Component, IMeshModifier
{
    public FlipType _flipType;

    public void ModifyMesh(List<UIVertex> vertices)
    {
        if (vertices.Count < 4) return;
        if ((_flipType & FlipType.FLIP_Y) != 0)
        {
            SwapPositions(vertices, 0, 1);
            SwapPositions(vertices, 2, 3);
        }
        if ((_flipType & FlipType.FLIP_X) != 0)
        {
            SwapPositions(vertices, 0, 3);
            SwapPositions(vertices, 1, 2);
        }
        if ((_flipType & FlipType.CLOCKWISE) != 0)
        {
            var first = vertices[0].position;
            for (int i = 0; i < vertices.Count - 1; i++) SetPosition(vertices, i, vertices[i + 1].position);
            SetPosition(vertices, vertices.Count - 1, first);
        }
        if ((_flipType & FlipType.COUNTER_CLOCKWISE) != 0)
        {
            var fourth = vertices[3].position;
            for (int i = vertices.Count - 1; i > 0; i--) SetPosition(vertices, i, vertices[i - 1].position);
            SetPosition(vertices, 0, fourth);
        }
    }

    private static void SwapPositions(List<UIVertex> v, int a, int b)
    {
        var pa = v[a].position;
        SetPosition(v, a, v[b].position);
        SetPosition(v, b, pa);
    }

    private static void SetPosition(List<UIVertex> v, int i, Vector3 position)
    {
        var vertex = v[i];
        vertex.position = position;
        v[i] = vertex;
    }
}

/// <summary>The way <see cref="BackgroundMover"/> scrolls its pattern.</summary>
public enum PatternDirection
{
    NORTH = 0,
    EAST = 1,
    SOUTH = 2,
    WEST = 3,
    NORTHEAST = 4,
    NORTHWEST = 5,
    SOUTHEAST = 6,
    SOUTHWEST = 7,
}

/// <summary>Scrolls a raw image's repeating pattern by moving its texture rectangle, without bound.</summary>
public class BackgroundMover : Component
{
    public RawImage? _pattern;
    /// <summary>Texture units per second of game time.</summary>
    public float _speed;
    public PatternDirection _patternDirection;
    [NotCopied] private bool warned;

    protected override void OnFrame()
    {
        if (_pattern == null)
        {
            if (!warned) Log.Error($"BackgroundMover on '{Object.Name}': _pattern is not set.");
            warned = true;
            return;
        }
        float s = _speed * Time.DeltaTime;
        var (dx, dy) = _patternDirection switch
        {
            PatternDirection.NORTH => (0f, -s),
            PatternDirection.EAST => (-s, 0f),
            PatternDirection.SOUTH => (0f, s),
            PatternDirection.WEST => (s, 0f),
            PatternDirection.NORTHEAST => (-s, -s),
            PatternDirection.NORTHWEST => (s, -s),
            PatternDirection.SOUTHEAST => (-s, s),
            PatternDirection.SOUTHWEST => (s, s),
            _ => (0f, 0f),
        };
        var r = _pattern.UvRect;
        _pattern.UvRect = new Engine.Drawing.RectF(r.X + dx, r.Y + dy, r.Width, r.Height);
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace VorlikUIFrame;

/// <summary>
/// Base of every panel: a template whose root carries a <see cref="PanelBase"/>-derived component. The window
/// manager shows it and calls <see cref="DoOpen"/>; the panel closes itself with <see cref="Close(float)"/>,
/// which plays the exit and ends with <see cref="UIManager.CloseWindow"/>. The base class supplies the four
/// steps of a panel's life (<see cref="InitPanel"/> on its first frame, <see cref="OnShow"/> on every open,
/// <see cref="OnClosing"/> and <see cref="OnClose"/>), the enter and exit transitions (an animator state, a fade
/// of the canvas group, a slide from or to one side), their sounds, the sizing of "Content/MainContent", and
/// cached lookups of its own focus group, animator and canvas group. Transitions and the close wait run on
/// game time: they stand still while the time scale is 0.
/// </summary>
public class PanelBase : Component
{
    /// <summary>Animator states of the transitions.</summary>
    public const string ShowState = "OnShow", CloseState = "OnClose";

    /// <summary>The main content is as wide as the screen less this many pixels.</summary>
    public const float MainContentMargin = 280f;

    public LayerType layer = LayerType.BASELayer;
    public MoveType enter = MoveType.NONE;
    public MoveType exit = MoveType.NONE;
    public EaseType easeType = EaseType.linear;
    public bool fadeInOut;
    public float fadeInTime;
    public float fadeOutTime;
    public bool popup;
    public bool useAnimator;
    public float onShowTime;
    public float onCloseTime;
    public float enterTime = 0.3f;
    public float exitTime = 0.3f;
    public bool persistent;
    public string enterSound = "";
    public string exitSound = "";

    /// <summary>Wall-clock time of the last open; panels ignore a confirm that comes too soon after it.</summary>
    public DateTime openTime;

    private Animator? _animator;
    private NavigatorGroup? _navigator;
    private RectTransform? _mainContent;

    /// <summary>The descriptor the panel was last shown with (set by its layer).</summary>
    public PanelModule? panelData;
    private Animator? _panelAnimator;
    private CanvasGroup? _canvasGroup;

    private enum CloseStage { None, Closing, Closed }

    [NotCopied] private CloseStage closeStage;
    [NotCopied] private Routine? closeRoutine;
    [NotCopied] private bool fadedOut;

    // --- cached lookups -------------------------------------------------------------------------------------

    public Animator? animator
    {
        get
        {
            if (!Alive(_animator)) _animator = GetComponent<Animator>();
            return _animator;
        }
    }

    /// <summary>The focus group on the panel's own object, looked up once and again when the cached one is gone.</summary>
    public NavigatorGroup? navigator
    {
        get
        {
            if (!Alive(_navigator)) _navigator = GetComponent<NavigatorGroup>();
            return _navigator;
        }
    }

    /// <summary>The descendant "Content/MainContent".</summary>
    public RectTransform? mainContent
    {
        get
        {
            if (_mainContent == null || !_mainContent.Object.IsAlive) _mainContent = Object.Find("Content/MainContent")?.Transform as RectTransform;
            return _mainContent;
        }
    }

    public CanvasGroup? canvasGroup
    {
        get
        {
            if (!Alive(_canvasGroup)) _canvasGroup = GetComponent<CanvasGroup>();
            return _canvasGroup;
        }
    }

    /// <summary>True from the start of a close until the panel is opened again.</summary>
    public bool IsClosing => closeStage != CloseStage.None;

    // --- overridable steps ----------------------------------------------------------------------------------

    /// <summary>One-time set-up of the instance, on its first frame (after its first open).</summary>
    public virtual void InitPanel() { }

    /// <summary>Every open, with the opener's user data.</summary>
    public virtual void OnShow(object[] context) { }

    /// <summary>The close has started.</summary>
    public virtual void OnClosing() { }

    /// <summary>The exit has ended; the window manager parks the panel right after.</summary>
    public virtual void OnClose() { }

    // --- life -----------------------------------------------------------------------------------------------

    protected override void OnFirstFrame()
    {
        _panelAnimator = GetComponent<Animator>();
        var content = mainContent;
        if (content != null)
        {
            content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Engine.App.ScreenWidth - MainContentMargin);
            content.SetSizeWithCurrentAnchors(RectAxis.Vertical, Engine.App.ScreenHeight);
        }
        InitPanel();
    }

    protected override void OnDestroyed()
    {
        Messenger.RemoveListener(this);
        TimerManager.RemoveTimers(this);
    }

    /// <summary>Called by the layer on every open: open time, <see cref="OnShow"/>, enter transition, enter sound.</summary>
    public void DoOpen(object[] context)
    {
        if (closeStage != CloseStage.None)
        {
            // What is left of the last exit (a close cut short by parking, or the last step of an exit tween
            // that the parking paused) must not act on the new showing.
            StopRoutine(closeRoutine);
            Tween.Stop(Object);
        }
        closeRoutine = null;
        closeStage = CloseStage.None;
        openTime = Time.Now;
        OnShow(context);
        PlayEnter();
        if (!string.IsNullOrEmpty(enterSound)) UiServices.PlayPanelSound(enterSound, 1f);
    }

    private void PlayEnter()
    {
        if (useAnimator && animator != null && onShowTime > 0f)
        {
            RestoreAlphaAfterFadeOut();
            animator.Play(ShowState);
            return;
        }
        bool fading = fadeInOut && canvasGroup != null && fadeInTime > 0f;
        bool sliding = enter != MoveType.NONE;
        if (fading || sliding) Tween.Stop(Object);
        if (fading)
        {
            var group = canvasGroup!;
            group.Alpha = 0f;
            fadedOut = false;
            Tween.ValueTo(Object, Tween.Hash("from", 0f, "to", 1f, "time", fadeInTime, "easeType", easeType,
                "urcb", (Action<float>)(a => group.Alpha = a), "crcb", (Action<float>)(_ => group.Alpha = 1f)));
        }
        else
        {
            RestoreAlphaAfterFadeOut();
        }
        if (sliding)
        {
            Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(Object, Tween.Hash("position", SlideOffset(enter), "time", enterTime, "islocal", true, "easeType", easeType));
        }
    }

    /// <summary>A panel that faded out on its last close but has no fade-in comes back fully visible.</summary>
    private void RestoreAlphaAfterFadeOut()
    {
        if (!fadedOut) return;
        fadedOut = false;
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    /// <summary>Local offset a panel slides from or to, in units of the 1080 × 1920 design.</summary>
    public static Vector3 SlideOffset(MoveType move) => move switch
    {
        MoveType.DOWN => new Vector3(0f, -1920f, 0f),
        MoveType.LEFT => new Vector3(-1080f, 0f, 0f),
        MoveType.RIGHT => new Vector3(1080f, 0f, 0f),
        _ => new Vector3(0f, 1920f, 0f),
    };

    /// <summary>Starts the exit motion and returns how long it lasts.</summary>
    public float CheckExitType()
    {
        if (useAnimator && animator != null && onCloseTime > 0f)
        {
            animator.Play(CloseState);
            return onCloseTime;
        }
        if (exit == MoveType.NONE) return 0f;
        Tween.Stop(Object);
        Tween.MoveTo(Object, Tween.Hash("position", SlideOffset(exit), "time", exitTime, "islocal", true, "easeType", easeType));
        return exitTime;
    }

    public void Close(float delay) => Close(null, delay);

    /// <summary>
    /// Plays the exit, calls <see cref="OnClosing"/>, and once the exit has ended (game time) calls
    /// <see cref="OnClose"/>, the callback, plays the exit sound and parks the panel. The delay is not used: the
    /// close lasts as long as the exit. A close asked for while one is under way (or done) does nothing, so a
    /// second confirm during the exit cannot run the close steps twice or park a reopened instance.
    /// </summary>
    public void Close(Action<PanelBase>? callback, float delay)
    {
        if (closeStage != CloseStage.None) return;
        closeStage = CloseStage.Closing;
        float t = CheckExitType();
        if (fadeInOut && canvasGroup != null && fadeOutTime > 0f)
        {
            var group = canvasGroup;
            group.Alpha = 1f;
            fadedOut = true;
            Tween.ValueTo(Object, Tween.Hash("from", 1f, "to", 0f, "time", fadeOutTime, "easeType", easeType,
                "urcb", (Action<float>)(a => group.Alpha = a), "crcb", (Action<float>)(_ => group.Alpha = 0f)));
            t = MathF.Max(t, fadeOutTime);
        }
        OnClosing();
        // OnClosing may have parked the panel itself; what is left of the close then waits for the next open.
        if (closeStage != CloseStage.Closing || !Object.ActiveInHierarchy) return;
        if (t > 0f)
        {
            var routine = StartRoutine(FinishAfter(t, callback));
            if (!routine.IsDone) closeRoutine = routine;
        }
        else
        {
            FinishClose(callback);
        }
    }

    private IEnumerator FinishAfter(float seconds, Action<PanelBase>? callback)
    {
        yield return new WaitForSeconds(seconds);
        closeRoutine = null;
        if (closeStage == CloseStage.Closing) FinishClose(callback);
    }

    private void FinishClose(Action<PanelBase>? callback)
    {
        closeStage = CloseStage.Closed;
        OnClose();
        callback?.Invoke(this);
        if (!string.IsNullOrEmpty(exitSound)) UiServices.PlayPanelSound(exitSound, 1f);
        if (panelData != null) UIManager.Instance?.CloseWindow(panelData);
    }

    public void WindowInfo(PanelModule data) => panelData = data;

    public void SetWindowInfo(PanelModule data) => panelData = data;

    public void DoClose(Action<PanelBase>? callback, bool bAnim) => callback?.Invoke(this);
}

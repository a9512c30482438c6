/*
 * Adds page snapping and eased moves to a scroll view, and routes a drag between two nested views.
 * Scroll events keep scrollpercent current; the end of a drag turns it, or the drag's speed, into
 * currentPage and scrollendpos, and OnFrame eases the view there and then runs the finish
 * callback. SetWhole has to run before paging has any effect, since it supplies the page size and
 * count. MainUIScrollRectInsideCtrl picks a view on the first drag step and calls that view's
 * Internal drag methods directly, which skips the checks on bUseScrollEvent and UseDrag.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A scroll view with drag and click handlers, a paging mode (snap to a page when a drag ends, with page
/// locks) and an eased move of the content to a given position. A one-page view has every page position at 0.
/// </summary>
public class ScrollRectBase : ScrollRect, IPointerClickHandler
{
    public Action<PointerEventData>? BeginDrag, Drag, EndDrag;
    public Action? OnClick;
    public Action<int>? EndDragItem;
    public Action<Vector2>? ValueChanged;
    public float scrollpercent;
    public bool UseWhole;
    public bool _usegrag = true;
    public bool DragDisableForce;
    public bool bUseScrollEvent = true;
    public float SpeedCritical = 20f;
    public float Whole_PerOne;
    public int Whole_Count;
    public float AllWidth;
    public bool _dragging;
    /// <summary>
    /// True once the view has settled on its page; OnFrame then stops easing until a drag or an
    /// animated SetPage clears it.
    /// </summary>
    public bool _sendfinish;
    public bool bUpdateEnd;
    public float speed;
    public int currentPage;
    public float scrollendpos;
    public Action? mPageAniFinish;
    /// <summary>
    /// Indexed by page, true meaning locked; null means that no page is locked.
    /// </summary>
    public bool[]? mLocks;
    public bool bGotoStart;
    public float mGotoValue;
    public float mGotoTemp;

    public bool UseDrag
    {
        get => !DragDisableForce && _usegrag;
        set
        {
            _usegrag = value;
            // With UseDrag false, OnEndDrag no longer reaches DecidePage, so a drag under way
            // would leave _dragging set and hold off the easing in OnFrame.
            if (!value) _dragging = false;
        }
    }

    public bool bDragging
    {
        get => _dragging;
        set
        {
            _dragging = value;
            if (value) _sendfinish = false;
        }
    }

    public bool bSendFinish => _sendfinish;

    /// <summary>A horizontal view scrolls along x; every other view along y.</summary>
    private bool IsHorizontalView => Horizontal;

    /// <summary>
    /// Paging depends on this listener for scrollpercent. It is separate from ValueChanged, so
    /// RemoveAllListeners does not cut it off.
    /// </summary>
    protected override void OnCreated() => OnValueChanged.AddListener(OnPositionChanged);

    private void OnPositionChanged(Vector2 v)
    {
        scrollpercent = IsHorizontalView ? v.X : v.Y;
        ValueChanged?.Invoke(v);
    }

    // --- drags ----------------------------------------------------------------------------------------------

    public override void OnBeginDrag(PointerEventData e)
    {
        if (bUseScrollEvent && UseDrag) OnBeginDragInternal(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (bUseScrollEvent && UseDrag) OnDragInternal(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (bUseScrollEvent && UseDrag) OnEndDragInternal(e);
    }

    public void OnBeginDragInternal(PointerEventData e)
    {
        base.OnBeginDrag(e);
        if (UseWhole)
        {
            _dragging = true;
            _sendfinish = false;
        }
        BeginDrag?.Invoke(e);
    }

    public void OnDragInternal(PointerEventData e)
    {
        base.OnDrag(e);
        // Keeps only the latest step's x movement, so DecidePage judges the speed at release and
        // not the length of the drag.
        if (UseWhole) speed = e.Delta.X;
        Drag?.Invoke(e);
    }

    public void OnEndDragInternal(PointerEventData e)
    {
        base.OnEndDrag(e);
        if (UseWhole) DecidePage();
        EndDrag?.Invoke(e);
    }

    public void OnPointerClick(PointerEventData e) => OnClick?.Invoke();

    // --- paging ---------------------------------------------------------------------------------------------

    public void SetWhole(GridLayoutGroup grid, int count)
    {
        UseWhole = true;
        Whole_PerOne = IsHorizontalView ? grid.CellSize.X : grid.CellSize.Y;
        Whole_Count = count;
        // The distance between the first and last page, hence count - 1: four cells of 1080 give
        // 3240, which puts page 2 at 2160 / 3240 = 0.667. One page gives 0, which PagePosition
        // tests before it divides.
        AllWidth = Whole_PerOne * (count - 1);
        if (Content != null) Content.SizeDelta = IsHorizontalView ? new Vector2(AllWidth, 0f) : new Vector2(0f, AllWidth);
    }

    public void SetLocks(bool[]? locks) => mLocks = locks;

    /// <summary>The next page that is not locked, stepping back or forward; the page itself when none is found inside the locks.</summary>
    public int GetNextUnlock(int page, bool backward)
    {
        int step = backward ? -1 : 1;
        if (mLocks == null) return page + step;
        for (int i = page + step; i >= 0 && i < mLocks.Length; i += step)
        {
            if (!mLocks[i]) return i;
        }
        return page;
    }

    /// <summary>The page a drag ends on: by position for a slow drag, the next unlocked page for a fast one.</summary>
    public void DecidePage()
    {
        int last = Math.Max(Whole_Count - 1, 0);
        if (MathF.Abs(speed) < SpeedCritical)
        {
            // Splits the range 0 to 1 into equal shares: with 4 pages, 0.6 gives 2.4 and so page
            // 2, while 1.0 gives 4 and is clamped to 3.
            int page = Math.Clamp((int)(scrollpercent * Whole_Count), 0, last);
            // A locked page, or one beyond the end of the lock array, leaves currentPage alone, so
            // the view eases back to where it was.
            if (mLocks == null || (page < mLocks.Length && !mLocks[page])) currentPage = page;
        }
        else
        {
            // A positive speed means the content was pulled towards higher x, which brings the
            // previous page into view, so it steps backward.
            currentPage = Math.Clamp(GetNextUnlock(currentPage, speed > 0f), 0, last);
        }
        bUpdateEnd = false;
        _dragging = false;
        // Without this reset, a later drag that ends with no movement would still count as a fast
        // one.
        speed = 0f;
        scrollendpos = PagePosition(currentPage);
        EndDragItem?.Invoke(currentPage);
    }

    /// <summary>The normalised position of a page; 0 for every page of a one-page view.</summary>
    public float PagePosition(int page) => AllWidth > 0f ? Whole_PerOne * page / AllWidth : 0f;

    /// <summary>
    /// SetWhole leaves scrollendpos untouched, so this recomputes the target for the current page
    /// after the page size or count has changed.
    /// </summary>
    public void UpdateScrollEndPos() => scrollendpos = PagePosition(currentPage);

    /// <summary>
    /// Takes the page as given, without checking locks or range, and replaces the earlier finish
    /// callback even when the new one is null. An animated call only sets the target and clears the
    /// end flags; OnFrame does the moving.
    /// </summary>
    public void SetPage(int page, bool animate, Action? finish)
    {
        mPageAniFinish = finish;
        currentPage = page;
        if (animate)
        {
            _sendfinish = false;
            bUpdateEnd = false;
        }
        else
        {
            float p = PagePosition(page);
            if (Horizontal) HorizontalNormalizedPosition = p;
            if (Vertical) VerticalNormalizedPosition = p;
        }
        // Needed for the immediate jump as well, because OnFrame would otherwise ease the view
        // back to the old target while _sendfinish is false.
        scrollendpos = PagePosition(page);
    }

    /// <summary>
    /// Reads the live scroll position and ignores locks, so during a drag or an ease it can differ
    /// from currentPage.
    /// </summary>
    public int GetPage() => Math.Clamp((int)(scrollpercent * Whole_Count), 0, Math.Max(Whole_Count - 1, 0));

    /// <summary>Moves the content's coordinate along the view's axis to <paramref name="position"/>, eased or at once.</summary>
    public void Goto(bool smooth, float position)
    {
        if (Content == null) return;
        if (smooth)
        {
            // Only records the move, which OnFrame then carries out. Starting mGotoTemp at the
            // present coordinate keeps a value left by an earlier move from ending this one early.
            mGotoValue = position;
            mGotoTemp = ContentCoordinate;
            bGotoStart = true;
        }
        else
        {
            ContentCoordinate = position;
        }
    }

    private float ContentCoordinate
    {
        get => IsHorizontalView ? Content!.AnchoredPosition.X : Content!.AnchoredPosition.Y;
        set
        {
            var p = Content!.AnchoredPosition;
            Content.AnchoredPosition = IsHorizontalView ? new Vector2(value, p.Y) : new Vector2(p.X, value);
        }
    }

    public void RemoveAllListeners()
    {
        BeginDrag = Drag = EndDrag = null;
        OnClick = null;
        EndDragItem = null;
        ValueChanged = null;
    }

    protected override void OnFrame()
    {
        if (UseWhole && !_dragging && !_sendfinish && Content != null)
        {
            // The cap at 1 keeps a long frame from carrying the view past its target.
            float k = Math.Clamp(Time.DeltaTime * 7f, 0f, 1f);
            if (Horizontal) EaseAxis(0, k);
            if (Vertical) EaseAxis(1, k);
            if (bUpdateEnd)
            {
                mPageAniFinish?.Invoke();
                _sendfinish = true;
            }
        }
        if (bGotoStart && Content != null)
        {
            float current = ContentCoordinate;
            // Tests the coordinate stored by the previous frame, so one more step still runs after
            // the content has come within 3 units. Each frame covers a fifth of what is left: from
            // 0 to 100 it goes 20, 36, 48.8.
            if (MathF.Abs(mGotoTemp - mGotoValue) < 3f) bGotoStart = false;
            current += (mGotoValue - current) * 0.2f;
            ContentCoordinate = current;
            mGotoTemp = current;
        }
    }

    private void EaseAxis(int axis, float k)
    {
        float pos = axis == 0 ? HorizontalNormalizedPosition : VerticalNormalizedPosition;
        pos += (scrollendpos - pos) * k;
        float size = axis == 0 ? Content!.Rect.Width : Content!.Rect.Height;
        // Multiplying by the content size turns the normalised gap into a length, so the view
        // snaps at under 2 units whatever its size; for a width of 3240 that is a gap of about
        // 0.0006.
        if (MathF.Abs(pos - scrollendpos) * size < 2f)
        {
            pos = scrollendpos;
            bUpdateEnd = true;
        }
        if (axis == 0) HorizontalNormalizedPosition = pos;
        else VerticalNormalizedPosition = pos;
    }
}

/// <summary>Hands a drag to one of two nested scroll views by the drag's direction.</summary>
public class MainUIScrollRectInsideCtrl : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public ScrollRectBase? anotherScrollRect;
    public bool thisIsUpAndDown = true;
    public Action? Event_OnClick;
    public ScrollRectBase? thisScrollRect;
    public bool bFirstDrag = true;

    protected override void OnCreated() => thisScrollRect = GetComponent<ScrollRectBase>();

    public void OnBeginDrag(PointerEventData e)
    {
        // The direction is not known yet, so the other view is held off until the first OnDrag
        // chooses between them.
        if (anotherScrollRect != null) anotherScrollRect.Enabled = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (anotherScrollRect == null || thisScrollRect == null) return;
        if (bFirstDrag)
        {
            // A zero vector cannot be normalised (the result is NaN), so a step without movement
            // counts as vertical.
            float angle = e.Delta == Vector2.Zero ? 0f : AngleFromUp(e.Delta);
            bool sideways = angle > 45f && angle < 135f;
            // Enables exactly one of the two views, which Active relies on, so this must come
            // before the first call to it. A delta of (10, 2) lies about 79 degrees from up and is
            // sideways, so it goes to the other view when thisIsUpAndDown is true.
            thisScrollRect.Enabled = sideways ? !thisIsUpAndDown : thisIsUpAndDown;
            anotherScrollRect.Enabled = sideways ? thisIsUpAndDown : !thisIsUpAndDown;
            Active().OnBeginDragInternal(e);
            bFirstDrag = false;
        }
        Active().OnDragInternal(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (anotherScrollRect == null || thisScrollRect == null) return;
        // Must come before both views are enabled again, since Active would then return
        // thisScrollRect even if the other view had the drag.
        Active().OnEndDragInternal(e);
        thisScrollRect.Enabled = true;
        anotherScrollRect.Enabled = true;
        bFirstDrag = true;
    }

    public void OnPointerClick(PointerEventData e) => Event_OnClick?.Invoke();

    private ScrollRectBase Active() => thisScrollRect!.Enabled ? thisScrollRect : anotherScrollRect!;

    /// <summary>Degrees between the vector and straight up (0 to 180).</summary>
    public static float AngleFromUp(Vector2 v)
    {
        // The clamp guards against rounding that takes the dot product just past 1, for which Acos
        // returns NaN. The angle has no sign, so straight left and straight right both give 90.
        float cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(v), Vector2.UnitY), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}

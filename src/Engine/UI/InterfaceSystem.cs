using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Keys pressed and released this frame, worked out from the held keys of this frame and the last one.
/// The interface system keeps one for its input fields.
/// </summary>
public sealed class KeyEdges
{
    private readonly HashSet<KeyCode> previous = new();
    private readonly HashSet<KeyCode> current = new();

    /// <summary>Takes this frame's held keys.</summary>
    public void Update(RawInputState state)
    {
        previous.Clear();
        foreach (var k in current) previous.Add(k);
        current.Clear();
        foreach (var k in state.KeysHeld) current.Add(k);
    }

    public bool Held(KeyCode k) => current.Contains(k);
    public bool Pressed(KeyCode k) => current.Contains(k) && !previous.Contains(k);
    public bool Released(KeyCode k) => !current.Contains(k) && previous.Contains(k);
}

/// <summary>
/// The interface: each frame, in the input phase, it places root canvases over the screen, runs the layout
/// pass, refreshes selectable tints and delivers pointer events; in the draw phase it runs the layout pass
/// again (frame code and tweens may have changed things) and draws every canvas in order. Installed in the
/// running engine by the first canvas (or by <see cref="Ensure"/>), so game code needs no set-up.
///
/// Work is skipped while nothing changed: the layout pass runs only after a change that layouts read
/// (objects made, destroyed, moved or switched, rectangles, texts and layout settings; see
/// <see cref="LayoutRebuilder.MarkLayoutForRebuild"/>), and pointer events reuse the graphics collected for
/// the last draw unless the interface changed or moved since. So an unchanged interface is walked once a frame.
///
/// Drawing order: canvases by sorting order (equal orders: parents before nested canvases, then creation
/// order); inside a canvas, depth first in hierarchy order, an object's graphic before its children, so
/// later siblings are on top. Pointer hits go the other way: the topmost graphic under the pointer that is
/// a raycast target, inside every mask above it and with no canvas group above it that stops blocking.
///
/// Pointer rules: enter and exit go to every object from the hit one up that newly gains or loses the
/// pointer; down goes to the nearest down handler from the hit object up (a click handler stands in when
/// there is none); up goes to the object that took the down; a click follows when the release is over the
/// same click handler. A drag starts once the pointer moved 10 pixels from the press; when the drag handler
/// is another object than the press handler, the press is cancelled (up without click). Pointer down
/// selects the nearest interactable selectable; pressing elsewhere only drops the selection of an input field.
/// </summary>
public sealed class InterfaceSystem : IEngineSystem
{
    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private readonly EngineRuntime runtime;
    private readonly DrawPass drawPass;
    private readonly List<Canvas> canvases = new();
    private bool canvasesDirty = true;
    private readonly List<Entry> entries = new();
    private readonly List<RectF> clips = new();
    private readonly UIDrawContext ctx = new();
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> hoveredNext = new();
    private bool wasHeld;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private SceneObject? clickHandler;
    private int layoutDoneAt = -1, layoutGlyphs;
    private int collectedStructure = -1, collectedMotion = -1, collectedCanvases = -1;
    private int canvasOrderVersion;

    public KeyEdges Keys { get; } = new();

    /// <summary>The pointer as of this frame (the object events were delivered with).</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The topmost object under the pointer this frame, or null.</summary>
    public SceneObject? HoveredObject => pointer.PointerCurrentRaycast;

    private InterfaceSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        drawPass = new DrawPass(this);
    }

    public FramePhase Phase => FramePhase.Input;
    public int Order => SystemOrder.Interface;

    /// <summary>The interface system of the running engine, installed now when needed.</summary>
    public static InterfaceSystem Ensure(EngineRuntime runtime)
    {
        var s = runtime.GetSystem<InterfaceSystem>();
        if (s != null) return s;
        s = new InterfaceSystem(runtime);
        runtime.AddSystem(s);
        runtime.AddSystem(s.drawPass);
        return s;
    }

    public static InterfaceSystem? Get(EngineRuntime runtime) => runtime.GetSystem<InterfaceSystem>();

    /// <summary>The system of the running engine (installed on first use).</summary>
    public static InterfaceSystem Current => Ensure(EngineRuntime.Current);

    internal void CanvasesChanged() => canvasesDirty = true;

    private struct Entry
    {
        public Graphic Graphic;
        public float Alpha;
        public bool Blocks;
        public bool Visible;
        public int Clip;
    }

    // --- frame work ----------------------------------------------------------------------------------------

    public void Run(EngineRuntime rt)
    {
        PrepareCanvases();
        Layout(force: false);
        Keys.Update(rt.RawInput);
        RefreshSelectables(rt);
        var lc = rt.Lifecycle;
        if (lc.StructureVersion != collectedStructure || lc.MotionVersion != collectedMotion || canvasOrderVersion != collectedCanvases) Collect();
        ProcessPointer(rt.RawInput);
    }

    private void RefreshSelectables(EngineRuntime rt)
    {
        var all = rt.Live<Selectable>();
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.IsActiveAndEnabled) s.RefreshVisual(instant: false);
        }
    }

    /// <summary>
    /// Sorts the live canvases again only after one was enabled, disabled, reparented or given another
    /// sorting order (each of those tells the system); a canvas destroyed this frame is skipped by the
    /// collection until its disable call arrives.
    /// </summary>
    private void PrepareCanvases()
    {
        if (canvasesDirty)
        {
            var all = runtime.Live<Canvas>();
            canvases.Clear();
            for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) canvases.Add(all[i]);
            canvases.Sort(CompareCanvases);
            canvasesDirty = false;
            canvasOrderVersion++;
        }
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateRootRect();
    }

    private static readonly Comparison<Canvas> CompareCanvases = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = Depth(a.Object).CompareTo(Depth(b.Object));
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The canvases in drawing order, as of the last frame step.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    // --- collecting graphics -------------------------------------------------------------------------------

    /// <summary>Runs the layout pass when something it reads changed since it last ran (or when forced).</summary>
    internal void Layout(bool force)
    {
        var lc = runtime.Lifecycle;
        // Glyphs added to the atlas change text widths, which layouts read too.
        int glyphs = runtime.Services.Renderer.GlyphVersion;
        if (!force && lc.StructureVersion == layoutDoneAt && glyphs == layoutGlyphs) return;
        LayoutRebuilder.RunPass(runtime);
        layoutDoneAt = lc.StructureVersion;
        layoutGlyphs = glyphs;
    }

    private void Collect()
    {
        var lc = runtime.Lifecycle;
        collectedStructure = lc.StructureVersion;
        collectedMotion = lc.MotionVersion;
        collectedCanvases = canvasOrderVersion;
        entries.Clear();
        clips.Clear();
        ctx.ScreenHeight = runtime.Services.Renderer.ScreenHeight;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var parentState = canvas.Object.Parent != null ? CanvasGroup.Evaluate(canvas.Object.Parent) : GroupState.Default;
            int clip = InheritedClip(canvas.Object);
            Visit(canvas.Object, canvas, parentState, clip, visible: true);
        }
    }

    /// <summary>The clip of masks above a nested canvas (the canvas's own subtree adds its own).</summary>
    private int InheritedClip(SceneObject o)
    {
        RectF? r = null;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (!p.ActiveInHierarchy) continue;
            if (!HasMask(p, out _)) continue;
            var b = ScreenBounds(p);
            r = r is { } x ? Intersect(x, b) : b;
        }
        if (r == null) return -1;
        clips.Add(r.Value);
        return clips.Count - 1;
    }

    private static bool HasMask(SceneObject o, out bool hideGraphic)
    {
        hideGraphic = false;
        bool any = false;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.Destroyed) continue;
            if (c is Mask m) { any = true; hideGraphic |= !m.ShowMaskGraphic; }
            else if (c is RectMask2D) any = true;
        }
        return any;
    }

    private RectF ScreenBounds(SceneObject o)
    {
        if (o.Transform is not RectTransform rt) return new RectF(0, 0, 0, 0);
        return ctx.ScreenBounds(rt.LocalToWorld, rt.Rect);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void Visit(SceneObject o, Canvas canvas, GroupState state, int clip, bool visible)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled && !g.Destroyed)
            {
                state = g.IgnoreParentGroups ? GroupState.Default.Combine(g) : state.Combine(g);
            }
        }
        bool masked = HasMask(o, out bool hideOwn);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled && !gr.Destroyed && o.Transform is RectTransform)
            {
                entries.Add(new Entry { Graphic = gr, Alpha = state.Alpha, Blocks = state.BlocksRaycasts, Visible = visible && !hideOwn, Clip = clip });
            }
        }
        int childClip = clip;
        if (masked)
        {
            var b = ScreenBounds(o);
            clips.Add(clip >= 0 ? Intersect(clips[clip], b) : b);
            childClip = clips.Count - 1;
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || !child.IsAlive) continue;
            var nested = child.GetComponent<Canvas>();
            if (nested != null && nested != canvas && nested.Enabled) continue;
            Visit(child, canvas, state, childClip, visible);
        }
    }

    // --- hit testing ---------------------------------------------------------------------------------------

    /// <summary>
    /// The topmost graphic under a screen point (pixels, y up), as of the last collection (this frame's input
    /// step or draw); null when none. Graphics whose raycast target is off, under a canvas group that does
    /// not block, or cut away by a mask are passed over.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var yDown = new Vector2(screenPoint.X, ctx.ScreenHeight - screenPoint.Y);
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (!g.RaycastTarget || !e.Blocks || !g.IsAlive) continue;
            if (e.Clip >= 0 && !ContainsInclusive(clips[e.Clip], yDown)) continue;
            if (g.IsHit(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Collects the graphics now (after changes made outside the frame) and ray casts.</summary>
    public Graphic? RaycastNow(Vector2 screenPoint)
    {
        PrepareCanvases();
        Layout(force: true);
        Collect();
        return Raycast(screenPoint);
    }

    private static bool ContainsInclusive(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;

    // --- pointer events ------------------------------------------------------------------------------------

    private void ProcessPointer(RawInputState raw)
    {
        var position = new Vector2(raw.PointerPosition.X, ctx.ScreenHeight - raw.PointerPosition.Y);
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;
        pointer.Position = position;
        pointer.Reset();

        var hit = Raycast(position)?.Object;
        pointer.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        bool held = raw.PointerHeld;
        if (held && !wasHeld) PointerPressed(hit);
        if (held && pointer.IsPointerDown) PointerDragging();
        if (!held && wasHeld) PointerReleased(hit);
        wasHeld = held;
    }

    private void UpdateHover(SceneObject? hit)
    {
        hoveredNext.Clear();
        for (var o = hit; o != null; o = o.Parent) hoveredNext.Add(o);
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (!hoveredNext.Contains(o)) ExecuteEvents.Execute(o, pointer, ExecuteEvents.Exit);
        }
        for (int i = 0; i < hoveredNext.Count; i++)
        {
            var o = hoveredNext[i];
            if (!hovered.Contains(o)) ExecuteEvents.Execute(o, pointer, ExecuteEvents.Enter);
        }
        hovered.Clear();
        hovered.AddRange(hoveredNext);
    }

    private void PointerPressed(SceneObject? hit)
    {
        var time = Time.UnscaledTime;
        pointer.PressPosition = pointer.Position;
        pointer.RawPointerPress = hit;
        pointer.IsPointerDown = true;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;

        UpdateSelection(hit);

        var press = ExecuteEvents.ExecuteHierarchy(hit, pointer, ExecuteEvents.Down);
        clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        press ??= clickHandler;
        if (press != null && press == pointer.PointerPress && time - pointer.ClickTime < 0.3f) pointer.ClickCount++;
        else pointer.ClickCount = 1;
        pointer.ClickTime = time;
        pointer.PointerPress = press;

        pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (pointer.PointerDrag != null) ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.InitializeDrag);
    }

    private static void UpdateSelection(SceneObject? hit)
    {
        Selectable? target = null;
        for (var o = hit; o != null && target == null; o = o.Parent)
        {
            var s = o.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled && s.IsInteractable()) target = s;
        }
        if (target != null) target.Select();
        else if (SelectionState.Current is InputField) SelectionState.SetCurrent(null);
    }

    private void PointerDragging()
    {
        var drag = pointer.PointerDrag;
        if (drag == null || !drag.IsAlive) return;
        if (!pointer.Dragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold) return;
            pointer.Dragging = true;
            ExecuteEvents.Execute(drag, pointer, ExecuteEvents.BeginDrag);
            if (pointer.PointerPress != null && pointer.PointerPress != drag)
            {
                ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.Up);
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
                clickHandler = null;
            }
        }
        if (pointer.Delta != Vector2.Zero || pointer.Dragging) ExecuteEvents.Execute(drag, pointer, ExecuteEvents.Drag);
    }

    private void PointerReleased(SceneObject? hit)
    {
        pointer.IsPointerDown = false;
        var press = pointer.PointerPress;
        if (press != null) ExecuteEvents.Execute(press, pointer, ExecuteEvents.Up);
        var releaseClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (pointer.EligibleForClick && releaseClick != null && releaseClick == clickHandler)
        {
            ExecuteEvents.Execute(releaseClick, pointer, ExecuteEvents.Click);
        }
        if (pointer.Dragging && pointer.PointerDrag != null) ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.EndDrag);
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.RawPointerPress = null;
        pointer.EligibleForClick = false;
        clickHandler = null;
    }

    // --- drawing -------------------------------------------------------------------------------------------

    private void Draw(EngineRuntime rt)
    {
        PrepareCanvases();
        Layout(force: false);
        Collect();
        var renderer = rt.Services.Renderer;
        ctx.Renderer = renderer;
        ctx.ScreenHeight = renderer.ScreenHeight;
        int currentClip = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Visible || !e.Graphic.IsAlive) continue;
            if (e.Clip != currentClip)
            {
                if (currentClip >= 0) renderer.PopClip();
                if (e.Clip >= 0) renderer.PushClip(clips[e.Clip]);
                currentClip = e.Clip;
            }
            ctx.Alpha = e.Alpha;
            try { e.Graphic.Draw(ctx); }
            catch (Exception ex) { Log.Exception(ex, $"Drawing {e.Graphic.GetType().Name} on '{e.Graphic.Object.Name}' failed"); }
        }
        if (currentClip >= 0) renderer.PopClip();
    }

    /// <summary>The graphics in drawing order as of the last collection (tests and tools inspect it).</summary>
    public int CollectedCount => entries.Count;

    public Graphic CollectedAt(int index) => entries[index].Graphic;

    private sealed class DrawPass(InterfaceSystem owner) : IEngineSystem
    {
        public FramePhase Phase => FramePhase.Draw;
        public int Order => SystemOrder.Interface;
        public void Run(EngineRuntime runtime) => owner.Draw(runtime);
    }
}

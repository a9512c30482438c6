using System.Numerics;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Overrides of the sizes layout groups read from an element; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    private bool ignoreLayout;
    public bool IgnoreLayout { get => ignoreLayout; set => SetLayoutField(ref ignoreLayout, value); }
    private float minWidth = -1f;
    public float MinWidth { get => minWidth; set => SetLayoutField(ref minWidth, value); }
    private float minHeight = -1f;
    public float MinHeight { get => minHeight; set => SetLayoutField(ref minHeight, value); }
    private float preferredWidth = -1f;
    public float PreferredWidth { get => preferredWidth; set => SetLayoutField(ref preferredWidth, value); }
    private float preferredHeight = -1f;
    public float PreferredHeight { get => preferredHeight; set => SetLayoutField(ref preferredHeight, value); }
    private float flexibleWidth = -1f;
    public float FlexibleWidth { get => flexibleWidth; set => SetLayoutField(ref flexibleWidth, value); }
    private float flexibleHeight = -1f;
    public float FlexibleHeight { get => flexibleHeight; set => SetLayoutField(ref flexibleHeight, value); }
}

/// <summary>Sizes elements report to layout groups and size fitters.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size along an axis: a layout element's preferred value when set, else the largest of
    /// what the graphics and layout groups on the object prefer (0 when none has an opinion).
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, RectAxis axis)
    {
        float best = 0f;
        float min = 0f;
        var comps = rt.Object.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.Destroyed) continue;
            switch (c)
            {
                case LayoutElement le:
                    float p = axis == RectAxis.Horizontal ? le.PreferredWidth : le.PreferredHeight;
                    float m = axis == RectAxis.Horizontal ? le.MinWidth : le.MinHeight;
                    if (m >= 0f) min = MathF.Max(min, m);
                    if (p >= 0f) return MathF.Max(p, min);
                    break;
                case Graphic g:
                    best = MathF.Max(best, axis == RectAxis.Horizontal ? g.PreferredWidth : g.PreferredHeight);
                    break;
                case LayoutGroup lg:
                    best = MathF.Max(best, axis == RectAxis.Horizontal ? lg.PreferredWidth : lg.PreferredHeight);
                    break;
            }
        }
        return MathF.Max(best, min);
    }

    public static float GetFlexibleSize(RectTransform rt, RectAxis axis)
    {
        var le = rt.Object.GetComponent<LayoutElement>();
        if (le == null || !le.Enabled) return 0f;
        float f = axis == RectAxis.Horizontal ? le.FlexibleWidth : le.FlexibleHeight;
        return f > 0f ? f : 0f;
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.Object.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }
}

/// <summary>
/// Arranges the active children of its object (those with rect transforms and not ignoring layout).
/// Children are anchored to the group's top-left corner and placed from there, so the first child sits
/// at the top-left inside the padding. The interface system runs the layout every frame before hit tests
/// and before drawing when something it reads changed; <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/> runs it at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    [NotCopied] private protected readonly List<RectTransform> rectChildren = new();

    private RectOffset paddingValue;
    public RectOffset Padding { get => paddingValue; set => SetLayoutField(ref paddingValue, value); }
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    public TextAnchor ChildAlignment { get => childAlignment; set => SetLayoutField(ref childAlignment, value); }

    public RectTransform RectTransform => (RectTransform)Object.Transform;

    /// <summary>Preferred width and height, as worked out by the last layout pass.</summary>
    public float PreferredWidth { get; protected set; }
    public float PreferredHeight { get; protected set; }

    /// <summary>The children the group arranges, as of the last pass.</summary>
    public IReadOnlyList<RectTransform> RectChildren => rectChildren;

    internal void GatherChildren()
    {
        rectChildren.Clear();
        var children = Object.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || !c.IsAlive || c.Transform is not RectTransform rt || LayoutUtility.Ignored(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    /// <summary>Works out <see cref="PreferredWidth"/> and <see cref="PreferredHeight"/> from the children.</summary>
    protected internal abstract void CalculateLayout();

    /// <summary>Places and sizes the children inside the group's rectangle.</summary>
    protected internal abstract void SetLayout();

    /// <summary>Offset of content of a size along an axis inside the padded area, by the child alignment.</summary>
    protected float StartOffset(RectAxis axis, float requiredSpace)
    {
        var rect = RectTransform.Rect;
        float available = axis == RectAxis.Horizontal ? rect.Width : rect.Height;
        float pad = axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        float surplus = available - requiredSpace - pad;
        float fraction = AlignmentFraction(axis);
        return (axis == RectAxis.Horizontal ? Padding.Left : Padding.Top) + surplus * fraction;
    }

    /// <summary>0, 0.5 or 1: where along an axis the alignment puts content (left or top is 0).</summary>
    protected float AlignmentFraction(RectAxis axis)
    {
        int a = (int)ChildAlignment;
        return axis == RectAxis.Horizontal ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at a position from the group's top-left corner (x right, y down), with a size.</summary>
    protected static void SetChild(RectTransform child, RectAxis axis, float position, float size)
    {
        var amin = child.AnchorMin;
        var amax = child.AnchorMax;
        if (axis == RectAxis.Horizontal) { amin.X = 0f; amax.X = 0f; }
        else { amin.Y = 1f; amax.Y = 1f; }
        child.AnchorMin = amin;
        child.AnchorMax = amax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == RectAxis.Horizontal)
        {
            sd.X = size;
            ap.X = position + size * child.Pivot.X;
        }
        else
        {
            sd.Y = size;
            ap.Y = -position - size * (1f - child.Pivot.Y);
        }
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    /// <summary>The child's current size along an axis.</summary>
    protected static float SizeOf(RectTransform child, RectAxis axis) => axis == RectAxis.Horizontal ? child.Rect.Width : child.Rect.Height;

    /// <summary>Runs this group's layout now.</summary>
    public void SetLayoutNow()
    {
        GatherChildren();
        CalculateLayout();
        SetLayout();
    }
}

public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridAxis { Horizontal = 0, Vertical = 1 }

public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>
/// Lays children out in cells of one size. Filling starts at <see cref="StartCorner"/> and runs along
/// <see cref="StartAxis"/>; the number of cells per line is the constraint count, or (flexible) as many
/// as fit the width (for a horizontal start axis) or height. The block of used cells is placed in the padded
/// area by the child alignment. Preferred size: padding plus the used cells and the spacing between them
/// (flexible grids prefer a square-ish block across and what the current width needs down).
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    public Vector2 CellSize { get => cellSize; set => SetLayoutField(ref cellSize, value); }
    private Vector2 spacingValue;
    public Vector2 Spacing { get => spacingValue; set => SetLayoutField(ref spacingValue, value); }
    private GridCorner startCorner = GridCorner.UpperLeft;
    public GridCorner StartCorner { get => startCorner; set => SetLayoutField(ref startCorner, value); }
    private GridAxis startAxis = GridAxis.Horizontal;
    public GridAxis StartAxis { get => startAxis; set => SetLayoutField(ref startAxis, value); }
    private GridConstraint constraintValue = GridConstraint.Flexible;
    public GridConstraint Constraint { get => constraintValue; set => SetLayoutField(ref constraintValue, value); }

    private int constraintCount = 2;

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    protected internal override void CalculateLayout()
    {
        int n = rectChildren.Count;
        int cols, rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cols = constraintCount;
            rows = n == 0 ? 0 : (n + cols - 1) / cols;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = constraintCount;
            cols = n == 0 ? 0 : (n + rows - 1) / rows;
        }
        else
        {
            cols = n == 0 ? 0 : (int)MathF.Ceiling(MathF.Sqrt(n));
            int fit = FitCount(RectAxis.Horizontal);
            rows = n == 0 ? 0 : (n + fit - 1) / fit;
        }
        PreferredWidth = Padding.Horizontal + Span(cols, CellSize.X, Spacing.X);
        PreferredHeight = Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y);
    }

    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0f : count * cell + (count - 1) * spacing;

    /// <summary>How many cells fit along an axis of the current rectangle (at least 1).</summary>
    private int FitCount(RectAxis axis)
    {
        var r = RectTransform.Rect;
        float size = axis == RectAxis.Horizontal ? r.Width - Padding.Horizontal : r.Height - Padding.Vertical;
        float cell = axis == RectAxis.Horizontal ? CellSize.X : CellSize.Y;
        float sp = axis == RectAxis.Horizontal ? Spacing.X : Spacing.Y;
        if (cell + sp <= 0f) return int.MaxValue;
        return Math.Max(1, (int)MathF.Floor((size + sp + 0.001f) / (cell + sp)));
    }

    protected internal override void SetLayout()
    {
        int n = rectChildren.Count;
        if (n == 0) return;
        int cellsX, cellsY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = constraintCount;
            cellsY = (n + cellsX - 1) / cellsX;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = constraintCount;
            cellsX = (n + cellsY - 1) / cellsY;
        }
        else
        {
            cellsX = FitCount(RectAxis.Horizontal);
            cellsY = FitCount(RectAxis.Vertical);
        }

        int perLine, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = Math.Max(1, cellsX);
            actualX = Math.Clamp(perLine, 1, n);
            actualY = Math.Clamp((n + perLine - 1) / perLine, 1, Math.Max(1, Constraint == GridConstraint.FixedRowCount ? cellsY : int.MaxValue));
        }
        else
        {
            perLine = Math.Max(1, cellsY);
            actualY = Math.Clamp(perLine, 1, n);
            actualX = Math.Clamp((n + perLine - 1) / perLine, 1, Math.Max(1, Constraint == GridConstraint.FixedColumnCount ? cellsX : int.MaxValue));
        }

        float requiredX = Span(actualX, CellSize.X, Spacing.X);
        float requiredY = Span(actualY, CellSize.Y, Spacing.Y);
        float startX = StartOffset(RectAxis.Horizontal, requiredX);
        float startY = StartOffset(RectAxis.Vertical, requiredY);
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;

        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal)
            {
                px = i % perLine;
                py = i / perLine;
            }
            else
            {
                px = i / perLine;
                py = i % perLine;
            }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChild(rectChildren[i], RectAxis.Horizontal, startX + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChild(rectChildren[i], RectAxis.Vertical, startY + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}

/// <summary>
/// Lays children out in one row (horizontal) or column (vertical), <see cref="Spacing"/> apart, inside the
/// padding. When <c>ChildControl…</c> is on for an axis the group sizes the children to their preferred
/// size (plus a share of the free space by their flexible size, or an equal share with <c>ChildForceExpand…</c>);
/// otherwise children keep their own size and force-expand only spreads their slots. Across the line,
/// controlled children take the full padded size with force-expand, else their preferred size, and are
/// placed by the child alignment.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    public float Spacing { get => spacingValue; set => SetLayoutField(ref spacingValue, value); }
    private bool childControlWidth;
    public bool ChildControlWidth { get => childControlWidth; set => SetLayoutField(ref childControlWidth, value); }
    private bool childControlHeight;
    public bool ChildControlHeight { get => childControlHeight; set => SetLayoutField(ref childControlHeight, value); }
    private bool childForceExpandWidth;
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => SetLayoutField(ref childForceExpandWidth, value); }
    private bool childForceExpandHeight;
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => SetLayoutField(ref childForceExpandHeight, value); }
    private bool reverseArrangement;
    public bool ReverseArrangement { get => reverseArrangement; set => SetLayoutField(ref reverseArrangement, value); }

    protected abstract bool IsVertical { get; }

    private RectAxis Main => IsVertical ? RectAxis.Vertical : RectAxis.Horizontal;
    private RectAxis Cross => IsVertical ? RectAxis.Horizontal : RectAxis.Vertical;

    private bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? ChildControlWidth : ChildControlHeight;
    private bool Expands(RectAxis axis) => axis == RectAxis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float ChildSize(RectTransform c, RectAxis axis) => Controls(axis) ? LayoutUtility.GetPreferredSize(c, axis) : SizeOf(c, axis);

    protected internal override void CalculateLayout()
    {
        float main = 0f, cross = 0f;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            main += ChildSize(rectChildren[i], Main);
            cross = MathF.Max(cross, ChildSize(rectChildren[i], Cross));
        }
        if (rectChildren.Count > 1) main += Spacing * (rectChildren.Count - 1);
        float padMain = Main == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        float padCross = Cross == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        if (IsVertical)
        {
            PreferredHeight = main + padMain;
            PreferredWidth = cross + padCross;
        }
        else
        {
            PreferredWidth = main + padMain;
            PreferredHeight = cross + padCross;
        }
    }

    protected internal override void SetLayout()
    {
        int n = rectChildren.Count;
        if (n == 0) return;
        var rect = RectTransform.Rect;
        float availMain = (Main == RectAxis.Horizontal ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical);
        float availCross = (Cross == RectAxis.Horizontal ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical);

        float used = Spacing * (n - 1);
        float flexTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            used += ChildSize(rectChildren[i], Main);
            flexTotal += LayoutUtility.GetFlexibleSize(rectChildren[i], Main);
        }
        float free = MathF.Max(0f, availMain - used);
        bool expand = Expands(Main);
        bool control = Controls(Main);
        float pos = free > 0f && !expand && !(control && flexTotal > 0f) ? StartOffset(Main, used) : (Main == RectAxis.Horizontal ? Padding.Left : Padding.Top);

        for (int k = 0; k < n; k++)
        {
            var child = rectChildren[ReverseArrangement ? n - 1 - k : k];
            float size = ChildSize(child, Main);
            float slot = size;
            if (control)
            {
                float flex = LayoutUtility.GetFlexibleSize(child, Main);
                if (flexTotal > 0f) size += free * flex / flexTotal;
                else if (expand) size += free / n;
                slot = size;
            }
            else if (expand)
            {
                slot = size + free / n;
            }
            float inSlot = (slot - size) * AlignmentFraction(Main);
            SetChild(child, Main, pos + inSlot, size);
            pos += slot + Spacing;

            float crossSize = Controls(Cross)
                ? (Expands(Cross) ? availCross : MathF.Min(LayoutUtility.GetPreferredSize(child, Cross), availCross))
                : SizeOf(child, Cross);
            float crossStart = Cross == RectAxis.Horizontal ? Padding.Left : Padding.Top;
            SetChild(child, Cross, crossStart + (availCross - crossSize) * AlignmentFraction(Cross), crossSize);
        }
    }
}

/// <summary>A row of children, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>A column of children, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its object's rectangle to what the object's graphics or layout group prefer, per axis.</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode horizontalFit;
    public FitMode HorizontalFit { get => horizontalFit; set => SetLayoutField(ref horizontalFit, value); }
    private FitMode verticalFit;
    public FitMode VerticalFit { get => verticalFit; set => SetLayoutField(ref verticalFit, value); }

    internal void Apply()
    {
        if (Object.Transform is not RectTransform rt) return;
        if (HorizontalFit != FitMode.Unconstrained)
        {
            float w = LayoutUtility.GetPreferredSize(rt, RectAxis.Horizontal);
            if (MathF.Abs(rt.Rect.Width - w) > 0.0001f) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            float h = LayoutUtility.GetPreferredSize(rt, RectAxis.Vertical);
            if (MathF.Abs(rt.Rect.Height - h) > 0.0001f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
        }
    }
}

/// <summary>
/// The layout pass: size fitters on objects without a layout group first, then layout groups from the
/// deepest up (each works out its preferred size, and a fitter on its object applies it), then from the
/// top down each group arranges its children.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] private static List<LayoutGroup>? groups;

    /// <summary>Runs the whole layout pass now (the rectangle only tells which tree asked).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var rt = rect.Object.Runtime;
        var system = InterfaceSystem.Get(rt);
        if (system != null) system.Layout(force: true);
        else RunPass(rt);
    }

    /// <summary>
    /// Asks for a layout pass before the next hit test or draw. Changes the engine sees (rectangles, texts,
    /// layout settings, the hierarchy) ask by themselves; this is for what it cannot see.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.Object.Runtime.Lifecycle.TouchStructure();

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static readonly Comparison<LayoutGroup> DeepestFirst = static (a, b) =>
    {
        int c = Depth(b.Object).CompareTo(Depth(a.Object));
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    internal static void RunPass(EngineRuntime runtime)
    {
        var liveGroups = runtime.Live<LayoutGroup>();
        var fitters = runtime.Live<ContentSizeFitter>();
        if (liveGroups.Count == 0 && fitters.Count == 0) return;

        for (int i = 0; i < fitters.Count; i++)
        {
            var f = fitters[i];
            if (f.IsActiveAndEnabled && f.Object.GetComponent<LayoutGroup>() == null) f.Apply();
        }

        var list = groups ??= new List<LayoutGroup>();
        list.Clear();
        for (int i = 0; i < liveGroups.Count; i++)
        {
            if (liveGroups[i].IsActiveAndEnabled && liveGroups[i].Object.Transform is RectTransform) list.Add(liveGroups[i]);
        }
        if (list.Count == 0) return;
        list.Sort(DeepestFirst);
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            g.GatherChildren();
            g.CalculateLayout();
            var fitter = g.Object.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.Enabled) fitter.Apply();
        }
        for (int i = list.Count - 1; i >= 0; i--) list[i].SetLayout();
        list.Clear();
    }
}

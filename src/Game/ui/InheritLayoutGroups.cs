using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The cell list shared by the two layout groups below: cells are active copies of one template cell made
/// under the group, in list order.
/// </summary>
internal static class LayoutCells
{
    public static SceneObject? Add(Component group, SceneObject? cell, List<SceneObject> cells)
    {
        if (!SceneObject.Alive(cell)) return null;
        var copy = SceneObject.Instantiate(cell!, group.Object);
        copy.SetActive(true);
        cells.Add(copy);
        return copy;
    }

    /// <summary>Hides the template cell (wherever it lies) and destroys every other child.</summary>
    public static void Clear(Component group, SceneObject? cell, List<SceneObject> cells)
    {
        VorlikUIFrame.UITools.setActive(cell, false);
        foreach (var child in group.Object.Children.ToArray())
        {
            if (!ReferenceEquals(child, cell)) SceneObject.Destroy(child);
        }
        cells.Clear();
    }

    /// <summary>Takes the list and puts the children in its order (child index = list index).</summary>
    public static void Reorder(List<SceneObject> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (SceneObject.Alive(cells[i])) cells[i].SiblingIndex = i;
        }
    }

    public static List<SceneObject> Children(Component group) => new(group.Object.Children);

    /// <summary>Sets one dimension of the group's rectangle and moves it by that much along the axis.</summary>
    public static void Size(Component group, RectAxis axis, float cellSize, float spacing, int count, int perLine, bool refreshEnd)
    {
        float size = ((cellSize + spacing) * count + 2f * spacing) / perLine;
        if (group.Rect() is not { } rect) return;
        rect.SetSizeWithCurrentAnchors(axis, size);
        var p = rect.LocalPosition;
        float offset = refreshEnd ? -size : size;
        rect.LocalPosition = axis == RectAxis.Vertical ? new Vector3(p.X, offset, p.Z) : new Vector3(offset, p.Y, p.Z);
    }
}

/// <summary>A grid layout that makes its cells from one template cell and sizes itself to them.</summary>
public class InheritGridLayoutGroup : GridLayoutGroup
{
    public delegate void SetInfoFunc(SceneObject cell, int index);

    public bool autoRefresh = true;
    public bool autoVertical = true;
    public int countPerLine = 1;
    public bool autoHorizontal;
    public int countPerRow = 1;
    public bool refreshEnd = true;
    public SceneObject? cell;
    private List<SceneObject>? _Cells;
    private SetInfoFunc? mSetInfoFunc;

    public List<SceneObject> Cells
    {
        get => _Cells ??= new List<SceneObject>();
        set
        {
            _Cells = value ?? new List<SceneObject>();
            LayoutCells.Reorder(_Cells);
            if (autoRefresh) Refresh();
        }
    }

    public int CellCount => Cells.Count;

    public void Clear() => LayoutCells.Clear(this, cell, Cells);

    public SceneObject? AddCell()
    {
        var c = LayoutCells.Add(this, cell, Cells);
        if (autoRefresh) Refresh();
        return c;
    }

    public void AddCell(SetInfoFunc func, int index)
    {
        var c = LayoutCells.Add(this, cell, Cells);
        if (c != null) func(c, index);
    }

    /// <summary>Makes <paramref name="count"/> fresh cells, each filled by <paramref name="func"/> with its index; <paramref name="datas"/> is not used.</summary>
    public void InitCell(int count, System.Collections.IList? datas, SetInfoFunc func)
    {
        mSetInfoFunc = func;
        Clear();
        for (int i = 0; i < count; i++) AddCell(func, i);
        if (autoRefresh) Refresh();
    }

    public List<SceneObject> GetChildren() => LayoutCells.Children(this);

    public void Refresh()
    {
        if (autoVertical) SetHeight();
        if (autoHorizontal) SetWidth();
    }

    public void SetHeight() => LayoutCells.Size(this, RectAxis.Vertical, CellSize.Y, Spacing.Y, CellCount, countPerLine, refreshEnd);

    public void SetWidth() => LayoutCells.Size(this, RectAxis.Horizontal, CellSize.X, Spacing.X, CellCount, countPerRow, refreshEnd);
}

/// <summary>The horizontal twin of <see cref="InheritGridLayoutGroup"/>; its refresh changes nothing.</summary>
public class InheritHorizontalLayoutGroup : HorizontalLayoutGroup
{
    public bool autoRefresh = true;
    public bool autoVertical = true;
    public int countPerLine = 1;
    public bool autoHorizontal;
    public int countPerRow = 1;
    public bool refreshEnd = true;
    public SceneObject? cell;
    private List<SceneObject>? _Cells;
    private InheritGridLayoutGroup.SetInfoFunc? mSetInfoFunc;

    public List<SceneObject> Cells
    {
        get => _Cells ??= new List<SceneObject>();
        set
        {
            _Cells = value ?? new List<SceneObject>();
            LayoutCells.Reorder(_Cells);
        }
    }

    public int CellCount => Cells.Count;

    public void Clear() => LayoutCells.Clear(this, cell, Cells);

    public SceneObject? AddCell() => LayoutCells.Add(this, cell, Cells);

    public void AddCell(InheritGridLayoutGroup.SetInfoFunc func, int index)
    {
        var c = LayoutCells.Add(this, cell, Cells);
        if (c != null) func(c, index);
    }

    public void InitCell(int count, System.Collections.IList? datas, InheritGridLayoutGroup.SetInfoFunc func)
    {
        mSetInfoFunc = func;
        Clear();
        for (int i = 0; i < count; i++) AddCell(func, i);
    }

    public List<SceneObject> GetChildren() => LayoutCells.Children(this);

    public void Refresh() { }
}

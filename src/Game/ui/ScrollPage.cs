using Engine;
using Engine.UI;

/// <summary>
/// A horizontally paged scroll view that makes its pages (or grids of cells) lazily: when the last made
/// page becomes the current one, the next is made. When a drag ends it turns to the next or previous page
/// by how far the drag moved, and the view eases to the page. With a single page every position is 0 and a
/// drag turns no page.
/// </summary>
public class ScrollPage : Component, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect? rect;
    public int currentPageIndex;
    public float targethorizontal;
    public bool isDrag;
    public float startime;
    public float delay = 0.1f;
    public int maxPageNum;
    public SceneObject? defPage;
    public int createPage;
    public SceneObject? defGrid;
    public int row;
    public int column;
    public bool layoutGridItem;
    public List<SceneObject> gridList = new();
    public List<SceneObject> pageList = new();
    public List<float> posList = new();
    public float beginDragX;
    public Action<int>? OnPageChanged;
    public Action<SceneObject, int>? CreateItemCall;
    public float smooting = 4f;
    public bool isAnimation;

    protected override void OnFirstFrame()
    {
        rect = GetComponent<ScrollRect>();
        startime = Time.GameTime;
    }

    public void InitPage(SceneObject template, int maxPage)
    {
        defPage = template;
        maxPageNum = maxPage;
    }

    public void LayoutNorPage()
    {
        layoutGridItem = false;
        CreatePage();
        CreatePage();
    }

    public void LayoutGrid(SceneObject cellTemplate, int row, int column)
    {
        defGrid = cellTemplate;
        this.row = row;
        this.column = column;
        layoutGridItem = true;
        CreatePage();
        CreatePage();
    }

    public int PageCount() => createPage;

    /// <summary>The normalised position of page i: i / (pages − 1), and 0 while there is one page.</summary>
    public float PagePosition(int i) => createPage > 1 ? (float)i / (createPage - 1) : 0f;

    private void CreatePage()
    {
        if (createPage >= maxPageNum || defPage == null) return;
        var page = SceneObject.Instantiate(defPage);
        page.SetActive(true);
        VorlikUIFrame.UITools.SetParent(defPage.Parent, page);
        pageList.Insert(Math.Min(createPage, pageList.Count), page);
        createPage++;
        posList.Clear();
        for (int i = 0; i < createPage; i++) posList.Add(PagePosition(i));
        if (!layoutGridItem)
        {
            CreateItemCall?.Invoke(page, createPage - 1);
            return;
        }
        if (defGrid == null) return;
        int perPage = row * column;
        for (int pos = perPage * (createPage - 1); pos < perPage * createPage; pos++)
        {
            var cell = SceneObject.Instantiate(defGrid);
            cell.SetActive(true);
            int owner = pos / perPage;
            VorlikUIFrame.UITools.SetParent(owner < pageList.Count ? pageList[owner] : defPage, cell);
            gridList.Insert(Math.Min(pos, gridList.Count), cell);
            CreateItemCall?.Invoke(cell, pos);
        }
    }

    protected override void OnFrame()
    {
        if (rect == null || isDrag || pageList.Count == 0 || Time.GameTime - startime < delay) return;
        float pos = rect.HorizontalNormalizedPosition;
        rect.HorizontalNormalizedPosition = pos + (targethorizontal - pos) * Math.Clamp(Time.DeltaTime * smooting, 0f, 1f);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        isDrag = true;
        beginDragX = rect?.HorizontalNormalizedPosition ?? 0f;
    }

    public void OnEndDrag(PointerEventData e) => EndDrag(rect?.HorizontalNormalizedPosition ?? 0f);

    /// <summary>The page decision for a drag that ended at a normalised position.</summary>
    public void EndDrag(float position)
    {
        float moved = position - beginDragX;
        if (createPage > 1)
        {
            if (moved >= 0.1f / (createPage + 1) && currentPageIndex < createPage - 1) TurnTo(currentPageIndex + 1);
            else if (moved < -0.1f / (createPage - 1) && currentPageIndex > 0) TurnTo(currentPageIndex - 1);
        }
        isDrag = false;
    }

    private void TurnTo(int page)
    {
        SetPageIndex(page);
        targethorizontal = PagePosition(page);
    }

    public void SetPageIndex(int i)
    {
        if (i == currentPageIndex) return;
        currentPageIndex = i;
        OnPageChanged?.Invoke(i);
        if (i == createPage - 1) CreatePage();
    }

    public void SetIndex(int i)
    {
        SetPageIndex(i);
        targethorizontal = PagePosition(i);
        isDrag = false;
    }

    public void SetCurPageIndex(int i)
    {
        currentPageIndex = i;
        float p = PagePosition(i);
        if (rect != null) rect.HorizontalNormalizedPosition = p;
        targethorizontal = p;
        isDrag = true;
        OnPageChanged?.Invoke(i);
    }
}

/// <summary>Shows the current page of a <see cref="ScrollPage"/> as a row of toggles.</summary>
public class ScrollPageMark : Component
{
    public SceneObject? toggleGroup;
    public Toggle? togglePrefab;
    public ScrollPage? pageView;
    public int count = 1;
    public List<Toggle> toggleList = new();

    protected override void OnFirstFrame()
    {
        if (togglePrefab != null && toggleGroup != null)
        {
            for (int i = 0; i < count; i++)
            {
                var mark = SceneObject.Instantiate(togglePrefab.Object);
                mark.SetActive(true);
                VorlikUIFrame.UITools.SetParent(toggleGroup, mark);
                var toggle = mark.GetComponent<Toggle>();
                if (toggle != null) toggleList.Add(toggle);
            }
        }
        if (pageView != null) pageView.OnPageChanged = SetCurPageIndex;
        SetCurPageIndex(0);
    }

    /// <summary>Turns mark <paramref name="index"/> on; an index outside the marks changes nothing.</summary>
    public void SetCurPageIndex(int index)
    {
        if (index >= 0 && index < toggleList.Count) toggleList[index].IsOn = true;
    }
}

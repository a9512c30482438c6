using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// A recycling list over a data list: it keeps only as many item objects as fit the view plus two, moves
/// them as the view scrolls and fills each through <c>cbItemUpdate(item, index)</c>. A click on an item
/// reports the data index the item shows at that moment.
/// </summary>
public class LoopScroll<T> : Component
{
    public bool vertical = true;
    public RectTransform? itemPrefab;
    public float spacing;
    public List<T> dataList = new();
    public UIEvent<int> onItemClick = new();

    private ScrollRect? _scrollRect;
    private RectTransform? content;
    private RectTransform? viewport;
    private readonly List<RectTransform> itemPool = new();
    private readonly Dictionary<RectTransform, int> shownIndex = new();
    private int poolSize;
    private int firstIndex;
    private float itemSize;
    private float contentLength;
    /// <summary>The scroll position at <see cref="Init"/>; not read.</summary>
    public float prevScrollPos;
    /// <summary>Not read.</summary>
    public float fastScrollThreshold = 1000f;
    private Action<SceneObject, int>? cbItemUpdate;
    private bool listening;

    public int PoolSize => poolSize;
    public int FirstIndex => firstIndex;
    public IReadOnlyList<RectTransform> Items => itemPool;

    /// <summary>The data index the item shows now, or -1 for an object that is not one of the pooled items.</summary>
    public int IndexOf(RectTransform item) => shownIndex.TryGetValue(item, out var i) ? i : -1;

    private float Step => itemSize + spacing;

    public void Init(List<T>? datas, Action<SceneObject, int>? callback)
    {
        dataList = datas ?? new List<T>();
        cbItemUpdate = callback;
        _scrollRect ??= GetComponent<ScrollRect>();
        if (_scrollRect == null)
        {
            Log.Error("LoopScrollRect需要附加在包含ScrollRect组件的对象上！");
            return;
        }
        content = _scrollRect.Content;
        viewport = _scrollRect.Viewport ?? this.Rect();
        if (content == null || viewport == null) return;
        if (vertical)
        {
            content.AnchorMin = new Vector2(content.AnchorMin.X, 1f);
            content.AnchorMax = new Vector2(content.AnchorMax.X, 1f);
            content.Pivot = new Vector2(content.Pivot.X, 1f);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, content.AnchorMin.Y);
            content.AnchorMax = new Vector2(0f, content.AnchorMax.Y);
            content.Pivot = new Vector2(0f, content.Pivot.Y);
        }
        if (itemPrefab == null)
        {
            Log.Error("未设置itemPrefab预制体！");
            return;
        }
        itemSize = vertical ? itemPrefab.Rect.Height : itemPrefab.Rect.Width;
        if (itemSize <= 0f) itemSize = MeasureItem();
        int count = dataList.Count;
        poolSize = LoopScrollMath.PoolSize(ViewLength, itemSize, spacing, count);
        SetContentLength(count);
        content.SetSizeWithCurrentAnchors(vertical ? RectAxis.Horizontal : RectAxis.Vertical, vertical ? viewport.Rect.Width : viewport.Rect.Height);

        itemPool.Clear();
        shownIndex.Clear();
        for (int k = 0; k < poolSize; k++)
        {
            var item = SceneObject.Instantiate(itemPrefab.Object, content.Object).Rect()!;
            item.Object.SetActive(true);
            item.AnchorMin = content.AnchorMin;
            item.AnchorMax = content.AnchorMax;
            item.Pivot = content.Pivot;
            itemPool.Add(item);
            Show(item, k);
            var button = item.Object.GetComponent<Button>();
            if (button != null)
            {
                button.OnClick.RemoveAllListeners();
                var captured = item;
                button.OnClick.AddListener(() => OnItemClicked(IndexOf(captured)));
            }
        }
        firstIndex = 0;
        prevScrollPos = ScrollPosition;
        if (!listening)
        {
            _scrollRect.OnValueChanged.AddListener(_ => UpdateItems());
            listening = true;
        }
    }

    private float MeasureItem()
    {
        var probe = SceneObject.Instantiate(itemPrefab!.Object);
        var r = probe.Rect()!.Rect;
        SceneObject.Destroy(probe);
        return vertical ? r.Height : r.Width;
    }

    private float ViewLength => viewport == null ? 0f : vertical ? viewport.Rect.Height : viewport.Rect.Width;

    /// <summary>The content's length along the list; the other dimension is left as it is.</summary>
    private void SetContentLength(int count)
    {
        contentLength = LoopScrollMath.ContentLength(itemSize, spacing, count);
        content!.SetSizeWithCurrentAnchors(vertical ? RectAxis.Vertical : RectAxis.Horizontal, contentLength);
    }

    /// <summary>The content's anchored y for a vertical list, minus its anchored x for a horizontal one.</summary>
    private float ScrollPosition => content == null ? 0f : vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;

    /// <summary>Places the item at the index and fills it; items outside the data are hidden.</summary>
    private void Show(RectTransform item, int index)
    {
        shownIndex[item] = index;
        item.AnchoredPosition = vertical ? new Vector2(0f, -Step * index) : new Vector2(Step * index, 0f);
        bool inData = index >= 0 && index < dataList.Count;
        item.Object.SetActive(inData);
        if (inData) cbItemUpdate?.Invoke(item.Object, index);
    }

    protected override void OnFrame() => UpdateItems();

    private void UpdateItems()
    {
        if (dataList.Count == 0 || itemPool.Count == 0 || content == null) return;
        int target = LoopScrollMath.FirstIndex(ScrollPosition, itemSize, spacing, dataList.Count, poolSize);
        if (target == firstIndex) return;
        if (Math.Abs(target - firstIndex) < poolSize)
        {
            while (firstIndex < target)
            {
                var item = itemPool[0];
                itemPool.RemoveAt(0);
                itemPool.Add(item);
                Show(item, firstIndex + poolSize);
                firstIndex++;
            }
            while (firstIndex > target)
            {
                var item = itemPool[^1];
                itemPool.RemoveAt(itemPool.Count - 1);
                itemPool.Insert(0, item);
                Show(item, firstIndex - 1);
                firstIndex--;
            }
        }
        else
        {
            for (int k = 0; k < itemPool.Count; k++) Show(itemPool[k], target + k);
            firstIndex = target;
        }
    }

    /// <summary>A new data list (none counts as empty): lengths follow, the pool keeps its size and every item is filled again.</summary>
    public void SetDataList(List<T>? list)
    {
        dataList = list ?? new List<T>();
        if (content == null || viewport == null) return;
        SetContentLength(dataList.Count);
        firstIndex = Math.Clamp(firstIndex, 0, Math.Max(dataList.Count - poolSize, 0));
        RefreshVisibleItems();
    }

    /// <summary>Places and fills every pooled item again from the first index.</summary>
    public void RefreshVisibleItems()
    {
        for (int k = 0; k < itemPool.Count; k++) Show(itemPool[k], firstIndex + k);
    }

    /// <summary>Brings item <paramref name="index"/> to the middle of the view, at once or over <paramref name="duration"/> seconds.</summary>
    public void ScrollToIndex(int index, float duration, bool forceImmediate)
    {
        if (_scrollRect == null || dataList.Count == 0) return;
        index = Math.Clamp(index, 0, dataList.Count - 1);
        float target = LoopScrollMath.NormalizedFor(index, itemSize, spacing, contentLength, ViewLength, vertical);
        if (duration <= 0f || forceImmediate)
        {
            SetNormalized(target);
            UpdateItems();
            RefreshVisibleItems();
            return;
        }
        Tween.Stop(Object);
        Tween.ValueTo(Object, Tween.Hash("from", Normalized, "to", target, "time", duration, "easeType", EaseType.linear,
            "urcb", (Action<float>)SetNormalized, "crcb", (Action<float>)(_ => SetNormalized(target))));
    }

    private float Normalized => vertical ? _scrollRect!.VerticalNormalizedPosition : _scrollRect!.HorizontalNormalizedPosition;

    private void SetNormalized(float value)
    {
        if (vertical) _scrollRect!.VerticalNormalizedPosition = value;
        else _scrollRect!.HorizontalNormalizedPosition = value;
    }

    private void OnItemClicked(int index)
    {
        onItemClick.Invoke(index);
        Log.Info("点击了列表项，索引: " + index);
    }
}

/// <summary>The index arithmetic of <see cref="LoopScroll{T}"/>.</summary>
public static class LoopScrollMath
{
    /// <summary>Items that fit the view plus two, never more than there are data.</summary>
    public static int PoolSize(float viewLength, float itemSize, float spacing, int count) =>
        Math.Min((int)MathF.Ceiling(viewLength / (itemSize + spacing)) + 2, count);

    public static float ContentLength(float itemSize, float spacing, int count) =>
        count == 0 ? 0f : (itemSize + spacing) * count - spacing;

    /// <summary>The data index of the first pooled item for a scroll position.</summary>
    public static int FirstIndex(float position, float itemSize, float spacing, int count, int poolSize) =>
        Math.Min(Math.Max(count - poolSize, 0), Math.Max((int)MathF.Floor(position / (itemSize + spacing)), 0));

    /// <summary>The normalised position that centres item <paramref name="index"/>; 0 when the content fits the view.</summary>
    public static float NormalizedFor(int index, float itemSize, float spacing, float contentLength, float viewLength, bool vertical)
    {
        float range = contentLength - viewLength;
        if (range <= 0f) return 0f;
        float centre = itemSize * 0.5f + (itemSize + spacing) * index - viewLength * 0.5f;
        float value = Math.Clamp(centre, 0f, range) / range;
        return vertical ? 1f - value : value;
    }
}

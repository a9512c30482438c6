using System.Numerics;

namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a drawn interface tree. Every live canvas is drawn by the interface system in ascending
/// <see cref="SortingOrder"/> (equal orders: hierarchy order), each drawing its own subtree without the
/// subtrees of canvases nested in it, which draw in their own turn; so a nested canvas always sorts by its
/// own order. A root canvas (no canvas above it) covers the screen: it sits at the screen centre with a size
/// of the screen divided by its scale factor (from a <see cref="CanvasScaler"/> on the same object, else 1).
/// Only screen-space overlay is drawn; other modes are drawn as overlays too, but their
/// <see cref="WorldCamera"/> serves pointer conversions.
/// The first canvas created installs the interface system in the running engine.
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a camera-drawn or world canvas is seen through; overlays use none.</summary>
    public Drawing.Camera? WorldCamera { get; set; }

    /// <summary>Drawing order among canvases; higher draws later, on top, and is hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (Object != null) InterfaceSystem.Get(Object.Runtime)?.CanvasesChanged();
        }
    }

    /// <summary>Kept for code that sets it; every canvas sorts by its own order anyway.</summary>
    public bool OverrideSorting { get; set; } = true;

    public RectTransform? RectTransform => Object.Transform as RectTransform;

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var p = Object.Parent; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>Canvas units per screen pixel inverse: a root canvas's scale (1 without a scaler); nested canvases report their root's.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(App.ScreenWidth, App.ScreenHeight) : 1f;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    protected internal override void OnCreated() => InterfaceSystem.Ensure(Object.Runtime);

    protected internal override void OnEnabled()
    {
        InterfaceSystem.Ensure(Object.Runtime).CanvasesChanged();
        UpdateRootRect();
    }

    protected internal override void OnDisabled() => InterfaceSystem.Get(Object.Runtime)?.CanvasesChanged();

    /// <summary>Nesting decides the order among canvases of one sorting order.</summary>
    protected internal override void OnParentChanged() => InterfaceSystem.Get(Object.Runtime)?.CanvasesChanged();


    /// <summary>Places a root canvas over the screen (centre, size and scale); nested canvases are left alone.</summary>
    public void UpdateRootRect()
    {
        if (RectTransform is not { } rt || !IsRootCanvas) return;
        float w = App.ScreenWidth, h = App.ScreenHeight;
        float f = ScaleFactor;
        if (f <= 0f || float.IsNaN(f)) f = 1f;
        var scale = new Vector3(f, f, 1f);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.Parent != null)
        {
            // A root canvas under a plain object: keep it screen-placed in world space.
            rt.Position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        }
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.Parent == null) rt.AnchoredPosition = new Vector2(w * 0.5f, h * 0.5f);
        rt.SizeDelta = new Vector2(w / f, h / f);
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }
}

public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

/// <summary>
/// Scales a root canvas. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor blends, in log space,
/// screen width / reference width and screen height / reference height by <see cref="MatchWidthOrHeight"/>
/// (0: width only, 1: height only): factor = 2^lerp(log2(w/rw), log2(h/rh), match). Expand takes the
/// smaller ratio, Shrink the larger. Constant pixel size uses <see cref="ScaleFactor"/> as it is.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(800f, 600f);
    private float matchWidthOrHeight;
    private float scaleFactor = 1f;
    private ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    private ScreenMatchMode screenMatchMode;

    public ScaleMode UiScaleMode { get => uiScaleMode; set { uiScaleMode = value; Refresh(); } }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set { screenMatchMode = value; Refresh(); } }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = value; Refresh(); }
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>The factor of the constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set { scaleFactor = MathF.Max(value, 0.01f); Refresh(); }
    }

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float rw = screenWidth / referenceResolution.X, rh = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), matchWidthOrHeight)),
        };
    }

    private void Refresh()
    {
        if (Object == null) return;
        GetComponent<Canvas>()?.UpdateRootRect();
    }

    protected internal override void OnEnabled() => Refresh();
}

/// <summary>
/// Alpha, interactivity and pointer blocking for a subtree. Values multiply (alpha) or combine with "and"
/// (interactable, blocks pointer) down the tree, unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    private bool interactableValue = true;
    public bool Interactable { get => interactableValue; set => SetLayoutField(ref interactableValue, value); }
    private bool blocksRaycasts = true;
    public bool BlocksRaycasts { get => blocksRaycasts; set => SetLayoutField(ref blocksRaycasts, value); }
    private bool ignoreParentGroups;
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => SetLayoutField(ref ignoreParentGroups, value); }

    /// <summary>The combined effect of the enabled groups on an object and above it.</summary>
    public static GroupState Evaluate(SceneObject obj)
    {
        var s = GroupState.Default;
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.ComponentList;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.Destroyed)
                {
                    s = s.Combine(g);
                    if (g.IgnoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return s;
    }
}

/// <summary>Combined canvas-group values at a point of the tree.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Default = new(1f, true, true);

    public GroupState Combine(CanvasGroup g) => new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}

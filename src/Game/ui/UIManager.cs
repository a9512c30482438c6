using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace VorlikUIFrame;

/// <summary>
/// The window manager. It shows panels by descriptor, one canvas layer per <see cref="LayerType"/>, and
/// keeps every closed instance inactive in an idle queue per panel id, from which the next open of that
/// panel takes it again; there is no back stack. Panels that are not idle are loaded through the queued
/// loader. It lives on an object of the first scene, survives every scene load, opens the pause and quit
/// dialogs on released START and POWER, drives the arena's four booster indicators, picks the camera by
/// screen height, and writes every saved record when it is disabled (the end of the app).
/// </summary>
public class UIManager : Component
{
    /// <summary>POWER held longer than this (seconds of wall-clock time) does not open the quit dialog.</summary>
    public const float PowerHoldLimit = 2.5f;

    public bool isLoaded;

    /// <summary>Parent of the layer canvases; its rectangle is the panel size.</summary>
    public RectTransform? m_Transform;
    public CanvasScaler? m_CanvasScaler;

    /// <summary>Template of a layer canvas; its object is also where idle panels wait.</summary>
    public Canvas? m_CloneLayer;
    public SceneObject? m_EventSystem;

    /// <summary>Full-screen black mask, used only by <see cref="SetMaskFade"/>.</summary>
    public Image? m_UIMask;

    public static UIManager? Instance;

    private Dictionary<LayerType, UILayer> m_UILayers = new();
    private Dictionary<int, Queue<UILayerData>> m_IdleUIList = new();
    private Dictionary<int, int> m_UIInLoadingDict = new();
    private int m_WaitCount;

    public Vector2 designSize = new(1080f, 1920f);

    /// <summary>Camera of the 596-pixel-high screen.</summary>
    public SceneObject? cameraK7;

    /// <summary>Camera of the 572-pixel-high screen.</summary>
    public SceneObject? cameraT450;

    public Image[] buff1Images = [];
    public Image[] buff2Images = [];
    public Image[] buff3Images = [];
    public Image[] buff4Images = [];

    static UIManager() => EngineStatics.Register(() => Instance = null);

    // --- lifecycle ------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        Instance = this;
        ChooseCamera();
        ResetCircle(0f);
        if (Object.Parent == null) Object.MakePersistent();
    }

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterKeyEvent("START", this, OnStartReleased);
        NavigatorManager.RegisterKeyEvent("POWER", this, OnPowerReleased);
    }

    protected override void OnDisabled()
    {
        LocalDataController.SaveAllData();
        Messenger.RemoveListener(this);
        NavigatorManager.RemoveAllEvents(this);
    }

    /// <summary>cameraK7 is active exactly on a screen 596 pixels high, cameraT450 exactly on one 572 high.</summary>
    private void ChooseCamera()
    {
        int h = Engine.App.ScreenHeight;
        UITools.setActive(cameraK7, h == 596);
        UITools.setActive(cameraT450, h == 572);
    }

    // --- set-up ---------------------------------------------------------------------------------------------

    /// <summary>Builds the layers and tables (called once by the start-up driver), then sets <see cref="isLoaded"/>.</summary>
    public void InitWorkFlow()
    {
        if (m_CanvasScaler != null) m_CanvasScaler.ReferenceResolution = new Vector2(Engine.App.ScreenWidth, Engine.App.ScreenHeight);
        var layers = new Dictionary<LayerType, UILayer>();
        m_IdleUIList = new Dictionary<int, Queue<UILayerData>>();
        m_UIInLoadingDict = new Dictionary<int, int>();
        foreach (var type in Enum.GetValues<LayerType>().OrderBy(t => (int)t))
        {
            if (m_UILayers.TryGetValue(type, out var existing))
            {
                layers[type] = existing;
                continue;
            }
            var layer = CreateLayer(type);
            if (layer != null) layers[type] = layer;
        }
        m_UILayers = layers;
        isLoaded = true;
    }

    private UILayer? CreateLayer(LayerType type)
    {
        if (m_CloneLayer == null || m_Transform == null) return null;
        var root = SceneObject.Instantiate(m_CloneLayer.Object);
        UITools.SetParent(m_Transform.Object, root);
        UITools.SetFullScreen(root.Rect());
        root.Name = type.ToString();
        var canvas = root.GetComponent<Canvas>();
        if (canvas == null)
        {
            SceneObject.Destroy(root);
            return null;
        }
        canvas.SortingOrder = (int)type;
        root.SetActive(false);
        return type is LayerType.VIEWLayer or LayerType.POPGroupLayer
            ? new UIMutexLayer(this, root, type)
            : new UILayer(this, root, type);
    }

    /// <summary>The layer of that type, or none (before <see cref="InitWorkFlow"/>, or when its canvas was missing).</summary>
    public UILayer? GetLayer(LayerType type) => m_UILayers.TryGetValue(type, out var layer) ? layer : null;

    // --- opening --------------------------------------------------------------------------------------------

    /// <summary>
    /// Shows a panel: an idle instance of the descriptor's id is reused at once, otherwise the template is
    /// loaded. The callback runs once the panel is shown and its <c>OnShow</c> has run: inside this call for a
    /// reused instance, on the frame the template arrives for a new one. A Single panel that is shown or
    /// loading is refused with a warning, and its callback does not run.
    /// </summary>
    public void OpenWindow(PanelModule pathData, Action? callback, object[] userData)
    {
        if (pathData.InstanceType == InstanceType.Single && IsUIShowOrLoading(pathData))
        {
            Log.Warning(string.Format("Instance already loading or showing for ui info name {0}, whose instance type is single.", pathData.Name));
            return;
        }
        if (m_IdleUIList.TryGetValue(pathData.Id, out var idle))
        {
            while (idle.Count > 0)
            {
                var data = idle.Dequeue();
                var obj = data.rootObject;
                ReferencePool.Release(data);
                if (!SceneObject.Alive(obj)) continue;
                GetLayer(pathData.LayerType)?.DoOpenWindow(pathData, obj, userData);
                callback?.Invoke();
                return;
            }
        }
        IncreaseUILoadingCount(pathData.Id);
        m_WaitCount++;
        var context = ReferencePool.Acquire<LoadAssetContext>();
        context.Init(pathData, DoAddUI, callback, userData);
        UiServices.LoadAsset(pathData.Path, context, LoadFinish);
    }

    /// <summary><see cref="OpenWindow"/> after that many seconds of game time; at once when the delay is not above 0.</summary>
    public void DelayOpenWindow(PanelModule pathData, float delay, Action? callback, object[] userData)
    {
        if (delay <= 0f) OpenWindow(pathData, callback, userData);
        else StartRoutine(DelayOpen(pathData, delay, callback, userData));
    }

    private IEnumerator DelayOpen(PanelModule pathData, float delay, Action? callback, object[] userData)
    {
        yield return new WaitForSeconds(delay);
        OpenWindow(pathData, callback, userData);
    }

    private void LoadFinish(object? asset, object? userData)
    {
        if (userData is not LoadAssetContext context) return;
        var pathData = context._paneData!;
        var handler = context._loadFinish;
        var callback = context._callback;
        var param = context._param ?? [];
        ReferencePool.Release(context);
        handler?.Invoke(pathData, asset as ObjectTemplate, callback, param);
    }

    private void DoAddUI(PanelModule pathData, ObjectTemplate? template, Action? callback, object[] userData)
    {
        if (!m_UIInLoadingDict.ContainsKey(pathData.Id)) return;
        ReduceUILoadingCount(pathData.Id);
        m_WaitCount--;
        if (template != null)
        {
            var panel = template.GetRootComponent<PanelBase>();
            if (panel != null) pathData.LayerType = panel.layer;
            GetLayer(pathData.LayerType)?.ShowUI(pathData, template, userData);
        }
        else
        {
            Log.Warning(string.Format("Window {0} (id {1}) has no template at \"{2}\"; nothing is shown.", pathData.Name, pathData.Id, pathData.Path));
        }
        callback?.Invoke();
    }

    /// <summary>Sets every listed instance of the name active or inactive; opens the panel when showing and none is listed.</summary>
    public void SetWindow(PanelModule pathData, bool show, Action? callback, object[] userData)
    {
        var layer = GetLayer(pathData.LayerType);
        var panels = layer?.GetWindowList(pathData.Name) ?? [];
        if (show && panels.Count == 0)
        {
            OpenWindow(pathData, callback, userData);
            return;
        }
        foreach (var p in panels) UITools.setActive(p, show);
    }

    // --- closing --------------------------------------------------------------------------------------------

    /// <summary>Parks at once (no transition) every shown instance of the descriptor's name.</summary>
    public void CloseWindow(PanelModule pathData)
    {
        var layer = GetLayer(pathData.LayerType);
        if (layer == null) return;
        foreach (var panel in layer.GetWindowList(pathData.Name)) CloseWindowInstance(panel, false);
    }

    /// <summary>
    /// Parks one instance: it leaves its layer's list, becomes inactive, moves under the clone layer's object
    /// and waits in the idle queue of its panel id. Only this instance's entry leaves the list, so other
    /// instances of a Multiply panel stay listed while they stay visible.
    /// </summary>
    public void CloseWindowInstance(PanelBase? panel, bool bAnim)
    {
        if (panel == null || !panel.IsAlive) return;
        var pathData = panel.panelData;
        if (pathData != null) GetLayer(pathData.LayerType)?.RemoveInstance(panel);
        UITools.setActive(panel.Object, false);
        if (m_CloneLayer != null) UITools.SetParent(m_CloneLayer.Object, panel.Object);
        if (pathData == null) return;
        if (!m_IdleUIList.TryGetValue(pathData.Id, out var queue)) m_IdleUIList[pathData.Id] = queue = new Queue<UILayerData>();
        var data = ReferencePool.Acquire<UILayerData>();
        data.Init(panel.Object, pathData, panel);
        queue.Enqueue(data);
    }

    /// <summary>Closes, on every layer, every shown panel that is not persistent.</summary>
    public void CloseAllWindows()
    {
        foreach (var layer in m_UILayers.Values) layer.CloseAllUI(false);
    }

    // --- queries --------------------------------------------------------------------------------------------

    public bool IsUIShowOrLoading(PanelModule pathData) => IsUIShow(pathData) || IsUILoading(pathData);

    /// <summary>An instance of the descriptor's name is listed in the layer of its current layer type.</summary>
    public bool IsUIShow(PanelModule pathData) => GetLayer(pathData.LayerType)?.GetUIInfo(pathData.Name) != null;

    public bool IsUILoading(PanelModule pathData) => m_UIInLoadingDict.ContainsKey(pathData.Id);

    /// <summary>Instances waiting idle under the descriptor's id.</summary>
    public int IdleCount(PanelModule pathData) => m_IdleUIList.TryGetValue(pathData.Id, out var q) ? q.Count : 0;

    public void IncreaseUILoadingCount(int id)
    {
        if (id <= 0) return;
        m_UIInLoadingDict[id] = m_UIInLoadingDict.TryGetValue(id, out var n) ? n + 1 : 1;
    }

    public void ReduceUILoadingCount(int id)
    {
        if (id <= 0) return;
        if (!m_UIInLoadingDict.TryGetValue(id, out var n))
        {
            Log.Error(string.Format("uidata id = {0} load error !", id));
            return;
        }
        if (n <= 1) m_UIInLoadingDict.Remove(id);
        else m_UIInLoadingDict[id] = n - 1;
    }

    /// <summary>The roots of the base and view layers hold at most one child each and the pop layer's none.</summary>
    public bool IsBannerInScene() => IsLayerOnlyBase();

    public bool IsLayerOnlyBase() =>
        ChildCount(LayerType.BASELayer) <= 1 && ChildCount(LayerType.VIEWLayer) <= 1 && ChildCount(LayerType.POPLayer) == 0;

    private int ChildCount(LayerType type) => GetLayer(type)?.attachedParent.Children.Count ?? 0;

    public Vector2 GetPanelSize() => m_Transform?.Rect.Size ?? Vector2.Zero;

    public Vector2 GetScaleSize(Vector2 size)
    {
        var panel = GetPanelSize();
        return new Vector2(size.X * panel.X / designSize.X, size.Y * panel.Y / designSize.Y);
    }

    public float GetScrenWidthRatio() => Engine.App.ScreenWidth / 1080f;

    public float GetScrenHeightRatio() => Engine.App.ScreenHeight / 1920f;

    // --- keys of the games ----------------------------------------------------------------------------------

    /// <summary>Released START during a game opens the pause dialog, unless a result screen or the quit dialog is shown or loading.</summary>
    private void OnStartReleased()
    {
        bool inGame = IsUIShowOrLoading(WindowDataInfo.IngamePanel) || IsUIShowOrLoading(WindowDataInfo.ClassicIngamePanel);
        bool blocked = IsUIShowOrLoading(WindowDataInfo.GameOverPanel) || IsUIShowOrLoading(WindowDataInfo.ClassicGameResultPanel)
            || IsUIShowOrLoading(WindowDataInfo.QuitPanel);
        if (inGame && !blocked) OpenWindow(WindowDataInfo.PausePanel, null, []);
    }

    /// <summary>Released POWER opens the quit dialog, in every scene, unless POWER was held longer than 2.5 s.</summary>
    private void OnPowerReleased()
    {
        float seconds = Time.Realtime - NavigatorManager.powerPressedTime;
        Log.Info("[DEBUG][PowerPressedTime] " + seconds.ToString("F1", CultureInfo.InvariantCulture));
        if (!(seconds > PowerHoldLimit)) OpenWindow(WindowDataInfo.QuitPanel, null, []);
    }

    // --- booster indicators ---------------------------------------------------------------------------------

    /// <summary>Booster indicator <paramref name="id"/> (0 to 3) shows <paramref name="value"/>; a full booster fills half a circle.</summary>
    public void SetCircle(int id, float value)
    {
        var images = id switch
        {
            0 => buff1Images,
            1 => buff2Images,
            2 => buff3Images,
            3 => buff4Images,
            _ => null,
        };
        if (images == null) return;
        foreach (var image in images)
        {
            if (Component.Alive(image)) image.FillAmount = value * 0.5f;
        }
    }

    public void ResetCircle(float value)
    {
        for (int i = 0; i < 4; i++) SetCircle(i, value);
    }

    // --- mask -----------------------------------------------------------------------------------------------

    /// <summary>Fades the black mask in (show) or out over 0.23 s; it stays active only when shown.</summary>
    public void SetMaskFade(bool show)
    {
        if (!Component.Alive(m_UIMask)) return;
        var mask = m_UIMask!;
        UITools.setActive(mask.Object, true);
        Tween.Stop(mask.Object);
        Tween.ValueTo(mask.Object, Tween.Hash("from", show ? 0f : 1f, "to", show ? 1f : 0f, "time", 0.23f, "easeType", EaseType.linear,
            "urcb", (Action<float>)(a => mask.Color = new Color(0f, 0f, 0f, a)),
            "crcb", (Action<float>)(_ => UITools.setActive(mask.Object, show))));
    }
}

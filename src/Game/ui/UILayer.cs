using Engine;
using Engine.UI;

namespace VorlikUIFrame;

/// <summary>One shown (or idle) panel instance: its root object, its descriptor and its panel.</summary>
public class UILayerData : IReference
{
    public Transform? transform;
    public SceneObject? rootObject;
    public PanelModule? pathData;
    public PanelBase? panel;

    public void Init(SceneObject rootObject, PanelModule pathData, PanelBase? panel)
    {
        this.rootObject = rootObject;
        transform = rootObject.Transform;
        this.pathData = pathData;
        this.panel = panel;
    }

    public void Clear()
    {
        transform = null;
        rootObject = null;
        pathData = null;
        panel = null;
    }
}

/// <summary>What a template load carries from <c>OpenWindow</c> to its delivery.</summary>
public class LoadAssetContext : IReference
{
    public delegate void LoadFinish(PanelModule pathData, ObjectTemplate? uiObj, Action? callback, object[] param);

    public PanelModule? _paneData;
    public LoadFinish? _loadFinish;
    public Action? _callback;
    public object[]? _param;

    public void Init(PanelModule paneData, LoadFinish loadFinish, Action? callback, object[] param)
    {
        _paneData = paneData;
        _loadFinish = loadFinish;
        _callback = callback;
        _param = param;
    }

    /// <summary>Empties the handler, callback and user data; the descriptor stays.</summary>
    public void Clear()
    {
        _loadFinish = null;
        _callback = null;
        _param = null;
    }
}

/// <summary>One canvas layer of the window manager and the panels shown in it, the last one on top.</summary>
public class UILayer
{
    public readonly LinkedList<UILayerData> addedUIs = new();
    public SceneObject attachedParent;
    public LayerType layerType;
    public int displayOrders;
    public UIManager UIManager;

    public UILayer(UIManager owner, SceneObject root, LayerType type)
    {
        UIManager = owner;
        attachedParent = root;
        layerType = type;
        displayOrders = (int)type * 10000 - 10000;
    }

    /// <summary>Makes a new instance of the template and shows it.</summary>
    public bool ShowUI(PanelModule pathData, ObjectTemplate template, object[] userData)
    {
        var instance = template.Instantiate();
        return DoOpenWindow(pathData, instance, userData);
    }

    /// <summary>
    /// Shows an instance: the layer root becomes active, the instance becomes its last child (drawn above the
    /// layer's earlier panels), covers the layer and is listed; its panel is then opened with the user data.
    /// </summary>
    public virtual bool DoOpenWindow(PanelModule pathData, SceneObject? uiObj, object[] userData)
    {
        UITools.setActive(attachedParent, true);
        if (!SceneObject.Alive(uiObj)) return false;
        UITools.setActive(uiObj, true);
        UITools.SetParent(attachedParent, uiObj);
        uiObj!.SetAsLastSibling();
        UITools.SetFullScreen(uiObj.Rect());
        var panel = uiObj.GetComponent<PanelBase>();
        var data = ReferencePool.Acquire<UILayerData>();
        data.Init(uiObj, pathData, panel);
        addedUIs.AddLast(data);
        if (panel != null)
        {
            panel.panelData = pathData;
            panel.DoOpen(userData);
        }
        return true;
    }

    /// <summary>The first listed entry of that name, or none.</summary>
    public UILayerData? GetUIInfo(string name)
    {
        foreach (var d in addedUIs)
        {
            if (d.pathData != null && d.pathData.Name == name) return d;
        }
        return null;
    }

    /// <summary>The panels of the listed entries of that name, in list order.</summary>
    public List<PanelBase> GetWindowList(string name)
    {
        var list = new List<PanelBase>();
        foreach (var d in addedUIs)
        {
            if (d.pathData != null && d.pathData.Name == name && d.panel != null) list.Add(d.panel);
        }
        return list;
    }

    /// <summary>Removes every listed entry of the panel's descriptor name and returns the records to the pool.</summary>
    public void Remove(PanelBase panel)
    {
        var name = panel.panelData?.Name;
        var node = addedUIs.First;
        while (node != null)
        {
            var next = node.Next;
            if (node.Value.pathData != null && node.Value.pathData.Name == name)
            {
                addedUIs.Remove(node);
                ReferencePool.Release(node.Value);
            }
            node = next;
        }
    }

    /// <summary>Removes the entries of this one instance and returns the records to the pool.</summary>
    public void RemoveInstance(PanelBase panel)
    {
        var node = addedUIs.First;
        while (node != null)
        {
            var next = node.Next;
            if (ReferenceEquals(node.Value.panel, panel))
            {
                addedUIs.Remove(node);
                ReferencePool.Release(node.Value);
            }
            node = next;
        }
    }

    public bool Exist(string name) => GetUIInfo(name) != null;

    public int ShowUICount() => addedUIs.Count;

    public List<UILayerData> GetAllUI() => new(addedUIs);

    public void ShowLayer() => UITools.setActive(attachedParent, true);

    public void HideLayer() => UITools.setActive(attachedParent, false);

    /// <summary>Closes every listed panel of that name, then hides the layer.</summary>
    public void CloseUI(PanelModule pathData)
    {
        foreach (var panel in GetWindowList(pathData.Name)) UIManager.CloseWindowInstance(panel, false);
        HideLayer();
    }

    /// <summary>Closes every listed panel that is not persistent.</summary>
    public void CloseAllUI(bool bAnim)
    {
        foreach (var d in new List<UILayerData>(addedUIs))
        {
            if (d.panel != null && !d.panel.persistent) UIManager.CloseWindowInstance(d.panel, bAnim);
        }
    }
}

/// <summary>A layer that shows one panel name at a time: opening a panel parks every other panel shown in it.</summary>
public class UIMutexLayer : UILayer
{
    public UIMutexLayer(UIManager owner, SceneObject root, LayerType type) : base(owner, root, type) { }

    public override bool DoOpenWindow(PanelModule pathData, SceneObject? uiObj, object[] userData)
    {
        CloseOtherWindow(pathData.Name);
        return base.DoOpenWindow(pathData, uiObj, userData);
    }

    /// <summary>Closes (parks, without transitions) every listed panel whose descriptor name differs, each instance once, in list order.</summary>
    public void CloseOtherWindow(string name)
    {
        var others = new List<PanelBase>();
        foreach (var d in addedUIs)
        {
            if (d.pathData == null)
            {
                Log.Error("当前的UI为空");
                continue;
            }
            if (d.pathData.Name != name && d.panel != null && !others.Contains(d.panel)) others.Add(d.panel);
        }
        foreach (var panel in others) UIManager.CloseWindowInstance(panel, false);
    }
}

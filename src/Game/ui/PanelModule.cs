using Engine;
using VorlikUIFrame;

/// <summary>
/// One panel descriptor. Every caller shares the same instance, so the layer a template brings with it
/// (copied in when the template first arrives) holds for every later open, close and query of that panel.
/// </summary>
public class PanelModule
{
    /// <summary>The last id handed out; the first descriptor made gets 2.</summary>
    public static int UIPATHINDEX = 1;

    /// <summary>Key of the idle queue and of the loading counts.</summary>
    public int Id;
    public string? _PanelName;
    public int _Depth;
    public Type? _Component;
    public bool _ShowMask;

    /// <summary>Template file name without extension ("HomePanel"); shown instances are found by it.</summary>
    public string Name = "";
    public string GroupName = "";

    /// <summary>"UIPrefabs/" + the template file name.</summary>
    public string Path = "";
    public LayerType LayerType;
    public InstanceType InstanceType;

    public static PanelModule Init(string fileName, string groupName, LayerType layerType, InstanceType instanceType)
    {
        UIPATHINDEX++;
        return new PanelModule
        {
            Id = UIPATHINDEX,
            Name = System.IO.Path.GetFileNameWithoutExtension(fileName),
            Path = string.Format("{0}/{1}", AssetLoadPath.UIPrefabs, fileName),
            GroupName = groupName,
            LayerType = layerType,
            InstanceType = instanceType,
        };
    }

    public override string ToString() => $"{Name} ({Id})";
}

namespace VorlikUIFrame
{
    /// <summary>The descriptors of all panels of the app, made in this order when the table is first touched.</summary>
    public static class WindowDataInfo
    {
        public static readonly PanelModule ModePanel = Make("ModePanel.prefab");
        public static readonly PanelModule IngamePanel = Make("IngamePanel.prefab");
        public static readonly PanelModule ClassicGameResultPanel = Make("ClassicGameResultPanel.prefab");
        public static readonly PanelModule HomePanel = Make("HomePanel.prefab");
        public static readonly PanelModule ClassicIngamePanel = Make("ClassicIngamePanel.prefab");
        public static readonly PanelModule ToastUI = Make("ToastUI.prefab");
        public static readonly PanelModule GameModeItem = Make("GameModeItem.prefab");
        public static readonly PanelModule ShowPanel = Make("ShowPanel.prefab");
        public static readonly PanelModule DebugPanel = Make("DebugPanel.prefab");
        public static readonly PanelModule SkinItem = Make("SkinItem.prefab");
        public static readonly PanelModule PausePanel = Make("PausePanel.prefab");
        public static readonly PanelModule GameOverPanel = Make("GameOverPanel.prefab");
        public static readonly PanelModule SettingPanel = Make("SettingPanel.prefab");
        public static readonly PanelModule LoadingPanel = Make("LoadingPanel.prefab");
        public static readonly PanelModule ClassicSettingPanel = Make("ClassicSettingPanel.prefab");
        public static readonly PanelModule QuitPanel = Make("QuitPanel.prefab");
        public static readonly PanelModule SkinPanel = Make("SkinPanel.prefab");

        /// <summary>Every descriptor of the table, in order of creation.</summary>
        public static readonly IReadOnlyList<PanelModule> All =
        [
            ModePanel, IngamePanel, ClassicGameResultPanel, HomePanel, ClassicIngamePanel, ToastUI, GameModeItem,
            ShowPanel, DebugPanel, SkinItem, PausePanel, GameOverPanel, SettingPanel, LoadingPanel,
            ClassicSettingPanel, QuitPanel, SkinPanel,
        ];

        // A template's layer is written into the shared descriptor for the rest of the run; a new run starts
        // again from the table's own layer.
        static WindowDataInfo() => EngineStatics.Register(() =>
        {
            foreach (var d in All) d.LayerType = LayerType.BASELayer;
        });

        private static PanelModule Make(string file) => PanelModule.Init(file, "UI", LayerType.BASELayer, InstanceType.Single);
    }
}

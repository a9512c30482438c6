using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VorlikUIFrame;

namespace Game;

/// <summary>
/// Shows the app's version and the frame rate, refreshed every second of game time and written to the log
/// too. Nothing in the app opens it.
/// </summary>
public sealed class DebugPanel : PanelBase
{
    public Text? textDevVersion;

    private object? _powerManager = null;

    /// <summary>The platform's power object; nothing sets it on this platform.</summary>
    public object? powerManager => _powerManager;

    private readonly WaitForSeconds oneSecond = new(1f);

    public override void OnShow(object[] context)
    {
        if (textDevVersion != null) textDevVersion.Value = "";
        // The routine outlives the panel's close: it is hosted by the driver, which lives for the run.
        Component host = (Component?)Dispatcher.Instance ?? this;
        host.StartRoutine(Report());
    }

    /// <summary>The panel's template: one line of small text at the screen's top-left corner, on top of the menus.</summary>
    public static void BuildTemplate(SceneObject root)
    {
        var panel = PanelKit.Root<DebugPanel>(root, focus: false);
        panel.layer = LayerType.POPLayer;
        var text = PanelKit.Label(root, "DevVersion", "", 14, PanelKit.Ink, TextAnchor.MiddleLeft);
        PanelKit.Place(text.Object, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(210f, -14f), new System.Numerics.Vector2(400f, 20f));
        panel.textDevVersion = text;
    }

    private IEnumerator Report()
    {
        while (true)
        {
            yield return oneSecond;
            string text = "DEBUG VER" + App.Version + "_" + "1082" + " FPS = " + (FPSCounter.Instance?.fps ?? "");
            if (textDevVersion != null) textDevVersion.Value = text;
            Log.Info("[DEBUG][LOG][" + Time.Now.ToString("yyyy-MM-HH-mm-ss", CultureInfo.InvariantCulture) + "] " + text);
        }
    }
}

/// <summary>The resource paths of the panels and cells, one per descriptor; nothing reads them.</summary>
public static class UIPath
{
    private const string Root = "Assets/GameResources/Resources/UIPrefabs/";
    public const string ModePanel = Root + "ModePanel";
    public const string IngamePanel = Root + "IngamePanel";
    public const string ClassicGameResultPanel = Root + "ClassicGameResultPanel";
    public const string HomePanel = Root + "HomePanel";
    public const string ClassicIngamePanel = Root + "ClassicIngamePanel";
    public const string ToastUI = Root + "ToastUI";
    public const string GameModeItem = Root + "GameModeItem";
    public const string ShowPanel = Root + "ShowPanel";
    public const string DebugPanel = Root + "DebugPanel";
    public const string SkinItem = Root + "SkinItem";
    public const string PausePanel = Root + "PausePanel";
    public const string GameOverPanel = Root + "GameOverPanel";
    public const string SettingPanel = Root + "SettingPanel";
    public const string LoadingPanel = Root + "LoadingPanel";
    public const string ClassicSettingPanel = Root + "ClassicSettingPanel";
    public const string QuitPanel = Root + "QuitPanel";
    public const string SkinPanel = Root + "SkinPanel";
}

/// <summary>The names of the panels and cells, one per descriptor; nothing reads them.</summary>
public static class UIName
{
    public const string ModePanel = nameof(ModePanel);
    public const string IngamePanel = nameof(IngamePanel);
    public const string ClassicGameResultPanel = nameof(ClassicGameResultPanel);
    public const string HomePanel = nameof(HomePanel);
    public const string ClassicIngamePanel = nameof(ClassicIngamePanel);
    public const string ToastUI = nameof(ToastUI);
    public const string GameModeItem = nameof(GameModeItem);
    public const string ShowPanel = nameof(ShowPanel);
    public const string DebugPanel = nameof(DebugPanel);
    public const string SkinItem = nameof(SkinItem);
    public const string PausePanel = nameof(PausePanel);
    public const string GameOverPanel = nameof(GameOverPanel);
    public const string SettingPanel = nameof(SettingPanel);
    public const string LoadingPanel = nameof(LoadingPanel);
    public const string ClassicSettingPanel = nameof(ClassicSettingPanel);
    public const string QuitPanel = nameof(QuitPanel);
    public const string SkinPanel = nameof(SkinPanel);
}

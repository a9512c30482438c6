using System.Numerics;
using Engine;
using Engine.UI;

namespace VorlikUIFrame;

/// <summary>
/// The window manager's object as the first scene carries it: a root canvas with its scaler, the layer
/// parent "UIRoot", the layer canvas template "CloneLayer" (also where idle panels wait), the black mask and
/// the two cameras. The booster indicator images belong to the arena's in-game display, which assigns them.
/// </summary>
public static class UIManagerBuilder
{
    public const string ObjectName = "UIManager";

    public static UIManager Build()
    {
        var root = UIObject.Create(ObjectName);
        root.AddComponent<Canvas>().SortingOrder = 0;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(Engine.App.ScreenWidth, Engine.App.ScreenHeight);

        var layerParent = UIObject.Create("UIRoot", root);
        layerParent.Rect()!.Stretch();

        var clone = UIObject.Create("CloneLayer", root);
        clone.Rect()!.Stretch();
        clone.AddComponent<Canvas>();

        var mask = UIObject.Create<Image>("UIMask", root);
        mask.RectTransform.Stretch();
        mask.Color = new Color(0f, 0f, 0f, 0f);
        mask.Object.SetActive(false);

        var cameraK7 = new SceneObject("CameraK7");
        cameraK7.SetParent(root, keepWorldPose: false);
        var cameraT450 = new SceneObject("CameraT450");
        cameraT450.SetParent(root, keepWorldPose: false);

        // The manager's creation call reads the fields, so they are set on a disabled component first.
        root.SetActive(false);
        var manager = root.AddComponent<UIManager>();
        manager.m_Transform = layerParent.Rect();
        manager.m_CanvasScaler = scaler;
        manager.m_CloneLayer = clone.GetComponent<Canvas>();
        manager.m_UIMask = mask;
        manager.cameraK7 = cameraK7;
        manager.cameraT450 = cameraT450;
        root.SetActive(true);
        return manager;
    }
}

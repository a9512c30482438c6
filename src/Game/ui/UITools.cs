using System.Numerics;
using Engine;
using Engine.UI;

namespace VorlikUIFrame;

/// <summary>Null-safe object operations of the window framework.</summary>
public static class UITools
{
    /// <summary>Sets the object's own active flag, only when it differs; nothing for a missing object.</summary>
    public static void setActive(SceneObject? obj, bool value)
    {
        if (!SceneObject.Alive(obj) || obj!.ActiveSelf == value) return;
        obj.SetActive(value);
    }

    public static void setActive(Transform? transform, bool value) => setActive(transform?.Object, value);

    public static void setActive(Component? component, bool value)
    {
        if (component == null || !component.IsAlive) return;
        setActive(component.Object, value);
    }

    /// <summary>A new instance of the template under the parent (reset local pose); none when either is missing.</summary>
    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template)
    {
        if (!SceneObject.Alive(parent) || !SceneObject.Alive(template)) return null;
        var child = SceneObject.Instantiate(template!);
        SetParent(parent, child);
        return child;
    }

    /// <summary>Puts the child under the parent with a zero local position and rotation and a unit scale.</summary>
    public static void SetParent(SceneObject? parent, SceneObject? child)
    {
        if (!SceneObject.Alive(parent) || !SceneObject.Alive(child)) return;
        child!.SetParent(parent, keepWorldPose: false);
        var t = child.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>Anchors (0, 0) to (1, 1), offsets 0, anchored position 0: the rectangle covers its parent.</summary>
    public static void SetFullScreen(RectTransform? rect)
    {
        if (rect == null || !rect.Object.IsAlive) return;
        rect.Stretch();
    }

    public static void SetEnabled(Component? component, bool value)
    {
        if (component == null || !component.IsAlive) return;
        component.Enabled = value;
    }
}

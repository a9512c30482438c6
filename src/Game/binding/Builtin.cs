using Engine;
using Engine.UI;

namespace Mvvm;

/// <summary>
/// The framework's own attribute functions and binding keywords. A message to an object is the engine's
/// named-message call: the parameterless method of that name on each live component that has one.
/// </summary>
public static class Builtin
{
    /// <summary>Each click of the object (its button, else a click entry of its event trigger) sends the message to the view model's object.</summary>
    [MvvmAttr("click")]
    public static void AttributeClick(ViewModel vm, SceneObject obj, string variable)
    {
        var target = vm.Object;
        var button = obj.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(() => Send(target, variable, obj));
        else obj.GetOrAddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, _ => Send(target, variable, obj));
    }

    /// <summary>Each change of an integer change event ("OnValueChanged" or "onValueChanged", property else field) sends the message; the integer is not passed on.</summary>
    [MvvmAttr("change")]
    public static void AttributeChange(ViewModel vm, SceneObject obj, string variable)
    {
        var target = vm.Object;
        bool any = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ChangeEvent(comps[i]) is not UIEvent<int> changed) continue;
            changed.AddListener(_ => Send(target, variable, obj));
            any = true;
        }
        if (!any) Log.WarningAt($"change={variable}: '{obj.Name}' has no integer change event", obj);
    }

    private static object? ChangeEvent(Component c)
    {
        var members = MemberRegistry.For(c.GetType());
        foreach (var name in ChangeNames)
        {
            var p = members.AnyProperty(name);
            if (p is { CanRead: true } && p.PropertyType == typeof(UIEvent<int>)) return p.GetValue(p.GetMethod!.IsStatic ? null : c);
            var f = members.AnyField(name);
            if (f != null && f.FieldType == typeof(UIEvent<int>)) return f.GetValue(f.IsStatic ? null : c);
        }
        return null;
    }

    private static readonly string[] ChangeNames = ["OnValueChanged", "onValueChanged"];

    /// <summary>Makes the object the template of a list, unless it is a copy with a view model of its own.</summary>
    [MvvmAttr("for")]
    public static void AttributeFor(ViewModel vm, SceneObject obj, string variable)
    {
        if (obj.GetComponent<ViewModel>() != null) return;
        obj.GetOrAddComponent<View>().AddAssignment("for", variable);
    }

    /// <summary>The text of the object's legacy label; nothing without one.</summary>
    [MvvmAssignment("text")]
    public static void SetText(SceneObject obj, string value)
    {
        var label = obj.GetComponent<Text>();
        if (label != null) label.Value = value;
    }

    [MvvmAssignment("active")]
    public static void SetActive(SceneObject obj, bool value) => obj.SetActive(value);

    private static void Send(SceneObject target, string message, SceneObject source)
    {
        if (!target.IsAlive) return;
        if (target.CallOnComponents(message) == 0) Log.WarningAt($"Mvvm message '{message}' from '{source.Name}': no component of '{target.Name}' takes it", source);
    }
}

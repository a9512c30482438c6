using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Mvvm;

/// <summary>
/// The lasting bindings of one object, one per key, attached to the nearest view model on the object or above
/// (the global one when there is none). It attaches when created, detaches before its object gets a new parent
/// and attaches again after, and detaches when destroyed.
/// </summary>
public class View : Component
{
    /// <summary>A setter key: an optional component type name followed by ".", then a member name.</summary>
    public static readonly Regex regexAttribute = new(@"([A-Za-z_][\w]*(?=\.))?\.?([A-Za-z_][\w]*)");

    [NotCopied] internal ViewModel? _viewModel;
    [NotCopied] public readonly Dictionary<string, Assignment> assignments = new(StringComparer.Ordinal);

    public ViewModel? ViewModel => _viewModel;

    /// <summary>Attaches every binding to the view model (none: the global one); the current one again does nothing.</summary>
    public void AttachViewModel(ViewModel? viewModel)
    {
        viewModel ??= ViewModel.global;
        if (viewModel == _viewModel) return;
        DetachViewModel();
        _viewModel = viewModel;
        if (viewModel == null) return;
        foreach (var a in assignments.Values) Attach(a, viewModel);
    }

    public void DetachViewModel()
    {
        _viewModel = null;
        foreach (var a in assignments.Values) a.DetachViewModel();
    }

    /// <summary>One binding's attach; a failure is logged with the object and leaves only that binding unattached.</summary>
    private void Attach(Assignment a, ViewModel vm)
    {
        try { a.AttachViewModel(vm); }
        catch (Exception e) { Log.ErrorAt($"Mvvm attach {a.key}={{{a.argument}}} failed: {ViewModel.Unwrap(e).Message}", Object); }
    }

    /// <summary>Creates the binding for the key, or detaches and reuses the one it has; attaches it when the view has a view model.</summary>
    public Assignment? AddAssignment(string key, string argument)
    {
        if (assignments.TryGetValue(key, out var a)) a.DetachViewModel();
        else
        {
            a = Create(key, argument);
            if (a == null) return null;
            a.view = this;
            a.key = key;
            assignments[key] = a;
        }
        a.argument = argument;
        if (_viewModel != null) Attach(a, _viewModel);
        return a;
    }

    private Assignment? Create(string key, string argument)
    {
        if (key == "for") return new ForeachAssignment();
        if (key == "click") return new ClickAssignment();
        if (ViewModel.mvvmAssignments.TryGetValue(key, out var fn)) return new CustomAttributeAssignment(fn);
        var m = regexAttribute.Match(key);
        string typeName = m.Groups[1].Value;
        string member = m.Groups[2].Value;
        object? target = typeName.Length == 0 ? this : typeName == nameof(SceneObject) ? Object : Object.GetComponent(typeName);
        if (target == null)
        {
            Log.ErrorAt("cmd parser component error: '" + key + "' at '" + Object.Name + "'", Object);
            return null;
        }
        var setter = FindSetter(target.GetType(), member);
        if (setter == null)
        {
            Log.ErrorAt(string.Format("Method({0}) is invalid: @{1}=({2})", member, key, argument), Object);
            return null;
        }
        return new AttributeAssignment(target, setter);
    }

    /// <summary>The public method of that name, else its property setter, else "Set" + the name with a capital; among overloads the one with fewest parameters.</summary>
    internal static MethodInfo? FindSetter(Type type, string member)
    {
        var members = MemberRegistry.For(type);
        string capital = member.Length == 0 ? member : char.ToUpperInvariant(member[0]) + member[1..];
        foreach (var name in new[] { member, "set_" + member, "Set" + capital })
        {
            MethodInfo? best = null;
            foreach (var m in members.PublicMethods(name))
            {
                if (best == null || m.GetParameters().Length < best.GetParameters().Length) best = m;
            }
            if (best != null) return best;
        }
        return null;
    }

    /// <summary>
    /// Turns a text template into a binding of the label's text: "Score: {{score}}" binds the expression
    /// "Score: "+(score). Nothing without a legacy text label.
    /// </summary>
    public void SetTextDataBinding(string argument)
    {
        if (GetComponent<Text>() == null) return;
        AddAssignment("Text.Value", TextTemplate(argument));
    }

    internal static string TextTemplate(string argument)
    {
        string s = "\"" + argument.Replace("{{", "\"+(").Replace("}}", ")+\"") + "\"";
        return s.Replace("\"\"+", "").Replace("+\"\"", "");
    }

    protected override void OnCreated() => AttachViewModel(GetComponentInParent<ViewModel>());

    protected override void OnParentChanging() => DetachViewModel();

    protected override void OnParentChanged() => AttachViewModel(GetComponentInParent<ViewModel>());

    protected override void OnDestroyed() => DetachViewModel();
}

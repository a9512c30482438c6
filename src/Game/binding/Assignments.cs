using System.Reflection;
using Engine;
using Engine.UI;

namespace Mvvm;

/// <summary>
/// One lasting binding of a <see cref="View"/>: attached to a view model, marked dirty when a value it reads
/// changes, updated by the view model's next frame.
/// </summary>
public abstract class Assignment
{
    public View view = null!;
    /// <summary>The expression text, or the list name of a "for" binding.</summary>
    public string argument = "";
    internal string key = "";
    internal bool _dirty = true;
    /// <summary>Set by a failed update and cleared by the next good one, so a failure is logged once per run of failures.</summary>
    private bool _failing;

    public string Key => key;
    public bool IsDirty => _dirty;

    public abstract bool AttachViewModel(ViewModel viewModel);
    public abstract void DetachViewModel();
    public abstract void ClearViewData(ViewData viewData);
    public abstract void Reset(ViewData viewData);
    public abstract void Update();

    public void SetDirty() => _dirty = true;

    /// <summary>The guarded update: a failure is logged with the object, key and expression, and stays this binding's own.</summary>
    internal void RunUpdate()
    {
        try
        {
            Update();
            _failing = false;
        }
        catch (Exception e)
        {
            if (_failing) return;
            _failing = true;
            var inner = ViewModel.Unwrap(e);
            Log.ErrorAt(inner is BindingFailure ? inner.Message : $"Mvvm update {key}={{{argument}}} failed: {inner.Message}", view?.Object);
        }
    }

    /// <summary>The converted argument for a parameter, or a failure carrying the conversion message.</summary>
    internal object? Convert(object value, Type parameterType, string expression)
    {
        if (value.GetType() == parameterType) return value;
        if (ArgumentConverter.TryConvert(value, parameterType, out var converted)) return converted;
        throw new BindingFailure(string.Format("Error Convert {0}:{1} to {2} @{3}", value, value.GetType(), parameterType, expression));
    }
}

/// <summary>An update failure whose message was written for the log as it stands.</summary>
internal sealed class BindingFailure(string message) : Exception(message);

/// <summary>The part common to the bindings that evaluate an expression over named values.</summary>
public abstract class ExpressionAssignment : Assignment
{
    internal readonly Expression _expression = new();

    public Expression Expression => _expression;

    /// <summary>Parses the argument; a failure logs the text as written and the parser's message.</summary>
    protected bool Parse()
    {
        try
        {
            _expression.Parser(argument);
            return true;
        }
        catch (ExpressionException e)
        {
            Log.ErrorAt("Parser Expression error \"" + argument + "\"", view.Object);
            Log.ErrorAt(e.Message, view.Object);
            return false;
        }
    }

    /// <summary>Each variable resolves its name from the attaching view model up and attaches this binding there.</summary>
    protected void BindVariables(ViewModel vm)
    {
        foreach (var v in _expression.variables.Values)
        {
            v.model = vm;
            v.data = vm.GetViewDataInParent(v.name);
            v.data.AttachCall(this);
        }
    }

    public override void DetachViewModel()
    {
        foreach (var v in _expression.variables.Values)
        {
            if (v.data == null) continue;
            v.data.DetachCall(this);
            v.data = null;
        }
        SetDirty();
    }

    public override void ClearViewData(ViewData viewData)
    {
        if (_expression.variables.TryGetValue(viewData.name, out var v) && v.data == viewData)
        {
            v.data = null;
            SetDirty();
        }
    }

    public override void Reset(ViewData viewData)
    {
        if (!_expression.variables.TryGetValue(viewData.name, out var v) || v.data != viewData || v.model == null) return;
        var found = v.model.GetViewDataInParent(viewData.name);
        if (found == viewData) return;
        viewData.DetachCall(this);
        v.data = found;
        found.AttachCall(this);
        SetDirty();
    }

    /// <summary>The attach of the two setter bindings.</summary>
    protected bool AttachExpression(ViewModel vm, bool hasParameters)
    {
        if (!hasParameters)
        {
            Log.ErrorAt(string.Format("Expression \"{0}\" has no parameters", argument), view.Object);
            return false;
        }
        if (!Parse()) return false;
        BindVariables(vm);
        SetDirty();
        return true;
    }
}

/// <summary>Calls a setter of a component, of the object or of the view with the expression's value.</summary>
public sealed class AttributeAssignment : ExpressionAssignment
{
    public readonly object target;
    public readonly MethodInfo method;
    public readonly Type[] types;
    /// <summary>A one-parameter instance setter as a typed delegate (no argument array per call); null otherwise.</summary>
    private readonly Action<object, object?>? fastSetter;

    internal AttributeAssignment(object target, MethodInfo method)
    {
        this.target = target;
        this.method = method;
        types = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
        if (types.Length == 1 && !method.IsStatic && method.DeclaringType is { IsValueType: false } declaring && !types[0].IsByRef)
        {
            var wrap = typeof(AttributeAssignment).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring, types[0]);
            fastSetter = (Action<object, object?>)wrap.Invoke(null, [method])!;
        }
    }

    private static Action<object, object?> Wrap<TTarget, TValue>(MethodInfo m) where TTarget : class
    {
        var typed = m.CreateDelegate<Action<TTarget, TValue>>();
        return (t, v) => typed((TTarget)t, (TValue)v!);
    }

    public bool isVaild => _expression.isVaild;

    public override bool AttachViewModel(ViewModel viewModel) => AttachExpression(viewModel, types.Length > 0);

    public override void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        var value = _expression.Eval();
        if (types.Length == 1)
        {
            if (value == null) return;
            var arg = Convert(value, types[0], argument);
            if (fastSetter != null) fastSetter(target, arg);
            else method.Invoke(target, [arg]);
            return;
        }
        if (value is not System.Collections.IEnumerable list || value is string) throw new BindingFailure($"Mvvm {key}={{{argument}}} needs a list of {types.Length} values");
        var args = new object?[types.Length];
        int i = 0;
        foreach (var item in list)
        {
            if (i == args.Length) break;
            if (item == null) return;
            args[i] = Convert(item, types[i], argument);
            i++;
        }
        if (i < args.Length) return;
        method.Invoke(target, args);
    }
}

/// <summary>Runs the expression on each click of the object's button.</summary>
public sealed class ClickAssignment : ExpressionAssignment
{
    private Button? clickSource;

    public override bool AttachViewModel(ViewModel viewModel)
    {
        Parse();
        BindVariables(viewModel);
        var button = view.Object.GetComponent<Button>();
        // Once for the life of the binding, however often it is attached again.
        if (button != null && clickSource == null)
        {
            clickSource = button;
            button.OnClick.AddListener(OnClick);
        }
        SetDirty();
        return true;
    }

    private void OnClick()
    {
        if (_expression.isVaild) _expression.Eval();
    }

    public override void Update() => _dirty = false;
}

/// <summary>Calls a registered keyword function ("text", "active", "gray") with the expression's value.</summary>
public sealed class CustomAttributeAssignment : ExpressionAssignment
{
    private readonly AssignmentFunction function;

    internal CustomAttributeAssignment(AssignmentFunction function) => this.function = function;

    public MethodInfo method => function.Method;
    public Type parameterType => function.ParameterType;

    public override bool AttachViewModel(ViewModel viewModel) => AttachExpression(viewModel, true);

    public override void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        var value = _expression.Eval();
        if (value == null) return;
        function.Invoke(view.Object, Convert(value, function.ParameterType, argument));
    }
}

/// <summary>
/// A list: the bound object is a hidden template, copied once per element of the list right after it; each
/// copy has a view model of its own holding "index" and "item".
/// </summary>
public sealed class ForeachAssignment : Assignment
{
    public string item = "item";
    public string index = "index";
    public ViewModel? model;
    public ViewData? data;
    public readonly List<ViewModel> _viewForList = new();

    public override bool AttachViewModel(ViewModel viewModel)
    {
        view.Object.SetActive(false);
        model = viewModel;
        data = viewModel.GetViewDataInParent(argument);
        data.AttachCall(this);
        SetDirty();
        return true;
    }

    public override void DetachViewModel()
    {
        if (data != null)
        {
            data.DetachCall(this);
            data = null;
        }
        SetDirty();
    }

    public override void ClearViewData(ViewData viewData)
    {
        if (data != viewData) return;
        data = null;
        SetDirty();
    }

    public override void Reset(ViewData viewData)
    {
        if (data != viewData || model == null) return;
        var found = model.GetViewDataInParent(viewData.name);
        if (found == viewData) return;
        viewData.DetachCall(this);
        data = found;
        found.AttachCall(this);
        SetDirty();
    }

    public override void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        // Only a sequence of object references makes copies (a list of plain numbers makes none).
        var list = data?.value as IEnumerable<object?>;
        int n = list?.Count() ?? 0;
        var template = view.Object;
        for (int i = _viewForList.Count - 1; i >= n; i--)
        {
            SceneObject.Destroy(_viewForList[i].Object);
            _viewForList.RemoveAt(i);
        }
        while (_viewForList.Count < n)
        {
            var parentObject = template.Parent;
            int at = template.SiblingIndex + 1 + _viewForList.Count;
            var copy = parentObject != null ? SceneObject.Instantiate(template, parentObject, at) : SceneObject.Instantiate(template);
            if (parentObject == null) copy.SiblingIndex = at;
            var copiedView = copy.GetComponent<View>();
            if (copiedView != null) Component.DestroyImmediate(copiedView);
            var vm = copy.AddComponent<ViewModel>();
            _viewForList.Add(vm);
            copy.SetActive(true);
        }
        if (list == null) return;
        int k = 0;
        foreach (var element in list)
        {
            var vm = _viewForList[k];
            vm.Set(index, k);
            vm.Set(item, element);
            k++;
        }
    }
}

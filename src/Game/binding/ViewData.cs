using System.Reflection;
using Engine;

namespace Mvvm;

/// <summary>A member written back whenever its value changes.</summary>
public readonly record struct DataRef(object? target, FieldInfo? field, PropertyInfo? property);

/// <summary>The value of a published method: the method and the object it is called on (none for a static one).</summary>
public sealed record PublishedMethod(MethodInfo Method, object? Target);

/// <summary>
/// One named bindable value of one scope. Bindings attach to it, are marked dirty when it changes and are
/// updated by their view model's next frame. The walks below go by index over the count taken at their start,
/// so a binding that attaches or detaches others while it runs never breaks them.
/// </summary>
public sealed class ViewData
{
    public readonly string name;
    public object? value;
    internal readonly List<Assignment> _calls = new();
    internal readonly List<DataRef> _dataRefs = new();
    internal DataModelCall? _dataModelCall;
    internal bool _dirty;
    internal bool _keepStorage;

    /// <summary>The scope that owns the value.</summary>
    public ViewModel Owner { get; }

    internal ViewData(string name, ViewModel owner)
    {
        this.name = name;
        Owner = owner;
    }

    public IReadOnlyList<Assignment> Calls => _calls;
    public bool IsDirty => _dirty;

    /// <summary>
    /// Stores a new value: nothing happens for the same object or a value equal by the new value's kind;
    /// otherwise the written-back members get it, a stored value goes to the preference store, and the
    /// bindings are marked dirty.
    /// </summary>
    public void SetValue(object? newValue) => SetValue(newValue, store: true);

    private void SetValue(object? newValue, bool store)
    {
        if (ReferenceEquals(newValue, value)) return;
        if (newValue != null && value != null && SameByKind(newValue, value)) return;
        value = newValue;
        for (int i = 0; i < _dataRefs.Count; i++)
        {
            var r = _dataRefs[i];
            r.field?.SetValue(r.target, newValue);
            r.property?.SetValue(r.target, newValue);
        }
        if (store && _keepStorage && newValue != null) Prefs.SetString(name, ArgumentConverter.ToText(newValue));
        SetDirty();
    }

    /// <summary>
    /// Equality by the new value's kind: booleans by truth, 32-bit integers and floats as floats, strings by the
    /// current value's text. A current value that does not read as that kind is a change.
    /// </summary>
    private static bool SameByKind(object next, object current)
    {
        switch (next)
        {
            case bool b:
                return Expression.TryAsBool(current, out var cb) && cb == b;
            case int or float:
                return Expression.TryAsFloat(current, out var cf) && cf == Expression.AsFloat(next);
            case string s:
                return ArgumentConverter.ToText(current) == s;
            default:
                return false;
        }
    }

    /// <summary>The value as T: none gives T's default; a value of another type is a cast error.</summary>
    public T GetValue<T>() => value == null ? default! : (T)value;

    public void SetDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _calls.Count; i++) _calls[i].SetDirty();
    }

    public void AttachCall(Assignment binding)
    {
        if (_calls.Contains(binding))
        {
            Log.ErrorAt("ViewData try to attach the same call!", binding.view?.Object);
            return;
        }
        if (value != null) SetDirty();
        _calls.Add(binding);
    }

    public void DetachCall(Assignment binding)
    {
        int i = _calls.IndexOf(binding);
        if (i < 0)
        {
            Log.ErrorAt("ViewData try to detach call that don't exist!", binding.view?.Object);
            return;
        }
        _calls.RemoveAt(i);
    }

    /// <summary>Refreshes the attached bindings when the value changed; each binding's failure stays its own.</summary>
    public void Update()
    {
        if (!_dirty) return;
        _dirty = false;
        int count = _calls.Count;
        for (int i = 0; i < count && i < _calls.Count; i++) _calls[i].RunUpdate();
    }

    /// <summary>Asks each binding, last attached first, to look this name up again (a nearer scope may hold it now).</summary>
    public void Reset()
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (i < _calls.Count) _calls[i].Reset(this);
        }
    }

    /// <summary>Tells each binding, last attached first, that this value goes away, then forgets them.</summary>
    public void Clear()
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (i < _calls.Count) _calls[i].ClearViewData(this);
        }
        _calls.Clear();
    }

    /// <summary>
    /// Keeps the value in the preference store under its name. A stored text is read back as the default's type
    /// (invariant culture); one that does not convert is logged, the default is used, and the stored text stays
    /// until the value is next set.
    /// </summary>
    public void KeepStorage(object? defaultValue)
    {
        _keepStorage = true;
        string text = Prefs.GetString(name);
        object? initial = defaultValue;
        bool writeBack = true;
        if (!string.IsNullOrEmpty(text))
        {
            if (defaultValue == null) initial = text;
            else if (ArgumentConverter.TryConvert(text, defaultValue.GetType(), out var restored)) initial = restored;
            else
            {
                Log.Error($"Stored value '{name}' = \"{text}\" is not a {defaultValue.GetType().Name}; using the default {ArgumentConverter.ToText(defaultValue)}");
                writeBack = false;
            }
        }
        SetValue(initial, writeBack);
    }

    public override string ToString() => $"{name} = {value}";
}

/// <summary>A named call that produces a value at run time (nothing sets one in this game).</summary>
public sealed class DataModelCall
{
    public string name = "";
    public BaseInvokableGetter? _runtimeGetter;

    public object? Invoke() => _runtimeGetter?.Invoke();
}

/// <summary>A getter calling a parameterless method of a target and returning its result as an object.</summary>
public abstract class BaseInvokableGetter
{
    public abstract object? Invoke();

    /// <summary>The getter for the method's return type.</summary>
    public static BaseInvokableGetter GetRuntimeCall(object? target, MethodInfo method)
    {
        if (method.ReturnType == typeof(void)) throw new ArgumentException($"{method.Name} returns nothing.", nameof(method));
        var type = typeof(InvokableGetter<>).MakeGenericType(method.ReturnType);
        return (BaseInvokableGetter)Activator.CreateInstance(type, target, method)!;
    }
}

public sealed class InvokableGetter<T> : BaseInvokableGetter
{
    private readonly Func<T> getter;

    public InvokableGetter(object? target, MethodInfo method) =>
        getter = method.IsStatic ? method.CreateDelegate<Func<T>>() : method.CreateDelegate<Func<T>>(target);

    public T Get() => getter();

    public override object? Invoke() => getter();
}

/// <summary>A dynamic-member face of a view model: reading a member is a lookup in its scope, writing one sets it.</summary>
public sealed class ViewDynamic(ViewModel model) : System.Dynamic.DynamicObject
{
    public ViewModel Model { get; } = model;

    public override bool TryGetMember(System.Dynamic.GetMemberBinder binder, out object? result)
    {
        var (found, value) = Model.TryGet(binder.Name);
        result = value;
        return found;
    }

    public override bool TrySetMember(System.Dynamic.SetMemberBinder binder, object? value)
    {
        Model.GetViewData(binder.Name).SetValue(value);
        return true;
    }
}

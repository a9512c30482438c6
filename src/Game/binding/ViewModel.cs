using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;

namespace Mvvm;

/// <summary>
/// A scope of named bindable values. View models nest along the hierarchy: a name this scope lacks is looked up
/// in the scopes above, up to the global view model that lives for the whole run. At creation a view model
/// publishes the marked members of its object's components and reads the bindings written in the names of its
/// object and of the children without a view model of their own; every frame it refreshes the bindings of the
/// values that changed.
/// </summary>
public class ViewModel : Component
{
    private static Regex? pattern;

    /// <summary>
    /// The object-name pattern: key=value, the value an expression in braces, an identifier or a quoted text.
    /// Built on first use: a run whose names hold no binding never pays for it.
    /// </summary>
    public static Regex regexAttribute => pattern ??= new Regex(@"@?([A-Za-z_][\w\.]*)=({([^}]+)}|([A-Za-z_][\w]*)|""([^""]+)"")");

    public static ViewModel? global;

    /// <summary>Registered object-name attribute functions by name.</summary>
    public static readonly Dictionary<string, AttributeFunction> mvvmAttrs = new(StringComparer.Ordinal);

    /// <summary>Registered binding keywords by name.</summary>
    public static readonly Dictionary<string, AssignmentFunction> mvvmAssignments = new(StringComparer.Ordinal);

    static ViewModel() => EngineStatics.Register(() =>
    {
        global = null;
        mvvmAttrs.Clear();
        mvvmAssignments.Clear();
    });

    [NotCopied] internal readonly Dictionary<string, ViewData> _data = new(StringComparer.Ordinal);
    /// <summary>The entries in creation order: the frame's walk goes by index, so entries made meanwhile are safe.</summary>
    [NotCopied] private readonly List<ViewData> _order = new();
    /// <summary>Attribute functions already run by this view model (object, key, value): a re-read runs none twice.</summary>
    [NotCopied] private readonly HashSet<(SceneObject, string, string)> _attributesRun = new();
    [NotCopied] private ViewModel? _parent;
    [NotCopied] private bool _parentKnown;

    public IReadOnlyCollection<ViewData> Entries => _order;

    // --- start-up ------------------------------------------------------------------------------------------

    /// <summary>
    /// Once, at boot: the invariant culture on this thread, the scene-loaded subscription, the persistent
    /// "[GlobalViewModel]", then the built-ins and every class of the app's code module registered. A class
    /// that fails to register is logged and skipped; the others go on.
    /// </summary>
    public static void Initialize()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
        var go = new SceneObject("[GlobalViewModel]");
        var vm = go.AddComponent<ViewModel>();
        global = vm;
        go.MakePersistent();
        Register(typeof(Builtin));
        RegisterModule(typeof(ViewModel).Assembly, vm);
    }

    /// <summary>Registers each class of the module and publishes its marked static members in the global scope.</summary>
    internal static void RegisterModule(Assembly module, ViewModel scope)
    {
        foreach (var type in module.GetTypes())
        {
            // An open generic class has no statics to call or read; the compiler's own classes (closures,
            // iterators) carry no marks.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            try
            {
                Register(type);
                scope.RegisterMvvm(type, null);
            }
            catch (Exception e)
            {
                Log.Error($"Mvvm register {type.FullName} failed: {Unwrap(e).Message}");
            }
        }
    }

    private static void OnSceneLoaded(Scene scene) => global?.AttachViewsInScene(scene);

    /// <summary>
    /// Records the type's static functions marked as attribute functions and as binding keywords, under the
    /// mark's name or the function's; a later registration of a name replaces the earlier one. A function of
    /// the wrong shape is logged and left out.
    /// </summary>
    public static void Register(Type type)
    {
        var members = MemberRegistry.For(type);
        foreach (var (member, mark) in members.Marked<MvvmAttrAttribute>())
        {
            if (member is not MethodInfo { IsStatic: true } m || m.DeclaringType != type) continue;
            var fn = AttributeFunction.Create(m);
            if (fn == null) Log.Error($"Mvvm attribute {type.Name}.{m.Name} must be a static function (ViewModel, SceneObject, string)");
            else mvvmAttrs[mark.Name ?? m.Name] = fn;
        }
        foreach (var (member, mark) in members.Marked<MvvmAssignment>())
        {
            if (member is not MethodInfo { IsStatic: true } m || m.DeclaringType != type) continue;
            var fn = AssignmentFunction.Create(m);
            if (fn == null) Log.Error($"Mvvm assignment {type.Name}.{m.Name} must be a static function (SceneObject, value)");
            else mvvmAssignments[mark.Name ?? m.Name] = fn;
        }
    }

    /// <summary>
    /// Publishes the marked members of <paramref name="target"/> (its instance members, public or not), or the
    /// type's own static members when it is none. A method's value is the pair (method, target); a field or
    /// property gives its current value and is written back on every change. Stored members keep their value
    /// in the preference store.
    /// </summary>
    public void RegisterMvvm(Type type, object? target)
    {
        var members = MemberRegistry.For(type);
        bool statics = target == null;
        foreach (var marked in members.Marked<MvvmAttribute>())
        {
            if (!Applies(marked.Member, marked.IsStatic, statics, type)) continue;
            var member = marked.Member;
            var data = GetViewData(marked.Mark.Name ?? member.Name);
            switch (member)
            {
                case MethodInfo m:
                    data.value = new PublishedMethod(m, m.IsStatic ? null : target);
                    break;
                case FieldInfo f:
                    data.value = f.GetValue(f.IsStatic ? null : target);
                    data._dataRefs.Add(new DataRef(f.IsStatic ? null : target, f, null));
                    break;
                case PropertyInfo p:
                    bool isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
                    data.value = p.CanRead ? p.GetValue(isStatic ? null : target) : null;
                    if (p.CanWrite) data._dataRefs.Add(new DataRef(isStatic ? null : target, null, p));
                    break;
            }
        }
        foreach (var marked in members.Marked<MvvmStorageAttribute>())
        {
            if (marked.Member is MethodInfo || !Applies(marked.Member, marked.IsStatic, statics, type)) continue;
            GetViewData(marked.Member.Name).KeepStorage(marked.Mark.defaultValue);
        }
    }

    /// <summary>Instance members come from the whole class chain; static ones only from the class itself (each class registers its own).</summary>
    private static bool Applies(MemberInfo member, bool isStatic, bool wantStatics, Type type) =>
        isStatic == wantStatics && (!isStatic || member.DeclaringType == type);

    // --- scopes --------------------------------------------------------------------------------------------

    /// <summary>
    /// The enclosing scope, found once and kept (also after the object moves): none for the global view model
    /// and for a view model on an object without a parent; otherwise the nearest view model above, or the global one.
    /// </summary>
    public ViewModel? parent
    {
        get
        {
            if (!_parentKnown)
            {
                _parentKnown = true;
                _parent = this == global || Object.Parent == null ? null : Object.Parent.GetComponentInParent<ViewModel>() ?? global;
            }
            return _parent;
        }
    }

    /// <summary>This scope's entry, created when missing; a new entry takes over the bindings below it of the nearest ancestor entry of that name.</summary>
    public ViewData GetViewData(string name)
    {
        if (_data.TryGetValue(name, out var data)) return data;
        data = new ViewData(name, this);
        _data.Add(name, data);
        _order.Add(data);
        for (var p = parent; p != null; p = p.parent)
        {
            if (p._data.TryGetValue(name, out var above))
            {
                above.Reset();
                break;
            }
        }
        return data;
    }

    /// <summary>The nearest scope's entry up the chain; created in the last scope of the chain when none holds it.</summary>
    public ViewData GetViewDataInParent(string name)
    {
        var last = this;
        for (var vm = this; vm != null; vm = vm.parent)
        {
            if (vm._data.TryGetValue(name, out var data)) return data;
            last = vm;
        }
        return last.GetViewData(name);
    }

    public void Set(string name, object? value) => GetViewData(name).SetValue(value);

    /// <summary>Sets the value, then writes it into every field and property of that name (public or not, instance or static) of the object's components.</summary>
    public void SetValue(string name, object? value)
    {
        Set(name, value);
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var members = MemberRegistry.For(c.GetType());
            var f = members.AnyField(name);
            if (f != null && !f.IsInitOnly && !f.IsLiteral) f.SetValue(f.IsStatic ? null : c, value);
            var p = members.AnyProperty(name);
            if (p?.SetMethod != null) p.SetValue(p.SetMethod.IsStatic ? null : c, value);
        }
    }

    /// <summary>This scope's value of that name, if it holds one.</summary>
    public (bool found, object? value) TryGet(string name) =>
        _data.TryGetValue(name, out var data) ? (true, data.value) : (false, null);

    /// <summary>This scope's value as T, or T's default when the scope has no entry.</summary>
    public T Get<T>(string name) => _data.TryGetValue(name, out var data) ? data.GetValue<T>() : default!;

    public static void SetGlobal(string name, object? value) => global?.Set(name, value);
    public static ViewData? GetGlobalData(string name) => global?.GetViewData(name);
    public static T GetGlobal<T>(string name) => global == null ? default! : global.Get<T>(name);

    /// <summary>Every entry lets go of its bindings.</summary>
    public void DetachAllView()
    {
        for (int i = 0; i < _order.Count; i++) _order[i].Clear();
    }

    // --- reading names -------------------------------------------------------------------------------------

    /// <summary>The global view model reads each root of the scene; a root with its own view model reads itself.</summary>
    public void AttachViewsInScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsAlive || root.GetComponent<ViewModel>() != null) continue;
            FindAndAttachViews(root);
        }
    }

    /// <summary>The global view model reads every loaded scene (the active one and the persistent one).</summary>
    public static void AttachViewsInAllScenes()
    {
        if (global == null) return;
        var runtime = Engine.Hosting.EngineRuntime.Current;
        global.AttachViewsInScene(runtime.PersistentScene);
        global.AttachViewsInScene(runtime.ActiveScene);
    }

    /// <summary>
    /// Reads the bindings in the name of <paramref name="t"/>, then in its children without a view model of
    /// their own, in order. A failing name is logged with its object and ends only that name.
    /// </summary>
    public void FindAndAttachViews(SceneObject t)
    {
        string name = t.Name;
        // Names without '=' hold no binding: the common case costs one scan of the name and no allocation.
        if (name.Contains('='))
        {
            try { ReadName(t, name); }
            catch (Exception e) { Log.ErrorAt($"Mvvm reading '{name}' failed: {Unwrap(e).Message}", t); }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsAlive || child.GetComponent<ViewModel>() != null) continue;
            FindAndAttachViews(child);
        }
    }

    private void ReadName(SceneObject t, string name)
    {
        // An empty child named "<...>" binds its parent.
        var host = name.Length >= 2 && name[0] == '<' && name[^1] == '>' && t.Parent != null ? t.Parent : t;
        for (var m = regexAttribute.Match(name); m.Success; m = m.NextMatch())
        {
            string key = m.Groups[1].Value;
            if (m.Groups[3].Length > 0)
            {
                host.GetOrAddComponent<View>().AddAssignment(key, m.Groups[3].Value);
                continue;
            }
            string value = m.Groups[4].Length > 0 ? m.Groups[4].Value : m.Groups[5].Value;
            if (key == "ChildObject") key = nameof(SceneObject);
            if (mvvmAttrs.TryGetValue(key, out var fn))
            {
                if (_attributesRun.Add((host, key, value))) fn.Invoke(this, host, value);
                continue;
            }
            object? component = key == nameof(SceneObject) ? host : host.GetComponent(key);
            if (component == null)
            {
                Log.ErrorAt("cmd parser component error: '" + key + "' at '" + name + "'", t);
                continue;
            }
            SetValue(value, component);
        }
    }

    internal static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: not null } t ? t.InnerException! : e;

    // --- lifecycle -----------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++) RegisterMvvm(comps[i].GetType(), comps[i]);
        FindAndAttachViews(Object);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < _order.Count; i++) _order[i].Update();
    }

    protected override void OnParentChanging() => DetachAllView();

    protected override void OnParentChanged() => FindAndAttachViews(Object);

    protected override void OnDestroyed()
    {
        DetachAllView();
        if (global != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        global = null;
    }
}

/// <summary>A registered object-name attribute function (view model, object, value text).</summary>
public sealed class AttributeFunction
{
    private readonly Action<ViewModel, SceneObject, string> call;

    private AttributeFunction(MethodInfo method, Action<ViewModel, SceneObject, string> call)
    {
        Method = method;
        this.call = call;
    }

    public MethodInfo Method { get; }

    public void Invoke(ViewModel vm, SceneObject obj, string value) => call(vm, obj, value);

    internal static AttributeFunction? Create(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length != 3 || ps[0].ParameterType != typeof(ViewModel) || ps[1].ParameterType != typeof(SceneObject) || ps[2].ParameterType != typeof(string)) return null;
        return new AttributeFunction(m, m.CreateDelegate<Action<ViewModel, SceneObject, string>>());
    }
}

/// <summary>A registered binding keyword: a static function (object, value) called through a typed delegate.</summary>
public sealed class AssignmentFunction
{
    private readonly Action<SceneObject, object?> call;

    private AssignmentFunction(MethodInfo method, Type parameterType, Action<SceneObject, object?> call)
    {
        Method = method;
        ParameterType = parameterType;
        this.call = call;
    }

    public MethodInfo Method { get; }

    /// <summary>The type of the value parameter.</summary>
    public Type ParameterType { get; }

    public void Invoke(SceneObject obj, object? value) => call(obj, value);

    internal static AssignmentFunction? Create(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length != 2 || ps[0].ParameterType != typeof(SceneObject)) return null;
        var type = ps[1].ParameterType;
        var wrap = typeof(AssignmentFunction).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        return new AssignmentFunction(m, type, (Action<SceneObject, object?>)wrap.Invoke(null, [m])!);
    }

    // A typed delegate: the value is cast (unboxed), never boxed again or passed through an argument array.
    private static Action<SceneObject, object?> Wrap<T>(MethodInfo m)
    {
        var typed = m.CreateDelegate<Action<SceneObject, T>>();
        return (o, v) => typed(o, (T)v!);
    }
}

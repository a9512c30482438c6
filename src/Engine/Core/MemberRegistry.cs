using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The callable members of one type, gathered once and shared by everything that calls members by name
/// (the message bus, timers, delayed calls, console commands, bindings). Each table is built on its first use
/// (a type asked only for its marks never groups its methods), then kept for the run; all reads are safe from
/// any thread.
///
/// Members of any visibility come from the whole class chain: private members of base classes are included,
/// and a name declared again lower down hides the one above it (the most derived declaration wins). Marks
/// (attributes on members) are read once per type and attribute type, never per object or copy. No lookup
/// throws for an overloaded name except <see cref="PublicMethod"/>, whose callers ask for that rule.
/// </summary>
public sealed class TypeMembers
{
    private const BindingFlags Pub = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private Dictionary<string, MethodInfo[]>? publicMethods;
    private Dictionary<string, MethodInfo[]>? allMethods;
    private Dictionary<string, FieldInfo>? fields;
    private Dictionary<string, PropertyInfo>? properties;
    private Dictionary<string, FieldInfo>? anyFields;
    private Dictionary<string, PropertyInfo>? anyProperties;
    private readonly ConcurrentDictionary<MethodInfo, ParameterInfo[]> parameters = new();
    private readonly ConcurrentDictionary<Type, object> marks = new();

    public Type Type { get; }

    internal TypeMembers(Type type) => Type = type;

    private Dictionary<string, MethodInfo[]> PublicTable => LazyInitializer.EnsureInitialized(ref publicMethods, () => Group(Type.GetMethods(Pub)));
    private Dictionary<string, MethodInfo[]> AllTable => LazyInitializer.EnsureInitialized(ref allMethods, () => Group(Chain(Type).SelectMany(t => t.GetMethods(Declared))));

    private Dictionary<string, FieldInfo> FieldTable => LazyInitializer.EnsureInitialized(ref fields, () =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Type.GetFields(Pub)) map.TryAdd(f.Name, f);
        return map;
    });

    private Dictionary<string, PropertyInfo> PropertyTable => LazyInitializer.EnsureInitialized(ref properties, () =>
    {
        var map = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in Type.GetProperties(Pub))
        {
            if (p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p);
        }
        return map;
    });

    private Dictionary<string, FieldInfo> AnyFieldTable => LazyInitializer.EnsureInitialized(ref anyFields, () =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var t in Chain(Type))
        {
            foreach (var f in t.GetFields(Declared)) map.TryAdd(f.Name, f);
        }
        return map;
    });

    private Dictionary<string, PropertyInfo> AnyPropertyTable => LazyInitializer.EnsureInitialized(ref anyProperties, () =>
    {
        var map = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var t in Chain(Type))
        {
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length == 0) map.TryAdd(p.Name, p);
            }
        }
        return map;
    });

    /// <summary>The type, then its base classes up to (not including) object, most derived first.</summary>
    private static IEnumerable<Type> Chain(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) yield return t;
    }

    private static Dictionary<string, MethodInfo[]> Group(IEnumerable<MethodInfo> methods)
    {
        var map = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        foreach (var m in methods)
        {
            if (m.IsSpecialName && !(m.Name.StartsWith("set_", StringComparison.Ordinal) || m.Name.StartsWith("get_", StringComparison.Ordinal))) continue;
            if (m.ContainsGenericParameters) continue;
            if (!map.TryGetValue(m.Name, out var list)) map[m.Name] = list = new List<MethodInfo>();
            // An override and its base declaration are one member.
            if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
            list.Add(m);
        }
        return map.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>All public methods (instance or static) of that name; empty when none.</summary>
    public IReadOnlyList<MethodInfo> PublicMethods(string name) =>
        PublicTable.TryGetValue(name, out var m) ? m : Array.Empty<MethodInfo>();

    /// <summary>
    /// The one public method of that name, or null. An overloaded name raises <see cref="AmbiguousMatchException"/>.
    /// </summary>
    public MethodInfo? PublicMethod(string name)
    {
        if (!PublicTable.TryGetValue(name, out var m)) return null;
        if (m.Length > 1) throw new AmbiguousMatchException($"Ambiguous match found for '{Type.FullName}.{name}'.");
        return m[0];
    }

    /// <summary>Methods of any visibility with that name (delayed calls may name private methods).</summary>
    public IReadOnlyList<MethodInfo> AnyMethods(string name) =>
        AllTable.TryGetValue(name, out var m) ? m : Array.Empty<MethodInfo>();

    /// <summary>The public field of that name (instance or static), or null.</summary>
    public FieldInfo? Field(string name) => FieldTable.GetValueOrDefault(name);

    /// <summary>The public property of that name without index parameters (instance or static), or null.</summary>
    public PropertyInfo? Property(string name) => PropertyTable.GetValueOrDefault(name);
    public IEnumerable<FieldInfo> Fields => FieldTable.Values;
    public IEnumerable<PropertyInfo> Properties => PropertyTable.Values;

    /// <summary>The field of that name of any visibility, instance or static, from the whole class chain; or null.</summary>
    public FieldInfo? AnyField(string name) => AnyFieldTable.GetValueOrDefault(name);

    /// <summary>The property of that name of any visibility, instance or static, without index parameters; or null.</summary>
    public PropertyInfo? AnyProperty(string name) => AnyPropertyTable.GetValueOrDefault(name);

    /// <summary>Every field of any visibility, instance or static, most derived declarations first.</summary>
    public IEnumerable<FieldInfo> AnyFields => AnyFieldTable.Values;

    /// <summary>Every property of any visibility without index parameters, most derived declarations first.</summary>
    public IEnumerable<PropertyInfo> AnyProperties => AnyPropertyTable.Values;

    /// <summary>
    /// Every method, field and property of the type (any visibility, instance or static, the whole class chain)
    /// that carries the mark <typeparamref name="TMark"/>, with the mark, in declaration order per class (most
    /// derived class first). Read once per type; later calls return the same list.
    /// </summary>
    public IReadOnlyList<MarkedMember<TMark>> Marked<TMark>() where TMark : Attribute =>
        (IReadOnlyList<MarkedMember<TMark>>)marks.GetOrAdd(typeof(TMark), static (_, self) => self.ReadMarks<TMark>(), this);

    /// <summary>This class's own marked members, then its base class's list (itself read once and shared by every class below it).</summary>
    private MarkedMember<TMark>[] ReadMarks<TMark>() where TMark : Attribute
    {
        List<MarkedMember<TMark>>? found = null;
        foreach (var m in Type.GetMembers(Declared))
        {
            if (m is not (MethodInfo or FieldInfo or PropertyInfo)) continue;
            if (!m.IsDefined(typeof(TMark), false)) continue;
            var mark = m.GetCustomAttribute<TMark>(false);
            if (mark != null) (found ??= new List<MarkedMember<TMark>>()).Add(new MarkedMember<TMark>(m, mark));
        }
        var baseType = Type.BaseType;
        var inherited = baseType == null || baseType == typeof(object) ? Array.Empty<MarkedMember<TMark>>() : MemberRegistry.For(baseType).Marked<TMark>();
        if (found == null) return inherited as MarkedMember<TMark>[] ?? inherited.ToArray();
        found.AddRange(inherited);
        return found.ToArray();
    }

    public ParameterInfo[] Parameters(MethodInfo method) => parameters.GetOrAdd(method, m => m.GetParameters());

    /// <summary>
    /// The exact-match rule of the bus and the timers: as many arguments as parameters, none null,
    /// and each argument's run-time type is exactly the parameter's declared type.
    /// </summary>
    public bool AcceptsExactly(MethodInfo method, object?[] args)
    {
        var ps = Parameters(method);
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            if (args[i] is null || args[i]!.GetType() != ps[i].ParameterType) return false;
        }
        return true;
    }
}

/// <summary>A member of a type together with one mark it carries.</summary>
public readonly record struct MarkedMember<TMark>(MemberInfo Member, TMark Mark) where TMark : Attribute
{
    public bool IsStatic => Member switch
    {
        MethodInfo m => m.IsStatic,
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)?.IsStatic == true,
        _ => false,
    };
}

/// <summary>One registry of callable members per type, built on first use.</summary>
public static class MemberRegistry
{
    private static readonly ConcurrentDictionary<Type, TypeMembers> Cache = new();

    public static TypeMembers For(Type type) => Cache.GetOrAdd(type, t => new TypeMembers(t));
    public static TypeMembers For<T>() => For(typeof(T));
}

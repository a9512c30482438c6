using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The callable members of one type, gathered once and shared by everything that calls members by name
/// (the message bus, timers, delayed calls, console commands, bindings).
/// </summary>
public sealed class TypeMembers
{
    private readonly Dictionary<string, MethodInfo[]> publicMethods;
    private readonly Dictionary<string, MethodInfo[]> allMethods;
    private readonly Dictionary<string, FieldInfo> fields;
    private readonly Dictionary<string, PropertyInfo> properties;
    private readonly ConcurrentDictionary<MethodInfo, ParameterInfo[]> parameters = new();
    private readonly ConcurrentDictionary<Type, object> marked = new();

    public Type Type { get; }

    internal TypeMembers(Type type)
    {
        Type = type;
        const BindingFlags Pub = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        const BindingFlags All = Pub | BindingFlags.NonPublic;
        publicMethods = Group(type.GetMethods(Pub));
        allMethods = Group(AllMethods(type, All));
        fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(Pub)) fields.TryAdd(f.Name, f);
        properties = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(Pub))
        {
            if (p.GetIndexParameters().Length == 0) properties.TryAdd(p.Name, p);
        }
    }

    private static IEnumerable<MethodInfo> AllMethods(Type type, BindingFlags flags)
    {
        // Private members of base classes are not returned by FlattenHierarchy; walk the chain.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly)) yield return m;
        }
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
        publicMethods.TryGetValue(name, out var m) ? m : Array.Empty<MethodInfo>();

    /// <summary>
    /// The one public method of that name, or null. An overloaded name raises <see cref="AmbiguousMatchException"/>.
    /// </summary>
    public MethodInfo? PublicMethod(string name)
    {
        if (!publicMethods.TryGetValue(name, out var m)) return null;
        if (m.Length > 1) throw new AmbiguousMatchException($"Ambiguous match found for '{Type.FullName}.{name}'.");
        return m[0];
    }

    /// <summary>Methods of any visibility with that name (delayed calls may name private methods).</summary>
    public IReadOnlyList<MethodInfo> AnyMethods(string name) =>
        allMethods.TryGetValue(name, out var m) ? m : Array.Empty<MethodInfo>();

    public FieldInfo? Field(string name) => fields.GetValueOrDefault(name);
    public PropertyInfo? Property(string name) => properties.GetValueOrDefault(name);
    public IEnumerable<FieldInfo> Fields => fields.Values;
    public IEnumerable<PropertyInfo> Properties => properties.Values;

    /// <summary>
    /// The static methods (public or not) this type declares itself that carry <typeparamref name="TMark"/>,
    /// with the mark, in declaration order. The marks are read once per type and mark.
    /// </summary>
    public IReadOnlyList<(MethodInfo Method, TMark Mark)> MarkedStaticMethods<TMark>() where TMark : Attribute =>
        (IReadOnlyList<(MethodInfo, TMark)>)marked.GetOrAdd(typeof(TMark), _ =>
        {
            var list = new List<(MethodInfo, TMark)>();
            const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var m in Type.GetMethods(Declared))
            {
                if (m.ContainsGenericParameters) continue;
                if (m.GetCustomAttribute<TMark>(false) is { } mark) list.Add((m, mark));
            }
            return list.ToArray();
        });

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

/// <summary>One registry of callable members per type, built on first use.</summary>
public static class MemberRegistry
{
    private static readonly ConcurrentDictionary<Type, TypeMembers> Cache = new();

    public static TypeMembers For(Type type) => Cache.GetOrAdd(type, t => new TypeMembers(t));
    public static TypeMembers For<T>() => For(typeof(T));
}

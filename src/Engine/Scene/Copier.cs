using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Hosting;

/// <summary>
/// Deep copy of an object tree. Every component is made fresh (its constructor and field initialisers run),
/// then its fields are copied: values and text as they are; references to objects, transforms and components
/// inside the copied tree point at their copies, others stay; arrays and lists are copied element by element;
/// classes marked [Serializable] are copied member by member; shared assets are shared. Other references
/// (dictionaries, delegates, caches) and fields marked <see cref="NotCopiedAttribute"/> keep the fresh
/// component's own value, so event handlers are wired in the component's created call, not by the builder.
/// </summary>
internal static class Copier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    [ThreadStatic] private static Stack<Dictionary<object, object>>? maps;
    private static Stack<Dictionary<object, object>> Maps => maps ??= new Stack<Dictionary<object, object>>();
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject CopyTree(SceneObject original, Dictionary<object, object> map, List<(Component From, Component To)> pairs)
    {
        var copy = new SceneObject(original.Name, o => original.Transform.CloneFor(o))
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActiveSelfRaw(original.ActiveSelf);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.ComponentList)
        {
            if (c.Destroyed) continue;
            var fresh = (Component)Activator.CreateInstance(c.GetType(), true)!;
            map[c] = fresh;
            pairs.Add((c, fresh));
        }
        foreach (var child in original.ChildList)
        {
            if (!child.IsAlive) continue;
            var childCopy = CopyTree(child, map, pairs);
            childCopy.SetParentRaw(copy);
            // The child copy was just appended to its scene's roots: take it off the end, not by search.
            var roots = childCopy.RootScene?.RootList;
            if (roots != null && roots.Count > 0 && roots[^1] == childCopy) roots.RemoveAt(roots.Count - 1);
            else roots?.Remove(childCopy);
            childCopy.RootScene = null;
            copy.ChildList.Add(childCopy);
        }
        return copy;
    }

    public static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            if (TryCopy(f.GetValue(from), f.FieldType, map, out var value)) f.SetValue(to, value);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.FieldType.IsValueType && !IsCopiedReference(f.FieldType)) continue;
                if (f.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        // Component's own enabled flag is copied too.
        list.Add(typeof(Component).GetField("enabled", BindingFlags.Instance | BindingFlags.NonPublic)!);
        return list.ToArray();
    });

    private static bool IsCopiedReference(Type t) => t == typeof(string) || t.IsArray || IsList(t) || typeof(ISharedAsset).IsAssignableFrom(t) || IsEngineReference(t);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsEngineReference(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    /// <summary>Works out the copy of one value; false when the fresh instance's own value should stay.</summary>
    private static bool TryCopy(object? value, Type declared, Dictionary<object, object> map, out object? copy)
    {
        copy = null;
        if (value == null) return true;
        var t = value.GetType();
        if (t.IsValueType || value is string)
        {
            copy = value;
            return true;
        }
        if (value is SceneObject or Component or Transform)
        {
            copy = map.TryGetValue(value, out var mapped) ? mapped : value;
            return true;
        }
        if (value is ISharedAsset || value is Type)
        {
            copy = value;
            return true;
        }
        if (value is Array array)
        {
            var elem = t.GetElementType()!;
            var result = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                if (TryCopy(array.GetValue(i), elem, map, out var v)) result.SetValue(v, i);
            }
            copy = result;
            return true;
        }
        if (IsList(t))
        {
            var elem = t.GetGenericArguments()[0];
            var src = (IList)value;
            var result = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src)
            {
                result.Add(TryCopy(item, elem, map, out var v) ? v : null);
            }
            copy = result;
            return true;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (map.TryGetValue(value, out var done))
            {
                copy = done;
                return true;
            }
            var clone = MemberwiseCloneMethod.Invoke(value, null)!;
            map[value] = clone;
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                    if (TryCopy(f.GetValue(value), f.FieldType, map, out var v)) f.SetValue(clone, v);
                    else f.SetValue(clone, null);
                }
            }
            copy = clone;
            return true;
        }
        return false;
    }

    /// <summary>Copies an object tree; the copy's created and enabled calls have run when this returns.</summary>
    public static SceneObject Instantiate(EngineRuntime runtime, SceneObject original, SceneObject? parent, bool keepWorldPose, int siblingIndex,
        System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new InvalidOperationException($"Cannot copy the destroyed object '{original.Name}'.");
        var lifecycle = runtime.Lifecycle;
        int scope = lifecycle.BeginScope();
        try
        {
            // The map and the pairs are lent for the copy: no lifecycle call runs before the scope ends, so
            // a copy made by a created call cannot reach them while they are in use.
            var map = Maps.Count > 0 ? Maps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = ScratchList<(Component From, Component To)>.Rent();
            var copy = CopyTree(original, map, pairs);
            foreach (var (from, to) in pairs)
            {
                CopyFields(from, to, map);
                var owner = (SceneObject)map[from.Object];
                owner.AddComponent(to);
            }
            map.Clear();
            Maps.Push(map);
            ScratchList<(Component From, Component To)>.Return(pairs);
            if (parent != null)
            {
                var local = copy.Transform;
                var lp = local.LocalPosition;
                var lr = local.LocalRotation;
                var ls = local.LocalScale;
                copy.SetParent(parent, keepWorldPose);
                // Rect transforms keep their anchored values through a reparent; their local position is
                // derived from the new parent's rectangle, so it must not be written back.
                if (!keepWorldPose && local is not UI.RectTransform)
                {
                    local.LocalPosition = lp;
                    local.LocalRotation = lr;
                    local.LocalScale = ls;
                }
                if (siblingIndex >= 0) copy.SiblingIndex = siblingIndex;
            }
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            lifecycle.RefreshActive(copy);
            return copy;
        }
        finally
        {
            lifecycle.EndScope(scope);
        }
    }
}

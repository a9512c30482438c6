using Engine.Hosting;

namespace Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform, ordered children and
/// components. Creating one puts it at the root of the scene being built (or the active scene).
/// </summary>
public sealed class SceneObject : ILogContext
{
    /// <summary>The hierarchy path, root first, names joined by "/": how a log line about this object names it.</summary>
    string ILogContext.LogPath
    {
        get
        {
            var parts = new List<string>();
            for (var o = this; o != null; o = o.Parent) parts.Add(o.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal Scene? RootScene;
    private bool destroyRequested;

    /// <summary>Set once destroy was called; the object's colliders leave the physics world at that moment.</summary>
    internal bool DestroyRequested
    {
        get => destroyRequested;
        set
        {
            if (destroyRequested == value) return;
            destroyRequested = value;
            if (value && FirstCollider != null) PhysicsWorld.ObjectDestroyed(FirstCollider);
        }
    }
    internal bool Dormant;
    /// <summary>Destroyed and taken out of its parent or scene (the list entry goes at the end of the flush).</summary>
    internal bool Detached;
    /// <summary>Listed in the tag index under <see cref="Tag"/>.</summary>
    internal bool TagIndexed;
    /// <summary>Creation order among the engine's objects.</summary>
    internal readonly long Seq;
    private string tag = "Untagged";

    /// <summary>The engine this object lives in, fixed at creation.</summary>
    internal readonly EngineRuntime Runtime;

    public string Name { get; set; }
    /// <summary>The object's tag; "Untagged" unless set. Tag lookups keep an index, so changing it is cheap but not free.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            tag = value;
            Runtime.Scenes.Tags.Refresh(this, retagged: true);
        }
    }

    private int layer;

    /// <summary>The first live collider on this object (the physics world keeps the chain).</summary>
    internal Collider? FirstCollider;

    /// <summary>Layer index 0-31 (named in <see cref="Layers"/>); its mask is 1 &lt;&lt; Layer. Another value throws.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            LayerTable.CheckIndex(value, nameof(value));
            if (layer == value) return;
            layer = value;
            if (FirstCollider != null) PhysicsWorld.ObjectLayerChanged(FirstCollider);
        }
    }

    public Transform Transform { get; }

    /// <summary>Creates an object with a plain transform.</summary>
    public SceneObject(string name = "New Object") : this(name, o => new Transform(o)) { }

    /// <summary>Creates an object whose transform is made by the factory (interface objects use rect transforms).</summary>
    public SceneObject(string name, Func<SceneObject, Transform> transformFactory)
    {
        Name = name;
        Runtime = EngineRuntime.Current;
        Seq = Runtime.Scenes.NextObjectSeq();
        Transform = transformFactory(this);
        Runtime.Scenes.AttachNewObject(this);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !Dormant;
    public bool IsAlive => !DestroyRequested;
    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsPersistent => Root.RootScene?.IsPersistent ?? false;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    /// <summary>The scene this object lives in (that of its root).</summary>
    public Scene? Scene => Root.RootScene;

    public static bool Alive(SceneObject? o) => o != null && o.IsAlive;

    // --- activation ----------------------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime.Lifecycle.RefreshActive(this);
    }

    /// <summary>Recomputes the hierarchy flag; returns whether it changed.</summary>
    internal bool ComputeActiveInHierarchy()
    {
        bool now = activeSelf && (parent == null ? RootScene != null : parent.activeInHierarchy) && !DestroyRequested;
        if (now == activeInHierarchy) return false;
        activeInHierarchy = now;
        return true;
    }

    internal void ForceInactive() => activeInHierarchy = false;

    // --- hierarchy -----------------------------------------------------------------------------------------

    public int SiblingIndex
    {
        get
        {
            var list = parent != null ? parent.children : RootScene?.RootList;
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            var list = parent != null ? parent.children : RootScene?.RootList;
            if (list == null) return;
            int old = list.IndexOf(this);
            if (old < 0) return;
            Runtime.Lifecycle.TouchStructure();
            list.RemoveAt(old);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the object under a new parent (null: the root of its scene), keeping its world pose or its local values.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'.");
        }
        var lifecycle = Runtime.Lifecycle;
        lifecycle.NotifyParentChanging(this);
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        var scene = Scene;
        if (parent != null) RemoveNearEnd(parent.children, this);
        else if (RootScene != null) RemoveNearEnd(RootScene.RootList, this);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            RootScene = null;
            Dormant = newParent.Dormant;
        }
        else
        {
            RootScene = scene ?? Runtime.Scenes.CreationScene;
            RootScene.RootList.Add(this);
        }

        if (keepWorldPose)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = newParent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Transform.ForceDirty();
        // Put under a parent that is already going: the object goes with it, and reads as gone from now on.
        if (newParent != null && !newParent.IsAlive) Runtime.Destroys.DestroyObject(this, 0f);
        Runtime.Scenes.Tags.Refresh(this, retagged: false);
        lifecycle.RefreshActive(this);
        lifecycle.NotifyParentChanged(this);
    }

    /// <summary>
    /// Takes an object out of a sibling list, searching from the end: the object moved is most often one
    /// just made, which sits last among many roots.
    /// </summary>
    internal static void RemoveNearEnd(List<SceneObject> list, SceneObject o)
    {
        int i = list.LastIndexOf(o);
        if (i >= 0) list.RemoveAt(i);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Finds a descendant by a slash-separated path of names ("Content/MainContent").</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in node.children)
            {
                if (c.Name == part && c.IsAlive) { next = c; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the whole subtree below this object for a name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && c.IsAlive) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>This object and its descendants, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants()) yield return d;
        }
    }

    internal void MarkDestroyRequested()
    {
        DestroyRequested = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDestroyRequested();
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < children.Count; i++) children[i].CollectSubtree(into);
    }

    // --- components ----------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (DestroyRequested) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        component.owner = this;
        components.Add(component);
        Runtime.Lifecycle.RegisterComponent(component);
        if (FirstCollider != null) PhysicsWorld.ComponentsChanged(this);
        return component;
    }

    internal void RemoveComponentEntry(Component c)
    {
        components.Remove(c);
        if (FirstCollider != null) PhysicsWorld.ComponentsChanged(this);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        }
        return null;
    }

    /// <summary>Finds a component by its type's simple or full name.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            var t = c.GetType();
            if (!c.Destroyed && (t.Name == typeName || t.FullName == typeName)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed) into.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Depth first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var c in children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The named-message call: calls a public or private parameterless instance method of that name on every
    /// live component of this object (enabled, on an active object; disabled components and inactive objects
    /// do not take it). Returns how many components had such a method.
    /// </summary>
    public int CallOnComponents(string methodName)
    {
        int taken = 0;
        foreach (var c in components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            foreach (var m in MemberRegistry.For(c.GetType()).AnyMethods(methodName))
            {
                if (m.IsStatic || m.GetParameters().Length != 0) continue;
                taken++;
                Lifecycle.Guard(() => m.Invoke(c, null), c, methodName);
                break;
            }
        }
        return taken;
    }

    // --- persistence and destruction -----------------------------------------------------------------------

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public void MakePersistent()
    {
        if (parent != null)
        {
            Log.Warning($"MakePersistent only works on root objects; '{Name}' has a parent.");
            return;
        }
        Runtime.Scenes.MovePersistent(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay in game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        obj.Runtime.Destroys.DestroyObject(obj, delay);
    }

    // --- copies --------------------------------------------------------------------------------------------

    /// <summary>Copies a live object or template tree; created and enabled calls have run when this returns.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPose = false) =>
        Copier.Instantiate(EngineRuntime.Current, original, parent, keepWorldPose, -1);

    /// <summary>Copies under a parent at a given sibling index.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject parent, int siblingIndex) =>
        Copier.Instantiate(EngineRuntime.Current, original, parent, false, siblingIndex);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Copier.Instantiate(EngineRuntime.Current, original, parent, false, -1, position, rotation);
        return copy;
    }

    // --- lookups over the running scenes -------------------------------------------------------------------

    /// <summary>The earliest created active object with the tag, or null. Inactive and destroyed objects are not found.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Adds every active object with the tag to the caller's list, in creation order, allocating nothing.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> into) => EngineRuntime.Current.Scenes.FindAllWithTag(tag, into);
    public static SceneObject? FindByName(string name) => EngineRuntime.Current.Scenes.FindByName(name);

    internal List<Component> ComponentList => components;
    internal List<SceneObject> ChildList => children;
    internal void SetParentRaw(SceneObject? p) => parent = p;
    internal void SetActiveSelfRaw(bool v) => activeSelf = v;

    public override string ToString() => Name;
}

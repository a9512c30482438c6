using Engine.Hosting;

namespace Engine;

/// <summary>
/// An object template: a builder registered under a resource path. Its prototype is built once, outside every
/// scene (no lifecycle call runs on it), so its root component settings can be read without copying it;
/// <see cref="Instantiate"/> copies the prototype into the running scene.
/// </summary>
public sealed class ObjectTemplate : ISharedAsset
{
    private readonly Action<SceneObject> build;
    private readonly Func<SceneObject, Transform>? rootTransform;
    private SceneObject? prototype;

    public string Name { get; }

    /// <param name="rootTransform">Makes the root's transform (interface templates give their root a rect transform); a plain one by default.</param>
    public ObjectTemplate(string name, Action<SceneObject> build, Func<SceneObject, Transform>? rootTransform = null)
    {
        Name = name;
        this.build = build;
        this.rootTransform = rootTransform;
    }

    /// <summary>The template's tree as built, never active. Read it; do not change it.</summary>
    public SceneObject Prototype => prototype ??= EngineRuntime.Current.BuildDormant(Name, build, rootTransform);

    /// <summary>A component of the prototype's root, read without copying the template.</summary>
    public T? GetRootComponent<T>() where T : class => Prototype.GetComponent<T>();

    public SceneObject Instantiate(SceneObject? parent = null, bool keepWorldPose = false) =>
        Copier.Instantiate(EngineRuntime.Current, Prototype, parent, keepWorldPose, -1);

    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null) =>
        Copier.Instantiate(EngineRuntime.Current, Prototype, parent, false, -1, position, rotation);

    public override string ToString() => $"Template {Name}";
}

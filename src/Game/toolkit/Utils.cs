using Engine;

namespace Vorlik.Toolkits;

/// <summary>The toolkit's static utilities.</summary>
public static partial class Utils
{
    /// <summary>The object's component of type T; when it has none, one is added and returned.</summary>
    public static T FindComponent<T>(SceneObject go) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }
}

using Engine.Hosting;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A drawing program known by name. The engine draws every graphic the same way except greyscale
/// shaders ("UI/Gray", or any shader whose name contains "Gray" or "Grey"), whose graphics are drawn from
/// a greyscale copy of their picture and colour.
/// </summary>
public sealed class Shader : ISharedAsset
{
    public string Name { get; }
    public bool Greyscale { get; }

    private Shader(string name)
    {
        Name = name;
        Greyscale = name.Contains("Gray", StringComparison.OrdinalIgnoreCase) || name.Contains("Grey", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The shader of that name (every name is known; unknown ones draw like the default).</summary>
    public static Shader Find(string name) => new(name ?? "UI/Default");
}

/// <summary>
/// Drawing settings shared by the graphics that use them: a shader, named float properties (for example
/// "_Distance"), a colour and the main texture's offset and tiling. Copies of objects share materials, as
/// they share sprites; <see cref="Material(Material)"/> makes an independent copy.
/// </summary>
public sealed class Material : ISharedAsset
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public Shader Shader { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Offset of the main texture, in texture sizes (1 moves by a whole texture).</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Tiling of the main texture (2 repeats it twice across the graphic).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public bool IsGreyscale => Shader.Greyscale;

    public bool HasProperty(string name) => floats.ContainsKey(name);

    /// <summary>The value of a float property; 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    private static Material? defaultUI;

    static Material() => EngineStatics.Register(() => defaultUI = null);

    /// <summary>The material of graphics that were given none (one per run).</summary>
    public static Material DefaultUI => defaultUI ??= new Material("UI/Default");

    public override string ToString() => Name;
}

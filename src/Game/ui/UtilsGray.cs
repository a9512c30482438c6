using Engine;
using Engine.UI;

namespace Vorlik.Toolkits;

public static partial class Utils
{
    private static Material? _matGray;

    /// <summary>The grey look of interface graphics, made on first use from the shader "UI/Gray".</summary>
    public static Material matGray => _matGray ??= new Material(Shader.Find("UI/Gray"));

    /// <summary>Gives the object's graphic the grey material (true) or its default material (false); nothing without a graphic.</summary>
    [Mvvm.MvvmAssignment("gray")]
    public static void SetGray(SceneObject? obj, bool value)
    {
        var graphic = obj?.GetComponent<Graphic>();
        if (graphic == null) return;
        graphic.Material = value ? matGray : graphic.DefaultMaterial;
    }
}

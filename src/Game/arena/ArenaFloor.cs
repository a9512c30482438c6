using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>The arena floor materials: each tiles one of the <see cref="FloorArt"/> textures.</summary>
public static class ArenaFloor
{
    /// <summary>One material per floor, by background id.</summary>
    public static Material[] Materials()
    {
        var result = new Material[FloorArt.Names.Length];
        for (int i = 0; i < result.Length; i++) result[i] = new Material("Sprites/Default") { Name = FloorArt.Names[i] };
        return result;
    }

    /// <summary>Puts a floor material on a floor renderer.</summary>
    public static void Apply(Component renderer, Material material)
    {
        // Connected to the world renderer's material when the drawing layer lands.
        _ = renderer;
        _ = material;
    }
}

using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The arena floor materials: each stands for one of the <see cref="FloorArt"/> textures, tiled so one
/// texture spans <see cref="FloorArt.TileUnits"/> world units however large the floor is drawn.
/// </summary>
public static class ArenaFloor
{
    // Each material knows its picture for as long as the material lives (one set per catalogue).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Sprite> Pictures = new();

    /// <summary>One material per floor, by background id.</summary>
    public static Material[] Materials()
    {
        var result = new Material[FloorArt.Names.Length];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = new Material("Sprites/Default") { Name = FloorArt.Names[i] };
            Pictures.AddOrUpdate(result[i], FloorArt.Floors[i]);
        }
        return result;
    }

    /// <summary>Puts a floor material on a floor renderer, tiling its texture across the renderer's size.</summary>
    public static void Apply(Component renderer, Material material)
    {
        if (renderer is not SpriteRenderer floor) return;
        if (!Pictures.TryGetValue(material, out var picture)) return;
        floor.Sprite = picture;
        var scale = floor.Transform.LossyScale;
        // The sprite spans one tile at scale 1, so the tiling equals the scale.
        material.MainTextureScale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        floor.SharedMaterial = material;
    }
}

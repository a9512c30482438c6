using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// Builds the app's one skin catalogue: a persistent object "[SkinManager]" made by the boot scene, holding
/// every arena skin, the six classic skins and the three arena floors. The rows are this game's scene data.
/// </summary>
public static class SkinCatalogue
{
    public const string ObjectName = "[SkinManager]";

    // Sizes in world units: the pictures span one unit, so a body segment is about 1.25 units across and the
    // head a little wider, which keeps the snake readable at the arena camera's zoom.
    public const float HeadSize = 1.45f;
    public const float BodySize = 1.35f;

    // Follow delays: at 8 units a second a segment trails its leader by about speed × delay, so 0.12 s keeps
    // neighbours overlapping into one body; the boost's 0.08 s keeps them together at twice the speed.
    public const float FollowDelayNormal = 0.12f;
    public const float FollowDelayBoost = 0.08f;

    /// <summary>Makes the catalogue object (persistent) and returns its component.</summary>
    public static SkinManager Build()
    {
        var holder = new SceneObject(ObjectName);
        holder.MakePersistent();
        // Filled while inactive, so the catalogue counts its rows when it is created on activation.
        holder.SetActive(false);
        var manager = holder.AddComponent<SkinManager>();
        Fill(manager);
        holder.SetActive(true);
        return manager;
    }

    /// <summary>Fills a catalogue with the rows (before it is created, so its creation counts them).</summary>
    public static void Fill(SkinManager manager)
    {
        manager.SkinDatas.Clear();
        for (int i = 0; i < SkinArt.ArenaLooks.Length; i++)
        {
            var look = SkinArt.ArenaLooks[i];
            manager.SkinDatas.Add(new SkinData
            {
                name = look.Name,
                spriteHead = SkinArt.ArenaHeads[i],
                spriteBody = SkinArt.ArenaBodies[i],
                headSize = HeadSize,
                bodySize = BodySize,
                bodyFollowDelayBoost = FollowDelayBoost,
                bodyFollowDelayNormal = FollowDelayNormal,
                previewHeadScale = Vector3.One,
                previewBodyScale = Vector3.One,
                unlockLevel = 0,
                unlockCost = look.Cost,
            });
        }
        manager.classicSkinDatas.Clear();
        for (int i = 0; i < SkinArt.ClassicLooks.Length; i++)
        {
            var s = SkinArt.Classic(i);
            manager.classicSkinDatas.Add(new ClassicSkinData
            {
                classicHeadSkin = s[0],
                classicStraightSkin = s[1],
                classicCornerSkin = s[2],
                classicTailSkin = s[3],
                classicFoodSkin = s[4],
                classicSize = 1f,
            });
        }
        manager.availableBackgrounds = ArenaFloor.Materials();
    }
}

using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The one catalogue of snake looks for both games and of the arena's floors. The boot scene carries it on a
/// persistent object (see <see cref="SkinCatalogue"/>), because the menus read it before either game scene
/// is active. Skin ids are row indices. A skin id of -1 means the saved selection in every getter except
/// <see cref="GetSkinData"/> and <see cref="HasGotSkin"/>; other ids are clamped to the rows counted at creation.
/// </summary>
public class SkinManager : Component
{
    public static SkinManager? instance;
    /// <summary>Arena skins counted at creation; the getters clamp against this, not the list's current size.</summary>
    public static int totalAvailableSkins;
    /// <summary>Classic skins counted at creation.</summary>
    public static int totalClassicSkins;

    public List<SkinData> SkinDatas = new();
    /// <summary>The renderer of the arena floor that <see cref="RandomizeMainBG"/> repaints, when one is set.</summary>
    public Component? gameBG;
    /// <summary>The arena floor materials (background id = index).</summary>
    public Material[] availableBackgrounds = Array.Empty<Material>();
    public List<ClassicSkinData> classicSkinDatas = new();

    static SkinManager() => EngineStatics.Register(() => { instance = null; totalAvailableSkins = 0; totalClassicSkins = 0; });

    protected override void OnCreated()
    {
        instance = this;
        totalAvailableSkins = SkinDatas.Count;
        totalClassicSkins = classicSkinDatas.Count;
    }

    private static GameData Record => LocalData<GameData>.Instance;

    private static int Resolve(int skinID, int saved, int count)
    {
        if (skinID == -1) skinID = saved;
        if (skinID < 0) return 0;
        return skinID > count - 1 ? count - 1 : skinID;
    }

    private SkinData Row(int skinID) => SkinDatas[Resolve(skinID, Record.selectSkin, totalAvailableSkins)];

    private ClassicSkinData ClassicRow(int skinID) => classicSkinDatas[Resolve(skinID, Record.classicSkin, totalClassicSkins)];

    /// <summary>The row, or null outside [0, count - 1] (no saved-selection rule, no clamp).</summary>
    public SkinData? GetSkinData(int skinID) => skinID < 0 || skinID > totalAvailableSkins - 1 ? null : SkinDatas[skinID];

    /// <summary>Whether the record owns the skin (its name is in the owned list, compared exactly).</summary>
    public bool HasGotSkin(int skinID)
    {
        var row = GetSkinData(skinID);
        return row != null && Record.unlockSkins.Contains(row.name, StringComparer.Ordinal);
    }

    public int GetSkinCost(int skinID) => Row(skinID).unlockCost;
    public string GetSkinName(int skinID) => Row(skinID).name;
    public Sprite? GetHeadSkin(int skinID) => Row(skinID).spriteHead;
    public Sprite? GetBodySkin(int skinID) => Row(skinID).spriteBody;
    public float GetHeadSize(int skinID) => Row(skinID).headSize;
    public float GetBodySkinSize(int skinID) => Row(skinID).bodySize;
    public float GetBodyFollowDelayBoost(int skinID) => Row(skinID).bodyFollowDelayBoost;
    public float GetBodyFollowDelayNormal(int skinID) => Row(skinID).bodyFollowDelayNormal;
    public Vector3 GetHeadPreviewScale(int skinID) => Row(skinID).previewHeadScale;
    public Vector3 GetBodyPreviewScale(int skinID) => Row(skinID).previewBodyScale;
    public ObjectTemplate? GetBodyPreviewEffect(int skinID) => Row(skinID).previewHeadEffect;

    public Sprite? GetClassicHeadSkin(int skinID) => ClassicRow(skinID).classicHeadSkin;
    public Sprite? GetClassicStraightSkin(int skinID) => ClassicRow(skinID).classicStraightSkin;
    public Sprite? GetClassicCornerSkin(int skinID) => ClassicRow(skinID).classicCornerSkin;
    public Sprite? GetClassicTailSkin(int skinID) => ClassicRow(skinID).classicTailSkin;
    public Sprite? GetClassicFoodSkin(int skinID) => ClassicRow(skinID).classicFoodSkin;
    public float GetClassicScale(int skinID) => ClassicRow(skinID).classicSize;

    /// <summary>The floor of the saved background choice; the first floor for a choice outside the array.</summary>
    public Material GetBackground()
    {
        int i = Record.selectBackground;
        return availableBackgrounds[i < 0 || i >= availableBackgrounds.Length ? 0 : i];
    }

    /// <summary>Puts a randomly drawn floor on <see cref="gameBG"/> when it is set.</summary>
    public void RandomizeMainBG()
    {
        if (gameBG == null) return;
        ArenaFloor.Apply(gameBG, availableBackgrounds[GameRandom.Range(0, availableBackgrounds.Length)]);
    }
}

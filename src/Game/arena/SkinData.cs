using System.Numerics;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>One arena skin: a row of the skin catalogue, filled in by the catalogue's builder.</summary>
[Serializable]
public class SkinData
{
    /// <summary>Text key of the display name; also the value kept in the owned-skins list of the record.</summary>
    public string name = "";
    public Sprite? spriteHead;
    public Sprite? spriteBody;
    /// <summary>Scale of the head picture (the body segments start at the head object's scale).</summary>
    public float headSize;
    /// <summary>Scale of every body segment's picture.</summary>
    public float bodySize;
    /// <summary>Follow delay of the segments while boosting, in seconds.</summary>
    public float bodyFollowDelayBoost;
    /// <summary>Follow delay of the segments at normal speed, in seconds.</summary>
    public float bodyFollowDelayNormal;
    public Vector3 previewHeadScale;
    public Vector3 previewBodyScale;
    /// <summary>Effect shown with the skin in the skin list.</summary>
    public ObjectTemplate? previewHeadEffect;
    /// <summary>Kept for the record layout; nothing reads it.</summary>
    public int unlockLevel;
    /// <summary>Price in coins.</summary>
    public int unlockCost;
}

/// <summary>One skin of the classic grid game. Every picture is drawn pointing up (+y), one world unit wide.</summary>
[Serializable]
public class ClassicSkinData
{
    /// <summary>The head, facing up.</summary>
    public Sprite? classicHeadSkin;
    /// <summary>A straight body cell, running up and down.</summary>
    public Sprite? classicStraightSkin;
    /// <summary>A turning body cell joining the left edge and the top edge (flipped horizontally for the other turn).</summary>
    public Sprite? classicCornerSkin;
    /// <summary>The tail, joined to the cell in front at the top edge.</summary>
    public Sprite? classicTailSkin;
    public Sprite? classicFoodSkin;
    /// <summary>Scale of the pictures.</summary>
    public float classicSize;
}

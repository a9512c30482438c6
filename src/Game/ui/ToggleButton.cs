using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The two looks of a two-state button: background sprite, icon position, text alignment and text.</summary>
public class ToggleButton : Component
{
    public Button? button;
    public Image? toggleBG;
    public Transform? stateIcon;
    public Text? stateText;
    public Sprite? normalSprite;
    public Sprite? selectedSprite;
    public Vector3 normalPos;
    public Vector3 selectedPos;
    public string normalString = "";
    public string selectedString = "";

    /// <summary>Applies the selected or the normal look; each part only when it exists.</summary>
    public void SetState(bool selected)
    {
        if (Alive(toggleBG)) toggleBG!.Sprite = selected ? selectedSprite : normalSprite;
        if (stateIcon != null && stateIcon.Object.IsAlive) stateIcon.LocalPosition = selected ? selectedPos : normalPos;
        if (Alive(stateText))
        {
            stateText!.Alignment = selected ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            stateText.Value = selected ? selectedString : normalString;
        }
    }
}

using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Picks one of two local positions and one of two rectangle sizes by the screen width, once, on its first
/// frame: the T450 values on a screen narrower than 905 pixels, the K7 values otherwise.
/// </summary>
public class ScreenFit : Component
{
    /// <summary>Screens at least this wide take the K7 values.</summary>
    public const int K7MinWidth = 905;

    public bool fitPos;
    public Vector3 posK7;
    public Vector3 posT450;
    public bool fitSize;
    public Vector2 sizeK7;
    public Vector2 sizeT450;

    protected override void OnFirstFrame()
    {
        bool t450 = Engine.App.ScreenWidth < K7MinWidth;
        if (fitPos) Transform.LocalPosition = t450 ? posT450 : posK7;
        if (fitSize && this.Rect() is { } rect) rect.SizeDelta = t450 ? sizeT450 : sizeK7;
    }
}

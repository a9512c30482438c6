namespace Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of everything below its object to the object's rectangle
/// (its screen bounds; a turned mask clips to the bounds of the turned rectangle). With
/// <see cref="ShowMaskGraphic"/> off the graphic on the mask's own object is not drawn, but still takes
/// pointer hits.
/// </summary>
public sealed class Mask : Component
{
    private bool showMaskGraphic = true;
    public bool ShowMaskGraphic { get => showMaskGraphic; set => SetLayoutField(ref showMaskGraphic, value); }
}

/// <summary>Clips everything below its object to the object's rectangle; needs no graphic.</summary>
public sealed class RectMask2D : Component
{
}

/*
 * Moves a target on linearly each frame and writes to the material a value that eases after it,
 * starting from the material's own.
 */
using Engine;
using Engine.UI;

/// <summary>Scrolls a material's "_Distance" value by <see cref="scrollSpeed"/> per second, smoothed.</summary>
public class ImageRollController : Component
{
    public const string DistanceProperty = "_Distance";

    public Material? material;
    public float scrollSpeed = 0.1f;
    public float smoothSpeed = 2f;
    public float targetDistance;
    public float currentDistance;

    protected override void OnFirstFrame()
    {
        if (material != null) currentDistance = material.GetFloat(DistanceProperty);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        targetDistance += dt * scrollSpeed;
        // The clamp makes a long frame land on the target, not past it: at smoothSpeed 2, 0.1 s
        // closes a fifth of the gap.
        currentDistance += (targetDistance - currentDistance) * Math.Clamp(smoothSpeed * dt, 0f, 1f);
        material?.SetFloat(DistanceProperty, currentDistance);
    }
}

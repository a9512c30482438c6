using Engine;

namespace QuillmereZP;

/// <summary>
/// Shakes its object when a snake dies near the player. Only the call the snake body makes stands here;
/// the shake itself comes with the camera work.
/// </summary>
public class CameraShaker : Component
{
    public static CameraShaker? instance;

    static CameraShaker() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>Shakes for <paramref name="d"/> seconds at <paramref name="power"/> unless a shake is running.</summary>
    public void PublicShake(float d, float power) { _ = d; _ = power; }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;

namespace QuillmereZP;

/// <summary>
/// Shakes its own object for a while: the local x and y jitter around where they were, with a power that fades
/// smoothly to 0.01, and return exactly there at the end. It sits on the camera's parent rig, not on the
/// camera, so the restore at the end cannot undo the camera's follow of the last second.
/// </summary>
public class CameraShaker : Component
{
    public static CameraShaker? instance;

    public Transform camTransform = null!;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;
    public float p;
    public bool isShaking;

    static CameraShaker() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated()
    {
        instance = this;
        camTransform = Transform;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (App.DevelopmentKeys && !GameState.isPause && Input.GetKeyDown(KeyCode.S)) PublicShake(1.2f, 0.5f);
    }

    /// <summary>Shakes for <paramref name="d"/> seconds at power <paramref name="power"/> unless a shake runs.</summary>
    public void PublicShake(float d, float power)
    {
        if (isShaking) return;
        StartRoutine(ShakeCo(d, power));
    }

    /// <summary>Always starts a shake, whether one runs or not.</summary>
    public void ForceShake(float d, float power)
    {
        isShaking = false;
        StartRoutine(ShakeCo(d, power));
    }

    public IEnumerator ShakeCo(float duration, float power)
    {
        if (isShaking) yield break;
        isShaking = true;
        originalPos = camTransform.LocalPosition;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime * decreaseFactor;
            float s = ArenaMath.SmoothStep01(t / duration);
            p = s * 0.01f + power * (1f - s);
            float a = InsideUnitSphere().X;
            float b = InsideUnitSphere().Y;
            camTransform.LocalPosition = new Vector3(originalPos.X + p * a, originalPos.Y + p * b, camTransform.LocalPosition.Z);
            yield return null;
        }
        camTransform.LocalPosition = new Vector3(originalPos.X, originalPos.Y, camTransform.LocalPosition.Z);
        isShaking = false;
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(GameRandom.Value * 2f - 1f, GameRandom.Value * 2f - 1f, GameRandom.Value * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// Drives the arena's orthographic camera: a damped follow of the player's head (2 units to its left at rest),
/// a view that widens as the player's snake grows, the unzoom booster's extra view and the end-of-match zoom-out.
/// It writes its own local position; its parent (the shake rig) rests at the origin, so a shake on the parent
/// adds to the follow instead of fighting it.
/// </summary>
[ExecutionOrder(300)]
public class CameraController : Component
{
    public static CameraController? instance;

    /// <summary>The unzoom booster's extra view.</summary>
    public const float unzoomExtraFov = 6f;

    /// <summary>The unzoom part of the view now in effect.</summary>
    public static float currentUnzoomValue;

    public SceneObject? targetToFollow;
    public Camera? myCamera;
    public float baseFov;
    public float additionalFov;
    public float curVelX;
    public float curVelY;
    public float smoothAmount = 0.3f;

    static CameraController() => EngineStatics.Register(() => { instance = null; currentUnzoomValue = 0f; });

    protected override void OnCreated()
    {
        instance = this;
        myCamera = GetComponent<Camera>();
        baseFov = myCamera?.OrthographicSize ?? 0f;
        additionalFov = 0f;
        currentUnzoomValue = 0f;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => targetToFollow = SceneObject.FindWithTag("PlayerHead");

    protected override void OnLateFrame()
    {
        if (GameState.isPause) return;
        Follow(Time.DeltaTime);
        UpdateViewSize();
    }

    /// <summary>
    /// One critically damped step of the local position towards (head x − 2, head y), with no speed limit and
    /// no overshoot (the engine's one smoothing formula); z is kept.
    /// </summary>
    public void Follow(float dt)
    {
        if (!SceneObject.Alive(targetToFollow)) return;
        var head = targetToFollow!.Transform.Position;
        var p = Transform.LocalPosition;
        float x = ScrollRect.SmoothDamp(p.X, head.X - 2f, ref curVelX, smoothAmount, dt);
        float y = ScrollRect.SmoothDamp(p.Y, head.Y, ref curVelY, smoothAmount, dt);
        Transform.LocalPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>While the match runs: base view + growth part + unzoom part.</summary>
    public void UpdateViewSize()
    {
        if (!GameController.isGameStarted || GameController.isGameFinished) return;
        var player = SceneObject.Alive(GameController.mainPlayerObject) ? GameController.mainPlayerObject!.GetComponent<Snake>() : null;
        if (player != null) additionalFov = GrowthFov(player.totalBodyParts, GameController.initialBodyParts);
        SetSize(baseFov + additionalFov + currentUnzoomValue);
    }

    /// <summary>One unit of view per 75 segments above the start, at most 10.</summary>
    public static float GrowthFov(int totalBodyParts, int initialBodyParts) =>
        Math.Clamp((totalBodyParts - initialBodyParts) / 75f, 0f, 10f);

    private void SetSize(float size)
    {
        if (myCamera != null) myCamera.OrthographicSize = size;
    }

    private float Size => myCamera?.OrthographicSize ?? 0f;

    /// <summary>The end-of-match zoom-out: 3.5 more units of view over <paramref name="_d"/> seconds.</summary>
    public IEnumerator FadeoutCo(float _d)
    {
        float from = Size;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / _d;
            SetSize(from + Math.Clamp(t, 0f, 1f) * 3.5f);
            yield return null;
        }
    }

    public void Fadeout(float d) => StartRoutine(FadeoutCo(d));

    /// <summary>Eases the unzoom part from one value to another along a smoothstep over 2 s of game time.</summary>
    public IEnumerator StartUnzoomCo(float from, float to)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime * 0.5f;
            float s = ArenaMath.SmoothStep01(t);
            currentUnzoomValue = to * s + from * (1f - s);
            yield return null;
        }
    }

    public void StartUnzoom() => StartRoutine(StartUnzoomCo(0f, unzoomExtraFov));

    public void EndUnzoom() => StartRoutine(StartUnzoomCo(unzoomExtraFov, 0f));
}

using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Moves its object along a quadratic curve, one step per frame; a new move stops the one under way.</summary>
public class CurveMove : Component
{
    private Routine? moveRoutine;

    /// <summary>A curve whose control point is the middle of start and end, raised by <paramref name="curveHeight"/>.</summary>
    public void Move(Vector3 startPos, Vector3 endPos, float duration, float curveHeight, bool isLocal, Action? onFinish)
    {
        var control = (startPos + endPos) * 0.5f + Vector3.UnitY * curveHeight;
        Move(startPos, endPos, control, duration, isLocal, onFinish);
    }

    public void Move(Vector3 startPos, Vector3 endPos, Vector3 controlPoint, float duration, bool isLocal, Action? onFinish)
    {
        if (moveRoutine != null) StopRoutine(moveRoutine);
        moveRoutine = null;
        var routine = StartRoutine(MoveAlong(startPos, endPos, controlPoint, duration, isLocal, onFinish));
        if (!routine.IsDone) moveRoutine = routine;
    }

    /// <summary>From <paramref name="sourcePosition"/> to <paramref name="targetPosition"/> with a random control point.</summary>
    public void Move(Vector3 targetPosition, Vector3 sourcePosition, float time, bool local, Action? action)
    {
        var control = new Vector3(
            targetPosition.X + GameRandom.Range(1f, 3f),
            sourcePosition.Y * 1.2f,
            sourcePosition.Z + (targetPosition.Z - sourcePosition.Z) * 0.5f);
        Move(sourcePosition, targetPosition, control, time, local, action);
    }

    /// <summary>The point of the quadratic Bézier curve at t (clamped to 0..1).</summary>
    public static Vector3 Bezier(Vector3 start, Vector3 control, Vector3 end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        return u * u * start + 2f * u * t * control + t * t * end;
    }

    private IEnumerator MoveAlong(Vector3 start, Vector3 end, Vector3 control, float duration, bool isLocal, Action? onFinish)
    {
        SetPosition(start, isLocal);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            SetPosition(Bezier(start, control, end, duration > 0f ? elapsed / duration : 1f), isLocal);
            yield return null;
        }
        SetPosition(end, isLocal);
        moveRoutine = null;
        onFinish?.Invoke();
    }

    private void SetPosition(Vector3 p, bool isLocal)
    {
        if (isLocal) Transform.LocalPosition = p;
        else Transform.Position = p;
    }
}

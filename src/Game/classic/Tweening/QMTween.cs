using System.Collections;
using Engine;
using Engine.Hosting;

namespace Quillmere.Tweening;

/// <summary>The host of every running value tween: a component without behaviour of its own on "QMTween Worker".</summary>
public sealed class QMTweenWorker : Component
{
}

/// <summary>
/// Animates one float from a start to an end value over a time of game time, shaped by an easing curve, and
/// hands each frame's value to a callback. Each tween is a routine on the one worker, whose persistent object
/// "QMTween Worker" is made on first use in each engine run; the returned handle stops it
/// (<c>QMTween.Worker.StopRoutine(handle)</c>). Tweens do not know each other: two on one target both write.
/// </summary>
public static class QMTween
{
    public const string WorkerName = "QMTween Worker";

    private static QMTweenWorker? _worker;

    static QMTween() => EngineStatics.Register(() => _worker = null);

    /// <summary>The worker of this engine run (made now when there is none).</summary>
    public static QMTweenWorker Worker
    {
        get
        {
            if (Component.Alive(_worker)) return _worker!;
            var holder = new SceneObject(WorkerName);
            holder.MakePersistent();
            _worker = holder.AddComponent<QMTweenWorker>();
            return _worker;
        }
    }

    public static Routine Value(float from, float to, float time, float delay, Easing easing, Action<float>? onValueChanged, Action? onComplete) =>
        Worker.StartRoutine(ValueC(from, to, time, delay, easing, onValueChanged, onComplete));

    public static Routine Value(float from, float to, float time, Easing easing, Action<float>? onValueChanged, Action? onComplete) =>
        Value(from, to, time, 0f, easing, onValueChanged, onComplete);

    /// <summary>
    /// The tween's routine, not started. After the delay (at least one frame), the first value is the start
    /// value at t = 0, then one value per frame while the game clock is short of the end; the end value itself
    /// is never handed over. One frame after the time has run out comes <paramref name="onComplete"/>. A time
    /// of 0 or less hands over no value. While the time scale is 0 the clock stands, so each frame repeats the
    /// value. An easing outside the 30 ends the tween at once with a logged error and no completion.
    /// </summary>
    public static IEnumerator ValueC(float from, float to, float time, float delay, Easing easing, Action<float>? onValueChanged, Action? onComplete)
    {
        if (!TweenDefinitions.TweenMap.TryGetValue(easing, out var curve))
        {
            Log.Error($"QMTween: no easing curve has the value {(int)easing}; the tween ends without a value.");
            yield break;
        }
        yield return new WaitForSeconds(delay);
        var clock = EngineRuntime.Current.Time;
        double start = clock.GameTimeExact;
        while (clock.GameTimeExact < start + time)
        {
            float t = (float)((clock.GameTimeExact - start) / time);
            onValueChanged?.Invoke(from + (to - from) * curve(t));
            yield return null;
        }
        yield return null;
        onComplete?.Invoke();
    }
}

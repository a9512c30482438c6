/*
 * Supplies the easing curves that shape a tween. QMTween.ValueC looks its Easing up in TweenMap
 * once, before the delay, then calls the function it got with the elapsed fraction each frame and
 * scales the result between its two end values. The map is built on first access and kept; the
 * curves themselves are pure functions without state. Each "out" curve is its "in" curve turned
 * about the centre, 1 - in(1 - x), and each "in-out" curve joins two halves that meet at 0.5.
 */
using System.Collections.ObjectModel;

namespace Quillmere.Tweening;

/// <summary>The easing curves of <see cref="QMTween"/>, numbered in their own order.</summary>
public enum Easing
{
    /// <summary>
    /// The numbers double as positions in BuildMap's array, so they must run from 0 without gaps
    /// and change only together with it.
    /// </summary>
    EASE_IN_SINE = 0, EASE_OUT_SINE = 1, EASE_IN_OUT_SINE = 2,
    EASE_IN_CUBIC = 3, EASE_OUT_CUBIC = 4, EASE_IN_OUT_CUBIC = 5,
    EASE_IN_QUINT = 6, EASE_OUT_QUINT = 7, EASE_IN_OUT_QUINT = 8,
    EASE_IN_CIRC = 9, EASE_OUT_CIRC = 10, EASE_IN_OUT_CIRC = 11,
    EASE_IN_ELASTIC = 12, EASE_OUT_ELASTIC = 13, EASE_IN_OUT_ELASTIC = 14,
    EASE_IN_QUAD = 15, EASE_OUT_QUAD = 16, EASE_IN_OUT_QUAD = 17,
    EASE_IN_QUART = 18, EASE_OUT_QUART = 19, EASE_IN_OUT_QUART = 20,
    EASE_IN_EXPO = 21, EASE_OUT_EXPO = 22, EASE_IN_OUT_EXPO = 23,
    EASE_IN_BACK = 24, EASE_OUT_BACK = 25, EASE_IN_OUT_BACK = 26,
    EASE_IN_BOUNCE = 27, EASE_OUT_BOUNCE = 28, EASE_IN_OUT_BOUNCE = 29,
}

/// <summary>A curve from progress (0 ≤ t &lt; 1 in use) to the eased fraction of the way.</summary>
public delegate float TweenFunction(float t);

/// <summary>
/// The 30 curves in their normalised closed forms, in single precision: 0 at t = 0 and 1 at t = 1 (back and
/// elastic curves leave that range on the way, bounce curves touch its ends several times).
/// </summary>
public static class TweenDefinitions
{
    private const float PI = MathF.PI;
    /// <summary>
    /// Sets the overshoot of the back curves: EaseInBack dips to about -0.1 near x = 0.42.
    /// </summary>
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1, so that EaseInBack(1) = C3 - C1 = 1.
    /// </summary>
    private const float C3 = C1 + 1f;
    /// <summary>
    /// Gives the sine a period of 3 in units of 10x, so one swing of EaseInElastic and
    /// EaseOutElastic takes 0.3 of the progress.
    /// </summary>
    private const float C4 = 2f * PI / 3f;
    private const float C5 = 2f * PI / 4.5f;
    /// <summary>
    /// Equals D squared, so the first bounce arc B·x² reaches exactly 1 at x = 1 / D.
    /// </summary>
    private const float B = 7.5625f;
    private const float D = 2.75f;

    private static ReadOnlyDictionary<Easing, TweenFunction>? tweenMap;

    /// <summary>Each easing mapped to the function of its name, in the enumeration's order; built on first use.</summary>
    public static IReadOnlyDictionary<Easing, TweenFunction> TweenMap => tweenMap ??= BuildMap();

    private static ReadOnlyDictionary<Easing, TweenFunction> BuildMap()
    {
        // Position decides the key: index 15 holds EaseInQuad because EASE_IN_QUAD is 15. A
        // swapped pair would compile and silently play the wrong curve. The methods below stand in
        // a different order.
        TweenFunction[] functions =
        [
            EaseInSine, EaseOutSine, EaseInOutSine,
            EaseInCubic, EaseOutCubic, EaseInOutCubic,
            EaseInQuint, EaseOutQuint, EaseInOutQuint,
            EaseInCirc, EaseOutCirc, EaseInOutCirc,
            EaseInElastic, EaseOutElastic, EaseInOutElastic,
            EaseInQuad, EaseOutQuad, EaseInOutQuad,
            EaseInQuart, EaseOutQuart, EaseInOutQuart,
            EaseInExpo, EaseOutExpo, EaseInOutExpo,
            EaseInBack, EaseOutBack, EaseInOutBack,
            EaseInBounce, EaseOutBounce, EaseInOutBounce,
        ];
        var map = new Dictionary<Easing, TweenFunction>(functions.Length);
        for (int i = 0; i < functions.Length; i++) map.Add((Easing)i, functions[i]);
        return new ReadOnlyDictionary<Easing, TweenFunction>(map);
    }

    public static float EaseInSine(float x) => 1f - MathF.Cos(x * PI / 2f);
    public static float EaseOutSine(float x) => MathF.Sin(x * PI / 2f);
    public static float EaseInOutSine(float x) => -(MathF.Cos(PI * x) - 1f) / 2f;

    public static float EaseInQuad(float x) => x * x;
    public static float EaseOutQuad(float x) => 1f - (1f - x) * (1f - x);
    /// <summary>
    /// At x = 0.25 this gives 2 · 0.0625 = 0.125, at x = 0.75 it gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    public static float EaseInOutQuad(float x) => InOutPower(x, 2);

    public static float EaseInCubic(float x) => x * x * x;
    public static float EaseOutCubic(float x) => 1f - MathF.Pow(1f - x, 3f);
    public static float EaseInOutCubic(float x) => InOutPower(x, 3);

    public static float EaseInQuart(float x) => x * x * x * x;
    public static float EaseOutQuart(float x) => 1f - MathF.Pow(1f - x, 4f);
    public static float EaseInOutQuart(float x) => InOutPower(x, 4);

    public static float EaseInQuint(float x) => x * x * x * x * x;
    public static float EaseOutQuint(float x) => 1f - MathF.Pow(1f - x, 5f);
    public static float EaseInOutQuint(float x) => InOutPower(x, 5);

    /// <summary>x &lt; 0.5: 2^(n-1)·xⁿ; else 1 - (2 - 2x)ⁿ / 2.</summary>
    private static float InOutPower(float x, int n) =>
        x < 0.5f ? MathF.Pow(2f, n - 1) * MathF.Pow(x, n) : 1f - MathF.Pow(2f - 2f * x, n) / 2f;

    /// <summary>
    /// Above x = 1 the root's argument is negative and the result NaN, so progress must be limited
    /// before the call.
    /// </summary>
    public static float EaseInCirc(float x) => 1f - MathF.Sqrt(1f - x * x);
    public static float EaseOutCirc(float x) => MathF.Sqrt(1f - (x - 1f) * (x - 1f));
    public static float EaseInOutCirc(float x) => x < 0.5f
        ? (1f - MathF.Sqrt(1f - 4f * x * x)) / 2f
        : (MathF.Sqrt(1f - (2f - 2f * x) * (2f - 2f * x)) + 1f) / 2f;

    /// <summary>
    /// The exact test is needed because the power alone would start at 2^-10, about 0.001, instead
    /// of 0.
    /// </summary>
    public static float EaseInExpo(float x) => x == 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);
    public static float EaseOutExpo(float x) => x == 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);
    public static float EaseInOutExpo(float x) => x == 0f ? 0f
        : x == 1f ? 1f
        : x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f
        : (2f - MathF.Pow(2f, 10f - 20f * x)) / 2f;

    public static float EaseInElastic(float x) => x == 0f ? 0f
        : x == 1f ? 1f
        : -MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((10f * x - 10.75f) * C4);
    /// <summary>
    /// The 0.75 shift makes the sine -1 at x = 0, so the swing starts from 0 and then decays around
    /// 1.
    /// </summary>
    public static float EaseOutElastic(float x) => x == 0f ? 0f
        : x == 1f ? 1f
        : MathF.Pow(2f, -10f * x) * MathF.Sin((10f * x - 0.75f) * C4) + 1f;
    public static float EaseInOutElastic(float x) => x == 0f ? 0f
        : x == 1f ? 1f
        : x < 0.5f ? -(MathF.Pow(2f, 20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * C5)) / 2f
        : MathF.Pow(2f, 10f - 20f * x) * MathF.Sin((20f * x - 11.125f) * C5) / 2f + 1f;

    /// <summary>
    /// Negative until x = C1 / C3, about 0.63, so a callback receives values beyond the tween's
    /// start.
    /// </summary>
    public static float EaseInBack(float x) => C3 * x * x * x - C1 * x * x;
    public static float EaseOutBack(float x) => 1f + C3 * MathF.Pow(x - 1f, 3f) + C1 * MathF.Pow(x - 1f, 2f);
    public static float EaseInOutBack(float x) => x < 0.5f
        ? MathF.Pow(2f * x, 2f) * ((C2 + 1f) * 2f * x - C2) / 2f
        : (MathF.Pow(2f * x - 2f, 2f) * ((C2 + 1f) * (2f * x - 2f) + C2) + 2f) / 2f;

    public static float EaseInBounce(float x) => 1f - EaseOutBounce(1f - x);
    public static float EaseOutBounce(float x)
    {
        if (x < 1f / D) return B * x * x;
        // The shift must stay the left factor: operands evaluate left to right, so the second x is
        // already the shifted one. For x = 0.5 the shifted x is -0.125 / D, giving 0.015625 + 0.75
        // = 0.765625.
        if (x < 2f / D) return B * (x -= 1.5f / D) * x + 0.75f;
        if (x < 2.5f / D) return B * (x -= 2.25f / D) * x + 0.9375f;
        return B * (x -= 2.625f / D) * x + 0.984375f;
    }
    /// <summary>
    /// Each half runs a whole bounce curve at double speed and half height.
    /// </summary>
    public static float EaseInOutBounce(float x) => x < 0.5f
        ? (1f - EaseOutBounce(1f - 2f * x)) / 2f
        : (1f + EaseOutBounce(2f * x - 1f)) / 2f;
}

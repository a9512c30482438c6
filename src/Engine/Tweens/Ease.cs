/*
 * Maps a pass fraction t to a value between a start and an end, following one of the numbered
 * curves. TryParse turns loosely typed input into an EaseType, and Evaluate hands that to the
 * matching private curve function; TweenArgs and TweenInstance use the two in that order. Clerp
 * stands apart: TweenInstance calls it with t = 1 to pick a rotation's end angle before any easing
 * is done. Nothing here keeps state, so each result depends on the arguments alone.
 */
namespace Engine.Tweens;

/// <summary>
/// The 33 ease curves by number (panel data stores the number) and by name (names are matched without
/// regard to case).
/// </summary>
public enum EaseType
{
    /// <summary>
    /// A new curve needs a member here, an arm in Ease.Evaluate and a higher limit in
    /// Ease.TryParse. Without the arm it runs as linear; without the limit its number is refused.
    /// </summary>
    easeInQuad = 0, easeOutQuad = 1, easeInOutQuad = 2,
    easeInCubic = 3, easeOutCubic = 4, easeInOutCubic = 5,
    easeInQuart = 6, easeOutQuart = 7, easeInOutQuart = 8,
    easeInQuint = 9, easeOutQuint = 10, easeInOutQuint = 11,
    easeInSine = 12, easeOutSine = 13, easeInOutSine = 14,
    easeInExpo = 15, easeOutExpo = 16, easeInOutExpo = 17,
    easeInCirc = 18, easeOutCirc = 19, easeInOutCirc = 20,
    linear = 21, spring = 22,
    easeInBounce = 23, easeOutBounce = 24, easeInOutBounce = 25,
    easeInBack = 26, easeOutBack = 27, easeInOutBack = 28,
    easeInElastic = 29, easeOutElastic = 30, easeInOutElastic = 31,
    punch = 32,
}

/// <summary>How a tween goes on after a pass: not at all, again from the start, or back and forth.</summary>
public enum LoopType { none = 0, loop = 1, pingPong = 2 }

/// <summary>
/// The ease curves as functions of (start, end, t) with t from 0 to 1: the usual polynomial, sine,
/// exponential, circular, bounce, back and elastic families (in, out, in-out) and three specials:
/// <list type="bullet">
/// <item>spring: (sin(t·π·(0.2 + 2.5t³))·(1 − t)^2.2 + t)·(1 + 1.2(1 − t)); it overshoots and settles, 0 at t = 0 and exactly 1 at t = 1;</item>
/// <item>punch: 2^(−10t)·sin(2πt / 0.3), a swing towards the end that dies out: 0 at t = 0 and 0 again at t = 1, so a punch ends where it began;</item>
/// <item>clerp (not numbered): a lerp of angles in degrees the short way round the circle.</item>
/// </list>
/// The exponential and elastic curves are snapped to their ends at t = 0 and t = 1, which their formulas
/// only approach (2^−10 off). Back and elastic curves leave the start..end range on the way.
/// </summary>
public static class Ease
{
    /// <summary>
    /// Passes t on unchecked, and many curves extrapolate outside 0..1: InQuad at t = 1.5 gives
    /// 2.25 times the distance. TweenInstance calls this only while elapsed &lt; time and sets the
    /// end of a pass itself. A type without an arm runs as linear.
    /// </summary>
    public static float Evaluate(EaseType type, float start, float end, float t) => type switch
    {
        EaseType.easeInQuad => InQuad(start, end, t),
        EaseType.easeOutQuad => OutQuad(start, end, t),
        EaseType.easeInOutQuad => InOutQuad(start, end, t),
        EaseType.easeInCubic => InPow(start, end, t, 3),
        EaseType.easeOutCubic => OutPow(start, end, t, 3),
        EaseType.easeInOutCubic => InOutPow(start, end, t, 3),
        EaseType.easeInQuart => InPow(start, end, t, 4),
        EaseType.easeOutQuart => OutPow(start, end, t, 4),
        EaseType.easeInOutQuart => InOutPow(start, end, t, 4),
        EaseType.easeInQuint => InPow(start, end, t, 5),
        EaseType.easeOutQuint => OutPow(start, end, t, 5),
        EaseType.easeInOutQuint => InOutPow(start, end, t, 5),
        EaseType.easeInSine => InSine(start, end, t),
        EaseType.easeOutSine => OutSine(start, end, t),
        EaseType.easeInOutSine => InOutSine(start, end, t),
        EaseType.easeInExpo => InExpo(start, end, t),
        EaseType.easeOutExpo => OutExpo(start, end, t),
        EaseType.easeInOutExpo => InOutExpo(start, end, t),
        EaseType.easeInCirc => InCirc(start, end, t),
        EaseType.easeOutCirc => OutCirc(start, end, t),
        EaseType.easeInOutCirc => InOutCirc(start, end, t),
        EaseType.linear => Linear(start, end, t),
        EaseType.spring => Spring(start, end, t),
        EaseType.easeInBounce => InBounce(start, end, t),
        EaseType.easeOutBounce => OutBounce(start, end, t),
        EaseType.easeInOutBounce => InOutBounce(start, end, t),
        EaseType.easeInBack => InBack(start, end, t),
        EaseType.easeOutBack => OutBack(start, end, t),
        EaseType.easeInOutBack => InOutBack(start, end, t),
        EaseType.easeInElastic => InElastic(start, end, t),
        EaseType.easeOutElastic => OutElastic(start, end, t),
        EaseType.easeInOutElastic => InOutElastic(start, end, t),
        EaseType.punch => Punch(start, end, t),
        _ => Linear(start, end, t),
    };

    /// <summary>Reads an ease from an enumeration value, a number 0..32 or a name (any case); false otherwise.</summary>
    public static bool TryParse(object? value, out EaseType ease)
    {
        // Set first, so that the out value is linear whenever false is returned.
        ease = EaseType.linear;
        switch (value)
        {
            case EaseType e: ease = e; return true;
            case string s:
                // Enum.TryParse also accepts digits, so "22" gives spring. It would accept "99"
                // too, which is why IsDefined has to follow.
                if (Enum.TryParse(s.Trim(), true, out EaseType named) && Enum.IsDefined(named)) { ease = named; return true; }
                return false;
            case int or long or short or byte or float or double:
                double d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                // The cast drops any fraction, so comparing back rejects 2.5 (2 != 2.5) while 7.0
                // passes. NaN and values too large for an int fail the same comparison.
                int i = (int)d;
                if (i != d || i < 0 || i > 32) return false;
                ease = (EaseType)i;
                return true;
            // A member of some other enum counts by its number and goes once more through the
            // numeric case, with the same 0..32 check.
            case Enum other:
                return TryParse(Convert.ToInt32(other, System.Globalization.CultureInfo.InvariantCulture), out ease);
            // Null ends up here, as do types not listed above, such as bool and decimal.
            default: return false;
        }
    }

    public static float Linear(float start, float end, float t) => start + (end - start) * t;

    /// <summary>Angles in degrees, the short way round.</summary>
    public static float Clerp(float start, float end, float t)
    {
        // The result is not wrapped to 0..360: 350 to 10 has diff -340, so it runs 350 + 20t and
        // ends at 370, and 10 to 350 ends at -10. RotateTo relies on this, as easing from 350 to
        // 370 turns only 20 degrees. At most one full turn is corrected, so both angles should
        // come from the same 0..360 range.
        const float half = 180f;
        float diff = end - start;
        if (diff < -half) return start + ((360f - start) + end) * t;
        if (diff > half) return start - ((360f - end) + start) * t;
        return start + diff * t;
    }

    public static float Spring(float start, float end, float t)
    {
        // Above 1 the base 1 - t would be negative, and a fractional power of it is NaN. At t =
        // 0.5 the factor v is already about 1.05, past the end.
        t = Math.Clamp(t, 0f, 1f);
        float v = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return start + (end - start) * v;
    }

    public static float Punch(float start, float end, float t)
    {
        // At t = 1 the formula still leaves about 0.00085 of the distance, so the rest position is
        // returned directly.
        if (t <= 0f || t >= 1f) return start;
        const float period = 0.3f;
        // The first swing is the largest, about 0.59 of the distance near t = 0.075; the next goes
        // to the other side of start.
        float v = MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / period);
        return start + (end - start) * v;
    }

    private static float InQuad(float s, float e, float t) => (e - s) * t * t + s;
    private static float OutQuad(float s, float e, float t) => -(e - s) * t * (t - 2f) + s;

    private static float InOutQuad(float s, float e, float t)
    {
        float c = e - s;
        // Doubling t gives each half its own parabola over half the distance. They meet at 0.5,
        // and t = 0.75 gives 0.875.
        t *= 2f;
        if (t < 1f) return c * 0.5f * t * t + s;
        t -= 1f;
        return -c * 0.5f * (t * (t - 2f) - 1f) + s;
    }

    private static float InPow(float s, float e, float t, int p) => (e - s) * MathF.Pow(t, p) + s;

    private static float OutPow(float s, float e, float t, int p)
    {
        float c = e - s;
        t -= 1f;
        // (t^p + 1) for odd powers, -(t^p - 1) for even ones: both give 1 - (1 - t)^p.
        return (p % 2 == 1 ? c * (MathF.Pow(t, p) + 1f) : -c * (MathF.Pow(t, p) - 1f)) + s;
    }

    private static float InOutPow(float s, float e, float t, int p)
    {
        float c = e - s;
        t *= 2f;
        if (t < 1f) return c * 0.5f * MathF.Pow(t, p) + s;
        // Moves the second half to -1..0. The 2 in the next line replaces OutPow's 1 because the
        // factor is halved: at -1 both parities give 0.5, where the first half ended, and at 0
        // both give 1.
        t -= 2f;
        return (p % 2 == 1 ? c * 0.5f * (MathF.Pow(t, p) + 2f) : -c * 0.5f * (MathF.Pow(t, p) - 2f)) + s;
    }

    private static float InSine(float s, float e, float t) => -(e - s) * MathF.Cos(t * MathF.PI * 0.5f) + (e - s) + s;
    private static float OutSine(float s, float e, float t) => (e - s) * MathF.Sin(t * MathF.PI * 0.5f) + s;
    private static float InOutSine(float s, float e, float t) => -(e - s) * 0.5f * (MathF.Cos(MathF.PI * t) - 1f) + s;

    /// <summary>
    /// Only t = 0 needs the guard, since 2^0 makes the other end exact; OutExpo is the mirror case.
    /// </summary>
    private static float InExpo(float s, float e, float t) => t <= 0f ? s : (e - s) * MathF.Pow(2f, 10f * (t - 1f)) + s;
    private static float OutExpo(float s, float e, float t) => t >= 1f ? e : (e - s) * (1f - MathF.Pow(2f, -10f * t)) + s;

    private static float InOutExpo(float s, float e, float t)
    {
        if (t <= 0f) return s;
        if (t >= 1f) return e;
        float c = e - s;
        t *= 2f;
        if (t < 1f) return c * 0.5f * MathF.Pow(2f, 10f * (t - 1f)) + s;
        t -= 1f;
        return c * 0.5f * (2f - MathF.Pow(2f, -10f * t)) + s;
    }

    /// <summary>
    /// Max keeps the root from becoming NaN if t strays past 1. At t = 0.6 the root is 0.8, so 0.2
    /// of the distance is covered.
    /// </summary>
    private static float InCirc(float s, float e, float t) => -(e - s) * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f) + s;

    private static float OutCirc(float s, float e, float t)
    {
        t -= 1f;
        return (e - s) * MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + s;
    }

    private static float InOutCirc(float s, float e, float t)
    {
        float c = e - s;
        t *= 2f;
        if (t < 1f) return -c * 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f) + s;
        t -= 2f;
        return c * 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f) + s;
    }

    private static float OutBounce(float s, float e, float t)
    {
        // Four parabolas of equal steepness, 7.5625 being 2.75 squared. The first reaches the end
        // at t = 1/2.75; each later branch centres t on its own dip, with low points at 0.75,
        // 0.9375 and 0.984375, and returns to 1 where the next begins. The tests must stay in
        // ascending order.
        float c = e - s;
        if (t < 1f / 2.75f) return c * (7.5625f * t * t) + s;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return c * (7.5625f * t * t + 0.75f) + s; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return c * (7.5625f * t * t + 0.9375f) + s; }
        if (t >= 1f) return e;
        t -= 2.625f / 2.75f;
        return c * (7.5625f * t * t + 0.984375f) + s;
    }

    private static float InBounce(float s, float e, float t)
    {
        float c = e - s;
        // Plays OutBounce backwards and upside down. It runs from 0 to c, so s is added only once.
        return c - OutBounce(0f, c, 1f - t) + s;
    }

    private static float InOutBounce(float s, float e, float t)
    {
        float c = e - s;
        if (t < 0.5f) return InBounce(0f, c, t * 2f) * 0.5f + s;
        return OutBounce(0f, c, t * 2f - 1f) * 0.5f + c * 0.5f + s;
    }

    /// <summary>
    /// Sets how far the back curves leave the range: with this value InBack dips about 10% of the
    /// distance below the start.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    private static float InBack(float s, float e, float t) => (e - s) * t * t * ((BackOvershoot + 1f) * t - BackOvershoot) + s;

    private static float OutBack(float s, float e, float t)
    {
        t -= 1f;
        return (e - s) * (t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f) + s;
    }

    private static float InOutBack(float s, float e, float t)
    {
        float c = e - s;
        // Each half covers only half the distance, so the larger factor is needed to keep the dip
        // at about 10% of the whole.
        float k = BackOvershoot * 1.525f;
        t *= 2f;
        if (t < 1f) return c * 0.5f * (t * t * ((k + 1f) * t - k)) + s;
        t -= 2f;
        return c * 0.5f * (t * t * ((k + 1f) * t + k) + 2f) + s;
    }

    /// <summary>
    /// Length of one wave in units of t. InOutElastic doubles t, so there a wave takes 0.15 of the
    /// pass.
    /// </summary>
    private const float ElasticPeriod = 0.3f;

    private static float InElastic(float s, float e, float t)
    {
        if (t <= 0f) return s;
        if (t >= 1f) return e;
        // A quarter period of shift makes the sine -1 where the shifted t is 0, so the curve
        // arrives exactly at e.
        float c = e - s, q = ElasticPeriod / 4f;
        t -= 1f;
        return -(c * MathF.Pow(2f, 10f * t) * MathF.Sin((t - q) * (2f * MathF.PI) / ElasticPeriod)) + s;
    }

    private static float OutElastic(float s, float e, float t)
    {
        if (t <= 0f) return s;
        if (t >= 1f) return e;
        // The same shift makes the sine -1 at t = 0, which cancels the added c and starts the
        // curve at s.
        float c = e - s, q = ElasticPeriod / 4f;
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - q) * (2f * MathF.PI) / ElasticPeriod) + c + s;
    }

    private static float InOutElastic(float s, float e, float t)
    {
        if (t <= 0f) return s;
        if (t >= 1f) return e;
        float c = e - s, q = ElasticPeriod / 4f;
        // Puts the midpoint at 0, where the swing is strongest. Both branches give half the
        // distance there: 0.5c from the first, -0.5c + c from the second.
        t = t * 2f - 1f;
        if (t < 0f) return -0.5f * (c * MathF.Pow(2f, 10f * t) * MathF.Sin((t - q) * (2f * MathF.PI) / ElasticPeriod)) + s;
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - q) * (2f * MathF.PI) / ElasticPeriod) * 0.5f + c + s;
    }
}

/*
 * Compares the game's float easing functions with closed forms computed separately in double
 * precision. Reference holds one formula per key, and the theories take their keys from the Easing
 * enum, so a new key without a formula fails. Further tests check properties that the sample
 * points alone would not show: the order and naming of the map, curves that never fall, and the
 * overshoot and bounces of the others.
 */
using Quillmere.Tweening;

namespace Game.Tests.Classic;

public class EasingTests
{
    // The closed forms in double precision, written out once more as the reference.
    private const double C1 = 1.70158, C2 = C1 * 1.525, C3 = C1 + 1, C4 = 2 * Math.PI / 3, C5 = 2 * Math.PI / 4.5;

    /// <summary>
    /// Four arcs of one parabola, each shifted sideways and raised. For 0.5, which lies in the
    /// second arc, x becomes 0.5 - 1.5 / 2.75 = -0.04545 and the result is 0.015625 + 0.75 =
    /// 0.765625. At 1 the last arc gives 0.015625 + 0.984375 = 1.
    /// </summary>
    private static double OutBounce(double x)
    {
        const double b = 7.5625, d = 2.75;
        if (x < 1 / d) return b * x * x;
        if (x < 2 / d) { x -= 1.5 / d; return b * x * x + 0.75; }
        if (x < 2.5 / d) { x -= 2.25 / d; return b * x * x + 0.9375; }
        x -= 2.625 / d;
        return b * x * x + 0.984375;
    }

    /// <summary>
    /// The first half is a scaled power and the second its mirror image; both give 0.5 in the
    /// middle. With n = 3, 0.25 gives 4 * 0.015625 = 0.0625 and 0.75 gives 1 - 0.125 / 2 = 0.9375.
    /// </summary>
    private static double InOut(double x, int n) => x < 0.5 ? Math.Pow(2, n - 1) * Math.Pow(x, n) : 1 - Math.Pow(2 - 2 * x, n) / 2;

    /// <summary>
    /// The exponential and elastic forms pick out their ends where the formula alone would miss
    /// them: 2^(10 * 0 - 10) is about 0.00098, far outside the 1e-6 the comparison allows.
    /// </summary>
    private static readonly Dictionary<Easing, Func<double, double>> Reference = new()
    {
        [Easing.EASE_IN_SINE] = x => 1 - Math.Cos(x * Math.PI / 2),
        [Easing.EASE_OUT_SINE] = x => Math.Sin(x * Math.PI / 2),
        [Easing.EASE_IN_OUT_SINE] = x => -(Math.Cos(Math.PI * x) - 1) / 2,
        [Easing.EASE_IN_QUAD] = x => x * x,
        [Easing.EASE_OUT_QUAD] = x => 1 - (1 - x) * (1 - x),
        [Easing.EASE_IN_OUT_QUAD] = x => InOut(x, 2),
        [Easing.EASE_IN_CUBIC] = x => x * x * x,
        [Easing.EASE_OUT_CUBIC] = x => 1 - Math.Pow(1 - x, 3),
        [Easing.EASE_IN_OUT_CUBIC] = x => InOut(x, 3),
        [Easing.EASE_IN_QUART] = x => Math.Pow(x, 4),
        [Easing.EASE_OUT_QUART] = x => 1 - Math.Pow(1 - x, 4),
        [Easing.EASE_IN_OUT_QUART] = x => InOut(x, 4),
        [Easing.EASE_IN_QUINT] = x => Math.Pow(x, 5),
        [Easing.EASE_OUT_QUINT] = x => 1 - Math.Pow(1 - x, 5),
        [Easing.EASE_IN_OUT_QUINT] = x => InOut(x, 5),
        [Easing.EASE_IN_CIRC] = x => 1 - Math.Sqrt(1 - x * x),
        [Easing.EASE_OUT_CIRC] = x => Math.Sqrt(1 - (x - 1) * (x - 1)),
        [Easing.EASE_IN_OUT_CIRC] = x => x < 0.5 ? (1 - Math.Sqrt(1 - 4 * x * x)) / 2 : (Math.Sqrt(1 - Math.Pow(2 - 2 * x, 2)) + 1) / 2,
        [Easing.EASE_IN_EXPO] = x => x == 0 ? 0 : Math.Pow(2, 10 * x - 10),
        [Easing.EASE_OUT_EXPO] = x => x == 1 ? 1 : 1 - Math.Pow(2, -10 * x),
        [Easing.EASE_IN_OUT_EXPO] = x => x == 0 ? 0 : x == 1 ? 1 : x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, 10 - 20 * x)) / 2,
        [Easing.EASE_IN_ELASTIC] = x => x == 0 ? 0 : x == 1 ? 1 : -Math.Pow(2, 10 * x - 10) * Math.Sin((10 * x - 10.75) * C4),
        [Easing.EASE_OUT_ELASTIC] = x => x == 0 ? 0 : x == 1 ? 1 : Math.Pow(2, -10 * x) * Math.Sin((10 * x - 0.75) * C4) + 1,
        [Easing.EASE_IN_OUT_ELASTIC] = x => x == 0 ? 0 : x == 1 ? 1 : x < 0.5
            ? -(Math.Pow(2, 20 * x - 10) * Math.Sin((20 * x - 11.125) * C5)) / 2
            : Math.Pow(2, 10 - 20 * x) * Math.Sin((20 * x - 11.125) * C5) / 2 + 1,
        [Easing.EASE_IN_BACK] = x => C3 * x * x * x - C1 * x * x,
        [Easing.EASE_OUT_BACK] = x => 1 + C3 * Math.Pow(x - 1, 3) + C1 * Math.Pow(x - 1, 2),
        [Easing.EASE_IN_OUT_BACK] = x => x < 0.5
            ? Math.Pow(2 * x, 2) * ((C2 + 1) * 2 * x - C2) / 2
            : (Math.Pow(2 * x - 2, 2) * ((C2 + 1) * (2 * x - 2) + C2) + 2) / 2,
        [Easing.EASE_IN_BOUNCE] = x => 1 - OutBounce(1 - x),
        [Easing.EASE_OUT_BOUNCE] = OutBounce,
        [Easing.EASE_IN_OUT_BOUNCE] = x => x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
    };

    public static TheoryData<Easing> All()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Each_curve_follows_its_closed_form(Easing easing)
    {
        var f = TweenDefinitions.TweenMap[easing];
        // 0, the middle and the end, and two points off the middle that tell near-copies apart.
        foreach (var x in new[] { 0f, 0.5f, 1f, 0.3f, 0.8f })
        {
            // The float x is widened for the reference, so both sides work on the same number,
            // such as 0.3f and not 0.3. What is left to the tolerance is the rounding of the float
            // result.
            Assert.True(Math.Abs(Reference[easing](x) - f(x)) <= 1e-6, $"{easing} at {x}: {f(x)} against {Reference[easing](x)}");
        }
        Assert.Equal(0f, f(0f), 1e-6f);
        Assert.Equal(1f, f(1f), 1e-6f);
    }

    [Fact]
    public void The_map_holds_the_thirty_keys_in_order_each_to_its_own_function()
    {
        var map = TweenDefinitions.TweenMap;
        // The sequences are compared in order, so the map must list the enum values 0 to 29 one
        // after the other.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => (Easing)i), map.Keys);
        foreach (var (key, f) in map)
        {
            // Builds the method name from the key: EASE_IN_OUT_SINE loses its first word and
            // becomes In, Out, Sine, giving EaseInOutSine. A key wired to a neighbour's function,
            // or to a lambda, fails on the name.
            var expected = "Ease" + string.Concat(key.ToString().Split('_').Skip(1).Select(w => w[0] + w[1..].ToLowerInvariant()));
            Assert.Equal(expected, f.Method.Name);
        }
        // Passes if the map is no IDictionary at all or is a read-only one; a map that callers
        // could cast and change fails.
        Assert.False(map is IDictionary<Easing, TweenFunction> d && !d.IsReadOnly);
        // By hand: 1 + 2.70158 * (-0.008) + 1.70158 * 0.04 = 1.04645, which rounds to 1.0465. The
        // value is above 1 because this curve overshoots.
        Assert.Equal(1.0465, TweenDefinitions.EaseOutBack(0.8f), 4);
    }

    /// <summary>
    /// Drops the three families that go back on themselves by design, which leaves 21 of the thirty
    /// keys.
    /// </summary>
    public static TheoryData<Easing> Monotone()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>())
        {
            var n = e.ToString();
            if (!n.Contains("BACK") && !n.Contains("ELASTIC") && !n.Contains("BOUNCE")) data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Monotone))]
    public void The_plain_curves_never_step_down(Easing easing)
    {
        var f = TweenDefinitions.TweenMap[easing];
        float last = f(0f);
        for (int i = 1; i <= 1000; i++)
        {
            float v = f(i / 1000f);
            // The small allowance is for float rounding between neighbouring samples, where a flat
            // stretch may wobble in the last digit.
            Assert.True(v >= last - 1e-6f, $"{easing} steps down at {i / 1000f}");
            last = v;
        }
    }

    [Fact]
    public void Back_and_elastic_curves_overshoot_and_bounce_curves_bounce()
    {
        // 1001 points, so that both 0 and 1 are among the samples.
        static float[] Samples(Easing e) => Enumerable.Range(0, 1001).Select(i => TweenDefinitions.TweenMap[e](i / 1000f)).ToArray();
        // The back curves pass their ends by about 0.1: the ease-in form has its lowest value,
        // -0.1, near x = 0.42. The limit of 0.09 leaves room for sampling while still failing a
        // curve without overshoot.
        Assert.True(Samples(Easing.EASE_IN_BACK).Min() < -0.09f);
        Assert.True(Samples(Easing.EASE_OUT_BACK).Max() > 1.09f);
        var inOutBack = Samples(Easing.EASE_IN_OUT_BACK);
        Assert.True(inOutBack.Min() < -0.09f && inOutBack.Max() > 1.09f);
        Assert.True(Samples(Easing.EASE_IN_ELASTIC).Min() < -0.3f);
        Assert.True(Samples(Easing.EASE_OUT_ELASTIC).Max() > 1.3f);
        var inOutElastic = Samples(Easing.EASE_IN_OUT_ELASTIC);
        Assert.True(inOutElastic.Min() < -0.1f && inOutElastic.Max() > 1.1f);
        foreach (var e in new[] { Easing.EASE_IN_BOUNCE, Easing.EASE_OUT_BOUNCE, Easing.EASE_IN_OUT_BOUNCE })
        {
            var s = Samples(e);
            int turns = 0;
            // Counts a turn when the direction of one step differs from that of the step before. A
            // flat step has sign 0 and is not counted itself.
            for (int i = 2; i < s.Length; i++) if (Math.Sign(s[i] - s[i - 1]) != Math.Sign(s[i - 1] - s[i - 2]) && s[i] != s[i - 1]) turns++;
            // The ease-out form reaches 1 at 1 / 2.75, 2 / 2.75 and 2.5 / 2.75 and falls back
            // after each, so three turns is a low bar.
            Assert.True(turns >= 3, $"{e} turns {turns} times");
            // Unlike the back and elastic curves, a bounce must stay between 0 and 1 apart from
            // rounding.
            Assert.All(s, v => Assert.InRange(v, -1e-6f, 1 + 1e-6f));
        }
    }
}

/*
 * Checks easing curves as plain functions and tweens as they run on a headless host. A tween test
 * starts a host, creates an object, starts a tween from a Hash of name and value pairs, and steps
 * frames before it looks at the transform or the recorded callbacks. A frame lasts 1/64 s, so 0.25
 * s is 16 steps and expected values can be worked out by hand. Tweens move on only as the host
 * steps, so the order of stepping, stopping and asserting matters.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without a new data row.
    /// </summary>
    public static TheoryData<EaseType, float> Ends()
    {
        var data = new TheoryData<EaseType, float>();
        foreach (var e in Enum.GetValues<EaseType>())
        {
            // Every curve runs from 0 to 1 except punch, which swings out and returns to its start.
            data.Add(e, e == EaseType.punch ? 0f : 1f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void Every_ease_starts_at_the_start_and_ends_at_its_end(EaseType ease, float endValue)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f, 1f, 0f), 5);
        Assert.Equal(endValue, Ease.Evaluate(ease, 0f, 1f, 1f), 5);
        // Shifted and scaled ranges follow: start 10, end 30.
        Assert.Equal(10f, Ease.Evaluate(ease, 10f, 30f, 0f), 4);
        // With start 10 and range 20 the end is 30, while punch, whose end value is 0, comes back
        // to 10.
        Assert.Equal(10f + 20f * endValue, Ease.Evaluate(ease, 10f, 30f, 1f), 4);
    }

    /// <summary>
    /// The numbers are stored in data, so reordering the enum or inserting a member would silently
    /// change which curve a stored number selects.
    /// </summary>
    [Fact]
    public void There_are_33_eases_numbered_as_panel_data_stores_them()
    {
        Assert.Equal(33, Enum.GetValues<EaseType>().Length);
        Assert.Equal(21, (int)EaseType.linear);
        Assert.Equal(16, (int)EaseType.easeOutExpo);
        Assert.Equal(32, (int)EaseType.punch);
    }

    /// <summary>
    /// The values arrive boxed, as int, double, string or the enum itself, and TryParse has to
    /// accept each form.
    /// </summary>
    [Theory]
    [InlineData(21, EaseType.linear)]
    [InlineData(21.0, EaseType.linear)]
    [InlineData("easeoutexpo", EaseType.easeOutExpo)]
    [InlineData("EaseInOutBack", EaseType.easeInOutBack)]
    [InlineData(EaseType.spring, EaseType.spring)]
    public void Eases_are_read_by_number_or_name_in_any_case(object value, EaseType expected)
    {
        Assert.True(Ease.TryParse(value, out var e));
        Assert.Equal(expected, e);
    }

    /// <summary>
    /// 33 is one past the last ease. A double is accepted when it is whole, as 21.0 is, but 1.5 is
    /// refused rather than rounded.
    /// </summary>
    [Theory]
    [InlineData(33)]
    [InlineData(-1)]
    [InlineData("bouncy")]
    [InlineData(1.5)]
    public void Unknown_eases_are_refused(object value) => Assert.False(Ease.TryParse(value, out _));

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway is 360, which is not wrapped to 0. From 10
    /// to 350 it is -20, so halfway is 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    public void Clerp_turns_the_short_way(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Ease.Clerp(from, to, t), 3);
}

public class TweenTests
{
    /// <summary>
    /// The caller owns the started host and disposes it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene("Empty", _ => { });
        host.Start("Empty");
        return host;
    }

    [Fact]
    public void An_odd_argument_list_logs_the_error_and_yields_nothing()
    {
        using var host = Host();
        var logged = new List<string>();
        using var sub = Log.Subscribe(e => logged.Add(e.Message));
        Assert.Null(Tween.Hash("time", 1f, "delay"));
        Assert.Contains("Tween Error: Hash requires an even number of arguments!", logged);

        var obj = new SceneObject("o");
        // A single argument is odd too, so Hash gives null here, and MoveTo has to take that
        // without throwing or starting a tween.
        Tween.MoveTo(obj, Tween.Hash("position"));
        host.Step(10);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void A_value_tween_calls_urcb_after_each_step_then_with_the_end_value_then_crcb_once()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        var calls = new List<string>();
        // The ends are given as an int and a double on purpose: the tween must convert both to
        // float.
        Tween.ValueTo(obj, Tween.Hash("from", 0, "to", 10.0, "time", 0.25f,
            "urcb", (Action<float>)(v => calls.Add("u:" + v)), "crcb", (Action<float>)(v => calls.Add("c:" + v))));
        // Well past the 16 frames the tween needs, so a callback repeated after completion would
        // show up in the count.
        host.Step(40);

        // 16 frames of 1/64 s: 15 update steps, then the completion step.
        Assert.Equal(17, calls.Count);
        // The last update carries the exact end value, and crcb follows it with 1 rather than with
        // the tweened value.
        Assert.Equal("u:10", calls[^2]);
        Assert.Equal("c:1", calls[^1]);
        // Linear by default for value tweens.
        Assert.Equal("u:0.625", calls[0]);
        // Index 7 is the eighth step, 8/16 of the way from 0 to 10; the first step is 1/16, or
        // 0.625.
        Assert.Equal("u:5", calls[7]);
        Assert.Equal(1, calls.Count(c => c.StartsWith("c:")));
        Assert.Equal(0, Tween.Count(obj));
    }

    /// <summary>
    /// A pingpong pass runs back again, so its ends alternate 10, 0, 10, while loop restarts and
    /// ends at 10 each time. The number 2 must behave as "pingpong" does.
    /// </summary>
    [Theory]
    [InlineData("loop", new[] { 10f, 10f, 10f })]
    [InlineData("pingpong", new[] { 10f, 0f, 10f })]
    [InlineData(2, new[] { 10f, 0f, 10f })]
    public void A_looping_tween_calls_crcb_at_the_end_of_every_pass_right_after_urcb(object loop, float[] passEnds)
    {
        using var host = Host();
        var obj = new SceneObject("o");
        var calls = new List<(string Kind, float V)>();
        Tween.ValueTo(obj, Tween.Hash("from", 0f, "to", 10f, "time", 0.25f, "looptype", loop,
            "urcb", (Action<float>)(v => calls.Add(("u", v))), "crcb", (Action<float>)(v => calls.Add(("c", v)))));
        // A pass of 0.25 s takes 16 frames, so this covers exactly three passes.
        host.Step(16 * 3);

        var ends = new List<float>();
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].Kind != "c") continue;
            Assert.Equal(1f, calls[i].V);
            // The entry just before a "c" must be the update of the same step; its value is where
            // the pass ended.
            Assert.Equal("u", calls[i - 1].Kind);
            ends.Add(calls[i - 1].V);
        }
        Assert.Equal(passEnds, ends);
        // A looping tween does not finish by itself, so it stays counted until Stop removes it.
        Assert.Equal(1, Tween.Count(obj));
        Tween.Stop(obj);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void A_stopped_tween_calls_neither_handler_and_stops_where_it_was()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        int u = 0, c = 0;
        Tween.MoveTo(obj, Tween.Hash("position", new Vector3(100, 0, 0), "time", 1f, "easetype", "linear",
            "urcb", (Action<float>)(_ => u++), "crcb", (Action<float>)(_ => c++)));
        host.Step(16);
        Assert.Equal(16, u);
        Tween.Stop(obj);
        var at = obj.Transform.Position;
        host.Step(100);
        Assert.Equal(16, u);
        Assert.Equal(0, c);
        Assert.Equal(at, obj.Transform.Position);
        // 16 frames are a quarter of the one-second linear move, so X is 25 of 100.
        Assert.Equal(25f, at.X, 3);
    }

    [Fact]
    public void Tweens_stand_still_while_the_time_scale_is_zero_and_wait_their_delay_in_game_time()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        Tween.ScaleTo(obj, Tween.Hash("scale", new Vector3(3, 3, 3), "time", 0.5f, "delay", 0.25f, "easetype", EaseType.linear));
        // Uses up the delay exactly, so the scale has not begun to change.
        host.RunSeconds(0.25);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Time.TimeScale = 0f;
        // Two seconds would be ample for the whole tween if it ran on real time.
        host.RunSeconds(2);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Time.TimeScale = 1f;
        host.RunSeconds(0.25);
        // 0.25 s into a 0.5 s tween from 1 to 3 gives 1 + 2 * 0.5 = 2.
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
        host.RunSeconds(0.5);
        Assert.Equal(new Vector3(3, 3, 3), obj.Transform.LocalScale);
    }

    [Fact]
    public void Move_from_jumps_to_the_position_and_comes_back_with_the_default_ease()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        obj.Transform.LocalPosition = new Vector3(0, 0, 0);
        Tween.MoveFrom(obj, Tween.Hash("position", new Vector3(-1080, 0, 0), "time", 0.5f, "islocal", true));
        // Asserted before any step: the jump happens inside the MoveFrom call, so the object is
        // not seen at its old place for a frame.
        Assert.Equal(new Vector3(-1080, 0, 0), obj.Transform.LocalPosition);
        host.RunSeconds(0.25);
        // easeOutExpo halfway: 1 - 2^-5 of the way.
        Assert.Equal(-1080f / 32f, obj.Transform.LocalPosition.X, 2);
        host.RunSeconds(0.3);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Rotate_to_goes_the_short_way_and_other_tweens_give_urcb_one()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, -12);
        var values = new List<float>();
        // From -12 to 12 the short way passes through 0 after half the time; the long way would
        // pass through 180.
        Tween.RotateTo(obj, Tween.Hash("rotation", new Vector3(0, 0, 12), "time", 0.5f, "islocal", true, "easetype", "linear",
            "urcb", (Action<float>)values.Add));
        host.RunSeconds(0.25);
        float z = obj.Transform.LocalEulerAngles.Z;
        // A tiny negative angle may read back as just under 360, so both sides of zero are
        // accepted.
        Assert.True(z < 0.01f || z > 359.99f, $"halfway the object should face 0°, got {z}");
        host.RunSeconds(0.3);
        Assert.Equal(12f, obj.Transform.LocalEulerAngles.Z, 3);
        Assert.All(values, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_scale_shake_settles_back_and_a_destroyed_object_ends_its_tweens_silently()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        Tween.ShakeScale(obj, new Vector3(0.3f, 0.2f, 0f), 0.3f);
        // Stops in the middle of the shake, where X may stray by at most its amount of 0.3. Z has
        // amount 0 and must stay at exactly 1.
        host.Step(3);
        Assert.NotEqual(Vector3.One, obj.Transform.LocalScale);
        Assert.InRange(obj.Transform.LocalScale.X, 0.7f, 1.3f);
        Assert.Equal(1f, obj.Transform.LocalScale.Z);
        host.RunSeconds(0.4);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        int calls = 0;
        Tween.ValueTo(obj, Tween.Hash("from", 0f, "to", 1f, "time", 0.5f, "crcb", (Action<float>)(_ => calls++)));
        // Destroyed before a frame has run; ending this way must not count as completion, so crcb
        // stays silent.
        SceneObject.Destroy(obj);
        host.RunSeconds(1);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void Tweens_pause_while_their_object_is_inactive()
    {
        using var host = Host();
        var obj = new SceneObject("o");
        Tween.MoveTo(obj, Tween.Hash("x", 10f, "time", 0.5f, "easetype", "linear"));
        host.RunSeconds(0.25);
        obj.SetActive(false);
        // Twice the tween's length passes while inactive. X stays at the halfway value 5, and the
        // remaining 0.25 s then brings it to 10.
        host.RunSeconds(1);
        Assert.Equal(5f, obj.Transform.Position.X, 3);
        obj.SetActive(true);
        host.RunSeconds(0.25);
        Assert.Equal(10f, obj.Transform.Position.X, 3);
    }
}

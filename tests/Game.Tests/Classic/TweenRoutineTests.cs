/*
 * Pins down the frame timing of QMTween: when values arrive, when completion is reported, and how
 * delay, stopping, time scale and a bad easing change that. The tests step the headless host at
 * 1/64 s a frame, while OnValue and OnComplete record frame numbers in two lists. Exact frame
 * counts are asserted, so a change to the order of waiting and counting in the routine shows up
 * here. The last class checks that a worker does not outlive its engine run.
 */
using Engine;
using Quillmere.Tweening;

namespace Game.Tests.Classic;

public class TweenRoutineTests : ClassicRun
{
    private readonly List<(long Frame, float Value)> values = new();
    private readonly List<long> completions = new();

    private void OnValue(float v) => values.Add((Time.FrameCount, v));
    private void OnComplete() => completions.Add(Time.FrameCount);

    [Fact]
    public void A_tween_hands_over_one_value_a_frame_from_zero_to_just_below_the_end_then_completes()
    {
        long called = Time.FrameCount;
        QMTween.Value(0f, 1f, 0.6f, Easing.EASE_IN_OUT_SINE, OnValue, OnComplete);
        // The call itself hands over nothing; the first value comes on the next frame.
        Assert.Empty(values);
        Host.Step(60);

        Assert.Equal((called + 1, 0f), values[0]);
        // 0.6 s at 1/64 s a frame: the values of t = 0 to 38/64 s, each frame one, rising.
        Assert.Equal(39, values.Count);
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second.Value > p.First.Value && p.Second.Frame == p.First.Frame + 1));
        Assert.InRange(values[^1].Value, 0.999f, 0.99999f);
        Assert.DoesNotContain(values, v => v.Value >= 1f);
        // The last value is for t = 38/64 = 0.594 s. The following frame has passed 0.6 s and
        // gives no value, and completion comes one frame after that.
        Assert.Equal(new[] { values[^1].Frame + 2 }, completions);
        Assert.Single(Host.Runtime.PersistentScene.RootObjects, o => o.Name == QMTween.WorkerName);
    }

    [Fact]
    public void A_tween_of_no_time_hands_over_nothing_and_completes_two_frames_after_the_call()
    {
        long called = Time.FrameCount;
        QMTween.Value(5f, 9f, 0f, Easing.EASE_OUT_BOUNCE, OnValue, OnComplete);
        // A negative duration acts like zero, and a null completion callback is accepted, so just
        // one completion is recorded.
        QMTween.Value(5f, 9f, -1f, Easing.EASE_OUT_BOUNCE, OnValue, null);
        Host.Step(5);
        Assert.Empty(values);
        Assert.Equal(new[] { called + 2 }, completions);
    }

    [Fact]
    public void A_delay_holds_the_first_value_and_a_stopped_tween_says_nothing_more()
    {
        long called = Time.FrameCount;
        QMTween.Value(10f, 20f, 1f, 0.25f, Easing.EASE_IN_QUAD, OnValue, OnComplete);
        Host.Step(20);
        // 0.25 s is 16 frames of 1/64 s; without a delay the first value would come at called + 1.
        Assert.Equal((called + 16, 10f), values[0]);

        values.Clear();
        var h = QMTween.Value(0f, 1f, 1f, Easing.EASE_IN_QUAD, OnValue, OnComplete);
        Host.Step(80);
        // By now the delayed tween and the second one have both finished, so a later rise could
        // only come from the stopped tween.
        int before = completions.Count;
        values.Clear();
        h = QMTween.Value(0f, 1f, 1f, Easing.EASE_IN_QUAD, OnValue, OnComplete);
        Host.Step(3);
        QMTween.Worker.StopRoutine(h);
        Host.Step(80);
        Assert.Equal(3, values.Count);
        Assert.Equal(before, completions.Count);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void At_time_scale_zero_the_same_value_comes_every_frame_and_the_tween_goes_on_afterwards()
    {
        QMTween.Value(0f, 100f, 1f, Easing.EASE_IN_SINE, OnValue, OnComplete);
        Host.Step(10);
        Time.TimeScale = 0f;
        Host.Step(30);
        // The first ten steps gave one value each; skipping them leaves what came at time scale
        // zero.
        var frozen = values.Skip(10).Select(v => v.Value).ToArray();
        Assert.Equal(30, frozen.Length);
        Assert.All(frozen, v => Assert.Equal(frozen[0], v));
        Time.TimeScale = 1f;
        Host.Step(100);
        Assert.True(values[^1].Value > frozen[0]);
        Assert.Single(completions);
        // 64 values in game time, and the 30 frames that stood repeat the last one.
        Assert.Equal(64 + 30, values.Count);
    }

    [Fact]
    public void An_easing_outside_the_thirty_ends_the_tween_with_an_error_naming_it()
    {
        using var logs = new LogCapture();
        // Easing values run from 0 to 29, so 30 is the first one outside.
        var h = QMTween.Value(0f, 1f, 1f, (Easing)30, OnValue, OnComplete);
        Host.Step(100);
        Assert.True(h.IsDone);
        Assert.Empty(values);
        Assert.Empty(completions);
        Assert.Contains(logs.Errors, e => e.Contains("30"));
    }
}

public class TweenWorkerRunTests
{
    [Fact]
    public void Each_engine_run_makes_its_own_worker_on_first_use()
    {
        QMTweenWorker first;
        using (var run = new ClassicRun())
        {
            first = QMTween.Worker;
            Assert.Same(first, QMTween.Worker);
            Assert.True(first.Object.IsPersistent);
        }
        // The first run has ended here, so the static access must make a new, living worker
        // instead of returning the old one.
        using (var run = new ClassicRun())
        {
            Assert.NotSame(first, QMTween.Worker);
            Assert.True(Component.Alive(QMTween.Worker));
        }
    }
}

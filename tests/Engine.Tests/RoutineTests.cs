/*
 * Checks when routines, named calls and delays run, by driving a test host frame by frame. A test
 * starts a host, adds a component to a scene object and starts an iterator on it, then advances
 * with Step, StepUntil or RunSeconds and reads what the iterator recorded in a list or counter.
 * The host has to be started first and stays alive for the whole test, since time moves only when
 * the test advances it. Later classes cover waits defined by the game and the reuse of routine
 * handles.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Each entry marks one resume: the first is added by the start itself, the second after the
    /// timed wait, the third one frame later.
    /// </summary>
    private static IEnumerator Steps(List<string> seen, float wait)
    {
        seen.Add("start");
        yield return new WaitForSeconds(wait);
        seen.Add("after-wait");
        yield return null;
        seen.Add("next-frame");
    }

    [Fact]
    public void Starts_synchronously_up_to_its_first_wait()
    {
        using var host = Hosts.Started();
        var seen = new List<string>();
        var h = new SceneObject("h").AddComponent<Host>();
        var r = h.StartRoutine(Steps(seen, 0.25f));
        Assert.Equal(new[] { "start" }, seen);
        host.RunSeconds(0.2);
        Assert.Equal(new[] { "start" }, seen);
        Assert.True(host.StepUntil(() => seen.Count == 2, 10));
        // The wait may end late by at most 1/64 of a second, and never early.
        Assert.InRange(Time.GameTime, 0.25f, 0.25f + 1 / 64f);
        // The iterator is now parked on its yield return null, so it takes one more step to run to
        // its end.
        Assert.False(r.IsDone);
        host.Step();
        Assert.True(r.IsDone);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_and_realtime_waits_do_not()
    {
        using var host = Hosts.Started();
        var seen = new List<string>();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(Wait(seen, "game", new WaitForSeconds(0.1f)));
        h.StartRoutine(Wait(seen, "real", new WaitForSecondsRealtime(0.1f)));
        // Both waits were started at normal speed and are frozen midway. One second of running is
        // ten times the wait, so only the real-time one can finish.
        Time.TimeScale = 0f;
        host.RunSeconds(1);
        Assert.Equal(new[] { "real" }, seen);
        Time.TimeScale = 1f;
        host.RunSeconds(0.2);
        Assert.Equal(new[] { "real", "game" }, seen);
    }

    private static IEnumerator Wait(List<string> seen, string label, object wait)
    {
        yield return wait;
        seen.Add(label);
    }

    [Fact]
    public void Routines_stop_with_their_host_and_on_deactivation()
    {
        using var host = Hosts.Started();
        var seen = new List<string>();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        var ra = a.StartRoutine(Steps(seen, 0.1f));
        var rb = b.StartRoutine(Steps(seen, 0.1f));
        // One host is destroyed and the other only deactivated. Both routines must end as stopped,
        // and the 0.5 seconds that follow go well past their 0.1 second wait to show that neither
        // resumes.
        SceneObject.Destroy(a.Object);
        b.Object.SetActive(false);
        host.RunSeconds(0.5);
        Assert.True(ra.IsDone && ra.WasStopped);
        Assert.True(rb.IsDone && rb.WasStopped);
        Assert.Equal(new[] { "start", "start" }, seen);
    }

    [Fact]
    public void A_next_frame_wait_started_during_a_frame_resumes_on_the_following_frame()
    {
        using var host = Hosts.Started();
        var resumedAt = new List<long>();
        var starter = new SceneObject("h").AddComponent<Probe>();
        starter.OnFrameAction = p =>
        {
            // Starting from inside a frame is the point here: the wait must not be served later in
            // that same frame. The check on Frames keeps later frames from starting further
            // routines.
            if (p.Frames == 1) p.StartRoutine(TwoFrames());
        };
        host.Step(4);
        // The first entry is taken as the base, so the test does not depend on the frame number at
        // which the probe first ran.
        long started = resumedAt[0];
        Assert.Equal(new[] { started, started + 1, started + 2 }, resumedAt);

        IEnumerator TwoFrames()
        {
            resumedAt.Add(Time.FrameCount);
            yield return null;
            resumedAt.Add(Time.FrameCount);
            yield return null;
            resumedAt.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_reused_wait_object_and_a_zero_wait_never_resume_twice_in_one_frame()
    {
        using var host = Hosts.Started();
        int passes = 0;
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(Loop());
        host.Step(10);
        // The start only reaches the first yield, so ten steps give ten passes. A zero wait that
        // resumed at once, or a reused wait object queued twice, would push the count higher.
        Assert.Equal(10, passes);

        IEnumerator Loop()
        {
            var w = new WaitForSeconds(0f);
            while (true)
            {
                yield return w;
                passes++;
            }
        }
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_when_it_ends_and_errors_end_only_the_failing_routine()
    {
        using var host = Hosts.Started();
        var seen = new List<string>();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(Outer());
        host.RunSeconds(1);
        Assert.Equal(new[] { "inner", "outer" }, seen);

        IEnumerator Outer()
        {
            // Yielding an iterator runs it as a nested routine, so "outer" can be added only after
            // the 0.2 second wait inside Inner has ended.
            yield return Inner();
            seen.Add("outer");
            yield return Failing();
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            seen.Add("inner");
        }

        IEnumerator Failing()
        {
            yield return null;
            // Thrown on a resume and not at the start, so it comes up while the host is stepping.
            // RunSeconds must return normally all the same.
            throw new InvalidOperationException("expected");
        }
    }

    private sealed class Caller : Component
    {
        public int Calls;
        /// <summary>
        /// Private and without callers in the code, since the repeating calls find these methods by
        /// their names. Renaming one means changing the strings in the tests too.
        /// </summary>
        private void Tick() => Calls++;
        private void Fail()
        {
            // Counted before the throw, so failed calls show up in Calls as well.
            Calls++;
            throw new InvalidOperationException("call failed");
        }
    }

    [Fact]
    public void A_failing_repeating_call_is_logged_and_keeps_its_period()
    {
        using var host = Hosts.Started();
        var errors = new List<LogEntry>();
        using var sub = Log.Subscribe(e => { if (e.Level == LogLevel.Exception) errors.Add(e); });
        var c = new SceneObject("c").AddComponent<Caller>();
        c.InvokeRepeating("Fail", 0f, 0.25f);
        host.RunSeconds(1.0);
        // Due at 0, 0.25, 0.5, 0.75 and 1.0: each period counts from when the call was due.
        Assert.Equal(5, c.Calls);
        Assert.Equal(5, errors.Count);
        Assert.Contains("Caller.Fail on 'c'", errors[0].Message);
        Assert.Contains("call failed", errors[0].Message);
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name()
    {
        using var host = Hosts.Started();
        var c = new SceneObject("c").AddComponent<Caller>();
        // Due at 0.5, 1.5 and 2.5 seconds. The checks fall at 0.45, 0.55 and 2.55, which gives 0,
        // 1 and 3 calls, and the run to 4.55 after the cancel must add none.
        c.InvokeRepeating("Tick", 0.5f, 1f);
        host.RunSeconds(0.45);
        Assert.Equal(0, c.Calls);
        host.RunSeconds(0.1);
        Assert.Equal(1, c.Calls);
        host.RunSeconds(2.0);
        Assert.Equal(3, c.Calls);
        Assert.True(c.IsInvoking("Tick"));
        c.CancelInvoke("Tick");
        host.RunSeconds(2.0);
        Assert.Equal(3, c.Calls);
    }

    [Fact]
    public void Thousands_of_waiting_routines_resume_at_their_due_times()
    {
        using var host = Hosts.Started();
        var h = new SceneObject("h").AddComponent<Host>();
        int done = 0;
        // Ten due times from 0.05 to 0.95 seconds, with 200 routines on each. By 0.5 seconds five
        // of them have passed, which makes 1000; by 1.1 seconds all 2000 are done.
        for (int i = 0; i < 2000; i++) h.StartRoutine(After(i % 10 * 0.1f + 0.05f));
        host.RunSeconds(0.5);
        Assert.Equal(1000, done);
        host.RunSeconds(0.6);
        Assert.Equal(2000, done);

        IEnumerator After(float s)
        {
            yield return new WaitForSeconds(s);
            done++;
        }
    }

    [Fact]
    public async Task Game_time_delays_continue_on_the_main_thread()
    {
        var host = Hosts.Started();
        // The test's own thread steps the host, so it is the one on which the delay has to
        // continue.
        int mainThread = Environment.CurrentManagedThreadId;
        // Stays null if the continuation never runs, which no thread id could be mistaken for.
        int? continuedOn = null;
        bool finished = false;
        var starter = new SceneObject("h").AddComponent<Probe>();
        starter.OnFrameAction = p => { if (p.Frames == 1) Run(); };
        host.RunSeconds(1);
        Assert.True(finished);
        Assert.Equal(mainThread, continuedOn);
        host.Dispose();
        await Task.CompletedTask;

        // An async void method gives the caller nothing to await, so the finished flag is the only
        // sign that it got past the delay.
        async void Run()
        {
            await Time.Delay(0.3f);
            continuedOn = Environment.CurrentManagedThreadId;
            finished = true;
        }
    }
}

public class CustomWaitTests
{
    private sealed class Host : Component { }

    private sealed class Gate : CustomWait
    {
        public bool Open;
        public int Asked;

        public override bool KeepWaiting
        {
            get
            {
                // Reading the property changes the count, which is how the tests tell how often
                // the scheduler asks.
                Asked++;
                return !Open;
            }
        }
    }

    [Fact]
    public void A_wait_of_the_games_own_kind_is_asked_every_frame_until_it_lets_go()
    {
        using var host = Hosts.Started();
        var gate = new Gate();
        var seen = new List<long>();
        var h = new SceneObject("h").AddComponent<Host>();
        var r = h.StartRoutine(Waiting(gate, seen));
        // Starting the routine only registers the wait; the first question comes with the first
        // step.
        Assert.Equal(0, gate.Asked);
        host.Step(5);
        Assert.Equal(5, gate.Asked);
        Assert.Empty(seen);
        gate.Open = true;
        host.Step(1);
        Assert.Single(seen);
        Assert.True(r.IsDone);
        host.Step(3);
        // Five refusals and the one that let go make six. The three further steps must not ask a
        // gate whose routine has ended.
        Assert.Equal(6, gate.Asked);

        // Stopped while waiting: asked no more.
        var second = new Gate();
        var r2 = h.StartRoutine(Waiting(second, seen));
        host.Step(2);
        h.StopRoutine(r2);
        host.Step(3);
        Assert.Equal(2, second.Asked);
    }

    private static IEnumerator Waiting(CustomWait wait, List<long> seen)
    {
        yield return wait;
        seen.Add(Time.FrameCount);
    }
}

public class RoutineReuseTests
{
    private sealed class Host : Component { }

    /// <summary>Counts its resumes; one next-frame wait, then it ends. Reusable by <see cref="Begin"/>.</summary>
    private sealed class OneFrame : IEnumerator
    {
        public int Runs, Step;
        public OneFrame Begin() { Step = 0; return this; }
        public object? Current => null;
        public bool MoveNext()
        {
            // The first MoveNext after Begin yields null, a next-frame wait, and the second ends
            // the run. Runs therefore counts completed runs, and a routine stopped in between
            // leaves it unchanged.
            if (Step++ == 0) return true;
            Runs++;
            return false;
        }
        public void Reset() => Step = 0;
    }

    /// <summary>
    /// The state of the handle when it is offered for reuse. OtherHost is a routine that also ran
    /// out, so it differs from RanOut only in the component that started it.
    /// </summary>
    public enum Earlier { Reserved, RanOut, StillRunning, Stopped, OtherHost }

    [Theory]
    [InlineData(Earlier.Reserved, true)]
    [InlineData(Earlier.RanOut, true)]
    [InlineData(Earlier.StillRunning, false)]
    [InlineData(Earlier.Stopped, false)]
    [InlineData(Earlier.OtherHost, false)]
    public void A_handle_runs_a_new_routine_only_when_its_own_last_one_ran_out(Earlier earlier, bool reused)
    {
        using var host = Hosts.Started();
        var h = new SceneObject("h").AddComponent<Host>();
        var other = new SceneObject("o").AddComponent<Host>();
        var first = new OneFrame();
        Routine handle = earlier switch
        {
            Earlier.Reserved => h.ReserveRoutine(),
            Earlier.OtherHost => other.StartRoutine(first.Begin()),
            _ => h.StartRoutine(first.Begin()),
        };
        // The start runs up to the wait and the next step ends the routine, so two steps are
        // enough for it to run out. StillRunning gets no step here and is still waiting when its
        // handle is offered.
        if (earlier is Earlier.RanOut or Earlier.OtherHost) host.Step(2);
        if (earlier == Earlier.Stopped) h.StopRoutine(handle);

        var second = new OneFrame();
        var started = h.StartRoutine(second.Begin(), handle);
        Assert.Equal(reused, ReferenceEquals(started, handle));
        host.Step(2);
        // Whatever the handle, the new routine runs once, and the earlier one ran its own course.
        Assert.Equal(1, second.Runs);
        Assert.True(started.IsDone && !started.WasStopped);
        // A reserved handle never had the first iterator and a stopped one was cut off at its
        // wait, so both give 0. StillRunning completes during the two steps above, beside the new
        // routine.
        Assert.Equal(earlier is Earlier.Reserved or Earlier.Stopped ? 0 : 1, first.Runs);
    }

    [Fact]
    public void Restarting_a_reserved_handle_allocates_nothing()
    {
        using var host = Hosts.Started();
        var h = new SceneObject("h").AddComponent<Host>();
        var run = new OneFrame();
        var handle = h.ReserveRoutine();
        // Four warm-up rounds let one-time allocations happen before the measurement starts. The
        // returned handle is fed back each time, as it may be a different one when reuse is
        // refused.
        for (int i = 0; i < 4; i++) { handle = h.StartRoutine(run.Begin(), handle); host.Step(2); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { handle = h.StartRoutine(run.Begin(), handle); host.Step(2); }
        // The counter covers the current thread alone, so other tests running in parallel do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, run.Runs);
    }
}

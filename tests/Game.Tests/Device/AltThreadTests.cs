/*
 * Checks the background worker behind AltThread<T>: callback and argument pairs are queued from
 * the test thread and run on another thread. The worker and its queue belong to the type argument
 * and not to an instance, so two AltThread<OrderJob> objects feed the same thread. The tests block
 * on countdowns, semaphores and Join until the worker has got far enough, then compare what the
 * callbacks recorded. They close the worker at the end, because the static state would otherwise
 * last into later tests.
 */
using Platform.Native.Android;

namespace Game.Tests.Device;

public class AltThreadTests
{
    /// <summary>
    /// Upper limit for a single wait, so a worker that never runs or ends fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Argument types of their own, so each test has its own worker.</summary>
    public sealed record OrderJob(int N);
    /// <summary>
    /// Two tests use this type and so share one static worker and queue. That works because xUnit
    /// runs the tests of one class one after another, and both leave the queue drained and the
    /// worker closed.
    /// </summary>
    public sealed record RestartJob(string Name);
    public sealed record FailingJob(bool Fail);

    [Fact]
    public void Pairs_run_once_each_in_the_order_queued_on_one_worker()
    {
        var seen = new List<(int N, int Thread)>();
        using var done = new CountdownEvent(3);
        var worker = new AltThread<OrderJob>();
        var other = new AltThread<OrderJob>();
        void Job(OrderJob j)
        {
            lock (seen) seen.Add((j.N, Environment.CurrentManagedThreadId));
            done.Signal();
        }

        worker.Run(Job, new OrderJob(1));
        var first = AltThread<OrderJob>.Worker;
        other.Run(Job, new OrderJob(2));
        // A pair without a callback is skipped: 99 never shows up in the list, and job 3 behind it
        // still runs.
        worker.Run(null, new OrderJob(99));
        worker.Run(Job, new OrderJob(3));

        Assert.True(done.Wait(Patience));
        Assert.Same(first, AltThread<OrderJob>.Worker);
        Assert.Equal(new[] { 1, 2, 3 }, seen.Select(s => s.N));
        Assert.Single(seen.Select(s => s.Thread).Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, seen[0].Thread);
        worker.CloseThread();
    }

    [Fact]
    public void A_closed_worker_ends_and_the_next_run_starts_a_new_one()
    {
        var worker = new AltThread<RestartJob>();
        using var ran = new SemaphoreSlim(0);
        var names = new List<string>();
        void Job(RestartJob j)
        {
            lock (names) names.Add(j.Name);
            ran.Release();
        }

        worker.Run(Job, new RestartJob("before"));
        Assert.True(ran.Wait(Patience));
        var first = AltThread<RestartJob>.Worker!;

        worker.CloseThread();
        // Closing clears Worker at once, while the thread itself may still be ending, hence the
        // Join on the reference taken earlier.
        Assert.Null(AltThread<RestartJob>.Worker);
        Assert.True(first.Join(Patience));
        // A second close, with no worker left, must do no harm.
        worker.CloseThread();

        worker.Run(Job, new RestartJob("after"));
        Assert.True(ran.Wait(Patience));
        var second = AltThread<RestartJob>.Worker;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "before", "after" }, names);
        worker.CloseThread();
        Assert.True(second!.Join(Patience));
    }

    [Fact]
    public void A_running_callback_finishes_after_a_close_and_the_queue_waits_for_the_next_worker()
    {
        var worker = new AltThread<RestartJob>();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var ran = new SemaphoreSlim(0);
        var names = new List<string>();

        worker.Run(_ =>
        {
            started.Set();
            release.Wait(Patience);
            lock (names) names.Add("slow");
        }, new RestartJob("slow"));
        Assert.True(started.Wait(Patience));
        worker.Run(j => { lock (names) names.Add(j.Name); ran.Release(); }, new RestartJob("queued"));
        var first = AltThread<RestartJob>.Worker!;
        worker.CloseThread();
        // Released only after the close, so the worker is certain to be inside the slow callback
        // when it is told to stop. It finishes that callback but leaves "queued" in the queue.
        release.Set();
        Assert.True(first.Join(Patience));
        Assert.Equal(new[] { "slow" }, names);

        worker.Run(j => { lock (names) names.Add(j.Name); ran.Release(); }, new RestartJob("new"));
        // Two waits, since the new worker runs the left-over "queued" first and then "new", and
        // both release once.
        Assert.True(ran.Wait(Patience));
        Assert.True(ran.Wait(Patience));
        Assert.Equal(new[] { "slow", "queued", "new" }, names);
        worker.CloseThread();
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_worker_goes_on()
    {
        var worker = new AltThread<FailingJob>();
        using var ran = new SemaphoreSlim(0);
        using var log = new Game.Tests.Core.LogCapture();
        worker.Run(j => { if (j.Fail) throw new InvalidOperationException("pattern rejected"); }, new FailingJob(true));
        worker.Run(_ => ran.Release(), new FailingJob(false));

        // The second job runs behind the failing one on the same thread, so once it has run the
        // exception has already been logged.
        Assert.True(ran.Wait(Patience));
        Assert.Contains(log.Entries, e => e.Message.Contains("pattern rejected") || (e.StackTrace ?? "").Contains("pattern rejected"));
        worker.CloseThread();
    }
}

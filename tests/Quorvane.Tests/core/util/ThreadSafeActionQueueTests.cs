/*
 * Tests a queue that takes actions from several threads and runs them on whichever thread calls
 * Drain. The draining thread holds the queue's lock for the whole drain: its own nested enqueues
 * get through and run in the same drain, while other threads wait until it ends. Actions run in
 * the order they were added.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class ThreadSafeActionQueueTests
{
    [Fact]
    public void ActionsEnqueuedDuringADrainRunInThatDrain()
    {
        var queue = new ThreadSafeActionQueue();
        var log = new List<string>();
        queue.Enqueue(() =>
        {
            log.Add("first");
            queue.Enqueue(() => log.Add("nested"));
        });
        queue.Enqueue(() => log.Add("second"));

        queue.Drain();

        // "nested" was queued while "first" ran, behind "second", so it comes last.
        Assert.Equal(["first", "second", "nested"], log);
    }

    [Fact]
    public void AThrowingActionEndsTheDrainAndKeepsTheRest()
    {
        var queue = new ThreadSafeActionQueue();
        var log = new List<string>();
        queue.Enqueue(() => log.Add("a"));
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() => log.Add("c"));

        var error = Assert.Throws<InvalidOperationException>(queue.Drain);
        Assert.Equal("boom", error.Message);
        Assert.Equal(["a"], log);

        // The throwing action left the queue before it failed; otherwise this drain would throw
        // "boom" again and never reach "c".
        queue.Drain();
        Assert.Equal(["a", "c"], log);
    }

    [Fact]
    public void AnotherThreadsEnqueueDuringADrainRunsInTheNextDrain()
    {
        var queue = new ThreadSafeActionQueue();
        var log = new List<string>();
        Thread? other = null;
        queue.Enqueue(() =>
        {
            log.Add("main");
            other = new Thread(() => queue.Enqueue(() => log.Add("other")));
            other.Start();

            // Hold the drain until the other thread has either blocked on the queue's lock or, were the lock
            // missing, finished its enqueue (which this drain would then run).
            var settled = SpinWait.SpinUntil(
                () => (other.ThreadState & (ThreadState.WaitSleepJoin | ThreadState.Stopped)) != 0,
                TimeSpan.FromSeconds(10));
            Assert.True(settled, "the other thread never reached its enqueue");
        });

        queue.Drain();
        // Joining first makes sure the enqueue has finished, so the next assertion shows that the
        // action is queued but has not run, and the second drain is certain to find it.
        Assert.True(other!.Join(TimeSpan.FromSeconds(10)), "the other thread never finished its enqueue");
        Assert.Equal(["main"], log);

        queue.Drain();
        Assert.Equal(["main", "other"], log);
    }

    [Fact]
    public void EnqueuesFromManyThreadsAllRun()
    {
        var queue = new ThreadSafeActionQueue();
        var count = 0;
        // Only the enqueues run in parallel. The increments happen one after another on the
        // draining thread, so a plain count++ loses none.
        Parallel.For(0, 1000, _ => queue.Enqueue(() => count++));
        queue.Drain();
        Assert.Equal(1000, count);
    }
}

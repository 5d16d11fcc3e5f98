/*
 * Checks WorkerLane, which runs one job at a time on another thread: Start hands a job over, and
 * Join or TryJoin must collect it before the next Start. Gates hold a job open where a test needs
 * it to be still running, so those results don't depend on timing.
 */
using Brisvane.Engine.Async;

namespace Brisvane.Engine.Tests.Async;

public sealed class WorkerLaneTests
{
    [Fact]
    public void Jobs_run_off_the_calling_thread_and_are_done_when_joined()
    {
        var lane = new WorkerLane("test");
        int caller = Environment.CurrentManagedThreadId;
        // Starts as the caller's id, so a job that never ran would fail the last check.
        int ranOn = caller;
        int total = 0;
        Action job = () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            for (int i = 1; i <= 1000; i++)
            {
                total += i;
            }
        };

        // One lane is reused for all rounds. The total is a plain variable, so Join must both wait
        // for the job and make its writes visible here; 1 + 2 + ... + 1000 = 500500.
        for (int round = 0; round < 50; round++)
        {
            total = 0;
            lane.Start(job);
            // Busy lasts until the join, even if the job has already finished.
            Assert.True(lane.Busy);
            lane.Join();
            Assert.False(lane.Busy);
            Assert.Equal(500500, total);
        }

        Assert.NotEqual(caller, ranOn);
    }

    [Fact]
    public void A_failing_job_throws_at_join_and_the_lane_goes_on()
    {
        var lane = new WorkerLane("test");
        lane.Start(() => throw new InvalidOperationException("boom"));
        // Join rethrows the job's own exception on the calling thread, and the lane must then
        // accept another job.
        var e = Assert.Throws<InvalidOperationException>(lane.Join);
        Assert.Equal("boom", e.Message);

        bool ran = false;
        lane.Start(() => ran = true);
        lane.Join();
        Assert.True(ran);
    }

    [Fact]
    public void Trying_to_join_a_job_still_running_gives_up_and_leaves_it_running()
    {
        var lane = new WorkerLane("test");
        using var gate = new ManualResetEventSlim();
        bool done = false;
        lane.Start(() =>
        {
            gate.Wait();
            done = true;
        });

        // The gate is still closed, so the job can't finish within the 2 ms.
        Assert.False(lane.TryJoin(TimeSpan.FromMilliseconds(2)));
        Assert.True(lane.Busy);
        gate.Set();
        Assert.True(lane.TryJoin(TimeSpan.FromSeconds(10)));
        Assert.True(done);
        Assert.False(lane.Busy);
        // With nothing left to join, even a zero wait succeeds.
        Assert.True(lane.TryJoin(TimeSpan.Zero));
    }

    [Fact]
    public void Starting_twice_without_joining_is_refused()
    {
        var lane = new WorkerLane("test");
        using var gate = new ManualResetEventSlim();
        lane.Start(() => gate.Wait());
        Assert.Throws<InvalidOperationException>(() => lane.Start(() => { }));
        // The gate must open before Join, or the job would never end and Join would wait forever.
        gate.Set();
        lane.Join();
    }

    [Fact]
    public void Jobs_started_around_the_moment_the_idle_thread_ends_still_run()
    {
        // The thread ends after 5 ms idle; starting jobs at gaps around that exercises the hand-over between the
        // ending thread and a new one.
        var lane = new WorkerLane("test", idleMilliseconds: 5);
        // A plain counter is enough, since each job is joined before the next one starts.
        int runs = 0;
        Action job = () => runs++;
        int[] gaps = [0, 1, 3, 4, 5, 6, 7, 10, 20, 2, 5, 5, 6, 4];
        foreach (int gap in gaps)
        {
            // Watching (1 ms) plus the idle wait: sleeping past it lets the thread end before the next start.
            Thread.Sleep(gap);
            lane.Start(job);
            lane.Join();
        }

        // A job lost in the hand-over would leave the count short, and one run twice would exceed
        // it.
        Assert.Equal(gaps.Length, runs);
    }
}

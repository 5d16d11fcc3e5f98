/*
 * Checks how routines wait, resume, get cancelled and fail on a GameHost whose frames are run by
 * hand. A routine runs inside host.Run up to its first unfinished await; after that only further
 * frames move it on. Flags, frame numbers and captured log lines then show when and how it ended.
 */
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Tests.Async;

/// <summary>
/// Test classes in one xUnit collection don't run in parallel with each other.
/// </summary>
[Collection("Statics")]
public sealed class RoutineTests
{
    [Fact]
    public void A_500_ms_game_delay_completes_in_the_first_frame_at_or_after_half_a_second()
    {
        using GameHost host = TestHost.Create();
        // Stays at -1 until the routine resumes, since 0 is a real frame count.
        long completedFrame = -1;
        host.Run(async () =>
        {
            await host.Waits.Delay(500);
            completedFrame = host.Time.FrameCount;
        }).Forget();

        // 0.02 s frames: game time reaches 0.5 at frame 25.
        host.Run(24, 0.02);
        Assert.Equal(-1, completedFrame);
        host.RunFrame(0.02);
        Assert.Equal(25, completedFrame);
    }

    [Fact]
    public void A_game_delay_never_completes_at_time_scale_zero_but_a_real_time_delay_does()
    {
        using GameHost host = TestHost.Create();
        host.Time.TimeScale = 0;
        bool game = false;
        bool real = false;
        host.Run(async () =>
        {
            await host.Waits.Delay(500);
            game = true;
        }).Forget();
        host.Run(async () =>
        {
            await host.Waits.DelayRealtime(500);
            real = true;
        }).Forget();

        // 200 frames of 0.02 s make 4 s of unscaled time, well past 500 ms, while scaled time
        // stays at 0.
        host.Run(200, 0.02);
        Assert.False(game);
        Assert.True(real);
    }

    [Fact]
    public void Next_frame_resumes_exactly_one_frame_later_on_the_game_thread()
    {
        using GameHost host = TestHost.Create();
        var frames = new List<long>();
        int thread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        host.Run(async () =>
        {
            // Records 0, because this part runs within host.Run before any frame has started.
            frames.Add(host.Time.FrameCount);
            await host.Waits.NextFrame();
            frames.Add(host.Time.FrameCount);
            await host.Waits.NextFrame();
            frames.Add(host.Time.FrameCount);
            resumedOn = Environment.CurrentManagedThreadId;
        }).Forget();

        host.Run(5);
        Assert.Equal([0L, 1L, 2L], frames);
        Assert.Equal(thread, resumedOn);
    }

    [Fact]
    public void Until_completes_in_the_frame_its_condition_holds()
    {
        using GameHost host = TestHost.Create();
        bool flag = false;
        long at = -1;
        host.Run(async () =>
        {
            await host.Waits.Until(() => flag);
            at = host.Time.FrameCount;
        }).Forget();
        host.Run(3);
        // Set between frames 3 and 4, so frame 4 is the first whose check can see it.
        flag = true;
        host.RunFrame(TestHost.Frame);
        Assert.Equal(4, at);
    }

    [Fact]
    public void Cancellation_ends_a_delay_quietly()
    {
        using GameHost host = TestHost.Create();
        using CapturingLogSink log = CapturingLogSink.Capture();
        using var cts = new CancellationTokenSource();
        bool after = false;
        Task routine = host.Run(async () =>
        {
            await host.Waits.Delay(10_000, cts.Token);
            after = true;
        });
        // The task is kept in a variable as well as forgotten, so that its final state can be read
        // below.
        routine.Forget();
        host.Run(3);
        cts.Cancel();
        // Frames after the cancel give the routine the chance to end.
        host.Run(2);

        // The task must end as cancelled, not faulted, and the code after the await must not run.
        Assert.True(routine.IsCanceled);
        Assert.False(after);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_failure_in_a_routine_nobody_awaits_reaches_the_error_log_with_its_stack()
    {
        using GameHost host = TestHost.Create();
        using CapturingLogSink log = CapturingLogSink.Capture();
        host.Run(FailingRoutine).Forget();
        host.Run(3);

        (LogLevel level, string message) = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("routine exploded", message);
        // The exception's text doesn't hold the function's name, so finding it shows that the
        // stack was logged.
        Assert.Contains(nameof(FailingRoutine), message);

        async Task FailingRoutine()
        {
            // Waiting first makes the failure happen in a later frame, after host.Run has
            // returned.
            await host.Waits.NextFrame();
            throw new InvalidOperationException("routine exploded");
        }
    }

    [Fact]
    public void An_async_void_failure_is_logged_by_the_game_thread_context()
    {
        using GameHost host = TestHost.Create();
        using CapturingLogSink log = CapturingLogSink.Capture();
        // The task returned here is already complete and can't carry the failure. An exception
        // leaving an async void method is posted to the synchronization context that was current
        // when the method started, and the log line must come from there.
        host.Run(() =>
        {
            FireAndForget();
            return Task.CompletedTask;
        });
        host.Run(3);
        Assert.True(log.Has(LogLevel.Error, "void exploded"));

        async void FireAndForget()
        {
            await host.Waits.NextFrame();
            throw new InvalidOperationException("void exploded");
        }
    }
}

/*
 * Checks the life of single tweens and a few sequences: killing, completing, looping, awaiting,
 * delaying, replacing and failing. Each test starts tweens on a fresh host and advances it in
 * frames of 0.02 s, then reads the tweened value together with the tween's state flags, its task
 * and the host's failure count. Ending a tween by completion and by a plain kill are kept apart
 * throughout: both finish its task, but only completion runs the completion callback.
 */
using System.Numerics;
using Brisvane.Engine.Tweens;

namespace Brisvane.Engine.Tests.Tweens;

public sealed class TweenPlaybackTests
{
    private const double Dt = 0.02;

    [Theory]
    [InlineData(false, 0.5f, false)]
    [InlineData(true, 1f, true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_calls_back(bool complete, float expectedAlpha, bool expectCallback)
    {
        using GameHost host = TestHost.Create();
        float alpha = 0;
        bool called = false;
        Tweener<float> fade = Tween.To(host, () => alpha, a => alpha = a, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        Task done = fade.AsTask();

        // Half of the one-second fade has passed, so a plain kill leaves alpha at 0.5 while a
        // completing kill sets it to 1.
        host.Run(25, Dt);
        fade.Kill(complete);
        // Another second of frames would finish a tween that was still running, so it shows that
        // the kill really stopped it.
        host.Run(50, Dt);

        Assert.Equal(expectedAlpha, alpha, 4);
        Assert.Equal(expectCallback, called);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(complete, fade.IsComplete);
        Assert.Equal(!complete, fade.IsKilled);
    }

    [Fact]
    public void Completing_a_sequence_early_runs_its_remaining_callbacks()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("popup").Transform;
        var log = new List<string>();
        Sequence close = Tween.Sequence(host)
            .Append(t.TweenScale(0f, 0.25f))
            .AppendCallback(() => log.Add("destroy"))
            .OnComplete(() => log.Add("complete"));
        host.RunFrame(Dt);

        // Only 0.02 s of the 0.25 s shrink has played. Completing has to put the scale at its
        // exact end value and run the pending callback before the completion handler, so clean-up
        // placed in a sequence is not lost.
        close.Kill(complete: true);

        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.Equal(new[] { "destroy", "complete" }, log);
    }

    [Fact]
    public void Incremental_spin_of_180_degrees_per_half_second_turns_360_degrees_a_second()
    {
        using GameHost host = TestHost.Create();
        Transform wheel = host.ActiveScene.CreateObject("wheel").Transform;
        Tweener<float> spin = wheel.TweenRotationZ(180f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        host.Run(50, Dt);
        // One second holds two loops of 180°, and each incremental loop starts where the last one
        // ended.
        Assert.Equal(360f, spin.Value, 3);

        host.Run(12, Dt); // 1.24 s
        // 1.24 s at 360° a second is 446.4°. The tween's value keeps growing, while the angle read
        // back from the rotation has lost the full turn and gives 86.4°.
        Assert.Equal(446.4f, spin.Value, 3);
        Assert.Equal(86.4f, wheel.LocalEulerAngles.Z, 2);

        host.Run(38, Dt);
        Assert.Equal(720f, spin.Value, 3);
        Assert.True(spin.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 2f)]
    public void Two_loops_of_each_type(LoopType type, float atOneAndAHalf, float atEnd)
    {
        using GameHost host = TestHost.Create();
        float v = 0;
        bool completed = false;
        Tween.To(host, () => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed = true);

        // Fifteen frames are 0.3 s, or one and a half loops of 0.2 s. Restart is half way up
        // again, yoyo half way down, and incremental half way from 1 to 2.
        host.Run(15, Dt);
        Assert.Equal(atOneAndAHalf, v, 4);
        Assert.False(completed);

        host.Run(5, Dt);
        // The end value depends on the loop type: yoyo finishes where it began, and incremental
        // finishes one full step beyond the target.
        Assert.Equal(atEnd, v, 4);
        Assert.True(completed);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_after_it_completes_or_is_killed()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("logo").Transform;
        var log = new List<string>();
        host.Run(async () =>
        {
            await t.TweenScale(2f, 0.1f).AsTask();
            log.Add($"grown {t.LocalScale.X}");
            Tweener<Vector3> shrink = t.TweenScale(0f, 10f);
            // The scheduler runs the kill through the host's synchronization context and not on a
            // pool thread. It requires such a context to be current here, or
            // FromCurrentSynchronizationContext throws.
            _ = host.Waits.Delay(0.1).ContinueWith(_ => shrink.Kill(), TaskScheduler.FromCurrentSynchronizationContext());
            // The shrink would take 10 s, far longer than the test runs, so only the kill can let
            // this await continue.
            await shrink.AsTask();
            log.Add("shrink stopped");
        });

        // Four frames are 0.08 s, short of the 0.1 s tween; two more pass its end and leave room
        // for the continuation to run.
        host.Run(4, Dt);
        Assert.Empty(log);
        host.Run(2, Dt);
        Assert.Equal(new[] { "grown 2" }, log);
        host.Run(10, Dt);
        Assert.Equal(new[] { "grown 2", "shrink stopped" }, log);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using GameHost host = TestHost.Create();
        Transform scaled = host.ActiveScene.CreateObject("scaled").Transform;
        Transform unscaled = host.ActiveScene.CreateObject("overlay").Transform;
        // With a time scale of zero, game time stands still and only tweens on unscaled time can
        // advance.
        host.Time.TimeScale = 0f;
        scaled.TweenScale(2f, 0.5f);
        Tweener<Vector3> overlay = unscaled.TweenScale(2f, 0.5f).SetUnscaledTime();

        host.Run(25, Dt);

        Assert.True(overlay.IsComplete);
        Assert.Equal(new Vector3(2f), unscaled.LocalScale);
        Assert.Equal(Vector3.One, scaled.LocalScale);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_ends()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("x").Transform;
        Tweener<Vector3> move = t.TweenLocalPosition(new Vector3(10, 0, 0), 0.2f).SetEase(Ease.Linear).SetDelay(0.3f);
        host.Run(10, Dt);
        t.LocalPosition = new Vector3(6, 0, 0); // moved by game code during the delay
        host.Run(10, Dt); // 0.4 s: half way from 6
        // The delay ended at 0.3 s with x at 6, so half way to 10 is 8. A start value taken at
        // creation would have given 5.
        Assert.Equal(8f, t.LocalPosition.X, 4);
        host.Run(5, Dt);
        Assert.True(move.IsComplete);
    }

    [Fact]
    public void A_new_tween_on_a_property_replaces_the_older_one_and_kill_tweens_of_stops_the_rest()
    {
        using GameHost host = TestHost.Create();
        Transform knob = host.ActiveScene.CreateObject("knob").Transform;
        bool firstCompleted = false;
        Tweener<Vector3> toOne = knob.TweenLocalPosition(Vector3.UnitX, 0.25f).OnComplete(() => firstCompleted = true);
        Tweener<Vector3> grow = knob.TweenScale(2f, 1f);
        host.Run(5, Dt);

        // Starts while toOne is still running on the same property. The old tween is killed and
        // not completed, so its callback must stay silent.
        Tweener<Vector3> toZero = knob.TweenLocalPosition(Vector3.Zero, 0.25f);
        host.Run(20, Dt);
        Assert.True(toOne.IsKilled);
        Assert.False(firstCompleted);
        Assert.True(toZero.IsComplete);
        Assert.Equal(Vector3.Zero, knob.LocalPosition);
        Assert.True(grow.IsActive); // another property is left alone

        // Returns how many tweens were stopped. Only grow is left, since the two position tweens
        // have already ended.
        Assert.Equal(1, knob.KillTweens());
        Assert.True(grow.IsKilled);

        // Rotation modes are one property; value tweens through delegates never take part.
        float counter = 0;
        Tweener<float> count = Tween.To(host, () => counter, v => counter = v, 10f, 1f);
        Tweener<float> turn = knob.TweenRotationZ(90f, 1f);
        host.RunFrame(Dt);
        // The rotate mode differs from that of turn, but both drive the same rotation, so the
        // newer tween has to win. The delegate tween has no known target property and keeps
        // running.
        Tweener<float> spin = knob.TweenRotationZ(720f, 1f, RotateMode.Beyond360);
        host.RunFrame(Dt);
        Assert.True(turn.IsKilled);
        Assert.True(spin.IsActive);
        Assert.True(count.IsActive);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_silently()
    {
        using GameHost host = TestHost.Create();
        SceneObject coin = host.ActiveScene.CreateObject("coin");
        bool completed = false;
        Tweener<Vector3> fly = coin.Transform.TweenPosition(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        Task done = fly.AsTask();
        host.Run(10, Dt);

        // The tween outlives its object here. It has to end as killed, finish its task so that
        // awaiting code is not stuck, report no failure and leave the manager's list empty.
        coin.Destroy();
        host.Run(60, Dt);

        Assert.False(completed);
        Assert.True(fly.IsKilled);
        Assert.True(done.IsCompleted);
        Assert.Equal(0, host.FailureCount);
        Assert.Equal(0, TweenManager.For(host).Count);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_other_tweens_go_on()
    {
        using GameHost host = TestHost.Create();
        float a = 0;
        float b = 0;
        // This callback throws at 0.1 s, half way through the second tween. The failure is counted
        // once, and the second tween still has to reach exactly 1 at 0.2 s.
        Tween.To(host, () => a, x => a = x, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.To(host, () => b, x => b = x, 1f, 0.2f);

        host.Run(10, Dt);

        Assert.Equal(1, host.FailureCount);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Ticking_running_tweens_allocates_nothing()
    {
        using GameHost host = TestHost.Create();
        TweenManager tweens = TweenManager.For(host);
        for (int i = 0; i < 20; i++)
        {
            // Each object gets a scale, a rotation and a position tween, so none replaces another
            // and all three kinds keep running.
            Transform t = host.ActiveScene.CreateObject($"o{i}").Transform;
            t.TweenScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.BackOut);
            t.TweenRotationZ(90f, 0.3f).SetLoops(-1, LoopType.Incremental);
            Tween.Sequence(host).Append(t.TweenLocalPosition(Vector3.One, 0.2f)).AppendCallback(() => { }).AppendInterval(0.1f).SetLoops(-1);
        }

        // These 0.6 s take each of the loops, 0.5 s and 0.3 s long, past its first end, so
        // one-time work at a loop change is done before measuring.
        host.Run(30, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Ticks the manager directly, which keeps the rest of the frame loop out of the
            // measurement.
            tweens.Tick(host.Time);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

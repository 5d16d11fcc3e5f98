/*
 * Checks how sequences lay tweens, pauses and callbacks on one timeline and play them back through
 * loops, reversals and long frames. Each test builds a sequence on a fresh host and steps it in
 * frames of 0.02 s, so 25 frames are half a second. Values are checked part-way and at the end,
 * and callback logs show the order. Linear easing keeps the expected part-way values easy to work
 * out.
 */
using System.Numerics;
using Brisvane.Engine.Tweens;

namespace Brisvane.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    private const double Dt = 0.02;

    [Fact]
    public void Append_join_and_interval_finish_at_the_summed_time()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("panel").Transform;
        float counter = 0;
        var log = new List<string>();

        // 0.0–0.5 scale; 0.0–0.3 counter (joined); 0.5–0.7 nothing; 0.7–1.0 move; then the callback.
        Sequence seq = Tween.Sequence(host)
            .Append(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(host, () => counter, v => counter = v, 100f, 0.3f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Append(t.TweenLocalPosition(new Vector3(10, 0, 0), 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"callback at {host.Time.GameTime:0.00}"))
            .OnComplete(() => log.Add("complete"));
        // The joined counter starts with the scale and is shorter, so it adds nothing: 0.5 + 0.2 +
        // 0.3 = 1.0. The callback takes no time.
        Assert.Equal(1.0f, seq.Duration, 5);

        host.Run(15, Dt); // 0.30 s
        Assert.Equal(100f, counter);
        // The counter has just finished, while the scale is 0.3 / 0.5 of the way from 1 to 2.
        Assert.Equal(1.6f, t.LocalScale.X, 4);

        host.Run(10, Dt); // 0.50 s
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(Vector3.Zero, t.LocalPosition);

        host.Run(10, Dt); // 0.70 s: the interval kept everything still
        Assert.Equal(Vector3.Zero, t.LocalPosition);

        host.Run(14, Dt); // 0.98 s
        Assert.True(seq.IsActive);
        Assert.Empty(log);
        // The move began at 0.7 s, so it has run 0.28 of its 0.3 s, and 10 × 0.28 / 0.3 is 28 / 3.
        Assert.Equal(28f / 3f, t.LocalPosition.X, 3);

        host.Run(1, Dt); // 1.00 s
        Assert.True(seq.IsComplete);
        // The appended callback belongs to the timeline, so it runs before the sequence reports
        // completion, within the same frame.
        Assert.Equal(new[] { "callback at 1.00", "complete" }, log);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Appended_tweens_on_one_property_chain_from_where_the_last_one_ended()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("label").Transform;
        // Each item takes its start value when its turn comes. Had the second one read the scale
        // while the sequence was being built, it would run from 1 to 1 and never show 1.08.
        Tween.Sequence(host)
            .Append(t.TweenScale(1.2f, 0.1f).SetEase(Ease.Linear))
            .Append(t.TweenScale(1f, 0.1f).SetEase(Ease.Linear))
            .Append(t.TweenScale(0f, 0.2f).SetEase(Ease.Linear));

        host.Run(5, Dt);
        Assert.Equal(1.2f, t.LocalScale.X, 5);
        host.Run(3, Dt);
        // At 0.16 s the second item is 60% done: 1.2 - 0.2 × 0.6 = 1.08.
        Assert.Equal(1.08f, t.LocalScale.X, 4);
        host.Run(2, Dt);
        Assert.Equal(1f, t.LocalScale.X, 5);
        host.Run(5, Dt);
        Assert.Equal(0.5f, t.LocalScale.X, 4);
        host.Run(5, Dt);
        Assert.Equal(0f, t.LocalScale.X);
    }

    [Fact]
    public void A_frame_that_jumps_past_several_items_still_runs_them_in_order()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("x").Transform;
        var log = new List<string>();
        Tween.Sequence(host)
            .Append(t.TweenScale(3f, 0.01f))
            .AppendCallback(() => log.Add($"first {t.LocalScale.X}"))
            .Append(t.TweenScale(5f, 0.01f))
            .AppendCallback(() => log.Add($"second {t.LocalScale.X}"));

        // One frame of 0.1 s covers the whole 0.02 s sequence. Each callback must still see the
        // value its preceding tween ended on, so items are finished one by one and not all tweens
        // first.
        host.RunFrame(0.1);
        Assert.Equal(new[] { "first 3", "second 5" }, log);
    }

    [Fact]
    public void A_restarting_sequence_replays_its_items_and_callbacks_each_loop()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("x").Transform;
        int calls = 0;
        bool completed = false;
        Tween.Sequence(host)
            .Append(t.TweenLocalPosition(new Vector3(4, 0, 0), 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnComplete(() => completed = true);

        host.Run(15, Dt); // 0.3 s: second loop, half way
        Assert.Equal(1, calls);
        // Half of the second loop gives 2, because the loop starts from 0 again and not from the 4
        // where the first one ended.
        Assert.Equal(2f, t.LocalPosition.X, 4);

        host.Run(15, Dt); // 0.6 s
        Assert.Equal(3, calls);
        Assert.True(completed);
        Assert.Equal(4f, t.LocalPosition.X);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("x").Transform;
        Tween.Sequence(host)
            .Append(t.TweenLocalPosition(new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Append(t.TweenLocalPosition(new Vector3(1, 2, 0), 0.2f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        host.Run(25, Dt); // 0.5 s: 0.1 s into the way back, inside the second item
        // Going back, 0.5 s mirrors to 0.3 s on the forward timeline, half way through the second
        // item, so x is still 1 and y is 1.
        Assert.Equal(1f, t.LocalPosition.X, 5);
        Assert.Equal(1f, t.LocalPosition.Y, 4);
        host.Run(15, Dt); // 0.8 s: back at the start
        // Exact zero needs each item to return to the start value it took on the way out, ending
        // with the first item's.
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void Tweens_that_already_play_or_loop_forever_cannot_join_a_sequence()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("x").Transform;
        Tweener<Vector3> playing = t.TweenScale(2f, 1f);
        // One frame sets the tween going on its own; from then on a sequence can no longer take it
        // over.
        host.RunFrame(Dt);

        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(host).Append(playing));
        // An endless tween has no finite length, so nothing could be placed after it.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(host).Append(t.TweenLocalPosition(Vector3.One, 1f).SetLoops(-1)));
    }
}

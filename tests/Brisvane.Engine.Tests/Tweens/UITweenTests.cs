/*
 * Runs tweens on UI objects by stepping the fixture's host a set number of frames and reading the
 * tweened properties back. A tween is started in the test body and moves on while Host.Run steps
 * frames, so the elapsed time is the frame count times Dt. Each test builds its own UIFixture and
 * disposes it on leaving.
 */
using System.Numerics;
using Brisvane.Engine.Tests.UI;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tests.Tweens;

public sealed class UITweenTests
{
    /// <summary>
    /// A 0.25 s tween takes 10 of these frames, a 0.1 s one 4 and a 0.5 s one 20, so changing this
    /// value means changing the frame counts below.
    /// </summary>
    private const double Dt = 0.025;

    [Fact]
    public void A_popup_fades_in_while_it_pops_with_an_overshoot()
    {
        using var ui = new UIFixture();
        RectTransform popup = UIFixture.Box(ui.Root, "popup", 0, 0, 600, 800);
        CanvasGroup group = popup.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        popup.Transform.LocalScale = Vector3.Zero;
        Sequence open = Tween.Sequence(ui.Host)
            .Append(popup.TweenScale(1f, 0.25f).SetEase(Ease.BackOut))
            .Join(group.TweenAlpha(1f, 0.25f).SetEase(Ease.Linear));

        ui.Host.Run(5, Dt); // half way
        Assert.Equal(0.5f, group.Alpha, 4);
        // BackOut at t = 0.5 gives 1 - 2.70158 × 0.125 + 1.70158 × 0.25 = 1.0876975, past the end
        // value while the joined linear fade is only at 0.5.
        Assert.Equal(1.0876975f, popup.Transform.LocalScale.X, 4);

        ui.Host.Run(5, Dt);
        Assert.True(open.IsComplete);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void Fill_amounts_and_slider_values_tween_and_the_slider_tells_its_listeners()
    {
        using var ui = new UIFixture();
        Image gauge = UIFixture.Box(ui.Root, "battery", 0, 0, 100, 20).SceneObject.GetComponent<Image>()!;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0;
        Slider unlock = UIFixture.Box(ui.Root, "unlock", 0, 100, 800, 100).SceneObject.AddComponent<Slider>();
        unlock.Value = 0.8f;
        var heard = new List<float>();
        // Added after the starting value is set, so the list holds just the tween's own changes,
        // one for each of the four frames.
        unlock.OnValueChanged.AddListener(heard.Add);

        gauge.TweenFillAmount(0.6f, 0.1f).SetEase(Ease.Linear);
        unlock.TweenValue(0.25f, 0.1f).SetEase(Ease.Linear);
        ui.Host.Run(4, Dt);

        Assert.Equal(0.6f, gauge.FillAmount);
        Assert.Equal(60f, gauge.FilledRect(new UIRect(0, 0, 100, 20)).Width, 4);
        Assert.Equal(0.25f, unlock.Value);
        Assert.Equal(4, heard.Count);
        Assert.Equal(0.25f, heard[^1]);
    }

    [Fact]
    public void A_bobbing_hand_moves_in_its_parent_and_stops_where_it_is_when_killed()
    {
        using var ui = new UIFixture();
        RectTransform button = UIFixture.Box(ui.Root, "button", 300, 300, 200, 200);
        RectTransform hand = button.CreateChild("hand");
        hand.SetAnchors(Vector2.One, Vector2.One); // anchors do not matter for local positions
        hand.LocalPosition = Vector2.Zero;
        // Loop count -1 keeps the tween running until it is killed. SineInOut is symmetric, so
        // half way through a leg the hand is at half the distance, -66.
        Tweener<Vector2> bob = hand.TweenLocalPosition(new Vector2(0, -132), 0.5f).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);

        ui.Host.Run(20, Dt);
        Assert.Equal(-132f, hand.LocalPosition.Y, 3);
        ui.Host.Run(10, Dt); // 0.75 s: half way back
        Assert.Equal(-66f, hand.LocalPosition.Y, 3);

        // The return value is the number of tweens stopped. The frames run afterwards show that
        // the hand neither moves on nor jumps to an end value.
        Assert.Equal(1, hand.SceneObject.KillTweens());
        ui.Host.Run(10, Dt);
        Assert.True(bob.IsKilled);
        Assert.Equal(-66f, hand.LocalPosition.Y, 3);
    }
}

/*
 * Checks how UIHider fades a group and UIScaler scales an object over time, and when a fading
 * group takes taps. Each test adds one hidden element to a FlowHost scene, runs a zero-length
 * frame so that it starts without time passing, calls Show or Hide, and runs frames of exact
 * binary length. Opacity or scale is then compared with values worked out from the easing curve.
 * Progress is measured as hiding: 1 is fully hidden and 0 fully shown.
 */
using System.Numerics;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Managers;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

[Collection("Statics")]
public sealed class UIElementTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    /// <summary>
    /// The settings are filled in before AddComponent, so they are in place when the component
    /// starts and takes its hidden look from them.
    /// </summary>
    private UIHider Fader(float showTime, float showDelay = 0f, float showAlpha = 1f, float hideAlpha = 0f)
    {
        var fader = new UIHider { isHidden = true, showTime = showTime, showDelay = showDelay, showAlpha = showAlpha, hideAlpha = hideAlpha };
        _flow.Scene.CreateObject("Group").AddComponent(fader);
        return fader;
    }

    [Fact]
    public void A_fader_with_no_show_time_switches_in_the_first_frame_after_its_delay()
    {
        UIHider fader = Fader(showTime: 0f, showDelay: 0.5f);
        _flow.Run(1, 0);
        fader.Show();

        _flow.Run(2, 0.25); // 0.5 s: the delay is not exceeded yet
        Assert.Equal(0f, fader.Group.Alpha);
        Assert.Equal(1f, fader.HideProgress);
        Assert.False(fader.Group.Interactable);

        // The third frame brings the total to 0.75 s, past the 0.5 s delay, and with no show time
        // the whole change happens in that one frame.
        _flow.Run(1, 0.25);
        Assert.Equal(1f, fader.Group.Alpha);
        Assert.Equal(0f, fader.HideProgress);
        Assert.True(fader.Group.Interactable);
    }

    [Fact]
    public void A_zero_frame_does_not_break_an_instant_fader()
    {
        UIHider fader = Fader(showTime: 0f);
        _flow.Run(1, 0.125);
        fader.Show();
        // With scaled time in use and the scale at zero, the frame lasts 0 s. Against a show time
        // of 0 that invites 0 / 0, which gives NaN and would stick in the opacity.
        _flow.Host.Time.TimeScale = 0f;
        fader.useUnscaledTime = false;

        _flow.Run(1, 0.125);
        Assert.False(float.IsNaN(fader.Group.Alpha));

        _flow.Host.Time.TimeScale = 1f;
        _flow.Run(1, 0.125);
        Assert.Equal(1f, fader.Group.Alpha);
    }

    /// <summary>
    /// After one frame a quarter of the time has passed, and 3 × 0.0625 − 2 × 0.015625 = 0.15625.
    /// Between opacities 0.2 and 0.8 that becomes 0.2 + 0.6 × 0.15625 = 0.29375. Six frames are 1.5
    /// s, and the value stays at its end.
    /// </summary>
    [Theory]
    // frames of 0.25 s into a one-second show → opacity (smoothstep of the shown part between the two opacities)
    [InlineData(1, 1f, 0f, 0.15625f)]
    [InlineData(2, 1f, 0f, 0.5f)]
    [InlineData(3, 1f, 0f, 0.84375f)]
    [InlineData(4, 1f, 0f, 1f)]
    [InlineData(6, 1f, 0f, 1f)]
    [InlineData(2, 0.8f, 0.2f, 0.5f)]
    [InlineData(1, 0.8f, 0.2f, 0.2937500f)]
    [InlineData(4, 0.8f, 0.2f, 0.8f)]
    public void A_fader_eases_between_its_opacities(int frames, float showAlpha, float hideAlpha, float expected)
    {
        UIHider fader = Fader(showTime: 1f, showAlpha: showAlpha, hideAlpha: hideAlpha);
        _flow.Run(1, 0); // starts hidden
        Assert.Equal(hideAlpha, fader.Group.Alpha, 5);
        Assert.False(fader.Group.Interactable);
        Assert.False(fader.Group.BlocksRaycasts);

        fader.Show();
        _flow.Run(frames, 0.25);

        Assert.Equal(expected, fader.Group.Alpha, 5);
        // Taps are accepted from the first frame of showing, even at opacity 0.15625, not only
        // once the fade is done.
        Assert.True(fader.Group.Interactable);
        Assert.True(fader.Group.BlocksRaycasts);
    }

    [Fact]
    public void Hiding_stops_taps_at_once_and_instant_changes_apply_without_a_frame()
    {
        UIHider fader = Fader(showTime: 1f);
        _flow.Run(1, 0);
        fader.ShowInstantly();
        Assert.Equal(1f, fader.Group.Alpha);

        fader.Hide();
        _flow.Run(1, 0.25);
        Assert.False(fader.Group.Interactable);
        // A quarter of the way into hiding, the same curve runs backwards: 1 − 0.15625.
        Assert.Equal(0.84375f, fader.Group.Alpha, 5);

        fader.HideInstantly();
        Assert.Equal(0f, fader.Group.Alpha);
    }

    [Fact]
    public void The_delay_counts_from_the_start_once()
    {
        UIHider fader = Fader(showTime: 0f, showDelay: 1f);
        _flow.Run(5, 0.25); // 1.25 s: the delay is over
        fader.Show();
        _flow.Run(1, 0.25);

        Assert.Equal(1f, fader.Group.Alpha); // a later show does not wait again
    }

    /// <summary>
    /// The hiding column is one minus the smoothstep: at 0.125 s it is 1 − 0.04296875 = 0.95703125.
    /// The showing column equals the plain smoothstep for two frames, then runs ahead of it, passes
    /// full size at frame 7 with 1.0066551 and ends on exactly 1.
    /// </summary>
    [Theory]
    // frames of 0.125 s into a one-second change → x scale while showing (with the overshoot) and while hiding
    [InlineData(1, 0.0429688f, 0.9570312f)]
    [InlineData(2, 0.15625f, 0.84375f)]
    [InlineData(3, 0.3328125f, 0.6835938f)]
    [InlineData(4, 0.5740741f, 0.5f)]
    [InlineData(5, 0.8203125f, 0.3164062f)]
    [InlineData(6, 0.96875f, 0.15625f)]
    [InlineData(7, 1.0066551f, 0.0429688f)]
    [InlineData(8, 1f, 0f)]
    public void The_scaler_overshoots_while_showing_and_settles_exactly(int frames, float showing, float hiding)
    {
        var scaler = new UIScaler { isHidden = true, showTime = 1f, bounceKoef = 0.2f, minScale = Vector3.Zero, maxScale = Vector3.One };
        _flow.Scene.CreateObject("Card").AddComponent(scaler);
        _flow.Run(1, 0);
        Assert.Equal(Vector3.Zero, scaler.Transform.LocalScale);

        scaler.Show();
        _flow.Run(frames, 0.125);
        Assert.Equal(showing, scaler.Transform.LocalScale.X, 5);
        Assert.Equal(showing, scaler.Transform.LocalScale.Y, 5);

        // Going to full size first makes hiding start from one, however far the show above had
        // got.
        scaler.ShowInstantly();
        Assert.Equal(Vector3.One, scaler.Transform.LocalScale);
        scaler.Hide();
        _flow.Run(frames, 0.125);
        Assert.Equal(hiding, scaler.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void The_scaler_blends_between_its_own_scales()
    {
        // The first argument is the hidden part, so 0 gives the second scale and 1 the first, and
        // neither end shows any overshoot.
        Vector3 shown = UIScaler.ScaleAt(0f, showing: true, new Vector3(0.5f, 0.5f, 1f), new Vector3(2f, 1f, 1f), 0.3f);
        Vector3 hidden = UIScaler.ScaleAt(1f, showing: true, new Vector3(0.5f, 0.5f, 1f), new Vector3(2f, 1f, 1f), 0.3f);

        Assert.Equal(new Vector3(2f, 1f, 1f), shown);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), hidden);
    }
}

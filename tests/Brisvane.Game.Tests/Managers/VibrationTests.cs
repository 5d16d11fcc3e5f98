/*
 * Plays haptic presets on a ScreenShakeHaptics component and watches the ShakeOffset of a
 * FollowCamera in the same FlowHost. The offset starts at a nonzero value, so an added shake can
 * be told from an overwritten offset. A second test plays a preset with no camera in the host and
 * reads the host's failure count.
 */
using System.Numerics;
using Brisvane.Engine.Rendering;
using Brisvane.Managers;

namespace Brisvane.Game.Tests.Managers;

[Collection("Statics")]
public sealed class ScreenShakeHapticsTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    [Theory]
    [InlineData(HapticPreset.LightImpact)]
    [InlineData(HapticPreset.HeavyImpact)]
    public void A_tap_shakes_the_camera_briefly_and_gives_back_what_it_took(HapticPreset preset)
    {
        FollowCamera camera = _flow.Add<FollowCamera>();
        var someoneElse = new Vector3(0.5f, -0.25f, 0f);
        camera.ShakeOffset = someoneElse;
        ScreenShakeHaptics haptics = _flow.Add<ScreenShakeHaptics>();
        _flow.Run();

        haptics.Play(preset);
        float largest = 0f;
        // Twenty frames of 1/60 s are about 0.33 s, longer than the 0.25 s limit below, so the
        // shake must have ended after the loop.
        for (int i = 0; i < 20; i++)
        {
            _flow.Run(1, 1.0 / 60.0);
            largest = MathF.Max(largest, (camera.ShakeOffset - someoneElse).Length());
        }

        (float amplitude, float duration) = ScreenShakeHaptics.Pattern(preset);
        Assert.True(duration <= 0.25f, "a tap is short");
        Assert.InRange(largest, amplitude * 0.2f, amplitude * 1.5f);
        Assert.False(haptics.IsShaking);
        Assert.True((camera.ShakeOffset - someoneElse).Length() < 1e-6f, $"left {camera.ShakeOffset}");
    }

    [Fact]
    public void Without_a_camera_a_tap_is_harmless()
    {
        ScreenShakeHaptics haptics = _flow.Add<ScreenShakeHaptics>();
        haptics.Play(HapticPreset.LightImpact);
        _flow.Run(5);

        Assert.Equal(0, _flow.Host.FailureCount);
    }
}

/*
 * Checks that CustomAnalytics keeps one instance across scene loads and that it stops and restarts
 * game time through the host's TimeScale. Each test gets its own GameHost with an in-memory store
 * and a fixed seed. Statics are reset before and after each test, because the first instance stays
 * reachable through the static Analytics property.
 */
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.SDK;

[Collection("Statics")]
public sealed class CustomAnalyticsTests : IDisposable
{
    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(1));

    public CustomAnalyticsTests()
    {
        StaticReset.ResetAll();
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticReset.ResetAll();
    }

    [Fact]
    public void First_instance_registers_survives_scene_loads_and_says_once_that_outside_services_are_absent()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        CustomAnalytics? first = null;
        CustomAnalytics? second = null;

        _host.LoadScene("Loading", s => first = s.CreateObject("analytics").AddComponent<CustomAnalytics>());
        _host.RunFrame(0.016);
        _host.LoadScene("Game", s => second = s.CreateObject("analytics").AddComponent<CustomAnalytics>());
        // The frame after the second load lets the duplicate component run and give way before the
        // checks.
        _host.RunFrame(0.016);

        Assert.Same(first, CustomAnalytics.Analytics);
        Assert.False(first!.IsDestroyed);
        // The first component's own scene was replaced by the second load, so it survives only by
        // having moved to the persistent scene.
        Assert.Same(_host.PersistentScene, first.Scene);
        Assert.True(second!.IsDestroyed);
        Assert.Equal(1, log.Count(LogLevel.Info, CustomAnalytics.NotConfiguredMessage));
    }

    [Fact]
    public void The_game_pauses_while_the_social_screens_cover_it()
    {
        CustomAnalytics analytics = _host.ActiveScene.CreateObject("analytics").AddComponent<CustomAnalytics>();

        analytics.OnSocialScreensChanged(isGameShown: false);
        Assert.Equal(0f, _host.Time.TimeScale);
        analytics.OnSocialScreensChanged(isGameShown: true);
        Assert.Equal(1f, _host.Time.TimeScale);
    }
}

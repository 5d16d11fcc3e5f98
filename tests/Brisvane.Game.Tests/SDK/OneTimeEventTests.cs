/*
 * Checks that FirstStart and FirstEngagement each send their event once per saved game, not once
 * per launch. A launch is played by RunOnce, which builds a host over a preference store, runs two
 * frames and quits. The committed values are then handed to a second store to stand for the next
 * launch. SavedValues.Store has to point at the host's store before the component is added.
 */
using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.SDK;

[Collection("Statics")]
public sealed class OneTimeEventTests : IDisposable
{
    private readonly RecordingAnalyticsService _analytics = new();

    public OneTimeEventTests()
    {
        Analytics.Service = _analytics;
    }

    public void Dispose()
    {
        Analytics.Reset();
        SavedValues.Store = null;
        StaticReset.ResetAll();
    }

    [Theory]
    [InlineData("first_start")]
    [InlineData("first_engagement")]
    public void The_event_is_sent_on_the_first_run_only(string key)
    {
        MemoryPreferenceStore saved = RunOnce(key, new MemoryPreferenceStore());

        Assert.Single(_analytics.Named(key));
        // Nothing may be left recorded but unsent after the run.
        Assert.Equal(_analytics.Events.Count, _analytics.SentCount);
        // The flag is saved under the event's own name, and "false" marks the event as already
        // sent.
        Assert.Equal("false", saved.Committed[key]);

        _analytics.Clear();
        // Only committed values are carried over, so a flag that was set but not committed would
        // let the event go out again.
        RunOnce(key, new MemoryPreferenceStore(saved.Committed));
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void The_event_waits_for_the_component_to_start()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SavedValues.Store = host.Prefs;
        host.ActiveScene.CreateObject("sdk").AddComponent<FirstStart>();

        Assert.Empty(_analytics.Events);
        // The flag must not be written before the event goes out, or a launch that ended in
        // between would lose the event.
        Assert.False(host.Prefs.HasKey("first_start"));
        host.RunFrame(0.016);
        Assert.Single(_analytics.Events);
    }

    private static MemoryPreferenceStore RunOnce(string key, MemoryPreferenceStore store)
    {
        using var host = new GameHost(store, new SeededRandom(1));
        SavedValues.Store = store;
        SceneObject sdk = host.ActiveScene.CreateObject("sdk");
        if (key == "first_start")
        {
            sdk.AddComponent<FirstStart>();
        }
        else
        {
            sdk.AddComponent<FirstEngagement>();
        }

        // The second frame would expose a component that sends on every update instead of once at
        // its start.
        host.RunFrame(0.016);
        host.RunFrame(0.016);
        host.Quit();
        return store;
    }
}

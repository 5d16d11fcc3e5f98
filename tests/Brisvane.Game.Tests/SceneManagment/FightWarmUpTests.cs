/*
 * Plays the same seeded game twice, once without a warm-up and once with a FightWarmUp plan, and
 * compares what the player and the reports would show. Play opens a headless session, runs frames
 * until the game scene's bootstrap exists, takes a snapshot of saves and events, and then plays on
 * through the fight. The warm-up replaces statics such as GameManager.Instance while the real game
 * loads, so Play also checks that they point at the real session again after the switch. Saves and
 * events are turned into text lines so that two runs can be compared as arrays.
 */
using System.Globalization;
using Brisvane.App;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.App;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.SceneManagment;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.SceneManagment;

/// <summary>The loading scene's warm-up: a throwaway game beside the real one that the real one never notices.</summary>
[Collection("Statics")]
public sealed class FightWarmUpTests
{
    private const double Frame = 1.0 / 60.0;

    // A warm-up that finishes within the loading scene, and one that the loading scene's end cuts off mid-fight.
    [Theory]
    [InlineData(50, 20, true, true)]
    [InlineData(2, 1e6, false, false)]
    public void A_game_warmed_up_in_its_loading_scene_saves_reports_and_plays_exactly_as_one_without(
        double sliceMilliseconds, double fightSeconds, bool prepareMethods, bool completes)
    {
        // Both runs use the same seed and frame length, so any difference between the outcomes
        // comes from the warm-up.
        Outcome cold = Play(warmUp: null);
        Outcome warm = Play(new FightWarmUp.Plan(sliceMilliseconds, fightSeconds, prepareMethods));

        Assert.Equal(completes, warm.WarmUp!.Completed);
        // A warm-up ends in exactly one of two ways: it completes or it is cut off. The 20 s fight
        // in 50 ms slices finishes; the 1,000,000 s fight in 2 ms slices cannot.
        Assert.Equal(!completes, warm.WarmUp.EndedEarly);
        Assert.True(warm.WarmUp.RehearsalFrames > 60, "the rehearsal got into its fight");
        if (!completes)
        {
            Assert.True(warm.SawRehearsalManager, "the rehearsal's statics were published while the real game loaded");
        }

        // An equal frame count shows that the warm-up does not lengthen the loading scene.
        Assert.Equal(cold.SwitchFrame, warm.SwitchFrame);
        Assert.Equal(cold.SavedAtSwitch, warm.SavedAtSwitch);
        Assert.Equal(cold.EventsAtSwitch, warm.EventsAtSwitch);
        Assert.Equal(cold.Saved, warm.Saved);
        Assert.Equal(cold.Events, warm.Events);
        Assert.Equal(cold.Stages, warm.Stages);
        // The log covers the whole session, so a rehearsal that announced its own game scene would
        // raise this count to 2.
        Assert.Equal(1, warm.GameSceneStartedLines);
        Assert.Equal(0, warm.Failures);
        // Guards the comparisons above: two empty event lists would also be equal.
        Assert.NotEmpty(warm.Events);
    }

    private sealed record Outcome(
        int SwitchFrame,
        string[] SavedAtSwitch,
        string[] EventsAtSwitch,
        string[] Saved,
        string[] Events,
        int Stages,
        int Failures,
        int GameSceneStartedLines,
        bool SawRehearsalManager,
        FightWarmUp? WarmUp);

    /// <summary>Starts the real game through its loading scene (Play pressed by the auto-player) and plays 20 seconds of its fight.</summary>
    private static Outcome Play(FightWarmUp.Plan? warmUp)
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = GameSession.Open(new GameSessionOptions { Seed = 7, Headless = true, AutoPlay = true, WarmUp = warmUp });
        session.Start();
        var store = (MemoryPreferenceStore)session.Host.Prefs;
        var analytics = (RecordingAnalyticsService)Analytics.Service;
        int frames = 0;
        bool sawRehearsalManager = false;
        // The limit of 600 frames, 10 s of game time, stops a load that never finishes; the checks
        // after the loop then fail.
        for (; frames < 600 && session.Director.Bootstrap is null; frames++)
        {
            session.Host.RunFrame(Frame);
            // A manager that belongs to another host is the rehearsal's. It is looked for after
            // each frame, so a rehearsal that began and ended within one frame would not be seen.
            sawRehearsalManager |= GameManager.Instance is { } manager && manager.Host != session.Host;
        }

        // The game scene was built at the end of the last frame: whatever the warm-up did is over by now.
        Assert.Same(store, SavedValues.Store);
        Assert.Same(analytics, Analytics.Service);
        Assert.Same(session.Host, GameManager.Instance!.Host);
        string[] savedAtSwitch = Saved(store);
        string[] eventsAtSwitch = Events(analytics);
        session.RunFrames(20 * 60);
        // Makes sure the auto-player really got into the fight, since a game left in the menu
        // would compare equal without testing much.
        Assert.Equal(GameState.Game, GameManager.Instance!.State);
        return new Outcome(
            frames,
            savedAtSwitch,
            eventsAtSwitch,
            Saved(store),
            Events(analytics),
            session.Director.Bootstrap!.StageProgression!.StageCompletedCount,
            session.Host.FailureCount,
            log.Count(LogLevel.Info, "Game scene started."),
            sawRehearsalManager,
            session.Host.TryGetService(out FightWarmUp? w) ? w : null);
    }

    /// <summary>
    /// Sorted by ordinal order, because only the stored pairs matter here and not the order in
    /// which they were written.
    /// </summary>
    private static string[] Saved(MemoryPreferenceStore store) =>
        [.. store.Committed.Select(p => p.Key + "=" + p.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Events keep the order they were sent in, which is part of the comparison; only the
    /// parameters inside each event are sorted. Invariant formatting keeps the text the same under
    /// any system culture, and missing parameters give "name()".
    /// </summary>
    private static string[] Events(RecordingAnalyticsService analytics) =>
        [.. analytics.Events.Select(e => e.Name + "(" + string.Join(",", (e.Parameters ?? new Dictionary<string, object>())
            .Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal)) + ")")];
}

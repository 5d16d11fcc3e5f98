/*
 * Checks the game's start routine from the outside, through the list of steps that Bootstrap
 * records and the errors that reach the captured log. One test starts with the full content and
 * expects a clean, ordered run. The other starts from a copy of the content folder that lacks one
 * asset and counts the failure messages. The log capture begins before the session opens, so
 * messages from the opening itself are seen too.
 */
using Brisvane.App;
using Brisvane.Engine.Logging;
using Brisvane.QuestSystem;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class StartRoutineTests
{
    /// <summary>
    /// Compared as a whole with CompletedSteps, so a step that is added, dropped or moved in the
    /// start routine must be changed here as well.
    /// </summary>
    private static readonly string[] StepOrder =
    [
        "LoadRequiredSO", "SetInstances", "CreateRequiredObjects", "InitCounters", "InitMainUI", "InitTutorialController",
        "InitPlayerPanel", "CreateLevel", "InitPlayer", "InitEnemySpawnerAsync", "InitLevelUpSystem", "CreateRestartLevelHandler",
        "CreateStopLevelHandler", "SetBiomeLevelControllers", "InitOfflineEarn", "InitTest",
    ];

    [Fact]
    public void With_every_asset_present_the_steps_run_in_order_and_nothing_fails()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = SessionHarness.Open();
        session.Start();
        session.RunUntilStarted();

        Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());
        Assert.Equal(StepOrder, session.Director.Bootstrap!.CompletedSteps);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, session.Host.FailureCount);

        // A new game's first quest runs, and the offline earnings are wired before the curtain lifts.
        Assert.IsType<DefeatEnemyQuest>(session.Director.Bootstrap.QuestController!.CurrentQuest);
        Assert.True(session.Director.Bootstrap.offlineEarnSystem!.IsInit);
    }

    [Theory]
    [InlineData("QuestFactory", true)]
    [InlineData("ProgressionSO", true)]
    [InlineData("SpellFactory", true)]
    [InlineData("SpellInfoSO", false)]
    [InlineData("AnnouncementFactory", false)]
    public void Only_the_six_required_assets_report_a_failed_load(string missing, bool reported)
    {
        string content = SessionHarness.ContentWithout(missing);
        try
        {
            using CapturingLogSink log = CapturingLogSink.Capture();
            using GameSession session = SessionHarness.Open(contentRoot: content);
            session.Start();
            session.RunUntilStarted();

            // A required asset gives exactly one message, not one per later use; the last two rows
            // expect none at all.
            Assert.Equal(reported ? 1 : 0, log.Count(LogLevel.Error, Bootstrap.AssetsFailedMessage));
            // The loading step still counts as completed when an asset is missing.
            Assert.Contains("LoadRequiredSO", session.Director.Bootstrap!.CompletedSteps);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}

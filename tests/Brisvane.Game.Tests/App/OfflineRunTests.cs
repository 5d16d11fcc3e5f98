/*
 * Plays two sessions on one data folder, the second with its clock 90 minutes ahead, and checks
 * that only the second offers an offline reward. The first session must be closed before the
 * second opens, because the time away is worked out from what it saved.
 */
using Brisvane.App;
using Brisvane.Engine.Logging;
using Brisvane.OfflineEarns;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class OfflineRunTests
{
    [Fact]
    public void A_second_run_on_the_same_data_folder_with_the_clock_moved_on_offers_the_time_away()
    {
        string dir = SessionHarness.TempDir();
        try
        {
            using (CapturingLogSink first = CapturingLogSink.Capture())
            {
                using GameSession session = SessionHarness.Open(dataDir: dir);
                session.Start();
                session.RunUntilStarted();
                session.RunFrames(300);
                // A new folder has no earlier session to measure from, so there must be neither an
                // offer nor a log line about one.
                Assert.Null(Offline(session).CurrentOffer);
                Assert.Equal(0, first.Count(LogLevel.Info, "Offline reward offered"));
            }

            using CapturingLogSink second = CapturingLogSink.Capture();
            using GameSession later = GameSession.Open(new GameSessionOptions
            {
                DataDirectory = dir,
                Seed = 7,
                Headless = true,
                SkipLoadingScene = true,
                ClockOffset = TimeSpan.FromMinutes(90),
            });
            later.Start();
            later.RunUntilStarted();

            Assert.True(later.StartRoutine!.IsCompletedSuccessfully, later.StartRoutine.Exception?.ToString());
            // The offset supplies the whole gap, so the few moments the test itself takes must not
            // change the 90.
            Assert.Equal(90, Offline(later).CurrentOffer!.Minutes);
            Assert.Equal(1, second.Count(LogLevel.Info, "Offline reward offered for 90 minutes away"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static OfflineEarnSystem Offline(GameSession session) => session.Director.Bootstrap!.offlineEarnSystem!;
}

/*
 * Starts a whole session and checks the main screen it leaves behind, then buys a stat level to
 * show that the announcement system is connected to the stats controller.
 */
using Brisvane.App;
using Brisvane.Announcers;
using Brisvane.Engine.Logging;
using Brisvane.UI;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class MainScreenStartupTests
{
    [Fact]
    public void The_start_publishes_the_main_screen_loads_the_announcements_and_hides_the_close_button()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = SessionHarness.Open();
        session.Start();
        session.RunUntilStarted();
        session.RunFrames(10);

        Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());
        // A log line containing the factory's address would point to a problem with loading the
        // announcements, so none may appear.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(AnnouncementFactory.Address, StringComparison.Ordinal));
        MainUI main = Assert.IsType<MainUI>(MainUI.Instance);
        Assert.False(main.closePopupButton!.SceneObject.ActiveSelf);
        Assert.NotNull(main.StageIndicator);
        Assert.Equal("1-1", main.levelTextMesh!.Value);

        // The stats controller announces through the system: a bought level shows the power's change.
        session.Director.Bootstrap!.StatsUpgradeSystem!.UpgradeStat(PlayerStat.Attack, 5);
        session.RunFrames(3);
        // The popup is looked for under the overlay root, and one present announcement is enough,
        // whatever else the list holds.
        var shown = new List<PowerUpAnnouncement>();
        main.GetOverlayPopupRoot().SceneObject.GetComponentsInChildren(shown);
        Assert.Contains(shown, static a => a.IsPresent);
    }
}

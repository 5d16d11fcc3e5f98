using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.SceneManagment;
using Brisvane.UI;

namespace Brisvane.Game.Tests.App;

/// <summary>The auto-player in the real game, headless: it plays only through what the screen shows.</summary>
[Collection("Statics")]
public sealed class AutoPlayerTests
{
    [Fact]
    public void A_diligent_run_presses_play_and_spends_coins_and_trait_points_through_the_buttons()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = Open(autoPlayer: true);
        session.Start();
        session.RunFrames(60 * 150);

        Bootstrap game = session.Director.Bootstrap!;
        Assert.Equal(GameState.Game, GameManager.Instance!.State);
        Assert.True(game.StatsUpgradeSystem!.StatInfo.Sum(s => s.Level) >= 4, "no stat levels were bought");
        Assert.True(TraitLevels(game) >= 5, "no trait points were spent");
        Assert.True(session.AutoPlayer!.Taps > 10);
        Assert.Equal(0, session.Host.FailureCount);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_unattended_run_only_presses_play_and_leaves_the_earnings_alone()
    {
        using GameSession session = Open(autoPlayer: false);
        session.Start();
        session.RunFrames(60 * 90);

        Bootstrap game = session.Director.Bootstrap!;
        Assert.Equal(GameState.Game, GameManager.Instance!.State);
        Assert.True(MainUI.Instance!.IsUpgradeBadgeShown, "the fight should have earned a level by now");
        Assert.Equal(0, game.StatsUpgradeSystem!.StatInfo.Sum(s => s.Level));
        Assert.Equal(0, TraitLevels(game));
    }

    [Fact]
    public void A_button_a_finger_cannot_reach_is_not_pressed()
    {
        using GameSession session = Open(autoPlayer: true);
        session.Start();
        session.RunUntilStarted();

        // A sheet over the whole screen that takes every tap: nothing under it can be pressed.
        Canvas cover = session.Host.ActiveScene.CreateObject("Cover").AddComponent<Canvas>();
        cover.SortOrder = 500;
        cover.SceneObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
        session.RunFrames(60 * 60);
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Assert.Equal(0, session.AutoPlayer!.Taps);

        cover.SceneObject.Destroy();
        session.RunFrames(60 * 3);
        Assert.Equal(GameState.Game, GameManager.Instance.State);
    }

    [Theory]
    [InlineData(AutoPlayer.Moment.Upgrades, true)]
    [InlineData(AutoPlayer.Moment.Traits, false)]
    public void A_screenshot_run_ends_once_the_upgrade_popup_rests_as_asked(AutoPlayer.Moment moment, bool statsTab)
    {
        using GameSession session = Open(autoPlayer: true, stopAt: moment);
        session.Start();
        for (int i = 0; i < 60 * 60 && !session.QuitRequested; i++)
        {
            session.Host.RunFrame(SessionHarness.Frame);
        }

        Assert.True(session.QuitRequested, "the moment did not come");
        HeroUpgradePopup popup = Assert.IsType<HeroUpgradePopup>(MainUI.Instance!.ActivePopup);
        Assert.Equal(10, popup.StatsMultiply);
        Assert.Equal(statsTab, popup.IsStatsTabOpen);
    }

    private static int TraitLevels(Bootstrap game)
    {
        int sum = 0;
        for (PlayerStat stat = PlayerStat.Health; stat <= PlayerStat.MovementSpeed; stat++)
        {
            sum += game.TraitUpgradeSystem!.GetTraitLevel(stat);
        }

        return sum;
    }

    private static GameSession Open(bool autoPlayer, AutoPlayer.Moment stopAt = AutoPlayer.Moment.None) =>
        GameSession.Open(new GameSessionOptions
        {
            Seed = 3,
            Headless = true,
            SkipLoadingScene = true,
            AutoPlay = true,
            AutoPlayer = autoPlayer,
            StopAt = stopAt,
        });
}

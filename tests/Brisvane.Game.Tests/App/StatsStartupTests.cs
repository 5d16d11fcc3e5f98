/*
 * Follows the hero's stats from the computed values to the guns, the damage and the power text on
 * the panel, then through a save and a second session. StartedSession opens the game and waits for
 * its start routine, and Panel finds the text to read. The first session must be disposed before
 * the folder is opened again.
 */
using Brisvane.App;
using Brisvane.Player;
using Brisvane.Player.UI;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.App;

[Collection("Statics")]
public sealed class StatsStartupTests
{
    [Fact]
    public void The_hero_fights_with_the_computed_stats_the_panel_shows_its_power_and_bought_levels_last_across_sessions()
    {
        string dir = SessionHarness.TempDir();
        try
        {
            using (GameSession session = StartedSession(dir))
            {
                Bootstrap bootstrap = session.Director.Bootstrap!;
                PlayerController hero = bootstrap.Player!;
                Assert.Same(hero, bootstrap.PlayerStatsController!.PlayerController);

                // The trait bases make crit chance 5 + 5 and crit damage 120 × 1.2, not the bare asset values.
                Assert.All(hero.GunSystem.Guns, gun => Assert.Equal((10f, 144f), (gun.CriticalChance, gun.CriticalDamage)));
                // The formula given below for 16 damage yields 100 + 2 × 10 × 1.145 × 5 = 214.5 at
                // the starting 10, shown as 215.
                Assert.Equal("215", Panel(session).powerTextMesh!.Value);

                bootstrap.StatsUpgradeSystem!.UpgradeStat(PlayerStat.Attack, 3);
                Assert.Equal(16f, hero.GetDamage()); // 10 + 3 × 2
                Assert.Equal("283", Panel(session).powerTextMesh!.Value); // 100 + 2 × 16 × 1.145 × 5
                session.RunFrames(2);
            }

            using GameSession reopened = StartedSession(dir);
            // The level is checked apart from the damage, so both the saved purchase and its
            // effect are covered.
            Assert.Equal(3, reopened.Director.Bootstrap!.StatsUpgradeSystem!.GetStatLevel(PlayerStat.Attack));
            Assert.Equal(16f, reopened.Director.Bootstrap.Player!.GetDamage());
            Assert.Equal("283", Panel(reopened).powerTextMesh!.Value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the returned session and must dispose it; a failed start is reported here
    /// with its exception.
    /// </summary>
    private static GameSession StartedSession(string dir)
    {
        GameSession session = SessionHarness.Open(dataDir: dir);
        session.Start();
        session.RunUntilStarted();
        Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());
        return session;
    }

    private static PlayerPanel Panel(GameSession session) => session.Host.ActiveScene.FindComponent<PlayerPanel>()!;
}

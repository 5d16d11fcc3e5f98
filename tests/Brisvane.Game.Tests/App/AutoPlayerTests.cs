/*
 * Runs the real game without a window and checks what the auto-player does to it, and where a run
 * that stops at a chosen moment ends. Each test gets a session from `Open`, starts it, runs a
 * number of frames or until the session asks to quit, and then reads the game through
 * `session.Director.Bootstrap` and static instances such as `GameManager.Instance`. Those statics
 * are shared by the whole process, so the class belongs to the "Statics" collection, whose tests
 * do not run in parallel with each other. Anything that must shape the start, such as the clock
 * and saved preferences, is set before `Start`.
 */
using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Timing;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.OfflineEarns;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.QuestSystem;
using Brisvane.SceneManagment;
using Brisvane.Tutorial;
using Brisvane.UI;

namespace Brisvane.Game.Tests.App;

/// <summary>The auto-player in the real game, headless: it plays only through what the screen shows.</summary>
[Collection("Statics")]
public sealed class AutoPlayerTests
{
    /// <summary>
    /// Levels and trait points prove that the purchases went through, the tap count that they came
    /// from presses. The log is captured before the session opens, so warnings during start-up fail
    /// the test too.
    /// </summary>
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

    /// <summary>
    /// With `AutoPlay` on and `AutoPlayer` off, the game must leave the menu but buy nothing. The
    /// badge is checked first: without an affordable level, the zero levels below would prove
    /// nothing.
    /// </summary>
    [Fact]
    public void An_unattended_run_only_presses_play_and_leaves_the_earnings_alone()
    {
        // The upgrades open from the start, so the badge can say a level is affordable.
        using GameSession session = Open(autoPlayer: false).PastTutorial();
        session.Start();
        session.RunFrames(60 * 90);

        Bootstrap game = session.Director.Bootstrap!;
        Assert.Equal(GameState.Game, GameManager.Instance!.State);
        Assert.True(MainUI.Instance!.IsUpgradeBadgeShown, "the fight should have earned a level by now");
        Assert.Equal(0, game.StatsUpgradeSystem!.StatInfo.Sum(s => s.Level));
        Assert.Equal(0, TraitLevels(game));
    }

    /// <summary>
    /// The player must respect what lies on top of a button, as a real tap would. While covered it
    /// may not even count a tap, and once the cover goes it must press Play by itself.
    /// </summary>
    [Fact]
    public void A_button_a_finger_cannot_reach_is_not_pressed()
    {
        using GameSession session = Open(autoPlayer: true);
        session.Start();
        // Returns with the menu still up, so the cover can be placed before Play is pressed.
        session.RunUntilStarted();

        // A sheet over the whole screen that takes every tap: nothing under it can be pressed.
        Canvas cover = session.Host.ActiveScene.CreateObject("Cover").AddComponent<Canvas>();
        // Must sort above the game's own canvases, or the menu's button would stay within reach.
        cover.SortOrder = 500;
        cover.SceneObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
        session.RunFrames(60 * 60);
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Assert.Equal(0, session.AutoPlayer!.Taps);

        // Taking the cover away shows that it alone held the player back; 180 frames are enough
        // for the press.
        cover.SceneObject.Destroy();
        session.RunFrames(60 * 3);
        Assert.Equal(GameState.Game, GameManager.Instance.State);
    }

    /// <summary>
    /// The two moments use the same popup and differ in the open tab; both must rest with the
    /// multiplier at 10.
    /// </summary>
    [Theory]
    [InlineData(AutoPlayer.Moment.Upgrades, true)]
    [InlineData(AutoPlayer.Moment.Traits, false)]
    public void A_screenshot_run_ends_once_the_upgrade_popup_rests_as_asked(AutoPlayer.Moment moment, bool statsTab)
    {
        // From a fresh game: the player plays on until the tutorial opens what the pose shows.
        using GameSession session = Open(autoPlayer: true, stopAt: moment);
        session.Start();
        // The number is a limit on frames, so a moment that never comes ends in the failed
        // assertion below and not in an endless run.
        session.RunUntilQuitRequested(60 * 240);

        Assert.True(session.QuitRequested, "the moment did not come");
        HeroUpgradePopup popup = Assert.IsType<HeroUpgradePopup>(MainUI.Instance!.ActivePopup);
        Assert.Equal(10, popup.StatsMultiply);
        Assert.Equal(statsTab, popup.IsStatsTabOpen);
    }

    /// <summary>
    /// Starts without `PastTutorial`, because three of the moments belong to the tutorial itself.
    /// The frame limit is higher than in the other tests since the game has to be played up to each
    /// moment.
    /// </summary>
    [Theory]
    [InlineData(AutoPlayer.Moment.TutorialHint)]
    [InlineData(AutoPlayer.Moment.TutorialHand)]
    [InlineData(AutoPlayer.Moment.TutorialPopupHand)]
    [InlineData(AutoPlayer.Moment.Defeated)]
    public void A_screenshot_run_from_a_fresh_game_ends_on_the_tutorial_or_defeat_moment_asked_for(AutoPlayer.Moment moment)
    {
        using GameSession session = Open(autoPlayer: true, stopAt: moment);
        session.Start();
        session.RunUntilQuitRequested(60 * 600);

        Assert.True(session.QuitRequested, "the moment did not come");
        TutorialController tutorial = TutorialController.Instance!;
        switch (moment)
        {
            case AutoPlayer.Moment.TutorialHint:
                // The run must stop in the middle of the typing: some of the text is shown and
                // more is still to come.
                Assert.True(tutorial.Hint is { isTyping: true } hint && hint.ShownText.Length > 0);
                break;
            case AutoPlayer.Moment.TutorialHand:
                Assert.IsType<SimpleTutorialButton>(tutorial.HandTarget);
                break;
            // The hand points at a different kind of button here than in the case above, and a
            // popup must be open with it.
            case AutoPlayer.Moment.TutorialPopupHand:
                Assert.IsType<DynamicTutorialButton>(tutorial.HandTarget);
                Assert.NotNull(MainUI.Instance!.ActivePopup);
                break;
            default:
                Assert.True(session.Host.ActiveScene.FindComponent<DefeatCue>()!.IsShown);
                // The defeat must come to a hero with no bought stat levels, although the
                // auto-player is on.
                Assert.Equal(0, session.Director.Bootstrap!.StatsUpgradeSystem!.StatInfo.Sum(s => s.Level));
                break;
        }
    }

    /// <summary>
    /// The session opens with a last visit 30 minutes in the past, which puts an offline reward on
    /// offer. The log must hold its collection exactly once, and the offer must be gone afterwards.
    /// </summary>
    [Fact]
    public void A_diligent_run_claims_its_quests_and_collects_the_offline_reward_through_their_buttons()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = Open(autoPlayer: true, awayMinutes: 30);
        session.Start();

        // The gems the quests pay are checked below, so this player keeps them instead of summoning with them.
        session.AutoPlayer!.habits &= ~AutoPlayer.Habits.SummonSpells;
        session.RunFrames(60 * 150);

        Bootstrap game = session.Director.Bootstrap!;
        Assert.Equal(1, log.Count(LogLevel.Info, "Offline reward collected for 30 minutes away"));
        Assert.Null(game.offlineEarnSystem!.CurrentOffer);
        Assert.True(game.QuestController!.QuestCount >= 2, $"only {game.QuestController.QuestCount} quests were claimed");
        Assert.True(game.countersController!.GetCounterByType(ResourceType.HardValue).GetFloatValue() >= 600f);
        Assert.Equal(0, session.Host.FailureCount);
    }

    /// <summary>
    /// Uses a player of its own with just two habits, one to enter the game and one to slide the
    /// lock open, so no other habit can add to the tap count compared at the end.
    /// </summary>
    [Fact]
    public void Left_alone_a_minute_the_screen_locks_and_the_auto_player_slides_it_open()
    {
        using GameSession session = Open(autoPlayer: false, autoPlay: false);
        AutoPlayer player = AutoPlayer.Install(session.Host, AutoPlayer.Habits.PressPlay | AutoPlayer.Habits.UnlockIdle);
        session.Start();
        session.RunUntilStarted();
        OfflineEarnSystem offline = session.Director.Bootstrap!.offlineEarnSystem!;
        var screens = (OfflineEarnScreens)offline.Screens!;
        // Switched on only after the start, and needed for the lock to appear at all in this test.
        offline.DetectIdle = true;
        // Goes one frame at a time and stops as soon as the panel exists, so the tap count is read
        // before the player slides it open. The limit, 60 * 65 frames, leaves a little room beyond
        // the minute.
        for (int i = 0; i < 60 * 65 && screens.LockPanel is null; i++)
        {
            session.Host.RunFrame(SessionHarness.Frame);
        }

        Assert.True(offline.IsAfk);
        // Kept in a local because the panel is destroyed when it opens, and its final state is
        // still checked afterwards.
        AFKPanel panel = screens.LockPanel!;
        int taps = player.Taps;

        session.RunFrames(60 * 2);

        Assert.True(panel.IsUnlocked);
        Assert.True(panel.IsDestroyed);
        Assert.False(offline.IsAfk);
        // The whole slide counts as a single tap.
        Assert.Equal(taps + 1, player.Taps);
    }

    /// <summary>
    /// All four cases start 45 minutes after the last session, so an offline reward is on offer in
    /// each; the chosen moment decides how far the player goes before the run ends.
    /// </summary>
    [Theory]
    [InlineData(AutoPlayer.Moment.QuestClaimable)]
    [InlineData(AutoPlayer.Moment.OfflinePopup)]
    [InlineData(AutoPlayer.Moment.OfflinePaid)]
    [InlineData(AutoPlayer.Moment.LockPanel)]
    public void A_screenshot_run_ends_when_the_quest_or_offline_screen_it_waits_for_shows(AutoPlayer.Moment moment)
    {
        using GameSession session = Open(autoPlayer: true, stopAt: moment, awayMinutes: 45);
        session.Start();
        session.RunUntilStarted();
        Bootstrap game = session.Director.Bootstrap!;
        var screens = (OfflineEarnScreens)game.offlineEarnSystem!.Screens!;
        // Idle detection is on only for the lock panel, so the lock cannot come up in front of the
        // other screens.
        game.offlineEarnSystem.DetectIdle = moment == AutoPlayer.Moment.LockPanel;
        session.RunUntilQuitRequested(60 * 120);

        Assert.True(session.QuitRequested, "the moment did not come");
        switch (moment)
        {
            case AutoPlayer.Moment.QuestClaimable:
                Assert.True(((QuestCardArea)game.questParent!).Current!.IsClaimable);
                // The quest is ready but not yet claimed: the run must end before the player
                // presses the button.
                Assert.Equal(0, game.QuestController!.QuestCount);
                break;
            case AutoPlayer.Moment.OfflinePopup:
                Assert.True(screens.RewardPopup!.IsOpen);
                // The offer still stands, so the popup is caught before the reward is collected.
                Assert.NotNull(game.offlineEarnSystem.CurrentOffer);
                break;
            case AutoPlayer.Moment.OfflinePaid:
                Assert.Null(game.offlineEarnSystem.CurrentOffer);
                // The popup may already be gone or still be closing; what matters is that the
                // offer has been paid.
                Assert.True(screens.RewardPopup is null or { IsClosing: true });
                break;
            default:
                // Full opacity means that the fade-in is over, and the panel must not have been
                // slid open yet.
                Assert.Equal(1f, screens.LockPanel!.mainCanvasGroup!.Alpha);
                Assert.False(screens.LockPanel.IsUnlocked);
                break;
        }
    }

    /// <summary>
    /// Adds the levels of the stats from `Health` to `MovementSpeed`, both included, by stepping
    /// through the enum's values. A trait declared outside that range would not be counted.
    /// </summary>
    private static int TraitLevels(Bootstrap game)
    {
        int sum = 0;
        for (PlayerStat stat = PlayerStat.Health; stat <= PlayerStat.MovementSpeed; stat++)
        {
            sum += game.TraitUpgradeSystem!.GetTraitLevel(stat);
        }

        return sum;
    }

    /// <summary>
    /// Opens a session but does not start it, so callers can still adjust it. The fixed seed keeps
    /// the runs comparable. With `awayMinutes` at 0 the clock and the preferences are left alone;
    /// with 30, the clock stands at 12:00 UTC and the last session is saved as ended at 11:30, in
    /// the round-trip "O" format and the invariant culture, so the machine's locale cannot change
    /// the text.
    /// </summary>
    private static GameSession Open(bool autoPlayer, AutoPlayer.Moment stopAt = AutoPlayer.Moment.None, int awayMinutes = 0, bool autoPlay = true)
    {
        GameSession session = GameSession.Open(new GameSessionOptions
        {
            Seed = 3,
            Headless = true,
            SkipLoadingScene = true,
            AutoPlay = autoPlay,
            AutoPlayer = autoPlayer,
            StopAt = stopAt,
        });
        if (awayMinutes > 0)
        {
            // The last session ended that long before this one starts.
            var clock = new ManualClock(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc));
            session.Host.Clock = clock;
            session.Host.Prefs.SetString(OfflineEarnSystem.LAST_SESSION_END_TIME,
                clock.UtcNow.AddMinutes(-awayMinutes).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }

        return session;
    }
}

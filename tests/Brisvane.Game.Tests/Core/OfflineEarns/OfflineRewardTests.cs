/*
 * Checks how time away turns into coins and experience, and that no minute is paid twice. Tests
 * move the clock with Away, which stands for absence, around Pause and Resume, or around GoIdle
 * and Slide, and read the offers collected by the rig. A pause, a quit or an idle stop leaves a
 * time in the store, and a later check compares it with the clock. An unclaimed offer passes its
 * minutes on to the next one, and EarnReward pays the current offer once.
 */
using System.Globalization;
using Brisvane.ClaimedResources;
using Brisvane.Engine.Logging;
using Brisvane.OfflineEarns;

namespace Brisvane.Game.Tests.OfflineEarns;

[Collection("Statics")]
public sealed class OfflineRewardTests
{
    [Fact]
    public void The_first_run_offers_nothing_and_quitting_writes_the_time_in_ISO_8601_UTC()
    {
        using var rig = new OfflineRig();
        rig.Init();
        Assert.Empty(rig.Offers);
        Assert.Null(rig.System.CurrentOffer);

        rig.Away(3);
        rig.Host.Quit();

        Assert.Equal("2025-06-01T12:03:00.0000000Z", rig.Stored);
    }

    /// <summary>
    /// Under five minutes nothing is offered, part minutes are dropped (59.9 pays 59), and two
    /// days, 2880 minutes, are cut to 300. The -30 case is a clock set back while away, which must
    /// pay nothing.
    /// </summary>
    [Theory]
    [InlineData(4.99, 0)]
    [InlineData(5, 5)]
    [InlineData(59.9, 59)]
    [InlineData(300, 300)]
    [InlineData(2 * 24 * 60, 300)]
    [InlineData(-30, 0)]
    public void Time_away_pays_per_whole_minute_from_five_minutes_up_to_five_hours(double minutesAway, int paid)
    {
        using var rig = new OfflineRig(withScreens: true);
        rig.Init();
        rig.Pause();
        rig.Away(minutesAway);
        rig.Resume();

        if (paid == 0)
        {
            Assert.Empty(rig.Offers);
            return;
        }

        OfflineRewardOffer offer = Assert.Single(rig.Offers);
        Assert.Equal(paid, offer.Minutes);
        Assert.Equal(300, offer.MaxMinutes);
        Assert.Equal((0, 2), (offer.BiomeLevel, offer.StageNumber));
        // Both amounts grow linearly with the paid minutes, so 59 minutes pay 59 times each rate.
        Assert.Equal([(ResourceType.SoftValue, paid * OfflineRig.CoinsPerMinute), (ResourceType.Experience, paid * OfflineRig.ExperiencePerMinute)],
            offer.Rewards.Select(r => (r.Type, r.Amount)));
        Assert.Same(offer, Assert.Single(rig.Screens!.Popups));
    }

    [Fact]
    public void A_pause_while_the_game_is_still_starting_keeps_the_last_sessions_time_for_the_starts_check()
    {
        using var rig = new OfflineRig(storedTime: OfflineRig.Iso(OfflineRig.Noon.AddMinutes(-60)));
        // Paused and resumed before Init. Had this pause written its own time, just one minute
        // would remain and nothing would be offered; instead the stored hour plus that minute
        // gives 61.
        rig.Pause();
        rig.Away(1);
        rig.Resume();
        rig.Init();

        Assert.Equal(61, Assert.Single(rig.Offers).Minutes);
    }

    [Fact]
    public void The_reward_is_paid_once_when_the_popup_is_pressed()
    {
        using var rig = new OfflineRig(storedTime: OfflineRig.Iso(OfflineRig.Noon.AddMinutes(-10)));
        rig.Init();
        OfflineRewardOffer offer = rig.System.CurrentOffer!;
        int closed = 0;
        offer.OnClosed += () => closed++;
        float coins = rig.Coins;
        float experience = rig.Experience;

        Assert.True(rig.System.EarnReward());
        // The first claim cleared the current offer, so the second finds nothing to pay and
        // returns false.
        Assert.False(rig.System.EarnReward());

        Assert.Equal(coins + (10 * OfflineRig.CoinsPerMinute), rig.Coins);
        Assert.Equal(experience + (10 * OfflineRig.ExperiencePerMinute), rig.Experience);
        Assert.True(offer.IsClaimed);
        Assert.Equal(1, closed);
        Assert.Null(rig.System.CurrentOffer);
    }

    [Fact]
    public void Two_resumes_pay_the_same_time_away_once_and_the_slide_after_a_return_from_two_days_pays_nothing_more()
    {
        using var rig = new OfflineRig();
        rig.Init();
        rig.Pause();
        rig.Away(1);
        // One minute away is under the five minute minimum, so this return makes no offer.
        rig.Resume();
        rig.GoIdle();

        // Idle, then two days in the background: the return pays five hours, and the slide only its own minutes.
        rig.Pause();
        rig.Away(2 * 24 * 60);
        rig.Resume();
        Assert.True(rig.System.EarnReward());
        // The return above already settled the two days. The slide has only these two minutes left
        // to count, and the last pause three, so neither reaches five.
        rig.Away(2);
        rig.Slide();
        rig.Pause();
        rig.Away(3);
        rig.Resume();

        Assert.Equal(300, Assert.Single(rig.Offers).Minutes);
        Assert.False(rig.System.EarnReward());
    }

    [Fact]
    public void Two_returns_from_idle_each_pay_their_own_stretch()
    {
        using var rig = new OfflineRig();
        rig.Init();

        rig.GoIdle();
        rig.Away(10);
        rig.Slide();
        rig.System.EarnReward();
        rig.GoIdle();
        rig.Away(7);
        rig.Slide();
        rig.System.EarnReward();

        // The second offer holds 7 and not 17, because the first stretch was claimed before the
        // fight went idle again.
        Assert.Equal([10, 7], rig.Offers.Select(o => o.Minutes));
    }

    [Fact]
    public void While_idle_the_time_the_fight_stopped_is_kept_through_pauses_and_each_return_pays_only_what_is_new()
    {
        using var rig = new OfflineRig();
        rig.Init();
        rig.GoIdle();

        // The minutes before each pause count too, since the fight is already stopped: 1 + 20
        // gives 21, then 1 + 9 adds 10 for 31.
        rig.Away(1);
        rig.Pause();
        rig.Away(20);
        rig.Resume();
        rig.Away(1);
        rig.Pause();
        rig.Away(9);
        rig.Resume();
        rig.Away(1);
        rig.Slide();

        // Thirty-two minutes stopped: 21 at the first return, 10 more at the second (one offer holding both),
        // and the last minute is too short to pay.
        Assert.Equal([21, 31], rig.Offers.Select(o => o.Minutes));
        Assert.True(rig.Offers[0].IsReplaced);
        Assert.Same(rig.Offers[1], rig.System.CurrentOffer);
    }

    [Fact]
    public void A_newer_check_replaces_the_unclaimed_offer_taking_its_minutes_over_and_only_the_newer_one_pays()
    {
        using var rig = new OfflineRig(storedTime: OfflineRig.Iso(OfflineRig.Noon.AddMinutes(-250)), withScreens: true);
        rig.Init();
        OfflineRewardOffer first = rig.System.CurrentOffer!;
        int firstClosed = 0;
        first.OnClosed += () => firstClosed++;

        rig.Pause();
        rig.Away(30);
        rig.Resume();
        rig.Pause();
        rig.Away(6);
        rig.Resume();
        // Read after the last resume and just before claiming, so the difference is exactly what
        // the claim paid. The second EarnReward must add nothing.
        float coins = rig.Coins;
        rig.System.EarnReward();
        rig.System.EarnReward();

        // Each new offer adds its stretch to the unclaimed one: 250 + 30 = 280, then 280 + 6 =
        // 286.
        Assert.Equal([250, 280, 286], rig.Offers.Select(o => o.Minutes));
        Assert.Equal(1, firstClosed);
        Assert.True(first.IsReplaced && !first.IsClaimed);
        Assert.Equal(coins + (286 * OfflineRig.CoinsPerMinute), rig.Coins);

        // Past five hours the minutes stop at the maximum.
        rig.Pause();
        rig.Away(240);
        rig.Resume();
        rig.Pause();
        rig.Away(100);
        rig.Resume();
        Assert.Equal(300, rig.System.CurrentOffer!.Minutes);
    }

    [Fact]
    public void A_stored_time_that_cannot_be_read_is_logged_once_and_pays_nothing()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using var rig = new OfflineRig(storedTime: "the day before yesterday");
        rig.Init();
        rig.Pause();
        rig.Away(60);
        // Overwrites the good time the pause has just written, so the resume meets the unreadable
        // text again.
        rig.Store.SetString(OfflineEarnSystem.LAST_SESSION_END_TIME, "the day before yesterday");
        rig.Resume();
        rig.Resume();

        Assert.Empty(rig.Offers);
        // The same text is met at the start and again on resume, yet the log may hold just one
        // warning for it.
        Assert.Equal(1, log.Count(LogLevel.Warning, "the day before yesterday"));
        Assert.Equal(0, rig.Host.FailureCount);

        // The next pause writes a good time again, and that one pays.
        rig.Pause();
        rig.Away(8);
        rig.Resume();
        Assert.Equal(8, Assert.Single(rig.Offers).Minutes);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void A_time_written_in_the_device_cultures_general_form_is_still_read(string culture)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The general form follows the current culture and carries no time zone, so a reader
            // has to know both. The culture is therefore set before the text is written and stays
            // in force while the rig reads it.
            string old = OfflineRig.Noon.AddMinutes(-42).ToString(CultureInfo.CurrentCulture);
            using var rig = new OfflineRig(storedTime: old);
            rig.Init();

            Assert.Equal(42, Assert.Single(rig.Offers).Minutes);
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into later tests
            // on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_running_fight_keeps_the_stored_time_fresh_so_a_crash_never_pays_for_time_played()
    {
        using var rig = new OfflineRig(storedTime: OfflineRig.Iso(OfflineRig.Noon.AddHours(-3)));
        rig.Init();
        Assert.Equal(180, rig.System.CurrentOffer!.Minutes);

        // Two hours of play (the clock moves on; the frames stand for its last half minute), then the game dies.
        rig.Away(120);
        // Half a minute of frames gives the running fight the chance to renew the stored time
        // after the jump of two hours.
        rig.RunSeconds(31);
        // A second system over the same store plays the next start; the first gets no pause or
        // quit, as in a crash.
        var afterCrash = rig.Fight.Scene.CreateObject("NextStart").AddComponent<OfflineEarnSystem>();
        rig.Away(2);
        afterCrash.Init(rig.Stage, rig.Level.Biomes, rig.Fight.Progression, rig.Level.Stop, rig.Level.Restart);

        // Only about two minutes separate the renewed time from this start, which is too short to
        // pay. A time left from the first start would have offered over 120.
        Assert.Null(afterCrash.CurrentOffer);
    }

    [Fact]
    public void A_window_that_only_lost_focus_keeps_fighting_and_pays_nothing_for_that_time()
    {
        using var rig = new OfflineRig();
        rig.Init();
        // With the lock off, six minutes without input cannot stop the fight, so the test sees the
        // effect of the pause alone.
        rig.System.IdleLock.Enabled = false;
        rig.System.DetectIdle = true;

        rig.Pause();
        // Frames keep running during this pause, unlike a plain clock jump. Six minutes would be
        // enough for an offer if they counted as time away.
        rig.RunSeconds(6 * 60);
        rig.Resume();

        Assert.True(rig.FightRuns);
        Assert.Empty(rig.Offers);
    }
}

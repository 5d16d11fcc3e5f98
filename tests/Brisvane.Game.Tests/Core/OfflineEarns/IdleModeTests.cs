/*
 * Checks when a fight without input goes idle, what is recorded at that moment, and how the fight
 * comes back. Each test builds an OfflineRig, switches DetectIdle on or calls GoIdle, lets
 * simulated time pass, then reads the system's state, the stored time and the offers. Rigs with
 * screens need the panel's slide to return, while rigs without them return on any key.
 */
using Brisvane.Engine.Logging;
using Brisvane.OfflineEarns;
using Brisvane.Player;

namespace Brisvane.Game.Tests.OfflineEarns;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters for tests
/// that share static state.
/// </summary>
[Collection("Statics")]
public sealed class IdleModeTests
{
    [Fact]
    public void Fifty_nine_seconds_without_input_do_nothing_and_sixty_stop_the_fight_and_record_the_time()
    {
        using var rig = new OfflineRig();
        rig.Init();
        rig.System.DetectIdle = true;

        rig.RunSeconds(59);
        Assert.False(rig.System.IsAfk);
        Assert.True(rig.FightRuns);

        rig.RunSeconds(1);
        Assert.True(rig.System.IsAfk);
        // The idle flag is already set here, but the fight is only checked a few frames later,
        // which gives the stop time to finish and empty the container.
        rig.RunSeconds(0.1);
        Assert.False(rig.FightRuns);
        Assert.Equal(0, rig.Level.Container.Count);
        Assert.Equal(OfflineRig.Iso(OfflineRig.Noon.AddSeconds(60)), rig.Stored);

        // Quitting while idle keeps the time the fight stopped.
        rig.Away(5);
        rig.Host.Quit();
        Assert.Equal(OfflineRig.Iso(OfflineRig.Noon.AddSeconds(60)), rig.Stored);
    }

    /// <summary>
    /// Without a restart the count would reach 60 only 1.2 seconds after the input at 58.8. Staying
    /// active for another 59.9 seconds therefore shows that the input set it back to zero.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_or_a_key_at_59_seconds_starts_the_count_again(bool key)
    {
        using var rig = new OfflineRig();
        rig.Init();
        rig.System.DetectIdle = true;
        rig.RunSeconds(58.8);

        if (key)
        {
            rig.PressKey();
        }
        else
        {
            rig.Touch();
        }

        rig.RunSeconds(59.9);
        Assert.False(rig.System.IsAfk);
        rig.RunSeconds(0.1);
        Assert.True(rig.System.IsAfk);

        // Time away counts from the moment the fight stopped.
        Assert.Equal(OfflineRig.Iso(OfflineRig.Noon.AddSeconds(119)), rig.Stored);
    }

    [Fact]
    public void A_headless_run_has_no_player_to_be_idle_and_keeps_fighting()
    {
        using var rig = new OfflineRig();
        rig.Init();

        // Ninety seconds is well past the sixty second limit, so only the detection being off
        // keeps the fight going.
        rig.RunSeconds(90);

        Assert.False(rig.System.DetectIdle);
        Assert.False(rig.System.IsAfk);
        Assert.True(rig.FightRuns);
    }

    [Fact]
    public void The_lock_setting_is_saved_on_by_default_and_off_lets_the_fight_run_on()
    {
        using var rig = new OfflineRig();
        rig.Init();
        Assert.True(rig.System.IdleLock.Enabled);
        Assert.Equal("true", rig.Store.GetString(IdleLockSetting.Key));
        int changes = 0;
        // Subscribed after Init, so the count covers just the change made below and not the saving
        // of the default.
        rig.System.IdleLock.OnChanged += () => changes++;

        rig.System.IdleLock.Enabled = false;
        rig.System.DetectIdle = true;
        rig.RunSeconds(70);

        Assert.Equal("false", rig.Store.GetString(IdleLockSetting.Key));
        Assert.Equal(1, changes);
        Assert.False(rig.System.IsAfk);
        Assert.True(rig.FightRuns);
    }

    [Fact]
    public void The_lock_panel_covers_the_game_before_the_fight_stops_and_its_slide_restarts_the_fight_then_hides_it_then_pays()
    {
        using var rig = new OfflineRig(withScreens: true);
        rig.Init();
        rig.GoIdle();
        rig.RunSeconds(1);
        rig.PressKey();
        Assert.True(rig.System.IsAfk, "With a lock panel, only its slide ends idle mode.");

        rig.Away(12);
        rig.Slide();

        // The calls are compared as an ordered list: the fight is still on when the panel shows,
        // on again before the panel hides, and the payment popup comes last.
        Assert.Equal(["show fight on", "hide fight on", "popup 12"], rig.Screens!.Calls);
        Assert.True(rig.FightRuns);
        // The restart puts a new hero in place, so references to the first hero are stale after a
        // return from idle.
        Assert.NotSame(rig.Level.FirstHero, rig.Level.CurrentHero);
    }

    [Fact]
    public void Without_the_lock_panel_any_key_brings_the_fight_back_and_offers_the_time_it_was_stopped()
    {
        using var rig = new OfflineRig();
        rig.Init();
        rig.GoIdle();
        rig.Away(9);

        rig.PressKey();
        rig.RunSeconds(1);

        Assert.False(rig.System.IsAfk);
        Assert.True(rig.FightRuns);
        Assert.Equal(9, Assert.Single(rig.Offers).Minutes);
    }

    [Fact]
    public void A_lock_panel_that_fails_to_open_leaves_the_fight_running_and_idle_mode_can_come_again()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using var rig = new OfflineRig(withScreens: true);
        rig.Screens!.PanelFailure = new InvalidOperationException("no panel template");
        rig.Init();
        rig.System.DetectIdle = true;

        // Sixty seconds trigger idle mode and one more lets the failed opening be handled and
        // logged.
        rig.RunSeconds(61);
        Assert.False(rig.System.IsAfk);
        Assert.True(rig.FightRuns);
        Assert.Equal(1, log.Count(LogLevel.Error, "no panel template"));

        rig.Screens.PanelFailure = null;
        // The failed attempt starts a new count, so idle mode comes again after a further sixty
        // seconds once the panel can open.
        rig.RunSeconds(60);
        Assert.True(rig.System.IsAfk);
    }

    [Fact]
    public void A_second_slide_while_the_first_restart_runs_restarts_nothing_more()
    {
        using var rig = new OfflineRig();
        rig.Init();
        rig.GoIdle();

        // Both calls start before either is awaited, so the second one meets a restart still in
        // progress.
        Task first = rig.Fight.Start(rig.System.UnsetGameAFKState);
        Task second = rig.Fight.Start(rig.System.UnsetGameAFKState);
        rig.Fight.RunUntil(first);
        rig.RunSeconds(1);

        Assert.True(second.IsCompletedSuccessfully);
        // Counts the living heroes at the scene's root. Those destroyed or about to be are left
        // out, since the replaced hero may still be listed; a second restart would show up as two.
        Assert.Equal(1, rig.Fight.Scene.Roots.Count(o => o.GetComponent<PlayerController>() is not null && !o.IsDestroyed && !o.IsDestroyPending));
    }
}

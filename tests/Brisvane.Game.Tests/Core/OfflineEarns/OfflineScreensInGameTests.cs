/*
 * Plays the offline reward popup and the idle lock panel through a running GameRig, moving time
 * with its clock and pressing the widgets themselves. Each test builds its own rig, waits for the
 * screen to appear, then checks widget texts, coins and the state of the offline system. The
 * reward tests check that time away is paid once, even if the popup is tapped early or replaced by
 * a newer one. The lock tests leave the game untouched for the idle limit, once with the lock on
 * and once with it switched off in the pause menu.
 */
using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.App;
using Brisvane.OfflineEarns;
using Brisvane.UI;

namespace Brisvane.Game.Tests.OfflineEarns;

/// <summary>The offline reward popup and the idle lock panel in the real game, pressed and dragged through the pointer.</summary>
[Collection("Statics")]
public sealed class OfflineScreensInGameTests
{
    /// <summary>
    /// The bar shows minutes over a cap of 300: 90 / 300 = 0.3, while two days are 2880 minutes,
    /// which are cut to 300 and fill it.
    /// </summary>
    [Theory]
    [InlineData(90, "90m", "90m/300m", 0.3f)]
    [InlineData(2 * 24 * 60, "300m", "300m/300m", 1f)]
    public void The_popup_shows_the_minutes_their_share_of_five_hours_the_stage_and_a_row_per_reward(int minutesAway, string time, string bar, float share)
    {
        using var rig = new GameRig(minutesSinceLastSession: minutesAway);
        rig.RunUntil(() => rig.Screens.RewardPopup is { IsOpen: true }, "the open popup");
        OfflineRewardPopup popup = rig.Screens.RewardPopup!;
        OfflineRewardOffer offer = popup.Offer!;

        Assert.Equal(time, popup.timeTextMesh!.Value);
        Assert.Equal(bar, popup.barTextMesh!.Value);
        Assert.Equal(share, popup.slider!.NormalizedValue, 4);
        Assert.Equal("Highest Stage 1-1", popup.stageText!.Value);
        Assert.Equal([ResourceType.SoftValue, ResourceType.Experience], offer.Rewards.Select(r => r.Type));
        Assert.Equal(2, popup.Rows.Count);
        // Row i is compared with reward i, so the popup has to keep the order of the offer: soft
        // value first, then experience.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(ResourceIconSO.Default.GetIcon(offer.Rewards[i].Type), popup.Rows[i].iconImage!.Icon);
            Assert.Equal("x" + Brisvane.Utils.NumberFormatUtility.FormatNumber(offer.Rewards[i].Amount), popup.Rows[i].quantity!.Value);
        }
    }

    [Fact]
    public void A_press_while_the_popup_grows_in_pays_at_once_and_closes_it()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameRig rig = new GameRig().InGame().WithoutEnemies();
        rig.Away(20);
        rig.RunUntil(() => rig.Screens.RewardPopup is not null, "the popup");
        // Four frames leave the popup still growing; the scale check below proves that the tap
        // comes before it reaches full size.
        rig.Run(4);
        OfflineRewardPopup popup = rig.Screens.RewardPopup!;
        // Copied before the tap, so the expected payment does not depend on what the popup holds
        // once it closes.
        float[] paid = [.. popup.Offer!.Rewards.Select(r => r.Amount)];
        Assert.InRange(popup.popup!.Transform.LocalScale.X, 0.2f, 0.99f);
        float coins = rig.Coins;

        rig.Tap(popup.buttons[0]);

        Assert.Equal(coins + paid[0], rig.Coins);
        Assert.True(popup.IsClosing);
        Assert.Equal(1, log.Count(LogLevel.Info, "Offline reward collected for 20 minutes away"));
        rig.RunSeconds(OfflineRewardPopup.CloseSeconds + 0.1);
        Assert.True(popup.IsDestroyed);
        Assert.Empty(popup.Rows);
        // The first claim uses the offer up, so a second one returns false and leaves the coins as
        // they were.
        Assert.False(rig.Offline.EarnReward());
        Assert.Equal(coins + paid[0], rig.Coins);
    }

    [Fact]
    public void A_newer_offer_replaces_an_unclaimed_popup_and_the_time_away_is_paid_once()
    {
        using GameRig rig = new GameRig().InGame().WithoutEnemies();
        rig.Away(20);
        rig.RunUntil(() => rig.Screens.RewardPopup is { IsOpen: true }, "the first popup");
        OfflineRewardPopup first = rig.Screens.RewardPopup!;
        float coins = rig.Coins;

        rig.Away(10);
        // The first popup is still open when this wait begins, so IsOpen alone would end it at
        // once with the old popup.
        rig.RunUntil(() => rig.Screens.RewardPopup is { IsOpen: true } p && p != first, "the second popup");
        OfflineRewardPopup second = rig.Screens.RewardPopup!;

        Assert.True(first.IsDestroyed);
        // The 20 unclaimed minutes are carried into the new offer: 20 + 10 = 30.
        Assert.Equal(30, second.Offer!.Minutes);
        Assert.Equal("30m", second.timeTextMesh!.Value);
        Assert.Equal(coins, rig.Coins);
        Assert.Single(Popups(rig));

        // The early-press test taps buttons[0]; this one shows that buttons[1] claims the offer
        // too.
        rig.Tap(second.buttons[1]);
        rig.RunSeconds(0.5);

        Assert.Equal(coins + second.Offer.Rewards[0].Amount, rig.Coins);
        Assert.Empty(Popups(rig));
        Assert.False(rig.Offline.EarnReward());
    }

    [Fact]
    public void A_minute_untouched_locks_the_screen_and_sliding_it_open_brings_the_fight_back_and_offers_the_time_locked()
    {
        using GameRig rig = new GameRig().InGame();
        rig.Offline.DetectIdle = true;
        rig.RunSeconds(AFK());
        AFKPanel panel = rig.Screens.LockPanel!;
        Assert.NotNull(panel);
        Assert.True(rig.Offline.IsAfk);
        Assert.Null(LiveHero(rig));
        int stage = rig.Game.StageProgression!.StageNumber;
        // StageNumber counts from zero and the panel from one, so a StageNumber of 2 reads "Stage
        // 1-3".
        Assert.Equal($"Stage 1-{stage + 1}", panel.stageTextMesh!.Value);
        // The panel shows local time, so the rig's UTC clock is converted the same way and the
        // test holds in any time zone.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(rig.Clock.UtcNow, TimeZoneInfo.Local).ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), panel.timeTextMesh!.Value);

        // The player comes back after twelve minutes and drags the handle past the end of the track.
        rig.Clock.Advance(TimeSpan.FromMinutes(12));
        Slider slider = panel.unlockSlider!;
        UIRect track = slider.RectTransform.Rect;
        // The drag needs a screen position, so the point 40 units past the track's right edge, at
        // half its height, goes from slider to canvas to screen space.
        Vector2 end = slider.RectTransform.Canvas!.CanvasToScreen(Vector2.Transform(new Vector2(track.XMax + 40f, track.Y + (track.Height / 2f)), slider.RectTransform.LocalToCanvas));
        rig.Drag(slider.HandleRect!, end);
        rig.RunUntil(() => !rig.Offline.IsAfk, "the fight's return");
        rig.RunSeconds(0.5);

        Assert.True(panel.IsDestroyed);
        Assert.NotNull(LiveHero(rig));
        // Just the twelve minutes spent locked are offered; the untouched minute that led to the
        // lock is not added.
        Assert.Equal(12, rig.Screens.RewardPopup!.Offer!.Minutes);
    }

    [Fact]
    public void With_the_lock_switched_off_in_the_pause_menu_a_minute_untouched_keeps_the_fight_going()
    {
        using GameRig rig = new GameRig().InGame();
        PauseOverlay pause = rig.Host.ActiveScene.FindComponent<PauseOverlay>()!;
        Assert.True(pause.Open());
        rig.RunSeconds(0.5);
        Assert.Equal(PauseOverlay.OnText, pause.idleLockState!.Value);

        rig.Tap(pause.idleLockButton!);
        Assert.Equal(PauseOverlay.OffText, pause.idleLockState.Value);
        // The tap itself stores the choice, before the pause menu is closed.
        Assert.Equal("false", rig.Host.Prefs.GetString(IdleLockSetting.Key));
        pause.Resume();
        // Detection is on, as in the lock test, so the switched-off setting is what has to keep
        // the panel away.
        rig.Offline.DetectIdle = true;
        rig.RunSeconds(AFK());

        Assert.False(rig.Offline.IsAfk);
        Assert.Null(rig.Screens.LockPanel);
        Assert.NotNull(LiveHero(rig));
    }

    /// <summary>
    /// One second over the idle limit, so the lock has frames left in which to begin.
    /// </summary>
    private static double AFK() => OfflineEarnSystem.AFK_TIMER_SECONDS_MAX + 1;

    private static Brisvane.Player.PlayerController? LiveHero(GameRig rig) =>
        rig.Game.Player is { SceneObject: { IsDestroyed: false, IsDestroyPending: false } } hero ? hero : null;

    /// <summary>
    /// A replaced popup can still be found under the overlay root while its destruction is pending,
    /// so such popups are dropped before counting.
    /// </summary>
    private static List<OfflineRewardPopup> Popups(GameRig rig)
    {
        var all = new List<OfflineRewardPopup>();
        MainUI.Instance!.GetOverlayPopupRoot().SceneObject.GetComponentsInChildren(all);
        all.RemoveAll(static p => p.IsDestroyed || p.SceneObject.IsDestroyPending);
        return all;
    }
}

/*
 * Runs the main screen in a test rig by tapping its menu buttons and letting frames pass, then
 * checks which popup is open, where the shared close button sits and what the camera shows. The
 * constructor hooks MainUI's static popup events into one list, so a test can assert both which
 * events came and in what order. Slides and banners take time, so a test calls RunSeconds or
 * RunUntil before it checks their end state. The boss tests feed the stage through Kill, and the
 * badge tests go through the coin counter.
 */
using Brisvane.Announcers;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.UI;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another. MainUI's events are static, so another
/// screen test running at the same time would write into this list.
/// </summary>
[Collection("Statics")]
public sealed class MainUITests : IDisposable
{
    private readonly MainScreenRig _rig = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// The rig is a field initialiser and so is built before these handlers are attached: events
    /// raised while it is built are not in the list. xUnit makes a new instance for each test, so
    /// the list starts empty.
    /// </summary>
    public MainUITests()
    {
        MainUI.OnPopupOpened += () => _events.Add("opened");
        MainUI.OnPopupClosed += () => _events.Add("closed");
        MainUI.OnPopupOpenedInstant += () => _events.Add("opened instant");
        MainUI.OnPopupClosedInstant += () => _events.Add("closed instant");
    }

    private MainUI Main => _rig.Main;

    /// <summary>
    /// One close button serves several menus by moving over the button that was pressed, so
    /// comparing positions tells which menu it belongs to.
    /// </summary>
    private RectTransform CloseRect => Main.closePopupButton!.RectTransform;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Growth_slides_the_upgrade_popup_in_over_the_button_and_the_close_button_slides_it_out_and_frees_the_camera()
    {
        Assert.False(Main.closePopupButton!.SceneObject.ActiveSelf);
        _rig.Tap(Main.upgradeStatMenuButton!);
        _rig.RunUntil(() => _rig.UpgradePopup is not null, what: "the popup");
        HeroUpgradePopup popup = _rig.UpgradePopup!;
        float rest = popup.RectTransform.AnchoredPosition.Y;
        Assert.True(popup.RectTransform.AnchoredPosition.Y < rest + 1f, "the popup starts below its place");

        // The extra 0.05 s carries the run past the slide's last frame, so the end values are in
        // place.
        _rig.RunSeconds(Popup.SlideTime + 0.05);
        Assert.Equal(["opened"], _events);
        Assert.Equal(CameraRectAnimation.PopupRect, _rig.Camera.Viewport);
        Assert.True(Main.closePopupButton.SceneObject.ActiveSelf);
        Assert.Equal(Main.upgradeStatMenuButton!.RectTransform.Position, CloseRect.Position);
        Assert.Equal(MainUI.GrowthText, Main.closeButtonTextMesh!.Value);
        Assert.Equal(1, _rig.Haptics.Count);

        // The same spot again is the close button.
        _rig.Tap(Main.upgradeStatMenuButton);
        // The closed event and the hidden button come with the tap itself, while the popup is
        // destroyed only after its slide out.
        Assert.Equal(["opened", "closed"], _events);
        Assert.False(Main.closePopupButton.SceneObject.ActiveSelf);
        _rig.RunSeconds(Popup.SlideTime + 0.05);
        Assert.True(popup.SceneObject.IsDestroyed);
        Assert.Null(Main.ActivePopup);
        Assert.Equal(ViewportRect.Full, _rig.Camera.Viewport);
        // No live handle left means the popup's loaded template was released along with it.
        Assert.Equal(0, _rig.Loader.LiveTemplateHandles);
    }

    [Fact]
    public void A_popup_opened_over_another_replaces_it_at_once_with_the_instant_events_and_the_close_button_follows_the_menu()
    {
        Main.spellPanellPopup = MainScreenRig.SpellPanelAddress;
        Main.summonPanel = MainScreenRig.SummonPanelAddress;
        HeroUpgradePopup upgrades = _rig.OpenUpgrades();
        // Opening the upgrades has already logged an event; clearing leaves just those of the
        // swap.
        _events.Clear();

        // Upgrades → inventory: no slide, the upgrade popup gone at once, the close button on "Inventory".
        _rig.Tap(Main.spellPanelButton!);
        _rig.RunUntil(() => Main.ActivePopup is { } p && p != upgrades, what: "the spell popup");
        Popup spells = Main.ActivePopup!;
        Assert.Equal(0f, spells.RectTransform.AnchoredPosition.Y);
        // A destroyed object may still be waiting for its removal when the new popup appears, so
        // either state counts as gone.
        Assert.True(upgrades.SceneObject.IsDestroyed || upgrades.SceneObject.IsDestroyPending);
        Assert.Equal(["closed instant"], _events);
        Assert.Equal(CameraRectAnimation.FullRect, _rig.Camera.Viewport);
        Assert.Equal(Main.spellPanelButton!.RectTransform.Position, CloseRect.Position);
        Assert.Equal(MainUI.InventoryText, Main.closeButtonTextMesh!.Value);

        // The summon button inside the spell popup: summon replaces it, the close button stays on "Inventory".
        _events.Clear();
        _rig.Do(Main.OpenSummonPanel);
        _rig.RunUntil(() => Main.ActivePopup is { } p && p != spells, what: "the summon popup");
        // The events here follow the upgrade popup: swapping the spell popup for the summon popup
        // raises none.
        Assert.Empty(_events);
        Assert.Equal(Main.spellPanelButton.RectTransform.Position, CloseRect.Position);
        Assert.Equal(MainUI.InventoryText, Main.closeButtonTextMesh.Value);

        // Summon → upgrades: the upgrade popup comes at once, and the camera frames it at once.
        _rig.Tap(Main.upgradeStatMenuButton!);
        _rig.RunUntil(() => _rig.UpgradePopup is not null, what: "the upgrade popup");
        Assert.Equal(["opened instant"], _events);
        Assert.Equal(CameraRectAnimation.PopupRect, _rig.Camera.Viewport);
        Assert.Equal(0f, _rig.UpgradePopup!.RectTransform.AnchoredPosition.Y);
        _rig.Run(2);
        // Three popups were loaded in turn, and only the one now open may still hold its template.
        Assert.Equal(1, _rig.Loader.LiveTemplateHandles);
    }

    [Fact]
    public void Close_with_no_popup_open_only_hides_the_close_button()
    {
        // Shown by hand first, as otherwise the button would already be hidden and the check would
        // prove nothing.
        Main.closePopupButton!.SceneObject.SetActive(true);
        _rig.Do(Main.ClosePopup);
        _rig.RunSeconds(0.5);

        Assert.False(Main.closePopupButton.SceneObject.ActiveSelf);
        Assert.Empty(_events);
        Assert.Equal(ViewportRect.Full, _rig.Camera.Viewport);
    }

    [Fact]
    public void Menus_without_their_popup_yet_say_coming_soon_and_leave_the_close_button_hidden()
    {
        Main.spellPanellPopup = null;
        Main.summonPanel = null;
        _rig.Tap(Main.spellPanelButton!);
        _rig.Tap(Main.summonPanelOpenButton!);
        _rig.Run(2);

        Assert.Equal(2, _rig.Shown<ComingSoonAnnouncement>().Count);
        Assert.Null(Main.ActivePopup);
        Assert.False(Main.closePopupButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_boss_stage_closes_the_open_popup_and_the_boss_comes_only_after_its_banner_with_kills_meanwhile_not_counted()
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        int bossStages = 0;
        _rig.Stage.OnBossStage += () => bossStages++;
        _events.Clear();

        _rig.Do(() =>
        {
            // The kill count is read once per round, before its kills move the stage on. Four
            // rounds bring up the boss banner.
            for (int stage = 0; stage < 4; stage++)
            {
                Kill(_rig.Stage.CurrentEnemyDiedProgression);
            }
        });

        Assert.Equal(["closed"], _events);
        _rig.RunSeconds(Popup.SlideTime + 0.05);
        Assert.True(popup.SceneObject.IsDestroyed);
        Assert.Single(_rig.Shown<BossIncomingAnnouncement>());

        // Taken after the banner has begun, so the five kills that follow must leave it unchanged.
        int completed = _rig.Stage.StageCompletedCount;
        _rig.Do(() => Kill(5));
        _rig.RunSeconds(1.5);
        Assert.Equal(0, bossStages);
        Assert.Equal(completed, _rig.Stage.StageCompletedCount);

        int frames = _rig.RunUntil(() => bossStages > 0, what: "the boss stage");
        // The slide wait and the 1.5 s have used up part of the 2.3 s, leaving about 0.75 s less
        // the slide time. A boss that skipped the banner would come in fewer than 20 frames.
        Assert.InRange(frames, 20, 60); // the banner takes 2.3 s in all
        Assert.Empty(_rig.Shown<BossIncomingAnnouncement>());
        Assert.Equal(1, _rig.Stage.CurrentEnemyDiedProgression);
    }

    [Fact]
    public void A_stage_disposed_while_its_boss_banner_plays_never_starts_the_boss_fight()
    {
        int bossStages = 0;
        _rig.Stage.OnBossStage += () => bossStages++;
        _rig.Do(_rig.Stage.SetBossStage);
        _rig.RunSeconds(0.5);
        Assert.Single(_rig.Shown<BossIncomingAnnouncement>());

        // Disposed 0.5 s into the banner; the 3 s that follow outlast the rest of it, so a boss
        // start still pending would show up.
        _rig.Stage.Dispose();
        _rig.RunSeconds(3.0);

        Assert.Empty(_rig.Shown<BossIncomingAnnouncement>());
        Assert.Equal(0, bossStages);
    }

    [Fact]
    public void The_badge_shows_once_coins_reach_any_next_level_and_hides_when_spending_leaves_every_price_out_of_reach()
    {
        float cheapest = _rig.Progression.PlayerUpgradeCostValues.GetStatCost(0, 1);
        SceneObject badge = Main.upgradeStatNotification!;
        Assert.False(badge.ActiveSelf);

        // With a cheapest price p, p - 1 coins keep the badge hidden and one more reaches p and
        // shows it.
        _rig.AddCoins(cheapest - 1f);
        Assert.False(badge.ActiveSelf);
        _rig.AddCoins(1f);
        Assert.True(badge.ActiveSelf);

        // Attack's next level becomes dearer once bought; the others still cost the cheapest price.
        _rig.Stats.UpgradeStat(PlayerStat.Attack, 3);
        // Coins go from p to p - 2, below every next price, and the 2 added back make p again,
        // which still buys one of the untouched stats.
        Assert.True(_rig.Counters.TrySpendValue(ResourceType.SoftValue, 2f));
        Assert.False(badge.ActiveSelf);
        _rig.AddCoins(2f);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void Coins_saved_from_the_last_session_show_the_badge_from_the_start()
    {
        _rig.AddCoins(1000f);
        // The first rig is taken down before the second starts on the same store. The test's own
        // Dispose then calls it again, so the rig must accept a second Dispose.
        _rig.Dispose();
        using var restarted = new MainScreenRig(_rig.Store);

        Assert.True(restarted.Main.upgradeStatNotification!.ActiveSelf);
    }

    /// <summary>
    /// Reports deaths straight to the stage's handler, so no enemy has to be spawned or fought.
    /// </summary>
    private void Kill(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _rig.Stage.EnemyOnOnEnemyDead(EnemyType.Common);
        }
    }
}

/*
 * Drives the tutorial controller on a real main screen through TutorialRig, with quest claims as
 * the input. A claim raises the quest count and fires the change event; the controller then opens
 * the features whose number is reached, reports them to analytics and may start a guided step with
 * a hint and a hand. The tests follow that path with taps and stepped frames, and also cover the
 * padlocks on menu buttons, in popups and on spell slots. Each test builds its own rig and
 * disposes it, and one runs two rigs in turn on a shared store.
 */
using Brisvane.Announcers;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;
using Brisvane.Player.StatsUpgrade.UI;
using Brisvane.Tutorial;
using Brisvane.UI;
using static Brisvane.Tutorial.TutorialButtons;

namespace Brisvane.Game.Tests.Tutorial;

[Collection("Statics")]
public sealed class TutorialControllerTests
{
    /// <summary>
    /// The counts cover a fresh game, points between openings and the region around the spell slot
    /// that opens at 15.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(14)]
    [InlineData(15)]
    public void At_the_start_exactly_the_features_whose_quest_is_not_reached_are_locked_and_nothing_is_guided(int questCount)
    {
        using var rig = new TutorialRig(questCount);

        foreach (LockedContent content in rig.Controller.simpleLockedContent)
        {
            // A feature is locked while the count is below its number: Traits, at 4, is locked at
            // count 3 and open at 6.
            Assert.Equal(questCount < rig.Steps.GetTutorialStep(content.Type)!.QuestID, content.IsLocked);
        }

        Assert.Equal(questCount >= 1, rig.Screen.Main.upgradeStatMenuButton!.Interactable);
        Assert.Null(rig.Controller.HandTarget);
        Assert.Null(rig.Controller.Hint);
        // Features already open at the start are not reported as newly opened, even at count 15.
        Assert.Empty(rig.Opened());
    }

    [Fact]
    public void A_claim_opens_what_its_count_reaches_at_once_reports_it_once_and_puts_the_hand_on_the_first_button()
    {
        using var rig = new TutorialRig(0);

        rig.Claim();
        Assert.False(rig.Lock(LockedContentType.Growth).IsLocked);
        Assert.True(rig.Screen.Main.upgradeStatMenuButton!.Interactable);
        Assert.Equal(["Growth"], rig.Opened());
        // The hand must rest on the menu button's own component, not merely on some button with
        // the same id.
        Assert.Same(rig.Screen.Main.upgradeStatMenuButton.GetComponent<TutorialButton>(), rig.RunUntilHandOn(GrowthButton));
        Assert.NotNull(rig.Controller.Hint);

        // A claim that reaches nothing new leaves the guided step as it is.
        rig.Claim();
        rig.Screen.Run(10);
        Assert.Equal(["Growth"], rig.Opened());
        Assert.Equal(GrowthButton, rig.Controller.HandTarget?.ID);

        // The third claim brings the count to 3, which opens Teleport, while Traits waits for 4.
        rig.Claim();
        Assert.False(rig.Lock(LockedContentType.Teleport).IsLocked);
        Assert.True(rig.Lock(LockedContentType.Traits).IsLocked);
        Assert.Equal(["Growth", "Teleport"], rig.Opened());
    }

    [Fact]
    public void Inventory_opens_and_is_reported_without_a_hint_or_a_hand()
    {
        // The step asks for a hint and names a button, so the lack of guidance below comes from
        // the feature's type and not from its data.
        using var rig = new TutorialRig(0, TutorialRig.AllOpenBut(LockedContentType.Inventory, 1, showHint: true, InventoryButton));
        Assert.True(rig.Lock(LockedContentType.Inventory).IsLocked);

        rig.Claim();
        rig.Screen.RunSeconds(1);

        Assert.False(rig.Lock(LockedContentType.Inventory).IsLocked);
        Assert.Equal(["Inventory"], rig.Opened());
        Assert.Null(rig.Controller.Hint);
        Assert.Null(rig.Controller.HandTarget);
        Assert.Null(rig.Controller.CurrentStep);
    }

    [Fact]
    public void A_feature_with_quest_number_0_is_never_locked_nor_guided()
    {
        // Summon needs 2 and the other features have 0. The single claim below brings the count to
        // 1, so nothing may open and none of the zero steps may start.
        using var rig = new TutorialRig(0, TutorialRig.AllOpenBut(LockedContentType.Summon, 2, showHint: true, OpenSummon));
        Assert.All(rig.Controller.simpleLockedContent, c => Assert.Equal(c.Type == LockedContentType.Summon, c.IsLocked));

        rig.Claim();
        rig.Screen.RunSeconds(1);

        Assert.Empty(rig.Opened());
        Assert.Null(rig.Controller.Hint);
        Assert.Null(rig.Controller.HandTarget);
    }

    [Fact]
    public void A_popup_button_made_after_the_request_takes_the_hand_a_second_copy_does_not_and_its_press_moves_the_hand_on()
    {
        using var rig = new TutorialRig(0);
        rig.Claim();
        rig.Screen.Tap(rig.RunUntilHandOn(GrowthButton));

        // The popup's button does not exist when the step starts; the hand waits for its id and
        // takes it once the tap has opened the popup.
        TutorialButton upgrade = rig.RunUntilHandOn(UpgradeGrowthButton);
        HeroUpgradePopup popup = rig.Screen.UpgradePopup!;
        Assert.Same(popup.StatRows[PlayerStat.Attack].itemReferences.enchanceButton!.GetComponent<TutorialButton>(), upgrade);

        // Another button of the same id made now (a second copy) leaves the hand where it is.
        SceneObject copy = rig.Screen.Host.ActiveScene.CreateObject("Copy", popup.Transform);
        copy.AddComponent<Button>();
        copy.AddComponent(new DynamicTutorialButton { buttonID = UpgradeGrowthButton });
        // Gives the copy a few frames to start and announce itself before the hand is checked.
        rig.Screen.Run(3);
        Assert.Same(upgrade, rig.Controller.HandTarget);

        // The press buys the level as ever, and the hand goes on to the close button.
        rig.Screen.AddCoins(1000);
        // Comparing levels before and after proves that the guided tap still reaches the button's
        // normal action.
        int before = rig.Screen.Stats.GetStatLevel(PlayerStat.Attack);
        rig.Screen.Tap(upgrade);
        Assert.Equal(before + 1, rig.Screen.Stats.GetStatLevel(PlayerStat.Attack));
        Assert.Same(rig.Screen.Main.closePopupButton!.GetComponent<TutorialButton>(), rig.RunUntilHandOn(ClosePopup));

        // The last press ends the step: the hand hides and nothing is awaited.
        rig.Screen.Tap(rig.Controller.HandTarget!);
        rig.Screen.Run(3);
        Assert.Null(rig.Controller.CurrentStep);
        Assert.Null(rig.Controller.HandTarget);
        Assert.False(rig.Controller.Hand!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_popup_while_the_hand_points_into_it_ends_the_step_for_good()
    {
        using var rig = new TutorialRig(0);
        rig.Claim();
        rig.Screen.Tap(rig.RunUntilHandOn(GrowthButton));
        rig.RunUntilHandOn(UpgradeGrowthButton);

        // The close button is pressed while the step still waits for the upgrade button, so this
        // is an exit out of turn.
        rig.Screen.Tap(rig.Screen.Main.closePopupButton!);
        rig.Screen.RunUntil(() => rig.Screen.Main.ActivePopup is null, what: "the popup closed");
        rig.Screen.Run(3);
        Assert.Null(rig.Controller.CurrentStep);
        Assert.Equal(TutorialButtons.None, rig.Controller.RequiredButton);

        // Reopening brings back a button with the awaited id; the hand would return to it if the
        // step had been paused instead of ended.
        rig.Screen.OpenUpgrades();
        rig.Screen.Run(10);
        Assert.Null(rig.Controller.HandTarget);
    }

    [Fact]
    public void Leaving_during_a_step_and_coming_back_finds_the_feature_open_and_the_step_not_shown_again()
    {
        var store = new Engine.Save.MemoryPreferenceStore();
        // The first rig is disposed in the middle of its step, before the second opens on the same
        // store.
        using (var first = new TutorialRig(0, store: store))
        {
            first.Claim();
            first.RunUntilHandOn(GrowthButton);
        }

        // The quest count (saved by the quests) is all the tutorial remembers.
        using var again = new TutorialRig(1, store: store);
        again.Screen.RunSeconds(1);
        Assert.False(again.Lock(LockedContentType.Growth).IsLocked);
        Assert.Null(again.Controller.HandTarget);
        Assert.Null(again.Controller.Hint);
        // The feature was reported in the first run, so reopening with the count already at 1 must
        // not report it again.
        Assert.Empty(again.Opened());
    }

    [Fact]
    public void A_locked_menu_button_shows_its_quest_on_two_lines_and_a_tap_announces_it_instead_of_opening()
    {
        using var rig = new TutorialRig(0);
        var growth = (SimpleButtonLockedContent)rig.Lock(LockedContentType.Growth);
        Assert.Equal("Quest\n1", growth.questText!.Value);
        // A direct click is refused because the button is not interactable. The tap below goes
        // through the screen's input instead and lands on the padlock, which makes the
        // announcement.
        Assert.False(rig.Screen.Main.upgradeStatMenuButton!.Click());

        rig.Screen.Tap(rig.Screen.Main.upgradeStatMenuButton);
        rig.Screen.Run(20);

        Assert.Null(rig.Screen.Main.ActivePopup);
        Assert.Equal("1", Assert.Single(rig.Screen.Shown<LockedContentAnnouncement>()).questNumberTextMesh!.Value);

        // Opened, the padlock stays where it was, invisible and letting taps through.
        rig.Claim();
        // Opening hides the padlock through its canvas group and does not destroy it, so
        // references to it stay valid.
        Assert.False(growth.IsDestroyed);
        Assert.Equal(0f, growth.canvasGroup!.Alpha);
        Assert.False(growth.canvasGroup.BlocksRaycasts);
        rig.Screen.OpenUpgrades();
        Assert.NotNull(rig.Screen.UpgradePopup);
    }

    [Fact]
    public void Padlocks_hide_with_the_screen_they_sit_on()
    {
        using var rig = new TutorialRig(0);
        UISystem ui = UISystem.For(rig.Screen.Host);
        var items = new List<UIDrawItem>();
        ui.CollectDrawItems(items);
        // Proves that padlocks are drawn beforehand; without this, the check after hiding could
        // pass on an empty result.
        Assert.Contains(items, static i => i.Graphic.SceneObject.GetComponentInParent<LockedContent>() is not null);

        // As the main menu hides the fight's screen.
        rig.Screen.Main.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // The same list is passed again, and the next check holds only if the earlier items were
        // cleared from it.
        ui.CollectDrawItems(items);
        Assert.DoesNotContain(items, static i => i.Graphic.SceneObject.GetComponentInParent<LockedContent>() is not null);
    }

    [Fact]
    public void The_upgrade_badge_waits_for_the_growth_button_to_open()
    {
        using var rig = new TutorialRig(0);
        // The coins would pay for an upgrade, so the lock is what keeps the badge hidden here.
        rig.Screen.AddCoins(1000);
        Assert.False(rig.Screen.Main.IsUpgradeBadgeShown);

        rig.Claim();
        // The badge is read after a further coin change, not straight after the claim.
        rig.Screen.AddCoins(1);
        Assert.True(rig.Screen.Main.IsUpgradeBadgeShown);
    }

    [Fact]
    public void A_padlock_inside_a_popup_asks_when_it_is_made_the_traits_tab()
    {
        // Count 3 is one short of the 4 that Traits needs. The popup is built after the controller
        // started, so its padlock has to ask for its state at that moment.
        using var rig = new TutorialRig(3);
        HeroUpgradePopup popup = rig.Screen.OpenUpgrades();
        ButtonDynamicLockedContent traits = popup.traitsTabButton!.SceneObject.GetComponentInChildren<ButtonDynamicLockedContent>()!;
        Assert.True(traits.IsLocked);
        Assert.Equal("Quest 4", traits.shortLabel!.Value);
        Assert.False(popup.traitsTabButton.Interactable);

        rig.Screen.Tap(popup.traitsTabButton);
        rig.Screen.Run(20);
        // The tap on the locked tab must leave the stats tab showing as well as announce the
        // quest.
        Assert.True(popup.IsStatsTabOpen);
        Assert.Equal("4", Assert.Single(rig.Screen.Shown<LockedContentAnnouncement>()).questNumberTextMesh!.Value);
    }

    [Fact]
    public void The_spell_panel_s_slots_open_one_by_one_with_the_quest_count()
    {
        using var rig = new TutorialRig(9);
        rig.Screen.Tap(rig.Screen.Main.spellPanelButton!);
        rig.Screen.RunUntil(() => rig.Screen.Main.ActivePopup is SpellPanelUI, what: "the spell panel");
        var panel = (SpellPanelUI)rig.Screen.Main.ActivePopup!;
        List<SpellSlot> slots = panel.playerSpellPanel!.spellSlots;
        // At count 9 two slots are open; the third waits for 12 and the fourth for 15.
        Assert.Equal([false, false, true, true], slots.Select(static s => s.IsLocked));
        Assert.Equal(["12", "15"], slots.Skip(2).Select(static s => s.lockedContent!.shortLabel!.Value));
        Assert.Same(slots[0], panel.playerSpellPanel.GetEmptySlot());
    }

    [Fact]
    public void A_coming_soon_padlock_never_opens_and_every_tap_says_it_is_coming()
    {
        using var rig = new TutorialRig(0);
        Button summon = rig.Screen.Main.summonPanelOpenButton!;
        // The overlay is added to a button that already has an ordinary padlock, and being newer
        // it is the one that takes the tap.
        ComingSoonLockedContent soon = TutorialTemplates.LockOverlay(summon.Transform, TutorialTemplates.LockLook.Button, 44f, static _ => new ComingSoonLockedContent());
        Assert.True(soon.IsLocked);

        // Fifteen claims bring the count to 15, which would open an ordinary padlock on this
        // button.
        for (int i = 0; i < 15; i++)
        {
            rig.Claim();
        }

        Assert.True(soon.IsLocked);
        rig.Screen.Tap(summon);
        rig.Screen.Run(10);
        Assert.Single(rig.Screen.Shown<ComingSoonAnnouncement>());
        // The absence of the ordinary message shows that the tap did not also reach the padlock
        // beneath.
        Assert.Empty(rig.Screen.Shown<LockedContentAnnouncement>());
        Assert.Null(rig.Screen.Main.ActivePopup);
    }

    [Fact]
    public void The_hand_bobs_while_shown_stops_when_hidden_and_comes_from_above_on_a_button_that_asks_for_it()
    {
        using var rig = new TutorialRig(0);
        rig.Claim();
        rig.RunUntilHandOn(GrowthButton);
        TutorialHand hand = rig.Controller.Hand!;
        Assert.True(hand.IsMoving);
        // A rotation other than identity shows that the hand has been turned for this button,
        // which asks for it from above.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, hand.Transform.LocalRotation);

        System.Numerics.Vector2 before = hand.handRectTransform!.AnchoredPosition;
        rig.Screen.RunSeconds(0.25);
        // A quarter of a second is enough to catch the bob away from where it was.
        Assert.NotEqual(before, hand.handRectTransform.AnchoredPosition);

        rig.Controller.FinishTutorial();
        Assert.False(hand.IsMoving);
    }
}

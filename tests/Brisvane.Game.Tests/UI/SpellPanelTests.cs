/*
 * Plays through the spell panel on a full main screen: list entries, equipment slots, the details
 * popup, enhancing, and the auto-use toggle. Tests first fill the inventory with Give, then open
 * the panel with OpenPanel and act by tapping controls through the rig. They check both what the
 * panel shows and what the inventory holds, so the two must stay in step. Runs after a tap give
 * the screen time to catch up before it is read.
 */
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;
using Brisvane.Summon.UI;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// Shares a collection with the other tests that touch static state, so xUnit runs them one after
/// another.
/// </summary>
[Collection("Statics")]
public sealed class SpellPanelTests : IDisposable
{
    private readonly MainScreenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private PlayerSpellsInventory Inventory => _rig.Inventory;

    [Theory]
    [InlineData(2, "2/3", false)]
    [InlineData(3, "3/3", true)]
    public void A_list_entry_shows_its_cards_and_offers_equip_or_enhance(int cards, string progress, bool upgradable)
    {
        Give(SpellType.Mine, cards);
        SpellPanelUI panel = OpenPanel();
        InventorySingleSpellUI entry = panel.ListEntry(SpellType.Mine)!;

        Assert.Equal(progress, entry.ProgressText);
        // With 2 cards of 3 the bar is filled to 0.6667, compared to four decimals; with 3 of 3 it
        // is full, and the same button then offers enhancing instead of equipping.
        Assert.Equal(cards / 3f, entry.BarFill, 4);
        Assert.Equal(upgradable, entry.upgradeSpellIcon!.ActiveSelf);
        Assert.Equal(!upgradable, entry.addSpellIcon!.ActiveSelf);

        _rig.Tap(entry.stateButton!);

        // Upgradable: the details open and nothing is equipped; otherwise it goes into the first slot.
        Assert.Equal(upgradable, panel.spellInfoPopup!.IsShown);
        Assert.Equal(!upgradable, Inventory.GetInventorySpellByType(SpellType.Mine)!.IsEquiped);
    }

    [Fact]
    public void An_equipped_spell_without_cards_enough_has_no_state_button_in_the_list_and_a_remove_button_in_its_slot()
    {
        Give(SpellType.Grenade, 0);
        SpellPanelUI panel = OpenPanel();
        _rig.Tap(panel.ListEntry(SpellType.Grenade)!.stateButton!);

        // Looked up again after the tap, so the checks read the entry the list holds now and not
        // one taken before the spell was equipped.
        InventorySingleSpellUI listed = panel.ListEntry(SpellType.Grenade)!;
        SpellSlot slot = panel.playerSpellPanel!.GetSpellSlotByID(0)!;
        Assert.Equal(InventorySpellEquippedState.Equipped, listed.CurrentEquippedState);
        Assert.False(listed.IsStateButtonShown);
        Assert.Equal(InventorySpellEquippedState.InSlot, slot.Entry!.CurrentEquippedState);
        Assert.True(slot.Entry.removeSpellIcon!.ActiveSelf);

        _rig.Tap(slot.Entry.stateButton!);
        // The inventory changes with the tap, but the slot is read only after a run, which lets
        // the removed entry leave it.
        _rig.Run();

        Assert.Null(slot.Entry);
        Assert.False(Inventory.GetInventorySpellByType(SpellType.Grenade)!.IsEquiped);
        Assert.Equal(InventorySpellEquippedState.NonEquipped, panel.ListEntry(SpellType.Grenade)!.CurrentEquippedState);
    }

    [Fact]
    public void With_every_slot_full_equipping_asks_for_a_slot_and_the_slot_tapped_takes_the_spell()
    {
        // The position in this array is the slot number used below, so Shuriken sits in slot 2,
        // the slot that is tapped later.
        SpellType[] inSlots = [SpellType.Grenade, SpellType.CircleHit, SpellType.Shuriken, SpellType.Molotov];
        foreach (SpellType kind in inSlots)
        {
            Give(kind, 0);
        }

        Give(SpellType.Lightning, 0);
        for (int i = 0; i < inSlots.Length; i++)
        {
            // Equips directly in the inventory before the panel opens, so the panel has to pick up
            // four filled slots from existing state.
            Inventory.EquipSpell(inSlots[i], i);
        }

        SpellPanelUI panel = OpenPanel();
        PlayerSpellPanel row = panel.playerSpellPanel!;
        // No slot is free for Lightning, so this tap must start a choice instead of equipping; a
        // hand on each slot and the popup with the spell's icon show it.
        _rig.Tap(panel.ListEntry(SpellType.Lightning)!.stateButton!);

        Assert.True(panel.IsChoosingSlot);
        Assert.True(panel.changeSpellPopup!.IsShown);
        Assert.Equal("lightning", panel.changeSpellPopup.iconImage!.Icon);
        Assert.All(row.spellSlots, static s => Assert.True(s.IsHandShown));

        // The tap lands on the slot through the spell entry in it.
        _rig.Tap(row.GetSpellSlotByID(2)!.Entry!);
        _rig.Run();

        Assert.False(panel.IsChoosingSlot);
        Assert.False(panel.changeSpellPopup.IsShown);
        Assert.All(row.spellSlots, static s => Assert.False(s.IsHandShown));
        // Lightning takes over slot 2 and Shuriken, which was there, goes back to being
        // unequipped, so the number of equipped spells stays at four.
        Assert.Equal((true, 2), (Inventory.GetInventorySpellByType(SpellType.Lightning)!.IsEquiped, Inventory.GetInventorySpellByType(SpellType.Lightning)!.SlotID));
        Assert.False(Inventory.GetInventorySpellByType(SpellType.Shuriken)!.IsEquiped);
        Assert.Equal(SpellType.Lightning, row.GetSpellSlotByID(2)!.Entry!.SpellType);
        Assert.Equal(InventorySpellEquippedState.NonEquipped, panel.ListEntry(SpellType.Shuriken)!.CurrentEquippedState);

        // The choice is over: a slot tapped now (emptied first) changes nothing.
        _rig.Tap(row.GetSpellSlotByID(0)!.Entry!.stateButton!);
        _rig.Run();
        _rig.Tap(row.GetSpellSlotByID(0)!);
        _rig.Run();
        Assert.Null(row.GetSpellSlotByID(0)!.Entry);
        // Four were equipped and Grenade was just removed, leaving three. Had the choice still
        // been active, the tap on the empty slot 0 would have put a spell in and made it four.
        Assert.Equal(3, Inventory.InventorySpells.Count(static s => s.IsEquiped));
    }

    [Fact]
    public void The_details_fill_the_damage_share_into_the_description_and_show_the_owned_effect_as_colour()
    {
        // The share is cut to a whole number, not rounded: 137.8 gives 137. It goes in directly
        // before the percent sign, and a text without that sign comes back unchanged.
        Assert.Equal("Hits for 137% damage.", SpellInfoPopup.FillDamagePercent("Hits for % damage.", 137.8f));
        Assert.Equal("No share here.", SpellInfoPopup.FillDamagePercent("No share here.", 137.8f));

        Give(SpellType.Mine, 0);
        SpellPanelUI panel = OpenPanel();
        _rig.Tap(panel.ListEntry(SpellType.Mine)!.mainButton!);
        SpellInfoPopup details = panel.spellInfoPopup!;
        SpellInfo info = _rig.Catalogue.GetSpellInfo(SpellType.Mine);

        Assert.True(details.IsShown);
        Assert.Equal(SpellInfoPopup.FillDamagePercent(info.Description, info.DamagePercent), details.Description);
        Text owned = details.ownedEffectAmountTextMesh!;
        Assert.Equal("ATK" + info.StartOwnedEffect + "%", owned.PlainText);
        // The colour is carried by a run of the text, so PlainText above can be compared without
        // markup.
        Assert.Contains(owned.Runs, static r => r.Color is { } c && c == Brisvane.Engine.Color.FromHex("#32CD32"));
        Assert.True(details.IsAddShown);

        _rig.Tap(details.addButton!);
        Assert.True(Inventory.GetInventorySpellByType(SpellType.Mine)!.IsEquiped);
        Assert.True(details.IsRemoveShown);
    }

    [Fact]
    public void Enhancing_from_the_details_and_enhance_all_raise_levels_and_the_total_owned_effect_follows()
    {
        // Three cards are what a level 0 spell needs, so both spells can be enhanced exactly once
        // here.
        Give(SpellType.Mine, 3);
        Give(SpellType.Grenade, 3);
        SpellPanelUI panel = OpenPanel();
        Assert.Equal("Total owned effect: ATK17%", panel.totalOwnedEffectTextMesh!.PlainText);

        _rig.Tap(panel.ListEntry(SpellType.Mine)!.mainButton!);
        _rig.Tap(panel.spellInfoPopup!.enhanceButton!);
        // Level counts from 0 while the label counts from 1, so level 1 reads "Lv.2".
        Assert.Equal(1, Inventory.GetInventorySpellByType(SpellType.Mine)!.Level);
        Assert.Equal("Lv.2", panel.spellInfoPopup.lvlTextMesh!.Value);
        _rig.Tap(panel.spellInfoPopup.closeButton!);

        _rig.Tap(panel.enhanceAllButton!);
        Assert.Equal(1, Inventory.GetInventorySpellByType(SpellType.Grenade)!.Level);
        // The total was 17% with both spells at level 0; one level on each adds 6 points together,
        // giving 23%.
        Assert.Equal("Total owned effect: ATK23%", panel.totalOwnedEffectTextMesh.PlainText);
        Assert.Equal("Lv.2", panel.ListEntry(SpellType.Grenade)!.levelTextMesh!.Value);
    }

    [Fact]
    public void With_no_spells_the_total_owned_effect_shows_no_text_and_the_summon_button_replaces_the_panel()
    {
        SpellPanelUI panel = OpenPanel();
        Assert.Equal("", panel.TotalOwnedEffectText);

        _rig.Tap(panel.summonButton!);
        // The panel is replaced over some frames, so wait for the new popup instead of checking
        // straight after the tap.
        _rig.RunUntil(() => _rig.Main.ActivePopup is SummonPanel, what: "the summon popup");
        _rig.Run();

        Assert.True(panel.SceneObject.IsDestroyed);
        Assert.Equal(MainUI.InventoryText, _rig.Main.closeButtonTextMesh!.Value);
    }

    [Fact]
    public void Auto_use_starts_off_in_a_new_game_and_a_tap_turns_it_on_for_the_next_game_too()
    {
        AutoUseSpellButton toggle = _rig.Main.autoUsePassiveSpellButton!;
        Assert.Equal(ButtonState.Off, toggle.State);
        Assert.False(_rig.SpellController.IsAutoUsingPassiveSpells);

        _rig.Tap(toggle);
        // Gives the slider time to reach its end position, which is checked below to three
        // decimals.
        _rig.RunSeconds(0.3);

        Assert.True(_rig.SpellController.IsAutoUsingPassiveSpells);
        Assert.Equal(1f, toggle.slider!.Value, 3);
        Assert.Equal("2", _rig.Store.GetString("autoButton0", ""));
    }

    /// <summary>
    /// Adds cards + 1 copies, as the loop includes the upper bound. The first copy makes the spell
    /// owned and only the later ones count as cards, so Give(kind, 2) shows "2/3" and Give(kind, 0)
    /// gives an owned spell with no cards.
    /// </summary>
    private void Give(SpellType kind, int cards)
    {
        for (int i = 0; i <= cards; i++)
        {
            Inventory.AddSpellToInventory(kind, 1);
        }
    }

    /// <summary>
    /// Opens the panel as a player would. It waits until the popup is active, then 0.3 s more
    /// before handing it over to be tapped; the cast relies on the wait having succeeded.
    /// </summary>
    private SpellPanelUI OpenPanel()
    {
        _rig.Tap(_rig.Main.spellPanelButton!);
        _rig.RunUntil(() => _rig.Main.ActivePopup is SpellPanelUI, what: "the spell panel");
        _rig.RunSeconds(0.3);
        return (SpellPanelUI)_rig.Main.ActivePopup!;
    }
}

/*
 * Drives a spell inventory through adding copies, enhancing, equipping and restarting, then checks
 * what the player would see. The tests work on an InventoryRig, which ties the inventory to a live
 * spell controller, the stats, a key-value store and recorded analytics events. Expected damage is
 * computed from the catalogue's own records, while card costs and owned effects are written out as
 * numbers. Where a restart is part of the test, it comes after the changes and before the checks,
 * so these judge what was restored.
 */
using Brisvane.Player;
using Brisvane.Player.Spells;

namespace Brisvane.Game.Tests.Spells;

[Collection("Statics")]
public sealed class PlayerSpellsInventoryTests
{
    /// <summary>
    /// Chooses the enhancing call made between adding the copies and the restart. None has no case
    /// in the switch, so the cards are left as they were collected.
    /// </summary>
    public enum Enhance
    {
        None,
        ByType,
        All,
        AllTwice,
    }

    /// <summary>
    /// The first copy unlocks the kind at level 0 and the rest become cards. Level 1 costs 3 cards,
    /// level 2 costs 5 and the next 7. With 21 copies there are 20 cards: one EnhanceAll leaves 20
    /// - 3 = 17 and a second leaves 17 - 5 = 12. One call raises a kind by a single level even when
    /// the cards would pay for more. With 3 copies there are only 2 cards, so enhancing changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, Enhance.None, 0, 0, 3)]
    [InlineData(3, Enhance.ByType, 0, 2, 3)]
    [InlineData(4, Enhance.ByType, 1, 0, 5)]
    [InlineData(5, Enhance.ByType, 1, 1, 5)]
    [InlineData(21, Enhance.All, 1, 17, 5)]
    [InlineData(21, Enhance.AllTwice, 2, 12, 7)]
    public void Copies_become_cards_and_levels_as_the_card_table_says_and_survive_a_restart(int copies, Enhance enhance, int level, int cards, int needed)
    {
        using var rig = new InventoryRig();
        // Copies go in one at a time, so the first takes the path that creates the entry and later
        // ones the path that adds cards.
        for (int i = 0; i < copies; i++)
        {
            rig.Inventory.AddSpellToInventory(SpellType.Shuriken, 1);
        }

        switch (enhance)
        {
            case Enhance.ByType:
                rig.Inventory.EnhanceSpellByType(SpellType.Shuriken);
                break;
            case Enhance.All:
                rig.Inventory.EnhanceAll();
                break;
            case Enhance.AllTwice:
                rig.Inventory.EnhanceAll();
                rig.Inventory.EnhanceAll();
                break;
        }

        rig.Restart();
        InventorySpell spell = rig.Spell(SpellType.Shuriken);
        Assert.Equal((level, cards, needed), (spell.Level, spell.Amount, spell.AmountForUpgrade));
        // The stored keys end in the kind's name with no space before it, and the values are plain
        // digits. Changing either format would orphan existing saves.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Fight.Store.GetString("Spell levelShuriken", ""));
        Assert.Equal(cards.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Fight.Store.GetString("Spell amountShuriken", ""));
        // One event is sent per level gained, so an enhance call that could not pay for a level
        // must send none.
        Assert.Equal(level, rig.Fight.Analytics.Named("upgrade_skill").Count);
        Assert.Single(rig.Inventory.InventorySpells);
    }

    [Fact]
    public void Kinds_keep_the_order_they_were_first_obtained_in()
    {
        using var rig = new InventoryRig();
        // The second Mine adds a card to the existing entry; it must neither create another entry
        // nor move Mine behind Grenade.
        foreach (SpellType kind in (SpellType[])[SpellType.Mine, SpellType.Grenade, SpellType.Mine, SpellType.Turret])
        {
            rig.Inventory.AddSpellToInventory(kind, 1);
        }

        rig.Restart();
        Assert.Equal([SpellType.Mine, SpellType.Grenade, SpellType.Turret], rig.Inventory.InventorySpells.Select(s => s.Type));
    }

    [Fact]
    public void Enhancing_an_unequipped_kind_then_equipping_it_gives_the_live_spell_the_new_damage_share()
    {
        using var rig = new InventoryRig();
        // Four copies give the unlocked entry plus 3 cards, exactly the price of level 1.
        for (int i = 0; i < 4; i++)
        {
            rig.Inventory.AddSpellToInventory(SpellType.Grenade, 1);
        }

        rig.Inventory.EnhanceSpellByType(SpellType.Grenade);
        // Enhancing changes only the inventory entry here; no live spell exists until the kind is
        // equipped.
        Assert.Null(rig.Controller.GetPassiveSpell(SpellType.Grenade));

        rig.Inventory.EquipSpell(SpellType.Grenade, 2);

        SpellInfo info = rig.Catalogue.GetSpellInfo(SpellType.Grenade);
        PassiveSpell live = rig.Controller.GetPassiveSpell(SpellType.Grenade)!;
        // Level 1 is the base share plus one step. Equipping must therefore apply the level the
        // entry has already reached, not the catalogue's base value.
        Assert.Equal(info.DamagePercent + info.IncreasingDamage, live.DamagePercent);
        Assert.Same(rig.Factory.SpellBar!.GetPassiveSpellsParent(2).Transform, live.SpellUI!.Transform.Parent);
        Assert.Equal("Grenade", rig.Fight.Analytics.Named("equip_skill").Single()["skill_name"]);
    }

    [Fact]
    public void Enhancing_an_equipped_kind_raises_its_live_damage_share_at_once()
    {
        using var rig = new InventoryRig();
        rig.Inventory.AddSpellToInventory(SpellType.Mine, 1);
        rig.Inventory.EquipSpell(SpellType.Mine, 0);
        // The cards arrive after equipping, so the live spell started at level 0 and has to be
        // updated in place by the enhancement.
        rig.Inventory.AddSpellToInventory(SpellType.Mine, 3);

        rig.Inventory.EnhanceAll();

        SpellInfo info = rig.Catalogue.GetSpellInfo(SpellType.Mine);
        Assert.Equal(info.DamagePercent + info.IncreasingDamage, rig.Controller.GetPassiveSpell(SpellType.Mine)!.DamagePercent);
    }

    [Fact]
    public void Equipped_spells_come_back_live_in_their_slots_after_a_restart_and_unequipped_ones_do_not()
    {
        using var rig = new InventoryRig();
        foreach (SpellType kind in (SpellType[])[SpellType.Grenade, SpellType.Molotov, SpellType.Turret])
        {
            rig.Inventory.AddSpellToInventory(kind, 1);
        }

        // Three states are set up for the restart: Molotov equipped, Turret equipped and then
        // taken out, and Grenade never equipped. Only the first may come back live.
        rig.Inventory.EquipSpell(SpellType.Molotov, 3);
        rig.Inventory.EquipSpell(SpellType.Turret, 1);
        rig.Inventory.UnequipSpell(SpellType.Turret);

        rig.Restart();

        PassiveSpell molotov = Assert.Single(rig.Controller.PassiveSpells);
        Assert.Equal(SpellType.Molotov, molotov.GetSpellType());
        Assert.Same(rig.Factory.SpellBar!.GetPassiveSpellsParent(3).Transform, molotov.SpellUI!.Transform.Parent);
        Assert.Equal(rig.Catalogue.GetSpellInfo(SpellType.Molotov).DamagePercent, molotov.DamagePercent);
        // Unequipping keeps the last slot number, so SlotID alone does not mean that the slot is
        // taken; IsEquiped has to be read with it.
        Assert.Equal((false, 1), (rig.Spell(SpellType.Turret).IsEquiped, rig.Spell(SpellType.Turret).SlotID));
    }

    [Fact]
    public void Equipping_a_kind_already_equipped_moves_it_instead_of_casting_two()
    {
        using var rig = new InventoryRig();
        rig.Inventory.AddSpellToInventory(SpellType.Grenade, 1);
        rig.Inventory.EquipSpell(SpellType.Grenade, 0);
        rig.Inventory.EquipSpell(SpellType.Grenade, 2);
        // A frame runs before the widgets are counted, so the bar is judged as it stands once the
        // move has settled.
        rig.Fight.Run();

        PassiveSpell live = Assert.Single(rig.Controller.PassiveSpells);
        Assert.Same(rig.Factory.SpellBar!.GetPassiveSpellsParent(2).Transform, live.SpellUI!.Transform.Parent);
        Assert.Equal(0, rig.Factory.SpellBar.GetPassiveSpellsParent(0).Transform.ChildCount);
    }

    [Fact]
    public void Owned_spells_count_toward_attack_equipped_or_not()
    {
        using var rig = new InventoryRig();
        rig.Inventory.AddSpellToInventory(SpellType.Grenade, 1);
        rig.Inventory.AddSpellToInventory(SpellType.Shuriken, 1);
        // Three more copies pay for shuriken's level 1, while grenade has no cards and stays at
        // level 0 when everything is enhanced.
        rig.Inventory.AddSpellToInventory(SpellType.Shuriken, 3);
        rig.Inventory.EnhanceAll();
        rig.Inventory.EquipSpell(SpellType.Grenade, 0);

        // Grenade 5 at level 0; shuriken 8 + 3 at level 1.
        float owned = 5f + 8f + 3f;
        Assert.Equal(owned, rig.Inventory.GetWholeOwnedEffect());
        // The owned effect feeds attack and no share of health. Shuriken is left unequipped, so
        // its 11 points would be missing if only equipped spells counted.
        Assert.Equal(owned, rig.Inventory.GetStatPercent(PlayerStat.Attack));
        Assert.Equal(0f, rig.Inventory.GetStatPercent(PlayerStat.Health));
        float attack = new PlayerDefaultStats().GetPlayerDefaultStat(PlayerStat.Attack);
        // The sum is a percentage on top of the default attack: 16 points give attack * 1.16.
        Assert.Equal(attack + (attack * (owned / 100f)), rig.Stats.PlayerStats.GetStat(PlayerStat.Attack), 4);
    }

    [Fact]
    public void A_new_kind_makes_the_stats_recompute_and_announce_and_more_cards_do_neither()
    {
        using var rig = new InventoryRig();
        float before = rig.Stats.PlayerStats.GetStat(PlayerStat.Attack);

        rig.Inventory.AddSpellToInventory(SpellType.Lightning, 1);
        float withLightning = rig.Stats.PlayerStats.GetStat(PlayerStat.Attack);
        Assert.True(withLightning > before);
        (float previous, float current) = Assert.Single(rig.Announcer.Announced);
        // The announcement carries the old and the new value in that order, and a new kind has to
        // raise it.
        Assert.True(current > previous);

        // Two more copies are 2 cards, below the 3 needed for a level. The owned effect stays the
        // same, so there is nothing to recompute or announce.
        rig.Inventory.AddSpellToInventory(SpellType.Lightning, 1);
        rig.Inventory.AddSpellToInventory(SpellType.Lightning, 1);
        Assert.Single(rig.Announcer.Announced);
        Assert.Equal(withLightning, rig.Stats.PlayerStats.GetStat(PlayerStat.Attack));
    }

    [Fact]
    public void Spells_not_owned_cannot_be_equipped_or_enhanced_but_equipping_still_reports()
    {
        using var rig = new InventoryRig();
        // Mine was never added, so these three calls must pass without throwing and without
        // creating an entry or a live spell.
        rig.Inventory.EquipSpell(SpellType.Mine, 0);
        rig.Inventory.EnhanceSpellByType(SpellType.Mine);
        rig.Inventory.UnequipSpell(SpellType.Mine);

        Assert.Empty(rig.Controller.PassiveSpells);
        Assert.Empty(rig.Inventory.InventorySpells);
        // The equip event is sent even though nothing was equipped, whereas the upgrade event
        // depends on a level really being gained.
        Assert.Single(rig.Fight.Analytics.Named("equip_skill"));
        Assert.Empty(rig.Fight.Analytics.Named("upgrade_skill"));
    }

    [Fact]
    public void Clearing_a_slot_frees_only_the_entry_that_claims_it()
    {
        using var rig = new InventoryRig();
        rig.Inventory.AddSpellToInventory(SpellType.Grenade, 1);
        rig.Inventory.AddSpellToInventory(SpellType.Mine, 1);
        rig.Inventory.EquipSpell(SpellType.Grenade, 0);
        rig.Inventory.EquipSpell(SpellType.Mine, 1);

        // Slots count from 0, so slot 1 is Mine's. Grenade in slot 0 shows that the entry is found
        // by its slot number.
        rig.Inventory.RemoveSpellBySpellSlotID(1);

        Assert.True(rig.Spell(SpellType.Grenade).IsEquiped);
        Assert.False(rig.Spell(SpellType.Mine).IsEquiped);
    }
}

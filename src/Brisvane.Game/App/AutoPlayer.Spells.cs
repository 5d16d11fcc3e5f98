using Brisvane.Counters;
using Brisvane.Content;
using Brisvane.Player.Spells;
using Brisvane.Summon.UI;
using Brisvane.Tutorial;
using Brisvane.UI;

namespace Brisvane.App;

// The spell habits: summon with every card and crystal to spare, keep the strongest spells in the slots, enhance
// whatever the cards pay for, and keep auto-use on so the equipped spells fight.
public sealed partial class AutoPlayer
{
    /// <summary>Rarest first, then the highest level: the spells a player keeps in the slots.</summary>
    public static int Strength(InventorySpell spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        return ((int)spell.SpellInfo.Rarity * 10_000) + spell.Level;
    }

    /// <summary>Summons this many can pay for: cards first, crystals for the rest (0, 1 or 10).</summary>
    public static int AffordableSummons(int cards, int crystals, int crystalCost)
    {
        foreach (int count in (ReadOnlySpan<int>)[10, 1])
        {
            int fromCrystals = Math.Max(0, count - cards) * crystalCost;
            if (crystals >= fromCrystals)
            {
                return count;
            }
        }

        return 0;
    }

    /// <summary>A result on screen waits for its reveal, then is closed; with resources to spare, summon x10 or x1.</summary>
    private bool SummonSpells(MainUI main)
    {
        if (Host.ActiveScene.FindComponent<SummonResultPopup>() is { IsDestroyed: false } result)
        {
            return result.IsRevealDone && _stopAt != Moment.SummonReveal && result.closeButton is { } ok && Tap(ok.RectTransform, ThinkInterval);
        }

        if (CountersController.Instance is not { } counters)
        {
            return false;
        }

        int count = AffordableSummons(counters.GetCounterValue(ResourceType.SummonCard), counters.GetCounterValue(ResourceType.HardValue), SummonPanelTemplates.CrystalSummonCost);
        if (count == 0)
        {
            return false;
        }

        if (main.ActivePopup is not SummonPanel summon)
        {
            return main.ActivePopup is null && main.summonPanelOpenButton is { } open && Tap(open.RectTransform, AfterOpeningPause);
        }

        if (summon.IsClosing || summon.summonPanels.Count == 0)
        {
            return false;
        }

        // Posing for the screen itself: it stays open, unpressed.
        if (_stopAt == Moment.SummonScreen)
        {
            return true;
        }

        SummonSinglePanel panel = summon.summonPanels[0];
        SummonButton button = count == 10 ? panel.summonButton10x : panel.summonButton1x;
        return button.Button is { } press && Tap(press.RectTransform, AfterOpeningPause);
    }

    /// <summary>Auto-use on; then, in the spell panel, enhance all the cards pay for and fill the slots with the strongest spells.</summary>
    private bool EquipSpells(MainUI main)
    {
        if (main.autoUsePassiveSpellButton is { State: ButtonState.Off } auto && main.ActivePopup is null && HasEquipped())
        {
            return auto.button is { } toggle && Tap(toggle.RectTransform, ThinkInterval);
        }

        if (Inventory() is not { } inventory || NextSpellChange(inventory, OpenSlots(), out _, out _) is SpellChange.None)
        {
            return false;
        }

        if (main.ActivePopup is not SpellPanelUI panel)
        {
            return main.ActivePopup is null && main.spellPanelButton is { } open && Tap(open.RectTransform, AfterOpeningPause);
        }

        if (panel.IsClosing)
        {
            return false;
        }

        if (panel.spellInfoPopup is { IsShown: true } details)
        {
            return details.closeButton is { } close && Tap(close.RectTransform, BuyInterval);
        }

        switch (NextSpellChange(inventory, OpenSlots(), out SpellType equip, out int freeSlot))
        {
            case SpellChange.EnhanceAll:
                return panel.enhanceAllButton is { } all && Tap(all.RectTransform, BuyInterval);
            case SpellChange.Equip:
                return panel.ListEntry(equip)?.stateButton is { } add && Tap(add.RectTransform, BuyInterval);
            case SpellChange.FreeSlot:
                return panel.playerSpellPanel?.GetSpellSlotByID(freeSlot)?.Entry?.stateButton is { } remove && Tap(remove.RectTransform, BuyInterval);
            default:
                return false;
        }
    }

    /// <summary>
    /// What the spell panel is wanted for: enhance when any spell's cards pay; equip a spell of the strongest
    /// <paramref name="slots"/> (the slots open) that is out; or free the slot of the weakest spell in when none is free.
    /// </summary>
    private static SpellChange NextSpellChange(PlayerSpellsInventory inventory, int slots, out SpellType equip, out int slot)
    {
        equip = default;
        slot = -1;
        List<InventorySpell> owned = inventory.InventorySpells;
        foreach (InventorySpell spell in owned)
        {
            if (spell.CanBeUpgraded)
            {
                return SpellChange.EnhanceAll;
            }
        }

        InventorySpell[] ranked = [.. owned];
        // Ties go to the larger damage share, then to the spell obtained first, so the choice never flickers.
        Array.Sort(ranked, (a, b) =>
        {
            int byStrength = Strength(b).CompareTo(Strength(a));
            if (byStrength != 0)
            {
                return byStrength;
            }

            int byDamage = b.GetDamagePercent().CompareTo(a.GetDamagePercent());
            return byDamage != 0 ? byDamage : owned.IndexOf(a).CompareTo(owned.IndexOf(b));
        });
        int wanted = Math.Min(slots, ranked.Length);
        for (int i = 0; i < wanted; i++)
        {
            if (ranked[i].IsEquiped)
            {
                continue;
            }

            equip = ranked[i].Type;
            int free = inventory.GetFreeSlot(slots);
            if (free >= 0)
            {
                return SpellChange.Equip;
            }

            // No slot free: the weakest spell in a slot makes room.
            for (int j = ranked.Length - 1; j >= wanted; j--)
            {
                if (ranked[j].IsEquiped)
                {
                    slot = ranked[j].SlotID;
                    return SpellChange.FreeSlot;
                }
            }
        }

        return SpellChange.None;
    }

    /// <summary>Whether the spell moment being waited for is on screen.</summary>
    private bool SpellMomentShown(MainUI main) => _stopAt switch
    {
        Moment.SpellPanel => main.ActivePopup is SpellPanelUI { IsClosing: false, IsChoosingSlot: false } panel && panel.spellInfoPopup is { IsShown: false }
            && panel.playerSpellPanel?.GetEmptySlot() is null && panel.Entries.Count > OpenSlots(),
        Moment.SlotChoice => main.ActivePopup is SpellPanelUI { IsClosing: false, IsChoosingSlot: true },
        Moment.SpellInfo => main.ActivePopup is SpellPanelUI { IsClosing: false } panel && panel.spellInfoPopup is { IsShown: true },
        Moment.SummonScreen => main.ActivePopup is SummonPanel { IsClosing: false },
        Moment.SummonReveal => Host.ActiveScene.FindComponent<SummonResultPopup>() is { IsRevealDone: true, RevealedCount: >= 10 },
        _ => false,
    };

    /// <summary>
    /// The slot-choice and details poses take over once the habits have left nothing to change in the spell panel
    /// (slot choice needs every slot full and a spell left out).
    /// </summary>
    private bool SpellPoseReady()
    {
        if (_stopAt is not (Moment.SpellPanel or Moment.SlotChoice or Moment.SpellInfo) || !IsOpen(LockedContentType.Inventory) || OpenSlots() == 0
            || Inventory() is not { } inventory
            || NextSpellChange(inventory, OpenSlots(), out _, out _) != SpellChange.None || Host.ActiveScene.FindComponent<SummonResultPopup>() is not null
            || (CountersController.Instance is { } counters && AffordableSummons(counters.GetCounterValue(ResourceType.SummonCard), counters.GetCounterValue(ResourceType.HardValue), SummonPanelTemplates.CrystalSummonCost) > 0))
        {
            return false;
        }

        return _stopAt switch
        {
            Moment.SpellInfo => inventory.InventorySpells.Count > 0,
            Moment.SpellPanel => inventory.InventorySpells.Count > OpenSlots() && inventory.GetFreeSlot(OpenSlots()) < 0,
            _ => OutOfSlot(inventory, OpenSlots()) is not null,
        };
    }

    private bool StrikeSpellPose(MainUI main)
    {
        if (main.ActivePopup is not SpellPanelUI panel)
        {
            return main.ActivePopup is null && main.spellPanelButton is { } open && Tap(open.RectTransform, AfterOpeningPause);
        }

        if (panel.IsClosing || Inventory() is not { } inventory || _stopAt == Moment.SpellPanel)
        {
            return false;
        }

        if (_stopAt == Moment.SpellInfo)
        {
            InventorySingleSpellUI? first = panel.playerSpellPanel?.GetSpellSlotByID(0)?.Entry ?? panel.Entries[0];
            return panel.spellInfoPopup is { IsShown: false } && first.mainButton is { } main0 && Tap(main0.RectTransform, BuyInterval);
        }

        return !panel.IsChoosingSlot && OutOfSlot(inventory, OpenSlots()) is { } left && panel.ListEntry(left.Type)?.stateButton is { } add && Tap(add.RectTransform, BuyInterval);
    }

    /// <summary>A spell out of the slots whose state button equips it (not one with cards to enhance).</summary>
    private static InventorySpell? OutOfSlot(PlayerSpellsInventory inventory, int slots) =>
        slots > 0 && inventory.GetFreeSlot(slots) < 0 ? inventory.InventorySpells.Find(static s => !s.IsEquiped && !s.CanBeUpgraded) : null;

    private PlayerSpellsInventory? Inventory() =>
        Host.TryGetService(out SceneDirector? director) ? director!.Bootstrap?.PlayerSpellsInventory : null;

    private bool HasEquipped() => Inventory() is { } inventory && inventory.GetFreeSlot(SpellBar.PassivePlaces) != 0;

    /// <summary>The slots open so far: the tutorial opens them one after another (every one, in a game without it).</summary>
    private int OpenSlots()
    {
        if (Tutorial is not { } tutorial)
        {
            return SpellBar.PassivePlaces;
        }

        int open = 0;
        while (open < SpellBar.PassivePlaces && tutorial.IsUnlocked(LockedContentType.InventorySkill_01 + open))
        {
            open++;
        }

        return open;
    }

    private enum SpellChange
    {
        None,
        EnhanceAll,
        Equip,
        FreeSlot,
    }
}

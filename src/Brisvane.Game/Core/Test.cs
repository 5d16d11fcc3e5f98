using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Player.Spells;

namespace Brisvane;

/// <summary>
/// Debug keys of the game scene, live only when the game runs in debug mode: S gives summon cards, A gives the
/// hero five passive spells, T the other two (turret and lightning), so every passive spell can be tried. Both go
/// through the spell inventory: a kind not yet owned is added, and owned kinds fill the equip slots still free;
/// auto-use is switched on so they are seen at once.
/// </summary>
public sealed class Test : Component
{
    public const int SummonCardsPerPress = 10;

    /// <summary>The spells the A key gives one of each, in this order.</summary>
    public static readonly SpellType[] DebugSpells =
        [SpellType.Molotov, SpellType.Grenade, SpellType.CircleHit, SpellType.Shuriken, SpellType.Mine];

    /// <summary>The spells the T key gives: the passive ones A leaves out.</summary>
    public static readonly SpellType[] MoreDebugSpells = [SpellType.Turret, SpellType.Lightning];

    private bool _initialised;
    private PlayerSpellsInventory? _playerSpellsInventory;

    public bool IsInitialised => _initialised;

    public void Init(PlayerSpellsInventory? playerSpellsInventory = null)
    {
        _playerSpellsInventory = playerSpellsInventory;
        _initialised = true;
    }

    /// <summary>
    /// Without an inventory (benchmarks, spell soak tests): each kind not yet held goes straight into the controller at
    /// its level-0 damage share, with a widget while there are passive places left; auto-use goes on.
    /// </summary>
    public static void EquipDebugSpells(SpellController controller, SpellInfoSO catalogue, ReadOnlySpan<SpellType> kinds)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (SpellType kind in kinds)
        {
            if (controller.GetPassiveSpell(kind) is not null)
            {
                continue;
            }

            ISpell spell = controller.AddSpell(kind);
            int place = controller.PassiveSpells.Count - 1;
            if (place < SpellBar.PassivePlaces)
            {
                controller.CreateUIForSpell(spell, place);
            }

            controller.ChangeSpellDamagePercent(kind, catalogue.GetSpellInfo(kind).DamagePercent);
        }

        controller.SetPassiveSpellsAutoUsing(true);
    }

    /// <summary>Adds each kind not yet owned to the inventory and equips owned kinds into the free slots, in order.</summary>
    public static void AddDebugSpells(PlayerSpellsInventory inventory, SpellController controller, ReadOnlySpan<SpellType> kinds)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(controller);
        foreach (SpellType kind in kinds)
        {
            if (inventory.GetInventorySpellByType(kind) is null)
            {
                inventory.AddSpellToInventory(kind, 1);
            }

            InventorySpell spell = inventory.GetInventorySpellByType(kind)!;
            int slot = inventory.GetFreeSlot(SpellBar.PassivePlaces);
            if (!spell.IsEquiped && slot >= 0)
            {
                inventory.EquipSpell(kind, slot);
            }
        }

        // Through the switch when there is one, so it shows (and saves) what the spells do.
        if (Brisvane.UI.MainUI.Instance?.autoUsePassiveSpellButton is { State: ButtonState.Off } toggle)
        {
            toggle.Toggle();
        }
        else
        {
            controller.SetPassiveSpellsAutoUsing(true);
        }
    }

    protected override void Update()
    {
        if (!_initialised || !Host.DebugMode)
        {
            return;
        }

        InputState input = Host.Input;
        if (input.GetKeyDown(Key.A))
        {
            AddDebugSpells(DebugSpells);
        }

        if (input.GetKeyDown(Key.T))
        {
            AddDebugSpells(MoreDebugSpells);
        }

        if (input.GetKeyDown(Key.S))
        {
            CountersController.Instance?.AddValue(ResourceType.SummonCard, SummonCardsPerPress);
        }
    }

    private void AddDebugSpells(SpellType[] kinds)
    {
        if (_playerSpellsInventory is { } inventory)
        {
            AddDebugSpells(inventory, inventory.SpellController, kinds);
        }
    }
}

using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Player.Spells;

namespace Brisvane;

/// <summary>
/// Debug keys of the game scene, live only when the game runs in debug mode: S gives summon cards, A gives the
/// hero five passive spells, T the other two (turret and lightning), so every passive spell can be tried.
/// <para>Until the spell inventory exists, a debug spell is equipped straight into the hero's spell controller the
/// way the inventory equips one (its widget in the next passive place, its level-0 damage share) and auto-use is
/// switched on, as there is no auto-use switch on the screen yet. A kind already held is not added again.</para>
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
    private SpellController? _playerSpellController;
    private SpellInfoSO? _spellInfoSO;

    public bool IsInitialised => _initialised;

    // SPELL INVENTORY: Init takes the PlayerSpellsInventory (kept as _playerSpellsInventory) once it exists.
    public void Init(SpellController? playerSpellController = null, SpellInfoSO? spellInfoSO = null)
    {
        _playerSpellController = playerSpellController;
        _spellInfoSO = spellInfoSO;
        _initialised = true;
    }

    /// <summary>Equips each kind not yet held, as the inventory would at level 0, and turns auto-use on.</summary>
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
            controller.CreateUIForSpell(spell, controller.PassiveSpells.Count - 1);
            controller.ChangeSpellDamagePercent(kind, catalogue.GetSpellInfo(kind).DamagePercent);
        }

        controller.SetPassiveSpellsAutoUsing(true);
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

    // SPELL INVENTORY: A becomes _playerSpellsInventory.AddSpellToInventory(type, 1) for each of DebugSpells.
    private void AddDebugSpells(SpellType[] kinds)
    {
        if (_playerSpellController is not null && _spellInfoSO is not null)
        {
            EquipDebugSpells(_playerSpellController, _spellInfoSO, kinds);
        }
    }
}

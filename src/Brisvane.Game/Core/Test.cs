using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Player.Spells;

namespace Brisvane;

/// <summary>
/// Debug keys of the game scene, live only when the game runs in debug mode: S gives summon cards, A gives one
/// copy of each of five passive spells.
/// </summary>
public sealed class Test : Component
{
    public const int SummonCardsPerPress = 10;

    /// <summary>The spells the A key gives one copy of each, in this order.</summary>
    public static readonly SpellType[] DebugSpells =
        [SpellType.Molotov, SpellType.Grenade, SpellType.CircleHit, SpellType.Shuriken, SpellType.Mine];

    private bool _initialised;

    public bool IsInitialised => _initialised;

    // SPELL INVENTORY: Init takes the PlayerSpellsInventory (kept as _playerSpellsInventory) once it exists.
    public void Init() => _initialised = true;

    protected override void Update()
    {
        if (!_initialised || !Host.DebugMode)
        {
            return;
        }

        InputState input = Host.Input;
        if (input.GetKeyDown(Key.A))
        {
            AddDebugSpells();
        }

        if (input.GetKeyDown(Key.S))
        {
            CountersController.Instance?.AddValue(ResourceType.SummonCard, SummonCardsPerPress);
        }
    }

    private static void AddDebugSpells()
    {
        // SPELL INVENTORY: for each of DebugSpells in order, _playerSpellsInventory.AddSpellToInventory(type, 1).
    }
}

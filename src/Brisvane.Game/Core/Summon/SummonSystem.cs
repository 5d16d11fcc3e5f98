using Brisvane.Engine;
using Brisvane.HCBrisvaneCore;
using Brisvane.Player.Spells;
using Brisvane.SDK;

namespace Brisvane.Summon;

/// <summary>
/// Draws batches of spells into the inventory. The very first spell of a saved game is always the grenade, so a
/// new player starts with one they can use at once. Paying is the summon screen's job; this only draws and reports.
/// </summary>
public sealed class SummonSystem : ISummonNotifier
{
    public const string IsNotFirstSummonKey = "IsNotFirstSummon";

    private readonly SavableValue<bool> _isNotFirstSummon;
    private readonly SpellInfoSO _spellInfoSo;
    private readonly PlayerSpellsInventory _spellsInventory;
    private readonly SpellRandomizer _spellRandomizer;
    private readonly EventSender _eventSender;

    /// <param name="random">The game's random source (seeded in tests and soak runs).</param>
    public SummonSystem(SpellInfoSO spellInfoSo, PlayerSpellsInventory spellsInventory, EventSender eventSender, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(spellInfoSo);
        ArgumentNullException.ThrowIfNull(spellsInventory);
        ArgumentNullException.ThrowIfNull(eventSender);
        _spellInfoSo = spellInfoSo;
        _spellsInventory = spellsInventory;
        _eventSender = eventSender;
        _isNotFirstSummon = new SavableValue<bool>(IsNotFirstSummonKey, false);
        _spellRandomizer = new SpellRandomizer(spellInfoSo.GetObtainableSpells(), random);
    }

    /// <summary>Raised after every batch with its size.</summary>
    public event Action<int>? OnSummonMaided;

    public SpellRandomizer Randomizer => _spellRandomizer;

    /// <summary>Draws <paramref name="amount"/> spells into the inventory; returns them in draw order, repeats included.</summary>
    public List<SpellInfo> GetSummonedSpellList(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var result = new List<SpellInfo>(amount);
        for (int i = 0; i < amount; i++)
        {
            SpellInfo record;
            if (!_isNotFirstSummon.Value)
            {
                record = _spellInfoSo.GetSpellInfo(SpellType.Grenade);
                _isNotFirstSummon.Value = true;
            }
            else
            {
                record = _spellRandomizer.GetRandomSpell();
            }

            _spellsInventory.AddSpellToInventory(record.Type, 1);
            result.Add(record);
        }

        _eventSender.SummonCard(amount);
        OnSummonMaided?.Invoke(amount);
        return result;
    }
}

using Brisvane.Engine;
using Brisvane.Player.Spells;

namespace Brisvane.Summon;

/// <summary>Draws one record from a fixed list with a chance proportional to its weight; weight 0 is never drawn.</summary>
public sealed class SpellRandomizer
{
    private readonly List<SpellInfo> _spells;
    private readonly IRandom _random;
    private readonly int _totalWeight;

    public SpellRandomizer(List<SpellInfo> spells, IRandom random)
    {
        ArgumentNullException.ThrowIfNull(spells);
        ArgumentNullException.ThrowIfNull(random);
        _spells = [.. spells];
        _random = random;
        long total = 0;
        foreach (SpellInfo spell in _spells)
        {
            total += Math.Max(0, spell.Weight);
        }

        _totalWeight = checked((int)total);
    }

    public IReadOnlyList<SpellInfo> Spells => _spells;

    public int TotalWeight => _totalWeight;

    /// <summary>The chance of <paramref name="spell"/> in one draw, from 0 to 1 (what the summon screen shows as odds).</summary>
    public float GetChance(SpellInfo spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        return _totalWeight == 0 ? 0f : Math.Max(0, spell.Weight) / (float)_totalWeight;
    }

    public SpellInfo GetRandomSpell()
    {
        // Drawing from nothing would hand out a spell the catalogue says cannot be obtained.
        if (_totalWeight <= 0)
        {
            throw new InvalidOperationException("No spell can be summoned: every obtainable spell in the catalogue has a weight of 0.");
        }

        int r = _random.Range(0, _totalWeight);
        for (int i = 0; i < _spells.Count; i++)
        {
            int weight = Math.Max(0, _spells[i].Weight);
            if (r < weight)
            {
                return _spells[i];
            }

            r -= weight;
        }

        throw new InvalidOperationException("The random source drew outside the total weight.");
    }
}

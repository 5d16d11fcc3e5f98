using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Player.Spells;

namespace Brisvane.Enemys.BossSpells;

/// <summary>
/// Which boss spells each biome's boss template lists (data asset, content/BossSpellBook.json), and the spell
/// factory they are made with. Once the game scene has prepared its spell factory the book is on the host, and
/// every boss template built from then on is given its list and the factory, as the authors would set them on the
/// template. A host without a book builds bosses without spells.
/// </summary>
public sealed class BossSpellBook : IValidatable
{
    public const string Address = "BossSpellBook";

    public List<BiomeBossSpells> bosses = [];

    [JsonIgnore]
    public SpellFactory? SpellFactory { get; private set; }

    public IReadOnlyList<SpellType> SpellsFor(BiomeType biome)
    {
        for (int i = 0; i < bosses.Count; i++)
        {
            if (bosses[i].BiomeType == biome)
            {
                return bosses[i].spells;
            }
        }

        return [];
    }

    /// <summary>Puts the book on <paramref name="host"/> with the factory bosses make their spells with.</summary>
    public void Publish(GameHost host, SpellFactory spellFactory)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(spellFactory);
        SpellFactory = spellFactory;
        host.SetService(this);
    }

    /// <summary>Gives a boss template of <paramref name="biome"/> its spells, when the host has a book.</summary>
    public static void Dress(GameHost host, EnemyBoss boss, BiomeType biome)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(boss);
        if (!host.TryGetService(out BossSpellBook? book) || book!.SpellFactory is null)
        {
            return;
        }

        boss._spellFactory = book.SpellFactory;
        boss.spells.Clear();
        boss.spells.AddRange(book.SpellsFor(biome));
    }

    public void Validate()
    {
        for (int i = 0; i < bosses.Count; i++)
        {
            foreach (SpellType spell in bosses[i].spells)
            {
                if (spell is not (SpellType.GrenadeThrower or SpellType.WaveThrower))
                {
                    throw new AssetFieldException($"bosses[{i}].spells", $"{spell} is not a boss spell.");
                }
            }
        }
    }
}

/// <summary>The boss spells of one biome's boss, in the order the boss adds them.</summary>
public sealed class BiomeBossSpells
{
    public BiomeType BiomeType;

    public List<SpellType> spells = [];
}

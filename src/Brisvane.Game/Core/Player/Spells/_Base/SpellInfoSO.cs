/*
 * Looks up spell records in one authored list, by kind or by rarity, and joins a record to the
 * frame of its rarity when GetSpellInfo returns it. Look-ups hand out the catalogue's own
 * SpellInfo objects, so a change made through one result shows in the others. Validate demands a
 * record for each SpellType, because GetSpellInfo throws when none matches.
 */
using Brisvane.Engine.Assets;

namespace Brisvane.Player.Spells;

/// <summary>The spell catalogue: one record per spell kind, in the order summons draw them.</summary>
public sealed class SpellInfoSO : IValidatable
{
    public const string Address = "SpellInfoSO";

    public List<SkillBackground> spellBackgrounds { get; set; } = [];

    public List<SpellInfo> spellInfos { get; set; } = [];

    public SpellInfo GetSpellInfo(SpellType type)
    {
        foreach (SpellInfo info in spellInfos)
        {
            if (info.Type == type)
            {
                // Written into the shared record; a rarity with no background entry sets it to
                // null, whatever it held before.
                info.Background = GetBackground(info.Rarity);
                return info;
            }
        }

        throw new InvalidOperationException($"Spell info of type {type} not found in SO");
    }

    public string? GetBackground(RarityType rarityType)
    {
        foreach (SkillBackground background in spellBackgrounds)
        {
            if (background.Rarity == rarityType)
            {
                return background.Sprite;
            }
        }

        return null;
    }

    /// <summary>
    /// A new list in catalogue order; unlike GetSpellInfo, it does not refresh Background.
    /// </summary>
    public List<SpellInfo> GetObtainableSpells() => spellInfos.FindAll(static s => s.Rarity != RarityType.Unobtainable);

    public List<SpellInfo> GetSpellInfosByRarity(RarityType rarityType) => spellInfos.FindAll(s => s.Rarity == rarityType);

    /// <summary>Authoring command: one blank record per spell kind, in ascending order.</summary>
    public void GenerateList()
    {
        // Replaces the whole list, so authored values are dropped; the blank records have cooldown
        // and weight 0, which Validate accepts.
        spellInfos = [];
        foreach (SpellType type in Enum.GetValues<SpellType>())
        {
            spellInfos.Add(new SpellInfo { Type = type });
        }
    }

    public void Validate()
    {
        foreach (SpellType type in Enum.GetValues<SpellType>())
        {
            if (!spellInfos.Exists(s => s.Type == type))
            {
                throw new AssetFieldException("spellInfos", $"no record for {type}; the catalogue needs one for every kind the game creates.");
            }
        }

        for (int i = 0; i < spellInfos.Count; i++)
        {
            SpellInfo s = spellInfos[i];
            if (s.Cooldown < 0 || s.Weight < 0)
            {
                throw new AssetFieldException($"spellInfos[{i}]", "cooldown and weight cannot be negative.");
            }
        }
    }
}

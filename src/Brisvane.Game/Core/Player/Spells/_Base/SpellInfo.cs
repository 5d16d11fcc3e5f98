namespace Brisvane.Player.Spells;

/// <summary>One catalogue record: how a spell looks, how rare it is and how it scales with its level.</summary>
public sealed class SpellInfo
{
    public SpellType Type { get; set; }

    /// <summary>Icon id drawn on buttons, slots and popups.</summary>
    public string IconSprite { get; set; } = "";

    /// <summary>Frame of the rarity; refreshed from the catalogue's backgrounds whenever the record is fetched.</summary>
    public string? Background { get; set; }

    public string Name { get; set; } = "";

    public RarityType Rarity { get; set; }

    public string Description { get; set; } = "";

    public float DamagePercent { get; set; }

    public float StartOwnedEffect { get; set; }

    public float IncreasingDamage { get; set; }

    public float IncreasingOwnedEffect { get; set; }

    /// <summary>Seconds to regain one charge at a cooldown percentage of 100.</summary>
    public float Cooldown { get; set; }

    /// <summary>Relative chance in a summon draw.</summary>
    public int Weight { get; set; }
}

public sealed class SkillBackground
{
    public RarityType Rarity { get; set; }

    public string Sprite { get; set; } = "";
}

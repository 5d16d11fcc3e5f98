using Brisvane.Engine.Assets;

namespace Brisvane.Player;

/// <summary>
/// The hero's base values (data asset, content/PlayerDefaultStats.json). Values outside the ranges the authors
/// may choose are refused when the asset loads.
/// </summary>
public sealed class PlayerDefaultStats : IValidatable
{
    // Spell settings
    public float baseSpellCooldownPercent = 100f;

    // Health settings
    public float health = 100f;
    public float regenHealthTimer = 5f;
    public float regenHealthAmount = 1f;

    // Attack settings
    public float damage = 10f;

    // Critical damage settings
    public float criticalHitRate = 5f;
    public float criticalHitDamage = 120f;

    // Movement settings
    public float defaultMovementSpeed = 3.5f;

    public void Validate()
    {
        Check(nameof(baseSpellCooldownPercent), baseSpellCooldownPercent, float.MinValue, float.MaxValue);
        Check(nameof(health), health, 1f, 500f);
        Check(nameof(regenHealthTimer), regenHealthTimer, 1f, 100f);
        Check(nameof(regenHealthAmount), regenHealthAmount, 1f, 100f);
        Check(nameof(damage), damage, 1f, 100f);
        Check(nameof(criticalHitRate), criticalHitRate, 0f, 100f);
        Check(nameof(criticalHitDamage), criticalHitDamage, 100f, 200f);
        Check(nameof(defaultMovementSpeed), defaultMovementSpeed, 0f, 10f);
    }

    public float GetPlayerDefaultStat(PlayerStat stat) => stat switch
    {
        PlayerStat.Health => health,
        PlayerStat.Attack => damage,
        PlayerStat.RegenHP => regenHealthAmount,
        PlayerStat.CritChance => criticalHitRate,
        PlayerStat.CritDamage => criticalHitDamage,
        PlayerStat.SpellCooldown => baseSpellCooldownPercent,
        PlayerStat.MovementSpeed => defaultMovementSpeed,
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, "Unknown stat"),
    };

    /// <summary>The base of a stat's trait: the three stats whose traits start from a default, 0 for the others.</summary>
    public float GetPlayerDefaultTrait(PlayerStat playerStat) => playerStat switch
    {
        PlayerStat.CritChance => criticalHitRate,
        PlayerStat.CritDamage => criticalHitDamage,
        PlayerStat.SpellCooldown => baseSpellCooldownPercent,
        _ => 0f,
    };

    public float GetPlayerBaseSpellCooldownPercent() => baseSpellCooldownPercent;

    public float GetPlayerMovementSpeed() => defaultMovementSpeed;

    public float GetRegenHealth() => regenHealthAmount;

    public float GetRegenHealthTimer() => regenHealthTimer;

    public float GetCritRate() => criticalHitRate;

    public float GetCritDamage() => criticalHitDamage;

    /// <summary>The stats the hero fights with before any upgrade: every stat at its base value.</summary>
    public PlayerStats CreateBaseStats()
    {
        var stats = new PlayerStats();
        for (PlayerStat stat = PlayerStat.Health; stat <= PlayerStat.MovementSpeed; stat++)
        {
            stats.ChangeStat(stat, GetPlayerDefaultStat(stat));
        }

        return stats;
    }

    private static void Check(string field, float value, float min, float max)
    {
        if (float.IsNaN(value) || value < min || value > max)
        {
            throw new AssetFieldException(field, $"{value} is outside {min}..{max}");
        }
    }
}

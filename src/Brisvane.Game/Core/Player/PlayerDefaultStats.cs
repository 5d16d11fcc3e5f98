using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;

namespace Brisvane.Player;

/// <summary>
/// The hero's base values (data asset, content/PlayerDefaultStats.json). Every field must be in the file (a
/// left-out one would start the hero on a number nobody chose), and values outside the ranges the authors may
/// choose are refused when the asset loads.
/// </summary>
public sealed class PlayerDefaultStats : IValidatable
{
    // Spell settings
    [JsonRequired]
    public float baseSpellCooldownPercent = 100f;

    // Health settings
    [JsonRequired]
    public float health = 100f;
    [JsonRequired]
    public float regenHealthTimer = 5f;
    [JsonRequired]
    public float regenHealthAmount = 1f;

    // Attack settings
    [JsonRequired]
    public float damage = 10f;

    // Critical damage settings
    [JsonRequired]
    public float criticalHitRate = 5f;
    [JsonRequired]
    public float criticalHitDamage = 120f;

    // Movement settings
    [JsonRequired]
    public float defaultMovementSpeed = 3.5f;

    public void Validate()
    {
        // The editor allows any cooldown percentage, but it multiplies every spell's cooldown: at 0 or below the
        // spells would cast every frame.
        AssetChecks.Above(nameof(baseSpellCooldownPercent), baseSpellCooldownPercent, 0f);
        AssetChecks.InRange(nameof(baseSpellCooldownPercent), baseSpellCooldownPercent, 0f, 1000f);
        AssetChecks.InRange(nameof(health), health, 1f, 500f);
        AssetChecks.InRange(nameof(regenHealthTimer), regenHealthTimer, 1f, 100f);
        AssetChecks.InRange(nameof(regenHealthAmount), regenHealthAmount, 1f, 100f);
        AssetChecks.InRange(nameof(damage), damage, 1f, 100f);
        AssetChecks.InRange(nameof(criticalHitRate), criticalHitRate, 0f, 100f);
        AssetChecks.InRange(nameof(criticalHitDamage), criticalHitDamage, 100f, 200f);
        AssetChecks.InRange(nameof(defaultMovementSpeed), defaultMovementSpeed, 0f, 10f);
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
}

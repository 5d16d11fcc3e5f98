using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;

namespace Brisvane.Progression;

/// <summary>
/// Every tuning number of the progression, loaded once from its data asset and shared by all consumers.
/// It holds no state: each operation is a pure function of the numbers and its arguments, in 32-bit floats,
/// evaluated in the order the tables are written so that saved progress and prices match across builds.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed partial class ProgressionSO : IValidatable
{
    /// <summary>Address of the shipped asset (content/ProgressionSO.json).</summary>
    public const string Address = "ProgressionSO";

    [JsonRequired]
    public PlayerExperience PlayerExperience { get; set; } = new();

    [JsonRequired]
    public PlayerUpgradeTraitValue PlayerUpgradeTraitValue { get; set; } = new();

    [JsonRequired]
    public PlayerUpgradeStatValue PlayerUpgradeStatValues { get; set; } = new();

    [JsonRequired]
    public PlayerUpgradeCostValues PlayerUpgradeCostValues { get; set; } = new();

    [JsonRequired]
    public StageSettings StageSettings { get; set; } = new();

    [JsonRequired]
    public BossSettings BossSettings { get; set; } = new();

    [JsonRequired]
    public MonsterHPProgression MonsterHP { get; set; } = new();

    [JsonRequired]
    public MonsterAttackProgression MonsterAttack { get; set; } = new();

    [JsonRequired]
    public MonsterPrice MonsterPrice { get; set; } = new();

    [JsonRequired]
    public MonsterExperience MonsterExperience { get; set; } = new();

    [JsonRequired]
    public BiomeProgression BiomeProgression { get; set; } = new();

    [JsonRequired]
    public SpellUpgradeValues SpellUpgradeValues { get; set; } = new();
}

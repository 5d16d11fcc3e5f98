namespace Brisvane.Summon;

/// <summary>
/// What the summon-spell quests listen to: a batch of spells was summoned. The summon system raises it after every
/// batch; until that system exists no batch is ever reported.
/// </summary>
public interface ISummonNotifier
{
    /// <summary>Raised after every batch with the number of spells it summoned.</summary>
    event Action<int>? OnSummonMaided;
}

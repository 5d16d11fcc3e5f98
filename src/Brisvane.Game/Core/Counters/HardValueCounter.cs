using Brisvane.ClaimedResources;
using Kind = Brisvane.ResourceType;

namespace Brisvane.Counters;

/// <summary>Hard currency (gems): paid by quests, spent on summons.</summary>
public sealed class HardValueCounter : RequiredUICounter
{
    public HardValueCounter(CounterUI counterUI, ResourceIconSO iconsSO)
        : base(counterUI, iconsSO)
    {
    }

    public override Kind ResourceType() => Kind.HardValue;
}

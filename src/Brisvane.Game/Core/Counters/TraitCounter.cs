using Brisvane.ClaimedResources;
using Kind = Brisvane.ResourceType;

namespace Brisvane.Counters;

/// <summary>Trait points: paid by level-ups, spent on trait levels.</summary>
public sealed class TraitCounter : RequiredUICounter
{
    public TraitCounter(CounterUI counterUI, ResourceIconSO iconsSO)
        : base(counterUI, iconsSO)
    {
    }

    public override Kind ResourceType() => Kind.TraitValue;
}

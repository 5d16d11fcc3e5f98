using Brisvane.ClaimedResources;
using Kind = Brisvane.ResourceType;

namespace Brisvane.Counters;

/// <summary>Soft currency (coins): earned from kills, quests and time away; spent on stat levels.</summary>
public sealed class SoftValueCounter : RequiredUICounter
{
    public SoftValueCounter(CounterUI counterUI, ResourceIconSO iconsSO)
        : base(counterUI, iconsSO)
    {
    }

    public override Kind ResourceType() => Kind.SoftValue;
}

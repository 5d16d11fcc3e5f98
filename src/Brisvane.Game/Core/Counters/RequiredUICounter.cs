using Brisvane.ClaimedResources;
using Kind = Brisvane.ResourceType;

namespace Brisvane.Counters;

/// <summary>A counter with a widget on the main screen, refreshed after every change.</summary>
public abstract class RequiredUICounter : BaseCounter
{
    private readonly CounterUI _counterUI;

    protected RequiredUICounter(CounterUI counterUI, ResourceIconSO iconsSO)
    {
        ArgumentNullException.ThrowIfNull(counterUI);
        ArgumentNullException.ThrowIfNull(iconsSO);
        _counterUI = counterUI;
        _counterUI.UpdateText(GetFloatValue());
        _counterUI.UpdateIcon(iconsSO.GetIcon(GetResourceType()));
    }

    public sealed override Kind GetResourceType() => ResourceType();

    public override void AddValue(float value)
    {
        base.AddValue(value);
        _counterUI.UpdateText(GetFloatValue());
    }

    public override bool TryRemoveValue(float value)
    {
        bool removed = base.TryRemoveValue(value);
        _counterUI.UpdateText(GetFloatValue());
        return removed;
    }

    /// <summary>Which resource this counter keeps; called from the base constructor, so answer with a constant.</summary>
    public abstract Kind ResourceType();
}

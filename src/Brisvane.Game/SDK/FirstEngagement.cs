using Brisvane.Engine;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.SDK;

/// <summary>Reports "first_engagement" the first time its scene starts, then never again.</summary>
public sealed class FirstEngagement : Component
{
    private SavableValue<bool>? _isFirstEngagement;

    protected override void Start()
    {
        _isFirstEngagement = new SavableValue<bool>("first_engagement", true);
        if (_isFirstEngagement.Value)
        {
            new EventSender().FirstEngagement();
            _isFirstEngagement.Value = false;
        }
    }
}

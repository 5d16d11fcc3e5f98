using Brisvane.Engine;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.SDK;

/// <summary>Reports "first_start" on the first start of the installation, then never again.</summary>
public sealed class FirstStart : Component
{
    private SavableValue<bool>? _isFirstStart;

    protected override void Start()
    {
        _isFirstStart = new SavableValue<bool>("first_start", true);
        if (_isFirstStart.Value)
        {
            new EventSender().FirstStart();
            _isFirstStart.Value = false;
        }
    }
}

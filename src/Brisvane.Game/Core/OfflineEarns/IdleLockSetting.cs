using Brisvane.HCBrisvaneCore;

namespace Brisvane.OfflineEarns;

/// <summary>The saved setting "Lock screen when idle" (on by default): whether a minute without input stops the fight.</summary>
public sealed class IdleLockSetting
{
    public const string Key = "LockScreenWhenIdle";

    private readonly SavableValue<bool> _enabled = new(Key, true);

    public bool Enabled
    {
        get => _enabled.Value;
        set => _enabled.Value = value;
    }

    /// <summary>Raised after every change (the settings panel's switch shows it).</summary>
    public event Action OnChanged
    {
        add => _enabled.OnChanged += value;
        remove => _enabled.OnChanged -= value;
    }
}

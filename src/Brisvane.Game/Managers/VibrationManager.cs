using Brisvane.Engine;
using Brisvane.HCBrisvaneCore;
using Brisvane.UI;

namespace Brisvane.Managers;

/// <summary>
/// Keeps the saved vibration switch and plays a short haptic tap for presses and hits while it is on. The
/// composition root publishes it as <see cref="Instance"/> before any system object exists.
/// </summary>
public sealed class VibrationManager : Component
{
    public const string VibrationKey = "vibration";

    /// <summary>The settings panel whose icon shows the switch.</summary>
    public Settings? settings;

    /// <summary>The platform's haptics; without one a tap does nothing.</summary>
    public IHaptics? haptics;

    private SavableValue<bool>? _isVibrationEnabled;

    static VibrationManager()
    {
        StaticReset.Register(static () => Instance = null);
    }

    public static VibrationManager? Instance { get; private set; }

    public bool IsVibrationEnabled => _isVibrationEnabled?.Value ?? false;

    /// <summary>Loads the switch, publishes this manager and shows the switch on the settings panel.</summary>
    public void SetInstance()
    {
        _isVibrationEnabled = new SavableValue<bool>(VibrationKey, true);
        Instance = this;
        settings?.SetVibration(_isVibrationEnabled.Value);
    }

    public void PlayHaptic(HapticPreset preset)
    {
        if (IsVibrationEnabled)
        {
            haptics?.Play(preset);
        }
    }

    public void SwitchVibration()
    {
        _isVibrationEnabled ??= new SavableValue<bool>(VibrationKey, true);
        _isVibrationEnabled.Value = !_isVibrationEnabled.Value;
        settings?.SetVibration(_isVibrationEnabled.Value);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}

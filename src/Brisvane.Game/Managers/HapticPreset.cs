namespace Brisvane.Managers;

/// <summary>The haptic patterns the platform offers; the game's taps all use <see cref="LightImpact"/>.</summary>
public enum HapticPreset
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Failure,
}

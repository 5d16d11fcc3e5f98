namespace Brisvane.Managers;

/// <summary>The platform's haptics: plays a preset pattern once.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

namespace Brisvane.Engine.Platform;

/// <summary>
/// The machine's battery, as the operating system reports it. The desktop registers one as a host service; a
/// machine without a battery (or an OS that does not say) reports none, and the game hides what would show it.
/// </summary>
public interface IBatteryLevel
{
    /// <summary>The charge from 0 to 1; null when there is no battery or it cannot be read.</summary>
    float? Level { get; }
}

namespace Brisvane.Interfaces;

/// <summary>A modifier source that adds flat amounts to the base values of the stats.</summary>
public interface IValueStatModifier
{
    /// <summary>The flat amount this source adds to <paramref name="stat"/>'s base value.</summary>
    float GetValue(PlayerStat stat);
}

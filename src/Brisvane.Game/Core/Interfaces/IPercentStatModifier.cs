namespace Brisvane.Interfaces;

/// <summary>A modifier source that contributes percentage points to the stats (12 means 12 %).</summary>
public interface IPercentStatModifier
{
    float GetStatPercent(PlayerStat stat);
}

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>How many stat levels one press buys: 1, 10 or 100.</summary>
public enum Multiplies
{
    x1 = 0,
    x10 = 1,
    x100 = 2,
}

namespace Brisvane;

/// <summary>The arenas, in the order the player reaches them.</summary>
public enum BiomeType
{
    ParkGreen = 0,
    Parking = 1,
    ParkAutumn = 2,
}

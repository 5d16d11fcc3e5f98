namespace Brisvane.Engine;

/// <summary>The game's one random source. Seeded runs replay exactly.</summary>
public interface IRandom
{
    /// <summary>Integer in [min, max); returns min when max ≤ min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Float in [min, max].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>Float in [0, 1].</summary>
    float Value { get; }
}

using Brisvane.Engine.Assets;

namespace Brisvane.Player;

/// <summary>Tuning of the hero's automatic movement (data asset, content/PlayerSteeringSettings.json).</summary>
public sealed class PlayerSteeringSettings : IValidatable
{
    /// <summary>Below this distance to the nearest enemy the hero backs off; also where it stops when approaching.</summary>
    public float dangerRange = 3f;

    /// <summary>Largest deviation, in degrees, of the back-off direction from straight away.</summary>
    public float angleMovement = 90f;

    /// <summary>Shortest pause while standing, in seconds.</summary>
    public float delayBetweenMovementMin = 0.1f;

    /// <summary>Longest pause while standing, in seconds.</summary>
    public float delayBetweenMovementMax = 2f;

    public float GetDangerRange() => dangerRange;

    public float GetAngleMovement() => angleMovement;

    public float GetDelayBetweenMovementMin() => delayBetweenMovementMin;

    public float GetDelayBetweenMovementMax() => delayBetweenMovementMax;

    public void Validate()
    {
        Check(nameof(dangerRange), dangerRange, 0f, 10f);
        Check(nameof(angleMovement), angleMovement, 1f, 180f);
        Check(nameof(delayBetweenMovementMin), delayBetweenMovementMin, 0.1f, 10f);
        Check(nameof(delayBetweenMovementMax), delayBetweenMovementMax, 0.1f, 10f);
    }

    private static void Check(string field, float value, float min, float max)
    {
        if (float.IsNaN(value) || value < min || value > max)
        {
            throw new AssetFieldException(field, $"{value} is outside {min}..{max}");
        }
    }
}

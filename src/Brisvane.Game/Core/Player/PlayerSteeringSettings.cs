using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;

namespace Brisvane.Player;

/// <summary>Tuning of the hero's automatic movement (data asset, content/PlayerSteeringSettings.json).</summary>
public sealed class PlayerSteeringSettings : IValidatable
{
    /// <summary>Below this distance to the nearest enemy the hero backs off; also where it stops when approaching.</summary>
    [JsonRequired]
    public float dangerRange = 3f;

    /// <summary>Largest deviation, in degrees, of the back-off direction from straight away.</summary>
    [JsonRequired]
    public float angleMovement = 90f;

    /// <summary>Shortest pause while standing, in seconds.</summary>
    [JsonRequired]
    public float delayBetweenMovementMin = 0.1f;

    /// <summary>Longest pause while standing, in seconds.</summary>
    [JsonRequired]
    public float delayBetweenMovementMax = 2f;

    public float GetDangerRange() => dangerRange;

    public float GetAngleMovement() => angleMovement;

    public float GetDelayBetweenMovementMin() => delayBetweenMovementMin;

    public float GetDelayBetweenMovementMax() => delayBetweenMovementMax;

    public void Validate()
    {
        AssetChecks.InRange(nameof(dangerRange), dangerRange, 0f, 10f);
        AssetChecks.InRange(nameof(angleMovement), angleMovement, 1f, 180f);
        AssetChecks.InRange(nameof(delayBetweenMovementMin), delayBetweenMovementMin, 0.1f, 10f);
        AssetChecks.InRange(nameof(delayBetweenMovementMax), delayBetweenMovementMax, 0.1f, 10f);

        // The pause is drawn between the two: reversed, the draw would give a pause nobody asked for.
        AssetChecks.NotAbove(nameof(delayBetweenMovementMin), delayBetweenMovementMin, nameof(delayBetweenMovementMax), delayBetweenMovementMax);
    }
}

using System.Numerics;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>One effect of a feedback sequence: a floating text, a flash, a burst of particles.</summary>
public abstract class Feedback
{
    /// <summary>Plays the effect at a world position; <paramref name="intensity"/> scales effects that care.</summary>
    public abstract void Play(Vector3 position, float intensity);
}

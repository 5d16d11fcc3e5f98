using System.Numerics;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>A feedback that shows a pooled effect (a blast ring) where it is played.</summary>
public sealed class EffectFeedback : Feedback
{
    private readonly ObjectPool _effect;

    public EffectFeedback(ObjectPool effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        _effect = effect;
    }

    public override void Play(Vector3 position, float intensity) => _effect.Take(position, Quaternion.Identity);
}

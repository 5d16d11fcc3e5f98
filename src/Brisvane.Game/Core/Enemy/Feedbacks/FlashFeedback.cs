using System.Numerics;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>Whitens the unit's body for a moment; the animator eases it back.</summary>
public sealed class FlashFeedback : Feedback
{
    private readonly EnemyAnimator _animator;

    public FlashFeedback(EnemyAnimator animator, float amount = 0.85f)
    {
        _animator = animator;
        Amount = amount;
    }

    public float Amount { get; set; }

    public override void Play(Vector3 position, float intensity) => _animator.Flash(Amount);
}

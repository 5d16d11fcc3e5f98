using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine.Rendering;
using Brisvane.Interfaces;

namespace Brisvane.Player.Spells;

/// <summary>
/// Where a lightning bolt fell: the bolt flashes for a moment, then the ground crackles for 5 s and shocks whoever
/// stands in it (see <see cref="DamageField"/>), with sparks on every unit it shocks.
/// </summary>
public sealed class LightningStrike : DamageField
{
    public const float BoltTime = 0.4f;

    /// <summary>Played on each damaged unit with the damage as its intensity.</summary>
    public FeedbackPlayer hitFeedback = new();

    public MeshRenderer[] bolt = [];
    public MeshRenderer? ground;

    private float _groundEmission = 1f;

    protected override void Awake() => _groundEmission = ground?.Emission ?? 1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetBoltVisible(true);
    }

    protected override void OnStep(float dt)
    {
        // The bolt flickers while it lasts, so it reads as lightning and not as a post.
        SetBoltVisible(_liveTimer < BoltTime && ((int)(_liveTimer * 30f) % 3) != 2);

        if (ground is not null)
        {
            float crackle = 0.6f + (0.4f * MathF.Abs(MathF.Sin(_liveTimer * 31f)));
            float dying = MathF.Min(1f, _liveTimerMax - _liveTimer);
            ground.Emission = _groundEmission * crackle * MathF.Max(0.15f, dying);
        }
    }

    protected override void OnUnitDamaged(IUnit unit) => hitFeedback.PlayFeedbacks(unit.GetPosition(), _damage);

    private void SetBoltVisible(bool visible)
    {
        for (int i = 0; i < bolt.Length; i++)
        {
            bolt[i].Visible = visible;
        }
    }
}

using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// The strikes of one lightning cast, stepped frame by frame on a pooled object of its own so a cast every few
/// seconds makes no garbage. Each strike picks a fresh random enemy (the same one may come up again), places a
/// strike there and hurts it with the spell's damage as it is at that moment; then 200 ms pass. With no enemy in
/// play it asks again every 500 ms, without limit. Nothing cancels it.
/// </summary>
public sealed class LightningStrikeSequence : Component
{
    public const float StrikeInterval = 0.2f;
    public const float SearchInterval = 0.5f;

    // Frame times are floats: twelve frames of 1/60 s must still make 200 ms.
    private const float Tolerance = 1e-5f;

    private PassiveSpell? _spell;
    private IUnit? _caster;
    private ObjectPool? _strikes;
    private int _strikesLeft;
    private float _wait;

    public bool IsRunning => _strikesLeft > 0;

    public int StrikesLeft => _strikesLeft;

    /// <summary>Starts the strikes; the first one falls at once when an enemy is in play.</summary>
    public void Begin(PassiveSpell spell, IUnit caster, ObjectPool strikes, int count)
    {
        ArgumentNullException.ThrowIfNull(spell);
        ArgumentNullException.ThrowIfNull(caster);
        ArgumentNullException.ThrowIfNull(strikes);
        _spell = spell;
        _caster = caster;
        _strikes = strikes;
        _strikesLeft = count;
        _wait = 0f;
        Step();
    }

    protected override void Update()
    {
        if (_strikesLeft <= 0)
        {
            return;
        }

        _wait -= Time.DeltaTime;
        if (_wait > Tolerance)
        {
            return;
        }

        Step();
    }

    private void Step()
    {
        IUnit? target = _caster!.GetRandomEnemy();
        if (target.IsGone())
        {
            _wait = SearchInterval;
            return;
        }

        _strikes!.Take(target!.GetPosition(), Quaternion.Identity);
        target.TakeDamage(_spell!.GetDamage());
        _strikesLeft--;
        if (_strikesLeft > 0)
        {
            _wait = StrikeInterval;
            return;
        }

        _spell = null;
        _caster = null;
        PooledObject.Release(SceneObject);
    }
}

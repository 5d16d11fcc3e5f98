using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Enemys.BossSpells;

/// <summary>
/// A boss sends five ground waves. Each round a danger line grows from the boss and swings toward the hero for
/// 2 s, holds for 1.5 s, the hero's spot is taken, and half a second later the wave rolls at it; a second passes
/// before the next round. The rounds are stepped by the boss's frames; destroying the boss stops them where they
/// are, and its line goes with it.
/// </summary>
public sealed class WaveThrower : BossThrower
{
    public const int Waves = 5;
    public const float AimSeconds = 2f;
    public const float HoldSeconds = 1.5f;
    public const float AimedSeconds = 0.5f;
    public const float PauseSeconds = 1f;

    private readonly int _amountOfCharges = Waves;
    private bool _cancelled;
    private int _round = -1;
    private Phase _phase;
    private float _elapsed;
    private float _wait;
    private IUnit? _hero;
    private Transform? _heroBody;
    private Transform? _bossBody;
    private SceneObject? _line;
    private Vector3 _recorded;

    public WaveThrower(ProjectileFactory projectileFactory, ParticleFactory particleFactory)
        : base(projectileFactory, particleFactory)
    {
    }

    private enum Phase
    {
        Aim,
        Hold,
        Aimed,
        Pause,
    }

    public bool IsThrowing => _round >= 0 && !_cancelled;

    /// <summary>The danger line of the current round (it removes itself when its time is up).</summary>
    public SceneObject? Line => _line;

    public override SpellType GetSpellType() => SpellType.WaveThrower;

    public override string GetSkillName() => "Wave";

    public override void CastSpell()
    {
        if (_cancelled || _spellUser.IsGone())
        {
            return;
        }

        _round = 0;
        StartRound();
    }

    public override void CancelAsync()
    {
        _cancelled = true;

        // A line is a child of the boss; a boss that leaves play rests in its pool, so its line goes now.
        if (_line is { IsDestroyed: false } line && line.ActiveSelf && _bossBody is not null && line.Transform.Parent == _bossBody)
        {
            line.Transform.SetParent(null);
            PooledObject.Release(line);
        }

        _line = null;
    }

    protected override void OnRearm()
    {
        _cancelled = false;
        _round = -1;
        _line = null;
        _hero = null;
        _heroBody = null;
    }

    protected override void UpdateCast(float deltaTime)
    {
        if (!IsThrowing)
        {
            return;
        }

        if (_phase == Phase.Aim)
        {
            _elapsed += deltaTime;
            if (_elapsed < AimSeconds)
            {
                AimLine(deltaTime);
                return;
            }

            _phase = Phase.Hold;
            _wait = HoldSeconds;
            return;
        }

        _wait -= deltaTime;
        if (_wait > Tolerance)
        {
            return;
        }

        switch (_phase)
        {
            case Phase.Hold:
                if (_heroBody is null || _heroBody.SceneObject.IsDestroyed)
                {
                    _round = -1;
                    return;
                }

                _recorded = _heroBody.Position;
                _phase = Phase.Aimed;
                _wait = AimedSeconds;
                return;
            case Phase.Aimed:
                Throw(ProjectileType.Wave, _hero!, _recorded);
                _phase = Phase.Pause;
                _wait = PauseSeconds;
                return;
            default:
                _round++;
                if (_round < _amountOfCharges)
                {
                    StartRound();
                }
                else
                {
                    _round = -1;
                    _hero = null;
                    _heroBody = null;
                }

                return;
        }
    }

    /// <summary>A new line under the boss, facing where the boss faces; the first turn toward the hero comes at once.</summary>
    private void StartRound()
    {
        _bossBody = _spellUser!.GetUnitTransform();
        _line = Particles.CreateDangerZoneLine(_bossBody.Position, _bossBody);
        _hero = _spellUser.GetTarget();
        _heroBody = _hero.IsGone() ? null : _hero!.GetUnitTransform();
        _phase = Phase.Aim;
        _elapsed = 0f;
        AimLine(Host.Time.DeltaTime);
    }

    /// <summary>Turns the line about the vertical toward the hero, frame time × 2 of the way, while the hero is there.</summary>
    private void AimLine(float deltaTime)
    {
        if (_heroBody is not { SceneObject.IsDestroyed: false } hero || _line is not { IsDestroyed: false } line)
        {
            return;
        }

        Transform band = line.Transform;
        Vector3 toHero = hero.Position - band.Position;
        toHero.Y = 0f;
        if (toHero.LengthSquared() < 1e-6f)
        {
            return;
        }

        Quaternion target = MathUtil.LookRotation(toHero, Vector3.UnitY);
        band.Rotation = Quaternion.Slerp(band.Rotation, target, MathUtil.Clamp01(deltaTime * 2f));
    }
}

using System.Numerics;
using Brisvane.Engine;
using Brisvane.Interfaces;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Enemys.BossSpells;

/// <summary>
/// A boss lobs six grenades, one every 0.5 s, each at the spot five metres ahead of where the hero faces when its
/// danger circle shows: the landing point is fixed then, so the hero can step out of it. The blast hurts every
/// unit in it, the boss's own crowd too. The series is stepped by the boss's frames; once cancelled (the boss
/// left play) it never moves on.
/// </summary>
public sealed class GrenadeThrower : BossThrower
{
    public const int Grenades = 6;
    public const float AheadOfHero = 5f;
    public const float WarningSeconds = 0.5f;

    private readonly int _amountOfCharges = Grenades;
    private bool _cancelled;
    private int _thrown = -1;
    private float _wait;
    private IUnit? _hero;
    private Vector3 _castPosition;

    public GrenadeThrower(ProjectileFactory projectileFactory, ParticleFactory particleFactory)
        : base(projectileFactory, particleFactory)
    {
    }

    /// <summary>A series is on (between its first circle and its last grenade).</summary>
    public bool IsThrowing => _thrown >= 0 && !_cancelled;

    public override SpellType GetSpellType() => SpellType.GrenadeThrower;

    public override string GetSkillName() => "Grenade Thrower";

    /// <summary>Starts the series when the boss has a target and is still in play.</summary>
    public override void CastSpell()
    {
        if (_cancelled || _spellUser.IsGone() || _spellUser!.GetTarget().IsGone())
        {
            return;
        }

        _thrown = 0;
        ShowNextCircle();
    }

    public override void CancelAsync() => _cancelled = true;

    protected override void OnRearm()
    {
        _cancelled = false;
        _thrown = -1;
        _hero = null;
    }

    protected override void UpdateCast(float deltaTime)
    {
        if (!IsThrowing)
        {
            return;
        }

        _wait -= deltaTime;
        if (_wait > Tolerance)
        {
            return;
        }

        Throw(ProjectileType.Grenade, _hero!, _castPosition);
        _thrown++;
        if (_thrown < _amountOfCharges)
        {
            ShowNextCircle();
        }
        else
        {
            _thrown = -1;
            _hero = null;
        }
    }

    /// <summary>Fixes the next landing point ahead of the hero and shows it; the grenade follows half a second later.</summary>
    private void ShowNextCircle()
    {
        IUnit? hero = _spellUser!.GetTarget();
        if (hero.IsGone())
        {
            _thrown = -1;
            return;
        }

        Transform heroBody = hero!.GetUnitTransform();
        _hero = hero;
        _castPosition = heroBody.Position + (heroBody.Forward * AheadOfHero);
        Particles.CreateDangerZoneCircle(_castPosition);
        _wait = WarningSeconds;
    }
}

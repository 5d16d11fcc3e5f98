using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// A turret built by the turret spell. It rises for <see cref="animationDelay"/> seconds, then has 10 s of
/// attacking: with no target it searches every frame (the last unit found within <see cref="attackRadius"/> wins),
/// with one it turns its muzzle to it and fires a bullet from each shooting point <see cref="attackInSec"/> times a
/// second. A target that died but still exists stays the target; one whose object is gone is searched again.
/// </summary>
public sealed class Turret : Component
{
    public const float LiveTime = 10f;

    private readonly List<Collider> _hits = new(128);
    private Vector3 _fullScale = Vector3.One;

    public List<Transform> shootingPoint = [];
    public Transform? muzzle;
    public float attackRadius = 5f;
    public float attackInSec = 5f;
    public float animationDelay;

    private IUnit? _target;
    private ProjectileFactory? _projectileFactory;
    private float _damage;
    private float _attackTimerMax;
    private float _timeAfterLastAttack;
    private float _liveTimer = LiveTime;
    private float _stateTimer;
    private TurretStates _currentState = TurretStates.Appear;

    public IUnit? Target => _target;

    public TurretStates CurrentState => _currentState;

    public float LiveTimer => _liveTimer;

    public float Damage => _damage;

    /// <summary>Searches made so far (tests read that an empty arena is searched every frame).</summary>
    public int Searches { get; private set; }

    /// <summary>Volleys fired so far.</summary>
    public int Volleys { get; private set; }

    public void Init(ProjectileFactory projectileFactory, float damage)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        _projectileFactory = projectileFactory;
        _damage = damage;
    }

    protected override void Awake() => _fullScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        _target = null;
        _attackTimerMax = 1f / attackInSec;
        _timeAfterLastAttack = 0f;
        _liveTimer = LiveTime;
        _stateTimer = 0f;
        _currentState = TurretStates.Appear;
        Searches = 0;
        Volleys = 0;
        Transform.LocalScale = animationDelay > 0f ? _fullScale * 0.05f : _fullScale;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (_currentState)
        {
            case TurretStates.Appear:
                _stateTimer += dt;
                Transform.LocalScale = _fullScale * (animationDelay > 0f ? MathF.Min(1f, 0.05f + (_stateTimer / animationDelay)) : 1f);
                if (_stateTimer >= animationDelay)
                {
                    _currentState = TurretStates.Attack;
                }

                break;
            case TurretStates.Attack:
                Attack(dt);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_currentState), _currentState, "Unknown turret state");
        }
    }

    private void Attack(float dt)
    {
        _timeAfterLastAttack += dt;
        _liveTimer -= dt;
        bool expired = _liveTimer <= 0f;
        try
        {
            if (_target.IsGone())
            {
                Search();
                return;
            }

            if (muzzle is not null)
            {
                Vector3 toTarget = _target!.GetPosition() - muzzle.Position;
                toTarget.Y = 0f;
                if (toTarget.LengthSquared() > 1e-6f)
                {
                    muzzle.Rotation = MathUtil.LookRotation(toTarget, Vector3.UnitY);
                }
            }

            if (_timeAfterLastAttack >= _attackTimerMax)
            {
                Fire();
                _timeAfterLastAttack = 0f;
            }
        }
        finally
        {
            // Its last step still runs to the end; the turret goes afterwards.
            if (expired)
            {
                PooledObject.Release(SceneObject);
            }
        }
    }

    private void Search()
    {
        Searches++;
        _target = null;
        PhysicsWorld.For(Host).OverlapSphere(Transform.Position, attackRadius, _hits, GameLayers.HeroSpellMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider hit = _hits[i];
            if (!hit.IsDestroyed && hit.SceneObject.GetComponent<IUnit>() is { } unit)
            {
                _target = unit;
            }
        }

        _hits.Clear();
    }

    private void Fire()
    {
        ProjectileFactory factory = _projectileFactory ?? throw new InvalidOperationException("The turret was not given its projectile factory.");
        Volleys++;
        for (int i = 0; i < shootingPoint.Count; i++)
        {
            factory.CreateProjectile(ProjectileType.Bullet, shootingPoint[i].Position).SetupToUnit(_target!, _damage, false);
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.ClaimedResources;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine;
using Brisvane.Engine.Navigation;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.Player;
using Brisvane.Progression;
using Brisvane.StateMachine.Enemy;
using Brisvane.Stats;

namespace Brisvane.Enemys;

/// <summary>
/// An enemy unit: walks to the hero on the walkable surface, hits it in melee when close, and on death pays its
/// reward before it tells the rest of the game. Units are pooled per template: leaving play hides the object and
/// hands it back to its pool instead of destroying it. While it rests there its unit transform is a destroyed
/// stand-in, so holders of a stale reference see it as gone, exactly as if the object had been destroyed.
/// </summary>
public class Enemy : Component, IUnit
{
    /// <summary>Default distance at which a unit stops and attacks.</summary>
    public const float DefaultAttackRadius = 3f;

    static Enemy()
    {
        StaticReset.Register(static () =>
        {
            OnEnemyDead = null;
            OnMiniBossDefeated = null;
            OnBossDefeated = null;
        });
    }

    /// <summary>Raised when this unit leaves play (death or arena clearing); the enemy container listens.</summary>
    public event Action<Enemy>? OnEnemyDestroyed;

    /// <summary>An ordinary enemy was killed (bosses raise <see cref="OnBossDefeated"/> instead).</summary>
    public static event Action<EnemyType>? OnEnemyDead;

    public static event Action? OnMiniBossDefeated;

    public static event Action? OnBossDefeated;

    public EnemyType type;

    public NavAgent? PathAgent;

    public float AttackRadius = DefaultAttackRadius;

    public HPBar? hpBar;

    public FeedbackPlayer takeDamageFeedbacks = new();

    public FeedbackPlayer takeCriticalDamageFeedbacks = new();

    public FeedbackPlayer dieFeedBack = new();

    /// <summary>Played after the reward is paid: the coins and experience flying out of a kill.</summary>
    public FeedbackPlayer rewardFeedBack = new();

    protected float _attackDamage = 5f;
    protected bool _isMiniBoss;
    protected bool _isBoss;
    protected bool _isDead;
    protected Health? _health;
    protected EnemyParameters? _enemyParameters;

    private readonly EnemyIdleState _enemyIdleState = new();
    private readonly EnemyMovingState _enemyMovingState = new();
    private readonly EnemyAttackState _enemyAttackState = new();
    private EnemyBaseState? _currentState;
    private FloatingTextFeedback? _floatingTextFeedback;
    private FloatingTextFeedback? _criticalFloatingTextFeedback;
    private RewardBuilder? _rewardBuilder;
    private Action? _onHealthIsZero;
    private Action? _barDestroy;
    private Health? _barBoundHealth;
    private bool _pooledHealth;
    private NavAgent? _moverAgent;

    /// <summary>The unit this enemy chases and hits (the hero).</summary>
    public IUnit? Player { get; protected set; }

    public Mover? Mover { get; protected set; }

    public EnemyAnimator? AnimatorController { get; protected set; }

    public EnemyState CurrentState { get; private set; }

    public Health? Health => _health;

    public EnemyParameters? Parameters => _enemyParameters;

    public bool IsBoss => _isBoss;

    public bool IsInitialized => _currentState is not null;

    /// <summary>Set by the factory: takes the unit back when it leaves play. Without one the object is destroyed.</summary>
    internal Action<Enemy>? ReturnToPool { get; set; }

    /// <summary>Resting in its factory pool (out of play, hidden).</summary>
    internal bool InPool { get; set; }

    /// <summary>The destroyed stand-in given as the unit transform while the unit rests in its pool.</summary>
    internal Transform? OutOfPlay { get; set; }

    /// <summary>Index in the host's enemy update loop, or −1 when not in it.</summary>
    internal int UpdateSlot { get; set; } = -1;

    /// <summary>The loop stepping this unit, while it is in one.</summary>
    internal EnemyUpdates? Updates { get; set; }

    /// <summary>The numbers the spawner filled for this unit, kept with it and refilled for its next life.</summary>
    internal EnemyParameters? SpawnParameters { get; set; }

    public virtual float GetDamage() => _attackDamage;

    public virtual void TakeDamage(float damage)
    {
        if (_isDead || _health is null)
        {
            return;
        }

        if (_floatingTextFeedback is not null)
        {
            _floatingTextFeedback.SetDamage(damage);
        }

        takeDamageFeedbacks.PlayFeedbacks(GetPosition(), 1f);
        _health.DecreaseHealth(damage);
    }

    public virtual void TakeCriticalDamage(float damage)
    {
        if (_isDead || _health is null)
        {
            return;
        }

        if (_criticalFloatingTextFeedback is not null)
        {
            _criticalFloatingTextFeedback.SetDamage(damage);
        }

        takeCriticalDamageFeedbacks.PlayFeedbacks(GetPosition(), damage);
        _health.DecreaseHealth(damage);
    }

    public virtual IUnit? GetTarget() => Player;

    public virtual IUnit? GetRandomEnemy() => Player;

    public virtual Transform GetUnitTransform() => InPool && OutOfPlay is { } gone ? gone : Transform;

    public virtual Vector3 GetPosition() => Transform.Position;

    public virtual Vector3 GetChestPosition() => Transform.Position + Vector3.UnitY;

    public virtual bool IsDead() => _isDead;

    public virtual void SetImmortal(bool isImmortal)
    {
    }

    /// <summary>Called once by the spawner right after the unit is created and registered in the container.</summary>
    public virtual void Init(IUnit player, EnemyParameters enemyParameters)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(enemyParameters);
        _isDead = false;
        _isBoss = false;

        AnimatorController = GetComponent<EnemyAnimator>();
        AnimatorController?.ResetPose();
        _floatingTextFeedback = takeDamageFeedbacks.GetFeedbackOfType<FloatingTextFeedback>();
        _criticalFloatingTextFeedback = takeCriticalDamageFeedbacks.GetFeedbackOfType<FloatingTextFeedback>();

        // A pooled unit keeps its builder: re-pricing the two pairs keeps their order (coins, then experience).
        _rewardBuilder ??= new RewardBuilder();
        _rewardBuilder.AddReward(ResourceType.SoftValue, enemyParameters.SoftValueAmount)
            .AddReward(ResourceType.Experience, enemyParameters.ExpAmount);

        _enemyParameters = enemyParameters;
        if (PathAgent is not null && Mover is null)
        {
            Mover = new Mover(PathAgent);
        }

        _moverAgent = Mover?.Agent;
        Player = player;
        SetupHealth();
        SetupAttack();
        SwitchState(EnemyState.Moving);
        if (IsActiveAndEnabled)
        {
            EnemyUpdates.For(Host).Add(this);
        }
    }

    /// <summary>A boss: health (current and maximum) and attack scaled once, after <see cref="Init"/>.</summary>
    public void SetAsBoss(BossSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _isBoss = true;
        _health?.MultiplyHealth(settings.HPMultiplier);
        _attackDamage *= settings.ATKMultiplier;
    }

    public void SwitchState(EnemyState state)
    {
        EnemyBaseState next = state switch
        {
            EnemyState.Idle => _enemyIdleState,
            EnemyState.Moving => _enemyMovingState,
            EnemyState.Attacking => _enemyAttackState,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
        };
        _currentState = next;
        CurrentState = state;
        next.EnterState(this);
    }

    /// <summary>Attack clip event: the blow lands.</summary>
    public void Hit()
    {
        if (_isDead || Player.IsGone())
        {
            return;
        }

        Player!.TakeDamage(_attackDamage);
        Updates?.TargetChanged();
    }

    /// <summary>Attack clip event: the swing is over.</summary>
    public void ExitAttackAnimation()
    {
        if (_isDead)
        {
            return;
        }

        SwitchState(EnemyState.Moving);
    }

    public void SetupHealth()
    {
        if (_enemyParameters is null)
        {
            throw new InvalidOperationException("The enemy has no parameters yet.");
        }

        // A pooled unit back in play refills its own pool: every handler stays bound, so a respawn binds nothing.
        if (_pooledHealth && _health is not null)
        {
            _health.Refill(_enemyParameters.HP);
            if (hpBar is not null && !hpBar.IsDestroyed)
            {
                hpBar.Setup(_health);
                hpBar.UpdateHPBar();
                _barBoundHealth = _health;
            }

            return;
        }

        BindNewHealth(_enemyParameters.HP);
    }

    public void SetupAttack()
    {
        if (_enemyParameters is null)
        {
            throw new InvalidOperationException("The enemy has no parameters yet.");
        }

        _attackDamage = _enemyParameters.Attack;
    }

    /// <summary>
    /// Made by its template before its first life: the objects every life reuses (reward list, mover, health pool
    /// with its handlers, spawn numbers) are built here, so even a unit's first spawn from the pool allocates nothing.
    /// </summary>
    internal void PrepareForPool()
    {
        if (_rewardBuilder is null)
        {
            _rewardBuilder = new RewardBuilder();
            _rewardBuilder.AddReward(ResourceType.SoftValue, 0f).AddReward(ResourceType.Experience, 0f);
        }

        if (PathAgent is not null && Mover is null)
        {
            Mover = new Mover(PathAgent);
        }

        SpawnParameters ??= new EnemyParameters(0f, 0f, 0f, 0f);
        if (!_pooledHealth)
        {
            BindNewHealth(1f);
        }
    }

    /// <summary>
    /// <see cref="Mover"/>'s move, reaching the agent straight from the unit: every enemy sends it every frame, and
    /// one hop less per enemy is measurable with hundreds in play.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MoveTo(Vector3 position)
    {
        if (_moverAgent is not null)
        {
            Mover.Send(_moverAgent, position);
        }
    }

    /// <summary>The hero as the states need it, through the update loop's shared view: false when it is gone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool ViewPlayer(out bool dead, out Vector3 position)
    {
        if (Updates is { } loop)
        {
            return loop.ViewTarget(Player, out dead, out position);
        }

        if (Player.IsGone())
        {
            dead = false;
            position = default;
            return false;
        }

        dead = Player!.IsDead();
        position = Player.GetPosition();
        return true;
    }

    /// <summary>Turns the unit about its vertical axis to face a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FacePoint(Vector3 point)
    {
        Vector3 direction = point - Transform.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Removes the unit from play without reward or death events.</summary>
    public virtual void DestroyEnemy()
    {
        if (SceneObject.IsDestroyed || InPool)
        {
            return;
        }

        _isDead = true;
        dieFeedBack.PlayFeedbacks(GetPosition(), 1f);
        OnEnemyDestroyed?.Invoke(this);
        Mover?.Cancel();
        if (_barBoundHealth is not null)
        {
            hpBar?.DeactivateHpBar();
            _barBoundHealth = null;
        }

        Action<Enemy>? pool = ReturnToPool;
        if (pool is not null)
        {
            pool(this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>The per-frame step, run by <see cref="EnemyUpdates"/>: the state, then the animator's clip and pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        if (!_isDead)
        {
            UpdateEnemy();
        }

        AnimatorController?.Tick(dt);
    }

    /// <summary>The state machine's frame (a boss also advances its spells).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected virtual void UpdateEnemy()
    {
        // Called by kind, straight to the state's step for this unit: hundreds of times a frame, neither a call
        // through the base class nor a visit to the state object.
        switch (CurrentState)
        {
            case EnemyState.Moving:
                EnemyMovingState.Step(this);
                break;
            case EnemyState.Attacking:
                EnemyAttackState.Step(this);
                break;
            default:
                _currentState?.UpdateState();
                break;
        }
    }

    protected override void OnEnable()
    {
        if (_currentState is not null)
        {
            EnemyUpdates.For(Host).Add(this);
        }
    }

    protected override void OnDisable() => EnemyUpdates.For(Host).Remove(this);

    private void BindNewHealth(float healthPoints)
    {
        _health = new Health(healthPoints);

        // Bound before the bar, and through the overridable operation, so a bomber's blast follows its death.
        _onHealthIsZero ??= OnHealthIsZero;
        _health.OnHealthIsZero += _onHealthIsZero;
        if (hpBar is not null && !hpBar.IsDestroyed)
        {
            hpBar.Setup(_health);
            hpBar.UpdateHPBar();

            // A pooled unit keeps its bar for the next life: it is hidden at death instead of destroyed.
            if (ReturnToPool is not null)
            {
                _barDestroy ??= hpBar.DestroyBar;
                _health.OnHealthIsZero -= _barDestroy;
                _barBoundHealth = _health;
            }
        }

        _pooledHealth = ReturnToPool is not null;
    }

    /// <summary>Death: reward first, then the death event, then out of play. Repeat notifications are ignored.</summary>
    protected virtual void OnHealthIsZero()
    {
        if (_isDead)
        {
            return;
        }

        _rewardBuilder?.ClaimReward();
        rewardFeedBack.PlayFeedbacks(GetPosition(), 1f);
        if (!_isMiniBoss && !_isBoss)
        {
            OnEnemyDead?.Invoke(type);
        }

        if (_isMiniBoss)
        {
            OnMiniBossDefeated?.Invoke();
        }

        if (_isBoss)
        {
            OnBossDefeated?.Invoke();
        }

        DestroyEnemy();
    }
}

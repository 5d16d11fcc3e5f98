using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Enemys.Feedbacks;
using Brisvane.Engine;
using Brisvane.Engine.Navigation;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.Player;
using Brisvane.Progression;
using Brisvane.StateMachine.Enemies;
using Brisvane.Stats;

namespace Brisvane.Enemys;

/// <summary>
/// An enemy unit: walks to the hero on the walkable surface, hits it in melee when close, and on death pays its
/// reward before it tells the rest of the game. Each frame it steps its state, then its animator.
/// Units are pooled per template (see <see cref="EnemyTemplate"/>): leaving play hands the unit back instead of
/// destroying it, and its next life reuses everything this one built.
/// </summary>
public partial class Enemy : Component, IUnit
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

    /// <summary>The unit this enemy chases and hits (the hero).</summary>
    public IUnit? Player { get; protected set; }

    public Mover? Mover { get; protected set; }

    public EnemyAnimator? AnimatorController { get; protected set; }

    public EnemyState CurrentState { get; private set; }

    public Health? Health => _health;

    public EnemyParameters? Parameters => _enemyParameters;

    public bool IsBoss => _isBoss;

    public bool IsInitialized => _currentState is not null;

    public virtual float GetDamage() => _attackDamage;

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

        Player = player;
        SetupHealth();
        SetupAttack();
        SwitchState(EnemyState.Moving);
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

    public void SetupAttack()
    {
        if (_enemyParameters is null)
        {
            throw new InvalidOperationException("The enemy has no parameters yet.");
        }

        _attackDamage = _enemyParameters.Attack;
    }

    /// <summary>Turns the unit about its vertical axis to face a point.</summary>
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
        LeavePlay();
    }

    // The unit's own update, not a batch over the crowd: in the sim (300 enemies, poses on, ten runs taken in
    // turns on a shared machine) the median frame was 85 µs this way and 97 µs with the former batch that
    // prefetched each enemy, 77 and 71 µs in the fastest runs: no difference beyond the noise.
    protected override void Update()
    {
        if (!_isDead)
        {
            UpdateEnemy();
        }

        AnimatorController?.Tick(Time.DeltaTime);
    }

    /// <summary>The state machine's frame (a boss also advances its spells).</summary>
    protected virtual void UpdateEnemy() => _currentState?.UpdateState();
}

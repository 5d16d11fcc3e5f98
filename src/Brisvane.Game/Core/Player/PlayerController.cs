using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.UI;
using Brisvane.Enemys;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.Managers;
using Brisvane.Player.Guns;
using Brisvane.Player.Hands;
using Brisvane.Player.Spells;
using Brisvane.SceneManagment;
using Brisvane.StateMachine.Players;
using Brisvane.Stats;

namespace Brisvane.Player;

/// <summary>
/// The hero. It moves by itself (toward the nearest enemy, away from one that comes too close, back to the centre
/// from the edges) unless the joystick is held, lets its two hands aim and fire, owns its health, and announces its
/// death once the death presentation has played.
/// </summary>
public sealed partial class PlayerController : Component, IUnit
{
    /// <summary>Half-size of the square the hero may roam before it returns to the centre.</summary>
    private const float _PositionCostul = 20f;

    private readonly GunSystem _gunSystem = new();
    private readonly PlayerStandState _playerStandState = new();
    private readonly PlayerRunningToTargetState _playerRunningToTargetState = new();
    private readonly PlayerRunningFromTargetState _playerRunningFromTargetState = new();
    private readonly PlayerRunningFromWallState _playerRunningFromWallState = new();

    private GunFactory? _gunFactory;
    private Health? _health;
    private RegenHealth? _healthRegen;
    private SpellController? _spellController;
    private FloatingJoystick? _joystick;
    private float _currentAttack;
    private bool _isDead;
    private PlayerBaseState? _currentState;
    private bool _isImmortal;
    private bool _subscribedToLevelStop;

    static PlayerController()
    {
        StaticReset.Register(static () => OnPlayerDead = null);
        StaticReset.Register(static () => OnPlayerDefeated = null);
    }

    /// <summary>The hero's health reached zero and its fall begins (the defeat cue shows from here).</summary>
    public static event Action? OnPlayerDefeated;

    /// <summary>The hero's death presentation has ended.</summary>
    public static event Action? OnPlayerDead;

    public PlayerSteeringSettings? PlayerSteeringSettings;
    public PlayerDeathPresentation? deadFeedback;
    public HPBar? hpBar;
    public NavAgent? agent;
    public PlayerAnimator? animator;
    public Hand? rightHand;
    public Hand? leftHand;
    public ShieldEffect? shield;

    /// <summary>Flash and camera shake when the hero is hurt; optional.</summary>
    public HurtFeedback? hurtFeedback;

    public EnemyContainer? EnemyContainer { get; private set; }

    public Mover? Mover { get; private set; }

    /// <summary>The enemy nearest to the hero, refreshed every frame.</summary>
    public IUnit? ClosestEnemy { get; private set; }

    public float Range => PlayerSteeringSettings!.GetDangerRange();

    public PlayerState? CurrentState => _currentState?.State;

    public Health? Health => _health;

    public GunSystem GunSystem => _gunSystem;

    public SpellController? SpellController => _spellController;

    public bool IsImmortal => _isImmortal;

    public bool IsInitialised => EnemyContainer is not null;

    public void Init(EnemyContainer enemyContainer, FloatingJoystick? joystick, GunFactory gunFactory, SpellController spellController)
    {
        ArgumentNullException.ThrowIfNull(enemyContainer);
        ArgumentNullException.ThrowIfNull(gunFactory);
        ArgumentNullException.ThrowIfNull(spellController);
        if (agent is null || leftHand is null || rightHand is null || hpBar is null || PlayerSteeringSettings is null)
        {
            throw new InvalidOperationException($"The hero '{SceneObject.Name}' is missing its agent, hands, health bar or steering settings.");
        }

        _spellController = spellController;
        _gunFactory = gunFactory;
        _joystick = joystick;
        EnemyContainer = enemyContainer;

        leftHand.Init(enemyContainer);
        rightHand.Init(enemyContainer);

        // One teleport and one button for every hero of the scene: the first hero adds them, later ones take them over.
        if (spellController.GetActiveSpell(SpellType.Teleport) is null)
        {
            spellController.CreateUIForSpell(spellController.AddSpell(SpellType.Teleport), 0);
        }

        spellController.SetSpellCaster(this);

        Mover = new Mover(agent);

        _health = new Health(1f);
        hpBar.Setup(_health);
        _health.OnHealthIsZero += OnHealthIsZero;

        _healthRegen = new RegenHealth(_health);

        Test();
        SwitchState(PlayerState.RunningToEnemy);

        LevelStopHandler.OnLevelStopped += OnLevelStopped;
        _subscribedToLevelStop = true;
    }

    /// <summary>Applies the hero's stats; a lower health maximum fails after everything else took effect.</summary>
    public void ChangePlayerStats(PlayerStats playerStat)
    {
        ArgumentNullException.ThrowIfNull(playerStat);
        RequireInit();
        _healthRegen!.ChangeHPRegen(playerStat.GetStat(PlayerStat.RegenHP));
        Mover!.ChangeSpeed(playerStat.GetStat(PlayerStat.MovementSpeed));
        _gunSystem.UpdateCriticalDamage(playerStat.GetStat(PlayerStat.CritChance), playerStat.GetStat(PlayerStat.CritDamage));
        _currentAttack = playerStat.GetStat(PlayerStat.Attack);
        _gunSystem.UpdateGunsDamage(_currentAttack);
        _spellController!.ChangeSpellCooldown(playerStat.GetStat(PlayerStat.SpellCooldown));
        _health!.UpgradeHealth(playerStat.GetStat(PlayerStat.Health));
    }

    public void SwitchState(PlayerState state)
    {
        PlayerBaseState next = state switch
        {
            PlayerState.Stand => _playerStandState,
            PlayerState.RunningToEnemy => _playerRunningToTargetState,
            PlayerState.RunningFromWall => _playerRunningFromWallState,
            PlayerState.RunningFromEnemy => _playerRunningFromTargetState,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown player state"),
        };
        _currentState = next;
        next.EnterState(this);
    }

    /// <summary>Beyond ±20 on x, and separately on z, the hero turns back to the centre.</summary>
    public void CheckForWallsCostul()
    {
        Vector3 position = Transform.Position;
        if (position.X < -_PositionCostul || position.X > _PositionCostul)
        {
            SwitchState(PlayerState.RunningFromWall);
        }

        if (position.Z < -_PositionCostul || position.Z > _PositionCostul)
        {
            SwitchState(PlayerState.RunningFromWall);
        }
    }

    public void DisableHands()
    {
        leftHand?.DisableHand();
        rightHand?.DisableHand();
    }

    /// <summary>Called by the death presentation when it ends.</summary>
    public void ThrowDeadEvent() => OnPlayerDead?.Invoke();

    /// <summary>The level was stopped: the hero removes itself.</summary>
    public void OnLevelStopped() => SceneObject.Destroy();

    protected override void Update()
    {
        if (_isDead || EnemyContainer is null)
        {
            return;
        }

        Vector3 position = Transform.Position;
        ClosestEnemy = EnemyContainer.GetClosestEnemy(position);

        if (animator is not null && agent is not null)
        {
            animator.Speed = Vector3.Dot(agent.Velocity, Transform.Forward);
        }

        if (Host.DebugMode && Host.Input.GetKeyDown(Key.H))
        {
            TakeDamage(10000f);
        }

        if (_joystick is { } joystick && (joystick.Vertical != 0f || joystick.Horizontal != 0f))
        {
            // The joystick suspends the movement state without changing it.
            Mover!.DoMove(position + new Vector3(joystick.Horizontal, 0f, joystick.Vertical));
        }
        else
        {
            _currentState?.UpdateState();
        }

        _healthRegen!.RegenHP(Time.DeltaTime);
        _spellController!.UpdateSpells();
    }

    protected override void OnDestroy()
    {
        _spellController?.CancelAsyncSpells();
        if (_subscribedToLevelStop)
        {
            LevelStopHandler.OnLevelStopped -= OnLevelStopped;
            _subscribedToLevelStop = false;
        }

        if (_health is not null)
        {
            _health.OnHealthIsZero -= OnHealthIsZero;
        }
    }

    /// <summary>Starting guns: two desert eagles, the first in the left hand, the second in the right.</summary>
    private void Test()
    {
        Gun first = _gunFactory!.CreateGun(GunType.DesertEagle);
        Gun second = _gunFactory.CreateGun(GunType.DesertEagle);
        _gunSystem.AddGun(first);
        _gunSystem.AddGun(second);
        leftHand!.EquipWeapon(first);
        rightHand!.EquipWeapon(second);
    }

    private void OnHealthIsZero()
    {
        if (_isDead)
        {
            return;
        }

        DisableHands();
        deadFeedback?.Play();
        OnPlayerDefeated?.Invoke();
        Mover?.Cancel();
        hpBar?.DeactivateHpBar();
        _isDead = true;
    }

    private void RequireInit()
    {
        if (EnemyContainer is null)
        {
            throw new InvalidOperationException("The hero is not initialised.");
        }
    }
}

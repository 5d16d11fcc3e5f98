using System.Numerics;
using Brisvane.Engine;
using Brisvane.Enemys;
using Brisvane.Interfaces;
using Brisvane.Player.Guns;
using Brisvane.StateMachine.Hands;

namespace Brisvane.Player.Hands;

/// <summary>
/// One of the hero's two arms. Every physics step it picks its own target (preferring the enemy nearest to the
/// hand itself, within <see cref="Radius"/> of its attack centre), raises its arm toward it and lets its guns fire.
/// The two hands choose independently, so they often shoot at different enemies.
/// </summary>
public sealed class Hand : Component
{
    private readonly HandAttackState _handAttackState = new();
    private readonly HandSearchForTargetState _handSearchForTargetState = new();
    private readonly HandIdleState _handStateIdle = new();
    private readonly List<HandRoutine> _routines = new(4);
    private HandBaseState? _currentState;
    private bool _handDisabled;

    public ArmChain? HandIKChain;
    public Transform? AttackCentreTransform;
    public AimPoint? AimPoint;
    public Transform? GunPlaceHolder;
    public float Radius = 10f;

    public EnemyContainer? EnemyContainer { get; private set; }

    public HandChainController? HandChainController { get; private set; }

    public Enemy? Target { get; private set; }

    public Gun? MainGun { get; private set; }

    public Gun? SecondaryGun { get; private set; }

    public HandStates? CurrentState => _currentState?.State;

    public bool IsDisabled => _handDisabled;

    /// <summary>Routines running on the hand (raising or lowering the arm).</summary>
    public int RunningRoutines => _routines.Count;

    public void Init(EnemyContainer enemyContainer)
    {
        ArgumentNullException.ThrowIfNull(enemyContainer);
        HandChainController = new HandChainController(HandIKChain);
        EnemyContainer = enemyContainer;
    }

    /// <summary>The first gun becomes the main gun, the second the secondary one (held upside down); more are ignored.</summary>
    public void EquipWeapon(Gun weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        float roll;
        if (MainGun is null)
        {
            MainGun = weapon;
            roll = 0f;
        }
        else if (SecondaryGun is null)
        {
            SecondaryGun = weapon;
            roll = MathF.PI;
        }
        else
        {
            return;
        }

        weapon.Transform.SetParent(GunPlaceHolder ?? Transform);
        weapon.Transform.LocalPosition = Vector3.Zero;
        weapon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
    }

    /// <summary>The hero died: the hand goes idle for good.</summary>
    public void DisableHand()
    {
        _handDisabled = true;
        SwitchState(HandStates.Idle);
    }

    public void SwitchState(HandStates state)
    {
        HandBaseState next = state switch
        {
            HandStates.Idle => _handStateIdle,
            HandStates.SearchingForTarget => _handSearchForTargetState,
            HandStates.Attacking => _handAttackState,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown hand state"),
        };
        _currentState = next;
        next.EnterState(this);
    }

    /// <summary>Re-chooses the target: the enemy nearest the hand if it is in range, else the one nearest the attack centre.</summary>
    public void UpdateTarget() => UpdateTarget(-1);

    /// <summary>The physics step's choice; scans made in the same frame (both hands, the hero) share the enemies' positions.</summary>
    private void UpdateTarget(long frame)
    {
        EnemyContainer? container = EnemyContainer;
        if (container is null)
        {
            return;
        }

        Vector3 centre = (AttackCentreTransform ?? Transform).Position;
        Vector3 hand = Transform.Position;
        float radius = Radius;

        if (_currentState == _handAttackState && Target.IsGone())
        {
            ResetAim();
        }

        if (!Target.IsGone() && Vector3.Distance(Target!.Transform.Position, centre) > radius)
        {
            Target = null;
        }

        container.GetClosestEnemies(centre, hand, frame, out Enemy? closestToCentre, out Enemy? closestToHand);
        if (closestToCentre is null || Vector3.Distance(closestToCentre.Transform.Position, centre) > radius)
        {
            return;
        }

        Enemy candidate = closestToHand is not null && Vector3.Distance(closestToHand.Transform.Position, centre) <= radius
            ? closestToHand
            : closestToCentre;
        if (!ReferenceEquals(candidate, Target))
        {
            Target = candidate;
            SetAim();
        }
    }

    public void SetAim()
    {
        StopAllRoutines();
        if (Target is not null)
        {
            AimPoint?.SetTarget(Target);
        }

        StartRoutine(HandChainController!.AimOnTarget());
        SwitchState(HandStates.Attacking);
    }

    public void ResetAim()
    {
        AimPoint?.ResetTarget();
        StartRoutine(HandChainController!.Cancel());
        SwitchState(HandStates.SearchingForTarget);
    }

    public void SetTarget(Enemy? target) => Target = target;

    /// <summary>Runs the routine's first step now, then one step per frame until it ends.</summary>
    public void StartRoutine(HandRoutine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.Step(Time.DeltaTime))
        {
            _routines.Add(routine);
        }
        else
        {
            routine.Recycle();
        }
    }

    public void StopAllRoutines()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            _routines[i].Recycle();
        }

        _routines.Clear();
    }

    protected override void Start()
    {
        // A hand disabled before it started stays idle.
        if (!_handDisabled)
        {
            SwitchState(HandStates.SearchingForTarget);
        }
    }

    protected override void FixedUpdate()
    {
        if (_handDisabled || MainGun is null || _currentState is null)
        {
            return;
        }

        _currentState.UpdateState();
        UpdateTarget(Time.FrameCount);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _routines.Count; i++)
        {
            if (!_routines[i].Step(dt))
            {
                _routines[i].Recycle();
                _routines.RemoveAt(i);
                i--;
            }
        }
    }
}

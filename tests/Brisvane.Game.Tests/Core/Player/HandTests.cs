/*
 * Checks how a hand picks its target, raises and lowers its arm, and holds its guns. BuildHand
 * assembles a small rig of attack centre, aim point, shoulder, arm chain and gun holder, then runs
 * one tiny frame so that the hand has started. The tests place still enemies in an EnemyContainer
 * shared with the hand, run frames or call UpdateTarget, and read the target, the state and the
 * arm's weight. Range is measured from the attack centre but preference from the hand, which is
 * why the two stand apart.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Player.Guns;
using Brisvane.Player.Hands;
using Brisvane.StateMachine.Hands;

namespace Brisvane.Game.Tests.Player;

[Collection("Statics")]
public sealed class HandTests
{
    private const float Radius = 5f;
    /// <summary>
    /// Three units from the centre, so the enemy nearest to the hand need not be the nearest to the
    /// centre, or even in range.
    /// </summary>
    private static readonly Vector3 HandAt = new(3f, 0f, 0f);

    // Attack centre at the origin, the hand itself at (3, 0, 0), radius 5.
    public static TheoryData<string, Vector3[], int> Choices => new()
    {
        { "one inside", [new(4f, 0f, 0f)], 0 },
        { "one exactly at the radius", [new(0f, 0f, 5f)], 0 },
        { "one just outside", [new(0f, 0f, 5.01f)], -1 },
        { "closest to the hand is outside: closest to the centre wins", [new(0f, 0f, -4.5f), new(6f, 0f, 0f)], 0 },
        { "both inside: closest to the hand wins", [new(-1f, 0f, 0f), new(4f, 0f, 0f)], 1 },
        { "closest to the hand exactly at the radius still wins", [new(0f, 0f, 1f), new(5f, 0f, 0f)], 1 },
        { "nothing in range", [new(0f, 0f, 8f), new(9f, 0f, 0f)], -1 },
        { "a tie at the hand goes to the enemy that came first", [new(3f, 0f, 2f), new(3f, 0f, -2f)], 0 },
    };

    /// <summary>
    /// The expected number is an index into the enemies, with -1 for no target. For (0, 0, -4.5)
    /// and (6, 0, 0), the second is nearer to the hand, 3 against about 5.4, but lies 6 from the
    /// centre, outside the radius of 5, so index 0 is chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void Hand_prefers_the_enemy_nearest_to_itself_within_the_radius_of_its_attack_centre(string situation, Vector3[] enemies, int expected)
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        // The hero is needed to create the enemies and stands 50 units off, clear of the positions
        // being compared.
        TestUnit player = fight.Hero(new Vector3(0f, 0f, -50f), withCollider: false);
        var placed = new List<Enemy>();
        foreach (Vector3 p in enemies)
        {
            placed.Add(fight.StillEnemy(container, p, player));
        }

        // A hand without a gun does not look for targets in its own steps, so the direct call to
        // UpdateTarget makes the choice.
        Hand hand = BuildHand(fight, container);
        hand.UpdateTarget();

        Assert.True(expected < 0 ? hand.Target is null : ReferenceEquals(placed[expected], hand.Target), situation);
        // UpdateTarget also sets the state, so target and state have to agree.
        Assert.Equal(expected < 0 ? HandStates.SearchingForTarget : HandStates.Attacking, hand.CurrentState);
    }

    [Fact]
    public void Target_leaving_the_circle_is_dropped_and_the_arm_goes_down()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        TestUnit player = fight.Hero(new Vector3(0f, 0f, -50f), withCollider: false);
        Enemy enemy = fight.StillEnemy(container, new Vector3(0f, 0f, 3f), player);
        Hand hand = BuildHand(fight, container, withGun: true);

        fight.Run(20);
        Assert.Same(enemy, hand.Target);
        Assert.Equal(1f, hand.HandIKChain!.Weight);
        Assert.Same(enemy, hand.AimPoint!.Target);

        // 9 units from the attack centre is beyond the radius of 5, so the target is lost by
        // distance while the enemy still exists.
        enemy.Transform.Position = new Vector3(0f, 0f, 9f);
        fight.Run(20);

        Assert.Null(hand.Target);
        Assert.Equal(HandStates.SearchingForTarget, hand.CurrentState);
        Assert.Null(hand.AimPoint.Target);
        Assert.Equal(0f, hand.HandIKChain.Weight);
    }

    [Fact]
    public void Arm_rises_over_a_fifth_of_a_second_and_the_aim_point_glides_level_toward_the_target()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        TestUnit player = fight.Hero(new Vector3(0f, 0f, -50f), withCollider: false);
        Enemy enemy = fight.StillEnemy(container, new Vector3(2f, 0f, 4f), player);
        Hand hand = BuildHand(fight, container, withGun: true);
        // Read before the aim point starts to follow the enemy, to show later that its height did
        // not change.
        float aimHeight = hand.AimPoint!.Transform.Position.Y;

        fight.Run(1, dt: 0.02);
        float early = hand.HandIKChain!.Weight;
        // One step of 0.02 s is a tenth of the fifth of a second, so the arm has begun to rise but
        // is far from up.
        Assert.InRange(early, 0.05f, 0.5f);

        // Ten more steps make 0.22 s in all, just past the full rise.
        fight.Run(10, dt: 0.02);
        Assert.Equal(1f, hand.HandIKChain.Weight);
        Assert.True(hand.HandChainController!.IsAimed);

        Vector3 aim = hand.AimPoint.Transform.Position;
        // The enemy stands at height 0, yet the aim point keeps its own height; X and Z are
        // compared loosely because it glides toward the target.
        Assert.Equal(aimHeight, aim.Y, 4);
        Assert.Equal(2f, aim.X, 1);
        Assert.Equal(4f, aim.Z, 1);
        Assert.Same(enemy, hand.Target);
    }

    [Fact]
    public void Hand_without_a_main_gun_never_targets_nor_shoots()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        TestUnit player = fight.Hero(new Vector3(0f, 0f, -50f), withCollider: false);
        // Well inside the radius, so the missing gun is the reason that no target is taken.
        fight.StillEnemy(container, new Vector3(0f, 0f, 2f), player);
        Hand hand = BuildHand(fight, container);

        fight.Run(30);

        Assert.Null(hand.Target);
        Assert.Equal(0f, hand.HandIKChain!.Weight);
    }

    [Fact]
    public void Second_gun_is_held_upside_down_and_a_third_changes_nothing()
    {
        using var fight = new FightScene(economy: false);
        GunFactory guns = fight.Guns();
        Hand hand = BuildHand(fight, new EnemyContainer());
        Gun first = guns.CreateGun(GunType.DesertEagle);
        Gun second = guns.CreateGun(GunType.Rifle);
        Gun third = guns.CreateGun(GunType.Shotgun);

        hand.EquipWeapon(first);
        hand.EquipWeapon(second);
        hand.EquipWeapon(third);

        Assert.Same(first, hand.MainGun);
        Assert.Same(second, hand.SecondaryGun);
        Assert.Same(hand.GunPlaceHolder, first.Transform.Parent);
        Assert.Same(hand.GunPlaceHolder, second.Transform.Parent);
        // Both places are taken, so the third gun is never attached to the holder.
        Assert.Null(third.Transform.Parent);
        // Each gun's up axis is turned by its local rotation: the first still points up, the
        // second down, within a small tolerance for rounding.
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, first.Transform.LocalRotation));
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, second.Transform.LocalRotation)) < 1e-4f);
    }

    [Fact]
    public void Disabled_hand_goes_idle_for_good_and_lowers_its_arm()
    {
        using var fight = new FightScene(economy: false);
        var container = new EnemyContainer();
        TestUnit player = fight.Hero(new Vector3(0f, 0f, -50f), withCollider: false);
        Enemy enemy = fight.StillEnemy(container, new Vector3(0f, 0f, 3f), player);
        Hand hand = BuildHand(fight, container, withGun: true);
        fight.Run(20);
        Assert.Same(enemy, hand.Target);

        hand.DisableHand();
        // One unit from the hand, while the old enemy is about 4.2 away, so a hand still searching
        // would change over to this one.
        Enemy closer = fight.StillEnemy(container, new Vector3(2f, 0f, 0f), player);
        fight.Run(30);

        Assert.Equal(HandStates.Idle, hand.CurrentState);
        // Disabling stops the search but does not clear the target, so the old enemy is still held
        // while the arm goes down.
        Assert.Same(enemy, hand.Target);
        Assert.NotSame(closer, hand.Target);
        Assert.Equal(0f, hand.HandIKChain!.Weight);
    }

    [Fact]
    public void Unknown_state_is_refused_by_name()
    {
        using var fight = new FightScene(economy: false);
        Hand hand = BuildHand(fight, new EnemyContainer());

        // 7 is cast to a value that SwitchState has no case for, and the exception has to name the
        // parameter.
        ArgumentOutOfRangeException e = Assert.Throws<ArgumentOutOfRangeException>(() => hand.SwitchState((HandStates)7));
        Assert.Equal("state", e.ParamName);
    }

    /// <summary>
    /// Leaves the attack centre at the origin and the hand at HandAt. Without a gun the hand stays
    /// passive, so tests that rely on its own steps pass withGun.
    /// </summary>
    private static Hand BuildHand(FightScene fight, EnemyContainer container, bool withGun = false)
    {
        Scene scene = fight.Scene;
        SceneObject root = scene.CreateObject("Rig");
        SceneObject centre = scene.CreateObject("Centre", root.Transform);
        SceneObject aim = scene.CreateObject("Aim", root.Transform);
        aim.Transform.LocalPosition = new Vector3(HandAt.X, 1.4f, 2f);
        AimPoint aimPoint = aim.AddComponent<AimPoint>();
        SceneObject shoulder = scene.CreateObject("Shoulder", root.Transform);
        shoulder.Transform.LocalPosition = HandAt;
        SceneObject holder = scene.CreateObject("Holder", shoulder.Transform);
        ArmChain chain = shoulder.AddComponent(new ArmChain { Target = aim.Transform });
        Hand hand = shoulder.AddComponent(new Hand
        {
            HandIKChain = chain,
            AttackCentreTransform = centre.Transform,
            AimPoint = aimPoint,
            GunPlaceHolder = holder.Transform,
            Radius = Radius,
        });
        // The container is handed over before the first frame, so the hand has its enemies when it
        // begins to search.
        hand.Init(container);
        if (withGun)
        {
            hand.EquipWeapon(fight.Guns().CreateGun(GunType.DesertEagle));
        }

        // The hand starts (and begins searching) before its first physics step.
        fight.Run(1, dt: 0.001);
        return hand;
    }
}

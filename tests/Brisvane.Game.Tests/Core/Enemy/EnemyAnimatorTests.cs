/*
 * Pins the enemy's procedural animation to recorded poses. Figure builds a bare body with head,
 * arms and legs, Pose flattens it into numbers, and the test feeds the rows of Steps to one
 * animator in turn. The animator is ticked directly instead of through the host's frames, so only
 * the fixed time step moves it. State carries over from row to row, which makes the order and the
 * frame counts part of the expected values.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.Save;

namespace Brisvane.Game.Tests.Enemies;

public sealed class EnemyAnimatorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The head and limbs are children of the body, so their local rotations leave out the body's
    /// own sway.
    /// </summary>
    private static EnemyAnimator Figure(GameHost host)
    {
        Scene scene = host.ActiveScene;
        SceneObject root = scene.CreateObject("zombie");
        EnemyAnimator animator = root.AddComponent<EnemyAnimator>();
        Transform Part(string name, Transform parent) => scene.CreateObject(name, parent).Transform;
        animator.Body = Part("body", root.Transform);
        // The resting height that breath and stride add to; the standing row ends at about 0.905.
        animator.BodyRest = new Vector3(0f, 0.9f, 0f);
        animator.Head = Part("head", animator.Body);
        animator.LeftArm = Part("left arm", animator.Body);
        animator.RightArm = Part("right arm", animator.Body);
        animator.LeftLeg = Part("left leg", animator.Body);
        animator.RightLeg = Part("right leg", animator.Body);
        animator.Gait = new EnemyGait { Sway = 5f };
        return animator;
    }

    /// <summary>
    /// Gives 25 numbers: one height and six quaternions of four. The order must match the rows of
    /// Steps. For example, a standing arm has x = −0.5736 and w = 0.8192, the sine and cosine of a
    /// half angle of −35°, which is a turn of −70° about x.
    /// </summary>
    private static float[] Pose(EnemyAnimator a)
    {
        var values = new List<float>();
        void Add(Quaternion q) => values.AddRange([q.X, q.Y, q.Z, q.W]);
        values.Add(a.Body!.LocalPosition.Y);
        Add(a.Body.LocalRotation);
        Add(a.Head!.LocalRotation);
        Add(a.LeftArm!.LocalRotation);
        Add(a.RightArm!.LocalRotation);
        Add(a.LeftLeg!.LocalRotation);
        Add(a.RightLeg!.LocalRotation);
        return [.. values];
    }

    // One walk, step after step: the speed, whether the attack starts, the frames run, and the pose it ends on (the
    // body's height, then the rotations of body, head, left and right arm, left and right leg, x, y, z, w each) as
    // the general yaw-pitch-roll rotation built it.
    private static readonly (float Speed, bool Attack, int Frames, float[] Pose)[] Steps =
    [
        // Standing: the breath only.
        (0f, false, 10, [0.90537757f, 0f, 0f, 0f, 1f, 0.059937023f, 0.029941523f, -0.0017986502f, 0.9977514f, -0.57357645f, 0f, 0f, 0.81915206f, -0.57357645f, 0f, 0f, 0.81915206f, 0f, 0f, 0f, 1f, -0f, 0f, 0f, 1f]),
        // A slow walk.
        (1.2f, false, 13, [0.9283584f, 0.025126724f, -0.0004117723f, 0.016380448f, 0.99955004f, 0.05995354f, 0.018648924f, -0.0011202801f, 0.9980263f, -0.6208732f, 0f, 0f, 0.783911f, -0.52428424f, 0f, 0f, 0.8515433f, 0.09163486f, 0f, 0f, 0.9957927f, -0.09163486f, 0f, 0f, 0.9957927f]),
        // Full stride: no breath.
        (3f, false, 17, [0.9383905f, 0.052315563f, 0.0014609458f, -0.027876504f, 0.99824035f, 0.059948068f, -0.023011658f, 0.0013823587f, 0.99793524f, -0.48849058f, 0f, 0f, 0.87256914f, -0.6528732f, 0f, 0f, 0.7574672f, -0.15570682f, 0f, 0f, 0.98780334f, 0.15570682f, 0f, 0f, 0.98780334f]),
        // The attack's wind-up.
        (3f, true, 20, [0.9507605f, -0.02906492f, 0.001073392f, 0.03689007f, 0.998896f, -0.0066657844f, 0.015994063f, 0.000106628984f, 0.99984986f, -0.9131717f, 0f, 0f, 0.40757498f, -0.7740531f, 0f, 0f, 0.6331207f, 0.20524964f, 0f, 0f, 0.97870964f, -0.20524964f, 0f, 0f, 0.97870964f]),
        // The slam and the recovery, walking again.
        (3f, false, 25, [0.9489802f, 0.123234615f, 0.0043914043f, -0.035340108f, 0.9917384f, 0.11803966f, 0.01720523f, -0.0020455092f, 0.99285775f, -0.29978397f, 0f, 0f, 0.9540071f, -0.5319706f, 0f, 0f, 0.84676284f, -0.19814873f, 0f, 0f, 0.980172f, 0.19814873f, 0f, 0f, 0.980172f]),
    ];

    [Fact]
    public void Poses_are_the_turns_of_the_walk_cycle_and_the_attack_within_float_rounding()
    {
        using GameHost host = new(new MemoryPreferenceStore(), new SeededRandom(1));
        EnemyAnimator animator = Figure(host);
        // The rows form one run of 85 frames, so changing an early row shifts every pose after it.
        foreach ((float speed, bool attack, int frames, float[] expected) in Steps)
        {
            animator.SetFloat(EnemyAnimator.SpeedParameter, speed);
            if (attack)
            {
                // Set once before the row's ticks; the next row does not set it again and still
                // shows the end of the same attack.
                animator.SetTrigger(EnemyAnimator.AttackTrigger);
            }

            for (int i = 0; i < frames; i++)
            {
                animator.Tick(Dt);
            }

            float[] pose = Pose(animator);
            for (int i = 0; i < expected.Length; i++)
            {
                // Components are compared one by one, so a quaternion with all signs flipped fails
                // although it is the same rotation.
                Assert.Equal(expected[i], pose[i], 1e-6f);
            }
        }
    }
}

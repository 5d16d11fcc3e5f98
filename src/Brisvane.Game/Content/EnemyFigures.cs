/*
 * Assembles enemy figures from simple shapes and connects their moving parts to an EnemyAnimator.
 * A figure method calls Body first, because the transform it returns is the parent of the legs,
 * torso, head and arms. The Legs, Head and Arms helpers create pivots and store them on the
 * animator, so a figure that left one out would leave that animator field unset. Positions are
 * relative to the hips, with +z as the front, and the leg length must equal the hip height for the
 * feet to reach the ground.
 */
using System.Numerics;
using Brisvane.Enemys;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using static Brisvane.Content.ArenaProps;

namespace Brisvane.Content;

/// <summary>
/// The five enemy figures, built from the renderer's shapes so each kind reads apart at a glance: the common
/// zombie green-grey in street clothes, the fat one big and purple-skinned, the bomber glowing orange with a bomb
/// strapped on, the runner thin, tall and pale, the boss huge and dark red with horns and a crown. Limbs hang from
/// pivots at the shoulders and hips so the animator can swing them.
/// </summary>
internal static class EnemyFigures
{
    /// <summary>
    /// Used for the shoes of all figures, since Leg takes no shoe colour.
    /// </summary>
    private static readonly Color Shoe = new(0.16f, 0.14f, 0.13f);
    private static readonly Color RedEye = new(1f, 0.2f, 0.1f);

    /// <summary>The clothes of the common and fat zombies and the boss's trim, per biome.</summary>
    public readonly record struct Outfit(Color Shirt, Color Pants, Color Trim);

    /// <summary>
    /// Any biome without its own case gets the last outfit, so a new one works without a change
    /// here. Common and Fat read the shirt and pants, Boss just the trim.
    /// </summary>
    public static Outfit OutfitFor(BiomeType biome) => biome switch
    {
        BiomeType.Parking => new Outfit(new Color(0.95f, 0.5f, 0.12f), new Color(0.22f, 0.24f, 0.3f), new Color(0.6f, 0.62f, 0.66f)),
        BiomeType.ParkAutumn => new Outfit(new Color(0.5f, 0.2f, 0.18f), new Color(0.3f, 0.26f, 0.2f), new Color(0.85f, 0.55f, 0.15f)),
        _ => new Outfit(new Color(0.46f, 0.4f, 0.3f), new Color(0.28f, 0.25f, 0.22f), new Color(0.2f, 0.45f, 0.25f)),
    };

    public static void Common(Scene scene, Transform figure, EnemyAnimator animator, Outfit outfit)
    {
        var skin = new Color(0.56f, 0.68f, 0.47f);
        Transform body = Body(scene, figure, animator, 0.85f);
        // The length repeats the hip height given to Body. The two must be changed together, or
        // the figure floats or sinks.
        Legs(scene, body, animator, 0.17f, 0.85f, 0.26f, outfit.Pants);
        Part(scene, body, MeshShape.Cube, outfit.Shirt, new Vector3(0f, 0.38f, 0f), new Vector3(0.62f, 0.74f, 0.36f), name: "Torso");
        // The torso's front is at z = 0.18; this patch is centred at 0.185 and 0.02 thick, so it
        // stands slightly proud of the shirt instead of being hidden inside it.
        Part(scene, body, MeshShape.Cube, Darken(outfit.Shirt, 0.7f), new Vector3(0.12f, 0.2f, 0.185f), new Vector3(0.22f, 0.18f, 0.02f), name: "Tear");
        // Made 0.02 wider and deeper than the torso so that it shows all the way round.
        Part(scene, body, MeshShape.Cube, Darken(outfit.Pants, 0.7f), new Vector3(0f, 0.02f, 0f), new Vector3(0.64f, 0.1f, 0.38f), name: "Belt");
        Transform head = Head(scene, body, animator, new Vector3(0f, 0.95f, 0.03f), 0.52f, skin, RedEye);
        // Parented to the head, not the body, so that it follows the head when the animator moves
        // it.
        Part(scene, head, MeshShape.Sphere, Darken(skin, 0.6f), new Vector3(-0.06f, 0.2f, -0.04f), new Vector3(0.42f, 0.16f, 0.4f), name: "Hair");
        Arms(scene, body, animator, 0.41f, 0.68f, 0.74f, 0.2f, skin, outfit.Shirt);
    }

    public static void Fat(Scene scene, Transform figure, EnemyAnimator animator, Outfit outfit)
    {
        var skin = new Color(0.6f, 0.46f, 0.68f);
        Transform body = Body(scene, figure, animator, 0.7f);
        Legs(scene, body, animator, 0.26f, 0.7f, 0.38f, outfit.Pants);
        // The vest is set higher and further back than the belly, which pushes out through it: the
        // vest's front reaches z = 0.42, the belly's 0.6.
        Part(scene, body, MeshShape.Sphere, Mix(outfit.Shirt, Color.White, 0.3f), new Vector3(0f, 0.72f, -0.04f), new Vector3(1.08f, 0.62f, 0.92f), name: "Vest");
        Part(scene, body, MeshShape.Sphere, skin, new Vector3(0f, 0.42f, 0.1f), new Vector3(1.2f, 0.95f, 1f), name: "Belly");
        // Placed at z = 0.6, the foremost point of the belly (0.1 plus half its depth of 1).
        // Resizing the belly means moving this too.
        Part(scene, body, MeshShape.Sphere, Darken(skin, 0.75f), new Vector3(0f, 0.32f, 0.6f), new Vector3(0.12f, 0.12f, 0.06f), name: "Navel");
        Transform head = Head(scene, body, animator, new Vector3(0f, 1.12f, 0.06f), 0.44f, skin, RedEye);
        Part(scene, head, MeshShape.Sphere, Darken(skin, 0.85f), new Vector3(0f, -0.16f, 0.1f), new Vector3(0.4f, 0.2f, 0.32f), name: "Chins");
        // Passing the skin colour as the sleeve gives bare arms.
        Arms(scene, body, animator, 0.64f, 0.8f, 0.72f, 0.32f, skin, skin);
    }

    /// <summary>
    /// Takes no outfit, so the runner looks the same in every biome.
    /// </summary>
    public static void Runner(Scene scene, Transform figure, EnemyAnimator animator)
    {
        var skin = new Color(0.85f, 0.87f, 0.8f);
        var shirt = new Color(0.78f, 0.8f, 0.82f);
        var pants = new Color(0.5f, 0.55f, 0.64f);
        Transform body = Body(scene, figure, animator, 1.02f);
        Legs(scene, body, animator, 0.13f, 1.02f, 0.17f, pants);
        Part(scene, body, MeshShape.Cube, shirt, new Vector3(0f, 0.36f, 0f), new Vector3(0.42f, 0.7f, 0.24f), name: "Torso");
        Part(scene, body, MeshShape.Cube, Darken(shirt, 0.6f), new Vector3(-0.08f, 0.1f, 0.125f), new Vector3(0.16f, 0.22f, 0.02f), name: "Tear");
        Transform head = Head(scene, body, animator, new Vector3(0f, 0.92f, 0.04f), 0.42f, skin, new Color(0.95f, 0.95f, 0.35f));
        for (int i = -1; i <= 1; i++)
        {
            SceneObject spike = Holder(scene, head, "Spike", new Vector3(i * 0.1f, 0.2f, -0.04f));
            // The pitch of -0.5 leans the three spikes backwards, away from the face at +z, by
            // about 29 degrees; the roll tilts the outer two by 20 degrees in opposite directions
            // and leaves the middle one without roll.
            spike.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, -0.5f, i * 0.35f);
            // The cone is raised inside its holder so that it turns near its base, which sits 0.02
            // below the pivot and stays sunk in the head.
            Part(scene, spike.Transform, MeshShape.Cone, new Color(0.2f, 0.2f, 0.24f), new Vector3(0f, 0.08f, 0f), new Vector3(0.1f, 0.2f, 0.1f));
        }

        Arms(scene, body, animator, 0.29f, 0.64f, 0.84f, 0.14f, skin, shirt);
    }

    public static void Bomber(Scene scene, Transform figure, EnemyAnimator animator)
    {
        var hot = new Color(0.98f, 0.38f, 0.08f);
        var skin = new Color(0.9f, 0.55f, 0.3f);
        Transform body = Body(scene, figure, animator, 0.72f);
        Legs(scene, body, animator, 0.2f, 0.72f, 0.26f, new Color(0.3f, 0.1f, 0.06f));
        // This renderer, the spark and the strap are kept in variables because their emission and
        // the animator's glow list are set further down.
        MeshRenderer torso = Part(scene, body, MeshShape.Sphere, hot, new Vector3(0f, 0.45f, 0f), new Vector3(0.86f, 0.92f, 0.78f), name: "Torso");
        Part(scene, body, MeshShape.Sphere, new Color(0.1f, 0.1f, 0.11f), new Vector3(0f, 0.38f, 0.36f), new Vector3(0.56f), name: "Bomb");
        Part(scene, body, MeshShape.Cylinder, new Color(0.5f, 0.45f, 0.35f), new Vector3(0.06f, 0.7f, 0.42f), new Vector3(0.05f, 0.22f, 0.05f), name: "Fuse");
        // Centred at 0.83, just above the fuse's upper end at 0.81, so the spark wraps the tip.
        MeshRenderer spark = Part(scene, body, MeshShape.Sphere, new Color(1f, 0.9f, 0.3f), new Vector3(0.06f, 0.83f, 0.42f), new Vector3(0.13f), name: "Spark");
        MeshRenderer strap = Part(scene, body, MeshShape.Cube, new Color(0.7f, 0.15f, 0.05f), new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 0.1f, 0.82f), name: "Strap");
        // The returned transform is not needed here, but the call still has to be made: it builds
        // the face and sets the animator's Head.
        Head(scene, body, animator, new Vector3(0f, 1.02f, 0.02f), 0.44f, skin, new Color(1f, 0.95f, 0.3f));
        Arms(scene, body, animator, 0.46f, 0.64f, 0.6f, 0.2f, skin, hot);
        torso.Emission = 0.5f;
        spark.Emission = 1f;
        strap.Emission = 0.3f;
        // The three parts start at different emissions but are handed over as one group sharing a
        // single base, pulse and speed. The bomb, the fuse and the eyes stay out of the group.
        animator.Glow = [torso, spark, strap];
        animator.GlowBase = 0.5f;
        animator.GlowPulse = 0.4f;
        animator.GlowSpeed = 2.2f;
    }

    /// <summary>
    /// Of the outfit, just the trim is used, for the belt; the other colours are fixed.
    /// </summary>
    public static void Boss(Scene scene, Transform figure, EnemyAnimator animator, Outfit outfit)
    {
        var hide = new Color(0.45f, 0.07f, 0.07f);
        var bone = new Color(0.92f, 0.87f, 0.72f);
        var gold = new Color(1f, 0.78f, 0.18f);
        Transform body = Body(scene, figure, animator, 0.85f);
        Legs(scene, body, animator, 0.24f, 0.85f, 0.36f, new Color(0.16f, 0.05f, 0.05f));
        Part(scene, body, MeshShape.Cube, hide, new Vector3(0f, 0.46f, 0f), new Vector3(0.95f, 0.98f, 0.58f), name: "Torso");
        Part(scene, body, MeshShape.Cube, Darken(hide, 0.65f), new Vector3(0f, 0.56f, 0.3f), new Vector3(0.66f, 0.55f, 0.04f), name: "Chest");
        Part(scene, body, MeshShape.Cube, outfit.Trim, new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.14f, 0.62f), name: "Belt");
        // Builds both shoulders from one description by mirroring x with side.
        foreach (int side in (int[])[-1, 1])
        {
            Transform shoulder = Holder(scene, body, "Shoulder", new Vector3(side * 0.55f, 0.92f, 0f)).Transform;
            Part(scene, shoulder, MeshShape.Sphere, Darken(hide, 0.8f), Vector3.Zero, new Vector3(0.46f));
            SceneObject spike = Holder(scene, shoulder, "Spike", new Vector3(side * 0.08f, 0.2f, 0f));
            // A negative turn about z leans a spike towards +x, so -side tilts each one outwards,
            // by about 23 degrees.
            spike.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.4f);
            Part(scene, spike.Transform, MeshShape.Cone, bone, new Vector3(0f, 0.12f, 0f), new Vector3(0.16f, 0.32f, 0.16f));
        }

        Transform head = Head(scene, body, animator, new Vector3(0f, 1.18f, 0.04f), 0.56f, new Color(0.52f, 0.1f, 0.09f), new Color(1f, 0.9f, 0.2f));
        foreach (int side in (int[])[-1, 1])
        {
            SceneObject horn = Holder(scene, head, "Horn", new Vector3(side * 0.2f, 0.16f, 0f));
            // Same outward tilt as the shoulder spikes, but stronger, at about 43 degrees.
            horn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.75f);
            Part(scene, horn.Transform, MeshShape.Cone, bone, new Vector3(0f, 0.16f, 0f), new Vector3(0.14f, 0.36f, 0.14f));
        }

        MeshRenderer band = Part(scene, head, MeshShape.Cylinder, gold, new Vector3(0f, 0.27f, 0f), new Vector3(0.36f, 0.09f, 0.36f), name: "Crown");
        band.Emission = 0.35f;
        for (int i = 0; i < 5; i++)
        {
            // Spreads the five points evenly, 72 degrees apart. The second lands at x = 0.046, z =
            // 0.143; the circle of 0.15 keeps the points within the band's radius of 0.18.
            float a = i * MathF.PI * 2f / 5f;
            MeshRenderer point = Part(scene, head, MeshShape.Cone, gold, new Vector3(MathF.Cos(a) * 0.15f, 0.37f, MathF.Sin(a) * 0.15f), new Vector3(0.08f, 0.14f, 0.08f), name: "CrownPoint");
            point.Emission = 0.35f;
        }

        Arms(scene, body, animator, 0.6f, 0.84f, 0.86f, 0.32f, hide, Darken(hide, 0.8f));
    }

    /// <summary>The visual body: bounces and leans on its own transform above the hips.</summary>
    private static Transform Body(Scene scene, Transform figure, EnemyAnimator animator, float hipHeight)
    {
        SceneObject body = scene.CreateObject("Body", figure);
        body.Transform.LocalPosition = new Vector3(0f, hipHeight, 0f);
        animator.Body = body.Transform;
        // Reads back the position set two lines above, so the hip height must be assigned first. A
        // rest position taken earlier would not include it.
        animator.BodyRest = body.Transform.LocalPosition;
        return body.Transform;
    }

    /// <summary>
    /// Despite its name, neck is the centre of the skull, which is placed at the pivot's origin.
    /// The facial features are multiples of size, so they keep their proportions on a bigger or
    /// smaller head.
    /// </summary>
    private static Transform Head(Scene scene, Transform body, EnemyAnimator animator, Vector3 neck, float size, Color skin, Color eyes)
    {
        Transform head = Holder(scene, body, "Head", neck).Transform;
        Part(scene, head, MeshShape.Sphere, skin, Vector3.Zero, new Vector3(size), name: "Skull");
        foreach (int side in (int[])[-1, 1])
        {
            // The eye centre lies about 0.47 of size from the middle, just inside the skull's
            // radius of 0.5, so part of the eye sticks out. For size 0.52 that is 0.245 against
            // 0.26.
            MeshRenderer eye = Part(scene, head, MeshShape.Sphere, eyes, new Vector3(side * size * 0.2f, size * 0.08f, size * 0.42f), new Vector3(size * 0.17f), name: "Eye");
            eye.Emission = 1f;
        }

        Part(scene, head, MeshShape.Cube, new Color(0.15f, 0.06f, 0.05f), new Vector3(0f, -size * 0.2f, size * 0.43f), new Vector3(size * 0.5f, size * 0.1f, size * 0.08f), name: "Mouth");
        animator.Head = head;
        return head;
    }

    /// <summary>
    /// The arm at negative x is stored as LeftArm, the same side that Legs uses for LeftLeg, so the
    /// limbs pair up.
    /// </summary>
    private static void Arms(Scene scene, Transform body, EnemyAnimator animator, float shoulderX, float shoulderY, float length, float thickness, Color skin, Color sleeve)
    {
        animator.LeftArm = Arm(scene, body, new Vector3(-shoulderX, shoulderY, 0f), length, thickness, skin, sleeve);
        animator.RightArm = Arm(scene, body, new Vector3(shoulderX, shoulderY, 0f), length, thickness, skin, sleeve);
    }

    /// <summary>
    /// Returns the pivot at the shoulder, not a mesh. The parts hang below it along -y, so rotating
    /// the pivot swings the whole arm from its top end.
    /// </summary>
    private static Transform Arm(Scene scene, Transform body, Vector3 shoulder, float length, float thickness, Color skin, Color sleeve)
    {
        Transform pivot = Holder(scene, body, "Arm", shoulder).Transform;
        Part(scene, pivot, MeshShape.Capsule, skin, new Vector3(0f, -length * 0.48f, 0f), new Vector3(thickness * 2f, length, thickness * 2f), name: "Forearm");
        // Wider than the skin capsule by 15 percent and half as long, so it covers the upper arm
        // and leaves the lower part bare.
        Part(scene, pivot, MeshShape.Capsule, sleeve, new Vector3(0f, -length * 0.2f, 0f), new Vector3(thickness * 2.3f, length * 0.5f, thickness * 2.3f), name: "Sleeve");
        Part(scene, pivot, MeshShape.Sphere, Darken(skin, 0.9f), new Vector3(0f, -length, 0f), new Vector3(thickness * 1.5f), name: "Hand");
        return pivot;
    }

    private static void Legs(Scene scene, Transform body, EnemyAnimator animator, float hipX, float length, float thickness, Color pants)
    {
        animator.LeftLeg = Leg(scene, body, new Vector3(-hipX, 0f, 0f), length, thickness, pants);
        animator.RightLeg = Leg(scene, body, new Vector3(hipX, 0f, 0f), length, thickness, pants);
    }

    /// <summary>
    /// Works like Arm, with the pivot at the hip, which is the origin of the body.
    /// </summary>
    private static Transform Leg(Scene scene, Transform body, Vector3 hip, float length, float thickness, Color pants)
    {
        Transform pivot = Holder(scene, body, "Leg", hip).Transform;
        Part(scene, pivot, MeshShape.Capsule, pants, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness * 2f, length, thickness * 2f), name: "Thigh");
        // The shoe's underside ends 0.01 below the leg length (0.05 up, less half of 0.12), which
        // is ground level when hip height and length agree. The shift of 0.06 along z makes the
        // toes point forward.
        Part(scene, pivot, MeshShape.Cube, Shoe, new Vector3(0f, -length + 0.05f, 0.06f), new Vector3(thickness * 1.1f, 0.12f, thickness * 1.6f), name: "Shoe");
        return pivot;
    }
}

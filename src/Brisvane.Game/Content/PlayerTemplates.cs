using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Player;
using Brisvane.Player.Hands;
using Brisvane.Projectiles;
using Brisvane.Stats;
using static Brisvane.Content.PlayerParts;

namespace Brisvane.Content;

/// <summary>
/// The hero's template: a low-poly figure in bright blue and white with a yellow cap (no enemy wears these
/// colours), two arms that each hold a gun, a path-finding agent, a capsule on the hero layer, a health bar, the
/// shield shown while it cannot be hurt, and its death presentation. The figure faces +z.
/// </summary>
public static class PlayerTemplates
{
    public const string Player = "Player";

    public static readonly Color Shirt = new(0.12f, 0.45f, 1f);
    public static readonly Color Sleeve = new(0.95f, 0.96f, 1f);
    public static readonly Color Cap = new(1f, 0.84f, 0.08f);
    public static readonly Color Skin = new(1f, 0.8f, 0.64f);
    public static readonly Color Trousers = new(0.1f, 0.14f, 0.32f);

    /// <summary>Radius of each hand's attack circle around the hero (about what the camera shows).</summary>
    public const float HandRadius = 7.5f;

    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplate(Player, BuildPlayer);
    }

    public static SceneObject BuildPlayer(Scene scene, Transform? parent)
    {
        SceneObject root = Node(scene, parent, "Player", Vector3.Zero);
        root.Tag = "Player";
        Transform r = root.Transform;

        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Speed = 3.5f;
        agent.Acceleration = 40f;
        agent.AngularSpeed = 900f;
        agent.Radius = 0.4f;
        agent.StoppingDistance = 0.05f;

        // The destination is renewed a unit ahead every frame; braking toward it would never reach full speed.
        agent.AutoBraking = false;

        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.9f;
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        capsule.Layer = GameLayers.Hero;

        BlobShadow shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.6f;

        // A bright disc on the ground, in the cap's colour, that no enemy wears: the hero is found at a glance in a crowd.
        Mesh(scene, r, "Marker", MeshShape.Cylinder, Cap, new Vector3(0f, 0.012f, 0f), new Vector3(1.3f, 0.012f, 1.3f), emission: 0.6f);

        SceneObject body = Node(scene, r, "Body", Vector3.Zero);
        SceneObject upper = Node(scene, body.Transform, "Upper", Vector3.Zero);
        Transform u = upper.Transform;

        Transform leftLeg = Leg(scene, body.Transform, "LeftLeg", -0.14f);
        Transform rightLeg = Leg(scene, body.Transform, "RightLeg", 0.14f);

        Mesh(scene, u, "Torso", MeshShape.Cube, Shirt, new Vector3(0f, 1.22f, 0f), new Vector3(0.56f, 0.66f, 0.34f));
        Mesh(scene, u, "Stripe", MeshShape.Cube, Sleeve, new Vector3(0f, 1.3f, 0.175f), new Vector3(0.58f, 0.1f, 0.02f));
        Mesh(scene, u, "Belt", MeshShape.Cube, new Color(0.2f, 0.16f, 0.12f), new Vector3(0f, 0.9f, 0f), new Vector3(0.58f, 0.07f, 0.36f));
        Mesh(scene, u, "Head", MeshShape.Sphere, Skin, new Vector3(0f, 1.76f, 0f), new Vector3(0.44f));
        Mesh(scene, u, "EyeLeft", MeshShape.Sphere, new Color(0.08f, 0.08f, 0.1f), new Vector3(-0.08f, 1.8f, 0.19f), new Vector3(0.06f));
        Mesh(scene, u, "EyeRight", MeshShape.Sphere, new Color(0.08f, 0.08f, 0.1f), new Vector3(0.08f, 1.8f, 0.19f), new Vector3(0.06f));
        Mesh(scene, u, "Cap", MeshShape.Cylinder, Cap, new Vector3(0f, 1.94f, 0f), new Vector3(0.47f, 0.14f, 0.47f), emission: 0.15f);
        Mesh(scene, u, "Brim", MeshShape.Cube, Cap, new Vector3(0f, 1.89f, 0.24f), new Vector3(0.34f, 0.04f, 0.24f), emission: 0.15f);

        Hand leftHand = Arm(scene, r, u, "Left", -0.37f);
        Hand rightHand = Arm(scene, r, u, "Right", 0.37f);

        HPBar hpBar = HPBar.Attach(r, height: 2.4f, width: 1.2f);

        SceneObject shieldObject = Node(scene, r, "Shield", Vector3.Zero);
        MeshRenderer ring = Mesh(scene, shieldObject.Transform, "Ring", MeshShape.Cylinder, new Color(0.35f, 0.9f, 1f), new Vector3(0f, 0.04f, 0f), new Vector3(1.7f, 0.04f, 1.7f), emission: 1f);
        ParticleEmitter sparkles = Emitter(scene, shieldObject.Transform, "Sparkles", new Vector3(0f, 1f, 0f), 48, emission: 1f);
        sparkles.SpawnRadius = 0.8f;
        sparkles.CollideWithFloor = false;
        sparkles.Stream = new ParticleBurst(new Color(0.6f, 0.95f, 1f), 0.8f, 0.6f, 0.08f, -1.5f);
        ShieldEffect shield = shieldObject.AddComponent(new ShieldEffect { bubble = ring, sparkles = sparkles });

        ParticleEmitter deathBurst = Emitter(scene, r, "DeathBurst", new Vector3(0f, 1f, 0f), 64, emission: 0.8f);
        PlayerDeathPresentation death = root.AddComponent(new PlayerDeathPresentation { body = body.Transform, burst = deathBurst, shadow = shadow });
        PlayerAnimator animator = root.AddComponent(new PlayerAnimator { body = u, leftLeg = leftLeg, rightLeg = rightLeg });
        HurtFeedback hurt = root.AddComponent(new HurtFeedback { flashRoot = body.Transform });

        PlayerController controller = root.AddComponent(new PlayerController
        {
            agent = agent,
            animator = animator,
            deadFeedback = death,
            hpBar = hpBar,
            leftHand = leftHand,
            rightHand = rightHand,
            shield = shield,
            hurtFeedback = hurt,
        });
        death.Ended += controller.ThrowDeadEvent;
        return root;
    }

    private static Transform Leg(Scene scene, Transform body, string name, float x)
    {
        SceneObject hip = Node(scene, body, name, new Vector3(x, 0.86f, 0f));
        Mesh(scene, hip.Transform, "Thigh", MeshShape.Cube, Trousers, new Vector3(0f, -0.4f, 0f), new Vector3(0.2f, 0.8f, 0.22f));
        Mesh(scene, hip.Transform, "Shoe", MeshShape.Cube, new Color(0.95f, 0.95f, 0.95f), new Vector3(0f, -0.8f, 0.05f), new Vector3(0.22f, 0.1f, 0.32f));
        return hip.Transform;
    }

    /// <summary>
    /// One arm: the shoulder carries the hand and its chain and points its +z down the arm; the gun holder sits at
    /// the end. The aim point (on the hero's root, so it stays level) is what the arm reaches for.
    /// </summary>
    private static Hand Arm(Scene scene, Transform root, Transform upper, string side, float x)
    {
        SceneObject aimObject = Node(scene, root, side + "AimPoint", new Vector3(x, 1.45f, 3f));
        AimPoint aim = aimObject.AddComponent<AimPoint>();

        SceneObject centre = Node(scene, root, side + "AttackCentre", Vector3.Zero);

        SceneObject shoulder = Node(scene, upper, side + "Arm", new Vector3(x, 1.45f, 0f));

        // At rest the arm hangs down and a little forward.
        shoulder.Transform.LocalRotation = Euler(75f, 0f, 0f);
        Mesh(scene, shoulder.Transform, "Sleeve", MeshShape.Cube, Sleeve, new Vector3(0f, 0f, 0.18f), new Vector3(0.17f, 0.17f, 0.38f));
        Mesh(scene, shoulder.Transform, "Forearm", MeshShape.Cube, Shirt, new Vector3(0f, 0f, 0.45f), new Vector3(0.14f, 0.14f, 0.2f));
        Mesh(scene, shoulder.Transform, "Fist", MeshShape.Sphere, Skin, new Vector3(0f, 0f, 0.58f), new Vector3(0.15f));
        SceneObject holder = Node(scene, shoulder.Transform, side + "GunHolder", new Vector3(0f, 0.02f, 0.62f));

        ArmChain chain = shoulder.AddComponent(new ArmChain { Target = aimObject.Transform });
        return shoulder.AddComponent(new Hand
        {
            HandIKChain = chain,
            AttackCentreTransform = centre.Transform,
            AimPoint = aim,
            GunPlaceHolder = holder.Transform,
            Radius = HandRadius,
        });
    }
}

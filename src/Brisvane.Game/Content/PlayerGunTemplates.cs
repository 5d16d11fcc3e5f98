/*
 * Builds the four guns as scene objects and registers a builder for each with the asset loader.
 * Every registered delegate goes through Build, which creates the root and a "Model" node, lets
 * one gun-specific method add the meshes, and uses the distance that method returns to place the
 * shooting point. The effects and the gun component are then attached to the root, so the shape
 * methods deal only with geometry.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Rendering;
using Brisvane.Player.Guns;
using static Brisvane.Content.PlayerParts;

namespace Brisvane.Content;

/// <summary>
/// The four gun templates. A gun is built along its local +z (the barrel points forward) with its grip at the
/// origin, so a hand holds it by placing it at its gun holder. Each has a shooting point at the muzzle with a
/// spark emitter and a glow that blinks on every shot.
/// </summary>
public static class PlayerGunTemplates
{
    public const string DesertEagle = "Guns/DesertEagle";
    public const string Rifle = "Guns/Rifle";
    public const string Shotgun = "Guns/Shotgun";
    public const string Crossbow = "Guns/Crossbow";

    /// <summary>
    /// Registering only stores the delegates, and no gun is built until one of them runs. Each
    /// pairs a gun component type with the method that shapes its model, and the two must match.
    /// </summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplate(DesertEagle, static (scene, parent) => Build<Player.Guns.DesertEagle>(scene, parent, "DesertEagle", BuildDesertEagle));
        assets.RegisterTemplate(Rifle, static (scene, parent) => Build<Player.Guns.Rifle>(scene, parent, "Rifle", BuildRifle));
        assets.RegisterTemplate(Shotgun, static (scene, parent) => Build<Player.Guns.Shotgun>(scene, parent, "Shotgun", BuildShotgun));
        assets.RegisterTemplate(Crossbow, static (scene, parent) => Build<Player.Guns.Crossbow>(scene, parent, "Crossbow", BuildCrossbow));
    }

    /// <summary>
    /// buildModel fills the model node and returns the muzzle's z in that node's space, so it has
    /// to run before the shooting point is placed.
    /// </summary>
    private static SceneObject Build<TGun>(Scene scene, Transform? parent, string name, Func<Scene, Transform, float> buildModel)
        where TGun : Gun, new()
    {
        SceneObject root = Node(scene, parent, name, Vector3.Zero);
        SceneObject model = Node(scene, root.Transform, "Model", Vector3.Zero);
        float muzzle = buildModel(scene, model.Transform);

        // All four guns share the height 0.04, and only z differs. For the rifle the point lies at
        // (0, 0.04, 0.6), and the glow, 0.08 further on, is centred at z 0.68.
        SceneObject point = Node(scene, model.Transform, "ShootingPoint", new Vector3(0f, 0.04f, muzzle));
        ParticleEmitter sparks = Emitter(scene, point.Transform, "MuzzleSparks", Vector3.Zero, 24, emission: 1f);
        sparks.SpawnRadius = 0.03f;
        sparks.CollideWithFloor = false;
        MeshRenderer glow = Mesh(scene, point.Transform, "MuzzleGlow", MeshShape.Sphere, new Color(1f, 0.9f, 0.45f), new Vector3(0f, 0f, 0.08f), new Vector3(0.2f, 0.2f, 0.3f), emission: 1f);
        // The recoil body is the model, not the root, because the root's position belongs to the
        // hand that holds the gun. The shooting point is a child of the model and moves with it.
        // The flash is created first because the gun takes it as its feedback.
        MuzzleFlash flash = root.AddComponent(new MuzzleFlash { sparks = sparks, glow = glow, recoilBody = model.Transform });
        root.AddComponent(new TGun { shootingPointTransform = point.Transform, feedback = flash });
        return root;
    }

    /// <summary>
    /// The returned z must follow the mesh sizes: the slide is centred at 0.1 and 0.3 long, so it
    /// ends at 0.25, and the muzzle sits 0.01 beyond it.
    /// </summary>
    private static float BuildDesertEagle(Scene scene, Transform model)
    {
        var steel = new Color(0.72f, 0.74f, 0.78f);
        Mesh(scene, model, "Grip", MeshShape.Cube, new Color(0.18f, 0.18f, 0.2f), new Vector3(0f, -0.08f, 0f), new Vector3(0.07f, 0.16f, 0.09f));
        Mesh(scene, model, "Slide", MeshShape.Cube, steel, new Vector3(0f, 0.03f, 0.1f), new Vector3(0.08f, 0.08f, 0.3f), emission: 0.1f);
        return 0.26f;
    }

    private static float BuildRifle(Scene scene, Transform model)
    {
        var dark = new Color(0.16f, 0.17f, 0.19f);
        Mesh(scene, model, "Stock", MeshShape.Cube, new Color(0.35f, 0.24f, 0.14f), new Vector3(0f, -0.02f, -0.16f), new Vector3(0.07f, 0.12f, 0.26f));
        Mesh(scene, model, "Body", MeshShape.Cube, dark, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.08f, 0.1f, 0.36f));
        Mesh(scene, model, "Barrel", MeshShape.Cube, dark, new Vector3(0f, 0.04f, 0.42f), new Vector3(0.04f, 0.04f, 0.34f));
        Mesh(scene, model, "Magazine", MeshShape.Cube, dark, new Vector3(0f, -0.1f, 0.1f), new Vector3(0.05f, 0.14f, 0.07f));
        return 0.6f;
    }

    private static float BuildShotgun(Scene scene, Transform model)
    {
        Mesh(scene, model, "Stock", MeshShape.Cube, new Color(0.5f, 0.3f, 0.15f), new Vector3(0f, -0.02f, -0.12f), new Vector3(0.08f, 0.12f, 0.24f));
        // The cylinder's length runs along its y axis, so 0.46 is the barrel's length, and the
        // quarter turn about x lays it along z. It then ends at 0.24 + 0.23 = 0.47, just short of
        // the returned 0.48.
        Mesh(scene, model, "Barrel", MeshShape.Cylinder, new Color(0.3f, 0.3f, 0.33f), new Vector3(0f, 0.04f, 0.24f), new Vector3(0.09f, 0.46f, 0.09f))
            .Transform.LocalRotation = Euler(90f, 0f, 0f);
        Mesh(scene, model, "Pump", MeshShape.Cube, new Color(0.5f, 0.3f, 0.15f), new Vector3(0f, -0.02f, 0.26f), new Vector3(0.1f, 0.06f, 0.14f));
        return 0.48f;
    }

    private static float BuildCrossbow(Scene scene, Transform model)
    {
        var wood = new Color(0.55f, 0.35f, 0.18f);
        Mesh(scene, model, "Stock", MeshShape.Cube, wood, new Vector3(0f, 0f, 0.08f), new Vector3(0.07f, 0.08f, 0.42f));
        Mesh(scene, model, "Limbs", MeshShape.Cube, wood, new Vector3(0f, 0.03f, 0.26f), new Vector3(0.5f, 0.04f, 0.05f));
        Mesh(scene, model, "String", MeshShape.Cube, new Color(0.9f, 0.9f, 0.85f), new Vector3(0f, 0.03f, 0.2f), new Vector3(0.46f, 0.015f, 0.015f));
        // Measured from the stock, which ends at 0.08 + 0.21 = 0.29, slightly ahead of the limbs
        // at 0.285.
        return 0.3f;
    }
}

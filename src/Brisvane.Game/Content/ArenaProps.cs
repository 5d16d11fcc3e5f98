/*
 * Assembles arena scenery under an ArenaLayout, which acts both as parent of the objects and as
 * collector of their footprints. A solid prop is made in a fixed pattern: Holder places an empty
 * object, Part hangs coloured shapes on it, and Solid or Box adds static colliders and records the
 * footprint. Footprints are only stored here, so props must be placed before the layout's Apply
 * writes them to the walkable surface. The same position serves as the holder's local position and
 * as the footprint's centre, so moving or turning the arena's transform would shift the objects
 * but not the stored footprints.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Content;

/// <summary>
/// Low-poly arena props built from the renderer's shapes. Every solid prop gets a static collider and a
/// footprint on the walkable surface, so enemies walk around it and bullets can stop on it.
/// </summary>
public static class ArenaProps
{
    /// <summary>Physics layer of arena props.</summary>
    public const int PropLayer = 6;

    /// <summary>
    /// Adds one visible shape and no collider. The position is the shape's middle and the scale its
    /// full size, so something standing on the ground needs a y of half its height.
    /// </summary>
    public static MeshRenderer Part(Scene scene, Transform parent, MeshShape shape, Color color, Vector3 localPosition, Vector3 scale, float yawDegrees = 0f, string name = "Part")
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = scale;
        // Without a yaw the new object simply keeps the rotation it was created with.
        if (yawDegrees != 0f)
        {
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        }

        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>
    /// An unscaled pivot for a prop. Keeping its scale alone lets the parts below it use plain
    /// sizes, and its yaw turns parts and colliders together.
    /// </summary>
    public static SceneObject Holder(Scene scene, Transform parent, string name, Vector3 position, float yawDegrees = 0f)
    {
        SceneObject obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        return obj;
    }

    /// <summary>A round tree: trunk and a few blobs of foliage. Solid at the trunk.</summary>
    public static void RoundTree(ArenaLayout arena, Vector3 position, float size, Color leaves, Color leavesLight, Color trunk)
    {
        Scene scene = arena.Scene;
        SceneObject tree = Holder(scene, arena.Transform, "Tree", position);
        // At size 1 the trunk reaches 1.6 and the main crown spans 1.45 to 3.55, so the two
        // overlap and no gap shows.
        float trunkHeight = 1.6f * size;
        Part(scene, tree.Transform, MeshShape.Cylinder, trunk, new Vector3(0f, trunkHeight * 0.5f, 0f), new Vector3(0.35f * size, trunkHeight, 0.35f * size));
        Part(scene, tree.Transform, MeshShape.Sphere, leaves, new Vector3(0f, trunkHeight + (0.9f * size), 0f), new Vector3(2.4f * size, 2.1f * size, 2.4f * size));
        Part(scene, tree.Transform, MeshShape.Sphere, leavesLight, new Vector3(0.55f * size, trunkHeight + (1.5f * size), 0.3f * size), new Vector3(1.4f * size));
        Part(scene, tree.Transform, MeshShape.Sphere, leaves, new Vector3(-0.6f * size, trunkHeight + (0.6f * size), -0.35f * size), new Vector3(1.5f * size));
        // The blocking radius is 0.45 per unit of size while the crown's is 1.2, so characters can
        // walk beneath the leaves.
        Solid(tree, arena, position, 0.45f * size, 3f * size);
        Shadow(tree, 1.4f * size);
    }

    /// <summary>A conifer: stacked cones.</summary>
    public static void PineTree(ArenaLayout arena, Vector3 position, float size, Color needles, Color trunk)
    {
        Scene scene = arena.Scene;
        SceneObject tree = Holder(scene, arena.Transform, "Pine", position);
        Part(scene, tree.Transform, MeshShape.Cylinder, trunk, new Vector3(0f, 0.5f * size, 0f), new Vector3(0.3f * size, 1f * size, 0.3f * size));
        // At size 1 the three cones span 0.7 to 2.5, 1.85 to 3.35 and 2.8 to 4. Each starts inside
        // the one below, and the darker middle cone sets the layers apart.
        Part(scene, tree.Transform, MeshShape.Cone, needles, new Vector3(0f, 1.6f * size, 0f), new Vector3(2.2f * size, 1.8f * size, 2.2f * size));
        Part(scene, tree.Transform, MeshShape.Cone, Darken(needles, 0.9f), new Vector3(0f, 2.6f * size, 0f), new Vector3(1.6f * size, 1.5f * size, 1.6f * size));
        Part(scene, tree.Transform, MeshShape.Cone, needles, new Vector3(0f, 3.4f * size, 0f), new Vector3(1f * size, 1.2f * size, 1f * size));
        Solid(tree, arena, position, 0.4f * size, 3f * size);
        Shadow(tree, 1.1f * size);
    }

    /// <summary>A park bench: seat, back and legs.</summary>
    public static void Bench(ArenaLayout arena, Vector3 position, float yawDegrees, Color wood, Color metal)
    {
        Scene scene = arena.Scene;
        SceneObject bench = Holder(scene, arena.Transform, "Bench", position, yawDegrees);
        Transform t = bench.Transform;
        Part(scene, t, MeshShape.Cube, wood, new Vector3(0f, 0.48f, 0f), new Vector3(2.2f, 0.1f, 0.6f));
        // The back sits on the -Z side, so with yaw 0 the bench faces +Z.
        Part(scene, t, MeshShape.Cube, Darken(wood, 0.9f), new Vector3(0f, 0.9f, -0.28f), new Vector3(2.2f, 0.4f, 0.08f));
        Part(scene, t, MeshShape.Cube, metal, new Vector3(-0.95f, 0.24f, 0f), new Vector3(0.1f, 0.48f, 0.55f));
        Part(scene, t, MeshShape.Cube, metal, new Vector3(0.95f, 0.24f, 0f), new Vector3(0.1f, 0.48f, 0.55f));
        // The yaw goes to the footprint separately, since the surface knows nothing of the
        // holder's rotation. It must be the same value that Holder was given.
        Box(bench, arena, position, new Vector3(2.2f, 1.1f, 0.7f), yawDegrees);
        Shadow(bench, 1.1f);
    }

    /// <summary>A low bush: two squashed spheres.</summary>
    public static void Bush(ArenaLayout arena, Vector3 position, float size, Color color)
    {
        Scene scene = arena.Scene;
        SceneObject bush = Holder(scene, arena.Transform, "Bush", position);
        Part(scene, bush.Transform, MeshShape.Sphere, color, new Vector3(0f, 0.45f * size, 0f), new Vector3(1.6f * size, 1f * size, 1.4f * size));
        Part(scene, bush.Transform, MeshShape.Sphere, Darken(color, 0.85f), new Vector3(0.5f * size, 0.35f * size, 0.3f * size), new Vector3(1f * size, 0.75f * size, 1f * size));
        // The capsule ends up taller than asked: at size 1 the radius 0.75 raises the height from
        // 1 to 1.5 in Solid.
        Solid(bush, arena, position, 0.75f * size, 1f * size);
    }

    /// <summary>A street lamp with a glowing head.</summary>
    public static void Lamp(ArenaLayout arena, Vector3 position, Color pole, Color light)
    {
        Scene scene = arena.Scene;
        SceneObject lamp = Holder(scene, arena.Transform, "Lamp", position);
        Transform t = lamp.Transform;
        Part(scene, t, MeshShape.Cylinder, Darken(pole, 0.8f), new Vector3(0f, 0.15f, 0f), new Vector3(0.45f, 0.3f, 0.45f));
        Part(scene, t, MeshShape.Cylinder, pole, new Vector3(0f, 2.2f, 0f), new Vector3(0.16f, 4.4f, 0.16f));
        // The arm and head reach out along +Z, and as there is no yaw parameter, lamps in one
        // arena lean the same way.
        Part(scene, t, MeshShape.Cube, pole, new Vector3(0f, 4.35f, 0.45f), new Vector3(0.14f, 0.12f, 0.9f));
        MeshRenderer head = Part(scene, t, MeshShape.Cube, light, new Vector3(0f, 4.22f, 0.85f), new Vector3(0.4f, 0.14f, 0.55f));
        head.Emission = 1f;
        // Only the pole blocks; the arm and head overhang free ground.
        Solid(lamp, arena, position, 0.3f, 4.4f);
        Shadow(lamp, 0.4f);
    }

    /// <summary>A parked car: body, cabin, windows and wheels.</summary>
    public static void Car(ArenaLayout arena, Vector3 position, float yawDegrees, Color paint)
    {
        Scene scene = arena.Scene;
        SceneObject car = Holder(scene, arena.Transform, "Car", position, yawDegrees);
        Transform t = car.Transform;
        var glass = new Color(0.32f, 0.45f, 0.55f);
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        // The car's length runs along Z with the headlights at +Z, which is its front at yaw 0.
        Part(scene, t, MeshShape.Cube, paint, new Vector3(0f, 0.62f, 0f), new Vector3(1.9f, 0.7f, 4.2f));
        Part(scene, t, MeshShape.Cube, Darken(paint, 0.92f), new Vector3(0f, 1.25f, -0.25f), new Vector3(1.7f, 0.6f, 2.2f));
        // Each pane stands slightly out of the cabin: the cabin's front is at 0.85 and this pane
        // reaches 0.895. Set flush or deeper, the panes would flicker or vanish inside the cabin.
        Part(scene, t, MeshShape.Cube, glass, new Vector3(0f, 1.27f, 0.87f), new Vector3(1.6f, 0.5f, 0.05f));
        Part(scene, t, MeshShape.Cube, glass, new Vector3(0f, 1.27f, -1.37f), new Vector3(1.6f, 0.5f, 0.05f));
        Part(scene, t, MeshShape.Cube, glass, new Vector3(0.86f, 1.27f, -0.25f), new Vector3(0.04f, 0.45f, 2f));
        Part(scene, t, MeshShape.Cube, glass, new Vector3(-0.86f, 1.27f, -0.25f), new Vector3(0.04f, 0.45f, 2f));
        MeshRenderer lightL = Part(scene, t, MeshShape.Cube, new Color(1f, 0.95f, 0.75f), new Vector3(0.6f, 0.7f, 2.11f), new Vector3(0.4f, 0.16f, 0.04f));
        MeshRenderer lightR = Part(scene, t, MeshShape.Cube, new Color(1f, 0.95f, 0.75f), new Vector3(-0.6f, 0.7f, 2.11f), new Vector3(0.4f, 0.16f, 0.04f));
        lightL.Emission = 0.6f;
        lightR.Emission = 0.6f;
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the side and its half picks the axle: 0 and 1 are the front
            // pair, 2 and 3 the rear pair.
            float x = i % 2 == 0 ? 0.92f : -0.92f;
            float z = i < 2 ? 1.35f : -1.35f;
            SceneObject wheel = Holder(scene, t, "Wheel", new Vector3(x, 0.34f, z));
            // A cylinder stands along Y, so a quarter turn about Z lays its axle across the car.
            // The height 0.34 is half the diameter of 0.68, which puts the wheel on the ground.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
            Part(scene, wheel.Transform, MeshShape.Cylinder, tyre, Vector3.Zero, new Vector3(0.68f, 0.26f, 0.68f));
        }

        Box(car, arena, position, new Vector3(2f, 1.6f, 4.3f), yawDegrees);
        Shadow(car, 2.2f);
    }

    /// <summary>An orange traffic cone.</summary>
    public static void TrafficCone(ArenaLayout arena, Vector3 position)
    {
        Scene scene = arena.Scene;
        SceneObject cone = Holder(scene, arena.Transform, "TrafficCone", position);
        Part(scene, cone.Transform, MeshShape.Cube, new Color(0.95f, 0.42f, 0.1f), new Vector3(0f, 0.04f, 0f), new Vector3(0.55f, 0.08f, 0.55f));
        Part(scene, cone.Transform, MeshShape.Cone, new Color(1f, 0.45f, 0.08f), new Vector3(0f, 0.42f, 0f), new Vector3(0.42f, 0.75f, 0.42f));
        // The band is 0.27 wide where the cone has narrowed to about 0.21, so it shows as a stripe
        // around it.
        Part(scene, cone.Transform, MeshShape.Cylinder, new Color(0.95f, 0.95f, 0.95f), new Vector3(0f, 0.42f, 0f), new Vector3(0.27f, 0.1f, 0.27f));
        Solid(cone, arena, position, 0.3f, 0.8f);
    }

    /// <summary>A flat patch on the ground (path, line, pond, leaves); drawn just above the floor, not solid.</summary>
    public static MeshRenderer Decal(ArenaLayout arena, Vector3 center, Vector2 size, Color color, float yawDegrees = 0f, float height = 0.01f)
    {
        // The y of center is ignored; height alone sets the level, so overlapping patches need
        // different heights to avoid flicker. The y of size becomes the extent along Z.
        return Part(arena.Scene, arena.Transform, MeshShape.Plane, color, new Vector3(center.X, height, center.Z), new Vector3(size.X, 1f, size.Y), yawDegrees, "Decal");
    }

    /// <summary>A solid block (curb, planter, wall segment).</summary>
    public static void Block(ArenaLayout arena, Vector3 center, Vector3 size, Color color, float yawDegrees = 0f)
    {
        Scene scene = arena.Scene;
        SceneObject block = Holder(scene, arena.Transform, "Block", center, yawDegrees);
        // The cube is raised by half its height, so center means the middle of the block's
        // underside, not of its volume.
        Part(scene, block.Transform, MeshShape.Cube, color, new Vector3(0f, size.Y * 0.5f, 0f), size);
        Box(block, arena, center, size, yawDegrees);
    }

    /// <summary>
    /// Scales the colour channels and keeps the alpha. Nothing is clamped, so a factor above 1
    /// brightens.
    /// </summary>
    public static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    /// <summary>
    /// Linear blend, alpha included: t = 0 gives a and t = 1 gives b. A t outside that range goes
    /// past the two colours, as it is not clamped.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => new(
        a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Gives a prop an upright capsule and a round footprint of the same radius. The prop's origin
    /// must be at ground level, because the capsule is lifted by half its height to stand on it.
    /// </summary>
    private static void Solid(SceneObject prop, ArenaLayout arena, Vector3 position, float radius, float height)
    {
        CapsuleCollider collider = prop.AddComponent<CapsuleCollider>();
        collider.Radius = radius;
        // A capsule cannot be shorter than its two round ends, so the height is at least twice the
        // radius.
        collider.Height = MathF.Max(height, radius * 2f);
        collider.Center = new Vector3(0f, collider.Height * 0.5f, 0f);
        collider.Layer = PropLayer;
        collider.IsStatic = true;
        arena.AddCircle(position, radius);
    }

    private static void Box(SceneObject prop, ArenaLayout arena, Vector3 position, Vector3 size, float yawDegrees)
    {
        // Queries see a box as a row of spheres along its long side; the walkable surface keeps the exact box.
        Vector3 along = size.X >= size.Z ? Vector3.UnitX : Vector3.UnitZ;
        float length = MathF.Max(size.X, size.Z);
        float radius = MathF.Min(size.X, size.Z) * 0.5f;
        // Enough spheres to cover the length at one diameter each: a car of 2 by 4.3 has radius 1
        // and needs 3, a bench of 2.2 by 0.7 needs 4. The floor of 0.2 prevents division by zero
        // and limits the count for very thin boxes.
        int count = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(0.2f, radius * 2f)));
        for (int i = 0; i < count; i++)
        {
            // Spreads the centres so that the outer spheres end flush with the box; for the car
            // they lie at -1.15, 0 and 1.15. A single sphere is handled apart, since 0 / 0 would
            // give NaN.
            float offset = count == 1 ? 0f : ((i / (float)(count - 1)) - 0.5f) * (length - (radius * 2f));
            SphereCollider sphere = prop.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            // The centres are local to the prop, so its yaw turns the row. Their height is half
            // the box or the radius, whichever is less: 0.8 for the car, 0.35 for the bench.
            sphere.Center = (along * offset) + new Vector3(0f, MathF.Min(size.Y * 0.5f, radius), 0f);
            sphere.Layer = PropLayer;
            sphere.IsStatic = true;
        }

        arena.AddBox(position, size, yawDegrees);
    }

    /// <summary>
    /// Purely visual and independent of the footprint, so each prop passes a radius that suits its
    /// outline.
    /// </summary>
    private static void Shadow(SceneObject prop, float radius)
    {
        BlobShadow shadow = prop.AddComponent<BlobShadow>();
        shadow.Radius = radius;
        shadow.Opacity = 0.3f;
    }
}

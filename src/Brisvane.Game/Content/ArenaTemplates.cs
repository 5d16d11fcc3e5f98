/*
 * Builds three arenas from coloured shapes and hands their build methods to the asset loader under
 * fixed addresses. A build creates a root with its ArenaLayout, lays the ground and flat decals,
 * adds fixed and scattered props, plants the border trees and finishes by applying the layout.
 * Each build owns one Placer, which holds both the seeded random sequence and the list of occupied
 * circles. The order of calls therefore matters twice: an area must be reserved before the props
 * that have to avoid it, and an extra or missing random draw shifts everything drawn after it in
 * that arena.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Rendering;
using Brisvane.Progression.Biome;
using static Brisvane.Content.ArenaProps;

namespace Brisvane.Content;

/// <summary>
/// The three arenas, built in code and registered as templates by address. Each is a 100 m square of walkable
/// floor centred on the origin (the hero roams ±20 m and enemies appear up to ~40 m out), with a clear patch in
/// the middle and props placed from a fixed seed, so an arena looks the same every time it is built.
/// </summary>
public static class ArenaTemplates
{
    /// <summary>
    /// These strings are the keys under which Register files the build methods, so a caller that
    /// asks by address has to use the same text.
    /// </summary>
    public const string ParkGreenAddress = "Arenas/ParkGreen";
    public const string ParkingAddress = "Arenas/Parking";
    public const string ParkAutumnAddress = "Arenas/ParkAutumn";

    /// <summary>Half the side of the walkable floor.</summary>
    public const float HalfSize = 50f;

    /// <summary>Radius around the centre kept free of props (where the hero starts).</summary>
    public const float ClearCentre = 7f;

    /// <summary>Registers the three arena templates and the biome factory's data asset.</summary>
    public static void Register(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterDataAsset<BiomeFactory>(BiomeFactory.Address);
        // The methods themselves are passed, not finished arenas, so their signatures must keep
        // matching what RegisterTemplate accepts.
        loader.RegisterTemplate(ParkGreenAddress, BuildParkGreen);
        loader.RegisterTemplate(ParkingAddress, BuildParking);
        loader.RegisterTemplate(ParkAutumnAddress, BuildParkAutumn);
    }

    /// <summary>
    /// Large props are placed before small ones: trees get first pick of the free ground, then
    /// bushes, then flower beds fit into what is left.
    /// </summary>
    public static SceneObject BuildParkGreen(Scene scene, Transform? parent)
    {
        ArenaLayout arena = CreateArena(scene, parent, "ParkGreen", new ArenaLook(
            new Color(0.42f, 0.45f, 0.5f), new Color(0.74f, 0.71f, 0.64f), new Vector3(-0.45f, -1f, 0.3f),
            new Color(0.36f, 0.62f, 0.92f), new Color(0.8f, 0.9f, 0.97f), 45f, 110f));
        var lawn = new Color(0.36f, 0.63f, 0.29f);
        var path = new Color(0.86f, 0.78f, 0.58f);
        Ground(arena, lawn, Darken(lawn, 0.8f));

        // Mowing stripes, then the paths over them.
        for (int i = -6; i <= 6; i += 2)
        {
            // Seven stripes 8 m wide sit 16 m apart, at x = -48 to 48, leaving equal bands of
            // plain lawn between them. Flat layers are kept apart by height: stripes at 0.005,
            // straight paths at 0.012, the ring at 0.013.
            Decal(arena, new Vector3(i * 8f, 0f, 0f), new Vector2(8f, 2f * HalfSize), Mix(lawn, new Color(0.5f, 0.75f, 0.35f), 0.35f), 0f, 0.005f);
        }

        Decal(arena, Vector3.Zero, new Vector2(4f, 2f * HalfSize), path, 0f, 0.012f);
        Decal(arena, Vector3.Zero, new Vector2(2f * HalfSize, 4f), path, 0f, 0.012f);
        Ring(arena, 20f, 3f, path, 32);

        // A pond in one corner, with reeds.
        Part(scene, arena.Transform, MeshShape.Cylinder, new Color(0.24f, 0.5f, 0.72f), new Vector3(-27f, 0.02f, 25f), new Vector3(14f, 0.04f, 10f), name: "Pond");
        // The rim is 1.5 m wider than the water in both directions but sits lower, so it shows as
        // a border around the pond.
        Part(scene, arena.Transform, MeshShape.Cylinder, new Color(0.55f, 0.5f, 0.38f), new Vector3(-27f, 0.01f, 25f), new Vector3(15.5f, 0.03f, 11.5f), name: "PondRim");
        // One circle stands in for the 14 by 10 ellipse; its radius of 5.5 lies between the
        // half-axes of 5 and 7.
        arena.AddCircle(new Vector3(-27f, 0f, 25f), 5.5f);

        var placer = new Placer(11, arena);
        // The layout's circles and the placer's list are separate records, so the pond has to be
        // entered in both. With 8 m reserved here, a tree of radius 2.2 keeps its centre at least
        // 10.2 m from the pond's centre.
        placer.Reserve(new Vector3(-27f, 0f, 25f), 8f);
        var leaves = new Color(0.22f, 0.52f, 0.2f);
        var leavesLight = new Color(0.36f, 0.66f, 0.26f);
        var trunk = new Color(0.45f, 0.3f, 0.18f);
        // Thirty is an upper limit, since a tree that finds no free spot is dropped. Size and kind
        // are drawn after a successful placement, so a failed one uses up position draws alone.
        for (int i = 0; i < 30; i++)
        {
            if (placer.TryPlace(9f, HalfSize - 3f, 2.2f, avoidPaths: true, out Vector3 p))
            {
                float size = placer.Range(0.9f, 1.35f);
                // About a quarter of the trees become pines.
                if (placer.Range(0f, 1f) < 0.25f)
                {
                    PineTree(arena, p, size, new Color(0.16f, 0.42f, 0.22f), trunk);
                }
                else
                {
                    RoundTree(arena, p, size, leaves, leavesLight, trunk);
                }
            }
        }

        for (int i = 0; i < 16; i++)
        {
            if (placer.TryPlace(9f, HalfSize - 2f, 1.3f, avoidPaths: true, out Vector3 p))
            {
                Bush(arena, p, placer.Range(0.8f, 1.2f), new Color(0.2f, 0.46f, 0.18f));
            }
        }

        // Benches along the paths, facing them; lamps between.
        float[] spots = [-38f, -26f, 14f, 30f];
        foreach (float s in spots)
        {
            // Benches and lamps are not reserved. Scattered props stay clear of them through
            // avoidPaths, which keeps a bush of radius 1.3 at least 3.8 m from the path's centre
            // line, while the benches stand at 3.2 m.
            Bench(arena, new Vector3(3.2f, 0f, s), -90f, new Color(0.62f, 0.42f, 0.24f), new Color(0.2f, 0.2f, 0.22f));
            Bench(arena, new Vector3(s, 0f, -3.2f), 0f, new Color(0.62f, 0.42f, 0.24f), new Color(0.2f, 0.2f, 0.22f));
            Lamp(arena, new Vector3(-2.8f, 0f, s + 5f), new Color(0.22f, 0.24f, 0.22f), new Color(1f, 0.95f, 0.7f));
        }

        FlowerBeds(arena, placer, 10);
        Rim(arena, placer, leaves, trunk);
        return Finish(arena);
    }

    public static SceneObject BuildParking(Scene scene, Transform? parent)
    {
        ArenaLayout arena = CreateArena(scene, parent, "Parking", new ArenaLook(
            new Color(0.44f, 0.45f, 0.5f), new Color(0.68f, 0.68f, 0.72f), new Vector3(-0.3f, -1f, 0.45f),
            new Color(0.5f, 0.58f, 0.68f), new Color(0.78f, 0.8f, 0.84f), 40f, 100f));
        var asphalt = new Color(0.24f, 0.24f, 0.26f);
        var line = new Color(0.92f, 0.92f, 0.9f);
        var yellow = new Color(0.95f, 0.78f, 0.15f);
        Ground(arena, asphalt, new Color(0.55f, 0.55f, 0.52f));

        // Driving lanes with dashed centre lines along z, bays in rows on either side of x = ±13 and ±38.
        for (float z = -HalfSize + 2f; z < HalfSize; z += 4f)
        {
            // Dashes 2 m long start every 4 m, leaving 2 m gaps. The outer lanes at ±25.5 run
            // midway between the rows at ±13 and ±38.
            Decal(arena, new Vector3(0f, 0f, z), new Vector2(0.25f, 2f), yellow, 0f, 0.015f);
            Decal(arena, new Vector3(25.5f, 0f, z), new Vector2(0.25f, 2f), yellow, 0f, 0.015f);
            Decal(arena, new Vector3(-25.5f, 0f, z), new Vector2(0.25f, 2f), yellow, 0f, 0.015f);
        }

        var placer = new Placer(23, arena);
        Color[] paints =
        [
            new(0.8f, 0.15f, 0.12f), new(0.15f, 0.35f, 0.75f), new(0.92f, 0.92f, 0.9f), new(0.95f, 0.75f, 0.15f),
            new(0.6f, 0.62f, 0.65f), new(0.12f, 0.12f, 0.14f), new(0.2f, 0.55f, 0.3f), new(0.55f, 0.25f, 0.6f),
        ];
        float[] rows = [-38f, -13f, 13f, 38f];
        foreach (float rowX in rows)
        {
            // A row is two facing ranks of bays; gaps at z ≈ 0 and at both ends let enemies through.
            for (int side = -1; side <= 1; side += 2)
            {
                // The two ranks lie 3 m either side of the row's centre line and their bays are 6
                // m long, so they meet back to back. For the row at 13 they are centred on 10 and
                // 16.
                float bayX = rowX + (side * 3f);
                int bay = 0;
                // The bay number is advanced in the loop header, so bays skipped by continue still
                // count and the number stays tied to z: bay = (z + 42) / 3.
                for (float z = -42f; z <= 42f; z += 3f, bay++)
                {
                    // Leaves out z = -3, 0 and 3, which opens the cross passage where the middle
                    // island goes.
                    if (MathF.Abs(z) < 5f)
                    {
                        continue;
                    }

                    // A bay draws the line on its lower z side, 1.5 m from its centre; the next
                    // bay's line closes the other side.
                    Decal(arena, new Vector3(bayX, 0f, z - 1.5f), new Vector2(6f, 0.15f), line, 0f, 0.015f);
                    // Every fourth bay stays empty so the rows never close into walls.
                    bool nearCentre = MathF.Abs(bayX) < 14f && MathF.Abs(z) < 14f;
                    // Multiples of four fall at z = ±6, ±18, ±30 and ±42, so the bays beside the
                    // middle gap and at the row ends stay free. The near-centre test clears the
                    // ranks at x = ±10 for z within ±12. The random draw comes last on purpose of
                    // order: bays ruled out earlier consume none, and moving it would change the
                    // layout.
                    if (!nearCentre && bay % 4 != 0 && placer.Range(0f, 1f) < 0.5f)
                    {
                        var car = new Vector3(bayX, 0f, z);
                        // Opposite headings turn the two ranks towards or away from each other,
                        // and up to 4 degrees of error keeps the cars from looking perfectly
                        // aligned.
                        Car(arena, car, (side < 0 ? 90f : -90f) + placer.Range(-4f, 4f), paints[placer.Index(paints.Length)]);
                        // Reserved for the cones scattered later: one of radius 0.8 ends up at
                        // least 3.1 m from the car's centre.
                        placer.Reserve(car, 2.3f);
                    }
                }
            }

            // Islands with lamps at the row ends and in the middle gap.
            foreach (float z in (float[])[-45f, 0f, 45f])
            {
                var island = new Vector3(rowX, 0f, z);
                // The island in the middle gap is 3 m deep instead of 2.2. Comparing z with 0f
                // exactly works because the value comes straight from the literal list.
                Block(arena, island, new Vector3(2.2f, 0.25f, z == 0f ? 3f : 2.2f), new Color(0.62f, 0.62f, 0.58f));
                Lamp(arena, island, new Color(0.35f, 0.36f, 0.38f), new Color(1f, 0.92f, 0.65f));
                placer.Reserve(island, 2f);
            }
        }

        for (int i = 0; i < 18; i++)
        {
            // Path avoidance is off because this arena has no park paths; cones are held back by
            // the centre patch and by the cars and islands reserved above.
            if (placer.TryPlace(9f, HalfSize - 3f, 0.8f, avoidPaths: false, out Vector3 p))
            {
                TrafficCone(arena, p);
            }
        }

        // Oil stains and patched asphalt for texture.
        for (int i = 0; i < 26; i++)
        {
            // Stains skip TryPlace and are not recorded, so they may lie anywhere, even under cars
            // or on each other. At height 0.006 they stay below the painted lines at 0.015.
            var p = new Vector3(placer.Range(-HalfSize, HalfSize), 0f, placer.Range(-HalfSize, HalfSize));
            float w = placer.Range(1.2f, 3f);
            Part(scene, arena.Transform, MeshShape.Cylinder, Darken(asphalt, placer.Range(0.82f, 0.93f)), new Vector3(p.X, 0.006f, p.Z), new Vector3(w, 0.01f, w * placer.Range(0.6f, 1f)), placer.Range(0f, 180f), "Stain");
        }

        Rim(arena, placer, new Color(0.24f, 0.45f, 0.22f), new Color(0.4f, 0.3f, 0.2f));
        return Finish(arena);
    }

    /// <summary>
    /// The paths here are two diagonals and a smaller ring, but the same OnPath test covers them.
    /// </summary>
    public static SceneObject BuildParkAutumn(Scene scene, Transform? parent)
    {
        ArenaLayout arena = CreateArena(scene, parent, "ParkAutumn", new ArenaLook(
            new Color(0.46f, 0.4f, 0.4f), new Color(0.8f, 0.66f, 0.5f), new Vector3(-0.6f, -0.8f, 0.25f),
            new Color(0.55f, 0.55f, 0.75f), new Color(0.98f, 0.8f, 0.6f), 40f, 100f));
        var grass = new Color(0.62f, 0.44f, 0.2f);
        var path = new Color(0.5f, 0.36f, 0.22f);
        Ground(arena, grass, Darken(grass, 0.78f));
        // A length of 140 m nearly spans the 141.4 m diagonal of the floor, so the paths run
        // almost from corner to corner.
        Decal(arena, Vector3.Zero, new Vector2(3.5f, 2.8f * HalfSize), path, 45f, 0.012f);
        Decal(arena, Vector3.Zero, new Vector2(3.5f, 2.8f * HalfSize), path, -45f, 0.012f);
        Ring(arena, 15f, 2.5f, path, 28);

        var placer = new Placer(37, arena);
        Color[] foliage = [new(0.92f, 0.45f, 0.1f), new(0.82f, 0.2f, 0.1f), new(0.96f, 0.72f, 0.16f), new(0.7f, 0.28f, 0.12f)];
        var trunk = new Color(0.36f, 0.24f, 0.16f);
        for (int i = 0; i < 32; i++)
        {
            if (placer.TryPlace(9f, HalfSize - 3f, 2.2f, avoidPaths: true, out Vector3 p))
            {
                Color c = foliage[placer.Index(foliage.Length)];
                // The lighter foliage is mixed from the same random colour, so one tree stays
                // within one hue, and the leaf carpet below reuses that colour too.
                RoundTree(arena, p, placer.Range(0.9f, 1.4f), c, Mix(c, new Color(1f, 0.85f, 0.3f), 0.35f), trunk);

                // Fallen leaves under each tree.
                Part(scene, arena.Transform, MeshShape.Cylinder, Mix(c, grass, 0.45f), new Vector3(p.X, 0.008f, p.Z), new Vector3(5f, 0.01f, 4.4f), placer.Range(0f, 180f), "LeafCarpet");
            }
        }

        for (int i = 0; i < 12; i++)
        {
            if (placer.TryPlace(9f, HalfSize - 2f, 1.3f, avoidPaths: true, out Vector3 p))
            {
                // Leaf piles: squashed domes, solid like bushes.
                Bush(arena, p, placer.Range(0.7f, 1f), foliage[placer.Index(foliage.Length)]);
            }
        }

        for (int i = 0; i < 6; i++)
        {
            // Pumpkins use a smaller square, ±40 m, and a larger minimum distance of 10 m than the
            // trees and leaf piles.
            if (placer.TryPlace(10f, 40f, 0.8f, avoidPaths: true, out Vector3 p))
            {
                Pumpkin(arena, p, placer.Range(0.7f, 1.1f));
            }
        }

        foreach (float s in (float[])[-30f, -18f, 18f, 30f])
        {
            // Converts a distance s along a diagonal into equal x and z parts. For s = 30, d is
            // 21.2, putting the bench at (23.8, 18.6) beside one path and the lamp at (-23.8,
            // 18.6) beside the other. The offset of 2.6 on both axes is 3.7 m measured square to
            // the path.
            float d = s * 0.7071f;
            Bench(arena, new Vector3(d + 2.6f, 0f, d - 2.6f), 45f, new Color(0.5f, 0.32f, 0.2f), new Color(0.15f, 0.15f, 0.16f));
            Lamp(arena, new Vector3(-d - 2.6f, 0f, d - 2.6f), new Color(0.18f, 0.16f, 0.15f), new Color(1f, 0.8f, 0.5f));
        }

        // Loose leaves everywhere: small flat chips in autumn colours.
        for (int i = 0; i < 220; i++)
        {
            // The leaves lie at 0.02, above the paths at 0.012 and 0.013, so they show on those as
            // well as on the grass.
            var p = new Vector3(placer.Range(-HalfSize, HalfSize), 0.02f, placer.Range(-HalfSize, HalfSize));
            Part(scene, arena.Transform, MeshShape.Cube, foliage[placer.Index(foliage.Length)], p, new Vector3(0.35f, 0.02f, 0.22f), placer.Range(0f, 180f), "Leaf");
        }

        Rim(arena, placer, foliage[1], trunk);
        return Finish(arena);
    }

    /// <summary>
    /// Sets the look and registers the 100 m floor before any prop is added. The parent may be null
    /// and is passed on as it is.
    /// </summary>
    private static ArenaLayout CreateArena(Scene scene, Transform? parent, string name, ArenaLook look)
    {
        SceneObject root = scene.CreateObject("Arena " + name, parent);
        ArenaLayout arena = root.AddComponent<ArenaLayout>();
        arena.Look = look;
        arena.AddFloor(Vector3.Zero, 2f * HalfSize, 2f * HalfSize);
        return arena;
    }

    /// <summary>
    /// Belongs at the end of a build, once the look, floor and circles are all in the layout that
    /// Apply works on.
    /// </summary>
    private static SceneObject Finish(ArenaLayout arena)
    {
        arena.Apply();
        return arena.SceneObject;
    }

    private static void Ground(ArenaLayout arena, Color floor, Color beyond)
    {
        // The walkable square, and a wider darker apron so the edge of the world is never seen.
        Part(arena.Scene, arena.Transform, MeshShape.Plane, beyond, new Vector3(0f, -0.02f, 0f), new Vector3(6f * HalfSize, 1f, 6f * HalfSize), name: "Apron");
        // The floor lies 0.02 above the 300 m apron, which keeps the two planes from competing for
        // the same depth.
        Part(arena.Scene, arena.Transform, MeshShape.Plane, floor, Vector3.Zero, new Vector3(2f * HalfSize, 1f, 2f * HalfSize), name: "Floor");
    }

    /// <summary>
    /// Approximates a circular path with straight strips laid along its chords.
    /// </summary>
    private static void Ring(ArenaLayout arena, float radius, float width, Color color, int segments)
    {
        float step = MathF.PI * 2f / segments;
        // The chord between neighbouring centres plus 0.3 m of overlap, which closes the wedge
        // gaps on the outer edge. For radius 20 and 32 segments the chord is 3.92 and the strip
        // 4.22, just over the 4.21 needed at the outer radius of 21.5.
        float length = (2f * radius * MathF.Sin(step * 0.5f)) + 0.3f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * step;
            var center = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            // The negative angle points the strip's width away from the centre and its length
            // along the circle. At 0.013 the ring covers the straight paths where they cross.
            Decal(arena, center, new Vector2(width, length), color, -a * MathUtil.Rad2Deg, 0.013f);
        }
    }

    private static void FlowerBeds(ArenaLayout arena, Placer placer, int count)
    {
        Color[] petals = [new(0.95f, 0.3f, 0.35f), new(0.98f, 0.85f, 0.2f), new(0.85f, 0.45f, 0.9f), new(1f, 1f, 1f)];
        for (int i = 0; i < count; i++)
        {
            // A bed without room is skipped, so count is a maximum. Beds register no circle with
            // the layout, unlike pumpkins.
            if (!placer.TryPlace(9f, HalfSize - 4f, 1.5f, avoidPaths: true, out Vector3 p))
            {
                continue;
            }

            Part(arena.Scene, arena.Transform, MeshShape.Cylinder, new Color(0.4f, 0.28f, 0.18f), new Vector3(p.X, 0.01f, p.Z), new Vector3(2.6f, 0.02f, 2.6f), name: "Bed");
            for (int f = 0; f < 7; f++)
            {
                var q = new Vector3(p.X + placer.Range(-1f, 1f), 0.18f, p.Z + placer.Range(-1f, 1f));
                Part(arena.Scene, arena.Transform, MeshShape.Sphere, petals[placer.Index(petals.Length)], q, new Vector3(0.28f), name: "Flower");
            }
        }
    }

    private static void Pumpkin(ArenaLayout arena, Vector3 p, float size)
    {
        SceneObject pumpkin = Holder(arena.Scene, arena.Transform, "Pumpkin", p);
        Part(arena.Scene, pumpkin.Transform, MeshShape.Sphere, new Color(0.95f, 0.5f, 0.08f), new Vector3(0f, 0.35f * size, 0f), new Vector3(1f * size, 0.7f * size, 1f * size));
        Part(arena.Scene, pumpkin.Transform, MeshShape.Cylinder, new Color(0.3f, 0.45f, 0.15f), new Vector3(0f, 0.75f * size, 0f), new Vector3(0.12f * size, 0.2f * size, 0.12f * size));
        // The parts above are relative to the holder, while this circle takes the arena position
        // p. Its radius is half the body's width.
        arena.AddCircle(p, 0.5f * size);
    }

    /// <summary>Trees just outside the floor: the arena's edge reads as a park border, not a cliff.</summary>
    private static void Rim(ArenaLayout arena, Placer placer, Color leaves, Color trunk)
    {
        // Fifteen steps from -50 to 48 with one tree per side give 60 trees. They need no overlap
        // check, since they stand 3 to 6 m outside the floor, beyond the reach of TryPlace in
        // these builds.
        for (float t = -HalfSize; t <= HalfSize; t += 7f)
        {
            float jitter = placer.Range(-1.5f, 1.5f);
            RimTree(arena, new Vector3(t + jitter, 0f, HalfSize + 3f + placer.Range(0f, 3f)), placer, leaves, trunk);
            // The jitter is subtracted on the opposite side, so facing edges do not mirror each
            // other.
            RimTree(arena, new Vector3(t - jitter, 0f, -HalfSize - 3f - placer.Range(0f, 3f)), placer, leaves, trunk);
            RimTree(arena, new Vector3(HalfSize + 3f + placer.Range(0f, 3f), 0f, t + jitter), placer, leaves, trunk);
            RimTree(arena, new Vector3(-HalfSize - 3f - placer.Range(0f, 3f), 0f, t - jitter), placer, leaves, trunk);
        }
    }

    private static void RimTree(ArenaLayout arena, Vector3 p, Placer placer, Color leaves, Color trunk)
    {
        Transform t = Holder(arena.Scene, arena.Transform, "RimTree", p).Transform;
        float size = placer.Range(1.1f, 1.6f);
        Part(arena.Scene, t, MeshShape.Cylinder, trunk, new Vector3(0f, 0.8f * size, 0f), new Vector3(0.4f * size, 1.6f * size, 0.4f * size));
        // Darkening by a random factor varies the crowns although every tree gets the same base
        // colour.
        Part(arena.Scene, t, MeshShape.Sphere, Darken(leaves, placer.Range(0.75f, 1f)), new Vector3(0f, 2.5f * size, 0f), new Vector3(3f * size, 2.6f * size, 3f * size));
    }

    /// <summary>Places props from a fixed seed, away from the centre, the paths and each other.</summary>
    private sealed class Placer(ulong seed, ArenaLayout arena)
    {
        private readonly SeededRandom _random = new(seed);
        /// <summary>
        /// Circles on the ground that later placements must avoid. Entries are added and never
        /// removed.
        /// </summary>
        private readonly List<(Vector3 Position, float Radius)> _taken = [];

        public ArenaLayout Arena { get; } = arena;

        public float Range(float min, float max) => _random.Range(min, max);

        /// <summary>
        /// Callers index arrays with the result, so the upper bound has to remain exclusive.
        /// </summary>
        public int Index(int count) => _random.Range(0, count);

        /// <summary>
        /// Adds the circle without testing it against others, and affects just the TryPlace calls
        /// that follow.
        /// </summary>
        public void Reserve(Vector3 position, float radius) => _taken.Add((position, radius));

        /// <summary>
        /// Tries up to 40 random points in a square of half-side maxExtent and takes the first that
        /// passes. Each attempt costs two draws, so changing a rejection rule alters everything
        /// placed later. On failure the position is the origin, so callers must check the result.
        /// </summary>
        public bool TryPlace(float minRadius, float maxExtent, float radius, bool avoidPaths, out Vector3 position)
        {
            for (int attempt = 0; attempt < 40; attempt++)
            {
                var p = new Vector3(_random.Range(-maxExtent, maxExtent), 0f, _random.Range(-maxExtent, maxExtent));
                // The distance is measured to the prop's centre, and ClearCentre acts as a floor:
                // a caller asking for less than 7 m still gets 7.
                if (p.Length() < MathF.Max(minRadius, ClearCentre) || (avoidPaths && OnPath(p, radius)) || Overlaps(p, radius))
                {
                    continue;
                }

                _taken.Add((p, radius));
                position = p;
                return true;
            }

            position = default;
            return false;
        }

        /// <summary>
        /// Tests the path shapes of both parks at once, whichever arena is being built, so props
        /// also keep off lines where no path is drawn.
        /// </summary>
        private static bool OnPath(Vector3 p, float radius)
        {
            // The cross (or diagonal cross) and the ring: keep props a little off them.
            float margin = radius + 2.5f;
            bool cross = MathF.Abs(p.X) < margin || MathF.Abs(p.Z) < margin;
            // The factor 0.7071 turns the difference into the distance from the diagonal. A tree
            // of radius 2.2 has a margin of 4.7, so the point (10, 4), 4.24 m away, is rejected.
            bool diagonal = MathF.Abs(p.X - p.Z) * 0.7071f < margin || MathF.Abs(p.X + p.Z) * 0.7071f < margin;
            float r = new Vector2(p.X, p.Z).Length();
            // With that margin the bands around 15 and 20 merge and exclude distances from 10.3 to
            // 24.7 m.
            bool ring = MathF.Abs(r - 20f) < margin || MathF.Abs(r - 15f) < margin;
            return cross || diagonal || ring;
        }

        private bool Overlaps(Vector3 p, float radius)
        {
            for (int i = 0; i < _taken.Count; i++)
            {
                float d = radius + _taken[i].Radius;
                // Compares squares to avoid a root. Circles that exactly touch are accepted; two
                // trees of radius 2.2 need 4.4 m between centres.
                if (Vector3.DistanceSquared(p, _taken[i].Position) < d * d)
                {
                    return true;
                }
            }

            return false;
        }
    }
}

/*
 * Tests the arenas that BiomeFactory builds and the walkable surface left after building. Tests
 * that need the shipped factory get it from LoadFactory; one test builds a factory by hand to
 * control its list of locations. Creation and loading are asynchronous, so fight.Start begins the
 * task and fight.RunUntil drives the scene until it ends, and only then is NavSurface or
 * currentBiome read. ReachableShare and FirstProp turn a finished arena into something that can be
 * asserted: how connected its ground is, and where a solid prop stands.
 */
using System.Numerics;
using Brisvane.Content;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Progression.Biome;

namespace Brisvane.Game.Tests.Biome;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with one another, so state shared
/// through statics is not touched by two of them at once.
/// </summary>
[Collection("Statics")]
public sealed class ArenaTests
{
    public static TheoryData<BiomeType> Biomes => [BiomeType.ParkGreen, BiomeType.Parking, BiomeType.ParkAutumn];

    [Theory]
    [MemberData(nameof(Biomes))]
    public void Arena_is_walkable_well_beyond_the_roaming_square_and_spawn_rectangle_with_solid_props(BiomeType type)
    {
        using var fight = new FightScene();
        BiomeFactory factory = LoadFactory(fight);
        // The arena has to be complete before the surface is sampled, because the props decide
        // which points are blocked.
        fight.RunUntil(fight.Start(() => factory.CreateBiome(type)));
        NavSurface surface = NavSurface.For(fight.Host);

        // The hero roams ±20; enemies appear up to 15 m sideways and 19 m ahead of it.
        int walkable = 0;
        int total = 0;
        // Samples 37 × 38 = 1406 points, so more than 1124 must be walkable. The z range is
        // shifted forward to cover the ground ahead of the hero.
        for (float x = -36f; x <= 36f; x += 2f)
        {
            for (float z = -34f; z <= 40f; z += 2f)
            {
                total++;
                walkable += surface.IsWalkable(new Vector3(x, 0f, z)) ? 1 : 0;
            }
        }

        Assert.True(walkable > total * 0.8f, $"{walkable} of {total} points walkable.");
        // A high walkable count alone would not notice a ring of props that encloses open ground,
        // so connectivity is measured separately.
        Assert.True(ReachableShare(surface) > 0.97f, "Props wall off part of the arena.");
        // Tests 13 points, at angles 0 to 6 radians, on a circle of 5 m radius around the origin.
        for (float a = 0f; a < MathF.Tau; a += 0.5f)
        {
            Assert.True(surface.IsWalkable(new Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f)), "The centre must be clear.");
        }

        // One metre past the arena's half size the surface must end, so nobody can walk out of the
        // arena.
        Assert.False(surface.IsWalkable(new Vector3(0f, 0f, ArenaTemplates.HalfSize + 1f)));
        Assert.True(surface.ObstacleCount >= 20, $"Only {surface.ObstacleCount} props stand in the way.");
        // Checks that a prop blocks physics queries on the prop layer as well as navigation; the
        // shift turns the layer number into a mask.
        Assert.True(PhysicsWorld.For(fight.Host).CheckSphere(FirstProp(factory.currentBiome!), 0.2f, 1 << ArenaProps.PropLayer));
    }

    [Fact]
    public void The_three_arenas_read_apart_by_their_floor_and_sky()
    {
        using var fight = new FightScene();
        var floors = new HashSet<Color>();
        var skies = new HashSet<Color>();
        foreach (BiomeType type in Enum.GetValues<BiomeType>())
        {
            // Instantiates the templates directly, without the factory, so earlier arenas are not
            // replaced and only the look of the template is compared.
            SceneObject arena = fight.Loader.Instantiate(fight.RunUntil(fight.Start(() => fight.Loader.LoadTemplateAsync($"Arenas/{type}"))));
            floors.Add(arena.Transform.Find("Floor")!.SceneObject.GetComponent<MeshRenderer>()!.Color);
            // The sky is looked up by host and not by arena, so it is read right after this arena
            // is instantiated, before the next one can change it.
            skies.Add(RenderSettings.For(fight.Host).SkyBottom);
        }

        Assert.Equal(3, floors.Count);
        Assert.Equal(3, skies.Count);
    }

    [Fact]
    public void A_new_arena_replaces_the_old_one_and_keeps_the_walkable_surface()
    {
        using var fight = new FightScene();
        BiomeFactory factory = LoadFactory(fight);
        fight.RunUntil(fight.Start(() => factory.CreateBiome(BiomeType.ParkGreen)));
        // Keeps the first arena's object, since currentBiome refers to the new arena after the
        // next call.
        SceneObject first = factory.currentBiome!;

        fight.RunUntil(fight.Start(() => factory.CreateBiome(BiomeType.Parking)));
        fight.Run();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, factory.currentBiome);
        // Counts scene roots that carry an ArenaLayout, which would reveal an old arena left
        // beside the new one.
        Assert.Single(fight.Scene.Roots, r => r.GetComponent<ArenaLayout>() is not null);
        Assert.False(NavSurface.For(fight.Host).IsEmpty);
    }

    [Fact]
    public void A_template_that_fails_is_logged_and_the_list_goes_on()
    {
        using var fight = new FightScene();
        var factory = new BiomeFactory { Loader = fight.Loader };
        // Both entries have the same biome type and the broken address comes first, so the second
        // is reached only if the failure does not end the search.
        factory.biomeLocations.Add(new BiomeLocation { BiomeType = BiomeType.Parking, biomeReference = "Arenas/Missing" });
        factory.biomeLocations.Add(new BiomeLocation { BiomeType = BiomeType.Parking, biomeReference = ArenaTemplates.ParkingAddress });
        using CapturingLogSink log = CapturingLogSink.Capture();

        fight.RunUntil(fight.Start(() => factory.CreateBiome(BiomeType.Parking)));
        // No entry exists for ParkAutumn, so this request must leave the Parking arena as the
        // current one.
        fight.RunUntil(fight.Start(() => factory.CreateBiome(BiomeType.ParkAutumn)));

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message == "Failed to instantiate biome of type Parking");
        Assert.Equal("Arena Parking", factory.currentBiome!.Name);
    }

    /// <summary>Share of the walkable points within ±38 m that a walk from the centre reaches (0.5 m grid).</summary>
    private static float ReachableShare(NavSurface surface)
    {
        // With 76 cells on either side of the centre the grid is 153 × 153. Index 0 maps to -38 m,
        // index 76 to 0 and index 152 to +38 m.
        const float step = 0.5f;
        const int half = 76;
        int size = (2 * half) + 1;
        var open = new bool[size, size];
        int walkable = 0;
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                open[i, j] = surface.IsWalkable(new Vector3((i - half) * step, 0f, (j - half) * step));
                walkable += open[i, j] ? 1 : 0;
            }
        }

        // Breadth-first walk from the centre cell. It moves in four directions only, so two open
        // cells that touch just at a corner do not count as connected.
        var seen = new bool[size, size];
        var queue = new Queue<(int, int)>();
        queue.Enqueue((half, half));
        seen[half, half] = true;
        int reached = 0;
        while (queue.Count > 0)
        {
            (int i, int j) = queue.Dequeue();
            reached++;
            foreach ((int di, int dj) in ((int, int)[])[(1, 0), (-1, 0), (0, 1), (0, -1)])
            {
                int ni = i + di;
                int nj = j + dj;
                if (ni >= 0 && nj >= 0 && ni < size && nj < size && open[ni, nj] && !seen[ni, nj])
                {
                    // Marking a cell when it is queued, not when it is taken out, keeps a cell
                    // with several reached neighbours from being counted twice.
                    seen[ni, nj] = true;
                    queue.Enqueue((ni, nj));
                }
            }
        }

        return reached / (float)walkable;
    }

    private static BiomeFactory LoadFactory(FightScene fight)
    {
        BiomeFactory factory = fight.RunUntil(fight.Start(() => fight.Loader.LoadAsync<BiomeFactory>(BiomeFactory.Address)))!;
        // The loader is set by hand before the factory is given to a test, so it is in place for
        // the first CreateBiome call.
        factory.Loader = fight.Loader;
        return factory;
    }

    private static Vector3 FirstProp(SceneObject arena)
    {
        // Looks at direct children only and skips those without a collider or with one that is not
        // static. The position is raised by 0.5 m so that the probe sits above the child's origin.
        for (int i = 0; i < arena.Transform.ChildCount; i++)
        {
            SceneObject child = arena.Transform.GetChild(i).SceneObject;
            if (child.GetComponent<Collider>() is Collider c && c.IsStatic)
            {
                return child.Transform.Position + new Vector3(0f, 0.5f, 0f);
            }
        }

        // Throwing gives a clear reason for the failure, where a default position would send the
        // probe to the origin.
        throw new InvalidOperationException("The arena has no solid prop.");
    }
}

/*
 * Checks which colliders PhysicsWorld reports for a sphere placed in the scene, through the list
 * and array forms of OverlapSphere and the yes-or-no CheckSphere. Each test builds its own host,
 * adds spheres or capsules and asks the world that belongs to that host, so no collider leaks
 * between tests. When the world re-reads a collider is part of what is tested: some changes count
 * at once, while others need SyncTransforms, a frame or SyncStatic first. Two tests go further,
 * comparing the answers with a plain scan and counting the bytes a reserved world allocates.
 */
using System.Numerics;
using Brisvane.Engine.Physics;

namespace Brisvane.Engine.Tests.Physics;

public sealed class OverlapSphereTests
{
    /// <summary>
    /// Never cleared here between queries, so the count checks also require a query to replace the
    /// previous hits instead of adding to them. xUnit makes a new instance for every test case,
    /// which keeps the list from being shared.
    /// </summary>
    private readonly List<Collider> _hits = [];

    /// <summary>
    /// Target and query both sit at y = 1, so only the distance along x decides: a hit needs it to
    /// be at most the query radius plus 1 for the sphere, or plus 0.5 for the capsule.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Shapes => new()
    {
        // kind, target x, query x, query radius, expected
        { "sphere", 0f, 0f, 0.1f, true },     // query centre inside
        { "sphere", 3f, 0f, 2f, true },       // touching: 1 + 2 = 3
        { "sphere", 3.01f, 0f, 2f, false },   // just outside
        { "sphere", -2.5f, 0f, 2f, true },    // overlapping from the other side
        { "capsule", 3f, 0f, 2.5f, true },    // capsule radius 0.5 touches at 3
        { "capsule", 3.1f, 0f, 2.5f, false },
        { "capsule", 0f, 0f, 0.01f, true },   // query inside the capsule's body
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Finds_shapes_inside_and_on_the_boundary_but_not_outside(string kind, float targetX, float queryX, float queryRadius, bool expected)
    {
        using GameHost host = TestHost.Create();
        SceneObject obj = host.ActiveScene.CreateObject("target");
        obj.Transform.Position = new Vector3(targetX, 0, 0);
        if (kind == "sphere")
        {
            SphereCollider sphere = obj.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            // The object stays at y = 0; this offset lifts the shape to the query's height.
            sphere.Center = new Vector3(0, 1, 0);
        }
        else
        {
            CapsuleCollider capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            // Height includes the caps: the body spans y 0 to 2 and its straight part 0.5 to 1.5,
            // so a query at y = 1 meets the side, where the reach is exactly the radius.
            capsule.Height = 2f;
            capsule.Center = new Vector3(0, 1, 0);
        }

        int count = PhysicsWorld.For(host).OverlapSphere(new Vector3(queryX, 1, 0), queryRadius, _hits);

        Assert.Equal(expected ? 1 : 0, count);
        Assert.Equal(count, _hits.Count);
    }

    [Fact]
    public void Capsule_height_reaches_a_query_above_its_centre_and_scale_grows_the_shape()
    {
        using GameHost host = TestHost.Create();
        SceneObject obj = host.ActiveScene.CreateObject("unit");
        CapsuleCollider capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0, 1, 0);
        PhysicsWorld world = PhysicsWorld.For(host);

        // The top cap ends at y = 2.
        Assert.True(world.CheckSphere(new Vector3(0, 2.4f, 0), 0.45f));
        // This sphere reaches down to 2.6 - 0.5 = 2.1 and misses the cap; the one before reaches
        // 2.4 - 0.45 = 1.95 and hits it.
        Assert.False(world.CheckSphere(new Vector3(0, 2.6f, 0), 0.5f));

        // Scale applies to the centre offset as well as the size: the centre rises to y = 2, the
        // radius becomes 1 and the top moves to y = 4.
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        // No frame runs in this test, so the world is told to re-read the transforms before the
        // next queries.
        world.SyncTransforms();
        Assert.True(world.CheckSphere(new Vector3(0, 4.4f, 0), 0.5f));
        // A zero radius makes the query a point test: 0.95 lies inside the scaled side radius of
        // 1, and 1.05 below lies outside it.
        Assert.True(world.CheckSphere(new Vector3(0.95f, 2, 0), 0.0f));
        Assert.False(world.CheckSphere(new Vector3(1.05f, 2, 0), 0.0f));
    }

    /// <summary>
    /// The mask holds one bit per layer, with colliders on layers 0, 3 and 5. Bits 3 and 5 together
    /// give 2 hits, bit 8 matches nobody, and a full mask without triggers drops the one on layer 5
    /// and leaves 2.
    /// </summary>
    [Theory]
    [InlineData(~0, true, 3)]
    [InlineData(1 << 0, true, 1)]
    [InlineData((1 << 3) | (1 << 5), true, 2)]
    [InlineData(1 << 8, true, 0)]
    [InlineData(~0, false, 2)]
    public void Layer_mask_and_trigger_filter(int mask, bool includeTriggers, int expected)
    {
        using GameHost host = TestHost.Create();
        AddSphere(host, "default", Vector3.Zero, 1f, layer: 0);
        AddSphere(host, "three", new Vector3(0.5f, 0, 0), 1f, layer: 3);
        // All three spheres are centred within 0.5 of the origin, far inside the reach of 2, so
        // only the filters can leave one out.
        AddSphere(host, "five-trigger", new Vector3(-0.5f, 0, 0), 1f, layer: 5).IsTrigger = true;

        Assert.Equal(expected, PhysicsWorld.For(host).OverlapSphere(Vector3.Zero, 1f, _hits, mask, includeTriggers));
    }

    [Fact]
    public void Grid_answers_match_a_scan_of_every_collider()
    {
        using GameHost host = TestHost.Create(seed: 7);
        var random = new SeededRandom(7);
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(random.Range(-30f, 30f), random.Range(0f, 2f), random.Range(-30f, 30f));
            // Eight of the 400 are much larger than the rest, so a query must also find colliders
            // whose centres lie well away from it.
            float radius = i % 50 == 0 ? random.Range(2f, 6f) : random.Range(0.2f, 0.9f);
            Collider c = AddSphere(host, $"s{i}", p, radius, layer: i % 4);
            c.IsStatic = i % 7 == 0;
            all.Add(c);
        }

        // A few far outliers must not break the grid for everyone else.
        all.Add(AddSphere(host, "far", new Vector3(5000, 0, -3000), 1f, layer: 0));
        all.Add(AddSphere(host, "far2", new Vector3(-4000, 0, 2000), 1f, layer: 1));
        PhysicsWorld world = PhysicsWorld.For(host);
        for (int q = 0; q < 300; q++)
        {
            // The first query is centred on an outlier and, as 0 % 3 is 0, uses the full mask, so
            // the far collider has to be found at least once.
            var center = q == 0 ? new Vector3(5000, 0, -3000) : new Vector3(random.Range(-35f, 35f), random.Range(0f, 2f), random.Range(-35f, 35f));
            float radius = random.Range(0f, 8f);
            int mask = q % 3 == 0 ? ~0 : 1 << (q % 4);
            world.OverlapSphere(center, radius, _hits, mask);
            var expected = new HashSet<Collider>();
            foreach (Collider c in all)
            {
                var sphere = (SphereCollider)c;
                float reach = sphere.Radius + radius;
                // The reference answer uses the same inclusive boundary as the touching cases
                // above. It takes the object's position as the sphere's centre, which holds
                // because AddSphere sets no offset or scale.
                if ((mask & c.LayerBit) != 0 && Vector3.DistanceSquared(c.Transform.Position, center) <= reach * reach)
                {
                    expected.Add(c);
                }
            }

            // SetEquals ignores duplicates, so the count is what catches a collider reported
            // twice.
            Assert.Equal(expected.Count, _hits.Count);
            Assert.True(expected.SetEquals(_hits), $"query {q} at {center} r {radius}");
        }
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_found_and_moved_ones_are_found_where_they_are()
    {
        using GameHost host = TestHost.Create();
        Collider a = AddSphere(host, "a", Vector3.Zero, 1f);
        Collider b = AddSphere(host, "b", new Vector3(0.5f, 0, 0), 1f);
        PhysicsWorld world = PhysicsWorld.For(host);
        Assert.Equal(2, world.OverlapSphere(Vector3.Zero, 0.5f, _hits));

        // Disabling counts for the very next query with no frame in between; the destruction below
        // is given a frame first.
        a.Enabled = false;
        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 0.5f, _hits));
        Assert.Same(b, _hits[0]);

        b.SceneObject.Destroy();
        host.RunFrame(TestHost.Frame);
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 0.5f, _hits));

        a.Enabled = true;
        a.Transform.Position = new Vector3(20, 0, 0);
        host.RunFrame(TestHost.Frame);
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 0.5f, _hits));
        // The distance is 1 and the reach 1 + 0.5, so the collider is found at its new place.
        Assert.Equal(1, world.OverlapSphere(new Vector3(19, 0, 0), 0.5f, _hits));
    }

    [Fact]
    public void A_static_collider_stays_where_it_was_indexed_until_synced()
    {
        using GameHost host = TestHost.Create();
        Collider prop = AddSphere(host, "prop", Vector3.Zero, 1f);
        prop.IsStatic = true;
        PhysicsWorld world = PhysicsWorld.For(host);
        Assert.True(world.CheckSphere(Vector3.Zero, 0.1f));

        prop.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrame(TestHost.Frame);
        // A whole frame has passed since the move and the static collider still answers at its old
        // place; only SyncStatic below moves it.
        Assert.True(world.CheckSphere(Vector3.Zero, 0.1f));

        prop.SyncStatic();
        Assert.False(world.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(world.CheckSphere(new Vector3(10, 0, 0), 0.1f));
    }

    [Fact]
    public void After_a_reserve_a_crowd_coming_into_play_and_its_queries_grow_nothing()
    {
        using GameHost host = TestHost.Create();
        PhysicsWorld world = PhysicsWorld.For(host);
        const int Crowd = 300;
        var units = new SceneObject[Crowd];
        for (int i = 0; i < Crowd; i++)
        {
            units[i] = host.ActiveScene.CreateObject("unit");
            // Twenty columns by fifteen rows, 1.5 apart: x runs from 0 to 28.5 and z from 0 to 21.
            units[i].Transform.Position = new Vector3((i % 20) * 1.5f, 0, (i / 20) * 1.5f);
            units[i].AddComponent<SphereCollider>().Radius = 0.4f;
        }

        // Started once, then resting out of play, as pooled units do.
        host.RunFrame(1f / 60f);
        for (int i = 0; i < Crowd; i++)
        {
            units[i].SetActive(false);
        }

        // Sized for the whole crowd up front, since growth of this list would be counted as well.
        var hits = new List<Collider>(Crowd);
        world.Reserve(Crowd);
        // Made before counting starts, so what a first query may allocate stays out of the
        // measurement.
        world.OverlapSphere(Vector3.Zero, 1f, hits);

        // The whole crowd comes in (spread wider than any earlier sync saw) and a blast covers all of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Crowd; i++)
        {
            units[i].SetActive(true);
        }

        world.SyncTransforms();
        // The farthest unit, at the origin, is about 18.6 from this centre, so a radius of 40
        // covers everyone.
        int found = world.OverlapSphere(new Vector3(15f, 0, 11f), 40f, hits);
        // Taken before the asserts, whose own allocations on this thread would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Crowd, found);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Array_form_writes_at_most_the_array_length()
    {
        using GameHost host = TestHost.Create();
        for (int i = 0; i < 5; i++)
        {
            AddSphere(host, $"s{i}", new Vector3(i * 0.1f, 0, 0), 1f);
        }

        var results = new Collider[3];
        // All five spheres overlap the query, yet the result is the number written, 3, and not the
        // number that matched.
        Assert.Equal(3, PhysicsWorld.For(host).OverlapSphere(Vector3.Zero, 1f, results));
        Assert.All(results, Assert.NotNull);
    }

    /// <summary>
    /// Also used by TriggerContactTests. It adds only a collider, so callers that count allocations
    /// get no listening component with it.
    /// </summary>
    internal static SphereCollider AddSphere(GameHost host, string name, Vector3 position, float radius, int layer = 0)
    {
        SceneObject obj = host.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        SphereCollider sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Layer = layer;
        return sphere;
    }

    [Fact]
    public void Queries_see_colliders_where_they_are_now_and_with_their_new_size_without_a_trigger_in_the_world()
    {
        using GameHost host = TestHost.Create();
        SceneObject mover = host.ActiveScene.CreateObject("mover");
        SphereCollider moving = mover.AddComponent<SphereCollider>();
        moving.Radius = 0.5f;
        SceneObject still = host.ActiveScene.CreateObject("still");
        still.Transform.LocalPosition = new Vector3(10, 0, 0);
        SphereCollider resting = still.AddComponent<SphereCollider>();
        resting.Radius = 0.5f;
        PhysicsWorld world = PhysicsWorld.For(host);
        host.Run(3);
        Assert.True(world.CheckSphere(Vector3.Zero, 0.1f));

        // Moved between frames, with fixed steps in between: the next frame's query finds it there.
        mover.Transform.LocalPosition = new Vector3(-6, 0, 0);
        host.Run(3);
        Assert.False(world.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(world.CheckSphere(new Vector3(-6, 0, 0), 0.1f));

        // The one nobody moved grows: its new size counts at once.
        Assert.False(world.CheckSphere(new Vector3(8.8f, 0, 0), 0.1f));
        // Only the radius changes and no frame follows: the query is 1.2 from the centre, beyond
        // the old reach of 0.6 but within the new 1.6.
        resting.Radius = 1.5f;
        Assert.True(world.CheckSphere(new Vector3(8.8f, 0, 0), 0.1f));
        host.Run(2);
        Assert.True(world.CheckSphere(new Vector3(8.8f, 0, 0), 0.1f));
        Assert.Equal(1, world.OverlapSphere(new Vector3(-6, 0, 0), 0.1f, _hits));
        Assert.Same(moving, _hits[0]);
    }
}

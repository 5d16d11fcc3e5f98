/*
 * Checks when trigger contacts begin and end, who hears about them, and what a physics step
 * allocates. Most tests build objects with Unit, which pairs a sphere with a ContactLog, then run
 * frames of 0.02 seconds so that a fixed step compares the colliders, and finally compare the
 * logged names with the expected ones. Changes to a transform must be made before the frame whose
 * step should see them. The allocation tests avoid ContactLog, because its strings would be
 * counted, and the last tests check that contacts and queries agree on where a walker stands.
 */
using System.Numerics;
using Brisvane.Engine.Physics;

namespace Brisvane.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// Turns the callbacks into text, so a test can compare both the events and their order. The
    /// name is read while the callback runs, so the entry outlives the other object.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Runs inside the enter callback, which lets a test change the world while contacts are
        /// still being reported.
        /// </summary>
        public Action<Component>? OnEnter { get; set; }

        protected internal override void OnTriggerEnter(Component other)
        {
            // Logged before the handler is invoked, so an exit that the handler causes comes after
            // its enter in the list.
            Events.Add("enter " + other.SceneObject.Name);
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerExit(Component other) => Events.Add("exit " + other.SceneObject.Name);
    }

    /// <summary>
    /// Gives the object both a collider and a log, so each side of a contact can be checked
    /// separately.
    /// </summary>
    private static (SceneObject Obj, ContactLog Log) Unit(GameHost host, string name, Vector3 position, float radius, bool trigger)
    {
        SceneObject obj = host.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        SphereCollider sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return (obj, obj.AddComponent<ContactLog>());
    }

    [Fact]
    public void Enter_once_exit_once_and_enter_again_after_leaving()
    {
        using GameHost host = TestHost.Create();
        var (zone, zoneLog) = Unit(host, "zone", Vector3.Zero, 1f, trigger: true);
        var (walker, walkerLog) = Unit(host, "walker", new Vector3(5, 0, 0), 0.5f, trigger: false);

        // Walk through the zone and out, then back in, one fixed step per position.
        float[] xs = [5, 3, 1.4f, 0.5f, 0, -0.5f, -1.4f, -3, -1.4f, 0];
        // The pair touches within 1 + 0.5 = 1.5. So 1.4 enters, the steps down to -1.4 stay inside
        // without a new event, -3 exits, and the second -1.4 enters again.
        foreach (float x in xs)
        {
            walker.Transform.Position = new Vector3(x, 0, 0);
            host.RunFrame(0.02);
        }

        Assert.Equal(["enter walker", "exit walker", "enter walker"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone", "enter zone"], walkerLog.Events);
        // The walker ends at the zone's centre, and the touching pair counts once although both
        // sides were told.
        Assert.Equal(1, PhysicsWorld.For(host).ContactCount);
    }

    [Fact]
    public void Every_enabled_component_of_both_objects_hears_the_contact_and_solids_alone_do_not_touch()
    {
        using GameHost host = TestHost.Create();
        var (zone, zoneLog) = Unit(host, "zone", Vector3.Zero, 1f, trigger: true);
        ContactLog second = zone.AddComponent<ContactLog>();
        ContactLog disabled = zone.AddComponent<ContactLog>();
        // Disabled before the first step, so it must miss the enters that the two other logs on
        // the same object receive.
        disabled.Enabled = false;
        var (_, solidLog) = Unit(host, "solid", new Vector3(0.5f, 0, 0), 0.5f, trigger: false);
        var (_, otherSolidLog) = Unit(host, "other", new Vector3(0.6f, 0, 0), 0.5f, trigger: false);

        host.RunFrame(0.02);

        // Sorted because the order in which the two solids are reported is not part of what is
        // tested.
        Assert.Equal(["enter other", "enter solid"], zoneLog.Events.Order());
        Assert.Equal(zoneLog.Events.Order(), second.Events.Order());
        Assert.Empty(disabled.Events);
        // The solids are 0.1 apart with radii of 0.5 and so overlap deeply, yet each hears of the
        // zone alone: a contact needs at least one trigger.
        Assert.Equal(["enter zone"], solidLog.Events);
        Assert.Equal(["enter zone"], otherSolidLog.Events);
    }

    [Fact]
    public void Two_triggers_touching_report_once_each()
    {
        using GameHost host = TestHost.Create();
        var (_, a) = Unit(host, "a", Vector3.Zero, 1f, trigger: true);
        var (_, b) = Unit(host, "b", new Vector3(1.5f, 0, 0), 1f, trigger: true);
        host.RunFrame(0.02);
        // The second step finds the same overlap, 1.5 apart with a reach of 2, and must not report
        // it again.
        host.RunFrame(0.02);
        Assert.Equal(["enter b"], a.Events);
        Assert.Equal(["enter a"], b.Events);
    }

    [Fact]
    public void A_destroyed_collider_ends_its_contacts_with_exits_to_the_survivors_only()
    {
        using GameHost host = TestHost.Create();
        var (_, zoneLog) = Unit(host, "zone", Vector3.Zero, 1f, trigger: true);
        var (walker, walkerLog) = Unit(host, "walker", Vector3.Zero, 0.5f, trigger: false);
        host.RunFrame(0.02);

        walker.Destroy();
        host.RunFrame(0.02);

        Assert.Equal(["enter walker", "exit walker"], zoneLog.Events);
        // The destroyed side keeps its enter but gets no exit; only the surviving zone is told.
        Assert.Equal(["enter zone"], walkerLog.Events);
        Assert.Equal(0, PhysicsWorld.For(host).ContactCount);

        // The freed id is reused by a new collider without a stale contact.
        var (_, newcomerLog) = Unit(host, "newcomer", new Vector3(10, 0, 0), 0.5f, trigger: false);
        host.RunFrame(0.02);
        Assert.Empty(newcomerLog.Events);
        Assert.Equal(["enter walker", "exit walker"], zoneLog.Events);
    }

    [Fact]
    public void Disabling_the_collider_or_deactivating_its_object_raises_exit()
    {
        using GameHost host = TestHost.Create();
        var (_, zoneLog) = Unit(host, "zone", Vector3.Zero, 1f, trigger: true);
        var (walker, walkerLog) = Unit(host, "walker", Vector3.Zero, 0.5f, trigger: false);
        host.RunFrame(0.02);

        walker.GetComponent<SphereCollider>()!.Enabled = false;
        // No frame has run since the collider was disabled, so the exits must be raised by the
        // disabling itself. The walker hears its own exit here because only its collider is off,
        // while the object and the log stay active.
        Assert.Equal(["enter walker", "exit walker"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone"], walkerLog.Events);

        walker.GetComponent<SphereCollider>()!.Enabled = true;
        // The colliders still overlap, so this step starts a new contact, which the deactivation
        // below can then end.
        host.RunFrame(0.02);
        walker.SetActive(false);
        host.RunFrame(0.02);

        Assert.Equal(["enter walker", "exit walker", "enter walker", "exit walker"], zoneLog.Events);

        // An inactive object's components hear nothing.
        Assert.Equal(["enter zone", "exit zone", "enter zone"], walkerLog.Events);
    }

    [Fact]
    public void A_handler_that_disables_the_other_collider_ends_the_contact_cleanly()
    {
        using GameHost host = TestHost.Create();
        var (_, zoneLog) = Unit(host, "zone", Vector3.Zero, 1f, trigger: true);
        var (b1, _) = Unit(host, "b1", new Vector3(0.2f, 0, 0), 0.5f, trigger: false);
        var (b2, _) = Unit(host, "b2", new Vector3(-0.2f, 0, 0), 0.5f, trigger: false);
        // The cast works because the callback is handed the other object's collider, not just any
        // component of it.
        zoneLog.OnEnter = other => ((Collider)other).Enabled = false;

        host.RunFrame(0.02);
        // A further step shows that the disabled colliders neither touch again nor leave a contact
        // behind.
        host.RunFrame(0.02);

        // An exception raised in a callback would not have to reach the test, so the host's
        // failure count is checked as well.
        Assert.Equal(0, host.FailureCount);
        Assert.Equal(0, PhysicsWorld.For(host).ContactCount);
        // One enter and one exit for each of the two solids; the total would expose a repeated or
        // lost event.
        Assert.Equal(4, zoneLog.Events.Count);
        Assert.Equal(["enter b1", "enter b2", "exit b1", "exit b2"], zoneLog.Events.Order());
        Assert.False(b1.GetComponent<SphereCollider>()!.IsRegistered);
        Assert.False(b2.GetComponent<SphereCollider>()!.IsRegistered);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_touch()
    {
        using GameHost host = TestHost.Create();
        PhysicsWorld.For(host).IgnoreLayerCollision(2, 4);
        var (zone, zoneLog) = Unit(host, "zone", Vector3.Zero, 1f, trigger: true);
        zone.GetComponent<SphereCollider>()!.Layer = 2;
        var (walker, _) = Unit(host, "walker", Vector3.Zero, 0.5f, trigger: false);
        walker.GetComponent<SphereCollider>()!.Layer = 4;
        // Keeps its default layer and stands in the same spot, proving that the zone still reports
        // contacts outside the ignored pair.
        var (_, _) = Unit(host, "other", Vector3.Zero, 0.5f, trigger: false);

        host.RunFrame(0.02);

        Assert.Equal(["enter other"], zoneLog.Events);
        // Asked with the layers swapped: ignoring 2 with 4 also means ignoring 4 with 2.
        Assert.True(PhysicsWorld.For(host).GetIgnoreLayerCollision(4, 2));
    }

    [Fact]
    public void A_physics_step_with_moving_triggers_allocates_nothing_once_warm()
    {
        using GameHost host = TestHost.Create();
        var random = new SeededRandom(3);
        var movers = new List<Transform>();
        for (int i = 0; i < 300; i++)
        {
            // No logging components here: their string building would be counted.
            SphereCollider c = OverlapSphereTests.AddSphere(host, $"u{i}", new Vector3(random.Range(-20f, 20f), 0, random.Range(-20f, 20f)), 0.5f);
            // Thirty triggers among 270 solids.
            c.IsTrigger = i % 10 == 0;
            movers.Add(c.Transform);
        }

        PhysicsWorld world = PhysicsWorld.For(host);
        var hits = new List<Collider>(64);
        void Step(int k)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                Vector3 p = movers[i].Position;
                // The sine repeats about every 63 steps, so each mover sways over a span of about
                // 4 units instead of drifting away.
                movers[i].Position = new Vector3(p.X + (MathF.Sin((k * 0.1f) + i) * 0.2f), 0, p.Z);
            }

            // Stepped directly rather than through a frame, so only the physics work and the query
            // are measured.
            world.Step();
            world.OverlapSphere(Vector3.Zero, 3f, hits);
        }

        // Two hundred steps cover about three full sways, so storage has grown to what the same
        // motion needs before counting starts.
        for (int k = 0; k < 200; k++)
        {
            Step(k);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Continues at 200 so the sway carries on without a jump to positions the warm-up did not
        // visit.
        for (int k = 200; k < 400; k++)
        {
            Step(k);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: zero bytes would mean little if nothing touched.
        Assert.True(world.ContactCount > 0);
    }

    /// <summary>
    /// Listens for contacts but only raises a number, so the callbacks can run inside a measured
    /// stretch without adding allocations of their own.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Enters { get; private set; }

        protected internal override void OnTriggerEnter(Component other) => Enters++;
    }

    /// <summary>
    /// Like Unit, but with the counter in place of the log, and returning the collider so a test
    /// can hold it back and enable it later.
    /// </summary>
    private static SphereCollider Sphere(GameHost host, string name, Vector3 position, float radius, bool trigger)
    {
        SceneObject obj = host.ActiveScene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ContactCounter>();
        SphereCollider sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    [Fact]
    public void After_reserving_the_first_wide_collider_and_triggers_in_a_crowd_allocate_nothing()
    {
        using GameHost host = TestHost.Create();
        PhysicsWorld world = PhysicsWorld.For(host);
        // Room for 64 covers the 46 colliders made below.
        world.Reserve(64);
        world.ReserveContacts(64);
        for (int i = 0; i < 40; i++)
        {
            Sphere(host, $"walker{i}", new Vector3(i % 8, 0, i / 8), 0.4f, trigger: false);
        }

        // A boss and a few fire fields, ready but not yet in play; the crowd's first steps are made first.
        var late = new List<SphereCollider>();
        for (int i = 0; i < 6; i++)
        {
            // The first is a wide solid of radius 3; the other five are triggers of radius 1.5.
            SphereCollider c = Sphere(host, $"late{i}", new Vector3(i, 0, 2), i == 0 ? 3f : 1.5f, trigger: i > 0);
            c.Enabled = false;
            late.Add(c);
        }

        host.RunFrame(0.02);
        host.RunFrame(0.02);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Enabling falls inside the measurement, since bringing the colliders into play must not
        // allocate either.
        foreach (SphereCollider c in late)
        {
            c.Enabled = true;
        }

        for (int frame = 0; frame < 5; frame++)
        {
            host.RunFrame(0.02);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each trigger reaches 1.5 + 0.4 = 1.9 and so meets the nine walkers around it, 45
        // contacts in all. Triggers meeting each other and the wide solid add at most 13, which
        // stays within the 64 reserved.
        Assert.True(world.ContactCount > 10, "The triggers met the crowd.");
    }

    /// <summary>
    /// The labels are the keys of the switch in the test below. A new row needs its own case there,
    /// because a label without one takes the default branch and is parented to the holder.
    /// </summary>
    public static TheoryData<string, bool> WalkerChanges => new()
    {
        // A walker that turns about the vertical every step has only its pose read; what changes next, and whether
        // it then touches the zone 2 m away.
        { "turns on the spot", false },
        { "steps in", true },
        { "centre moved off its axis", true },
        { "scaled wider", true },
        { "tilted", true },
        { "parented to a holder nearer", true },
    };

    [Theory]
    [MemberData(nameof(WalkerChanges))]
    public void A_turning_walker_read_by_its_pose_alone_touches_a_trigger_exactly_as_when_read_in_full(string change, bool touches)
    {
        using GameHost host = TestHost.Create();
        var (_, zoneLog) = Unit(host, "zone", new Vector3(0, 1, 0), 1f, trigger: true);
        SceneObject walker = host.ActiveScene.CreateObject("walker");
        walker.Transform.Position = new Vector3(2, 0, 0);
        CapsuleCollider body = walker.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 2f;
        body.Center = new Vector3(0, 1, 0);
        // Ends at a turn of 4 * 0.7 = 2.8 rad, which the moved centre below depends on.
        for (int i = 0; i < 5; i++)
        {
            walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            host.RunFrame(0.02);
        }

        switch (change)
        {
            case "turns on the spot":
                // The centre lies on the turning axis, so the body covers the same space and stays
                // 2 away, beyond the reach of 1 + 0.4.
                walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
                break;
            case "steps in":
                walker.Transform.Position = new Vector3(1.3f, 0, 0);
                break;
            case "centre moved off its axis":
                // The turn carries the offset to about (-0.75, -0.27) in x and z, putting the
                // centre about 1.28 from the zone's axis, within 1.4.
                body.Center = new Vector3(0.8f, 1, 0); // turned 2.8 rad: toward the zone
                break;
            case "scaled wider":
                // The radius grows to 1.2, which makes the reach 2.2 and closes the gap of 2.
                walker.Transform.LocalScale = new Vector3(3, 1, 3);
                break;
            case "tilted":
                // The upright body now lies along x at y = 0, from 2 to 0. The near end of its
                // core, at x = 0.4, is about 1.08 from the zone's centre.
                walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            default:
                SceneObject holder = host.ActiveScene.CreateObject("holder");
                holder.Transform.Position = new Vector3(-0.7f, 0, 0);
                // The local position is kept, so the walker's world x becomes 2 - 0.7 = 1.3
                // although its own transform was not set.
                walker.Transform.SetParent(holder.Transform);
                break;
        }

        host.RunFrame(0.02);
        Assert.Equal(touches ? ["enter walker"] : [], zoneLog.Events);
        var hits = new List<Collider>();
        // The query is the same sphere as the zone, which is always one of the hits; the walker
        // makes the second exactly when the trigger reported it.
        Assert.Equal(touches ? 2 : 1, PhysicsWorld.For(host).OverlapSphere(new Vector3(0, 1, 0), 1f, hits));
    }

    [Fact]
    public void A_walker_moved_after_the_step_is_seen_by_the_frames_queries_where_the_step_read_it()
    {
        // The zone, far off, only makes the steps sync; nothing meets the walker before the query.
        using GameHost host = TestHost.Create();
        Unit(host, "zone", new Vector3(-30, 1, 0), 1f, trigger: true);
        var (walker, _) = Unit(host, "walker", new Vector3(2, 1, 0), 0.4f, trigger: false);
        var hits = new List<Collider>();
        // Turns and creeps from x = 2 to 1.98, still outside the query's reach of 1.4, so that the
        // steps have read a moving walker.
        for (int i = 0; i < 3; i++)
        {
            walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            walker.Transform.Position = new Vector3(2f - (i * 0.01f), 1, 0);
            host.RunFrame(0.02);
        }

        walker.Transform.Position = new Vector3(1.3f, 1, 0);
        // At 1.3 the walker would be hit, but the query still uses 1.98, where the last step read
        // it. Unlike a changed radius, a move waits for the next frame.
        Assert.Equal(0, PhysicsWorld.For(host).OverlapSphere(new Vector3(0, 1, 0), 1f, hits));
        host.RunFrame(0.02);
        Assert.Equal(1, PhysicsWorld.For(host).OverlapSphere(new Vector3(0, 1, 0), 1f, hits));
    }
}

/*
 * Checks the order in which a GameHost calls its components and when creating, destroying or
 * deactivating objects takes effect. Recorder notes its callbacks by name, so a test runs frames
 * with RunFrame and compares the list. Clearing the list between steps limits a check to what
 * happened since. Spawner and Thrower add the two awkward cases, an object created during an
 * update and a component that fails.
 */
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// Adds one name per callback in the order they arrive, so a repeated or missing call shows up
    /// in the comparison.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void Awake() => Calls.Add("awake");

        protected internal override void OnEnable() => Calls.Add("enable");

        protected internal override void OnDisable() => Calls.Add("disable");

        protected internal override void Start() => Calls.Add("start");

        protected internal override void Update() => Calls.Add("update");

        protected internal override void FixedUpdate() => Calls.Add("fixed");

        protected internal override void LateUpdate() => Calls.Add("late");

        protected internal override void OnDestroy() => Calls.Add("destroy");

        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned { get; private set; }

        protected internal override void Update()
        {
            // Creates the child once, in the middle of the first update pass; later frames keep
            // the same one.
            Spawned ??= Scene.CreateObject("child").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Awake_and_enable_run_at_once_start_runs_before_the_first_update()
    {
        using GameHost host = TestHost.Create();
        Recorder r = host.ActiveScene.CreateObject("a").AddComponent<Recorder>();
        // No frame has run yet, so both calls come from AddComponent itself.
        Assert.Equal(["awake", "enable"], r.Calls);

        // In this test 0.02 seconds brings exactly one fixed step, which makes the full list
        // predictable.
        host.RunFrame(0.02);
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], r.Calls);
    }

    [Fact]
    public void A_component_added_during_updates_starts_before_its_own_first_update()
    {
        using GameHost host = TestHost.Create();
        Spawner spawner = host.ActiveScene.CreateObject("s").AddComponent<Spawner>();
        host.RunFrame(TestHost.Frame);
        Recorder child = spawner.Spawned!;
        // A component created during the update pass is not updated in that same frame.
        Assert.DoesNotContain("update", child.Calls);

        host.RunFrame(TestHost.Frame);
        int start = child.Calls.IndexOf("start");
        int update = child.Calls.IndexOf("update");
        // IndexOf gives -1 for a missing name. Testing start alone for that is enough, since a
        // missing update fails the comparison.
        Assert.True(start >= 0 && start < update, string.Join(",", child.Calls));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        using GameHost host = TestHost.Create();
        SceneObject parent = host.ActiveScene.CreateObject("parent");
        Recorder r = parent.AddComponent<Recorder>();
        Recorder child = host.ActiveScene.CreateObject("child", parent.Transform).AddComponent<Recorder>();
        host.RunFrame(TestHost.Frame);

        parent.Destroy();
        // Destroy only marks the object; until the frame ends it and its components still count as
        // alive.
        Assert.False(parent.IsDestroyed);
        Assert.False(r.IsDestroyed);
        Assert.True(parent.IsDestroyPending);

        r.Calls.Clear();
        host.RunFrame(0.02);
        Assert.True(parent.IsDestroyed);
        Assert.True(r.IsDestroyed);
        // Only the parent was destroyed, and the child goes with it.
        Assert.True(child.IsDestroyed);
        // The marked object still gets its whole frame, and only then disable and destroy, in that
        // order.
        Assert.Equal(["fixed", "update", "late", "disable", "destroy"], r.Calls);
        Assert.Null(host.ActiveScene.Find("parent"));
        Assert.Equal(0, host.ActiveScene.ComponentCount);

        r.Calls.Clear();
        host.RunFrame(TestHost.Frame);
        // Once destroyed, the component gets no further calls.
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        using GameHost host = TestHost.Create();
        SceneObject parent = host.ActiveScene.CreateObject("parent");
        Recorder child = host.ActiveScene.CreateObject("child", parent.Transform).AddComponent<Recorder>();
        host.RunFrame(TestHost.Frame);

        parent.SetActive(false);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // Deactivation reaches the child at once, without waiting for a frame.
        Assert.Equal("disable", child.Calls[^1]);
        child.Calls.Clear();
        host.RunFrame(TestHost.Frame);
        Assert.Empty(child.Calls);

        parent.SetActive(true);
        host.RunFrame(TestHost.Frame);
        // Reactivation brings enable but neither awake nor start, which run once per component.
        // Fixed steps are filtered out so the result does not depend on how many fall into this
        // frame.
        Assert.Equal(["enable", "update", "late"], child.Calls.Where(c => c != "fixed").ToList());
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_first_activated()
    {
        using GameHost host = TestHost.Create();
        SceneObject obj = host.ActiveScene.CreateObject("a");
        obj.SetActive(false);
        // On an inactive object even Awake is held back, so the list stays empty until the
        // activation below.
        Recorder r = obj.AddComponent<Recorder>();
        Assert.Empty(r.Calls);

        obj.SetActive(true);
        Assert.Equal(["awake", "enable"], r.Calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_does_not_stop_the_others()
    {
        using GameHost host = TestHost.Create();
        host.ActiveScene.CreateObject("bad").AddComponent<Thrower>();
        Recorder good = host.ActiveScene.CreateObject("good").AddComponent<Recorder>();
        host.RunFrame(TestHost.Frame);
        Assert.Contains("update", good.Calls);
        // The host caught the exception, counted it once for the one frame run and kept it in
        // LastFailure.
        Assert.Equal(1, host.FailureCount);
        Assert.IsType<InvalidOperationException>(host.LastFailure);
    }

    [Fact]
    public void Quit_reaches_every_component_and_persistent_objects_survive_scene_loads()
    {
        using GameHost host = TestHost.Create();
        SceneObject keep = host.ActiveScene.CreateObject("keep");
        Recorder kept = keep.AddComponent<Recorder>();
        // Needed before the load, which destroys the objects not marked this way.
        keep.DontDestroyOnLoad();
        Recorder dropped = host.ActiveScene.CreateObject("drop").AddComponent<Recorder>();

        host.LoadScene("next", _ => { });
        // The old scene's objects are gone when LoadScene returns, unlike with Destroy, which
        // waits for the end of a frame.
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        host.RunFrame(TestHost.Frame);
        Assert.Contains("update", kept.Calls);

        host.Quit();
        // Quit reaches the kept object after the scene change, and no other callback follows it in
        // the list.
        Assert.Equal("quit", kept.Calls[^1]);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

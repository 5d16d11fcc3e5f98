/*
 * Checks which component ends up as Instance for three base classes: StaticInstance, where the
 * newest wins, Singleton, where the first wins, and PersistentSingleton, where the first also
 * outlives its scene. The nested types give each base a component private to these tests, and Make
 * or a LoadScene callback puts them into a headless GameHost. The tests then run a frame, load
 * scenes, quit or reset, and compare Instance with the objects they kept. Instance is static
 * state, so the constructor and Dispose both reset it around each test.
 */
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

/// <summary>
/// xUnit runs classes of one collection one after another, so no other "Statics" class changes the
/// shared instances meanwhile.
/// </summary>
[Collection("Statics")]
public sealed class SingletonTests : IDisposable
{
    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(1));

    public SingletonTests()
    {
        StaticReset.ResetAll();
    }

    public void Dispose()
    {
        // The host goes first because ResetAll keeps a persistent instance that is still alive; in
        // the other order a Wallet would leak into the next test.
        _host.Dispose();
        StaticReset.ResetAll();
    }

    private sealed class Last : StaticInstance<Last>
    {
    }

    private sealed class Only : Singleton<Only>
    {
        public int OwnCreationSteps { get; private set; }

        /// <summary>
        /// The own step follows base.Awake() with no check for being a duplicate, so the counter
        /// shows whether Awake carries on after the base has turned the copy away.
        /// </summary>
        protected override void Awake()
        {
            base.Awake();
            OwnCreationSteps++;
        }
    }

    private sealed class Wallet : PersistentSingleton<Wallet>
    {
    }

    private T Make<T>(string name)
        where T : Component, new() => _host.ActiveScene.CreateObject(name).AddComponent<T>();

    [Fact]
    public void Static_instance_is_the_last_one_created()
    {
        Make<Last>("a");
        Last b = Make<Last>("b");
        _host.RunFrame(0.016);

        Assert.Same(b, Last.Instance);
    }

    [Fact]
    public void A_duplicate_singleton_destroys_itself_and_the_first_stays()
    {
        Only first = Make<Only>("first");
        Only second = Make<Only>("second");
        _host.RunFrame(0.016);

        Assert.Same(first, Only.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(1, second.OwnCreationSteps); // the derived step runs even for the duplicate
    }

    [Fact]
    public void Persistent_singleton_survives_scene_loads_and_a_later_copy_is_destroyed()
    {
        Wallet? first = null;
        Wallet? second = null;
        _host.LoadScene("Loading", s => first = s.CreateObject("wallet").AddComponent<Wallet>());
        _host.RunFrame(0.016);
        _host.LoadScene("Game", s => second = s.CreateObject("wallet").AddComponent<Wallet>());
        _host.RunFrame(0.016);

        Assert.Same(first, Wallet.Instance);
        Assert.False(first!.SceneObject.IsDestroyed);
        Assert.Same(_host.PersistentScene, first.Scene);
        Assert.True(second!.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Quit_clears_the_instance_and_destroys_the_object()
    {
        Only only = Make<Only>("only");
        Wallet wallet = Make<Wallet>("wallet");
        _host.RunFrame(0.016);

        _host.Quit();
        _host.RunFrame(0.016);

        Assert.Null(Only.Instance);
        Assert.Null(Wallet.Instance);
        Assert.True(only.SceneObject.IsDestroyed);
        Assert.True(wallet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scene_teardown_leaves_no_stale_instance_behind()
    {
        Only? fresh = null;
        // The callback's object is not kept, since only its effect on the static matters: if it
        // still counted as the first, the fresh one below would be marked for destruction.
        _host.LoadScene("Game", s => s.CreateObject("only").AddComponent<Only>());
        _host.RunFrame(0.016);
        _host.LoadScene("Game again", s => fresh = s.CreateObject("only").AddComponent<Only>());

        // Checked without another frame, so the new instance must already be in place when
        // LoadScene returns.
        Assert.Same(fresh, Only.Instance);
        Assert.False(fresh!.SceneObject.IsDestroyPending);
    }

    [Fact]
    public void Static_reset_clears_instances_of_the_scene_but_keeps_a_live_persistent_one()
    {
        Make<Last>("last");
        Make<Only>("only");
        Wallet wallet = Make<Wallet>("wallet");

        StaticReset.ResetAll();

        Assert.Null(Last.Instance);
        Assert.Null(Only.Instance);
        Assert.Same(wallet, Wallet.Instance);

        // Once the host is gone the wallet is no longer alive, and the same reset now clears it.
        _host.Dispose();
        StaticReset.ResetAll();
        Assert.Null(Wallet.Instance);
    }
}

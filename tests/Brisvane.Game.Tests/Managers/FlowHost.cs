using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.Managers;

/// <summary>
/// A headless host for scene-flow tests: an in-memory store behind the saved values, the scene director, and
/// frames of an exact binary length so that timers land on their boundaries. Resets the game's statics.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public const double Frame = 0.125;

    public FlowHost(MemoryPreferenceStore? store = null)
    {
        StaticReset.ResetAll();
        Store = store ?? new MemoryPreferenceStore();
        Host = new GameHost(Store, new SeededRandom(7));
        Host.Time.MaximumDeltaTime = 0.25f;
        SavedValues.Store = Store;
        Director = new SceneDirector(Host);
        Host.SetService(Director);
    }

    public GameHost Host { get; }

    public MemoryPreferenceStore Store { get; }

    public SceneDirector Director { get; }

    public Scene Scene => Host.ActiveScene;

    public T Add<T>(string name = "")
        where T : Component, new() => Scene.CreateObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    public void Run(int frames = 1, double dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds, double dt = Frame) => Run((int)Math.Round(seconds / dt), dt);

    public void Dispose()
    {
        Host.Dispose();
        StaticReset.ResetAll();
        SavedValues.Store = null;
    }
}

using Brisvane.Engine.Async;
using Brisvane.Engine.Input;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine;

/// <summary>
/// Owns the frame loop and the engine services. One per game (tests make their own, headless).
/// Per frame: input → starts → fixed steps (with their systems) → updates → main-thread continuations →
/// tweens → late updates → deferred destroys → save-store flush. The desktop draws after <see cref="RunFrame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private bool _quit;
    private bool _inFrame;
    private (string Name, Action<Scene> Build)? _pendingSceneLoad;

    public GameHost(IPreferenceStore prefs, IRandom random, string? dataDirectory = null)
    {
        Prefs = prefs;
        Random = random;
        DataDirectory = dataDirectory;
        Time = new Time();
        Waits = new Waits(Time);
        Context = new MainThreadContext();
        Input = new InputState();
        PersistentScene = new Scene(this, "Persistent");
        ActiveScene = new Scene(this, "Empty");
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            _systems[phase] = [];
        }
    }

    public Time Time { get; }

    public Waits Waits { get; }

    public MainThreadContext Context { get; }

    public InputState Input { get; }

    public IRandom Random { get; }

    public IPreferenceStore Prefs { get; }

    /// <summary>Folder of saves, logs and analytics; null for in-memory test hosts.</summary>
    public string? DataDirectory { get; }

    /// <summary>True when no window draws (tests, benchmarks, soak runs).</summary>
    public bool Headless { get; set; } = true;

    /// <summary>Debug keys and tools are on (the desktop's --debug).</summary>
    public bool DebugMode { get; set; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene loads live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Exceptions caught in component calls and routines; a clean run has none.</summary>
    public int FailureCount { get; private set; }

    public Exception? LastFailure { get; private set; }

    public bool IsPaused { get; private set; }

    public bool HasQuit => _quit;

    /// <summary>Raised when something asked the application to quit (the desktop closes the window).</summary>
    public event Action? QuitRequested;

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Remove(system);

    /// <summary>Registers an engine service (physics world, tweens, assets, audio...) by its type.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T GetService<T>()
        where T : class =>
        TryGetService(out T? service) ? service! : throw new InvalidOperationException($"Engine service {typeof(T).Name} is not registered.");

    public bool TryGetService<T>(out T? service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? found))
        {
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }

    /// <summary>
    /// Replaces the active scene: every non-persistent object is destroyed, then the builder fills the new one.
    /// Asked for during a frame, the switch happens at the end of that frame.
    /// </summary>
    public void LoadScene(string name, Action<Scene> build)
    {
        if (_inFrame)
        {
            _pendingSceneLoad = (name, build);
            return;
        }

        using var _ = new ContextScope(Context);
        ActiveScene.Unload(includePersistent: false);
        ActiveScene = new Scene(this, name);
        build(ActiveScene);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        using var _ = new ContextScope(Context);
        _inFrame = true;
        try
        {
            RunFramePhases(realDeltaSeconds);
        }
        finally
        {
            _inFrame = false;
        }

        if (_pendingSceneLoad is { } load)
        {
            _pendingSceneLoad = null;
            LoadScene(load.Name, load.Build);
        }
    }

    private void RunFramePhases(double realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Tick(FramePhase.EarlyUpdate);
        RunStarts();

        Time.FixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-7)
        {
            if (steps == Time.MaximumFixedStepsPerFrame)
            {
                // Skip ahead rather than piling up steps after a long frame.
                Time.FixedAccumulator = 0;
                break;
            }

            Time.FixedAccumulator -= Time.FixedDeltaTime;
            Time.BeginFixedStep();
            PersistentScene.RunFixedUpdates();
            ActiveScene.RunFixedUpdates();
            Tick(FramePhase.FixedStep);
            Time.EndFixedStep();
            steps++;
        }

        RunStarts();
        PersistentScene.RunUpdates();
        ActiveScene.RunUpdates();
        Waits.Tick();
        Context.Drain();
        Tick(FramePhase.Tweens);
        PersistentScene.RunLateUpdates();
        ActiveScene.RunLateUpdates();
        Tick(FramePhase.PostLateUpdate);
        PersistentScene.ApplyDestroys();
        ActiveScene.ApplyDestroys();
        Input.EndFrameBookkeeping(Time.RealTime);
        Prefs.EndFrame();
    }

    /// <summary>Runs a routine on the game thread's context (for setup code outside a frame).</summary>
    public Task Run(Func<Task> routine)
    {
        using var _ = new ContextScope(Context);
        return routine();
    }

    /// <summary>Window focus lost/minimised (true) or back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        using var _ = new ContextScope(Context);
        PersistentScene.BroadcastPause(paused);
        ActiveScene.BroadcastPause(paused);
        if (paused)
        {
            Prefs.OnApplicationPause();
        }
    }

    /// <summary>Asks the application to quit at the end of the current frame.</summary>
    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Application quit: components hear it, then the save store commits and closes.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        using var _ = new ContextScope(Context);
        ActiveScene.BroadcastQuit();
        PersistentScene.BroadcastQuit();
        Prefs.EndFrame();
        Prefs.OnApplicationQuit();
    }

    /// <summary>Tears everything down (tests): scenes unloaded, statics reset, waits cancelled.</summary>
    public void Dispose()
    {
        using var _ = new ContextScope(Context);
        ActiveScene.Unload(includePersistent: true);
        PersistentScene.Unload(includePersistent: true);
        Waits.CancelAll();
        Context.Drain();
    }

    internal void ReportFailure(Exception e, string context)
    {
        FailureCount++;
        LastFailure = e;
        Log.Exception(e, context);
    }

    internal void AdoptPersistent(SceneObject root) => root.Scene.MoveTo(PersistentScene, root);

    private void RunStarts()
    {
        PersistentScene.RunStarts();
        ActiveScene.RunStarts();
    }

    private void Tick(FramePhase phase)
    {
        List<IFrameSystem> list = _systems[phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Tick(Time);
            }
            catch (Exception e)
            {
                ReportFailure(e, $"{list[i].GetType().Name} at {phase}");
            }
        }
    }

    private readonly struct ContextScope : IDisposable
    {
        private readonly SynchronizationContext? _previous;

        public ContextScope(MainThreadContext context)
        {
            _previous = SynchronizationContext.Current;
            context.BindToCurrentThread();
            SynchronizationContext.SetSynchronizationContext(context);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
    }
}

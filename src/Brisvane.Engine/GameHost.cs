using System.Runtime.CompilerServices;
using Brisvane.Engine.Async;
using Brisvane.Engine.Input;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine;

/// <summary>
/// Owns the frame loop and the engine services. One per game (tests make their own, headless).
/// Per frame: input → starts → fixed steps (with their systems) → updates → main-thread continuations →
/// tweens → late updates → deferred destroys → save-store flush; engine systems run at the slots
/// <see cref="FrameSlot"/> declares. The desktop draws after <see cref="RunFrame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int SlotCount = (int)FrameSlot.WorldWidgets + 1;

    private readonly List<IFrameSystem>[] _systems = new List<IFrameSystem>[SlotCount];
    private readonly List<int>[] _systemMarkers = new List<int>[SlotCount];
    private readonly int[] _slotMarkers = new int[SlotCount];
    private readonly int[] _componentSections = new int[3];
    private readonly int _startsMarker;
    private readonly int _fixedMarker;
    private readonly int _waitsMarker;
    private readonly int _continuationsMarker;
    private readonly int _destroysMarker;
    private readonly int _bookkeepingMarker;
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
        Profiler = new FrameProfiler();
        int frame = Profiler.Frame;
        _startsMarker = Profiler.Marker("Starts", frame);
        _fixedMarker = Profiler.Marker("Fixed steps", frame);
        _waitsMarker = Profiler.Marker("Waits", frame);
        _continuationsMarker = Profiler.Marker("Continuations", frame);
        _destroysMarker = Profiler.Marker("Destroys", frame);
        _bookkeepingMarker = Profiler.Marker("Input and prefs", frame);
        _componentSections[0] = Profiler.Marker("Update components", frame);
        _componentSections[1] = Profiler.Marker("FixedUpdate components", _fixedMarker);
        _componentSections[2] = Profiler.Marker("LateUpdate components", frame);
        foreach (FrameSlot slot in Enum.GetValues<FrameSlot>())
        {
            _systems[(int)slot] = [];
            _systemMarkers[(int)slot] = [];
            _slotMarkers[(int)slot] = Profiler.Marker($"{slot} systems", slot == FrameSlot.Physics ? _fixedMarker : frame);
        }
    }

    /// <summary>Frame timings by section, system and component type; off until a benchmark or tool turns it on.</summary>
    public FrameProfiler Profiler { get; }

    public Time Time { get; }

    public Waits Waits { get; }

    public MainThreadContext Context { get; }

    public InputState Input { get; }

    /// <summary>The wall clock the game reads for real dates; the machine's unless a test or an option sets another.</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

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

    /// <summary>Runs <paramref name="system"/> every frame at <paramref name="slot"/>, after the slot's earlier systems.</summary>
    public void AddSystem(FrameSlot slot, IFrameSystem system)
    {
        _systems[(int)slot].Add(system);
        _systemMarkers[(int)slot].Add(Profiler.Marker(system.GetType().Name, _slotMarkers[(int)slot]));
    }

    public void RemoveSystem(FrameSlot slot, IFrameSystem system)
    {
        int index = _systems[(int)slot].IndexOf(system);
        if (index >= 0)
        {
            _systems[(int)slot].RemoveAt(index);
            _systemMarkers[(int)slot].RemoveAt(index);
        }
    }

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
        FrameProfiler profiler = Profiler;
        profiler.BeginFrame();
        Time.BeginFrame(realDeltaSeconds);
        Tick(FrameSlot.Input);
        Tick(FrameSlot.GameInput);
        long mark = profiler.Start();
        RunStarts();
        profiler.Stop(_startsMarker, mark);

        long fixedStarted = profiler.Start();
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
            mark = profiler.Start();
            PersistentScene.RunFixedUpdates();
            ActiveScene.RunFixedUpdates();
            profiler.Stop(_componentSections[1], mark);
            Tick(FrameSlot.Physics);
            Time.EndFixedStep();
            steps++;
        }

        profiler.Stop(_fixedMarker, fixedStarted);
        mark = profiler.Start();
        RunStarts();
        profiler.Stop(_startsMarker, mark);
        mark = profiler.Start();
        PersistentScene.RunUpdates();
        ActiveScene.RunUpdates();
        profiler.Stop(_componentSections[0], mark);
        Tick(FrameSlot.Units);
        mark = profiler.Start();
        Waits.Tick();
        profiler.Stop(_waitsMarker, mark);
        mark = profiler.Start();
        Context.Drain();
        profiler.Stop(_continuationsMarker, mark);
        Tick(FrameSlot.Tweens);
        Tick(FrameSlot.Navigation);
        mark = profiler.Start();
        PersistentScene.RunLateUpdates();
        ActiveScene.RunLateUpdates();
        profiler.Stop(_componentSections[2], mark);
        Tick(FrameSlot.Particles);
        Tick(FrameSlot.WorldWidgets);
        mark = profiler.Start();
        PersistentScene.ApplyDestroys();
        ActiveScene.ApplyDestroys();
        profiler.Stop(_destroysMarker, mark);
        mark = profiler.Start();
        Input.EndFrameBookkeeping(Time.RealTime);
        Prefs.EndFrame();
        profiler.Stop(_bookkeepingMarker, mark);
        profiler.EndFrame();
    }

    /// <summary>The profiler section that one kind of component method (0 update, 1 fixed, 2 late) is timed under.</summary>
    internal int ComponentSection(int method) => _componentSections[method];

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

    private void Tick(FrameSlot slot)
    {
        List<IFrameSystem> list = _systems[(int)slot];
        if (list.Count == 0)
        {
            return;
        }

        List<int> markers = _systemMarkers[(int)slot];
        FrameProfiler profiler = Profiler;
        long slotStarted = profiler.Start();
        for (int i = 0; i < list.Count; i++)
        {
            long started = profiler.Start();
            IFrameSystem system = list[i];
            int marker = markers[i];
            try
            {
                system.Tick(Time);
            }
            catch (Exception e)
            {
                ReportFailure(e, $"{system.GetType().Name} at {slot}");
            }

            profiler.Stop(marker, started);
        }

        profiler.Stop(_slotMarkers[(int)slot], slotStarted);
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

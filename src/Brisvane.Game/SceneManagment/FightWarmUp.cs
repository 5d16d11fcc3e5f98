using System.Diagnostics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;

namespace Brisvane.SceneManagment;

/// <summary>
/// Uses the loading scene's fixed wait to have the runtime compile what the player's first minute needs, a slice
/// of each frame: first the methods of the game and the engine, one at a time (<see cref="MethodPreparer"/>),
/// then a throwaway fight (<see cref="FightRehearsal"/>) for what only running makes: generic collections over
/// the game's types, the content reader for each data asset. Compiling the methods first keeps the rehearsal's
/// frames, and so the loading scene's, short. It never lengthens the wait: the first frame is left alone (it is
/// the start-up's), and when the loading scene ends first, the warm-up ends with it, part-done.
/// Measured on a cold headless start (the cold sim benchmark): without it the first minute compiled 1373 methods
/// on the game thread, 16-19 frames took over 4 ms, the worst 385-425 ms; with it 7 methods, 4-5 frames over
/// 4 ms (all but one before the start curtain has lifted), the worst 10 ms.
/// </summary>
public sealed class FightWarmUp : Component
{
    private Plan? _plan;
    private MethodPreparer? _preparer;
    private FightRehearsal? _rehearsal;
    private bool _prepared;
    private int _updates;
    private long _busyTicks;

    /// <summary>How a session's first loading scene warms up (the session registers it as a host service).</summary>
    /// <param name="SliceMilliseconds">
    /// Wall time given to the warm-up per frame. A window's frame is 16.7 ms and the loading scene draws little; the
    /// whole warm-up takes 1.2-1.6 s (2 s on a busy machine) of the 3 s wait, so 8 ms slices could cut it short.
    /// </param>
    /// <param name="FightSeconds">Game time the rehearsal fights for after pressing Play.</param>
    /// <param name="PrepareMethods">Compile the game's and the engine's methods before the rehearsal.</param>
    public sealed record Plan(double SliceMilliseconds = 12, double FightSeconds = 60, bool PrepareMethods = true);

    /// <summary>Everything planned was prepared and the rehearsal played its whole stretch of fight.</summary>
    public bool Completed => _rehearsal is { IsDone: true, Problem: null } && !EndedEarly;

    /// <summary>The loading scene ended (or the game quit) before the warm-up was through.</summary>
    public bool EndedEarly { get; private set; }

    /// <summary>The loading scene's frame in which the warm-up finished; −1 until then.</summary>
    public long CompletedAtFrame { get; private set; } = -1;

    /// <summary>Methods handed to the runtime to compile ahead (it passes over the virtual ones).</summary>
    public int PreparedMethods => _preparer?.Prepared ?? 0;

    /// <summary>Frames the rehearsal ran.</summary>
    public long RehearsalFrames => _rehearsal?.Frames ?? 0;

    /// <summary>Wall time spent in the warm-up's slices.</summary>
    public TimeSpan BusyTime => TimeSpan.FromSeconds((double)_busyTicks / Stopwatch.Frequency);

    /// <summary>
    /// Adds the warm-up to a loading scene if the host has a plan and no warm-up yet; it registers itself as a host
    /// service, so a later loading scene warms nothing up (the game's statics are then the real game's to keep).
    /// </summary>
    public static FightWarmUp? AddTo(Scene scene)
    {
        GameHost host = scene.Host;
        if (!host.TryGetService(out Plan? plan) || host.TryGetService(out FightWarmUp? _))
        {
            return null;
        }

        FightWarmUp warmUp = scene.CreateObject("FightWarmUp").AddComponent(new FightWarmUp { _plan = plan });
        host.SetService(warmUp);
        return warmUp;
    }

    protected override void Update()
    {
        // The first frame is the start-up's: it should reach the screen as soon as it can.
        if (_plan is null || ++_updates < 2 || CompletedAtFrame >= 0 || _rehearsal is { IsDone: true })
        {
            return;
        }

        long started = Stopwatch.GetTimestamp();
        var slice = TimeSpan.FromMilliseconds(_plan.SliceMilliseconds);
        if (!_prepared && _plan.PrepareMethods)
        {
            _preparer ??= new MethodPreparer(typeof(FightWarmUp).Assembly, typeof(GameHost).Assembly);
            long deadline = started + (long)(slice.TotalSeconds * Stopwatch.Frequency);
            while (!_prepared && Stopwatch.GetTimestamp() < deadline)
            {
                _prepared = !_preparer.PrepareNext();
            }
        }
        else
        {
            _rehearsal ??= new FightRehearsal(
                Host.TryGetService(out AssetLoader? assets) ? assets!.ContentRoot : null, Host.Headless, _plan.FightSeconds);
            _rehearsal.Step(slice);
            if (_rehearsal.IsDone)
            {
                CompletedAtFrame = Host.Time.FrameCount;
                if (_rehearsal.Problem is { } problem)
                {
                    Log.Warning("The warm-up fight stopped early; the game plays on without it: " + problem);
                }
            }
        }

        _busyTicks += Stopwatch.GetTimestamp() - started;
    }

    protected override void OnApplicationQuit() => End();

    protected override void OnDestroy() => End();

    private void End()
    {
        if (CompletedAtFrame < 0 && _updates >= 2 && !EndedEarly)
        {
            EndedEarly = true;
        }

        // Its statics must be gone before the game scene that replaces the loading scene is built.
        _rehearsal?.Dispose();
    }
}

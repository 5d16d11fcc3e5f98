using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Async;

/// <summary>
/// Pending waits of game routines (next frame, game-time and real-time delays, conditions), checked once per
/// frame in the continuation phase. Completing a wait resumes its routine on the game thread in that frame.
/// </summary>
public sealed class Waits
{
    private readonly List<Wait> _waits = [];
    private readonly List<Wait> _added = [];
    private readonly Time _time;

    internal Waits(Time time)
    {
        _time = time;
    }

    public int Count => _waits.Count + _added.Count;

    /// <summary>Completes in the next frame's continuation phase.</summary>
    public Task NextFrame(CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.Frames, _time.FrameCount + 1, null, cancellation));

    /// <summary>Completes at the first frame at or after <paramref name="milliseconds"/> of game time.</summary>
    public Task Delay(int milliseconds, CancellationToken cancellation = default) =>
        Delay(milliseconds / 1000.0, cancellation);

    public Task Delay(double seconds, CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.GameTime, _time.GameTime + seconds, null, cancellation));

    /// <summary>Completes at the first frame at or after <paramref name="milliseconds"/> of real time (ignores time scale).</summary>
    public Task DelayRealtime(int milliseconds, CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.RealTime, _time.RealTime + (milliseconds / 1000.0), null, cancellation));

    /// <summary>Completes in the first frame (checked each frame from the next one) where the condition holds.</summary>
    public Task Until(Func<bool> condition, CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.Condition, 0, condition, cancellation));

    internal void Tick()
    {
        if (_added.Count > 0)
        {
            _waits.AddRange(_added);
            _added.Clear();
        }

        for (int i = _waits.Count - 1; i >= 0; i--)
        {
            Wait w = _waits[i];
            bool done;
            try
            {
                done = w.Token.IsCancellationRequested || w.IsDue(_time);
            }
            catch (Exception e)
            {
                _waits.RemoveAt(i);
                w.Source.TrySetException(e);
                continue;
            }

            if (!done)
            {
                continue;
            }

            _waits.RemoveAt(i);
            if (w.Token.IsCancellationRequested)
            {
                w.Source.TrySetCanceled(w.Token);
            }
            else
            {
                w.Source.TrySetResult();
            }
        }
    }

    internal void CancelAll()
    {
        foreach (Wait w in _waits)
        {
            w.Source.TrySetCanceled();
        }

        foreach (Wait w in _added)
        {
            w.Source.TrySetCanceled();
        }

        _waits.Clear();
        _added.Clear();
    }

    private Task Add(Wait wait)
    {
        if (wait.Token.IsCancellationRequested)
        {
            return Task.FromCanceled(wait.Token);
        }

        _added.Add(wait);
        return wait.Source.Task;
    }

    private enum WaitKind
    {
        Frames,
        GameTime,
        RealTime,
        Condition,
    }

    private sealed class Wait
    {
        // Frame times are floats; summing 25 frames of 0.02 s must still count as half a second.
        private const double Epsilon = 1e-5;

        public Wait(WaitKind kind, double due, Func<bool>? condition, CancellationToken token)
        {
            Kind = kind;
            Due = due;
            Condition = condition;
            // Cancellation is observed in the next tick, on the game thread, never on the cancelling thread.
            Token = token;
        }

        public WaitKind Kind { get; }

        public double Due { get; }

        public Func<bool>? Condition { get; }

        public CancellationToken Token { get; }

        public TaskCompletionSource Source { get; } = new();

        public bool IsDue(Time time) => Kind switch
        {
            WaitKind.Frames => time.FrameCount >= Due,
            WaitKind.GameTime => time.GameTime >= Due - Epsilon,
            WaitKind.RealTime => time.RealTime >= Due - Epsilon,
            _ => Condition!(),
        };
    }
}

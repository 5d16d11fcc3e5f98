namespace Brisvane.Engine.Tweens;

/// <summary>
/// Something that changes over time on the frame loop: a single value (<see cref="Tweener{T}"/>), a timeline of
/// tweens (<see cref="Sequence"/>) or a callback inside one. A tween plays from the frame it is created: it waits
/// its delay, takes its start value, then runs its loops and completes.
/// <para>
/// Settings are chained: <c>transform.TweenScale(1f, 0.25f).SetEase(Ease.BackOut).OnComplete(Close)</c>. The
/// default ease is <see cref="Ease.QuadOut"/> (sequences: <see cref="Ease.Linear"/>). <c>await tween.AsTask()</c>
/// resumes when the tween completes or is killed. (Tweens are deliberately not awaitable themselves, so starting one
/// without waiting raises no "call is not awaited" warning.) A tween whose linked scene object is destroyed stops
/// without callbacks.
/// </para>
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-5;

    private Action? _onComplete;
    private TaskCompletionSource? _completion;
    private double _time;
    private bool _paused;

    private protected Tween(TweenManager manager, float duration)
    {
        if (float.IsNaN(duration) || duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "Tween duration must be zero or more.");
        }

        Manager = manager;
        Duration = duration;
        Id = manager.NextId();
    }

    public TweenManager Manager { get; }

    /// <summary>Length of one loop in seconds (for a sequence: its timeline).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the start value is taken.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; } = Ease.QuadOut;

    /// <summary>Runs on real time, so it keeps moving while the game's time scale is 0 (pause overlays).</summary>
    public bool UseUnscaledTime { get; private set; }

    /// <summary>What the tween animates (a transform, a group, a widget), used by <see cref="TweenManager.KillTweensOf"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object whose destruction stops this tween silently.</summary>
    public SceneObject? Link { get; internal set; }

    /// <summary>The sequence this tween belongs to, or null for a tween that plays by itself.</summary>
    public Sequence? Parent { get; internal set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    public bool IsPaused => _paused;

    /// <summary>The delay is over and the start value was taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Index of the loop being played (0 for the first).</summary>
    public int CurrentLoop { get; private set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    /// <summary>Creation order, so a newer tween on a property replaces older ones and not the other way round.</summary>
    internal long Id { get; }

    // Bookkeeping of the parent sequence: where the tween sits and what the sequence last applied to it.
    internal double StartInParent;
    internal double LastParentTime = -1;
    internal bool CompletedInParent;

    /// <summary>A new sequence on the host's tween manager.</summary>
    public static Sequence Sequence(GameHost host) => TweenManager.For(host).Sequence();

    /// <summary>A value tween through a getter and a setter (numbers counting up, a camera rectangle...).</summary>
    public static Tweener<T> To<T>(GameHost host, Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct => TweenManager.For(host).To(getter, setter, end, duration);

    /// <summary>Completes when the tween completes or is killed (at once if it already has).</summary>
    public Task AsTask()
    {
        if (!IsActive)
        {
            return Task.CompletedTask;
        }

        _completion ??= new TaskCompletionSource();
        return _completion.Task;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and the completion callbacks
    /// are skipped; with it, the tween jumps to its end (an endless loop: the end of the current loop), callbacks
    /// of a sequence on the way run, and the completion callbacks are called. Awaiters resume either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            JumpToEnd();
            Finish();
        }
        else
        {
            IsKilled = true;
            _completion?.TrySetResult();
            Manager.MarkDirty();
        }
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    internal void ConfigureEase(Ease ease) => Ease = ease;

    internal void ConfigureDelay(float seconds)
    {
        ThrowIfFixedInSequence();
        if (float.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "Tween delay must be zero or more.");
        }

        Delay = seconds;
    }

    internal void ConfigureLoops(int loops, LoopType type)
    {
        ThrowIfFixedInSequence();
        if (loops < -1 || loops == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), "Loops must be -1 (endless) or at least 1.");
        }

        Loops = loops;
        LoopType = type;
    }

    internal void ConfigureUnscaled(bool unscaled) => UseUnscaledTime = unscaled;

    internal void AddCompleteCallback(Action callback) => _onComplete += callback;

    /// <summary>One frame of a tween that plays by itself.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive || _paused || Parent is not null)
        {
            return;
        }

        if (Link is { IsDestroyed: true })
        {
            StopSilently();
            return;
        }

        _time += UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (GotoTime(_time) && IsActive)
        {
            Finish();
        }
    }

    /// <summary>Applies the state at <paramref name="time"/> seconds from the tween's creation; true when at the end.</summary>
    internal bool GotoTime(double time)
    {
        if (time + Epsilon < Delay)
        {
            if (HasStarted)
            {
                Rewind();
            }

            return false;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
            if (!IsActive)
            {
                return false;
            }
        }

        double local = Math.Max(0, time - Delay);
        int loop;
        double loopTime;
        bool done;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            loopTime = 0;
            done = Loops >= 0;
        }
        else if (Loops >= 0 && local >= ((double)Duration * Loops) - Epsilon)
        {
            loop = Loops - 1;
            loopTime = Duration;
            done = true;
        }
        else
        {
            // Snap onto loop boundaries that float frame times miss by a hair.
            double q = local / Duration;
            double nearest = Math.Round(q);
            if (Math.Abs(q - nearest) * Duration < Epsilon)
            {
                q = nearest;
            }

            double whole = Math.Floor(q);
            loop = whole >= int.MaxValue ? int.MaxValue : (int)whole;
            loopTime = Math.Clamp(local - (whole * Duration), 0, Duration);
            done = false;
        }

        CurrentLoop = loop;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            loopTime = Duration - loopTime;
        }

        Apply(loop, loopTime);
        return done;
    }

    /// <summary>Completion inside a sequence: the tween's own callbacks, without ending it (loops replay it).</summary>
    internal void RaiseCompleteInSequence()
    {
        InvokeCallbacks();
        _completion?.TrySetResult();
    }

    /// <summary>Takes the start value (the delay just ended).</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Applies loop <paramref name="loop"/> at <paramref name="loopTime"/> seconds (already mirrored for yoyo).</summary>
    private protected abstract void Apply(int loop, double loopTime);

    /// <summary>Puts the target back to the state before the tween started (a sequence replaying or going back).</summary>
    internal abstract void Rewind();

    private protected void ThrowIfFixedInSequence()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
        }
    }

    private void JumpToEnd()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }

        if (Loops >= 0)
        {
            GotoTime(FullDuration);
            return;
        }

        bool backwards = LoopType == LoopType.Yoyo && (CurrentLoop & 1) == 1;
        Apply(CurrentLoop, backwards ? 0 : Duration);
    }

    private void Finish()
    {
        IsComplete = true;
        Manager.MarkDirty();
        InvokeCallbacks();
        _completion?.TrySetResult();
    }

    private void StopSilently()
    {
        IsKilled = true;
        Manager.MarkDirty();
        _completion?.TrySetResult();
    }

    private void InvokeCallbacks()
    {
        if (_onComplete is null)
        {
            return;
        }

        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            Manager.Report(e, "tween completion callback");
        }
    }
}

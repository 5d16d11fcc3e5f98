namespace Brisvane.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks. <see cref="Append"/> places after everything so far,
/// <see cref="Join"/> at the start of the last item added, <see cref="Insert"/> at a given time. Tweens in a
/// sequence take their start values when the timeline reaches them, so two appended tweens on one property chain.
/// Build a sequence completely in the frame it is created; it starts playing at the next tween tick. Tweens inside
/// a sequence do not replace other tweens on their properties; kill the old sequence when replacing it.
/// Incremental loops of a whole sequence replay it like <see cref="LoopType.Restart"/>.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _items = [];
    private double _lastItemStart;
    private double _lastTime = -1;
    private int _lastLoop = -1;

    internal Sequence(TweenManager manager)
        : base(manager, 0f)
    {
        ConfigureEase(Ease.Linear);
    }

    public int ItemCount => _items.Count;

    public Sequence Append(Tween tween) => Add(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> together with the last item added.</summary>
    public Sequence Join(Tween tween) => Add(_lastItemStart, tween);

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (float.IsNaN(atSeconds) || atSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(atSeconds), "Insert time must be zero or more.");
        }

        return Add(atSeconds, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        if (float.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "Interval must be zero or more.");
        }

        _lastItemStart = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Moves everything already in the sequence later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfLocked();
        if (float.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "Interval must be zero or more.");
        }

        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].StartInParent += seconds;
        }

        _lastItemStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Add(Duration, new SequenceCallback(Manager, callback));

    public Sequence InsertCallback(float atSeconds, Action callback) => Insert(atSeconds, new SequenceCallback(Manager, callback));

    internal override void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            RewindItem(_items[i]);
        }

        _lastTime = -1;
        _lastLoop = -1;
    }

    private protected override void Apply(int loop, double loopTime)
    {
        if (_lastLoop >= 0 && loop != _lastLoop)
        {
            // Finish the pass that was running before turning round or starting over.
            bool lastPassBackwards = LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1;
            GotoTimeline(lastPassBackwards ? 0 : Duration);
            if (LoopType != LoopType.Yoyo)
            {
                for (int i = _items.Count - 1; i >= 0; i--)
                {
                    RewindItem(_items[i]);
                }

                _lastTime = -1;
            }
        }

        _lastLoop = loop;
        double time = Duration <= 0 ? 0 : Math.Clamp(Duration * Easing.Evaluate(Ease, (float)(loopTime / Duration)), 0, Duration);
        GotoTimeline(time);
    }

    private void GotoTimeline(double time)
    {
        // Later items win on a shared property going forwards, earlier ones going backwards.
        if (time >= _lastTime)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                Step(_items[i], time);
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                Step(_items[i], time);
            }
        }

        _lastTime = time;
    }

    private static void Step(Tween item, double time)
    {
        if (!item.IsActive)
        {
            return;
        }

        double local = time - item.StartInParent;
        if (local < 0)
        {
            RewindItem(item);
            return;
        }

        local = Math.Min(local, item.FullDuration);
        if (local == item.LastParentTime)
        {
            return;
        }

        item.LastParentTime = local;
        if (item.Link is { IsDestroyed: true })
        {
            return;
        }

        bool done = item.GotoTime(local);
        if (done && !item.CompletedInParent)
        {
            item.CompletedInParent = true;
            item.RaiseCompleteInSequence();
        }
        else if (!done)
        {
            item.CompletedInParent = false;
        }
    }

    private static void RewindItem(Tween item)
    {
        if (item.LastParentTime < 0 || !item.IsActive)
        {
            return;
        }

        item.Rewind();
        item.LastParentTime = -1;
        item.CompletedInParent = false;
    }

    private Sequence Add(double at, Tween tween)
    {
        ThrowIfLocked();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null)
        {
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        }

        if (tween.Manager != Manager)
        {
            throw new InvalidOperationException("A sequence and its tweens must belong to the same host.");
        }

        if (tween.HasStarted || !tween.IsActive)
        {
            throw new InvalidOperationException("Only tweens that have not started yet can be added to a sequence.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween that loops forever cannot be part of a sequence.");
        }

        tween.Parent = this;
        tween.StartInParent = at;
        Manager.MarkDirty();
        _items.Add(tween);
        _lastItemStart = at;
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    private void ThrowIfLocked()
    {
        if (HasStarted || Parent is not null)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or has been added to another sequence.");
        }
    }

    private sealed class SequenceCallback : Tween
    {
        private readonly Action _callback;

        public SequenceCallback(TweenManager manager, Action callback)
            : base(manager, 0f)
        {
            ArgumentNullException.ThrowIfNull(callback);
            _callback = callback;
        }

        internal override void Rewind()
        {
        }

        private protected override void Apply(int loop, double loopTime)
        {
            try
            {
                _callback();
            }
            catch (Exception e)
            {
                Manager.Report(e, "sequence callback");
            }
        }
    }
}

using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Tweens;

/// <summary>
/// Plays every tween of one host, once per frame in the tween phase (after updates and routine continuations,
/// before late updates). Scaled tweens advance by the frame time, unscaled ones by real time. A tween created
/// before the tween phase of a frame advances in that frame; one created during the phase (in a callback), in the
/// next. Ticking allocates nothing.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = [];
    private long _nextId;
    private bool _needsCompaction;

    private TweenManager(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    /// <summary>Tweens playing by themselves (not counting those inside sequences), finished ones until the next tick.</summary>
    public int Count => _tweens.Count;

    /// <summary>The host's tween manager, registered as a service and frame system on first use.</summary>
    public static TweenManager For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.TryGetService(out TweenManager? manager))
        {
            manager = new TweenManager(host);
            host.SetService(manager);
            host.AddSystem(FrameSlot.Tweens, manager);
        }

        return manager!;
    }

    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>A value tween through a getter and a setter; <c>SetTarget</c>/<c>SetLink</c> tie it to an object.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct => Register(new Tweener<T>(this, getter, setter, end, duration));

    /// <summary>Kills every tween playing by itself whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every tween playing by itself that is linked to <paramref name="sceneObject"/>; returns how many.</summary>
    public int KillTweensLinkedTo(SceneObject sceneObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.Link == sceneObject)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Number of active tweens playing by themselves on <paramref name="target"/>.</summary>
    public int CountTweensOf(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.Target, target))
            {
                n++;
            }
        }

        return n;
    }

    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (_tweens[i].Parent is null)
            {
                _tweens[i].Kill(complete);
            }
        }
    }

    public void Tick(Time time)
    {
        float scaled = time.FrameDeltaTime;
        float unscaled = time.UnscaledDeltaTime;

        // Tweens added by callbacks during this loop are past `count` and start next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            try
            {
                t.Advance(scaled, unscaled);
            }
            catch (Exception e)
            {
                Report(e, $"tween on {t.Target?.ToString() ?? "a value"}");
                t.Kill();
            }
        }

        if (_needsCompaction)
        {
            _needsCompaction = false;
            _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
        }
    }

    internal T Register<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal long NextId() => ++_nextId;

    internal void MarkDirty() => _needsCompaction = true;

    internal void Report(Exception e, string context) => Host.ReportFailure(e, context);

    /// <summary>A tween taking over a property kills the older tweens on the same target and property.</summary>
    internal void ReplaceOlder<T>(Tweener<T> newer)
        where T : struct
    {
        object key = newer.Property!.Key;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (_tweens[i] is Tweener<T> { Property: { } property } other && other != newer && other.IsActive && other.Parent is null &&
                other.Id < newer.Id && property.Key == key && ReferenceEquals(other.PropertyTarget, newer.PropertyTarget))
            {
                other.Kill();
            }
        }
    }
}

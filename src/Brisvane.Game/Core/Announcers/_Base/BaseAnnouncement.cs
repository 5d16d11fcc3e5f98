using System.Numerics;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The root component of every announcement template. An announcement plays its own animation once it is given
/// its data, on its own clock of game time, and leaves the screen when the closing ends: back to its factory for
/// the next announcement of its kind (or destroyed when it has none). Playing on its own clock rather than with
/// tween objects, and being reused, lets a level-up in the middle of play make no garbage.
/// </summary>
public abstract class BaseAnnouncement : UIBehaviour
{
    private TaskCompletionSource? _waiter;
    private Action? _then;

    /// <summary>Seconds of game time since the play (or its latest restart) began.</summary>
    protected float _time;

    /// <summary>True from the start of the play until the announcement leaves.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while it is on screen: its object exists, is shown and is not about to go.</summary>
    public bool IsPresent => !IsDestroyed && !SceneObject.IsDestroyed && !SceneObject.IsDestroyPending && SceneObject.ActiveSelf;

    /// <summary>The factory it goes back to when it leaves; none destroys it.</summary>
    internal AnnouncementFactory? Home { get; set; }

    internal AnnouncementType Kind { get; set; }

    private float _rehearsalAlpha = 1f;

    /// <summary>The rehearsal is over: the announcement is as its template left it, hidden, ready to rest.</summary>
    internal virtual void EndRehearsal()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = _rehearsalAlpha;
        }
    }

    /// <summary>Plays the announcement; when the returned task completes depends on the kind.</summary>
    public virtual Task PlayAnnounce()
    {
        StartPlay();
        return Waiter();
    }

    /// <summary>
    /// Plays the announcement and calls <paramref name="then"/> (if any) once, when the task of
    /// <see cref="PlayAnnounce()"/> would complete, without making that task: what the fight shows by itself
    /// (the boss's banners) makes no garbage. Not called when the scene unloads before the play ends.
    /// </summary>
    public void PlayAnnounce(Action? then)
    {
        _then += then;
        StartPlay();
    }

    /// <summary>The play started by <c>Init</c>, for whoever waits for it; completed already when nothing plays.</summary>
    public Task Playing => IsPlaying ? Waiter() : Task.CompletedTask;

    /// <summary>Starts (or restarts) the animation from its first frame.</summary>
    protected abstract void StartPlay();

    /// <summary>
    /// Makes, unseen, what its first play would make (reward items, room in its texts, their line layouts), so an
    /// announcement prepared at start shows in play without making garbage. It stays on screen, invisible, until
    /// <see cref="EndRehearsal"/>, so the screen's layout pass arranges it once too.
    /// </summary>
    internal virtual void Rehearse()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            _rehearsalAlpha = group.Alpha;
            group.Alpha = 0f;
        }

        var texts = new List<Text>();
        SceneObject.GetComponentsInChildren(texts);
        Span<char> wide = stackalloc char[24];
        wide.Fill('8');
        for (int i = 0; i < texts.Count; i++)
        {
            string authored = texts[i].Value;
            texts[i].SetText(wide);
            texts[i].GetLayout();
            texts[i].SetText(authored);
            texts[i].GetLayout();
        }
    }

    protected override void Update()
    {
        if (IsPlaying)
        {
            _time += Time.FrameDeltaTime;
            Animate();
        }
    }

    // Only a scene being unloaded destroys an announcement: whoever awaits it is let go, but a callback would
    // start its next step (the boss fight) in a scene that is going.
    protected override void OnDestroy()
    {
        _then = null;
        Release();
    }

    /// <summary>Applies the animation at <see cref="_time"/>; ends with <see cref="Remove"/>.</summary>
    protected abstract void Animate();

    /// <summary>Starts the clock from 0 (a restart keeps what is on screen as it is).</summary>
    protected void Begin()
    {
        _time = 0f;
        IsPlaying = true;
    }

    /// <summary>A task for someone who waits for this play, completed by <see cref="Release"/>; made only when asked for.</summary>
    protected Task Waiter() => (_waiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    /// <summary>Lets the one waiting for this play go on.</summary>
    protected void Release()
    {
        TaskCompletionSource? waiter = _waiter;
        Action? then = _then;
        _waiter = null;
        _then = null;
        waiter?.TrySetResult();
        then?.Invoke();
    }

    /// <summary>The closing ended: the announcement leaves the screen.</summary>
    protected void Remove()
    {
        IsPlaying = false;
        Release();
        if (SceneObject.IsDestroyed || SceneObject.IsDestroyPending)
        {
            return;
        }

        if (Home is { } home)
        {
            home.Return(this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>The part's value for a step from <paramref name="from"/> to <paramref name="to"/> between two times.</summary>
    protected static float Step(float from, float to, Ease ease, float time, float start, float duration)
    {
        float t = duration <= 0f ? 1f : Math.Clamp((time - start) / duration, 0f, 1f);
        return from + ((to - from) * Easing.Evaluate(ease, t));
    }

    protected static void Scale(RectTransform part, float scale) => part.Transform.LocalScale = new Vector3(scale);

    protected static float ScaleOf(RectTransform part) => part.Transform.LocalScale.X;

    protected InvalidOperationException MissingPart() => new($"The announcement '{SceneObject.Name}' is missing a part of its template.");
}

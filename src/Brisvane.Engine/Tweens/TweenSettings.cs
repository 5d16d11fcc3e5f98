namespace Brisvane.Engine.Tweens;

/// <summary>Chainable settings for every kind of tween; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.ConfigureEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before taking the start value and moving.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <param name="loops">Number of loops; -1 loops until killed.</param>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.ConfigureLoops(loops, type);
        return tween;
    }

    /// <summary>Plays on real time, unaffected by the game's time scale (pause overlays, menus).</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.ConfigureUnscaled(unscaled);
        return tween;
    }

    /// <summary>Adds a callback for when the tween completes (not when it is killed without completion).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddCompleteCallback(callback);
        return tween;
    }

    /// <summary>Names the object the tween works on, for <see cref="TweenManager.KillTweensOf"/>.</summary>
    public static T SetTarget<T>(this T tween, object target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Stops the tween silently once <paramref name="sceneObject"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject sceneObject)
        where T : Tween
    {
        tween.Link = sceneObject;
        return tween;
    }
}

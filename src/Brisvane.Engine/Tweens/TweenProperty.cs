using System.Numerics;

namespace Brisvane.Engine.Tweens;

/// <summary>
/// One animatable property of one kind of target (a transform's scale, a group's alpha...). Instances are
/// stateless singletons, so creating a tween allocates no delegates, and the pair (target, property) identifies
/// which running tween a new one replaces.
/// </summary>
internal abstract class TweenProperty<T>
    where T : struct
{
    /// <summary>What a newer tween replaces: variants of one property (rotation modes) share a key.</summary>
    public virtual object Key => this;

    public abstract T Get(object target);

    /// <param name="aux">What <see cref="Prepare"/> captured when the tween started.</param>
    public abstract void Set(object target, T value, Vector3 aux);

    /// <summary>Called once at the start with the start and end values; returns the end value to use.</summary>
    public virtual T Prepare(object target, T start, T end, bool relative, ref Vector3 aux) => end;
}

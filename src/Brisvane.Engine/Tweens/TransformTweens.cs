using System.Numerics;

namespace Brisvane.Engine.Tweens;

/// <summary>
/// Tweens of a scene object's transform. Each is linked to the object (it stops when the object is destroyed) and
/// replaces an older tween of the same property on the same transform when it starts.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Create(transform, TransformProperties.LocalScale.Instance, end, duration);

    /// <summary>Uniform scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        Create(transform, TransformProperties.LocalScale.Instance, new Vector3(end), duration);

    /// <summary>World position.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Create(transform, TransformProperties.WorldPosition.Instance, end, duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Create(transform, TransformProperties.LocalPosition.Instance, end, duration);

    /// <summary>World rotation as Euler degrees.</summary>
    public static Tweener<Vector3> TweenRotation(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Create(transform, mode == RotateMode.Shortest ? TransformProperties.WorldEuler.Shortest : TransformProperties.WorldEuler.Beyond, euler, duration);

    /// <summary>Local rotation as Euler degrees.</summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Create(transform, mode == RotateMode.Shortest ? TransformProperties.LocalEuler.Shortest : TransformProperties.LocalEuler.Beyond, euler, duration);

    /// <summary>
    /// The local roll about z (the rotation of a widget on screen), keeping the other axes as they were when the
    /// tween started. Its value is not wrapped, so an incremental 180° loop reads 360, 540, 720...
    /// </summary>
    public static Tweener<float> TweenRotationZ(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Create(transform, mode == RotateMode.Shortest ? TransformProperties.RollZ.Shortest : TransformProperties.RollZ.Beyond, degrees, duration);

    /// <summary>Kills the tweens playing on this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenManager.For(transform.SceneObject.Scene.Host).KillTweensOf(transform, complete);

    /// <summary>A value tween (numbers counting up...) owned by a component: it stops when its object is destroyed.</summary>
    public static Tweener<T> TweenTo<T>(this Component owner, Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct
    {
        Tweener<T> tween = TweenManager.For(owner.Host).To(getter, setter, end, duration);
        tween.Target = owner;
        tween.Link = owner.SceneObject;
        return tween;
    }

    /// <summary>A sequence owned by a component: it stops when the component's object is destroyed.</summary>
    public static Sequence CreateSequence(this Component owner)
    {
        Sequence sequence = TweenManager.For(owner.Host).Sequence();
        sequence.Target = owner;
        sequence.Link = owner.SceneObject;
        return sequence;
    }

    /// <summary>Kills the tweens that target this component (its value tweens and sequences).</summary>
    public static int KillTweens(this Component owner, bool complete = false) =>
        TweenManager.For(owner.Host).KillTweensOf(owner, complete);

    internal static Tweener<T> Create<T>(Transform transform, TweenProperty<T> property, T end, float duration)
        where T : struct
    {
        TweenManager manager = TweenManager.For(transform.SceneObject.Scene.Host);
        var tween = new Tweener<T>(manager, transform, property, end, duration) { Link = transform.SceneObject };
        return manager.Register(tween);
    }
}

using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tweens;

/// <summary>
/// Tweens of widgets: positions and sizes of rectangles, opacity of groups and graphics, fill amounts, slider
/// values. Like the transform tweens, each is linked to its object and replaces an older tween of the same
/// property on the same widget.
/// </summary>
public static class UITweens
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Create(rect, UIProperties.AnchoredPosition.Instance, end, duration);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        Create(rect, UIProperties.AnchoredX.Instance, end, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        Create(rect, UIProperties.AnchoredY.Instance, end, duration);

    /// <summary>The pivot in the parent's coordinates (origin at the parent's pivot), whatever the anchors.</summary>
    public static Tweener<Vector2> TweenLocalPosition(this RectTransform rect, Vector2 end, float duration) =>
        Create(rect, UIProperties.RectLocalPosition.Instance, end, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Create(rect, UIProperties.SizeDelta.Instance, end, duration);

    /// <summary>The widget's scale (its transform's local scale).</summary>
    public static Tweener<Vector3> TweenScale(this RectTransform rect, float end, float duration) => rect.Transform.TweenScale(end, duration);

    public static Tweener<Vector3> TweenScale(this RectTransform rect, Vector3 end, float duration) => rect.Transform.TweenScale(end, duration);

    /// <summary>The widget's turn on screen, anticlockwise in degrees.</summary>
    public static Tweener<float> TweenRotationZ(this RectTransform rect, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        rect.Transform.TweenRotationZ(degrees, duration, mode);

    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Create(group, UIProperties.GroupAlpha.Instance, end, duration);

    /// <summary>The alpha of the graphic's colour.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Create(graphic, UIProperties.GraphicAlpha.Instance, end, duration);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Create(graphic, UIProperties.GraphicColor.Instance, end, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Create(image, UIProperties.FillAmount.Instance, end, duration);

    /// <summary>The slider's value; listeners hear every step.</summary>
    public static Tweener<float> TweenValue(this Slider slider, float end, float duration) =>
        Create(slider, UIProperties.SliderValue.Instance, end, duration);

    /// <summary>Kills every tween linked to this object (its transform's, its widgets', its owned sequences).</summary>
    public static int KillTweens(this SceneObject sceneObject, bool complete = false) =>
        TweenManager.For(sceneObject.Scene.Host).KillTweensLinkedTo(sceneObject, complete);

    private static Tweener<T> Create<T>(Component target, TweenProperty<T> property, T end, float duration)
        where T : struct
    {
        TweenManager manager = TweenManager.For(target.Host);
        var tween = new Tweener<T>(manager, target, property, end, duration) { Link = target.SceneObject };
        return manager.Register(tween);
    }
}

/*
 * Connects tweens to widget values: UITweens hands a shared Instance and a widget to a Tweener,
 * which calls Get when it begins, unless From gave the start value, and Set for every value it
 * applies. The target arrives as object and is cast, so it must be of the type the property
 * expects; the typed extension methods in UITweens see to that. None of these classes overrides
 * Prepare or Key, so aux goes unused and a newer tween replaces an older one only when both use
 * the same Instance on the same widget.
 */
using System.Numerics;
using Brisvane.Engine.UI;

namespace Brisvane.Engine.Tweens;

internal static class UIProperties
{
    internal sealed class AnchoredPosition : TweenProperty<Vector2>
    {
        /// <summary>
        /// The inherited Key is the object itself, compared by reference, so tweens made with a
        /// second instance would not replace each other.
        /// </summary>
        public static readonly AnchoredPosition Instance = new();

        public override Vector2 Get(object target) => ((RectTransform)target).AnchoredPosition;

        public override void Set(object target, Vector2 value, Vector3 aux) => ((RectTransform)target).AnchoredPosition = value;
    }

    internal sealed class AnchoredX : TweenProperty<float>
    {
        public static readonly AnchoredX Instance = new();

        public override float Get(object target) => ((RectTransform)target).AnchoredPosition.X;

        public override void Set(object target, float value, Vector3 aux)
        {
            // Reads the position afresh on each write and changes X alone, so a Y tween can run
            // beside it: (10, 20) with a value of 15 becomes (15, 20).
            var r = (RectTransform)target;
            r.AnchoredPosition = r.AnchoredPosition with { X = value };
        }
    }

    internal sealed class AnchoredY : TweenProperty<float>
    {
        public static readonly AnchoredY Instance = new();

        public override float Get(object target) => ((RectTransform)target).AnchoredPosition.Y;

        public override void Set(object target, float value, Vector3 aux)
        {
            var r = (RectTransform)target;
            r.AnchoredPosition = r.AnchoredPosition with { Y = value };
        }
    }

    internal sealed class RectLocalPosition : TweenProperty<Vector2>
    {
        public static readonly RectLocalPosition Instance = new();

        public override Vector2 Get(object target) => ((RectTransform)target).LocalPosition;

        public override void Set(object target, Vector2 value, Vector3 aux) => ((RectTransform)target).LocalPosition = value;
    }

    internal sealed class SizeDelta : TweenProperty<Vector2>
    {
        public static readonly SizeDelta Instance = new();

        public override Vector2 Get(object target) => ((RectTransform)target).SizeDelta;

        public override void Set(object target, Vector2 value, Vector3 aux) => ((RectTransform)target).SizeDelta = value;
    }

    internal sealed class GroupAlpha : TweenProperty<float>
    {
        public static readonly GroupAlpha Instance = new();

        public override float Get(object target) => ((CanvasGroup)target).Alpha;

        public override void Set(object target, float value, Vector3 aux) => ((CanvasGroup)target).Alpha = value;
    }

    internal sealed class GraphicAlpha : TweenProperty<float>
    {
        public static readonly GraphicAlpha Instance = new();

        public override float Get(object target) => ((Graphic)target).Color.A;

        public override void Set(object target, float value, Vector3 aux)
        {
            var g = (Graphic)target;
            g.Color = g.Color with { A = value };
        }
    }

    /// <summary>
    /// Writes alpha along with the other channels under a different key from GraphicAlpha, so both
    /// can run on one graphic; the one ticked later in a frame decides the alpha.
    /// </summary>
    internal sealed class GraphicColor : TweenProperty<Color>
    {
        public static readonly GraphicColor Instance = new();

        public override Color Get(object target) => ((Graphic)target).Color;

        public override void Set(object target, Color value, Vector3 aux) => ((Graphic)target).Color = value;
    }

    internal sealed class FillAmount : TweenProperty<float>
    {
        public static readonly FillAmount Instance = new();

        public override float Get(object target) => ((Image)target).FillAmount;

        public override void Set(object target, float value, Vector3 aux) => ((Image)target).FillAmount = value;
    }

    internal sealed class SliderValue : TweenProperty<float>
    {
        public static readonly SliderValue Instance = new();

        public override float Get(object target) => ((Slider)target).Value;

        /// <summary>
        /// Steps are computed from the tween's start value, not the slider's present one, so a
        /// value set elsewhere meanwhile is overwritten at the next step.
        /// </summary>
        public override void Set(object target, float value, Vector3 aux) => ((Slider)target).Value = value;
    }
}

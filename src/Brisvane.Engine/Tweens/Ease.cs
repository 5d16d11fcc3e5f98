/*
 * Turns a tween's progress into the fraction of its change to apply, through one stateless
 * function that switches on the chosen curve. Sequence passes the time inside a loop divided by
 * the loop's length, then scales its timeline by the result. The Back curves leave 0..1 on the
 * way, so a caller that must stay between its ends has to clamp, as Sequence does.
 */
namespace Brisvane.Engine.Tweens;

/// <summary>Easing curves: how a tween's progress 0..1 maps onto the change of its value.</summary>
public enum Ease
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    SineIn,
    SineOut,
    SineInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,

    /// <summary>Pulls back a little before it moves (overshoot 1.70158).</summary>
    BackIn,

    /// <summary>Overshoots the end a little and settles (overshoot 1.70158).</summary>
    BackOut,
    BackInOut,
}

/// <summary>The standard easing formulas; every curve gives 0 at 0 and exactly 1 at 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// BackInOut halves the height of each half, so it needs this larger constant to dip by about
    /// 0.1, as BackIn does.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.QuadIn:
                return t * t;
            case Ease.QuadOut:
                return t * (2f - t);
            case Ease.QuadInOut:
                // The second half is the first turned about the midpoint: t = 0.25 gives 0.125 and
                // t = 0.75 gives 1 - 0.5² / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.CubicIn:
                return t * t * t;
            case Ease.CubicOut:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.CubicInOut:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.SineIn:
                return t >= 1f ? 1f : 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut:
                return t >= 1f ? 1f : -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.ExpoIn:
                // At t = 0 the power is 2^-10, about 0.001, so without the guard the value would
                // jump as it starts.
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.ExpoOut:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.ExpoInOut:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.BackIn:
                return t >= 1f ? 1f : ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.BackOut:
                {
                    // BackIn mirrored, with u running from -1 to 0: t = 0.5 gives about 1.088
                    // where BackIn gives -0.088.
                    float u = t - 1f;
                    return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
                }

            case Ease.BackInOut:
                {
                    const float c = BackOvershootInOut;
                    if (t < 0.5f)
                    {
                        float a = 2f * t;
                        return a * a * (((c + 1f) * a) - c) / 2f;
                    }

                    if (t >= 1f)
                    {
                        return 1f;
                    }

                    float b = (2f * t) - 2f;
                    return ((b * b * (((c + 1f) * b) + c)) + 2f) / 2f;
                }

            default:
                // ConfigureEase stores a value unchecked, so an undefined one is only caught here.
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}

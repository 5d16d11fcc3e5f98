using Brisvane.Engine;

namespace Brisvane.HCBrisvaneCore;

/// <summary>A screen element that can be shown and hidden, over a few frames or at once.</summary>
public abstract class UIElement : Component
{
    public abstract void Show();

    public abstract void Hide();

    public abstract void ShowInstantly();

    public abstract void HideInstantly();

    /// <summary>3t² − 2t³ on t clamped to 0..1: eases in and out, flat at both ends.</summary>
    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}

using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The boss is coming: a banner slides in from the left (1 s, with a fade-in over the first half), pulses
/// (0.3 s) and slides out to the right (1 s): 2.3 s in all. The task completes when it has left, and only then
/// does the boss fight start. The banner crosses the overlay's width (the whole screen), taken when it starts.
/// </summary>
public sealed class BossIncomingAnnouncement : BaseAnnouncement
{
    public const float SlideInTime = 1f;
    public const float FadeInTime = 0.5f;
    public const float PulseTime = 0.15f;
    public const float PulseScale = 1.2f;
    public const float SlideOutTime = 1f;
    public const float ArrivedAt = SlideInTime + PulseTime + PulseTime;

    public RectTransform? textTransform;
    public CanvasGroup? canvasGroup;

    private float _width;

    public void Init()
    {
        _width = RectTransform.Rect.Width;
        RectTransform banner = textTransform ?? throw MissingPart();
        banner.AnchoredPosition = banner.AnchoredPosition with { X = -_width };
        Scale(banner, 1f);
        (canvasGroup ?? throw MissingPart()).Alpha = 0f;
    }

    /// <summary>Its task completes when the banner has left the screen.</summary>
    protected override void StartPlay() => Begin();

    protected override void Animate()
    {
        RectTransform banner = textTransform!;
        CanvasGroup group = canvasGroup!;
        float width = _width;
        float x;
        if (_time < ArrivedAt)
        {
            x = Step(-width, 0f, Ease.ExpoOut, _time, 0f, SlideInTime);
            group.Alpha = Step(0f, 1f, Ease.QuadOut, _time, 0f, FadeInTime);
            Scale(banner, _time < SlideInTime + PulseTime
                ? Step(1f, PulseScale, Ease.QuadOut, _time, SlideInTime, PulseTime)
                : Step(PulseScale, 1f, Ease.QuadOut, _time, SlideInTime + PulseTime, PulseTime));
        }
        else
        {
            x = Step(0f, width, Ease.ExpoIn, _time, ArrivedAt, SlideOutTime);
            group.Alpha = Step(1f, 0f, Ease.QuadOut, _time, ArrivedAt, SlideOutTime);
            Scale(banner, 1f);
        }

        banner.AnchoredPosition = banner.AnchoredPosition with { X = x };
        if (_time >= ArrivedAt + SlideOutTime)
        {
            Remove();
        }
    }
}

using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The boss is coming: a banner slides in from the left (1.3 s with its pulse) and out to the right (1 s). The
/// task completes when it has left, and only then does the boss fight start. Distances are the overlay's width.
/// </summary>
public sealed class BossIncomingAnnouncement : BaseAnnouncement
{
    public const float SlideInTime = 1f;
    public const float FadeInTime = 0.5f;
    public const float PulseTime = 0.15f;
    public const float PulseScale = 1.2f;
    public const float SlideOutTime = 1f;

    public RectTransform? textTransform;
    public CanvasGroup? canvasGroup;

    public void Init()
    {
        RectTransform banner = Require(textTransform);
        banner.AnchoredPosition = banner.AnchoredPosition with { X = -ScreenWidth };
        Require(canvasGroup).Alpha = 0f;
    }

    public override async Task PlayAnnounce()
    {
        RectTransform banner = Require(textTransform);
        CanvasGroup group = Require(canvasGroup);
        Sequence arriving = this.CreateSequence()
            .Append(banner.TweenAnchoredPositionX(0f, SlideInTime).SetEase(Ease.ExpoOut))
            .Join(group.TweenAlpha(1f, FadeInTime))
            .Append(banner.TweenScale(PulseScale, PulseTime).SetEase(Ease.QuadOut))
            .Append(banner.TweenScale(1f, PulseTime).SetEase(Ease.QuadOut));
        await arriving.AsTask();
        if (!IsPresent)
        {
            return;
        }

        Sequence leaving = this.CreateSequence()
            .Append(banner.TweenAnchoredPositionX(ScreenWidth, SlideOutTime).SetEase(Ease.ExpoIn))
            .Join(group.TweenAlpha(0f, SlideOutTime))
            .OnComplete(Remove);
        await leaving.AsTask();
    }

    /// <summary>The width the banner crosses: the overlay it sits on (the whole screen).</summary>
    private float ScreenWidth => RectTransform.Rect.Width;

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The announcement '{SceneObject.Name}' is missing a part of its template.");
}

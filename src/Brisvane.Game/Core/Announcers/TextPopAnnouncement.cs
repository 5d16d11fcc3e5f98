using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// A text block that pops up (0.25 s), bounces (0.2 s), holds a second and shrinks away (0.5 s), 1.95 s in all:
/// the locked-content, coming-soon and not-enough-money announcements. Its wording is part of its template.
/// </summary>
public abstract class TextPopAnnouncement : BaseAnnouncement
{
    public const float GrowTime = 0.25f;
    public const float BounceTime = 0.1f;
    public const float BounceScale = 1.2f;
    public const float HoldTime = 1f;
    public const float ShrinkTime = 0.5f;
    public const float ShrinkAt = GrowTime + BounceTime + BounceTime + HoldTime;
    public const float Length = ShrinkAt + ShrinkTime;

    public CanvasGroup? canvasGroup;
    public RectTransform? questTextTransform;

    protected override void StartPlay()
    {
        (canvasGroup ?? throw MissingPart()).Alpha = 0f;
        Scale(questTextTransform ?? throw MissingPart(), 0f);
        Begin();
    }

    protected override void Animate()
    {
        RectTransform text = questTextTransform!;
        canvasGroup!.Alpha = Step(0f, 1f, Ease.QuadOut, _time, 0f, GrowTime);
        float scale = _time switch
        {
            < GrowTime => Step(0f, 1f, Ease.QuadOut, _time, 0f, GrowTime),
            < GrowTime + BounceTime => Step(1f, BounceScale, Ease.QuadOut, _time, GrowTime, BounceTime),
            < GrowTime + BounceTime + BounceTime => Step(BounceScale, 1f, Ease.QuadOut, _time, GrowTime + BounceTime, BounceTime),
            < ShrinkAt => 1f,
            _ => Step(1f, 0f, Ease.BackIn, _time, ShrinkAt, ShrinkTime),
        };
        Scale(text, scale);
        if (_time >= Length)
        {
            Remove();
        }
    }
}

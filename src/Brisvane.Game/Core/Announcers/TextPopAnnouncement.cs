using System.Numerics;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// A text block that pops up, bounces, holds a second and shrinks away (1.95 s): the locked-content,
/// coming-soon and not-enough-money announcements. Its wording is part of its template.
/// </summary>
public abstract class TextPopAnnouncement : BaseAnnouncement
{
    public const float GrowTime = 0.25f;
    public const float BounceTime = 0.1f;
    public const float BounceScale = 1.2f;
    public const float HoldTime = 1f;
    public const float ShrinkTime = 0.5f;

    public CanvasGroup? canvasGroup;
    public RectTransform? questTextTransform;

    /// <summary>The running animation.</summary>
    public Sequence? announceSequence;

    /// <summary>The play started by <c>Init</c>; completes when the announcement has gone.</summary>
    public Task Playing { get; private set; } = Task.CompletedTask;

    public override async Task PlayAnnounce()
    {
        CanvasGroup group = canvasGroup ?? throw MissingPart();
        RectTransform text = questTextTransform ?? throw MissingPart();
        group.Alpha = 0f;
        text.Transform.LocalScale = Vector3.Zero;
        announceSequence = this.CreateSequence()
            .Append(text.TweenScale(1f, GrowTime))
            .Join(group.TweenAlpha(1f, GrowTime))
            .Append(text.TweenScale(BounceScale, BounceTime))
            .Append(text.TweenScale(1f, BounceTime))
            .AppendInterval(HoldTime)
            .Append(text.TweenScale(0f, ShrinkTime).SetEase(Ease.BackIn))
            .OnComplete(Remove);
        await announceSequence.AsTask();
    }

    protected void Play() => Playing = PlayAnnounce();

    private InvalidOperationException MissingPart() => new($"The announcement '{SceneObject.Name}' is missing a part of its template.");
}

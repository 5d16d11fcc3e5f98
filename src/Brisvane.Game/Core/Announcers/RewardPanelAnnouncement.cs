using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// A panel that pops in, shows its reward items one after another, holds and closes: the level-up and
/// quest-done announcements. Its task completes when the closing starts.
/// </summary>
public abstract class RewardPanelAnnouncement : BaseAnnouncement
{
    public const float OpenTime = 0.25f;
    public const float HoldTime = 1f;
    public const float CloseTime = 0.5f;

    public RectTransform? popupPanel;
    public CanvasGroup? canvasGroup;

    /// <summary>Makes one reward item under the given container.</summary>
    public Func<Transform, RewardItemUI>? rewardItemUI;
    public RectTransform? rewardLayoutGroupTransform;

    /// <summary>The owner's reward list: read as it plays, never copied.</summary>
    protected List<Reward>? _reward;

    public override async Task PlayAnnounce()
    {
        RectTransform panel = Require(popupPanel);
        CanvasGroup group = Require(canvasGroup);
        Sequence opening = this.CreateSequence()
            .Append(panel.TweenScale(1f, OpenTime).SetEase(Ease.BackOut))
            .Join(group.TweenAlpha(1f, OpenTime));
        await opening.AsTask();
        if (!IsPresent || !await RewardItems.Show(this, _reward, rewardItemUI, rewardLayoutGroupTransform))
        {
            return;
        }

        this.CreateSequence()
            .AppendInterval(HoldTime)
            .Append(panel.TweenScale(0f, CloseTime).SetEase(Ease.BackIn))
            .Join(group.TweenAlpha(0f, CloseTime))
            .OnComplete(Remove);
    }

    /// <summary>Keeps the list, and hides the panel until it plays.</summary>
    protected void Prepare(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _reward = rewards;
        Require(popupPanel).Transform.LocalScale = Vector3.Zero;
        Require(canvasGroup).Alpha = 0f;
    }

    protected T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The announcement '{SceneObject.Name}' is missing a part of its template.");
}

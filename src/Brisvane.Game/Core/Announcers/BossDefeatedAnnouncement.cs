using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The boss fell: a panel with its title and spinning stars that grow over two seconds while the boss's reward
/// items appear. With no items to wait for, the panel holds two seconds more. Completes when the closing starts.
/// </summary>
public sealed class BossDefeatedAnnouncement : BaseAnnouncement
{
    public const float PanelTime = 0.25f;
    public const float TitleTime = 0.5f;
    public const float StarTime = 2f;
    public const float HalfTurnTime = 0.5f;
    public const float EmptyHoldTime = 2f;
    public const float CloseTime = 0.5f;

    public RectTransform? popupPanel;
    public CanvasGroup? canvasGroup;
    public Func<Transform, RewardItemUI>? rewardItemUI;
    public RectTransform? rewardLayoutGroupTransform;
    public RectTransform? textTransform;
    public RectTransform[] starTransforms = [];

    private List<Reward>? _reward;

    public void Init(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _reward = rewards;
        Require(textTransform).Transform.LocalScale = Vector3.Zero;
        for (int i = 0; i < starTransforms.Length; i++)
        {
            starTransforms[i].Transform.LocalScale = Vector3.Zero;
        }
    }

    public override async Task PlayAnnounce()
    {
        RectTransform panel = Require(popupPanel);
        CanvasGroup group = Require(canvasGroup);
        RectTransform title = Require(textTransform);
        Sequence opening = this.CreateSequence()
            .Append(panel.TweenScale(1f, PanelTime).SetEase(Ease.BackOut))
            .Join(group.TweenAlpha(1f, PanelTime))
            .Join(title.TweenScale(1f, TitleTime).SetEase(Ease.BackOut));
        for (int i = 0; i < starTransforms.Length; i++)
        {
            RectTransform star = starTransforms[i];
            opening.Join(star.TweenScale(1f, StarTime).SetEase(Ease.BackOut));

            // A steady half turn every half second, adding up, until the panel goes.
            star.TweenRotationZ(180f, HalfTurnTime, RotateMode.Beyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }

        if (!await RewardItems.Show(this, _reward, rewardItemUI, rewardLayoutGroupTransform))
        {
            return;
        }

        // Without items no frame has passed: the opening has not started and can still take the hold.
        if (!opening.HasStarted)
        {
            opening.AppendInterval(EmptyHoldTime);
        }

        await opening.AsTask();
        if (!IsPresent)
        {
            return;
        }

        Sequence closing = this.CreateSequence();
        for (int i = 0; i < starTransforms.Length; i++)
        {
            closing.Join(starTransforms[i].TweenScale(0f, CloseTime).SetEase(Ease.BackIn));
        }

        closing.Join(title.TweenScale(0f, CloseTime).SetEase(Ease.BackIn))
            .Join(panel.TweenScale(0f, CloseTime).SetEase(Ease.BackIn))
            .Join(group.TweenAlpha(0f, CloseTime))
            .OnComplete(Remove);
    }

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The announcement '{SceneObject.Name}' is missing a part of its template.");
}

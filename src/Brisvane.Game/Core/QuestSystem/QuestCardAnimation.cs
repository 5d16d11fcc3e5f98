using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;

namespace Brisvane.QuestSystem;

/// <summary>
/// The quest card's clips. "CompletedQuest": the card pops, the claim button grows in and then breathes until the
/// card goes, so a finished quest is seen from across the screen. The breathing sits on the button's holder, so
/// the button's own press feedback keeps its scale.
/// </summary>
public sealed class QuestCardAnimation : Component
{
    public const float PopSeconds = 0.3f;
    public const float BreathSeconds = 0.7f;
    public const float BreathScale = 1.07f;

    /// <summary>The card's body, which pops.</summary>
    public Transform? card;

    /// <summary>The holder of the claim button, which grows in and breathes.</summary>
    public Transform? claimHolder;

    /// <summary>The clip played last (none yet: null).</summary>
    public string? LastClip { get; private set; }

    public void Play(string clip)
    {
        if (clip != QuestUI.CompletedQuestClip)
        {
            throw new ArgumentException($"The quest card has no clip \"{clip}\".", nameof(clip));
        }

        LastClip = clip;
        if (card is not null)
        {
            card.LocalScale = Vector3.One;
            Sequence pop = Tween.Sequence(Host).SetLink(SceneObject);
            pop.Append(card.TweenScale(1.06f, PopSeconds * 0.4f).SetEase(Ease.QuadOut));
            pop.Append(card.TweenScale(1f, PopSeconds * 0.6f).SetEase(Ease.BackOut));
        }

        if (claimHolder is not null)
        {
            claimHolder.LocalScale = Vector3.Zero;
            Sequence grow = Tween.Sequence(Host).SetLink(SceneObject);
            grow.Append(claimHolder.TweenScale(1f, PopSeconds).SetEase(Ease.BackOut));
            grow.AppendCallback(Breathe);
        }
    }

    private void Breathe() =>
        claimHolder!.TweenScale(BreathScale, BreathSeconds).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
}

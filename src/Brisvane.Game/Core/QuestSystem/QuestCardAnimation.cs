using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;

namespace Brisvane.QuestSystem;

/// <summary>
/// The quest card's clips. "CompletedQuest": the card pops, the claim button grows in and then breathes until the
/// card goes, so a finished quest is seen from across the screen. The breathing sits on the button's holder, so
/// the button's own press feedback keeps its scale. Played on the card's own clock, with no tween objects, since a
/// quest often ends on the idle main screen, which makes no garbage.
/// </summary>
public sealed class QuestCardAnimation : Component
{
    public const float PopSeconds = 0.3f;
    public const float PopScale = 1.06f;
    public const float BreathSeconds = 0.7f;
    public const float BreathScale = 1.07f;

    /// <summary>The card's body, which pops.</summary>
    public Transform? card;

    /// <summary>The holder of the claim button, which grows in and breathes.</summary>
    public Transform? claimHolder;

    private float _time = -1f;

    /// <summary>The clip played last (none yet: null).</summary>
    public string? LastClip { get; private set; }

    public void Play(string clip)
    {
        if (clip != QuestUI.CompletedQuestClip)
        {
            throw new ArgumentException($"The quest card has no clip \"{clip}\".", nameof(clip));
        }

        LastClip = clip;
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_time < 0f)
        {
            return;
        }

        _time += Time.FrameDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float grown = Math.Clamp(_time / PopSeconds, 0f, 1f);
        if (card is not null)
        {
            // Up quickly, then settles back with a little overshoot.
            const float rise = 0.4f;
            float pop = grown < rise
                ? 1f + ((PopScale - 1f) * Easing.Evaluate(Ease.QuadOut, grown / rise))
                : PopScale + ((1f - PopScale) * Easing.Evaluate(Ease.BackOut, (grown - rise) / (1f - rise)));
            card.LocalScale = new Vector3(pop);
        }

        if (claimHolder is not null)
        {
            float scale = Easing.Evaluate(Ease.BackOut, grown);
            if (_time > PopSeconds)
            {
                // One breath out and in every two breath lengths, eased at both ends.
                float phase = (_time - PopSeconds) / BreathSeconds;
                float swell = 0.5f - (0.5f * MathF.Cos(phase * MathF.PI));
                scale = 1f + ((BreathScale - 1f) * swell);
            }

            claimHolder.LocalScale = new Vector3(scale);
        }
    }
}

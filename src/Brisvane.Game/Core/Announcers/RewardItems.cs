using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The reward items of a panel: each grows from nothing in 0.25 s (overshooting a little), one after another in
/// list order. The items are made once and shown again on later plays.
/// </summary>
internal sealed class RewardItems
{
    private readonly List<RewardItemUI> _made = [];
    private Func<Transform, RewardItemUI>? _template;
    private RectTransform? _container;
    private int _shown;

    public void Reset(Func<Transform, RewardItemUI>? template, RectTransform? container)
    {
        _template = template;
        _container = container;
        _shown = 0;
        for (int i = 0; i < _made.Count; i++)
        {
            _made[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>Makes <paramref name="count"/> items now, hidden, so a play with as many makes none.</summary>
    public void Reserve(Func<Transform, RewardItemUI>? template, RectTransform? container, int count)
    {
        _template = template;
        _container = container;
        for (int i = _made.Count; i < count && template is not null && container is not null; i++)
        {
            RewardItemUI item = template(container.Transform);
            item.Prepare(ResourceType.SoftValue, 8_888_888f);
            _made.Add(item);
        }
    }

    /// <summary>
    /// Shows the items as of <paramref name="time"/> seconds after the first began; returns when the last finished
    /// growing (0 for none) once that time has come, and null until then. The list is the owner's live one.
    /// </summary>
    public float? Grow(List<Reward>? rewards, float time)
    {
        int count = rewards?.Count ?? 0;
        int due = Math.Min(count, (int)(time / RewardItemUI.GrowTime) + 1);
        while (_shown < due)
        {
            Reward reward = rewards![_shown];
            Item(_shown).Prepare(reward.Type, reward.Amount);
            _shown++;
        }

        for (int i = 0; i < _shown; i++)
        {
            float start = i * RewardItemUI.GrowTime;
            float grown = Math.Clamp((time - start) / RewardItemUI.GrowTime, 0f, 1f);
            _made[i].Transform.LocalScale = new System.Numerics.Vector3(Easing.Evaluate(Ease.BackOut, grown));
        }

        float end = count * RewardItemUI.GrowTime;
        return time >= end ? end : null;
    }

    private RewardItemUI Item(int index)
    {
        if (index < _made.Count)
        {
            RewardItemUI again = _made[index];
            again.SceneObject.SetActive(true);
            return again;
        }

        if (_template is null || _container is null)
        {
            throw new InvalidOperationException("An announcement has rewards but no reward item template.");
        }

        RewardItemUI item = _template(_container.Transform);
        _made.Add(item);
        return item;
    }
}

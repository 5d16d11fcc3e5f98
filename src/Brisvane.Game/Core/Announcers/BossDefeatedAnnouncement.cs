using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The boss fell: a panel with its title and stars that grow over two seconds, spinning half a turn every half
/// second, while the boss's reward items appear. With no items the opening holds two seconds more (four in all);
/// items that take longer than the opening delay the closing until they have grown. Completes when the closing
/// (0.5 s) starts.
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

    private readonly RewardItems _items = new();
    private List<Reward>? _reward;
    private float _closingAt;
    private bool _closing;

    public void Init(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _reward = rewards;
        Scale(textTransform ?? throw MissingPart(), 0f);
        for (int i = 0; i < starTransforms.Length; i++)
        {
            Scale(starTransforms[i], 0f);
        }
    }

    /// <summary>Two items are made ahead: the most a level-up, a quest or a boss pays.</summary>
    internal override void Rehearse()
    {
        _items.Reserve(rewardItemUI, rewardLayoutGroupTransform, 2);
        base.Rehearse();
    }

    internal override void EndRehearsal()
    {
        _items.Reset(rewardItemUI, rewardLayoutGroupTransform);
        base.EndRehearsal();
    }

    protected override void StartPlay()
    {
        _items.Reset(rewardItemUI, rewardLayoutGroupTransform);
        _closingAt = float.MaxValue;
        _closing = false;
        Begin();
    }

    protected override void Animate()
    {
        RectTransform panel = popupPanel ?? throw MissingPart();
        RectTransform title = textTransform!;
        CanvasGroup group = canvasGroup ?? throw MissingPart();
        float turn = 360f * _time / (2f * HalfTurnTime);
        for (int i = 0; i < starTransforms.Length; i++)
        {
            starTransforms[i].Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, turn);
        }

        if (!_closing)
        {
            Scale(panel, Step(0f, 1f, Ease.BackOut, _time, 0f, PanelTime));
            group.Alpha = Step(0f, 1f, Ease.QuadOut, _time, 0f, PanelTime);
            Scale(title, Step(0f, 1f, Ease.BackOut, _time, 0f, TitleTime));
            float star = Step(0f, 1f, Ease.BackOut, _time, 0f, StarTime);
            for (int i = 0; i < starTransforms.Length; i++)
            {
                Scale(starTransforms[i], star);
            }

            int count = _reward?.Count ?? 0;
            if (_items.Grow(_reward, _time) is { } shownAt)
            {
                float opening = count == 0 ? StarTime + EmptyHoldTime : StarTime;
                _closingAt = MathF.Max(opening, shownAt);
            }

            if (_time < _closingAt)
            {
                return;
            }

            _closing = true;
            Release();
        }

        float shrink = Step(1f, 0f, Ease.BackIn, _time, _closingAt, CloseTime);
        for (int i = 0; i < starTransforms.Length; i++)
        {
            Scale(starTransforms[i], shrink);
        }

        Scale(title, shrink);
        Scale(panel, shrink);
        group.Alpha = Step(1f, 0f, Ease.QuadOut, _time, _closingAt, CloseTime);
        if (_time >= _closingAt + CloseTime)
        {
            Remove();
        }
    }
}

using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// A panel that pops in (0.25 s), shows its reward items one after another (0.25 s each), holds (1 s) and closes
/// (0.5 s): the level-up and quest-done announcements. Its task completes when the closing starts.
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

    private readonly RewardItems _items = new();
    private float _closingAt;
    private bool _closing;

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

    /// <summary>Keeps the list, and hides the panel until it plays.</summary>
    protected void Prepare(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _reward = rewards;
        Scale(popupPanel ?? throw MissingPart(), 0f);
        (canvasGroup ?? throw MissingPart()).Alpha = 0f;
    }

    /// <summary>Starts the play; its task completes when the closing starts.</summary>
    protected override void StartPlay()
    {
        _items.Reset(rewardItemUI, rewardLayoutGroupTransform);
        _closingAt = float.MaxValue;
        _closing = false;
        Begin();
    }

    protected override void Animate()
    {
        RectTransform panel = popupPanel!;
        CanvasGroup group = canvasGroup!;
        if (!_closing)
        {
            Scale(panel, Step(0f, 1f, Ease.BackOut, _time, 0f, OpenTime));
            group.Alpha = Step(0f, 1f, Ease.QuadOut, _time, 0f, OpenTime);
            if (_time >= OpenTime && _items.Grow(_reward, _time - OpenTime) is { } shownAt)
            {
                _closingAt = OpenTime + shownAt + HoldTime;
            }

            if (_time < _closingAt)
            {
                return;
            }

            _closing = true;
            Release();
        }

        Scale(panel, Step(1f, 0f, Ease.BackIn, _time, _closingAt, CloseTime));
        group.Alpha = Step(1f, 0f, Ease.QuadOut, _time, _closingAt, CloseTime);
        if (_time >= _closingAt + CloseTime)
        {
            Remove();
        }
    }
}

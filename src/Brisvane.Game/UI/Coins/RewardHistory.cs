using Brisvane.Engine;

namespace Brisvane.UI.Coins;

/// <summary>
/// A short-lived row for every claimed reward, stacked upwards from a start line: each new row pushes the older
/// ones one step up over 0.05 s, and once they have moved only the newest <see cref="maxItems"/> stay. Every kill
/// claims coins and experience, so rows pushed out are kept and reused rather than made and destroyed.
/// </summary>
public sealed class RewardHistory : Component
{
    public const float MoveTime = 0.05f;

    public float startPositionY = -200f;
    public float movingStepY = 60f;
    public int maxItems = 6;

    /// <summary>Makes one history row under the given node.</summary>
    public Func<Transform, HistoryRewardItem>? rewardItem;

    private readonly List<HistoryRewardItem> _historyItems = [];
    private readonly Stack<HistoryRewardItem> _spareItems = new();
    private Action<ResourceType, float>? _onRewardClaimed;
    private float _moveElapsed;
    private bool _isMoving;

    /// <summary>The rows shown, oldest first.</summary>
    public IReadOnlyList<HistoryRewardItem> Items => _historyItems;

    public void OnRewardClaimed(ResourceType arg1, float arg2) => CreateHistoryItem(arg1, arg2);

    protected override void OnEnable()
    {
        _onRewardClaimed ??= OnRewardClaimed;
        RewardNotifier.OnRewardClaimed += _onRewardClaimed;
    }

    protected override void OnDisable()
    {
        if (_onRewardClaimed is not null)
        {
            RewardNotifier.OnRewardClaimed -= _onRewardClaimed;
        }
    }

    protected override void Update()
    {
        if (!_isMoving)
        {
            return;
        }

        _moveElapsed += Time.FrameDeltaTime;
        float t = MathUtil.Clamp01(_moveElapsed / MoveTime);
        for (int i = 0; i < _historyItems.Count; i++)
        {
            _historyItems[i].MoveTo(t);
        }

        if (t >= 1f)
        {
            _isMoving = false;
            CheckAndRemoveItems();
        }
    }

    internal void CreateHistoryItem(ResourceType resourceType, float value)
    {
        HistoryRewardItem row = TakeRow();
        row.Init(resourceType, value);
        _historyItems.Add(row);

        // The newest row ends one step above the start line, each older one a step higher; a claim during a move
        // starts the move again from where the rows are.
        int n = _historyItems.Count;
        for (int i = 0; i < n; i++)
        {
            _historyItems[i].BeginMove(startPositionY + (movingStepY * (n - i)));
        }

        _moveElapsed = 0f;
        _isMoving = true;
    }

    internal void CheckAndRemoveItems()
    {
        while (_historyItems.Count > maxItems)
        {
            HistoryRewardItem oldest = _historyItems[0];
            _historyItems.RemoveAt(0);
            oldest.SceneObject.SetActive(false);
            _spareItems.Push(oldest);
        }
    }

    private HistoryRewardItem TakeRow()
    {
        HistoryRewardItem row;
        if (_spareItems.Count > 0)
        {
            row = _spareItems.Pop();
            row.SceneObject.SetActive(true);
            row.Transform.SetAsLastSibling();
        }
        else
        {
            Func<Transform, HistoryRewardItem> template = rewardItem
                ?? throw new InvalidOperationException($"The reward history on '{SceneObject.Name}' has no row template.");
            row = template(Transform);
        }

        // A row starts on the start line and rises from there.
        row.Rect.AnchoredPosition = row.Rect.AnchoredPosition with { Y = startPositionY };
        return row;
    }
}

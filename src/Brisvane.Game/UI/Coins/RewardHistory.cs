using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.UI.Coins;

/// <summary>
/// A short-lived row for every claimed reward, stacked upwards from a start line: each new row pushes the older
/// ones one step up over 0.05 s, and once a claim's move is over only the newest <see cref="maxItems"/> stay. Every
/// kill claims coins and experience, so rows pushed out are kept and reused rather than made and destroyed.
/// <para>
/// A claim during a move starts the move again from where the rows are, but the trimming still comes 0.05 s after
/// the earliest claim not yet trimmed for: with claims coming faster than a move lasts, waiting for the rows to
/// come to rest would let them pile up without end.
/// </para>
/// The rows catch no taps, so their moves, arrivals and departures are told to the UI system as quiet changes:
/// with a kill every few frames, rebuilding the whole hit list for each was most of the UI's time in a fight.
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
    private float _clock;
    private float _lastClaim;
    private float _checkDue = -1f;
    private UISystem? _ui;

    /// <summary>True while the rows move to their places after a claim.</summary>
    public bool IsMoving => _isMoving;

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
        if (!_isMoving && _checkDue < 0f)
        {
            return;
        }

        int begun = BeginQuiet();
        float dt = Time.FrameDeltaTime;
        _clock += dt;
        if (_isMoving)
        {
            _moveElapsed += dt;
            float t = MathUtil.Clamp01(_moveElapsed / MoveTime);
            for (int i = 0; i < _historyItems.Count; i++)
            {
                _historyItems[i].MoveTo(t);
            }

            _isMoving = t < 1f;
        }

        // A hair early: three 1/60 s frames make 0.05 s, whatever the float sum says.
        if (_checkDue >= 0f && _clock >= _checkDue - 1e-4f)
        {
            CheckAndRemoveItems();
            _checkDue = _lastClaim + MoveTime > _clock + 1e-4f ? _lastClaim + MoveTime : -1f;
        }

        EndQuiet(begun);
    }

    internal void CreateHistoryItem(ResourceType resourceType, float value)
    {
        int begun = BeginQuiet();
        HistoryRewardItem row = TakeRow();
        row.Init(resourceType, value);
        _historyItems.Add(row);

        // A burst of claims in one frame (a crowd falling to one blast) keeps one row over the limit, no more:
        // the rest would only rise out of sight.
        while (_historyItems.Count > maxItems + 1)
        {
            Recycle();
        }

        // The newest row ends one step above the start line, each older one a step higher; a claim during a move
        // starts the move again from where the rows are.
        int n = _historyItems.Count;
        for (int i = 0; i < n; i++)
        {
            _historyItems[i].BeginMove(startPositionY + (movingStepY * (n - i)));
        }

        _moveElapsed = 0f;
        _isMoving = true;
        _lastClaim = _clock;
        if (_checkDue < 0f)
        {
            _checkDue = _clock + MoveTime;
        }

        EndQuiet(begun);
    }

    internal void CheckAndRemoveItems()
    {
        while (_historyItems.Count > maxItems)
        {
            Recycle();
        }
    }

    private int BeginQuiet() => (_ui ??= UISystem.For(Host)).BeginQuietChange();

    private void EndQuiet(int begun)
    {
        if (SceneObject.GetComponent<RectTransform>() is { } root)
        {
            _ui!.EndQuietChange(root, begun);
        }
    }

    private void Recycle()
    {
        HistoryRewardItem oldest = _historyItems[0];
        _historyItems.RemoveAt(0);
        oldest.SceneObject.SetActive(false);
        _spareItems.Push(oldest);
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

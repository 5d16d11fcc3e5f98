using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.UI;

namespace Brisvane.QuestSystem;

/// <summary>
/// The quest card on the main screen: the quest's number, its description, its progress as a bar and a count, and
/// the claim button, shown once the quest is completed. One card per quest: it removes itself when the reward is
/// claimed and the next quest brings a new one, so a card never goes back to its running look. A count past the
/// target (11/10) keeps the bar full. The count changes on every kill, so it is written without making a string.
/// <para>
/// The claim button and the marker are hidden by shrinking them to nothing rather than switching them off: they
/// are laid out and walked with the card from its first frame, so a quest that ends on the idle main screen shows
/// them without making garbage.
/// </para>
/// </summary>
public sealed class QuestUI : Component, IQuestUI
{
    public const string CompletedQuestClip = "CompletedQuest";

    public Button? claimButton;
    public QuestCardAnimation? animation;
    public Slider? slider;

    /// <summary>The marker completion shows; nothing hides it again.</summary>
    public SceneObject? notificationGO;
    public Text? questCountTextMesh;
    public Text? descriptionTextMesh;
    public Text? progressBarTextMesh;

    private BaseQuest? _quest;
    private Action? _onQuestCompleted;
    private Action? _onQuestRewardClaimed;
    private Action? _onClaimPressed;

    /// <summary>The quest shown, from <see cref="Init"/> on.</summary>
    public BaseQuest? Quest => _quest;

    /// <summary>The claim button shows and takes presses.</summary>
    public bool IsClaimable => claimButton is { Interactable: true } && IsClaimShown;

    /// <summary>The claim button is on the card (it may still be growing in).</summary>
    public bool IsClaimShown => claimButton is { } button && button.SceneObject.ActiveInHierarchy && button.Transform.LocalScale.X > 0f;

    /// <summary>The marker completion shows.</summary>
    public bool IsMarkerShown => notificationGO is { ActiveInHierarchy: true } marker && marker.Transform.LocalScale.X > 0f;

    public void Setup(int questID, string description)
    {
        Require(questCountTextMesh).SetText(string.Format(CultureInfo.InvariantCulture, "Quest #{0}", questID + 1));
        Require(descriptionTextMesh).SetText(description);
    }

    public void Init(BaseQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (_quest is not null)
        {
            throw new InvalidOperationException("A quest card shows one quest; the next quest gets a new card.");
        }

        _quest = quest;
        _onQuestCompleted = OnQuestCompleted;
        _onQuestRewardClaimed = OnQuestRewardClaimed;
        _onClaimPressed = OnClaimPressed;
        quest.OnQuestCompleted += _onQuestCompleted;
        quest.OnQuestRewardClaimed += _onQuestRewardClaimed;
        Button claim = Require(claimButton);
        claim.OnClick.AddListener(_onClaimPressed);
        claim.Interactable = false;
        Show(claim.SceneObject, false);
        Show(notificationGO, false);
    }

    public void UpdateProgress()
    {
        if (_quest is not { } quest)
        {
            return;
        }

        int progress = quest.Progress;
        int target = quest.ProgressMax;
        Span<char> count = stackalloc char[24];
        progress.TryFormat(count, out int written, default, CultureInfo.InvariantCulture);
        count[written++] = '/';
        target.TryFormat(count[written..], out int more, default, CultureInfo.InvariantCulture);
        Require(progressBarTextMesh).SetText(count[..(written + more)]);

        // A target of nothing is met at once: the bar is full rather than empty.
        Require(slider).Value = target > 0 ? (float)progress / target : 1f;
    }

    private void OnQuestCompleted()
    {
        Button claim = Require(claimButton);
        Show(claim.SceneObject, true);
        claim.Interactable = true;
        Show(notificationGO, true);
        animation?.Play(CompletedQuestClip);
        _quest!.OnQuestCompleted -= _onQuestCompleted;
    }

    private void OnQuestRewardClaimed()
    {
        // Gone at the end of the frame; a second press before that finds the button dead.
        if (claimButton is not null)
        {
            claimButton.Interactable = false;
        }

        _quest!.OnQuestRewardClaimed -= _onQuestRewardClaimed;
        SceneObject.Destroy();
    }

    private void OnClaimPressed() => _quest?.ClaimReward();

    private static void Show(SceneObject? part, bool shown)
    {
        if (part is not null)
        {
            part.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
        }
    }

    protected override void OnDestroy()
    {
        // Also when the scene goes with the quest still running: the quest must not call into a dead card.
        if (_quest is { } quest)
        {
            quest.OnQuestCompleted -= _onQuestCompleted;
            quest.OnQuestRewardClaimed -= _onQuestRewardClaimed;
        }

        if (_onClaimPressed is not null)
        {
            claimButton?.OnClick.RemoveListener(_onClaimPressed);
        }
    }

    private T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException($"The quest card '{SceneObject.Name}' is missing a part of its template.");
}

using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;

namespace Brisvane.Tutorial;

/// <summary>
/// An overlay over a feature (a menu button, a spell place, a tab). Locked, it shows, sits above its siblings and
/// takes every tap aimed at the feature, which announces the quest that opens it; unlocked, it stays where it is,
/// invisible and letting taps through. It starts unlocked: the tutorial decides (scene-wide overlays are locked
/// by its start, overlays inside popups ask it when they are made).
/// </summary>
public abstract class LockedContent : UIBehaviour, IPointerClickHandler
{
    public LockedContentType lockedContentType = LockedContentType.None;
    public CanvasGroup? canvasGroup;

    /// <summary>"Quest" over the number, where the overlay has room for it.</summary>
    public Text? questText;

    /// <summary>Where an overlay too small for "Quest" over the number shows it shorter (see <see cref="shortLabelStyle"/>).</summary>
    public Text? shortLabel;
    public ShortQuestLabel shortLabelStyle;

    private int _questID;

    public LockedContentType Type => lockedContentType;

    public bool IsLocked { get; set; }

    /// <summary>The quest number given at the last lock.</summary>
    public int QuestID => _questID;

    public virtual void Lock(int questID)
    {
        _questID = questID;
        string number = questID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        questText?.SetText("Quest\n" + number);
        shortLabel?.SetText(shortLabelStyle == ShortQuestLabel.NumberOnly ? number : "Quest " + number);
        // It stays under the groups above it: a screen hidden by its group (the main menu over the fight) hides its padlocks too.
        CanvasGroup group = Group;
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        group.Interactable = true;
        Transform.SetAsLastSibling();
        IsLocked = true;
    }

    public virtual void Unlock()
    {
        CanvasGroup group = Group;
        group.Alpha = 0f;
        Transform.SetAsLastSibling();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        IsLocked = false;
    }

    void IPointerClickHandler.OnPointerClick(in PointerEvent e) => OnTapped();

    /// <summary>A tap on the locked overlay (only a locked one catches taps).</summary>
    protected virtual void OnTapped()
    {
        Log.Info("Is locked");
        TutorialController.Instance?.NoticeLockedContent(_questID);
    }

    /// <summary>Takes the group from its own object and gives it the unlocked look.</summary>
    protected override void Awake()
    {
        base.Awake();
        CanvasGroup group = Group;
        if (!IsLocked)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
    }

    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>The nearest button among the parents, if any.</summary>
    protected Button? ParentButton()
    {
        for (Engine.Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }
}

/// <summary>How an overlay with little room shows its quest: "Quest 5" on one line, or "5" under its padlock.</summary>
public enum ShortQuestLabel
{
    OneLine,
    NumberOnly,
}

/// <summary>A scene-wide overlay, locked by the tutorial's start.</summary>
public sealed class SimpleLockedContent : LockedContent
{
}

/// <summary>An overlay inside a popup: it asks the tutorial whether to lock when it is made.</summary>
public sealed class DynamicLockedContent : LockedContent
{
    protected override void Awake()
    {
        base.Awake();
        TutorialController.Instance?.CheckForLock(this);
    }
}

/// <summary>An overlay on a button (the nearest among its parents unless set): locked, the button cannot be pressed at all, keys included.</summary>
public abstract class ButtonLockedContent : LockedContent
{
    public Button? button;

    public override void Lock(int questID)
    {
        base.Lock(questID);
        if ((button ??= ParentButton()) is { } b)
        {
            b.Interactable = false;
        }
    }

    public override void Unlock()
    {
        base.Unlock();
        if ((button ??= ParentButton()) is { } b)
        {
            b.Interactable = true;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        button ??= ParentButton();
    }
}

/// <summary>A scene-wide overlay on a button, locked by the tutorial's start.</summary>
public sealed class SimpleButtonLockedContent : ButtonLockedContent
{
}

/// <summary>An overlay on a button inside a popup: it asks the tutorial whether to lock when it is made.</summary>
public sealed class ButtonDynamicLockedContent : ButtonLockedContent
{
    protected override void Awake()
    {
        base.Awake();
        TutorialController.Instance?.CheckForLock(this);
    }
}

/// <summary>A feature that is not in the game yet: locked for good, every tap says it is coming soon.</summary>
public sealed class ComingSoonLockedContent : LockedContent
{
    public const int NeverQuest = 1000;

    protected override void Awake()
    {
        base.Awake();
        Lock(NeverQuest);
    }

    protected override void OnTapped() => TutorialController.Instance?.NoticeComingSoonContent();
}

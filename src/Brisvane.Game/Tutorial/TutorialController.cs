using System.Numerics;
using Brisvane.Announcers;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.SDK;
using Brisvane.UI;

namespace Brisvane.Tutorial;

/// <summary>
/// Opens the game's features as quests are claimed and walks the player through each one as it opens: a typed
/// hint, then a hand on each button of the step in turn. It keeps nothing of its own: the saved quest count says
/// what is open, so a step left half-way (the game closed, a popup shut under the hand) is not shown again.
/// <para>
/// Buttons that live as long as the scene are listed here; buttons made later (inside popups, with spells) offer
/// themselves when they start or when asked through <see cref="OnSendRequest"/>. Overlays that live as long as the
/// scene are listed too and unlocked at the claim that reaches their quest; overlays inside popups ask
/// <see cref="CheckForLock"/> each time they are made.
/// </para>
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>Raised when the step's next button is not among the listed ones: a later-made button answers.</summary>
    public event Action<TutorialButtons>? OnSendRequest;

    /// <summary>Raised after the hand has come to a button.</summary>
    public event Action<TutorialButtons>? OnTutorialButtonShowed;

    public TutorialSO? tutorialSo;
    public List<LockedContent> simpleLockedContent = [];
    public List<TutorialButton> simpleTutorialButtons = [];

    /// <summary>Address of the hint template.</summary>
    public string tutorialHintReference = "TutorialHint";

    /// <summary>Makes the hand under the given parent.</summary>
    public Func<Transform, TutorialHand>? handTemplate;

    private TutorialHand? _handInstance;
    private IQuestProgress? _questController;
    private EventSender? _eventSender;
    private AnnouncementSystem? _announcementSystem;
    private TutorialButtons _requiredButtonsID = TutorialButtons.None;
    private TutorialStep? _currentStepTutorial;
    private bool _alreadyRequested;
    private TutorialButton? _target;
    private TutorialHint? _hint;
    private Action? _onQuestChanged;
    private Action? _onHandDestroyed;

    static TutorialController()
    {
        StaticReset.Register(static () => Instance = null);
    }

    public static TutorialController? Instance { get; private set; }

    /// <summary>The button the hand is on, while it shows and the button is there.</summary>
    public TutorialButton? HandTarget =>
        _target is { IsDestroyed: false, IsTarget: true } target && _handInstance is { IsDestroyed: false, SceneObject.ActiveSelf: true } ? target : null;

    /// <summary>The id a later-made button is awaited for; None when none is.</summary>
    public TutorialButtons RequiredButton => _requiredButtonsID;

    /// <summary>The step being guided, until it ends.</summary>
    public TutorialStep? CurrentStep => _currentStepTutorial;

    public TutorialHand? Hand => _handInstance is { IsDestroyed: false } hand ? hand : null;

    /// <summary>The hint on screen, if any.</summary>
    public TutorialHint? Hint => _hint is { IsDestroyed: false } hint ? hint : null;

    public void Init(IQuestProgress questController, EventSender eventSender, AnnouncementSystem announcementSystem)
    {
        ArgumentNullException.ThrowIfNull(questController);
        ArgumentNullException.ThrowIfNull(eventSender);
        ArgumentNullException.ThrowIfNull(announcementSystem);
        if (tutorialSo is null)
        {
            throw new InvalidOperationException("The tutorial has no steps.");
        }

        Instance = this;
        _questController = questController;
        _eventSender = eventSender;
        _announcementSystem = announcementSystem;
        _onQuestChanged = OnQuestChanged;
        questController.OnQuestChanged += _onQuestChanged;

        foreach (LockedContent content in simpleLockedContent)
        {
            CheckForLock(content);
        }

        CheckHand();
    }

    /// <summary>Whether the feature is open now (a feature without a step, or with quest number 0, always is).</summary>
    public bool IsUnlocked(LockedContentType type) =>
        tutorialSo?.GetTutorialStep(type) is not { } step || IsReached(step);

    /// <summary>After each claim: opens what the quest count now reaches and starts each opened feature's step, in list order.</summary>
    public void OnQuestChanged() => OnQuestChangedAsync().Forget(nameof(OnQuestChanged));

    /// <summary>An overlay made after the start (inside a popup) locks itself here if its quest is not reached.</summary>
    public void CheckForLock(LockedContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        TutorialStep step = StepFor(content);
        if (!IsReached(step))
        {
            content.Lock(step.QuestID);
        }
    }

    public void StartTutorial(TutorialStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Log.Info("Start tutorial");
        if (step.TutorialButtonsIDS.Count == 0)
        {
            Log.Info("No tutorial early return");
            return;
        }

        _currentStepTutorial = step;
        _alreadyRequested = false;
        PointAt(step.TutorialButtonsIDS[0]);
    }

    /// <summary>Puts the hand on <paramref name="button"/>, turned as the button asks; it follows the button from then on.</summary>
    public void SetButton(TutorialButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        CheckHand();
        if (_target is { IsDestroyed: false } previous && previous != button)
        {
            previous.ClearTutorial();
        }

        _target = button;
        TutorialHand hand = _handInstance!;
        hand.SceneObject.SetActive(true);
        hand.Transform.LocalScale = Vector3.One;
        // Turned over, the hand comes from above and its bob rises.
        hand.Transform.LocalRotation = button.ShowPosition == ShowPosition.Upwards
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI)
            : Quaternion.Identity;
        hand.Follow(button.RectTransform);
        OnTutorialButtonShowed?.Invoke(button.ID);
    }

    /// <summary>The player pressed the button the hand was on: on to the step's next button, or the step is done.</summary>
    public void TryContinueTutorial(TutorialButtons ID)
    {
        _alreadyRequested = false;
        if (_currentStepTutorial is not { } step)
        {
            return;
        }

        List<TutorialButtons> buttons = step.TutorialButtonsIDS;
        int i = buttons.IndexOf(ID);
        if (i < buttons.Count - 1)
        {
            PointAt(buttons[i + 1]);
        }
        else
        {
            FinishTutorial();
        }
    }

    /// <summary>A later-made button offers itself: it takes the hand if it is the one awaited and none has yet.</summary>
    public void Request(TutorialButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_requiredButtonsID != TutorialButtons.None && !_alreadyRequested && button.ID == _requiredButtonsID)
        {
            _alreadyRequested = true;
            button.SetTutorial();
            SetButton(button);
        }
    }

    /// <summary>The step is done: the hand hides and lets go of its button.</summary>
    public void FinishTutorial()
    {
        CheckHand();
        Log.Info("Finished");
        TutorialHand hand = _handInstance!;
        hand.Follow(null);
        hand.SceneObject.SetActive(false);
        EndStep();
    }

    /// <summary>The button the hand was on went (a popup closed), and the hand with it: the step is dropped.</summary>
    public void FinishTutorialInstant()
    {
        Log.Info("Finished instant");
        EndStep();
    }

    /// <summary>Makes the hand, hidden, if there is none.</summary>
    public void CheckHand()
    {
        if (_handInstance is { IsDestroyed: false } && !_handInstance.SceneObject.IsDestroyPending)
        {
            return;
        }

        Func<Transform, TutorialHand> make = handTemplate ?? throw new InvalidOperationException("The tutorial has no hand template.");
        TutorialHand hand = make(BottomUI);
        hand.SceneObject.SetActive(false);

        // Only the current hand's going ends the step: one already on its way out may go after its replacement came.
        _onHandDestroyed = () =>
        {
            if (ReferenceEquals(_handInstance, hand))
            {
                _handInstance = null;
                FinishTutorialInstant();
            }
        };
        hand.OnHandDestroyed += _onHandDestroyed;
        _handInstance = hand;
    }

    public void NoticeLockedContent(int questID) =>
        Require(_announcementSystem).AnnounceLockedContent(questID).Forget(nameof(NoticeLockedContent));

    public void NoticeComingSoonContent() =>
        Require(_announcementSystem).AnnounceComingSoonContent().Forget(nameof(NoticeComingSoonContent));

    protected override void OnDestroy()
    {
        if (_handInstance is { IsDestroyed: false } hand && _onHandDestroyed is not null)
        {
            hand.OnHandDestroyed -= _onHandDestroyed;
        }

        if (_questController is not null && _onQuestChanged is not null)
        {
            _questController.OnQuestChanged -= _onQuestChanged;
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    // The main screen's bottom layer, over everything but the announcements.
    private Transform BottomUI => MainUI.Instance?.bottomUI?.Transform ?? Transform;

    private async Task OnQuestChangedAsync()
    {
        IQuestProgress quests = Require(_questController);
        foreach (LockedContent content in simpleLockedContent)
        {
            TutorialStep step = StepFor(content);
            if (!IsReached(step))
            {
                continue;
            }

            Log.Debug($"{content.Type} quest id: {step.QuestID}. Quests: {quests.QuestCount}");
            if (!content.IsLocked)
            {
                continue;
            }

            content.Unlock();
            Require(_eventSender).OpenContent(step.lockedContentType);
            if (content.Type == LockedContentType.Inventory)
            {
                continue;
            }

            if (step.ShowHint)
            {
                await ShowHint(step);
                if (IsDestroyed)
                {
                    return;
                }
            }

            StartTutorial(step);
        }
    }

    private async Task ShowHint(TutorialStep step)
    {
        // One hint at a time: a new step's hint replaces one still waiting for its touch.
        if (Hint is { isHiding: false } old)
        {
            old.Hide().Forget(nameof(TutorialHint.Hide));
        }

        AssetLoader assets = Host.GetService<AssetLoader>();
        SceneObject created = await assets.InstantiateAsync(tutorialHintReference, BottomUI);
        TutorialHint hint = created.GetComponent<TutorialHint>()
            ?? throw new InvalidOperationException($"The template '{tutorialHintReference}' has no tutorial hint.");
        _hint = hint;
        hint.Init(step).Forget(nameof(TutorialHint.Init));
    }

    private void PointAt(TutorialButtons id)
    {
        foreach (TutorialButton button in simpleTutorialButtons)
        {
            if (button.ID == id)
            {
                _requiredButtonsID = TutorialButtons.None;
                button.SetTutorial();
                SetButton(button);
                return;
            }
        }

        // Until the awaited button is made the hand hides, rather than point at the button just pressed; a button a
        // replaced step left waiting for its press lets go.
        _target?.ClearTutorial();
        _target = null;
        if (Hand is { } hand)
        {
            hand.SceneObject.SetActive(false);
        }

        _requiredButtonsID = id;
        OnSendRequest?.Invoke(id);
    }

    private void EndStep()
    {
        if (_target is { IsDestroyed: false } target)
        {
            target.ClearTutorial();
        }

        _target = null;
        _requiredButtonsID = TutorialButtons.None;
        _currentStepTutorial = null;
    }

    // The claimed quest count has reached the step's quest number: its feature is open.
    private bool IsReached(TutorialStep step) => (_questController?.QuestCount ?? 0) >= step.QuestID;

    private TutorialStep StepFor(LockedContent content) =>
        Require(tutorialSo).GetTutorialStep(content.Type)
        ?? throw new InvalidOperationException($"The tutorial has no step for {content.Type} (on '{content.SceneObject.Name}').");

    private static T Require<T>(T? part)
        where T : class =>
        part ?? throw new InvalidOperationException("The tutorial controller is not initialised.");
}

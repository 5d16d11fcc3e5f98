using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Player.StatsUpgrade.UI;

namespace Brisvane.Tutorial;

/// <summary>
/// A button the tutorial's hand can point at, on the object of a button (or a hold-to-buy button). While it is the
/// target, its next press both does the button's own job and moves the tutorial on.
/// </summary>
public abstract class TutorialButton : UIBehaviour
{
    /// <summary>Run when the hand comes to this button.</summary>
    public List<Action> onTutorialAction = [];
    public TutorialButtons buttonID;
    public ShowPosition showPosition = ShowPosition.Backwards;

    private Action? _onPressed;
    private bool _armed;

    public TutorialButtons ID => buttonID;

    public ShowPosition ShowPosition => showPosition;

    /// <summary>Waiting for the press that moves the tutorial on.</summary>
    public bool IsTarget => _armed;

    /// <summary>The hand comes here: run the actions, then listen for the next press (once).</summary>
    public void SetTutorial()
    {
        foreach (Action action in onTutorialAction)
        {
            action();
        }

        if (_armed)
        {
            return;
        }

        _onPressed ??= OnPressed;
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(_onPressed);
        }
        else if (GetComponent<HoldButtonAction>() is { } hold)
        {
            hold.OnPerformed += _onPressed;
        }
        else
        {
            throw new InvalidOperationException($"The tutorial button '{SceneObject.Name}' has no button to press.");
        }

        _armed = true;
    }

    /// <summary>The hand has moved on without a press here: stop listening.</summary>
    public void ClearTutorial()
    {
        if (!_armed || _onPressed is null)
        {
            return;
        }

        _armed = false;
        GetComponent<Button>()?.OnClick.RemoveListener(_onPressed);
        if (GetComponent<HoldButtonAction>() is { } hold)
        {
            hold.OnPerformed -= _onPressed;
        }
    }

    protected override void OnDestroy()
    {
        ClearTutorial();
        base.OnDestroy();
    }

    private void OnPressed()
    {
        ClearTutorial();
        TutorialController.Instance?.TryContinueTutorial(buttonID);
    }
}

/// <summary>A tutorial button that lives as long as the scene; the tutorial knows it from the start.</summary>
public sealed class SimpleTutorialButton : TutorialButton
{
}

/// <summary>
/// A tutorial button made later (inside a popup, or with a spell): it offers itself when it starts and whenever
/// the tutorial asks for its id, so a popup opened after the request still takes the hand.
/// </summary>
public sealed class DynamicTutorialButton : TutorialButton
{
    /// <summary>Whether this copy should take the hand (a spell entry already equipped should not); always when unset.</summary>
    public Func<bool>? canTakeHand;

    private Action<TutorialButtons>? _onRequest;
    private TutorialController? _controller;

    public bool CanTakeHand => canTakeHand is null || canTakeHand();

    protected override void Start()
    {
        if (TutorialController.Instance is not { } controller)
        {
            return;
        }

        _controller = controller;
        _onRequest = OnRequest;
        controller.OnSendRequest += _onRequest;
        if (CanTakeHand)
        {
            controller.Request(this);
        }
    }

    protected override void OnDestroy()
    {
        if (_controller is not null && _onRequest is not null)
        {
            _controller.OnSendRequest -= _onRequest;
        }

        base.OnDestroy();
    }

    private void OnRequest(TutorialButtons id)
    {
        if (id == buttonID && CanTakeHand)
        {
            _controller!.Request(this);
        }
    }
}

/// <summary>Runs its actions when the hand lands on the button it waits for.</summary>
public sealed class TutorialButtonListener : Component
{
    public List<Action> actions = [];
    public TutorialButtons requiredTutorialButton;

    private Action<TutorialButtons>? _onShown;
    private TutorialController? _controller;

    protected override void Awake()
    {
        if (TutorialController.Instance is not { } controller)
        {
            return;
        }

        _controller = controller;
        _onShown = OnShown;
        controller.OnTutorialButtonShowed += _onShown;
    }

    protected override void OnDestroy()
    {
        if (_controller is not null && _onShown is not null)
        {
            _controller.OnTutorialButtonShowed -= _onShown;
        }
    }

    private void OnShown(TutorialButtons id)
    {
        if (id != requiredTutorialButton)
        {
            return;
        }

        foreach (Action action in actions)
        {
            action();
        }
    }
}

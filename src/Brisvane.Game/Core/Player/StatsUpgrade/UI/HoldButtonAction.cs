using System.Numerics;
using Brisvane.Engine.UI;
using Brisvane.Managers;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>
/// A buy button that repeats while held: a tap buys once on release; holding buys as the hold reaches 0.2 s and
/// then every 0.1 s (at most once a frame), each with a light haptic. Counted in game time, so a paused game
/// stops the repeats.
/// </summary>
public sealed class HoldButtonAction : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IInteractableHandler
{
    public const float HOLD_TIME_MAX = 0.2f;
    public const float ACTION_TIMER_MAX = 0.1f;

    // Six 1/60 s frames add up to a hair under 0.1 in floats; they still make a tenth of a second.
    private const float Tolerance = 1e-4f;

    public bool isHolding;

    private Action? _onHoldAction;
    private float _holdTime;
    private float _actionTimerBeforeLastAction;
    private Vector3 _scaleBeforePress;

    public bool Interactable { get; set; } = true;

    /// <summary>After each buy the button makes (the tutorial follows the press).</summary>
    public event Action? OnPerformed;

    /// <summary>Scale while held, relative to the scale at the press.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public void Init(Action action) => _onHoldAction = action;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableAt(SceneObject);

    void IPointerDownHandler.OnPointerDown(in PointerEvent e)
    {
        isHolding = true;
        _holdTime = 0f;
        _actionTimerBeforeLastAction = ACTION_TIMER_MAX;
        _scaleBeforePress = Transform.LocalScale;
        Transform.LocalScale = _scaleBeforePress * PressedScale;
    }

    void IPointerUpHandler.OnPointerUp(in PointerEvent e)
    {
        if (!isHolding)
        {
            return;
        }

        bool tap = _holdTime < HOLD_TIME_MAX - Tolerance;
        EndHold();
        if (tap)
        {
            Perform();
        }
    }

    protected override void Update()
    {
        if (!isHolding)
        {
            return;
        }

        float dt = Time.FrameDeltaTime;
        _holdTime += dt;
        if (_holdTime < HOLD_TIME_MAX - Tolerance)
        {
            return;
        }

        _actionTimerBeforeLastAction += dt;
        if (_actionTimerBeforeLastAction >= ACTION_TIMER_MAX - Tolerance)
        {
            _actionTimerBeforeLastAction = 0f;
            Perform();
        }
    }

    protected override void OnDisable()
    {
        EndHold();
        base.OnDisable();
    }

    private void EndHold()
    {
        if (isHolding)
        {
            isHolding = false;
            Transform.LocalScale = _scaleBeforePress;
        }
    }

    private void Perform()
    {
        VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
        _onHoldAction?.Invoke();
        OnPerformed?.Invoke();
    }
}

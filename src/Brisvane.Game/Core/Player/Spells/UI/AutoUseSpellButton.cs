using Brisvane.Engine;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;

namespace Brisvane.Player.Spells;

/// <summary>
/// The switch that lets passive spells cast themselves. Its state is saved under "autoButton" and its id, so the
/// choice holds across games; a new game starts with it off. The knob slides to its side in 0.25 s.
/// </summary>
public sealed class AutoUseSpellButton : Component
{
    public const string KeyPrefix = "autoButton";
    public const float KnobTime = 0.25f;

    public int buttonID;
    public Button? button;
    public Slider? slider;

    /// <summary>Shown while on (the switch's lit face); optional.</summary>
    public SceneObject? onLook;

    private SavableValue<ButtonState>? _savedState;
    private SpellController? _spellController;
    private Action? _onTap;

    public ButtonState State => _savedState?.Value ?? ButtonState.None;

    public void Init(SpellController spellController)
    {
        ArgumentNullException.ThrowIfNull(spellController);
        _spellController = spellController;
        _savedState = new SavableValue<ButtonState>(KeyPrefix + buttonID.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonState.Off);
        if (_onTap is null && button is not null)
        {
            _onTap = Toggle;
            button.OnClick.AddListener(_onTap);
        }

        switch (_savedState.Value)
        {
            case ButtonState.None:
                break;
            case ButtonState.Off:
                Apply(false);
                break;
            case ButtonState.On:
                Apply(true);
                break;
            default:
                throw new ArgumentOutOfRangeException("state", _savedState.Value, "Unknown auto-use state");
        }
    }

    /// <summary>The tap: off turns on, on turns off, none stays.</summary>
    public void Toggle()
    {
        if (_savedState is null)
        {
            return;
        }

        VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
        switch (_savedState.Value)
        {
            case ButtonState.None:
                return;
            case ButtonState.Off:
                _savedState.Value = ButtonState.On;
                Apply(true);
                return;
            case ButtonState.On:
                _savedState.Value = ButtonState.Off;
                Apply(false);
                return;
            default:
                throw new ArgumentOutOfRangeException("state", _savedState.Value, "Unknown auto-use state");
        }
    }

    protected override void OnDestroy()
    {
        if (_onTap is not null)
        {
            button?.OnClick.RemoveListener(_onTap);
        }
    }

    private void Apply(bool on)
    {
        _spellController!.SetPassiveSpellsAutoUsing(on);
        onLook?.SetActive(on);
        slider?.TweenValue(on ? 1f : 0f, KnobTime);
    }
}

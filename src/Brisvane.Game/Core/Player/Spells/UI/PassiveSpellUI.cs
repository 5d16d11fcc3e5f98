using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Managers;

namespace Brisvane.Player.Spells;

/// <summary>
/// A passive spell's slot on the main screen: its icon, a dark sweep over it that shrinks as the charge comes
/// back, and the whole seconds left. A tap plays the light haptic and tries a cast.
/// </summary>
public sealed class PassiveSpellUI : Component
{
    private Action? _castAction;
    private Action? _onTap;
    private CooldownDisplay? _cooldown;

    public Image? icon;
    public Image? cooldownImage;
    public Button? castSpellButton;
    public Text? timerTextMesh;

    /// <summary>The whole seconds shown, empty while ready (tests and the screenshot check read it).</summary>
    public string TimerText => timerTextMesh?.Value ?? "";

    public float CooldownFill => cooldownImage?.FillAmount ?? 0f;

    /// <summary>How often <see cref="UpdateUI"/> ran (a full spell does not refresh its widget).</summary>
    public int Refreshes { get; private set; }

    public void Init(string iconSprite, Action castAction)
    {
        ArgumentNullException.ThrowIfNull(castAction);
        _castAction = castAction;
        if (_onTap is null && castSpellButton is not null)
        {
            _onTap = OnTap;
            castSpellButton.OnClick.AddListener(_onTap);
        }

        if (icon is not null)
        {
            icon.Icon = iconSprite;
        }

        Cooldown.Clear();
    }

    /// <summary>While recharging: the sweep covers what is left and the seconds count down; at 0 both are cleared.</summary>
    public void UpdateUI(float timer, float timerMax)
    {
        Refreshes++;
        Cooldown.Show(timer, timerMax);
    }

    public void DestroyUI() => SceneObject.Destroy();

    protected override void OnDestroy()
    {
        if (_onTap is not null)
        {
            castSpellButton?.OnClick.RemoveListener(_onTap);
            _onTap = null;
        }
    }

    private CooldownDisplay Cooldown => _cooldown ??= new CooldownDisplay(cooldownImage, timerTextMesh);

    private void OnTap()
    {
        VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
        _castAction?.Invoke();
    }
}

using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.Tutorial;

namespace Brisvane.Player.Spells;

/// <summary>
/// The main spell's button (the teleport): its icon, the charges ready, and while a charge is coming back a dark
/// sweep and the whole seconds left. A tap (or the shortcut key) casts, then plays the light haptic. With no
/// charge left the icon dims, so an empty button reads as such at a glance.
/// </summary>
public sealed class SpellButton : Component
{
    private static readonly Color Dimmed = new(0.45f, 0.45f, 0.5f);

    private Action? _clickAction;
    private Action? _onTap;
    private CooldownDisplay? _cooldown;
    private NumberLabel? _charges;

    public Image? cooldownImage;
    public Image? icon;
    public Text? timerTextMesh;
    public Text? amountOfChargesTextMesh;
    public Button? button;

    /// <summary>A key that presses the button (Space for the teleport); None for none.</summary>
    public Key shortcut = Key.None;

    /// <summary>The padlock of the place the button sits in; while it is locked the key does nothing either.</summary>
    public LockedContent? lockedContent;

    /// <summary>The charges' badge, which stands out past the button's corner: hidden while the padlock covers the button.</summary>
    public SceneObject? chargesBadge;

    public string TimerText => timerTextMesh?.Value ?? "";

    public string ChargesText => amountOfChargesTextMesh?.Value ?? "";

    public float CooldownFill => cooldownImage?.FillAmount ?? 0f;

    public void Init(string iconSprite, int currentChargesAmount, Action clickAction)
    {
        ArgumentNullException.ThrowIfNull(clickAction);
        _clickAction = clickAction;
        if (_onTap is null && button is not null)
        {
            _onTap = OnTap;
            button.OnClick.AddListener(_onTap);
        }

        if (icon is not null)
        {
            icon.Icon = iconSprite;
        }

        ShowCharges(currentChargesAmount);
        Cooldown.Clear();
    }

    public void UpdateButton(int currentChargesAmount, float timer, float timerMax)
    {
        ShowCharges(currentChargesAmount);
        Cooldown.Show(timer, timerMax);
    }

    protected override void Start() =>
        lockedContent ??= Transform.Parent?.SceneObject.GetComponentInChildren<LockedContent>();

    protected override void Update()
    {
        bool locked = lockedContent is { IsLocked: true };
        if (chargesBadge is not null && chargesBadge.ActiveSelf == locked)
        {
            chargesBadge.SetActive(!locked);
        }

        if (shortcut != Key.None && button is not null && Host.Input.GetKeyDown(shortcut) && !locked)
        {
            button.Click();
        }
    }

    protected override void OnDestroy()
    {
        if (_onTap is not null)
        {
            button?.OnClick.RemoveListener(_onTap);
            _onTap = null;
        }
    }

    private CooldownDisplay Cooldown => _cooldown ??= new CooldownDisplay(cooldownImage, timerTextMesh);

    private void ShowCharges(int charges)
    {
        if (amountOfChargesTextMesh is not null)
        {
            (_charges ??= new NumberLabel(amountOfChargesTextMesh)).Show(charges);
        }

        if (icon is not null)
        {
            icon.Color = charges > 0 ? Color.White : Dimmed;
        }
    }

    private void OnTap()
    {
        _clickAction?.Invoke();
        VibrationManager.Instance?.PlayHaptic(HapticPreset.LightImpact);
    }
}

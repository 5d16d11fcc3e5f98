/*
 * Opens and closes the panel through one toggle, OpenCloseSettings, which both the gear button and
 * the timer in Update use. Start wires the buttons, subscribes to the sound manager's change event
 * and draws the sound and music icons once; after that the event redraws them, so the button
 * handlers only flip the manager's switches. The vibration icon stands apart: it follows
 * SetVibration, not that event. OnDestroy undoes the listeners and the subscription made in Start.
 */
using Brisvane.Engine;
using Brisvane.Engine.Audio;
using Brisvane.Engine.UI;
using Brisvane.Managers;

namespace Brisvane.UI;

/// <summary>
/// The small settings panel on the main screen: the gear opens and closes it (it closes by itself five seconds
/// after opening); inside, the vibration, sound and music switches, each with an icon showing its state.
/// </summary>
public sealed class Settings : Component
{
    public Button? settingsButton;
    public Button? vibrationButton;
    public Button? soundButton;
    public Button? musicButton;
    public PanelAnimation? animation;
    public SwitchIcon? vibrationImage;
    public SwitchIcon? soundImage;
    public SwitchIcon? musicImage;

    private bool _isOpen;
    /// <summary>
    /// Seconds since the panel was last opened; it advances only while the panel is open.
    /// </summary>
    private float _openTimer;
    private float _openTimerMax = 5f;
    /// <summary>
    /// The instance subscribed to in Start, kept so that OnDestroy unsubscribes from that same
    /// object even if SoundManager.Instance has changed by then.
    /// </summary>
    private SoundManager? _soundManager;

    public bool IsOpen => _isOpen;

    /// <summary>Seconds the panel stays open by itself.</summary>
    public float OpenTimerMax
    {
        get => _openTimerMax;
        set => _openTimerMax = value;
    }

    public void SetVibration(bool isActive) => vibrationImage?.Set(isActive);

    internal void OpenCloseSettings()
    {
        if (_isOpen)
        {
            _isOpen = false;
            animation?.Play(PanelAnimation.HideClip);
        }
        else
        {
            _isOpen = true;
            animation?.Play(PanelAnimation.OpenClip);
            // Without this reset, a panel that had closed by itself would still hold a full timer
            // and close again on the next Update.
            _openTimer = 0f;
        }
    }

    protected override void Start()
    {
        AssignButtons();
        _soundManager = SoundManager.Instance;
        if (_soundManager is not null)
        {
            _soundManager.OnSwitchesChanged += ShowSoundSwitches;
        }

        // The event reports only later changes, so the icons need this first draw.
        ShowSoundSwitches();
    }

    protected override void Update()
    {
        if (!_isOpen)
        {
            return;
        }

        _openTimer += Time.DeltaTime;
        // With the default 5 and frames of 0.5 s, the tenth Update after opening reaches 5.0 and
        // closes the panel.
        if (_openTimer >= _openTimerMax)
        {
            // _isOpen is true here, so the toggle can only take its closing branch.
            OpenCloseSettings();
        }
    }

    protected override void OnDestroy()
    {
        if (_soundManager is not null)
        {
            _soundManager.OnSwitchesChanged -= ShowSoundSwitches;
        }

        settingsButton?.OnClick.RemoveListener(OnSettingsPressed);
        vibrationButton?.OnClick.RemoveListener(SwitchVibration);
        soundButton?.OnClick.RemoveListener(SwitchSound);
        musicButton?.OnClick.RemoveListener(SwitchMusic);
    }

    private void AssignButtons()
    {
        settingsButton?.OnClick.AddListener(OnSettingsPressed);
        vibrationButton?.OnClick.AddListener(SwitchVibration);
        soundButton?.OnClick.AddListener(SwitchSound);
        musicButton?.OnClick.AddListener(SwitchMusic);
    }

    private void OnSettingsPressed()
    {
        Click();
        OpenCloseSettings();
    }

    private void SwitchVibration()
    {
        Click();
        VibrationManager.Instance?.SwitchVibration();
    }

    private void SwitchSound()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.SoundEnable = !sound.SoundEnable;
            Click(); // heard only when the sound just came on: the player hears what they switched on
        }
    }

    private void SwitchMusic()
    {
        Click();
        if (SoundManager.Instance is { } sound)
        {
            sound.MusicEnable = !sound.MusicEnable;
        }
    }

    private void ShowSoundSwitches()
    {
        if (SoundManager.Instance is { } sound)
        {
            soundImage?.Set(sound.SoundEnable);
            musicImage?.Set(sound.MusicEnable);
        }
    }

    private static void Click() => SoundManager.Instance?.PlaySound(AudioClips.Click, 0.6f);
}

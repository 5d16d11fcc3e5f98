using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Platform;
using Brisvane.Engine.Timing;
using Brisvane.Engine.Tweens;
using Brisvane.Engine.UI;
using Brisvane.Managers;
using Brisvane.OfflineEarns;
using Brisvane.SceneManagment;

namespace Brisvane.UI;

/// <summary>
/// The pause menu, opened and closed with Esc: game time stops, a dim covers the screen and takes every tap, and
/// a panel offers resume, the sound, music and vibration switches (driven exactly as the settings panel drives
/// them, so both always agree), the idle lock ("Lock screen when idle"), fullscreen where the platform has a
/// window, and quit. It opens over the main
/// menu too (the keyboard's only way to quit) but never while the loading curtain is up. It animates on real
/// time, since game time is stopped while it shows. Losing the window's focus is the application's own pause
/// and does not open it.
/// <para>
/// Pitfalls: other code sets the time scale too (social screens stop it), so the scale is remembered at the
/// moment of pausing and given back only if it is still the zero set here. Keys are read before the updates, and
/// every key but Esc is kept from the screens below while it shows, each until let go, so a key held over the
/// menu cannot press the main menu's play after resuming. Esc itself is never swallowed: swallowing a held key
/// makes it come back as a new press, which would reopen the menu right after Esc closed it.
/// </para>
/// </summary>
public sealed partial class PauseOverlay : Component, IFrameSystem
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.15f;
    public const string OnText = "ON";
    public const string OffText = "OFF";

    /// <summary>The dim and the panel; inactive while closed.</summary>
    public SceneObject? root;
    public CanvasGroup? group;
    public RectTransform? panel;

    /// <summary>The panel's height with the fullscreen row, and what the row takes up (with its spacing).</summary>
    public float panelHeight;
    public float fullscreenRowSpan;

    public Button? resumeButton;
    public Button? soundButton;
    public Button? musicButton;
    public Button? vibrationButton;
    public Button? fullscreenButton;
    public Button? idleLockButton;
    public Button? quitButton;
    public SwitchIcon? soundIcon;
    public SwitchIcon? musicIcon;
    public SwitchIcon? vibrationIcon;
    public SwitchIcon? idleLockIcon;
    public Text? soundState;
    public Text? musicState;
    public Text? vibrationState;
    public Text? fullscreenState;
    public Text? idleLockState;

    /// <summary>
    /// The saved idle lock: the offline earnings' own, so the switch and the idle detection read one value. A menu
    /// on its own (without the game scene) makes its own at start.
    /// </summary>
    public IdleLockSetting? idleLock;

    /// <summary>While it is up the menu does not open.</summary>
    public LoadingCurtain? curtain;

    public Color onColor = Color.White;
    public Color offColor = Color.White;

    /// <summary>Fullscreen's "off" is the ordinary window, not a warning.</summary>
    public Color windowedColor = Color.White;

    private readonly bool[] _swallowed = new bool[(int)Key.Count];
    private Action? _onHidden;
    private Action? _showIdleLock;
    private SoundManager? _soundManager;
    private float _scaleBeforePause = 1f;
    private bool _isOpen;

    public bool IsOpen => _isOpen;

    /// <summary>The menu may open now: the curtain is not up.</summary>
    public bool CanOpen => curtain is not { IsActiveAndEnabled: true, canvasGroup: { IsActiveAndEnabled: true, BlocksRaycasts: true } };

    /// <summary>Stops game time and shows the menu; refused while the curtain is up.</summary>
    public bool Open()
    {
        if (_isOpen || !CanOpen)
        {
            return false;
        }

        _isOpen = true;
        _scaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        ShowAll();
        Animate(open: true);
        return true;
    }

    /// <summary>Hides the menu and gives game time back its scale from before the pause.</summary>
    public void Resume()
    {
        if (!_isOpen)
        {
            return;
        }

        _isOpen = false;
        RestoreTimeScale();
        Animate(open: false);
    }

    public void Tick(Time time)
    {
        InputState input = Host.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            if (_isOpen)
            {
                Resume();
            }
            else
            {
                Open();
            }
        }

        SwallowKeys(input);
        if (_isOpen)
        {
            // Both can change without telling: the vibration switch has no event, and the window's own key toggles fullscreen.
            ShowVibration();
            ShowFullscreen();
        }
    }

    protected override void Awake()
    {
        _onHidden = OnHidden;
        if (root is not null)
        {
            root.SetActive(false);
        }
    }

    protected override void OnEnable() => Host.AddSystem(FrameSlot.GameInput, this);

    protected override void OnDisable() => Host.RemoveSystem(FrameSlot.GameInput, this);

    protected override void Start()
    {
        resumeButton?.OnClick.AddListener(OnResumePressed);
        soundButton?.OnClick.AddListener(SwitchSound);
        musicButton?.OnClick.AddListener(SwitchMusic);
        vibrationButton?.OnClick.AddListener(SwitchVibration);
        fullscreenButton?.OnClick.AddListener(SwitchFullscreen);
        idleLockButton?.OnClick.AddListener(SwitchIdleLock);
        quitButton?.OnClick.AddListener(Quit);
        idleLock ??= new IdleLockSetting();
        _showIdleLock = ShowIdleLock;
        idleLock.OnChanged += _showIdleLock;
        _soundManager = SoundManager.Instance;
        if (_soundManager is not null)
        {
            _soundManager.OnSwitchesChanged += ShowSoundSwitches;
        }
    }

    protected override void OnDestroy()
    {
        // Torn down while paused (a scene change): the next scene must not start with time stopped.
        if (_isOpen)
        {
            _isOpen = false;
            RestoreTimeScale();
        }

        if (_soundManager is not null)
        {
            _soundManager.OnSwitchesChanged -= ShowSoundSwitches;
        }

        if (idleLock is not null && _showIdleLock is not null)
        {
            idleLock.OnChanged -= _showIdleLock;
        }

        resumeButton?.OnClick.RemoveListener(OnResumePressed);
        soundButton?.OnClick.RemoveListener(SwitchSound);
        musicButton?.OnClick.RemoveListener(SwitchMusic);
        vibrationButton?.OnClick.RemoveListener(SwitchVibration);
        fullscreenButton?.OnClick.RemoveListener(SwitchFullscreen);
        idleLockButton?.OnClick.RemoveListener(SwitchIdleLock);
        quitButton?.OnClick.RemoveListener(Quit);
    }

    private void RestoreTimeScale()
    {
        // A scale someone else set while paused stands; only the zero set here is undone.
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = _scaleBeforePause;
        }
    }

    private void SwallowKeys(InputState input)
    {
        for (int k = 1; k < _swallowed.Length; k++)
        {
            var key = (Key)k;
            if (key == Key.Escape || !(_isOpen || _swallowed[k]))
            {
                continue;
            }

            _swallowed[k] = input.GetKey(key);
            input.ConsumeKey(key);
        }
    }

    private void Animate(bool open)
    {
        if (group is not null)
        {
            group.Interactable = open;
            group.BlocksRaycasts = open;
            if (open)
            {
                group.Alpha = 0f;
                group.TweenAlpha(1f, OpenSeconds).SetEase(Ease.QuadOut).SetUnscaledTime();
            }
            else
            {
                group.TweenAlpha(0f, CloseSeconds).SetEase(Ease.QuadIn).SetUnscaledTime().OnComplete(_onHidden!);
            }
        }
        else if (!open)
        {
            OnHidden();
        }

        if (panel is not null)
        {
            if (open)
            {
                panel.Transform.LocalScale = new System.Numerics.Vector3(0.86f);
                panel.TweenScale(1f, OpenSeconds + 0.1f).SetEase(Ease.BackOut).SetUnscaledTime();
            }
            else
            {
                panel.TweenScale(0.92f, CloseSeconds).SetEase(Ease.QuadIn).SetUnscaledTime();
            }
        }
    }

    private void OnHidden()
    {
        if (!_isOpen)
        {
            root?.SetActive(false);
        }
    }

    private void ShowAll()
    {
        root?.SetActive(true);
        bool hasWindow = Host.TryGetService(out IWindowControl? _);
        fullscreenButton?.SceneObject.SetActive(hasWindow);
        if (panel is not null && panelHeight > 0f)
        {
            panel.SizeDelta = panel.SizeDelta with { Y = hasWindow ? panelHeight : panelHeight - fullscreenRowSpan };
        }

        ShowSoundSwitches();
        ShowVibration();
        ShowIdleLock();
        ShowFullscreen();
    }
}

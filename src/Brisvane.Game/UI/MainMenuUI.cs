using Brisvane.Engine;
using Brisvane.Engine.Audio;
using Brisvane.Engine.Input;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;

namespace Brisvane.UI;

/// <summary>The main menu: its big play button enters the game (Enter or Space press it too).</summary>
public sealed class MainMenuUI : Component
{
    public Button? playButton;

    /// <summary>The menu's own show/hide element; keys press play only while it is shown.</summary>
    public UIElement? menu;

    protected override void Start()
    {
        playButton?.OnClick.AddListener(Play);
    }

    protected override void Update()
    {
        if (playButton is null || !IsShown())
        {
            return;
        }

        InputState input = Host.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            playButton.Click();
        }
    }

    protected override void OnDestroy() => playButton?.OnClick.RemoveListener(Play);

    private static void Play()
    {
        SoundManager.Instance?.PlaySound(AudioClips.Click, 0.8f);
        GameManager.Instance?.ChangeState(GameState.Game);
    }

    private bool IsShown() => menu switch
    {
        UIHider hider => !hider.isHidden,
        UIScaler scaler => !scaler.isHidden,
        _ => true,
    };
}

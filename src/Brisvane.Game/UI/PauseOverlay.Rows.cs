/*
 * Fills the pause menu's rows and handles their buttons. ShowAll refreshes every row on opening,
 * and Start connects the buttons to the handlers here. Sound, music and idle lock handlers only
 * flip the setting; their rows are redrawn through the change events subscribed in Start.
 * Vibration and fullscreen are redrawn by their handlers and again by each Tick while the menu is
 * open.
 */
using Brisvane.Engine;
using Brisvane.Engine.Audio;
using Brisvane.Engine.Platform;
using Brisvane.Engine.UI;
using Brisvane.Managers;

namespace Brisvane.UI;

/// <summary>The pause menu's rows: what each shows and what pressing it does.</summary>
public sealed partial class PauseOverlay
{
    private void ShowSoundSwitches()
    {
        if (SoundManager.Instance is { } sound)
        {
            Show(soundIcon, soundState, sound.SoundEnable);
            Show(musicIcon, musicState, sound.MusicEnable);
        }
    }

    /// <summary>
    /// With no vibration manager the row reads OFF.
    /// </summary>
    private void ShowVibration() => Show(vibrationIcon, vibrationState, VibrationManager.Instance?.IsVibrationEnabled ?? false);

    private void ShowIdleLock()
    {
        if (idleLock is not null)
        {
            Show(idleLockIcon, idleLockState, idleLock.Enabled);
        }
    }

    /// <summary>
    /// Bypasses Show because this row has no icon and its off state takes windowedColor instead of
    /// offColor.
    /// </summary>
    private void ShowFullscreen()
    {
        if (fullscreenState is not null && Host.TryGetService(out IWindowControl? window))
        {
            bool on = window!.IsFullscreen;
            SetState(fullscreenState, on, on ? onColor : windowedColor);
        }
    }

    private void Show(SwitchIcon? icon, Text? state, bool on)
    {
        // Tick gets here every frame through ShowVibration, so the icon is set only when its state
        // differs; an unchanged switch is left alone.
        if (icon is not null && icon.IsOn != on)
        {
            icon.Set(on);
        }

        if (state is not null)
        {
            SetState(state, on, on ? onColor : offColor);
        }
    }

    private static void SetState(Text state, bool on, Color color)
    {
        state.Value = on ? OnText : OffText;
        state.Color = color;
    }

    private void OnResumePressed()
    {
        Click();
        Resume();
    }

    // The three switches do what the settings panel's do, in the same order, sounds included.
    private void SwitchSound()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.SoundEnable = !sound.SoundEnable;
            Click(); // heard only when the sound just came on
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

    /// <summary>
    /// Redraws the row itself, since no event reports the new value.
    /// </summary>
    private void SwitchVibration()
    {
        Click();
        VibrationManager.Instance?.SwitchVibration();
        ShowVibration();
    }

    /// <summary>Saved at once; the idle detection reads the same setting on its next frame.</summary>
    private void SwitchIdleLock()
    {
        // The click plays even when there is no idle lock to flip.
        Click();
        if (idleLock is not null)
        {
            idleLock.Enabled = !idleLock.Enabled;
        }
    }

    private void SwitchFullscreen()
    {
        Click();
        if (Host.TryGetService(out IWindowControl? window))
        {
            // Toggles first, so ShowFullscreen reads IsFullscreen after the request.
            window!.ToggleFullscreen();
            ShowFullscreen();
        }
    }

    private void Quit() => Host.RequestQuit();

    private static void Click() => SoundManager.Instance?.PlaySound(AudioClips.Click, 0.6f);
}

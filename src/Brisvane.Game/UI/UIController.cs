/*
 * Listens to the game manager's state event while enabled and turns each state into hide and show
 * calls on the screen groups. A case touches only the groups it names and leaves the others as
 * they are. Groups that are not assigned are skipped, so a scene may lack some of them.
 */
using Brisvane.Engine;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;

namespace Brisvane.UI;

/// <summary>Shows and hides the four top-level screen groups as the game state changes.</summary>
public sealed class UIController : Component
{
    public UIElement? mainMenu;
    public UIElement? mainGame;
    public UIElement? victoryScreen;
    public UIElement? defeatScreen;

    public void OnGameStateChange(GameState state)
    {
        switch (state)
        {
            // These states change no screen, but must be listed: without them they would fall to
            // the default case and throw.
            case GameState.None:
            case GameState.LoadingMainMenu:
                break;
            case GameState.MainMenu:
                Reveal(mainMenu, instantly: false);
                break;
            case GameState.SettingsMenu:
                mainMenu?.HideInstantly();
                break;
            case GameState.Game:
                mainMenu?.HideInstantly();
                Reveal(mainGame, instantly: true);
                break;
            case GameState.Victory:
                mainGame?.HideInstantly();
                Reveal(victoryScreen, instantly: false);
                break;
            case GameState.Defeat:
                mainGame?.HideInstantly();
                Reveal(defeatScreen, instantly: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "Unknown game state.");
        }
    }

    /// <summary>
    /// The event belongs to the type, not to an instance, so a subscription left in place would
    /// keep this controller reachable and called; OnDisable removes it.
    /// </summary>
    protected override void OnEnable() => GameManager.OnAfterStateChanged += OnGameStateChange;

    protected override void OnDisable() => GameManager.OnAfterStateChanged -= OnGameStateChange;

    private static void Reveal(UIElement? element, bool instantly)
    {
        if (element is null)
        {
            return;
        }

        // Activated first, so the show call, animated or instant, works on an active object.
        element.SceneObject.SetActive(true);
        if (instantly)
        {
            element.ShowInstantly();
        }
        else
        {
            element.Show();
        }
    }
}

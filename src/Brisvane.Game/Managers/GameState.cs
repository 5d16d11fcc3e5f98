namespace Brisvane.Managers;

/// <summary>The coarse state of the game that the top-level screens follow.</summary>
public enum GameState
{
    None = 0,
    LoadingMainMenu = 1,
    MainMenu = 2,
    SettingsMenu = 3,
    Game = 4,
    Victory = 5,
    Defeat = 6,
}

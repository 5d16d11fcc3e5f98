using Brisvane.Engine.Logging;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Managers;

/// <summary>
/// Holds the game's coarse state and announces every change on two static events: the before-event sees the new
/// state before it is stored, the after-event once it is (the screens listen to the latter).
/// </summary>
public sealed class GameManager : StaticInstance<GameManager>
{
    public const int TargetFrameRate = 60;

    // Formatted once per state: a state change should not build strings.
    private static readonly string[] StateLines = BuildStateLines();

    static GameManager()
    {
        StaticReset.Register(static () =>
        {
            OnBeforeStateChanged = null;
            OnAfterStateChanged = null;
        });
    }

    public static event Action<GameState>? OnBeforeStateChanged;

    public static event Action<GameState>? OnAfterStateChanged;

    public GameState State { get; set; }

    /// <summary>
    /// Announces <paramref name="newState"/> to the before-handlers, stores it, then to the after-handlers. A value
    /// outside the enumeration is stored and seen by the before-handlers, then fails before the after-handlers run.
    /// </summary>
    public void ChangeState(GameState newState)
    {
        OnBeforeStateChanged?.Invoke(newState);
        State = newState;
        if (newState < GameState.None || newState > GameState.Defeat)
        {
            throw new ArgumentOutOfRangeException(nameof(newState), newState, "Unknown game state.");
        }

        OnAfterStateChanged?.Invoke(newState);
        Log.Info(StateLines[(int)newState]);
    }

    protected override void Start()
    {
        Host.Time.TargetFrameRate = TargetFrameRate;
        ChangeState(GameState.MainMenu);
    }

    private static string[] BuildStateLines()
    {
        GameState[] states = Enum.GetValues<GameState>();
        var lines = new string[states.Length];
        for (int i = 0; i < states.Length; i++)
        {
            lines[(int)states[i]] = $"<color=green>New state: {states[i]}</color>";
        }

        return lines;
    }
}

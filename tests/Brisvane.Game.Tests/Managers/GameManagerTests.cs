/*
 * Checks the order in which GameManager announces, stores and logs a change of state. Both static
 * events are recorded in _calls together with the state stored at that moment, so each entry shows
 * whether the handler ran before or after the value changed. Tests clear the list after the first
 * frame, which enters the main menu by itself.
 */
using Brisvane.Engine.Logging;
using Brisvane.Managers;

namespace Brisvane.Game.Tests.Managers;

[Collection("Statics")]
public sealed class GameManagerTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly CapturingLogSink _log = CapturingLogSink.Capture();
    private readonly List<string> _calls = [];

    /// <summary>
    /// _flow is a field, so its FlowHost has already reset the statics when these handlers are
    /// added.
    /// </summary>
    public GameManagerTests()
    {
        GameManager.OnBeforeStateChanged += s => _calls.Add($"before {s} (stored {GameManager.Instance?.State})");
        GameManager.OnAfterStateChanged += s => _calls.Add($"after {s} (stored {GameManager.Instance?.State})");
    }

    public void Dispose()
    {
        _log.Dispose();
        _flow.Dispose();
    }

    [Fact]
    public void Starting_sets_sixty_frames_per_second_and_enters_the_main_menu()
    {
        // Starts from another rate, so that the 60 below can only come from the manager.
        _flow.Host.Time.TargetFrameRate = 144;
        GameManager manager = _flow.Add<GameManager>();
        Assert.Equal(GameState.None, manager.State);

        _flow.Run();

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(60, _flow.Host.Time.TargetFrameRate);
        Assert.Equal(GameState.MainMenu, manager.State);
        Assert.Equal(["before MainMenu (stored None)", "after MainMenu (stored MainMenu)"], _calls);
    }

    [Fact]
    public void A_change_is_announced_before_and_after_it_is_stored_then_logged()
    {
        GameManager manager = _flow.Add<GameManager>();
        _flow.Run();
        _calls.Clear();
        // Added last, so it runs after the recording handler; its count of 0 shows that the log
        // line is written only once the after handlers are done.
        GameManager.OnAfterStateChanged += _ => _calls.Add($"log lines {_log.Count(LogLevel.Info, "New state: Game")}");

        manager.ChangeState(GameState.Game);

        Assert.Equal(["before Game (stored MainMenu)", "after Game (stored Game)", "log lines 0"], _calls);
        Assert.Equal(1, _log.Count(LogLevel.Info, "<color=green>New state: Game</color>"));
    }

    /// <summary>
    /// Neither number is a named GameState, so the state prints as its digits, as in "before 7
    /// (stored MainMenu)".
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_state_is_stored_and_seen_before_but_fails_before_the_after_handlers(int value)
    {
        GameManager manager = _flow.Add<GameManager>();
        _flow.Run();
        _calls.Clear();
        var state = (GameState)value;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => manager.ChangeState(state));

        Assert.Equal("newState", error.ParamName);
        // The failed change is not rolled back: the unknown value stays stored after the
        // exception.
        Assert.Equal(state, manager.State);
        Assert.Equal([$"before {state} (stored MainMenu)"], _calls);
        Assert.False(_log.Has(LogLevel.Info, $"New state: {state}"));
    }
}

namespace Brisvane.App;

public sealed class GameSessionOptions
{
    /// <summary>Folder of the save file, logs and analytics; null keeps everything in memory (tests, benchmarks).</summary>
    public string? DataDirectory { get; init; }

    public ulong? Seed { get; init; }

    public bool Headless { get; init; } = true;

    public bool Debug { get; init; }

    /// <summary>How far the game's clock runs ahead of the machine's; negative runs it behind.</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>Press Play on the main menu by itself (unattended runs: soak runs, screenshots, benchmarks).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>
    /// Play on as a diligent player after Play: buy upgrades, spend trait points, retry the boss (the desktop's
    /// --autoplay; balance runs and tests).
    /// </summary>
    public bool AutoPlayer { get; init; }

    /// <summary>With an auto-player: the moment that ends the run (a screenshot run's subject).</summary>
    public AutoPlayer.Moment StopAt { get; init; }

    /// <summary>Folder of the data assets; the content folder next to the binaries when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Keys pressed at set moments of the run (unattended runs reaching the debug keys); none when null.</summary>
    public KeyScript? Keys { get; init; }

    /// <summary>Start in the game scene directly instead of the loading scene (tests and benchmarks).</summary>
    public bool SkipLoadingScene { get; init; }

    /// <summary>
    /// How the loading scene's wait is used to compile what the fight needs, so the first minute of play has no
    /// first-use compiling in it (<see cref="SceneManagment.FightWarmUp"/>); null for none.
    /// </summary>
    public SceneManagment.FightWarmUp.Plan? WarmUp { get; init; } = new();
}

using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.Engine.Timing;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.App;

/// <summary>
/// One run of the game: the host, its save store and services, and the scene flow. The desktop program and
/// the benchmarks both start the game through here, so they run exactly the same game.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly IPreferenceStore _store;
    private readonly FileLogSink? _fileLog;
    private bool _quit;

    private GameSession(GameHost host, IPreferenceStore store, FileLogSink? fileLog, GameSessionOptions options)
    {
        Host = host;
        _store = store;
        _fileLog = fileLog;
        Options = options;
        Director = new SceneDirector(host);
        host.SetService(Director);
        host.QuitRequested += () => QuitRequested = true;
    }

    public GameHost Host { get; }

    public SceneDirector Director { get; }

    public GameSessionOptions Options { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>The auto-player of an unattended or auto-played run, or none.</summary>
    public AutoPlayer? AutoPlayer { get; private set; }

    /// <summary>The game scene's start routine, once the game scene exists.</summary>
    public Task? StartRoutine => Director.Bootstrap?.StartRoutine;

    /// <summary>Opens the save store (SQLite in the data folder, or memory) and sets up the host's services.</summary>
    public static GameSession Open(GameSessionOptions options)
    {
        FileLogSink? fileLog = null;
        IPreferenceStore store;
        if (options.DataDirectory is { } dir)
        {
            Directory.CreateDirectory(dir);
            SqlitePreferenceStore sqlite = SqlitePreferenceStore.Open(dir);
            try
            {
                fileLog = new FileLogSink(Path.Combine(dir, "brisvane.log"));
                Log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The save matters, the log file doesn't: go on with the console alone.
                Log.Warning("Can't write the log file in " + dir + " (" + e.Message + "); logging to the console only.");
            }
            if (sqlite.RecoveryMessage is { } recovery)
            {
                Log.Warning(recovery);
            }

            store = sqlite;
        }
        else
        {
            store = new MemoryPreferenceStore();
        }

        IRandom random = options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromTime();
        var host = new GameHost(store, random, options.DataDirectory)
        {
            Headless = options.Headless,
            DebugMode = options.Debug,
        };
        if (options.ClockOffset != TimeSpan.Zero)
        {
            host.Clock = new OffsetClock(SystemClock.Instance, options.ClockOffset);
            Log.Info("The game's clock runs " + options.ClockOffset.TotalMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes off the machine's.");
        }

        GameServices.Install(host, store, options.ContentRoot);
        return new GameSession(host, store, fileLog, options);
    }

    /// <summary>The save store's recovery note, when a damaged save was replaced by a backup.</summary>
    public string? RecoveryMessage => (_store as SqlitePreferenceStore)?.RecoveryMessage;

    public void Start()
    {
        if (Options.AutoPlayer)
        {
            AutoPlayer = App.AutoPlayer.Install(Host, App.AutoPlayer.Habits.Diligent);
        }
        else if (Options.AutoPlay)
        {
            AutoPlayer = App.AutoPlayer.Install(Host, App.AutoPlayer.Habits.PressPlay);
        }

        AutoPlayer?.StopAt(Options.StopAt);

        Options.Keys?.Install(Host);

        if (Options.WarmUp is { } warmUp && !Options.SkipLoadingScene)
        {
            Host.SetService(warmUp);
        }

        Director.LoadScene(Options.SkipLoadingScene ? SceneDirector.GameSceneIndex : SceneDirector.LoadingSceneIndex);
    }

    /// <summary>Application quit: components hear it, everything is committed and made durable.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        Host.Quit();
    }

    public void Dispose()
    {
        Quit();
        Host.Dispose();
        StaticReset.ResetAll();
        GameServices.Uninstall();
        (_store as IDisposable)?.Dispose();
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }
}

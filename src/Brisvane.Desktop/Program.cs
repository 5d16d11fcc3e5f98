using System.Runtime;
using System.Runtime.ExceptionServices;
using Brisvane.App;
using Brisvane.Desktop.Platform;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Platform;
using Brisvane.Engine.Save;

namespace Brisvane.Desktop;

public static class Program
{
    public const double HeadlessFrameTime = 1.0 / 60.0;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (!options.Headless && NoDisplay())
        {
            Console.Error.WriteLine("No display found: run with --headless, or under a desktop session or xvfb-run.");
            return 1;
        }

        StartJitProfile();
        var errors = new ErrorCounter();
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(errors);

        var sessionOptions = new GameSessionOptions
        {
            DataDirectory = options.DataDir ?? DataFolder.Default(),
            Seed = options.Seed,
            Headless = options.Headless,
            Debug = options.Debug,
            ClockOffset = options.ClockOffset,
            Keys = options.Press,
            AutoPlay = options.Frames is not null || options.Seconds is not null,
            AutoPlayer = options.AutoPlay,
            StopAt = options.Until,
        };
        DesktopOptions? window = options.Headless ? null : WindowOptions(options);
        GameSession session;
        string? windowProblem = null;
        try
        {
            session = window is null ? GameSession.Open(sessionOptions) : OpenBesideTheWindow(sessionOptions, window, out windowProblem);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine(DataFolderProblem(sessionOptions.DataDirectory!, e));
            return 2;
        }

        using (session)
        {
            if (windowProblem is not null)
            {
                Console.Error.WriteLine("Cannot open the game window: " + windowProblem);
                session.Quit();
                return 1;
            }

            session.Host.SetService<IBatteryLevel>(new SystemBattery());
            session.Start();
            if (options.Headless)
            {
                RunHeadless(session, options);
            }
            else
            {
                try
                {
                    DesktopRunner.Run(session, window!);
                }
                catch (InvalidOperationException e) when (session.Host.Time.FrameCount == 0)
                {
                    // No display or no usable OpenGL: say so plainly instead of a stack trace.
                    Console.Error.WriteLine("Cannot open the game window: " + e.Message);
                    session.Quit();
                    return 1;
                }
            }

            session.Quit();
            return ExitCode(session, errors);
        }
    }

    // On Linux and the BSDs the window needs an X or Wayland server; without one the windowing library crashes the
    // process instead of failing, so look before opening.
    private static bool NoDisplay() =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>One line naming the folder, what is wrong with it and what to do.</summary>
    internal static string DataFolderProblem(string folder, Exception e)
    {
        string save = Path.Combine(folder, SqlitePreferenceStore.SaveFileName);
        string what = e switch
        {
            _ when File.Exists(folder) => "it is a file, not a folder",
            UnauthorizedAccessException => "the game may not write there",
            _ when Directory.Exists(save) => save + " is a folder, not a save file",
            IOException when !Directory.Exists(folder) && FileAbove(folder) is { } file => file + " is a file, so no folder can be made under it",
            IOException when !Directory.Exists(folder) => "it can't be made there (" + e.Message + ")",
            _ => e.Message,
        };
        return "Can't use the data folder " + folder + ": " + what + ". Point the game at another one with --data-dir DIR, or fix this one.";
    }

    private static string? FileAbove(string folder)
    {
        for (string? dir = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }
        }

        return null;
    }

    /// <summary>
    /// The runtime's multi-core JIT: each start records which methods it compiled, and the next start compiles
    /// them ahead on other cores while this one works, instead of one by one when first called. The record is a
    /// cache (the user's cache folder); without one, as on the very first start, the game starts as it would.
    /// </summary>
    private static void StartJitProfile()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            cache = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            cache = Path.IsPathRooted(home) ? Path.Combine(home, ".cache") : null;
        }

        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            return;
        }

        try
        {
            string folder = Path.Combine(cache, "brisvane");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache folder: start without the record.
        }
    }

    private static DesktopOptions WindowOptions(CommandLine options) => new()
    {
        Frames = options.Frames,
        Seconds = options.Seconds,
        ScreenshotPath = options.Screenshot,
        WindowWidth = options.WindowWidth,
        WindowHeight = options.WindowHeight,
        Fullscreen = options.Fullscreen,
    };

    /// <summary>
    /// Opens the session (save store, services, content) on another thread while this one opens the hidden
    /// window: each takes about as long as the other and neither needs the other. The session is only used
    /// here once it is complete. When the data folder is taken, the window is closed before it was ever shown.
    /// </summary>
    private static GameSession OpenBesideTheWindow(GameSessionOptions sessionOptions, DesktopOptions window, out string? windowProblem)
    {
        GameSession? session = null;
        ExceptionDispatchInfo? failure = null;
        var opening = new Thread(() =>
        {
            try
            {
                session = GameSession.Open(sessionOptions);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = "Session opening",
            IsBackground = true,
        };
        opening.Start();
        windowProblem = null;
        try
        {
            DesktopApp.OpenWindow(window);
        }
        catch (InvalidOperationException e)
        {
            // Reported once the session is open, so that it can be closed properly.
            windowProblem = e.Message;
        }

        opening.Join();
        if (failure is not null)
        {
            DesktopApp.CloseUnusedWindow();
            failure.Throw();
        }

        return session!;
    }

    private static void RunHeadless(GameSession session, CommandLine options)
    {
        long frames = options.Frames ?? (options.Seconds is { } s ? (long)Math.Ceiling(s / HeadlessFrameTime) : long.MaxValue);
        for (long i = 0; i < frames && !session.QuitRequested; i++)
        {
            session.Host.RunFrame(HeadlessFrameTime);
            if (session.StartRoutine is { IsFaulted: true })
            {
                // The start routine failed: nothing more will happen in this run.
                break;
            }
        }
    }

    private static int ExitCode(GameSession session, ErrorCounter errors)
    {
        if (session.StartRoutine is { IsFaulted: true } routine)
        {
            // The failure's own one-line message (a bad content file's names the file, the field and the value);
            // its stack is in the debug log.
            Console.Error.WriteLine("The game failed to start: " + routine.Exception!.GetBaseException().Message.ReplaceLineEndings(" "));
            return 1;
        }

        if (session.StartRoutine is null || !session.StartRoutine.IsCompleted)
        {
            Console.Error.WriteLine("The game had not finished starting when the run ended.");
        }

        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"The run logged {errors.Count} error(s); the first: {errors.First}");
            return 1;
        }

        return 0;
    }

    private sealed class ErrorCounter : ILogSink
    {
        public int Count { get; private set; }

        public string? First { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Error)
            {
                return;
            }

            Count++;
            First ??= message;
        }
    }
}

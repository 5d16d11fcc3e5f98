using Brisvane.App;
using Brisvane.Engine.Logging;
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

        var errors = new ErrorCounter();
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(errors);

        GameSession session;
        try
        {
            session = GameSession.Open(new GameSessionOptions
            {
                DataDirectory = options.DataDir ?? DataFolder.Default(),
                Seed = options.Seed,
                Headless = options.Headless,
                Debug = options.Debug,
                AutoPlay = options.Frames is not null || options.Seconds is not null,
            });
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using (session)
        {
            session.Start();
            if (options.Headless)
            {
                RunHeadless(session, options);
            }
            else
            {
                try
                {
                    RunWindow(session, options);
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

    private static void RunWindow(GameSession session, CommandLine options) =>
        DesktopRunner.Run(session, new DesktopOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.Screenshot,
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            Fullscreen = options.Fullscreen,
        });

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
            Console.Error.WriteLine("The game failed to start: " + routine.Exception!.GetBaseException());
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

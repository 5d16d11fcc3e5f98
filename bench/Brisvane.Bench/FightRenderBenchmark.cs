/*
 * Times whole frames of the running game in a desktop window while a crowd of enemies fights the
 * hero. Run reads the switches, opens a session and a window on its host, then lets
 * FightBench.StartFight run frames until the game scene is up. Spells are equipped after that,
 * because they need the scene's hero, and untimed frames follow while the crowd fills. InView
 * counts visible enemies between the timed frames. Run returns 0 when finished, 1 if the game does
 * not start or the window closes, and 2 for an unknown switch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brisvane.App;
using Brisvane.Desktop;
using Brisvane.Desktop.Rendering;
using Brisvane.Enemys;
using Brisvane.SceneManagment;

namespace Brisvane.Bench;

/// <summary>
/// The real game in a real window, in the fight: the spawner keeps N enemies in play around an unkillable hero, and
/// whole frames (game frame, drawing, buffer swap) are timed once the crowd has gathered. Prints how many enemies
/// were in play and in view, and <c>median_frame_ms=… p90_frame_ms=… p95_frame_ms=… max_frame_ms=…</c> last.
/// Usage: render-fight [--enemies N] [--frames F] [--window WxH] [--screenshot FILE] [--spells [KINDS]]
/// </summary>
internal static class FightRenderBenchmark
{
    public static int Run(string[] args)
    {
        int enemies = 300, frames = 600, width = 720, height = 1280;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard means a switch given last, without its value, falls through to the
                // usage message and exit code 2.
                case "--enemies" when i + 1 < args.Length:
                    enemies = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--window" when i + 1 < args.Length:
                    // "720x1280" splits into 720 and 1280; the separator is a lower-case x, and a
                    // missing or non-numeric part throws.
                    string[] wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case BenchSpells.Switch:
                    // Only steps over the optional kinds, by the same "--" test EquipIfAsked uses
                    // when it reads them from args later. In "--spells Mine --frames 10" it skips
                    // Mine; in "--spells --frames 10" it skips nothing.
                    i += i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? 1 : 0;
                    break;
                default:
                    Console.Error.WriteLine("Usage: render-fight [--enemies N] [--frames F] [--window WxH] [--screenshot FILE]");
                    return 2;
            }
        }

        using GameSession session = GameSession.Open(new GameSessionOptions { Seed = 1, Headless = false, SkipLoadingScene = true, AutoPlay = true });
        session.Start();
        var options = new DesktopOptions { WindowWidth = width, WindowHeight = height, Unlimited = true, Audio = false, Title = "Brisvane fight render benchmark" };
        using var app = new DesktopApp(session.Host, options);
        if (FightBench.StartFight(session, () => app.RunFrame(), enemies) is not { } bootstrap)
        {
            return 1;
        }

        EnemyContainer container = bootstrap.EnemyContainer!;
        BenchSpells.EquipIfAsked(args, bootstrap);

        // The crowd gathers: until it is full and has had a few seconds to close in on the hero.
        int gathered = 0;
        // Counts consecutive frames at 95% of the crowd or more, 285 of 300, and one frame below
        // that starts the count again. It needs 300 in a row, and after 3600 frames measuring
        // begins even if the crowd never held.
        for (int i = 0; i < 60 * 60 && gathered < 60 * 5; i++)
        {
            app.RunFrame();
            gathered = container.Count >= enemies * 0.95 ? gathered + 1 : 0;
        }

        var times = new List<double>(frames);
        var update = new List<double>(frames);
        var draw = new List<double>(frames);
        long inPlay = 0;
        long inView = 0;
        var watch = new Stopwatch();
        var screen = new Vector2(width, height);
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            if (!app.RunFrame())
            {
                Console.Error.WriteLine("The window was closed.");
                return 1;
            }

            // Read before the bookkeeping below, so the counting and projecting of enemies stays
            // out of the frame time.
            times.Add(watch.Elapsed.TotalMilliseconds);
            update.Add(app.LastUpdateMs);
            draw.Add(app.LastDrawMs);
            inPlay += container.Count;
            inView += InView(bootstrap, container, screen);
        }

        // Saved after the timed loop, so drawing and writing the image adds nothing to the
        // figures.
        if (screenshot is not null)
        {
            app.DrawAndSave(screenshot);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"enemies_in_play_avg={inPlay / (double)frames:F1} enemies_in_view_avg={inView / (double)frames:F1} frames={frames} window={width}x{height} gl=\"{GlDriver.Renderer}\" software={GlDriver.IsSoftware} drawn={app.Scene.LastInstanceCount}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"phases_ms update={FightBench.Median(update):F2} draw={FightBench.Median(draw):F2}"));
        // Quantile 1.0 picks the last sorted value, which is the maximum. With 600 frames, 0.95
        // picks index 569, from 0.95 * 599 + 0.5 rounded down.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"enemies={enemies} median_frame_ms={FightBench.Median(times):F2} p90_frame_ms={FightBench.Percentile(times, 0.9):F2} p95_frame_ms={FightBench.Percentile(times, 0.95):F2} max_frame_ms={FightBench.Percentile(times, 1.0):F2}"));
        return 0;
    }

    /// <summary>Enemies whose feet project inside the window through the game camera.</summary>
    private static int InView(Bootstrap bootstrap, EnemyContainer container, Vector2 screen)
    {
        if (bootstrap.playerCamera is not { } camera)
        {
            return 0;
        }

        int count = 0;
        for (int i = 0; i < container.Count; i++)
        {
            Enemy enemy = container[i];
            // A position the camera cannot project is not counted, and points exactly on the
            // window's edge are. The bounds are the requested window size.
            if (camera.WorldToScreen(enemy.Transform.Position, screen, out Vector2 p) && p.X >= 0 && p.Y >= 0 && p.X <= screen.X && p.Y <= screen.Y)
            {
                count++;
            }
        }

        return count;
    }
}

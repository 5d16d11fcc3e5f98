/*
 * Measures frame time and allocation in a real window, along one of two paths chosen while Run
 * reads the options. The usual path fills a synthetic arena, registers a Crowd that moves the
 * figures each frame, and flips Scene.Naive on a single DesktopApp between blocks of timed frames.
 * With --main-screen a real GameSession runs in a temporary data folder, and the bytes allocated
 * by the calling thread are counted around the frame loop. Both paths run warm-up frames before
 * the first reading, and both keep their own bookkeeping from allocating inside the measured loop
 * by sizing lists beforehand.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brisvane.App;
using Brisvane.Desktop;
using Brisvane.Desktop.Rendering;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;
using Brisvane.Engine.Timing;

namespace Brisvane.Bench;

/// <summary>
/// Draws a crowded arena in a real window and times whole frames (game frame, drawing, buffer swap), once with
/// the game's renderer and once the straightforward way (a raylib model per shape from raylib's own generators,
/// one DrawModel call per part, lit per pixel), alternating in blocks so both see the same machine state. Prints <c>median_frame_ms=… naive_median_frame_ms=… speedup=…</c> last.
/// Usage: render [--figures N] [--frames F] [--window WxH] [--msaa] [--screenshot FILE]
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// Frames timed in one mode before switching to the other; 300 frames per mode make 12 blocks
    /// of 25 each.
    /// </summary>
    private const int Block = 25;
    /// <summary>
    /// Untimed frames before the first block, shared by both modes: 15 each.
    /// </summary>
    private const int Warmup = 30;

    public static int Run(string[] args)
    {
        int figures = 300, frames = 300, width = 720, height = 1280;
        bool msaa = false;
        bool mainScreen = false;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The "when" guards send an option that lacks its value to the default case, so a
            // trailing "--frames" prints the usage and returns 2 instead of reading past the
            // array.
            switch (args[i])
            {
                case "--figures" when i + 1 < args.Length:
                    figures = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--window" when i + 1 < args.Length:
                    string[] wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                case "--msaa":
                    msaa = true;
                    break;
                case "--main-screen":
                    mainScreen = true;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine("Usage: render [--figures N] [--frames F] [--window WxH] [--msaa] [--screenshot FILE] [--main-screen]");
                    return 2;
            }
        }

        // The main screen shows the game's own scene, so --figures has no effect on this path.
        if (mainScreen)
        {
            return MeasureMainScreen(frames, width, height, msaa, screenshot);
        }

        // Declared before the app, so it is disposed after it: the app is built on this host and
        // must go first.
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(42));
        Crowd crowd = BuildArena(host, figures);
        host.AddSystem(FrameSlot.GameInput, crowd);

        var options = new DesktopOptions { WindowWidth = width, WindowHeight = height, Unlimited = true, Audio = false, Msaa = msaa, Title = "Brisvane render benchmark" };
        using var app = new DesktopApp(host, options);
        // Sized for the full run, so that adding a reading never grows the list; growth would show
        // up in the byte count taken around each batched frame.
        var fast = new List<double>(frames);
        var naive = new List<double>(frames);
        // Indexed by mode * 3 + phase: 0 to 2 hold update, draw and present of the batched
        // renderer, 3 to 5 the same for the naive one.
        var phases = new List<double>[] { new(frames), new(frames), new(frames), new(frames), new(frames), new(frames) };
        long allocated = 0;
        int allocatedFrames = 0;
        for (int i = 0; i < Warmup; i++)
        {
            // Even turns draw batched and odd turns naive, so one-time work of either path is done
            // before timing starts.
            app.Scene.Naive = i % 2 == 1;
            app.RunFrame();
        }

        var watch = new Stopwatch();
        // Both lists grow block by block until each holds the requested count. The inner condition
        // cuts the last block short: 310 frames give 12 blocks of 25 and one of 10.
        while (fast.Count < frames || naive.Count < frames)
        {
            for (int mode = 0; mode < 2; mode++)
            {
                List<double> into = mode == 0 ? fast : naive;
                app.Scene.Naive = mode == 1;
                for (int i = 0; i < Block && into.Count < frames; i++)
                {
                    // Counts this thread only, so bytes allocated on other threads during the
                    // frame do not appear in the result.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    watch.Restart();
                    // A closed window ends the run with 1 and no result lines, since the medians
                    // would cover only part of the frames.
                    if (!app.RunFrame())
                    {
                        Console.Error.WriteLine("The window was closed.");
                        return 1;
                    }

                    // The elapsed time is read before any list is touched, so the bookkeeping
                    // below stays out of the frame time.
                    into.Add(watch.Elapsed.TotalMilliseconds);
                    phases[mode * 3].Add(app.LastUpdateMs);
                    phases[(mode * 3) + 1].Add(app.LastDrawMs);
                    phases[(mode * 3) + 2].Add(app.LastPresentMs);
                    if (mode == 0)
                    {
                        // Only batched frames are summed, so alloc_bytes_per_frame describes the
                        // game's renderer and never the naive one.
                        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                        allocatedFrames++;
                    }
                }
            }
        }

        double median = FightBench.Median(fast), naiveMedian = FightBench.Median(naive);
        // The last block ran naive. One more batched frame makes the draw call, instance and
        // triangle counters printed below, and the screenshot, describe the game's renderer.
        app.Scene.Naive = false;
        app.RunFrame();
        if (screenshot is not null)
        {
            app.DrawAndSave(screenshot);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"figures={figures} meshes={RenderRegistry.For(host).Meshes.Count} batched_draw_calls={app.Scene.LastDrawCalls} drawn={app.Scene.LastInstanceCount} ray_cast={app.Scene.LastImpostorCount} triangles={app.Scene.LastTriangleCount} culled={app.Scene.Culled} window={width}x{height} msaa={msaa} gl=\"{GlDriver.Renderer}\" software={GlDriver.IsSoftware}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"phases_ms batched: update={FightBench.Median(phases[0]):F2} draw={FightBench.Median(phases[1]):F2} present={FightBench.Median(phases[2]):F2}  naive: update={FightBench.Median(phases[3]):F2} draw={FightBench.Median(phases[4]):F2} present={FightBench.Median(phases[5]):F2}"));
        // Whole-number division: 1,999 bytes over 1,000 frames print as 1. The lower bound of 1
        // avoids dividing by zero when no batched frame was timed.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"p90_frame_ms={FightBench.Percentile(fast, 0.9):F2} naive_p90_frame_ms={FightBench.Percentile(naive, 0.9):F2} alloc_bytes_per_frame={allocated / Math.Max(1, allocatedFrames)}"));
        // Speedup is naive over batched, so 12 ms against 4 ms prints 3.00, and a value below 1
        // means the batched renderer was slower.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median_frame_ms={median:F2} naive_median_frame_ms={naiveMedian:F2} speedup={naiveMedian / median:F2}"));
        return 0;
    }

    /// <summary>
    /// The real game's first screen left alone: after a warm-up, counts the bytes the frame loop allocates
    /// (game frame, audio, drawing) over <paramref name="frames"/> frames. A warm idle screen should allocate nothing.
    /// </summary>
    private static int MeasureMainScreen(int frames, int width, int height, bool msaa, string? screenshot)
    {
        // A fresh data folder, so the save file, log and analytics are the ones the game really writes.
        string dataDir = Path.Combine(Path.GetTempPath(), "brisvane-bench-" + Guid.NewGuid().ToString("N"));
        // The inner overload disposes its app and session before it returns, so they are gone by
        // the time the folder is deleted, also when the measurement throws.
        try
        {
            return MeasureMainScreen(dataDir, frames, width, height, msaa, screenshot);
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A folder that cannot be removed is only reported; the measurement's exit code
                // still stands.
                Console.Error.WriteLine("Could not remove the benchmark's data folder " + dataDir);
            }
        }
    }

    private static int MeasureMainScreen(string dataDir, int frames, int width, int height, bool msaa, string? screenshot)
    {
        // Opened before the app and so disposed after it, because the app draws this session's
        // host.
        using var session = GameSession.Open(new GameSessionOptions { Seed = 1, Headless = false, DataDirectory = dataDir });
        session.Start();
        var options = new DesktopOptions { WindowWidth = width, WindowHeight = height, Msaa = msaa, Title = "Brisvane main screen" };
        using var app = new DesktopApp(session.Host, options);

        // Warm: through the loading scene and the game scene's start, then at least ten seconds of the main screen
        // and the fight's first completed stage, so one-time work (first routes, pools filling, icon and font
        // uploads, each kind of stage event once) is behind us.
        for (int i = 0; i < 3600 && session.StartRoutine is not { IsCompleted: true }; i++)
        {
            // Runs until the start routine reports completion; a routine that is still null counts
            // as not completed. After 3600 frames the warm-up moves on either way.
            app.RunFrame();
        }

        int warmFrames = 0;
        // At least 600 frames, then on while no stage has been completed, up to 3600. If the
        // bootstrap or its stage progression is null the pattern does not match, and the wait ends
        // at 600.
        while (warmFrames < 600 || (warmFrames < 60 * 60 && session.Director.Bootstrap?.StageProgression is { StageCompletedCount: 0 }))
        {
            app.RunFrame();
            warmFrames++;
        }

        // The meter proves itself first: an empty loop of as many turns must read 0, one 10,000-byte array about 10,000.
        (long emptyLoop, long oneArray) = CalibrateMeter(frames);
        // Created at full size before the first byte reading, so neither the list nor its growth
        // is counted as the game's allocation.
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        int collections = GC.CollectionCount(0);
        // RunFrame's result is not looked at in the loop below, so the difference in this counter
        // tells how many frames really ran.
        long framesBefore = app.FrameCount;
        // Read last of all the starting values, so that nothing set up above falls into the
        // measured span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            app.RunFrame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        // Read before the screenshot and the report, as saving and formatting allocate on this
        // same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long ran = app.FrameCount - framesBefore;
        if (screenshot is not null)
        {
            app.DrawAndSave(screenshot);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"meter_empty_loop_bytes={emptyLoop} meter_one_byte_array_10000_bytes={oneArray}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm_frames={warmFrames} main_screen_frames={frames} frames_ran={ran} widgets={app.Widgets.LastItemCount} gen0_collections={GC.CollectionCount(0) - collections} median_frame_ms={FightBench.Median(times):F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main_screen_alloc_bytes={allocated} alloc_bytes_per_frame={allocated / (double)Math.Max(1, ran):F1}"));
        // Fails when fewer or more frames ran than were asked for, because the per-frame figures
        // would then describe a different run.
        return ran == frames ? 0 : 1;
    }

    /// <summary>What the allocation meter reads around an empty loop of <paramref name="turns"/> turns, and around one <c>new byte[10_000]</c>.</summary>
    private static (long EmptyLoop, long OneArray) CalibrateMeter(int turns)
    {
        long sink = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < turns; i++)
        {
            sink += i;
        }

        long emptyLoop = GC.GetAllocatedBytesForCurrentThread() - before;
        // A new baseline, so the array's reading does not include anything from the loop.
        before = GC.GetAllocatedBytesForCurrentThread();
        byte[] array = new byte[10_000];
        // Comes out a little above 10,000, because the array's header and length take space
        // besides its elements.
        long oneArray = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(array);
        // Passing a long as an object boxes it, which allocates; it therefore has to come after
        // both readings.
        GC.KeepAlive(sink);
        return (emptyLoop, oneArray);
    }

    /// <summary>
    /// Fills the active scene with floor, props, hero, camera and enemies, and returns the crowd
    /// that moves the enemies. The caller must add it to the host, or the figures stand still at
    /// the origin.
    /// </summary>
    private static Crowd BuildArena(GameHost host, int figures)
    {
        Scene scene = host.ActiveScene;
        RenderSettings.For(host).FogStart = 25f;
        RenderSettings.For(host).FogEnd = 60f;

        SceneObject floor = scene.CreateObject("floor");
        floor.Transform.LocalScale = new Vector3(40, 1, 40);
        floor.AddComponent(new MeshRenderer { Shape = MeshShape.Plane, Color = new Color(0.42f, 0.62f, 0.35f) });
        for (int i = 0; i < 12; i++)
        {
            // Twelve props stand 30 degrees apart on a circle of radius 13; i = 3 gives 90 degrees
            // and so about (0, 0.75, 13).
            float angle = i * MathF.PI * 2f / 12f;
            SceneObject prop = scene.CreateObject("prop" + i);
            prop.Transform.Position = new Vector3(MathF.Cos(angle) * 13f, 0.75f, MathF.Sin(angle) * 13f);
            prop.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            prop.AddComponent(new MeshRenderer { Shape = i % 2 == 0 ? MeshShape.Cube : MeshShape.Cylinder, Color = new Color(0.55f, 0.5f, 0.45f) });
            prop.AddComponent(new BlobShadow { Radius = 1.2f });
        }

        SceneObject hero = scene.CreateObject("hero");
        // Five parts make the fullest figure: body, head, both sides and the cone. The hero is not
        // in the crowd, so it stays at the origin and the camera's target does not move.
        AddFigure(hero, 5, new Color(0.2f, 0.5f, 0.95f));
        SceneObject cameraObject = scene.CreateObject("camera");
        FollowCamera camera = cameraObject.AddComponent<FollowCamera>();
        camera.Target = hero.Transform;

        // The capacity must equal the number of Add calls in the loop below, one per figure.
        var crowd = new Crowd(figures);
        Color[] kinds = [new(0.45f, 0.75f, 0.3f), new(0.8f, 0.35f, 0.3f), new(0.6f, 0.4f, 0.75f), new(0.85f, 0.7f, 0.3f)];
        for (int i = 0; i < figures; i++)
        {
            SceneObject figure = scene.CreateObject("enemy" + i);
            // Part counts run 2, 3, 4, 5 and repeat, so 300 figures carry 1,050 mesh renderers.
            // With four colours the same remainder picks both, so each colour has one part count.
            AddFigure(figure, 2 + (i % 4), kinds[i % kinds.Length]);
            if (i % 3 == 0)
            {
                // One figure in three gets a bar, filled from 0.3 to 0.9 in steps of a tenth.
                figure.AddComponent(new WorldBar { Offset = new Vector3(0, 1.7f, 0), Fill = 0.3f + ((i % 7) / 10f) });
            }

            // A dense swarm filling the visible floor around the hero, each figure circling its own spot.
            int columns = (int)MathF.Ceiling(MathF.Sqrt(figures * 0.62f));
            // Rounded up so that every figure has a cell. For 300 figures there are 14 columns and
            // 22 rows, which makes cells about 0.6 wide and 0.59 deep in the 8.4 by 13 area.
            int rows = (int)MathF.Ceiling(figures / (float)columns);
            // The half step puts a figure in the middle of its cell: figure 0 of 300 gets u =
            // 0.036 and v = 0.023, so its home is about (-3.9, 0, -4.7).
            float u = ((i % columns) + 0.5f) / columns;
            float v = ((i / columns) + 0.5f) / rows;
            var home = new Vector3(-4.2f + (u * 8.4f), 0, -5f + (v * 13f));
            // Homes within about 1.22 of the origin would overlap the hero, so they move 1.2
            // sideways, away from the centre: (0.3, 0, 0) becomes (1.5, 0, 0).
            if (home.LengthSquared() < 1.5f)
            {
                home += new Vector3(home.X < 0 ? -1.2f : 1.2f, 0, 0);
            }

            // Start angles lie 2.39996 radians apart and speeds repeat 1.0, 1.2, 1.4, 1.6, 1.8, so
            // neighbours do not move in step.
            crowd.Add(figure.Transform, home, 0.25f, i * 2.39996f, 1f + ((i % 5) * 0.2f));
        }

        return crowd;
    }

    /// <summary>
    /// Body and head are built whatever the count, so fewer than 2 parts still gives two. Parts 2
    /// and 3 are the sides, and from part 4 on each is a cone at the same spot. All are children of
    /// the root, so moving the root carries the whole figure.
    /// </summary>
    private static void AddFigure(SceneObject root, int parts, Color color)
    {
        Scene scene = root.Scene;
        root.AddComponent(new BlobShadow { Radius = 0.55f });
        SceneObject body = scene.CreateObject("body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        body.Transform.LocalScale = new Vector3(1.4f, 1.2f, 1.2f);
        body.AddComponent(new MeshRenderer { Shape = MeshShape.Capsule, Color = color });
        SceneObject head = scene.CreateObject("head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
        head.Transform.LocalScale = new Vector3(0.5f);
        head.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, Color = Color.Lerp(color, Color.White, 0.3f) });
        for (int p = 2; p < parts; p++)
        {
            SceneObject part = scene.CreateObject("part", root.Transform);
            if (p < 4)
            {
                // Part 2 goes to x = -0.42 and part 3 to x = 0.42.
                float side = p == 2 ? -1f : 1f;
                part.Transform.LocalPosition = new Vector3(0.42f * side, 0.75f, 0.1f);
                part.Transform.LocalScale = new Vector3(0.18f, 0.55f, 0.18f);
                part.AddComponent(new MeshRenderer { Shape = MeshShape.Cube, Color = color });
            }
            else
            {
                part.Transform.LocalPosition = new Vector3(0, 1.72f, 0);
                part.Transform.LocalScale = new Vector3(0.4f, 0.35f, 0.4f);
                part.AddComponent(new MeshRenderer { Shape = MeshShape.Cone, Color = new Color(0.3f, 0.3f, 0.35f) });
            }
        }
    }

    /// <summary>Walks every figure around its spot so transforms change every frame, as in a fight.</summary>
    private sealed class Crowd(int capacity) : IFrameSystem
    {
        /// <summary>
        /// Five parallel arrays: one index means the same figure in each of them, and only the
        /// first _count entries are filled.
        /// </summary>
        private readonly Transform[] _figures = new Transform[capacity];
        private readonly Vector3[] _home = new Vector3[capacity];
        private readonly float[] _radius = new float[capacity];
        private readonly float[] _angle = new float[capacity];
        private readonly float[] _speed = new float[capacity];
        private int _count;

        /// <summary>
        /// One call more than the capacity throws on the first array write, before the count
        /// changes.
        /// </summary>
        public void Add(Transform figure, Vector3 home, float radius, float angle, float speed)
        {
            _figures[_count] = figure;
            _home[_count] = home;
            _radius[_count] = radius;
            _angle[_count] = angle;
            _speed[_count] = speed;
            _count++;
        }

        public void Tick(Time time)
        {
            float dt = time.DeltaTime;
            for (int i = 0; i < _count; i++)
            {
                // Scaled by the frame's time, so that figures circle at the same pace however fast
                // frames are drawn.
                _angle[i] += _speed[i] * dt;
                float a = _angle[i];
                // Computed from the fixed home each time and not from the last position, so
                // rounding errors cannot make a figure drift away.
                Vector3 position = _home[i] + new Vector3(MathF.Cos(a) * _radius[i], 0, MathF.Sin(a) * _radius[i]);
                _figures[i].Position = position;
                // The minus sign turns the figure with its path: its local Z axis points along the
                // direction of travel. At angle 0 it is offset towards +X, moves towards +Z and is
                // not rotated.
                _figures[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            }
        }
    }
}

/*
 * Turns the argument list into one object of options, or throws an ArgumentException whose message
 * is meant for the user. Parse walks the list once, and options that take a value pull it through
 * Value, which moves the shared index past it. Each value is checked as it is read, while rules
 * that tie options together wait until the loop is done, so the order of the arguments doesn't
 * matter. Properties have private setters, so callers only read the result.
 */
using System.Globalization;

namespace Brisvane.Desktop;

/// <summary>The desktop program's options. Kept small: everything else lives in the game's settings.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse: an option added, renamed or given new limits
    /// there has to be changed here by hand. The indentation of the closing quotes is stripped from
    /// every line.
    /// </summary>
    public const string Usage = """
        Brisvane — an action-idle arena game.

        Usage: Brisvane.Desktop [options]

          --data-dir DIR      where saves, logs and analytics live
                              (default: $XDG_DATA_HOME/brisvane or ~/.local/share/brisvane)
          --seed N            seed of the game's one random source (default: from the clock)
          --headless          no window: the same game loop with a fixed 1/60 s frame time
          --frames N          stop after N frames and exit 0 (the run presses Play by itself)
          --seconds S         stop after S seconds of game time and exit 0 (likewise)
          --screenshot FILE   with a window: save the last frame as PNG before exiting
          --window WxH        window size in pixels (default: fits the screen, portrait)
          --fullscreen        start in borderless fullscreen (F11 or Alt+Enter toggles)
          --debug             turn on the debug keys (A, T: spells; S: summon cards; H, J, V)
          --press KEYS        press keys at moments of the run, as KEY@SECONDS,... (e.g. A@3,T@3,Space@20)
          --clock-offset-minutes N
                              run the game's clock N minutes ahead (or behind, when negative), to
                              try the reward for time away: a second run on the same --data-dir
                              with the clock moved on offers it
          --autoplay          an auto-player plays as a diligent player would, through the same
                              buttons: presses Play, buys the upgrades the badge points at (the
                              cheapest first), spends trait points, retries the boss once stronger,
                              summons with spare cards and crystals, equips the strongest spells,
                              claims each quest when it is done, collects the offline reward and
                              slides the idle lock open, and presses what the tutorial's hand
                              points at
          --until MOMENT      end the run when MOMENT comes (for screenshots): upgrades (the upgrade
                              popup, stats tab, x10 chosen), traits (its traits tab), level-up,
                              boss-incoming, boss-defeated (those announcements mid-play), history
                              (the reward history full), spell-panel, slot-choice, spell-info, summon,
                              summon-reveal (the spell and summon screens), quest-claimable (a done
                              quest left unclaimed), lock-panel (the idle lock; with a window, after a
                              minute untouched), offline-popup (the offline reward left uncollected),
                              offline-paid (just after collecting it), tutorial-hint (a hint
                              typing), tutorial-hand (the hand on a main-screen button),
                              tutorial-popup-hand (the hand in a popup), defeated (the hero fallen
                              under "Defeated"; the player buys nothing until then); needs --frames
                              or --seconds as the limit
          --help              show this text

        Exit code: 0 on a clean run (also one that restored a damaged save from a backup); 1 when
        the start routine or a frame failed, or there is no display; 2 for bad options or a data
        folder the game can't use (a file, not writable, or in use by another Brisvane).
        """;

    /// <summary>
    /// 100 years of 365 days in minutes (100 * 365 * 24 * 60). The error message in Parse spells
    /// the number out again, so change both together.
    /// </summary>
    private const int MaxClockOffsetMinutes = 52_560_000;

    /// <summary>
    /// A full path once given; null means the option was absent and the choice of folder is left to
    /// the caller.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Null means no seed was asked for, which is different from a seed of 0.
    /// </summary>
    public ulong? Seed { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null or above zero; Parse refuses a run that sets both this and Seconds.
    /// </summary>
    public int? Frames { get; private set; }

    public double? Seconds { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Set together with WindowHeight or not at all, so checking one for null is enough.
    /// </summary>
    public int? WindowWidth { get; private set; }

    public int? WindowHeight { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool Debug { get; private set; }

    /// <summary>How far the game's clock runs ahead of the machine's (zero unless asked).</summary>
    public TimeSpan ClockOffset { get; private set; }
    public bool AutoPlay { get; private set; }

    /// <summary>
    /// A value other than None is accepted only with Frames or Seconds, so that a moment that never
    /// comes can't keep the run going forever.
    /// </summary>
    public App.AutoPlayer.Moment Until { get; private set; }

    public Brisvane.App.KeyScript? Press { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Options left out keep their property defaults. A repeated option overwrites the earlier
        // value, so the last one wins.
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Names are matched exactly, including case, and a value must be its own argument:
            // "--seed 5" works, "--seed=5" ends in the default branch.
            switch (a)
            {
                case "--data-dir":
                    cl.DataDir = DataDirectory(Value(args, ref i, a));
                    break;
                case "--seed":
                    // NumberStyles.None allows digits only, so "-1", "+5" and "1,000" are refused,
                    // and the invariant culture keeps parsing the same on every machine.
                    cl.Seed = ulong.TryParse(Value(args, ref i, a), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)
                        ? seed
                        : throw new ArgumentException("--seed needs a whole number of zero or more.");
                    break;
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--frames":
                    // Zero parses as a number but is turned down by the second test, since a run
                    // of no frames would have nothing to show.
                    cl.Frames = int.TryParse(Value(args, ref i, a), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0
                        ? frames
                        : throw new ArgumentException("--frames needs a whole number above zero.");
                    break;
                case "--seconds":
                    // Float style also takes forms such as "0.5" and "1e2", always with a point as
                    // the decimal mark. NaN fails the comparison with zero, and infinity is caught
                    // by IsFinite, so the limit is one that can be reached.
                    cl.Seconds = double.TryParse(Value(args, ref i, a), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
                        ? s
                        : throw new ArgumentException("--seconds needs a number above zero.");
                    break;
                case "--screenshot":
                    // Made absolute now, against the current folder, so a later change of working
                    // directory can't move the file.
                    cl.Screenshot = Path.GetFullPath(Value(args, ref i, a));
                    break;
                case "--window":
                    // Either case of x separates the sides. "720x1280" gives two parts; "720"
                    // gives one and "1x2x3" three, both refused, and "720x" fails because its
                    // empty second part is no number.
                    string[] parts = Value(args, ref i, a).Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 200 || h < 200 || w > 16384 || h > 16384)
                    {
                        throw new ArgumentException("--window needs a size like 720x1280 (each side 200 to 16384).");
                    }

                    cl.WindowWidth = w;
                    cl.WindowHeight = h;
                    break;
                case "--fullscreen":
                    cl.Fullscreen = true;
                    break;
                case "--debug":
                    cl.Debug = true;
                    break;
                // A leading minus is allowed here, so -1440 puts the clock one day behind. The
                // value is widened to long before Math.Abs because the lowest int has no positive
                // counterpart and would overflow.
                case "--clock-offset-minutes":
                    // Within a century either way: far enough for any test, and the clock never leaves the calendar.
                    cl.ClockOffset = int.TryParse(Value(args, ref i, a), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int minutes)
                        && Math.Abs((long)minutes) <= MaxClockOffsetMinutes
                        ? TimeSpan.FromMinutes(minutes)
                        : throw new ArgumentException("--clock-offset-minutes needs a whole number of minutes, at most 52560000 either way.");
                    break;
                case "--autoplay":
                    cl.AutoPlay = true;
                    break;
                case "--until":
                    // The accepted names and the list in the error both come from AutoPlayer, so a
                    // new moment needs no change in this method, only in the usage text.
                    cl.Until = App.AutoPlayer.TryParseMoment(Value(args, ref i, a), out App.AutoPlayer.Moment moment)
                        ? moment
                        : throw new ArgumentException("--until needs one of: " + string.Join(", ", App.AutoPlayer.MomentNames) + ".");
                    break;
                case "--press":
                    // The script's syntax is checked by KeyScript itself, and whatever it throws
                    // passes through to the caller unchanged.
                    cl.Press = Brisvane.App.KeyScript.Parse(Value(args, ref i, a));
                    break;
                case "--help":
                case "-h":
                    // Only sets the flag: parsing carries on, and the checks below still apply.
                    cl.Help = true;
                    break;
                default:
                    // Stray words without dashes land here too, as there are no positional
                    // arguments.
                    throw new ArgumentException($"Unknown option '{a}'. Try --help.");
            }
        }

        // These checks need the whole list read first: with "--screenshot a.png --frames 60", the
        // limit is not yet known when the screenshot option is met.
        if (cl.Frames is not null && cl.Seconds is not null)
        {
            throw new ArgumentException("Give either --frames or --seconds, not both.");
        }

        if (cl.Until != App.AutoPlayer.Moment.None && cl.Frames is null && cl.Seconds is null)
        {
            throw new ArgumentException("--until needs --frames or --seconds as the limit of the run.");
        }

        if (cl.Screenshot is not null && cl.Headless)
        {
            throw new ArgumentException("--screenshot needs a window; leave out --headless.");
        }

        // The picture is of the last frame, so the run must have a defined end.
        if (cl.Screenshot is not null && cl.Frames is null && cl.Seconds is null)
        {
            throw new ArgumentException("--screenshot needs --frames or --seconds to know when to take it.");
        }

        return cl;
    }

    /// <summary>
    /// Takes the argument after the option, whatever it looks like; a value starting with a dash
    /// must pass for a negative clock offset such as "-90" to work.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{option} needs a value.");
        }

        // Moves the caller's index onto the value, and the loop's own increment then steps past
        // it. Without this the value would be read as the next option.
        return args[++i];
    }

    /// <summary>
    /// Checks only the form of the path; whether the folder exists or can be written to is not
    /// looked at here.
    /// </summary>
    private static string DataDirectory(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new ArgumentException("--data-dir needs a folder; leave it out to use the default one.");
        }

        string full;
        try
        {
            // Resolves a relative folder against the current one, so the length limits below
            // measure the real path.
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            // Puts the option's name and the given value in front of the system's message, and
            // turns the other two exception types into the one Parse promises.
            throw new ArgumentException("--data-dir " + value + " is not a usable path: " + e.Message);
        }

        // Longer than the file system takes once the save's own names are added under it.
        if (full.Length > 3800 || Path.GetFileName(full).Length > 200)
        {
            // Reached when the full path passes 3800 characters or its last folder name passes
            // 200. Both limits leave room for names added beneath the folder, so longer file names
            // there would call for lower limits.
            throw new ArgumentException("--data-dir is too long a path; choose a shorter one.");
        }

        return full;
    }
}

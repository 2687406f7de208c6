/*
 * Turns the program's argument list into one immutable record of options and holds the help text
 * that describes them. Parse walks the arguments once, copying the record with one more property
 * set for each option, then hands it to Resolve for the checks that need the whole command line. A
 * failure comes back as a record with Error set, so a caller has to look at Error before relying
 * on the other properties. Properties that no argument touched keep their initial values, which
 * are the program's defaults.
 */
using System.Globalization;

namespace Quillory;

/// <summary>The program's options, parsed from the command line.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Null means the option was not given, as with the other path options here. Parse turns down
    /// blank text for each of them, so a path it does set holds more than white space.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Parse takes only 1 or more. The default is repeated as plain text in kUsage, as are those of
    /// SimulateTurns, SimulateSeed and ReplaySpeed, so change both places together.
    /// </summary>
    public int Frames { get; init; } = 30;
    public bool Help { get; init; }
    public bool ShowSettings { get; init; }
    /// <summary>Start in the game even when there is no saved game to continue.</summary>
    public bool SkipTitle { get; init; }
    /// <summary>Scripted input for the window (see <see cref="InputScript"/>).</summary>
    public InputScript? Simulate { get; init; }

    /// <summary>--simulate GAMES: headless games played by a scripted player (0 when not asked).</summary>
    public int SimulateGames { get; init; }
    /// <summary>--turns N: the most turns each simulated game takes.</summary>
    public int SimulateTurns { get; init; } = 500;
    /// <summary>--seed S: the seed of the first simulated game (game i uses S + i).</summary>
    public int SimulateSeed { get; init; } = 1;
    /// <summary>--tutorial: each simulated game is a new player's first game, the tutorial.</summary>
    public bool SimulateTutorial { get; init; }

    /// <summary>--seed CODE for the window game: the game seed of the new game it starts.</summary>
    public int? GameSeedValue { get; init; }
    /// <summary>--replay FILE: the recorded game to play back.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>--verify: play the replay headless and check every turn instead of showing it.</summary>
    public bool Verify { get; init; }
    /// <summary>--speed X: playback speed of a replay in the window (0.25 to 8).</summary>
    public float ReplaySpeed { get; init; } = 1f;
    /// <summary>--jobs N: worker processes of --simulate GAMES (0: one per core).</summary>
    public int SimulateJobs { get; init; }
    /// <summary>--report DIR: where --simulate GAMES writes its balance report.</summary>
    public string? ReportDir { get; init; }
    /// <summary>--timing: log when each scene's first frame was shown, in milliseconds since the process started.</summary>
    public bool Timing { get; init; }
    /// <summary>--record DIR: where --simulate GAMES writes each game's replay.</summary>
    public string? RecordDir { get; init; }
    /// <summary>--daily: start the daily game of the local date.</summary>
    public bool Daily { get; init; }
    /// <summary>--date YYYY-MM-DD: the local date the game believes it is (daily games, tests).</summary>
    public DateTime? DateOverride { get; init; }

    /// <summary>Where --gallery writes its pictures of prepared boards.</summary>
    public string? GalleryDir { get; init; }

    /// <summary>Write every haptic request to the developer log (desktops have no haptics).</summary>
    public bool LogHaptics { get; init; }

    /// <summary>Hidden test option: the game opens straight onto a level-up.</summary>
    public bool OpenLevelUp { get; init; }

    /// <summary>--window WxH: the window's size for this run (instead of the remembered one).</summary>
    public (int W, int H)? WindowSize { get; init; }
    /// <summary>--promo-url URL: the web server listing the makers' other games (this run only).</summary>
    public string? PromoUrl { get; init; }

    /// <summary>Set when the arguments could not be understood; the text says why.</summary>
    public string? Error { get; init; }

    /// <summary>
    /// A raw string literal: the white space before the closing quotes is cut from the start of
    /// each line, so the text prints with "Usage" at the left edge and the options two columns in.
    /// A line of text indented less than the closing quotes does not compile. Nothing ties this
    /// text to the switch in Parse, so a new option has to be added in both.
    /// </summary>
    public const string kUsage = """
        Usage: quillory [options]

          --data-dir DIR        keep saves, preferences and the log in DIR
                                (default: the per-user data folder, Quillory)
          --screenshot FILE     run --frames frames in the window, write the last one to FILE (PNG), exit
          --frames N            frames to run before a screenshot (default 30)
          --window WxH          open the window at this size (e.g. 1280x720) instead of the remembered one
          --show-settings       print the stored settings and records, then exit
          --skip-title          start a new game at once instead of showing the title screen
          --simulate SCRIPT     play scripted input in the window instead of the mouse and keys, e.g.
                                "swipe left; swipe up; key Right; wait 30; shot end.png; quit"
                                (steps: wait N, swipe up|right|down|left, drag DIR PCT, release,
                                key NAME, hold NAME, keyup NAME, click FX FY (fractions of the window from
                                its top-left), until ready|levelup|levelup closed|aiming|saved|phase NAME|
                                log TEXT (wait for a state, at most 3600 frames, else exit 3), shot FILE,
                                waitpromo, quit)
          --log-haptics         write every haptic request to the developer log
          --simulate GAMES      play GAMES games headless with a scripted player, check the board
                                against its record after every turn, print one summary line, exit
                                (1 when anything was inconsistent); with --turns N (most turns per
                                game, default 500) and --seed S (game i uses seed S + i, default 1);
                                with --tutorial each game starts from an empty data folder and
                                plays the tutorial through (the summary counts the completed ones)
          --record DIR          with --simulate GAMES: write each game's replay into DIR
          --jobs N              with --simulate GAMES: play on N worker processes (default: one per
                                core); the summary is the same whatever N
          --report DIR          with --simulate GAMES: write a balance report (index.html with charts)
          --timing              log when each screen's first frame was shown (ms since start)
          --seed CODE           start a new game from a game code such as KM4-T7X (the pause and
                                results screens show a game's code); replaces the saved game
          --daily               start the daily game: the same game for everyone on the local date
          --date YYYY-MM-DD     the date the daily game takes instead of today
          --replay FILE         watch a recorded game (replay.qrpl beside the save, or one kept in
                                the replays folder); Space pauses, Right steps, Up/Down change the
                                speed, Escape ends. Nothing of your own game changes.
          --speed X             playback speed of --replay, 0.25 to 8 (default 1)
          --verify              with --replay: play it headless and check every turn's board; exit
                                0 when all match, else print the first turn that differs (exit 1)
          --promo-url URL       list the makers' other games from the web server at URL (http or https)
          --gallery DIR         write pictures of prepared boards (every piece kind and state) to DIR, exit
          --help                show this text
        """;

    /// <summary>
    /// Reads from left to right, and a repeated option replaces its earlier value: "--frames 10
    /// --frames 20" gives 20. The first bad option ends the parse at once, returning the options
    /// read so far plus Error; later arguments are not looked at and Resolve does not run.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        // Kept as text until the loop ends, because what a seed means depends on --simulate, which
        // may come later: "--seed 7 --simulate 3" must give the same result as "--simulate 3
        // --seed 7". Null means --seed was not given.
        string? seedText = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the loop does not read it again as an option. Each call uses up one argument, so
            // a case must call it once and keep the result. The argument is taken whatever it
            // looks like, which lets "--seed -5" pass a negative number. At the end of the list it
            // returns null and leaves the index alone; each case turns that into its own error.
            string? Value()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                // Options match exactly, including case. Help does not stop the parse, so "--help
                // --bogus" returns with both Help and Error set.
                case "--help" or "-h" or "-?":
                    cl = cl with { Help = true };
                    break;
                case "--open-level-up":
                    cl = cl with { OpenLevelUp = true };
                    break;
                case "--skip-title":
                    cl = cl with { SkipTitle = true };
                    break;
                case "--show-settings":
                    cl = cl with { ShowSettings = true };
                    break;
                case "--data-dir":
                    var dir = Value();
                    // One test covers both a missing value (null) and a blank one passed in
                    // quotes.
                    if (string.IsNullOrWhiteSpace(dir)) return cl with { Error = "--data-dir needs a folder" };
                    cl = cl with { DataDir = dir };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) return cl with { Error = "--screenshot needs a file name" };
                    cl = cl with { ScreenshotPath = file };
                    break;
                case "--log-haptics":
                    cl = cl with { LogHaptics = true };
                    break;
                case "--window":
                    // A missing value becomes empty text, which splits into one part and so fails
                    // the length test like "1280" does. "1280x720" gives two parts, "1280x720x2"
                    // three, and only two are accepted.
                    var ws = (Value() ?? "").Split('x', 'X');
                    // The order matters: the length test comes first so that ws[1] is read only
                    // when it exists, and the limits are compared only once both numbers have
                    // parsed. The message quotes the same WindowPrefs constants, so it follows
                    // them if they change.
                    if (ws.Length != 2 || !int.TryParse(ws[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ww)
                        || !int.TryParse(ws[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var wh)
                        || ww < WindowPrefs.kMinSize || wh < WindowPrefs.kMinSize || ww > WindowPrefs.kMaxSize || wh > WindowPrefs.kMaxSize)
                        return cl with { Error = $"--window needs a size such as 1280x720 (each side {WindowPrefs.kMinSize} to {WindowPrefs.kMaxSize})" };
                    cl = cl with { WindowSize = (ww, wh) };
                    break;
                case "--gallery":
                    var gdir = Value();
                    if (string.IsNullOrWhiteSpace(gdir)) return cl with { Error = "--gallery needs a folder" };
                    cl = cl with { GalleryDir = gdir };
                    break;
                case "--promo-url":
                    var promo = Value();
                    // Only the verdict of the check is used; PromoUrl keeps the text as it was
                    // typed.
                    if (!Quillory.Engine.Net.WebRequest.IsWebAddress(promo, out _)) return cl with { Error = "--promo-url needs an http or https address" };
                    cl = cl with { PromoUrl = promo };
                    break;
                case "--frames":
                    var n = Value();
                    // TryParse returns false for null, for text that is no number and for one too
                    // large for an int, so all of these share one message with 0 and negatives.
                    // The invariant culture keeps the result independent of the machine's regional
                    // settings.
                    if (!int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return cl with { Error = "--frames needs a whole number of at least 1" };
                    cl = cl with { Frames = frames };
                    break;
                case "--simulate":
                    var script = Value();
                    if (string.IsNullOrWhiteSpace(script)) return cl with { Error = "--simulate needs a script" };
                    // One option with two meanings: a value that reads as a whole number is a
                    // count of headless games, anything else a script. "20" sets SimulateGames to
                    // 20 and leaves Simulate null; "swipe left; quit" does the reverse. The number
                    // has to be tried first, or a count would go to the script parser.
                    if (int.TryParse(script, NumberStyles.Integer, CultureInfo.InvariantCulture, out var games))
                    {
                        // Zero is refused because SimulateGames == 0 is how Resolve recognises
                        // that no headless games were asked for.
                        if (games < 1) return cl with { Error = "--simulate needs at least 1 game" };
                        cl = cl with { SimulateGames = games };
                        break;
                    }
                    var parsed = InputScript.Parse(script, out var scriptError);
                    // A null script means it could not be read; the parser's own explanation is
                    // passed on as Error.
                    if (parsed == null) return cl with { Error = scriptError };
                    cl = cl with { Simulate = parsed };
                    break;
                case "--turns":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var turns) || turns < 1)
                        return cl with { Error = "--turns needs a whole number of at least 1" };
                    cl = cl with { SimulateTurns = turns };
                    break;
                case "--tutorial":
                    cl = cl with { SimulateTutorial = true };
                    break;
                case "--seed":
                    // A missing value must not stay null here, since Resolve would then take
                    // --seed as not given and skip its check.
                    seedText = Value() ?? "";
                    break;
                case "--replay":
                    var rp = Value();
                    if (string.IsNullOrWhiteSpace(rp)) return cl with { Error = "--replay needs a replay file" };
                    cl = cl with { ReplayPath = rp };
                    break;
                case "--verify":
                    cl = cl with { Verify = true };
                    break;
                case "--speed":
                    // The range is written as a negated "inside" test to catch NaN, which the
                    // float parser accepts: every comparison with NaN is false, so "speed < 0.25f
                    // || speed > 8f" would let it through. The invariant culture expects a point,
                    // so "1.5" works where the system's decimal sign is a comma.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) || !(speed >= 0.25f && speed <= 8f))
                        return cl with { Error = "--speed needs a number from 0.25 to 8" };
                    cl = cl with { ReplaySpeed = speed };
                    break;
                case "--jobs":
                    // Since 0 is refused, SimulateJobs is 0 only when --jobs was left out, which
                    // keeps that value free to mean one per core.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var jobs) || jobs < 1)
                        return cl with { Error = "--jobs needs a whole number of at least 1" };
                    cl = cl with { SimulateJobs = jobs };
                    break;
                case "--report":
                    var rep = Value();
                    if (string.IsNullOrWhiteSpace(rep)) return cl with { Error = "--report needs a folder" };
                    cl = cl with { ReportDir = rep };
                    break;
                case "--timing":
                    cl = cl with { Timing = true };
                    break;
                case "--record":
                    var rd = Value();
                    if (string.IsNullOrWhiteSpace(rd)) return cl with { Error = "--record needs a folder" };
                    cl = cl with { RecordDir = rd };
                    break;
                case "--daily":
                    cl = cl with { Daily = true };
                    break;
                case "--date":
                    // The format is exact: month and day need two digits, so March is "03" and not
                    // "3", and a day that is not in the calendar, such as 30 February, fails too.
                    // The result is midnight with no time zone attached.
                    if (!DateTime.TryParseExact(Value(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                        return cl with { Error = "--date needs a date written YYYY-MM-DD" };
                    cl = cl with { DateOverride = date };
                    break;
                // Also reached by a bare word without dashes, such as a file name given without
                // its option.
                default:
                    return cl with { Error = $"Unknown option '{a}'" };
            }
        }
        // Checks between options wait until here so that the order in which they were typed makes
        // no difference.
        return Resolve(cl, seedText);
    }

    /// <summary>Checks that the options fit together; --seed means a number for simulations and a game code otherwise.</summary>
    private static CommandLine Resolve(CommandLine cl, string? seedText)
    {
        if (seedText != null)
        {
            // Only a game count selects the numeric seed. A scripted --simulate leaves
            // SimulateGames at 0, so its --seed is read as a game code: "--simulate 10 --seed 7"
            // sets SimulateSeed to 7, while "--seed KM4-T7X" alone goes through GameSeed into
            // GameSeedValue.
            if (cl.SimulateGames > 0)
            {
                if (int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) cl = cl with { SimulateSeed = n };
                else return cl with { Error = "--seed needs a whole number" };
            }
            else if (GameSeed.TryParse(seedText, out var g)) cl = cl with { GameSeedValue = g };
            else return cl with { Error = $"--seed needs {GameSeed.kFormatHint}; '{seedText}' is not one" };
        }
        // The checks from here on must follow the seed block, as two of them read GameSeedValue,
        // which is filled in there. The first that fails supplies the message, so --replay with
        // both --daily and a game code reports the replay conflict.
        if (cl.Verify && cl.ReplayPath == null) return cl with { Error = "--verify goes with --replay FILE" };
        if (cl.RecordDir != null && cl.SimulateGames == 0) return cl with { Error = "--record goes with --simulate GAMES" };
        if (cl.ReplayPath != null && (cl.GameSeedValue != null || cl.Daily))
            return cl with { Error = "--replay plays a recorded game; it does not go with --seed or --daily" };
        if (cl.Daily && cl.GameSeedValue != null) return cl with { Error = "--daily and --seed each choose the game: give one of them" };
        return cl;
    }
}

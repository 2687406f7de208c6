/*
 * Turns the command line into one call on a command class and passes its result back as the exit
 * code. Execute first looks for the worker forms, which take bare positional arguments, and only
 * then parses the options people type. Usage errors print the help text and return 64, apart from
 * the 0 or 1 that a soak run gives.
 */
using System.Globalization;

namespace Quillory.Torture;

/// <summary>
/// The torture runs: one command per fault a player's machine can throw at the game. Each prints
/// its counts and ends with one line of name=value pairs; the exit code is 0 only when nothing was
/// lost or unreadable and nothing crashed or hung.
/// </summary>
public static class TortureRunner
{
    public const string kUsage = """
        Usage: Quillory.Torture COMMAND [-n N] [--seed S]

          kill      start the game as a child process, kill it at a random moment, restore (default 1000 kills)
          corrupt   feed the loaders damaged copies of files the game wrote (default 100000 inputs)
          disk      play on a full and on a read-only data folder (default 20 rounds of each)
          soak      play many simulated games over all cores (default 2000 games of up to 500 turns; --turns T)
        """;

    public static int Execute(string[] args, TextWriter output)
    {
        // Worker modes, started by the commands themselves.
        switch (args)
        {
            // List patterns match on the exact number of arguments, so a worker call with one too
            // many or too few falls through to the ordinary commands.
            case ["kill-child", var dir, var journal, var childSeed]:
                return KillCommand.RunChild(dir, journal, Int(childSeed));
            case ["corrupt-worker", var sources, var workerSeed, var from, var count]:
                return CorruptCommand.RunWorker(sources, Int(workerSeed), Int(from), Int(count), output);
            case ["soak-worker", var firstSeed, var games, var gameTurns]:
                return SoakCommand.RunWorker(Int(firstSeed), Int(games), Int(gameTurns), output);
        }
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            output.WriteLine(kUsage);
            // Asking for help succeeds with 0; giving no command at all is a usage error.
            return args.Length == 0 ? 64 : 0;
        }
        // Null means the option was not given, so each command can apply its own default below; an
        // explicit 0 is kept.
        int? n = null, turns = null;
        int seed = 1;
        for (int i = 1; i < args.Length; i++)
        {
            // True only when a next argument exists and fits an int, so "-n" at the end or "-n
            // abc" reaches the default case.
            bool hasValue = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
            switch (args[i])
            {
                // The increment also consumes the value, so the loop does not read it as an
                // option.
                case "-n" when hasValue: n = Int(args[++i]); break;
                case "--seed" when hasValue: seed = Int(args[++i]); break;
                case "--turns" when hasValue: turns = Int(args[++i]); break;
                default:
                    output.WriteLine($"unknown or incomplete option {args[i]}");
                    output.WriteLine(kUsage);
                    return 64;
            }
        }
        return args[0] switch
        {
            "kill" => KillCommand.Run(n ?? 1000, seed, output),
            "corrupt" => CorruptCommand.Run(n ?? 100_000, seed, output),
            "disk" => DiskCommand.Run(n ?? 20, seed, output),
            "soak" => SoakCommand.Run(n ?? 2000, turns ?? 500, seed, output),
            _ => Unknown(args[0], output),
        };
    }

    private static int Unknown(string name, TextWriter output)
    {
        output.WriteLine($"unknown command {name}");
        output.WriteLine(kUsage);
        return 64;
    }

    /// <summary>
    /// Throws on malformed text. Option values have already passed TryParse, but worker arguments
    /// arrive here unchecked.
    /// </summary>
    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

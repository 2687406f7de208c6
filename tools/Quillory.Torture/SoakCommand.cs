/*
 * Plays games in child processes and fails the run on crashes, hangs, broken board rules or steady
 * memory growth. Run gives each thread a slice of the seed range; the thread starts this program
 * again as "soak-worker", which TortureRunner routes to RunWorker. The two sides talk only through
 * standard output: "note" lines carry text, and one "game" line per game carries six numbers whose
 * order must match in both methods. Threads add to one shared Counts, printed after all have
 * joined.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quillory.Torture;

/// <summary>
/// Many whole games played by the scripted player, spread over worker processes on every core: each
/// turn is followed by the board's consistency check, and each game by a measure of the memory the
/// worker still holds, so that a leak shows as growth per game.
/// </summary>
public static class SoakCommand
{
    /// <summary>Growth of held memory per game above which a worker counts as leaking.</summary>
    public const long kLeakBytesPerGame = 64 * 1024;

    public static int Run(int games, int turns, int seed, TextWriter output)
    {
        var counts = new Counts("games", "turns", "lost", "unreadable", "crashes", "hangs", "invariant_failures", "leaking_workers");
        var clock = Stopwatch.StartNew();
        // Clamp keeps one worker even for zero games; its slice is then empty and its thread
        // returns at once.
        int workers = Math.Clamp(Math.Min(Environment.ProcessorCount, games), 1, 32);
        long worstGrowth = 0;
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            // Multiplying before dividing makes the slices meet without gap or overlap: 10 games
            // over 4 workers start at 0, 2, 5 and 7.
            int from = w * games / workers, to = (w + 1) * games / workers;
            if (to <= from) return;
            using var p = ChildProcess.Start("soak-worker", (seed + from).ToString(CultureInfo.InvariantCulture),
                (to - from).ToString(CultureInfo.InvariantCulture), turns.ToString(CultureInfo.InvariantCulture));
            // Standard error is drained in the background, since a child blocked on a full error
            // pipe would stop writing the output read below.
            var err = p.StandardError.ReadToEndAsync();
            var held = new List<long>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var f = line.Split(' ', 2);
                if (f[0] == "note") counts.Note(f[1]);
                if (f[0] != "game") continue;
                // Fields are seed, turns, failures, crashes, hangs and held bytes, so v[0] is
                // skipped.
                var v = f[1].Split(' ').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                counts.Add("games");
                counts.Add("turns", v[1]);
                counts.Add("invariant_failures", v[2]);
                counts.Add("crashes", v[3]);
                counts.Add("hangs", v[4]);
                held.Add(v[5]);
            }
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                counts.Add("crashes");
                // Keeps the last 600 characters at most; Min keeps the range valid for shorter
                // text.
                counts.Note($"a soak worker ended with {p.ExitCode}: {err.Result[^Math.Min(600, err.Result.Length)..]}");
            }
            // Growth per game after the first few (which fill caches and pools).
            if (held.Count >= 8)
            {
                // With 8 games the baseline is held[3] and the divisor 4, so 400,000 bytes gained
                // is 100,000 per game, above the limit of 65,536.
                int a = Math.Min(3, held.Count - 1);
                long growth = (held[^1] - held[a]) / (held.Count - 1 - a);
                // Max reads and then writes a local shared by the threads, so without the lock a
                // larger value could be overwritten.
                lock (GrowthGate) worstGrowth = Math.Max(worstGrowth, growth);
                if (growth > kLeakBytesPerGame) counts.Add("leaking_workers");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        counts.Set("growth_bytes_per_game", worstGrowth);
        counts.Set("seconds", (long)clock.Elapsed.TotalSeconds);
        counts.Print("soak", output);
        return counts["crashes"] + counts["hangs"] + counts["invariant_failures"] + counts["leaking_workers"] == 0 ? 0 : 1;
    }

    private static readonly object GrowthGate = new();

    /// <summary>The worker: games seed … seed + games − 1, one line per game.</summary>
    public static int RunWorker(int seed, int games, int turns, TextWriter output)
    {
        // The random suffix keeps workers running side by side out of each other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "quillory-soak-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            for (int g = 0; g < games; g++)
            {
                int gameSeed = unchecked(seed + g);
                int played = 0, failures = 0, crashes = 0, hangs = 0;
                try
                {
                    // Each game starts without the files of the one before, so its seed alone can
                    // replay it.
                    if (Directory.Exists(dir)) Directory.Delete(dir, true);
                    GameSession.PrepareFolder(dir);
                    var s = GameSession.Start(dir, gameSeed, instant: true);
                    var rnd = new Random(gameSeed);
                    while (played < turns && !s.IsOver)
                    {
                        // About one pass in 25 tries an undo. A successful one is not counted as a
                        // turn; a refused one falls through to a normal turn.
                        if (rnd.Next(25) == 0 && s.Undo()) continue;
                        if (!s.PlayTurn()) break;
                        played++;
                        if (s.IsOver) break;
                        foreach (var f in BoardConsistency.Check(s.Grid, s.Record))
                        {
                            failures++;
                            output.WriteLine($"note game {gameSeed}, turn {s.Record.NumTurns}: {f}");
                        }
                    }
                }
                catch (TortureFailure e)
                {
                    // A TortureFailure counts as a hang and other exceptions as crashes; either
                    // ends this game only, and the loop goes on.
                    hangs++;
                    output.WriteLine($"note game {gameSeed}: {e.Message}");
                }
                catch (Exception e)
                {
                    crashes++;
                    // Line breaks are replaced because the parent reads one message per line.
                    output.WriteLine($"note game {gameSeed}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} {(e.StackTrace ?? "").ReplaceLineEndings(" | ")}");
                }
                finally
                {
                    GameApp.ResetAll();
                }
                // Measured after the reset and a forced collection, so that garbage awaiting
                // collection is not taken for growth.
                long held = GC.GetTotalMemory(forceFullCollection: true);
                output.WriteLine($"game {gameSeed} {played} {failures} {crashes} {hangs} {held}");
                // Flushing per game lets finished results reach the parent even if a later game
                // kills the process.
                output.Flush();
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

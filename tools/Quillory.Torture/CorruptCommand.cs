using System.Diagnostics;
using System.Globalization;
using Quillory.Engine.Social;
using Quillory.Engine.Storage;

namespace Quillory.Torture;

/// <summary>
/// Real files the game wrote (save, undo, preferences, game service, replay), damaged, fed to the game's
/// real start-up one at a time in worker processes. Each input is bounded: its load must take under
/// 2 s and allocate under 64 MB, and a worker that does not answer is killed and counted as a hang.
/// Each input must end in the documented way: a file that loads gives a game that plays on; a file
/// that does not gives its log line, a fresh game (or the defaults, or no undo), and the damaged
/// file kept aside, byte for byte.
/// </summary>
public static class CorruptCommand
{
    public const long kMaxLoadBytes = 64L << 20;
    public static readonly TimeSpan kMaxLoadTime = TimeSpan.FromSeconds(2);
    /// <summary>A worker silent this long on one input is stuck (the load and the two turns after it).</summary>
    private static readonly TimeSpan kWorkerSilence = TimeSpan.FromSeconds(30);
    /// <summary>Files up to this size are also cut at every length.</summary>
    private const int kShortFile = 4096;

    private static readonly string[] Sources = ["save.mossel", "undo.mossel", PrefStore.kFileName, LocalGameService.kFileName, ReplayRecorder.kFileName];

    public static int Run(int inputs, int seed, TextWriter output)
    {
        var counts = new Counts("inputs", "loaded", "refused", "lost", "unreadable", "crashes", "hangs", "big_allocations", "violations",
            "in_save", "in_undo", "in_prefs", "in_gameservice", "in_replay");
        string root = Path.Combine(Path.GetTempPath(), "quillory-corrupt-" + Guid.NewGuid().ToString("N")[..8]);
        string sources = Path.Combine(root, "sources");
        var clock = Stopwatch.StartNew();
        try
        {
            MakeSources(sources, seed);
            int workers = Math.Clamp(Environment.ProcessorCount - 2, 1, 8);
            int per = (inputs + workers - 1) / workers;
            var threads = Enumerable.Range(0, workers).Select(w => new Thread(() => Drive(sources, seed, w * per, Math.Min(inputs, (w + 1) * per), counts))).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        counts.Set("seconds", (long)clock.Elapsed.TotalSeconds);
        counts.Print("corrupt", output);
        long bad = counts["lost"] + counts["crashes"] + counts["hangs"] + counts["big_allocations"] + counts["violations"];
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Plays a short game on real files to get a save, an undo, preferences and a game-service file.</summary>
    private static void MakeSources(string dir, int seed)
    {
        string play = Path.Combine(dir, "play");
        GameSession.PrepareFolder(play);
        var s = GameSession.Start(play, seed);
        LocalGameService.Available = true;
        LocalGameService.SignIn(_ => { });
        s.Host.Step(3);
        // A game some turns in, alive, with its undo on disk.
        for (int t = 0; t < 500 && !(s.Record.NumTurns >= 12 && !s.IsOver && SaveMgr.UndoSave != null); t++)
        {
            if (s.IsOver || !s.PlayTurn()) s.Restart();
        }
        PlayerPrefsMgr.SetVolSound(0.55f);
        LocalGameService.ReportScore("HighScore", s.Record.Score + 1);
        LocalGameService.Earn("FirstGold");
        GameApp.ResetAll();
        foreach (var f in Sources)
            if (File.Exists(Path.Combine(play, f))) File.Copy(Path.Combine(play, f), Path.Combine(dir, f));
        if (!File.Exists(Path.Combine(dir, "undo.mossel"))) throw new TortureFailure("the sample game left no undo file");
    }

    private static void Drive(string sources, int seed, int from, int to, Counts counts)
    {
        int next = from;
        while (next < to)
        {
            using var p = ChildProcess.Start("corrupt-worker", sources, seed.ToString(CultureInfo.InvariantCulture),
                next.ToString(CultureInfo.InvariantCulture), (to - next).ToString(CultureInfo.InvariantCulture));
            var err = p.StandardError.ReadToEndAsync();
            int current = -1;
            bool finished = false;
            while (true)
            {
                var read = p.StandardOutput.ReadLineAsync();
                if (!read.Wait(kWorkerSilence))
                {
                    ChildProcess.KillNow(p);
                    counts.Add("hangs");
                    counts.Note($"input {current} made the worker stop answering");
                    next = Math.Max(next, current + 1);
                    break;
                }
                var line = read.Result;
                if (line == null)
                {
                    p.WaitForExit();
                    if (!finished)
                    {
                        counts.Add("crashes");
                        counts.Note($"the worker died at input {current} (exit {p.ExitCode}): {Tail(err.Result)}");
                        next = Math.Max(next, current + 1);
                    }
                    break;
                }
                var f = line.Split(' ', 3);
                switch (f[0])
                {
                    case "begin":
                        current = int.Parse(f[1], CultureInfo.InvariantCulture);
                        break;
                    case "end":
                        counts.Add("inputs");
                        foreach (var outcome in f[2].Split(' ')) counts.Add(outcome);
                        next = current + 1;
                        break;
                    case "note":
                        counts.Note(f[1] + " " + (f.Length > 2 ? f[2] : ""));
                        break;
                    case "done":
                        finished = true;
                        next = to;
                        break;
                }
            }
        }
    }

    private static string Tail(string s) => s.Length > 800 ? s[^800..] : s;

    /// <summary>The worker: inputs [from, from + count) of the run's sequence, one result line each.</summary>
    public static int RunWorker(string sourceDir, int seed, int from, int count, TextWriter output)
    {
        var originals = Sources.Where(f => File.Exists(Path.Combine(sourceDir, f))).ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(sourceDir, f)));
        var cuts = originals.Where(kv => kv.Value.Length <= kShortFile).SelectMany(kv => Enumerable.Range(0, kv.Value.Length).Select(len => (kv.Key, len))).ToList();
        string dir = Path.Combine(Path.GetTempPath(), "quillory-corrupt-worker-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // One load of the good files first, so that start-up costs paid once are not charged to an input.
            Check(dir, originals, null, null, seed, out _);
            for (int i = from; i < from + count; i++)
            {
                output.WriteLine($"begin {i}");
                output.Flush();
                var rnd = new Random(unchecked(seed * 1_000_003 + i));
                string file;
                byte[] bytes;
                string kind;
                // Even inputs walk through every cut of the short files; the rest are random damage.
                if (i % 2 == 0 && i / 2 < cuts.Count)
                {
                    (file, int len) = cuts[i / 2];
                    bytes = originals[file][..len];
                    kind = "cut at " + len;
                }
                else
                {
                    file = originals.Keys.ElementAt(rnd.Next(originals.Count));
                    (bytes, kind) = Mutations.Mutate(originals[file], file.EndsWith(".json", StringComparison.Ordinal), rnd);
                }
                var outcomes = Check(dir, originals, file, bytes, seed, out var problem);
                outcomes.Add("in_" + Path.GetFileNameWithoutExtension(file));
                if (problem != null) output.WriteLine($"note input {i} ({file}, {kind}): {problem}");
                output.WriteLine($"end {i} {string.Join(' ', outcomes)}");
                output.Flush();
            }
            output.WriteLine("done");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One input: the damaged file among good ones, its loader bounded, then the real start-up (and two turns when it loaded).</summary>
    private static List<string> Check(string dir, Dictionary<string, byte[]> originals, string? file, byte[]? bytes, int seed, out string? problem)
    {
        problem = null;
        var outcomes = new List<string>();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        foreach (var (name, good) in originals) File.WriteAllBytes(Path.Combine(dir, name), name == file ? bytes! : good);
        if (file == null || bytes == null)
        {
            GameSession.Start(dir, seed, instant: true);
            GameApp.ResetAll();
            return outcomes;
        }
        try
        {
            // The loader alone, timed and weighed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            bool accepted = LoaderAccepts(file, Path.Combine(dir, file));
            clock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            outcomes.Add(accepted ? "loaded" : "refused");
            if (clock.Elapsed > kMaxLoadTime)
            {
                outcomes.Add("hangs");
                problem = $"the load took {clock.Elapsed.TotalSeconds:0.0} s";
            }
            if (allocated > kMaxLoadBytes)
            {
                outcomes.Add("big_allocations");
                problem = $"the load allocated {allocated >> 20} MB";
            }
            // Put the damaged file back (the loader alone may have moved it aside) and start the game.
            foreach (var aside in Directory.GetFiles(dir).Where(f => !originals.ContainsKey(Path.GetFileName(f)))) File.Delete(aside);
            File.WriteAllBytes(Path.Combine(dir, file), bytes);
            var s = GameSession.Start(dir, seed, instant: true);
            if (file == LocalGameService.kFileName)
            {
                LocalGameService.Reset();
                LocalGameService.GetBest("HighScore");
            }
            var fault = DocumentedOutcome(dir, file, bytes, accepted, s);
            if (fault != null)
            {
                outcomes.Add(fault.StartsWith("overwritten", StringComparison.Ordinal) ? "lost" : "violations");
                problem = fault;
            }
            // A file that loaded must give a game that plays: the damage may only show in a turn.
            if (accepted)
                for (int t = 0; t < 2; t++)
                    if (s.IsOver || !s.PlayTurn()) s.Restart();
        }
        catch (TortureFailure e)
        {
            outcomes.Add("hangs");
            problem = e.Message;
        }
        catch (Exception e)
        {
            outcomes.Add("crashes");
            problem = e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ") + " " + (e.StackTrace ?? "").ReplaceLineEndings(" | ");
        }
        finally
        {
            GameApp.ResetAll();
        }
        return outcomes;
    }

    private static bool LoaderAccepts(string file, string path)
    {
        Engine.Device.DevLog.ClearKept();
        switch (file)
        {
            case PrefStore.kFileName:
                PrefStore.Load(path);
                return GameSession.Logged("Trouble loading preferences: ").Count == 0;
            case LocalGameService.kFileName:
                LocalGameService.Reset();
                LocalGameService.GetBest("HighScore");
                return GameSession.Logged("Trouble loading the game service file").Count == 0;
            case ReplayRecorder.kFileName:
                return ReplayFile.TryRead(path, out _) != null;
            default:
                return SaveFiles.TryRead(path, out _, out _);
        }
    }

    /// <summary>Null when the start-up did what the game promises for this file; otherwise what it did instead.</summary>
    private static string? DocumentedOutcome(string dir, string file, byte[] bytes, bool accepted, GameSession s)
    {
        string prefix = file switch
        {
            "save.mossel" => "Trouble loading save: ",
            "undo.mossel" => "Trouble loading undo: ",
            PrefStore.kFileName => "Trouble loading preferences: ",
            ReplayRecorder.kFileName => "The replay of this game cannot go on",
            _ => "Trouble loading the game service file",
        };
        int lines = GameSession.Logged(prefix).Count;
        if (file == ReplayRecorder.kFileName)
        {
            // A replay that does not read stops the recording and stays as it was; one that reads
            // may still not reach the saved turn, which is said the same way.
            if (accepted) return null;
            if (lines != 1) return $"{lines} lines \"{prefix}\" instead of one";
            var path = Path.Combine(dir, file);
            return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes) ? null : "overwritten: the damaged replay did not stay as it was";
        }
        if (accepted) return lines == 0 ? null : $"a file its loader accepts gave \"{prefix}\" at start-up";
        if (lines != 1) return $"{lines} lines \"{prefix}\" instead of one";
        var kept = Directory.GetFiles(dir, file + ".*").Where(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)).ToList();
        if (kept.Count == 0) return "overwritten: the damaged file was not kept aside";
        if (file == "save.mossel" && s.Record.NumTurns != 0) return "a refused save did not give a fresh game";
        if (file == "undo.mossel" && SaveMgr.UndoSave != null) return "a refused undo still gave an undo";
        return null;
    }
}

using System.Diagnostics;
using System.Globalization;
using Quillory.Engine.Storage;

namespace Quillory.Torture;

/// <summary>
/// The game is started as a child process on a data folder, plays scripted turns (with undos,
/// restarts and preference changes among them) through the real file store, and is killed at a
/// random moment. The child keeps a journal of the state its files held after each action, and of
/// the action it was about to take. After each kill the folder (a copy of it) goes through the
/// game's real start-up: the save must be the journal's last state or, when an action was under
/// way, a whole new state; the undo must be the state right before the save (or be dropped); the
/// preferences, game-service and replay files must load (the replay reaching the saved turn); and
/// the restored game must take a turn.
/// </summary>
public static class KillCommand
{
    public static int Run(int kills, int seed, TextWriter output)
    {
        var counts = new Counts("kills", "restores", "lost", "unreadable", "crashes", "hangs", "new_states", "old_states", "undos_dropped");
        string root = Path.Combine(Path.GetTempPath(), "quillory-kill-" + Guid.NewGuid().ToString("N")[..8]);
        int lanes = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        int next = 0;
        var restoreGate = new object();
        var clock = Stopwatch.StartNew();
        try
        {
            var threads = Enumerable.Range(0, lanes).Select(lane => new Thread(() =>
            {
                string dir = Path.Combine(root, $"lane{lane}", "data");
                string journal = Path.Combine(root, $"lane{lane}", "journal.txt");
                GameSession.PrepareFolder(dir);
                var rnd = new Random(seed * 31 + lane);
                while (Interlocked.Increment(ref next) <= kills)
                {
                    int childSeed = rnd.Next();
                    if (!KillOnce(dir, journal, childSeed, rnd, counts)) continue;
                    lock (restoreGate) CheckFolder(dir, journal, Path.Combine(root, $"lane{lane}", "check"), childSeed, counts);
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        counts.Set("seconds", (long)clock.Elapsed.TotalSeconds);
        counts.Print("kill", output);
        return counts["lost"] + counts["unreadable"] + counts["crashes"] + counts["hangs"] == 0 ? 0 : 1;
    }

    /// <summary>One child run: start, wait until it plays, let it play a random while, SIGKILL.</summary>
    private static bool KillOnce(string dir, string journal, int childSeed, Random rnd, Counts counts)
    {
        using var p = ChildProcess.Start("kill-child", dir, journal, childSeed.ToString(CultureInfo.InvariantCulture));
        var stderr = p.StandardError.ReadToEndAsync();
        var ready = p.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result != "ready")
        {
            ChildProcess.KillNow(p);
            counts.Add("crashes");
            counts.Note("the child did not start: " + Trim(stderr.Result));
            return false;
        }
        // Some kills fall in the first frames after start-up, most in the middle of play.
        int ms = rnd.Next(4) == 0 ? rnd.Next(0, 15) : rnd.Next(15, 400);
        if (p.WaitForExit(ms))
        {
            counts.Add("crashes");
            counts.Note($"the child stopped by itself (exit {p.ExitCode}): " + Trim(stderr.Result));
            return false;
        }
        ChildProcess.KillNow(p);
        counts.Add("kills");
        return true;
    }

    private static string Trim(string s) => s.Length > 600 ? s[..600] : s;

    private sealed record State(string Save, string Undo, int Turns, int Seed);

    /// <summary>Reads the journal: the states in order and the action under way after the last one.</summary>
    private static (List<State> States, string? Pending) ReadJournal(string path)
    {
        var states = new List<State>();
        string? pending = null;
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        foreach (var line in text.Split('\n').SkipLast(1)) // the last piece is empty or a line cut by the kill
        {
            var f = line.Split(' ');
            if (f[0] == "intent" && f.Length == 2) pending = f[1];
            else if (f[0] == "state" && f.Length == 5)
            {
                states.Add(new State(f[1], f[2], int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture)));
                pending = null;
            }
        }
        return (states, pending);
    }

    private static void CheckFolder(string dir, string journalPath, string checkDir, int seed, Counts counts)
    {
        var (states, pending) = ReadJournal(journalPath);
        string savePath = Path.Combine(dir, "save.mossel");
        string saveHash = Hashes.OfFile(savePath);
        var last = states.Count > 0 ? states[^1] : null;

        // Which state the save holds: the last one journaled, or the one the action under way wrote.
        bool isOld = last != null && saveHash == last.Save;
        if (!isOld)
        {
            if (pending == null && last != null)
            {
                counts.Add("lost");
                counts.Note($"the save changed with no action under way (journal {last.Save}, file {saveHash})");
            }
            else if (saveHash == "-")
            {
                if (pending != "restart" && last != null)
                {
                    counts.Add("lost");
                    counts.Note($"the save is gone after a kill during \"{pending}\"");
                }
            }
            else if (!SaveFiles.TryRead(savePath, out var rec, out var why))
            {
                counts.Add("unreadable");
                counts.Note("the save does not load: " + why);
            }
            else
            {
                counts.Add("new_states");
                if (pending == "prefs")
                {
                    counts.Add("lost");
                    counts.Note("a preference change rewrote the save");
                }
                else if (pending == "turn" && last != null && rec!.NumTurns < last.Turns)
                {
                    counts.Add("lost");
                    counts.Note($"after a turn the save went back from turn {last.Turns} to {rec.NumTurns}");
                }
            }
        }
        else counts.Add("old_states");

        // The state before the loaded save: what a belonging undo must hold.
        var distinct = new List<State>();
        foreach (var s in states)
            if (distinct.Count == 0 || distinct[^1].Save != s.Save) distinct.Add(s);
        State? before = isOld ? (distinct.Count >= 2 ? distinct[^2] : null) : distinct.LastOrDefault();

        // The real start-up, on a copy so that the child's folder stays as it was left.
        CopyFolder(dir, checkDir);
        try
        {
            var session = GameSession.Start(checkDir, seed);
            counts.Add("restores");
            foreach (var prefix in new[] { "Trouble loading save: ", "Trouble loading undo: ", "Trouble loading preferences: ", "Trouble loading the game service file", "The replay of this game cannot go on" })
                foreach (var line in GameSession.Logged(prefix))
                {
                    counts.Add("unreadable");
                    counts.Note(line);
                }
            counts.Add("undos_dropped", GameSession.Logged("Dropped an undo").Count);
            var undo = SaveMgr.UndoSave;
            if (undo != null && (before == null || undo.EnvironmentSeed != before.Seed))
            {
                counts.Add("lost");
                counts.Note($"the undo does not hold the state before the save (undo turn {undo.NumTurns}, save turn {session.Record.NumTurns})");
            }
            if (session.IsOver || !session.PlayTurn()) session.Restart();
        }
        catch (TortureFailure e)
        {
            counts.Add("hangs");
            counts.Note("restored game: " + e.Message);
        }
        catch (Exception e)
        {
            counts.Add("crashes");
            counts.Note("restored game: " + e);
        }
        finally
        {
            GameApp.ResetAll();
        }
    }

    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(f);
            if (name == "log.txt") continue;
            File.Copy(f, Path.Combine(to, name));
        }
    }

    /// <summary>
    /// The child: plays until killed. Before each action it journals the action; after it, the
    /// fingerprints of the save and undo files and the save's turn and seed.
    /// </summary>
    public static int RunChild(string dir, string journalPath, int seed)
    {
        var session = GameSession.Start(dir, seed);
        var rnd = new Random(seed);
        using var journal = new StreamWriter(new FileStream(journalPath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        void State()
        {
            string save = Path.Combine(dir, "save.mossel");
            int turns = -1, envSeed = -1;
            if (SaveFiles.TryRead(save, out var rec, out _)) (turns, envSeed) = (rec!.NumTurns, rec.EnvironmentSeed);
            journal.Write($"state {Hashes.OfFile(save)} {Hashes.OfFile(Path.Combine(dir, "undo.mossel"))} {turns} {envSeed}\n");
        }
        State();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        int sinceRestart = 0;
        while (true)
        {
            double r = rnd.NextDouble();
            string action = session.IsOver || sinceRestart > 80 ? "restart"
                : r < 0.07 && SaveMgr.UndoSave != null ? "undo"
                : r < 0.10 ? "prefs"
                : "turn";
            journal.Write($"intent {action}\n");
            switch (action)
            {
                case "restart":
                    session.Restart();
                    sinceRestart = 0;
                    break;
                case "undo":
                    session.Undo();
                    break;
                case "prefs":
                    PlayerPrefsMgr.SetVolSound((float)Math.Round(rnd.NextDouble(), 2));
                    break;
                default:
                    if (!session.PlayTurn())
                    {
                        // No direction makes a turn: the scripted player starts over.
                        journal.Write("intent restart\n");
                        session.Restart();
                        sinceRestart = 0;
                    }
                    else sinceRestart++;
                    break;
            }
            State();
        }
    }
}

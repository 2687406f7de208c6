using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillory;

/// <summary>
/// Simulated games spread over worker processes: the game keeps its state in one set of statics,
/// so each worker is this program started again with a hidden option. Worker k of N plays games
/// k, k + N, k + 2N … and writes each finished game as one line of JSON; the games come back in
/// any order and are put in seed order again, so the summary does not depend on the job count.
/// </summary>
public static class SimulationJobs
{
    public const string kWorkerOption = "--sim-worker";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>Plays the games of <paramref name="o"/> in <see cref="SimulationOptions.Jobs"/> workers and returns them all.</summary>
    public static List<SimGame> Play(SimulationOptions o)
    {
        int jobs = Math.Clamp(o.Jobs, 1, o.Games);
        var games = new ConcurrentDictionary<int, SimGame>();
        long turns = 0;
        var gate = new object();
        var workers = new List<(Process P, int Index, StringWriter Err)>();
        var (file, prefix) = SelfCommand();
        for (int k = 0; k < jobs; k++)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) psi.ArgumentList.Add(a);
            foreach (var a in WorkerArgs(o, jobs, k)) psi.ArgumentList.Add(a);
            var p = new Process { StartInfo = psi };
            var err = new StringWriter();
            p.OutputDataReceived += (_, e) =>
            {
                if (string.IsNullOrWhiteSpace(e.Data)) return;
                SimGame? g;
                try { g = JsonSerializer.Deserialize<SimGame>(e.Data, Json); }
                catch (JsonException) { return; }
                if (g == null) return;
                lock (gate)
                {
                    games[g.Seed] = g;
                    turns += g.Turns;
                    foreach (var n in g.Notes) o.Note?.Invoke(n);
                    o.Progress?.Invoke(games.Count, turns);
                }
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.WriteLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            workers.Add((p, k, err));
        }
        foreach (var (p, _, _) in workers)
        {
            p.WaitForExit();
            p.Dispose();
        }

        // A game a worker never reported counts as an error, named with what the worker said.
        var all = new List<SimGame>(o.Games);
        for (int i = 0; i < o.Games; i++)
        {
            int seed = unchecked(o.Seed + i);
            if (games.TryGetValue(seed, out var g)) { all.Add(g); continue; }
            var w = workers[i % jobs];
            string said;
            lock (w.Err) said = w.Err.ToString().Trim();
            var missing = new SimGame { Seed = seed, End = SimGame.kError, Errors = 1 };
            missing.Notes.Add($"game {seed}: its worker stopped without reporting it" + (said.Length > 0 ? ": " + said.Split('\n')[^1] : ""));
            all.Add(missing);
        }
        return all;
    }

    private static IEnumerable<string> WorkerArgs(SimulationOptions o, int jobs, int k)
    {
        var inv = CultureInfo.InvariantCulture;
        yield return kWorkerOption;
        yield return o.Seed.ToString(inv);
        yield return o.Games.ToString(inv);
        yield return o.Turns.ToString(inv);
        yield return jobs.ToString(inv);
        yield return k.ToString(inv);
        yield return o.Tutorial ? "tutorial" : "normal";
        if (o.RecordDir != null) yield return Path.GetFullPath(o.RecordDir);
    }

    /// <summary>The worker's side: plays its share of the games and writes each as a JSON line.</summary>
    public static int RunWorker(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        if (args.Length < 6) return 64;
        var o = new SimulationOptions
        {
            Seed = int.Parse(args[0], inv), Games = int.Parse(args[1], inv), Turns = int.Parse(args[2], inv),
            Tutorial = args[5] == "tutorial", RecordDir = args.Length > 6 ? args[6] : null,
        };
        int jobs = int.Parse(args[3], inv), k = int.Parse(args[4], inv);
        var mine = Enumerable.Range(0, o.Games).Where(i => i % jobs == k);
        var stdout = Console.Out;
        // The other workers have the other cores.
        Engine.Drawing.Pixmap.FillInParallel = false;
        foreach (int i in mine)
        {
            var g = GameSimulator.PlayHere(o, [i])[0];
            stdout.WriteLine(JsonSerializer.Serialize(g, Json));
            stdout.Flush();
        }
        return 0;
    }

    /// <summary>How to start this program again: its own executable, or the .NET host with its assembly.</summary>
    private static (string File, List<string> Prefix) SelfCommand()
    {
        var dll = typeof(GameSimulator).Assembly.Location;
        var host = Environment.ProcessPath;
        var hostName = host == null ? "" : Path.GetFileNameWithoutExtension(host);
        if (host != null && hostName.Equals(Path.GetFileNameWithoutExtension(dll), StringComparison.OrdinalIgnoreCase)) return (host, []);
        string dotnet = hostName == "dotnet" ? host! : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        return (dotnet, [dll]);
    }
}

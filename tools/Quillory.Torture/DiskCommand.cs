using System.Diagnostics;
using Quillory.Engine.Storage;

namespace Quillory.Torture;

/// <summary>
/// The data folder stops taking writes while the game runs: a small file system that fills up, or
/// one that turns read-only. The game must keep playing, say once that it cannot save, and leave
/// the last good save as it was; once the folder takes writes again, saving must resume. The runner
/// mounts a small memory file system for each round (as root); without that it uses a folder made
/// read-only, and rounds of the full disk are skipped.
/// </summary>
public static class DiskCommand
{
    private const int kTurnsBefore = 4, kTurnsDuring = 8;

    public static int Run(int rounds, int seed, TextWriter output)
    {
        var counts = new Counts("rounds", "turns_without_saving", "lost", "unreadable", "crashes", "hangs", "said_once", "said_not_once", "resumed", "not_resumed", "skipped");
        string root = Path.Combine(Path.GetTempPath(), "quillory-disk-" + Guid.NewGuid().ToString("N")[..8]);
        var clock = Stopwatch.StartNew();
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                bool full = r % 2 == 0;
                string dir = Path.Combine(root, $"round{r}");
                Directory.CreateDirectory(dir);
                bool mounted = Shell("mount", "-t", "tmpfs", "-o", "size=384k", "tmpfs", dir);
                if (full && !mounted)
                {
                    counts.Add("skipped");
                    continue;
                }
                try
                {
                    Round(dir, full, mounted, seed + r, counts);
                }
                finally
                {
                    GameApp.ResetAll();
                    if (mounted)
                    {
                        // The read-only view may still stand on the mount when a round failed.
                        Shell("umount", "-l", dir);
                        Shell("umount", "-l", dir);
                    }
                    else MakeWritable(dir, false);
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        counts.Set("seconds", (long)clock.Elapsed.TotalSeconds);
        counts.Print("disk", output);
        long bad = counts["lost"] + counts["unreadable"] + counts["crashes"] + counts["hangs"] + counts["said_not_once"] + counts["not_resumed"];
        return bad == 0 ? 0 : 1;
    }

    private static void Round(string dir, bool full, bool mounted, int seed, Counts counts)
    {
        string what = full ? "full disk" : "read-only folder";
        string save = Path.Combine(dir, "save.mossel");
        try
        {
            GameSession.PrepareFolder(dir);
            var s = GameSession.Start(dir, seed);
            for (int t = 0; t < kTurnsBefore && !s.IsOver; t++) s.PlayTurn();
            if (s.IsOver) return;
            var good = File.ReadAllBytes(save);

            // The fault.
            string filler = Path.Combine(dir, "filler.bin");
            if (full) Fill(filler);
            else if (!MakeReadOnly(dir, mounted))
                throw new TortureFailure("could not make the folder read-only");
            Engine.Device.DevLog.ClearKept();
            counts.Add("rounds");

            for (int t = 0; t < kTurnsDuring && !s.IsOver; t++)
            {
                if (!s.PlayTurn()) break;
                counts.Add("turns_without_saving");
            }
            int said = Engine.Device.DevLog.Lines.Count(l => l.StartsWith("Could not write", StringComparison.Ordinal) && l.Contains("save.mossel", StringComparison.Ordinal));
            counts.Add(said == 1 ? "said_once" : "said_not_once");
            if (said != 1) counts.Note($"{what}: the game said {said} times that it could not save");

            if (!File.Exists(save) || !File.ReadAllBytes(save).AsSpan().SequenceEqual(good))
            {
                bool readable = SaveFiles.TryRead(save, out _, out _);
                counts.Add(readable ? "lost" : "unreadable");
                counts.Note($"{what}: the last good save did not stay as it was");
            }
            int strays = Directory.GetFiles(dir, ".*.tmp").Length;
            if (strays > 0) counts.Note($"{what}: {strays} temporary files left behind");

            // The folder takes writes again: the next turn is saved.
            if (full) File.Delete(filler);
            else MakeWritable(dir, mounted);
            if (s.IsOver) return;
            if (s.PlayTurn() && !s.IsOver)
            {
                bool resumed = SaveFiles.TryRead(save, out var rec, out _) && rec!.NumTurns == s.Record.NumTurns;
                counts.Add(resumed ? "resumed" : "not_resumed");
                if (!resumed) counts.Note($"{what}: saving did not resume");
            }
        }
        catch (TortureFailure e)
        {
            counts.Add("hangs");
            counts.Note($"{what}: {e.Message}");
        }
        catch (Exception e)
        {
            counts.Add("crashes");
            counts.Note($"{what}: {e}");
        }
    }

    /// <summary>
    /// A read-only view of the folder over the mounted one: files the game already holds open (its
    /// log) write on below, as on a disk remounted read-only under a running program, while every
    /// new file and rename fails. Without mounts the folder is made unwritable instead.
    /// </summary>
    private static bool MakeReadOnly(string dir, bool mounted)
    {
        if (mounted) return Shell("mount", "--bind", dir, dir) && Shell("mount", "-o", "remount,ro,bind", dir);
        return Environment.UserName == "root" ? Shell("chattr", "+i", dir) : Shell("chmod", "a-w", dir);
    }

    private static void MakeWritable(string dir, bool mounted)
    {
        if (mounted) Shell("umount", dir);
        else if (Environment.UserName == "root") Shell("chattr", "-i", dir);
        else Shell("chmod", "u+w", dir);
    }

    /// <summary>Writes a file until the file system refuses more.</summary>
    private static void Fill(string path)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            for (int i = 0; i < 1_000_000; i++)
            {
                fs.Write(block);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (IOException) { /* full */ }
        // Whatever is left (less than a block) is filled a byte at a time.
        try
        {
            for (int i = 0; i < 4096; i++)
            {
                fs.WriteByte(0);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (IOException) { }
    }

    private static bool Shell(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

namespace Quillory.Engine.Device;

/// <summary>
/// The developer log: every line goes to standard error and, once a data directory is known, to
/// "log.txt" there. Nothing here is shown to the player. Lines are kept in memory too (bounded),
/// so tests and tools can read what was logged.
/// </summary>
public static class DevLog
{
    private const int kMaxKept = 2000;
    private static readonly List<string> Kept = new();
    private static StreamWriter? _file;
    private const int kMaxEarly = 200;
    /// <summary>Lines logged before the file was opened (the window and sound start first), written when it opens.</summary>
    private static readonly List<string> Early = new();

    /// <summary>Whether lines are also echoed to standard error (tests turn it off to stay quiet).</summary>
    public static bool EchoToStdErr { get; set; } = true;

    /// <summary>The lines logged since start or the last <see cref="ClearKept"/>.</summary>
    public static IReadOnlyList<string> Lines
    {
        get { lock (Kept) return Kept.ToArray(); }
    }

    /// <summary>Opens (appends to) the log file in <paramref name="dir"/>; failures only disable the file.</summary>
    public static void OpenFile(string dir)
    {
        try
        {
            _file?.Dispose();
            Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(Path.Combine(dir, "log.txt"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (Early)
            {
                foreach (var l in Early) _file.WriteLine(l);
                Early.Clear();
            }
        }
        catch (Exception e)
        {
            _file = null;
            Log("Log file unavailable: " + e.Message);
        }
    }

    public static void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    public static void Log(string line)
    {
        lock (Kept)
        {
            if (Kept.Count >= kMaxKept) Kept.RemoveAt(0);
            Kept.Add(line);
        }
        if (EchoToStdErr) Console.Error.WriteLine(line);
        WriteToFile(line);
    }

    /// <summary>A line for the log file (and the kept lines) only: libraries' own chatter that the terminal need not show.</summary>
    public static void LogQuietly(string line)
    {
        lock (Kept)
        {
            if (Kept.Count >= kMaxKept) Kept.RemoveAt(0);
            Kept.Add(line);
        }
        WriteToFile(line);
    }

    private static void WriteToFile(string line)
    {
        string stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}";
        if (_file == null)
        {
            lock (Early)
                if (Early.Count < kMaxEarly) Early.Add(stamped);
            return;
        }
        try { _file.WriteLine(stamped); }
        catch (IOException) { /* a full disk must not stop the game */ }
    }

    public static void ClearKept()
    {
        lock (Kept) Kept.Clear();
        lock (Early) Early.Clear();
    }
}

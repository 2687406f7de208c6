using Quillory.Engine.Device;

namespace Quillory.Engine.Storage;

/// <summary>
/// Writes files so that a crash or power cut mid-write leaves either the old file or the new one:
/// the bytes go to a temporary file in the same folder, are flushed to disk, and the temporary file
/// is then renamed over the target. A write that fails is logged once per target until one succeeds.
/// </summary>
public static class AtomicFile
{
    /// <summary>Targets whose last write failed (and was reported).</summary>
    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    /// <summary>Whether the last write of <paramref name="path"/> failed.</summary>
    public static bool IsFailing(string path)
    {
        lock (Failing) return Failing.Contains(path);
    }

    internal static void Reset()
    {
        lock (Failing) Failing.Clear();
    }

    private static long _flushTicks;

    /// <summary>Time spent flushing files to disk since the last reset (benchmarks report its share).</summary>
    public static TimeSpan FlushTime => TimeSpan.FromSeconds(Interlocked.Read(ref _flushTicks) / (double)System.Diagnostics.Stopwatch.Frequency);

    public static void ResetFlushTime() => Interlocked.Exchange(ref _flushTicks, 0);

    /// <summary>Writes all bytes; false (and a log line) when the write failed, the old file intact.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            Directory.CreateDirectory(dir);
            RemoveStaleTemps(dir, Path.GetFileName(path));
            tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                fs.Flush(flushToDisk: true);
                Interlocked.Add(ref _flushTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            lock (Failing)
                if (Failing.Remove(path)) DevLog.Log($"Writing {path} works again");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            // A full or read-only disk fails every write: say so once, not at every turn.
            lock (Failing)
                if (Failing.Add(path)) DevLog.Log($"Could not write {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (tmp != null)
            {
                try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
            }
        }
    }

    /// <summary>
    /// Deletes temporary files that an earlier write of the same target left behind when the
    /// program was killed mid-write (the game writes each file from one place at a time).
    /// </summary>
    private static void RemoveStaleTemps(string dir, string fileName)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, "." + fileName + ".*.tmp"))
            {
                try { File.Delete(stale); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort */ }
    }

    public static bool TryWriteAllText(string path, string text) =>
        TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}

namespace Quillory.Engine.Storage;

/// <summary>
/// Where the game keeps what it writes (save, undo, preferences, the local game service), chosen
/// by the host: <see cref="FileStore"/> in the window (atomic, flushed files), a
/// <see cref="MemoryStore"/> for headless runs that must touch no disk. Entries are named by their
/// file path, so the same code reads and writes either way.
/// </summary>
public interface IStore
{
    /// <summary>Whether anything at all stands at the path (for files: a file, folder, pipe or link).</summary>
    bool Exists(string path);

    /// <summary>What stands at the path: nothing, an entry with content, or something that cannot hold data (with the reason).</summary>
    StoredFileKind Probe(string path, out string reason);

    /// <summary>
    /// Moves an entry the game could not read out of the way, kept for inspection instead of being
    /// overwritten by the next write. The new path, or null (and a log line) when it could not be moved.
    /// </summary>
    string? KeepAside(string path);

    /// <summary>
    /// The whole entry. Throws as a file read would when it cannot be read (missing, locked), and
    /// <see cref="InvalidDataException"/> when it holds more than <paramref name="maxBytes"/>.
    /// </summary>
    byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue);

    /// <summary>Replaces the entry whole; false (and a log line) when that failed, the old one intact.</summary>
    bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Adds bytes at the end of the entry (made when missing), flushed to disk for files; throws as a file write would.</summary>
    void AppendAllBytes(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Removes the entry when present (a folder in its place is kept aside); false (and a log line) when it could not be removed.</summary>
    bool Delete(string path);
}

/// <summary>The store the game uses now; files unless a host chose otherwise.</summary>
public static class Store
{
    public static IStore Current { get; set; } = FileStore.Instance;

    /// <summary>The entry as text (UTF-8 unless a byte-order mark says otherwise), as a file read would give it.</summary>
    public static string ReadAllText(string path, long maxBytes = long.MaxValue)
    {
        using var reader = new StreamReader(new MemoryStream(Current.ReadAllBytes(path, maxBytes)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static bool TryWriteAllText(string path, string text) =>
        Current.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    internal static void Reset() => Current = FileStore.Instance;

    internal static InvalidDataException TooLarge(long maxBytes) => new($"the file is larger than {maxBytes} bytes");
}

/// <summary>Files on disk: probed without opening (see <see cref="StoredFile"/>), written through <see cref="AtomicFile"/>.</summary>
public sealed class FileStore : IStore
{
    public static readonly FileStore Instance = new();

    private FileStore() { }

    public bool Exists(string path) => StoredFile.Exists(path);

    public StoredFileKind Probe(string path, out string reason) => StoredFile.Probe(path, out reason);

    public string? KeepAside(string path) => StoredFile.KeepAside(path);

    public byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes) throw Store.TooLarge(maxBytes);
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    public bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes) => AtomicFile.TryWriteAllBytes(path, bytes);

    public void AppendAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public bool Delete(string path)
    {
        if (!StoredFile.Exists(path)) return true;
        if (Directory.Exists(path)) return StoredFile.KeepAside(path) != null;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Device.DevLog.Log($"Could not delete {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// Entries held in memory: the same bytes a file would hold, for simulations and benchmarks that
/// play thousands of turns. Each write keeps its own copy, so a caller's buffer can be reused.
/// </summary>
public sealed class MemoryStore : IStore
{
    // An entry's bytes are the first Length of its buffer: a save rewritten in place and a replay
    // grown at its end (with room to spare, as a file grows) allocate nothing most turns.
    private sealed class Entry(byte[] data, int length)
    {
        public byte[] Data = data;
        public int Length = length;
        public ReadOnlySpan<byte> Bytes => Data.AsSpan(0, Length);
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // The last two entries written, by the path strings they were written with: every turn
    // rewrites the save and the undo through the same two strings, found without hashing them.
    private (string? Path, Entry? Entry) _recent0, _recent1;

    private Entry? Find(string path)
    {
        if (ReferenceEquals(path, _recent0.Path)) return _recent0.Entry;
        if (ReferenceEquals(path, _recent1.Path)) return _recent1.Entry;
        if (!_entries.TryGetValue(path, out var entry)) return null;
        _recent1 = _recent0;
        _recent0 = (path, entry);
        return entry;
    }

    // Any entry removed or moved: the recent ones are looked up again.
    private void ForgetRecent() => _recent0 = _recent1 = default;

    public IReadOnlyCollection<string> Paths => _entries.Keys;

    public bool Exists(string path) => _entries.ContainsKey(path);

    public StoredFileKind Probe(string path, out string reason)
    {
        reason = "";
        if (!_entries.TryGetValue(path, out var entry)) return StoredFileKind.Missing;
        if (entry.Length > 0) return StoredFileKind.File;
        reason = "the file is empty or not a regular file";
        return StoredFileKind.Unusable;
    }

    public string? KeepAside(string path)
    {
        if (!_entries.Remove(path, out var entry)) return null;
        ForgetRecent();
        var target = path + ".unreadable";
        for (int n = 2; _entries.ContainsKey(target); n++) target = $"{path}-{n}.unreadable";
        _entries[target] = entry;
        return target;
    }

    public byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue)
    {
        if (!_entries.TryGetValue(path, out var entry)) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (entry.Length > maxBytes) throw Store.TooLarge(maxBytes);
        return entry.Bytes.ToArray();
    }

    public bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var entry = Find(path);
        if (entry == null) _entries[path] = entry = new Entry([], 0);
        // A rewritten entry that grows gets a quarter to spare: a save a few bytes longer than the
        // last one then fits without a new buffer.
        if (entry.Data.Length < bytes.Length) entry.Data = new byte[bytes.Length + bytes.Length / 4];
        bytes.CopyTo(entry.Data);
        entry.Length = bytes.Length;
        return true;
    }

    public void AppendAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (!_entries.TryGetValue(path, out var entry))
        {
            _entries[path] = new Entry(bytes.ToArray(), bytes.Length);
            return;
        }
        int need = entry.Length + bytes.Length;
        if (need > entry.Data.Length) Array.Resize(ref entry.Data, Math.Max(need, entry.Data.Length * 2));
        bytes.CopyTo(entry.Data.AsSpan(entry.Length));
        entry.Length = need;
    }

    public bool Delete(string path)
    {
        if (_entries.Remove(path)) ForgetRecent();
        return true;
    }
}

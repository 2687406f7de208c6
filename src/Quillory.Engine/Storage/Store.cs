namespace Quillory.Engine.Storage;

/// <summary>
/// Where the game keeps what it writes (save, undo, preferences, the local game service), chosen
/// by the host: <see cref="FileStore"/> in the window (atomic, flushed files), a
/// <see cref="MemoryStore"/> for headless runs that must touch no disk. Entries are named by their
/// file path, so the same code reads and writes either way.
/// </summary>
public interface IStore
{
    bool Exists(string path);

    /// <summary>
    /// The whole entry. Throws as a file read would when it cannot be read (missing, locked), and
    /// <see cref="InvalidDataException"/> when it holds more than <paramref name="maxBytes"/>.
    /// </summary>
    byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue);

    /// <summary>Replaces the entry whole; false (and a log line) when that failed, the old one intact.</summary>
    bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Removes the entry when present; false (and a log line) when it could not be removed.</summary>
    bool Delete(string path);
}

/// <summary>The store the game uses now; files unless a host chose otherwise.</summary>
public static class Store
{
    public static IStore Current { get; set; } = FileStore.Instance;

    public static string ReadAllText(string path) => System.Text.Encoding.UTF8.GetString(Current.ReadAllBytes(path));

    public static bool TryWriteAllText(string path, string text) =>
        Current.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    internal static void Reset() => Current = FileStore.Instance;

    internal static InvalidDataException TooLarge(long maxBytes) => new($"the file is larger than {maxBytes} bytes");
}

/// <summary>Files on disk; writes go through <see cref="AtomicFile"/>.</summary>
public sealed class FileStore : IStore
{
    public static readonly FileStore Instance = new();

    private FileStore() { }

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes) throw Store.TooLarge(maxBytes);
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    public bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes) => AtomicFile.TryWriteAllBytes(path, bytes);

    public bool Delete(string path)
    {
        if (!File.Exists(path)) return true;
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
    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Paths => _entries.Keys;

    public bool Exists(string path) => _entries.ContainsKey(path);

    public byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue)
    {
        if (!_entries.TryGetValue(path, out var bytes)) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (bytes.Length > maxBytes) throw Store.TooLarge(maxBytes);
        return (byte[])bytes.Clone();
    }

    public bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // An entry of the same length is overwritten in place: a turn's save allocates nothing here.
        if (_entries.TryGetValue(path, out var old) && old.Length == bytes.Length) bytes.CopyTo(old);
        else _entries[path] = bytes.ToArray();
        return true;
    }

    public bool Delete(string path)
    {
        _entries.Remove(path);
        return true;
    }
}

using System.Globalization;
using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// The replays of the last finished games, in the "replays" folder of the data directory, named by
/// the time the game began and its code ("20261225-034501123-KM4T7X.qrpl") so that the names sort by
/// age. A game finished again after an undo replaces its own file. The oldest go beyond
/// <see cref="kKeep"/>.
/// </summary>
public static class ReplayArchive
{
    public const int kKeep = 20;
    public const string kFolderName = "replays";

    public static string Folder => Path.Combine(DataDir.Path, kFolderName);

    /// <summary>Where the game of <paramref name="header"/> is kept.</summary>
    public static string PathOf(ReplayFile header)
    {
        var t = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(header.StartedUnixMs, 0, 253402300799999)).UtcDateTime;
        string code = GameSeed.ToCode(header.GameSeedValue).Replace("-", "");
        return Path.Combine(Folder, t.ToString("yyyyMMdd-HHmmssfff", CultureInfo.InvariantCulture) + "-" + code + ".qrpl");
    }

    /// <summary>Copies the game's file into the archive and drops the oldest beyond the limit.</summary>
    public static string? Keep(string source, ReplayFile header)
    {
        try
        {
            var target = PathOf(header);
            if (!Store.Current.TryWriteAllBytes(target, Store.Current.ReadAllBytes(source))) return null;
            foreach (var old in List().Skip(kKeep)) Store.Current.Delete(old);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Log($"Could not keep the replay: {e.Message}");
            return null;
        }
    }

    /// <summary>The kept replays, newest first.</summary>
    public static List<string> List()
    {
        // A store held in memory lists its own entries: the folder on disk is not this game's.
        IEnumerable<string> kept = Store.Current is MemoryStore memory
            ? memory.Paths.Where(p => p.EndsWith(".qrpl", StringComparison.Ordinal) && string.Equals(Path.GetDirectoryName(p), Folder, StringComparison.Ordinal))
            : Directory.Exists(Folder) ? Directory.EnumerateFiles(Folder, "*.qrpl") : [];
        return kept.OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList();
    }

    /// <summary>The newest kept replay, or null.</summary>
    public static string? Latest() => List().FirstOrDefault();
}

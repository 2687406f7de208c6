using Quillory.Engine.Device;

namespace Quillory.Engine.Storage;

/// <summary>What stands at a data file's path.</summary>
public enum StoredFileKind
{
    /// <summary>Nothing.</summary>
    Missing,
    /// <summary>A file with content that can be opened without blocking.</summary>
    File,
    /// <summary>An empty file, or something that cannot hold data: a folder, a pipe, a device, a socket.</summary>
    Unusable,
}

/// <summary>
/// Checks and moves the game's data files before they are read. Opening a pipe named like a save
/// would block start-up until something writes to it, and a folder named like one would make every
/// later save fail; both are found here without opening the path. The platform reports a size of
/// zero for anything that is not a regular file, so a zero size is treated as unusable too (an empty
/// file holds nothing to load either).
/// </summary>
public static class StoredFile
{
    public static StoredFileKind Probe(string path, out string reason)
    {
        reason = "";
        try
        {
            if (Directory.Exists(path))
            {
                reason = "it is a folder, not a file";
                return StoredFileKind.Unusable;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // A dangling link or a name the platform cannot look at counts as missing.
                return StoredFileKind.Missing;
            }
            if (info.Length == 0)
            {
                reason = "the file is empty or not a regular file";
                return StoredFileKind.Unusable;
            }
            return StoredFileKind.File;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return StoredFileKind.Unusable;
        }
    }

    /// <summary>Whether anything at all (file, folder, pipe, link) stands at the path.</summary>
    public static bool Exists(string path)
    {
        try { return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Renames whatever stands at <paramref name="path"/> to "name.DATE-TIME.unreadable" in the same
    /// folder, so that a file the game could not read is kept for inspection instead of being
    /// overwritten by the next save. Returns the new path, or null (and a log line) when it could not
    /// be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var stamp = DeviceInfo.LocalNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = $"{path}.{stamp}.unreadable";
            for (int n = 2; StoredFile.Exists(target); n++) target = $"{path}.{stamp}-{n}.unreadable";
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            DevLog.Log($"Kept the unreadable {Path.GetFileName(path)} as {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            DevLog.Log($"Could not keep the unreadable {Path.GetFileName(path)} aside: {e.Message}");
            return null;
        }
    }
}

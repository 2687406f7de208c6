namespace Quillory.Engine.Storage;

/// <summary>
/// The persistent data directory: saves, preferences, the log and local leaderboards live here.
/// By default the platform's per-user data folder ("Quillory" inside it); the command line can
/// point it elsewhere.
/// </summary>
public static class DataDir
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= DefaultPath();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Creates the directory when missing; false when it cannot be created.</summary>
    public static bool Ensure()
    {
        try { Directory.CreateDirectory(Path); return true; }
        catch (Exception) { return false; }
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public static string DefaultPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "Quillory");
    }

    internal static void Reset() => _path = null;
}

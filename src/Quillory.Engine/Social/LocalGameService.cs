using System.Text.Json;
using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory.Engine.Social;

/// <summary>
/// The game service of this platform, kept on the player's own machine: the local player is always
/// signed in, each leaderboard keeps the player's best reported score, and earned achievements are
/// remembered. Everything lives in "gameservice.json" in the data directory.
/// </summary>
public static class LocalGameService
{
    public const string kFileName = "gameservice.json";

    private sealed class State
    {
        public Dictionary<string, long> Best { get; set; } = new();
        public Dictionary<string, int> Reports { get; set; } = new();
        public List<string> Achievements { get; set; } = new();
    }

    private static State? _state;

    private static State Current => _state ??= Load();

    public static string PlayerName => Environment.UserName is { Length: > 0 } n ? n : "Player";

    /// <summary>Records a score; the board keeps the best. Returns true when it is a new best.</summary>
    public static bool ReportScore(string boardId, long score)
    {
        var s = Current;
        s.Reports[boardId] = s.Reports.GetValueOrDefault(boardId) + 1;
        bool better = !s.Best.TryGetValue(boardId, out var old) || score > old;
        if (better) s.Best[boardId] = score;
        Save();
        return better;
    }

    public static long? GetBest(string boardId) => Current.Best.TryGetValue(boardId, out var v) ? v : null;

    public static int GetReportCount(string boardId) => Current.Reports.GetValueOrDefault(boardId);

    public static void Earn(string achievementId)
    {
        if (Current.Achievements.Contains(achievementId)) return;
        Current.Achievements.Add(achievementId);
        Save();
    }

    public static bool IsEarned(string achievementId) => Current.Achievements.Contains(achievementId);

    /// <summary>Forgets the in-memory state so the next call reads the file again.</summary>
    public static void Reset() => _state = null;

    private static State Load()
    {
        var path = DataDir.Combine(kFileName);
        try
        {
            if (Store.Current.Exists(path))
                return JsonSerializer.Deserialize<State>(Store.ReadAllText(path)) ?? new State();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DevLog.Log("Trouble loading the game service file: " + e.Message);
        }
        return new State();
    }

    private static void Save() =>
        Store.TryWriteAllText(DataDir.Combine(kFileName), JsonSerializer.Serialize(Current, new JsonSerializerOptions { WriteIndented = true }));
}

using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// A new game asked for on the command line (--seed CODE, --daily) or the title's daily button: the
/// saved game makes way (its replay is kept in the archive as a restart would keep it) and the game
/// opens on the asked-for game instead of the title screen or the tutorial game.
/// </summary>
public static class NewGameRequest
{
    private static int? _seed;
    private static int _dailyDate;

    /// <summary>Asks for a new game of <paramref name="seed"/>; <paramref name="dailyDate"/> (yyyymmdd) marks the daily game.</summary>
    public static void Ask(int seed, int dailyDate = 0)
    {
        _seed = seed;
        _dailyDate = dailyDate;
    }

    public static void ResetStatics()
    {
        _seed = null;
        _dailyDate = 0;
    }

    /// <summary>Once the data folder is known (at start-up, or from the title): clears the saved game and sets the next game's seed.</summary>
    public static void Apply()
    {
        if (_seed is not { } seed) return;
        _seed = null;
        var old = Store.Current.Exists(ReplayRecorder.kPath) ? ReplayFile.TryReadStored(ReplayRecorder.kPath, out _) : null;
        if (old != null && old.Entries.Count > 0) ReplayArchive.Keep(ReplayRecorder.kPath, old);
        foreach (var path in new[] { SaveMgr.kSavePath, SaveMgr.kUndoPath, ReplayRecorder.kPath }) Store.Current.Delete(path);
        SaveMgr.sNextGameSeed = seed;
        ReplayRecorder.sNextGameDailyDate = _dailyDate;
        // A player who names the game to play is past the tutorial game.
        if (!PlayerPrefsMgr.sDidSeeTut) PlayerPrefsMgr.MarkTutSeen(true);
        InitMgr.sSkipTitle = true;
        DevLog.Log($"New game {GameSeed.ToCode(seed)} asked for at start" + (_dailyDate != 0 ? " (the daily game)" : ""));
    }

    /// <summary>yyyymmdd of a date.</summary>
    public static int DateNumber(DateTime d) => d.Year * 10000 + d.Month * 100 + d.Day;

    /// <summary>The daily game of the local date (the --date override, else today).</summary>
    public static void AskDaily()
    {
        var today = DeviceInfo.LocalNow.Date;
        Ask(GameSeed.ForDate(new CalendarDate(today)), DateNumber(today));
    }

}

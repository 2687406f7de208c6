using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// Records the game being played into "replay.qrpl" beside the save: each input as it is taken is
/// held until the next save, then written together with a check of the saved record, just before
/// the save file itself, so a crash loses at most the turn being played. A program started again
/// continues the file of the game it continues (cut back to the save it finds). Finished games are
/// copied to the replay archive. While a replay plays back, nothing is written: the checks go to
/// <see cref="sPlayback"/> instead.
/// </summary>
public static class ReplayRecorder
{
    public const string kFileName = "replay.qrpl";

    public static string kPath
    {
        get
        {
            // Built again only when the data folder changes: every save appends to it.
            var dir = DataDir.Path;
            if (!ReferenceEquals(_pathDir, dir)) (_pathDir, _path) = (dir, Path.Combine(dir, kFileName));
            return _path;
        }
    }

    private static string? _pathDir;
    private static string _path = "";

    /// <summary>Set while a replay plays: receives each save and game over as a check entry.</summary>
    public static Action<ReplayEntry>? sPlayback;

    /// <summary>yyyymmdd when the next new game is the daily game of that date, else 0 (used once).</summary>
    public static int sNextGameDailyDate;

    private static ReplayFile? _game;   // header of the game being recorded; null when not recording
    private static readonly List<ReplayEntry> _pending = new();
    private static readonly List<byte> _buf = new();
    private static bool _isOver;        // the game over was noted; answering "no" to a restart returns to it

    /// <summary>Whether the current game is being recorded.</summary>
    public static bool IsRecording => _game != null;

    /// <summary>The header of the game being recorded (seed, daily date), or null.</summary>
    public static ReplayFile? Current => _game;

    public static void ResetStatics()
    {
        sPlayback = null;
        sNextGameDailyDate = 0;
        _game = null;
        _pending.Clear();
        _isOver = false;
    }

    /// <summary>A new game was drawn from <paramref name="seed"/>: a new file begins.</summary>
    public static void OnNewGame(int seed)
    {
        int daily = sNextGameDailyDate;
        sNextGameDailyDate = 0;
        _pending.Clear();
        _game = null;
        _isOver = false;
        if (sPlayback != null) return;
        var header = new ReplayFile
        {
            GameSeedValue = seed, IsDaily = daily != 0, DailyDate = daily,
            StartedUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), ProgramVersion = ReplayFile.CurrentProgramVersion,
        };
        if (Store.Current.TryWriteAllBytes(kPath, header.EncodeHeader())) _game = header;
        DailyRecords.OnStarted(header);
    }

    /// <summary>A saved game was loaded: keep recording it, or pick its file up again after a restart of the program.</summary>
    public static void OnLoaded(GameSaveState rec)
    {
        if (sPlayback != null) return;
        int? seed = GameSeed.Of(rec);
        if (_game != null && seed == _game.GameSeedValue) return;
        _game = null;
        _pending.Clear();
        if (seed == null || !Store.Current.Exists(kPath)) return;
        var file = ReplayFile.TryReadStored(kPath, out var error);
        if (file == null || file.GameSeedValue != seed)
        {
            DevLog.Log("The replay of this game cannot go on: " + (file == null ? error : "it belongs to another game"));
            return;
        }
        ulong hash = BoardHash.Of(rec);
        int last = file.Entries.FindLastIndex(e => e.Kind == ReplayEntryKind.kSaved && e.Hash == hash && e.Turns == rec.NumTurns);
        if (last < 0)
        {
            DevLog.Log("The replay of this game cannot go on: it does not reach the saved turn");
            return;
        }
        // Entries after the save that was found belong to a turn the save never took.
        var kept = new ReplayFile
        {
            GameSeedValue = file.GameSeedValue, IsDaily = file.IsDaily, DailyDate = file.DailyDate,
            StartedUnixMs = file.StartedUnixMs, ProgramVersion = file.ProgramVersion,
            Entries = file.Entries.GetRange(0, last + 1),
        };
        if (kept.Entries.Count != file.Entries.Count || file.EndsMidEntry || file.Damage != null)
        {
            if (!AtomicFile.TryWriteAllBytes(kPath, kept.Encode())) return;
        }
        _game = new ReplayFile
        {
            GameSeedValue = kept.GameSeedValue, IsDaily = kept.IsDaily, DailyDate = kept.DailyDate,
            StartedUnixMs = kept.StartedUnixMs, ProgramVersion = kept.ProgramVersion,
        };
    }

    /// <summary>An input was taken; it is written with the next save.</summary>
    public static void OnInput(in ReplayEntry e)
    {
        if (_game != null && sPlayback == null) _pending.Add(e);
    }

    public static void OnSwipe(Direction d) => OnInput(ReplayEntry.Swipe(d));

    public static void OnSkill(SkillType type, GridSpace? target, Direction dir) => OnInput(new ReplayEntry(ReplayEntryKind.kSkill)
    {
        Skill = (int)type, X1 = target?.GetX() ?? -1, Y1 = target?.GetY() ?? -1, Dir = dir,
    });

    public static void OnSkill(SkillType type, GridSpace a, GridSpace b) => OnInput(new ReplayEntry(ReplayEntryKind.kSkill2)
    {
        Skill = (int)type, X1 = a.GetX(), Y1 = a.GetY(), X2 = b.GetX(), Y2 = b.GetY(),
    });

    public static void OnLevelUpChoice(SkillConfigBase cfg) => OnInput(new ReplayEntry(ReplayEntryKind.kLevelUp)
    {
        IsSkill = cfg.IsActiveSkill(), Skill = cfg.IsActiveSkill() ? (int)cfg.GetSkillType() : (int)cfg.GetPassiveType(),
    });

    public static void OnRestartDeclined() => OnInput(new ReplayEntry(ReplayEntryKind.kRestartAnswer) { Yes = false });

    public static void OnResultsUndo()
    {
        _isOver = false;
        OnInput(new ReplayEntry(ReplayEntryKind.kResultsUndo));
    }

    /// <summary>The record is about to be saved: the inputs since the last save and a check go to the file first.</summary>
    public static void OnSaving(GameSaveState rec)
    {
        _isOver = false;
        if (sPlayback != null)
        {
            sPlayback(ReplayEntry.Saved(rec.NumTurns, BoardHash.Of(rec)));
            return;
        }
        if (_game == null) return;
        if (rec.WasInTut)
        {
            // The scripted first game is no game to watch again.
            _game = null;
            _pending.Clear();
            TryDelete(kPath);
            return;
        }
        _pending.Add(ReplayEntry.Saved(rec.NumTurns, BoardHash.Of(rec)));
        Flush();
    }

    /// <summary>The player's piece died: the fatal input and a check are written, and the game is archived.</summary>
    public static void OnGameOver(GameSaveState rec)
    {
        if (_isOver) return;
        _isOver = true;
        if (sPlayback == null && _game == null) return; // nothing records this game: no check to work out
        var check = new ReplayEntry(ReplayEntryKind.kGameOver) { Turns = rec.NumTurns, Hash = BoardHash.Of(rec) };
        if (sPlayback != null)
        {
            sPlayback(check);
            return;
        }
        if (_game == null) return;
        _pending.Add(check);
        if (Flush()) ReplayArchive.Keep(kPath, _game);
    }

    /// <summary>"Restart?" answered yes: the game ends here; its replay is archived and the file goes.</summary>
    public static void OnRestart()
    {
        if (_game == null || sPlayback != null) return;
        _pending.Add(new ReplayEntry(ReplayEntryKind.kRestartAnswer) { Yes = true });
        if (Flush()) ReplayArchive.Keep(kPath, _game);
        _game = null;
        TryDelete(kPath);
    }

    /// <summary>Appends the pending entries; false (recording stops, logged) when the file cannot be written.</summary>
    private static bool Flush()
    {
        if (_game == null || _pending.Count == 0) return _game != null;
        _buf.Clear();
        bool fresh = !Store.Current.Exists(kPath);
        if (fresh) _buf.AddRange(_game.EncodeHeader());
        foreach (var e in _pending) ReplayFile.EncodeEntry(e, _buf);
        _pending.Clear();
        try
        {
            Store.Current.AppendAllBytes(kPath, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_buf));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Log($"Could not write the replay {kPath}: {e.Message}");
            _game = null;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        Store.Current.Delete(path);
    }
}

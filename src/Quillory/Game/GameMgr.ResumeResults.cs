using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// What the results screen of a finished game showed, kept beside the save file. The save keeps the
/// turn before the death (for the results screen's undo), so without this note a game quit on its
/// results screen would come back alive at the next start with no undo counted.
/// </summary>
public sealed class GameOverNote
{
    /// <summary>The saved turn this note belongs to: its turn count and environment seed.</summary>
    public int SaveNumTurns { get; set; }
    public long SaveEnvironmentSeed { get; set; }

    public long Score { get; set; }
    public int NumTurns { get; set; }
    public int NumPickupsCollected { get; set; }
    public int NumEnemiesKilled { get; set; }
    public int HighestPickupValue { get; set; }
    public float PlayTime { get; set; }
    public DeathCauseType Cause { get; set; }
    public EnemyType CauseEnemy { get; set; } = EnemyType.kNum;
}

/// <summary>The note's reading, generated at build time.</summary>
[JsonSerializable(typeof(GameOverNote))]
internal sealed partial class GameOverNoteJson : JsonSerializerContext;

// A game left on its results screen comes back to that screen: the undo from there is counted as
// usual, and a restart starts afresh.
public partial class GameMgr
{
    public const long kMaxNoteBytes = 4096;

    public static string kGameOverNotePath
    {
        get
        {
            // Made again only when the data directory changes.
            var dir = DataDir.Path;
            if (!ReferenceEquals(dir, _noteDir)) (_noteDir, _notePath) = (dir, dir + "/gameover.json");
            return _notePath!;
        }
    }

    private static string? _noteDir, _notePath;

    /// <summary>True while the results on show are those of a game finished in an earlier run.</summary>
    public bool IsResumedGameOver { get; private set; }

    /// <summary>The finished game's cause of death as the results screen names it.</summary>
    public DeathCauseType GameOverCause { get; private set; }
    public EnemyType GameOverCauseEnemy { get; private set; } = EnemyType.kNum;

    /// <summary>Keeps the finished game's results beside the save (the tutorial game keeps nothing).</summary>
    private void WriteGameOverNote()
    {
        var grid = GridMgr.Inst;
        GameOverCause = grid?.LastPlayerHurtCause ?? DeathCauseType.kNone;
        GameOverCauseEnemy = grid?.LastPlayerHurtBy ?? EnemyType.kNum;
        var rec = Record;
        var before = SaveMgr.UndoSave;
        if (rec.WasInTut || before == null || !SaveMgr.HasSaveGame()) return;
        var note = NoteScratch;
        note.SaveNumTurns = before.NumTurns;
        note.SaveEnvironmentSeed = before.EnvironmentSeed;
        note.Score = rec.Score;
        note.NumTurns = rec.NumTurns;
        note.NumPickupsCollected = rec.NumPickupsCollected;
        note.NumEnemiesKilled = rec.NumEnemiesKilled;
        note.HighestPickupValue = rec.HighestPickupValue;
        note.PlayTime = rec.PlayTime;
        note.Cause = GameOverCause;
        note.CauseEnemy = GameOverCauseEnemy;
        NoteText.Clear();
        EncodeGameOverNote(NoteText, note);
        Store.Current.TryWriteAllBytes(kGameOverNotePath, NoteText.Written);
    }

    /// <summary>
    /// The note's compact text: its members in order, as the serializer that reads it writes them.
    /// </summary>
    internal static void EncodeGameOverNote(JsonBytes o, GameOverNote n)
    {
        o.Raw((byte)'{');
        o.Name(kNoteSaveNumTurns, false);
        o.Number(n.SaveNumTurns);
        NextNumber(o, kNoteSaveEnvironmentSeed, n.SaveEnvironmentSeed);
        NextNumber(o, kNoteScore, n.Score);
        NextNumber(o, kNoteNumTurns, n.NumTurns);
        NextNumber(o, kNoteNumPickupsCollected, n.NumPickupsCollected);
        NextNumber(o, kNoteNumEnemiesKilled, n.NumEnemiesKilled);
        NextNumber(o, kNoteHighestPickupValue, n.HighestPickupValue);
        o.Raw((byte)',');
        o.Name(kNotePlayTime, false);
        o.Number(n.PlayTime);
        NextNumber(o, kNoteCause, (int)n.Cause);
        NextNumber(o, kNoteCauseEnemy, (int)n.CauseEnemy);
        o.Raw((byte)'}');
    }

    private static void NextNumber(JsonBytes o, JsonEncodedText name, long value)
    {
        o.Raw((byte)',');
        o.Name(name, false);
        o.Number(value);
    }

    // The note is written from one kept instance into one kept buffer.
    private static readonly GameOverNote NoteScratch = new();
    private static readonly JsonBytes NoteText = new(512);

    private static readonly JsonEncodedText kNoteSaveNumTurns = JsonEncodedText.Encode(nameof(GameOverNote.SaveNumTurns)),
        kNoteSaveEnvironmentSeed = JsonEncodedText.Encode(nameof(GameOverNote.SaveEnvironmentSeed)),
        kNoteScore = JsonEncodedText.Encode(nameof(GameOverNote.Score)), kNoteNumTurns = JsonEncodedText.Encode(nameof(GameOverNote.NumTurns)),
        kNoteNumPickupsCollected = JsonEncodedText.Encode(nameof(GameOverNote.NumPickupsCollected)),
        kNoteNumEnemiesKilled = JsonEncodedText.Encode(nameof(GameOverNote.NumEnemiesKilled)),
        kNoteHighestPickupValue = JsonEncodedText.Encode(nameof(GameOverNote.HighestPickupValue)),
        kNotePlayTime = JsonEncodedText.Encode(nameof(GameOverNote.PlayTime)), kNoteCause = JsonEncodedText.Encode(nameof(GameOverNote.Cause)),
        kNoteCauseEnemy = JsonEncodedText.Encode(nameof(GameOverNote.CauseEnemy));

    public static void DeleteGameOverNote()
    {
        if (Store.Current.Exists(kGameOverNotePath)) Store.Current.Delete(kGameOverNotePath);
    }

    /// <summary>The note for the record just restored, or null (a note that does not fit it is dropped).</summary>
    private GameOverNote? ReadGameOverNote()
    {
        if (!Store.Current.Exists(kGameOverNotePath)) return null;
        GameOverNote? note = null;
        try
        {
            note = JsonSerializer.Deserialize(Store.ReadAllText(kGameOverNotePath, kMaxNoteBytes), GameOverNoteJson.Default.GameOverNote);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            DevLog.Log("Trouble loading the finished game's results: " + e.Message);
        }
        var rec = Record;
        bool fits = note != null && note.SaveNumTurns == rec.NumTurns && note.SaveEnvironmentSeed == rec.EnvironmentSeed
            && note.Score >= rec.Score && note.NumTurns >= rec.NumTurns && note.PlayTime >= 0 && float.IsFinite(note.PlayTime)
            && Enum.IsDefined(note.Cause) && Enum.IsDefined(note.CauseEnemy);
        if (!fits)
        {
            DeleteGameOverNote();
            return null;
        }
        return note;
    }

    /// <summary>At a fresh start, a game whose results were on show goes back to them; true when it does.</summary>
    private bool TryResumeGameOver()
    {
        if (GridMgr.sLoadMode != GameLoadMode.kFirstLoad || SaveMgr.Inst == null) return false;
        var note = ReadGameOverNote();
        if (note == null) return false;
        StartSequence(_ResumeGameOver(note));
        return true;
    }

    private IEnumerator _ResumeGameOver(GameOverNote note)
    {
        while (GridMgr.Inst is { SetupAnim: { IsDone: false } }) yield return null;
        // The record shows the finished game; nothing is saved in the game-over phase, so the
        // files keep the turn before the death for the undo.
        var rec = Record;
        rec.Score = note.Score;
        rec.NumTurns = note.NumTurns;
        rec.NumPickupsCollected = note.NumPickupsCollected;
        rec.NumEnemiesKilled = note.NumEnemiesKilled;
        rec.HighestPickupValue = note.HighestPickupValue;
        rec.PlayTime = note.PlayTime;
        GameOverCause = note.Cause;
        GameOverCauseEnemy = note.CauseEnemy;
        IsResumedGameOver = true;
        // Its scores were reported when it ended.
        _didRecordGameOver = true;
        if (GameUIResults.Inst != null) GameUIResults.Inst._delayLen = 0;
        OnScoreChanged?.Invoke(GetScore());
        SetPhase(GamePhase.kGameOver);
    }
}

using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

// The save file holds the state after the last resolved turn or skill, the undo file the state
// before it, in the store the host chose (files in the window). Loading never throws: an unreadable file is logged and the game goes on without it.
public partial class SaveMgr
{
    public static string kSavePath => PathsFor(DataDir.Path).Save;
    public static string kUndoPath => PathsFor(DataDir.Path).Undo;

    // Both paths, built again only when the data folder changes: every turn saves to them.
    private static (string Dir, string Save, string Undo) _paths = ("", "", "");

    private static (string Dir, string Save, string Undo) PathsFor(string dir)
    {
        if (!ReferenceEquals(_paths.Dir, dir)) _paths = (dir, dir + "/save.mossel", dir + "/undo.mossel");
        return _paths;
    }

    public static bool HasSaveGame() => Store.Current.Exists(kSavePath);

    /// <summary>
    /// Fills GameSave: from the undo snapshot when an undo is being carried out, else from the save
    /// file (and UndoSave from the undo file). True when a game was loaded; otherwise GameSave is new.
    /// A file that cannot be read is logged and renamed aside, so the new game's first save does not
    /// overwrite the old game.
    /// </summary>
    public bool LoadGame()
    {
        if (UndoSave != null)
        {
            GameSave = UndoSave;
            ClearUndo();
            SaveGame();
            ReplayRecorder.OnLoaded(GameSave);
            return true;
        }
        bool loaded = false;
        if (Store.Current.Exists(kSavePath))
        {
            if (SaveFiles.TryRead(kSavePath, out var save, out var reason))
            {
                GameSave = save!;
                loaded = true;
            }
            else
            {
                DevLog.Log("Trouble loading save: " + reason);
                Store.Current.KeepAside(kSavePath);
            }
        }
        if (Store.Current.Exists(kUndoPath))
        {
            if (!SaveFiles.TryRead(kUndoPath, out var undo, out var reason))
            {
                DevLog.Log("Trouble loading undo: " + reason);
                Store.Current.KeepAside(kUndoPath);
            }
            else if (loaded && !BelongsBefore(undo!, GameSave))
            {
                // The game stopped between writing the undo file and the save: the undo holds the
                // state the save still holds, and undoing to it would change nothing.
                DevLog.Log("Dropped an undo that does not belong to the save");
                DeleteIfPresent(kUndoPath);
            }
            else
            {
                UndoSave = undo;
                OnUndoSaveChanged?.Invoke();
            }
        }
        if (!loaded) GenerateNewGameSave();
        else ReplayRecorder.OnLoaded(GameSave);
        return loaded;
    }

    /// <summary>
    /// Whether <paramref name="undo"/> can be the state before <paramref name="save"/>. Every save
    /// that also writes an undo comes right after a new environment seed is drawn, so a pair whose
    /// seeds (and turn and score) agree is the undo of a turn whose save never reached the disk.
    /// </summary>
    internal static bool BelongsBefore(GameSaveState undo, GameSaveState save) =>
        !(undo.EnvironmentSeed == save.EnvironmentSeed && undo.NumTurns == save.NumTurns && undo.Score == save.Score);

    /// <summary>
    /// Rewrites the undo file when there is a snapshot, then the save file. The undo goes first: a
    /// stop between the two leaves the old save beside the new undo, which the load recognises and
    /// drops, while the other order would leave the new save beside an undo two turns back.
    /// </summary>
    public void SaveGame()
    {
        ReplayRecorder.OnSaving(GameSave);
        if (UndoSave != null) sStreams.WriteUndo(UndoSave, GameSave);
        bool saved = sStreams.WriteSave(GameSave);
        if (saved) sCannotSave = false;
        else if (!sCannotSave)
        {
            sCannotSave = true;
            OnCannotSave?.Invoke();
        }
    }

    /// <summary>The bytes and records the save path keeps between turns.</summary>
    internal static SaveStreams sStreams = new();

    /// <summary>Whether the last save failed (the disk is full or read-only); play goes on.</summary>
    public static bool sCannotSave;

    /// <summary>Raised when a save fails after saving had worked: once per run of failures, for the player to be told.</summary>
    public static event NoArgsEvent? OnCannotSave;

    /// <summary>
    /// Deletes the undo file and the snapshot, then the save file. In this order a stop in between
    /// leaves the old game without its undo, never an undo beside no save that a new game would load.
    /// </summary>
    public void ClearSave()
    {
        ClearUndo();
        DeleteIfPresent(kSavePath);
    }

    private static void DeleteIfPresent(string path) => Store.Current.Delete(path);
}

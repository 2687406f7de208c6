using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

// The save file holds the state after the last resolved turn or skill, the undo file the state
// before it. Loading never throws: an unreadable file is logged and the game goes on without it.
public partial class SaveMgr
{
    public static string kSavePath => DataDir.Path + "/save.mossel";
    public static string kUndoPath => DataDir.Path + "/undo.mossel";

    public static bool HasSaveGame() => File.Exists(kSavePath);

    /// <summary>
    /// Fills GameSave: from the undo snapshot when an undo is being carried out, else from the save
    /// file (and UndoSave from the undo file). True when a game was loaded; otherwise GameSave is new.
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
        if (File.Exists(kSavePath))
        {
            if (SaveFiles.TryRead(kSavePath, out var save, out var reason))
            {
                GameSave = save!;
                loaded = true;
            }
            else DevLog.Log("Trouble loading save: " + reason);
        }
        if (File.Exists(kUndoPath))
        {
            if (SaveFiles.TryRead(kUndoPath, out var undo, out var reason))
            {
                UndoSave = undo;
                OnUndoSaveChanged?.Invoke();
            }
            else DevLog.Log("Trouble loading undo: " + reason);
        }
        if (!loaded) GenerateNewGameSave();
        else ReplayRecorder.OnLoaded(GameSave);
        return loaded;
    }

    /// <summary>Rewrites the save file, then the undo file when there is a snapshot.</summary>
    public void SaveGame()
    {
        ReplayRecorder.OnSaving(GameSave);
        SaveFiles.TryWrite(GameSave, kSavePath);
        if (UndoSave != null) SaveFiles.TryWrite(UndoSave, kUndoPath);
    }

    /// <summary>Deletes the save file, the undo file and the snapshot.</summary>
    public void ClearSave()
    {
        DeleteIfPresent(kSavePath);
        ClearUndo();
    }

    private static void DeleteIfPresent(string path)
    {
        if (!File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Log($"Could not delete {path}: {e.Message}");
        }
    }
}

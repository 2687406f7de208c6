using Quillory.Engine.Scene;

namespace Quillory;

// Starting afresh: both save files go and the game scene reloads into a new game.
public partial class GameMgr
{
    public void RestartGame()
    {
        // A game abandoned before its first turn was never played.
        if (SaveMgr.Inst != null && Record.NumTurns > 0) PlayerPrefsMgr.IncrementNumGamesPlayed();
        ReplayRecorder.OnRestart();
        GridMgr.sLoadMode = GameLoadMode.kRestart;
        DeleteGameOverNote();
        SaveMgr.Inst?.ClearSave();
        Scenes.Load(GameScenes.kGame);
    }
}

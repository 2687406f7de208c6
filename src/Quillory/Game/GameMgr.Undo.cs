namespace Quillory;

// Taking back the last turn or skill: the game scene is reloaded from the undo snapshot.
public partial class GameMgr
{
    /// <summary>Winds the game back to the snapshot taken before the last turn or skill, when there is one.</summary>
    public void UndoLastMove()
    {
        if (SaveMgr.UndoSave == null) return;
        // The last moment at which this game still counts for the board of games without undo.
        if (SaveMgr.Inst != null && Record.NumUndoes == 0) AchMgr.ReportScore(LBType.kHighScoreNoUndo, GetTotalScore());
        GridMgr.sLoadMode = GameLoadMode.kUndo;
        SetPhase(GamePhase.kUndo);
    }
}

namespace Quillory;

// Losing: the game-over phase records the score and opens the results; nothing is saved, so the
// save file keeps the state before the fatal turn for the results screen's undo.
public partial class GameMgr
{
    public void LoseGame() => SetPhase(GamePhase.kGameOver);

    /// <summary>The score bookkeeping of a finished game: best score and leaderboards (none for a tutorial game).</summary>
    public void ReportFinishedGame()
    {
        if (SaveMgr.Inst == null) return;
        var rec = Record;
        // The daily game keeps its own records.
        if (ReplayRecorder.Current is { IsDaily: true } daily)
        {
            DailyRecords.OnFinished(daily, GetTotalScore(), rec.PlayerLevel, rec.NumTurns);
            return;
        }
        PlayerPrefsMgr.UpdateBestScore(GetTotalScore(), rec.NumUndoes > 0);
        if (rec.WasInTut) return;
        AchMgr.ReportScore(LBType.kEnemiesPopped, rec.NumEnemiesKilled);
        if (rec.NumTurnsPostWin > 0) AchMgr.ReportScore(LBType.kNumStepsPostWin, rec.NumTurnsPostWin);
    }
}

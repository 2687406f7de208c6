namespace Quillory;

// The start of a game once the record is in place: a due level-up, or straight into play.
public partial class GameMgr
{
    protected override void Start() => InitGame();

    public void InitGame()
    {
        if (SaveMgr.Inst == null) return;
        if (TryResumeGameOver()) return;
        if (ShouldLevelUp()) PlayerLevelUp();
        else SetPhase(GamePhase.kPlaying);
        OnScoreChanged?.Invoke(GetScore());
        if (GridMgr.sLoadMode == GameLoadMode.kUndo) StartSequence(_EnterUndoneState());
    }
}

using Quillory.Engine.Ui;
using Quillory.Engine.Device;
using Quillory.Engine.Input;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// A screen shown while the game is in one phase (pause menu, results, level-up…). Screens register
/// themselves in <see cref="GameMgr.PhasePanels"/>; a phase without a registered screen opens nothing.
/// </summary>
public interface IPhasePanel
{
    /// <summary>Shows the screen; <paramref name="prevPhase"/> is the phase being left.</summary>
    void Open(GamePhase prevPhase);

    /// <summary>Hides the screen; <paramref name="leaveLen"/> is its leaving time in seconds, or below 0 for its own.</summary>
    void Close(float leaveLen);
}

/// <summary>A confirmation screen (restart, quit) that can be answered with no from the keyboard.</summary>
public interface IConfirmPanel : IPhasePanel
{
    void AnswerNo();
}

// Phases, the screens that belong to them, and the keys.
public partial class GameMgr
{
    public const float kUndoLen = 0.1225f;

    /// <summary>The phase before the last change (a confirmation returns to it).</summary>
    public GamePhase PrevPhase { get; private set; } = GamePhase.kPlaying;

    /// <summary>The screen of each phase that has one.</summary>
    public readonly Dictionary<GamePhase, IPhasePanel> PhasePanels = new();

    private bool _didRecordGameOver;

    private static bool HasClosingPanel(GamePhase p) => p is GamePhase.kGameOver or GamePhase.kPaused or GamePhase.kDangerInfo
        or GamePhase.kCredits or GamePhase.kWin or GamePhase.kConfirmRestart or GamePhase.kConfirmQuit;

    private static bool HasOpeningPanel(GamePhase p) => p is GamePhase.kLevelUp or GamePhase.kPaused or GamePhase.kDangerInfo
        or GamePhase.kCredits or GamePhase.kWin or GamePhase.kGameOver or GamePhase.kConfirmRestart or GamePhase.kConfirmQuit;

    /// <summary>Leaves the current phase (closing its screen), enters <paramref name="phase"/> and tells the listeners.</summary>
    public void SetPhase(GamePhase phase)
    {
        var old = CurrentPhase;
        if (HasClosingPanel(old) && PhasePanels.TryGetValue(old, out var closing))
            closing.Close(old == GamePhase.kGameOver ? kUndoLen : -1f);

        PrevPhase = old;
        CurrentPhase = phase;

        // A game ends once: coming back to the results (a restart answered no) reports nothing again.
        if (phase == GamePhase.kGameOver && !_didRecordGameOver)
        {
            _didRecordGameOver = true;
            RecordGameOver();
        }
        if (phase == GamePhase.kUndo) StartUndoAnim();
        if (HasOpeningPanel(phase) && PhasePanels.TryGetValue(phase, out var opening)) opening.Open(old);
        Engine.Ui.FocusNav.ScreenChanged();

        OnPhaseChanged?.Invoke();
    }

    /// <summary>The best score and the end-of-game statistics (tutorial games report nothing).</summary>
    private void RecordGameOver()
    {
        // The reports to the boards go to the game service's file in one write.
        using (Engine.Social.LocalGameService.HoldSaves()) ReportFinishedGame();
        if (SaveMgr.Inst != null) ReplayRecorder.OnGameOver(Record);
        if (SaveMgr.Inst != null) WriteGameOverNote();
    }

    /// <summary>
    /// Goes back to the last saved state after a game over: the snapshot is dropped in memory only,
    /// so the undo file on disk becomes the snapshot again after the reload.
    /// </summary>
    public void LoadLastSave()
    {
        ReplayRecorder.OnResultsUndo();
        DeleteGameOverNote();
        SaveMgr.UndoSave = null;
        GridMgr.sLoadMode = GameLoadMode.kUndo;
        SetPhase(GamePhase.kUndo);
    }

    /// <summary>The undo phase slides the board away and reloads the game scene, which restores the record.</summary>
    private void StartUndoAnim() => StartSequence(_DoUndoAnim());

    /// <summary>The keys, read in every phase (also while input is blocked).</summary>
    private void HandleKeys()
    {
        // A page opened over the screens (records, more games) answers the keys itself.
        if (RecordsUI.IsOpen || IsCrossPromoOverlayActive()) return;
        var phase = CurrentPhase;
        if (phase == GamePhase.kGameOver)
        {
            if (InputState.GetKeyDown(Key.R)) { SetPhase(GamePhase.kConfirmRestart); return; }
            if (InputState.GetKeyDown(Key.Z)) { LoadLastSave(); return; }
        }
        if (InputState.GetKeyDown(Key.Escape))
        {
            if (!_escapeConsumed) GoBack(phase);
        }
        // Backspace (a pad's back button) goes back the same way but never quits: on the pause screen it resumes.
        else if (InputState.GetKeyDown(Key.Backspace))
        {
            if (phase == GamePhase.kPaused && UiBack.Top == null) SetPhase(GamePhase.kPlaying);
            else if (!_escapeConsumed) GoBack(phase);
        }
        else if (InputState.GetKeyDown(Key.Space))
        {
            if (phase is GamePhase.kPaused or GamePhase.kDangerInfo or GamePhase.kCredits or GamePhase.kWin)
                SetPhase(GamePhase.kPlaying);
        }
        else if (InputState.GetKeyDown(Key.P))
        {
            if (phase == GamePhase.kPlaying) SetPhase(GamePhase.kPaused);
            else if (phase == GamePhase.kPaused) SetPhase(GamePhase.kPlaying);
        }
    }

    /// <summary>
    /// Escape goes back one level: the sub-panel on top closes first (languages, statistics…), then
    /// an armed skill is put away, and only then does the phase answer (pause, quit from the pause
    /// screen, leave a panel).
    /// </summary>
    private void GoBack(GamePhase phase)
    {
        if (UiBack.TryBack()) return;
        if (phase == GamePhase.kPlaying && IsSkillActive())
        {
            CancelArmedSkill();
            return;
        }
        switch (phase)
        {
            case GamePhase.kPlaying: SetPhase(GamePhase.kPaused); break;
            case GamePhase.kPaused: DeviceInfo.Quit(); break;
            // Credits opened from the pause screen go back to it.
            case GamePhase.kCredits:
                SetPhase(PhasePanels.TryGetValue(phase, out var c) && c is PhaseMenuPanel { OpenedFrom: GamePhase.kPaused }
                    ? GamePhase.kPaused : GamePhase.kPlaying);
                break;
            case GamePhase.kDangerInfo or GamePhase.kWin: SetPhase(GamePhase.kPlaying); break;
            case GamePhase.kConfirmRestart or GamePhase.kConfirmQuit: AnswerConfirmNo(); break;
        }
    }

    /// <summary>Puts an armed skill away, with a slide in progress put back first.</summary>
    private void CancelArmedSkill()
    {
        if (IsSlideSkillActive() && MouseSwipeDir != Direction.kNum && ActiveSkillConfig != null && SkillTargetSpace != null)
            GridMgr.Inst?.ResetSlideSkill(ActiveSkillConfig.Type, SkillTargetSpace);
        MouseSwipeDir = Direction.kNum;
        IsCurrentInputAllowed = false;
        ExitSkill();
    }

    /// <summary>No to a confirmation: its screen answers when it exists, otherwise the phase before returns.</summary>
    private void AnswerConfirmNo()
    {
        if (PhasePanels.TryGetValue(CurrentPhase, out var p) && p is IConfirmPanel confirm) confirm.AnswerNo();
        else SetPhase(PrevPhase);
    }
}

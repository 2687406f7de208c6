using Quillory.Engine.Ui;
using Quillory.Engine.Device;
using Quillory.Engine.Localization;

namespace Quillory;

/// <summary>
/// The yes-or-no prompt before a restart (or quitting). Saying no returns to the phase it was asked
/// from. A restart confirmed from play or the pause screen first books the unfinished game's score
/// as a game over would; from the results screen that has been done already.
/// </summary>
public class ConfirmPanel : PhaseMenuPanel, IConfirmPanel
{
    public static ConfirmPanel? Inst { get; private set; }

    public CoolButton BtnYes = null!;
    public CoolButton BtnNo = null!;
    public LocalizedText LocConfirmPrompt = null!;

    /// <summary>The phase to return to.</summary>
    public GamePhase PrevPhase = GamePhase.kPlaying;

    /// <summary>What is being confirmed.</summary>
    public GamePhase Asking { get; private set; } = GamePhase.kConfirmRestart;

    private bool _didInit;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        BtnNo.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        Inst = this;
        BtnYes.OnClicked += AnswerYes;
        BtnNo.OnClicked += AnswerNo;
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public override void Open(GamePhase prevPhase)
    {
        PrevPhase = prevPhase;
        Asking = GameMgr.Inst?.CurrentPhase ?? GamePhase.kConfirmRestart;
        LocConfirmPrompt.SetTerm(Asking == GamePhase.kConfirmQuit ? "confirm_quit" : "confirm_restart");
        base.Open(prevPhase);
    }

    public void AnswerYes()
    {
        var game = GameMgr.Inst;
        if (game == null || game.CurrentPhase is not (GamePhase.kConfirmRestart or GamePhase.kConfirmQuit)) return;
        if (game.CurrentPhase == GamePhase.kConfirmQuit)
        {
            DeviceInfo.Quit();
            return;
        }
        if (PrevPhase is GamePhase.kPaused or GamePhase.kPlaying) game.ReportFinishedGame();
        game.RestartGame();
    }

    public void AnswerNo()
    {
        var game = GameMgr.Inst;
        if (game == null || game.CurrentPhase is not (GamePhase.kConfirmRestart or GamePhase.kConfirmQuit)) return;
        if (game.CurrentPhase == GamePhase.kConfirmRestart) ReplayRecorder.OnRestartDeclined();
        game.SetPhase(PrevPhase);
    }

    public static void ResetStatics() => Inst = null;
}

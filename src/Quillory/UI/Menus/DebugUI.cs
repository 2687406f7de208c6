using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The hidden developer screen (six taps on the pause button): resume, play the tutorial again from
/// its first step, or clear every record and the saved game and start over.
/// </summary>
public class DebugUI : MenuPanel
{
    public static DebugUI? Inst { get; private set; }

    public CoolButton BtnResume = null!;
    public CoolButton BtnResetTut = null!;
    public CoolButton BtnClearData = null!;
    private bool _didInit;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        Inst = this;
        BtnResume.OnClicked += Deactivate;
        BtnResetTut.OnClicked += ResetTutorial;
        BtnClearData.OnClicked += ClearData;
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public override void Activate()
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Activate();
    }

    public override void Deactivate()
    {
        if (Obj.ActiveSelf) AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Deactivate();
    }

    public void ResetTutorial()
    {
        TutMgr.CurrentStep = TutStep.kSwipeToMove;
        PlayerPrefsMgr.MarkTutSeen(false);
        GameMgr.Inst?.RestartGame();
    }

    public void ClearData()
    {
        PlayerPrefsMgr.ClearPrefs();
        TutMgr.CurrentStep = TutStep.kSwipeToMove;
        SaveMgr.Inst?.ClearSave();
        Scenes.Load(Scenes.NameAt(0));
    }

    public static void ResetStatics() => Inst = null;
}

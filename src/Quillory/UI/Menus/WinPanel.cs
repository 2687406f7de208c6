using Quillory.Engine.Ui;
using Quillory.Engine.Localization;

namespace Quillory;

/// <summary>
/// Shown when the score reaches its largest value, or when the secret ending is found. Closing it
/// returns to play: the game goes on.
/// </summary>
public class WinPanel : PhaseMenuPanel
{
    public static WinPanel? Inst { get; private set; }

    public LocalizedText TxtWin = null!;
    public CoolButton BtnCool = null!;
    private bool _didInit;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        BtnCool.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        Inst = this;
        // Leaving the phase closes the panel, and the closing plays the pause-entry sound once.
        BtnCool.OnClicked += () => GameMgr.Inst?.SetPhase(GamePhase.kPlaying);
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>Replaces the winning text by the secret ending's message (a bold title line, then the message).</summary>
    public void SetSecretEndingText()
    {
        TxtWin.SetTerm("win_secret");
    }

    /// <summary>A later win (the largest score) reads the winning text again.</summary>
    public override void Deactivate()
    {
        base.Deactivate();
        TxtWin.SetTerm("win_text");
    }

    public static void ResetStatics() => Inst = null;
}

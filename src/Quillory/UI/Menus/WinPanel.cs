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
        Inst = this;
        BtnCool.OnClicked += () =>
        {
            AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
            GameMgr.Inst?.SetPhase(GamePhase.kPlaying);
        };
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

    public static void ResetStatics() => Inst = null;
}

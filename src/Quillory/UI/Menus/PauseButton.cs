using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The pause button of the heads-up display. A tap pauses (from play or the credits) or resumes.
/// Six taps in a row without using the pause screen's resume button open the developer screen.
/// </summary>
public class PauseButton : Behaviour
{
    public const int kTapsForDebug = 6;

    /// <summary>Taps counted toward the developer screen; the pause screen's resume button resets it.</summary>
    public static int NumTimesClicked;

    public CoolButton Btn = null!;
    public DebugUI? Debug;

    /// <summary>The layer the button sits on; shown only in the phases where the button does something.</summary>
    public SceneObject? Layer;
    private GameMgr? _subscribed;

    protected override void Awake()
    {
        Btn ??= Obj.GetBehaviour<CoolButton>()!;
        Btn.OnClicked += OnClick;
    }

    protected override void Start()
    {
        _subscribed = GameMgr.Inst;
        if (_subscribed != null) _subscribed.OnPhaseChanged += RefreshShown;
        RefreshShown();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnPhaseChanged -= RefreshShown;
    }

    private void RefreshShown()
    {
        var phase = GameMgr.Inst?.CurrentPhase ?? GamePhase.kPlaying;
        Layer?.SetActive(phase is GamePhase.kPlaying or GamePhase.kPaused or GamePhase.kCredits);
    }

    public void OnClick()
    {
        var game = GameMgr.Inst;
        if (game == null) return;
        if (game.CurrentPhase is GamePhase.kPlaying or GamePhase.kCredits) game.SetPhase(GamePhase.kPaused);
        else if (game.CurrentPhase == GamePhase.kPaused) game.SetPhase(GamePhase.kPlaying);

        NumTimesClicked++;
        if (NumTimesClicked >= kTapsForDebug)
        {
            game.SetPhase(GamePhase.kPlaying);
            Debug?.Activate();
            NumTimesClicked = 0;
        }
    }

    public static void ResetStatics() => NumTimesClicked = 0;
}

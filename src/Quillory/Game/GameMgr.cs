using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>The game phase; only kPlaying accepts board input.</summary>
public enum GamePhase
{
    kPlaying = 0, kLevelUp = 1, kGameOver = 2, kPaused = 3, kUndo = 4, kDangerInfo = 5, kCredits = 6,
    kWin = 7, kConfirmRestart = 8, kConfirmQuit = 9, kNum = 10,
}

/// <summary>How the game scene was entered.</summary>
public enum GameLoadMode { kFirstLoad = 0, kTitle = 1, kUndo = 2, kRestart = 3 }

/// <summary>
/// The game driver: the phase, input and the active skill, score and levels. One instance per
/// game scene, reachable through <see cref="Inst"/>; split into partial files by concern.
/// </summary>
public partial class GameMgr : Behaviour
{
    public static GameMgr? Inst { get; private set; }

    public GamePhase CurrentPhase = GamePhase.kPlaying;

    public event NoArgsEvent? OnPhaseChanged;

    protected override void Awake()
    {
        Inst = this;
        StartSequence(SequenceUtl.EmulateUpdate(UpdateInput, this));
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    /// <summary>The live game record.</summary>
    private static GameSaveState Record => SaveMgr.Inst?.GameSave ?? throw new InvalidOperationException("no game record");
}

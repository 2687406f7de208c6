using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// Owns the live game record, the one-step undo snapshot and the save and undo files.
/// The first instance created becomes <see cref="Inst"/>; later ones leave it alone.
/// </summary>
public partial class SaveMgr : Behaviour
{
    public const int kSaveVersion = 0;
    public const int kMaxLvl = 32;

    public static SaveMgr? Inst { get; private set; }

    /// <summary>The undo snapshot; static so it outlives reloads of the game scene.</summary>
    public static GameSaveState? UndoSave;

    /// <summary>The live record.</summary>
    public GameSaveState GameSave = new();

    protected override void Awake()
    {
        if (Inst == null || Inst.Obj.IsDestroyed)
        {
            Inst = this;
            InitSeedGen();
        }
        PlayerPrefsMgr.IsCurrentGameTutorial = () => Inst?.GameSave.WasInTut ?? false;
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics()
    {
        Inst = null;
        sCannotSave = false;
        OnCannotSave = null;
        UndoSave = null;
        sStreams = new SaveStreams(sStreams);
        _seedGen = null;
        _cosmeticGen = null;
        sNextGameSeed = null;
    }
}

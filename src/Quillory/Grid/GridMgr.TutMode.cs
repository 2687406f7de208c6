using Quillory.Engine.Sequences;

namespace Quillory;

// Tutorial mode: the scripted first game. The rules ask for it (and the script's step) where the
// tutorial changes what spawns.
public partial class GridMgr
{
    /// <summary>The game in this scene is the tutorial game.</summary>
    public bool IsTutMode;

    /// <summary>
    /// Starts the tutorial game: after an undo or a restart the saved game continues when there is
    /// one, otherwise (and on a first start or from the title) a new record is made and a new game set
    /// up. The record remembers it began as the tutorial, and the director takes over.
    /// </summary>
    private SequenceHandle StartTutorialGame(SaveMgr save)
    {
        IsTutMode = true;
        var tut = TutPanelBuilder.Create();
        SequenceHandle setup;
        if (sLoadMode is GameLoadMode.kUndo or GameLoadMode.kRestart && save.LoadGame())
            setup = InitializeGameFromSave(save.GameSave);
        else
        {
            if (sLoadMode is GameLoadMode.kFirstLoad or GameLoadMode.kTitle) save.GenerateNewGameSave();
            setup = StartSequence(_InitializeGame());
        }
        save.GameSave.WasInTut = true;
        tut.InitTut();
        return setup;
    }
}

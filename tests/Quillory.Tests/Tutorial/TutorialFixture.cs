using Quillory.Engine.Input;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Tutorial;

/// <summary>
/// The tutorial game as a new player meets it: an empty data folder, the real start-up, and helpers
/// that press continue and swipe, each running until the director's panel has come to rest.
/// </summary>
public abstract class TutorialFixture : EngineTest
{
    protected GameDriver D = null!;

    protected TutMgr Tut => TutMgr.Inst ?? throw new InvalidOperationException("no tutorial director");

    /// <summary>Boots from an empty data folder into the tutorial game and waits for its first text.</summary>
    protected void BootTutorial()
    {
        AsNewPlayer();
        D = new GameDriver(Host, Data.Path);
        D.Boot();
        Settle();
    }

    /// <summary>
    /// The tutorial game at <paramref name="step"/> on a given board, as a restart within the
    /// tutorial reloads it (the director resumes at the step, the record is the one handed over).
    /// </summary>
    protected void BootTutorialAt(TutStep step, GameSaveState board)
    {
        AsNewPlayer();
        TutMgr.CurrentStep = step;
        GridMgr.sLoadMode = GameLoadMode.kRestart;
        D = new GameDriver(Host, Data.Path);
        D.BootWithBoard(board);
        Settle();
    }

    /// <summary>Runs frames until the board takes input and the director (if any) has finished its text.</summary>
    protected void Settle(int maxFrames = 5_000)
    {
        if (!Host.StepUntil(() => GridMgr.Inst?.IsInputAllowed() == true && (TutMgr.Inst == null || TutMgr.Inst.IsSettled), maxFrames))
            throw new InvalidOperationException("the tutorial did not settle");
    }

    /// <summary>Presses continue with a key and waits for the result.</summary>
    protected void Continue(Key key = Key.Enter)
    {
        Assert.True(Tut.IsAwaitingContinue, $"no continue awaited on {TutMgr.CurrentStep}");
        D.TapKey(key);
        Settle();
    }

    /// <summary>One swipe; true when it made a turn.</summary>
    protected bool Swipe(Direction dir)
    {
        bool took = D.SwipeTurn(dir);
        Settle();
        return took;
    }

    /// <summary>Swipes along the planner's shortest way until gold is collected (or merged); false when it never happens.</summary>
    protected bool PlayUntil(bool collect, int maxTurns = 40)
    {
        int collected = 0, merged = 0;
        void OnCollect(GridPiece _) => collected++;
        void OnMerge() => merged++;
        var grid = D.Grid;
        grid.OnPlayerPickup += OnCollect;
        grid.OnPickupMerged += OnMerge;
        try
        {
            for (int i = 0; i < maxTurns && (collect ? collected : merged) == 0; i++)
            {
                if (GridMgr.Inst != grid) return true; // the game was restarted
                var dir = SlidePlanner.FirstMove(grid, collect) ?? (Direction)(i % 4);
                if (!Swipe(dir)) Swipe((Direction)((i + 1) % 4));
            }
            return (collect ? collected : merged) > 0;
        }
        finally
        {
            grid.OnPlayerPickup -= OnCollect;
            grid.OnPickupMerged -= OnMerge;
        }
    }
}

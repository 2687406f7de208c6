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

    /// <summary>Runs frames until the board takes input and the director (if any) has finished its text.</summary>
    protected void Settle(int maxFrames = 5_000)
    {
        if (!Host.StepUntil(() => GridMgr.Inst?.IsInputAllowed() == true && (TutMgr.Inst == null || TutMgr.Inst.IsSettled), maxFrames))
            throw new InvalidOperationException("the tutorial did not settle");
    }

    /// <summary>Presses continue with the keyboard and waits for the result.</summary>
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
}

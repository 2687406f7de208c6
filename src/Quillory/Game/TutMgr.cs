using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The tutorial director. Its step is static so that it survives reloads of the game scene within
/// one run of the program.
/// </summary>
public partial class TutMgr : Behaviour
{
    public static TutStep CurrentStep = TutStep.kSwipeToMove;

    public static void ResetStatics() => CurrentStep = TutStep.kSwipeToMove;
}

using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory;

// INTERIM: stand-ins for operations other branches deliver; removed as those branches are merged.
public partial class GridMgr
{
    public bool IsTutMode;

    public void EnterSkillMode() => SetInputAllowedInterim(false);
    public void ExitSkillMode() => SetInputAllowedInterim(true);
    private void SetInputAllowedInterim(bool _) { }
}

public partial class TutMgr : Engine.Scene.Behaviour
{
    public static TutStep CurrentStep = TutStep.kSwipeToMove;
}

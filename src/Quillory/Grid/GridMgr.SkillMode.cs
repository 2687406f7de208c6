namespace Quillory;

// Skill mode: while a skill is aimed or resolves (or a scripted board sequence runs), the board
// takes no swipes.
public partial class GridMgr
{
    private bool _isInSkillMode;

    public bool IsInSkillMode() => _isInSkillMode;

    /// <summary>Holds board input for a skill.</summary>
    public void EnterSkillMode()
    {
        if (IsInputAllowed()) SetInputAllowed(false);
        _isInSkillMode = true;
    }

    /// <summary>Gives board input back once the skill is done.</summary>
    public void ExitSkillMode()
    {
        _isInSkillMode = false;
        if (!IsInputAllowed()) SetInputAllowed(true);
    }
}

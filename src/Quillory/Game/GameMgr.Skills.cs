using Quillory.Engine.Input;

namespace Quillory;

// The skill being aimed: entering and leaving it, and the taps that choose its targets. Slide skills
// are aimed by the swipe handling (a drag on the piece), which calls into the board's slide skills.
public partial class GameMgr
{
    /// <summary>The skill being aimed, or none.</summary>
    public SkillConfig? ActiveSkillConfig;

    /// <summary>The space under a tap in progress.</summary>
    public GridSpace? SkillPressedSpace;

    /// <summary>The first target of a two-target skill, or the space a slide skill starts from.</summary>
    public GridSpace? SkillTargetSpace;

    /// <summary>The side of the pressed space the press lies on (picks the edge of wall skills).</summary>
    public Direction SkillTargetDir = Direction.kNum;

    public event SkillConfigChangedEvent? OnActiveSkillChanged;

    /// <summary>The skill bar's tap: aim the skill, or use it at once when it needs no target.</summary>
    public void EnterSkill(SkillType type)
    {
        var grid = GridMgr.Inst;
        var skills = SkillMgr.Inst;
        if (grid == null || skills == null) return;
        if (type != SkillType.kUndo && !grid.IsInputAllowed()) return;
        if (ActiveSkillConfig != null) ExitSkill();

        var inst = skills.GetSkillInstance(type);
        if (inst == null || !inst.IsReadyToActivate() || !skills.CanActivateSkill(type)) return;

        if (MouseSwipeDir != Direction.kNum)
        {
            grid.ResetSwipe(MouseSwipeDir);
            MouseSwipeDir = Direction.kNum;
        }

        var cfg = inst.Config;
        if (cfg.ActivationType == SkillActivationType.kImmediate)
        {
            skills.ActivateSkill(type, null, Direction.kNum);
            return;
        }

        Haptics.Light();
        ActiveSkillConfig = cfg;
        grid.ActivateOverlaysForSkill(type, 1);
        OnActiveSkillChanged?.Invoke(null, cfg);
        SkillPressedSpace = null;
        SkillTargetSpace = null;
    }

    /// <summary>Stops aiming: the highlights go and the bar hears of it.</summary>
    public void ExitSkill()
    {
        var prev = ActiveSkillConfig;
        if (prev == null) return;
        ActiveSkillConfig = null;
        SkillPressedSpace = null;
        SkillTargetSpace = null;
        SkillTargetDir = Direction.kNum;
        GridMgr.Inst?.DeactivateSkillOverlays();
        OnActiveSkillChanged?.Invoke(prev, null);
    }

    public bool IsSkillActive() => ActiveSkillConfig != null;

    /// <summary>Whether the active skill is aimed by tapping spaces (rather than by a drag, or not at all).</summary>
    public bool IsTargetingSkillActive() => ActiveSkillConfig?.ActivationType is SkillActivationType.kTargetSingle
        or SkillActivationType.kTargetWall or SkillActivationType.kTargetWallSlot or SkillActivationType.kTarget2;

    public bool IsSlideSkillActive() => ActiveSkillConfig?.ActivationType == SkillActivationType.kSlideSingle;

    /// <summary>The step of a tap on <paramref name="space"/>: 2 once a two-target skill has its first target elsewhere.</summary>
    private int GetSelectionStep(GridSpace? space) =>
        ActiveSkillConfig?.ActivationType == SkillActivationType.kTarget2 && SkillTargetSpace != null && SkillTargetSpace != space ? 2 : 1;

    /// <summary>A second finger drops the press of a tap in progress.</summary>
    public void CancelSkillPress()
    {
        var cfg = ActiveSkillConfig;
        if (cfg != null && SkillPressedSpace != null)
            GridMgr.Inst?.DeactivateSkillTargetPressedOverlay(cfg.Type, SkillPressedSpace, SkillTargetDir, GetSelectionStep(SkillPressedSpace));
        SkillPressedSpace = null;
        SkillTargetDir = Direction.kNum;
    }

    /// <summary>Once per frame while a tap-aimed skill is active and at most one finger is down.</summary>
    public void UpdateSkillTargeting()
    {
        var cfg = ActiveSkillConfig;
        var grid = GridMgr.Inst;
        var skills = SkillMgr.Inst;
        if (cfg == null || grid == null || skills == null || InputState.TouchCount == 0) return;
        var type = cfg.Type;

        if (GameInput.GetMouseOrTouchDown())
        {
            var space = grid.GetSpaceAtWorldPos(GetMouseWorldPos(), out var quadrant);
            int step = GetSelectionStep(space);
            if (space != null && skills.IsValidSkillSpace(type, space, quadrant, step))
            {
                SkillPressedSpace = space;
                SkillTargetDir = quadrant;
                grid.ActivateSkillTargetPressedOverlay(type, space, quadrant, step);
            }
        }
        else if (GameInput.GetMouseOrTouch())
        {
            if (SkillPressedSpace != null && grid.GetSpaceAtWorldPos(GetMouseWorldPos()) != SkillPressedSpace) CancelSkillPress();
        }
        else if (GameInput.GetMouseOrTouchUp() && SkillPressedSpace != null)
        {
            var pressed = SkillPressedSpace;
            var dir = SkillTargetDir;
            SkillPressedSpace = null;
            SkillTargetDir = Direction.kNum;
            if (cfg.ActivationType == SkillActivationType.kTarget2) ReleaseOnTarget2(cfg, grid, skills, pressed, dir);
            else
            {
                grid.DeactivateSkillTargetPressedOverlay(type, pressed, dir, 1);
                skills.ActivateSkill(type, pressed, dir);
                ExitSkill();
            }
        }
    }

    /// <summary>Two-target release: pick the first target, drop it again, or use the skill on both.</summary>
    private void ReleaseOnTarget2(SkillConfig cfg, GridMgr grid, SkillMgr skills, GridSpace pressed, Direction dir)
    {
        if (SkillTargetSpace == null)
        {
            SkillTargetSpace = pressed;
            grid.DeactivateSkillOverlays();
            grid.ActivateSkillTargetPressedOverlay(cfg.Type, pressed, dir, 1);
            grid.ActivateOverlaysForSkill(cfg.Type, 2);
            // The chosen piece keeps its pressed look while the second target is picked.
            pressed.Piece?.Obj?.SetFace(FaceType.kSquashing);
            Haptics.Light();
        }
        else if (SkillTargetSpace == pressed)
        {
            pressed.Piece?.Obj?.SetFace(FaceType.kNormal);
            SkillTargetSpace = null;
            grid.DeactivateSkillOverlays();
            grid.ActivateOverlaysForSkill(cfg.Type, 1);
            Haptics.Light();
        }
        else
        {
            var first = SkillTargetSpace;
            first.Piece?.Obj?.SetFace(FaceType.kNormal);
            skills.ActivateSkill(cfg.Type, first, pressed);
            ExitSkill();
        }
    }

    // ---- Slide skills, called by the swipe handling --------------------------------------------

    /// <summary>A touch begins with a slide skill active: a valid piece under the finger becomes the one to slide.</summary>
    public void BeginSkillSlide()
    {
        var cfg = ActiveSkillConfig;
        var grid = GridMgr.Inst;
        var skills = SkillMgr.Inst;
        if (cfg == null || grid == null || skills == null) return;
        var space = grid.GetSpaceAtWorldPos(GetMouseWorldPos());
        if (space == null || !skills.IsValidSkillSpace(cfg.Type, space, Direction.kNum, 1)) return;
        SkillTargetSpace = space;
        grid.DeactivateSkillOverlays();
        grid.ActivateOverlaysForSkillSlide(cfg.Type, space);
    }

    /// <summary>A drag direction was recognised: true when the slide starts, false when the direction must be dropped.</summary>
    public bool TryInitSkillSlide(Direction dir)
    {
        var cfg = ActiveSkillConfig;
        var grid = GridMgr.Inst;
        var skills = SkillMgr.Inst;
        if (cfg == null || grid == null || skills == null || SkillTargetSpace == null) return false;
        if (!skills.IsValidSkillSlide(cfg.Type, SkillTargetSpace, dir)) return false;
        grid.InitSlideSkill(cfg.Type, SkillTargetSpace, dir);
        return true;
    }

    public void SetSkillSlidePct(Direction dir, float pct)
    {
        if (ActiveSkillConfig != null && SkillTargetSpace != null)
            GridMgr.Inst?.SetSlideSkillPct(ActiveSkillConfig.Type, SkillTargetSpace, dir, pct);
    }

    /// <summary>The finger lifts during a slide skill: use it when the release takes, otherwise put the piece back and keep aiming.</summary>
    public void ReleaseSkillSlide(Direction dir, bool triggers)
    {
        var cfg = ActiveSkillConfig;
        var grid = GridMgr.Inst;
        if (cfg == null || grid == null) return;
        var space = SkillTargetSpace;
        if (space != null) grid.DeactivateOverlaysForSkillSlide(cfg.Type, space);
        if (space != null && dir != Direction.kNum && triggers)
        {
            SkillMgr.Inst?.ActivateSkill(cfg.Type, space, dir);
            ExitSkill();
        }
        else
        {
            if (space != null) grid.ResetSlideSkill(cfg.Type, space);
            grid.DeactivateSkillOverlays();
            grid.ActivateOverlaysForSkill(cfg.Type, 1);
        }
        SkillTargetSpace = null;
    }
}

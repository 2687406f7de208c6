using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Ui;

namespace Quillory;

// Aiming a skill from the keyboard (or a pad): the arrows move a cursor over the board, Enter or
// Space picks the space under it as a tap would. A wall skill takes the edge on the side of the
// last arrow pressed. A drag skill picks its piece with Enter and slides it with the next arrow.
public partial class GameMgr
{
    /// <summary>The space under the keyboard cursor while a skill is aimed by keys, or none.</summary>
    public GridSpace? KeyAimSpace { get; private set; }

    /// <summary>The side the cursor last moved toward: the edge a wall skill takes.</summary>
    public Direction KeyAimFacing { get; private set; } = Direction.kUp;

    private SkillType _keySlideType = SkillType.kNum;

    private void UpdateKeyAim()
    {
        var cfg = ActiveSkillConfig;
        var grid = GridMgr.Inst;
        var skills = SkillMgr.Inst;
        if (cfg == null || grid == null || skills == null || !grid.IsInputAllowed())
        {
            EndKeyAim();
            return;
        }
        // The pointer took over: the cursor goes.
        if (GameInput.GetMouseOrTouchDown())
        {
            EndKeyAim();
            return;
        }
        var dir = GetKeySwipeDir();
        if (dir != Direction.kNum)
        {
            if (_keySlideType == cfg.Type && SkillTargetSpace is { } picked)
            {
                if (skills.IsValidSkillSlide(cfg.Type, picked, dir))
                {
                    grid.DeactivateOverlaysForSkillSlide(cfg.Type, picked);
                    _keySlideType = SkillType.kNum;
                    SkillTargetSpace = null;
                    KeyAimSpace = null;
                    skills.ActivateSkill(cfg.Type, picked, dir);
                    ExitSkill();
                }
                else AudioMgr.Inst?.PlaySound(SFXType.kInvalidMove);
                return;
            }
            KeyAimFacing = dir;
            if (KeyAimSpace == null) KeyAimSpace = grid.Players.Count > 0 ? grid.Players[0].Space : grid.GetSpaceAt(GridMgr.NumCols / 2, GridMgr.NumRows / 2);
            else
            {
                GridUtl.GetDirOffset(dir, out int ox, out int oy);
                KeyAimSpace = grid.GetSpaceAt(KeyAimSpace.GetX() + ox, KeyAimSpace.GetY() + oy) ?? KeyAimSpace;
            }
            return;
        }
        if (KeyAimSpace == null || !(InputState.GetKeyDown(Key.Enter) || InputState.GetKeyDown(Key.Space))) return;
        var space = KeyAimSpace;
        var quadrant = cfg.ActivationType is SkillActivationType.kTargetWall or SkillActivationType.kTargetWallSlot ? KeyAimFacing : Direction.kNum;
        if (IsSlideSkillActive())
        {
            if (!skills.IsValidSkillSpace(cfg.Type, space, Direction.kNum, 1)) { AudioMgr.Inst?.PlaySound(SFXType.kInvalidMove); return; }
            if (SkillTargetSpace is { } before) grid.DeactivateOverlaysForSkillSlide(cfg.Type, before);
            SkillTargetSpace = space;
            _keySlideType = cfg.Type;
            grid.DeactivateSkillOverlays();
            grid.ActivateOverlaysForSkillSlide(cfg.Type, space);
            Haptics.Light();
            return;
        }
        int step = GetSelectionStep(space);
        if (!skills.IsValidSkillSpace(cfg.Type, space, quadrant, step)) { AudioMgr.Inst?.PlaySound(SFXType.kInvalidMove); return; }
        if (cfg.ActivationType == SkillActivationType.kTarget2) ReleaseOnTarget2(cfg, grid, skills, space, quadrant);
        else
        {
            skills.ActivateSkill(cfg.Type, space, quadrant);
            ExitSkill();
        }
    }

    private void EndKeyAim()
    {
        if (_keySlideType != SkillType.kNum && SkillTargetSpace is { } picked && ActiveSkillConfig == null)
            GridMgr.Inst?.DeactivateOverlaysForSkillSlide(_keySlideType, picked);
        if (ActiveSkillConfig == null) _keySlideType = SkillType.kNum;
        KeyAimSpace = null;
    }

    /// <summary>The cursor's space on screen (origin bottom-left), for the focus ring; null while none.</summary>
    public static UiRect? KeyAimRect()
    {
        if (Inst?.KeyAimSpace is not { } s || Camera.Main is not { } cam || Inst.ActiveSkillConfig == null) return null;
        var c = cam.WorldToScreen(GridMgr.GetWorldPos(s.GetX(), s.GetY(), 0));
        float hw = GridMgr.kSpaceWidth / 2f * cam.PixelsPerUnit * 0.92f, hh = GridMgr.kSpaceHeight / 2f * cam.PixelsPerUnit * 0.92f;
        return UiRect.FromMinMax(c - new Vector2(hw, hh), c + new Vector2(hw, hh));
    }
}

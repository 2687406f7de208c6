namespace Quillory;

// Whether the situation on the board lets a skill be used at all (its targets are checked when aiming).
public partial class SkillMgr
{
    /// <summary>Only while playing and outside the tutorial; then per skill whether it would have anything to act on.</summary>
    public bool CanActivateSkill(SkillType type)
    {
        if (GameMgr.Inst == null || GameMgr.Inst.CurrentPhase != GamePhase.kPlaying) return false;
        var grid = GridMgr.Inst;
        // The tutorial teaches swipes only; its skill bar stays out of play.
        if (grid is { IsTutMode: true }) return false;
        if (grid == null) return type == SkillType.kUndo && SaveMgr.UndoSave != null;
        switch (type)
        {
            case SkillType.kHeal1:
            case SkillType.kFullHeal:
                return grid.Players.Exists(p => p.SaveState.Health < p.SaveState.HealthMax);
            case SkillType.kWait:
                return grid.Enemies.Count > 0 || grid.PendingEnemySpawnSpaces.Count > 0;
            case SkillType.kDelaySpawns:
            case SkillType.kCancelSpawns:
            case SkillType.kCancelSingleSpawn:
                return grid.PendingEnemySpawnSpaces.Count > 0;
            case SkillType.kDestroyWall:
                return Record is { Walls.Count: > 0 };
            case SkillType.kDestroySingle:
            case SkillType.kDamageAll:
            case SkillType.kTurnSingle:
            case SkillType.kTransmuteSingle:
            case SkillType.kTransmuteAll:
                return grid.Enemies.Count > 0;
            case SkillType.kUndo:
                return SaveMgr.UndoSave != null;
            case SkillType.kStunSingle:
            case SkillType.kStunAll:
                return grid.Enemies.Exists(e => e.SaveState.PendingMoveDir != Direction.kNum);
            case SkillType.kSplitEnemy:
                return grid.Enemies.Exists(e => e.SaveState.Health > 1);
            case SkillType.kSplitPlayer:
                return grid.Players.Exists(p => p.SaveState.Health > 1);
            case SkillType.kFillPit:
                return grid.SpecialSpaces.Exists(s => s.GetSpaceType() == GridSpaceType.kPit);
            default:
                return true;
        }
    }
}

/*
 * Decides what a skill may be aimed at and carries out its use. GameMgr's aiming code asks
 * IsValidSkillSpace when a space is pressed and IsValidSkillSlide when a drag direction is
 * recognised, then calls an ActivateSkill overload on release. Activation checks only that the
 * skill is owned and ready, so the target must have been validated beforehand. Both overloads then
 * record the use, copy the save for undo, activate the instance and start the board effect, in
 * that order; undo itself takes no copy and leaves before the final save.
 */
namespace Quillory;

// Which spaces, edges and drags a skill may be aimed at, and using a skill: paying its souls,
// keeping the state before it for undo, starting its effect and saving once the effect is over.
public partial class SkillMgr
{
    /// <summary>Whether <paramref name="target"/> (with the pressed side <paramref name="dir"/>) can be aimed at in selection step <paramref name="step"/>.</summary>
    public bool IsValidSkillSpace(SkillType type, GridSpace? target, Direction dir, int step)
    {
        var grid = GridMgr.Inst;
        if (target == null || grid == null) return false;
        var piece = target.Piece;
        // Null on an empty space, which makes the living-piece cases below fail without a check of
        // their own.
        var living = piece?.AsLiving();
        switch (type)
        {
            case SkillType.kDamageSingle:
                return living != null;
            case SkillType.kCreateWall:
                // The pressed side picks the edge: the wall must have a valid coordinate there and
                // the edge must still be free.
                return GridMgr.IsValidWallCoord(dir, target.GetX(), target.GetY()) && grid.GetWallInDir(dir, target) == null;
            case SkillType.kDestroyWall:
                return grid.GetWallInDir(dir, target) != null;
            case SkillType.kDestroySingle:
            case SkillType.kTurnSingle:
            case SkillType.kTransmuteSingle:
                // An empty space gives null here, which never equals kEnemy, so it is refused too.
                return piece?.GetPieceType() == GridPieceType.kEnemy;
            case SkillType.kCreatePit:
                return piece == null && target.GetSpaceType() == GridSpaceType.kEmpty;
            case SkillType.kTeleport:
                // Step 2 is asked only for a space other than the first target. Tapping the first
                // target again counts as step 1 and passes because it holds a piece, which is what
                // lets the player drop the choice.
                return step switch { 1 => piece != null, 2 => piece == null, _ => false };
            case SkillType.kPushSingle:
            case SkillType.kGhostlyPushSingle:
                return piece != null;
            case SkillType.kCancelSingleSpawn:
                return grid.PendingEnemySpawnSpaces.Contains(target);
            case SkillType.kStunSingle:
                // kNum stands for no direction, so only a living piece with a move pending can be
                // stunned.
                return living != null && living.GetPendingMoveDir() != Direction.kNum;
            case SkillType.kSplitEnemy:
                // Health 2 is the least that can be split; a piece with 1 is refused.
                return living?.GetPieceType() == GridPieceType.kEnemy && living.GetHealth() > 1;
            case SkillType.kSplitPlayer:
                return living?.GetPieceType() == GridPieceType.kPlayer && living.GetHealth() > 1;
            case SkillType.kFillPit:
                return target.GetSpaceType() == GridSpaceType.kPit;
            default:
                return false;
        }
    }

    /// <summary>Whether the piece on <paramref name="space"/> can be dragged in <paramref name="dir"/> by the slide skill.</summary>
    public bool IsValidSkillSlide(SkillType type, GridSpace? space, Direction dir)
    {
        var grid = GridMgr.Inst;
        // Rejects kNum and anything outside the real directions, and binds the piece to p for the
        // cases below.
        if (grid == null || space == null || dir is < Direction.kUp or >= Direction.kNum || space.Piece is not { } p) return false;
        switch (type)
        {
            case SkillType.kPushSingle:
            {
                if (!grid.IsMoveValid(p, dir, out var t)) return false;
                // A move that is valid but has no target space or an empty one is accepted; an
                // occupied space needs a merge between the two pieces.
                return t == null || t.Piece == null || p.GetMergeOutcome(t.Piece, false) != MergeOutcome.kNoMerge;
            }
            case SkillType.kGhostlyPushSingle:
            {
                // Unlike the plain push, IsMoveValid is not consulted, so whatever it would refuse
                // does not stop this slide; only an occupant that cannot merge does.
                var t = grid.GetSpaceInDir(space, dir);
                return t == null || t.Piece == null || p.GetMergeOutcome(t.Piece, false) != MergeOutcome.kNoMerge;
            }
            case SkillType.kTurnSingle:
                // Turning towards the direction already pending would change nothing, so that drag
                // is dropped.
                return p is LivingGridPiece l && l.GetPendingMoveDir() != dir;
            case SkillType.kSplitEnemy:
            case SkillType.kSplitPlayer:
            {
                if (!grid.IsMoveValid(p, dir, out var t)) return false;
                // A split needs a real, empty neighbouring space; a missing one, which a push
                // accepts, is refused here.
                return t != null && t.Piece == null;
            }
            default:
                return false;
        }
    }

    /// <summary>Uses a one-target or targetless skill. Nothing happens unless it is owned and ready.</summary>
    public void ActivateSkill(SkillType type, GridSpace? target, Direction dir)
    {
        var inst = GetSkillInstance(type);
        var grid = GridMgr.Inst;
        // Leaves before anything is recorded or copied, so a refused use keeps the previous undo
        // snapshot intact.
        if (inst == null || grid == null || !inst.IsReadyToActivate()) return;
        ReplayRecorder.OnSkill(type, target, dir);
        // Must come before Activate and the effect so the copy holds the state before the skill.
        // Undo is left out because copying now would overwrite the very snapshot it is about to
        // reload.
        if (type != SkillType.kUndo) SaveMgr.Inst?.CopySaveToUndo();
        inst.Activate();

        if (inst.Config.ActivationType == SkillActivationType.kSlideSingle)
        {
            // Slide skills bypass StartEffect: the drag has already begun their movement on the
            // board, and this call finishes it.
            if (target != null) grid.CompleteSlideSkill(type, target, dir);
        }
        else if (!StartEffect(grid, type, target, dir)) return;

        Haptics.Medium();
        grid.WaitForInputAllowedAndThenSave();
    }

    /// <summary>Uses a two-target skill (the teleport).</summary>
    public void ActivateSkill(SkillType type, GridSpace target1, GridSpace target2)
    {
        var inst = GetSkillInstance(type);
        var grid = GridMgr.Inst;
        if (inst == null || grid == null || !inst.IsReadyToActivate()) return;
        ReplayRecorder.OnSkill(type, target1, target2);
        // No exception for undo is needed: it is carried out in StartEffect, which only the other
        // overload calls.
        SaveMgr.Inst?.CopySaveToUndo();
        inst.Activate();
        if (type == SkillType.kTeleport) grid.TeleportSpace(target1, target2);
        Haptics.Medium();
        grid.WaitForInputAllowedAndThenSave();
    }

    /// <summary>Starts the skill's board sequence; false when the activation ends here (undo reloads the game).</summary>
    private static bool StartEffect(GridMgr grid, SkillType type, GridSpace? target, Direction dir)
    {
        var piece = target?.Piece;
        // Damage skills use the first player's attack, or 1 when no player is on the board.
        int attack = grid.Players.Count > 0 ? grid.Players[0].GetAttack() : 1;
        switch (type)
        {
            case SkillType.kDamageSingle:
                if (piece != null) grid.DamagePiece(piece, attack);
                break;
            case SkillType.kHeal1: grid.SkillHealPlayer(false); break;
            case SkillType.kFullHeal: grid.SkillHealPlayer(true); break;
            case SkillType.kWait: grid.WaitTurn(); break;
            case SkillType.kCreateWall:
                if (target != null) grid.CreateWall(target, dir);
                break;
            case SkillType.kDestroyWall:
                if (target != null) grid.DestroyWall(target, dir);
                break;
            case SkillType.kDestroySingle:
                // Damage equal to the current health, so a piece with 3 health takes 3, whatever
                // the player's attack is.
                if (piece is LivingGridPiece l) grid.DamagePiece(l, l.GetHealth());
                break;
            case SkillType.kRandomizeEnvironment: grid.SkillRandomizeEnvironment(); break;
            case SkillType.kDamageAll: grid.DamageAllPieces(attack); break;
            case SkillType.kCreatePit:
                if (target != null) grid.CreatePit(target);
                break;
            case SkillType.kFillPit:
                if (target != null) grid.FillPit(target);
                break;
            case SkillType.kTransmuteSingle:
                if (piece is LivingGridPiece e && e.GetPieceType() == GridPieceType.kEnemy) grid.TransmutePiece(e);
                break;
            case SkillType.kTransmuteAll: grid.TransmuteAllEnemies(); break;
            case SkillType.kDelaySpawns: grid.DelayEnemySpawns(); break;
            case SkillType.kShufflePieces: grid.ShufflePieces(); break;
            case SkillType.kCancelSpawns: grid.CancelAllSpawns(); break;
            case SkillType.kCancelSingleSpawn:
                if (target != null && grid.GetSpawnIndicatorOnSpace(target) is { } ind) grid.CancelSpawn(ind);
                break;
            case SkillType.kStunSingle:
                if (piece is LivingGridPiece s) grid.StunPiece(s);
                break;
            case SkillType.kStunAll: grid.StunAllEnemies(); break;
            case SkillType.kUndo:
                // The false returned below makes ActivateSkill skip its own haptic and the save,
                // so the haptic is requested here; saving is pointless as the game is about to be
                // reloaded from the snapshot.
                Haptics.Medium();
                GameMgr.Inst?.UndoLastMove();
                return false;
        }
        return true;
    }
}

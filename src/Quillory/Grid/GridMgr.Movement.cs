namespace Quillory;

// Whether a piece may move, slide, attack or squash in a direction. These only ask; they change
// nothing on the board.
public partial class GridMgr
{
    /// <summary>
    /// The basic move rule: a stuck piece cannot move; a wall-crossing piece always can (even off
    /// the board); anything else needs an on-board target and no wall on that edge. Occupation of the
    /// target is not part of it.
    /// </summary>
    public bool IsMoveValid(GridPiece? piece, Direction dir, int x, int y, int tgtX, int tgtY)
    {
        if (piece != null)
        {
            if (piece.IsStuck()) return false;
            if (piece.CanMoveOverWalls()) return true;
        }
        return IsInBounds(tgtX, tgtY) && GetWallInDir(dir, x, y) == null;
    }

    public bool IsMoveValid(GridPiece? piece, Direction dir, int x, int y, int tgtX, int tgtY, out GridSpace? moveSpace)
    {
        bool valid = IsMoveValid(piece, dir, x, y, tgtX, tgtY);
        moveSpace = valid ? GetSpaceAt(tgtX, tgtY) : null;
        return valid;
    }

    public bool IsMoveValid(GridPiece? piece, Direction dir, int x, int y)
    {
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        return IsMoveValid(piece, dir, x, y, x + dx, y + dy);
    }

    public bool IsMoveValid(GridPiece? piece, Direction dir, int x, int y, out GridSpace? moveSpace)
    {
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        return IsMoveValid(piece, dir, x, y, x + dx, y + dy, out moveSpace);
    }

    public bool IsMoveValid(GridPiece piece, Direction dir) => IsMoveValid(piece, dir, piece.GetX(), piece.GetY());

    public bool IsMoveValid(GridPiece piece, Direction dir, out GridSpace? moveSpace) =>
        IsMoveValid(piece, dir, piece.GetX(), piece.GetY(), out moveSpace);

    /// <summary>Wall-and-edge test that ignores pieces; <paramref name="moveSpace"/> is the neighbour when on the board.</summary>
    public bool IsDirBlocked(GridSpace space, Direction dir, out GridSpace? moveSpace)
    {
        moveSpace = GetSpaceInDir(space, dir);
        if (moveSpace == null) return true;
        return GetWallInDir(dir, space) != null;
    }

    /// <summary>
    /// Whether the piece at (x, y) moves one step when the whole board is swiped in
    /// <paramref name="dir"/>: a line moves together when its front can move; a blocked front is
    /// entered only by merging with it (on a swipe that includes kill-squashing it).
    /// </summary>
    public bool CanSlideInDir(Direction dir, int x, int y, out GridPiece? pendingMergePiece)
    {
        pendingMergePiece = null;
        var p = GetPieceAt(x, y);
        if (p == null || !p.IsAffectedBySlide()) return false;
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        int tx = x + dx, ty = y + dy;
        if (!IsMoveValid(p, dir, x, y, tx, ty)) return false;
        if (!IsInBounds(tx, ty)) return true; // a wall-crossing piece slides off the board
        var q = GridPieces[tx][ty];
        if (q == null) return true;
        if (CanSlideInDir(dir, tx, ty)) return true; // follows the piece ahead without merging
        if (p.CanMergeWith(q, true))
        {
            pendingMergePiece = q;
            return true;
        }
        return false;
    }

    public bool CanSlideInDir(Direction dir, int x, int y) => CanSlideInDir(dir, x, y, out _);

    /// <summary>Whether the line ahead of (x, y), this piece included, holds a piece that will kill-squash another.</summary>
    public bool IsAnyPieceSquashingOther(Direction dir, int x, int y)
    {
        var p = GetPieceAt(x, y);
        if (p == null) return false;
        if (p.PendingMergeOutcome == MergeOutcome.kKillSquashOther) return true;
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        int tx = x + dx, ty = y + dy;
        return IsMoveValid(p, dir, x, y, tx, ty) && IsInBounds(tx, ty) && GridPieces[tx][ty] != null
            && IsAnyPieceSquashingOther(dir, tx, ty);
    }

    /// <summary>
    /// Whether <paramref name="attacker"/>, standing at (x, y), can hit the living neighbour in
    /// <paramref name="dir"/>. Across a wall only a wall-crossing attacker can, and only a stuck target.
    /// </summary>
    public bool CanAttackInDir(GridPiece? attacker, Direction dir, int x, int y, out LivingGridPiece? attackTgt)
    {
        attackTgt = null;
        if (attacker != null && attacker.IsStuck()) return false;
        if (dir is < Direction.kUp or >= Direction.kNum) return false;
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        var tgt = GetPieceAt(x + dx, y + dy);
        if (tgt is not LivingGridPiece living || !living.IsLiving()) return false;
        if (GetWallInDir(dir, x, y) == null)
        {
            attackTgt = living;
            return true;
        }
        if (attacker != null && attacker.CanMoveOverWalls() && living.IsStuck())
        {
            attackTgt = living;
            return true;
        }
        return false;
    }

    public bool CanAttackInDir(GridPiece? attacker, Direction dir, int x, int y) => CanAttackInDir(attacker, dir, x, y, out _);
}

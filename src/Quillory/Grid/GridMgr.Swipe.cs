using System.Numerics;
using Quillory.Engine.Mathx;

namespace Quillory;

// The swipe state the collision sequences read, and one piece's placement part-way through a move.
public partial class GridMgr
{
    private Direction _curSwipeDir = Direction.kNum;
    private bool _didMergePickupThisTurn;

    public Direction GetSwipeDir() => _curSwipeDir;

    /// <summary>A pickup merged into another this turn (the environment is re-rolled after such a turn).</summary>
    public bool DidMergePickupThisTurn() => _didMergePickupThisTurn;

    /// <summary>Lift of a piece jumping onto its merge target, as a fraction of the target's height.</summary>
    public AnimCurve MergeJumpCurve = new(new CurveKey(0, 0, 0, 2f), new CurveKey(0.5f, 0.35f), new CurveKey(1, 0, -2f, 0));

    /// <summary>Places one piece's view part-way (<paramref name="pct"/>) between two positions.</summary>
    public void SetPieceMovePct(GridPiece piece, Direction dir, Vector3 startPos, Vector3 tgtPos, float pct, PieceMoveType moveType)
    {
        if (piece.Obj == null) return;
        float a = Math.Clamp(pct, 0f, 1f);
        var pos = Vector3.Lerp(startPos, tgtPos, a);
        var tgtObj = piece.PendingMergeTgt?.Obj;
        if (piece.PendingMergeOutcome == MergeOutcome.kDestroyOther && tgtObj != null)
            pos.Y += MergeJumpCurve.Evaluate(pct) * tgtObj.GetTotalHeight();
        piece.Obj.Transform.LocalPosition = pos;
        piece.Obj.SetSwipePct(dir, pct, moveType);
    }
}

/*
 * Runs a one-piece slide skill from first drag to final board state. InitSlideSkill prepares the
 * move, SetSlideSkillPct draws it at a given fraction, and then either ResetSlideSkill undoes the
 * preview or _CompleteSlideSkill plays the rest and commits it. These steps share _preparedSlide,
 * _pendingClone, _curSwipeDir and _curSwipePct, so a completion can carry on from where the drag
 * stopped, or prepare the slide itself if that was not done. Health, value, announced direction
 * and board registration change only on completion; until then only views, pending fields and an
 * unregistered clone are touched.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Sequences;

namespace Quillory;

// The skills aimed by dragging one piece: push and ghostly push (move it one space, merging as a
// swipe would), turn (give an enemy a new announced direction) and the splits (a half of the piece
// is pulled out into the neighbouring space). The drag previews the result; the release completes it.
public partial class GridMgr
{
    /// <summary>
    /// Time for a whole slide; a completion uses only the part still to go. Released at 0.6, the
    /// rest lasts 0.4 * 0.0625 = 0.025 before ModifyAnimLen.
    /// </summary>
    public const float kSlideSkillCompleteLen = 0.0625f;
    /// <summary>Depth offset of a split's clone while it is pulled sideways, so it stays behind its origin.</summary>
    public const float kSplitCloneDepthOffset = 0.06f;

    /// <summary>The second half of a split while it is being dragged out.</summary>
    private LivingGridPiece? _pendingClone;

    /// <summary>The slide that was last prepared, so a completion without a preview can prepare it itself.</summary>
    private (GridSpace? Space, Direction Dir) _preparedSlide;

    public LivingGridPiece? PendingClone => _pendingClone;

    private static bool IsPush(SkillType type) => type is SkillType.kPushSingle or SkillType.kGhostlyPushSingle;
    private static bool IsSplit(SkillType type) => type is SkillType.kSplitEnemy or SkillType.kSplitPlayer;

    /// <summary>A drag direction was recognised on the piece of a slide skill: prepares the move it previews.</summary>
    public void InitSlideSkill(SkillType type, GridSpace space, Direction dir)
    {
        Haptics.Light();
        var skills = SkillMgr.Inst;
        // Without a skill manager the slide counts as invalid, so neither a push nor a split is
        // prepared.
        bool valid = skills != null && skills.IsValidSkillSlide(type, space, dir);
        if (IsPush(type))
        {
            if (valid && space.Piece is { } p)
            {
                _didMergePickupThisTurn = false;
                // Pending merge data from an earlier direction must go first, or the preview would
                // drag along a partner this push does not meet.
                p.PendingMergeTgt = null;
                p.PendingMergeOutcome = MergeOutcome.kNoMerge;
                GridUtl.GetDirOffset(dir, out int ox, out int oy);
                p.PendingX = p.GetX() + ox;
                p.PendingY = p.GetY() + oy;
                var q = GetPieceAt(p.PendingX, p.PendingY);
                if (q != null && p.CanMergeWith(q, false))
                {
                    p.MirrorPendingMerge(q, false);
                    // These are the partner's own coordinates, since it was looked up there: it
                    // stays on its space while the pushed piece comes to it.
                    q.PendingX = p.PendingX;
                    q.PendingY = p.PendingY;
                }
                _preparedSlide = (space, dir);
            }
            PlaySound(SFXType.kSwipeBegin);
        }
        else if (type == SkillType.kTurnSingle)
        {
            PlaySound(SFXType.kSwipeBegin);
            // A turn moves no piece, so there is nothing to set up beyond recording the slide.
            _preparedSlide = (space, dir);
        }
        else if (IsSplit(type) && valid && space.Piece is LivingGridPiece l)
        {
            // A drag that changes direction prepares again; the earlier clone's view has to be
            // handed back before a new clone replaces it.
            ReleasePendingClone();
            l.Obj?.HealthBar?.ActivateHealthChangePreview(-(l.GetHealth() / 2));
            // Integer halves round down and the origin keeps the remainder: 5 of 7 health gives
            // the clone 2 of 3 and later leaves the origin 3 of 4.
            var save = new LivingGridPieceSave(l.SaveState) { Health = l.GetHealth() / 2, HealthMax = l.GetHealthMax() / 2 };
            var clone = new LivingGridPiece(save, space);
            // Each half ends one value step lower, never below 0; the origin's own step follows in
            // _CompleteSplit.
            clone.SetValue(Math.Max(l.GetValue() - 1, 0));
            clone.IsFloaty = l.IsFloaty;
            GridUtl.GetDirOffset(dir, out int ox, out int oy);
            clone.PendingX = l.GetX() + ox;
            clone.PendingY = l.GetY() + oy;
            clone.PendingMergeTgt = null;
            clone.PendingMergeOutcome = MergeOutcome.kNoMerge;
            // The clone gets a view here but is not registered in the piece grid or added to
            // Enemies or Players, so a cancelled drag only has to release the view.
            TakeLivingView(clone);
            if (clone.Obj != null)
            {
                clone.Obj.Transform.LocalPosition = GetWorldPos(l.GetX(), l.GetY(), GetPieceDepth(clone));
                clone.Obj.Init(clone);
                clone.Obj.SetSpawnPct(1f);
                clone.Obj.SetPendingMoveDir(clone.GetPendingMoveDir());
                clone.Obj.SetFace(FaceType.kSquashing);
            }
            _pendingClone = clone;
            _preparedSlide = (space, dir);
            PlaySound(SFXType.kSplitBegin);
        }
    }

    /// <summary>Shows the slide skill at <paramref name="pct"/> of its drag.</summary>
    public void SetSlideSkillPct(SkillType type, GridSpace space, Direction dir, float pct)
    {
        _curSwipeDir = dir;
        // Remembered even when the space is empty; a completion resumes the animation from this
        // fraction.
        _curSwipePct = pct;
        var piece = space.Piece;
        if (piece == null) return;
        if (IsPush(type))
        {
            var rest = GetSlideTargetPos(piece);
            // The start borrows the resting depth, so the piece keeps one depth for the whole
            // slide instead of drifting between two.
            SetPieceMovePct(piece, dir, GetWorldPos(piece.GetX(), piece.GetY(), rest.Z), rest, pct, PieceMoveType.kSkill);
            if (piece.PendingMergeTgt is { } m && m != piece)
            {
                var mRest = GetSlideTargetPos(m);
                SetPieceMovePct(m, dir, GetWorldPos(m.GetX(), m.GetY(), mRest.Z), mRest, pct, PieceMoveType.kSkill);
            }
        }
        else if (type == SkillType.kTurnSingle)
            piece.Obj?.SetAttackIndicatorPct(dir, pct);
        else if (IsSplit(type) && _pendingClone is { } clone)
        {
            var rest = GetSlideTargetPos(clone);
            // Changed before the call below reads it, so the offset applies to both ends of the
            // clone's path.
            if (GridUtl.IsHorizontal(dir)) rest.Z += kSplitCloneDepthOffset;
            SetPieceMovePct(clone, dir, GetWorldPos(piece.GetX(), piece.GetY(), rest.Z), rest, pct, PieceMoveType.kSkill);
            if (piece.Obj != null && clone.Obj != null)
            {
                float own = piece.Obj.GetDefaultHeight();
                // The origin's height blends toward the clone's as it is pulled out: from 1.0
                // toward 0.6, half a drag shows 0.8. Clamping keeps an overshooting drag from
                // going past either height.
                piece.Obj.SetHeight(own + Math.Clamp(pct, 0f, 1f) * (clone.Obj.GetDefaultHeight() - own));
            }
        }
    }

    /// <summary>The drag was let go without taking: everything goes back as it was.</summary>
    public void ResetSlideSkill(SkillType type, GridSpace space)
    {
        if (space.Piece is { } piece)
        {
            if (IsPush(type))
            {
                // Kept in a local so the partner can still be restored after the piece's pending
                // data is reset.
                var m = piece.PendingMergeTgt;
                ResetPendingStuff(piece);
                if (piece.Obj != null)
                {
                    piece.Obj.Transform.LocalPosition = GetWorldPos(piece);
                    piece.Obj.ResetSwipe();
                }
                if (m != null && m != piece)
                {
                    ResetPendingStuff(m);
                    if (m.Obj != null)
                    {
                        m.Obj.Transform.LocalPosition = GetWorldPos(m);
                        m.Obj.ResetSwipe();
                    }
                }
            }
            else if (type == SkillType.kTurnSingle && piece is LivingGridPiece l)
            {
                // The preview never stored the new direction, so the piece still holds its old
                // one, which is drawn again in full; kNum means it had none.
                if (l.GetPendingMoveDir() != Direction.kNum) l.Obj?.SetAttackIndicatorPct(l.GetPendingMoveDir(), 1f);
                else l.Obj?.SetPendingMoveDir(Direction.kNum);
            }
            else if (IsSplit(type))
            {
                piece.Obj?.EndHealthLossPreview();
                piece.Obj?.SetHeightPct(1f);
                ReleasePendingClone();
            }
        }
        // Cleared even when the space holds no piece, so the next completion cannot mistake this
        // slide for its own preparation.
        _preparedSlide = (null, Direction.kNum);
        _curSwipeDir = Direction.kNum;
        _curSwipePct = 0;
    }

    private void ReleasePendingClone()
    {
        if (_pendingClone == null) return;
        ReleasePieceObj(_pendingClone);
        _pendingClone = null;
    }

    public SequenceHandle CompleteSlideSkill(SkillType type, GridSpace space, Direction dir) =>
        StartSequence(_CompleteSlideSkill(type, space, dir));

    /// <summary>
    /// Needs a piece on the space and a direction from kUp up to, but not including, kNum;
    /// otherwise it leaves skill mode again with nothing changed.
    /// </summary>
    public IEnumerator _CompleteSlideSkill(SkillType type, GridSpace space, Direction dir)
    {
        EnterSkillMode();
        var piece = space.Piece;
        if (piece == null || dir is < Direction.kUp or >= Direction.kNum)
        {
            EndSlide();
            yield break;
        }
        // Activated without a drag (keys, tests): prepare the slide as the drag would have.
        if (_preparedSlide != (space, dir) || (IsSplit(type) && _pendingClone == null))
        {
            // A fraction left by another slide would make this one start partway.
            _curSwipePct = 0;
            InitSlideSkill(type, space, dir);
        }
        GridUtl.GetDirOffset(dir, out int ox, out int oy);
        int tx = piece.GetX() + ox, ty = piece.GetY() + oy;

        float from = _curSwipePct;
        if (from < 1f)
        {
            // With a length of 0 the loop below is skipped, so nothing is divided by zero and the
            // call after it still shows the end position.
            float len = ModifyAnimLen((1f - from) * kSlideSkillCompleteLen);
            float t0 = Clock.Time;
            while (Clock.Time - t0 < len)
            {
                SetSlideSkillPct(type, space, dir, from + (1f - from) * (Clock.Time - t0) / len);
                yield return null;
            }
            SetSlideSkillPct(type, space, dir, 1f);
        }

        if (IsPush(type)) yield return _CompletePush(type, piece, dir, tx, ty);
        else if (type == SkillType.kTurnSingle && piece is LivingGridPiece turned)
        {
            PlaySound(SFXType.kTurn);
            // The first lasting change of a turn: from here the piece holds the new direction.
            turned.SetPendingMoveDir(dir, false);
            yield return Jiggle(turned);
        }
        else if (IsSplit(type) && piece is LivingGridPiece split && _pendingClone is { } clone)
            yield return _CompleteSplit(split, clone, tx, ty);

        EndSlide();
    }

    /// <summary>
    /// Both exits of _CompleteSlideSkill come through here, which pairs its EnterSkillMode with one
    /// ExitSkillMode.
    /// </summary>
    private void EndSlide()
    {
        _preparedSlide = (null, Direction.kNum);
        _curSwipeDir = Direction.kNum;
        _curSwipePct = 0;
        ExitSkillMode();
    }

    private IEnumerator _CompletePush(SkillType type, GridPiece piece, Direction dir, int tx, int ty)
    {
        PlaySound(SFXType.kSwipeComplete);
        // Null when the push leads off the board; the piece is then still handed to
        // _MovePieceToTarget.
        var t = GetSpaceAt(tx, ty);
        var survivor = piece;
        if (t?.Piece is { } q && q != piece)
        {
            // _ResolveMissingPickups reads this flag at the end, so it must reflect this push's
            // merge and not an earlier one.
            _didMergePickupThisTurn = false;
            switch (piece.GetMergeOutcome(q, false))
            {
                case MergeOutcome.kDestroySelf:
                    yield return StartSequence(_AnimateMerge(q, piece, false));
                    // The pushed piece was absorbed, so the state to resolve and reset afterwards
                    // is the partner's.
                    survivor = q;
                    break;
                case MergeOutcome.kDestroyOther:
                    yield return StartSequence(_AnimateMerge(piece, q, false));
                    if (piece.Obj != null) yield return StartSequence(_MovePieceToTarget(piece, dir, tx, ty, false));
                    break;
            }
        }
        else yield return StartSequence(_MovePieceToTarget(piece, dir, tx, ty, false));

        if (type == SkillType.kGhostlyPushSingle) piece.Obj?.SetIsStuck(false);
        // Only a piece that did not merge and comes to rest jiggles; one that cannot survive a pit
        // skips it on any space other than kEmpty.
        if (t != null && (piece.CanSurvivePit() || t.GetSpaceType() == GridSpaceType.kEmpty) && piece.PendingMergeOutcome == MergeOutcome.kNoMerge)
            yield return Jiggle(piece);
        // The piece that is still on the board settles on its space (a piece that left the board is gone).
        if (survivor.Obj != null && IsInBounds(survivor.GetX(), survivor.GetY()) && GridPieces[survivor.GetX()][survivor.GetY()] == survivor)
            yield return StartResolvePieceState(survivor);
        ResetPendingStuff(survivor);
        // A pickup merge brings a new map and refills the gold, an empty board of gold is
        // refilled, and otherwise this does nothing.
        yield return StartSequence(_ResolveMissingPickups());
    }

    private IEnumerator _CompleteSplit(LivingGridPiece split, LivingGridPiece clone, int tx, int ty)
    {
        var target = GetSpaceAt(tx, ty);
        if (target == null || target.Piece != null)
        {
            // The neighbour filled up since the drag began: nothing is split.
            split.Obj?.EndHealthLossPreview();
            split.Obj?.SetHeightPct(1f);
            ReleasePendingClone();
            yield break;
        }
        // Subtracting what the clone really received, rather than halving again, keeps the total:
        // 5 - 2 leaves 3, and 3 + 2 is still 5.
        split.SetHealth(split.GetHealth() - clone.GetHealth(), split.GetHealthMax() - clone.GetHealthMax());
        split.Obj?.EndHealthLossPreview();
        split.SetValue(Math.Max(split.GetValue() - 1, 0));
        split.Obj?.SetHeightPct(1f);
        // RegisterPiece fills the grid and the target space but leaves the piece's own space to
        // its caller, hence this call.
        clone.SetSpace(target);
        RegisterPiece(clone, tx, ty);
        clone.Obj?.SetFace(FaceType.kNormal);
        if (clone.GetPieceType() == GridPieceType.kEnemy)
        {
            Enemies.Add(clone);
            OnNumEnemiesChanged?.Invoke();
            RaiseAnyEnemyHealthChanged();
        }
        else
        {
            Players.Add(clone);
            OnNumPlayersChanged?.Invoke();
            RaisePlayerHealthChanged();
        }
        // The clone now belongs to the board; left here, the next ReleasePendingClone would take
        // the view from a live piece.
        _pendingClone = null;
        PlaySound(SFXType.kSplitPiece);
        split.Obj?.FlashFace(FaceType.kSquashing, 0.1f);
        clone.Obj?.FlashFace(FaceType.kSquashing, 0.1f);
        // A clone that cannot survive a pit and lands on a special space is resolved at once;
        // otherwise it jiggles first.
        if (!clone.CanSurvivePit() && target.GetSpaceType() != GridSpaceType.kEmpty)
            yield return StartResolvePieceState(clone);
        else
        {
            yield return Jiggle(clone);
            yield return StartResolvePieceState(clone);
        }
    }
}

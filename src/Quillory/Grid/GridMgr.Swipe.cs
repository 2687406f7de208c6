using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// The player's swipe: deciding every piece's one-step move, previewing it under the finger, and
// resolving it on release. A boss's board push and single-piece moves use the same machinery.
public partial class GridMgr
{
    public const float kSwipeAnimLen = 0.1f;
    public const float kMoveAnimLen = 0.0625f;
    public const float kSlideTargetMargin = 0.05f;
    /// <summary>Plain wait after a level-up before the turn goes on.</summary>
    public const float kLevelUpPauseLen = 0.75f;

    private Direction _curSwipeDir = Direction.kNum;
    private float _curSwipePct;
    private bool _didMergePickupThisTurn;
    private bool _didSpawnBossWaveThisTurn;

    /// <summary>Lift, as a fraction of the target's height, of a piece jumping onto a piece it absorbs.</summary>
    public AnimCurve MergeJumpCurve = new(new CurveKey(0, 0, 0, 2f), new CurveKey(0.5f, 0.35f), new CurveKey(1, 0, -2f, 0));

    public Direction GetSwipeDir() => _curSwipeDir;
    public float GetSwipePct() => _curSwipePct;

    /// <summary>A pickup merged into another this turn (the environment is re-rolled after such a turn).</summary>
    public bool DidMergePickupThisTurn() => _didMergePickupThisTurn;

    public void ResetPendingStuff(GridPiece piece)
    {
        piece.PendingMergeTgt = null;
        piece.PendingMergeOutcome = MergeOutcome.kNoMerge;
        piece.PendingX = piece.GetX();
        piece.PendingY = piece.GetY();
        if (piece is LivingGridPiece lp)
        {
            lp.IsPendingGettingSquashed = false;
            lp.IsPendingSquashingOther = false;
        }
    }

    /// <summary>Decides every piece's move and merge for a swipe in <paramref name="dir"/>, in three passes.</summary>
    public void InitSwipe(Direction dir)
    {
        _curSwipeDir = dir;
        _curSwipePct = 0;
        foreach (var p in Players) ResetPendingStuff(p);
        foreach (var e in Enemies) ResetPendingStuff(e);
        foreach (var p in Pickups) ResetPendingStuff(p);
        GridUtl.GetDirOffset(dir, out int ox, out int oy);

        if (Scheduler.Instant) HoldLineSweep(dir, 0f, withLine: true);
        else
        {
            ShowHeldLineSweeps();
            _spaceLinesMoved = true;
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                    GridSpaces[x][y].Obj?.InitSwipe(dir);
        }

        // First pass: the plain slides, and who pushes into whom.
        bool squashFlagged = false;
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var p = GridPieces[x][y];
                if (p == null) continue;
                if (CanSlideInDir(dir, x, y, out var m))
                {
                    if (m != null) p.MirrorPendingMerge(m, true);
                    p.PendingX = x + ox;
                    p.PendingY = y + oy;
                }
                else if (p is LivingGridPiece lp)
                {
                    var s = GetSpaceAt(p.PendingX + ox, p.PendingY + oy);
                    if (s?.Piece is LivingGridPiece other && IsMoveValid(p, dir))
                    {
                        other.IsPendingGettingSquashed = true;
                        lp.IsPendingSquashingOther = true;
                        squashFlagged = true;
                    }
                }
            }

        // Second pass: the squash flags decide who can be kill-squashed, so some slides only open now.
        // With no flag raised it would decide every slide and merge again from the same facts, as
        // the first pass did.
        if (squashFlagged)
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                {
                    var p = GridPieces[x][y];
                    if (p == null || !CanSlideInDir(dir, x, y, out var m)) continue;
                    if (m != null) p.MirrorPendingMerge(m, true);
                    p.PendingX = x + ox;
                    p.PendingY = y + oy;
                }

        // Third pass: pieces behind a kill-squasher follow it (with no kill-squasher, none does).
        if (AnyPieceOnBoardWith(MergeOutcome.kKillSquashOther))
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                {
                    var p = GridPieces[x][y];
                    if (p != null && p.PendingMergeOutcome == MergeOutcome.kNoMerge && IsAnyPieceSquashingOther(dir, x, y))
                        p.PendingMergeOutcome = MergeOutcome.kFollowKillSquasher;
                }

        AudioMgr.Inst?.PlaySound(SFXType.kSwipeBegin);
        Haptics.Light();
    }

    private bool AnyPieceOnBoardWith(MergeOutcome outcome)
    {
        for (int x = 0; x < NumCols; x++)
        {
            var col = GridPieces[x];
            for (int y = 0; y < NumRows; y++)
                if (col[y] is { } p && p.PendingMergeOutcome == outcome) return true;
        }
        return false;
    }

    /// <summary>Where a moving piece comes to rest: its pending space, or on top of the piece it absorbs.</summary>
    public Vector3 GetSlideTargetPos(GridPiece piece)
    {
        var pos = GetWorldPos(piece.PendingX, piece.PendingY, GetPieceDepth(piece));
        if (piece.PendingMergeOutcome == MergeOutcome.kDestroyOther && piece.PendingMergeTgt is { } tgt)
        {
            float lift = (tgt.Obj?.GetTotalHeight() ?? 0f) + kSlideTargetMargin;
            if (tgt.IsStuck()) lift -= kMergeDeltaDepth;
            pos.Y += lift;
            pos.Z -= kMergeDeltaDepth;
        }
        return pos;
    }

    public void SetPieceMovePct(GridPiece piece, Direction dir, Vector3 startPos, Vector3 tgtPos, float pct, PieceMoveType moveType)
    {
        float a = Math.Clamp(pct, 0f, 1f);
        var pos = Vector3.Lerp(startPos, tgtPos, a);
        if (piece.PendingMergeOutcome == MergeOutcome.kDestroyOther && piece.PendingMergeTgt is { } tgt)
        {
            pos.Y += MergeJumpCurve.Evaluate(pct) * (tgt.Obj?.GetTotalHeight() ?? 0f);
            if (pct >= 1 && !piece.IsFloaty && tgt.IsFloaty) pos.Y += tgt.Obj?.GetFloatyPos().Y ?? 0f;
        }
        if (piece.Obj == null) return;
        piece.Obj.Transform.LocalPosition = pos;
        piece.Obj.SetSwipePct(dir, pct, moveType);
    }

    /// <summary>Shows the swipe in progress at <paramref name="pct"/> of its travel.</summary>
    public void SetSwipePct(Direction dir, float pct)
    {
        _curSwipeDir = dir;
        _curSwipePct = pct;
        // At rules speed the preview is never seen: a pressed piece's look is set again by its squash
        // when the swipe is released (or put back by a reset), and a plain slide ends where the
        // piece grid places the piece once the swipe has landed.
        bool instant = Scheduler.Instant;
        if (instant) HoldLineSweep(dir, pct, withLine: false);
        else
        {
            ShowHeldLineSweeps();
            _spaceLinesMoved = true;
        }
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var p = GridPieces[x][y];
                if (p != null)
                {
                    if (p.IsPendingSquash())
                    {
                        if (!instant) p.Obj?.SetSquashPct(SquashType.kPlayerSwipe, dir, pct);
                        if (p.PendingMergeOutcome is MergeOutcome.kDestroySelf or MergeOutcome.kDestroyOther)
                            SlidePieceAt(p, x, y, dir, pct);
                    }
                    else if (p.PendingMergeOutcome == MergeOutcome.kGetKillSquashed)
                    {
                        if (!instant) p.Obj?.SetSquashPct(SquashType.kPlayerSwipe, dir, pct);
                    }
                    else if (!(instant && IsPlainSlideAtRest(p))) SlidePieceAt(p, x, y, dir, pct);
                }
                if (!instant) GridSpaces[x][y].Obj?.SetSwipePct(dir, pct);
            }
    }

    // A slide into a space on the board with no merge, by a piece whose block sits at rest in its view.
    private static bool IsPlainSlideAtRest(GridPiece p) =>
        p.PendingMergeOutcome == MergeOutcome.kNoMerge && IsInBounds(p.PendingX, p.PendingY)
        && p.Obj is { } view && view.GetLocalBackingPos() == Vector3.Zero;

    // The swipe's travel of the piece that stood at (x, y), toward where it comes to rest.
    private void SlidePieceAt(GridPiece p, int x, int y, Direction dir, float pct)
    {
        var tgt = GetSlideTargetPos(p);
        SetPieceMovePct(p, dir, GetWorldPos(x, y, tgt.Z), tgt, pct, PieceMoveType.kSwipe);
    }

    // At rules speed no one watches the grid lines sweep: a swipe's line changes are held here, one
    // entry per line (vertical lines for sideways swipes, horizontal ones for up and down), and
    // shown only when a turn ends with them still standing (a reset drops them). Each change keeps
    // the time of the clock it was made at, so a view reset since is left as the reset put it.
    private struct HeldLineSweep
    {
        public long ShowStamp, MoveStamp;
        public Direction Dir;
        public float Pct;
    }

    private readonly HeldLineSweep[] _heldLineSweeps = new HeldLineSweep[2];
    private bool _hasHeldLineSweeps;
    // Whether this board may have moved a space view's lines since it last put them all back (only
    // the board moves them): a reset with none moved has nothing to do.
    private bool _spaceLinesMoved = true;

    private void HoldLineSweep(Direction dir, float pct, bool withLine)
    {
        if (dir is not (Direction.kUp or Direction.kDown or Direction.kLeft or Direction.kRight)) return;
        ref var held = ref _heldLineSweeps[GridUtl.IsHorizontal(dir) ? 0 : 1];
        if (withLine) held.ShowStamp = GridSpaceObj.NextLineStamp();
        held.MoveStamp = GridSpaceObj.NextLineStamp();
        held.Dir = dir;
        held.Pct = pct;
        _hasHeldLineSweeps = true;
    }

    /// <summary>Shows on the space views the line changes held back at rules speed that no reset has undone.</summary>
    private void ShowHeldLineSweeps()
    {
        if (!_hasHeldLineSweeps) return;
        _hasHeldLineSweeps = false;
        _spaceLinesMoved = true;
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var obj = GridSpaces[x][y].Obj;
                if (obj == null) continue;
                foreach (var held in _heldLineSweeps)
                {
                    if (held.ShowStamp > obj.LinesResetStamp) obj.ShowSweptLine(held.Dir);
                    if (held.MoveStamp > obj.LinesResetStamp) obj.SetSwipePct(held.Dir, held.Pct);
                }
            }
        _heldLineSweeps[0] = _heldLineSweeps[1] = default;
    }

    /// <summary>Puts every piece back: the preview is dropped.</summary>
    public void ResetSwipe(Direction dir)
    {
        // Putting views back changes no piece list: the lists are walked as they are.
        for (int i = 0; i < Players.Count; i++) ResetPieceSwipe(Players[i]);
        for (int i = 0; i < Enemies.Count; i++) ResetPieceSwipe(Enemies[i]);
        for (int i = 0; i < Pickups.Count; i++) ResetPieceSwipe(Pickups[i]);
        if (_spaceLinesMoved)
        {
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                    GridSpaces[x][y].Obj?.ResetSwipe();
            _spaceLinesMoved = false;
        }
        _hasHeldLineSweeps = false;
        _heldLineSweeps[0] = _heldLineSweeps[1] = default;
        _curSwipeDir = Direction.kNum;
        _curSwipePct = 0;
        foreach (var p in Players) p.Obj?.SetPendingMoveDir(Direction.kNum);
    }

    private void ResetPieceSwipe(GridPiece p)
    {
        ResetPendingStuff(p);
        if (p.Obj == null) return;
        p.Obj.Transform.LocalPosition = GetWorldPos(p);
        p.Obj.Transform.LocalScale = Vector2.One;
        p.Obj.ResetSwipe();
    }

    /// <summary>Players, enemies and pickups, in that order (a copy: resolving may change the lists).</summary>
    private List<GridPiece> AllPieces()
    {
        var all = new List<GridPiece>(Players.Count + Enemies.Count + Pickups.Count);
        all.AddRange(Players);
        all.AddRange(Enemies);
        all.AddRange(Pickups);
        return all;
    }

    /// <summary>Releases the swipe: the turn resolves, the enemies answer, and the game is saved.</summary>
    public Engine.Sequences.SequenceHandle CompleteSwipe(Direction dir)
    {
        ReplayRecorder.OnSwipe(dir);
        if (dir != _curSwipeDir)
        {
            _curSwipeDir = dir;
            _curSwipePct = 0;
        }
        return StartSequence(_CompleteSwipe(true));
    }

    public IEnumerator _CompleteSwipe(bool endTurn)
    {
        var rec = SaveMgr.Inst!.GameSave;
        if (endTurn)
        {
            SetInputAllowed(false);
            SaveMgr.Inst.CopySaveToUndo();
            _didMergePickupThisTurn = false;
            _didSpawnBossWaveThisTurn = false;
            ClearSpawnFlagsForNewTurn();
            rec.NumTurns++;
            if (rec.Score == Mathk.kMaxLong) rec.NumTurnsPostWin++;
        }

        AudioMgr.Inst?.PlaySound(SFXType.kSwipeComplete);
        while (_curSwipePct < 1)
        {
            SetSwipePct(_curSwipeDir, MathF.Min(_curSwipePct + Clock.DeltaTime / ModifyAnimLen(kSwipeAnimLen), 1f));
            yield return AnimFrame.Instance;
        }

        // Who stays: linked to its space again, and pressed when the swipe pushes it.
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
                GridSpaces[x][y].SetPiece(null);
        var moving = _movingPieces.Count > 0 ? _movingPieces.Pop() : new List<MovingPiece>();
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var p = GridPieces[x][y];
                if (p == null) continue;
                if (p.PendingX == x && p.PendingY == y)
                {
                    GridSpaces[x][y].SetPiece(p);
                    if (p.IsPendingSquash() || p.PendingMergeOutcome == MergeOutcome.kGetKillSquashed)
                        p.SetCurrentAnim(StartSquash(p));
                }
                else moving.Add(new MovingPiece(p));
            }

        rec.TurnsWithoutPlayerMoving++;

        foreach (var leaving in moving)
        {
            var p = leaving.Piece;
            if (p.GetPieceType() == GridPieceType.kPlayer) rec.TurnsWithoutPlayerMoving = 0;
            var tgt = p.PendingMergeTgt;
            switch (p.PendingMergeOutcome)
            {
                case MergeOutcome.kDestroySelf or MergeOutcome.kGetKillSquashed:
                    if (tgt != null) StartMerge(tgt, p, true);
                    break;
                case MergeOutcome.kDestroyOther:
                    if (tgt != null) StartMerge(p, tgt, true);
                    if (!(p is LivingGridPiece lp && lp.GetHealth() < 1)) GetSpaceAt(p.PendingX, p.PendingY)?.SetPiece(p);
                    break;
                case MergeOutcome.kKillSquashOther or MergeOutcome.kFollowKillSquasher:
                    GetSpaceAt(p.PendingX, p.PendingY)?.SetPiece(p);
                    StartSequence(_AnimateSquashOther(p, _curSwipeDir));
                    break;
                default:
                    if (IsInBounds(p.PendingX, p.PendingY)) GridSpaces[p.PendingX][p.PendingY].SetPiece(p);
                    else StartSequence(_ResolveOffGridPiece(p));
                    break;
            }
        }
        moving.Clear();
        _movingPieces.Push(moving);

        yield return AnimFxIdle;

        RebuildPieceGrid();

        var game = GameMgr.Inst;
        if (game != null && game.ShouldLevelUp())
        {
            while (game.ShouldLevelUp()) yield return null;
            foreach (var p in Players)
                p.Obj?.FlashOverlay(SpriteMgr.Inst?.GetColorVariant(p, ColorVariant.kHighlight) ?? Colorf.White, 0f, 0.3f, 0.3f);
            yield return BoardPause(kLevelUpPauseLen);
        }

        if (!endTurn)
        {
            yield return StartResolveAnimFX();
            yield break;
        }

        yield return StartSequence(_EndTurn());
        ShowHeldLineSweeps(); // a turn that ended the game leaves its lines swept

        if (IsPlayerAliveAndGameOn()) SaveBoard();
        SetInputAllowed(true);
    }

    // The lists of pieces that left their space, one per swipe being resolved (a boss's push
    // resolves inside the player's turn), kept for the next swipe.
    private readonly Stack<List<MovingPiece>> _movingPieces = new();

    // A piece listed as leaving its space. Held in a struct: storing a piece into an array of the
    // piece type checks the piece's own type on every store, storing the struct does not.
    private readonly record struct MovingPiece(GridPiece Piece);

    /// <summary>The piece grid follows the space links again once every move has landed.</summary>
    private void RebuildPieceGrid()
    {
        for (int x = 0; x < NumCols; x++)
        {
            var spaces = GridSpaces[x];
            var pieces = GridPieces[x];
            for (int y = 0; y < NumRows; y++)
            {
                var space = spaces[y];
                var p = space.Piece;
                // Most pieces stayed: their cell is left as it is (a store into the grid checks the piece's type).
                if (!ReferenceEquals(pieces[y], p)) pieces[y] = p;
                if (p == null) continue;
                p.SetSpace(space);
                if (p.Obj != null) p.Obj.Transform.LocalPosition = GetWorldPos(x, y, GetPieceDepth(p));
            }
        }
    }

    /// <summary>Moves one piece by one space (an enemy's step, a skill), onto a piece it merges with if any.</summary>
    public IEnumerator _MovePieceToTarget(GridPiece piece, Direction dir, int tgtX, int tgtY, bool animate)
    {
        if (!animate)
        {
            if (piece.Obj != null) piece.Obj.Transform.LocalPosition = GetWorldPos(tgtX, tgtY, GetPieceDepth(piece));
        }
        else
        {
            var move = BeginPieceMove(piece, dir, tgtX, tgtY);
            float len = ModifyAnimLen(kMoveAnimLen);
            float t0 = Clock.Time;
            while (Clock.Time - t0 < len)
            {
                SetPieceMovePct(piece, dir, move, (Clock.Time - t0) / len);
                yield return null;
            }
            SetPieceMovePct(piece, dir, move, 1f);
        }
        if (LandPieceMove(piece, tgtX, tgtY) is { } offBoard) yield return offBoard;
    }

    /// <summary>
    /// <see cref="_MovePieceToTarget"/> animated, for a caller that waits on it: at rules speed the
    /// step takes no time, so it is made here at once and no sequence is started for it (the handle
    /// returned is then that of the fall of a piece that left the board, or one already done).
    /// </summary>
    private SequenceHandle StartPieceMove(GridPiece piece, Direction dir, int tgtX, int tgtY)
    {
        if (!Scheduler.Instant) return StartSequence(_MovePieceToTarget(piece, dir, tgtX, tgtY, true));
        var move = BeginPieceMove(piece, dir, tgtX, tgtY);
        SetPieceMovePct(piece, dir, move, 1f);
        return LandPieceMove(piece, tgtX, tgtY) ?? SequenceHandle.Done;
    }

    // Where a one-space move starts and rests, for the piece and for the piece it moves onto.
    private readonly struct PieceMove(GridPiece? other, Vector3 start, Vector3 rest, Vector3 otherStart, Vector3 otherRest)
    {
        public readonly GridPiece? Other = other;
        public readonly Vector3 Start = start, Rest = rest, OtherStart = otherStart, OtherRest = otherRest;
    }

    // The move's pending space and merge, its sound, and where both pieces travel.
    private PieceMove BeginPieceMove(GridPiece piece, Direction dir, int tgtX, int tgtY)
    {
        piece.PendingX = tgtX;
        piece.PendingY = tgtY;
        var m = GetPieceAt(tgtX, tgtY);
        Vector3 mStart = default, mRest = default;
        if (m != null)
        {
            piece.MirrorPendingMerge(m, false);
            m.PendingX = tgtX;
            m.PendingY = tgtY;
            mRest = GetSlideTargetPos(m);
            mStart = GetWorldPos(tgtX, tgtY, mRest.Z);
        }
        AudioMgr.Inst?.PlaySound(SFXType.kMove);
        var rest = GetSlideTargetPos(piece);
        var start = GetWorldPos(piece.GetX(), piece.GetY(), rest.Z);
        return new PieceMove(m, start, rest, mStart, mRest);
    }

    private void SetPieceMovePct(GridPiece piece, Direction dir, in PieceMove move, float pct)
    {
        SetPieceMovePct(piece, dir, move.Start, move.Rest, pct, PieceMoveType.kMove);
        if (move.Other != null) SetPieceMovePct(move.Other, dir, move.OtherStart, move.OtherRest, pct, PieceMoveType.kMove);
    }

    // The piece leaves its space for the target; one that left the board falls away (its sequence is returned).
    private SequenceHandle? LandPieceMove(GridPiece piece, int tgtX, int tgtY)
    {
        int ox = piece.GetX(), oy = piece.GetY();
        if (GridSpaces[ox][oy].Piece == piece) GridSpaces[ox][oy].SetPiece(null);
        if (GridPieces[ox][oy] == piece) GridPieces[ox][oy] = null;
        if (!IsInBounds(tgtX, tgtY)) return StartSequence(_ResolveOffGridPiece(piece));
        var tgtSpace = GridSpaces[tgtX][tgtY];
        tgtSpace.SetPiece(piece);
        GridPieces[tgtX][tgtY] = piece;
        piece.SetSpace(tgtSpace);
        return null;
    }
}

/*
 * Poses a piece view for one moment of a motion. The setters take a progress fraction and derive
 * height, block offset, size, colours and face from it; ResetSwipe then puts the resting look
 * back. Lifts go through SetHeight, with _heightPct holding the fraction that later jiggles settle
 * to, and shifts of the block go through SetLocalBackingPos. The iterators near the end run on the
 * clock instead: some are returned for a caller to yield, while hover, glow, pulse and tiny jiggle
 * are started here and kept in handles, so that a new start stops the old run.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// Motion of a piece view: swipes, squashes, appearing, slams, sticking, falls, jiggles, hover, glow.
public partial class GridPieceObj
{
    /// <summary>
    /// Merges in which one of the two pieces goes. The kill-squash outcomes are left out because
    /// SetSwipePct poses them in its own last step.
    /// </summary>
    private static bool IsMergeOutcome(MergeOutcome o) => o is MergeOutcome.kDestroySelf or MergeOutcome.kDestroyOther;

    /// <summary>
    /// Enemies must match in enemy type as well; for other kinds the piece type decides, so two
    /// pickups of different value count as alike.
    /// </summary>
    private static bool AreAlike(GridPiece a, GridPiece b) =>
        a.GetPieceType() == b.GetPieceType() && (a.GetPieceType() != GridPieceType.kEnemy || a.GetEnemyTypeOrNone() == b.GetEnemyTypeOrNone());

    /// <summary>The look of a moving piece while a swipe, a move or a slide skill is in progress.</summary>
    public void SetSwipePct(Direction dir, float pct, PieceMoveType moveType)
    {
        if (Piece == null) return;
        var outcome = Piece.PendingMergeOutcome;
        var tgt = Piece.PendingMergeTgt;
        if (tgt != null && IsMergeOutcome(outcome))
        {
            if (AttackIndicator != null && AttackIndicator.Obj.ActiveSelf && _attackDir != Direction.kNum)
            {
                // The arrow's fraction runs against the swipe: at pct 0.3 it is set to 0.7. When
                // the mover is the piece that goes, its arrow also takes the overlay's depth, with
                // X and Y kept.
                SetAttackIndicatorPct(1f - pct);
                if (outcome == MergeOutcome.kDestroySelf)
                    AttackIndicator.Transform.LocalPosition = AttackIndicator.Transform.LocalPosition with { Z = GridMgr.kPieceOverlayDepth };
            }
            // The merging face needs a target of the same kind or a pickup, and shows from 0.15 of
            // the way on. Below that the face is set back, so a swipe dragged back loses it.
            if (AreAlike(Piece, tgt) || tgt.GetPieceType() == GridPieceType.kPickup)
            {
                if (pct >= 0.15f) Face?.SetFaceSprite(FaceType.kMerging);
                else
                {
                    bool pressedTarget = moveType == PieceMoveType.kSkill && IsOnSkillTarget();
                    Face?.SetFaceSprite(pressedTarget ? FaceType.kSquashing : FaceType.kNormal);
                }
            }
        }
        // A stuck piece that has somewhere to go pulls free in the first fifth of the move: height
        // fraction 0.5 at pct 0, 0.75 at pct 0.1, and 1 from pct 0.2 on.
        if (Piece.IsStuck() && (Piece.PendingX != Piece.GetX() || Piece.PendingY != Piece.GetY()))
            SetStickyPct(1f - Math.Clamp(5f * pct, 0f, 1f));

        // A killing squash moves the block within the view up against the other piece. Without
        // another piece that has a view, the block returns to its own place.
        if (moveType == PieceMoveType.kSwipe && outcome is MergeOutcome.kKillSquashOther or MergeOutcome.kFollowKillSquasher && pct > 0
            && Grid?.GetPieceAt(Piece.PendingX, Piece.PendingY) is { Obj: { } otherObj } other && other != Piece)
        {
            GridUtl.GetDirOffset(dir, out int ox, out int oy);
            var me = Transform.Position;
            var op = otherObj.Transform.Position;
            var ob = otherObj.GetLocalBackingPos();
            // The offset that brings the facing edges together: from this view's position to the
            // other block's centre, less half of each size along the direction. With the other
            // block 2 units to the right and both 1.575 wide, X is 2 - 1.575 = 0.425.
            var target = new Vector3(
                op.X + ob.X - me.X - ox * (_size.X + otherObj.Size.X) / 2f,
                op.Y + ob.Y - me.Y - oy * (_size.Y + otherObj.Size.Y) / 2f,
                op.Z + ob.Z - me.Z);
            // Contact comes at a quarter of the move, so pct 0.1 gives 40 % of the offset. After
            // that the freshly computed target keeps the block against the other one while the
            // view itself travels.
            SetLocalBackingPos(pct < 0.25f ? target * (pct * 4f) : target);
        }
        else SetLocalBackingPos(Vector3.Zero);
    }

    private bool IsOnSkillTarget() => Piece != null && SkillTargetSpace() == Piece.Space;

    /// <summary>The space a skill is aimed at, when the game offers one.</summary>
    private static GridSpace? SkillTargetSpace() => SkillTargetSpaceProvider?.Invoke();

    /// <summary>Where the skill aim lives (the game manager sets it when skills are in play).</summary>
    public static Func<GridSpace?>? SkillTargetSpaceProvider;

    /// <summary>
    /// Puts the swipe's look back: arrow out, full height on an ordinary space, rest size, block
    /// in place, no wash, normal face, no health preview. Parts already at rest are left as they
    /// are (most views are, at the end of a turn).
    /// </summary>
    public void ResetSwipe()
    {
        bool arrowShown = AttackIndicator != null && AttackIndicator.Obj.ActiveSelf && _attackDir != Direction.kNum;
        // A running arrow animation owns the fraction, so here it is left alone and at most the
        // arrow's place is renewed below.
        if (arrowShown && !_isAnimatingAttackInd) SetAttackIndicatorPct(1f);
        // Both values are tested because SetHeight can move the plate without touching _heightPct.
        // On other space types the height stays, so a piece lowered by a sticky space is not
        // raised here.
        if (Piece != null && Piece.Space.GetSpaceType() == GridSpaceType.kEmpty && !(_heightPct == 1f && _height == LiftFor(1f))) SetHeightPct(1f);
        // SetSize places a shown arrow itself; the else branch makes up for it when the resize is
        // skipped.
        if (!_sizeShown || _size != kBaseSize) SetSize(kBaseSize);
        else if (arrowShown && _isAnimatingAttackInd) PlaceAttackIndicator(_attackIndPct); // as a resize places it
        if (_localBackingPos != Vector3.Zero) SetLocalBackingPos(Vector3.Zero);
        // A running flash clears the overlay when it ends, so clearing it here would cut the flash
        // short.
        if (!_isAnimatingColorOverlay) DeactivateOverlay();
        Face?.SetFaceSprite(FaceType.kNormal);
        HealthBar?.DeactivateHealthChangePreview();
        if (HealthBarCanvas != null) HealthBarCanvas.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The squash amount for a squash type and fraction (half for a swipe that does not hurt the piece).</summary>
    public static float SquashAmount(GridPiece piece, SquashType type, Direction dir, float pct) => type switch
    {
        SquashType.kPlayerSwipe or SquashType.kPlayerSwipeComplete => piece.IsAffectedBySquash(dir) ? pct : pct * 0.5f,
        _ => pct,
    };

    /// <summary>The view size for squash amount <paramref name="a"/> in <paramref name="dir"/>.</summary>
    public static Vector2 SquashSize(Direction dir, float a) => GridUtl.IsVertical(dir)
        ? new Vector2(kBaseSize.X * (1 + kOppSquashAmt * a), kBaseSize.Y * (1 - kSquashAmt * a))
        : new Vector2(kBaseSize.X * (1 - kSquashAmt * a), kBaseSize.Y * (1 + kOppSquashAmt * a));

    /// <summary>
    /// Presses the view along dir. A player swipe that affects the piece also tints the overlay, up
    /// to alpha 0.1, and previews the health loss; size, bar position, block offset and face then
    /// follow from the one amount a.
    /// </summary>
    public void SetSquashPct(SquashType squashType, Direction dir, float pct)
    {
        if (Piece == null) return;
        float a = SquashAmount(Piece, squashType, dir, pct);
        var grid = Grid;
        if (squashType == SquashType.kPlayerSwipe && Piece.IsAffectedBySquash(dir) && grid != null)
        {
            SpriteOverlay.Color = (Sprites?.ColorDamage ?? new Colorf(1, 0, 0, 1)).WithAlpha(pct * 0.1f);
            if (HealthBar != null)
            {
                if (pct > 0.01f)
                {
                    // The loss is summed from the grid's three squash sources once, as the preview
                    // starts, and kept for further steps of the swipe. Falling to 0.01 or less
                    // ends the preview, and pressing again sums it anew.
                    if (!HealthBar.IsPreviewingHealthChange())
                    {
                        int dmg = grid.GetWallSquashDamage(Piece, dir) + grid.GetSquashedByDamage(Piece, dir) + grid.GetSquashOtherDamage(Piece, dir);
                        HealthBar.ActivateHealthChangePreview(-dmg);
                    }
                }
                else if (HealthBar.IsPreviewingHealthChange()) HealthBar.DeactivateHealthChangePreview();
            }
        }
        // At a = 1 a vertical squash turns 1.575 × 1.8 into 1.7325 × 1.53, and a horizontal one
        // into about 1.339 × 1.98.
        SetSize(SquashSize(dir, a));
        if (HealthBarCanvas != null)
            HealthBarCanvas.Transform.LocalPosition = new Vector3(0, GridUtl.IsVertical(dir) ? 0.1225f * a : 0.065f * a, 0);

        var off = GridUtl.GetDirOffset(dir);
        // Shifts the block towards dir by about half the length it loses, so its leading side
        // stays nearly in place: at a = 1 a vertical squash takes off 0.27 and the shift is 0.125.
        var blockOffset = new Vector3(off * 0.125f * a, 0);
        if (squashType is SquashType.kPlayerSwipe or SquashType.kPlayerSwipeComplete && grid != null
            && grid.IsMoveValid(Piece, dir, out var dest) && dest != null && dest.GetSpaceType() != GridSpaceType.kSticky)
        {
            // A piece that can move on has nothing to be pressed against, so it drops the shift
            // unless a piece stands in the space ahead.
            blockOffset = Vector3.Zero;
            if (a > 0 && dest.Piece?.Obj is { } destObj)
            {
                // Follows the piece ahead by that block's offset plus the length it lost; with
                // both squashed alike the gap stays as at rest. If it is 0.236 narrower, this
                // block goes 0.236 further. Its values are read as they stand, so the view ahead
                // must be posed first within a step.
                var d = off * (kBaseSize - destObj.Size);
                blockOffset = destObj.GetLocalBackingPos() + new Vector3(d, 0);
            }
            if (Piece.PendingMergeOutcome == MergeOutcome.kDestroySelf && Piece.PendingMergeTgt?.Obj is { } tgtObj)
                tgtObj.SetLocalBackingPos(blockOffset);
        }
        SetLocalBackingPos(blockOffset);
        // A painful attack keeps the face it already has.
        if (squashType != SquashType.kPainfulAttack) Face?.SetFaceSprite(a >= 0.05f ? FaceType.kSquashing : FaceType.kNormal);
    }

    // ---- Appearing -----------------------------------------------------------------------------------

    public void SetSpawnPct(float p)
    {
        var board = Sprites?.GetGameColor(GameColorType.kGameBoardBackground) ?? Colorf.Black;
        // In the first fifth the plate stays down and the colours fade in from the board's: p =
        // 0.1 gives an even mix. The health bar is scaled to nothing until the rise begins.
        if (p < kSpawnColorThresh)
        {
            _heightPct = 0;
            SetHeight(-kH0);
            SetBlendColor(board, 1f - p / kSpawnColorThresh);
            Face?.SetAlpha(p / kSpawnColorThresh);
            if (TxtValue != null) TxtValue.Color = TxtValue.Color.WithAlpha(p / kSpawnColorThresh);
            if (HealthBar != null) HealthBar.Transform.LocalScale = Vector2.Zero;
        }
        else
        {
            SetBlendColor(board, 0);
            Face?.SetAlpha(1);
            if (TxtValue != null) TxtValue.Color = TxtValue.Color.WithAlpha(1);
            // Stretches the rest of the spawn to 0 … 1, so p = 0.6 gives t = 0.5. The curve's
            // value is added to the plain rise, which ends at the default height.
            float t = (p - kSpawnColorThresh) / (1f - kSpawnColorThresh);
            _heightPct = t;
            SetHeight((Anims?.SpawnHeightCurve.Evaluate(t) ?? 0) + LiftFor(t));
            if (HealthBar != null) HealthBar.Transform.LocalScale = new Vector2(1, t);
        }
        Face?.SetFaceSprite(p < 0.95f ? FaceType.kSpawning : FaceType.kNormal);
    }

    /// <summary>The piece an arriving enemy merges onto rises with the arrival.</summary>
    public void SetMergedSpawnPct(float p)
    {
        // Sits out the colour phase of SetSpawnPct, so that this rise starts together with the
        // arriving piece's. The whole block is raised, and its X and Z offsets are kept.
        if (p < kSpawnColorThresh) return;
        float t = (p - kSpawnColorThresh) / (1f - kSpawnColorThresh);
        SetLocalBackingPos(_localBackingPos with { Y = kH0 * t + (Anims?.SpawnHeightCurve.Evaluate(t) ?? 0) });
    }

    /// <summary>A piece standing on a spawn point bounces as the spawn is blocked.</summary>
    public void SetBlockSpawnPct(float p)
    {
        // Half a sine wave above the base height: 0.2 more at p = 0.5, nothing at either end. The
        // height fraction in _heightPct is not touched.
        float d = GetDefaultHeight();
        float b = _isStuck ? d * 0.5f : d;
        SetHeight(b + 0.2f * MathF.Sin(MathF.PI * p));
    }

    // ---- Slam and sticky --------------------------------------------------------------------------------

    public void SetSlamPct(float p)
    {
        if (Piece == null) return;
        // Without an animation manager the fraction is 1. A sticky landing space halves it, and
        // because it is stored in _heightPct, a jiggle after the slam settles at the lowered
        // height.
        float frac = Anims?.SlamHeightCurve.Evaluate(p) ?? 1f;
        if (Piece.IsAffectedBySticky() && Grid?.GetSpaceAt(Piece.PendingX, Piece.PendingY)?.GetSpaceType() == GridSpaceType.kSticky) frac *= 0.5f;
        _heightPct = frac;
        SetHeight((Anims?.SlamHeightAddCurve.Evaluate(p) ?? 0) + LiftFor(frac));
    }

    /// <summary>
    /// Here p = 1 is fully sunk, at height fraction 0.5, and p = 0 is free.
    /// </summary>
    public void SetStickyPct(float p) => SetHeightPct(1f - kStickyPieceHeight * p);

    // ---- Falls -----------------------------------------------------------------------------------------

    public void SetPitFallPct(float p) => Fall(p, Sprites?.GetGameColor(GameColorType.kPit) ?? Colorf.Black, offGrid: false, shrinkIndicator: true);

    public void SetPortalFallPct(float p)
    {
        // Prefers the colour of the portal the piece stands on, then the general portal colour,
        // then black.
        var c = Piece?.Space.Obj?.PortalForegroundColor ?? Sprites?.GetGameColor(GameColorType.kPortal) ?? Colorf.Black;
        Fall(p, c, offGrid: false, shrinkIndicator: false);
    }

    public void SetOffGridFallPct(float p) => Fall(p, Colorf.Black, offGrid: true, shrinkIndicator: true);

    /// <summary>
    /// As p goes to 1 the view halves in scale, sinks by 0.4 and disappears under the wash. The
    /// position is set from the board on each call, not added to, so steps can be skipped or
    /// repeated. Off the grid the fall starts from the pending space, otherwise from the piece's
    /// present one.
    /// </summary>
    private void Fall(float p, Colorf wash, bool offGrid, bool shrinkIndicator)
    {
        if (Piece == null) return;
        float s = 1f - 0.5f * p;
        Transform.LocalScale = new Vector2(s, s);
        var basePos = offGrid
            ? GridMgr.GetWorldPos(Piece.PendingX, Piece.PendingY, GridMgr.GetRowDepth(Piece.PendingY) + GridMgr.kPieceDepth)
            : GridMgr.GetWorldPos(Piece.GetX(), Piece.GetY(), GridMgr.GetPieceDepth(Piece));
        Transform.Position = basePos - new Vector3(0, 0.4f * p, 0);
        Face?.SetAlpha(1f - p);
        SpriteOverlay.Color = wash.WithAlpha(p);
        if (shrinkIndicator && AttackIndicator != null && AttackIndicator.Obj.ActiveSelf && !_isAnimatingAttackInd && _attackDir != Direction.kNum)
            SetAttackIndicatorPct(1f - p);
    }

    // ---- Jiggles ----------------------------------------------------------------------------------------

    public IEnumerator AnimateJiggle() => _CurveLift(Anims?.JiggleCurve, kJiggleLen);

    /// <summary>
    /// An enemy's wind-up before it acts, to yield from the acting sequence; null at rules speed,
    /// where it takes no time and the plate is at once where the wind-up leaves it.
    /// </summary>
    public IEnumerator? AnimatePrepAttack()
    {
        // The sequence has to be yielded by the caller: an iterator does nothing until it is
        // stepped.
        if (!Scheduler.Instant) return _CurveLift(Anims?.PrepAttackCurve, kPrepAttackLen);
        SetHeight(LiftFor(_heightPct));
        return null;
    }

    public void AnimateTinyJiggle()
    {
        _jiggleAnim?.Stop();
        // Started by the view itself, unlike the two above, so no caller has to wait for it; the
        // handle lets a new jiggle replace a running one.
        _jiggleAnim = StartSequence(_CurveLift(Anims?.TinyJiggleCurve, kTinyJiggleLen));
    }

    public void StopJiggle() => _jiggleAnim?.Stop();

    /// <summary>
    /// Adds the curve to the resting lift, which is worked out anew each frame so that a change of
    /// _heightPct shows at once. The last line leaves the plate at rest whatever the curve ends on,
    /// and a length of zero runs that line alone.
    /// </summary>
    private IEnumerator _CurveLift(AnimCurve? curve, float baseLen)
    {
        float len = AnimLen(baseLen);
        float t = 0;
        while (t < len)
        {
            SetHeight((curve?.Evaluate(t / len) ?? 0) + LiftFor(_heightPct));
            yield return null;
            t += Clock.DeltaTime;
        }
        SetHeight(LiftFor(_heightPct));
    }

    // ---- Hover, glow, pulse -----------------------------------------------------------------------------

    public void SetIsFloaty(bool isFloaty)
    {
        // Repeating the present state must not restart the hover. Init lowers _isFloaty first so
        // that its own call gets past this test.
        if (isFloaty == _isFloaty) return;
        _isFloaty = isFloaty;
        _floatyAnim?.Stop();
        if (isFloaty) _floatyAnim = StartSequence(_Hover());
        else
        {
            // The stopped loop leaves its last offset behind, so it is cleared and the block
            // placed again.
            _floatyBackingPos = Vector3.Zero;
            ApplyBlockPos();
        }
    }

    /// <summary>The hover offset at a time: the block bobs between 0 and 0.12 with a period of π seconds.</summary>
    public static float HoverAt(float time) => 0.06f * (MathF.Sin(2f * time) + 1f);

    private IEnumerator _Hover()
    {
        while (true)
        {
            // Uses the shared clock, not the time since the start, so hovering pieces bob in step.
            _floatyBackingPos = new Vector3(0, HoverAt(Clock.Time), 0);
            ApplyBlockPos();
            yield return null;
        }
    }

    public bool IsGlowing() => _isGlowing;

    public void ActivateGlowEffect(float cycleLen)
    {
        // A glow in progress keeps its cycle length. Living views built from the template have no
        // glow layer, so for them this does nothing.
        if (_isGlowing || SpriteGlowUnderlay == null) return;
        _glowAnim?.Stop();
        _glowAnim = StartSequence(_Glow(cycleLen));
    }

    private IEnumerator _Glow(float cycleLen)
    {
        _isGlowing = true;
        var glow = SpriteGlowUnderlay!;
        glow.Transform.LocalPosition -= new Vector3(0, 0.03f, 0);
        float start = Clock.Time;
        var gold = Sprites?.PickupViz.PieceColor ?? Colorf.White;
        while (IsActiveAndEnabled)
        {
            // Position within the cycle, 0 up to 1, so cycleLen must be above zero. With a cycle
            // of 0.6, after 0.15 seconds b is 0.25: the gold has lost a quarter of its alpha and a
            // resting view's glow measures 1.6 × 1.725.
            float b = ((Clock.Time - start) % cycleLen) / cycleLen;
            glow.Color = Colorf.Lerp(gold, gold.WithAlpha(0), b);
            glow.Size = new Vector2(_size.X - 0.1f + 0.5f * b, _size.Y - 0.2f + 0.5f * b);
            yield return null;
        }
        // Reached once the view is inactive or disabled; lowering the flag lets ActivateGlowEffect
        // start again.
        glow.Color = Colorf.Clear;
        _isGlowing = false;
    }

    /// <summary>
    /// A single pulse takes the layer over from a running glow, since both write its colour and
    /// size. The glow does not resume afterwards.
    /// </summary>
    public void EmitPulse(float animLen = 0.6f)
    {
        if (SpriteGlowUnderlay == null) return;
        _glowAnim?.Stop();
        _isGlowing = false;
        _glowAnim = StartSequence(_Pulse(animLen));
    }

    private IEnumerator _Pulse(float len)
    {
        var glow = SpriteGlowUnderlay!;
        var gold = Sprites?.PickupViz.PieceColor ?? Colorf.White;
        float t = 0;
        while (t < len)
        {
            float a = t / len;
            glow.Color = Colorf.Lerp(gold, gold.WithAlpha(0), a);
            // Grows by 0.5 each way from the base size: halfway through it is 1.825 × 2.05.
            glow.Size = Vector2.Lerp(kBaseSize, new Vector2(2.075f, 2.3f), a);
            yield return null;
            t += Clock.DeltaTime;
        }
        glow.Color = Colorf.Clear;
    }
}

/*
 * Runs the skill effects as iterator sequences that callers start through the public operations.
 * Control goes from aiming hold to trail, then to the change of the grids and piece state, then to
 * the closing animation. Skill mode is a plain flag, not a counter, so a sequence that starts
 * others passes them blockInput false and releases the board itself once _numRunningAnimFX has
 * drained. Effects that draw at random take SharedRandom from the record's EnvironmentSeed.
 * Teleport and shuffle share one fixed order: rise, unlink, place, unrise.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// What each skill does to the board. Every effect holds board input (skill mode) from its first step
// to its last, sends a trail from the player to its target and waits for it, then changes the model
// and shows it. Skills with many targets start one single-target sequence per target, a little
// apart, and wait for all of them through the running-effects count. Only the wait skill lets the
// enemies act.
public partial class GridMgr
{
    public const float kTeleportAnimLen = 0.2f;
    /// <summary>
    /// Added to a piece's Y both as the end of the rise and as the start of the drop, so a piece
    /// leaves and returns at the same height.
    /// </summary>
    public const float kTeleportHeight = 24f;
    public const float kTeleportDepth = -1f;
    public const float kUnriseAnimLen = 0.2f;
    /// <summary>
    /// _CancelSpawn multiplies the elapsed time by 8, which is 1 / 0.125, so a change here needs
    /// the same change there.
    /// </summary>
    public const float kSpawnCancelLen = 0.125f;
    /// <summary>Gap between the single-target sequences of a many-target skill.</summary>
    public const float kMultiTargetDelay = 0.05f;
    public const float kDelaySpawnsDelay = 0.02f;
    /// <summary>Pause after a transmute or a stun, so the change can be seen.</summary>
    public const float kSkillSettlePause = 0.25f;

    private static readonly Colorf kFlashWhite = new(1, 1, 1, 1);

    // ---- Public operations: each starts its sequence and returns at once -----------------------

    public SequenceHandle DamagePiece(GridPiece piece, int amt) => StartSequence(_DamagePiece(piece, amt, true));
    public SequenceHandle DamageAllPieces(int amt) => StartSequence(_DamageAllPieces(amt));
    public SequenceHandle SkillHealPlayer(bool isFull) => StartSequence(_SkillHealPlayer(isFull));
    public SequenceHandle WaitTurn() => StartSequence(_WaitTurn());
    public SequenceHandle CreateWall(GridSpace targetSpace, Direction dir) => StartSequence(_CreateWall(targetSpace, dir));
    public SequenceHandle DestroyWall(GridSpace targetSpace, Direction dir) => StartSequence(_DestroyWall(targetSpace, dir));
    public SequenceHandle SkillRandomizeEnvironment() => StartSequence(_SkillRandomizeEnvironment());
    public SequenceHandle CreatePit(GridSpace space) => StartSequence(_CreatePit(space));
    public SequenceHandle FillPit(GridSpace space) => StartSequence(_FillPit(space));
    public SequenceHandle TeleportSpace(GridSpace startSpace, GridSpace tgtSpace) => StartSequence(_TeleportSpace(startSpace, tgtSpace));
    public SequenceHandle TransmutePiece(LivingGridPiece enemy) => StartSequence(_TransmutePiece(enemy, true));
    public SequenceHandle TransmuteAllEnemies() => StartSequence(_TransmuteAllEnemies());
    public SequenceHandle DelayEnemySpawns() => StartSequence(_DelayEnemySpawns());
    public SequenceHandle CancelSpawn(SpawnIndicator spawn) => StartSequence(_CancelSpawn(spawn, true));
    public SequenceHandle CancelAllSpawns() => StartSequence(_CancelAllSpawns());
    public SequenceHandle ShufflePieces() => StartSequence(_ShufflePieces());
    public SequenceHandle StunPiece(LivingGridPiece pc) => StartSequence(_StunPiece(pc, true));
    public SequenceHandle StunAllEnemies() => StartSequence(_StunAllEnemies());

    private IEnumerator WaitForAllAnimFX()
    {
        // A sequence that has raised _numRunningAnimFX itself must not wait here, or it would be
        // waiting for its own end. That is why the many-target sequences leave the count to the
        // ones they start.
        yield return AnimFxIdle;
    }

    private static IEnumerator Jiggle(GridPiece piece)
    {
        // Without a view the sequence ends at once, so a caller can wait on it in either case.
        if (piece.Obj != null) yield return piece.Obj.AnimateJiggle();
    }

    /// <summary>World centre of the edge a wall stands on.</summary>
    private static Vector3 GetWallWorldPos(GridWall wall)
    {
        // Walls are kept only as the right or top edge of a space, so half a space from the centre
        // reaches the edge. A facing other than kRight is taken as the top.
        var p = GetWorldPos(wall.CoordX, wall.CoordY, 0);
        if (wall.FacingDir == Direction.kRight) p.X += kSpaceWidth / 2f;
        else p.Y += kSpaceHeight / 2f;
        return p;
    }

    // ---- Damage and healing ----------------------------------------------------------------------

    public IEnumerator _DamagePiece(GridPiece piece, int amt, bool blockInput)
    {
        // Raised before the first wait and lowered as the last step, so that _DamageAllPieces
        // cannot see the board as idle while this trail is still flying.
        _numRunningAnimFX++;
        if (blockInput) EnterSkillMode();
        // The living check comes after the trail has landed, so a piece that is not living, or is
        // no longer living by then, gets the trail but loses no health.
        yield return _TrailTo(SkillType.kDamageSingle, SkillColorType.kDamage, GetForegroundPos(piece));
        if (piece is LivingGridPiece living && living.IsLiving())
        {
            living.LoseHealth(amt);
            living.Obj?.FlashDamageOverlay(Direction.kNum, DamageSource.kSkill);
            // Tested after the loss, so a hit of exactly the remaining health kills. The death is
            // waited for here, which keeps input held and the effect counted until it has played.
            if (living.GetHealth() <= 0)
            {
                ShakeScreen(0.03f, 0.01f);
                yield return StartSequence(_AnimateDeath(living));
            }
            else
            {
                PlaySound(SFXType.kSquash);
                ShakeScreen(0.01f, 0.01f);
                yield return Jiggle(living);
            }
        }
        if (blockInput) ExitSkillMode();
        _numRunningAnimFX--;
    }

    public IEnumerator _DamageAllPieces(int amt)
    {
        EnterSkillMode();
        // A copy, because the loop pauses between starts and the sequences already running may
        // change Enemies in the meantime.
        var enemies = Enemies.ToArray();
        for (int i = enemies.Length - 1; i >= 0; i--)
        {
            StartSequence(_DamagePiece(enemies[i], amt, false));
            yield return AnimWaitForSeconds(kMultiTargetDelay);
        }
        // The hits were started with blockInput false, so none of them releases the board; it is
        // released here only after the last has ended.
        yield return WaitForAllAnimFX();
        ExitSkillMode();
    }

    public IEnumerator _SkillHealPlayer(bool isFull)
    {
        _numRunningAnimFX++;
        EnterSkillMode();
        // The trail is waited for inside the loop, so players are healed one after another, unlike
        // the overlapping many-target skills. Each trail still starts at player 0.
        foreach (var p in Players.ToArray())
        {
            yield return _TrailTo(SkillType.kHeal1, SkillColorType.kHeal, GetForegroundPos(p));
            p.Obj?.FlashFace(FaceType.kMerged, 0.2f);
            PlaySound(SFXType.kHeal);
            // A full heal adds just what is missing: 3 health of 10 gives 7. Otherwise the amount
            // is 1.
            p.AddHealth(isFull ? p.GetHealthMax() - p.GetHealth() : 1, false);
            yield return Jiggle(p);
        }
        ExitSkillMode();
        _numRunningAnimFX--;
    }

    // ---- The wait ----------------------------------------------------------------------------------

    /// <summary>The player passes: the enemies and spawns take their turn as after a swipe, but no turn is counted.</summary>
    public IEnumerator _WaitTurn()
    {
        EnterSkillMode();
        PlaySound(SFXType.kWait);
        // The per-turn flags are cleared before _EndTurn, so the enemies' turn does not begin with
        // values left from the last swipe.
        _didMergePickupThisTurn = false;
        _didSpawnBossWaveThisTurn = false;
        ClearSpawnFlagsForNewTurn();
        yield return StartSequence(_EndTurn());
        ExitSkillMode();
    }

    // ---- Walls ---------------------------------------------------------------------------------------

    /// <summary>The wall grid, slot and facing of the edge of <paramref name="target"/> in <paramref name="dir"/>.</summary>
    private (GridWall?[][] Walls, int X, int Y, Direction Facing) GetWallSlot(GridSpace target, Direction dir)
    {
        // A left or bottom edge is stored with the neighbour. For space (3, 2), kLeft gives
        // EastWalls slot (2, 2) and kDown gives NorthWalls slot (3, 1). On the border the result
        // can be -1, so the coordinate must be checked before the slot is used.
        int x = target.GetX(), y = target.GetY();
        return GridUtl.IsHorizontal(dir)
            ? (EastWalls, dir == Direction.kLeft ? x - 1 : x, y, Direction.kRight)
            : (NorthWalls, x, dir == Direction.kDown ? y - 1 : y, Direction.kUp);
    }

    public IEnumerator _CreateWall(GridSpace targetSpace, Direction dir)
    {
        EnterSkillMode();
        // Only a free inner edge takes a wall; aiming allows nothing else.
        if (!IsValidWallCoord(dir, targetSpace.GetX(), targetSpace.GetY()) || GetWallInDir(dir, targetSpace) != null)
        {
            // The sequence stops here, so it must give input back itself or the board would stay
            // held.
            ExitSkillMode();
            yield break;
        }
        var (walls, wx, wy, facing) = GetWallSlot(targetSpace, dir);
        // The wall is created before the trail because the trail's target is worked out from it.
        // Its view stays hidden until the trail lands.
        var wall = _SpawnWall(walls, wx, wy, facing);
        wall.Obj?.Obj.SetActive(false);
        yield return _TrailTo(SkillType.kCreateWall, SkillColorType.kEnvironment, GetWallWorldPos(wall));
        wall.Obj?.Obj.SetActive(true);
        PlaySound(SFXType.kCreateWall);
        wall.Obj?.PlayParts(true);
        // One adjusted length drives both the shake and the growth, so they end together.
        float len = ModifyAnimLen(kWallGrowAnimLen);
        ShakeScreen(0.006f, len);
        yield return Animate(len, p => wall.Obj?.SetScalePct(p));
        wall.Obj?.StopParts();
        OnNumWallsChanged?.Invoke();
        ExitSkillMode();
    }

    public IEnumerator _DestroyWall(GridSpace targetSpace, Direction dir)
    {
        EnterSkillMode();
        // Looked up once, before the trail; the steps below work on this wall object rather than
        // on the aimed edge.
        var wall = GetWallInDir(dir, targetSpace);
        if (wall == null)
        {
            ExitSkillMode();
            yield break;
        }
        yield return _TrailTo(SkillType.kDestroyWall, SkillColorType.kEnvironment, GetWallWorldPos(wall));
        wall.Obj?.PlayParts(false);
        PlaySound(SFXType.kDestroyWall);
        float len = ModifyAnimLen(kWallShrinkAnimLen);
        ShakeScreen(0.004f, len);
        yield return Animate(len, p => wall.Obj?.SetScalePct(1f - p));
        wall.Obj?.StopParts();
        ReturnWallView(wall);
        // The slot comes from the wall's own facing and coordinates, since the aimed edge may be
        // the left or bottom side of a different space.
        var grid = wall.FacingDir == Direction.kRight ? EastWalls : NorthWalls;
        // The slot is cleared only if it is in range and still holds this very wall, so another
        // wall that has taken the slot is left alone.
        if (wall.CoordX >= 0 && wall.CoordX < grid.Length && wall.CoordY >= 0 && wall.CoordY < grid[wall.CoordX].Length
            && grid[wall.CoordX][wall.CoordY] == wall)
            SetWallSlot(grid, wall.CoordX, wall.CoordY, null);
        // ExportSaveState does not relist walls, so the record must drop this one here, or loading
        // the game would bring it back.
        CurSave?.Walls.Remove(wall);
        OnNumWallsChanged?.Invoke();
        ExitSkillMode();
    }

    public IEnumerator _SkillRandomizeEnvironment()
    {
        EnterSkillMode();
        yield return StartSequence(_RandomizeEnvironment());
        ExitSkillMode();
    }

    // ---- Pits ------------------------------------------------------------------------------------------

    public IEnumerator _CreatePit(GridSpace space)
    {
        EnterSkillMode();
        yield return _TrailTo(SkillType.kCreatePit, SkillColorType.kEnvironment, GetWorldPos(space.GetX(), space.GetY(), 0));
        PlaySound(SFXType.kCreatePit);
        // The type is set before the growth animation, and the pit is resolved only after it, so
        // whatever stands there is dealt with once the pit is fully open.
        space.SetSpaceType(GridSpaceType.kPit);
        // The space may already be listed as special. A second entry would be exported twice and
        // restored twice.
        if (!SpecialSpaces.Contains(space)) SpecialSpaces.Add(space);
        float len = ModifyAnimLen(kWallGrowAnimLen);
        ShakeScreen(0.006f, len);
        yield return Animate(len, p => space.Obj?.SetSpaceEntryPct(p));
        yield return StartSequence(_ResolvePit(space));
        OnSpecialSpacesChanged?.Invoke();
        ExitSkillMode();
    }

    public IEnumerator _FillPit(GridSpace space)
    {
        EnterSkillMode();
        yield return _TrailTo(SkillType.kFillPit, SkillColorType.kEnvironment, GetWorldPos(space.GetX(), space.GetY(), 0));
        PlaySound(SFXType.kFillPit);
        // The space leaves the saved list before it shrinks but keeps its type until the shrink
        // has ended, the reverse of _CreatePit, where the type comes first.
        SpecialSpaces.Remove(space);
        float len = ModifyAnimLen(kWallShrinkAnimLen);
        ShakeScreen(0.006f, len);
        yield return Animate(len, p => space.Obj?.SetSpaceEntryPct(1f - p));
        space.SetSpaceType(GridSpaceType.kEmpty);
        OnSpecialSpacesChanged?.Invoke();
        ExitSkillMode();
    }

    // ---- Lifting and landing: teleport and shuffle ----------------------------------------------------

    /// <summary>The piece is lifted far up out of sight.</summary>
    public IEnumerator _RisePiece(GridPiece piece)
    {
        // Only the view moves here. The piece stays linked to its space in the grids until the
        // caller unlinks it.
        _numRunningAnimFX++;
        piece.Obj?.SetFace(FaceType.kSquashing);
        PlaySound(SFXType.kTeleportUp);
        float len = ModifyAnimLen(kTeleportAnimLen);
        // Starts from where the view is drawn now, which can differ from the centre of its space;
        // the grid position serves only when there is no view.
        var cur = piece.Obj?.Transform.LocalPosition ?? GetWorldPos(piece);
        var start = cur with { Z = kTeleportDepth };
        var end = new Vector3(start.X, start.Y + kTeleportHeight, kTeleportDepth - 1f);
        ShakeScreen(0.002f, len * 0.25f);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            if (piece.Obj != null) piece.Obj.Transform.LocalPosition = Vector3.Lerp(start, end, Math.Clamp((Clock.Time - t0) / len, 0f, 1f));
            yield return null;
        }
        if (piece.Obj != null)
        {
            // The loop stops before its fraction reaches 1, so the end position is set outright.
            // With a length of zero this is the only move.
            piece.Obj.Transform.LocalPosition = end;
            piece.Obj.SetIsStuck(false);
            piece.Obj.SetHeightPct(1f);
        }
        _numRunningAnimFX--;
    }

    /// <summary>The piece drops in from far above its (new) space and settles.</summary>
    public IEnumerator _UnrisePiece(GridPiece piece)
    {
        _numRunningAnimFX++;
        PlaySound(SFXType.kTeleportDown);
        float len = ModifyAnimLen(kUnriseAnimLen);
        // The landing point is read from the piece's current space, so PlaceOn must have run
        // before this sequence starts.
        var end = GetWorldPos(piece);
        var start = new Vector3(end.X, end.Y + kTeleportHeight, kTeleportDepth);
        ShakeScreen(0.002f, len * 0.25f);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            if (piece.Obj != null) piece.Obj.Transform.LocalPosition = Vector3.Lerp(start, end, Math.Clamp((Clock.Time - t0) / len, 0f, 1f));
            yield return null;
        }
        ShakeScreen(0.002f, len * 0.25f);
        if (piece.Obj != null) piece.Obj.Transform.LocalPosition = end;
        piece.Obj?.SetFace(FaceType.kNormal);
        PlaySound(SFXType.kImpact);
        // The settling bounce is only for a piece that can stay: one that survives pits, or one on
        // an ordinary space. Any other skips it and keeps its height as it is.
        if (piece.CanSurvivePit() || piece.Space.GetSpaceType() == GridSpaceType.kEmpty)
        {
            var curve = AnimMgr.Inst?.TeleportLandCurve;
            float landLen = ModifyAnimLen(kUnriseAnimLen);
            // The clock is restarted for the bounce, which is a second stretch of time after the
            // drop. A lost view or a missing curve ends it early.
            t0 = Clock.Time;
            while (Clock.Time - t0 < landLen && piece.Obj != null && curve != null)
            {
                piece.Obj.SetHeight(piece.Obj.GetDefaultHeight() + curve.Evaluate((Clock.Time - t0) / landLen));
                yield return null;
            }
            piece.Obj?.SetHeightPct(1f);
        }
        _numRunningAnimFX--;
    }

    /// <summary>Takes a piece out of the piece grid and off its space.</summary>
    private void UnlinkFromBoard(GridPiece piece)
    {
        // Each slot is emptied only if it still holds this piece, so a piece placed there since is
        // not wiped out. The piece's own Space is not assigned here; _ShufflePieces reads it
        // afterwards for the pieces that stay.
        int x = piece.GetX(), y = piece.GetY();
        if (!IsInBounds(x, y)) return;
        if (GridPieces[x][y] == piece) GridPieces[x][y] = null;
        if (GridSpaces[x][y].Piece == piece) GridSpaces[x][y].SetPiece(null);
    }

    private void PlaceOn(GridPiece piece, GridSpace space)
    {
        // Does not clear the old slots, so callers run UnlinkFromBoard first.
        piece.SetSpace(space);
        RegisterPiece(piece, space.GetX(), space.GetY());
    }

    public IEnumerator _TeleportSpace(GridSpace startSpace, GridSpace tgtSpace)
    {
        EnterSkillMode();
        var piece = startSpace.Piece;
        // An occupied target is refused before anything moves, which also covers a teleport onto
        // the piece's own space.
        if (piece == null || tgtSpace.Piece != null)
        {
            ExitSkillMode();
            yield break;
        }
        yield return StartSequence(_RisePiece(piece));
        // Unlinked only once it is out of sight, then placed before the drop, because _UnrisePiece
        // aims at the new space.
        UnlinkFromBoard(piece);
        PlaceOn(piece, tgtSpace);
        yield return StartSequence(_UnrisePiece(piece));
        yield return StartResolvePieceState(piece);
        _didMergePickupThisTurn = false;
        yield return StartSequence(_ResolveMissingPickups());
        ExitSkillMode();
    }

    /// <summary>
    /// Every piece is lifted and lands on a random ordinary space, drawn from the turn's seed. When
    /// there are more pieces than ordinary spaces, the last pieces land back where they were, and no
    /// other piece lands there.
    /// </summary>
    public IEnumerator _ShufflePieces()
    {
        EnterSkillMode();
        // The same seed and the same board give the same shuffle. Without a record the seed is 0.
        SharedRandom.InitState(CurSave?.EnvironmentSeed ?? 0);
        var pieces = new List<GridPiece>(Players.Count + Pickups.Count + Enemies.Count);
        // The order matters: when spaces run short, pieces stay put from the end of the list, so
        // enemies stay first, then pickups, then players.
        pieces.AddRange(Players);
        pieces.AddRange(Pickups);
        pieces.AddRange(Enemies);

        foreach (var p in pieces)
        {
            StartSequence(_RisePiece(p));
            yield return AnimWaitForSeconds(kMultiTargetDelay);
        }
        yield return WaitForAllAnimFX();

        // kEmpty is about the type of the space, not about occupancy, so spaces that lifted pieces
        // came from are included.
        var free = new List<GridSpace>();
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
                if (GridSpaces[x][y].GetSpaceType() == GridSpaceType.kEmpty) free.Add(GridSpaces[x][y]);
        // With more pieces than ordinary spaces the last pieces stay put, and the spaces they keep are
        // not drawn for the others: each piece that stays may be holding an ordinary space itself.
        int numMoving = pieces.Count;
        // Each piece that stays may also use up an ordinary space, so both sides are recounted
        // every round. With 5 pieces and 4 spaces, keeping the last on an ordinary space leaves 4
        // movers for 3 spaces; keeping the next on a pit leaves 3 for 3, and the loop ends.
        var kept = new HashSet<GridSpace>();
        while (numMoving > free.Count - kept.Count(free.Contains))
        {
            numMoving--;
            kept.Add(pieces[numMoving].Space);
        }
        // At least numMoving spaces remain after this, so the draw below cannot run out.
        free.RemoveAll(kept.Contains);
        // Every piece is taken off before any is placed, so no landing space still holds a link to
        // its former piece.
        foreach (var p in pieces) UnlinkFromBoard(p);

        for (int n = 0; n < pieces.Count; n++)
        {
            var p = pieces[n];
            if (n < numMoving)
            {
                // The upper bound is exclusive, and the drawn space is removed, so no two pieces
                // land on the same one.
                int i = SharedRandom.Range(0, free.Count);
                var space = free[i];
                free.RemoveAt(i);
                PlaceOn(p, space);
            }
            else PlaceOn(p, p.Space);
            StartSequence(_UnrisePiece(p));
            yield return AnimWaitForSeconds(kMultiTargetDelay);
        }
        yield return WaitForAllAnimFX();
        ExitSkillMode();
    }

    // ---- Transmuting ---------------------------------------------------------------------------------

    public IEnumerator _TransmutePiece(LivingGridPiece enemy, bool blockInput)
    {
        _numRunningAnimFX++;
        if (blockInput)
        {
            EnterSkillMode();
            // The index gives each enemy its own draw from one seed: with seed 100, the enemies at
            // 0 and 2 use 100 and 102. With blockInput false the caller has already seeded, and
            // seeding again would break its run of draws.
            SharedRandom.InitState(unchecked((CurSave?.EnvironmentSeed ?? 0) + Enemies.IndexOf(enemy)));
        }
        // Drawn before the trail is sent, so other draws made during the flight cannot alter the
        // result. The loop repeats until the type differs from the present one.
        var t = (EnemyType)SharedRandom.Range(0, (int)EnemyType.kNum);
        while (t == enemy.GetEnemyType()) t = (EnemyType)SharedRandom.Range(0, (int)EnemyType.kNum);

        yield return _TrailTo(SkillType.kTransmuteSingle, SkillColorType.kTransmute, GetForegroundPos(enemy));

        PlaySound(SFXType.kTransmute);
        var save = enemy.SaveState;
        save.MyEnemyType = t;
        enemy.SetIsFloaty(t == EnemyType.kFloaty);
        // The record is rewritten to suit the new type: a gremlin has attack 0 and the others 1,
        // and a bull loses its side shields while other types keep theirs.
        save.Attack = t == EnemyType.kGremlin ? 0 : 1;
        if (t == EnemyType.kBull)
            for (int i = 0; i < save.IsSideShielded.Length; i++) save.IsSideShielded[i] = false;
        if (enemy.Obj != null)
        {
            // The existing view is set up again from the changed piece instead of being swapped
            // for another.
            enemy.Obj.Init(enemy);
            enemy.Obj.FlashOverlay(kFlashWhite, 0f, 0f, 0.25f);
            enemy.Obj.FlashFace(FaceType.kSquashing, 0.1f);
        }
        ShakeScreen(0.003f, 0.125f);

        // Judged after the type has changed: an enemy that can no longer survive on its special
        // space only pauses, with no jiggle, before _ResolveSpaceEntry deals with it.
        if (!enemy.CanSurvivePit() && enemy.Space.GetSpaceType() != GridSpaceType.kEmpty)
            yield return AnimWaitForSeconds(kSkillSettlePause);
        else
        {
            yield return Jiggle(enemy);
            yield return AnimWaitForSeconds(kSkillSettlePause);
        }
        yield return StartSequence(_ResolveSpaceEntry(enemy.Space));
        if (blockInput) ExitSkillMode();
        _numRunningAnimFX--;
    }

    public IEnumerator _TransmuteAllEnemies()
    {
        EnterSkillMode();
        // Seeded once for the whole group; each _TransmutePiece then draws in turn from the same
        // run of numbers.
        SharedRandom.InitState(CurSave?.EnvironmentSeed ?? 0);
        foreach (var e in Enemies.ToArray())
        {
            StartSequence(_TransmutePiece(e, false));
            yield return AnimWaitForSeconds(kMultiTargetDelay);
        }
        yield return WaitForAllAnimFX();
        ExitSkillMode();
    }

    // ---- Spawn indicators ------------------------------------------------------------------------

    private static Vector3 GetIndicatorPos(SpawnIndicator ind) => ind.Transform.Position;

    public IEnumerator _DelayEnemySpawns()
    {
        EnterSkillMode();
        foreach (var ind in SpawnIndicatorPool.ActiveObjs.ToArray())
        {
            StartSequence(_DelayEnemySpawn(ind));
            yield return AnimWaitForSeconds(kDelaySpawnsDelay);
        }
        yield return WaitForAllAnimFX();
        ExitSkillMode();
    }

    public IEnumerator _CancelSpawn(SpawnIndicator spawn, bool blockInput)
    {
        _numRunningAnimFX++;
        if (blockInput) EnterSkillMode();
        yield return _TrailTo(SkillType.kCancelSingleSpawn, SkillColorType.kSpawn, GetIndicatorPos(spawn));
        ShakeScreen(0.003f, 0.125f);
        PlaySound(SFXType.kCancelSpawn);
        // A plain length: the cancel is quick enough not to follow the board's speed.
        float t0 = Clock.Time;
        while (Clock.Time - t0 < kSpawnCancelLen)
        {
            // Runs from 0 towards 1: halfway, at 0.0625 seconds, the value is 0.5. The exact 1 is
            // set after the loop.
            spawn.SetExitPct((Clock.Time - t0) * 8f);
            yield return null;
        }
        spawn.SetExitPct(1f);
        // An indicator without a target space is looked up by its saved coordinates, so that its
        // pending mark can still be removed.
        var space = spawn.TargetSpace ?? GetSpaceAt(spawn.SaveState.X, spawn.SaveState.Y);
        if (space != null) PendingEnemySpawnSpaces.Remove(space);
        // The export lists the pool's active indicators, so returning this one also takes the
        // spawn out of the next save.
        SpawnIndicatorPool.DisableObj(spawn);
        // A single cancel reports the new count itself; _CancelAllSpawns passes false and reports
        // once at the end.
        if (blockInput)
        {
            ExitSkillMode();
            OnNumSpawnIndicatorsChanged?.Invoke();
        }
        _numRunningAnimFX--;
    }

    public IEnumerator _CancelAllSpawns()
    {
        EnterSkillMode();
        // A copy, because each cancel returns its indicator to the pool while this loop is still
        // waiting between starts.
        var active = SpawnIndicatorPool.ActiveObjs.ToArray();
        for (int i = active.Length - 1; i >= 0; i--)
        {
            StartSequence(_CancelSpawn(active[i], false));
            yield return AnimWaitForSeconds(kMultiTargetDelay);
        }
        yield return WaitForAllAnimFX();
        OnNumSpawnIndicatorsChanged?.Invoke();
        ExitSkillMode();
    }

    // ---- Stuns ---------------------------------------------------------------------------------------

    public IEnumerator _StunPiece(LivingGridPiece pc, bool blockInput)
    {
        _numRunningAnimFX++;
        if (blockInput) EnterSkillMode();
        yield return _TrailTo(SkillType.kStunSingle, SkillColorType.kStun, GetForegroundPos(pc));
        PlaySound(SFXType.kStun);
        // kNum stands for no pending move, the same value _StunAllEnemies tests for.
        pc.SetPendingMoveDir(Direction.kNum, true);
        pc.Obj?.FlashOverlay(kFlashWhite, 0f, 0f, 0.25f);
        pc.Obj?.FlashFace(FaceType.kHurt, 0.1f);
        ShakeScreen(0.003f, 0.125f);
        yield return Jiggle(pc);
        OnEnemyIntentsChanged?.Invoke();
        yield return AnimWaitForSeconds(kSkillSettlePause);
        if (blockInput) ExitSkillMode();
        _numRunningAnimFX--;
    }

    public IEnumerator _StunAllEnemies()
    {
        EnterSkillMode();
        foreach (var e in Enemies.ToArray())
        {
            // An enemy with no move pending has nothing to lose, so it gets neither a trail nor a
            // share of the delay.
            if (e.GetPendingMoveDir() == Direction.kNum) continue;
            StartSequence(_StunPiece(e, false));
            yield return AnimWaitForSeconds(kMultiTargetDelay);
        }
        yield return WaitForAllAnimFX();
        ExitSkillMode();
    }
}

using System.Collections;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// What special spaces do to the piece on them: a pit swallows it, a sticky space holds it, a portal
// sends it to a free space; and a piece that left the board falls away.
public partial class GridMgr
{
    public const float kPitDeathAnimLen = 0.15f;
    public const float kStickyEntryAnimLen = 0.1f;
    public const float kPortalFallAnimLen = 0.15f;

    public event NoArgsEvent? OnPlayerPit;
    public event NoArgsEvent? OnPickupPit;

    /// <summary>Starts the resolver of every special space, in list order, without waiting.</summary>
    public void _ResolveSpecialSpaces()
    {
        using var spaces = new ListSnapshot<GridSpace>(SpecialSpaces);
        for (int i = 0; i < spaces.Count; i++)
        {
            var routine = ResolverFor(spaces[i]);
            if (routine != null) StartSequence(routine);
        }
    }

    /// <summary>Runs the resolver of the space a piece has just entered; an ordinary space does nothing.</summary>
    public IEnumerator _ResolveSpaceEntry(GridSpace space)
    {
        var routine = ResolverFor(space);
        if (routine != null) yield return StartSequence(routine);
    }

    /// <summary><see cref="_ResolveSpaceEntry"/> with the space's resolver already made.</summary>
    private IEnumerator _ResolveSpaceEntry(IEnumerator routine)
    {
        yield return StartSequence(routine);
    }

    // A special space with nothing on it has nothing to resolve (its resolver would end at once).
    private IEnumerator? ResolverFor(GridSpace space) => space.Piece == null ? null : space.GetSpaceType() switch
    {
        GridSpaceType.kPit => _ResolvePit(space),
        GridSpaceType.kSticky => _ResolveSticky(space),
        GridSpaceType.kPortal => _ResolvePortal(space),
        _ => null,
    };

    /// <summary>Fraction 0..1 of a timed view motion, driven frame by frame; ends at 1.</summary>
    private static IEnumerator Animate(float len, Action<float> setPct)
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            setPct((Clock.Time - t0) / len);
            yield return null;
        }
        setPct(1f);
    }

    public IEnumerator _ResolvePit(GridSpace pitSpace)
    {
        _numRunningAnimFX++;
        var piece = pitSpace.Piece;
        if (piece != null && !piece.CanSurvivePit())
        {
            Haptics.Light();
            piece.Obj?.SetFace(FaceType.kSquashing);
            if (piece.GetPieceType() == GridPieceType.kPickup)
            {
                PlaySound(SFXType.kPitFall);
                OnPickupPit?.Invoke();
            }
            else if (piece is LivingGridPiece living)
            {
                PlaySound(SFXType.kPitFallLiving);
                if (living.GetPieceType() == GridPieceType.kPlayer)
                {
                    NotePlayerHurt(living, DeathCauseType.kPit);
                    AudioMgr.Inst?.PlayGameOverSFX(living);
                    OnPlayerPit?.Invoke();
                }
            }
            yield return Animate(ModifyAnimLen(kPitDeathAnimLen), p => piece.Obj?.SetPitFallPct(p));
            if (piece is LivingGridPiece e && e.GetPieceType() == GridPieceType.kEnemy) RaiseEnemyDied(e);
            yield return AnimWaitForSeconds(0.1f);
            if (piece.IsLiving()) piece.Obj?.PlayDeathParticles();
            _DestroyPiece(piece, null);
        }
        _numRunningAnimFX--;
    }

    public IEnumerator _ResolveSticky(GridSpace stickySpace)
    {
        _numRunningAnimFX++;
        var piece = stickySpace.Piece;
        if (piece != null && piece.IsAffectedBySticky() && !(piece.Obj?.IsStuck() ?? false))
        {
            PlaySound(SFXType.kGetStuck);
            yield return Animate(ModifyAnimLen(kStickyEntryAnimLen), p => piece.Obj?.SetStickyPct(p));
            if (piece.Obj != null)
            {
                piece.Obj.SetIsStuck(true);
                yield return piece.Obj.AnimateJiggle();
            }
        }
        _numRunningAnimFX--;
    }

    /// <summary>
    /// Sends a piece that cannot survive pits to a free ordinary space, drawn from the environment
    /// seed so that an undone turn replays to the same place. With no free space it stays put.
    /// </summary>
    public IEnumerator _ResolvePortal(GridSpace portalSpace)
    {
        _numRunningAnimFX++;
        var piece = portalSpace.Piece;
        if (piece != null && !piece.CanSurvivePit())
        {
            Haptics.Light();
            piece.Obj?.SetFace(FaceType.kSquashing);
            PlaySound(SFXType.kEnterPortal);
            yield return Animate(ModifyAnimLen(kPortalFallAnimLen), p => piece.Obj?.SetPortalFallPct(p));

            var free = new List<GridSpace>();
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                {
                    var s = GridSpaces[x][y];
                    if (s.Piece == null && GridPieces[x][y] == null && s.GetSpaceType() == GridSpaceType.kEmpty) free.Add(s);
                }

            if (free.Count == 0)
            {
                // Nowhere to go: it stays on the portal until a space frees up.
                piece.Obj?.SetPortalFallPct(0f);
                piece.Obj?.SetFace(FaceType.kNormal);
            }
            else
            {
                Unlink(piece, piece.PendingX, piece.PendingY);
                Unlink(piece, portalSpace.GetX(), portalSpace.GetY());
                int s = (int)piece.GetPieceType() * 10;
                if (piece.GetPieceType() == GridPieceType.kEnemy && piece is LivingGridPiece enemy)
                    s += Enemies.IndexOf(enemy) + 10 * Enemies.Count;
                SharedRandom.InitState(unchecked(s + (SaveMgr.Inst?.GameSave.EnvironmentSeed ?? 0)));
                var space = free[SharedRandom.Range(0, free.Count)];
                piece.SetSpace(space);
                RegisterPiece(piece, space.GetX(), space.GetY());
                piece.Obj?.SetPortalFallPct(0f);
                yield return StartSequence(_UnrisePiece(piece));
                yield return AnimWaitForSeconds(0.05f);
            }
        }
        _numRunningAnimFX--;
    }

    private void Unlink(GridPiece piece, int x, int y)
    {
        if (!IsInBounds(x, y)) return;
        if (GridPieces[x][y] == piece) GridPieces[x][y] = null;
        if (GridSpaces[x][y].Piece == piece) GridSpaces[x][y].SetPiece(null);
    }

    /// <summary>A piece that moved outside the board falls away and is removed.</summary>
    public IEnumerator _ResolveOffGridPiece(GridPiece piece)
    {
        _numRunningAnimFX++;
        Haptics.Light();
        piece.Obj?.SetFace(FaceType.kSquashing);
        if (piece is LivingGridPiece living)
        {
            PlaySound(SFXType.kPitFallLiving);
            if (living.GetPieceType() == GridPieceType.kPlayer)
            {
                NotePlayerHurt(living, DeathCauseType.kOffBoard);
                AudioMgr.Inst?.PlayGameOverSFX(living);
            }
        }
        else PlaySound(SFXType.kPitFall);
        yield return Animate(ModifyAnimLen(kPitDeathAnimLen), p => piece.Obj?.SetOffGridFallPct(p));
        if (piece is LivingGridPiece e && e.GetPieceType() == GridPieceType.kEnemy) RaiseEnemyDied(e);
        _DestroyPiece(piece, null);
        _numRunningAnimFX--;
    }
}

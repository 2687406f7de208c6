using System.Collections;

namespace Quillory;

// The board and the game record: the export before every save, and the rebuild of a loaded game.
// Board objects adopt the record's own saved-state objects, so an export only relists them.
public partial class GridMgr
{
    /// <summary>
    /// Relists the record's spaces, pieces and indicators from the board (the walls keep themselves
    /// listed). The record's own lists are refilled, and only when they differ, so a turn's save
    /// allocates nothing and a list the turn did not change is stored as it was.
    /// </summary>
    public void ExportSaveState(GameSaveState state)
    {
        Relist(state.SpecialSpaces ??= new(), SpecialSpaces, static s => s.SaveState);
        Relist(state.Players ??= new(), Players, static p => p.SaveState);
        Relist(state.Enemies ??= new(), Enemies, static p => p.SaveState);
        Relist(state.EnemySpawns ??= new(), SpawnIndicatorPool.ActiveObjs, static i => i.SaveState);
        Relist(state.Pickups ??= new(), Pickups, static p => p.SaveState);
    }

    private static void Relist<TObj, TRec>(List<TRec> into, List<TObj> from, Func<TObj, TRec> record) where TRec : class
    {
        if (into.Count == from.Count)
        {
            int same = 0;
            while (same < from.Count && ReferenceEquals(into[same], record(from[same]))) same++;
            if (same == from.Count) return;
        }
        into.Clear();
        foreach (var o in from) into.Add(record(o));
    }

    /// <summary>Rebuilds the board from a loaded record; no turn resolves and nothing spawns.</summary>
    public Engine.Sequences.SequenceHandle InitializeGameFromSave(GameSaveState save) => StartSequence(_InitializeGameFromSave(save));

    private IEnumerator _InitializeGameFromSave(GameSaveState save)
    {
        SetInputAllowed(false);

        foreach (var rec in save.SpecialSpaces)
        {
            var space = GetSpaceAt(rec.X, rec.Y);
            if (space == null) continue;
            space.Init(rec);
            space.Obj?.SetSpaceEntryPct(1f);
            SpecialSpaces.Add(space);
        }

        foreach (var rec in save.Pickups)
        {
            var space = GetSpaceAt(rec.X, rec.Y);
            if (space == null) continue;
            var p = new StaticGridPiece(rec, space);
            RegisterPiece(p, rec.X, rec.Y);
            BindView(p, PiecePool.Get());
            Pickups.Add(p);
        }
        if (Pickups.Count > 0)
        {
            PickupValue = Pickups[0].GetValue();
            SpriteMgr.Inst?.SelectGameColor(PickupValue);
        }

        foreach (var rec in save.Players)
        {
            var space = GetSpaceAt(rec.X, rec.Y);
            if (space == null) continue;
            var p = new LivingGridPiece(rec, space);
            RegisterPiece(p, rec.X, rec.Y);
            BindView(p, LivingPiecePool.Get());
            Players.Add(p);
        }

        foreach (var rec in save.Enemies)
        {
            var space = GetSpaceAt(rec.X, rec.Y);
            if (space == null) continue;
            var p = new LivingGridPiece(rec, space);
            RegisterPiece(p, rec.X, rec.Y);
            BindView(p, LivingPiecePool.Get());
            p.Obj?.SetPendingMoveDir(rec.PendingMoveDir);
            Enemies.Add(p);
        }

        foreach (var wall in save.Walls)
        {
            if (wall.FacingDir == Direction.kUp)
            {
                if (!IsValidWallCoord(Direction.kUp, wall.CoordX, wall.CoordY)) continue;
                SetWallSlot(NorthWalls, wall.CoordX, wall.CoordY, wall);
            }
            else
            {
                if (!IsValidWallCoord(Direction.kRight, wall.CoordX, wall.CoordY)) continue;
                SetWallSlot(EastWalls, wall.CoordX, wall.CoordY, wall);
            }
            var view = WallPool.Get();
            wall.Obj = view;
            view?.Init(wall);
            view?.SetScalePct(1f);
        }

        foreach (var rec in save.EnemySpawns)
        {
            var ind = SpawnIndicatorPool.Get();
            if (ind.Init(rec) && ind.TargetSpace != null) PendingEnemySpawnSpaces.Add(ind.TargetSpace);
            else SpawnIndicatorPool.DisableObj(ind);
        }

        var skills = SkillMgr.Inst;
        if (skills != null)
        {
            foreach (var s in save.PlayerSkills.ToList()) skills.AddSkillFromSave(s);
            foreach (var p in save.PlayerPassives.ToList()) skills.AddPassiveFromSave(p);
        }

        ReevaluateSpawnableEnemies();
        UpdateTotalDifficulty();

        yield return null;

        _ResolveSpecialSpaces();
        // The board takes no swipe while a piece is still falling or sinking: a swipe would move a
        // piece that its resolver is about to remove.
        yield return AnimFxIdle;

        if (sLoadMode == GameLoadMode.kUndo)
        {
            save.NumUndoes++;
            SaveMgr.Inst?.SaveGame();
        }
        SetInputAllowed(true);
    }

    /// <summary>Gives a restored piece its view at full size.</summary>
    private static void BindView(GridPiece piece, GridPieceObj? view)
    {
        piece.Obj = view;
        view?.Init(piece);
        view?.SetSpawnPct(1f);
    }
}

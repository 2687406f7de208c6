/*
 * Compares the live board's several copies of the same facts and collects every mismatch as text
 * instead of stopping at the first. The simulator calls it once a turn has settled, counts each
 * text as a failure and notes it with the game's seed. The checks go from pieces to spawn
 * indicators, walls and special spaces, then reachability, and end by matching the board's lists
 * against the record's.
 */
namespace Quillory;

/// <summary>
/// Checks that a board at rest agrees with itself and with its record: pieces in their lists, grid
/// and spaces; indicators and pending spawn spaces; walls and special spaces; the record's lists
/// holding the very state objects of the board; every space reachable from (0, 0).
/// </summary>
public static class BoardConsistency
{
    /// <summary>What is inconsistent, one text per fault; empty when all is well.</summary>
    public static List<string> Check(GridMgr grid, GameSaveState rec)
    {
        var errors = new List<string>();
        // The text is built before the call even when the check passes, so whatever it
        // interpolates must be readable on a sound board too.
        void Expect(bool ok, string what) { if (!ok) errors.Add(what); }

        var pieces = grid.Players.Cast<GridPiece>().Concat(grid.Enemies).Concat(grid.Pickups).ToList();
        foreach (var p in pieces)
        {
            Expect(GridMgr.IsInBounds(p.GetX(), p.GetY()), $"{p} stands off the board");
            // Off the board there is no cell to index, so the grid lookups below would throw; the
            // piece still counts in the totals.
            if (!GridMgr.IsInBounds(p.GetX(), p.GetY())) continue;
            Expect(grid.GridPieces[p.GetX()][p.GetY()] == p, $"the piece grid misses {p}");
            Expect(p.Space.Piece == p, $"the space of {p} does not hold it");
            Expect(p.Obj != null, $"{p} has no view");
        }
        // The loop above only finds listed pieces missing from the grid. The totals catch the
        // reverse: with 5 pieces listed, a sixth left behind in a cell gives 6 against 5.
        int gridCount = grid.GridPieces.SelectMany(c => c).Count(p => p != null);
        Expect(gridCount == pieces.Count, $"the piece grid holds {gridCount} pieces, the lists {pieces.Count}");
        Expect(pieces.Distinct().Count() == pieces.Count, "a piece is listed twice");
        Expect(grid.Pickups.Count <= GridMgr.kTargetNumPickups, "more than two pickups");

        var inds = grid.SpawnIndicatorPool.ActiveObjs;
        var pending = grid.PendingEnemySpawnSpaces;
        Expect(inds.Count == pending.Count, "indicators and pending spawn spaces differ in number");
        // Indicators and pending spaces are paired by index, so both lists must keep the same
        // order. The shorter length bounds the loop, as a difference in number is already
        // reported.
        for (int i = 0; i < Math.Min(inds.Count, pending.Count); i++)
        {
            Expect(inds[i].TargetSpace == pending[i], $"indicator {i} targets another space than its pending entry");
            Expect(inds[i].GetNumTurnsRemaining() >= 1, $"indicator {i} is overdue");
        }
        Expect(pending.Distinct().Count() == pending.Count, "two indicators on one space");

        var walls = new List<GridWall>();
        foreach (var g in new[] { grid.NorthWalls, grid.EastWalls })
            foreach (var col in g)
                foreach (var w in col)
                    if (w != null) walls.Add(w);
        // Walls are matched by number and membership, so their order in the record is free.
        Expect(walls.Count == rec.Walls.Count && walls.All(rec.Walls.Contains), "the record's walls differ from the board's");
        Expect(grid.SideWallsMatchGrids(), "the walls looked up by side differ from the wall grids");
        var nonEmpty = grid.GridSpaces.SelectMany(c => c).Where(s => s.GetSpaceType() != GridSpaceType.kEmpty).ToList();
        Expect(nonEmpty.Count == grid.SpecialSpaces.Count && nonEmpty.All(grid.SpecialSpaces.Contains),
            "the special-space list does not match the spaces");
        Expect(nonEmpty.Count(s => s.GetSpaceType() == GridSpaceType.kSticky) <= 1, "more than one sticky space");
        Expect(grid._GetAllAccessibleSpaces().Count == GridMgr.NumCols * GridMgr.NumRows, "a space cannot be reached from (0, 0)");

        // From here order counts as well: a board list A, B against a record list B, A is a fault,
        // so a change to one must be made at the same position in the other.
        Expect(rec.Players.SequenceEqual(grid.Players.Select(p => p.SaveState)), "the record's players differ");
        Expect(rec.Enemies.SequenceEqual(grid.Enemies.Select(p => p.SaveState)), "the record's enemies differ");
        Expect(rec.Pickups.SequenceEqual(grid.Pickups.Select(p => p.SaveState)), "the record's pickups differ");
        Expect(rec.EnemySpawns.SequenceEqual(inds.Select(i => i.SaveState)), "the record's spawn indicators differ");
        Expect(rec.SpecialSpaces.SequenceEqual(grid.SpecialSpaces.Select(s => s.SaveState)), "the record's special spaces differ");
        return errors;
    }
}

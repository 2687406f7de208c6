/*
 * Draws random 5 by 5 boards as save records and prints them for failure reports. CsCheck supplies
 * the raw numbers to Record, and Build turns them into a record without drawing anything itself,
 * so the same numbers give the same board. Pieces and special spaces take cells in turn from one
 * shuffled list, which keeps them apart. AllReachable then judges the special spaces and each
 * added wall, and whatever would cut off a space is taken out again.
 */
using CsCheck;

namespace Quillory.Tests.Properties;

/// <summary>
/// Random boards a game can hold: the player, up to eight enemies of every kind, up to two pickups
/// of one value, a few special spaces (at most one sticky, portals in pairs) on free spaces, and
/// walls that leave every space reachable.
/// </summary>
public static class BoardGen
{
    /// <summary>
    /// Width times height of the board. The divisions in Build and the bounds, array size and final
    /// count in AllReachable spell out the same 5 by 5 size and must change with it.
    /// </summary>
    private const int kCells = 25;

    /// <summary>
    /// Both ends of a CsCheck range are included. The three enemy arrays hold eight entries
    /// whatever numEnemies is, so Build can index them for any count up to 8; a higher limit needs
    /// longer arrays.
    /// </summary>
    public static readonly Gen<GameSaveState> Record =
        from cells in Gen.Shuffle(Enumerable.Range(0, kCells).ToArray())
        from numEnemies in Gen.Int[0, 8]
        from numPickups in Gen.Int[0, 2]
        from enemyKinds in Gen.Int[0, (int)EnemyType.kNum - 1].Array[8]
        from enemySizes in Gen.Int[1, 3].Array[8]
        from intents in Gen.Int[0, (int)Direction.kNum].Array[8]
        from pickupValue in Gen.Int[1, 6]
        from numPits in Gen.Int[0, 2]
        from hasSticky in Gen.Bool
        from hasPortals in Gen.Bool
        from walls in Gen.Int[0, 39].Array[0, 8]
        from playerHealth in Gen.Int[1, 8]
        from envSeed in Gen.Int[0, int.MaxValue - 1]
        from level in Gen.Int[1, 12]
        select Build(cells, numEnemies, numPickups, enemyKinds, enemySizes, intents, pickupValue, numPits, hasSticky, hasPortals, walls, playerHealth, envSeed, level);

    private static GameSaveState Build(int[] cells, int numEnemies, int numPickups, int[] enemyKinds, int[] enemySizes, int[] intents,
        int pickupValue, int numPits, bool hasSticky, bool hasPortals, int[] walls, int playerHealth, int envSeed, int level)
    {
        var rec = new GameSaveState { EnvironmentSeed = envSeed, TurnsUntilEnemySpawn = 3, PlayerLevel = level, Score = (1L << (2 * level)) + 1 };
        for (int i = 0; i < rec.LevelUpSeeds.Length; i++) rec.LevelUpSeeds[i] = envSeed / 7 + i;
        rec.PlayerSkills.Add(SkillType.kUndo);
        // Shared by all Cell calls, so no cell is handed out twice. The fullest board takes 1 + 8
        // + 2 + 2 + 1 + 2 = 16 of the 25 cells, so the index stays in range. Cell 13 is (3, 2).
        int next = 0;
        (int X, int Y) Cell() { int c = cells[next++]; return (c % 5, c / 5); }

        var (px, py) = Cell();
        // A health of 2 gets a maximum of 4 and a health of 7 a maximum of 7, so health does not
        // exceed its maximum.
        rec.Players.Add(new LivingGridPieceSave { X = px, Y = py, PieceType = GridPieceType.kPlayer, Attack = 1, Health = playerHealth, HealthMax = Math.Max(4, playerHealth) });
        for (int i = 0; i < numEnemies; i++)
        {
            var (x, y) = Cell();
            var kind = (EnemyType)enemyKinds[i];
            int health = enemySizes[i] * 2;
            rec.Enemies.Add(new LivingGridPieceSave
            {
                X = x, Y = y, PieceType = GridPieceType.kEnemy, MyEnemyType = kind, Value = enemySizes[i],
                Attack = kind == EnemyType.kGremlin ? 0 : 1, Health = health, HealthMax = health, PendingMoveDir = (Direction)intents[i],
            });
        }
        for (int i = 0; i < numPickups; i++)
        {
            var (x, y) = Cell();
            rec.Pickups.Add(new StaticGridPieceSave { X = x, Y = y, Value = pickupValue, PieceType = GridPieceType.kPickup });
        }
        // Special spaces stand where no piece does: a restore resolves a piece on one at once.
        var kinds = new List<GridSpaceType>();
        for (int i = 0; i < numPits; i++) kinds.Add(GridSpaceType.kPit);
        if (hasSticky) kinds.Add(GridSpaceType.kSticky);
        if (hasPortals) kinds.AddRange([GridSpaceType.kPortal, GridSpaceType.kPortal]);
        foreach (var kind in kinds)
        {
            var (x, y) = Cell();
            rec.SpecialSpaces.Add(new GridSpaceSave(kind, x, y));
        }

        // Every space must be reachable from (0, 0); special spaces are reached but not crossed.
        if (!AllReachable(rec.Walls, rec.SpecialSpaces)) rec.SpecialSpaces.Clear();
        // Walls on inner edges (0–19 east edges, 20–39 north edges), each kept only while that holds.
        foreach (var e in walls.Distinct())
        {
            // Edge 7 is the east side of (3, 1) and edge 27 the north side of (2, 1). East edges
            // span four columns and north edges four rows, so no wall lies on the outer rim.
            var wall = e < 20 ? new GridWall(e % 4, e / 4, Direction.kRight) : new GridWall((e - 20) % 5, (e - 20) / 5, Direction.kUp);
            rec.Walls.Add(wall);
            // The board passed before this wall went on, so removing the last entry brings back a
            // reachable board for the next wall to be tried on.
            if (!AllReachable(rec.Walls, rec.SpecialSpaces)) rec.Walls.RemoveAt(rec.Walls.Count - 1);
        }
        return rec;
    }

    /// <summary>
    /// Flood fill from (0, 0). Special spaces at (3, 0) and (4, 1) close off the corner (4, 0), so
    /// such a board fails even without walls.
    /// </summary>
    private static bool AllReachable(List<GridWall> walls, List<GridSpaceSave> specials)
    {
        bool IsSpecial(int x, int y) => specials.Any(s => s.X == x && s.Y == y);
        // The smaller coordinate names the edge, so a right wall at (3, 1) stops the step to (4,
        // 1) and the step back.
        bool Blocked(int x, int y, int nx, int ny) => walls.Any(w =>
            w.FacingDir == Direction.kRight ? ny == y && w.CoordY == y && Math.Min(x, nx) == w.CoordX && x != nx
                                            : nx == x && w.CoordX == x && Math.Min(y, ny) == w.CoordY && y != ny);
        var seen = new bool[5, 5];
        var todo = new Stack<(int, int)>();
        todo.Push((0, 0));
        seen[0, 0] = true;
        int count = 1;
        while (todo.Count > 0)
        {
            var (x, y) = todo.Pop();
            // The start is expanded even when it is special; otherwise the fill would end there
            // with a count of 1.
            if ((x, y) != (0, 0) && IsSpecial(x, y)) continue;
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = x + dx, ny = y + dy;
                // The range tests come first because they guard the index into seen.
                if (nx is < 0 or > 4 || ny is < 0 or > 4 || seen[nx, ny] || Blocked(x, y, nx, ny)) continue;
                seen[nx, ny] = true;
                count++;
                todo.Push((nx, ny));
            }
        }
        return count == 25;
    }

    /// <summary>A short text of a board for a failure report.</summary>
    public static string Describe(GameSaveState r) =>
        $"player {string.Join(",", r.Players.Select(p => $"({p.X},{p.Y}) h{p.Health}"))}; enemies {string.Join(",", r.Enemies.Select(e => $"{e.MyEnemyType}({e.X},{e.Y}) v{e.Value} {e.PendingMoveDir}"))}; " +
        $"pickups {string.Join(",", r.Pickups.Select(p => $"({p.X},{p.Y}) v{p.Value}"))}; spaces {string.Join(",", r.SpecialSpaces.Select(s => $"{s.SpaceType}({s.X},{s.Y})"))}; " +
        $"walls {string.Join(",", r.Walls)}; seed {r.EnvironmentSeed}; level {r.PlayerLevel}";
}

namespace Quillory;

/// <summary>
/// Checks a decoded record before the board adopts it. The board trusts its record: a piece off the
/// board, two pieces on one space or a pickup filed as a player would break a later turn, and a
/// record stacking thousands of pieces would make start-up crawl. A record that fails here is
/// refused like any unreadable file (logged, a fresh game, the file kept aside).
/// </summary>
internal static class SaveValidator
{
    /// <summary>Largest health or attack a piece can hold; far above anything play reaches.</summary>
    public const int kMaxStat = 9999;

    /// <summary>Largest pickup value: its gold, 2^value, must fit the score.</summary>
    public const int kMaxPieceValue = 62;

    /// <summary>Most skills or passives a record may list: one per level-up and a few given ones, with room to spare.</summary>
    public const int kMaxOwned = 4 * SaveMgr.kMaxLvl;

    /// <summary>The first thing wrong with the record, or null when the board can be built from it.</summary>
    public static string? FindProblem(GameSaveState s)
    {
        // Level-up offers pick a seed by (level − 1) modulo the length: it must be usable.
        if (s.LevelUpSeeds.Length == 0) return "LevelUpSeeds is empty";
        if (s.PlayerLevel < 1) return $"PlayerLevel {s.PlayerLevel} is below 1";
        if (s.Score < 0) return $"Score {s.Score} is negative";
        if (!float.IsFinite(s.PlayTime) || s.PlayTime < 0) return $"PlayTime {s.PlayTime} is not a time";
        foreach (var (name, value) in Counters(s))
            if (value < 0) return $"{name} {value} is negative";
        if (s.PlayerSkills.Count > kMaxOwned) return $"{s.PlayerSkills.Count} skills are more than {kMaxOwned}";
        if (s.PlayerPassives.Count > kMaxOwned) return $"{s.PlayerPassives.Count} passives are more than {kMaxOwned}";

        int cols = GridMgr.NumCols, rows = GridMgr.NumRows, cells = cols * rows;
        var occupied = new bool[cols, rows];
        foreach (var (list, type) in new (IEnumerable<GridPieceSave>, GridPieceType)[]
                 { (s.Players, GridPieceType.kPlayer), (s.Enemies, GridPieceType.kEnemy), (s.Pickups, GridPieceType.kPickup) })
        {
            foreach (var p in list)
            {
                string what = $"the {type.ToString()[1..].ToLowerInvariant()} at ({p.X}, {p.Y})";
                if (p.PieceType != type) return $"{what} is filed as a {p.PieceType}";
                if (!GridMgr.IsInBounds(p.X, p.Y)) return $"{what} is off the board";
                if (occupied[p.X, p.Y]) return $"{what} shares its space with another piece";
                occupied[p.X, p.Y] = true;
                if (p.Value < 0 || p.Value > kMaxPieceValue) return $"{what} has the value {p.Value}";
                if (p is LivingGridPieceSave l && LivingProblem(l, type) is { } why) return $"{what} {why}";
            }
        }

        var special = new bool[cols, rows];
        foreach (var sp in s.SpecialSpaces)
        {
            if (!GridMgr.IsInBounds(sp.X, sp.Y)) return $"the space at ({sp.X}, {sp.Y}) is off the board";
            if (special[sp.X, sp.Y]) return $"the space at ({sp.X}, {sp.Y}) is listed twice";
            if (sp.SpaceType == GridSpaceType.kNum) return $"the space at ({sp.X}, {sp.Y}) has no kind";
            special[sp.X, sp.Y] = true;
        }

        var edges = new HashSet<(bool, int, int)>();
        foreach (var w in s.Walls)
        {
            // A wall facing up is the north edge of its cell; any other facing is the east edge.
            bool north = w.FacingDir == Direction.kUp;
            if (!GridMgr.IsValidWallCoord(north ? Direction.kUp : Direction.kRight, w.CoordX, w.CoordY))
                return $"the wall {w} is not on an inner edge of the board";
            if (!edges.Add((north, w.CoordX, w.CoordY))) return $"the wall {w} is listed twice";
        }

        // Indicators off the board are dropped with a log line when the board is built; only their number is bounded here.
        if (s.EnemySpawns.Count > cells) return $"{s.EnemySpawns.Count} spawn indicators are more than the board's {cells} spaces";
        return null;
    }

    private static string? LivingProblem(LivingGridPieceSave l, GridPieceType type)
    {
        if (l.Health < 0 || l.Health > kMaxStat) return $"has the health {l.Health}";
        if (l.HealthMax < 0 || l.HealthMax > kMaxStat) return $"has the health limit {l.HealthMax}";
        if (l.Attack < 0 || l.Attack > kMaxStat) return $"has the attack {l.Attack}";
        if (type == GridPieceType.kEnemy && l.MyEnemyType == EnemyType.kNum) return "has no enemy kind";
        return null;
    }

    private static IEnumerable<(string, int)> Counters(GameSaveState s) =>
    [
        (nameof(s.NumSouls), s.NumSouls), (nameof(s.NumTurns), s.NumTurns), (nameof(s.NumTurnsPostWin), s.NumTurnsPostWin),
        (nameof(s.NumEnemySpawnsDetermined), s.NumEnemySpawnsDetermined), (nameof(s.TurnsWithoutPlayerMoving), s.TurnsWithoutPlayerMoving),
        (nameof(s.TurnsOnCurrentMap), s.TurnsOnCurrentMap), (nameof(s.TurnsOnCurrentLevel), s.TurnsOnCurrentLevel),
        (nameof(s.NumEnemiesKilled), s.NumEnemiesKilled), (nameof(s.NumPickupsCollected), s.NumPickupsCollected),
        (nameof(s.HighestPickupValue), s.HighestPickupValue), (nameof(s.NumUndoes), s.NumUndoes),
    ];
}

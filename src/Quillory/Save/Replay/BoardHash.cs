/*
 * Folds a game record into one running 64-bit value, which Of starts and hands by reference
 * through the helpers down to the byte loop. Each value is mixed into the result of those before
 * it, so the order of the calls matters as much as the values. The record is only read, and its
 * lists and arrays must not be null. Reordering, adding or dropping a call changes the result, so
 * hashes in existing replays stop matching.
 */
namespace Quillory;

/// <summary>
/// A 64-bit fingerprint of a game record (FNV-1a over every member in file order) that a replay
/// stores after each saved turn and checks on playback. Play time is left out: it follows the
/// frame times of the machine, not the moves. A member added to the record must be added here.
/// </summary>
public static class BoardHash
{
    private const ulong kOffset = 14695981039346656037UL;
    private const ulong kPrime = 1099511628211UL;

    public static ulong Of(GameSaveState s)
    {
        ulong h = kOffset;
        Add(ref h, s.Score);
        Add(ref h, s.PlayerLevel);
        Add(ref h, s.NumSouls);
        // The count goes in before the elements to mark where a list ends: skills [3] with no
        // passives feeds 1, 3, 0, while no skills with passives [3] feeds 0, 1, 3.
        Add(ref h, s.PlayerSkills.Count);
        // Enums count by their numeric value, so renumbering one changes the hash.
        foreach (var k in s.PlayerSkills) Add(ref h, (int)k);
        Add(ref h, s.PlayerPassives.Count);
        foreach (var p in s.PlayerPassives) Add(ref h, (int)p);
        Add(ref h, s.WasInTut ? 1 : 0);
        Add(ref h, s.NextBossLevel);
        Add(ref h, s.NextGremlinLevel);
        Add(ref h, s.LevelUpSeeds.Length);
        foreach (var v in s.LevelUpSeeds) Add(ref h, v);
        Add(ref h, s.EnvironmentSeed);
        Add(ref h, s.BaseDifficultyValue);
        Add(ref h, s.NumTurns);
        Add(ref h, s.NumTurnsPostWin);
        Add(ref h, s.TurnsUntilEnemySpawn);
        Add(ref h, s.NumEnemySpawnsDetermined);
        Add(ref h, s.TurnsWithoutPlayerMoving);
        Add(ref h, s.TurnsOnCurrentMap);
        Add(ref h, s.TurnsOnCurrentLevel);
        Add(ref h, s.NumEnemiesKilled);
        Add(ref h, s.NumPickupsCollected);
        Add(ref h, s.HighestPickupValue);
        Add(ref h, s.NumUndoes);
        Add(ref h, s.Walls.Count);
        foreach (var w in s.Walls) { Add(ref h, w.CoordX); Add(ref h, w.CoordY); Add(ref h, (int)w.FacingDir); }
        Add(ref h, s.SpecialSpaces.Count);
        foreach (var x in s.SpecialSpaces) { Add(ref h, x.X); Add(ref h, x.Y); Add(ref h, (int)x.SpaceType); }
        AddLiving(ref h, s.Players);
        AddLiving(ref h, s.Enemies);
        Add(ref h, s.Pickups.Count);
        foreach (var p in s.Pickups) AddPiece(ref h, p);
        Add(ref h, s.EnemySpawns.Count);
        foreach (var i in s.EnemySpawns)
        {
            Add(ref h, i.X); Add(ref h, i.Y); Add(ref h, (int)i.PendingEnemyType); Add(ref h, i.TurnsRemaining); Add(ref h, i.WasBlocked ? 1 : 0);
        }
        return h;
    }

    private static void AddLiving(ref ulong h, List<LivingGridPieceSave> list)
    {
        Add(ref h, list.Count);
        foreach (var p in list)
        {
            AddPiece(ref h, p);
            Add(ref h, p.Attack); Add(ref h, p.Health); Add(ref h, p.HealthMax);
            Add(ref h, (int)p.PendingMoveDir); Add(ref h, (int)p.MyEnemyType);
            Add(ref h, p.IsSideShielded.Length);
            foreach (var b in p.IsSideShielded) Add(ref h, b ? 1 : 0);
        }
    }

    /// <summary>
    /// Takes the base type, so pickups and living pieces share these four values.
    /// </summary>
    private static void AddPiece(ref ulong h, GridPieceSave p)
    {
        Add(ref h, p.X); Add(ref h, p.Y); Add(ref h, p.Value); Add(ref h, (int)p.PieceType);
    }

    /// <summary>
    /// Narrower arguments widen with their sign: an int of −1 feeds eight 0xFF bytes.
    /// </summary>
    private static void Add(ref ulong h, long v)
    {
        // The product must wrap modulo 2^64, even in a checked build.
        unchecked
        {
            for (int i = 0; i < 8; i++)
            {
                // Lowest byte first, whatever the machine's byte order: 258 feeds 2, 1, then six
                // zeros.
                h ^= (byte)(v >> (8 * i));
                h *= kPrime;
            }
        }
    }
}

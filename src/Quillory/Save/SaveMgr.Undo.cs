using System.Runtime.InteropServices;

namespace Quillory;

// The undo snapshot: a copy of the record taken before each turn and skill.
public partial class SaveMgr
{
    /// <summary>Raised whenever <see cref="UndoSave"/> is set or cleared.</summary>
    public event NoArgsEvent? OnUndoSaveChanged;

    /// <summary>
    /// UndoSave := a copy of GameSave that shares no object with it. The copy is made of kept
    /// objects (see <see cref="SaveStreams"/>): the snapshot it replaces is reused later, so a
    /// snapshot must not be held past the next one.
    /// </summary>
    public void CopySaveToUndo()
    {
        UndoSave = sStreams.TakeSnapshot(GameSave, UndoSave);
        OnUndoSaveChanged?.Invoke();
    }

    /// <summary>Drops the snapshot and deletes the undo file.</summary>
    public void ClearUndo()
    {
        UndoSave = null;
        sStreams.ForgetSnapshot();
        DeleteIfPresent(kUndoPath);
        OnUndoSaveChanged?.Invoke();
    }

    /// <summary>A copy of every member in new objects; walls come without their views.</summary>
    internal static GameSaveState CopyRecord(GameSaveState s) => CopyInto(s, new GameSaveState(), null);

    /// <summary>
    /// Makes <paramref name="d"/> a copy of <paramref name="s"/> (walls without their views), reusing
    /// d's own lists, arrays and records; records d no longer needs go to <paramref name="spare"/>, and
    /// new ones come from it first. A reused list keeps its own capacity and change counter, which
    /// its file carries: the undo file's bytes follow the snapshot's history, and read back the same.
    /// </summary>
    internal static GameSaveState CopyInto(GameSaveState s, GameSaveState d, SpareRecords? spare)
    {
        d.Score = s.Score;
        d.PlayerLevel = s.PlayerLevel;
        d.NumSouls = s.NumSouls;
        CopyValues(s.PlayerSkills, d.PlayerSkills ??= new());
        CopyValues(s.PlayerPassives, d.PlayerPassives ??= new());
        d.WasInTut = s.WasInTut;
        d.NextBossLevel = s.NextBossLevel;
        d.NextGremlinLevel = s.NextGremlinLevel;
        if (d.LevelUpSeeds?.Length == s.LevelUpSeeds.Length) s.LevelUpSeeds.CopyTo(d.LevelUpSeeds, 0);
        else d.LevelUpSeeds = (int[])s.LevelUpSeeds.Clone();
        d.EnvironmentSeed = s.EnvironmentSeed;
        d.BaseDifficultyValue = s.BaseDifficultyValue;
        d.NumTurns = s.NumTurns;
        d.NumTurnsPostWin = s.NumTurnsPostWin;
        d.TurnsUntilEnemySpawn = s.TurnsUntilEnemySpawn;
        d.NumEnemySpawnsDetermined = s.NumEnemySpawnsDetermined;
        d.TurnsWithoutPlayerMoving = s.TurnsWithoutPlayerMoving;
        d.TurnsOnCurrentMap = s.TurnsOnCurrentMap;
        d.TurnsOnCurrentLevel = s.TurnsOnCurrentLevel;
        d.NumEnemiesKilled = s.NumEnemiesKilled;
        d.NumPickupsCollected = s.NumPickupsCollected;
        d.HighestPickupValue = s.HighestPickupValue;
        d.NumUndoes = s.NumUndoes;
        d.PlayTime = s.PlayTime;
        CopyRecords(s.Walls, d.Walls ??= new(), spare?.Walls, static (f, t) =>
        {
            t.CoordX = f.CoordX;
            t.CoordY = f.CoordY;
            t.FacingDir = f.FacingDir;
        });
        CopyRecords(s.SpecialSpaces, d.SpecialSpaces ??= new(), spare?.Spaces, static (f, t) =>
        {
            t.X = f.X;
            t.Y = f.Y;
            t.SpaceType = f.SpaceType;
        });
        CopyRecords(s.Players, d.Players ??= new(), spare?.Living, CopyLiving);
        CopyRecords(s.Enemies, d.Enemies ??= new(), spare?.Living, CopyLiving);
        CopyRecords(s.Pickups, d.Pickups ??= new(), spare?.Static, static (f, t) => CopyPiece(f, t));
        CopyRecords(s.EnemySpawns, d.EnemySpawns ??= new(), spare?.Spawns, static (f, t) =>
        {
            t.X = f.X;
            t.Y = f.Y;
            t.PendingEnemyType = f.PendingEnemyType;
            t.TurnsRemaining = f.TurnsRemaining;
            t.WasBlocked = f.WasBlocked;
        });
        return d;
    }

    private static void CopyPiece(GridPieceSave f, GridPieceSave t)
    {
        t.X = f.X;
        t.Y = f.Y;
        t.Value = f.Value;
        t.PieceType = f.PieceType;
    }

    // Four sides, whatever length a loaded record's array had: the board reads exactly four.
    private static void CopyLiving(LivingGridPieceSave f, LivingGridPieceSave t)
    {
        CopyPiece(f, t);
        t.Attack = f.Attack;
        t.Health = f.Health;
        t.HealthMax = f.HealthMax;
        t.PendingMoveDir = f.PendingMoveDir;
        t.MyEnemyType = f.MyEnemyType;
        if (t.IsSideShielded?.Length == 4) Array.Clear(t.IsSideShielded);
        else t.IsSideShielded = new bool[4];
        for (int i = 0; i < 4 && i < f.IsSideShielded.Length; i++) t.IsSideShielded[i] = f.IsSideShielded[i];
    }

    private static void CopyValues<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    private static void CopyRecords<T>(List<T> from, List<T> to, Stack<T>? spare, Action<T, T> copy) where T : class, new()
    {
        for (int i = to.Count - 1; i >= from.Count; i--)
        {
            spare?.Push(to[i]);
            to.RemoveAt(i);
        }
        for (int i = 0; i < from.Count; i++)
        {
            var item = from[i] ?? throw new ArgumentException($"entry {i} of a list of {typeof(T).Name} is null");
            if (i == to.Count) to.Add(spare != null && spare.TryPop(out var kept) ? kept : new T());
            copy(item, to[i]);
        }
    }

    /// <summary>Records taken out of kept snapshots, for the next copy to reuse.</summary>
    internal sealed class SpareRecords
    {
        public readonly Stack<GridWall> Walls = new();
        public readonly Stack<GridSpaceSave> Spaces = new();
        public readonly Stack<LivingGridPieceSave> Living = new();
        public readonly Stack<StaticGridPieceSave> Static = new();
        public readonly Stack<SpawnIndicatorSave> Spawns = new();

        /// <summary>Keeps the records of a graph that is no longer used (its lists keep them too, and are dropped with it).</summary>
        public void TakeRecords(GameSaveState g)
        {
            Keep(g.Walls, Walls);
            Keep(g.SpecialSpaces, Spaces);
            Keep(g.Players, Living);
            Keep(g.Enemies, Living);
            Keep(g.Pickups, Static);
            Keep(g.EnemySpawns, Spawns);
        }

        private static void Keep<T>(List<T>? from, Stack<T> into) where T : class
        {
            if (from == null) return;
            foreach (var r in from)
                if (r != null) into.Push(r);
        }
    }

    /// <summary>
    /// Whether two records hold the same values in every member but the play time (which changes
    /// every frame of play): then they are stored as the same bytes, but for the play time's. Four
    /// sides a living piece, as a copy has them.
    /// </summary>
    internal static bool SameBesidesPlayTime(GameSaveState a, GameSaveState b) =>
        a.Score == b.Score && a.PlayerLevel == b.PlayerLevel && a.NumSouls == b.NumSouls
        && SameValues(a.PlayerSkills, b.PlayerSkills) && SameValues(a.PlayerPassives, b.PlayerPassives)
        && a.WasInTut == b.WasInTut && a.NextBossLevel == b.NextBossLevel && a.NextGremlinLevel == b.NextGremlinLevel
        && a.LevelUpSeeds != null && b.LevelUpSeeds != null && a.LevelUpSeeds.AsSpan().SequenceEqual(b.LevelUpSeeds)
        && a.EnvironmentSeed == b.EnvironmentSeed && a.BaseDifficultyValue == b.BaseDifficultyValue && a.NumTurns == b.NumTurns
        && a.NumTurnsPostWin == b.NumTurnsPostWin && a.TurnsUntilEnemySpawn == b.TurnsUntilEnemySpawn
        && a.NumEnemySpawnsDetermined == b.NumEnemySpawnsDetermined && a.TurnsWithoutPlayerMoving == b.TurnsWithoutPlayerMoving
        && a.TurnsOnCurrentMap == b.TurnsOnCurrentMap && a.TurnsOnCurrentLevel == b.TurnsOnCurrentLevel
        && a.NumEnemiesKilled == b.NumEnemiesKilled && a.NumPickupsCollected == b.NumPickupsCollected
        && a.HighestPickupValue == b.HighestPickupValue && a.NumUndoes == b.NumUndoes
        && SameRecords(a.Walls, b.Walls, static (x, y) => x.CoordX == y.CoordX && x.CoordY == y.CoordY && x.FacingDir == y.FacingDir)
        && SameRecords(a.SpecialSpaces, b.SpecialSpaces, static (x, y) => x.X == y.X && x.Y == y.Y && x.SpaceType == y.SpaceType)
        && SameRecords(a.Players, b.Players, SameLiving)
        && SameRecords(a.Enemies, b.Enemies, SameLiving)
        && SameRecords(a.Pickups, b.Pickups, static (x, y) => SamePiece(x, y))
        && SameRecords(a.EnemySpawns, b.EnemySpawns, static (x, y) => x.X == y.X && x.Y == y.Y && x.PendingEnemyType == y.PendingEnemyType
            && x.TurnsRemaining == y.TurnsRemaining && x.WasBlocked == y.WasBlocked);

    private static bool SamePiece(GridPieceSave x, GridPieceSave y) =>
        x.X == y.X && x.Y == y.Y && x.Value == y.Value && x.PieceType == y.PieceType;

    private static bool SameLiving(LivingGridPieceSave x, LivingGridPieceSave y) =>
        SamePiece(x, y) && x.Attack == y.Attack && x.Health == y.Health && x.HealthMax == y.HealthMax
        && x.PendingMoveDir == y.PendingMoveDir && x.MyEnemyType == y.MyEnemyType
        && x.IsSideShielded?.Length == 4 && y.IsSideShielded?.Length == 4 && x.IsSideShielded.AsSpan().SequenceEqual(y.IsSideShielded);

    private static bool SameValues<T>(List<T>? a, List<T>? b) where T : struct, Enum =>
        a != null && b != null && CollectionsMarshal.AsSpan(a).SequenceEqual(CollectionsMarshal.AsSpan(b));

    private static bool SameRecords<T>(List<T>? a, List<T>? b, Func<T, T, bool> same) where T : class
    {
        if (a == null || b == null || a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] is not { } x || b[i] is not { } y || !same(x, y)) return false;
        return true;
    }
}

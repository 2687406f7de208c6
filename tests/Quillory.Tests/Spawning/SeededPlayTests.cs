using System.Reflection;
using Quillory.Engine.Device;
using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Spawning;

/// <summary>
/// Whole games played headless by a simple scripted player over several seeds: after every turn
/// the board's lists and grids, the indicators and the saved record must agree, every space must
/// be reachable, and the only log line allowed is the documented pickup warning.
/// </summary>
public class SeededPlayTests : EngineTest
{
    private static readonly Direction[] kOrder = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    /// <summary>Seeds the save manager's generator, so a game's seeds (and so its board) repeat.</summary>
    private static void SeedSaveGenerator(int seed) =>
        typeof(SaveMgr).GetField("_seedGen", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, new RandomGen(seed));

    /// <summary>
    /// What confirming the level-up screen does to the rules (the screen and the experience bar that
    /// opens it are not part of this run): no pick is granted, the level rises, the player heals,
    /// difficulty grows.
    /// </summary>
    private static void ConfirmLevelUp(GridMgr grid, GameSaveState rec)
    {
        rec.TurnsOnCurrentLevel = 0;
        rec.PlayerLevel++;
        grid.ReevaluateSpawnableEnemies();
        foreach (var p in grid.Players) p.AddHealth(p.GetHealthMax(), false);
        grid.AddDifficulty(rec.PlayerLevel * 32);
        GameMgr.Inst!.SetPhase(GamePhase.kPlaying);
    }

    /// <summary>
    /// The scripted player: toward the nearest pickup when that step is open and safe, otherwise the
    /// first open and safe direction in a fixed order turned by the turn number, otherwise any.
    /// </summary>
    private static List<Direction> ChooseDirs(GridMgr grid, int turn)
    {
        var dirs = new List<Direction>();
        var p = grid.Players[0];
        if (grid.Pickups.Count > 0)
        {
            var target = grid.Pickups.OrderBy(k => GridUtl.GetNavDistance(k.Space, p.Space)).First();
            int dx = target.GetX() - p.GetX(), dy = target.GetY() - p.GetY();
            if (dx != 0) dirs.Add(dx > 0 ? Direction.kRight : Direction.kLeft);
            if (dy != 0) dirs.Add(dy > 0 ? Direction.kUp : Direction.kDown);
            if (Math.Abs(dy) > Math.Abs(dx)) dirs.Reverse();
        }
        for (int i = 0; i < 4; i++) dirs.Add(kOrder[(turn + i) % 4]);
        bool Safe(Direction d) =>
            grid.IsMoveValid(p, d, out var to) && to != null && grid.IsSpaceNavDesirable(p, to);
        return dirs.Where(Safe).Concat(dirs).Distinct().ToList();
    }

    private static List<string> CheckInvariants(GridMgr grid, GameSaveState rec)
    {
        var errors = new List<string>();
        void Check(bool ok, string what) { if (!ok) errors.Add(what); }

        var pieces = grid.Players.Cast<GridPiece>().Concat(grid.Enemies).Concat(grid.Pickups).ToList();
        foreach (var p in pieces)
        {
            Check(grid.GridPieces[p.GetX()][p.GetY()] == p, $"grid misses {p}");
            Check(p.Space.Piece == p, $"space misses {p}");
            Check(p.Obj != null, $"{p} has no view");
        }
        int gridCount = grid.GridPieces.SelectMany(c => c).Count(p => p != null);
        Check(gridCount == pieces.Count, $"grid holds {gridCount} pieces, lists {pieces.Count}");
        Check(grid.Pickups.Count <= 2, "more than two pickups");

        var inds = grid.SpawnIndicatorPool.ActiveObjs;
        Check(inds.Count == grid.PendingEnemySpawnSpaces.Count, "indicators and pending spaces differ in count");
        for (int i = 0; i < Math.Min(inds.Count, grid.PendingEnemySpawnSpaces.Count); i++)
        {
            Check(inds[i].TargetSpace == grid.PendingEnemySpawnSpaces[i], $"indicator {i} targets another space");
            Check(inds[i].GetNumTurnsRemaining() >= 1, $"indicator {i} is overdue");
        }
        Check(grid.PendingEnemySpawnSpaces.Distinct().Count() == grid.PendingEnemySpawnSpaces.Count, "two indicators on one space");

        var walls = new List<GridWall>();
        foreach (var g in new[] { grid.NorthWalls, grid.EastWalls })
            foreach (var col in g)
                walls.AddRange(col.Where(w => w != null)!);
        Check(walls.Count == rec.Walls.Count && walls.All(rec.Walls.Contains), "record walls differ from the board's");
        var nonEmpty = grid.GridSpaces.SelectMany(c => c).Where(s => s.GetSpaceType() != GridSpaceType.kEmpty).ToList();
        Check(nonEmpty.Count == grid.SpecialSpaces.Count && nonEmpty.All(grid.SpecialSpaces.Contains), "special spaces list is off");
        Check(nonEmpty.Count(s => s.GetSpaceType() == GridSpaceType.kSticky) <= 1, "two sticky spaces");
        Check(grid._GetAllAccessibleSpaces().Count == GridMgr.NumCols * GridMgr.NumRows, "a space cannot be reached");

        // The saved record lists the very objects the board uses.
        Check(rec.Players.SequenceEqual(grid.Players.Select(p => p.SaveState)), "record players differ");
        Check(rec.Enemies.SequenceEqual(grid.Enemies.Select(p => p.SaveState)), "record enemies differ");
        Check(rec.Pickups.SequenceEqual(grid.Pickups.Select(p => p.SaveState)), "record pickups differ");
        Check(rec.EnemySpawns.SequenceEqual(inds.Select(i => i.SaveState)), "record spawns differ");
        Check(rec.SpecialSpaces.SequenceEqual(grid.SpecialSpaces.Select(s => s.SaveState)), "record special spaces differ");
        return errors;
    }

    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 40).Select(s => new object[] { s, 400 });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Seeded_games_keep_the_board_and_record_consistent(int seed, int maxTurns)
    {
        SeedSaveGenerator(seed);
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        int turns = 0, maxLevel = 1;
        var failures = new List<string>();
        while (turns < maxTurns && d.Game.CurrentPhase != GamePhase.kGameOver && d.Grid.Players.Count > 0)
        {
            bool took = false;
            foreach (var dir in ChooseDirs(d.Grid, turns))
            {
                var p0 = d.Grid.Players[0];
                d.Press(d.ScreenOf(p0.GetX(), p0.GetY()));
                d.MoveBy(GameDriver.DirVec(dir, GameMgr.GetSwipeMax() * 1.1f), 6);
                d.Release();
                bool LevelUpDue() => d.Game.CurrentPhase == GamePhase.kLevelUp || d.Game.ShouldLevelUp();
                bool Settled() => LevelUpDue() || d.Game.CurrentPhase == GamePhase.kGameOver || d.Grid.IsInputAllowed();
                Assert.True(Host.StepUntil(Settled, GameDriver.kMaxTurnFrames),
                    $"the turn did not end: phase {d.Game.CurrentPhase}, fx {d.Grid._numRunningAnimFX}, pickups {d.Grid.Pickups.Count}, inds {d.Grid.SpawnIndicatorPool.ActiveObjs.Count}, enemies {d.Grid.Enemies.Count}, turn {d.Record.NumTurns}, board {string.Join(" / ", d.Board())}");
                while (LevelUpDue())
                {
                    ConfirmLevelUp(d.Grid, d.Record);
                    Assert.True(Host.StepUntil(Settled, GameDriver.kMaxTurnFrames), "the turn did not end");
                }
                if (d.Record.NumTurns > turns) { took = true; break; }
            }
            if (!took) break;
            turns = d.Record.NumTurns;
            maxLevel = Math.Max(maxLevel, d.Record.PlayerLevel);
            if (d.Game.CurrentPhase != GamePhase.kGameOver && d.Grid.Players.Count > 0)
                failures.AddRange(CheckInvariants(d.Grid, d.Record).Select(e => $"turn {turns}: {e}"));
        }
        Assert.True(turns > 10 || d.Game.CurrentPhase == GamePhase.kGameOver,
            $"only {turns} turns were played: {string.Join(" / ", d.Board())}");
        Assert.Empty(failures);
        Console.WriteLine($"seed {seed}: {turns} turns, level {maxLevel}, score {d.Record.Score}, {d.Game.CurrentPhase}, enemies killed {d.Record.NumEnemiesKilled}, waves {d.Record.NumEnemySpawnsDetermined}");
        Assert.All(DevLog.Lines, l => Assert.Equal("No valid pickup spaces!", l));
    }
}

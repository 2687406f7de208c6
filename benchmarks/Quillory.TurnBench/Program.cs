// Whole turns per second, headless, with every board animation length driven to zero: a fixed set
// of seeded boards, each played for a fixed number of turns through the real input, resolution,
// enemy phase, spawning and save. Only the plain waits (after a death, between spawn indicators)
// still take game time; a long frame time keeps their frame count small.
//
//   dotnet run -c Release --project benchmarks/Quillory.TurnBench [-- boards turns]

using System.Diagnostics;
using Quillory;
using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Mathx;

int numBoards = args.Length > 0 ? int.Parse(args[0]) : 20;
int turnsPerBoard = args.Length > 1 ? int.Parse(args[1]) : 30;
const float kFrameTime = 0.05f;
var keys = new[] { Key.Up, Key.Right, Key.Down, Key.Left };

var dataRoot = Path.Combine(Path.GetTempPath(), "quillory-turnbench-" + Environment.ProcessId);
Directory.CreateDirectory(dataRoot);
DevLog.EchoToStdErr = false;

long totalTurns = 0, totalFrames = 0;
var total = new Stopwatch();
try
{
    for (int b = 0; b < numBoards; b++)
    {
        GameApp.ResetAll();
        var host = new HeadlessHost(kFrameTime);
        Quillory.Engine.Sequences.Scheduler.Instant = true;
        if (Environment.GetEnvironmentVariable("QMEM") == "1") Quillory.Engine.Storage.Store.Current = new Quillory.Engine.Storage.MemoryStore();
        var dir = Path.Combine(dataRoot, "b" + b);
        Directory.CreateDirectory(dir);
        SaveMgr.UndoSave = SeededBoard(1000 + b);
        InitMgr.sSkipTitle = true; // straight into the game: the board comes from the snapshot, not a save file
        GameApp.Boot(dir);
        host.StepUntil(() => GridMgr.Inst is { SetupAnim.IsDone: true } g && g.IsInputAllowed(), 10_000);
        var rng = new RandomGen(77 + b);

        total.Start();
        for (int t = 0; t < turnsPerBoard; t++)
        {
            var grid = GridMgr.Inst!;
            if (GameMgr.Inst!.CurrentPhase != GamePhase.kPlaying || grid.Players.Count == 0) break;
            long f0 = host.FramesRun;
            if (Environment.GetEnvironmentVariable("QTRACE") == "1") Console.Error.WriteLine("TURN " + t);
            host.TapKey(keys[rng.Range(0, 4)]);
            host.Step();
            if (!host.StepUntil(() => GridMgr.Inst!.IsInputAllowed(), 100_000))
                throw new InvalidOperationException($"a turn did not end (board {b}, turn {t}, phase {GameMgr.Inst!.CurrentPhase}, level-up due {GameMgr.Inst.ShouldLevelUp()}, score {SaveMgr.Inst!.GameSave.Score})");
            totalFrames += host.FramesRun - f0;
            totalTurns++;
        }
        total.Stop();
    }
}
finally
{
    GameApp.ResetAll();
    try { Directory.Delete(dataRoot, true); } catch (IOException) { }
}

double secs = total.Elapsed.TotalSeconds;
Console.WriteLine($"boards {numBoards}, turns played {totalTurns}, frames {totalFrames} ({(double)totalFrames / Math.Max(1, totalTurns):F1} a turn)");
Console.WriteLine($"wall time {secs:F3} s: {totalTurns / secs:F1} turns/s, {secs * 1000 / Math.Max(1, totalTurns):F3} ms a turn");
return 0;

// A board drawn from a seed: the player, two pickups, up to three enemies with announced moves,
// and a few walls, all on distinct spaces. A mid-game level whose next level-up is out of reach
// within the run (a level-up waits for the level-up screen), and a sturdy player, so most games
// last the whole run.
static GameSaveState SeededBoard(int seed)
{
    var rng = new RandomGen(seed);
    var rec = new GameSaveState { EnvironmentSeed = seed, TurnsUntilEnemySpawn = 8, PlayerLevel = 10, NextBossLevel = 11, NextGremlinLevel = 11 };
    for (int i = 0; i < rec.LevelUpSeeds.Length; i++) rec.LevelUpSeeds[i] = seed * 31 + i;
    var free = new List<(int X, int Y)>();
    for (int x = 0; x < 5; x++)
        for (int y = 0; y < 5; y++) free.Add((x, y));
    (int X, int Y) Take()
    {
        int i = rng.Range(0, free.Count);
        var c = free[i];
        free.RemoveAt(i);
        return c;
    }
    var p = Take();
    rec.Players.Add(new LivingGridPieceSave { X = p.X, Y = p.Y, PieceType = GridPieceType.kPlayer, Attack = 1, Health = 20, HealthMax = 20 });
    for (int i = 0; i < 2; i++)
    {
        var c = Take();
        rec.Pickups.Add(new StaticGridPieceSave { X = c.X, Y = c.Y, Value = 1 + rng.Range(0, 3), PieceType = GridPieceType.kPickup });
    }
    int enemies = rng.Range(0, 4);
    for (int i = 0; i < enemies; i++)
    {
        var c = Take();
        rec.Enemies.Add(new LivingGridPieceSave
        {
            X = c.X, Y = c.Y, PieceType = GridPieceType.kEnemy, MyEnemyType = EnemyType.kBasic, Value = 1,
            Attack = 1, Health = 3, HealthMax = 3, PendingMoveDir = (Direction)rng.Range(0, 4),
        });
    }
    int walls = rng.Range(0, 4);
    for (int i = 0; i < walls; i++)
    {
        bool north = rng.Range(0, 2) == 0;
        var w = north ? new GridWall(rng.Range(0, 5), rng.Range(0, 4), Direction.kUp) : new GridWall(rng.Range(0, 4), rng.Range(0, 5), Direction.kRight);
        if (!rec.Walls.Any(o => o.CoordX == w.CoordX && o.CoordY == w.CoordY && o.FacingDir == w.FacingDir)) rec.Walls.Add(w);
    }
    return rec;
}

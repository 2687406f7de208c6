// Whole headless turns per second in instant mode (every animation length zero, one frame a
// turn), on a fixed set of seeded boards played through the real input, turn, enemy phase,
// spawning and save: first with the in-memory store, then with the real file store (atomic,
// flushed), beside a bare slide kernel run in the same process. Both are measured on optimised
// code (after a warm-up) and as the fastest of repeated passes, the machine being shared. The
// last line holds the figures as name=value pairs.
//
//   dotnet run -c Release --project benchmarks/Quillory.TurnBench [-- boards turns]

using System.Diagnostics;
using System.Globalization;
using Quillory;
using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;

int numBoards = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
int turnsPerBoard = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 250;
int fileBoards = Math.Max(1, Math.Min(numBoards, 8));
int fileTurns = Math.Max(1, Math.Min(turnsPerBoard, 40));
const float kFrameTime = 1f / 60f;
var keys = new[] { Key.Up, Key.Right, Key.Down, Key.Left };
var inv = CultureInfo.InvariantCulture;

var dataRoot = Path.Combine(Path.GetTempPath(), "quillory-turnbench-" + Environment.ProcessId);
Directory.CreateDirectory(dataRoot);
DevLog.EchoToStdErr = false;

try
{
    // Start-up: the first boot of the process draws the art; a later one finds it drawn.
    double bootFirst = BootMs(0), bootAgain = BootMs(1);

    double kernelPerSec = KernelSwipesPerSecond();

    // Warm-up: the runtime compiles a method quickly at first and again, optimised, only once it
    // has been called often and no new code has been met for a while; a long simulation runs on the
    // optimised code. So boards are played (on other seeds) until a round of them compiles nothing
    // new, and only then are the figures taken (about 10 s on the build machine).
    var warm = Stopwatch.StartNew();
    int rounds = 0, quiet = 0;
    for (; warm.Elapsed.TotalSeconds < 60 && quiet < 3; rounds++)
    {
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        Play(() => new MemoryStore(), 10, 250, 2000 + 10 * rounds);
        Play(() => FileStore.Instance, 1, 10, 3000 + rounds);
        quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == jitted && warm.Elapsed.TotalSeconds >= 2.0 ? quiet + 1 : 0;
    }
    Console.WriteLine($"warm-up: {rounds} rounds of boards in {warm.Elapsed.TotalSeconds:F1} s");
    var parts = Parts();
    // The same boards three times, the fastest pass kept: the machine is shared, and a pass that
    // other work interrupted says nothing about the turns (the kernel is measured the same way).
    var mem = Measured(() => new MemoryStore(), numBoards, turnsPerBoard);
    for (int pass = 1; pass < 3; pass++)
    {
        var again = Measured(() => new MemoryStore(), numBoards, turnsPerBoard);
        if (again.Seconds < mem.Seconds) mem = again;
    }
    AtomicFile.ResetFlushTime();
    var file = Measured(() => FileStore.Instance, fileBoards, fileTurns);
    double fsyncShare = AtomicFile.FlushTime.TotalSeconds / Math.Max(1e-9, file.Seconds);
    kernelPerSec = Math.Max(kernelPerSec, KernelSwipesPerSecond()); // and once more after the turns, the faster of the two

    double turnsPerSec = mem.Turns / mem.Seconds;
    double fileTurnsPerSec = file.Turns / file.Seconds;
    Console.WriteLine($"kernel: {kernelPerSec:F0} swipes/s");
    Console.WriteLine($"memory store: boards {numBoards}, turns {mem.Turns} ({(double)mem.Turns / numBoards:F1} a board), frames {mem.Frames} ({(double)mem.Frames / mem.Turns:F2} a turn, "
        + $"{mem.PlainFrames / (double)Math.Max(1, mem.PlainTurns):F2} a turn without a level-up or death), {mem.Seconds * 1e6 / mem.Turns:F1} µs a turn");
    Console.WriteLine($"file store: boards {fileBoards}, turns {file.Turns}, {file.Seconds * 1e3 / file.Turns:F3} ms a turn, flush {fsyncShare:P0} of it");
    Console.WriteLine($"parts of a turn: an idle frame {parts.IdleFrameUs:F1} µs ({parts.Behaviours} behaviours), the save of a turn {parts.SaveUs:F1} µs, one record encoded {parts.EncodeUs:F1} µs; allocated by the save {parts.SaveBytes} bytes, by the undo copy {parts.UndoCopyBytes} bytes");
    Console.WriteLine($"boot to the first board frame: {bootFirst:F0} ms first, {bootAgain:F0} ms again");
    Console.WriteLine(string.Join(' ',
        "turns_per_s=" + turnsPerSec.ToString("F0", inv),
        "file_turns_per_s=" + fileTurnsPerSec.ToString("F0", inv),
        "kernel_ratio=" + (kernelPerSec / turnsPerSec).ToString("F1", inv),
        "frames_per_turn=" + ((double)mem.Frames / mem.Turns).ToString("F3", inv),
        "alloc_bytes_per_turn=" + (mem.Allocated / mem.Turns).ToString(inv),
        "kernel_swipes_per_s=" + kernelPerSec.ToString("F0", inv),
        "fsync_share=" + fsyncShare.ToString("F3", inv),
        "boot_ms_first=" + bootFirst.ToString("F0", inv),
        "boot_ms_again=" + bootAgain.ToString("F0", inv)));
}
finally
{
    GameApp.ResetAll();
    try { Directory.Delete(dataRoot, true); } catch (IOException) { }
}
return 0;

// Boots a seeded board in the headless host and runs until it takes input.
HeadlessHost Boot(Func<IStore> store, int seed, string dir)
{
    GameApp.ResetAll();
    DevLog.EchoToStdErr = false;
    var host = new HeadlessHost(kFrameTime);
    Scheduler.Instant = true;
    Store.Current = store();
    SaveMgr.SeedSeedGenerator(seed);
    GameSimulator.MarkTutorialSeen(dir); // a player who has seen the tutorial: an ordinary game
    SaveMgr.UndoSave = SeededBoard(seed);
    InitMgr.sSkipTitle = true; // straight into the game: the board comes from the snapshot, not a save file
    GameApp.Boot(dir);
    if (!host.StepUntil(() => GridMgr.Inst is { SetupAnim.IsDone: true } g && g.IsInputAllowed(), 10_000))
        throw new InvalidOperationException($"board {seed} did not set up");
    return host;
}

double BootMs(int i)
{
    var sw = Stopwatch.StartNew();
    Boot(() => new MemoryStore(), 500 + i, Path.Combine(dataRoot, "boot" + i));
    return sw.Elapsed.TotalMilliseconds;
}

// The measured passes, on the same seeds every time: a frame of their own in a profile, apart from
// the warm-up's boards.
[System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
Result Measured(Func<IStore> store, int boards, int turns) => Play(store, boards, turns, 1000);

Result Play(Func<IStore> store, int boards, int turns, int seedBase)
{
    long turnsDone = 0, frames = 0, plainTurns = 0, plainFrames = 0, allocated = 0;
    var clock = new Stopwatch();
    for (int b = 0; b < boards; b++)
    {
        var dir = Path.Combine(dataRoot, "b" + b);
        var host = Boot(store, seedBase + b, dir);
        var rng = new RandomGen(77 + b);
        var grid = GridMgr.Inst!;
        var game = GameMgr.Inst!;
        var rec = SaveMgr.Inst!.GameSave;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int t = 0; t < turns; t++)
        {
            if (game.CurrentPhase != GamePhase.kPlaying || grid.Players.Count == 0) break;
            int level = rec.PlayerLevel, before = rec.NumTurns;
            long f0 = host.FramesRun;
            // A key pressed and let go within the frame: the swipe plays at once.
            host.QuickTapKey(keys[rng.Range(0, 4)]);
            host.Step();
            if (!grid.IsInputAllowed() && !host.StepUntil(() => grid.IsInputAllowed() || game.CurrentPhase != GamePhase.kPlaying, 100_000))
                throw new InvalidOperationException($"a turn did not end (board {b}, turn {t}, phase {game.CurrentPhase})");
            if (rec.NumTurns == before) continue; // a blocked swipe is no turn
            long f = host.FramesRun - f0;
            frames += f;
            turnsDone++;
            if (rec.PlayerLevel == level && game.CurrentPhase == GamePhase.kPlaying) { plainTurns++; plainFrames += f; }
        }
        clock.Stop();
        allocated += GC.GetAllocatedBytesForCurrentThread() - alloc0;
    }
    return new Result(turnsDone, frames, plainTurns, plainFrames, clock.Elapsed.TotalSeconds, allocated);
}

// What a turn is made of: a frame with nothing to do, and the save at its end (export, the record
// encoded, the undo copy). Each figure is the fastest of five passes, as the turns are.
(double IdleFrameUs, int Behaviours, double SaveUs, double EncodeUs, long SaveBytes, long UndoCopyBytes) Parts()
{
    var h = Boot(() => new MemoryStore(), 5, Path.Combine(dataRoot, "parts"));
    SaveMgr.Inst!.CopySaveToUndo();
    h.Step(500);
    var sw = new Stopwatch();
    double Fastest(int n, Action once)
    {
        double best = double.MaxValue;
        for (int pass = 0; pass < 5; pass++)
        {
            sw.Restart();
            for (int i = 0; i < n; i++) once();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / n);
        }
        return best;
    }
    double idle = Fastest(2000, () => h.Step());
    int behaviours = Quillory.Engine.Scene.World.FindAll<Quillory.Engine.Scene.Behaviour>().Count();
    var grid = GridMgr.Inst!;
    var rec = SaveMgr.Inst!.GameSave;
    for (int i = 0; i < 200; i++) grid.SaveBoard(); // its buffers grown to the record's size
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 2000; i++) grid.SaveBoard();
    long saveAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / 2000;
    double save = Fastest(2000, grid.SaveBoard);
    a0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 2000; i++) SaveMgr.Inst!.CopySaveToUndo();
    long undoAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / 2000;
    // Into a kept buffer, as the save itself encodes.
    var buffer = new byte[4096];
    double encode = Fastest(2000, () => SaveFiles.TryEncodeInto(rec, "parts", ref buffer, out _));
    return (idle, behaviours, save, encode, saveAlloc, undoAlloc);
}

static double KernelSwipesPerSecond()
{
    var k = new SlideKernel(7);
    var rng = new RandomGen(11);
    // Warm-up as long as the turns get, so both are measured on optimised code.
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < 1.0)
        for (int i = 0; i < 100_000; i++) k.Swipe(rng.Range(0, 4));
    // The fastest of ten slices of a tenth of a second: on a shared machine a slice that another
    // process interrupted says nothing about the kernel, and a slow kernel would flatter the ratio.
    double best = 0;
    for (int slice = 0; slice < 10; slice++)
    {
        sw.Restart();
        long n = 0;
        while (sw.Elapsed.TotalSeconds < 0.1)
        {
            for (int i = 0; i < 20_000; i++) k.Swipe(rng.Range(0, 4));
            n += 20_000;
        }
        best = Math.Max(best, n / sw.Elapsed.TotalSeconds);
    }
    if (k.Checksum < 0) Console.WriteLine(); // keeps the board alive
    return best;
}

// A board drawn from a seed: the player, two pickups, up to three enemies with announced moves,
// and a few walls, all on distinct spaces. A mid-game level whose next level-up is out of reach
// within the run (a level-up waits for the level-up screen). Swipes at random soon walk the player
// into a pit: a board lasts a few dozen turns, so the figures include a game's end every few dozen
// turns (the memory store line says how many turns a board lasted).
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

internal readonly record struct Result(long Turns, long Frames, long PlainTurns, long PlainFrames, double Seconds, long Allocated);

/*
 * Times one prepared record through SaveFiles and through PlatformFormatter, so both formats are
 * measured on the same data. BenchmarkDotNet runs Setup before the timed calls: it builds the
 * record, encodes it both ways and writes each result to its own file in a temp directory named
 * after the process. The read methods depend on those arrays and files, while the file writers
 * reuse the same two paths. Cleanup removes the directory with its contents.
 */
using BenchmarkDotNet.Attributes;
using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory.Benchmarks;

/// <summary>
/// Writing and reading a full mid-game record with our save format and with the platform's binary
/// formatter, in memory and to a file (the file writes are atomic and flushed to disk for both).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private GameSaveState _record = null!;
    private byte[] _ours = null!;
    private byte[] _theirs = null!;
    private string _dir = null!;
    private string _oursPath = null!;
    private string _theirsPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        // BinaryFormatter throws NotSupportedException while it is disabled, so the switch has to
        // be set before the first Serialize call below.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        DevLog.EchoToStdErr = false;
        _record = MidGame();
        _ours = SaveFiles.Encode(_record);
        var ms = new MemoryStream();
        PlatformFormatter.Serialize(ms, _record);
        _theirs = ms.ToArray();
        _dir = Path.Combine(Path.GetTempPath(), "quillory-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _oursPath = Path.Combine(_dir, "save.mossel");
        _theirsPath = Path.Combine(_dir, "save-platform.mossel");
        File.WriteAllBytes(_oursPath, _ours);
        File.WriteAllBytes(_theirsPath, _theirs);
        Console.WriteLine($"// stream sizes: ours {_ours.Length} bytes, platform {_theirs.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    /// <summary>A busy board late in a game: many walls and pieces, a full inventory.</summary>
    private static GameSaveState MidGame()
    {
        var s = SaveLoop.BuildRecord(40);
        // The pair (i % 4, i % 5) repeats only after 20 steps, so the 14 walls get distinct
        // coordinates; i = 0, 3, 6, 9 and 12 face up, the other nine right.
        for (int i = 0; i < 14; i++) s.Walls.Add(new GridWall(i % 4, i % 5, i % 3 == 0 ? Direction.kUp : Direction.kRight));
        s.SpecialSpaces.AddRange([new GridSpaceSave(GridSpaceType.kSticky, 1, 1), new GridSpaceSave(GridSpaceType.kPit, 3, 3), new GridSpaceSave(GridSpaceType.kPortal, 2, 4)]);
        for (int i = 0; i < 3; i++)
            s.Enemies.Add(new LivingGridPieceSave { X = i + 1, Y = 3, Value = 3, PieceType = GridPieceType.kEnemy, Attack = 3, Health = 6, HealthMax = 6, MyEnemyType = EnemyType.kBull, PendingMoveDir = Direction.kDown });
        for (int i = 0; i < 4; i++) s.Pickups.Add(new StaticGridPieceSave { X = i, Y = 4, Value = 5 + i, PieceType = GridPieceType.kPickup });
        s.EnemySpawns.Add(new SpawnIndicatorSave { X = 0, Y = 1, PendingEnemyType = EnemyType.kBoss, TurnsRemaining = 1 });
        s.PlayerSkills.AddRange([SkillType.kTeleport, SkillType.kDamageAll, SkillType.kShufflePieces, SkillType.kWait, SkillType.kFillPit]);
        s.PlayerPassives.AddRange([PassiveType.kAddHealth, PassiveType.kFloat, PassiveType.kVenomGold, PassiveType.kConfusion]);
        return s;
    }

    /// <summary>
    /// As the baseline, this is what the ratios of the other results are taken against, the reads
    /// included.
    /// </summary>
    [Benchmark(Baseline = true)]
    public byte[] WriteInMemory() => SaveFiles.Encode(_record);

    [Benchmark]
    public GameSaveState ReadInMemory() => SaveFiles.Decode(_ours);

    [Benchmark]
    public bool WriteFile() => SaveFiles.TryWrite(_record, _oursPath);

    /// <summary>
    /// A failed read returns null rather than throwing, so it would be timed like a successful one.
    /// </summary>
    [Benchmark]
    public GameSaveState? ReadFile() => SaveFiles.TryRead(_oursPath, out var r, out _) ? r : null;

    [Benchmark]
    public byte[] PlatformWriteInMemory()
    {
        var ms = new MemoryStream();
        PlatformFormatter.Serialize(ms, _record);
        return ms.ToArray();
    }

    [Benchmark]
    public object PlatformReadInMemory() => PlatformFormatter.Deserialize(new MemoryStream(_theirs));

    [Benchmark]
    public bool PlatformWriteFile()
    {
        var ms = new MemoryStream();
        PlatformFormatter.Serialize(ms, _record);
        // GetBuffer avoids the copy that ToArray makes, but the stream's buffer can be longer than
        // what was written, so only the first Length bytes are passed on.
        return AtomicFile.TryWriteAllBytes(_theirsPath, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    [Benchmark]
    public object PlatformReadFile()
    {
        using var fs = File.OpenRead(_theirsPath);
        return PlatformFormatter.Deserialize(fs);
    }
}

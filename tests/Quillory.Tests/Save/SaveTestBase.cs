/*
 * Gives save tests a live SaveMgr, direct access to record files, and records to compare with. The
 * constructor attaches the manager to a new scene object and counts its undo events from then on.
 * WriteRecord and ReadRecord go to the disk through SaveFiles without the manager, so a test can
 * plant a file or check what was stored. Rich fills a record with telling values, and AssertFresh
 * states what a new game's record must hold.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>A save manager on its own, with a fresh data directory, and a count of its undo events.</summary>
public abstract class SaveTestBase : EngineTest
{
    protected SaveTestBase()
    {
        Mgr = new SceneObject("SaveMgr").AddBehaviour<SaveMgr>();
        Mgr.OnUndoSaveChanged += () => UndoEvents++;
    }

    protected SaveMgr Mgr { get; }
    protected int UndoEvents { get; set; }

    protected static string SavePath => SaveMgr.kSavePath;
    protected static string UndoPath => SaveMgr.kUndoPath;

    protected static void WriteRecord(string path, GameSaveState record) => File.WriteAllBytes(path, SaveFiles.Encode(record));

    protected static GameSaveState ReadRecord(string path) => SaveFiles.Decode(File.ReadAllBytes(path));

    /// <summary>The files that an unreadable <paramref name="fileName"/> was renamed to.</summary>
    protected static string[] KeptAside(string fileName) =>
        Directory.GetFileSystemEntries(Path.GetDirectoryName(SavePath)!, fileName + ".*.unreadable");

    /// <summary>
    /// ToList takes the matching lines at the time of the call, so a list fetched earlier does not
    /// grow with the log.
    /// </summary>
    protected static IReadOnlyList<string> Logged(string prefix) => DevLog.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>A full record whose every value member holds its own non-default value.</summary>
    protected static GameSaveState Rich(int step)
    {
        var s = SaveLoop.BuildRecord(step);
        int n = 100;
        foreach (var f in typeof(GameSaveState).GetFields())
        {
            // The counter moves on for lists and arrays too, so no two numeric members get the
            // same value: the first field visited takes 101, the next 102. Two members swapped in
            // copying or encoding then show up.
            n++;
            // Only these four types are replaced; lists and arrays keep what BuildRecord gave
            // them. The shift by 33 takes a long beyond 32 bits, so a cut to int would show, and
            // the added quarter is exact in binary.
            if (f.FieldType == typeof(int)) f.SetValue(s, n);
            else if (f.FieldType == typeof(long)) f.SetValue(s, (long)n << 33);
            else if (f.FieldType == typeof(float)) f.SetValue(s, n + 0.25f);
            else if (f.FieldType == typeof(bool)) f.SetValue(s, true);
        }
        return s;
    }

    /// <summary>A record as a new game holds it: the table's values, 32 seeds and an environment seed.</summary>
    protected static void AssertFresh(GameSaveState s)
    {
        Assert.Equal((0L, 1, 0, false, 6, 4), (s.Score, s.PlayerLevel, s.NumSouls, s.WasInTut, s.NextBossLevel, s.NextGremlinLevel));
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { s.BaseDifficultyValue, s.NumTurns, s.NumTurnsPostWin, s.TurnsUntilEnemySpawn, s.NumEnemySpawnsDetermined, s.TurnsWithoutPlayerMoving,
                s.TurnsOnCurrentMap, s.TurnsOnCurrentLevel, s.NumEnemiesKilled, s.NumPickupsCollected, s.HighestPickupValue, s.NumUndoes });
        Assert.Equal(0f, s.PlayTime);
        Assert.Empty(s.PlayerSkills);
        Assert.Empty(s.PlayerPassives);
        Assert.Empty(s.Walls);
        Assert.Empty(s.SpecialSpaces);
        Assert.Empty(s.Players);
        Assert.Empty(s.Enemies);
        Assert.Empty(s.Pickups);
        Assert.Empty(s.EnemySpawns);
        Assert.Equal(SaveMgr.kMaxLvl, s.LevelUpSeeds.Length);
        Assert.All(s.LevelUpSeeds, v => Assert.InRange(v, 0, int.MaxValue - 1));
        Assert.InRange(s.EnvironmentSeed, 0, int.MaxValue - 1);
        // Drawn seeds may repeat by chance, so of 32 seeds 29 distinct ones are enough.
        Assert.True(s.LevelUpSeeds.Distinct().Count() > 28, "seeds are drawn, not constant");
    }
}

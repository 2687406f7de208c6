using System.Reflection;
using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Spawning;

/// <summary>
/// The board's randomness comes from the record: a turn replayed from its saved file, after a quit
/// and a restore, with the same swipe gives the same spawns and layout, byte for byte in the file.
/// </summary>
public class ReplayTests : EngineTest
{
    private static readonly Direction[] kSwipes =
    [
        Direction.kUp, Direction.kRight, Direction.kUp, Direction.kLeft, Direction.kDown, Direction.kRight,
        Direction.kUp, Direction.kLeft, Direction.kDown, Direction.kDown, Direction.kRight, Direction.kUp,
    ];

    private static void SeedSaveGenerator(int seed) =>
        typeof(SaveMgr).GetField("_seedGen", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, new RandomGen(seed));

    /// <summary>Plays the swipes from <paramref name="from"/> on; the save file after each.</summary>
    private List<byte[]> Play(GameDriver d, int from, int count)
    {
        var files = new List<byte[]>();
        for (int i = from; i < from + count && i < kSwipes.Length && d.Game.CurrentPhase != GamePhase.kGameOver && d.Grid.Players.Count > 0; i++)
        {
            d.SwipeTurn(kSwipes[i]);
            files.Add(File.ReadAllBytes(d.SavePath));
        }
        return files;
    }

    /// <summary>
    /// The file without the two values a replay may not repeat: the play time (it counts frames, and
    /// a restore runs other start-up frames than a new game) and the seed for the next turn (this
    /// test asks only for what the turn's own seed decided). Everything else must match to the byte.
    /// </summary>
    private static byte[] Normalized(byte[] file)
    {
        var rec = SaveFiles.Decode(file);
        rec.PlayTime = 0;
        rec.EnvironmentSeed = 0;
        return SaveFiles.Encode(rec);
    }

    /// <summary>The record fields that differ between two save files, for the failure message.</summary>
    private static string Diff(byte[] a, byte[] b)
    {
        var ra = SaveFiles.Decode(a);
        var rb = SaveFiles.Decode(b);
        var diffs = new List<string>();
        foreach (var f in typeof(GameSaveState).GetFields())
        {
            string sa = Describe(f.GetValue(ra)), sb = Describe(f.GetValue(rb));
            if (sa != sb) diffs.Add($"{f.Name}: {sa} vs {sb}");
        }
        return string.Join("; ", diffs);
    }

    private static string Describe(object? v) => v switch
    {
        null => "null",
        System.Collections.IEnumerable e when v is not string =>
            "[" + string.Join(",", e.Cast<object>().Select(o => string.Join(" ", o.GetType().GetFields().Select(f => Describe(f.GetValue(o)))) is { Length: > 0 } t ? t : o.ToString())) + "]",
        float fl => fl.ToString("R"),
        _ => v.ToString() ?? "",
    };

    [Fact]
    public void Each_turn_replayed_from_its_save_gives_the_same_save()
    {
        SeedSaveGenerator(1);
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        var files = new List<byte[]> { File.ReadAllBytes(d.SavePath) };
        files.AddRange(Play(d, 0, kSwipes.Length));
        Assert.True(files.Count >= 7, "the game ended too early to compare");
        var last = SaveFiles.Decode(files[^1]);
        Assert.True(last.NumEnemySpawnsDetermined > 0 && last.Walls.Count > 0, "the replay placed no wave or walls");

        // Quit, put the save written before swipe i back, start again and swipe the same way.
        for (int i = 0; i + 1 < files.Count; i++)
        {
            GameApp.ResetAll();
            SeedSaveGenerator(100 + i); // another seed generator: only the record's seed may matter
            File.WriteAllBytes(d.SavePath, files[i]);
            d.Boot();
            var again = Play(d, i, 1);
            var replayed = Assert.Single(again);
            Assert.True(Normalized(files[i + 1]).SequenceEqual(Normalized(replayed)),
                $"swipe {i} replayed differs: {Diff(files[i + 1], replayed)}");
        }
    }
}

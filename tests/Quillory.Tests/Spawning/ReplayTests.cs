using System.Reflection;
using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Spawning;

/// <summary>
/// The board's randomness comes from the record: the same record and the same swipes give the
/// same spawns and layouts, byte for byte in the saved file, also after a quit and a restore.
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

    /// <summary>Plays the swipes from <paramref name="from"/> on, reseeding the seed generator before each; the save file after each.</summary>
    private List<byte[]> Play(GameDriver d, int from)
    {
        var files = new List<byte[]>();
        for (int i = from; i < kSwipes.Length && d.Game.CurrentPhase != GamePhase.kGameOver && d.Grid.Players.Count > 0; i++)
        {
            SeedSaveGenerator(1000 + i);
            d.SwipeTurn(kSwipes[i]);
            files.Add(WithoutPlayTime(File.ReadAllBytes(d.SavePath)));
        }
        return files;
    }

    /// <summary>
    /// The file with its play time zeroed: play time counts frames with input allowed, and a restore
    /// runs different start-up frames than a new game; everything else must match to the byte.
    /// </summary>
    private static byte[] WithoutPlayTime(byte[] file)
    {
        var rec = SaveFiles.Decode(file);
        rec.PlayTime = 0;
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
    public void The_same_swipes_from_the_same_save_give_the_same_files_after_a_restore()
    {
        SeedSaveGenerator(7);
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        var start = File.ReadAllBytes(d.SavePath);
        var first = Play(d, 0);
        Assert.True(first.Count >= 6, "the game ended too early to compare");
        var last = SaveFiles.Decode(first[^1]);
        Assert.True(last.NumEnemySpawnsDetermined > 0 && last.Walls.Count > 0, "the replay placed no wave or walls");

        // Quit, put the starting save back, start again: the same swipes give the same files.
        GameApp.ResetAll();
        File.WriteAllBytes(d.SavePath, start);
        d.Boot();
        var second = Play(d, 0);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].SequenceEqual(second[i]), $"save after swipe {i} differs: {Diff(first[i], second[i])}");

        // Quit in the middle and continue from the file written there.
        GameApp.ResetAll();
        File.WriteAllBytes(d.SavePath, first[2]);
        d.Boot();
        var third = Play(d, 3);
        for (int i = 0; i < third.Count; i++) Assert.True(first[i + 3].SequenceEqual(third[i]), $"save after swipe {i + 3} differs: {Diff(first[i + 3], third[i])}");
    }
}

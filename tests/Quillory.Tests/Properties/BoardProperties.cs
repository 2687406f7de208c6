using CsCheck;
using Quillory.Tests.TestSupport;
using Quillory.Torture;

namespace Quillory.Tests.Properties;

/// <summary>
/// Properties of the rules over random boards and swipes, through the real game: the board stays
/// consistent with itself and its record after every turn, and a board saved, restored and saved
/// again gives the same bytes. Short runs here; the torture runner's soak plays the long version.
/// </summary>
public class BoardProperties : EngineTest
{
    private static readonly Gen<(GameSaveState, Direction[])> BoardAndSwipes =
        from rec in BoardGen.Record
        from swipes in Gen.Int[0, 3].Array[1, 8]
        select (rec, swipes.Select(s => (Direction)s).ToArray());

    [Fact]
    public void Random_boards_and_swipes_keep_one_piece_a_space_and_the_record_in_step()
    {
        BoardAndSwipes.Sample((rec, swipes) =>
        {
            // The game plays on the record it loads from the save file, through the real start-up.
            WriteStart(SaveFiles.Encode(rec));
            var game = GameSession.Start(Data.Path, 1);
            Assert.Empty(BoardConsistency.Check(game.Grid, game.Record));
            foreach (var dir in swipes)
            {
                game.SwipeTurn(dir);
                if (game.IsOver) break;
                var faults = BoardConsistency.Check(game.Grid, game.Record);
                Assert.True(faults.Count == 0, string.Join("; ", faults));
                // The file holds what the board holds.
                Assert.True(SaveFiles.TryRead(SaveMgr.kSavePath, out var saved, out var why), why);
                Assert.Equal(Cells(game.Record), Cells(saved!));
            }
        }, iter: 40, threads: 1, print: t => BoardGen.Describe(t.Item1) + " swipes " + string.Join(",", t.Item2));
    }

    [Fact]
    public void A_saved_record_decodes_and_encodes_to_the_same_bytes()
    {
        BoardGen.Record.Sample(rec =>
        {
            var bytes = SaveFiles.Encode(rec);
            Assert.Equal(bytes, SaveFiles.Encode(SaveFiles.Decode(bytes)));
        }, iter: 300, print: BoardGen.Describe);
    }

    [Fact]
    public void Save_restore_save_gives_the_same_bytes()
    {
        BoardGen.Record.Sample(rec =>
        {
            var first = SaveAfterRestore(SaveFiles.Encode(rec));
            var second = SaveAfterRestore(first);
            Assert.Equal(first, second);
        }, iter: 25, threads: 1, print: BoardGen.Describe);
    }

    /// <summary>The program started on a save file, its board exported and encoded as the next save would be.</summary>
    private byte[] SaveAfterRestore(byte[] save)
    {
        WriteStart(save);
        var game = GameSession.Start(Data.Path, 1);
        game.Grid.ExportSaveState(game.Record);
        // Play time counts the frames the board stood; everything else must come back as it was.
        game.Record.PlayTime = 0;
        return SaveFiles.Encode(game.Record);
    }

    /// <summary>A data folder holding only <paramref name="save"/> and the preferences of a player past the tutorial.</summary>
    private void WriteStart(byte[] save)
    {
        GameApp.ResetAll();
        foreach (var f in Directory.GetFiles(Data.Path)) File.Delete(f);
        File.WriteAllBytes(Path.Combine(Data.Path, "save.mossel"), save);
        GameSession.PrepareFolder(Data.Path);
    }

    private static string Cells(GameSaveState r) => string.Join(" ",
        r.Players.Select(p => $"P{p.X}{p.Y}:{p.Health}").Concat(r.Enemies.Select(e => $"E{e.X}{e.Y}:{e.Health}")).Concat(r.Pickups.Select(p => $"${p.X}{p.Y}:{p.Value}")));
}

/*
 * Checks that a game is determined by its seed and moves, which replays depend on. Play runs a
 * fixed list of moves in a new game and collects the save file's bytes after each, and the first
 * test compares whole runs. The second stays within one game: it undoes a turn, repeats the swipe
 * and expects the same board and hash.
 */
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Replay;

/// <summary>One game seed and the same moves make the same game, save for save.</summary>
public class SeededGameTests : EngineTest
{
    private static readonly Direction[] kMoves =
        [Direction.kLeft, Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft, Direction.kLeft, Direction.kUp, Direction.kRight, Direction.kDown, Direction.kDown, Direction.kRight, Direction.kUp];

    /// <summary>Plays <see cref="kMoves"/> in a new game of <paramref name="seed"/>; the save file's bytes after each move.</summary>
    private List<byte[]> Play(int seed)
    {
        // Play runs several times in one test, so the previous game is torn down before the folder
        // and seeds are set for the next boot.
        GameApp.ResetAll();
        using var dir = new TempDir();
        DataDir.Path = dir.Path;
        SaveMgr.sNextGameSeed = seed;
        // Cosmetic draws shorten or lengthen animations, and so the play time in the file.
        SaveMgr.SeedCosmeticGenerator(1);
        var d = new GameDriver(Host, dir.Path);
        d.Boot();
        Assert.Equal(seed, SaveMgr.Inst!.GetGameSeed());
        // The first entry is the save as booted, so index i holds the state after i moves.
        var saves = new List<byte[]> { File.ReadAllBytes(d.SavePath) };
        foreach (var m in kMoves)
        {
            // A level-up or a lost game ends the run early, which is why the caller compares the
            // counts before the bytes.
            if (d.Game.CurrentPhase != GamePhase.kPlaying) break;
            d.SwipeTurn(m);
            saves.Add(File.ReadAllBytes(d.SavePath));
        }
        return saves;
    }

    [Fact]
    public void The_same_seed_and_moves_give_the_same_save_bytes_after_every_turn_and_another_seed_does_not()
    {
        var a = Play(1234);
        var b = Play(1234);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Decoded only so that the failure message can show whether the play time or the board
            // differs.
            var (ra, rb) = (SaveFiles.Decode(a[i]), SaveFiles.Decode(b[i]));
            Assert.True(a[i].AsSpan().SequenceEqual(b[i]), $"the saves part after move {i}: {ra.PlayTime} {rb.PlayTime} {BoardHash.Of(ra)} {BoardHash.Of(rb)}");
        }
        var c = Play(98765);
        // The saves from before any move are compared, so the starting boards themselves must
        // differ.
        Assert.False(a[0].AsSpan().SequenceEqual(c[0]), "two seeds began the same game");
    }

    [Fact]
    public void Undo_then_the_same_swipe_gives_the_same_board_again()
    {
        SaveMgr.sNextGameSeed = 777;
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        int made = 0;
        foreach (var m in kMoves.Take(4)) if (d.SwipeTurn(m)) made++;
        Assert.True(made > 0);
        var dir = kMoves[4];
        Assert.True(d.SwipeTurn(dir), "the swipe to repeat takes a turn");
        var after = d.Board();
        ulong hash = BoardHash.Of(d.Record);

        d.Game.UndoLastMove();
        // The undo rebuilds the grid over several steps, and a swipe made before input is allowed
        // again might not count.
        Assert.True(Host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true } && GridMgr.Inst.IsInputAllowed() && GameMgr.Inst?.CurrentPhase == GamePhase.kPlaying, 20_000));
        Assert.True(d.SwipeTurn(dir));
        Assert.Equal(after, d.Board());
        var rec = d.Record;
        Assert.Equal(1, rec.NumUndoes);
        rec.NumUndoes = 0; // the one thing the undo itself changes
        Assert.Equal(hash, BoardHash.Of(rec));
    }
}

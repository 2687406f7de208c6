/*
 * Puts broken or odd things where the game expects its preferences, save and undo, and checks that
 * start-up carries on. The tests share one pattern: place the fault, load, expect a single log
 * line and default or fresh values, then look for the item set aside or save again to show that
 * the path is usable. Some go through PrefStore or the save manager directly, others boot the
 * whole game. The undo test covers another case, two good files that do not belong together.
 */
using System.Diagnostics;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>
/// Data files that once stopped or broke the game at start-up: each is now logged, the game starts
/// (a fresh game or default preferences), and what was there is kept aside rather than overwritten.
/// </summary>
public class DataFileFaultTests : SaveTestBase
{
    /// <summary>
    /// The first value is only a label for the test's name; the second is the file's text.
    /// </summary>
    public static TheoryData<string, string> BrokenPrefs() => new()
    {
        { "a duplicate key", """{"volSound": 0.2, "volSound": 0.3}""" },
        { "a duplicate key at the end", """{"bestScore": "5", "a": 1, "a": 2}""" },
        { "not an object", "[1, 2, 3]" },
        { "cut short", """{"volSound": 0.2, "volMu""" },
        { "nested too deep", new string('[', 5000) },
    };

    [Theory]
    [MemberData(nameof(BrokenPrefs))]
    public void A_broken_preference_file_is_logged_and_every_key_takes_its_default(string _, string text)
    {
        var path = Path.Combine(Data.Path, PrefStore.kFileName);
        File.WriteAllText(path, text);
        PrefStore.Load();
        // Some of these texts hold a readable volSound or bestScore ahead of the fault. Those must
        // not survive either: a broken file gives nothing rather than a part.
        Assert.False(PrefStore.HasKey("volSound"));
        Assert.False(PrefStore.HasKey("bestScore"));
        Assert.Single(Logged("Trouble loading preferences: "));
        Assert.Equal(text, File.ReadAllText(Assert.Single(KeptAside(PrefStore.kFileName, path))));

        // Writing and loading once more shows that the broken text no longer stands in the way.
        PrefStore.SetFloat("volSound", 0.5f);
        Assert.True(PrefStore.Save());
        PrefStore.Load();
        Assert.Equal(0.5f, PrefStore.GetFloat("volSound"));
    }

    [Fact]
    public void The_game_boots_past_a_preference_file_with_a_duplicate_key()
    {
        File.WriteAllText(Path.Combine(Data.Path, PrefStore.kFileName), """{"didSeeTut": 1, "didSeeTut": 1}""");
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        Assert.NotNull(GridMgr.Inst);
        Assert.Single(Logged("Trouble loading preferences: "));
    }

    public static TheoryData<string> NotFiles() => new() { "folder", "pipe" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Something_that_is_not_a_file_at_the_save_path_is_an_unreadable_save(string kind)
    {
        // Where no pipe can be made, such as on Windows, the case ends here.
        if (kind == "pipe" && !MakeFifo(SavePath)) return;
        if (kind == "folder") Directory.CreateDirectory(SavePath);
        var clock = Stopwatch.StartNew();
        Assert.False(Mgr.LoadGame());
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing here does, so a loader that just opened the path would hang.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "loading does not wait on the path");
        Assert.Single(Logged("Trouble loading save: "));
        AssertFresh(Mgr.GameSave);
        // The folder or pipe itself is moved aside, which frees the path for the save that
        // follows.
        Assert.Single(KeptAside("save.mossel"));

        Mgr.SaveGame();
        Assert.True(Mgr.LoadGame(), "saving works again");
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Something_that_is_not_a_file_at_the_preference_path_gives_the_defaults(string kind)
    {
        var path = Path.Combine(Data.Path, PrefStore.kFileName);
        AsNewPlayer();
        if (kind == "pipe" && !MakeFifo(path)) return;
        if (kind == "folder") Directory.CreateDirectory(path);
        PrefStore.Load();
        Assert.Single(Logged("Trouble loading preferences: "));
        PrefStore.SetInt("didSeeTut", 1);
        Assert.True(PrefStore.Save());
        PrefStore.Load();
        Assert.Equal(1, PrefStore.GetInt("didSeeTut"));
    }

    [Fact]
    public void An_unreadable_save_survives_the_new_games_first_turn()
    {
        var bad = "damaged by another program"u8.ToArray();
        File.WriteAllBytes(SavePath, bad);
        File.WriteAllText(Path.Combine(Data.Path, PrefStore.kFileName), """{"didSeeTut": 1}""");
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        // The chain stops at the first swipe that takes a turn, so exactly one turn is played
        // whichever way the board allows.
        Assert.True(d.SwipeTurn(Direction.kUp) || d.SwipeTurn(Direction.kDown) || d.SwipeTurn(Direction.kLeft) || d.SwipeTurn(Direction.kRight));
        Assert.True(SaveFiles.TryRead(SavePath, out _, out _), "the new game is saved");
        // The new game has already written its own save by now, so the damaged bytes can only be
        // found under the other name.
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(KeptAside("save.mossel"))));
    }

    [Fact]
    public void An_undo_that_holds_the_same_state_as_the_save_is_dropped()
    {
        // The game stopped after writing the new undo and before the save: both hold the same turn.
        var save = SaveLoop.BuildRecord(8);
        // A copy, so that changing its play time leaves the save's record alone. The two then
        // differ in nothing else, and the load must still see them as the same turn.
        var undo = SaveMgr.CopyRecord(save);
        undo.PlayTime += 3; // the snapshot is taken a few seconds of play after the save
        WriteRecord(SavePath, save);
        WriteRecord(UndoPath, undo);
        Assert.True(Mgr.LoadGame());
        Assert.Null(SaveMgr.UndoSave);
        Assert.False(File.Exists(UndoPath));
        Assert.Single(Logged("Dropped an undo"));

        // The undo of the turn before does belong.
        var before = SaveLoop.BuildRecord(7);
        // Only the undo file is replaced; the save of record 8 from above is still in place, and
        // record 7 is a different state.
        WriteRecord(UndoPath, before);
        Assert.True(Mgr.LoadGame());
        RecordAssert.Equal(before, SaveMgr.UndoSave!);
    }

    /// <summary>
    /// Matches the file name, then anything, then ".unreadable". GetFileSystemEntries lists folders
    /// as well as files, so a folder that was set aside is found too.
    /// </summary>
    private static string[] KeptAside(string fileName, string path) =>
        Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, fileName + ".*.unreadable");

    /// <summary>
    /// Creates a named pipe with the mkfifo command and returns false when that is not possible, so
    /// the caller can leave the case out.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}

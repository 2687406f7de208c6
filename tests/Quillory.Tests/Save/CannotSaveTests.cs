using Quillory.Engine.Device;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>A save folder that stops taking writes: play goes on, the player is told once, the last save stays.</summary>
public class CannotSaveTests : EngineTest
{
    [Fact]
    public void Play_goes_on_the_player_is_told_once_and_saving_resumes_when_it_can()
    {
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(GameDriverBoardText.Parse("$1 . . . $1", ". . . . .", ". . . . .", ". . . . .", "P4 . . . ."));
        var notice = SaveTroubleNotice.Inst!;
        Assert.False(notice.IsShowing);
        var good = File.ReadAllBytes(d.SavePath);

        // Something takes the save's place that no write can replace.
        File.Delete(d.SavePath);
        Directory.CreateDirectory(d.SavePath);
        int told = 0;
        SaveMgr.OnCannotSave += () => told++;
        Assert.True(d.SwipeTurn(Direction.kRight), "the game takes the turn");
        Assert.True(notice.IsShowing);
        Assert.True(d.SwipeTurn(Direction.kLeft));
        Assert.True(d.SwipeTurn(Direction.kRight));
        Assert.Equal(1, told);
        Assert.Single(DevLog.Lines, l => l.StartsWith("Could not write", StringComparison.Ordinal) && l.Contains("save.mossel", StringComparison.Ordinal));
        Host.StepUntil(() => !notice.IsShowing, 60 * 10);
        Assert.False(notice.IsShowing, "the strip leaves after a while");

        // The way is clear again: the next turn is saved.
        Directory.Delete(d.SavePath);
        File.WriteAllBytes(d.SavePath, good);
        Assert.True(d.SwipeTurn(Direction.kLeft));
        Assert.True(SaveFiles.TryRead(d.SavePath, out var saved, out _));
        Assert.Equal(d.Record.NumTurns, saved!.NumTurns);
        Assert.False(SaveMgr.sCannotSave);
    }
}
